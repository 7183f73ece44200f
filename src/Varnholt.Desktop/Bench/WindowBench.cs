using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Varnholt.Combat;
using Varnholt.Engine;
using Transform = Varnholt.Engine.Transform;

namespace Varnholt.Desktop.Bench;

/// <summary>
/// <c>--bench-window</c>: starts as a window run starts (in a data folder of its own), takes the time from the process
/// start to the first drawn lobby frame, then draws the stress arena's busy wave in the 1280 × 720 window with the
/// frame cap and vertical sync off and prints the frame-time and drawing-allocation figures. What the measured frames
/// held goes to standard error as lines starting with "#".
/// </summary>
public static class WindowBench
{
    public const int Width = 1280;
    public const int Height = 720;
    public const int EnemyCount = 200;
    public const int ProjectileTarget = 300;
    public const int WarmUpFrames = 240;
    public const int MeasuredFrames = 1200;

    /// <summary>Runs the bench; the window run's start-up calls <see cref="Measure"/> once the lobby is booted.</summary>
    public static int Run(LaunchOptions options, TextWriter output, TextWriter notes)
    {
        string data = Path.Combine(Path.GetTempPath(), "varnholt-bench-window-" + Guid.NewGuid().ToString("N"));
        try
        {
            return WindowRunner.Run(options with { DataDirectory = data, Seed = options.Seed ?? 1, Autoplay = false, Scenario = null },
                (world, screen) => Measure(world, screen, options.Screenshot, output, notes));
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
    internal static int Measure(World lobby, ScreenRenderer screen, string? screenshot, TextWriter output, TextWriter notes)
    {
        Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        Raylib.SetTargetFPS(0);
        if (Raylib.GetScreenWidth() != Width || Raylib.GetScreenHeight() != Height)
            Raylib.SetWindowSize(Width, Height);

        WindowRunner.UpdateScreenSize(lobby);
        lobby.Step(Time.FixedStep);
        Frame(lobby, screen, out _);
        double startup = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

        try
        {
            var figures = Busy(screen, screenshot, notes);
            output.WriteLine(figures.Median.ToString());
            output.WriteLine(figures.P99.ToString());
            output.WriteLine(figures.Alloc.ToString());
            output.WriteLine(new BenchFigure("startup_to_first_frame_ms", startup, "ms").ToString());
            return Program.ExitOk;
        }
        catch (InvalidOperationException e)
        {
            notes.WriteLine("Varnholt.Desktop: --bench-window failed: " + e.Message);
            return BenchCommand.ExitMeasureFailed;
        }
    }

    private static (BenchFigure Median, BenchFigure P99, BenchFigure Alloc) Busy(ScreenRenderer screen, string? screenshot, TextWriter notes)
    {
        using var arena = new StressArena(EnemyCount);
        var world = arena.World;
        WindowRunner.UpdateScreenSize(world);
        var volley = world.ActiveScene.CreateObject("Volley").AddComponent<Volley>();
        volley.Target = ProjectileTarget;
        volley.Crowd = arena.Enemies.ToArray();
        for (int f = 0; f < StressArena.ArrivalFrames; f++)
            arena.Step();

        var premise = new Premise();
        for (int f = 0; f < WarmUpFrames; f++)
        {
            arena.Step();
            Frame(world, screen, out _);
        }
        GC.Collect();
        GC.WaitForPendingFinalizers();

        var times = new double[MeasuredFrames];
        var steps = new double[MeasuredFrames];
        var draws = new double[MeasuredFrames];
        long drawBytes = 0;
        for (int f = 0; f < times.Length; f++)
        {
            long start = Stopwatch.GetTimestamp();
            arena.Step();
            long stepped = Stopwatch.GetTimestamp();
            drawBytes += Frame(world, screen, out long drawn);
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

        notes.WriteLine(premise.Describe(times));
        arena.ThrowOnErrors("busy window");
        if (arena.LiveCount() != EnemyCount)
            throw new InvalidOperationException($"busy window: {EnemyCount - arena.LiveCount()} enemies died");
        if (arena.TurretCount() != 4)
            throw new InvalidOperationException($"busy window: {arena.TurretCount()} turrets on instead of 4");
        if (premise.MinProjectiles < ProjectileTarget * 3 / 4)
            throw new InvalidOperationException($"busy window: only {premise.MinProjectiles} projectiles drawn at one point");

        Array.Sort(times);
        return (
            new BenchFigure("window_frame_ms_median", StressFrameBench.Median(times), "ms"),
            new BenchFigure("window_frame_ms_p99", times[Math.Min(times.Length - 1, (int)Math.Ceiling(times.Length * 0.99) - 1)], "ms"),
            new BenchFigure("draw_alloc_per_frame", (double)drawBytes / times.Length, "bytes"));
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
        public int MinEnemies = int.MaxValue;
        public int MaxParticles;
        public int MaxInstances;
        public int MaxNumbers;
        public int MaxWorldWidgets;

        public void Take(ScreenRenderer screen, World world)
        {
            var scene = screen.Arena.Scene;
            MinProjectiles = Math.Min(MinProjectiles, scene.Projectiles.Count);
            MaxProjectiles = Math.Max(MaxProjectiles, scene.Projectiles.Count);
            MinEnemies = Math.Min(MinEnemies, scene.Enemies.Count);
            MaxParticles = Math.Max(MaxParticles, screen.Arena.LastParticleCount);
            MaxInstances = Math.Max(MaxInstances, screen.Arena.LastInstanceCount);
            MaxNumbers = Math.Max(MaxNumbers, world.FloatingNumbers.Count);
            MaxWorldWidgets = Math.Max(MaxWorldWidgets, world.UI.WorldDrawItems.Length);
        }

        public string Describe(double[] times) => string.Format(CultureInfo.InvariantCulture,
            "# busy window over {0} frames at {1}x{2}: enemies drawn {3}, projectiles {4} to {5}, up to {6} particles, " +
            "{7} instances, {8} damage numbers and {9} world widgets; frame times {10:F2} to {11:F2} ms",
            times.Length, Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), MinEnemies, MinProjectiles, MaxProjectiles,
            MaxParticles, MaxInstances, MaxNumbers, MaxWorldWidgets, times.Min(), times.Max());
    }

    /// <summary>
    /// Keeps <see cref="Target"/> projectiles in flight: shots from muzzles on a ring round the arena at members of the
    /// crowd, a few a frame, taken from the projectile pools and fired as the weapons fire theirs.
    /// </summary>
    internal sealed class Volley : Behaviour
    {
        public int Target = ProjectileTarget;

        public int PerFrame = 8;

        public Enemy[] Crowd = [];

        private const int MuzzleCount = 12;
        private const float Radius = 19f;

        private readonly HashSet<Projectile> _fired = new(ReferenceEqualityComparer.Instance);
        private Transform[] _muzzles = [];
        private Weapon? _weapon;
        private int _next;

        protected override void Start()
        {
            _muzzles = new Transform[MuzzleCount];
            for (int i = 0; i < MuzzleCount; i++)
            {
                float a = i * MathF.Tau / MuzzleCount;
                var muzzle = GameObject.Scene!.CreateObject("Volley Muzzle", null, new Vector3(Radius * MathF.Cos(a), 1.2f, Radius * MathF.Sin(a)));
                _muzzles[i] = muzzle.Transform;
            }
            _weapon = Hero.instance?.weapon;
        }

        protected override void Update()
        {
            if (_weapon is null || Crowd.Length == 0 || ProjectilePooler.instance is not { } pooler)
                return;
            // The pools hand the same projectiles out again, so the set stays as large as the pools.
            int live = 0;
            foreach (var p in _fired)
            {
                if (IsAlive(p) && p.GameObject.ActiveSelf)
                    live++;
            }
            for (int fired = 0; fired < PerFrame && live < Target; fired++, live++)
            {
                var shot = pooler.GetFromDictionary(_weapon.projectileName);
                if (shot is null)
                    return;
                int n = _next++;
                shot.Fire(_muzzles[n % _muzzles.Length], Crowd[(n * 7) % Crowd.Length], _weapon.projectileVelocity, _weapon.damage);
                _fired.Add(shot);
            }
        }
    }
}
