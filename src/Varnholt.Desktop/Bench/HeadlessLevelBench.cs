using System.Diagnostics;
using System.Globalization;
using Varnholt.Autoplay;
using Varnholt.Engine;

namespace Varnholt.Desktop.Bench;

/// <summary>
/// Game seconds per wall second of a headless autoplay run, from boot to the end of its first level: the same loop as
/// <c>--headless --autoplay --levels 1</c> (player, fixed step), the whole run timed.
/// </summary>
internal static class HeadlessLevelBench
{
    /// <summary>A level is over well within this (an hour of game time); past it the run is stuck.</summary>
    private const long MaxFrames = 60L * 60 * 60;

    public static BenchFigure Measure(BenchPlan plan, TextWriter notes)
    {
        using var bench = new BenchWorld(seed: 11);
        var world = bench.World;
        var start = Stopwatch.GetTimestamp();
        var player = new AutoPlayer(world, overlay: world.Services.Ads.Screen);
        GameContent.Boot(world);
        long frames = 0;
        while (player.Results.Count < plan.LevelCount)
        {
            if (++frames > MaxFrames)
                throw new InvalidOperationException($"headless level speed: no level result after {MaxFrames} frames");
            player.BeforeStep();
            world.Step(Time.FixedStep);
        }
        double wall = Stopwatch.GetElapsedTime(start).TotalSeconds;
        double game = world.Time.TimeAsDouble;
        bench.ThrowOnErrors("headless level speed");
        for (int i = 0; i < player.Results.Count; i++)
            notes.WriteLine("# headless_level_speed: " + player.Results[i]);
        notes.WriteLine(string.Format(CultureInfo.InvariantCulture, "# headless_level_speed: {0:F1} s of game time in {1:F2} s, {2} frames",
            game, wall, frames));
        return new BenchFigure("headless_level_speed", game / wall, "x");
    }
}
