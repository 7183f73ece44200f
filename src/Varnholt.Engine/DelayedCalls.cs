using System.Collections.Concurrent;
using System.Reflection;

namespace Varnholt.Engine;

/// <summary>Delayed calls of a parameterless method by name, on game time. Each (type, name) is resolved once.</summary>
internal sealed class DelayedCallScheduler(World world)
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> s_methods = new();

    private readonly List<Entry> _entries = new();
    private readonly List<Entry> _due = new();

    private readonly record struct Entry(Behaviour Target, string Name, MethodInfo Method, double DueAt, long Frame);

    public int Count => _entries.Count;

    public static MethodInfo? Resolve(Type type, string name) => s_methods.GetOrAdd((type, name), static key =>
    {
        for (var t = key.Item1; t is not null; t = t.BaseType)
        {
            var m = t.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null)
                return m;
        }
        return null;
    });

    public void Schedule(Behaviour target, string methodName, float delay)
    {
        var m = Resolve(target.GetType(), methodName);
        if (m is null)
        {
            world.Log.Error($"Trying to invoke method {target.GetType().Name}.{methodName}, which does not exist or takes parameters");
            return;
        }
        _entries.Add(new Entry(target, methodName, m, world.Time.TimeAsDouble + Math.Max(0f, delay), world.Time.FrameCount));
    }

    public bool IsPending(Behaviour target, string name) => _entries.Exists(e => ReferenceEquals(e.Target, target) && e.Name == name);

    public void Cancel(Behaviour target, string? name)
    {
        // One pass in place, keeping the order: every destroyed behaviour comes through here, so no predicate is made.
        int w = 0;
        for (int r = 0; r < _entries.Count; r++)
        {
            var e = _entries[r];
            if (ReferenceEquals(e.Target, target) && (name is null || e.Name == name))
                continue;
            _entries[w++] = e;
        }
        _entries.RemoveRange(w, _entries.Count - w);
    }

    public void Step()
    {
        if (_entries.Count == 0)
            return;
        var now = world.Time;
        _due.Clear();
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (e.Frame < now.FrameCount && now.TimeAsDouble >= e.DueAt)
            {
                _due.Add(e);
                _entries.RemoveAt(i);
            }
        }
        // Oldest first.
        for (int i = _due.Count - 1; i >= 0; i--)
        {
            var e = _due[i];
            if (!e.Target.Destroyed)
                world.Run(e.Target, b => e.Method.Invoke(b, null));
        }
        _due.Clear();
    }
}
