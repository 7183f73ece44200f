/*
 * Queues the meshes and shadows of props, projectiles and meteors into a SceneBatches, choosing
 * the opaque, transparent or glow batch for each piece. Props and projectiles need no memory and
 * are handled by static methods. Meteors are followed from frame to frame: DrawMeteor looks up a
 * slot, compares the launch state with that of its previous call to notice a landing, then ages a
 * blast ring kept in the same slot. Use one instance across frames for this, and call EndFrame so
 * that slots of dead meteors become free again.
 */
using System.Numerics;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Varnholt.Combat;
using Varnholt.Effects;
using Varnholt.Engine;

namespace Varnholt.Desktop.Rendering;

/// <summary>Draws the scenery, the projectiles and the meteor with its warning ring and blast.</summary>
public sealed class WorldDrawer
{
    /// <summary>
    /// A meteor that finds all slots taken still gets its rock and warning ring, but no blast ring
    /// and no MeteorLanded.
    /// </summary>
    private const int MaxMeteors = 4;
    /// <summary>
    /// Also the resting value of a slot's age: at this age or more no blast ring is drawn.
    /// </summary>
    private const float ShockSeconds = 0.55f;

    /// <summary>
    /// The four arrays are parallel: one index describes one meteor.
    /// </summary>
    private readonly Meteor?[] _meteors = new Meteor?[MaxMeteors];
    private readonly bool[] _wasLaunched = new bool[MaxMeteors];
    private readonly float[] _shockAge = new float[MaxMeteors];
    private readonly Vector3[] _shockAt = new Vector3[MaxMeteors];

    /// <summary>Raised (with the impact point) in the frame a meteor lands.</summary>
    public event Action<Vector3>? MeteorLanded;

    public static void DrawProp(SceneBatches b, PropLook prop)
    {
        var size = prop.size;
        var world = prop.Transform.LocalToWorldMatrix;
        var color = RaylibSpace.ToRaylib(prop.color);
        float emission = Math.Clamp(prop.emission, 0f, 1f);
        // Nearly solid colours count as solid: alpha 250 goes to the opaque batch, 249 to the
        // transparent one.
        var batch = color.A < 250 ? b.Transparent : b.Opaque;
        switch (prop.shape)
        {
            case PropShape.Box:
                // Boxes and spheres are offset by half their height, 1 for a height of 2, while
                // the standing shapes take no offset.
                batch.Add(MeshKind.Cube, color, emission, Parts.Box(size, new Vector3(0f, size.Y * 0.5f, 0f)) * world);
                break;
            case PropShape.Cylinder:
                batch.Add(MeshKind.Cylinder, color, emission, Parts.Standing(size.X, size.Y, size.Z, Vector3.Zero) * world);
                break;
            case PropShape.Cone:
                batch.Add(MeshKind.Cone, color, emission, Parts.Standing(size.X, size.Y, size.Z, Vector3.Zero) * world);
                break;
            case PropShape.Sphere:
                batch.Add(MeshKind.Sphere, color, emission, Parts.Ball(size, new Vector3(0f, size.Y * 0.5f, 0f)) * world);
                break;
            case PropShape.Crystal:
                batch.Add(MeshKind.Gem, color, emission, Parts.Standing(size.X, size.Y, size.Z, Vector3.Zero) * world);
                // The halo is 12% taller than the gem and lowered by 6% of its height, which
                // shares the extra height between both ends.
                if (emission > 0f)
                    b.Glow.Add(MeshKind.Gem, new Color(color.R, color.G, color.B, (byte)40), 1f, Parts.Standing(size.X * 1.3f, size.Y * 1.12f, size.Z * 1.3f, new Vector3(0f, -size.Y * 0.06f, 0f)) * world);
                break;
        }
        // Flat things (pools, pebbles) and glowing ones cast nothing worth showing.
        if (size.Y > 0.4f && emission < 0.5f)
            b.Shadow(prop.Transform.Position, 0.55f * MathF.Max(size.X, size.Z), size.Y, 0.8f);
    }

    public static void DrawProjectile(SceneBatches b, Projectile projectile)
    {
        var t = projectile.Transform;
        var position = t.Position;
        // The name decides the look by exact, case-sensitive match; any other name gets the
        // turret's colour and size.
        bool hero = string.Equals(projectile.p_name, CombatContent.HeroProjectileName, StringComparison.Ordinal);
        var color = hero ? Palette.HeroBolt : Palette.TurretShell;
        float size = hero ? 0.34f : 0.3f;
        b.Glow.Add(MeshKind.SmallSphere, color, 1f, Parts.Ball(size * 1.8f, position));
        // The core is solid: on a light ground, where a glow hardly shows, it is shaded dark.
        b.Opaque.Add(MeshKind.TinySphere, b.Tone.Of(Palette.ShotCore), b.Tone.LightActors ? 1f : 0.2f, Parts.Ball(size * 0.7f, position));
        // The trail: a cone of light behind the shot, pointing back along its flight.
        var forward = t.Forward;
        // Without a usable direction or a positive speed there is no flight to trail behind, so
        // only the ball and core are drawn.
        if (forward.LengthSquared() > 1e-6f && projectile.Velocity > 0f)
        {
            var rotation = Matrix4x4.CreateFromQuaternion(t.Rotation);
            // Matrices apply left to right: stretch the cone, tip its +Y axis to local -Z, turn it
            // with the shot, then move it into place.
            var trail = Matrix4x4.CreateScale(size * 0.9f, 1.3f, size * 0.9f) * Matrix4x4.CreateRotationX(-MathF.PI * 0.5f) * rotation
                * Matrix4x4.CreateTranslation(position);
            b.Glow.Add(MeshKind.ThinCone, new Color(color.R, color.G, color.B, (byte)150), 1f, trail);
        }
    }

