using Varnholt.Engine;
using Varnholt.LevelManagement;

namespace Varnholt.Data;

/// <summary>The checks the data assets run on their fields while they load; a failure names the file, line and field.</summary>
public static class FieldCheck
{
    /// <summary>The waves at which the game reads a curve: the regular waves of a level.</summary>
    public const int FirstWave = 1;

    public const int LastWave = WaveManager.MAX_WAVE_COUNT - 1;

    public static void Range(AssetLoadContext context, string field, float value, DataRange range)
    {
        if (!range.Contains(value))
            throw context.Fail(field, Outside(DataRange.Number(value), range));
    }

    public static void Range(AssetLoadContext context, string field, double value, DataRange range)
    {
        if (!range.Contains(value))
            throw context.Fail(field, Outside(DataRange.Number(value), range));
    }

    public static void Range(AssetLoadContext context, string field, int value, DataRange range)
    {
        if (!range.Contains(value))
            throw context.Fail(field, Outside(DataRange.Number(value), range));
    }

    public static string Outside(string value, DataRange range) =>
        double.IsNegativeInfinity(range.Min) && double.IsPositiveInfinity(range.Max)
            ? $"must be a number, not {value}"
            : $"must be {(range.Max == int.MaxValue ? "" : "from ")}{range}, not {value}";

    /// <summary>
    /// A curve the game reads at waves 1 to 19: every key in range, the keys reaching over those waves, and the value
    /// at each of them in range too (tangents can carry a curve out of range between keys). A key is named by its
    /// place in the file.
    /// </summary>
    public static void Curve(AssetLoadContext context, string field, AnimationCurve? curve, DataRange values)
    {
        if (curve is null || curve.Length == 0)
            throw context.Fail(field, "needs at least one key");
        for (int i = 0; i < curve.Length; i++)
        {
            var key = curve[i];
            string at = $"{field}.keys[{curve.FileIndexOf(i)}]";
            Range(context, at + ".time", key.Time, DataRanges.CurveKeyTime);
            Range(context, at + ".value", key.Value, values);
            Range(context, at + ".inTangent", key.InTangent, DataRanges.CurveTangent);
            Range(context, at + ".outTangent", key.OutTangent, DataRanges.CurveTangent);
        }
        float first = curve[0].Time, last = curve[curve.Length - 1].Time;
        if (first > FirstWave || last < LastWave)
        {
            throw context.Fail(field,
                $"its keys must reach from wave {FirstWave} or before to wave {LastWave} or after, not from {DataRange.Number(first)} to {DataRange.Number(last)}");
        }
        for (int wave = FirstWave; wave <= LastWave; wave++)
        {
            float value = curve.Evaluate(wave);
            if (!values.Contains(value))
                throw context.Fail(field, $"gives {DataRange.Number(value)} at wave {wave} between its keys (their tangents overshoot); it must stay from {values}");
        }
    }
}
