using System.Collections;
using System.Globalization;
using System.Reflection;
using Varnholt.Autoplay;
using Varnholt.Core;
using Varnholt.Desktop;
using Varnholt.Engine;
using Varnholt.LevelManagement;
using Varnholt.Tests.EndToEnd;
using Varnholt.Tests.Fixtures;
using Xunit.Abstractions;

namespace Varnholt.Tests.Reliability;

/// <summary>
/// The headless autoplay run for many levels in this process, watched from inside: nothing throws, the managed heap
/// after a full collection stays flat once the game has warmed up, no pool keeps more idle objects than its cap, and
/// every fresh game scene leaves the class-level events with the same subscriber counts as the first one.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class SoakTests(ITestOutputHelper output)
{
    private const double MaxHeapGrowth = 0.10;

    [Fact]
    public void Level_after_level_in_one_process_the_heap_stays_flat_the_pools_stay_capped_and_no_event_gains_subscribers()
    {
        int levels = Campaign.Size(8, 30);
        int from = Campaign.IsLong ? 5 : 3;
        string data = Path.Combine(Path.GetTempPath(), "varnholt-soak-" + Guid.NewGuid().ToString("N"));
        var watcher = new SoakWatcher();
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        GameStateReset.Reset();
        int code;
        try
        {
            code = HeadlessRunner.Run(new LaunchOptions { Headless = true, Autoplay = true, Levels = levels, Seed = 5, DataDirectory = data },
                stdout, stderr, watcher);
        }
        finally
        {
            GameStateReset.Reset();
            if (Directory.Exists(data))
                Directory.Delete(data, recursive: true);
        }

        var results = stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var starts = watcher.Starts;
        output.WriteLine($"soak ({Campaign.FormName} form): {levels} levels, heap after a full collection at the start of each:");
        for (int i = 0; i < starts.Count; i++)
        {
            output.WriteLine(string.Format(CultureInfo.InvariantCulture, "  level {0,2} (game level {1,2}): heap {2,9:N0} bytes{3}   -> {4}",
                i + 1, starts[i].GameLevel + 1, starts[i].HeapBytes, i + 1 == from ? " (reference)" : "", i < results.Length ? results[i] : "(not finished)"));
        }
        foreach (var (pool, figure) in watcher.Pools.OrderBy(p => p.Key, StringComparer.Ordinal))
            output.WriteLine($"  pool {pool}: most idle {figure.MostIdle} of cap {figure.Cap}, most made {figure.MostMade}");

        Assert.Equal(Program.ExitOk, code);
        Assert.Equal("", stderr.ToString());
        Assert.Empty(watcher.Errors);
        Assert.Equal(levels, results.Length);
        Assert.Equal(levels, starts.Count);

        long reference = starts[from - 1].HeapBytes;
        var peak = starts.Skip(from - 1).MaxBy(s => s.HeapBytes)!;
        double growth = (double)(peak.HeapBytes - reference) / reference;
        output.WriteLine(string.Format(CultureInfo.InvariantCulture, "  heap from level {0} to level {1}: {2:N0} -> peak {3:N0} bytes ({4:+0.0;-0.0} %)",
            from, levels, reference, peak.HeapBytes, growth * 100));
        Assert.True(growth <= MaxHeapGrowth, $"the heap grew by {growth:P1} from level {from} ({reference} bytes) to {peak.HeapBytes} bytes");

        // The game's pools exist and were used, or the caps checked nothing.
        Assert.Contains(watcher.Pools, p => p.Key.StartsWith("EnemySpawner.", StringComparison.Ordinal) && p.Value.MostIdle > 0);
        Assert.Contains(watcher.Pools, p => p.Key.StartsWith("ProjectilePooler.", StringComparison.Ordinal) && p.Value.MostIdle > 0);
        Assert.Empty(watcher.OverCap);

        // The census itself is taken at each fresh scene by the watcher (see there); here only what changed.
        Assert.True(watcher.FirstCensus.GetValueOrDefault("Varnholt.Core.GameManager.OnGoldChanged") > 0, "the census sees the game's subscribers");
        for (int i = 1; i < starts.Count; i++)
            Assert.True(starts[i].CensusChanges.Count == 0, $"level {i + 1}: subscribers changed: {string.Join("; ", starts[i].CensusChanges)}");
    }

    private sealed record SceneStart(int GameLevel, long HeapBytes, List<string> CensusChanges);

    private sealed class PoolFigure(int cap)
    {
        public int Cap { get; } = cap;

        public int MostIdle { get; set; }

        /// <summary>Objects the pool made and has not destroyed, idle or handed out.</summary>
        public int MostMade { get; set; }
    }

    /// <summary>Measures at each fresh game scene and looks at the pools every few seconds of game time.</summary>
    private sealed class SoakWatcher : IHeadlessWatcher
    {
        private const int PoolScanFrames = 300;

        private readonly List<Behaviour> _behaviours = [];
        private LevelManager? _seenDriver;
        private long _frames;

        public List<SceneStart> Starts { get; } = [];

        public Dictionary<string, int> FirstCensus { get; private set; } = [];

        private Dictionary<string, int>? _reloadCensus;

        public Dictionary<string, PoolFigure> Pools { get; } = new(StringComparer.Ordinal);

        public List<string> OverCap { get; } = [];

        public List<string> Errors { get; } = [];

        public void Started(World world) => world.Log.LineWritten += line =>
        {
            if (line.Level == LogLevel.Error)
                Errors.Add(line.Text);
        };

        public void Stepped(World world)
        {
            _frames++;
            var driver = LevelManager.instance;
            // The driver builds its wave machine when it first becomes active: the scene has just started.
            if (driver is not null && !ReferenceEquals(driver, _seenDriver) && EngineObject.IsAlive(driver) && driver.waveManager is not null)
            {
                _seenDriver = driver;
                var census = StaticEventCensus.Take(typeof(GameManager).Assembly, skipLiveComponents: true);
                Starts.Add(new SceneStart(GameManager.instance?.Level ?? -1, FullCollectionHeap(), Compare(census)));
            }
            if (_frames % PoolScanFrames == 0)
                ScanPools(world);
        }

        public void LevelEnded(World world, LevelResult result) => ScanPools(world);

        /// <summary>
        /// The first scene also has the tutorial listening for the first wave: the first reload may only have fewer
        /// subscribers, and every later one exactly those of the first reload. Only the first two censuses are kept, so
        /// that the measure does not grow the heap it measures.
        /// </summary>
        private List<string> Compare(Dictionary<string, int> census)
        {
            if (Starts.Count == 0)
            {
                FirstCensus = census;
                return [];
            }
            bool firstReload = _reloadCensus is null;
            var before = firstReload ? FirstCensus : _reloadCensus!;
            _reloadCensus ??= census;
            return census.Where(e => firstReload ? e.Value > before.GetValueOrDefault(e.Key) : e.Value != before.GetValueOrDefault(e.Key))
                .Select(e => $"{e.Key}: {before.GetValueOrDefault(e.Key)} -> {e.Value}").ToList();
        }

        private static long FullCollectionHeap()
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
            return GC.GetTotalMemory(forceFullCollection: true);
        }

        private void ScanPools(World world)
        {
            _behaviours.Clear();
            world.FindObjectsOfType(_behaviours);
            foreach (var b in _behaviours)
            {
                foreach (var field in PoolFields(b.GetType()))
                {
                    string name = b.GetType().Name + "." + field.Name;
                    switch (field.GetValue(b))
                    {
                        case null:
                            break;
                        case IDictionary pools:
                            foreach (DictionaryEntry e in pools)
                                Record($"{b.GetType().Name}.{e.Key}", e.Value!);
                            break;
                        case var pool:
                            Record(name, pool);
                            break;
                    }
                }
            }
        }

        private void Record(string name, object pool)
        {
            var type = pool.GetType();
            int idle = (int)type.GetProperty(nameof(ObjectPool<object>.CountInactive))!.GetValue(pool)!;
            int alive = (int)type.GetProperty(nameof(ObjectPool<object>.CountAll))!.GetValue(pool)!;
            int cap = (int)type.GetProperty(nameof(ObjectPool<object>.MaxSize))!.GetValue(pool)!;
            if (!Pools.TryGetValue(name, out var figure))
                Pools[name] = figure = new PoolFigure(cap);
            figure.MostIdle = Math.Max(figure.MostIdle, idle);
            figure.MostMade = Math.Max(figure.MostMade, alive);
            if (idle > cap)
                OverCap.Add($"{name}: {idle} idle, cap {cap}");
        }

        private static readonly Dictionary<Type, FieldInfo[]> s_poolFields = [];

        /// <summary>Fields holding a pool, or a dictionary of pools, in a component type and its bases.</summary>
        private static FieldInfo[] PoolFields(Type type)
        {
            if (s_poolFields.TryGetValue(type, out var known))
                return known;
            var found = new List<FieldInfo>();
            for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (IsPool(f.FieldType)
                        || (f.FieldType.IsGenericType && f.FieldType.GetGenericTypeDefinition() == typeof(Dictionary<,>) && IsPool(f.FieldType.GetGenericArguments()[1])))
                        found.Add(f);
                }
            }
            return s_poolFields[type] = [.. found];
        }

        private static bool IsPool(Type type) => type.IsGenericType && type.GetGenericTypeDefinition() == typeof(ObjectPool<>);
    }
}
