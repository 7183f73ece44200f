namespace Varnholt.Engine.UI;

/// <summary>
/// Base of widgets the pointer works: an interactable flag and a look per state, applied as a tint to
/// <see cref="TargetGraphic"/> (by default the image or text on the same object).
/// </summary>
public abstract class Selectable : Behaviour
{
    [SerializeField]
    private bool _interactable = true;

    [SerializeField]
    private ColorBlock _colors = ColorBlock.Default;

    [SerializeField]
    private Graphic? _targetGraphic;

    /// <summary>Set by the layout pass: false when a canvas group above forbids interaction.</summary>
    internal bool GroupAllowsInteraction = true;

    internal bool IsHovered;
    internal bool IsPressed;

    /// <summary>
    /// The widget's own switch; false greys it out and ignores presses. See <see cref="IsInteractable"/> for all that
    /// decides.
    /// </summary>
    public bool Interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    /// <summary>The tint per state.</summary>
    public ColorBlock Colors
    {
        get => _colors;
        set => _colors = value;
    }

    /// <summary>The graphic tinted by the state; setting it links the graphic back to this widget.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic;
        set
        {
            if (ReferenceEquals(_targetGraphic, value))
                return;
            if (_targetGraphic is not null && ReferenceEquals(_targetGraphic.TintedBy, this))
                _targetGraphic.TintedBy = null;
            _targetGraphic = value;
            if (value is not null)
                value.TintedBy = this;
        }
    }

    /// <summary>Interactable, enabled, active, and not locked by a canvas group.</summary>
    public bool IsInteractable => _interactable && GroupAllowsInteraction && IsActiveAndEnabled;

    /// <summary>
    /// The look it shows now: disabled, pressed (held and under the pointer), highlighted (under the pointer) or
    /// normal.
    /// </summary>
    public SelectionState State =>
        !IsInteractable ? SelectionState.Disabled
        : IsPressed && IsHovered ? SelectionState.Pressed
        : IsHovered ? SelectionState.Highlighted
        : SelectionState.Normal;

    /// <summary>The tint of the current state.</summary>
    public Color CurrentTint => _colors.For(State);

    /// <summary>Links the target graphic (by default the graphic on the same object), also for clones.</summary>
    protected internal override void Awake()
    {
        // A clone's copied reference needs its back link; a missing target defaults to the graphic on this object.
        var target = _targetGraphic ?? GetComponent<Graphic>();
        _targetGraphic = null;
        TargetGraphic = target;
    }

    /// <summary>Forgets hover and press, so the widget comes back in its normal look.</summary>
    protected internal override void OnDisable()
    {
        IsHovered = false;
        IsPressed = false;
    }

    /// <summary>The pointer went down on this widget at <paramref name="position"/> (screen pixels).</summary>
    internal virtual void PointerDown(System.Numerics.Vector2 position)
    {
    }

    /// <summary>The pointer moved while held after going down on this widget.</summary>
    internal virtual void PointerDrag(System.Numerics.Vector2 position)
    {
    }

    /// <summary>The pointer went up over this widget after going down on it.</summary>
    internal virtual void PointerClick()
    {
    }
}
