using System.Numerics;

namespace Varnholt.Desktop.Rendering;

/// <summary>
/// A short, decaying shake of the camera (the meteor's impact). Strength adds up to 1 and falls off linearly; the
/// offset follows the square of the strength, so a shake starts hard and settles softly. The motion is a mix of sines
/// rather than random noise: smooth, and the same every time.
/// </summary>
public sealed class CameraShake
{
    /// <summary>Largest offset of the camera, in units.</summary>
    public float MaxOffset { get; init; } = 0.6f;

    /// <summary>Strength lost per second.</summary>
    public float Decay { get; init; } = 2.2f;

    public bool Enabled { get; set; } = true;

    public float Strength { get; private set; }

    private float _time;

    public void Add(float amount)
    {
        if (Enabled && amount > 0f && float.IsFinite(amount))
            Strength = MathF.Min(1f, Strength + amount);
    }

    public void Stop() => Strength = 0f;

    /// <summary>Advances by <paramref name="dt"/> real seconds and returns this frame's camera offset.</summary>
    public Vector3 Step(float dt)
    {
        if (!(dt > 0f) || !float.IsFinite(dt))
            dt = 0f;
        _time += dt;
        if (!Enabled)
            Strength = 0f;
        Strength = MathF.Max(0f, Strength - Decay * dt);
        if (Strength <= 0f)
            return Vector3.Zero;
        float k = Strength * Strength * MaxOffset;
        float t = _time;
        // Incommensurate frequencies, so the pattern does not visibly repeat; each term stays within ±1 of the sum's share.
        float x = 0.6f * MathF.Sin(t * 47f) + 0.4f * MathF.Sin(t * 83f + 1.3f);
        float y = 0.6f * MathF.Sin(t * 59f + 0.7f) + 0.4f * MathF.Sin(t * 97f + 2.1f);
        float z = 0.6f * MathF.Sin(t * 53f + 2.9f) + 0.4f * MathF.Sin(t * 89f + 0.4f);
        return new Vector3(x, y, z) * k;
    }
}
