/*
 * Runs SaveFileStore against real files in a temporary folder and checks what is left on disk and
 * what is reported. Each case gets its own folder and log, as xUnit makes a new instance of the
 * class per case, and Dispose removes the folder. The usual path is to save Image(1) and Image(2),
 * so that the save holds 2 and the backup 1, then damage or replace a file, call Load or TrySave,
 * and compare the files with the numbered images. A second store on the same path stands for the
 * next session.
 */
using Varnholt.Core.Save;
using Varnholt.Tests.Support;

namespace Varnholt.Tests.Save;

public sealed class SaveFileStoreTests : IDisposable
{
    private static readonly UpgradeValues Track = new(10f, 1.15f, 1.05f, 50, 0);

    private readonly string _dir = Directory.CreateTempSubdirectory("varnholt-save-").FullName;
    private readonly List<string> _log = [];

    /// <summary>
    /// Derives the fields from the level so that saves can be told apart: level 2 gives gold 201, a
    /// completed tutorial, an income level of 2 and last wave 1.
    /// </summary>
    private static SaveImage Image(int level) =>
        new(level, level * 100.5, false, level > 1, Track with { Level = level }, Track, Track, Track, level - 1);

    private string SavePath => Path.Combine(_dir, "save.alf");

    private SaveFileStore NewStore() => new(SavePath, _log.Add);

