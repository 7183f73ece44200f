namespace Varnholt.Engine.Effects;

/// <summary>A value drawn uniformly between <see cref="Min"/> and <see cref="Max"/> (both included); equal ends give a constant.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    /// <summary>A "range" that always gives <paramref name="value"/>.</summary>
    public static FloatRange Constant(float value) => new(value, value);

    /// <summary>Lets a plain number stand for a constant range in settings.</summary>
    public static implicit operator FloatRange(float value) => new(value, value);

    internal float Sample(RandomSource random)
    {
        float v = Min == Max ? Min : random.Range(Min, Max);
        return float.IsFinite(v) ? v : 0f;
    }
}
