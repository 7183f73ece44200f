using System.Numerics;

namespace Varnholt.Desktop.Rendering;

/// <summary>Placements of the unit solids inside a model, in the model's own (engine) space.</summary>
public static class Parts
{
    /// <summary>A box of <paramref name="size"/> centred at <paramref name="centre"/>.</summary>
    public static Matrix4x4 Box(Vector3 size, Vector3 centre) => Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(centre);

    /// <summary>A standing solid (cylinder, cone, gem) <paramref name="width"/> across and <paramref name="height"/> tall, its base at <paramref name="baseCentre"/>.</summary>
    public static Matrix4x4 Standing(float width, float height, Vector3 baseCentre) =>
        Matrix4x4.CreateScale(width, height, width) * Matrix4x4.CreateTranslation(baseCentre);

    public static Matrix4x4 Standing(float width, float height, float depth, Vector3 baseCentre) =>
        Matrix4x4.CreateScale(width, height, depth) * Matrix4x4.CreateTranslation(baseCentre);

    /// <summary>A ball <paramref name="diameter"/> across centred at <paramref name="centre"/>.</summary>
    public static Matrix4x4 Ball(float diameter, Vector3 centre) =>
        Matrix4x4.CreateScale(diameter) * Matrix4x4.CreateTranslation(centre);

    public static Matrix4x4 Ball(Vector3 size, Vector3 centre) => Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(centre);

    /// <summary>A standing solid laid along +z (a barrel): its base at <paramref name="baseCentre"/>, pointing forward.</summary>
    public static Matrix4x4 Forward(float width, float length, Vector3 baseCentre) =>
        Matrix4x4.CreateScale(width, length, width) * Matrix4x4.CreateRotationX(MathF.PI * 0.5f) * Matrix4x4.CreateTranslation(baseCentre);

    /// <summary>A flat solid lying on the ground, <paramref name="diameter"/> across, at <paramref name="centre"/>.</summary>
    public static Matrix4x4 Flat(float diameter, Vector3 centre) =>
        Matrix4x4.CreateScale(diameter, 1f, diameter) * Matrix4x4.CreateTranslation(centre);

    /// <summary>Turns a placement about the vertical axis by <paramref name="yaw"/> radians first.</summary>
    public static Matrix4x4 Yawed(float yaw, in Matrix4x4 m) => Matrix4x4.CreateRotationY(yaw) * m;
}
