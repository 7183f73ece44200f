/*
 * Drives a live GameManager through gold, level and state changes and compares both the resulting
 * values and the events raised. Each test builds a CoreScene and steps it once before touching the
 * game. Gold, IsNewLevel and the events are static, so handlers are removed in finally blocks, and
 * the class joins GameCollection, whose tests xUnit does not run in parallel with one another.
 * Track supplies an upgrade at a chosen level wherever the income factor matters.
 */
using Varnholt.Core;
using Varnholt.Tests.Fixtures;
using Varnholt.Upgrades;

namespace Varnholt.Tests.Core;

[Collection(GameCollection.Name)]
public sealed class GoldTests
{
    /// <summary>
    /// The factor is coefficient × level + 1, and the floor comes last: 3 gold at 0.5 × 3 + 1 = 2.5
    /// makes 7.5 and is stored as 7. Flooring differs from truncation below zero, so setting -0.5
    /// gives -1. Decreasing 10 by 0.5 gives 9, which shows that the result is floored and not the
    /// argument.
    /// </summary>
    public static TheoryData<string, double, float, int, double, double> Operations => new()
    {
        // operation, starting gold, income coefficient, income level, argument, expected gold
        { "increase", 10, 1f, 0, 5.7, 15 },
        { "increase", 0, 0.5f, 3, 3, 7 },
        { "increase", 12, 1f, 0, 0, 12 },
        { "increase", 0, 0.1f, 1, 10, 11 },
        { "decrease", 10, 1f, 0, 0.5, 9 },
        { "set", 10, 1f, 0, -0.5, -1 },
        { "set", 10, 1f, 0, 7.9, 7 },
        { "set", 0, 1f, 0, 1e15 + 0.5, 1e15 },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void Gold_operations_floor_and_always_announce(string operation, double start, float coefficient, int incomeLevel, double argument, double expected)
    {
        using var core = new CoreScene();
        core.Host.Step(1);
        core.Upgrades.incomeUpgrade = Track(coefficient, incomeLevel);
        // Set after Track, which changes the gold itself, and before the handler is attached, so
        // that only the tested operation is recorded.
        core.Game.SetGold(start);
        var seen = new List<double>();
        GameManager.OnGoldChanged += seen.Add;
        try
        {
            switch (operation)
            {
                case "increase": core.Game.IncreaseGold(argument); break;
                case "decrease": core.Game.DecreaseGold(argument); break;
                default: core.Game.SetGold(argument); break;
            }
        }
        finally
        {
            GameManager.OnGoldChanged -= seen.Add;
        }
        Assert.Equal(expected, GameManager.Gold);
        // Exactly one event with the floored value is expected, even in the row that adds 0 to 12
        // and leaves the gold as it was.
        Assert.Equal([expected], seen);
    }

    [Fact]
    public void Income_factor_is_computed_in_single_precision()
    {
        using var core = new CoreScene();
        core.Host.Step(1);
        // 0.1f × 3 + 1 is 1.29999995 in single precision, so ten gold at that factor floors to 12, not 13.
        core.Upgrades.incomeUpgrade = Track(0.1f, 3);
        core.Game.SetGold(0);
        core.Game.IncreaseGold(10);
        Assert.Equal(12, GameManager.Gold);
    }

    [Fact]
    public void Level_increase_marks_a_new_level()
    {
        using var core = new CoreScene();
        core.Host.Step(1);
        // Raised to 2 before the handler is attached, so the list holds only the step from 2 to 3.
        core.Game.IncreaseLevel(2);
        var seen = new List<int>();
        GameManager.OnLevelChanged += seen.Add;
        try
        {
            core.Game.IncreaseLevel();
        }
        finally
        {
            GameManager.OnLevelChanged -= seen.Add;
        }
        Assert.Equal(3, core.Game.Level);
        Assert.True(GameManager.IsNewLevel);
        Assert.Equal([3], seen);
    }

    [Fact]
    public void Game_state_changes_raise_their_events()
    {
        using var core = new CoreScene();
        core.Host.Step(1);
        var seen = new List<string>();
        Action start = () => seen.Add("start"), pause = () => seen.Add("pause");
        GameManager.OnGameStart += start;
        GameManager.OnGamePause += pause;
        try
        {
            Assert.Equal(GameState.Playing, core.Game.SetGameState(GameState.Playing));
            Assert.Equal(GameState.Playing, core.Game.GetGameState());
            // Entering Playing raises neither of the two events.
            Assert.Empty(seen);
            core.Game.SetGameState(GameState.Paused);
            core.Game.SetGameState(GameState.Starting);
            core.World.SetApplicationPaused(true);
            core.World.SetApplicationPaused(false);
        }
        finally
        {
            GameManager.OnGameStart -= start;
            GameManager.OnGamePause -= pause;
        }
        // Paused gives the first pause and Starting gives the start; the two application pause
        // calls together account for the last two entries.
        Assert.Equal(["pause", "start", "pause", "pause"], seen);
        Assert.False(File.Exists(Path.Combine(core.Host.DataDirectory, SaveSystem.FileName)));
    }

    [Fact]
    public void Developer_commands_change_gold_and_level()
    {
        using var core = new CoreScene();
        core.Host.Step(1);
        core.Game.IncreaseGold();
        // 10 starting gold plus the 100000 that the call without an argument adds.
        Assert.Equal(100010, GameManager.Gold);
        core.Game.SetGold();
        Assert.Equal(0, GameManager.Gold);
        core.Game.IncreaseLevel();
        Assert.Equal(1, core.Game.Level);
    }

    /// <summary>
    /// Needs a GameManager instance, so a CoreScene must exist first. Buying a level takes its
    /// price from the gold, hence the large balance beforehand; callers must set the gold they want
    /// after this call.
    /// </summary>
    private static Upgrade Track(float coefficient, int level)
    {
        var track = new Upgrade { MULTIPLIER_COEFFICIENT = coefficient, BASE_COST = 0, BASE_COST_COEFFICIENT = 1 };
        GameManager.instance!.SetGold(1e9);
        for (int i = 0; i < level; i++)
            track.IncreaseLevel();
        return track;
    }
}
