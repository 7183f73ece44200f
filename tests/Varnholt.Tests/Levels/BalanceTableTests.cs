using Varnholt.Autoplay;
using Varnholt.Desktop.Balance;
using Varnholt.Tests.Fixtures;

namespace Varnholt.Tests.Levels;

/// <summary>
/// The balance measure: each attempt is a fresh game that its seed alone decides, and the targets are read off the
/// table as stated (per seed where they speak of seeds, on the won attempts where they speak of length).
/// </summary>
[Collection(GameCollection.Name)]
public sealed class BalanceTableTests
{
    private static LevelResult Won(double seconds = 420, float health = 10f) => new(1, true, 19, 200, 100, health, 10f, seconds, 0.1);

    // A loss in wave w is recorded with w - 1 waves cleared.
    private static LevelResult LostIn(int wave) => new(1, false, wave - 1, 50, 20, 0f, 10f, 120, 0.1);

    private static BalanceRow Row(string policy, int level, params LevelResult[] results) => BalanceRow.Of(policy, level, results);

    private static LevelResult[] Repeat(int count, LevelResult r) => Enumerable.Repeat(r, count).ToArray();

    private static bool Met(BalanceTable table, string startOfTarget) =>
        Assert.Single(table.Targets(), t => t.Target.StartsWith(startOfTarget, StringComparison.Ordinal)).Met;

    public static TheoryData<LevelResult[], bool> NoPurchaseCases => new()
    {
        // Nine seeds lost by wave 14 are enough, whatever the tenth did.
        { [.. Repeat(9, LostIn(14)), Won()], true },
        // A loss in wave 15 itself is not before wave 15.
        { [.. Repeat(8, LostIn(3)), LostIn(15), LostIn(15)], false },
        // The median would pass, the per-seed count does not.
        { [.. Repeat(8, LostIn(6)), Won(), Won()], false },
    };

    [Theory]
    [MemberData(nameof(NoPurchaseCases))]
    public void No_purchases_must_lose_level_1_before_wave_15_on_nine_seeds_in_ten(LevelResult[] results, bool met)
    {
        var table = new BalanceTable(results.Length, [Row("none", 1, results)]);
        Assert.Equal(met, Met(table, "no purchases loses level 1"));
    }

    [Theory]
    // Greedy wins fewer seeds: harder, though the balanced player kept as much health.
    [InlineData(10, 10f, 8, 10f, true)]
    // Greedy wins as often, the balanced player keeps less health: harder.
    [InlineData(10, 10f, 10, 7f, true)]
    // Neither: not harder.
    [InlineData(10, 8f, 10, 8f, false)]
    // Easier on both counts.
    [InlineData(6, 6f, 9, 9f, false)]
    public void A_level_is_harder_when_greedy_wins_less_or_the_balanced_player_keeps_less_health(
        int greedyWins1, float balancedHealth1, int greedyWins2, float balancedHealth2, bool harder)
    {
        LevelResult[] Greedy(int wins) => [.. Repeat(wins, Won()), .. Repeat(10 - wins, LostIn(9))];
        var table = new BalanceTable(10,
        [
            Row("greedy", 1, Greedy(greedyWins1)), Row("greedy", 2, Greedy(greedyWins2)),
            Row("balanced", 1, Repeat(10, Won(health: balancedHealth1))), Row("balanced", 2, Repeat(10, Won(health: balancedHealth2))),
        ]);
        Assert.Equal(harder, Met(table, "level 2 is harder than level 1"));
    }

    [Theory]
    [InlineData(360, 540, true)]
    [InlineData(359, 450, false)]
    [InlineData(400, 541, false)]
    public void Every_won_attempt_lasts_six_to_nine_minutes_and_losses_do_not_count(double shortest, double longest, bool met)
    {
        var table = new BalanceTable(4, [Row("balanced", 1, Won(shortest), Won(longest), Won((shortest + longest) / 2), LostIn(4))]);
        Assert.Equal(met, Met(table, "level 1 lasts 6–9 minutes"));
    }

    [Fact]
    public void An_attempt_is_a_fresh_game_decided_by_its_seed()
    {
        static LevelResult Play(int level, int seed, PurchasePolicy policy) => BalanceRun.Play(level, seed, policy) with { WallSeconds = 0 };

        var first = Play(1, 1000, new NoPurchasePolicy());
        // Another level with another policy in between leaves gold, tracks and boost behind in class-level state.
        var between = Play(2, 1001, new GreedyPolicy());
        var again = Play(1, 1000, new NoPurchasePolicy());
        var otherSeed = Play(1, 1003, new NoPurchasePolicy());

        Assert.Equal(first, again);
        Assert.NotEqual(first, otherSeed);
        Assert.Equal((1, 2), (first.Level, between.Level));
        Assert.True(first.Kills > 0, first.ToString());
    }
}
