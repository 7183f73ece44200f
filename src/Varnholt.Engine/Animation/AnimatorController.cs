using System.Collections.Concurrent;

namespace Varnholt.Engine.Animation;

/// <summary>
/// Parameters and layered state machines, defined in code with <see cref="AnimatorControllerBuilder"/>. Immutable and
/// shared (clones of a template keep the same controller); every animator that uses it keeps its own parameter values and
/// states.
/// </summary>
public sealed class AnimatorController : IAsset
{
    private readonly AnimatorParameter[] _parameters;
    private readonly AnimatorLayer[] _layers;
    private readonly Dictionary<string, int> _parameterByName;
    private readonly Dictionary<int, int> _parameterByHash;
    private readonly ConcurrentDictionary<long, byte> _warned = new();

    internal AnimatorController(string name, AnimatorParameter[] parameters, AnimatorLayer[] layers, EventBinding[] eventBindings)
    {
        Name = name;
        _parameters = parameters;
        _layers = layers;
        EventBindings = eventBindings;
        _parameterByName = new Dictionary<string, int>(StringComparer.Ordinal);
        _parameterByHash = new Dictionary<int, int>();
        for (int i = 0; i < parameters.Length; i++)
        {
            _parameterByName.Add(parameters[i].Name, i);
            _parameterByHash.Add(parameters[i].NameHash, i);
        }
    }

    /// <summary>The controller's name, as the animator's warnings report it.</summary>
    public string Name { get; }

    /// <summary>The parameters in the order defined; an animator's values are kept by these indices.</summary>
    public ReadOnlySpan<AnimatorParameter> Parameters => _parameters;

    /// <summary>How many parameters there are.</summary>
    public int ParameterCount => _parameters.Length;

    /// <summary>The parameter at <paramref name="index"/>, as given by <see cref="FindParameter(string)"/>.</summary>
    public AnimatorParameter GetParameter(int index) => _parameters[index];

    /// <summary>The layers, base layer first.</summary>
    public ReadOnlySpan<AnimatorLayer> Layers => _layers;

    /// <summary>How many layers there are; at least one.</summary>
    public int LayerCount => _layers.Length;

    /// <summary>The layer at <paramref name="index"/>; 0 is the base layer.</summary>
    public AnimatorLayer GetLayer(int index) => _layers[index];

    /// <summary>The distinct events (method name and argument kind) of all clips, each with its receiver cache.</summary>
    internal EventBinding[] EventBindings { get; }

    /// <summary>Index of the parameter named <paramref name="name"/>; −1 when there is none. Does not allocate.</summary>
    public int FindParameter(string? name) => name is not null && _parameterByName.TryGetValue(name, out int i) ? i : -1;

    /// <summary>Index of the parameter whose name hashes to <paramref name="id"/>; −1 when there is none.</summary>
    public int FindParameter(int id) => _parameterByHash.TryGetValue(id, out int i) ? i : -1;

    /// <summary>Index of the layer named <paramref name="name"/>; −1 when there is none.</summary>
    public int FindLayer(string name)
    {
        for (int i = 0; i < _layers.Length; i++)
        {
            if (string.Equals(_layers[i].Name, name, StringComparison.Ordinal))
                return i;
        }
        return -1;
    }

    /// <summary>True the first time a given complaint about a parameter id is made, so each is logged once.</summary>
    internal bool FirstComplaint(int id, int kind)
    {
        long key = ((long)kind << 32) | (uint)id;
        return !_warned.ContainsKey(key) && _warned.TryAdd(key, 0);
    }

    /// <summary>The name, for logs and the debugger.</summary>
    public override string ToString() => $"AnimatorController({Name})";
}
