using System.Numerics;
using Raylib_cs;

namespace Varnholt.Desktop.Rendering;

/// <summary>The frame's batches by pass: solids, blob shadows, additive glows and see-through surfaces.</summary>
public sealed class SceneBatches : IDisposable
{
    /// <summary>Height of the shadows and ground marks above the ground, enough to stay clear of it in the depth buffer.</summary>
    public const float GroundOffset = 0.03f;

    public InstanceBatcher Opaque { get; } = new();

    // Shadows, glows and see-through marks are all drawn at full emission, so they skip the light.
    public InstanceBatcher Shadows { get; } = new(BatchTexture.SoftDisc, emissive: true);

    public InstanceBatcher Glow { get; } = new(emissive: true);

    public InstanceBatcher Transparent { get; } = new(emissive: true);

    /// <summary>Ground-plane shift of a shadow per unit of its caster's height, away from the sun.</summary>
    public Vector2 ShadowLean { get; set; }

    /// <summary>The shade actors take on this frame's ground (see <see cref="ActorTone"/>).</summary>
    public ActorTone Tone { get; set; } = ActorTone.None;

    /// <summary>Enemies take the colour-blind-safe palette's colours.</summary>
    public bool ColourBlindSafe { get; set; }

    /// <summary>Seconds of real time, for motion that needs no animator (spins, pulses).</summary>
    public float Time { get; set; }

    public int InstanceCount => Opaque.InstanceCount + Shadows.InstanceCount + Glow.InstanceCount + Transparent.InstanceCount;

    /// <summary>A soft round shadow on the ground under <paramref name="position"/>.</summary>
    public void Shadow(Vector3 position, float radius, float height, float strength = 1f)
    {
        if (radius <= 0f)
            return;
        var centre = new Vector3(position.X + ShadowLean.X * height * 0.5f, GroundOffset, position.Z + ShadowLean.Y * height * 0.5f);
        float stretch = 1f + 0.5f * ShadowLean.Length() * MathF.Min(height, 4f) / 4f;
        var m = Matrix4x4.CreateScale(radius * 2f, 1f, radius * 2f * stretch)
            * Matrix4x4.CreateRotationY(MathF.Atan2(ShadowLean.X, ShadowLean.Y))
            * Matrix4x4.CreateTranslation(centre);
        var c = Palette.Shadow;
        c.A = (byte)Math.Clamp((int)(c.A * strength), 0, 255);
        Shadows.Add(MeshKind.Quad, c, 1f, m);
    }

    public void Clear()
    {
        Opaque.Clear();
        Shadows.Clear();
        Glow.Clear();
        Transparent.Clear();
    }

    public void Dispose()
    {
        Opaque.Dispose();
        Shadows.Dispose();
        Glow.Dispose();
        Transparent.Dispose();
    }

    /// <summary>A colour moved towards white by <paramref name="amount"/>, in a few steps so flashing bodies share batches.</summary>
    public static Color Flashed(Color c, float amount)
    {
        int step = (int)(Math.Clamp(amount, 0f, 1f) * 4f + 0.5f);
        if (step == 0)
            return c;
        float k = step * 0.2f;
        return new Color((byte)(c.R + (255 - c.R) * k), (byte)(c.G + (255 - c.G) * k), (byte)(c.B + (255 - c.B) * k), c.A);
    }

    public static Color Darker(Color c, float k) => new((byte)(c.R * k), (byte)(c.G * k), (byte)(c.B * k), c.A);
}
