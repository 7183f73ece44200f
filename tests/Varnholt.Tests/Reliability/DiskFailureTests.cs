/*
 * Makes the disk under a save fail and checks that the earlier save survives byte for byte. The
 * main route saves once in a running scene, breaks a scratch disk, saves again and compares the
 * file with the bytes read before. Where a full disk is wanted but the scratch disk is not
 * mounted, the built executable is run twice instead, the second time under strace, which makes
 * the writes fail. Both routes need one good save first, as it is the yardstick for everything
 * after.
 */
using Varnholt.Core;
using Varnholt.Core.Save;
using Varnholt.Engine;
using Varnholt.Tests.Fixtures;
using Xunit.Abstractions;

namespace Varnholt.Tests.Reliability;

/// <summary>
/// Saving into a data folder that stops taking writes, full or read-only, in a running game scene: the failure is
/// logged, the save on disk is still the previous one and still decodes, and the game plays on.
/// </summary>
[Collection(GameCollection.Name)]
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class DiskFailureTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData("full")]
    [InlineData("read-only")]
    public void A_save_that_cannot_be_written_is_logged_keeps_the_old_save_and_the_game_goes_on(string kind)
    {
        using var disk = ScratchDisk.Create();
        // Only the full case depends on the mount; the read-only case carries on below either way.
        if (kind == "full" && !disk.IsMounted)
        {
            TheExecutableOnAFullDiskExits7WithTheSaveUntouched(disk.Dir);
            return;
        }
        using var core = new CoreScene(dataDirectory: disk.Dir);
        var errors = new List<string>();
        // Attached before the first step, so errors logged from that step on are collected as
        // well.
        core.World.Log.LineWritten += line =>
        {
            if (line.Level == LogLevel.Error)
                errors.Add(line.Text);
        };
        core.Host.Step();
        string savePath = Path.Combine(disk.Dir, SaveSystem.FileName);
        // The two gold values tell the saves apart: 111 is written while the disk works, 222
        // exists only in memory once it is broken.
        core.Game.SetGold(111);
        Assert.True(SaveSystem.Save(core.World));
        var good = File.ReadAllBytes(savePath);

        disk.Break(kind);
        output.WriteLine($"{kind}: {disk.How}");
        core.Game.SetGold(222);
        bool saved = SaveSystem.Save(core.World);

        Assert.False(saved);
        // Exactly one error may begin this way, so a failed save that logged twice would fail
        // here. The later attempt further down comes after this count.
        string error = Assert.Single(errors, e => e.StartsWith("Could not save game to " + savePath, StringComparison.Ordinal));
        if (kind == "full")
            Assert.Contains("No space left on device", error);
        Assert.Equal(good, File.ReadAllBytes(savePath));
        Assert.False(File.Exists(savePath + ".tmp"), "no half-written temporary file is left");
        Assert.Equal(111, NrbfSaveReader.Read(new MemoryStream(good)).Gold);
        // The same file is read once more through the game's own load path, which must also give
        // 111 while the running game holds 222.
        Assert.Equal(111, ((GameManager.PersistentData)SaveSystem.LoadData(core.World)!.GameManagerData).gold);

        // The game goes on: frames step (component exceptions would be rethrown here), the gold is the new value.
        core.Host.Step(300);
        Assert.Equal(222, GameManager.Gold);
        // The disk is still broken, so a repeated attempt must be refused too, and again leave the
        // good file as it was.
        Assert.False(SaveSystem.Save(core.World));
        Assert.Equal(good, File.ReadAllBytes(savePath));
    }

    /// <summary>Without a tmpfs: the kernel fails every write to the save's temporary file and the log (strace's fault injection).</summary>
    private void TheExecutableOnAFullDiskExits7WithTheSaveUntouched(string data)
    {
        // A normal run that leaves a real save behind; without one the read below would throw.
        var first = Support.DesktopProcess.Run(false, TimeSpan.FromSeconds(120), "--headless", "--autoplay", "--frames", "1500", "--seed", "4", "--data-dir", data);
        Assert.Equal(0, first.ExitCode);
        string savePath = Path.Combine(data, SaveSystem.FileName);
        var good = File.ReadAllBytes(savePath);
        output.WriteLine("full: no tmpfs (mounts not allowed or switched off): writes to save.alf.tmp and varnholt.log fail with ENOSPC under strace");

        var psi = new System.Diagnostics.ProcessStartInfo("strace") { RedirectStandardError = true, RedirectStandardOutput = true };
        // The -P options limit the injected error to the temporary file and the log, so console
        // output still works. The save itself is not listed: it stays intact only if the game
        // writes the temporary file first and does not replace the save after a failure. -f covers
        // the runtime's other threads, and -o keeps strace's own output out of the stderr examined
        // below.
        foreach (var a in new[] { "-f", "-qq", "-o", "/dev/null", "-P", savePath + ".tmp", "-P", Path.Combine(data, "varnholt.log"),
            "-e", "trace=write,pwrite64,pwritev", "-e", "inject=write,pwrite64,pwritev:error=ENOSPC",
            "dotnet", Support.DesktopProcess.DesktopDll, "--headless", "--autoplay", "--frames", "2500", "--seed", "5", "--data-dir", data })
            psi.ArgumentList.Add(a);
        using var run = System.Diagnostics.Process.Start(psi)!;
        string stderr = run.StandardError.ReadToEnd();
        run.StandardOutput.ReadToEnd();
        Assert.True(run.WaitForExit(120_000));

        // The failure has to surface as an exit code and a message, not as a crash, so the run
        // must reach a save within its 2500 frames.
        Assert.Equal(Varnholt.Desktop.Program.ExitSaveFailed, run.ExitCode);
        Assert.Contains("no space left on device", stderr, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("Unhandled exception", stderr, StringComparison.Ordinal);
        Assert.Equal(good, File.ReadAllBytes(savePath));
        // The temporary file must be gone even though the writes to it were the ones that failed.
        Assert.False(File.Exists(savePath + ".tmp"));
    }
}
