using System.Globalization;

namespace Varnholt.Data;

/// <summary>The values a numeric data field may take, both ends included, and the unit its messages name.</summary>
public readonly record struct DataRange(double Min, double Max, string Unit = "")
{
    /// <summary>Any number but NaN: for values whose effect is checked elsewhere (a curve's tangents).</summary>
    public static DataRange AnyNumber(string unit = "") => new(double.NegativeInfinity, double.PositiveInfinity, unit);

    /// <summary>False for NaN, so a comparison never lets it through.</summary>
    public bool Contains(double value) => value >= Min && value <= Max;

    /// <summary>"0.5 to 4.5 s", "at least 1", "any number": as the messages and the documentation say it.</summary>
    public override string ToString()
    {
        string unit = Unit.Length == 0 ? "" : " " + Unit;
        if (double.IsNegativeInfinity(Min) && double.IsPositiveInfinity(Max))
            return "any number";
        if (Max == int.MaxValue)
            return "at least " + Number(Min) + unit;
        return Number(Min) + " to " + Number(Max) + unit;
    }

    public static string Number(double value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>A field's value as the file wrote it, near enough: floats print as floats ("1E-30", not 1.0000000031710769E-30).</summary>
    public static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>A value of a field that may be whole or a float, held as a double: whole numbers in full, others as floats.</summary>
    public static string Shown(double value) =>
        Math.Abs(value) < 1e15 && value == Math.Floor(value) ? value.ToString("0", CultureInfo.InvariantCulture) : Number((float)value);
}
