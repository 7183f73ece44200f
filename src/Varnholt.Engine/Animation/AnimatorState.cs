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

    /// <summary>The state's position in its layer.</summary>
    public int Index { get; }

    /// <summary>The state's name, unique in its layer.</summary>
    public string Name { get; }

    /// <see cref="Animator.StringToHash"/> of the name, for <see cref="Animator.Play(int, int, float)"/>.
    public int NameHash { get; }

    /// <summary>The clip the state plays.</summary>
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

    /// <summary>Name and clip, for logs and the debugger.</summary>
    public override string ToString() => $"AnimatorState({Name}, {Clip.Name})";
}
