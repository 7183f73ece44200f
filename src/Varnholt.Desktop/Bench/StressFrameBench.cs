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
    /// </summary>
    public static IEnumerable<BenchFigure> Measure(BenchPlan plan, TextWriter notes)
    {
        Rehearse(plan);
        int first = plan.CrowdSizes[0];
        double firstFrame = 0;
        var frames = new List<(int Crowd, double Us)>(plan.CrowdSizes.Length);
        foreach (int n in plan.CrowdSizes)
        {
            double us = Run(n, plan);
            frames.Add((n, us));
            string name = "stress_frame_us_" + n;
            if (n == first)
            {
                firstFrame = us;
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
