namespace Varnholt.Engine.UI;

/// <summary>
/// A picture for image widgets, shared like any asset: either RGBA pixels (loaded from a file by the front end, or
/// made in code) or a figure of <see cref="Shape"/> in <see cref="Color"/>. Registered in the resource store under a
/// path such as "UI/Gold_icon". The UI model only carries it; drawing is the front end's business.
/// </summary>
public sealed class Sprite : IAsset
{
    private Sprite(string name, int width, int height, SpriteShape shape, Color color, byte[]? pixels)
    {
        Name = name;
        Width = width;
        Height = height;
        Shape = shape;
        Color = color;
        Pixels = pixels;
    }

    /// <summary>The name given when made, for logs.</summary>
    public string Name { get; }

    /// <summary>Width in pixels (a figure's nominal size).</summary>
    public int Width { get; }

    /// <summary>Height in pixels (a figure's nominal size).</summary>
    public int Height { get; }

    /// <summary>What the front end draws: the pixels, or a figure.</summary>
    public SpriteShape Shape { get; }

    /// <summary>Colour of a figure; pixel sprites ignore it.</summary>
    public Color Color { get; }

    /// <summary>Rows from the top, 4 bytes (R, G, B, A) per pixel; none for a figure.</summary>
    public byte[]? Pixels { get; }

    /// <summary>Width over height.</summary>
    public float Aspect => Width / (float)Height;

    /// <summary>A figure drawn by the front end.</summary>
    public static Sprite FromShape(string name, SpriteShape shape, Color color, int width = 64, int height = 64)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (shape == SpriteShape.Pixels)
            throw new ArgumentException($"sprite '{name}': a pixel sprite needs its pixels (use FromPixels)", nameof(shape));
        CheckSize(name, width, height);
        return new Sprite(name, width, height, shape, color, null);
    }

    /// <summary>A picture from RGBA bytes; the length must be width × height × 4.</summary>
    public static Sprite FromPixels(string name, int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(rgba);
        CheckSize(name, width, height);
        if (rgba.Length != (long)width * height * 4)
            throw new ArgumentException($"sprite '{name}': {rgba.Length} bytes of pixels for {width}×{height} (expected {(long)width * height * 4})", nameof(rgba));
        return new Sprite(name, width, height, SpriteShape.Pixels, Color.White, rgba);
    }

    private static void CheckSize(string name, int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"sprite '{name}': size {width}×{height} must be positive");
    }

    /// <summary>Name, size and shape, for logs and the debugger.</summary>
    public override string ToString() => $"Sprite({Name}, {Width}×{Height}, {Shape})";
}
