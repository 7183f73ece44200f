/*
 * Times sphere queries plus a world step in a seeded scene, and reports the cost when triggers
 * move before the queries and when they move between them. Run calls Measure once per mode; each
 * call builds its own world and Arena, warms up, then collects one time per frame. Frame drives
 * the Arena's movers, runs the queries and steps the world, in that order. Contacts come back by a
 * side path: a ContactCounter on each trigger raises the Arena's running total, which Measure
 * reads as a difference.
 */
using System.Diagnostics;
using System.Numerics;
using Varnholt.Engine;
using Varnholt.Engine.Physics;

namespace Varnholt.Desktop.Bench;

/// <summary>
/// The physics step in a crowded arena: 2,000 colliders (boxes, capsules and spheres; 500 of them static, 1,200 solid
/// ones walking circles) and 300 triggers flying straight across, with 50 sphere queries a frame through the buffer
/// form at the radii the game uses. A frame moves everything, then runs the queries and the world step (which holds
/// the contact pass); only the queries and the step are timed. A second run moves the triggers in small groups between
/// the queries, so most queries first re-read what moved. Allocation is counted over whole frames.
/// </summary>
public static class PhysicsStepBench
{
    /// <summary>
    /// The total, with static props and triggers included. Walkers get what is left, 2000 - 500 -
    /// 300 = 1200, so raising either of the other counts takes walkers away.
    /// </summary>
    public const int ColliderCount = 2000;
    public const int TriggerCount = 300;
    public const int StaticCount = 500;
    public const int QueriesPerStep = 50;

    private const int WarmUpSteps = 200;
    private const int MeasuredSteps = 400;
    private const float ArenaHalf = 60f;
    private const int EnemyLayer = 9;
    private const int ProjectileLayer = 10;
    private const float StepSeconds = 1f / 60f;

    /// <summary>
    /// Indexed by q % 5 in step with the mask choice in Frame, so the 0.8 entry at index 3 goes
    /// with the layer 0 mask. Changing the length or order alters that pairing.
    /// </summary>
    private static readonly float[] QueryRadii = [15f, 8f, 13f, 0.8f, 8f];

    public static PhysicsBenchResult Run()
    {
        var steady = Measure(interleaved: false);
        var interleaved = Measure(interleaved: true);
        // Percentile, bytes, hits and contacts are the steady run's; the interleaved run gives
        // only its median.
        return steady with { InterleavedMedianMicroseconds = interleaved.MedianMicroseconds };
    }

    private static PhysicsBenchResult Measure(bool interleaved)
    {
        using var world = new World(new WorldOptions
        {
            Seed = 1,
            Headless = true,
            DataDirectory = Path.Combine(Path.GetTempPath(), "varnholt-bench"),
        });
        var arena = new Arena(world);
        // One buffer serves all the queries, so it adds nothing to the bytes counted per frame.
        var buffer = new Collider[64];
        long hits = 0;

        for (int f = 0; f < WarmUpSteps; f++)
            hits += Frame(world, arena, buffer, f, interleaved, null);

        // Allocated before the byte counter is read, so the array itself stays out of
        // BytesPerStep.
        var times = new double[MeasuredSteps];
        hits = 0;
        // Contacts keeps its warm-up total, so the measured share is found by subtraction, while
        // hits is simply set back to zero.
        long contactsBefore = arena.Contacts;
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        // Frame numbers run on from the warm-up, 200 to 599, so the walkers continue round their
        // circles without a jump.
        for (int f = 0; f < MeasuredSteps; f++)
            hits += Frame(world, arena, buffer, WarmUpSteps + f, interleaved, times);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;

        // Sorting loses the frame order but lets the percentiles be read by index: 200 for the
        // median and 380 for the 95th of 400 times.
        Array.Sort(times);
        return new PhysicsBenchResult(
            MedianMicroseconds: times[times.Length / 2],
            P95Microseconds: times[(int)(times.Length * 0.95)],
            InterleavedMedianMicroseconds: 0,
            BytesPerStep: (double)bytes / MeasuredSteps,
            Colliders: world.Physics.ColliderCount,
            MovingTriggers: TriggerCount,
            QueriesPerStep: QueriesPerStep,
            HitsPerQuery: (double)hits / (MeasuredSteps * QueriesPerStep),
            ContactsPerStep: (double)(arena.Contacts - contactsBefore) / MeasuredSteps,
            MeasuredSteps: MeasuredSteps);
    }

    /// <summary>One frame; records the timed part into <paramref name="times"/> at the frame's slot when given.</summary>
    private static long Frame(World world, Arena arena, Collider[] buffer, int frame, bool interleaved, double[]? times)
    {
        arena.MoveWalkers(frame);
        if (!interleaved)
            arena.MoveTriggers(0, TriggerCount);
        var physics = world.Physics;
        long hits = 0;
        long ticks = 0;
        for (int q = 0; q < QueriesPerStep; q++)
        {
            // Multiplying before dividing makes the ranges meet without gaps: with 300 triggers
            // and 50 queries, query 0 moves 0 to 5 and query 49 moves 294 to 299. Each trigger
            // therefore moves once a frame, as in the steady run.
            if (interleaved)
                arena.MoveTriggers(q * TriggerCount / QueriesPerStep, (q + 1) * TriggerCount / QueriesPerStep);
            float angle = (frame * 7 + q * 31) * 0.0137f;
            // 37 and 50 share no factor, so the 50 queries take each distance from 0 to 53.9 once,
            // in mixed order, and their centres stay inside the arena's half width of 60.
            float distance = (q * 37 % 50) * 1.1f;
            var at = new Vector3(MathF.Cos(angle) * distance, 1f, MathF.Sin(angle) * distance);
            // One query in five looks at layer 0 only; the others see only the walkers' layer. No
            // query's mask includes the projectile layer.
            int mask = q % 5 == 3 ? 1 : 1 << EnemyLayer;
            long queryStart = Stopwatch.GetTimestamp();
            hits += physics.OverlapSphereNonAlloc(at, QueryRadii[q % QueryRadii.Length], buffer, mask);
            // Ticks are summed around each query alone, which keeps the trigger moves of the
            // interleaved run out of the time.
            ticks += Stopwatch.GetTimestamp() - queryStart;
        }
        long stepStart = Stopwatch.GetTimestamp();
        world.Step(StepSeconds);
        ticks += Stopwatch.GetTimestamp() - stepStart;
        // Warm-up passes null; a measured frame's slot is its number less the warm-up count, so
        // frame 200 fills slot 0.
        if (times is not null)
            times[frame - WarmUpSteps] = ticks * 1e6 / Stopwatch.Frequency;
        return hits;
    }

