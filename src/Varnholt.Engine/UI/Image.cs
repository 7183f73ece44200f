namespace Varnholt.Engine.UI;

/// <summary>A sprite (or a plain rectangle without one) tinted by <see cref="Graphic.Color"/>, optionally partly filled.</summary>
public sealed class Image : Graphic
{
    [SerializeField]
    private Sprite? _sprite;

    [SerializeField]
    private float _fillAmount = 1f;

    [SerializeField]
    private FillMethod _fillMethod = FillMethod.None;

    [SerializeField]
    private FillOrigin _fillOrigin = FillOrigin.Start;

    [SerializeField]
    private bool _preserveAspect;

    /// <summary>The picture shown; none draws a plain rectangle in <see cref="Graphic.Color"/>.</summary>
    public Sprite? Sprite
    {
        get => _sprite;
        set => _sprite = value;
    }

    /// <summary>Part shown, clamped to 0..1 (not a number counts as 0).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    /// <summary>How <see cref="FillAmount"/> cuts the image; <see cref="UI.FillMethod.None"/> shows it whole.</summary>
    public FillMethod FillMethod
    {
        get => _fillMethod;
        set => _fillMethod = value;
    }

    /// <summary>Which end the fill grows from.</summary>
    public FillOrigin FillOrigin
    {
        get => _fillOrigin;
        set => _fillOrigin = value;
    }

    /// <summary>Fit the sprite into the rectangle keeping its width-to-height ratio, centred.</summary>
    public bool PreserveAspect
    {
        get => _preserveAspect;
        set => _preserveAspect = value;
    }

    /// <summary>
    /// Sets the sprite from the resource store; a missing path logs a warning and leaves the sprite as it was, so a
    /// broken asset shows the old picture rather than stopping the game.
    /// </summary>
    public bool LoadSprite(string path)
    {
        var sprite = World.Resources.TryLoad<Sprite>(path);
        if (sprite is null)
        {
            World.Log.Warning($"image '{Name}': no sprite at \"{path}\"");
            return false;
        }
        _sprite = sprite;
        return true;
    }

    /// <summary>The part of <paramref name="rect"/> the picture covers once the aspect is kept.</summary>
    public Rect GetDrawRect(Rect rect)
    {
        if (!_preserveAspect || _sprite is null || rect.Width <= 0f || rect.Height <= 0f)
            return rect;
        float aspect = _sprite.Aspect;
        if (rect.Width / rect.Height > aspect)
        {
            float w = rect.Height * aspect;
            return new Rect(rect.X + (rect.Width - w) * 0.5f, rect.Y, w, rect.Height);
        }
        float h = rect.Width / aspect;
        return new Rect(rect.X, rect.Y + (rect.Height - h) * 0.5f, rect.Width, h);
    }

    /// <summary>
    /// The filled part of <paramref name="drawRect"/> for horizontal and vertical fills; the whole rectangle for the
    /// other methods (a radial fill is a slice of <see cref="FillAmount"/> × 360° drawn over it).
    /// </summary>
    public Rect GetFilledRect(Rect drawRect)
    {
        float f = _fillAmount;
        switch (_fillMethod)
        {
            case FillMethod.Horizontal:
            {
                float w = drawRect.Width * f;
                float x = _fillOrigin == FillOrigin.Start ? drawRect.X : drawRect.XMax - w;
                return new Rect(x, drawRect.Y, w, drawRect.Height);
            }
            case FillMethod.Vertical:
            {
                float h = drawRect.Height * f;
                float y = _fillOrigin == FillOrigin.Start ? drawRect.YMax - h : drawRect.Y;
                return new Rect(drawRect.X, y, drawRect.Width, h);
            }
            default:
                return drawRect;
        }
    }

    /// <summary>Nothing of the picture shows: a fill of 0 with a fill method.</summary>
    public bool IsEmpty => _fillMethod != FillMethod.None && _fillAmount <= 0f;
}
