/*
 * Runs FindNearest and a linear reference on the same random scenes and requires the very same
 * component from both. LinearNearest builds its answer from OverlapSphere, so the comparison also
 * fixes which of several equally near candidates wins. Two tests change the scene between queries,
 * often without a step, so stale positions, layers or slots would show as a mismatch. Since two
 * empty answers also agree, they count the queries that found something and demand a minimum. The
 * remaining test bounds GridLooks to show that the search stops early.
 */
using System.Numerics;
using Varnholt.Engine.Physics;

namespace Varnholt.Engine.Tests.Physics;

/// <summary>
/// The grid's nearest search against the plain linear one it replaces: collect every collider touching the sphere in
/// the query's order, take the component on each, and keep the first strictly nearest one that is accepted.
/// </summary>
public class NearestQueryTests
{
    /// <summary>
    /// The component searched for. Its flag gives the accept function something to refuse, so that
    /// a farther live mark has to win over a nearer dead one.
    /// </summary>
    private sealed class Mark : Behaviour
    {
        public bool Dead;
    }

    private static readonly Func<Mark, bool> Alive = static m => !m.Dead;

    /// <summary>
    /// Returns null when nothing touches the sphere, when no collider there carries a Mark, or when
    /// accept refuses them all. A null accept takes every mark.
    /// </summary>
    private static Mark? LinearNearest(PhysicsWorld physics, Vector3 origin, float radius, int mask, Func<Mark, bool>? accept)
    {
        Mark? best = null;
        float bestD = float.PositiveInfinity;
        foreach (var c in physics.OverlapSphere(origin, radius, mask))
        {
            var m = c.GetComponent<Mark>();
            if (m is null)
                continue;
            // Distance is measured to the pivot, not to the collider's surface or centre. A large
            // collider can thus touch the sphere while its pivot lies outside the radius, and it
            // still counts.
            float d = Vector3.DistanceSquared(origin, m.Transform.Position);
            // The strict comparison keeps the earlier of two equal distances, in the order
            // OverlapSphere returned them. It also drops a mark met again through its second
            // collider once that mark is the best.
            if (d < bestD && (accept is null || accept(m)))
            {
                best = m;
                bestD = d;
            }
        }
        return best;
    }

