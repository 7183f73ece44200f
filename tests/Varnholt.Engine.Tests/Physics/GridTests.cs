/*
 * Checks the sphere queries of the physics world against a slow reference, and bounds what they
 * cost. AddRandom fills a scene from a seeded generator, and BruteForce answers each query from
 * the colliders themselves, so the grid has an independent answer to match in both content and
 * order. The cost tests read the running counters GridLooks and ExactTests before and after a
 * piece of work and judge the difference, so machine speed plays no part. The allocation test does
 * the same with the thread's allocated bytes, after a warm-up.
 */
using System.Numerics;
using Varnholt.Engine.Physics;

namespace Varnholt.Engine.Tests.Physics;

public class GridTests
{
    /// <summary>
    /// The shape follows from i, so three consecutive indices give a sphere, a box and a capsule;
    /// the rest is drawn from rng. The draws run in a fixed order, so adding or moving one changes
    /// the scene that a given seed builds.
    /// </summary>
    private static Collider AddRandom(PhysicsScene s, Random rng, int i, float area)
    {
        // NextDouble lies between 0 and 1, so x and z fall within -area to area: a draw of 0.75
        // with area 40 gives 20.
        var pos = new Vector3((float)(rng.NextDouble() * 2 - 1) * area, (float)rng.NextDouble() * 6, (float)(rng.NextDouble() * 2 - 1) * area);
        var rot = VectorMath.Euler(rng.Next(360), rng.Next(360), rng.Next(360));
        // One in ten is much larger than a cell.
        float size = rng.Next(10) == 0 ? 5f + (float)rng.NextDouble() * 20f : 0.2f + (float)rng.NextDouble() * 2f;
        var go = s.Object("c" + i, pos, rot, new Vector3(0.5f + (float)rng.NextDouble()), layer: rng.Next(4));
        switch (i % 3)
        {
            case 0:
                go.AddComponent<SphereCollider>().Radius = size * 0.5f;
                break;
            case 1:
                go.AddComponent<BoxCollider>().Size = new Vector3(size, size * 0.5f, size * 1.5f);
                break;
            // The height is five times the radius (1.5 against 0.3 of size), so the capsule keeps
            // a straight middle part.
            default:
                var c = go.AddComponent<CapsuleCollider>();
                c.Radius = size * 0.3f;
                c.Height = size * 1.5f;
                c.Direction = rng.Next(3);
                break;
        }
        var collider = go.GetComponent<Collider>()!;
        collider.IsTrigger = rng.Next(4) == 0;
        return collider;
    }

    /// <summary>What a query must return: every live collider on the mask that touches, in registration order.</summary>
    private static string[] BruteForce(List<Collider> all, Vector3 p, float r, int mask)
    {
        var hits = new List<Collider>();
        foreach (var c in all)
        {
            // The shape is computed afresh for each query, so a collider moved since the last step
            // is judged where it stands now.
            c.ComputeShape(out var shape);
            // A layer is one bit of the mask: layer 2 gives 1 << 2 = 4, which is in mask 0b101 but
            // not in 0b011.
            if (c.IsInPhysics && (mask & (1 << c.GameObject.Layer)) != 0 && ShapeOverlap.SphereTouches(shape, p, r))
                hits.Add(c);
        }
        hits.Sort(static (a, b) => a.Serial.CompareTo(b.Serial));
        return hits.ConvertAll(static c => c.Name).ToArray();
    }

