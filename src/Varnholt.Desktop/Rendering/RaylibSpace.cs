using System.Numerics;
using RColor = Raylib_cs.Color;

namespace Varnholt.Desktop.Rendering;

/// <summary>
/// The engine's world is left-handed (z runs into the screen) and Raylib's is right-handed, so everything crosses over
/// mirrored in z. Matrices are composed in System.Numerics' row-vector order and transposed for Raylib at the end.
/// </summary>
public static class RaylibSpace
{
    /// <summary>The z mirror; it is its own inverse.</summary>
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 ToRaylib(Vector3 engine) => new(engine.X, engine.Y, -engine.Z);

    /// <summary>The same turn seen in the mirrored space.</summary>
    public static Quaternion ToRaylib(Quaternion engine) => new(-engine.X, -engine.Y, engine.Z, engine.W);

    /// <summary>
    /// An engine-space placement (row-vector matrix) as the matrix Raylib draws a mesh with. The mesh itself is taken
    /// as authored in the mirrored space, which for the symmetric primitives used here is the same mesh.
    /// </summary>
    public static Matrix4x4 ToRaylibMatrix(in Matrix4x4 engine) => Matrix4x4.Transpose(Mirror * engine * Mirror);

    public static RColor ToRaylib(Engine.Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static RColor ToRaylib(Engine.Color c, float alpha) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A * alpha));

    public static Vector3 Rgb(Engine.Color c) => new(Saturate(c.R), Saturate(c.G), Saturate(c.B));

    public static Vector4 Rgba(Engine.Color c) => new(Saturate(c.R), Saturate(c.G), Saturate(c.B), Saturate(c.A));

    public static byte ToByte(float v) => (byte)(Saturate(v) * 255f + 0.5f);

    private static float Saturate(float v) => float.IsNaN(v) ? 0f : v < 0f ? 0f : v > 1f ? 1f : v;
}
