using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Varnholt.Engine;

/// <summary>An RGBA colour with components from 0 to 1. In JSON it is a string "#RRGGBB" or "#RRGGBBAA".</summary>
[JsonConverter(typeof(HexJsonConverter))]
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    /// <summary>Opaque white; the neutral tint.</summary>
    public static Color White => new(1f, 1f, 1f);

    /// <summary>Opaque black.</summary>
    public static Color Black => new(0f, 0f, 0f);

    /// <summary>Opaque pure red.</summary>
    public static Color Red => new(1f, 0f, 0f);

    /// <summary>Opaque pure green.</summary>
    public static Color Green => new(0f, 1f, 0f);

    /// <summary>Opaque pure blue.</summary>
    public static Color Blue => new(0f, 0f, 1f);

    /// <summary>Opaque yellow (red and green).</summary>
    public static Color Yellow => new(1f, 1f, 0f);

    /// <summary>Opaque cyan (green and blue).</summary>
    public static Color Cyan => new(0f, 1f, 1f);

    /// <summary>Opaque magenta (red and blue).</summary>
    public static Color Magenta => new(1f, 0f, 1f);

    /// <summary>Opaque orange: full red, half green.</summary>
    public static Color Orange => new(1f, 0.5f, 0f);

    /// <summary>Opaque middle grey, each component 0.5.</summary>
    public static Color Gray => new(0.5f, 0.5f, 0.5f);

    /// <summary>Fully transparent black.</summary>
    public static Color Clear => new(0f, 0f, 0f, 0f);

    /// <summary>From byte components, 0 to 255.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>The same colour with <paramref name="alpha"/> as its opacity.</summary>
    public Color WithAlpha(float alpha) => this with { A = alpha };

    /// <summary>Component-wise blend from <paramref name="a"/> to <paramref name="b"/>; <paramref name="t"/> is clamped to 0..1.</summary>
    public static Color Lerp(Color a, Color b, float t)
    {
        t = Mathf.Clamp01(t);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    /// <summary>Component-wise product (tinting).</summary>
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>Scales every component, alpha too (fading); the result is not clamped.</summary>
    public static Color operator *(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A * k);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (the '#' is optional); a <see cref="FormatException"/> names the bad text.</summary>
    public static Color FromHex(string hex) =>
        TryFromHex(hex, out var c) ? c : throw new FormatException($"\"{hex}\" is not a colour: expected #RRGGBB or #RRGGBBAA");

    /// <summary>
    /// Parses "#RRGGBB" or "#RRGGBBAA" ('#' optional, spaces around allowed); false and the default colour for anything
    /// else.
    /// </summary>
    public static bool TryFromHex(string? hex, out Color color)
    {
        color = default;
        if (hex is null)
            return false;
        var s = hex.AsSpan().Trim();
        if (s.Length > 0 && s[0] == '#')
            s = s[1..];
        if (s.Length is not (6 or 8))
            return false;
        if (!uint.TryParse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v))
            return false;
        if (s.Length == 6)
            v = (v << 8) | 0xFF;
        color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    /// <summary>"#RRGGBBAA", each component clamped to 0..1 and rounded to a byte.</summary>
    public string ToHex() => string.Create(CultureInfo.InvariantCulture, $"#{ToByte(R):X2}{ToByte(G):X2}{ToByte(B):X2}{ToByte(A):X2}");

    private static int ToByte(float v) => (int)MathF.Round(Mathf.Clamp01(float.IsNaN(v) ? 0f : v) * 255f);

    /// <summary>Reads and writes a colour as its hex string.</summary>
    public sealed class HexJsonConverter : JsonConverter<Color>
    {
        /// <summary>
        /// Reads a colour string; anything but "#RRGGBB" or "#RRGGBBAA" throws a <see cref="JsonException"/> quoting
        /// the text.
        /// </summary>
        public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.String)
                throw new JsonException("a colour is a string \"#RRGGBB\" or \"#RRGGBBAA\"");
            string? text = reader.GetString();
            return TryFromHex(text, out var c) ? c : throw new JsonException($"\"{text}\" is not a colour: expected \"#RRGGBB\" or \"#RRGGBBAA\"");
        }

        /// <summary>Writes the colour as "#RRGGBBAA".</summary>
        public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options) => writer.WriteStringValue(value.ToHex());
    }
}
