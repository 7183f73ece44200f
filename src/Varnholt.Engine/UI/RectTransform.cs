using System.Numerics;

namespace Varnholt.Engine.UI;

/// <summary>
/// Placement of a UI object inside its parent's rectangle. All coordinates run from the top-left corner with Y
/// growing downwards: an anchor of (0, 0) is the parent's top-left corner, (1, 1) its bottom-right corner, and a
/// positive anchored Y moves the object down. Sizes and offsets are in canvas units (the reference resolution).
/// <para>The anchors mark a box in the parent (a point when min equals max); <see cref="SizeDelta"/> is the size
/// beyond that box; the <see cref="Pivot"/> (0..1 inside this rectangle) sits at the box's pivot point moved by
/// <see cref="AnchoredPosition"/>.</para>
/// <para>The object's transform scale (its x scale, for both axes) scales the rectangle and everything under it about
/// the pivot, text sizes included: a panel drawn smaller to fit keeps its own layout.</para>
/// </summary>
public sealed class RectTransform : Component
{
    [SerializeField]
    private Vector2 _anchorMin = new(0.5f, 0.5f);

    [SerializeField]
    private Vector2 _anchorMax = new(0.5f, 0.5f);

    [SerializeField]
    private Vector2 _pivot = new(0.5f, 0.5f);

    [SerializeField]
    private Vector2 _anchoredPosition;

    [SerializeField]
    private Vector2 _sizeDelta = new(100f, 100f);

    /// <summary>
    /// The corner of the anchor box nearest the parent's top-left, as fractions of the parent (0..1).
    /// </summary>
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => _anchorMin = value;
    }

    /// <summary>
    /// The corner of the anchor box nearest the parent's bottom-right, as fractions of the parent (0..1).
    /// </summary>
    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => _anchorMax = value;
    }

    /// <summary>The point of this rectangle (0..1 of its size) that is placed, and about which it scales.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set => _pivot = value;
    }

    /// <summary>
    /// How far the pivot sits from the anchor box's pivot point, in canvas units (positive Y is down).
    /// </summary>
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set => _anchoredPosition = value;
    }

    /// <summary>
    /// The size beyond the anchor box: the whole size when the anchors are one point, an inset when negative.
    /// </summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => _sizeDelta = value;
    }

    /// <summary>The rectangle in canvas units from the last layout pass (origin: the canvas's top-left corner), scales included.</summary>
    public Rect Rect { get; internal set; }

    /// <summary>The rectangle in screen pixels from the last layout pass (screen-space canvases).</summary>
    public Rect ScreenRect { get; internal set; }

    /// <summary>The rectangle this placement gives inside <paramref name="parent"/>.</summary>
    public Rect ComputeRect(Rect parent)
    {
        float ax0 = parent.X + parent.Width * _anchorMin.X, ax1 = parent.X + parent.Width * _anchorMax.X;
        float ay0 = parent.Y + parent.Height * _anchorMin.Y, ay1 = parent.Y + parent.Height * _anchorMax.Y;
        float w = ax1 - ax0 + _sizeDelta.X, h = ay1 - ay0 + _sizeDelta.Y;
        float px = ax0 + (ax1 - ax0) * _pivot.X + _anchoredPosition.X;
        float py = ay0 + (ay1 - ay0) * _pivot.Y + _anchoredPosition.Y;
        return new Rect(px - w * _pivot.X, py - h * _pivot.Y, w, h);
    }

    // ---- concise placement for UI built in code ----

    /// <summary>Fills the parent, inset by <paramref name="inset"/> on every side.</summary>
    public RectTransform Stretch(float inset = 0f)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _pivot = new Vector2(0.5f, 0.5f);
        _anchoredPosition = Vector2.Zero;
        _sizeDelta = new Vector2(-2f * inset, -2f * inset);
        return this;
    }

    /// <summary>
    /// A fixed size at a point of the parent: <paramref name="anchor"/> is both the anchor and the pivot (so (1, 0)
    /// places the top-right corner of this rectangle at the parent's top-right corner), moved by <paramref name="offset"/>.
    /// </summary>
    public RectTransform Place(Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        _anchorMin = anchor;
        _anchorMax = anchor;
        _pivot = anchor;
        _anchoredPosition = offset;
        _sizeDelta = size;
        return this;
    }

    /// <summary>Spans the anchor box from <paramref name="min"/> to <paramref name="max"/> of the parent, grown by <paramref name="sizeDelta"/>.</summary>
    public RectTransform Anchor(Vector2 min, Vector2 max, Vector2 sizeDelta = default, Vector2 offset = default)
    {
        _anchorMin = min;
        _anchorMax = max;
        _anchoredPosition = offset;
        _sizeDelta = sizeDelta;
        return this;
    }
}