    private sealed class ContactCounter : Behaviour
    {
        public Arena? Owner;

        protected override void OnTriggerEnter(Collider other)
        {
            // Counts entries only, so a trigger resting inside a collider adds nothing more.
            if (Owner is not null)
                Owner.Contacts++;
        }
    }

    /// <summary>The scene: static props, walkers on circles, triggers flying straight and wrapping round the arena.</summary>
    private sealed class Arena
    {
        private readonly Transform[] _walkers;
        private readonly Vector3[] _walkerCentres;
        private readonly float[] _walkerRadii;
        private readonly Transform[] _triggers;
        private readonly Vector3[] _velocities;

        public long Contacts;

        public Arena(World world)
        {
            // Every position, rotation, radius and heading draws from this one seeded sequence, so
            // both runs get the same scene. Adding or reordering a draw changes everything placed
            // after it.
            var rng = new Random(42);
            Vector3 RandomSpot(float y) => new((float)(rng.NextDouble() * 2 - 1) * ArenaHalf, y, (float)(rng.NextDouble() * 2 - 1) * ArenaHalf);
            int walkerCount = ColliderCount - StaticCount - TriggerCount;
            _walkers = new Transform[walkerCount];
            _walkerCentres = new Vector3[walkerCount];
            _walkerRadii = new float[walkerCount];
            _triggers = new Transform[TriggerCount];
            _velocities = new Vector3[TriggerCount];

            // The callback fills the arrays made above, and must have run before the first Frame,
            // which moves walkers ahead of any world step.
            world.Scenes.LoadScene(new SceneDefinition("Physics bench", scene =>
            {
                for (int i = 0; i < StaticCount; i++)
                {
                    var go = scene.CreateObject("prop" + i, null, RandomSpot(0.5f));
                    go.Transform.Rotation = VectorMath.Euler(0, rng.Next(360), 0);
                    switch (i % 3)
                    {
                        case 0: go.AddComponent<BoxCollider>().Size = new Vector3(1.5f, 1f, 2.5f); break;
                        case 1: go.AddComponent<CapsuleCollider>().Radius = 0.4f; break;
                        default: go.AddComponent<SphereCollider>().Radius = 0.7f; break;
                    }
                }
                for (int i = 0; i < walkerCount; i++)
                {
                    var go = scene.CreateObject("walker" + i, null, RandomSpot(1f));
                    go.Layer = EnemyLayer;
                    if (i % 4 == 0)
                        go.AddComponent<CapsuleCollider>().Radius = 0.35f;
                    else
                        go.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 2f, 0.8f);
                    _walkers[i] = go.Transform;
                    _walkerCentres[i] = go.Transform.Position;
                    _walkerRadii[i] = 1f + (float)rng.NextDouble() * 4f;
                }
                for (int i = 0; i < TriggerCount; i++)
                {
                    var go = scene.CreateObject("projectile" + i, null, RandomSpot(1f));
                    go.Layer = ProjectileLayer;
                    var sphere = go.AddComponent<SphereCollider>();
                    sphere.Radius = 0.25f;
                    sphere.IsTrigger = true;
                    go.AddComponent<ContactCounter>().Owner = this;
                    _triggers[i] = go.Transform;
                    float heading = (float)(rng.NextDouble() * Math.Tau);
                    // Stored as the move per frame, not per second: 12 units a second at 1/60 s is
                    // 0.2 units.
                    _velocities[i] = new Vector3(MathF.Cos(heading), 0, MathF.Sin(heading)) * 12f * StepSeconds;
                }
            }));
        }

        public void MoveWalkers(int frame)
        {
            for (int i = 0; i < _walkers.Length; i++)
            {
                float a = frame * 0.02f + i;
                float r = _walkerRadii[i];
                // Placed from the fixed centre each time, not from the last position, so rounding
                // errors don't build up.
                _walkers[i].Position = _walkerCentres[i] + new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
            }
        }

        public void MoveTriggers(int from, int to)
        {
            for (int i = from; i < to; i++)
            {
                var t = _triggers[i];
                var p = t.Position + _velocities[i];
                // Leaving one edge brings the trigger in at the opposite one: 60.1 becomes -59.9.
                // A single correction is enough because a move is at most 0.2 units against a
                // width of 120.
                if (p.X > ArenaHalf) p.X -= 2 * ArenaHalf;
                if (p.X < -ArenaHalf) p.X += 2 * ArenaHalf;
                if (p.Z > ArenaHalf) p.Z -= 2 * ArenaHalf;
                if (p.Z < -ArenaHalf) p.Z += 2 * ArenaHalf;
                t.Position = p;
            }
        }
    }
}
