using System.Diagnostics;
using Varnholt.Core;
using Varnholt.Core.Save;
using Varnholt.Tests.Support;
using Xunit.Abstractions;

namespace Varnholt.Tests.Reliability;

/// <summary>
/// The real executable playing on its own, killed outright (SIGKILL) at a random moment while it saves every few
/// milliseconds, again and again on the same data folder: after every kill save.alf is there and decodes (the previous
/// save or the new one; it is never missing, not even for an instant), the next start loads exactly that save, and
/// progress never goes back.
/// </summary>
public sealed class TornSaveCampaignTests : IDisposable
{
    private const int Seed = 977;

    /// <summary>After saving has begun, the kill comes within this many milliseconds (a save every few tens of milliseconds, a level in under a second).</summary>
    private const int MaxKillDelayMs = 600;

    private static readonly TimeSpan HangBound = TimeSpan.FromSeconds(60);

    private readonly string _data = Path.Combine(Path.GetTempPath(), "varnholt-torn-" + Guid.NewGuid().ToString("N"));
    private readonly ITestOutputHelper _output;

    public TornSaveCampaignTests(ITestOutputHelper output)
    {
        _output = output;
        Directory.CreateDirectory(_data);
    }

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public void A_game_killed_while_saving_leaves_a_save_that_decodes_and_the_next_start_takes_it()
    {
        int kills = Campaign.Size(10, 200);
        var rng = new Random(Seed);
        var store = new SaveFileStore(Path.Combine(_data, SaveSystem.FileName), _ => { });
        int withTemp = 0, withBackup = 0;
        int lastLevel = -1;
        for (int k = 0; k < kills; k++)
        {
            int delay = rng.Next(MaxKillDelayMs + 1);
            KillWhileSaving(k, delay);

            if (File.Exists(store.TempPath))
                withTemp++;
            if (File.Exists(store.BackupPath))
                withBackup++;
            string kill = $"kill {k + 1} ({delay} ms into saving)";
            Assert.True(File.Exists(store.SavePath), $"{kill}: save.alf is missing");
            var onDisk = Decode(store.SavePath, kill);

            // The next start: the same save; nothing called corrupt.
            var log = new List<string>();
            var next = new SaveFileStore(store.SavePath, log.Add).Load();
            Assert.True(next.IsLoaded, $"{kill}: the next start found no save ({string.Join("; ", log)})");
            Assert.Equal(onDisk, next.Image);
            Assert.Equal(SaveSource.SaveFile, next.Source);
            Assert.DoesNotContain(log, l => l.Contains("corrupt", StringComparison.Ordinal));
            Assert.Equal(onDisk, Decode(store.SavePath, kill + ", after the next start"));

            Assert.True(onDisk.Level >= lastLevel, $"{kill}: the save went back from level {lastLevel} to {onDisk.Level}");
            lastLevel = onDisk.Level;
        }
        _output.WriteLine($"torn saves ({Campaign.FormName} form): {kills} kills, {kills} saves decoded, 0 torn, 0 without save.alf; " +
            $"{withBackup} with a backup, {withTemp} with a temporary file left; reached game level {lastLevel + 1}");
    }

    private static SaveImage Decode(string path, string what)
    {
        var bytes = File.ReadAllBytes(path);
        try
        {
            return NrbfSaveReader.Read(new MemoryStream(bytes));
        }
        catch (SaveCorruptException e)
        {
            Assert.Fail($"{what}: {Path.GetFileName(path)} is torn ({bytes.Length} bytes): {e.Message}");
            throw;
        }
    }

    /// <summary>Starts the autoplay on the data folder, waits until it writes the save, then kills it after <paramref name="delayMs"/>.</summary>
    private void KillWhileSaving(int k, int delayMs)
    {
        string save = Path.Combine(_data, SaveSystem.FileName);
        var before = Stamp(save);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in new[] { DesktopProcess.DesktopDll, "--headless", "--autoplay", "--data-dir", _data, "--seed", (Seed + k).ToString(System.Globalization.CultureInfo.InvariantCulture) })
            psi.ArgumentList.Add(a);
        using var game = Process.Start(psi)!;
        var stderr = game.StandardError.ReadToEndAsync();
        game.OutputDataReceived += (_, _) => { };
        game.BeginOutputReadLine();
        try
        {
            var waited = Stopwatch.StartNew();
            while (Stamp(save) == before)
            {
                if (game.HasExited)
                    Assert.Fail($"kill {k + 1}: the game ended by itself (exit {game.ExitCode}) before it saved: {stderr.Result}");
                if (waited.Elapsed > HangBound)
                    Assert.Fail($"kill {k + 1}: the game did not save within {HangBound.TotalSeconds} s");
                Thread.Sleep(1);
            }
            Thread.Sleep(delayMs);
        }
        finally
        {
            // Kill sends SIGKILL: no handler, no flush, no clean-up runs in the game.
            game.Kill();
            game.WaitForExit();
        }
    }

    /// <summary>Changes with every save: the rename gives the file a new write time, and between renames there is none.</summary>
    private static (bool, DateTime, long) Stamp(string path)
    {
        var info = new FileInfo(path);
        return info.Exists ? (true, info.LastWriteTimeUtc, info.Length) : (false, default, 0);
    }
}
