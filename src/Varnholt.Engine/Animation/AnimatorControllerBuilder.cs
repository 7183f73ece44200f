namespace Varnholt.Engine.Animation;

/// <summary>
/// Defines a controller in code: parameters, then layers of states and transitions. Mistakes in the definition (an
/// unknown parameter, a condition of the wrong type, a transition that could never wait for anything) are reported by
/// <see cref="Build"/>, naming the controller and the state.
/// </summary>
/// <example>
/// <code>
/// var b = new AnimatorControllerBuilder("Hero").AddBool("Attack").AddFloat("AttackSpeedMultiplier", 1f).AddTrigger("Die");
/// var idle = b.BaseLayer.AddState("Idle", idleClip);
/// var attack = b.BaseLayer.AddState("Attack", attackClip, speedParameter: "AttackSpeedMultiplier");
/// idle.AddTransition(attack).If("Attack");
/// attack.AddTransition(idle).IfNot("Attack").WithExitTime(1f);
/// b.BaseLayer.AddAnyStateTransition(b.BaseLayer.AddState("Die", dieClip)).If("Die").CanTransitionToSelf(false);
/// AnimatorController controller = b.Build();
/// </code>
/// </example>
public sealed class AnimatorControllerBuilder
{
    private readonly List<AnimatorParameter> _parameters = new();
    private readonly List<AnimatorLayerBuilder> _layers = new();

    /// <summary>Starts a controller with one layer, "Base Layer", at full weight.</summary>
    public AnimatorControllerBuilder(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Name = name;
        _layers.Add(new AnimatorLayerBuilder(this, "Base Layer", 1f));
    }

    /// <summary>The name the built controller gets and its errors report.</summary>
    public string Name { get; }

    /// <summary>The first layer, which every controller has.</summary>
    public AnimatorLayerBuilder BaseLayer => _layers[0];

    /// <summary>Defines a bool parameter and its starting value; names must be unique.</summary>
    public AnimatorControllerBuilder AddBool(string name, bool value = false) =>
        AddParameter(name, AnimatorParameterType.Bool, value ? 1f : 0f);

    /// <summary>Defines a float parameter and its starting value, which must be finite.</summary>
    public AnimatorControllerBuilder AddFloat(string name, float value = 0f) =>
        AddParameter(name, AnimatorParameterType.Float, value);

    /// <summary>Defines an int parameter and its starting value.</summary>
    public AnimatorControllerBuilder AddInt(string name, int value = 0) =>
        AddParameter(name, AnimatorParameterType.Int, value);

    /// <summary>Defines a trigger: a bool that stays set until a transition that tests it is taken.</summary>
    public AnimatorControllerBuilder AddTrigger(string name) =>
        AddParameter(name, AnimatorParameterType.Trigger, 0f);

    private AnimatorControllerBuilder AddParameter(string name, AnimatorParameterType type, float value)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        int hash = Animator.StringToHash(name);
        foreach (var p in _parameters)
        {
            if (p.Name == name)
                throw new InvalidOperationException($"controller '{Name}': parameter '{name}' is defined twice");
            if (p.NameHash == hash)
                throw new InvalidOperationException($"controller '{Name}': parameters '{p.Name}' and '{name}' have the same id; rename one");
        }
        if (!float.IsFinite(value))
            throw new ArgumentOutOfRangeException(nameof(value), value, $"controller '{Name}': parameter '{name}' needs a finite starting value");
        _parameters.Add(new AnimatorParameter(name, type, value));
        return this;
    }

    /// <summary>Adds a layer above the existing ones.</summary>
    public AnimatorLayerBuilder AddLayer(string name, float weight = 1f)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (_layers.Exists(l => l.Name == name))
            throw new InvalidOperationException($"controller '{Name}': layer '{name}' is defined twice");
        var layer = new AnimatorLayerBuilder(this, name, Mathf.Clamp01(weight));
        _layers.Add(layer);
        return layer;
    }

    internal int ParameterIndex(string name, out AnimatorParameterType type)
    {
        for (int i = 0; i < _parameters.Count; i++)
        {
            if (_parameters[i].Name == name)
            {
                type = _parameters[i].Type;
                return i;
            }
        }
        type = default;
        return -1;
    }

    /// <summary>
    /// Checks the definition and makes the immutable controller; throws, naming controller and state, on a mistake.
    /// </summary>
    public AnimatorController Build()
    {
        var bindings = new List<EventBinding>();
        var slots = new Dictionary<(string, AnimationEventArgument), int>();
        var layers = new AnimatorLayer[_layers.Count];
        for (int i = 0; i < layers.Length; i++)
            layers[i] = _layers[i].Build(i, slot => SlotOf(slot, bindings, slots));
        return new AnimatorController(Name, _parameters.ToArray(), layers, bindings.ToArray());
    }

    private static int SlotOf(AnimationEvent e, List<EventBinding> bindings, Dictionary<(string, AnimationEventArgument), int> slots)
    {
        var key = (e.FunctionName, e.Argument);
        if (!slots.TryGetValue(key, out int slot))
        {
            slot = bindings.Count;
            bindings.Add(new EventBinding(e.FunctionName, e.Argument));
            slots.Add(key, slot);
        }
        return slot;
    }
}
