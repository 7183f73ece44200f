using System.Numerics;
using Raylib_cs;

namespace Varnholt.Desktop.Text;

/// <summary>
/// The floating numbers' font: the game's TrueType font's digits and signs as a distance field, drawn through a shader
/// that fills each glyph and rings it with a dark outline in one pass, so an outlined number costs what a plain one
/// does. Made once at start-up from the font file; where that cannot be done, the numbers are outlined by drawing them
/// a few times over instead.
/// </summary>
public sealed unsafe class NumberFont : IDisposable
{
    /// <summary>Glyph size of the distance field: small enough that its reach beyond a glyph makes a good outline when drawn larger.</summary>
    public const int FieldSize = 24;

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec3 outlineColor;
        out vec4 finalColor;
        void main()
        {
            // 0.5 is the glyph's edge; lower values lie further out, up to the field's padding.
            float d = texture(texture0, fragTexCoord).a;
            float w = max(length(vec2(dFdx(d), dFdy(d))), 0.01);
            float fill = smoothstep(0.5 - w, 0.5 + w, d);
            float ring = smoothstep(0.14 - w, 0.14 + w, d);
            finalColor = vec4(mix(outlineColor, fragColor.rgb, fill), fragColor.a * ring);
        }
        """;

    private readonly Font _font;
    private readonly Shader _shader;
    private readonly int _outline;

    private NumberFont(Font font, Shader shader)
    {
        _font = font;
        _shader = shader;
        _outline = Raylib.GetShaderLocation(shader, "outlineColor");
    }

    /// <summary>The font made from the TrueType file at <paramref name="path"/>, or none when it cannot be made.</summary>
    public static NumberFont? Load(string? path)
    {
        if (path is null)
            return null;
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        int[] codepoints = [.. "0123456789+-".Select(c => (int)c)];
        var font = new Font { BaseSize = FieldSize, GlyphCount = codepoints.Length, GlyphPadding = 0 };
        // A distance-field glyph is its padding taller than the field size, by design; Raylib warns about each one.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        fixed (byte* bytes = data)
        fixed (int* cps = codepoints)
            font.Glyphs = Raylib.LoadFontData(bytes, data.Length, FieldSize, cps, codepoints.Length, FontType.Sdf);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (font.Glyphs == null)
            return null;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(font.Glyphs, &recs, codepoints.Length, FieldSize, 0, 1);
        font.Recs = recs;
        font.Texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        var shader = Raylib.LoadShaderFromMemory(null, Fragment);
        if (font.Texture.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            Raylib.UnloadFont(font);
            return null;
        }
        return new NumberFont(font, shader);
    }

    /// <summary>Starts a run of numbers outlined in <paramref name="outline"/>; end it with <see cref="End"/>.</summary>
    public void Begin(Color outline)
    {
        Raylib.BeginShaderMode(_shader);
        Raylib.SetShaderValue(_shader, _outline, new Vector3(outline.R / 255f, outline.G / 255f, outline.B / 255f), ShaderUniformDataType.Vec3);
    }

    public void End() => Raylib.EndShaderMode();

    /// <summary>One line centred on <paramref name="centre"/>, <paramref name="size"/> pixels high.</summary>
    public void DrawCentred(Utf8TextBuffer text, Vector2 centre, float size, Color color)
    {
        var extent = TextDrawing.Measure(_font, text, size, 0f);
        var at = new Vector2(MathF.Round(centre.X - extent.X * 0.5f), MathF.Round(centre.Y - extent.Y * 0.5f));
        TextDrawing.Draw(_font, text, at, size, 0f, color);
    }

    public void Dispose()
    {
        Raylib.UnloadShader(_shader);
        Raylib.UnloadFont(_font);
    }
}
