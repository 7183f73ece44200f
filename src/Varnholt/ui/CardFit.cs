using System.Numerics;
using Varnholt.Engine;
using Varnholt.Engine.UI;

namespace Varnholt.UI;

/// <summary>
/// Keeps a card at the left edge of its canvas, vertically centred, at its authored size where there is room and
/// scaled down evenly (with its parts and their text) where the window or the UI scale leaves less: never wider than
/// <see cref="maxWidthShare"/> of the canvas, so the middle of the screen stays clear, nor taller than
/// <see cref="maxHeightShare"/>. Where the game screen's upgrade cards run down the left side the card goes below them.
/// </summary>
public sealed class CardFit : Behaviour
{
    public Canvas? canvas;
    public RectTransform? card;
    public Vector2 size = new(380f, 236f);
    public float maxWidthShare = 0.3f;
    public float maxHeightShare = 0.38f;

    /// <summary>In the middle of the canvas rather than at its left edge (for a banner the game waits behind).</summary>
    public bool centred;

    /// <summary>Pixels the smallest text of the card keeps, growing the card up to <see cref="MaxWidthShare"/> of the canvas if need be.</summary>
    public const float MinTextPixels = 9f;

    /// <summary>The widest a card grows for its text to stay readable: still clear of the screen's middle and of the start button.</summary>
    public const float MaxWidthShare = 0.34f;

    /// <summary>Where the card was last laid, in its canvas's units.</summary>
    public Rect Placed { get; private set; }

    /// <summary>Window pixels per unit of its canvas when the card was last laid.</summary>
    public float PlacedPixelsPerUnit { get; private set; }

    private readonly List<Part> _parts = new();
    private Vector2 _laidOut;
    // The game screen's arrangement the card was last laid clear of: it changes a frame after the window does.
    private HudArrangement? _laidFor;

    private readonly record struct Part(RectTransform Transform, Vector2 Anchor, Vector2 Size, Vector2 Offset, Text? Text, float FontSize);

    /// <summary>
    /// Where the card goes in a canvas of <paramref name="canvasSize"/> units: at most the given shares of the canvas,
    /// but large enough for its smallest text (<paramref name="smallestFont"/> units) to keep <see cref="MinTextPixels"/>
    /// at <paramref name="pixelsPerUnit"/>, up to <see cref="MaxWidthShare"/> of the width and 80 % of the height.
    /// </summary>
    public static Rect Fit(Vector2 canvasSize, Vector2 size, float maxWidthShare, float maxHeightShare, float pixelsPerUnit = 1f, float smallestFont = 0f)
    {
        float k = MathF.Min(1f, MathF.Min(canvasSize.X * maxWidthShare / size.X, canvasSize.Y * maxHeightShare / size.Y));
        if (smallestFont > 0f && pixelsPerUnit > 0f)
        {
            float readable = MinTextPixels / (smallestFont * pixelsPerUnit);
            float most = MathF.Min(canvasSize.X * MaxWidthShare / size.X, canvasSize.Y * 0.8f / size.Y);
            k = MathF.Max(k, MathF.Min(readable, most));
        }
        var fitted = size * k;
        float margin = MathF.Max(8f, canvasSize.X * 0.02f);
        // A little above the middle: the top bar is lower than the row of upgrade cards is high.
        float y = Math.Clamp(canvasSize.Y * 0.46f - fitted.Y * 0.5f, 0f, MathF.Max(0f, canvasSize.Y - fitted.Y));
        return new Rect(margin, y, fitted.X, fitted.Y);
    }

    /// <summary>A card in the middle, as wide as it is authored or 90 % of the canvas, whichever is less.</summary>
    public static Rect Centre(Vector2 canvasSize, Vector2 size, float pixelsPerUnit = 1f, float smallestFont = 0f)
    {
        float k = MathF.Min(1f, MathF.Min(canvasSize.X * 0.9f / size.X, canvasSize.Y * 0.5f / size.Y));
        if (smallestFont > 0f && pixelsPerUnit > 0f)
            k = MathF.Max(k, MathF.Min(MinTextPixels / (smallestFont * pixelsPerUnit), MathF.Min(canvasSize.X * 0.9f / size.X, canvasSize.Y * 0.8f / size.Y)));
        var fitted = size * k;
        return new Rect((canvasSize.X - fitted.X) * 0.5f, (canvasSize.Y - fitted.Y) * 0.5f, fitted.X, fitted.Y);
    }

