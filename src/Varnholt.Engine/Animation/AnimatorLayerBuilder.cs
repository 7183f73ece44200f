namespace Varnholt.Engine.Animation;

/// <summary>The states and transitions of one layer while a controller is being defined.</summary>
public sealed class AnimatorLayerBuilder
{
    private readonly List<AnimatorStateBuilder> _states = new();
    private readonly List<AnimatorTransitionBuilder> _anyState = new();
    private AnimatorStateBuilder? _default;

    internal AnimatorLayerBuilder(AnimatorControllerBuilder controller, string name, float weight)
    {
        Controller = controller;
        Name = name;
        Weight = weight;
    }

    internal AnimatorControllerBuilder Controller { get; }

    /// <summary>The layer's name, unique in its controller.</summary>
    public string Name { get; }

    /// <summary>The layer's starting weight, 0 to 1.</summary>
    public float Weight { get; }

    /// <summary>
    /// Adds a state. The first state added is where the layer starts, unless <see cref="SetDefaultState"/> says otherwise.
    /// </summary>
    /// <param name="name">Unique within the layer.</param>
    /// <param name="clip">The clip the state plays.</param>
    /// <param name="speed">Playback speed; 1 plays the clip in its own length.</param>
    /// <param name="speedParameter">A float parameter that multiplies <paramref name="speed"/>, or none.</param>
    public AnimatorStateBuilder AddState(string name, AnimationClip clip, float speed = 1f, string? speedParameter = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(clip);
        if (_states.Exists(s => s.Name == name))
            throw new InvalidOperationException($"controller '{Controller.Name}', layer '{Name}': state '{name}' is defined twice");
        int hash = Animator.StringToHash(name);
        if (_states.Exists(s => Animator.StringToHash(s.Name) == hash))
            throw new InvalidOperationException($"controller '{Controller.Name}', layer '{Name}': state '{name}' has the id of another state; rename it");
        if (!float.IsFinite(speed))
            throw new ArgumentOutOfRangeException(nameof(speed), speed, $"state '{name}': the speed must be a finite number");
        var state = new AnimatorStateBuilder(this, _states.Count, name, clip, speed, speedParameter);
        _states.Add(state);
        _default ??= state;
        return state;
    }

    /// <summary>Makes <paramref name="state"/>, which must belong to this layer, the one the layer starts in.</summary>
    public AnimatorLayerBuilder SetDefaultState(AnimatorStateBuilder state)
    {
        CheckOwn(state);
        _default = state;
        return this;
    }

    /// <summary>A transition from whatever state plays; these are tried before the current state's own.</summary>
    public AnimatorTransitionBuilder AddAnyStateTransition(AnimatorStateBuilder destination)
    {
        CheckOwn(destination);
        var t = new AnimatorTransitionBuilder(this, null, destination);
        _anyState.Add(t);
        return t;
    }

    internal void CheckOwn(AnimatorStateBuilder state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (!ReferenceEquals(state.Layer, this))
            throw new InvalidOperationException($"controller '{Controller.Name}': state '{state.Name}' belongs to another layer than '{Name}'");
    }

    internal AnimatorLayer Build(int index, Func<AnimationEvent, int> slotOf)
    {
        if (_states.Count == 0)
            throw new InvalidOperationException($"controller '{Controller.Name}': layer '{Name}' has no state");
        var states = new AnimatorState[_states.Count];
        for (int i = 0; i < states.Length; i++)
            states[i] = _states[i].Build(slotOf);
        var any = new AnimatorTransition[_anyState.Count];
        for (int i = 0; i < any.Length; i++)
            any[i] = _anyState[i].Build();
        return new AnimatorLayer(index, Name, states, _default!.Index, any, Weight);
    }
}