    public static TheoryData<int, float, bool> Scenes() => new()
    {
        // seed, cell size, packed (a crowd on a lattice round one point, so many distances tie)
        { 1, 4f, false },
        { 2, 4f, true },
        { 3, 1f, true },
        { 4, 2.5f, false },
        { 5, 9f, true },
        { 6, 0.6f, false },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void The_grid_search_finds_what_the_linear_search_finds(int seed, float cellSize, bool packed)
    {
        var rng = new Random(seed);
        using var s = new PhysicsScene();
        s.Physics.CellSize = cellSize;
        var marks = new List<Mark>();
        for (int i = 0; i < 400; i++)
        {
            // The packed lattice has 13 * 2 * 13 = 338 points for 400 objects, so some must share
            // a pivot and tie from any origin.
            Vector3 p = packed
                ? new Vector3(rng.Next(-6, 7) * 0.5f, rng.Next(0, 2) * 0.5f, rng.Next(-6, 7) * 0.5f)
                : new Vector3(rng.NextSingle() * 60f - 30f, rng.NextSingle() * 4f - 1f, rng.NextSingle() * 60f - 30f);
            var go = s.Object("m" + i, p, layer: rng.Next(0, 3));
            // Colliders whose centre lies off the pivot, turned and scaled, some large, some triggers, some on a child.
            Collider c = rng.Next(4) switch
            {
                0 => go.AddComponent<SphereCollider>(),
                1 => go.AddComponent<BoxCollider>(),
                2 => go.AddComponent<CapsuleCollider>(),
                _ => go.AddComponent<SphereCollider>(),
            };
            // Sizes are set by shape type. Two of the four draws above give a sphere, so about
            // half the colliders are spheres, and one in ten of those gets a radius of 6, wider
            // than several of the cell sizes.
            switch (c)
            {
                case SphereCollider sc:
                    sc.Radius = rng.Next(10) == 0 ? 6f : 0.2f + rng.NextSingle();
                    sc.Center = new Vector3(0f, rng.NextSingle() * 2f, 0f);
                    break;
                case BoxCollider bc:
                    bc.Size = new Vector3(0.5f + rng.NextSingle(), 1f + rng.NextSingle() * 2f, 0.5f + rng.NextSingle());
                    bc.Center = new Vector3(0f, 1f, rng.NextSingle() - 0.5f);
                    break;
                case CapsuleCollider cc:
                    cc.Radius = 0.3f + rng.NextSingle() * 0.5f;
                    cc.Height = 1f + rng.NextSingle() * 3f;
                    break;
            }
            c.IsTrigger = rng.Next(5) == 0;
            // A yaw of up to 6.3 radians is about one full turn, which swings the off-centre boxes
            // round their pivots.
            go.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(rng.NextSingle() * 6.3f, 0f, 0f);
            if (rng.Next(6) == 0)
                go.Transform.LocalScale = new Vector3(0.5f + rng.NextSingle() * 2f);
            // Most carry the component; some do not, and a few carry it twice over two colliders.
            if (rng.Next(8) != 0)
            {
                var m = go.AddComponent<Mark>();
                m.Dead = rng.Next(4) == 0;
                marks.Add(m);
                if (rng.Next(10) == 0)
                    go.AddComponent<SphereCollider>().Radius = 0.4f;
            }
        }
        s.Host.Step();

        int found = 0;
        for (int q = 0; q < 300; q++)
        {
            // Move a few between queries, as a frame does.
            for (int i = 0; i < 5 && marks.Count > 0; i++)
            {
                var m = marks[rng.Next(marks.Count)];
                // No step follows these moves, so both searches must work from positions changed
                // since the last one.
                m.Transform.Position += new Vector3(rng.NextSingle() - 0.5f, 0f, rng.NextSingle() - 0.5f);
            }
            // Origins on the same half-unit lattice make exact ties likely: from (0, 0, 0) the
            // pivots (0.5, 0, 0) and (0, 0, 0.5) both have a squared distance of 0.25.
            var origin = packed && q % 2 == 0
                ? new Vector3(rng.Next(-4, 5) * 0.5f, 0f, rng.Next(-4, 5) * 0.5f)
                : new Vector3(rng.NextSingle() * 70f - 35f, rng.NextSingle() * 2f, rng.NextSingle() * 70f - 35f);
            float radius = rng.Next(3) switch { 0 => 0.5f + rng.NextSingle() * 3f, 1 => 8f, _ => 15f };
            // Objects lie on layers 0 to 2: mask 1 takes layer 0, 0b110 takes 1 and 2, and 0b101
            // takes 0 and 2, leaving out the one between.
            int mask = rng.Next(4) switch { 0 => PhysicsWorld.AllLayers, 1 => 1, 2 => 0b110, _ => 0b101 };
            var accept = rng.Next(3) == 0 ? null : Alive;
            // Set before both searches, so the same triggers are in or out for each.
            s.Physics.QueriesHitTriggers = rng.Next(4) != 0;

            var expected = LinearNearest(s.Physics, origin, radius, mask, accept);
            var actual = s.Physics.FindNearest(origin, radius, mask, accept);
            // Identity is compared rather than distance, so picking the other one of a tie fails.
            Assert.True(ReferenceEquals(expected, actual),
                $"query {q} at {origin} r {radius} mask {mask}: linear {expected?.Name ?? "none"}, grid {actual?.Name ?? "none"}");
            if (actual is not null)
                found++;
        }
        // The comparison is only worth something if most queries found a target.
        Assert.True(found > 100, $"only {found} of 300 queries found anything");
    }

    [Fact]
    public void A_far_crowd_is_not_visited_once_a_near_target_is_found()
    {
        using var s = new PhysicsScene();
        var near = s.Object("near", new Vector3(1f, 0f, 0f)).AddComponent<Mark>();
        near.GameObject.AddComponent<SphereCollider>().Radius = 0.5f;
        for (int i = 0; i < 2000; i++)
        {
            // The crowd spans x from 12 to 15.9 and z from 0 to 4.9. Much of it lies inside the
            // search radius of 15, so the radius alone does not keep it from being looked at.
            var go = s.Object("far" + i, new Vector3(12f + i % 40 * 0.1f, 0f, i / 40 * 0.1f));
            go.AddComponent<SphereCollider>().Radius = 0.5f;
            go.AddComponent<Mark>();
        }
        s.Host.Step();
        // The counter keeps running, so the search is judged by the difference; the limit of 50
        // stands against 2000 colliders in the crowd.
        long before = s.Physics.GridLooks;
        Assert.Same(near, s.Physics.FindNearest<Mark>(Vector3.Zero, 15f, PhysicsWorld.AllLayers));
        Assert.True(s.Physics.GridLooks - before < 50, $"looked at {s.Physics.GridLooks - before} colliders");
    }

    [Fact]
    public void The_grid_search_stays_right_as_colliders_leave_return_and_change_layer()
    {
        // A leaving collider's slot is taken by the last one: what the search reads of it must move along.
        var rng = new Random(9);
        using var s = new PhysicsScene();
        s.Physics.CellSize = 2f;
        var marks = new List<Mark>();
        for (int i = 0; i < 300; i++)
        {
            // There are 17 * 17 = 289 lattice points for 300 objects, so some pivots coincide and
            // the order among equals matters here too.
            var p = new Vector3(rng.Next(-8, 9) * 0.5f, 0f, rng.Next(-8, 9) * 0.5f);
            var go = s.Object("m" + i, p, layer: rng.Next(0, 2));
            var c = go.AddComponent<SphereCollider>();
            c.Radius = 0.3f;
            // The centre sits half a unit above the pivot, so the point that decides touching is
            // not the one that decides nearness.
            c.Center = new Vector3(0f, 0.5f, 0f);
            marks.Add(go.AddComponent<Mark>());
        }
        s.Host.Step();

        int found = 0;
        for (int round = 0; round < 40; round++)
        {
            foreach (var m in marks)
            {
                // Three of twenty rolls change something, so about 15 percent of the marks change
                // each round. A hidden object can change layer or move as well, and must come back
                // with its new values.
                int roll = rng.Next(20);
                if (roll == 0)
                    m.GameObject.SetActive(!m.GameObject.ActiveSelf);
                else if (roll == 1)
                    m.GameObject.Layer = rng.Next(0, 3);
                else if (roll == 2)
                    m.Transform.Position = new Vector3(rng.Next(-8, 9) * 0.5f, 0f, rng.Next(-8, 9) * 0.5f);
            }
            // Two rounds out of three query with no step after their changes.
            if (round % 3 == 0)
                s.Host.Step();
            for (int q = 0; q < 10; q++)
            {
                var origin = new Vector3(rng.NextSingle() * 10f - 5f, 0f, rng.NextSingle() * 10f - 5f);
                float radius = rng.Next(2) == 0 ? 1.5f : 6f;
                // Layers run from 0 to 2 after the first changes; the masks take layer 0, layer 1,
                // or 0 and 2 together.
                int mask = rng.Next(3) switch { 0 => 1, 1 => 0b10, _ => 0b101 };
                var expected = LinearNearest(s.Physics, origin, radius, mask, null);
                var actual = s.Physics.FindNearest<Mark>(origin, radius, mask);
                Assert.True(ReferenceEquals(expected, actual),
                    $"round {round} query {q} at {origin} r {radius} mask {mask}: linear {expected?.Name ?? "none"}, grid {actual?.Name ?? "none"}");
                if (actual is not null)
                    found++;
            }
        }
        // There are 40 rounds of 10 queries, so at least half of them must have compared a real
        // target.
        Assert.True(found > 200, $"only {found} of 400 queries found anything");
    }
}
