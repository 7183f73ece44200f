using System.Diagnostics;
using System.Globalization;
using Varnholt.Autoplay;
using Varnholt.Engine;

namespace Varnholt.Desktop.Bench;

/// <summary>
/// A headless autoplay run as <c>--headless --autoplay</c> plays it (player, fixed step): game seconds per wall second
/// from boot to the end of its levels, and the garbage collections that ran during a whole level after the first
/// (the first is the run's start: boot, lobby and the compiler's first passes).
/// </summary>
internal static class HeadlessLevelBench
{
    /// <summary>A level is over well within this (an hour of game time); past it the run is stuck.</summary>
    private const long MaxFrames = 60L * 60 * 60;

    public const double SpeedTarget = 500;

    public static IEnumerable<BenchFigure> Measure(BenchPlan plan, TextWriter notes)
    {
        // A run of its own starts with a clean heap. The measures before this one leave the collector part-way through
        // its allowance, and a collection that their garbage was due then fell inside the counted level (1 of them,
        // against none in a process that plays the levels alone).
        GC.Collect();
        GC.WaitForPendingFinalizers();
        using var bench = new BenchWorld(seed: 11);
        var world = bench.World;
        var start = Stopwatch.GetTimestamp();
        var player = new AutoPlayer(world, overlay: world.Services.Ads.Screen);
        GameContent.Boot(world);
        long frames = 0;
        int levels = Math.Max(2, plan.LevelCount);
        int gcAtLevelStart = 0, gcDuringLevel = 0;
        long allocatedAtLevelStart = 0, allocatedDuringLevel = 0;
        while (player.Results.Count < levels)
        {
            if (++frames > MaxFrames)
                throw new InvalidOperationException($"headless level: no level result after {MaxFrames} frames");
            int before = player.Results.Count;
            player.BeforeStep();
            world.Step(Time.FixedStep);
            if (player.Results.Count == before)
                continue;
            // A level just ended: the one after the first is the one counted.
            int collections = Collections();
            long allocated = GC.GetTotalAllocatedBytes();
            if (player.Results.Count >= 2)
            {
                gcDuringLevel = collections - gcAtLevelStart;
                allocatedDuringLevel = allocated - allocatedAtLevelStart;
            }
            gcAtLevelStart = collections;
            allocatedAtLevelStart = allocated;
        }
        double wall = Stopwatch.GetElapsedTime(start).TotalSeconds;
        double game = world.Time.TimeAsDouble;
        bench.ThrowOnErrors("headless level");
        for (int i = 0; i < player.Results.Count; i++)
            notes.WriteLine("# headless_level_speed: " + player.Results[i]);
        notes.WriteLine(string.Format(CultureInfo.InvariantCulture, "# headless_level_speed: {0:F1} s of game time in {1:F2} s, {2} frames",
            game, wall, frames));
        notes.WriteLine(string.Format(CultureInfo.InvariantCulture, "# gc_per_level: level 2 allocated {0:F0} KB in all", allocatedDuringLevel / 1024.0));
        double speed = game / wall;
        yield return new BenchFigure("headless_level_speed", speed, "x", BenchTarget.AtLeast(speed, SpeedTarget, "x"));
        yield return new BenchFigure("gc_per_level", gcDuringLevel, "collections", BenchTarget.AtMost(gcDuringLevel, 0, "collections"));
    }

    private static int Collections() => GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2);
}
