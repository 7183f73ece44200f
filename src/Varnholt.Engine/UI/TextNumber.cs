using System.Diagnostics.CodeAnalysis;

namespace Varnholt.Engine.UI;

/// <summary>
/// A number for a formatted text (see <see cref="Text.SetFormat(IFormatProvider?, TextFormat, TextNumber, TextNumber)"/>),
/// keeping its own type so it prints exactly as that type does (a float and the double it widens to print differently).
/// Formats without boxing.
/// </summary>
public readonly struct TextNumber : ISpanFormattable, IEquatable<TextNumber>
{
    private enum Kind : byte
    {
        None,
        Int,
        Float,
        Double,
    }

    private readonly double _value;
    private readonly Kind _kind;

    private TextNumber(double value, Kind kind)
    {
        _value = value;
        _kind = kind;
    }

    /// <summary>An int that prints as an int.</summary>
    public static implicit operator TextNumber(int value) => new(value, Kind.Int);

    /// <summary>A float that prints as a float (not as the double it widens to).</summary>
    public static implicit operator TextNumber(float value) => new(value, Kind.Float);

    /// <summary>A double that prints as a double.</summary>
    public static implicit operator TextNumber(double value) => new(value, Kind.Double);

    /// <summary>An int that prints as an int; for languages without implicit conversions.</summary>
    public static TextNumber FromInt32(int value) => value;

    /// <summary>A float that prints as a float; for languages without implicit conversions.</summary>
    public static TextNumber FromSingle(float value) => value;

    /// <summary>A double that prints as a double; for languages without implicit conversions.</summary>
    public static TextNumber FromDouble(double value) => value;

    /// <summary>
    /// Formats the number as its own type would, into <paramref name="destination"/>, without allocating; the default
    /// value writes nothing.
    /// </summary>
    public bool TryFormat(Span<char> destination, out int charsWritten, ReadOnlySpan<char> format, IFormatProvider? provider) => _kind switch
    {
        Kind.Int => ((int)_value).TryFormat(destination, out charsWritten, format, provider),
        Kind.Float => ((float)_value).TryFormat(destination, out charsWritten, format, provider),
        Kind.Double => _value.TryFormat(destination, out charsWritten, format, provider),
        _ => Empty(out charsWritten),
    };

    /// <summary>The number as its own type formats it; empty for the default value.</summary>
    public string ToString(string? format, IFormatProvider? formatProvider) => _kind switch
    {
        Kind.Int => ((int)_value).ToString(format, formatProvider),
        Kind.Float => ((float)_value).ToString(format, formatProvider),
        Kind.Double => _value.ToString(format, formatProvider),
        _ => "",
    };

    /// <summary>The number with the default format; empty for the default value.</summary>
    public override string ToString() => ToString(null, null);

    /// <summary>
    /// Equal when of the same type and bit for bit the same value, so that equal numbers print the same (NaN equals
    /// NaN, 0 differs from -0).
    /// </summary>
    public bool Equals(TextNumber other) => _kind == other._kind && BitConverter.DoubleToInt64Bits(_value) == BitConverter.DoubleToInt64Bits(other._value);

    /// <summary>
    /// Equal to another <see cref="TextNumber"/> by <see cref="Equals(TextNumber)"/>; never to anything else.
    /// </summary>
    public override bool Equals([NotNullWhen(true)] object? obj) => obj is TextNumber other && Equals(other);

    /// <summary>A hash that agrees with <see cref="Equals(TextNumber)"/>.</summary>
    public override int GetHashCode() => HashCode.Combine(_kind, _value);

    /// <summary>Whether the two print the same, by <see cref="Equals(TextNumber)"/>.</summary>
    public static bool operator ==(TextNumber left, TextNumber right) => left.Equals(right);

    /// <summary>Whether the two may print differently, by <see cref="Equals(TextNumber)"/>.</summary>
    public static bool operator !=(TextNumber left, TextNumber right) => !left.Equals(right);

    private static bool Empty(out int charsWritten)
    {
        charsWritten = 0;
        return true;
    }
}
