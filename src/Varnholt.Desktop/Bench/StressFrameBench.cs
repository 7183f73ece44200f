namespace Varnholt.Desktop.Bench;

/// <summary>
/// Median wall time of one simulated frame (engine and game, no drawing) in the stress arena, per crowd size: every
/// enemy at the hero, nobody dying. It times the crowd's own cost (moving, striking, animating, physics) and its growth
/// with the crowd; the figures of real waves are <see cref="WaveFrameBench"/>'s.
/// </summary>
internal static class StressFrameBench
{
    /// <summary>The same work once, untimed, so that the runtime's compiler has settled before the first figure.</summary>
    public static void Rehearse(BenchPlan plan) => Run(plan.CrowdSizes[0], plan);

    public static double Run(int enemyCount, BenchPlan plan)
    {
        using var arena = new StressArena(enemyCount);
        for (int f = 0; f < plan.ArrivalFrames; f++)
            arena.Step();
        // Premise of the figure: the whole crowd is at the hero and all four cannons fire.
        int attacking = arena.AttackingCount();
        if (attacking < enemyCount)
            throw new InvalidOperationException($"stress arena of {enemyCount}: only {attacking} enemies reached the hero");
        if (arena.TurretCount() != 4)
            throw new InvalidOperationException($"stress arena of {enemyCount}: {arena.TurretCount()} turrets on instead of 4");

        // The runtime's compiler may still be at work after the rehearsal: without this wait the first crowd's figure
        // came out up to four times its repeats later in the same process.
        FrameAllocationBench.WaitForQuietCompiler();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        int shots = arena.Shots;
        var times = new double[plan.SimFrames];
        for (int f = 0; f < times.Length; f++)
            times[f] = arena.TimedStep();
        if (arena.LiveCount() != enemyCount)
            throw new InvalidOperationException($"stress arena of {enemyCount}: {enemyCount - arena.LiveCount()} enemies died");
        if (arena.Shots == shots)
            throw new InvalidOperationException($"stress arena of {enemyCount}: no shot fired while measured");
        arena.ThrowOnErrors($"stress arena of {enemyCount}");
        return Median(times);
    }

    /// <summary>
    /// The stress figures of every crowd size, each held to linear growth from the first: at most
    /// <see cref="LinearSlack"/> times the first size's frame scaled by the crowd (the first against its own budget).
    /// The sizes are measured in turn, <see cref="BenchPlan.StressRounds"/> times over, and each size's least disturbed
    /// round (its lowest median) is its figure: a few tens of milliseconds of frames at the smallest crowd are easily
    /// slowed by other work on the machine, and a slowed first figure would make the growth look better than it is.
    /// </summary>
    public static IEnumerable<BenchFigure> Measure(BenchPlan plan, TextWriter notes)
    {
        Rehearse(plan);
        var sizes = plan.CrowdSizes;
        // Each size's rounds: the median frame and the cache probe's load just before it.
        var rounds = new List<(double Us, double Probe)>[sizes.Length];
        for (int i = 0; i < sizes.Length; i++)
            rounds[i] = new(plan.StressRounds);
        var probe = new CacheProbe();
        for (int r = 0; r < plan.StressRounds; r++)
        {
            for (int i = 0; i < sizes.Length; i++)
            {
                double probed = probe.NanosecondsPerLoad();
                rounds[i].Add((Run(sizes[i], plan), probed));
            }
        }
        notes.WriteLine("# stress_frame rounds (medians, the crowd sizes in turn, each with the cache probe's load before it; the lowest median of each size is its figure): "
            + string.Join("; ", sizes.Select((n, i) => $"{n}: {string.Join(", ", rounds[i].Select(x => $"{BenchFigure.Format(x.Us)} us ({x.Probe:F0} ns)"))}")));

        int first = sizes[0];
        double firstFrame = rounds[0].Min(x => x.Us);
        var frames = new List<(int Crowd, double Us)>(sizes.Length);
        for (int i = 0; i < sizes.Length; i++)
        {
            int n = sizes[i];
            double us = rounds[i].Min(x => x.Us);
            frames.Add((n, us));
            string name = "stress_frame_us_" + n;
            if (i == 0)
            {
                yield return new BenchFigure(name, us, "us", BenchTarget.AtMost(us, FirstBudgetMicroseconds, "us"), "median");
                continue;
            }
            double scale = (double)n / first;
            // Up to 5 times the crowd, the waves' own rule (5.5 times at 5 times); past it, 1.3 times linear.
            double slack = scale <= 5 ? 1.1 : LinearSlack;
            double limit = slack * scale * firstFrame;
            yield return new BenchFigure(name, us, "us",
                new BenchTarget($"<= {BenchFigure.Format(slack * scale)} x stress_frame_us_{first} = {BenchFigure.Format(limit)} us", us <= limit),
                $"median, {BenchFigure.Format(us / (scale * firstFrame))} x linear");
        }
        // The first frame carries the arena's own cost (the hero, the cannons and their shots, the HUD), so the
        // figures above grow slower than the crowd's share does; what each further enemy adds tells that share.
        if (frames.Count >= 3)
            notes.WriteLine("# stress_frame growth: " + string.Join(", ", Increments(frames)));
    }

    /// <summary>What each enemy added from one crowd size to the next, in nanoseconds, and each step against the first.</summary>
    internal static IEnumerable<string> Increments(IReadOnlyList<(int Crowd, double Us)> frames)
    {
        double firstStep = 0;
        for (int i = 1; i < frames.Count; i++)
        {
            double ns = (frames[i].Us - frames[i - 1].Us) * 1000 / (frames[i].Crowd - frames[i - 1].Crowd);
            if (i == 1)
                firstStep = ns;
            string against = i == 1 || !(firstStep > 0) ? "" : $" ({BenchFigure.Format(ns / firstStep)} x the first step)";
            yield return $"{BenchFigure.Format(ns)} ns an enemy from {frames[i - 1].Crowd} to {frames[i].Crowd}{against}";
        }
    }

    /// <summary>Budget of the first crowd size's frame.</summary>
    public const double FirstBudgetMicroseconds = 500;

    /// <summary>How far above linear growth the largest crowds may go.</summary>
    public const double LinearSlack = 1.3;

    public static double Median(double[] values) => FrameStats.Of(values).Median;
}
