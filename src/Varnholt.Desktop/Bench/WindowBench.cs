using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Runtime.InteropServices;
using Raylib_cs;
using Varnholt.Engine;

namespace Varnholt.Desktop.Bench;

/// <summary>
/// <c>--bench-window</c>: starts as a window run starts (in a data folder of its own), then draws a real wave in the
/// 1280 × 720 window with the frame cap and vertical sync off: the game scene played by the built-in player with 200
/// enemies kept alive (dying to the hero, the four cannons and the meteor, and replaced), damage numbers, health bars
/// and the HUD, as <see cref="WaveArena"/> plays it. Prints the frame-time and drawing-allocation figures with their
/// targets and exits 1 when one is missed; what the measured frames held goes to standard error as lines starting
/// with "#". Start-up is timed apart, against a bare window (tools/startup-bench.sh).
/// </summary>
public static class WindowBench
{
    public const int Width = 1280;
    public const int Height = 720;
    public const int EnemyCount = 200;
    public const int WarmUpFrames = 60;
    public const int MeasuredFrames = 900;
    public const double MedianBudget = 16.7;
    public const double P99Budget = 25;

    // A hundred points, healed between frames: more than a frame of the crowd's blows, and a plain number on the HUD.
    private const float HeroHealth = 100f;

    // The fight of a wave while measured: a kill by the hero or a cannon at least every 0.75 s, most deaths theirs,
    // and their shots in flight in at least a tenth of the frames (a crowd standing at the muzzles is hit point-blank).
    private const int FramesPerShotKill = 45;
    private const int FramesPerShotFrame = 10;

