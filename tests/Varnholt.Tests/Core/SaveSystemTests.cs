/*
 * Checks saving and loading through files in a data folder that a test's CoreScene worlds use. A
 * save is either written by hand with WriteSave before the scene is built, or produced by the
 * running game through SaveSystem.Save or ResetLevel. Results are read back from the game state,
 * through SaveSystem.LoadData, or straight from the bytes with NrbfSaveReader. Damaged saves must
 * leave the game at level 0 with the starting gold.
 */
using Varnholt.Core;
using Varnholt.Core.Save;
using Varnholt.Engine;
using Varnholt.LevelManagement;
using Varnholt.Tests.Fixtures;
using Varnholt.UI;
using Varnholt.Upgrades;

namespace Varnholt.Tests.Core;

[Collection(GameCollection.Name)]
public sealed class SaveSystemTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "varnholt-save-" + Guid.NewGuid().ToString("N"));

    public SaveSystemTests() => Directory.CreateDirectory(_data);

    public void Dispose() => Directory.Delete(_data, true);

    private string SavePath => Path.Combine(_data, SaveSystem.FileName);

    /// <summary>
    /// The same values fill all four upgrade slots of a handmade save; the tests that use WriteSave
    /// do not look at them.
    /// </summary>
    private static readonly UpgradeValues Track = new(100, 1.2f, 1, 4, 2);

    /// <summary>
    /// Call this before building the CoreScene: the game state is taken from the file while the
    /// scene is set up, before the first step.
    /// </summary>
    private void WriteSave(int level, double gold, bool isNewLevel, int lastWave = 3) =>
        File.WriteAllBytes(SavePath, NrbfSaveWriter.ToBytes(new SaveImage(level, gold, isNewLevel, true, Track, Track, Track, Track, lastWave)));

    [Fact]
    public void Without_a_save_the_game_starts_with_the_starting_gold()
    {
        using var core = new CoreScene(dataDirectory: _data);
        var seen = new List<double>();
        GameManager.OnGoldChanged += seen.Add;
        try
        {
            core.Host.Step(2);
        }
        finally
        {
            GameManager.OnGoldChanged -= seen.Add;
        }
        Assert.Equal((0, 10d, false), (core.Game.Level, GameManager.Gold, GameManager.IsNewLevel));
        // The starting gold is announced once over the two steps, not once per step.
        Assert.Equal([10d], seen);
    }

    [Fact]
    public void The_game_state_wakes_up_from_the_save()
    {
        WriteSave(4, 1234, true);
        using var core = new CoreScene(dataDirectory: _data);
        Assert.Equal((4, 1234d, true), (core.Game.Level, GameManager.Gold, GameManager.IsNewLevel));
        // The loaded flag lasts only until this step, which clears IsNewLevel and leaves the gold
        // alone.
        core.Host.Step(1);
        Assert.False(GameManager.IsNewLevel);
        Assert.Equal(1234d, GameManager.Gold);
    }

    [Fact]
    public void A_save_round_trips_every_record()
    {
        using (var core = new CoreScene(dataDirectory: _data))
        {
            core.Host.Step(1);
            core.Game.SetGold(98765432109);
            core.Game.IncreaseLevel(7);
            core.Upgrades.damageUpgrade = new Upgrade { BASE_COST = 55, BASE_COST_COEFFICIENT = 1.35f, MULTIPLIER_COEFFICIENT = 0.5f, MAX_LEVEL = 12 };
            // Buying the first level costs the base price of 55, so the gold drops from
            // 98765432109 to 98765432054. The purchase has to come after SetGold, or the saved
            // amount would not show it.
            core.Upgrades.damageUpgrade.IncreaseLevel();
            LevelManager.instance!.ResetLastWave();
            // The save writes the managers' records without boxing them: the same values as the records themselves.
            Assert.Equal(new SaveData(core.Game).ToImage(), SaveData.ImageOf(core.Game));
            Assert.True(SaveSystem.Save(core.World));
        }

        // The first world is disposed before this one opens the same folder, so the values below
        // can only come from the file.
        using (var core = new CoreScene(dataDirectory: _data))
        {
            var data = SaveSystem.LoadData(core.World);
            Assert.NotNull(data);
            var game = (GameManager.PersistentData)data.GameManagerData;
            // The flag is true because IncreaseLevel set it after that world's only step, so
            // nothing had cleared it before the save.
            Assert.Equal((7, 98765432109d - 55, true), (game.level, game.gold, game.isNewLevel));
            // The -1 is what ResetLastWave left behind before saving.
            Assert.Equal(-1, ((LevelManager.PersistentData)data.LevelManagerData).lastWave);
            Assert.False(((TutorialHandler.PersistentData)data.TutorialHandlerData).completed);
            var damage = ((UpgradeManager.PersistentData)data.UpgradeManagerData).damageUpgrade;
            Assert.Equal((55f, 1.35f, 0.5f, 12, 1), (damage.BASE_COST, damage.BASE_COST_COEFFICIENT, damage.MULTIPLIER_COEFFICIENT, damage.MAX_LEVEL, damage.Level));
            // Subscribers are not part of a save, so a loaded upgrade must come back with none.
            Assert.Equal(0, damage.ListenerCount);
        }
    }

    [Fact]
    public void Two_saves_without_a_change_write_identical_files()
    {
        using var core = new CoreScene(dataDirectory: _data);
        core.Host.Step(1);
        core.Game.SetGold(321);
        Assert.True(SaveSystem.Save(core.World));
        // Read before the second save writes to the same path. Equal bytes mean that nothing in
        // the file may vary from one save to the next, such as a time or a counter.
        var first = File.ReadAllBytes(SavePath);
        Assert.True(SaveSystem.Save(core.World));
        Assert.Equal(first, File.ReadAllBytes(SavePath));
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("garbage")]
    [InlineData("level below zero")]
    [InlineData("gold not a number")]
    public void A_corrupt_save_is_moved_aside_and_the_game_starts_fresh(string damage)
    {
        // Level 4 and 1234 gold differ from a fresh start, so finding 0 and 10 later proves that
        // nothing of this save was used.
        WriteSave(4, 1234, false);
        var bytes = File.ReadAllBytes(SavePath);
        // Two cases break the format itself; the other two stay readable but carry an impossible
        // value, so loading must check values as well as structure. The garbage is the same on
        // each run: the cast keeps the low byte, so 7 × 37 = 259 becomes 3.
        File.WriteAllBytes(SavePath, damage switch
        {
            "truncated" => bytes[..(bytes.Length / 2)],
            "garbage" => Enumerable.Range(0, 300).Select(i => (byte)(i * 37)).ToArray(),
            "level below zero" => NrbfSaveWriter.ToBytes(NrbfSaveReader.Read(new MemoryStream(bytes)) with { Level = -1 }),
            _ => NrbfSaveWriter.ToBytes(NrbfSaveReader.Read(new MemoryStream(bytes)) with { Gold = double.NaN }),
        });
        using var core = new CoreScene(dataDirectory: _data);
        core.Host.Step(1);
        Assert.Equal((0, 10d), (core.Game.Level, GameManager.Gold));
        Assert.True(File.Exists(SavePath + ".corrupt"));
        Assert.False(File.Exists(SavePath));
        Assert.Contains(core.World.Log.Recent.Lines(), l => l.Level == LogLevel.Error && l.Text.Contains("save", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void Resetting_the_level_keeps_it_and_saves_wave_minus_one_then_returns_to_the_lobby()
    {
        // The scene gets a SceneChanger and the build list a Lobby, so that the return at the end
        // has something to open.
        using var core = new CoreScene(dataDirectory: _data, extra: scene => scene.CreateObject("Loader").AddComponent<SceneChanger>());
        core.Host.SetBuildList(new SceneDefinition("Lobby", _ => { }), new SceneDefinition("Game", _ => { }));
        core.Host.Step(1);
        core.Game.IncreaseLevel(3);
        core.Game.SetGold(500);

        core.Game.ResetLevel();

        Assert.Equal(3, core.Game.Level);
        Assert.Equal(10d, GameManager.Gold);
        // No step has run since ResetLevel, so the file must already have been written within that
        // call.
        var saved = NrbfSaveReader.Read(new MemoryStream(File.ReadAllBytes(SavePath)));
        Assert.Equal((-1, 3, 10d), (saved.LastWave, saved.Level, saved.Gold));
        core.Host.Advance(0.05f);
        // The scene change is not immediate: shortly after the reset the old scene is still
        // active, and only further running opens the lobby.
        Assert.Equal("Core", core.World.ActiveScene.Name);
        core.Host.RunUntil(() => core.World.ActiveScene.Name == "Lobby", 60, "the lobby opens");
    }
}
