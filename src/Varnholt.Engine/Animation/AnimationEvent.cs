namespace Varnholt.Engine.Animation;

/// <summary>What an animation event hands to the method it calls.</summary>
public enum AnimationEventArgument
{
    /// <summary>The method takes no argument.</summary>
    None,
    /// <summary>The method takes a float: <see cref="AnimationEvent.FloatParameter"/>.</summary>
    Float,
    /// <summary>The method takes an int: <see cref="AnimationEvent.IntParameter"/>.</summary>
    Int,
    /// <summary>The method takes a string: <see cref="AnimationEvent.StringParameter"/>.</summary>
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

    /// <summary>
    /// An event at <paramref name="time"/> seconds that calls <paramref name="functionName"/> without an argument.
    /// </summary>
    public AnimationEvent(float time, string functionName)
    {
        Time = time;
        FunctionName = functionName;
    }

    /// <summary>An event that hands <paramref name="argument"/> to a method taking a float.</summary>
    public AnimationEvent(float time, string functionName, float argument)
        : this(time, functionName)
    {
        Argument = AnimationEventArgument.Float;
        FloatParameter = argument;
    }

    /// <summary>An event that hands <paramref name="argument"/> to a method taking an int.</summary>
    public AnimationEvent(float time, string functionName, int argument)
        : this(time, functionName)
    {
        Argument = AnimationEventArgument.Int;
        IntParameter = argument;
    }

    /// <summary>An event that hands <paramref name="argument"/> to a method taking a string.</summary>
    public AnimationEvent(float time, string functionName, string argument)
        : this(time, functionName)
    {
        Argument = AnimationEventArgument.String;
        _string = argument;
    }

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; }

    /// <summary>The public method called on the object's behaviours; matched by name, case-sensitive.</summary>
    public string FunctionName { get; }

    /// <summary>Which of the parameters below the call passes, if any.</summary>
    public AnimationEventArgument Argument { get; }

    /// <summary>
    /// The argument when <see cref="Argument"/> is <see cref="AnimationEventArgument.Float"/>; 0 otherwise.
    /// </summary>
    public float FloatParameter { get; }

    /// <summary>
    /// The argument when <see cref="Argument"/> is <see cref="AnimationEventArgument.Int"/>; 0 otherwise.
    /// </summary>
    public int IntParameter { get; }

    /// <summary>
    /// The argument when <see cref="Argument"/> is <see cref="AnimationEventArgument.String"/>; empty otherwise, never
    /// null.
    /// </summary>
    public string StringParameter => _string ?? "";
}