    /// <summary>Runs the bench; the window run's start-up calls <see cref="Measure"/> once the lobby is booted.</summary>
    public static int Run(LaunchOptions options, TextWriter output, TextWriter notes)
    {
        string data = Path.Combine(Path.GetTempPath(), "varnholt-bench-window-" + Guid.NewGuid().ToString("N"));
        try
        {
            return WindowRunner.Run(options with { DataDirectory = data, Seed = options.Seed ?? 1, Autoplay = false, Scenario = null },
                (world, screen) => Measure(world, screen, options.Screenshot, output, notes, options.GeometryDump));
        }
        finally
        {
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A left-over temporary folder is harmless.
            }
        }
    }

    /// <summary>
    /// Draws the first lobby frame of <paramref name="lobby"/> (the start-up figure), then measures the busy wave in a
    /// world of its own, drawn by the same <paramref name="screen"/>.
    /// </summary>
    internal static int Measure(World lobby, ScreenRenderer screen, string? screenshot, TextWriter output, TextWriter notes, string? geometryDump = null)
    {
        Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        Raylib.SetTargetFPS(0);
        if (Raylib.GetScreenWidth() != Width || Raylib.GetScreenHeight() != Height)
            Raylib.SetWindowSize(Width, Height);

        WindowRunner.UpdateScreenSize(lobby);
        lobby.Step(Time.FixedStep);
        Frame(lobby, screen, out _);

        try
        {
            var figures = Busy(screen, screenshot, notes, geometryDump);
            bool missed = false;
            foreach (var figure in new[] { figures.Median, figures.P99, figures.Alloc, figures.Growth })
            {
                output.WriteLine(figure.ToString());
                missed |= figure.Missed;
            }
            return missed ? BenchCommand.ExitMeasureFailed : Program.ExitOk;
        }
        catch (InvalidOperationException e)
        {
            notes.WriteLine("Varnholt.Desktop: --bench-window failed: " + e.Message);
            return BenchCommand.ExitMeasureFailed;
        }
    }

    private static void Prelink(MethodInfo[] methods)
    {
        foreach (var method in methods)
        {
            try
            {
                Marshal.Prelink(method);
            }
            catch (EntryPointNotFoundException)
            {
                // A function this build of the native library lacks: the game never calls it.
            }
        }
    }

    private static (BenchFigure Median, BenchFigure P99, BenchFigure Alloc, BenchFigure Growth) Busy(ScreenRenderer screen, string? screenshot, TextWriter notes, string? geometryDump)
    {
        using var arena = new WaveArena(EnemyCount, heroHealth: HeroHealth);
        var world = arena.World;
        WindowRunner.UpdateScreenSize(world);
        var premise = new Premise();
        long handedOut = 0;
        for (int f = 0; f < WarmUpFrames; f++)
        {
            arena.Step();
            Frame(world, screen, out _);
        }
        // The runtime binds a native function at its first call, allocating a little (40 bytes): a one-time cost of the
        // process, as the compiler's is, and not the drawing's. Bound up front, a Raylib call first made while measured
        // (a button's pressed outline, a buffer remade larger) leaves steady frames at what the drawing allocates.
        Prelink(typeof(Raylib).GetMethods());
        Prelink(typeof(Rlgl).GetMethods());
        GC.Collect();
        GC.WaitForPendingFinalizers();
        handedOut = arena.Keeper.HandedOut;
        using var kills = new KillTally(world);

        var times = new double[MeasuredFrames];
        var steps = new double[MeasuredFrames];
        var draws = new double[MeasuredFrames];
        long steadyBytes = 0, growthFrameBytes = 0, grown = 0;
        int growthFrames = 0;
        for (int f = 0; f < times.Length; f++)
        {
            long start = Stopwatch.GetTimestamp();
            arena.Step();
            long stepped = Stopwatch.GetTimestamp();
            long growth = Rendering.ListGrowth.Bytes;
            long bytes = Frame(world, screen, out long drawn);
            growth = Rendering.ListGrowth.Bytes - growth;
            // A frame that grew a kept list to a new peak is counted apart: it may allocate that growth and nothing more.
            if (growth > 0)
            {
                growthFrames++;
                growthFrameBytes += bytes;
                grown += growth;
            }
            else
                steadyBytes += bytes;
            long end = Stopwatch.GetTimestamp();
            times[f] = Stopwatch.GetElapsedTime(start, end).TotalMilliseconds;
            steps[f] = Stopwatch.GetElapsedTime(start, stepped).TotalMilliseconds;
            draws[f] = Stopwatch.GetElapsedTime(stepped, drawn).TotalMilliseconds;
            premise.Take(screen, world);
        }
        notes.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"# busy window medians: step {StressFrameBench.Median(steps):F2} ms, draw calls {StressFrameBench.Median(draws):F2} ms, the rest (buffer swap, waiting for the renderer) {StressFrameBench.Median(times) - StressFrameBench.Median(steps) - StressFrameBench.Median(draws):F2} ms"));
        if (screenshot is not null)
            Screenshot.Save(screenshot);
        if (geometryDump is not null)
            Rendering.GeometryDump.Write(geometryDump, screen.Arena);

        long replaced = arena.Keeper.HandedOut - handedOut;
        notes.WriteLine(premise.Describe(times, replaced, kills));
        arena.ThrowOnErrors("busy window");
        if (premise.MinEnemies < EnemyCount * 9 / 10)
            throw new InvalidOperationException($"busy window: only {premise.MinEnemies} enemies drawn at one point");
        if (replaced == 0)
            throw new InvalidOperationException("busy window: no enemy died and was replaced while measured");
        int shotKills = kills.Hero + kills.Cannons;
        if (shotKills < Math.Max(1, times.Length / FramesPerShotKill) || shotKills * 2 < kills.All)
            throw new InvalidOperationException($"busy window: {shotKills} of {kills.All} deaths by the hero and the cannons while measured: not the fight of a wave");
        if (premise.FramesWithShots < times.Length / FramesPerShotFrame)
            throw new InvalidOperationException($"busy window: shots in flight in only {premise.FramesWithShots} of {times.Length} frames");
        int shooters = 0;
        foreach (var _ in arena.Shooters())
            shooters++;
        if (shooters != 5)
            throw new InvalidOperationException($"busy window: {shooters - 1} cannons on instead of 4");

        notes.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"# drawing's allocation: {times.Length - growthFrames} steady frames allocated {steadyBytes} bytes; {growthFrames} frames grew the renderer's lists to a new peak ({grown} bytes of growth) and allocated {growthFrameBytes} bytes"));
        var stats = FrameStats.Of(times);
        double alloc = (double)steadyBytes / Math.Max(1, times.Length - growthFrames);
        return (
            new BenchFigure("window_frame_ms_median", stats.Median, "ms", BenchTarget.AtMost(stats.Median, MedianBudget, "ms")),
            new BenchFigure("window_frame_ms_p99", stats.P99, "ms", BenchTarget.AtMost(stats.P99, P99Budget, "ms")),
            new BenchFigure("draw_alloc_per_frame", alloc, "bytes", BenchTarget.AtMost(alloc, 0, "bytes", "steady frames")),
            new BenchFigure("draw_growth_alloc_bytes", growthFrameBytes, "bytes", BenchTarget.AtMost(growthFrameBytes, grown, "bytes", "the lists' growth")));
    }

    /// <summary>One drawn frame as the window loop draws it; returns the managed bytes the drawing allocated.</summary>
    private static long Frame(World world, ScreenRenderer screen, out long drawn)
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Raylib.BeginDrawing();
        screen.Draw(world, Time.FixedStep, new Vector2(-1f, -1f));
        ScreenRenderer.Begin2D();
        ScreenRenderer.End2D();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        drawn = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        return bytes;
    }

    /// <summary>What the measured frames held: the figures only count for a busy screen.</summary>
    private sealed class Premise
    {
        public int MinProjectiles = int.MaxValue;
        public int MaxProjectiles;
        public int FramesWithShots;
        public int MinEnemies = int.MaxValue;
        public int MaxParticles;
        public int MaxInstances;
        public int MaxNumbers;
        public int MaxWorldWidgets;

        public void Take(ScreenRenderer screen, World world)
        {
            var scene = screen.Arena.Scene;
            MinProjectiles = Math.Min(MinProjectiles, scene.Projectiles.Count);
            if (scene.Projectiles.Count > 0)
                FramesWithShots++;
            MaxProjectiles = Math.Max(MaxProjectiles, scene.Projectiles.Count);
            MinEnemies = Math.Min(MinEnemies, scene.Enemies.Count);
            MaxParticles = Math.Max(MaxParticles, screen.Arena.LastParticleCount);
            MaxInstances = Math.Max(MaxInstances, screen.Arena.LastInstanceCount);
            MaxNumbers = Math.Max(MaxNumbers, world.FloatingNumbers.Count);
            MaxWorldWidgets = Math.Max(MaxWorldWidgets, world.UI.WorldDrawItems.Length);
        }

        public string Describe(double[] times, long replaced, KillTally kills) => string.Format(CultureInfo.InvariantCulture,
            "# busy window over {0} frames at {1}x{2}: enemies drawn at least {3}, {12} died and were replaced ({13} to the hero, {14} to the cannons, {15} to the meteor), " +
            "projectiles {4} to {5} (some in flight in {16} frames), up to {6} particles, {7} instances, {8} damage numbers and {9} world widgets; frame times {10:F2} to {11:F2} ms",
            times.Length, Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), MinEnemies, MinProjectiles, MaxProjectiles,
            MaxParticles, MaxInstances, MaxNumbers, MaxWorldWidgets, times.Min(), times.Max(), replaced, kills.Hero, kills.Cannons, kills.Meteor, FramesWithShots);
    }
}
