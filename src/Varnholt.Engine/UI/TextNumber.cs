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

    public static implicit operator TextNumber(int value) => new(value, Kind.Int);

    public static implicit operator TextNumber(float value) => new(value, Kind.Float);

    public static implicit operator TextNumber(double value) => new(value, Kind.Double);

    public static TextNumber FromInt32(int value) => value;

    public static TextNumber FromSingle(float value) => value;

    public static TextNumber FromDouble(double value) => value;

    public bool TryFormat(Span<char> destination, out int charsWritten, ReadOnlySpan<char> format, IFormatProvider? provider) => _kind switch
    {
        Kind.Int => ((int)_value).TryFormat(destination, out charsWritten, format, provider),
        Kind.Float => ((float)_value).TryFormat(destination, out charsWritten, format, provider),
        Kind.Double => _value.TryFormat(destination, out charsWritten, format, provider),
        _ => Empty(out charsWritten),
    };

    public string ToString(string? format, IFormatProvider? formatProvider) => _kind switch
    {
        Kind.Int => ((int)_value).ToString(format, formatProvider),
        Kind.Float => ((float)_value).ToString(format, formatProvider),
        Kind.Double => _value.ToString(format, formatProvider),
        _ => "",
    };

    public override string ToString() => ToString(null, null);

    // Bitwise, so that NaN equals NaN and 0 differs from -0: equal numbers print the same.
    public bool Equals(TextNumber other) => _kind == other._kind && BitConverter.DoubleToInt64Bits(_value) == BitConverter.DoubleToInt64Bits(other._value);

    public override bool Equals([NotNullWhen(true)] object? obj) => obj is TextNumber other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_kind, _value);

    public static bool operator ==(TextNumber left, TextNumber right) => left.Equals(right);

    public static bool operator !=(TextNumber left, TextNumber right) => !left.Equals(right);

    private static bool Empty(out int charsWritten)
    {
        charsWritten = 0;
        return true;
    }
}
