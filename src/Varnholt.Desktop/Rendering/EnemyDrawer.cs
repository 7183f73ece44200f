/*
 * Turns an enemy's look and animator state into mesh placements for the frame's batches. PoseOf
 * reduces the animator to a BodyPose, Draw folds pose, scale and world transform into one body
 * matrix, and the silhouette switch adds parts laid out as fractions of width and height, so
 * proportions hold at other sizes. Some silhouettes are built inline, the rest by Draw helpers
 * that take the same matrix. The fields here keep nothing per enemy: motion comes from the pose,
 * the batches' clock and a phase taken from the look's identity.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Varnholt.Combat;
using Varnholt.Engine.Animation;

namespace Varnholt.Desktop.Rendering;

/// <summary>
/// Draws an enemy from its look: a body of its own silhouette in its own colour, eyes that show where it faces, posed
/// by its animator (run, swing, flinch, victory hop, death). Bosses (crown, gem and hydra) carry a glowing ring at their feet.
/// </summary>
public static partial class EnemyDrawer
{
    /// <summary>
    /// State names are hashed once here, so PoseOf compares integers each frame. The text must
    /// match the controller's state name, or the enemy falls through to Idle.
    /// </summary>
    private static readonly int RunHash = Animator.StringToHash("Run");
    private static readonly int Attack01Hash = Animator.StringToHash(EnemyAnimatorController.Attack01);
    private static readonly int Attack02Hash = Animator.StringToHash(EnemyAnimatorController.Attack02);
    private static readonly int JumpHash = Animator.StringToHash(EnemyAnimatorController.Jump);
    private static readonly int DieHash = Animator.StringToHash(EnemyAnimatorController.Die);
    private static readonly int TakeDamageHash = Animator.StringToHash(EnemyAnimatorController.TakeDamage);

    /// <summary>
    /// Goes to the batch as it is, without the tone or flash that the body colour gets.
    /// </summary>
    private static readonly Color Gold = new(240, 196, 64, 255);
    private static readonly Color BossEye = new(255, 80, 60, 255);

    public static void Draw(SceneBatches b, EnemyLook look, Animator? animator)
    {
        // A height that is zero, negative or NaN fails the comparison and becomes 1.6; the width
        // falls back to 0.9 in the same way.
        float h = look.height > 0f ? look.height : 1.6f;
        float w = look.width > 0f ? look.width : 0.9f;
        // The low ten bits of the identity hash give a fraction from 0 up to but not including 1,
        // for example 256 / 1024 = 0.25. It stays the same for the life of the look, so its motion
        // doesn't jump, while different looks mostly fall out of step.
        float phase = (RuntimeHelpers.GetHashCode(look) & 1023) / 1024f;
        var pose = PoseOf(animator, phase);
        var transform = look.Transform;
        float k = ActorScale.ForEnemy(h, w);
        // Row-vector order: a part is posed first, in unscaled body units, then scaled by k, then
        // placed in the world. Swapping the factors would make the pose act about the wrong
        // origin.
        var body = pose.ToMatrix(h) * Matrix4x4.CreateScale(k) * transform.LocalToWorldMatrix;
        var tone = b.Tone;
        // The flash goes in before dark is derived, so main and shaded parts both carry it; eyes,
        // gold and steel don't.
        var color = SceneBatches.Flashed(tone.Of(Palette.EnemyColour(look, b.ColourBlindSafe)), pose.Flash);
        var dark = SceneBatches.Darker(color, 0.6f);
        // Read from the pose rather than the action, so the hover and the boss ring stop only once
        // the body starts to topple.
        bool dying = pose.Topple > 0f;

        switch (look.silhouette)
        {
            case EnemySilhouette.Spike:
                b.Opaque.Add(MeshKind.Cone, color, 0f, Parts.Standing(w, h, Vector3.Zero) * body);
                // Slightly wider than the cone, so the band stands outside its surface instead of
                // being buried in it.
                b.Opaque.Add(MeshKind.Cylinder, dark, 0f, Parts.Standing(w * 1.04f, h * 0.14f, Vector3.Zero) * body);
                Eyes(b, body, h * 0.42f, w * 0.13f, w * 0.3f, w * 0.2f, Palette.Eye);
                break;
            case EnemySilhouette.Block:
                b.Opaque.Add(MeshKind.Cube, color, 0f, Parts.Box(new Vector3(w, h * 0.58f, w * 0.72f), new Vector3(0f, h * 0.34f, 0f)) * body);
                b.Opaque.Add(MeshKind.Cube, color, 0f, Parts.Box(new Vector3(w * 0.64f, h * 0.3f, w * 0.62f), new Vector3(0f, h * 0.8f, 0f)) * body);
                b.Opaque.Add(MeshKind.Cube, dark, 0f, Parts.Box(new Vector3(w * 0.24f, h * 0.48f, w * 0.3f), new Vector3(w * 0.62f, h * 0.36f, w * 0.05f)) * body);
                b.Opaque.Add(MeshKind.Cube, dark, 0f, Parts.Box(new Vector3(w * 0.24f, h * 0.48f, w * 0.3f), new Vector3(-w * 0.62f, h * 0.36f, w * 0.05f)) * body);
                Eyes(b, body, h * 0.83f, w * 0.15f, w * 0.31f, w * 0.16f, Palette.Eye);
                break;
            case EnemySilhouette.Dome:
                b.Opaque.Add(MeshKind.Dome, color, 0f, Parts.Standing(w, h * 1.7f, w * 0.92f, Vector3.Zero) * body);
                b.Opaque.Add(MeshKind.Cylinder, dark, 0f, Parts.Standing(w * 1.02f, h * 0.12f, w * 0.94f, Vector3.Zero) * body);
                Horn(b, body, new Vector3(w * 0.28f, h * 0.66f, 0f), 0.5f, w * 0.2f, h * 0.32f, Palette.Eye);
                Horn(b, body, new Vector3(-w * 0.28f, h * 0.66f, 0f), -0.5f, w * 0.2f, h * 0.32f, Palette.Eye);
                Eyes(b, body, h * 0.5f, w * 0.14f, w * 0.4f, w * 0.11f, Palette.Eye);
                break;
            case EnemySilhouette.Pillar:
                b.Opaque.Add(MeshKind.Cylinder, color, 0f, Parts.Standing(w * 0.78f, h * 0.82f, Vector3.Zero) * body);
                // The dome sits at 0.82 h, which repeats the cylinder's height; change both
                // together or a gap or overlap appears.
                b.Opaque.Add(MeshKind.Dome, color, 0f, Parts.Standing(w * 0.78f, h * 0.3f, new Vector3(0f, h * 0.82f, 0f)) * body);
                // The shield plate in front, with a boss of steel.
                b.Opaque.Add(MeshKind.Cube, tone.Of(Palette.Steel), 0f, Parts.Box(new Vector3(w * 0.95f, h * 0.62f, w * 0.1f), new Vector3(0f, h * 0.42f, w * 0.5f)) * body);
                // Centred 0.06 w further forward than the steel plate, so it shows in front
                // instead of vanishing inside it.
                b.Opaque.Add(MeshKind.Cube, dark, 0f, Parts.Box(new Vector3(w * 0.78f, h * 0.48f, w * 0.04f), new Vector3(0f, h * 0.42f, w * 0.56f)) * body);
                Eyes(b, body, h * 0.86f, w * 0.14f, w * 0.36f, w * 0.12f, Palette.Eye);
                break;
            case EnemySilhouette.Crown:
                b.Opaque.Add(MeshKind.Cylinder, color, 0f, Parts.Standing(w * 0.85f, h * 0.72f, Vector3.Zero) * body);
                b.Opaque.Add(MeshKind.Sphere, dark, 0f, Parts.Ball(new Vector3(w * 1.15f, h * 0.16f, w * 0.95f), new Vector3(0f, h * 0.7f, 0f)) * body);
                b.Opaque.Add(MeshKind.Sphere, color, 0f, Parts.Ball(w * 0.6f, new Vector3(0f, h * 0.83f, 0f)) * body);
                b.Opaque.Add(MeshKind.Cylinder, Gold, 0.15f, Parts.Standing(w * 0.62f, h * 0.05f, new Vector3(0f, h * 0.9f, 0f)) * body);
                for (int i = 0; i < 6; i++)
                {
                    // Six points, 60 degrees apart, on a circle of 0.26 w.
                    float a = i * MathF.Tau / 6f;
                    var at = new Vector3(MathF.Cos(a) * w * 0.26f, h * 0.93f, MathF.Sin(a) * w * 0.26f);
                    b.Opaque.Add(MeshKind.Pyramid4, Gold, 0.15f, Parts.Standing(w * 0.12f, h * 0.12f, at) * body);
                }
                // A cape down the back.
                b.Opaque.Add(MeshKind.Cube, dark, 0f, Parts.Box(new Vector3(w * 0.8f, h * 0.6f, w * 0.06f), new Vector3(0f, h * 0.38f, -w * 0.44f)) * body);
                Eyes(b, body, h * 0.85f, w * 0.11f, w * 0.27f, w * 0.09f, BossEye);
                BossRing(b, transform.Position, w * k, color, dying);
                break;
            case EnemySilhouette.Diamond:
            {
                float spin = b.Time * 0.8f + phase * MathF.Tau;
                float hover = dying ? 0f : 0.06f * h * MathF.Sin(b.Time * 2.2f + phase * 6f);
                // The spin belongs to the gem alone and comes before body, so the eyes and the
                // glow keep facing forward while the gem turns.
                var gem = Matrix4x4.CreateScale(w, h * 0.8f, w) * Matrix4x4.CreateRotationY(spin) * Matrix4x4.CreateTranslation(0f, h * 0.12f + hover, 0f);
                b.Opaque.Add(MeshKind.Gem, color, 0.1f, gem * body);
                b.Glow.Add(MeshKind.SmallSphere, new Color(255, 220, 150, 200), 1f, Parts.Ball(w * 0.28f, new Vector3(0f, h * 0.52f + hover, w * 0.3f)) * body);
                for (int i = 0; i < 3; i++)
                {
                    // The minus sign matches the way CreateRotationY turns X towards negative Z,
                    // so the three small gems circle in the same direction as the big one, 1.6
                    // times as fast. Each bobs twice per orbit, by 0.15 units whatever the enemy's
                    // height.
                    float a = spin * -1.6f + i * MathF.Tau / 3f;
                    var at = new Vector3(MathF.Cos(a) * w * 0.85f, h * 0.55f + hover + 0.15f * MathF.Sin(a * 2f), MathF.Sin(a) * w * 0.85f);
                    b.Opaque.Add(MeshKind.Gem, dark, 0.3f, Parts.Standing(w * 0.22f, w * 0.36f, at) * body);
                }
                Eyes(b, body, h * 0.56f + hover, w * 0.12f, w * 0.22f, w * 0.1f, BossEye);
                BossRing(b, transform.Position, w * k, color, dying);
                break;
            }
            case EnemySilhouette.Wedge:
                DrawWedge(b, body, w, h, color, dark);
                break;
            case EnemySilhouette.Orb:
                DrawOrb(b, body, w, h, color, dark, phase);
                break;
            case EnemySilhouette.Tower:
                DrawTower(b, body, w, h, color, dark);
                break;
            case EnemySilhouette.Spider:
                DrawSpider(b, body, w, h, color, dark);
                break;
            case EnemySilhouette.Hydra:
                DrawHydra(b, body, w, h, color, dark, phase, dying);
                BossRing(b, transform.Position, w, color, dying);
                break;
        }
        // Kept until a dying body has sunk by 0.3. It is placed from the world position, outside
        // body, so k has to be applied here, and lift narrows it: a lift of 1 halves the width.
        if (!dying || pose.Sink < 0.3f)
            b.Shadow(transform.Position, w * k * 0.7f / (1f + pose.Lift), h * k);
    }

    /// <summary>The enemy's pose from its animator's two layers; a body without an animator stands idle.</summary>
    public static BodyPose PoseOf(Animator? animator, float phase)
    {
        if (animator is null || !animator.IsActiveAndEnabled)
            return Poses.Enemy(EnemyAction.Idle, 0f, 0f, 0.5f, -1f, phase);
        var state = animator.GetCurrentStateInfo(0);
        int hash = state.NameHash;
        // Both attack states share one action, and a state not named here counts as Idle.
        var action = hash == RunHash ? EnemyAction.Run
            : hash == Attack01Hash || hash == Attack02Hash ? EnemyAction.Attack
            : hash == JumpHash ? EnemyAction.Jump
            : hash == DieHash ? EnemyAction.Die
            : EnemyAction.Idle;
        float hit = 0.5f;
        var clip = state.Clip;
        // The clip's first event marks the moment of the blow, passed on as a fraction of the
        // clip: an event at 0.3 in a clip 1.2 long gives 0.25. Without events the blow lands
        // halfway, at 0.5.
        if (action == EnemyAction.Attack && clip is not null && clip.Events.Length > 0)
            hit = clip.Events[0].Time / clip.Length;
        // Stays at -1 unless the second layer is playing TakeDamage, so a flinch can run on top of
        // whatever the first layer does.
        float flinch = -1f;
        if (animator.LayerCount > 1)
        {
            var f = animator.GetCurrentStateInfo(1);
            if (f.NameHash == TakeDamageHash)
                flinch = f.ClipPosition;
        }
        return Poses.Enemy(action, state.ClipPosition, state.SecondsInState, hit, flinch, phase);
    }

    private static void Eyes(SceneBatches b, in Matrix4x4 body, float y, float spread, float forward, float size, Color color)
    {
        // Two mirrored spheres, partly emissive at 0.6 so they stand out from the lit body.
        // Multiplying by body makes them follow the pose.
        b.Opaque.Add(MeshKind.TinySphere, color, 0.6f, Parts.Ball(size, new Vector3(spread, y, forward)) * body);
        b.Opaque.Add(MeshKind.TinySphere, color, 0.6f, Parts.Ball(size, new Vector3(-spread, y, forward)) * body);
    }

    private static void Horn(SceneBatches b, in Matrix4x4 body, Vector3 at, float tilt, float width, float length, Color color)
    {
        // Tilted about its own origin before being moved to its place; the other order would swing
        // it around the body's origin. A tilt of 0.5 radians leans the tip about 0.48 of its
        // length towards positive X, so the dome's two horns, with opposite signs, both lean
        // outwards.
        var m = Matrix4x4.CreateScale(width, length, width) * Matrix4x4.CreateRotationZ(-tilt) * Matrix4x4.CreateTranslation(at);
        b.Opaque.Add(MeshKind.ThinCone, color, 0f, m * body);
    }

    /// <summary>
    /// Takes the feet's world position instead of the body matrix, so the ring lies flat at a fixed
    /// ground height and ignores the pose and feet.Y.
    /// </summary>
    private static void BossRing(SceneBatches b, Vector3 feet, float width, Color color, bool dying)
    {
        if (dying)
            return;
        // Runs from 0 to 1, which takes the radius from 1.05 to 1.15 widths. The alpha moves in
        // steps of 20 from 120: a pulse of 0.6 gives 2.4, cut to 2, so 160.
        float pulse = 0.5f + 0.5f * MathF.Sin(b.Time * 4f);
        float r = width * (1.05f + 0.1f * pulse);
        // Stepped, so the pulse reuses a few batches rather than making one per frame.
        var glow = new Color(color.R, color.G, color.B, (byte)(120 + 20 * (int)(pulse * 4f)));
        b.Glow.Add(MeshKind.Ring, glow, 1f, Parts.Flat(r * 2f, new Vector3(feet.X, SceneBatches.GroundOffset * 2f, feet.Z)));
    }
}