    /// <summary>
    /// Cell size may change the cost but not the answer. It runs from 0.5, where a large collider
    /// spans many cells, to 64, where a few cells hold the whole field of 80 by 80.
    /// </summary>
    [Theory]
    [InlineData(0.5f)]
    [InlineData(4f)]
    [InlineData(64f)]
    public void GridQueries_AgreeWithTestingEveryCollider_WhileThingsMoveAndComeAndGo(float cellSize)
    {
        using var s = new PhysicsScene();
        s.Physics.CellSize = cellSize;
        var rng = new Random(7);
        var all = new List<Collider>();
        for (int i = 0; i < 400; i++)
            all.Add(AddRandom(s, rng, i, 40f));
        // Larger than the 400 colliders, so a full buffer cannot cut an answer short.
        var buffer = new Collider[500];
        for (int round = 0; round < 6; round++)
        {
            for (int q = 0; q < 60; q++)
            {
                var p = new Vector3((float)(rng.NextDouble() * 2 - 1) * 45, (float)rng.NextDouble() * 6, (float)(rng.NextDouble() * 2 - 1) * 45);
                float r = q % 10 == 0 ? 30f : (float)rng.NextDouble() * 6f;
                // Masks 1 to 15 cover layers 0 to 3. An object later moved to layer 4 must drop
                // out of those queries and turn up under AllLayers.
                int mask = q % 4 == 0 ? PhysicsWorld.AllLayers : rng.Next(1, 16);
                var expected = BruteForce(all, p, r, mask);
                int n = s.Physics.OverlapSphereNonAlloc(p, r, buffer, mask);
                // The names are compared in sequence, so a right set of hits in the wrong order
                // fails too.
                Assert.Equal(expected, s.Names(buffer[..n]));
                Assert.Equal(expected.Length > 0, s.Physics.CheckSphere(p, r, mask));
            }
            // Move a third, toggle a few, move some to another layer, and go on without stepping: queries must follow.
            for (int i = 0; i < all.Count; i++)
            {
                if (i % 3 == round % 3)
                    all[i].Transform.Position += new Vector3((float)(rng.NextDouble() * 2 - 1) * 20, 0, (float)(rng.NextDouble() * 2 - 1) * 20);
                // Round runs from 0 to 5, so an object is toggled at most once: round 0 takes 0,
                // 17, 34 and so on, round 1 takes 1, 18, 35.
                if (i % 17 == round)
                    all[i].GameObject.SetActive(!all[i].GameObject.ActiveSelf);
                if (i % 11 == round)
                    all[i].GameObject.Layer = rng.Next(5);
            }
            // Stepping after odd rounds alone leaves the queries of rounds 1, 3 and 5 to run on
            // changes that no step has followed.
            if (round % 2 == 1)
                s.Host.Step();
        }
    }

    /// <summary>Colliders looked at and shapes tested, per query and per trigger, over a field of the given size at fixed density.</summary>
    private static (double perQuery, double perTrigger) Work(int count)
    {
        using var s = new PhysicsScene();
        var rng = new Random(3);
        // The field is 3 * sqrt(count) on a side, which leaves 9 square units per collider at any
        // count: half is about 33.5 for 500 and 134 for 8000.
        float half = MathF.Sqrt(count) * 1.5f;
        var triggers = 0;
        for (int i = 0; i < count; i++)
        {
            var p = new Vector3((float)(rng.NextDouble() * 2 - 1) * half, 0, (float)(rng.NextDouble() * 2 - 1) * half);
            bool trigger = i % 10 == 0;
            triggers += trigger ? 1 : 0;
            s.Sphere(p, 0.5f, trigger);
        }
        var physics = s.Physics;
        long Spent() => physics.GridLooks + physics.ExactTests;
        long before = Spent();
        for (int q = 0; q < 200; q++)
            physics.CheckSphere(new Vector3((float)(rng.NextDouble() * 2 - 1) * half, 0, (float)(rng.NextDouble() * 2 - 1) * half), 2f);
        double perQuery = (Spent() - before) / 200.0;
        before = Spent();
        // One step carries the trigger work. Its whole cost is shared among the triggers, 50 of
        // 500 or 800 of 8000, so work that grew with the square of the count would show.
        s.Host.Step();
        double perTrigger = (double)(Spent() - before) / triggers;
        return (perQuery, perTrigger);
    }

    [Fact]
    public void WorkPerQueryAndPerTrigger_StaysFlat_AsTheFieldGrows()
    {
        var small = Work(500);
        var large = Work(8000);
        // Sixteen times the colliders at the same density: the work of one query or one trigger barely changes.
        Assert.InRange(large.perQuery, 1, small.perQuery * 2);
        // The lower bound of 1 fails the test if the counters stand still, which would otherwise
        // pass as no work.
        Assert.InRange(large.perTrigger, 1, small.perTrigger * 2);
    }

