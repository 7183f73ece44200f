using System.Numerics;
using Color = Raylib_cs.Color;

namespace Varnholt.Desktop.Rendering;

/// <summary>The bodies of the later enemy types, each a silhouette of its own.</summary>
public static partial class EnemyDrawer
{
    private static readonly Color Fuse = new(255, 200, 80, 230);

    /// <summary>A hound: long and low on four legs, a pointed snout forward, ears up, a tail out behind.</summary>
    private static void DrawWedge(SceneBatches b, in Matrix4x4 body, float w, float h, Color color, Color dark)
    {
        b.Opaque.Add(MeshKind.Cube, color, 0f, Parts.Box(new Vector3(w * 0.62f, h * 0.42f, w * 1.2f), new Vector3(0f, h * 0.5f, -w * 0.05f)) * body);
        b.Opaque.Add(MeshKind.Pyramid4, color, 0f, Parts.Forward(w * 0.5f, w * 0.62f, new Vector3(0f, h * 0.62f, w * 0.52f)) * body);
        b.Opaque.Add(MeshKind.ThinCone, dark, 0f, Parts.Standing(w * 0.14f, h * 0.3f, new Vector3(w * 0.15f, h * 0.74f, w * 0.48f)) * body);
        b.Opaque.Add(MeshKind.ThinCone, dark, 0f, Parts.Standing(w * 0.14f, h * 0.3f, new Vector3(-w * 0.15f, h * 0.74f, w * 0.48f)) * body);
        var tail = Parts.Forward(w * 0.12f, w * 0.5f, Vector3.Zero) * Matrix4x4.CreateRotationY(MathF.PI) * Matrix4x4.CreateTranslation(0f, h * 0.6f, -w * 0.62f);
        b.Opaque.Add(MeshKind.ThinCone, dark, 0f, tail * body);
        for (int i = 0; i < 4; i++)
        {
            float x = (i & 1) == 0 ? w * 0.22f : -w * 0.22f;
            float z = i < 2 ? w * 0.38f : -w * 0.42f;
            b.Opaque.Add(MeshKind.Cube, dark, 0f, Parts.Box(new Vector3(w * 0.14f, h * 0.34f, w * 0.14f), new Vector3(x, h * 0.17f, z)) * body);
        }
        Eyes(b, body, h * 0.7f, w * 0.12f, w * 0.62f, w * 0.1f, Palette.Eye);
    }

    /// <summary>A sapper: a round bomb banded in iron, a fuse on top whose spark flickers.</summary>
    private static void DrawOrb(SceneBatches b, in Matrix4x4 body, float w, float h, Color color, Color dark, float phase)
    {
        b.Opaque.Add(MeshKind.Sphere, color, 0f, Parts.Ball(new Vector3(w, h * 0.8f, w), new Vector3(0f, h * 0.42f, 0f)) * body);
        b.Opaque.Add(MeshKind.Cylinder, dark, 0f, Parts.Standing(w * 1.02f, h * 0.08f, new Vector3(0f, h * 0.38f, 0f)) * body);
        b.Opaque.Add(MeshKind.Cylinder, Palette.DarkSteel, 0f, Parts.Standing(w * 0.3f, h * 0.08f, new Vector3(0f, h * 0.8f, 0f)) * body);
        b.Opaque.Add(MeshKind.Cylinder, Palette.Wood, 0f, Parts.Standing(w * 0.07f, h * 0.16f, new Vector3(0f, h * 0.87f, 0f)) * body);
        // Stepped, so the flicker reuses a few batches rather than making one per frame.
        float flicker = (int)(4f * (0.5f + 0.5f * MathF.Sin(b.Time * 11f + phase * 9f))) / 4f;
        b.Glow.Add(MeshKind.SmallSphere, Fuse, 1f, Parts.Ball(w * (0.16f + 0.08f * flicker), new Vector3(0f, h * 1.04f, 0f)) * body);
        Eyes(b, body, h * 0.5f, w * 0.16f, w * 0.44f, w * 0.14f, Palette.Eye);
    }

    /// <summary>A juggernaut: three blocks in steps, broad at the foot, with shoulder plates and a narrow visor.</summary>
    private static void DrawTower(SceneBatches b, in Matrix4x4 body, float w, float h, Color color, Color dark)
    {
        b.Opaque.Add(MeshKind.Cube, color, 0f, Parts.Box(new Vector3(w, h * 0.44f, w * 0.9f), new Vector3(0f, h * 0.22f, 0f)) * body);
        b.Opaque.Add(MeshKind.Cube, color, 0f, Parts.Box(new Vector3(w * 0.78f, h * 0.32f, w * 0.72f), new Vector3(0f, h * 0.6f, 0f)) * body);
        b.Opaque.Add(MeshKind.Cube, color, 0f, Parts.Box(new Vector3(w * 0.5f, h * 0.22f, w * 0.5f), new Vector3(0f, h * 0.87f, 0f)) * body);
        b.Opaque.Add(MeshKind.Cube, dark, 0f, Parts.Box(new Vector3(w * 0.3f, h * 0.14f, w * 0.8f), new Vector3(w * 0.52f, h * 0.72f, 0f)) * body);
        b.Opaque.Add(MeshKind.Cube, dark, 0f, Parts.Box(new Vector3(w * 0.3f, h * 0.14f, w * 0.8f), new Vector3(-w * 0.52f, h * 0.72f, 0f)) * body);
        b.Opaque.Add(MeshKind.Cube, Palette.DarkSteel, 0f, Parts.Box(new Vector3(w * 0.42f, h * 0.05f, w * 0.04f), new Vector3(0f, h * 0.88f, w * 0.26f)) * body);
        Eyes(b, body, h * 0.88f, w * 0.1f, w * 0.27f, w * 0.07f, Palette.Eye);
    }

