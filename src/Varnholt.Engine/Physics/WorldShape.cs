using System.Numerics;

namespace Varnholt.Engine.Physics;

internal enum ShapeKind : byte
{
    Sphere,
    Box,
    Capsule,
}

/// <summary>A collider's shape placed in the world: what the exact tests work on, cached between transform changes.</summary>
internal struct WorldShape
{
    public ShapeKind Kind;

    /// <summary>Sphere centre, box centre, or the middle of a capsule's segment.</summary>
    public Vector3 Center;

    /// <summary>Sphere or capsule radius.</summary>
    public float Radius;

    /// <summary>Ends of a capsule's inner segment (equal when the capsule is no taller than it is wide).</summary>
    public Vector3 P0;
    public Vector3 P1;

    /// <summary>Unit axes of a box in world space.</summary>
    public Vector3 AxisX;
    public Vector3 AxisY;
    public Vector3 AxisZ;

    /// <summary>Half the box's size along its own axes, scale applied.</summary>
    public Vector3 HalfExtents;

    /// <summary>World-aligned bounds.</summary>
    public Vector3 Min;
    public Vector3 Max;

    public static void Sphere(out WorldShape s, Vector3 center, float radius)
    {
        var r = new Vector3(radius);
        s = new WorldShape { Kind = ShapeKind.Sphere, Center = center, Radius = radius, P0 = center, P1 = center, Min = center - r, Max = center + r };
    }

    public static void Box(out WorldShape s, Vector3 center, Quaternion rotation, Vector3 halfExtents)
    {
        // The rows of the rotation matrix are the turned unit axes.
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        var ax = new Vector3(m.M11, m.M12, m.M13);
        var ay = new Vector3(m.M21, m.M22, m.M23);
        var az = new Vector3(m.M31, m.M32, m.M33);
        var e = Vector3.Abs(ax) * halfExtents.X + Vector3.Abs(ay) * halfExtents.Y + Vector3.Abs(az) * halfExtents.Z;
        s = new WorldShape
        {
            Kind = ShapeKind.Box,
            Center = center,
            P0 = center,
            P1 = center,
            AxisX = ax,
            AxisY = ay,
            AxisZ = az,
            HalfExtents = halfExtents,
            Min = center - e,
            Max = center + e,
        };
    }

    public static void Capsule(out WorldShape s, Vector3 center, Vector3 axis, float halfSegment, float radius)
    {
        var p0 = center - axis * halfSegment;
        var p1 = center + axis * halfSegment;
        var r = new Vector3(radius);
        s = new WorldShape
        {
            Kind = ShapeKind.Capsule,
            Center = center,
            Radius = radius,
            P0 = p0,
            P1 = p1,
            Min = Vector3.Min(p0, p1) - r,
            Max = Vector3.Max(p0, p1) + r,
        };
    }

    /// <summary>A shape's world position: the transform's own position when the shape sits at its pivot.</summary>
    public static Vector3 PlaceCenter(Transform t, Vector3 localCenter) => localCenter == Vector3.Zero ? t.Position : t.TransformPoint(localCenter);

    /// <summary>Largest half-extent of the bounds: decides whether the shape fits the grid's cells.</summary>
    public readonly float BoundingHalfSize
    {
        get
        {
            var h = (Max - Min) * 0.5f;
            return MathF.Max(h.X, MathF.Max(h.Y, h.Z));
        }
    }
}