    [Fact]
    public void ACrowdOnOneLayer_CostsNothingToAQueryOfAnotherLayer_AtTheSameSpot()
    {
        // Thousands of enemies packed around a hero, each striking at him with a query of the hero's layer only.
        const int enemyLayer = 10, heroLayer = 12;
        using var s = new PhysicsScene();
        var hero = s.Sphere(Vector3.Zero, 0.5f, name: "hero", layer: heroLayer);
        var rng = new Random(11);
        for (int i = 0; i < 3000; i++)
        {
            // Enemies stand 0.5 to 2 units from the hero, so with their radius of 0.4 they all lie
            // within the 3 unit query at the end.
            float angle = (float)(rng.NextDouble() * MathF.Tau), distance = 0.5f + (float)rng.NextDouble() * 1.5f;
            s.Sphere(new Vector3(MathF.Cos(angle) * distance, 0, MathF.Sin(angle) * distance), 0.4f, name: "enemy", layer: enemyLayer);
        }
        // A trigger in the crowd still meets the hero and every enemy it touches, whatever their layer.
        var probe = s.Sphere(Vector3.Zero, 0.2f, trigger: true, name: "probe", layer: 3);
        var log = probe.GameObject.AddComponent<ContactLog>();
        var physics = s.Physics;
        s.Host.Step();

        // Read after the step, so the work of the probe's contacts is not charged to the queries.
        long before = physics.GridLooks + physics.ExactTests;
        var buffer = new Collider[4];
        for (int q = 0; q < 100; q++)
        {
            // One unit from the hero at any angle. The radii add up to 0.8 + 0.5 = 1.3, so each
            // query must touch him.
            var at = new Vector3(MathF.Cos(q) * 1f, 0, MathF.Sin(q) * 1f);
            Assert.True(physics.CheckSphere(at, 0.8f, 1 << heroLayer));
            Assert.Equal(1, physics.OverlapSphereNonAlloc(at, 0.8f, buffer, 1 << heroLayer));
            Assert.Same(hero, buffer[0]);
        }
        // Each of the 100 rounds makes two queries, hence 200.
        double perQuery = (physics.GridLooks + physics.ExactTests - before) / 200.0;
        Assert.InRange(perQuery, 1, 10);

        // The crowd is still all there for a query of its own layer and for the trigger.
        Assert.Equal(3000, physics.OverlapSphere(Vector3.Zero, 3f, 1 << enemyLayer).Length);
        Assert.Contains("hero", log.Names());
        // The probe reaches enemies nearer than 0.2 + 0.4 = 0.6, roughly one in fifteen of the
        // crowd, so more than 10 is a loose floor.
        Assert.True(log.Names().Count(static n => n == "enemy") > 10);
    }

    [Fact]
    public void BufferQueriesAndPhysicsSteps_AllocateNothing_OnceWarm()
    {
        using var s = new PhysicsScene();
        var rng = new Random(5);
        var all = new List<Collider>();
        for (int i = 0; i < 600; i++)
            all.Add(AddRandom(s, rng, i, 30f));
        foreach (var c in all)
            c.GameObject.AddComponent<ContactLog>().KeepList = false;
        var buffer = new Collider[16];
        void Frame(int f)
        {
            // Half the colliders move each frame by an amount computed from f and i, so the load
            // stays alike in the warm-up and the measured frames.
            for (int i = 0; i < all.Count; i += 2)
                all[i].Transform.Position += new Vector3(MathF.Sin(f + i) * 0.5f, 0, MathF.Cos(f + i) * 0.5f);
            for (int q = 0; q < 50; q++)
            {
                var p = new Vector3(MathF.Sin(q * 1.7f) * 30, 2, MathF.Cos(q * 2.3f) * 30);
                s.Physics.OverlapSphereNonAlloc(p, q % 5 == 0 ? 15f : 2f, buffer, q % 2 == 0 ? PhysicsWorld.AllLayers : 0b101);
                s.Physics.CheckSphere(p, 1f);
                // A move between queries forces a re-read of placements.
                all[q].Transform.Position += new Vector3(0.01f, 0, 0);
            }
            s.Host.Step();
        }
        // Warm-up: storage that grows on first use reaches its size here, before allocations are
        // counted.
        for (int f = 0; f < 60; f++)
            Frame(f);
        // The LINQ sum may itself allocate, so it runs before the first byte reading, and its
        // counterpart runs after the second.
        long contactsBefore = all.Sum(static c => c.GetComponent<ContactLog>()!.Count);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 60; f < 260; f++)
            Frame(f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // The frames measured did report contacts.
        Assert.True(all.Sum(static c => c.GetComponent<ContactLog>()!.Count) > contactsBefore);
    }
}
