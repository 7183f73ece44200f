using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Varnholt.Engine.Animation;

/// <summary>
/// The receivers of one event (method name and argument kind) of a controller: for each behaviour type, an invoker of
/// its public instance method of that name, or none. Resolved once per type, method name and argument kind for the
/// whole process: each world builds its own controllers, and making an invoker costs milliseconds (a frame's budget,
/// at the first swing of each enemy type) and allocates, so a level's first swings reuse what an earlier world made.
/// The invoker calls the method through the runtime's reflection invoker, which makes no code at run time (so it works
/// ahead-of-time compiled too) and, with the argument boxed once per event, allocates nothing per call. Worlds may run
/// on other threads, hence the concurrent cache.
/// </summary>
internal sealed class EventBinding
{
    private static readonly ConcurrentDictionary<(Type Type, string Name, AnimationEventArgument Argument), EventReceiver?> s_receivers = new();

    private int _missingReported;

    public EventBinding(string functionName, AnimationEventArgument argument)
    {
        FunctionName = functionName;
        Argument = argument;
    }

    public string FunctionName { get; }

    public AnimationEventArgument Argument { get; }

    /// <summary>The call for a behaviour of this type, or null when it has no such method.</summary>
    public EventReceiver? Resolve([DynamicallyAccessedMembers(Behaviour.ReflectedMembers)] Type type)
    {
        var key = (type, FunctionName, Argument);
        if (s_receivers.TryGetValue(key, out var call))
            return call;
        return s_receivers.GetOrAdd(key, Create(type));
    }

    /// <summary>True the first time only: a missing receiver is worth one warning, not one per frame.</summary>
    public bool FirstMissing() => Interlocked.Exchange(ref _missingReported, 1) == 0;

    private EventReceiver? Create([DynamicallyAccessedMembers(Behaviour.ReflectedMembers)] Type type)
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
            if (m is not null && !m.IsGenericMethodDefinition && !m.ReturnType.IsByRef)
                return new EventReceiver(MethodInvoker.Create(m), takesArgument: true);
            m = type.GetMethod(FunctionName, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
            if (m is null || m.IsGenericMethodDefinition || m.ReturnType.IsByRef)
                return null;
            return new EventReceiver(MethodInvoker.Create(m), takesArgument: false);
        }
        catch (Exception ex) when (ex is AmbiguousMatchException or ArgumentException or NotSupportedException)
        {
            // Hidden overloads, by-ref returns and the like: treat as no receiver.
            return null;
        }
    }
}

/// <summary>Calls an event's method on one behaviour; exceptions of the method come out as they are thrown.</summary>
internal sealed class EventReceiver(MethodInvoker invoker, bool takesArgument)
{
    /// <summary>Calls the method on <paramref name="target"/>, with <paramref name="argument"/> (the event's, boxed once for the clip) when it takes one.</summary>
    public void Call(Behaviour target, object? argument)
    {
        if (takesArgument)
            invoker.Invoke(target, argument);
        else
            invoker.Invoke(target);
    }
}
