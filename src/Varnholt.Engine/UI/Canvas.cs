using System.Numerics;

namespace Varnholt.Engine.UI;

/// <summary>
/// Root of a UI tree. A screen-space canvas covers the window; its layout happens in the reference resolution, scaled
/// to the window by a blend of the width and height ratios (<see cref="MatchWidthOrHeight"/>: 0 follows the width,
/// 1 the height). Canvases draw in <see cref="SortOrder"/> order (higher on top), ties in creation order; inside a canvas
/// later siblings draw on top of earlier ones and children on top of their parent.
/// </summary>
public sealed class Canvas : Behaviour
{
    [SerializeField]
    private Vector2 _referenceResolution = new(1280f, 720f);

    [SerializeField]
    private float _matchWidthOrHeight = 0.5f;

    [SerializeField]
    private int _sortOrder;

    [SerializeField]
    private CanvasRenderMode _renderMode = CanvasRenderMode.ScreenSpace;

    /// <summary>The size the canvas is laid out in, in canvas units; scaled to the window.</summary>
    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set => _referenceResolution = value;
    }

    /// <summary>
    /// How the scale follows the window: 0 by its width, 1 by its height, between them blended (clamped to 0..1).
    /// </summary>
    public float MatchWidthOrHeight
    {
        get => _matchWidthOrHeight;
        set => _matchWidthOrHeight = Mathf.Clamp01(value);
    }

    /// <summary>
    /// Drawing order among canvases: higher draws on top, and so takes the pointer first; ties in creation order.
    /// </summary>
    public int SortOrder
    {
        get => _sortOrder;
        set => _sortOrder = value;
    }

    /// <summary>Over the screen or as a panel in the world.</summary>
    public CanvasRenderMode RenderMode
    {
        get => _renderMode;
        set => _renderMode = value;
    }

    /// <summary>
    /// Screen pixels per canvas unit to use instead of fitting the reference resolution and applying the player's UI
    /// scale; 0 (the default) fits. A layout that works out its own scale (and clamps it to what fits) sets it.
    /// </summary>
    public float ScaleOverride
    {
        get => _scaleOverride;
        set => _scaleOverride = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    [SerializeField]
    private float _scaleOverride;

    /// <summary>Screen pixels per canvas unit from the last layout (1 for world-space canvases).</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    /// <summary>The canvas's own rectangle in canvas units from the last layout.</summary>
    public Rect Rect { get; internal set; }

    /// <summary>
    /// Pixels per canvas unit for a screen of the given size: the width and height ratios blended geometrically, so a
    /// window twice as wide and half as high keeps the scale of 1 at a match of 0.5.
    /// </summary>
    public static float ComputeScaleFactor(Vector2 screen, Vector2 reference, float match)
    {
        if (screen.X <= 0f || screen.Y <= 0f || reference.X <= 0f || reference.Y <= 0f)
            return 1f;
        float logW = MathF.Log2(screen.X / reference.X), logH = MathF.Log2(screen.Y / reference.Y);
        return MathF.Pow(2f, logW + (logH - logW) * Mathf.Clamp01(match));
    }

    /// <summary>Joins the world's UI pass: laid out, drawn and pointed at from now on.</summary>
    protected internal override void OnEnable() => World.UI.AddCanvas(this);

    /// <summary>Leaves the UI pass: the canvas and everything under it is neither drawn nor pointed at.</summary>
    protected internal override void OnDisable() => World.UI.RemoveCanvas(this);
}
