/*
 * Builds the hero and the turrets out of primitive meshes and queues them in the frame's
 * SceneBatches. Both draw methods turn the animator's current state into a BodyPose through
 * PoseOf, make a matrix from it and hang the parts on that matrix. Matrices are in row-vector
 * order, so the leftmost factor acts first: part, then recoil shift, then pose, then actor scale,
 * then world placement. Solid parts go to Opaque and the small lights to Glow, and a ground shadow
 * closes each figure.
 */
using System.Numerics;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Varnholt.Combat;
using Varnholt.Engine;
using Varnholt.Engine.Animation;

namespace Varnholt.Desktop.Rendering;

/// <summary>Draws the hero and the turrets: their bodies posed by their animators, the recoil of each shot.</summary>
public static class ShooterDrawer
{
    /// <summary>
    /// State names are hashed once here, so PoseOf compares integers for each shooter instead of
    /// strings.
    /// </summary>
    private static readonly int TurnHash = Animator.StringToHash(CombatAnimators.TurnState);
    private static readonly int AttackHash = Animator.StringToHash(CombatAnimators.AttackState);
    private static readonly int DieHash = Animator.StringToHash(CombatAnimators.DieState);

    /// <summary>
    /// Reads layer 0 of the animator and maps its state to a shooter action. A state that is none
    /// of attack, turn or die poses as idle, and so does a missing animator, with its times at
    /// zero.
    /// </summary>
    public static BodyPose PoseOf(Animator? animator, float phase)
    {
        if (animator is null)
            return Poses.Shooter(ShooterAction.Idle, 0f, 0f, 0.5f, phase);
        var state = animator.GetCurrentStateInfo(0);
        int hash = state.NameHash;
        var action = hash == AttackHash ? ShooterAction.Attack
            : hash == TurnHash ? ShooterAction.Turn
            : hash == DieHash ? ShooterAction.Die
            : ShooterAction.Idle;
        // The moment of the shot as a fraction of the clip, taken from the clip's first event: an
        // event at 0.3 s in a 1.2 s clip gives 0.25. A clip without events keeps the middle, 0.5.
        // An event placed earlier in the clip than the shot would therefore shift the recoil.
        float shot = 0.5f;
        var clip = state.Clip;
        if (clip is not null && clip.Events.Length > 0)
            shot = clip.Events[0].Time / clip.Length;
        return Poses.Shooter(action, state.ClipPosition, state.SecondsInState, shot, phase);
    }

    public static void DrawHero(SceneBatches b, Hero hero)
    {
        // The animator is looked up on the object that holds the event handler, and that object's
        // transform also places the body. Without a handler the hero's own transform is used and
        // the pose is idle.
        var model = hero.heroAnimationEventHandler;
        var animator = model is null ? null : model.GetComponent<Animator>();
        var pose = PoseOf(animator, 0.3f);
        var root = (model is not null ? model.Transform : hero.Transform).LocalToWorldMatrix;
        // Pose and scale come before the root, so both work about the model's own origin and the
        // part sizes below stay in unscaled units.
        var body = pose.ToMatrix(2f) * Matrix4x4.CreateScale(ActorScale.Hero) * root;
        // Negative z is backwards in the body's own space; a Recoil of 1 pushes the arms back 0.16
        // units before the actor scale.
        float kick = -0.16f * pose.Recoil;

        // The body's large parts take the ground's shade; trims and skin keep their own colours.
        var tone = b.Tone;
        var legs = tone.Of(Palette.HeroDark);
        var cloth = tone.Of(Palette.HeroCloth);
        var cape = tone.Of(Palette.HeroCape);
        b.Opaque.Add(MeshKind.Cylinder, legs, 0f, Parts.Standing(0.24f, 0.72f, new Vector3(0.15f, 0f, 0f)) * body);
        b.Opaque.Add(MeshKind.Cylinder, legs, 0f, Parts.Standing(0.24f, 0.72f, new Vector3(-0.15f, 0f, 0f)) * body);
        b.Opaque.Add(MeshKind.Cylinder, cloth, 0f, Parts.Standing(0.66f, 0.72f, new Vector3(0f, 0.62f, 0f)) * body);
        b.Opaque.Add(MeshKind.Cylinder, Palette.HeroTrim, 0.1f, Parts.Standing(0.7f, 0.1f, new Vector3(0f, 0.7f, 0f)) * body);
        b.Opaque.Add(MeshKind.Sphere, cloth, 0f, Parts.Ball(new Vector3(0.8f, 0.32f, 0.56f), new Vector3(0f, 1.34f, 0f)) * body);
        b.Opaque.Add(MeshKind.Sphere, Palette.HeroTrim, 0.1f, Parts.Ball(new Vector3(0.3f, 0.26f, 0.3f), new Vector3(0.38f, 1.38f, 0f)) * body);
        b.Opaque.Add(MeshKind.Sphere, Palette.HeroTrim, 0.1f, Parts.Ball(new Vector3(0.3f, 0.26f, 0.3f), new Vector3(-0.38f, 1.38f, 0f)) * body);
        b.Opaque.Add(MeshKind.Sphere, Palette.HeroSkin, 0f, Parts.Ball(0.42f, new Vector3(0f, 1.66f, 0.02f)) * body);
        b.Opaque.Add(MeshKind.Dome, tone.Of(Palette.Steel), 0f, Parts.Standing(0.48f, 0.5f, new Vector3(0f, 1.7f, 0f)) * body);
        b.Opaque.Add(MeshKind.ThinCone, cape, 0f, Parts.Standing(0.12f, 0.3f, new Vector3(0f, 1.92f, -0.04f)) * body);
        // The cape hangs from the shoulders, swaying a little with the body.
        var hang = Matrix4x4.CreateScale(0.66f, 1f, 0.05f) * Matrix4x4.CreateRotationX(-0.12f - 0.1f * pose.Recoil)
            * Matrix4x4.CreateTranslation(0f, 0.88f, -0.3f);
        b.Opaque.Add(MeshKind.Cube, cape, 0f, hang * body);

        // Arms and crossbow, pushed back by each shot; the bolt tip glows until it leaves.
        var arms = Matrix4x4.CreateTranslation(0f, 0f, kick) * body;
        b.Opaque.Add(MeshKind.Cube, cloth, 0f, Parts.Box(new Vector3(0.16f, 0.16f, 0.52f), new Vector3(0.26f, 1.28f, 0.28f)) * arms);
        b.Opaque.Add(MeshKind.Cube, cloth, 0f, Parts.Box(new Vector3(0.16f, 0.16f, 0.52f), new Vector3(-0.26f, 1.28f, 0.28f)) * arms);
        b.Opaque.Add(MeshKind.Cube, tone.Of(Palette.Wood), 0f, Parts.Box(new Vector3(0.14f, 0.12f, 0.78f), new Vector3(0f, 1.3f, 0.52f)) * arms);
        var bow = Matrix4x4.CreateScale(1f, 0.07f, 0.08f) * Matrix4x4.CreateRotationY(0f) * Matrix4x4.CreateTranslation(0f, 1.33f, 0.82f);
        b.Opaque.Add(MeshKind.Cube, Palette.Steel, 0f, bow * arms);
        // Dims the bolt tip while the recoil lasts: alpha falls from 220 to 66 once Recoil passes
        // 0.05.
        float charge = pose.Recoil > 0.05f ? 0.3f : 1f;
        b.Glow.Add(MeshKind.SmallSphere, new Color(Palette.HeroBolt.R, Palette.HeroBolt.G, Palette.HeroBolt.B, (byte)(charge * 220)), 1f,
            Parts.Ball(0.16f, HeroFactory.MuzzleLocalPosition) * arms);

        // Placed from the hero's transform and not from the posed body, so the shadow stays put
        // while the pose moves. The height sets how far it leans from the sun.
        b.Shadow(hero.Transform.Position, 0.62f * ActorScale.Hero, 2f * ActorScale.Hero);
    }