    public void Dispose()
    {
        // Undo any chmod so the folder can be removed.
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(_dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Saves_load_back_and_the_previous_save_becomes_the_backup()
    {
        var store = NewStore();
        Assert.False(store.Exists);
        // None is compared by reference: with no file at all the store returns this shared
        // instance, and the empty log at the end confirms that it is not reported as a problem.
        Assert.Same(SaveLoadResult.None, store.Load());

        Assert.True(store.TrySave(Image(1)));
        Assert.True(store.TrySave(Image(2)));

        var loaded = NewStore().Load();
        Assert.True(store.Exists);
        Assert.Equal(Image(2), loaded.Image);
        Assert.Equal(SaveSource.SaveFile, loaded.Source);
        Assert.Equal(Image(1), ReadSave(store.BackupPath));
        Assert.False(File.Exists(store.TempPath));
        Assert.Empty(_log);
    }

    [Fact]
    public void A_corrupt_save_is_moved_aside_and_the_backup_restored()
    {
        var store = NewStore();
        store.TrySave(Image(1));
        store.TrySave(Image(2));
        // Stands for a leftover from an earlier corruption, which the new corrupt file must
        // replace.
        File.WriteAllBytes(store.CorruptPath, [1, 2, 3]);
        File.WriteAllText(SavePath, "garbage");

        var loaded = store.Load();

        Assert.Equal(Image(1), loaded.Image);
        Assert.Equal(SaveSource.Backup, loaded.Source);
        Assert.Equal("garbage", File.ReadAllText(store.CorruptPath));
        // The backup is put back in place, not just loaded; otherwise the next session would find
        // no save file.
        Assert.Equal(Image(1), ReadSave(SavePath));
        Assert.Collection(_log,
            line => Assert.StartsWith($"Save file {SavePath} is corrupt: ", line, StringComparison.Ordinal),
            line => Assert.Contains(store.BackupPath, line, StringComparison.Ordinal));
        Assert.EndsWith($"; moved aside to {store.CorruptPath}", _log[0], StringComparison.Ordinal);

        // The restored copy is what the next session sees, without further complaints.
        Assert.Equal(SaveSource.SaveFile, NewStore().Load().Source);
        Assert.Equal(2, _log.Count);
    }

    [Fact]
    public void Saving_over_a_corrupt_file_keeps_the_good_backup()
    {
        var store = NewStore();
        store.TrySave(Image(1));
        store.TrySave(Image(2));
        File.WriteAllText(SavePath, "garbage");

        // TrySave has to judge the old file before turning it into the backup. Image(2) is already
        // lost to the garbage, so copying that over the backup would destroy Image(1), the one
        // good older save.
        Assert.True(store.TrySave(Image(3)));

        Assert.Equal(Image(3), ReadSave(SavePath));
        Assert.Equal(Image(1), ReadSave(store.BackupPath));
    }

    public static TheoryData<string, int?> ReplacedSaves => new()
    {
        // The store keeps what it wrote last; a file that only looks like it (same length) must still be decoded.
        { "same length, broken header", null },
        { "another store's valid save", 5 },
    };

    [Theory]
    [MemberData(nameof(ReplacedSaves))]
    public void A_save_file_replaced_since_the_last_save_is_judged_by_its_content(string replacement, int? backupLevel)
    {
        var store = NewStore();
        store.TrySave(Image(1));
        store.TrySave(Image(2));
        // With a level, a second store saves Image(5) without the first one knowing, so 5 must
        // become the backup. Without one, the file keeps its length but loses its first byte, the
        // header's record type, so it must not replace the backup, which stays at 1.
        if (backupLevel is { } level)
        {
            Assert.True(NewStore().TrySave(Image(level)));
        }
        else
        {
            var broken = File.ReadAllBytes(SavePath);
            broken[0] = 0xFF;
            File.WriteAllBytes(SavePath, broken);
        }

        Assert.True(store.TrySave(Image(3)), replacement);

        Assert.Equal(Image(3), ReadSave(SavePath));
        Assert.Equal(Image(backupLevel ?? 1), ReadSave(store.BackupPath));
    }

    public static TheoryData<string> CorruptContents => ["level below zero", "truncated", "garbage", "oversized"];

    [Theory]
    [MemberData(nameof(CorruptContents))]
    public void A_corrupt_save_without_backup_loads_nothing_and_is_kept_aside(string content)
    {
        var valid = NrbfSaveWriter.ToBytes(Image(3));
        byte[] bytes = content switch
        {
            "level below zero" => NrbfSaveWriter.ToBytes(Image(3) with { Level = -1 }),
            "truncated" => valid[..(valid.Length / 2)],
            "garbage" => "not a save"u8.ToArray(),
            _ => [.. valid, .. new byte[NrbfSaveReader.MaxSaveSize]],
        };
        // Written without a store, so there is no backup to fall back on. The oversized case is a
        // whole valid save followed by MaxSaveSize zero bytes, and the level of -1 decodes but is
        // refused for its value.
        File.WriteAllBytes(SavePath, bytes);
        var store = NewStore();

        Assert.Same(SaveLoadResult.None, store.Load());

        Assert.False(store.Exists);
        Assert.Equal(bytes, File.ReadAllBytes(store.CorruptPath));
        var line = Assert.Single(_log);
        Assert.Contains("is corrupt: ", line, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', line);
    }

    public static TheoryData<string> CrashPoints => ["temp file written", "temp file half written", "backup half copied"];

    [Theory]
    [MemberData(nameof(CrashPoints))]
    public void A_crash_part_way_through_a_save_leaves_a_readable_state(string crashPoint)
    {
        var store = NewStore();
        store.TrySave(Image(1));
        var next = NrbfSaveWriter.ToBytes(Image(2));

        // Recreate what the disk holds if the process died at that step of TrySave.
        switch (crashPoint)
        {
            case "temp file written":
                File.WriteAllBytes(store.TempPath, next);
                break;
            case "temp file half written":
                File.WriteAllBytes(store.TempPath, next[..100]);
                break;
            default:
                File.WriteAllBytes(store.BackupPath, File.ReadAllBytes(SavePath)[..50]);
                break;
        }

        var loaded = NewStore().Load();

        // A temp file is not taken for the save, even when complete: Image(2) had not reached the
        // save path, so Image(1) is still the current save.
        Assert.Equal(Image(1), loaded.Image);
        Assert.True(store.Exists);
        Assert.True(store.TrySave(Image(3)));
        Assert.Equal(Image(3), NewStore().Load().Image);
        // The save after the crash makes Image(1) the backup in all three cases, including the one
        // where half a backup was lying there.
        Assert.Equal(Image(1), ReadSave(store.BackupPath));
    }

    /// <summary>
    /// These images encode and decode without error, so the refusal comes from the store's own
    /// check of the values, and each text is the reason it must give. In the last row
    /// float.MaxValue is finite by itself but overflows once multiplied by itself.
    /// </summary>
    public static TheoryData<string, SaveImage> UnplayableSaves => new()
    {
        { "level is -1", Image(3) with { Level = -1 } },
        { "gold is NaN", Image(3) with { Gold = double.NaN } },
        { "gold is -Infinity", Image(3) with { Gold = double.NegativeInfinity } },
        { "income track's level is -2", Image(3) with { Income = Track with { Level = -2 } } },
        { "cannon track's highest level is -1", Image(3) with { Cannon = Track with { MaxLevel = -1 } } },
        { "damage track's base price is -10", Image(3) with { Damage = Track with { BaseCost = -10f } } },
        { "attack speed track's price factor is NaN", Image(3) with { AttackSpeed = Track with { BaseCostCoefficient = float.NaN } } },
        { "cannon track's effect factor is 0", Image(3) with { Cannon = Track with { MultiplierCoefficient = 0f } } },
        { "income track's effect factor 3.4028235E+38 makes an infinite effect", Image(3) with { Income = Track with { MultiplierCoefficient = float.MaxValue, Level = 3 } } },
    };

    [Theory]
    [MemberData(nameof(UnplayableSaves))]
    public void A_save_that_decodes_to_values_the_game_cannot_play_is_moved_aside_and_the_backup_used(string reason, SaveImage bad)
    {
        var notices = new List<string>();
        // Notices are a second channel beside the log. Both stores in this test share the list,
        // and together they must produce exactly one message.
        var store = new SaveFileStore(SavePath, _log.Add, notices.Add);
        store.TrySave(Image(1));
        store.TrySave(Image(2));
        var badBytes = NrbfSaveWriter.ToBytes(bad);
        File.WriteAllBytes(SavePath, badBytes);

        var loaded = new SaveFileStore(SavePath, _log.Add, notices.Add).Load();

        Assert.Equal((Image(1), SaveSource.Backup), (loaded.Image, loaded.Source));
        Assert.Equal(badBytes, File.ReadAllBytes(store.CorruptPath));
        Assert.Contains(reason, _log[0], StringComparison.Ordinal);
        var notice = Assert.Single(notices);
        Assert.StartsWith("Save restored from the backup", notice, StringComparison.Ordinal);
        Assert.Contains(reason, notice, StringComparison.Ordinal);
    }

    /// <summary>
    /// LastWave is not judged: with level 2, a value far past it or a negative one comes back
    /// unchanged and leaves the log empty.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(1000)]
    [InlineData(-5)]
    public void Any_last_wave_loads_as_it_is(int lastWave)
    {
        Assert.True(NewStore().TrySave(Image(2) with { LastWave = lastWave }));
        Assert.Equal(lastWave, NewStore().Load().Image!.Value.LastWave);
        Assert.Empty(_log);
    }

    /// <summary>
    /// A missing file is not treated like a corrupt one. Even with a good backup present, Load
    /// returns None, restores nothing and logs one line, so deleting the save is a way to start
    /// over.
    /// </summary>
    [Fact]
    public void Deleting_the_save_starts_a_new_game_and_leaves_the_backup_as_it_is()
    {
        var store = NewStore();
        store.TrySave(Image(1));
        store.TrySave(Image(2));
        File.Delete(SavePath);

        Assert.Same(SaveLoadResult.None, NewStore().Load());
        Assert.False(File.Exists(SavePath));
        Assert.Equal(Image(1), ReadSave(store.BackupPath));
        Assert.Contains("a new game starts", Assert.Single(_log), StringComparison.Ordinal);
    }

    public static TheoryData<string> OddEntries()
    {
        var kinds = new TheoryData<string> { "empty", "pipe", "folder", "link to a pipe" };
        // Root reads whatever the permissions say.
        if (!Environment.IsPrivilegedProcess)
            kinds.Add("no read permission");
        return kinds;
    }

    /// <summary>
    /// Entries that cannot be read, unlike corrupt content, must be neither moved aside nor
    /// overwritten. The backup supplies the game, TrySave refuses and sets LastFailure, and a
    /// notice says that play goes on without saving. Outside Linux the test returns at once and
    /// passes without checking anything.
    /// </summary>
    [Theory]
    [MemberData(nameof(OddEntries))]
    public void A_save_file_that_cannot_be_read_is_left_where_it_is_and_nothing_is_saved_over_it(string kind)
    {
        if (!OperatingSystem.IsLinux())
            return;
        var store = NewStore();
        store.TrySave(Image(1));
        store.TrySave(Image(2));
        File.Delete(SavePath);
        switch (kind)
        {
            case "empty": File.WriteAllBytes(SavePath, []); break;
            case "pipe": OddFiles.MakePipe(SavePath); break;
            case "folder": Directory.CreateDirectory(SavePath); break;
            case "link to a pipe": OddFiles.MakePipe(SavePath + ".pipe"); File.CreateSymbolicLink(SavePath, SavePath + ".pipe"); break;
            // Holds a valid save but with write permission alone, so opening it for reading fails.
            default: File.WriteAllBytes(SavePath, NrbfSaveWriter.ToBytes(Image(2))); File.SetUnixFileMode(SavePath, UnixFileMode.UserWrite); break;
        }
        var notices = new List<string>();
        var next = new SaveFileStore(SavePath, _log.Add, notices.Add);

        // Opening a pipe for reading can block until a writer turns up, so both calls run through
        // OddFiles.Within with a text naming the step.
        var loaded = OddFiles.Within(next.Load, $"loading with a {kind} in place of the save");
        bool saved = OddFiles.Within(() => next.TrySave(Image(3)), "saving");

        Assert.Equal((Image(1), SaveSource.Backup), (loaded.Image, loaded.Source));
        Assert.False(saved);
        Assert.Contains("left as it is", next.LastFailure, StringComparison.Ordinal);
        // File.Exists is false for a folder, so both checks are needed to cover the kinds.
        Assert.True(File.Exists(SavePath) || Directory.Exists(SavePath), "the entry is still there");
        Assert.False(File.Exists(next.CorruptPath));
        Assert.Equal(Image(1), ReadSave(store.BackupPath));
        Assert.Contains(notices, n => n.StartsWith("Playing without saving: save.alf ", StringComparison.Ordinal));
        Assert.DoesNotContain(_log, l => l.Contains('\n'));
    }

    [Theory]
    [InlineData("pipe")]
    [InlineData("folder")]
    public void A_backup_that_cannot_be_written_costs_the_backup_not_the_save(string kind)
    {
        if (!OperatingSystem.IsLinux())
            return;
        var store = NewStore();
        store.TrySave(Image(1));
        if (kind == "pipe")
            OddFiles.MakePipe(store.BackupPath);
        else
            Directory.CreateDirectory(Path.Combine(store.BackupPath, "inside"));

        // Two saves are needed: the first shows that the odd backup entry does not stop a save,
        // the second shows what becomes of the entry. A pipe ends up replaced by a regular file,
        // which then holds Image(2).
        Assert.True(OddFiles.Within(() => store.TrySave(Image(2)), "saving with a " + kind + " as the backup"));
        Assert.True(OddFiles.Within(() => store.TrySave(Image(3)), "saving again"));

        Assert.Equal(Image(3), ReadSave(SavePath));
        if (kind == "pipe")
        {
            Assert.Equal(Image(2), ReadSave(store.BackupPath));
            Assert.Empty(_log);
        }
        else
        {
            // The folder is not empty, so a plain delete or a rename over it fails. Both saves run
            // into it, yet the log has one line.
            Assert.Contains("Could not keep the previous save", Assert.Single(_log), StringComparison.Ordinal);
        }
    }

    public static TheoryData<string> WriteFailures => ["read-only folder", "temp path taken by a folder"];

    [Theory]
    [MemberData(nameof(WriteFailures))]
    public void A_failed_save_reports_false_logs_once_and_keeps_the_old_save(string failure)
    {
        var store = NewStore();
        store.TrySave(Image(1));
        var before = File.ReadAllBytes(SavePath);
        // MakeReadOnly runs just for the first case and returns false where permissions do not
        // bind; that case then falls back to the blocked temp name.
        if (failure == "read-only folder" && MakeReadOnly(_dir))
        {
            // Writes are refused by the file system.
        }
        else
        {
            // Root ignores folder permissions; block the temp file's name instead.
            Directory.CreateDirectory(store.TempPath);
        }

        var saved = store.TrySave(Image(2));

        Assert.False(saved);
        var line = Assert.Single(_log);
        Assert.StartsWith($"Could not save game to {SavePath}: ", line, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', line);
        Assert.Equal(before, File.ReadAllBytes(SavePath));
        // File.Exists ignores folders, so the blocking folder does not trip this check; a leftover
        // temp file would.
        Assert.False(File.Exists(store.TempPath));
        Assert.Equal(Image(1), NewStore().Load().Image);
    }

    public static TheoryData<string> UnwritableLocations => ["folder is a file", "save path is a folder"];

    [Theory]
    [MemberData(nameof(UnwritableLocations))]
    public void A_save_to_an_unwritable_location_reports_false_and_leaves_no_temp_file(string location)
    {
        string path;
        if (location == "folder is a file")
        {
            // The parent of the save path is a regular file, so neither a folder nor a temp file
            // can be created there.
            var notAFolder = Path.Combine(_dir, "data");
            File.WriteAllText(notAFolder, "not a folder");
            path = Path.Combine(notAFolder, "save.alf");
        }
        else
        {
            // The temp file gets written here, only the final rename fails.
            path = SavePath;
            // The inner folder keeps the one at the save path from being empty, so it cannot be
            // removed by a plain delete to make room.
            Directory.CreateDirectory(Path.Combine(path, "occupied"));
        }
        var store = new SaveFileStore(path, _log.Add);

        Assert.False(store.TrySave(Image(1)));

        Assert.Contains(store.SavePath, Assert.Single(_log), StringComparison.Ordinal);
        Assert.False(File.Exists(store.TempPath));
        // Comes after the check for a single log line, so anything Load logs is not counted.
        Assert.Same(SaveLoadResult.None, store.Load());
    }

    /// <summary>
    /// Decodes the file with the codec alone. Loading through a store could move or restore files
    /// and add log lines, and so change what the test is checking.
    /// </summary>
    private static SaveImage ReadSave(string path) => NrbfSaveReader.Read(new MemoryStream(File.ReadAllBytes(path)));

    /// <summary>
    /// Returns true when the folder now refuses writes. Otherwise it returns false with the owner's
    /// write permission in place, as happens for root; on Windows it changes nothing. The mode bits
    /// alone do not prove a refusal, hence the real write of a probe file.
    /// </summary>
    private static bool MakeReadOnly(string dir)
    {
        if (OperatingSystem.IsWindows())
        {
            return false;
        }
        File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        var probe = Path.Combine(dir, "probe");
        try
        {
            File.WriteAllText(probe, "");
        }
        catch (UnauthorizedAccessException)
        {
            return true;
        }
        File.Delete(probe);
        File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return false;
    }
}
