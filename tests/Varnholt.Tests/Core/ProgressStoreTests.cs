/*
 * Checks ProgressStore against a real folder: a round trip through the file, a file with broken
 * content, and a folder or pipe standing where the file should be. xUnit makes a new instance of
 * the class for each test, so the folder, the log and the collected lines start empty. Within a
 * test, calling Store again on the same folder plays the part of a restarted game, which sees only
 * what was saved.
 */
using Varnholt.Core.Progress;
using Varnholt.Engine;

namespace Varnholt.Tests.Core;

public sealed class ProgressStoreTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "varnholt-progress-" + Guid.NewGuid().ToString("N"));
    private readonly Log _log = new();
    private readonly List<(LogLevel Level, string Text)> _lines = [];

    public ProgressStoreTests()
    {
        Directory.CreateDirectory(_folder);
        // Subscribed before a store exists, so whatever a store logs from its construction on is
        // collected.
        _log.LineWritten += line => _lines.Add((line.Level, line.Text));
    }

    public void Dispose()
    {
        _log.Dispose();
        Directory.Delete(_folder, true);
    }

    private ProgressStore Store() => new(_folder, _log);

    private string FilePath => Path.Combine(_folder, ProgressStore.FileName);

    [Fact]
    public void What_is_saved_reads_back_in_a_new_store_and_a_missing_file_is_no_progress()
    {
        var first = Store();
        Assert.Empty(first.Progress.HintsSeen);
        Assert.Null(first.Progress.CheckpointReward);
        // Reading progress must not create the file; in this test it first appears with Save.
        Assert.False(File.Exists(FilePath));

        first.Progress.HintsSeen.Add("meteor");
        first.Progress.CheckpointReward = new CheckpointReward(2, 10, 173);
        first.Progress.LastSave = new SavePoint(2, 10, SavePointKind.Checkpoint);
        var played = new TallyValues { Kills = 61, HeroDamage = 1234.5, TurretDamage = [1, 2, 3, 4], PlayTime = 105.25, WaveReached = 15 };
        first.Progress.LevelTally = new LevelTallyRecord { Level = 2, Played = played, Recorded = new TallyValues { Kills = 40 } };
        Assert.True(first.Save());

        var again = Store().Progress;
        Assert.Equal(["meteor"], again.HintsSeen);
        // The expected object is built anew here, so this passes only because the type compares by
        // value.
        Assert.Equal(new CheckpointReward(2, 10, 173), again.CheckpointReward);
        Assert.Equal(new SavePoint(2, 10, SavePointKind.Checkpoint), again.LastSave);
        Assert.Equal((2, 61, 1234.5, 105.25, 15, 40), (again.LevelTally!.Level, again.LevelTally.Played.Kills, again.LevelTally.Played.HeroDamage,
            again.LevelTally.Played.PlayTime, again.LevelTally.Played.WaveReached, again.LevelTally.Recorded.Kills));
        // Compared on its own because an array inside a tuple would be compared by reference, and
        // the loaded array is a different object.
        Assert.Equal([1.0, 2, 3, 4], again.LevelTally.Played.TurretDamage);
        // The enum is stored by name and not as a number, which is also why an unknown name such
        // as Sometime makes a file invalid.
        Assert.Contains("\"kind\": \"Checkpoint\"", File.ReadAllText(FilePath));
        Assert.DoesNotContain(_lines, l => l.Level >= LogLevel.Warning);
    }

    /// <summary>
    /// The rows fail at different depths: text that does not parse or has the wrong shape, a bare
    /// null, and well-formed objects with a missing or impossible value, where the message must
    /// name the property.
    /// </summary>
    [Theory]
    [InlineData("{ \"hintsSeen\": [\"meteor\"", "not valid progress")]
    [InlineData("[]", "not valid progress")]
    [InlineData("null", "holds no progress object")]
    [InlineData("{ \"hintsSeen\": null }", "hintsSeen is missing")]
    [InlineData("{ \"checkpointReward\": { \"level\": 0, \"wave\": 5, \"amount\": -3 } }", "checkpointReward")]
    [InlineData("{ \"levelTally\": { \"level\": 1, \"played\": { \"kills\": -1 } } }", "levelTally")]
    [InlineData("{ \"levelTally\": { \"level\": 1, \"played\": { \"playTime\": \"NaN\" } } }", "not valid progress")]
    [InlineData("{ \"lastSave\": { \"level\": 0, \"wave\": 3, \"kind\": \"Sometime\" } }", "not valid progress")]
    public void A_file_that_is_not_progress_is_kept_aside_logged_and_the_game_starts_without_it(string content, string reason)
    {
        File.WriteAllText(FilePath, content);
        var store = Store();

        Assert.Empty(store.Progress.HintsSeen);
        Assert.Null(store.Progress.LevelTally);
        Assert.False(File.Exists(FilePath));
        // The bad file has to survive unchanged under its new path, and the old path is free again
        // for the save further down.
        Assert.Equal(content, File.ReadAllText(store.CorruptPath));
        var error = Assert.Single(_lines, l => l.Level == LogLevel.Error);
        Assert.Contains(reason, error.Text);
        Assert.Contains("progress.json.corrupt", error.Text);
        // What is learned from here on is kept again.
        store.Progress.HintsSeen.Add("boss");
        Assert.True(store.Save());
        Assert.Equal(["boss"], Store().Progress.HintsSeen);
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("pipe")]
    public void Something_else_in_place_of_the_progress_file_is_not_opened_nor_written_over(string kind)
    {
        // Not the game's to remove; a pipe would block the game for ever if it were opened.
        if (kind == "folder")
            Directory.CreateDirectory(FilePath);
        else
            Varnholt.Tests.Support.OddFiles.MakePipe(FilePath);
        var store = Store();
        var progress = Varnholt.Tests.Support.OddFiles.Within(() => store.Progress, "reading progress.json");
        Assert.Empty(progress.HintsSeen);
        progress.HintsSeen.Add("meteor");

        // Save must report the failure by returning false rather than throwing; the new hint then
        // exists in memory only.
        Assert.False(Varnholt.Tests.Support.OddFiles.Within(store.Save, "writing progress.json"));
        // A folder must still be a folder, and a pipe must not have been replaced by one.
        Assert.Equal(kind == "folder", Directory.Exists(FilePath));
        // On Unix File.Exists is true for a pipe too, so one of the two holds as long as something
        // is left at the path.
        Assert.True(File.Exists(FilePath) || Directory.Exists(FilePath));
        // Only a warning is required here, whereas broken content is logged as an error and moved
        // aside.
        Assert.Contains(_lines, l => l.Level == LogLevel.Warning && l.Text.Contains("could not be read", StringComparison.Ordinal));
    }
}
