using System.Numerics;
using Raylib_cs;
using Varnholt.Engine;
using Varnholt.Engine.Effects;

namespace Varnholt.Desktop.Rendering;

/// <summary>
/// Draws the engine's particles as camera-facing soft discs, in two passes: bright particles (fire, sparks, heal
/// motes) add light, dull ones (smoke, dust, blood) cover what is behind them. Raylib batches the quads itself.
/// </summary>
public sealed class ParticleRenderer
{
    /// <summary>Particles brighter than this (Rec. 601 luma) are drawn additively.</summary>
    public const float GlowLuma = 0.55f;

    public int DrawnCount { get; private set; }

    public static bool IsGlow(Engine.Color c) => 0.299f * c.R + 0.587f * c.G + 0.114f * c.B >= GlowLuma;

    public void Draw(World world, Camera3D camera, Texture2D soft)
    {
        DrawnCount = 0;
        var effects = world.ParticleEffects;
        Rlgl.DisableDepthMask();
        Raylib.BeginBlendMode(BlendMode.Alpha);
        Pass(effects, camera, soft, glow: false);
        Raylib.EndBlendMode();
        Raylib.BeginBlendMode(BlendMode.Additive);
        Pass(effects, camera, soft, glow: true);
        Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
    }

    private void Pass(ParticleEffectSystem effects, Camera3D camera, Texture2D soft, bool glow)
    {
        var source = new Rectangle(0f, 0f, soft.Width, soft.Height);
        var up = Vector3.UnitY;
        for (int e = 0; e < effects.Count; e++)
        {
            var effect = effects[e];
            if (!EngineObject.IsAlive(effect) || !effect.IsActiveAndEnabled || effect.ParticleCount == 0)
                continue;
            var particles = effect.Particles;
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                if (IsGlow(p.Color) != glow || p.Size <= 0f || p.Color.A <= 0.004f)
                    continue;
                var c = RaylibSpace.ToRaylib(p.Color);
                float size = p.Size * (glow ? 1.5f : 1.2f);
                var position = RaylibSpace.ToRaylib(p.Position);
                float rotation = p.Random * 360f + p.Age * (p.Random - 0.5f) * 240f;
                Raylib.DrawBillboardPro(camera, soft, source, position, up, new Vector2(size, size), new Vector2(size * 0.5f, size * 0.5f), rotation, c);
                DrawnCount++;
            }
        }
    }
}
