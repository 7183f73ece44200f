/*
 * Tests how LifetimeStatsStore loads, adds to and saves the lifetime totals, above all when the
 * file is missing, malformed or cannot be written. Each test works in a temporary folder of its
 * own and collects the log lines, since the store reports trouble through the log and a false
 * result. Tally builds an attempt with chosen numbers, Record adds it to the file, and Load reads
 * the totals back. Every call to Store makes a new store, so what one step leaves for the next
 * goes through the disk.
 */
using System.Text;
using Varnholt.Combat;
using Varnholt.Engine;
using Varnholt.Stats;

namespace Varnholt.Tests.Stats;

public sealed class LifetimeStatsStoreTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "varnholt-stats-" + Guid.NewGuid().ToString("N"));
    private readonly Log _log = new();
    private readonly List<(LogLevel Level, string Text)> _lines = [];

    public LifetimeStatsStoreTests()
    {
        Directory.CreateDirectory(_folder);
        _log.LineWritten += line => _lines.Add((line.Level, line.Text));
    }

    /// <summary>
    /// Closes the log before its folder goes. An IOException on deletion is swallowed, so a
    /// leftover folder does not fail a test that passed.
    /// </summary>
    public void Dispose()
    {
        _log.Dispose();
        try
        {
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
        }
    }

    private LifetimeStatsStore Store() => new(_folder, _log);

    /// <summary>
    /// Kills go in as hits of zero damage, so they raise the kill count without touching the damage
    /// totals. The cannon2 damage goes to Turret(1), which is index 1 of TurretDamage.
    /// </summary>
    private static LevelTally Tally(int kills, float hero, float cannon2, float meteor, double gold, double time, int wave)
    {
        var tally = new LevelTally();
        for (int i = 0; i < kills; i++)
            tally.AddHit(new EnemyHit(default, 0f, true));
        tally.AddHit(new EnemyHit(DamageSource.Hero, hero, false));
        tally.AddHit(new EnemyHit(DamageSource.Turret(1), cannon2, false));
        tally.AddHit(new EnemyHit(DamageSource.Meteor, meteor, false));
        tally.AddGold(gold);
        tally.AddTime(time);
        tally.ReachWave(wave);
        return tally;
    }

    [Theory]
    [InlineData("pipe")]
    [InlineData("link to a pipe")]
    [InlineData("folder")]
    public void A_statistics_entry_that_is_not_a_readable_file_is_left_alone_and_not_written_over(string kind)
    {
        // The case returns early, and so passes, on systems other than Linux.
        if (!OperatingSystem.IsLinux())
            return;
        string path = Path.Combine(_folder, LifetimeStatsStore.FileName);
        switch (kind)
        {
            case "pipe": Support.OddFiles.MakePipe(path); break;
            case "folder": Directory.CreateDirectory(path); break;
            // The link points to a pipe beside it, so the entry itself is a link and only its
            // target is the pipe.
            default: Support.OddFiles.MakePipe(path + ".pipe"); File.CreateSymbolicLink(path, path + ".pipe"); break;
        }
        var store = Store();
        // Opening a named pipe with nobody at the other end can block, so the call goes through
        // Within and not straight to the store.
        bool recorded = Support.OddFiles.Within(() => store.Record(Tally(1, 1f, 0f, 0f, 1, 1, 1), won: true), "recording an attempt");

        Assert.False(recorded);
        Assert.Contains(_lines, l => l.Level == LogLevel.Warning && l.Text.Contains("not a regular file") || l.Text.Contains("folder"));
        Assert.True(kind == "folder" ? Directory.Exists(path) : new FileInfo(path).Exists);
        // Such an entry is not treated as a malformed file, so it is not moved aside either.
        Assert.False(File.Exists(path + ".corrupt"));
    }

    [Fact]
    public void Totals_at_their_largest_stay_there_and_the_file_is_kept()
    {
        var full = new LifetimeStats
        {
            LevelsWon = int.MaxValue, LevelsLost = int.MaxValue, Kills = long.MaxValue, HeroDamage = double.MaxValue,
            GoldEarned = double.MaxValue, PlayTime = double.MaxValue, MeteorDamage = 1e308,
        };
        Assert.True(Store().Save(full));
        // Mixes values that overflow when added with an infinite amount of gold and an ordinary 10
        // for the second cannon.
        var broken = Tally(5, float.MaxValue, 10f, float.MaxValue, double.PositiveInfinity, double.MaxValue, 7);
        Assert.True(Store().Record(broken, won: true));
        Assert.True(Store().Record(broken, won: false));

        var stats = Store().Load();
        // One more win or loss on top of int.MaxValue must not wrap round to a negative count,
        // which would make the file malformed at the next load.
        Assert.Equal((int.MaxValue, int.MaxValue, long.MaxValue), (stats.LevelsWon, stats.LevelsLost, stats.Kills));
        Assert.Equal((double.MaxValue, double.MaxValue, double.MaxValue), (stats.HeroDamage, stats.GoldEarned, stats.PlayTime));
        // A sum that reached infinity could not be written as a JSON number, so the totals have to
        // stay finite.
        Assert.True(double.IsFinite(stats.MeteorDamage));
        // Totals below the limit still add up beside the full ones: 10 from each of the two
        // attempts.
        Assert.Equal(20, stats.TurretDamage[1]);
        Assert.DoesNotContain(_lines, l => l.Level == LogLevel.Error);
        Assert.False(File.Exists(Path.Combine(_folder, LifetimeStatsStore.FileName + ".corrupt")));
    }

    [Fact]
    public void Attempts_add_up_across_stores_and_the_file_holds_no_temporary_left_over()
    {
        Assert.True(Store().Record(Tally(12, 100f, 40f, 15f, 300, 95.5, 7), won: false));
        Assert.True(Store().Record(Tally(30, 250f, 60f, 20f, 900, 200, 19), won: true));
        Assert.True(Store().Record(Tally(3, 10f, 0f, 5f, 20, 10, 4), won: false));

        var stats = Store().Load();
        Assert.Equal(1, stats.LevelsWon);
        Assert.Equal(2, stats.LevelsLost);
        // Kills are summed over the three attempts, 12 + 30 + 3 = 45, and so is the second
        // cannon's damage, 40 + 60 + 0 = 100.
        Assert.Equal(45, stats.Kills);
        Assert.Equal(360, stats.HeroDamage, 3);
        Assert.Equal(new double[] { 0, 100, 0, 0 }, stats.TurretDamage);
        Assert.Equal(40, stats.MeteorDamage, 3);
        Assert.Equal(1220, stats.GoldEarned);
        Assert.Equal(305.5, stats.PlayTime, 3);
        // The best wave is the highest of 7, 19 and 4, not the latest and not a sum.
        Assert.Equal(19, stats.BestWave);
        Assert.Equal([LifetimeStatsStore.FileName], Directory.GetFiles(_folder).Select(Path.GetFileName));
        Assert.DoesNotContain(_lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void A_missing_file_is_logged_and_reads_as_zeros_without_creating_anything()
    {
        var stats = Store().Load();
        // No count can be negative here, so a sum of zero means that each one is zero.
        Assert.Equal(0, stats.LevelsWon + stats.LevelsLost + stats.Kills + stats.BestWave);
        Assert.Equal(0, stats.GoldEarned + stats.PlayTime + stats.HeroDamage + stats.MeteorDamage + stats.TurretDamage.Sum());
        Assert.Empty(Directory.GetFiles(_folder));
        Assert.Contains(_lines, l => l.Text.Contains(LifetimeStatsStore.FileName, StringComparison.Ordinal));
    }

    /// <summary>
    /// Pairs of a label and the file's content. Some are broken JSON, while others parse but break
    /// a rule of the totals, such as a negative count or a turret list that is null.
    /// </summary>
    public static TheoryData<string, string> Malformed => new()
    {
        { "not JSON", "levels won: 3" },
        { "cut off", "{ \"levelsWon\": 3, \"kills\": 4" },
        { "an array", "[1, 2, 3]" },
        { "null", "null" },
        { "a string for a number", "{ \"kills\": \"many\" }" },
        { "a negative count", "{ \"levelsWon\": 2, \"kills\": -5 }" },
        { "no turret list", "{ \"turretDamage\": null }" },
        { "a negative turret total", "{ \"turretDamage\": [1, -2, 0, 0] }" },
        { "binary", "\u0000\u0001\u00ff\u0010" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_file_is_kept_aside_logged_and_replaced_by_the_next_attempt_alone(string what, string content)
    {
        string path = Path.Combine(_folder, LifetimeStatsStore.FileName);
        byte[] original = Encoding.UTF8.GetBytes(content);
        File.WriteAllBytes(path, original);

        // Loading alone moves the file aside: afterwards the path is free and the .corrupt copy
        // holds the same bytes.
        var stats = Store().Load();

        Assert.Equal(0, stats.Kills + stats.LevelsWon + stats.LevelsLost);
        Assert.False(File.Exists(path), what);
        Assert.Equal(original, File.ReadAllBytes(path + ".corrupt"));
        Assert.Contains(_lines, l => l.Level == LogLevel.Error && l.Text.Contains(".corrupt", StringComparison.Ordinal));

        Assert.True(Store().Record(Tally(2, 10f, 0f, 0f, 5, 3, 2), won: true));
        var after = Store().Load();
        // Nothing is salvaged from the malformed file. The case that held 2 wins and -5 kills also
        // ends with 1 win and 2 kills, from the new attempt alone.
        Assert.Equal(1, after.LevelsWon);
        Assert.Equal(2, after.Kills);
        Assert.Equal(original, File.ReadAllBytes(path + ".corrupt"));
    }

    [Fact]
    public void A_malformed_file_that_cannot_be_kept_aside_is_never_written_over()
    {
        string path = Path.Combine(_folder, LifetimeStatsStore.FileName);
        byte[] original = Encoding.UTF8.GetBytes("{ \"kills\": oops }");
        File.WriteAllBytes(path, original);
        // A folder where the kept copy would go: the move aside fails.
        Directory.CreateDirectory(path + ".corrupt");
        // A file inside keeps the folder from being empty, so it cannot simply be replaced by the
        // move.
        File.WriteAllText(Path.Combine(path + ".corrupt", "x"), "x");

        // The attempt is given up and reported as false, because saving it would destroy the only
        // copy of the old content.
        Assert.False(Store().Record(Tally(5, 10f, 0f, 0f, 5, 3, 2), won: true));

        Assert.Equal(original, File.ReadAllBytes(path));
        Assert.False(File.Exists(path + ".tmp"));
        Assert.Contains(_lines, l => l.Level == LogLevel.Error && l.Text.Contains("could not be kept aside", StringComparison.Ordinal));
    }

    [Fact]
    public void A_write_the_disk_refuses_is_logged_and_leaves_the_old_file_whole()
    {
        // A first good save is needed, so that there is an old file to protect.
        Assert.True(Store().Record(Tally(4, 10f, 0f, 0f, 5, 3, 2), won: true));
        string path = Path.Combine(_folder, LifetimeStatsStore.FileName);
        byte[] before = File.ReadAllBytes(path);
        // The temporary file's name taken by a folder: the write fails before the rename.
        Directory.CreateDirectory(path + ".tmp");

        Assert.False(Store().Record(Tally(9, 10f, 0f, 0f, 5, 3, 2), won: false));

        // The bytes are the same as before, so the totals still hold 4 kills and not 13.
        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.Contains(_lines, l => l.Level == LogLevel.Warning && l.Text.Contains("could not be saved", StringComparison.Ordinal));
    }
}
