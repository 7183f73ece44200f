using System.Collections.Concurrent;
using System.Reflection;

namespace Varnholt.Engine.Animation;

/// <summary>Calls an event's method on one behaviour, passing the event's argument.</summary>
internal delegate void EventInvoker(Behaviour target, in AnimationEvent e);

/// <summary>
/// The receivers of one event (method name and argument kind) of a controller: for each behaviour type, a cached
/// delegate to its public instance method of that name, or none. Resolved once per type, so firing an event allocates
/// nothing. Controllers may be shared by worlds on other threads, hence the concurrent cache.
/// </summary>
internal sealed class EventBinding
{
    private static readonly MethodInfo s_wrap0 = Method(nameof(Wrap0));
    private static readonly MethodInfo s_wrapFunc0 = Method(nameof(WrapFunc0));
    private static readonly MethodInfo s_wrap1 = Method(nameof(Wrap1));
    private static readonly MethodInfo s_wrapFunc1 = Method(nameof(WrapFunc1));

    private readonly ConcurrentDictionary<Type, EventInvoker?> _byType = new();
    private int _missingReported;

    public EventBinding(string functionName, AnimationEventArgument argument)
    {
        FunctionName = functionName;
        Argument = argument;
    }

    public string FunctionName { get; }

    public AnimationEventArgument Argument { get; }

    /// <summary>The call for a behaviour of this type, or null when it has no such method.</summary>
    public EventInvoker? Resolve(Type type)
    {
        if (_byType.TryGetValue(type, out var call))
            return call;
        return _byType.GetOrAdd(type, Create(type));
    }

    /// <summary>True the first time only: a missing receiver is worth one warning, not one per frame.</summary>
    public bool FirstMissing() => Interlocked.Exchange(ref _missingReported, 1) == 0;

    private EventInvoker? Create(Type type)
    {
        try
        {
            var argType = Argument switch
            {
                AnimationEventArgument.Float => typeof(float),
                AnimationEventArgument.Int => typeof(int),
                AnimationEventArgument.String => typeof(string),
                _ => null,
            };
            // The argument's own overload first; a method without parameters also takes the event.
            var m = argType is null ? null : type.GetMethod(FunctionName, BindingFlags.Instance | BindingFlags.Public, [argType]);
            if (m is not null && !m.IsGenericMethodDefinition)
            {
                var wrap = m.ReturnType == typeof(void)
                    ? s_wrap1.MakeGenericMethod(m.DeclaringType!, argType!)
                    : s_wrapFunc1.MakeGenericMethod(m.DeclaringType!, argType!, m.ReturnType);
                return (EventInvoker)wrap.Invoke(null, [m])!;
            }
            m = type.GetMethod(FunctionName, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
            if (m is null || m.IsGenericMethodDefinition)
                return null;
            var wrap0 = m.ReturnType == typeof(void)
                ? s_wrap0.MakeGenericMethod(m.DeclaringType!)
                : s_wrapFunc0.MakeGenericMethod(m.DeclaringType!, m.ReturnType);
            return (EventInvoker)wrap0.Invoke(null, [m])!;
        }
        catch (Exception ex) when (ex is AmbiguousMatchException or ArgumentException or NotSupportedException or TargetInvocationException)
        {
            // Hidden overloads, by-ref returns and the like: treat as no receiver.
            return null;
        }
    }

    private static MethodInfo Method(string name) => typeof(EventBinding).GetMethod(name, BindingFlags.NonPublic | BindingFlags.Static)!;

    private static T Arg<T>(in AnimationEvent e)
    {
        if (typeof(T) == typeof(float))
        {
            float f = e.FloatParameter;
            return System.Runtime.CompilerServices.Unsafe.As<float, T>(ref f);
        }
        if (typeof(T) == typeof(int))
        {
            int i = e.IntParameter;
            return System.Runtime.CompilerServices.Unsafe.As<int, T>(ref i);
        }
        return (T)(object)e.StringParameter;
    }

    private static EventInvoker Wrap0<T>(MethodInfo m) where T : class
    {
        var call = m.CreateDelegate<Action<T>>();
        return (Behaviour b, in AnimationEvent _) => call((T)(object)b);
    }

    private static EventInvoker WrapFunc0<T, TResult>(MethodInfo m) where T : class
    {
        var call = m.CreateDelegate<Func<T, TResult>>();
        return (Behaviour b, in AnimationEvent _) => call((T)(object)b);
    }

    private static EventInvoker Wrap1<T, TArg>(MethodInfo m) where T : class
    {
        var call = m.CreateDelegate<Action<T, TArg>>();
        return (Behaviour b, in AnimationEvent e) => call((T)(object)b, Arg<TArg>(e));
    }

    private static EventInvoker WrapFunc1<T, TArg, TResult>(MethodInfo m) where T : class
    {
        var call = m.CreateDelegate<Func<T, TArg, TResult>>();
        return (Behaviour b, in AnimationEvent e) => call((T)(object)b, Arg<TArg>(e));
    }
}
