using Varnholt.Autoplay;
using Varnholt.Core;
using Varnholt.Core.Save;
using Varnholt.Desktop.Bench;
using Varnholt.Engine;
using Varnholt.LevelManagement;
using Varnholt.Stats;

namespace Varnholt.Desktop.Balance;

/// <summary>
/// One attempt at one authored level: a data folder holding a save that puts the player at the start of that level
/// (tutorial seen, starting gold), booted as a headless run is, played by the built-in player with the given policy
/// until the level is won or lost.
/// </summary>
internal static class BalanceRun
{
    /// <summary>Three hours of game time: far past any level; a run still going then is stuck.</summary>
    private const long MaxFrames = 3L * 60 * 60 * 60;

    public static AttemptReport Play(int level, int seed, PurchasePolicy policy)
    {
        using var bench = new BenchWorld(seed);
        var world = bench.World;
        WriteStartOfLevel(world, level);
        var player = new AutoPlayer(world, policy, world.Services.Ads.Screen);
        var observer = new AttemptObserver(world);
        GameContent.Boot(world);
        for (long f = 0; f < MaxFrames && player.Results.Count == 0; f++)
        {
            player.BeforeStep();
            world.Step(Time.FixedStep);
            observer.AfterStep();
        }
        bench.ThrowOnErrors($"balance run of level {level}, seed {seed}");
        // The player's game speed never applies here (no settings are read): the figures stay comparable at 1x.
        if (world.Time.Speed != 1f)
            throw new InvalidOperationException($"balance run of level {level}, seed {seed}: the game speed left 1x ({world.Time.Speed}x)");
        if (player.Results.Count == 0)
            throw new InvalidOperationException($"balance run of level {level}, seed {seed}: no result after {MaxFrames} frames");
        // The level's tally is frozen at its end, and the scene is still up while the result panel shows.
        var tally = LevelStatsTracker.instance?.Tally
            ?? throw new InvalidOperationException($"balance run of level {level}, seed {seed}: the scene has no level tally");
        return observer.Report(player.Results[0], tally.MeteorDamage, tally.TotalDamage);
    }

    /// <summary>A save at the start of <paramref name="level"/> (1-based): new level, so the level's own fresh tracks apply.</summary>
    private static void WriteStartOfLevel(World world, int level)
    {
        double gold = GameSettings.Load(world).StartingGold;
        var track = new UpgradeValues(100, 1.2f, 1, 1, 0);
        var image = new SaveImage(level - 1, gold, IsNewLevel: true, TutorialCompleted: true, track, track, track, track, LastWave: -1);
        world.Application.EnsureDataFolder();
        var store = new SaveFileStore(Path.Combine(world.Application.DataPath, SaveSystem.FileName), world.Log.Error);
        if (!store.TrySave(image))
            throw new InvalidOperationException("balance run: the starting save could not be written");
    }

    /// <summary>How many authored levels there are.</summary>
    public static int AuthoredLevelCount(World world) => world.Resources.LoadAll<Level>(Level.Folder).Length;
}
