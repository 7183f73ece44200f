namespace Varnholt.Engine.Animation;

/// <summary>One state while a controller is being defined.</summary>
public sealed class AnimatorStateBuilder
{
    private readonly List<AnimatorTransitionBuilder> _transitions = new();

    internal AnimatorStateBuilder(AnimatorLayerBuilder layer, int index, string name, AnimationClip clip, float speed, string? speedParameter)
    {
        Layer = layer;
        Index = index;
        Name = name;
        Clip = clip;
        Speed = speed;
        SpeedParameter = speedParameter;
    }

    internal AnimatorLayerBuilder Layer { get; }

    internal int Index { get; }

    /// <summary>The state's name, unique in its layer.</summary>
    public string Name { get; }

    /// <summary>The clip the state plays.</summary>
    public AnimationClip Clip { get; }

    /// <summary>Playback speed; 1 plays the clip in its own length.</summary>
    public float Speed { get; }

    /// <summary>
    /// The float parameter that multiplies <see cref="Speed"/>, or null; checked by the controller's build.
    /// </summary>
    public string? SpeedParameter { get; }

    /// <summary>A transition out of this state; tried in the order added.</summary>
    public AnimatorTransitionBuilder AddTransition(AnimatorStateBuilder destination)
    {
        Layer.CheckOwn(destination);
        var t = new AnimatorTransitionBuilder(Layer, this, destination);
        _transitions.Add(t);
        return t;
    }

    internal AnimatorState Build(Func<AnimationEvent, int> slotOf)
    {
        int speedParameter = -1;
        if (SpeedParameter is not null)
        {
            speedParameter = Layer.Controller.ParameterIndex(SpeedParameter, out var type);
            if (speedParameter < 0)
                throw new InvalidOperationException($"controller '{Layer.Controller.Name}', state '{Name}': speed parameter '{SpeedParameter}' is not defined");
            if (type != AnimatorParameterType.Float)
                throw new InvalidOperationException($"controller '{Layer.Controller.Name}', state '{Name}': speed parameter '{SpeedParameter}' is a {type}, not a Float");
        }
        var transitions = new AnimatorTransition[_transitions.Count];
        for (int i = 0; i < transitions.Length; i++)
            transitions[i] = _transitions[i].Build();
        var events = Clip.EventArray;
        var slots = new int[events.Length];
        for (int i = 0; i < events.Length; i++)
            slots[i] = slotOf(events[i]);
        return new AnimatorState(Index, Name, Clip, Speed, speedParameter, transitions, slots);
    }
}
