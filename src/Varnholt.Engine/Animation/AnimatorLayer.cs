namespace Varnholt.Engine.Animation;

/// <summary>One state machine of a controller. Layers run side by side on the same parameters; the first is the base.</summary>
public sealed class AnimatorLayer
{
    private readonly AnimatorState[] _states;
    private readonly AnimatorTransition[] _anyState;
    private readonly Dictionary<string, int> _stateByName;
    private readonly Dictionary<int, int> _stateByHash;

    internal AnimatorLayer(int index, string name, AnimatorState[] states, int defaultState, AnimatorTransition[] anyState, float weight)
    {
        Index = index;
        Name = name;
        _states = states;
        DefaultState = defaultState;
        _anyState = anyState;
        DefaultWeight = weight;
        _stateByName = new Dictionary<string, int>(StringComparer.Ordinal);
        _stateByHash = new Dictionary<int, int>();
        for (int i = 0; i < states.Length; i++)
        {
            _stateByName.Add(states[i].Name, i);
            _stateByHash.TryAdd(states[i].NameHash, i);
        }
    }

    /// <summary>The layer's position in its controller; 0 is the base layer.</summary>
    public int Index { get; }

    /// <summary>The layer's name, unique in its controller.</summary>
    public string Name { get; }

    /// <summary>The states in the order added; transitions and the animator refer to them by these indices.</summary>
    public ReadOnlySpan<AnimatorState> States => _states;

    /// <summary>How many states the layer has; at least one.</summary>
    public int StateCount => _states.Length;

    /// <summary>The state at <paramref name="index"/>, as given by <see cref="FindState(string)"/>.</summary>
    public AnimatorState GetState(int index) => _states[index];

    /// <summary>The state the layer starts in.</summary>
    public int DefaultState { get; }

    /// <summary>Transitions from any state, tried before the current state's own.</summary>
    public ReadOnlySpan<AnimatorTransition> AnyStateTransitions => _anyState;

    internal AnimatorTransition[] AnyStateArray => _anyState;

    /// <summary>How much the renderer lets this layer's pose override the ones below, 0 to 1.</summary>
    public float DefaultWeight { get; }

    /// <summary>Index of the state named <paramref name="name"/>; −1 when there is none.</summary>
    public int FindState(string? name) => name is not null && _stateByName.TryGetValue(name, out int i) ? i : -1;

    /// <summary>Index of the state whose name hashes to <paramref name="nameHash"/>; −1 when there is none.</summary>
    public int FindState(int nameHash) => _stateByHash.TryGetValue(nameHash, out int i) ? i : -1;
}
