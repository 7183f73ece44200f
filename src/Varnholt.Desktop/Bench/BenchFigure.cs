using System.Globalization;

namespace Varnholt.Desktop.Bench;

/// <summary>One measured figure, printed as "name: value unit".</summary>
public readonly record struct BenchFigure(string Name, double Value, string Unit)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Name}: {Format(Value)} {Unit}");

    /// <summary>Whole numbers print without decimals, small ones with enough digits to be read.</summary>
    private static string Format(double value)
    {
        double abs = Math.Abs(value);
        if (value == Math.Floor(value) && abs < 1e15)
            return value.ToString("F0", CultureInfo.InvariantCulture);
        if (abs >= 100)
            return value.ToString("F0", CultureInfo.InvariantCulture);
        if (abs >= 1)
            return value.ToString("F1", CultureInfo.InvariantCulture);
        return value.ToString("G3", CultureInfo.InvariantCulture);
    }
}
