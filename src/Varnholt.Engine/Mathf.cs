using System.Numerics;

namespace Varnholt.Engine;

/// <summary>Scalar helpers in 32-bit float, matching the arithmetic the game's rules are written in.</summary>
public static class Mathf
{
    /// <summary>π as a float.</summary>
    public const float PI = MathF.PI;
    /// <summary>Multiply degrees by this to get radians.</summary>
    public const float Deg2Rad = MathF.PI / 180f;
    /// <summary>Multiply radians by this to get degrees.</summary>
    public const float Rad2Deg = 180f / MathF.PI;

    /// <paramref name="value"/> held to 0..1.
    public static float Clamp01(float value) => value < 0f ? 0f : value > 1f ? 1f : value;

    /// <paramref name="value"/> held to <paramref name="min"/>..<paramref name="max"/>, for min no greater than max.
    public static float Clamp(float value, float min, float max) => value < min ? min : value > max ? max : value;

    /// <paramref name="value"/> held to <paramref name="min"/>..<paramref name="max"/>, for min no greater than max.
    public static int Clamp(int value, int min, int max) => value < min ? min : value > max ? max : value;

    /// <summary>
    /// From <paramref name="a"/> to <paramref name="b"/> by <paramref name="t"/>, which is clamped to 0..1.
    /// </summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    /// <summary>Rounds to the nearest integer, halves to the even neighbour (16.5 → 16, 17.5 → 18).</summary>
    public static int RoundToInt(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    /// <summary>
    /// Steps from <paramref name="current"/> towards <paramref name="target"/> by at most <paramref name="maxDelta"/>,
    /// landing exactly on the target when it is nearer.
    /// </summary>
    public static float MoveTowards(float current, float target, float maxDelta)
    {
        if (MathF.Abs(target - current) <= maxDelta)
            return target;
        return current + MathF.Sign(target - current) * maxDelta;
    }
}

/// <summary>Vector and rotation helpers. Coordinates: +Y up, +Z forward, +X right; a rotation of +90° about Y turns +Z into +X.</summary>
public static class VectorMath
{
    /// <summary>Vectors this short or shorter normalise to zero.</summary>
    public const float NormalizeEpsilon = 1e-5f;

    /// <summary>World forward, +Z.</summary>
    public static readonly Vector3 Forward = Vector3.UnitZ;
    /// <summary>World up, +Y.</summary>
    public static readonly Vector3 Up = Vector3.UnitY;
    /// <summary>World right, +X.</summary>
    public static readonly Vector3 Right = Vector3.UnitX;

    /// <summary>Steps from <paramref name="current"/> towards <paramref name="target"/> by at most <paramref name="maxDistanceDelta"/>, landing exactly on the target when it is nearer.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        var d = target - current;
        float sq = d.X * d.X + d.Y * d.Y + d.Z * d.Z;
        if (sq == 0f || (maxDistanceDelta >= 0f && sq <= maxDistanceDelta * maxDistanceDelta))
            return target;
        float dist = MathF.Sqrt(sq);
        return new Vector3(current.X + d.X / dist * maxDistanceDelta, current.Y + d.Y / dist * maxDistanceDelta, current.Z + d.Z / dist * maxDistanceDelta);
    }

    /// <summary>The unit vector of <paramref name="v"/>, or zero when its length is at most 1e-5.</summary>
    public static Vector3 NormalizedOrZero(Vector3 v)
    {
        float len = v.Length();
        return len > NormalizeEpsilon ? v / len : Vector3.Zero;
    }

    /// <summary>Squared distance, for comparing distances without a square root.</summary>
    public static float SqrDistance(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b);

    /// <summary>Rotation from Euler angles in degrees: z first, then x, then y.</summary>
    public static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * Mathf.Deg2Rad, x * Mathf.Deg2Rad, z * Mathf.Deg2Rad);

    /// <summary>Rotation from Euler angles in degrees (x, y, z), applied z first, then x, then y.</summary>
    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>The rotation that turns +Z into <paramref name="forward"/> with +Y as close to <paramref name="up"/> as possible; identity for a zero forward.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var z = NormalizedOrZero(forward);
        if (z == Vector3.Zero)
            return Quaternion.Identity;
        var x = Vector3.Cross(up, z);
        if (x.LengthSquared() < 1e-12f)
        {
            // Forward parallel to up: pick any perpendicular right vector.
            x = Vector3.Cross(MathF.Abs(z.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ, z);
            x = Vector3.Cross(x, z);
        }
        x = Vector3.Normalize(x);
        var y = Vector3.Cross(z, x);
        var m = new Matrix4x4(
            x.X, x.Y, x.Z, 0f,
            y.X, y.Y, y.Z, 0f,
            z.X, z.Y, z.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>
    /// The rotation that turns +Z into <paramref name="forward"/> with world up kept up; identity for a zero forward.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Up);

    /// <summary>Rotation angle about the world up axis in degrees, of the forward vector of <paramref name="q"/>.</summary>
    public static float YawDegrees(Quaternion q)
    {
        var f = Vector3.Transform(Forward, q);
        return MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg;
    }
}
