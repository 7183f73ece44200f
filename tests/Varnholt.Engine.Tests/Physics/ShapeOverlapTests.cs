/*
 * Checks ShapeOverlap on seeded random shapes by working out each answer a second, slower way and
 * comparing. Boxes are compared through projected corners, a box and a capsule through points
 * sampled along the capsule's segment, and two segments through points sampled on one of them. The
 * two overlap tests skip cases too near the boundary for floats or sampling to decide, and then
 * require a minimum number of hits and misses.
 */
using System.Numerics;
using Varnholt.Engine.Physics;

namespace Varnholt.Engine.Tests.Physics;

/// <summary>The exact tests against slow, independent ways of answering the same question, away from the boundary.</summary>
public class ShapeOverlapTests
{
    private static Vector3 RandomVector(Random rng, float scale) =>
        new((float)(rng.NextDouble() * 2 - 1) * scale, (float)(rng.NextDouble() * 2 - 1) * scale, (float)(rng.NextDouble() * 2 - 1) * scale);

    private static Quaternion RandomRotation(Random rng) => VectorMath.Euler(rng.Next(360), rng.Next(360), rng.Next(360));

    /// <summary>
    /// Each size component lies between 0.2 and 2.2, so no box is flat.
    /// </summary>
    private static WorldShape RandomBox(Random rng, float spread)
    {
        WorldShape.Box(out var box, RandomVector(rng, spread), RandomRotation(rng),
            new Vector3(0.2f + (float)rng.NextDouble() * 2f, 0.2f + (float)rng.NextDouble() * 2f, 0.2f + (float)rng.NextDouble() * 2f));
        return box;
    }

    private static WorldShape RandomCapsule(Random rng, float spread)
    {
        // The small offset makes a zero vector, which would normalize to NaN, very unlikely.
        var axis = Vector3.Normalize(RandomVector(rng, 1f) + new Vector3(1e-3f));
        WorldShape.Capsule(out var capsule, RandomVector(rng, spread), axis, (float)rng.NextDouble() * 3f, 0.1f + (float)rng.NextDouble());
        return capsule;
    }

