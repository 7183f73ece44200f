using System.Numerics;

namespace Varnholt.Desktop.Rendering;

/// <summary>
/// How a body stands this frame, on top of its object's placement. Distances are shares of the body's height, angles
/// radians; a positive lean tips the top forward (+z), a positive roll to the left, and the topple is a lean that ends
/// flat on the back.
/// </summary>
public struct BodyPose
{
    public float Lift;
    public float Sink;
    public float Forward;
    public float Lean;
    public float Roll;
    public float Topple;

    /// <summary>Height scale; the width scales inversely by half of it, so the volume seems kept.</summary>
    public float Squash;

    /// <summary>0 to 1: how white the body flashes after a hit.</summary>
    public float Flash;

    /// <summary>0 to 1: how far the weapon is pushed back by the last shot.</summary>
    public float Recoil;

    public static BodyPose Rest => new() { Squash = 1f };

    /// <summary>The pose as a matrix in the body's own space, for a body of <paramref name="height"/> units.</summary>
    public readonly Matrix4x4 ToMatrix(float height)
    {
        float squash = Squash > 0f ? Squash : 1f;
        float widen = 1f + (1f - squash) * 0.5f;
        var m = Matrix4x4.CreateScale(widen, squash, widen);
        if (Topple != 0f)
            m *= Matrix4x4.CreateRotationX(-Topple);
        if (Lean != 0f)
            m *= Matrix4x4.CreateRotationX(Lean);
        if (Roll != 0f)
            m *= Matrix4x4.CreateRotationZ(Roll);
        return m * Matrix4x4.CreateTranslation(0f, (Lift - Sink) * height, Forward * height);
    }
}
