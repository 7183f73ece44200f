namespace Varnholt.Engine.UI;

/// <summary>An on/off switch: a click flips it; the check mark's object shows while it is on.</summary>
public sealed class Toggle : Selectable
{
    [SerializeField]
    private bool _isOn;

    [SerializeField]
    private Graphic? _checkmark;

    /// <summary>
    /// Called with the new state whenever <see cref="IsOn"/> changes, by code or by a click; not by
    /// <see cref="SetIsOnWithoutNotify"/>.
    /// </summary>
    public UiEvent<bool> OnValueChanged { get; } = new();

    /// <summary>On or off; a change shows or hides the check mark and tells the listeners.</summary>
    public bool IsOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    /// <summary>
    /// Sets the state and the check mark without calling the listeners: for showing a setting read from elsewhere.
    /// </summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    /// <summary>The graphic whose object shows while the toggle is on.</summary>
    public Graphic? Checkmark
    {
        get => _checkmark;
        set
        {
            _checkmark = value;
            UpdateVisuals();
        }
    }

    /// <summary>Links the target graphic and shows or hides the check mark for the starting state.</summary>
    protected internal override void Awake()
    {
        base.Awake();
        UpdateVisuals();
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value)
            return;
        _isOn = value;
        UpdateVisuals();
        if (notify)
            OnValueChanged.Invoke(value);
    }

    private void UpdateVisuals()
    {
        if (_checkmark is not null && EngineObject.IsAlive(_checkmark))
            _checkmark.GameObject.SetActive(_isOn);
    }

    internal override void PointerClick() => IsOn = !_isOn;
}
