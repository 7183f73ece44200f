namespace Varnholt.Engine.Animation;

/// <summary>What a layer plays, as the renderer needs it to pose a model. A default value (no state) means "nothing".</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(AnimatorState? state, double normalizedTime, float secondsInState, float transitionDuration)
    {
        State = state;
        NormalizedTimeExact = normalizedTime;
        SecondsInState = secondsInState;
        TransitionDuration = transitionDuration;
    }

    /// <summary>The state played, or null for "nothing".</summary>
    public AnimatorState? State { get; }

    /// <summary>Whether a state plays; false for the default value.</summary>
    public bool IsValid => State is not null;

    /// <summary>The state's name; empty when nothing plays.</summary>
    public string Name => State?.Name ?? "";

    /// <summary>The state's name id (<see cref="Animator.StringToHash"/>); 0 when nothing plays.</summary>
    public int NameHash => State?.NameHash ?? 0;

    /// <summary>The clip whose pose to show; null when nothing plays.</summary>
    public AnimationClip? Clip => State?.Clip;

    /// <summary>Seconds of the clip at a speed of 1.</summary>
    public float Length => State?.Clip.Length ?? 0f;

    /// <summary>Whether the clip loops, which decides how <see cref="ClipPosition"/> reads the time.</summary>
    public bool Loop => State?.Clip.Loop ?? false;

    /// <summary>Passes of the clip played in this state: 0 at its start, 1 at the end of the first pass, 2.5 halfway through the third.</summary>
    public float NormalizedTime => (float)NormalizedTimeExact;

    internal double NormalizedTimeExact { get; }

    /// <summary>Where the pose is within the clip, 0 to 1: the fraction of the current pass when looping, else held at the end.</summary>
    public float ClipPosition
    {
        get
        {
            double t = NormalizedTimeExact;
            if (!Loop)
                return (float)Math.Clamp(t, 0.0, 1.0);
            return (float)(t - Math.Floor(t));
        }
    }

    /// <summary>Animator seconds since the layer entered this state.</summary>
    public float SecondsInState { get; }

    /// <summary>Seconds the renderer may blend from the previous state after the switch (the transition's duration).</summary>
    public float TransitionDuration { get; }

    /// <summary>Whether the state played has exactly this name (ordinal); false when nothing plays.</summary>
    public bool IsName(string name) => State is not null && string.Equals(State.Name, name, StringComparison.Ordinal);

    /// <summary>State name and normalised time, for logs and the debugger.</summary>
    public override string ToString() => State is null ? "(none)" : $"{State.Name} @ {NormalizedTimeExact:0.###}";
}