    public static void DrawTurret(SceneBatches b, Turret turret)
    {
        var tone = b.Tone;
        var grow = Matrix4x4.CreateScale(ActorScale.Turret);
        // Scaling before the placement enlarges the turret about its own origin, without moving it
        // in the world.
        var root = grow * turret.Transform.LocalToWorldMatrix;
        // The base stands still; only the model turns.
        b.Opaque.Add(MeshKind.Cylinder, tone.Of(Palette.Stone), 0f, Parts.Standing(1.3f, 0.34f, Vector3.Zero) * root);
        b.Opaque.Add(MeshKind.Cylinder, tone.Of(Palette.StoneDark), 0f, Parts.Standing(1.42f, 0.1f, Vector3.Zero) * root);
        b.Opaque.Add(MeshKind.Cylinder, tone.Of(Palette.StoneDark), 0f, Parts.Standing(1.0f, 0.06f, new Vector3(0f, 0.34f, 0f)) * root);

        var modelTransform = turret.model;
        // The model's world matrix does not contain the drawing scale, so grow is applied here
        // once more. A model that is missing or already destroyed falls back to the base's matrix,
        // and the turret is still drawn whole.
        var modelMatrix = modelTransform is not null && EngineObject.IsAlive(modelTransform) ? grow * modelTransform.LocalToWorldMatrix : root;
        var pose = PoseOf(turret.animator, 0.7f);
        var model = pose.ToMatrix(1f) * modelMatrix;
        b.Opaque.Add(MeshKind.Cylinder, tone.Of(Palette.DarkSteel), 0f, Parts.Standing(0.86f, 0.22f, new Vector3(0f, 0.38f, 0f)) * model);
        b.Opaque.Add(MeshKind.Cube, tone.Of(Palette.Steel), 0f, Parts.Box(new Vector3(0.72f, 0.42f, 0.78f), new Vector3(0f, 0.8f, -0.05f)) * model);
        b.Opaque.Add(MeshKind.Cube, tone.Of(Palette.HeroCloth), 0f, Parts.Box(new Vector3(0.74f, 0.08f, 0.8f), new Vector3(0f, 1.0f, -0.05f)) * model);
        // Only the two barrel pieces slide back, by 0.22 units at a Recoil of 1; the housing and
        // the lamp stay on the model matrix.
        var barrel = Matrix4x4.CreateTranslation(0f, 0f, -0.22f * pose.Recoil) * model;
        b.Opaque.Add(MeshKind.Cylinder, tone.Of(Palette.DarkSteel), 0f, Parts.Forward(0.26f, 0.72f, new Vector3(0f, 0.88f, 0.12f)) * barrel);
        b.Opaque.Add(MeshKind.Cylinder, tone.Of(Palette.Steel), 0f, Parts.Forward(0.34f, 0.12f, new Vector3(0f, 0.88f, 0.74f)) * barrel);
        // Works the other way round from the hero's bolt: the lamp brightens during recoil, from
        // alpha 121 to 220.
        float lamp = pose.Recoil > 0.05f ? 1f : 0.55f;
        b.Glow.Add(MeshKind.SmallSphere, new Color(Palette.TurretShell.R, Palette.TurretShell.G, Palette.TurretShell.B, (byte)(lamp * 220)), 1f,
            Parts.Ball(0.14f, new Vector3(0f, 1.1f, -0.25f)) * model);

        b.Shadow(turret.Transform.Position, 0.8f * ActorScale.Turret, 1.1f * ActorScale.Turret);
    }
}