    /// <summary>
    /// The low three bits of the index choose the sign on each axis: index 5 (binary 101) is +X,
    /// −Y, +Z.
    /// </summary>
    private static Vector3[] Corners(in WorldShape b)
    {
        var corners = new Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            corners[i] = b.Center
                + b.AxisX * b.HalfExtents.X * ((i & 1) == 0 ? -1 : 1)
                + b.AxisY * b.HalfExtents.Y * ((i & 2) == 0 ? -1 : 1)
                + b.AxisZ * b.HalfExtents.Z * ((i & 4) == 0 ? -1 : 1);
        }
        return corners;
    }

    /// <summary>Largest gap between the corner sets' projections over the 15 candidate axes (negative: overlapping).</summary>
    private static float ProjectedGap(in WorldShape a, in WorldShape b)
    {
        Vector3[] ca = Corners(a), cb = Corners(b);
        var axes = new List<Vector3> { a.AxisX, a.AxisY, a.AxisZ, b.AxisX, b.AxisY, b.AxisZ };
        foreach (var u in new[] { a.AxisX, a.AxisY, a.AxisZ })
        {
            foreach (var v in new[] { b.AxisX, b.AxisY, b.AxisZ })
            {
                var c = Vector3.Cross(u, v);
                // Nearly parallel edges have a cross product close to zero, whose normalized
                // direction would be mostly rounding noise. The face axes already cover that case.
                if (c.Length() > 1e-4f)
                    axes.Add(Vector3.Normalize(c));
            }
        }
        float worst = float.NegativeInfinity;
        foreach (var axis in axes)
        {
            float minA = float.MaxValue, maxA = float.MinValue, minB = float.MaxValue, maxB = float.MinValue;
            foreach (var p in ca)
            {
                minA = MathF.Min(minA, Vector3.Dot(p, axis));
                maxA = MathF.Max(maxA, Vector3.Dot(p, axis));
            }
            foreach (var p in cb)
            {
                minB = MathF.Min(minB, Vector3.Dot(p, axis));
                maxB = MathF.Max(maxB, Vector3.Dot(p, axis));
            }
            // At most one of the two differences is positive, and it is the gap on this axis. With
            // A over [-1, 1] and B over [1.5, 3] they are 0.5 and -4. A single axis with a gap
            // separates the boxes, hence the maximum over the axes.
            worst = MathF.Max(worst, MathF.Max(minB - maxA, minA - maxB));
        }
        return worst;
    }

    [Fact]
    public void BoxAgainstBox_MatchesProjectingTheCornersOnEveryCandidateAxis()
    {
        var rng = new Random(11);
        int overlapping = 0, apart = 0;
        for (int i = 0; i < 4000; i++)
        {
            var a = RandomBox(rng, 2.5f);
            var b = RandomBox(rng, 2.5f);
            float gap = ProjectedGap(a, b);
            // This close to touching, rounding could tip either method the other way.
            if (MathF.Abs(gap) < 1e-3f)
                continue;
            bool expected = gap < 0f;
            Assert.True(expected == ShapeOverlap.BoxesOverlap(a, b), $"case {i}: gap {gap}");
            Assert.True(expected == ShapeOverlap.Overlaps(b, a), $"case {i} swapped: gap {gap}");
            if (expected)
                overlapping++;
            else
                apart++;
        }
        // Without this, a change to the generator that made nearly every pair overlap, or miss,
        // would leave half of the test unexercised.
        Assert.True(overlapping > 500 && apart > 500, $"{overlapping} overlapping, {apart} apart");
    }

    /// <summary>Distance from the box to the segment by dense sampling along the segment.</summary>
    private static float SampledDistance(in WorldShape box, Vector3 p0, Vector3 p1)
    {
        // Works with squared distances and takes one root at the end. The point-to-box distance
        // comes from ShapeOverlap itself, so only the segment part is independent here.
        float best = float.MaxValue;
        for (int i = 0; i <= 4000; i++)
        {
            var p = Vector3.Lerp(p0, p1, i / 4000f);
            best = MathF.Min(best, ShapeOverlap.PointBoxDistanceSquared(p, box));
        }
        return MathF.Sqrt(best);
    }

    [Fact]
    public void BoxAgainstCapsule_MatchesSamplingTheSegment()
    {
        var rng = new Random(12);
        int touching = 0, apart = 0;
        for (int i = 0; i < 1500; i++)
        {
            var box = RandomBox(rng, 2f);
            var capsule = RandomCapsule(rng, 4f);
            // A capsule is its segment thickened by the radius, so it overlaps the box when the
            // segment comes nearer than that radius.
            float distance = SampledDistance(box, capsule.P0, capsule.P1);
            if (MathF.Abs(distance - capsule.Radius) < 5e-3f)
                continue;
            bool expected = distance < capsule.Radius;
            Assert.True(expected == ShapeOverlap.Overlaps(box, capsule), $"case {i}: distance {distance}, radius {capsule.Radius}");
            Assert.True(expected == ShapeOverlap.Overlaps(capsule, box), $"case {i} swapped");
            if (expected)
                touching++;
            else
                apart++;
        }
        Assert.True(touching > 200 && apart > 200, $"{touching} touching, {apart} apart");
    }

    [Fact]
    public void SegmentToSegment_MatchesSamplingOneAndMeasuringToTheOther()
    {
        var rng = new Random(13);
        for (int i = 0; i < 1500; i++)
        {
            var p1 = RandomVector(rng, 3f);
            // Some segments parallel, some collapsed to a point.
            var q1 = i % 5 == 0 ? p1 : p1 + RandomVector(rng, 3f);
            var p2 = RandomVector(rng, 3f);
            // Every seventh case runs parallel to the first segment at 0.7 of its length. When the
            // index also divides by five, as at 0 and 35, both segments are single points.
            var q2 = i % 7 == 0 ? p2 + (q1 - p1) * 0.7f : p2 + RandomVector(rng, 3f);
            float best = float.MaxValue;
            for (int k = 0; k <= 4000; k++)
                best = MathF.Min(best, ShapeOverlap.PointSegmentDistanceSquared(Vector3.Lerp(p1, q1, k / 4000f), p2, q2));
            // The first segment is at most 3√3, about 5.2, long, so 4000 steps are about 0.0013
            // apart, well within the 0.01 allowed below.
            float exact = MathF.Sqrt(ShapeOverlap.SegmentSegmentDistanceSquared(p1, q1, p2, q2));
            // Sampling can only overestimate, by at most one sample step.
            Assert.InRange(exact, MathF.Sqrt(best) - 0.01f, MathF.Sqrt(best) + 1e-4f);
        }
    }
}
