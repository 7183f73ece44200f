/*
 * Checks how an Upgrade track prices, buys and reports its levels, how it is copied, and how the
 * upgrade manager saves and restores its tracks. Each test builds a CoreScene and steps it once
 * before use, then sets the gold that purchases draw on. IncreaseLevel is the purchase itself: it
 * takes the price from the game's gold, raises the level and then notifies listeners, or changes
 * nothing when gold or room is lacking.
 */
using Varnholt.Core;
using Varnholt.Tests.Fixtures;
using Varnholt.Upgrades;

namespace Varnholt.Tests.Core;

[Collection(GameCollection.Name)]
public sealed class UpgradeTests
{
    [Fact]
    public void Prices_grow_geometrically_and_floor_in_single_precision()
    {
        // Each price is floored from the base, not from the price before it: 100 × 1.2^4 = 207.36
        // gives 207, while growing the floored 172 would give 206.
        double[] expected = [100, 120, 144, 172, 207, 248, 298, 358, 429, 515, 619, 743];
        using var core = new CoreScene();
        core.Host.Step(1);
        var track = new Upgrade { BASE_COST = 100, BASE_COST_COEFFICIENT = 1.2f };
        core.Game.SetGold(1e9);
        var prices = new List<double>();
        for (int i = 0; i < expected.Length; i++)
        {
            prices.Add(track.Cost);
            track.IncreaseLevel();
        }
        Assert.Equal(expected, prices);
    }

    [Fact]
    public void A_purchase_lowers_gold_before_raising_the_level()
    {
        using var core = new CoreScene();
        core.Host.Step(1);
        var track = new Upgrade { BASE_COST = 100, BASE_COST_COEFFICIENT = 1.2f, MULTIPLIER_COEFFICIENT = 1, MAX_LEVEL = 5 };
        core.Game.SetGold(250);
        var log = new List<string>();
        Action<double> gold = g => log.Add($"gold {g} at level {track.Level}");
        track.OnLevelChanged += a => log.Add($"level cost {a.cost} level {a.level} multiplier {a.multiplier} max {a.maxLevel}");
        // Subscribed after SetGold, so the log holds only what the purchase raises. The event is
        // static and would keep this handler past the test.
        GameManager.OnGoldChanged += gold;
        try
        {
            track.IncreaseLevel();
        }
        finally
        {
            GameManager.OnGoldChanged -= gold;
        }
        // Gold drops by the old price, 250 - 100 = 150, while the level is still 0. The level
        // event then carries the next price, 100 × 1.2 = 120.
        Assert.Equal(["gold 150 at level 0", "level cost 120 level 1 multiplier 1 max 5"], log);
    }

    public static TheoryData<double, int, int, bool, int, bool> Purchases => new()
    {
        // gold, max level, level before, can upgrade, level after, at max
        { 100, 10, 0, true, 1, false },   // gold equal to the price is enough
        { 99, 10, 0, false, 0, false },
        { 1e6, 5, 4, true, 5, true },
        { 1e6, 5, 5, false, 5, true },
    };

    [Theory]
    [MemberData(nameof(Purchases))]
    public void Purchases_need_gold_and_room(double gold, int maxLevel, int levelBefore, bool canUpgrade, int levelAfter, bool atMax)
    {
        using var core = new CoreScene();
        core.Host.Step(1);
        // A coefficient of 1 keeps the price at 100 on every level, so the last assertion can
        // subtract 100 whatever the starting level.
        var track = new Upgrade { BASE_COST = 100, BASE_COST_COEFFICIENT = 1f, MAX_LEVEL = maxLevel };
        core.Game.SetGold(1e9);
        for (int i = 0; i < levelBefore; i++)
            track.IncreaseLevel();
        // The earlier purchases were paid from ample gold; the case's own amount is set only now,
        // and events are counted from here on.
        core.Game.SetGold(gold);
        int events = 0;
        track.OnLevelChanged += _ => events++;
        Assert.Equal(canUpgrade, track.CanUpgrade);
        track.IncreaseLevel();
        Assert.Equal(levelAfter, track.Level);
        Assert.Equal(atMax, track.IsLevelMax);
        Assert.Equal(canUpgrade ? 1 : 0, events);
        Assert.Equal(canUpgrade ? gold - 100 : gold, GameManager.Gold);
    }

    [Fact]
    public void A_copy_of_a_template_starts_at_level_zero_without_its_listeners()
    {
        using var core = new CoreScene();
        core.Host.Step(1);
        var template = new Upgrade { BASE_COST = 50, BASE_COST_COEFFICIENT = 1.5f, MULTIPLIER_COEFFICIENT = 0.25f, MAX_LEVEL = 9 };
        core.Game.SetGold(1e9);
        for (int i = 0; i < 7; i++)
            template.IncreaseLevel();
        bool templateHeard = false;
        template.OnLevelChanged += _ => templateHeard = true;

        var copy = new Upgrade(template);
        Assert.Equal((0, 50f, 1.5f, 0.25f, 9), (copy.Level, copy.BASE_COST, copy.BASE_COST_COEFFICIENT, copy.MULTIPLIER_COEFFICIENT, copy.MAX_LEVEL));
        copy.IncreaseLevel();
        Assert.False(templateHeard);
        // One level at a coefficient of 0.25 gives 0.25; a copy that had kept the template's seven
        // levels would give more.
        Assert.Equal(0.25f, copy.Multiplier);
    }

    [Fact]
    public void Saved_tracks_are_taken_back_unless_a_new_level_began()
    {
        using var core = new CoreScene();
        core.Host.Step(1); // first-active clears the new-level flag
        var manager = core.Upgrades;
        var saved = manager.SaveState();
        var tracks = (manager.incomeUpgrade, manager.damageUpgrade, manager.attackSpeedUpgrade, manager.cannonUpgrade);
        manager.incomeUpgrade = new Upgrade();
        manager.LoadState(null);
        // Loading null leaves the replacement track in place.
        Assert.NotSame(tracks.incomeUpgrade, manager.incomeUpgrade);
        manager.LoadState(saved);
        Assert.Equal(tracks, (manager.incomeUpgrade, manager.damageUpgrade, manager.attackSpeedUpgrade, manager.cannonUpgrade));

        var fresh = manager.incomeUpgrade = new Upgrade();
        // Starting a new level makes the next load ignore the saved state, so the fresh track must
        // survive it.
        core.Game.IncreaseLevel(1);
        manager.LoadState(saved);
        Assert.Same(fresh, manager.incomeUpgrade);
    }
}
