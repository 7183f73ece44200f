/*
 * Checks how LevelManager picks the current level from its assets and that it loads them in the
 * store's order at start-up. Both tests step a core scene once before they use the static
 * instance.
 */
using Varnholt.Engine;
using Varnholt.LevelManagement;
using Varnholt.Tests.Fixtures;

namespace Varnholt.Tests.EndToEnd;

[Collection(GameCollection.Name)]
public sealed class LevelDriverTests
{
    [Fact]
    public void The_current_level_is_the_numbered_asset_and_beyond_the_last_a_fresh_random_one_on_every_read()
    {
        using var core = new CoreScene();
        core.Host.Step();
        var driver = LevelManager.instance!;
        var assets = Enumerable.Range(0, 5).Select(_ => new Level([], [], 2f, AnimationCurve.Constant(1f, 20f, 100f), 0f)).ToArray();
        driver.Levels = assets;

        core.Game.IncreaseLevel(2);
        Assert.All(Enumerable.Range(0, 20), _ => Assert.Same(assets[2], driver.CurrentLevel));

        // Level 2 + 3 = 5 is the first past the indices 0 to 4. With 200 fair draws, missing one
        // of five assets is practically impossible.
        core.Game.IncreaseLevel(3);
        var seen = Enumerable.Range(0, 200).Select(_ => driver.CurrentLevel).Distinct().ToArray();
        Assert.Equal(5, seen.Length);
    }

    [Fact]
    public void The_start_up_loads_every_level_asset_in_the_stores_order()
    {
        using var core = new CoreScene();
        core.Host.Step();
        var expected = core.World.Resources.LoadAll<Level>(Level.Folder);
        Assert.True(expected.Length >= 3);
        Assert.Equal(expected, LevelManager.instance!.Levels);
        Assert.Equal("Levels/Level 01", expected[0].AssetPath);
    }
}
