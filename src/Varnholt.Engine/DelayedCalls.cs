using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Varnholt.Engine;

/// <summary>Delayed calls of a parameterless method by name, on game time. Each (type, name) is resolved once.</summary>
internal sealed class DelayedCallScheduler(World world)
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInvoker?> s_methods = new();

    // The call of a due entry, made once: the runtime's reflection invoker makes no code at run time.
    private static readonly Action<Behaviour, MethodInvoker> s_call = static (b, m) => m.Invoke(b);

    private readonly List<Entry> _entries = new();
    private readonly List<Entry> _due = new();

    private readonly record struct Entry(Behaviour Target, string Name, MethodInvoker Method, double DueAt, long Frame);

    public int Count => _entries.Count;

    /// <summary>The parameterless instance method of that name, on the type or the nearest base that declares one.</summary>
    public static MethodInfo? Resolve([DynamicallyAccessedMembers(Behaviour.ReflectedMembers)] Type type, string name)
    {
        for (Type? t = type; t is not null; t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null)
                return m;
        }
        return null;
    }

    private static MethodInvoker? Invoker([DynamicallyAccessedMembers(Behaviour.ReflectedMembers)] Type type, string name)
    {
        if (s_methods.TryGetValue((type, name), out var known))
            return known;
        var m = Resolve(type, name);
        return s_methods.GetOrAdd((type, name), m is null ? null : MethodInvoker.Create(m));
    }

    public void Schedule(Behaviour target, string methodName, float delay)
    {
        var m = Invoker(target.GetType(), methodName);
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
                world.Run(e.Target, e.Method, s_call);
        }
        _due.Clear();
    }
}
