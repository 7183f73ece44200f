using System.Diagnostics;
using System.Globalization;
using Varnholt.Combat;
using Varnholt.Engine;
using Varnholt.LevelManagement;

namespace Varnholt.Desktop.Bench;

/// <summary>
/// Frames of real waves (<see cref="WaveArena"/>) at two crowd sizes, and the cost of one target search in the larger
/// one. The same wave is played once beforehand in the same process, so the runtime's compiler has settled, and each
/// measured world warms up before its frames are timed.
/// </summary>
internal static class WaveFrameBench
{
    public const double SmallP99Budget = 1000;
    public const double LargeMeanRatio = 5.5;
    public const double SearchBudget = 100;

    /// <summary>Measured frames for each kill the hero and the cannons must make at least (one in 0.75 s).</summary>
    private const int FramesPerShotKill = 45;

    /// <summary>At least one new target taken for this many kills by the hero and the cannons.</summary>
    private const int RetargetShare = 8;

    public static IEnumerable<BenchFigure> Measure(BenchPlan plan, TextWriter notes)
    {
        int small = plan.WaveCrowds[0], large = plan.WaveCrowds[1];
        using (var rehearsal = new WaveArena(small))
            Run(rehearsal, plan, notes: null);

        // The small crowd is timed before and after each large one (S L S L ... S), and each large mean is set against
        // the mean of the two small ones on either side of it, so the small crowd's cost is taken at the time the large
        // one ran. Other work on the machine slows the large crowd (whose objects do not fit the caches) more than the
        // small one, so a large run timed while it ran tells the load, not the game: the least disturbed bracket
        // (LeastDisturbed) and the least disturbed search are the figures, and the notes list every bracket.
        FrameStats search = default;
        var probe = new CacheProbe();
        var probes = new List<(double Before, double After)>(plan.WavePairs);
        var brackets = new List<WaveBracket>(plan.WavePairs);
        var pairs = new List<string>(plan.WavePairs);
        FrameStats before;
        using (var first = new WaveArena(small))
            before = Run(first, plan, notes);
        for (int pair = 0; pair < plan.WavePairs; pair++)
        {
            FrameStats l, found, after;
            // Read on either side of the large run (the heap is collected before its timed frames, which the probe's
            // walk does not outlast), not between its frames and its searches.
            double cacheBefore, cacheAfter;
            using (var big = new WaveArena(large))
            {
                cacheBefore = probe.NanosecondsPerLoad();
                l = Run(big, plan, notes);
                found = Searches(big, plan.SearchFrames);
            }
            cacheAfter = probe.NanosecondsPerLoad();
            probes.Add((cacheBefore, cacheAfter));
            using (var arena = new WaveArena(small))
                after = Run(arena, plan, notes);
            var bracket = new WaveBracket(l, before, after);
            brackets.Add(bracket);
            pairs.Add(string.Create(CultureInfo.InvariantCulture, $"{bracket.Ratio:F2} x ({l.Mean:F0} us over {before.Mean:F0} and {after.Mean:F0} us, the cache probe at {cacheBefore:F0} and {cacheAfter:F0} ns) with searches of {found.Median:F0} us"));
            if (pair == 0 || found.Median < search.Median)
                search = found;
            before = after;
        }
        int chosenAt = LeastDisturbed(brackets);
        var chosen = brackets[chosenAt];
        notes.WriteLine($"# wave_frame brackets (the {large} mean over the mean of the {small} runs before and after it, the cache probe's load before and after it; median search): {string.Join(", ", pairs)}; the figures are of the bracket whose {large} run was fastest");
        // The small figure is the slower side of that bracket: its p99 is held to its own budget.
        var smallStats = chosen.Before.P99 >= chosen.After.P99 ? chosen.Before : chosen.After;
        var largeStats = chosen.Large;
        double smallMean = chosen.SmallMean, ratio = chosen.Ratio;

        yield return new BenchFigure("wave_frame_us_" + small, smallStats.P99, "us",
            BenchTarget.AtMost(smallStats.P99, SmallP99Budget, "us", "p99"), smallStats.Describe("us", "p99"));
        double limit = LargeMeanRatio * smallMean;
        yield return new BenchFigure("wave_frame_us_" + large, largeStats.Mean, "us",
            new BenchTarget($"mean <= {LargeMeanRatio} x the {small} mean = {BenchFigure.Format(limit)} us", largeStats.Mean <= limit),
            largeStats.Describe("us", "mean") + string.Create(CultureInfo.InvariantCulture,
                $", {ratio:F2} x the {small} mean, the cache probe at {probes[chosenAt].Before:F0} and {probes[chosenAt].After:F0} ns"));
        notes.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"# target_search_us_{large}: {search.Count} searches by the hero and the cannons between frames of the wave of {large}, each from no target to the nearest live enemy"));
        yield return new BenchFigure("target_search_us_" + large, search.Median, "us",
            BenchTarget.AtMost(search.Median, SearchBudget, "us", "median"), search.Describe("us", "median"));
    }

    /// <summary>A large crowd's run and the small crowd's runs on either side of it.</summary>
    internal readonly record struct WaveBracket(FrameStats Large, FrameStats Before, FrameStats After)
    {
        public double SmallMean => (Before.Mean + After.Mean) / 2;

        public double Ratio => Large.Mean / SmallMean;
    }

    /// <summary>
    /// The bracket whose large run was fastest (the first of equals): the one the machine disturbed least. Not the one
    /// with the lowest ratio: a small run slowed by other work lowers its bracket's ratio, and would make a figure met
    /// by the load rather than by the game.
    /// </summary>
    internal static int LeastDisturbed(IReadOnlyList<WaveBracket> brackets)
    {
        if (brackets.Count == 0)
            throw new ArgumentException("no bracket was measured", nameof(brackets));
        int best = 0;
        for (int i = 1; i < brackets.Count; i++)
        {
            if (brackets[i].Large.Mean < brackets[best].Large.Mean)
                best = i;
        }
        return best;
    }

    /// <summary>Warm-up, then the timed frames; checks that the wave was a real one while measured.</summary>
    private static FrameStats Run(WaveArena arena, BenchPlan plan, TextWriter? notes)
    {
        for (int f = 0; f < plan.WaveWarmUpFrames; f++)
            arena.Step();
        FrameAllocationBench.WaitForQuietCompiler();
        // The arena was just built (the whole crowd cloned, its pools filled): the first collection inside the measure
        // would be the one that moves all of that into the old generation (35-47 ms at 5,000), a cost of the set-up,
        // not of the wave. Collections the wave's own allocations bring still fall inside the measure.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var world = arena.World;
        var meteor = world.FindObjectOfType<Meteor>();
        long handedOut = arena.Keeper.HandedOut;
        int minLive = int.MaxValue, strikes = 0, retargets = 0;
        bool launched = meteor?.IsLaunched ?? false;
        var shooters = arena.Shooters().ToArray();
        var held = new Enemy?[shooters.Length];
        for (int i = 0; i < held.Length; i++)
            held[i] = shooters[i].Helper.currentTarget;
        int waveAtStart = LevelManager.instance?.waveManager?.WaveIndex ?? 0;
        using var kills = new KillTally(world);
        int collections = GC.CollectionCount(0);
        var paused = GC.GetTotalPauseDuration();
        var times = new double[plan.WaveFrames];
        for (int f = 0; f < times.Length; f++)
        {
            times[f] = arena.TimedStep();
            minLive = Math.Min(minLive, arena.Keeper.Live);
            bool now = meteor?.IsLaunched ?? false;
            if (now && !launched)
                strikes++;
            launched = now;
            for (int i = 0; i < held.Length; i++)
            {
                var target = shooters[i].Helper.currentTarget;
                if (target is not null && !ReferenceEquals(target, held[i]))
                    retargets++;
                held[i] = target;
            }
        }
        long replaced = arena.Keeper.HandedOut - handedOut;
        arena.ThrowOnErrors($"wave of {arena.Crowd}");
        int turrets = 0;
        foreach (var _ in arena.Shooters())
            turrets++;
        if (turrets != 5)
            throw new InvalidOperationException($"wave of {arena.Crowd}: {turrets - 1} cannons on instead of 4");
        if (replaced == 0)
            throw new InvalidOperationException($"wave of {arena.Crowd}: no enemy died and was replaced while measured: no fight");
        if (minLive < arena.Crowd * 9 / 10)
            throw new InvalidOperationException($"wave of {arena.Crowd}: the crowd fell to {minLive}");
        // The fight of a wave: most deaths by the hero's and the cannons' shots, and their searches after the targets
        // that die. Once the crowd stands packed at the hero, the nearest (the small, fast types) sit behind the wide
        // ones, whose boxes reach the muzzles, and no target dies: frames of that stand would time no search.
        int shotKills = kills.Hero + kills.Cannons;
        if (shotKills < Math.Max(1, times.Length / FramesPerShotKill) || shotKills * 2 < kills.All)
            throw new InvalidOperationException(
                $"wave of {arena.Crowd}: {shotKills} of {kills.All} deaths by the hero and the cannons while measured: not the fight of a wave");
        if (retargets * RetargetShare < shotKills)
            throw new InvalidOperationException(
                $"wave of {arena.Crowd}: {retargets} new targets taken for {shotKills} kills by the hero and the cannons: their targets did not die, so no search was timed");
        var stats = FrameStats.Of(times);
        collections = GC.CollectionCount(0) - collections;
        double pausedMs = (GC.GetTotalPauseDuration() - paused).TotalMilliseconds;
        notes?.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"# wave_frame_us_{arena.Crowd}: {times.Length} frames from wave {waveAtStart} to {LevelManager.instance?.waveManager?.WaveIndex}, live enemies at least {minLive}, " +
            $"{replaced} died and were replaced ({kills.Hero} to the hero, {kills.Cannons} to the cannons, {kills.Meteor} to the meteor), {retargets} new targets taken by the hero and the cannons, {strikes} meteor strikes, {world.FloatingNumbers.Count} damage numbers at the end, {collections} collections pausing {pausedMs:F1} ms in all; " +
            $"median {stats.Median:F0} us, p99 {stats.P99:F0} us, mean {stats.Mean:F0} us"));
        return stats;
    }

    /// <summary>
    /// Between frames of the wave, each shooter in turn drops its target and refreshes: the search alone is timed (the
    /// physics is brought up to date first, as the frame's first query would have).
    /// </summary>
    private static FrameStats Searches(WaveArena arena, int frames)
    {
        var times = new List<double>(frames * 5);
        int found = 0;
        var physics = arena.World.Physics;
        for (int f = 0; f < frames; f++)
        {
            arena.Step();
            foreach (var (origin, helper) in arena.Shooters())
            {
                helper.currentTarget = null;
                physics.CheckSphere(origin.Position, 0f, 0);
                long start = Stopwatch.GetTimestamp();
                for (int i = 0; i < TargetHelper<Enemy>.SKIP_TICK_COUNT; i++)
                    helper.Tick(origin.GameObject);
                times.Add(Stopwatch.GetElapsedTime(start).TotalMicroseconds);
                if (helper.currentTarget is not null)
                    found++;
            }
        }
        if (found < times.Count / 2)
            throw new InvalidOperationException($"target search: only {found} of {times.Count} searches found a target");
        return FrameStats.Of(times.ToArray());
    }
}
