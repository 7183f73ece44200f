using System.Numerics;

namespace Varnholt.Engine.UI;

/// <summary>
/// A bar showing a value between <see cref="MinValue"/> and <see cref="MaxValue"/> (0 to 1 by default) through its
/// fill: the fill image's fill amount and/or the fill rectangle's right anchor follow the value. While interactable,
/// pressing or dragging across the bar sets the value from the pointer's horizontal position.
/// </summary>
public sealed class Slider : Selectable
{
    [SerializeField]
    private float _minValue;

    [SerializeField]
    private float _maxValue = 1f;

    [SerializeField]
    private float _value;

    [SerializeField]
    private bool _wholeNumbers;

    [SerializeField]
    private Image? _fillImage;

    [SerializeField]
    private RectTransform? _fillRect;

    /// <summary>
    /// Called with the new value whenever <see cref="Value"/> changes, by code or by the pointer; not by
    /// <see cref="SetValueWithoutNotify"/>.
    /// </summary>
    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>The value at the left end; the value is clamped again when it changes.</summary>
    public float MinValue
    {
        get => _minValue;
        set
        {
            _minValue = value;
            Set(_value, true);
        }
    }

    /// <summary>The value at the right end; the value is clamped again when it changes.</summary>
    public float MaxValue
    {
        get => _maxValue;
        set
        {
            _maxValue = value;
            Set(_value, true);
        }
    }

    /// <summary>Snap the value to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Set(_value, true);
        }
    }

    /// <summary>The value, clamped to the range (not a number counts as the minimum); a change tells the listeners.</summary>
    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    /// <summary>
    /// Sets the value (clamped, snapped) and the fill without calling the listeners: for showing a value read from
    /// elsewhere.
    /// </summary>
    public void SetValueWithoutNotify(float value) => Set(value, false);

    /// <summary>The value as a fraction of the range, 0..1.</summary>
    public float NormalizedValue
    {
        get => _maxValue == _minValue ? 0f : Mathf.Clamp01((_value - _minValue) / (_maxValue - _minValue));
        set => Value = _minValue + (_maxValue - _minValue) * Mathf.Clamp01(value);
    }

    /// <summary>The image whose fill amount shows the value.</summary>
    public Image? FillImage
    {
        get => _fillImage;
        set
        {
            _fillImage = value;
            UpdateVisuals();
        }
    }

    /// <summary>A rectangle stretched from the left of its parent to the value's point.</summary>
    public RectTransform? FillRect
    {
        get => _fillRect;
        set
        {
            _fillRect = value;
            UpdateVisuals();
        }
    }

    /// <summary>Links the target graphic and shows the starting value in the fill.</summary>
    protected internal override void Awake()
    {
        base.Awake();
        UpdateVisuals();
    }

    private void Set(float value, bool notify)
    {
        float lo = MathF.Min(_minValue, _maxValue), hi = MathF.Max(_minValue, _maxValue);
        float v = float.IsNaN(value) ? lo : Mathf.Clamp(value, lo, hi);
        if (_wholeNumbers)
            v = Mathf.Clamp(MathF.Round(v), MathF.Ceiling(lo), MathF.Floor(hi));
        if (v == _value)
            return;
        _value = v;
        UpdateVisuals();
        if (notify)
            OnValueChanged.Invoke(v);
    }

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        if (_fillImage is not null)
            _fillImage.FillAmount = n;
        if (_fillRect is not null)
        {
            _fillRect.AnchorMin = new Vector2(0f, _fillRect.AnchorMin.Y);
            _fillRect.AnchorMax = new Vector2(n, _fillRect.AnchorMax.Y);
        }
    }

    internal override void PointerDown(Vector2 position) => PointerDrag(position);

    internal override void PointerDrag(Vector2 position)
    {
        var rect = GetComponent<RectTransform>();
        if (rect is null || rect.ScreenRect.Width <= 0f)
            return;
        NormalizedValue = (position.X - rect.ScreenRect.X) / rect.ScreenRect.Width;
    }
}
