namespace Varnholt.Engine.Animation;

/// <summary>What an animation event hands to the method it calls.</summary>
public enum AnimationEventArgument
{
    /// <summary>The method takes no argument.</summary>
    None,
    Float,
    Int,
    String,
}

/// <summary>
/// A call of the public method <see cref="FunctionName"/> on the animated object's behaviours, <see cref="Time"/> seconds
/// into a clip. The method takes no argument, or one argument of the kind given here (a method of that name that takes no
/// argument is also accepted).
/// </summary>
public readonly record struct AnimationEvent
{
    private readonly string? _string;

    public AnimationEvent(float time, string functionName)
    {
        Time = time;
        FunctionName = functionName;
    }

    public AnimationEvent(float time, string functionName, float argument)
        : this(time, functionName)
    {
        Argument = AnimationEventArgument.Float;
        FloatParameter = argument;
    }

    public AnimationEvent(float time, string functionName, int argument)
        : this(time, functionName)
    {
        Argument = AnimationEventArgument.Int;
        IntParameter = argument;
    }

    public AnimationEvent(float time, string functionName, string argument)
        : this(time, functionName)
    {
        Argument = AnimationEventArgument.String;
        _string = argument;
    }

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; }

    public string FunctionName { get; }

    public AnimationEventArgument Argument { get; }

    public float FloatParameter { get; }

    public int IntParameter { get; }

    public string StringParameter => _string ?? "";
}
