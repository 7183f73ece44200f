namespace Varnholt.Engine.Animation;

/// <summary>A state of a layer: the clip it plays, at its speed, optionally times a float parameter.</summary>
public sealed class AnimatorState
{
    private readonly AnimatorTransition[] _transitions;

    internal AnimatorState(int index, string name, AnimationClip clip, float speed, int speedParameter, AnimatorTransition[] transitions, int[] eventSlots)
    {
        Index = index;
        Name = name;
        NameHash = Animator.StringToHash(name);
        Clip = clip;
        Speed = speed;
        SpeedParameter = speedParameter;
        _transitions = transitions;
        EventSlots = eventSlots;
    }

    public int Index { get; }

    public string Name { get; }

    public int NameHash { get; }

    public AnimationClip Clip { get; }

    /// <summary>Playback speed; 1 plays the clip in its own length.</summary>
    public float Speed { get; }

    /// <summary>Index of the float parameter that multiplies <see cref="Speed"/>; −1 for none.</summary>
    public int SpeedParameter { get; }

    /// <summary>The transitions out of this state, in the order they are tried (after those from any state).</summary>
    public ReadOnlySpan<AnimatorTransition> Transitions => _transitions;

    internal AnimatorTransition[] TransitionArray => _transitions;

    /// <summary>For each event of the clip, the controller's receiver binding that it calls.</summary>
    internal int[] EventSlots { get; }

    public override string ToString() => $"AnimatorState({Name}, {Clip.Name})";
}
