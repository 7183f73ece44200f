namespace Varnholt.Engine.UI;

/// <summary>An on/off switch: a click flips it; the check mark's object shows while it is on.</summary>
public sealed class Toggle : Selectable
{
    [SerializeField]
    private bool _isOn;

    [SerializeField]
    private Graphic? _checkmark;

    public UiEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    public Graphic? Checkmark
    {
        get => _checkmark;
        set
        {
            _checkmark = value;
            UpdateVisuals();
        }
    }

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
