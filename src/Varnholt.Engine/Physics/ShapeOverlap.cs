using System.Numerics;

namespace Varnholt.Engine.Physics;

/// <summary>
/// Exact overlap tests between placed shapes. Touching counts as overlapping; a margin of <see cref="Slack"/> world
/// units absorbs the rounding of rotated and scaled placements, so shapes that touch in theory touch in practice.
/// </summary>
internal static class ShapeOverlap
{
    public const float Slack = 1e-5f;

    private const float ParallelEpsilon = 1e-6f;
    private const int SearchSteps = 48;
    private const float Golden = 0.618034f;

    /// <summary>Does the sphere at <paramref name="p"/> with radius <paramref name="r"/> touch the shape?</summary>
    public static bool SphereTouches(in WorldShape s, Vector3 p, float r) => s.Kind switch
    {
        ShapeKind.Sphere => Vector3.DistanceSquared(p, s.Center) <= Sq(r + s.Radius + Slack),
        ShapeKind.Capsule => PointSegmentDistanceSquared(p, s.P0, s.P1) <= Sq(r + s.Radius + Slack),
        _ => PointBoxDistanceSquared(p, s) <= Sq(r + Slack),
    };

    public static bool Overlaps(in WorldShape a, in WorldShape b)
    {
        if (a.Kind == ShapeKind.Sphere)
            return SphereTouches(b, a.Center, a.Radius);
        if (b.Kind == ShapeKind.Sphere)
            return SphereTouches(a, b.Center, b.Radius);
        if (a.Kind == ShapeKind.Capsule && b.Kind == ShapeKind.Capsule)
            return SegmentSegmentDistanceSquared(a.P0, a.P1, b.P0, b.P1) <= Sq(a.Radius + b.Radius + Slack);
        if (a.Kind == ShapeKind.Box && b.Kind == ShapeKind.Box)
            return BoxesOverlap(a, b);
        return a.Kind == ShapeKind.Box ? BoxTouchesCapsule(a, b) : BoxTouchesCapsule(b, a);
    }

    /// <summary>Do two world-aligned boxes overlap (touching counts, with the slack)?</summary>
    public static bool BoundsOverlap(Vector3 minA, Vector3 maxA, Vector3 minB, Vector3 maxB) =>
        minA.X <= maxB.X + Slack && minB.X <= maxA.X + Slack &&
        minA.Y <= maxB.Y + Slack && minB.Y <= maxA.Y + Slack &&
        minA.Z <= maxB.Z + Slack && minB.Z <= maxA.Z + Slack;

    public static float PointSegmentDistanceSquared(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len = Vector3.Dot(ab, ab);
        float t = len > 0f ? Mathf.Clamp01(Vector3.Dot(p - a, ab) / len) : 0f;
        return Vector3.DistanceSquared(p, a + ab * t);
    }

    /// <summary>Squared distance from a point to a box (zero inside), measured in the box's own axes.</summary>
    public static float PointBoxDistanceSquared(Vector3 p, in WorldShape box)
    {
        var d = p - box.Center;
        var local = new Vector3(Vector3.Dot(d, box.AxisX), Vector3.Dot(d, box.AxisY), Vector3.Dot(d, box.AxisZ));
        return LocalPointBoxDistanceSquared(local, box.HalfExtents);
    }

    private static float LocalPointBoxDistanceSquared(Vector3 local, Vector3 half)
    {
        var excess = Vector3.Abs(local) - half;
        excess = Vector3.Max(excess, Vector3.Zero);
        return Vector3.Dot(excess, excess);
    }

