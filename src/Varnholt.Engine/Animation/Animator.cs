namespace Varnholt.Engine.Animation;

/// <summary>
/// Plays a <see cref="AnimatorController"/> on its object: keeps the parameter values and, per layer, the current state and
/// its normalised time, takes transitions and calls the clips' events on the object's behaviours. It advances in the
/// animation phase of each frame (after Update) by the game-time delta times <see cref="Speed"/>; while it is disabled
/// or its object inactive, its time stands still. When it is enabled again after being disabled it starts over from the
/// controller's default states and values, unless <see cref="KeepStateOnDisable"/> is set (pooled objects come back
/// fresh).
/// <para>
/// Events: each event of a clip fires once per pass of the clip, in time order, also when one frame covers several
/// passes. It calls the public method of the event's name on every live behaviour of the object that has one, enabled
/// or not; a method that takes a float, int or string gets the event's argument. An event nobody receives is logged
/// once per controller.
/// </para>
/// <para>
/// Parameters are set by name or by id (<see cref="StringToHash"/>); setting one that the controller lacks, or with
/// the wrong type, does nothing and is logged once per controller. A trigger stays set until a transition that tests
/// it is taken.
/// </para>
/// </summary>
public sealed partial class Animator : Behaviour, IFrameMember
{
    private const int UnknownParameter = 1;
    private const int WrongType = 2;
    private const int UnknownState = 3;

    [SerializeField]
    private AnimatorController? _controller;

    [SerializeField]
    private float _speed = 1f;

    [SerializeField]
    private bool _keepStateOnDisable;

    private AnimatorController? _builtFor;
    private float[] _floats = [];
    private int[] _wholes = [];
    private LayerPlayback[] _layers = [];
    private float[] _weights = [];
    private int _token;
    private bool _resetOnEnable;
    // Counts changes of parameter values: a layer whose transitions all failed at one count, and none of which waits
    // for an exit time, cannot take one before the count moves, so it is not tried again until then.
    private int _parameterVersion = 1;
    // Resting: passed by in the animation system's passes; its layers have had the moving passes up to this count, and
    // the game seconds of the system's clock up to this value.
    private bool _resting;
    private long _restedThrough;
    private double _restClock;

    int IFrameMember.FrameSlot { get; set; } = -1;