    /// <summary>The falling rock, the warning ring at its strike point during the flight, and the blast ring after it.</summary>
    public void DrawMeteor(SceneBatches b, Meteor meteor, float dt)
    {
        int slot = SlotOf(meteor);
        bool launched = meteor.IsLaunched;
        var strike = meteor.Transform.Position;
        if (slot >= 0)
        {
            // A landing is launched on the previous call and not launched now, so the stored state
            // must be overwritten only after this test.
            if (_wasLaunched[slot] && !launched)
            {
                _shockAge[slot] = 0f;
                _shockAt[slot] = strike;
                MeteorLanded?.Invoke(strike);
            }
            _wasLaunched[slot] = launched;
        }

        var rock = meteor.projectile;
        float progress = 0f;
        if (launched && rock is not null && EngineObject.IsAlive(rock) && rock.GameObject.ActiveInHierarchy)
        {
            var at = rock.Transform.Position;
            float left = Vector3.Distance(at, strike);
            // Runs from 0 at the spawn distance or beyond to 1 at the strike point; with a quarter
            // of the way left it is 0.75. It stays 0 while no live, active rock is found.
            progress = 1f - Math.Clamp(left / MeteorFactory.SpawnDistance, 0f, 1f);
            float spin = b.Time * 3f;
            var m = Matrix4x4.CreateScale(2.2f, 1.9f, 2.1f) * Matrix4x4.CreateRotationY(spin) * Matrix4x4.CreateRotationX(spin * 0.7f) * Matrix4x4.CreateTranslation(at);
            b.Opaque.Add(MeshKind.Sphere, Palette.MeteorRock, 0.35f, m);
            b.Glow.Add(MeshKind.Sphere, new Color(Palette.MeteorGlow.R, Palette.MeteorGlow.G, Palette.MeteorGlow.B, (byte)110), 1f, Parts.Ball(3.6f, at));
            b.Glow.Add(MeshKind.Sphere, new Color((byte)255, (byte)230, (byte)160, (byte)150), 1f, Parts.Ball(2.5f, at));
            // Its shadow on the strike point grows as it comes down.
            b.Shadow(strike, 1f + 2.5f * progress, 0f, 0.4f + 0.6f * progress);
        }
        if (launched)
        {
            float r = Meteor.BLAST_RADIUS;
            float pulse = 0.5f + 0.5f * MathF.Sin(b.Time * (8f + 10f * progress));
            // The cast cuts the pulse into steps, so alpha is 140, 165, 190, 215 or 240; a pulse
            // of 0.6 gives 190.
            byte alpha = (byte)(140 + 25 * (int)(pulse * 4f));
            var ground = new Vector3(strike.X, SceneBatches.GroundOffset * 3f, strike.Z);
            b.Glow.Add(MeshKind.Ring, new Color(Palette.Warning.R, Palette.Warning.G, Palette.Warning.B, alpha), 1f, Parts.Flat(r * 2f, ground));
            // The danger fills in towards the ring as the impact nears.
            float fill = 0.1f + 0.9f * progress;
            b.Transparent.Add(MeshKind.Disc, new Color(Palette.Warning.R, Palette.Warning.G, Palette.Warning.B, (byte)60), 1f, Parts.Flat(r * 2f * fill, ground));
        }
        // Independent of the launch state, and aged only after drawing, so the landing frame shows
        // the ring at age 0.
        if (slot >= 0 && _shockAge[slot] < ShockSeconds)
        {
            float k = _shockAge[slot] / ShockSeconds;
            // Grows from 0.3 to 1.4 times the blast radius; halfway through it is 0.85.
            float r = Meteor.BLAST_RADIUS * (0.3f + 1.1f * k);
            byte alpha = (byte)(230 * (1f - Quantise(k, 8)));
            // One offset step above the warning ring's height, keeping the two off the same plane.
            var ground = new Vector3(_shockAt[slot].X, SceneBatches.GroundOffset * 4f, _shockAt[slot].Z);
            b.Glow.Add(MeshKind.Ring, new Color((byte)255, (byte)200, (byte)120, alpha), 1f, Parts.Flat(r * 2f, ground));
            _shockAge[slot] += dt;
        }
    }

    /// <summary>Forgets meteors that went away (a new scene).</summary>
    public void EndFrame()
    {
        for (int i = 0; i < MaxMeteors; i++)
        {
            var m = _meteors[i];
            // Only dead meteors lose their slot; one that is merely inactive keeps its state.
            if (m is not null && !EngineObject.IsAlive(m))
            {
                _meteors[i] = null;
                _wasLaunched[i] = false;
                _shockAge[i] = ShockSeconds;
            }
        }
    }

    private int SlotOf(Meteor meteor)
    {
        int free = -1;
        for (int i = 0; i < MaxMeteors; i++)
        {
            // The search continues past a free slot, since the meteor may already sit further on
            // and must not get a second one.
            if (ReferenceEquals(_meteors[i], meteor))
                return i;
            if (free < 0 && _meteors[i] is null)
                free = i;
        }
        if (free >= 0)
        {
            _meteors[free] = meteor;
            // Starting from the present state keeps a meteor first seen at rest from counting as
            // just landed.
            _wasLaunched[free] = meteor.IsLaunched;
            _shockAge[free] = ShockSeconds;
        }
        return free;
    }

    // Colours are batch keys: an alpha that fades is stepped so a fade uses a few batches rather than one per frame.
    private static float Quantise(float v, int steps) => MathF.Round(Math.Clamp(v, 0f, 1f) * steps) / steps;
}