    /// <summary>Squared distance between segments p1–q1 and p2–q2 (closest points clamped to both segments).</summary>
    public static float SegmentSegmentDistanceSquared(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = Vector3.Dot(d1, d1);
        float e = Vector3.Dot(d2, d2);
        float f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= 0f && e <= 0f)
            return Vector3.Dot(r, r);
        if (a <= 0f)
        {
            s = 0f;
            t = Mathf.Clamp01(f / e);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= 0f)
            {
                t = 0f;
                s = Mathf.Clamp01(-c / a);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // Near-parallel segments: any start works, the clamping below finds the closest pair.
                s = denom > ParallelEpsilon * a * e ? Mathf.Clamp01((b * f - c * e) / denom) : 0f;
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Mathf.Clamp01(-c / a);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Mathf.Clamp01((b - c) / a);
                }
            }
        }
        return Vector3.DistanceSquared(p1 + d1 * s, p2 + d2 * t);
    }

    /// <summary>Separating-axis test of two oriented boxes: the three axes of each and their nine cross products.</summary>
    public static bool BoxesOverlap(in WorldShape a, in WorldShape b)
    {
        float r00 = Vector3.Dot(a.AxisX, b.AxisX), r01 = Vector3.Dot(a.AxisX, b.AxisY), r02 = Vector3.Dot(a.AxisX, b.AxisZ);
        float r10 = Vector3.Dot(a.AxisY, b.AxisX), r11 = Vector3.Dot(a.AxisY, b.AxisY), r12 = Vector3.Dot(a.AxisY, b.AxisZ);
        float r20 = Vector3.Dot(a.AxisZ, b.AxisX), r21 = Vector3.Dot(a.AxisZ, b.AxisY), r22 = Vector3.Dot(a.AxisZ, b.AxisZ);
        // The epsilon keeps near-parallel edge pairs, whose cross product vanishes, from reporting a false gap.
        float q00 = MathF.Abs(r00) + ParallelEpsilon, q01 = MathF.Abs(r01) + ParallelEpsilon, q02 = MathF.Abs(r02) + ParallelEpsilon;
        float q10 = MathF.Abs(r10) + ParallelEpsilon, q11 = MathF.Abs(r11) + ParallelEpsilon, q12 = MathF.Abs(r12) + ParallelEpsilon;
        float q20 = MathF.Abs(r20) + ParallelEpsilon, q21 = MathF.Abs(r21) + ParallelEpsilon, q22 = MathF.Abs(r22) + ParallelEpsilon;
        var d = b.Center - a.Center;
        float t0 = Vector3.Dot(d, a.AxisX), t1 = Vector3.Dot(d, a.AxisY), t2 = Vector3.Dot(d, a.AxisZ);
        float a0 = a.HalfExtents.X, a1 = a.HalfExtents.Y, a2 = a.HalfExtents.Z;
        float b0 = b.HalfExtents.X, b1 = b.HalfExtents.Y, b2 = b.HalfExtents.Z;

        return
            !Apart(t0, a0, b0 * q00 + b1 * q01 + b2 * q02) &&
            !Apart(t1, a1, b0 * q10 + b1 * q11 + b2 * q12) &&
            !Apart(t2, a2, b0 * q20 + b1 * q21 + b2 * q22) &&
            !Apart(t0 * r00 + t1 * r10 + t2 * r20, a0 * q00 + a1 * q10 + a2 * q20, b0) &&
            !Apart(t0 * r01 + t1 * r11 + t2 * r21, a0 * q01 + a1 * q11 + a2 * q21, b1) &&
            !Apart(t0 * r02 + t1 * r12 + t2 * r22, a0 * q02 + a1 * q12 + a2 * q22, b2) &&
            !Apart(t2 * r10 - t1 * r20, a1 * q20 + a2 * q10, b1 * q02 + b2 * q01) &&
            !Apart(t2 * r11 - t1 * r21, a1 * q21 + a2 * q11, b0 * q02 + b2 * q00) &&
            !Apart(t2 * r12 - t1 * r22, a1 * q22 + a2 * q12, b0 * q01 + b1 * q00) &&
            !Apart(t0 * r20 - t2 * r00, a0 * q20 + a2 * q00, b1 * q12 + b2 * q11) &&
            !Apart(t0 * r21 - t2 * r01, a0 * q21 + a2 * q01, b0 * q12 + b2 * q10) &&
            !Apart(t0 * r22 - t2 * r02, a0 * q22 + a2 * q02, b0 * q11 + b1 * q10) &&
            !Apart(t1 * r00 - t0 * r10, a0 * q10 + a1 * q00, b1 * q22 + b2 * q21) &&
            !Apart(t1 * r01 - t0 * r11, a0 * q11 + a1 * q01, b0 * q22 + b2 * q20) &&
            !Apart(t1 * r02 - t0 * r12, a0 * q12 + a1 * q02, b0 * q21 + b1 * q20);
    }

    private static bool Apart(float distance, float ra, float rb) => MathF.Abs(distance) > ra + rb + Slack;

    /// <summary>
    /// Does the capsule reach the box? The distance from the box along the capsule's segment is convex, so a golden
    /// section search finds its minimum; a segment that passes through the box is caught first by clipping.
    /// </summary>
    public static bool BoxTouchesCapsule(in WorldShape box, in WorldShape capsule)
    {
        var a = ToBoxLocal(capsule.P0, box);
        var b = ToBoxLocal(capsule.P1, box);
        var h = box.HalfExtents;
        float rr = Sq(capsule.Radius + Slack);
        if (LocalPointBoxDistanceSquared(a, h) <= rr || LocalPointBoxDistanceSquared(b, h) <= rr)
            return true;
        if (SegmentCrossesBox(a, b, h))
            return true;
        var ab = b - a;
        float lo = 0f, hi = 1f;
        float x1 = hi - Golden * (hi - lo), x2 = lo + Golden * (hi - lo);
        float f1 = LocalPointBoxDistanceSquared(a + ab * x1, h);
        float f2 = LocalPointBoxDistanceSquared(a + ab * x2, h);
        for (int i = 0; i < SearchSteps; i++)
        {
            if (f1 <= rr || f2 <= rr)
                return true;
            if (f1 <= f2)
            {
                hi = x2;
                x2 = x1;
                f2 = f1;
                x1 = hi - Golden * (hi - lo);
                f1 = LocalPointBoxDistanceSquared(a + ab * x1, h);
            }
            else
            {
                lo = x1;
                x1 = x2;
                f1 = f2;
                x2 = lo + Golden * (hi - lo);
                f2 = LocalPointBoxDistanceSquared(a + ab * x2, h);
            }
        }
        return MathF.Min(f1, f2) <= rr;
    }

    private static Vector3 ToBoxLocal(Vector3 p, in WorldShape box)
    {
        var d = p - box.Center;
        return new Vector3(Vector3.Dot(d, box.AxisX), Vector3.Dot(d, box.AxisY), Vector3.Dot(d, box.AxisZ));
    }

    /// <summary>Slab clipping of segment a–b against the box [−h, h].</summary>
    private static bool SegmentCrossesBox(Vector3 a, Vector3 b, Vector3 h)
    {
        float t0 = 0f, t1 = 1f;
        return Clip(a.X, b.X - a.X, h.X, ref t0, ref t1) &&
               Clip(a.Y, b.Y - a.Y, h.Y, ref t0, ref t1) &&
               Clip(a.Z, b.Z - a.Z, h.Z, ref t0, ref t1);
    }

    private static bool Clip(float start, float delta, float half, ref float t0, ref float t1)
    {
        if (delta == 0f)
            return MathF.Abs(start) <= half;
        float ta = (-half - start) / delta;
        float tb = (half - start) / delta;
        if (ta > tb)
            (ta, tb) = (tb, ta);
        t0 = MathF.Max(t0, ta);
        t1 = MathF.Min(t1, tb);
        return t0 <= t1;
    }

    private static float Sq(float x) => x * x;
}
