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

    public AnimatorState? State { get; }

    public bool IsValid => State is not null;

    public string Name => State?.Name ?? "";

    public int NameHash => State?.NameHash ?? 0;

    public AnimationClip? Clip => State?.Clip;

    /// <summary>Seconds of the clip at a speed of 1.</summary>
    public float Length => State?.Clip.Length ?? 0f;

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

    public bool IsName(string name) => State is not null && string.Equals(State.Name, name, StringComparison.Ordinal);

    public override string ToString() => State is null ? "(none)" : $"{State.Name} @ {NormalizedTimeExact:0.###}";
}