    /// <summary>
    /// <paramref name="rect"/> (canvas units) moved, at its size, off the game screen's upgrade cards where it would
    /// cover one: below them where they run down the side, above them where they run along the bottom. Where neither
    /// place has room it stays where it was. Either way it keeps below the notice line's place under the top bar.
    /// </summary>
    private static Rect ClearOfCards(Rect rect, Vector2 units, float pixelsPerUnit, HudArrangement? a)
    {
        if (a is null || !(pixelsPerUnit > 0f))
            return rect;
        float toUnits = a.Scale / pixelsPerUnit;
        float lowest = float.NegativeInfinity, highest = float.PositiveInfinity;
        foreach (var card in a.Upgrades)
        {
            var r = card.Scaled(toUnits);
            if (r.Overlaps(rect))
            {
                lowest = MathF.Max(lowest, r.YMax);
                highest = MathF.Min(highest, r.Y);
            }
        }
        // The notice line moves under the top bar while a card is up; the card keeps below that place.
        float floor = a.ModalArea.Y * toUnits;
        if (lowest == float.NegativeInfinity)
            return BelowNotice(rect, floor, units);
        const float margin = 8f;
        float ceiling = MathF.Max(HudLayout.TopBand * toUnits, floor);
        if (a.Cards == CardArrangement.Sides && lowest + margin + rect.Height <= units.Y - margin)
            return rect with { Y = lowest + margin };
        if (a.Cards != CardArrangement.Sides && highest - margin - rect.Height >= ceiling)
            return rect with { Y = highest - margin - rect.Height };
        return BelowNotice(rect, floor, units);
    }

    private static Rect BelowNotice(Rect rect, float floor, Vector2 units) =>
        rect.Y < floor && floor + rect.Height <= units.Y ? rect with { Y = floor } : rect;

    /// <summary>Places <paramref name="part"/> in the card as authored for the full size, and keeps it so as the card shrinks.</summary>
    public void Add(Component part, Vector2 anchor, Vector2 partSize, Vector2 offset = default)
    {
        var t = part.GetRectTransform();
        t.Place(anchor, partSize, offset);
        var text = part as Text;
        _parts.Add(new Part(t, anchor, partSize, offset, text, text?.FontSize ?? 0f));
        _laidOut = default;
    }

    protected override void OnEnable()
    {
        _laidOut = default;
        Lay();
    }

    protected override void Update() => Lay();

    private void Lay()
    {
        if (card is null)
            return;
        var (units, ppu) = UiKit.CanvasUnits(canvas, World);
        var arrangement = IsAlive(UIHandler.instance) && IsAlive(UIHandler.instance.layout) ? UIHandler.instance.layout.Arrangement : null;
        if (units == _laidOut && ReferenceEquals(arrangement, _laidFor))
            return;
        _laidOut = units;
        _laidFor = arrangement;
        float smallest = float.MaxValue;
        foreach (var p in _parts)
        {
            if (p.Text is not null)
                smallest = MathF.Min(smallest, p.FontSize);
        }
        if (smallest == float.MaxValue)
            smallest = 0f;
        var rect = centred ? Centre(units, size, ppu, smallest) : ClearOfCards(Fit(units, size, maxWidthShare, maxHeightShare, ppu, smallest), units, ppu, arrangement);
        float k = rect.Width / size.X;
        Placed = rect;
        PlacedPixelsPerUnit = ppu;
        card.Place(Anchors.TopLeft, rect.Size, rect.Position);
        foreach (var p in _parts)
        {
            p.Transform.Place(p.Anchor, p.Size * k, p.Offset * k);
            if (p.Text is not null)
                p.Text.FontSize = p.FontSize * k;
        }
    }
}
