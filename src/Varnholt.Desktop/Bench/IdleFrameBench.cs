using System.Diagnostics;
using System.Globalization;
using Varnholt.Engine;
using Varnholt.Engine.Testing;

namespace Varnholt.Desktop.Bench;

/// <summary>
/// The engine's own cost per frame: median wall time of one world frame holding <see cref="BehaviourCount"/> active
/// behaviours whose per-frame step does nothing, so what is timed is the frame loop itself (lifecycle lists, phases,
/// systems), not any game code. The bytes those frames allocated go to the notes.
/// </summary>
internal static class IdleFrameBench
{
    public const int BehaviourCount = 1000;

    /// <summary>The frame loop's own cost must stay well under a busy frame's budget.</summary>
    public const double Budget = 1000;

    private const int WarmUpFrames = 200;

    private sealed class Idle : Behaviour
    {
        public int Frames;

        protected override void Update() => Frames++;
    }

    public static BenchFigure Measure(BenchPlan plan, TextWriter notes)
    {
        // As the game runs it: an exception in a step is logged, not thrown, so every step goes through the guard.
        using var host = new TestHost(rethrow: false);
        var idle = new Idle[BehaviourCount];
        host.LoadScene(scene =>
        {
            for (int i = 0; i < idle.Length; i++)
                idle[i] = scene.CreateObject("Idle").AddComponent<Idle>();
        });
        var world = host.World;
        for (int f = 0; f < WarmUpFrames; f++)
            world.Step(Time.FixedStep);
        if (world.UpdatingBehaviourCount < BehaviourCount)
            throw new InvalidOperationException($"idle frame: only {world.UpdatingBehaviourCount} behaviours take a per-frame step");

        GC.Collect();
        GC.WaitForPendingFinalizers();
        var times = new double[plan.IdleFrames];
        int before = idle[0].Frames;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < times.Length; f++)
        {
            long start = Stopwatch.GetTimestamp();
            world.Step(Time.FixedStep);
            times[f] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        foreach (var b in idle)
        {
            if (b.Frames - before != times.Length)
                throw new InvalidOperationException($"idle frame: a behaviour ran {b.Frames - before} of {times.Length} frames");
        }
        notes.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"# engine_idle_frame_us_{BehaviourCount}: {times.Length} frames of {BehaviourCount} idle behaviours, {bytes} bytes allocated in all"));
        double median = StressFrameBench.Median(times);
        return new BenchFigure("engine_idle_frame_us_" + BehaviourCount, median, "us", BenchTarget.AtMost(median, Budget, "us"), "median");
    }
}