    /// <summary>The controller played; shared by the clones of a template. Changing it starts over from its defaults.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value))
                return;
            Wake();
            _controller = value;
            _builtFor = null;
            _token++;
        }
    }

    /// <summary>Multiplies the time of every layer; 0 holds the animation. Negative values count as 0.</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            Wake();
            _speed = value;
        }
    }

    /// <summary>Keep states and parameters when disabled, instead of starting over when enabled again.</summary>
    public bool KeepStateOnDisable
    {
        get => _keepStateOnDisable;
        set => _keepStateOnDisable = value;
    }

    /// <summary>The id of a parameter or state name for the hashed setters: stable across runs and machines.</summary>
    public static int StringToHash(string? name)
    {
        if (name is null)
            return 0;
        // FNV-1a over the UTF-16 code units.
        uint h = 2166136261;
        foreach (char c in name)
        {
            h ^= c;
            h *= 16777619;
        }
        return (int)h;
    }

    // ---- parameters ----

    /// <summary>
    /// Sets a bool parameter (a trigger too); an unknown name or a parameter of another type is ignored and logged
    /// once.
    /// </summary>
    public void SetBool(string name, bool value) => SetWhole(Find(name), value ? 1 : 0, Kind.Bool);

    /// <summary>
    /// Sets a bool parameter by its <see cref="StringToHash"/> id; otherwise as <see cref="SetBool(string, bool)"/>.
    /// </summary>
    public void SetBool(int id, bool value) => SetWhole(Find(id), value ? 1 : 0, Kind.Bool);

    /// <summary>
    /// Sets an int parameter; an unknown name or a parameter of another type is ignored and logged once.
    /// </summary>
    public void SetInteger(string name, int value) => SetWhole(Find(name), value, Kind.Int);

    /// <summary>
    /// Sets an int parameter by its <see cref="StringToHash"/> id; otherwise as <see cref="SetInteger(string, int)"/>.
    /// </summary>
    public void SetInteger(int id, int value) => SetWhole(Find(id), value, Kind.Int);

    /// <summary>Sets a trigger; it stays set until a transition that tests it is taken.</summary>
    public void SetTrigger(string name) => SetWhole(Find(name), 1, Kind.Trigger);

    /// <summary>
    /// Sets a trigger by its <see cref="StringToHash"/> id; it stays set until a transition that tests it is taken.
    /// </summary>
    public void SetTrigger(int id) => SetWhole(Find(id), 1, Kind.Trigger);

    /// <summary>Clears a trigger that no transition has taken yet, so that it fires nothing.</summary>
    public void ResetTrigger(string name) => SetWhole(Find(name), 0, Kind.Trigger);

    /// <summary>Clears a trigger by its <see cref="StringToHash"/> id.</summary>
    public void ResetTrigger(int id) => SetWhole(Find(id), 0, Kind.Trigger);

    /// <summary>
    /// Sets a float parameter; an unknown name or a parameter of another type is ignored and logged once.
    /// </summary>
    public void SetFloat(string name, float value) => SetFloatAt(Find(name), value);

    /// <summary>
    /// Sets a float parameter by its <see cref="StringToHash"/> id; otherwise as <see cref="SetFloat(string, float)"/>.
    /// </summary>
    public void SetFloat(int id, float value) => SetFloatAt(Find(id), value);

    /// <summary>A bool or trigger; false (and a one-time warning) for an unknown parameter.</summary>
    public bool GetBool(string name) => GetWhole(Find(name), Kind.Bool) != 0;

    /// <summary>A bool or trigger by its <see cref="StringToHash"/> id; false for an unknown parameter.</summary>
    public bool GetBool(int id) => GetWhole(Find(id), Kind.Bool) != 0;

    /// <summary>An int (a float reads truncated); 0 and a one-time warning for an unknown parameter.</summary>
    public int GetInteger(string name) => GetWhole(Find(name), Kind.Int);

    /// <summary>An int by its <see cref="StringToHash"/> id; 0 for an unknown parameter.</summary>
    public int GetInteger(int id) => GetWhole(Find(id), Kind.Int);

    /// <summary>A float (an int reads as its value); 0 and a one-time warning for an unknown parameter.</summary>
    public float GetFloat(string name) => GetFloatAt(Find(name));

    /// <summary>A float by its <see cref="StringToHash"/> id; 0 for an unknown parameter.</summary>
    public float GetFloat(int id) => GetFloatAt(Find(id));

    /// <summary>The value of parameter <paramref name="index"/> of the controller as a float (bools and triggers as 0 or 1).</summary>
    public float GetParameterValue(int index)
    {
        EnsureState();
        if ((uint)index >= (uint)_floats.Length)
            throw new ArgumentOutOfRangeException(nameof(index));
        return _controller!.GetParameter(index).IsWhole ? _wholes[index] : _floats[index];
    }

    /// <summary>
    /// Whether the controller defines <paramref name="name"/>; false without a controller. Logs nothing, so callers can
    /// probe.
    /// </summary>
    public bool HasParameter(string name) => _controller?.FindParameter(name) >= 0;

    /// <summary>The controller's parameters (0 without a controller), for <see cref="GetParameterValue"/>.</summary>
    public int ParameterCount => _controller?.ParameterCount ?? 0;

    // ---- what plays ----

    /// <summary>The controller's layers; 0 without a controller.</summary>
    public int LayerCount => _controller?.LayerCount ?? 0;

    /// <summary>The base layer's current state.</summary>
    public AnimatorStateInfo CurrentState => GetCurrentStateInfo(0);

    /// <summary>The base layer's normalised time: passes of its clip played in the current state.</summary>
    public float NormalizedTime => GetCurrentStateInfo(0).NormalizedTime;

    /// <summary>The state the base layer left at its last switch (none before the first switch).</summary>
    public AnimatorStateInfo PreviousState => GetPreviousStateInfo(0);

    /// <summary>Animator seconds since the base layer's last switch of state.</summary>
    public float TimeSinceStateChange => GetCurrentStateInfo(0).SecondsInState;

    /// <summary>
    /// What <paramref name="layer"/> plays now; the default value (no state) without a controller or for a layer out of
    /// range.
    /// </summary>
    public AnimatorStateInfo GetCurrentStateInfo(int layer)
    {
        if (!EnsureState() || (uint)layer >= (uint)_layers.Length)
            return default;
        CatchUp();
        ref var l = ref _layers[layer];
        return new AnimatorStateInfo(_controller!.GetLayer(layer).GetState(l.State), l.Time, l.SecondsInState, l.BlendDuration);
    }

    /// <summary>
    /// The state <paramref name="layer"/> left at its last switch, with the time it was left at; the default value
    /// before the first switch.
    /// </summary>
    public AnimatorStateInfo GetPreviousStateInfo(int layer)
    {
        if (!EnsureState() || (uint)layer >= (uint)_layers.Length)
            return default;
        ref var l = ref _layers[layer];
        if (l.Previous < 0)
            return default;
        return new AnimatorStateInfo(_controller!.GetLayer(layer).GetState(l.Previous), l.PreviousTime, 0f, 0f);
    }

    /// <summary>
    /// How much the renderer lets this layer's pose override the ones below, 0 to 1; 0 for a layer out of range.
    /// </summary>
    public float GetLayerWeight(int layer) => EnsureState() && (uint)layer < (uint)_weights.Length ? _weights[layer] : 0f;

    /// <summary>
    /// Overrides a layer's weight, clamped to 0..1 (not a number counts as 0); kept until the animator starts over.
    /// </summary>
    public void SetLayerWeight(int layer, float weight)
    {
        if (EnsureState() && (uint)layer < (uint)_weights.Length)
            _weights[layer] = float.IsFinite(weight) ? Mathf.Clamp01(weight) : 0f;
    }

    /// <summary>Switches a layer to a state at once, at <paramref name="normalizedTime"/>; an unknown state is logged once and ignored.</summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f)
    {
        if (!EnsureState() || (uint)layer >= (uint)_layers.Length)
            return;
        int state = _controller!.GetLayer(layer).FindState(stateName);
        if (state < 0)
        {
            if (FirstComplaint(UnknownState, StringToHash(stateName)))
                Warn($"no state '{stateName}' in layer {layer}");
            return;
        }
        Wake();
        Enter(ref _layers[layer], state, 0f, float.IsFinite(normalizedTime) && normalizedTime > 0f ? normalizedTime : 0.0);
        _token++;
    }

    /// <summary>
    /// Switches a layer at once to the state whose name hashes to <paramref name="stateNameHash"/>; an unknown id is
    /// logged once and ignored.
    /// </summary>
    public void Play(int stateNameHash, int layer = 0, float normalizedTime = 0f)
    {
        if (!EnsureState() || (uint)layer >= (uint)_layers.Length)
            return;
        int state = _controller!.GetLayer(layer).FindState(stateNameHash);
        if (state < 0)
        {
            if (FirstComplaint(UnknownState, stateNameHash))
                Warn($"no state with id {stateNameHash} in layer {layer}");
            return;
        }
        Wake();
        Enter(ref _layers[layer], state, 0f, float.IsFinite(normalizedTime) && normalizedTime > 0f ? normalizedTime : 0.0);
        _token++;
    }

    /// <summary>Back to the controller's default states and parameter values.</summary>
    public void Rebind()
    {
        Wake();
        _builtFor = null;
        _token++;
        EnsureState();
    }

    // ---- lifecycle ----

    /// <summary>
    /// Joins the world's animation step; after a disable it starts over from the defaults unless
    /// <see cref="KeepStateOnDisable"/>.
    /// </summary>
    protected internal override void OnEnable()
    {
        World.Animators.Add(this);
        if (_resetOnEnable)
        {
            _resetOnEnable = false;
            if (!_keepStateOnDisable)
                Rebind();
        }
    }

    /// <summary>
    /// Leaves the animation step, so its time stands still, and marks it to start over when enabled again.
    /// </summary>
    protected internal override void OnDisable()
    {
        // Time stands still while disabled: what it rested through so far is added now.
        CatchUp();
        _resting = false;
        World.Animators.Remove(this);
        _token++;
        _resetOnEnable = true;
    }

    // ---- internals ----

    private enum Kind
    {
        Bool,
        Int,
        Trigger,
    }

    private int Find(string name)
    {
        if (!EnsureState())
            return -1;
        int i = _controller!.FindParameter(name);
        if (i < 0 && FirstComplaint(UnknownParameter, StringToHash(name)))
            Warn($"no parameter '{name}'");
        return i;
    }

    private int Find(int id)
    {
        if (!EnsureState())
            return -1;
        int i = _controller!.FindParameter(id);
        if (i < 0 && FirstComplaint(UnknownParameter, id))
            Warn($"no parameter with id {id}");
        return i;
    }

    private static bool Fits(AnimatorParameterType type, Kind kind) => kind switch
    {
        Kind.Bool => type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger,
        Kind.Int => type is AnimatorParameterType.Int,
        _ => type is AnimatorParameterType.Trigger,
    };

    private void SetWhole(int index, int value, Kind kind)
    {
        if (index < 0)
            return;
        var p = _controller!.GetParameter(index);
        if (!Fits(p.Type, kind))
        {
            if (FirstComplaint(WrongType, p.NameHash))
                Warn($"parameter '{p.Name}' is a {p.Type}, not a {kind}");
            return;
        }
        if (_wholes[index] != value)
        {
            _wholes[index] = value;
            ParametersChanged();
        }
    }

    private int GetWhole(int index, Kind kind)
    {
        if (index < 0)
            return 0;
        var p = _controller!.GetParameter(index);
        if (p.Type == AnimatorParameterType.Float && kind == Kind.Int)
            return (int)_floats[index];
        if (!p.IsWhole)
        {
            if (FirstComplaint(WrongType, p.NameHash))
                Warn($"parameter '{p.Name}' is a {p.Type}, not a {kind}");
            return 0;
        }
        return _wholes[index];
    }

    private void SetFloatAt(int index, float value)
    {
        if (index < 0)
            return;
        var p = _controller!.GetParameter(index);
        if (p.Type != AnimatorParameterType.Float)
        {
            if (FirstComplaint(WrongType, p.NameHash))
                Warn($"parameter '{p.Name}' is a {p.Type}, not a Float");
            return;
        }
        // Compared bit for bit, so that NaN written over NaN counts as no change and -0 over 0 as one.
        if (BitConverter.SingleToInt32Bits(_floats[index]) != BitConverter.SingleToInt32Bits(value))
        {
            _floats[index] = value;
            ParametersChanged();
        }
    }

    private float GetFloatAt(int index)
    {
        if (index < 0)
            return 0f;
        var p = _controller!.GetParameter(index);
        if (p.Type == AnimatorParameterType.Float)
            return _floats[index];
        if (p.Type == AnimatorParameterType.Int)
            return _wholes[index];
        if (FirstComplaint(WrongType, p.NameHash))
            Warn($"parameter '{p.Name}' is a {p.Type}, not a Float");
        return 0f;
    }

    /// <summary>A mistake is logged once per controller; the message is only built that first time.</summary>
    private bool FirstComplaint(int kind, int id) => _controller is { } c && c.FirstComplaint(id, kind);

    private void Warn(string message)
    {
        GameObject.Scene?.World.Log.Warning($"animator on '{Name}' (controller '{_controller?.Name}'): {message}; ignored");
    }
}
