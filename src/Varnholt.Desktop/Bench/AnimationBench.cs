using System.Diagnostics;
using System.Globalization;
using Varnholt.Engine;

namespace Varnholt.Desktop.Bench;

/// <summary>
/// The animation system's cost per animator with a crowd that is running in (its animators idle or running, nothing to
/// switch to): the system's pass alone is timed, between ordinary frames of the stress arena, and divided by the
/// animators it advanced.
/// </summary>
internal static class AnimationBench
{
    public const double BudgetNanoseconds = 60;

    private const int SettleFrames = 5;
    private const int MeasuredPasses = 60;

    public static BenchFigure Measure(BenchPlan plan, TextWriter notes)
    {
        // Once to let the compiler settle, once measured.
        Run(plan.AnimationCrowd, notes: null);
        return Run(plan.AnimationCrowd, notes);
    }

    private static BenchFigure Run(int crowd, TextWriter? notes)
    {
        using var arena = new StressArena(crowd);
        var world = arena.World;
        for (int f = 0; f < SettleFrames; f++)
            arena.Step();
        var system = world.Animators;
        var times = new double[MeasuredPasses];
        int animators = 0, resting = 0;
        for (int f = 0; f < times.Length; f++)
        {
            arena.Step();
            long start = Stopwatch.GetTimestamp();
            system.Step(world);
            times[f] = Stopwatch.GetElapsedTime(start).TotalNanoseconds;
        }
        animators = system.Count;
        for (int i = 0; i < system.Count; i++)
        {
            string state = system[i].CurrentState.Name;
            if (state is "Idle" or "Run")
                resting++;
        }
        if (resting < crowd)
            throw new InvalidOperationException($"animation: only {resting} of {animators} animators idle or running; the crowd should be running in");
        if (arena.AttackingCount() > 0)
            throw new InvalidOperationException("animation: enemies reached the hero while measured");
        arena.ThrowOnErrors("animation");
        var stats = FrameStats.Of(times);
        double perAnimator = stats.Median / animators;
        notes?.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"# anim_ns_per_animator_{crowd}: {MeasuredPasses} passes of the animation system over {animators} animators ({resting} idle or running), median pass {stats.Median / 1000:F0} us"));
        return new BenchFigure("anim_ns_per_animator_" + crowd, perAnimator, "ns", BenchTarget.AtMost(perAnimator, BudgetNanoseconds, "ns"), "median");
    }
}
