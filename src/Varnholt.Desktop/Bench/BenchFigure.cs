using System.Globalization;

namespace Varnholt.Desktop.Bench;

/// <summary>What a figure must reach, and whether it did.</summary>
public readonly record struct BenchTarget(string Text, bool Met)
{
    public static BenchTarget AtMost(double value, double limit, string unit, string? what = null) =>
        new($"{(what is null ? "" : what + " ")}<= {BenchFigure.Format(limit)} {unit}", value <= limit);

    public static BenchTarget AtLeast(double value, double limit, string unit) => new($">= {BenchFigure.Format(limit)} {unit}", value >= limit);
}

/// <summary>
/// One measured figure, printed as "name: value unit (target: ..., met|missed)"; a detail (other statistics of the same
/// measure) may follow the unit.
/// </summary>
public readonly record struct BenchFigure(string Name, double Value, string Unit, BenchTarget? Target = null, string? Detail = null)
{
    public bool Missed => Target is { Met: false };

    public override string ToString()
    {
        string line = string.Create(CultureInfo.InvariantCulture, $"{Name}: {Format(Value)} {Unit}");
        if (Detail is not null)
            line += " " + Detail;
        if (Target is { } t)
            line += $" (target: {t.Text}, {(t.Met ? "met" : "missed")})";
        return line;
    }

    /// <summary>Whole numbers print without decimals, small ones with enough digits to be read.</summary>
    public static string Format(double value)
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

/// <summary>Median, 99th percentile and mean of a measure's samples.</summary>
public readonly record struct FrameStats(double Median, double P99, double Mean, int Count)
{
    public static FrameStats Of(double[] samples)
    {
        var sorted = (double[])samples.Clone();
        Array.Sort(sorted);
        int n = sorted.Length;
        double median = n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
        double p99 = sorted[Math.Min(n - 1, (int)Math.Ceiling(n * 0.99) - 1)];
        double sum = 0;
        foreach (double s in sorted)
            sum += s;
        return new FrameStats(median, p99, sum / n, n);
    }

    /// <summary>"median, p99 and mean" for a figure whose value is the <paramref name="lead"/> one.</summary>
    public string Describe(string unit, string lead) => lead switch
    {
        "p99" => $"p99, {BenchFigure.Format(Median)} {unit} median, {BenchFigure.Format(Mean)} {unit} mean",
        "mean" => $"mean, {BenchFigure.Format(Median)} {unit} median, {BenchFigure.Format(P99)} {unit} p99",
        _ => $"median, {BenchFigure.Format(P99)} {unit} p99, {BenchFigure.Format(Mean)} {unit} mean",
    };
}