    /// <summary>A stalker: a flat round body and a small head slung low between six splayed legs.</summary>
    private static void DrawSpider(SceneBatches b, in Matrix4x4 body, float w, float h, Color color, Color dark)
    {
        b.Opaque.Add(MeshKind.Sphere, color, 0f, Parts.Ball(new Vector3(w * 0.7f, h * 0.42f, w * 0.8f), new Vector3(0f, h * 0.55f, -w * 0.08f)) * body);
        b.Opaque.Add(MeshKind.Sphere, color, 0f, Parts.Ball(w * 0.36f, new Vector3(0f, h * 0.52f, w * 0.36f)) * body);
        for (int i = 0; i < 6; i++)
        {
            float side = i < 3 ? 1f : -1f;
            float z = w * (0.28f - 0.28f * (i % 3));
            // Each leg leans out from the body's side and down to the ground.
            var leg = Matrix4x4.CreateScale(w * 0.07f, h * 0.78f, w * 0.07f) * Matrix4x4.CreateTranslation(0f, -h * 0.39f, 0f)
                * Matrix4x4.CreateRotationZ(side * 0.75f) * Matrix4x4.CreateTranslation(side * w * 0.28f, h * 0.62f, z);
            b.Opaque.Add(MeshKind.Cube, dark, 0f, leg * body);
        }
        Eyes(b, body, h * 0.58f, w * 0.08f, w * 0.52f, w * 0.08f, Palette.Eye);
    }

    /// <summary>The hydra: a broad dome body with three long necks, the middle one tallest, each head with glaring eyes.</summary>
    private static void DrawHydra(SceneBatches b, in Matrix4x4 body, float w, float h, Color color, Color dark, float phase, bool dying)
    {
        b.Opaque.Add(MeshKind.Dome, color, 0f, Parts.Standing(w, h * 0.9f, w * 0.9f, Vector3.Zero) * body);
        b.Opaque.Add(MeshKind.Cylinder, dark, 0f, Parts.Standing(w * 1.02f, h * 0.08f, w * 0.92f, Vector3.Zero) * body);
        for (int i = -1; i <= 1; i++)
        {
            float sway = dying ? 0f : 0.08f * MathF.Sin(b.Time * 1.7f + phase * 6f + i * 1.9f);
            float tilt = i * 0.42f + sway;
            float length = h * (i == 0 ? 0.62f : 0.5f);
            var neckBase = new Vector3(i * w * 0.18f, h * 0.34f, w * 0.12f);
            var neck = Matrix4x4.CreateScale(w * 0.16f, length, w * 0.16f) * Matrix4x4.CreateRotationX(0.3f) * Matrix4x4.CreateRotationZ(-tilt)
                * Matrix4x4.CreateTranslation(neckBase);
            b.Opaque.Add(MeshKind.Cylinder, color, 0f, neck * body);
            // The head sits where the neck ends.
            var top = Vector3.Transform(Vector3.UnitY, Matrix4x4.CreateScale(1f, length, 1f) * Matrix4x4.CreateRotationX(0.3f) * Matrix4x4.CreateRotationZ(-tilt)) + neckBase;
            b.Opaque.Add(MeshKind.Sphere, color, 0f, Parts.Ball(new Vector3(w * 0.3f, w * 0.24f, w * 0.36f), top) * body);
            b.Opaque.Add(MeshKind.TinySphere, BossEye, 0.6f, Parts.Ball(w * 0.07f, top + new Vector3(w * 0.08f, w * 0.04f, w * 0.15f)) * body);
            b.Opaque.Add(MeshKind.TinySphere, BossEye, 0.6f, Parts.Ball(w * 0.07f, top + new Vector3(-w * 0.08f, w * 0.04f, w * 0.15f)) * body);
        }
        // A row of spines down the back.
        for (int i = 0; i < 4; i++)
            b.Opaque.Add(MeshKind.Pyramid4, dark, 0f, Parts.Standing(w * 0.14f, h * 0.16f, new Vector3(0f, h * (0.42f - 0.07f * i), -w * (0.1f + 0.1f * i))) * body);
    }
}
