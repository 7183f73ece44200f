namespace Varnholt.Desktop.Bench;

/// <summary>Median wall time of one simulated frame (engine and game, no drawing) in the stress arena, per crowd size.</summary>
internal static class SimFrameBench
{
    public static BenchFigure Measure(int enemyCount, BenchPlan plan)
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
        return new BenchFigure("sim_frame_us_" + enemyCount, Median(times), "us");
    }

    public static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        int n = sorted.Length;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }
}
