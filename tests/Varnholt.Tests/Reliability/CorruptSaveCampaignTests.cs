using System.Diagnostics;
using System.Globalization;
using Varnholt.Core;
using Varnholt.Core.Save;
using Xunit.Abstractions;

namespace Varnholt.Tests.Reliability;

/// <summary>
/// Damaged saves, thousands of them, through the game's save store: each one either loads (and what it loads is a save
/// the game can write again) or is reported as corrupt and moved aside unchanged; nothing throws, nothing hangs, and
/// neither one load nor the whole campaign holds on to more than a bounded amount of memory.
/// </summary>
[Collection(Fixtures.GameCollection.Name)]
public sealed class CorruptSaveCampaignTests : IDisposable
{
    private const int Seed = 20240611;
    private const double HangMilliseconds = 1000;

    /// <summary>What one load should take; reported, not asserted (tools/corrupt-saves.sh holds the figure against it).</summary>
    private const double TargetMilliseconds = 100;

    /// <summary>A load may allocate a few copies of the largest file the reader takes, no more.</summary>
    private const long MaxBytesPerLoad = 8L * NrbfSaveReader.MaxSaveSize;

    private const long MaxHeapGrowth = 16L * 1024 * 1024;

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "varnholt-corrupt-" + Guid.NewGuid().ToString("N"));
    private readonly ITestOutputHelper _output;

    public CorruptSaveCampaignTests(ITestOutputHelper output)
    {
        _output = output;
        Directory.CreateDirectory(_dir);
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static SaveImage Sample => new(4, 12345.0, false, true,
        new UpgradeValues(60, 1.25f, 0.1f, 20, 3), new UpgradeValues(50, 1.2f, 1, int.MaxValue, 7),
        new UpgradeValues(80, 1.3f, 0.1f, 15, 2), new UpgradeValues(150, 2, 1, 4, 4), 10);

    [Fact]
    public void Every_damaged_save_loads_or_is_moved_aside_at_once_in_bounded_memory()
    {
        int count = Campaign.Size(2_000, 100_000);
        var original = NrbfSaveWriter.ToBytes(Sample);
        var mutator = new SaveMutator(original, Seed);
        var log = new List<string>();
        var store = new SaveFileStore(Path.Combine(_dir, SaveSystem.FileName), log.Add);

        // Warm: the reader's code compiled before anything is timed.
        for (int i = 0; i < 20; i++)
            LoadOnce(store, mutator.Make(i).Bytes, log);

        long heapBefore = GC.GetTotalMemory(forceFullCollection: true);
        int loaded = 0, corrupt = 0, empty = 0, overTarget = 0;
        var playable = new Dictionary<string, SaveImage>(StringComparer.Ordinal);
        double slowest = 0;
        long mostBytes = 0;
        for (int i = 0; i < count; i++)
        {
            var (bytes, what) = mutator.Make(i);
            var (result, ms, allocated) = LoadOnce(store, bytes, log);
            // A pause of the machine is not a hang: a slow input is tried again and must be slow twice.
            if (ms > HangMilliseconds)
                (result, ms, allocated) = LoadOnce(store, bytes, log);
            string input = $"input {i} ({what})";
            Assert.True(ms <= HangMilliseconds, $"{input}: loading took {ms:F1} ms");
            Assert.True(allocated <= MaxBytesPerLoad, $"{input}: loading allocated {allocated} bytes");
            slowest = Math.Max(slowest, ms);
            if (ms > TargetMilliseconds)
                overTarget++;
            mostBytes = Math.Max(mostBytes, allocated);

            if (result.IsLoaded)
            {
                loaded++;
                Assert.True(File.Exists(store.SavePath), $"{input}: a save that loads stays in place");
                Assert.True(log.Count == 0, $"{input}: loaded, yet logged \"{string.Join("; ", log)}\"");
                // What loads is a save the game can use and write again.
                var again = NrbfSaveReader.Read(new MemoryStream(NrbfSaveWriter.ToBytes(result.Image.Value)));
                Assert.Equal(result.Image, again);
                _ = SaveData.FromImage(result.Image.Value).ToImage();
                playable.TryAdd(Convert.ToHexString(NrbfSaveWriter.ToBytes(result.Image.Value)), result.Image.Value);
            }
            else if (bytes.Length == 0)
            {
                // Nothing to judge: an empty entry is not opened (it may be a pipe), reported and left where it is.
                empty++;
                Assert.True(File.Exists(store.SavePath), $"{input}: an empty save stays where it is");
                Assert.True(log.Count == 1 && log[0].Contains("empty or not a regular file", StringComparison.Ordinal),
                    $"{input}: expected one line reporting the empty file, got \"{string.Join("; ", log)}\"");
            }
            else
            {
                corrupt++;
                Assert.False(File.Exists(store.SavePath), $"{input}: a corrupt save is moved away");
                Assert.True(bytes.AsSpan().SequenceEqual(File.ReadAllBytes(store.CorruptPath)), $"{input}: the file kept aside is the input, unchanged");
                Assert.True(log.Count == 1 && log[0].Contains("corrupt", StringComparison.Ordinal),
                    $"{input}: expected one line reporting the corruption, got \"{string.Join("; ", log)}\"");
            }
        }
        long growth = GC.GetTotalMemory(forceFullCollection: true) - heapBefore;

        // The mutations do damage: most inputs are refused, and some still decode (changed values, harmless bytes).
        Assert.True(corrupt > count * 3 / 4, $"only {corrupt} of {count} inputs were refused");
        Assert.True(loaded > 0, "no damaged input loaded at all");
        Assert.True(growth < MaxHeapGrowth, $"the heap grew by {growth} bytes over the campaign");
        _output.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "corrupt saves ({0} form): {1} inputs, {2} loaded ({9} different saves), {3} reported corrupt and moved aside, {10} empty and left alone; " +
            "slowest load {4:F2} ms, {5} loads over {6} ms; most allocated by one load {7} bytes, heap growth over the campaign {8} bytes",
            Campaign.FormName, count, loaded, corrupt, slowest, overTarget, TargetMilliseconds, mostBytes, growth, playable.Count, empty));

        PlayEach(playable.Values.ToList(), Campaign.Size(12, int.MaxValue));
    }

    /// <summary>
    /// Every different save that loaded (the short form: the first few) is played as the game plays it: a headless run
    /// with the built-in player until its first wave ends, and <c>--show-save</c> prints it as JSON.
    /// </summary>
    private void PlayEach(List<SaveImage> saves, int most)
    {
        int played = 0;
        long slowestFrames = 0;
        foreach (var image in saves.Take(most))
        {
            string data = Path.Combine(_dir, "play-" + played);
            Directory.CreateDirectory(data);
            File.WriteAllBytes(Path.Combine(data, SaveSystem.FileName), NrbfSaveWriter.ToBytes(image));
            string what = $"save {played} (level {image.Level}, gold {image.Gold}, last wave {image.LastWave})";

            var shown = new StringWriter();
            var said = new StringWriter();
            Assert.True(Varnholt.Desktop.ShowSaveCommand.Run(new Varnholt.Desktop.LaunchOptions { ShowSave = true, DataDirectory = data }, shown, said) == 0,
                $"{what}: --show-save said \"{said}\"");
            using (System.Text.Json.JsonDocument.Parse(shown.ToString()))
            {
            }

            var watcher = new FirstWaveWatcher();
            var errors = new StringWriter();
            Fixtures.GameStateReset.Reset();
            int code;
            try
            {
                code = Varnholt.Desktop.HeadlessRunner.Run(new Varnholt.Desktop.LaunchOptions { Headless = true, Autoplay = true, Seed = 3, DataDirectory = data, Frames = 20_000 },
                    TextWriter.Null, errors, watcher);
            }
            finally
            {
                Fixtures.GameStateReset.Reset();
            }
            Assert.True(code == 0, $"{what}: exit {code}, {errors}");
            Assert.True(watcher.WaveEnded, $"{what}: no wave ended within {watcher.Frames} frames; the save: {image}");
            Assert.True(watcher.Errors.Count == 0, $"{what}: {string.Join("; ", watcher.Errors)}");
            slowestFrames = Math.Max(slowestFrames, watcher.Frames);
            played++;
        }
        Assert.True(played > 0, "no loaded save was played");
        _output.WriteLine($"played {played} of {saves.Count} different saves that loaded, each until its first wave ended (at most {slowestFrames} frames), and printed each with --show-save");
    }

    /// <summary>Stops a run when its first wave has ended; collects the error lines of its log.</summary>
    private sealed class FirstWaveWatcher : Varnholt.Desktop.IHeadlessWatcher
    {
        public List<string> Errors { get; } = [];

        public bool WaveEnded { get; private set; }

        public long Frames { get; private set; }

        public void Started(Engine.World world) => world.Log.LineWritten += line =>
        {
            if (line.Level == Engine.LogLevel.Error)
                Errors.Add(line.Text);
            if (line.Text.StartsWith("Wave ended!", StringComparison.Ordinal))
                WaveEnded = true;
        };

        public void Stepped(Engine.World world)
        {
            Frames++;
            if (WaveEnded)
                world.Quit();
        }

        public void LevelEnded(Engine.World world, Autoplay.LevelResult result)
        {
        }
    }

    private static (SaveLoadResult Result, double Ms, long Allocated) LoadOnce(SaveFileStore store, byte[] bytes, List<string> log)
    {
        // Each load is a start of its own: a store says once what it left alone.
        store = new SaveFileStore(store.SavePath, log.Add);
        File.Delete(store.CorruptPath);
        File.WriteAllBytes(store.SavePath, bytes);
        log.Clear();
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        var result = store.Load();
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        return (result, ms, GC.GetAllocatedBytesForCurrentThread() - allocatedBefore);
    }
}
