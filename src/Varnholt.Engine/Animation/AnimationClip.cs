namespace Varnholt.Engine.Animation;

/// <summary>
/// A named stretch of animation: its length, whether it loops, and the events it fires. The pose data itself belongs to
/// the renderer, which finds it by <see cref="Name"/>. Immutable, and shared by every controller that plays it.
/// </summary>
public sealed class AnimationClip : IAsset
{
    private readonly AnimationEvent[] _events;

    /// <param name="name">The name the renderer knows the clip by.</param>
    /// <param name="length">Seconds; more than zero.</param>
    /// <param name="loop">Whether the clip wraps around at its end.</param>
    /// <param name="events">Events within 0..length, in any order.</param>
    public AnimationClip(string name, float length, bool loop = false, params AnimationEvent[] events)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(events);
        if (!(length > 0f) || !float.IsFinite(length))
            throw new ArgumentOutOfRangeException(nameof(length), length, $"clip '{name}': the length must be a positive number of seconds");
        foreach (var e in events)
        {
            if (string.IsNullOrWhiteSpace(e.FunctionName))
                throw new ArgumentException($"clip '{name}': an event at {e.Time} s has no function name", nameof(events));
            if (!(e.Time >= 0f && e.Time <= length))
                throw new ArgumentOutOfRangeException(nameof(events), e.Time, $"clip '{name}': event '{e.FunctionName}' lies outside 0..{length} s");
        }
        // Stable: events at the same moment keep their given order.
        _events = events.Select((e, i) => (e, i)).OrderBy(p => p.e.Time).ThenBy(p => p.i).Select(p => p.e).ToArray();
        Name = name;
        Length = length;
        Loop = loop;
        NormalizedEventTimes = new double[_events.Length];
        BoxedArguments = new object?[_events.Length];
        for (int i = 0; i < _events.Length; i++)
        {
            NormalizedEventTimes[i] = (double)_events[i].Time / length;
            BoxedArguments[i] = _events[i].Argument switch
            {
                AnimationEventArgument.Float => _events[i].FloatParameter,
                AnimationEventArgument.Int => _events[i].IntParameter,
                AnimationEventArgument.String => _events[i].StringParameter,
                _ => null,
            };
        }
    }

    /// <summary>A clip with nothing in it, for states that only wait: one second, not looping.</summary>
    public static AnimationClip Empty { get; } = new("Empty", 1f);

    /// <summary>The name the renderer finds the clip's pose data by.</summary>
    public string Name { get; }

    /// <summary>Seconds at a speed of 1.</summary>
    public float Length { get; }

    /// <summary>
    /// Whether the clip wraps around at its end (and fires its events again on every pass) instead of holding its last
    /// pose.
    /// </summary>
    public bool Loop { get; }

    /// <summary>The events, sorted by time.</summary>
    public ReadOnlySpan<AnimationEvent> Events => _events;

    internal AnimationEvent[] EventArray => _events;

    /// <summary>Each event's argument, boxed once, so that a call passes it without allocating.</summary>
    internal object?[] BoxedArguments { get; }

    /// <summary>Event times as fractions of the clip, in the order of <see cref="Events"/>.</summary>
    internal double[] NormalizedEventTimes { get; }

    /// <summary>Name, length and looping, for logs and the debugger.</summary>
    public override string ToString() => $"AnimationClip({Name}, {Length} s{(Loop ? ", loop" : "")})";
}
