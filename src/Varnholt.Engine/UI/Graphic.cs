namespace Varnholt.Engine.UI;

/// <summary>A visible widget: a colour, and whether it takes pointer queries.</summary>
public abstract class Graphic : Behaviour
{
    [SerializeField]
    private Color _color = Color.White;

    [SerializeField]
    private bool _raycastTarget = true;

    private RectTransform? _rect;

    /// <summary>
    /// The widget's colour; multiplied by its canvas groups' alpha and its selectable's tint when drawn.
    /// </summary>
    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>Whether pointer queries (clicks, "is the pointer over the UI") see this widget.</summary>
    public bool RaycastTarget
    {
        get => _raycastTarget;
        set => _raycastTarget = value;
    }

    /// <summary>The placement of this widget's object (added on first use when missing).</summary>
    public RectTransform RectTransform
    {
        get
        {
            if (_rect is null || _rect.Destroyed)
                _rect = GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
            return _rect;
        }
    }

    /// <summary>The button or slider whose state tints this widget, if any.</summary>
    public Selectable? TintedBy { get; internal set; }
}
