using System.Text.Json;
using Varnholt.Autoplay;
using Varnholt.Desktop.Balance;
using Varnholt.Tests.Fixtures;

namespace Varnholt.Tests.Levels;

/// <summary>
/// The balance measure: each attempt is a fresh game that its seed alone decides, a report survives the trip from a
/// worker process unchanged, and the targets are read off the table as stated (per seed where they speak of seeds, on
/// the won attempts where they speak of length, over the frames of the second half of a wave for the crowd).
/// </summary>
[Collection(GameCollection.Name)]
public sealed class BalanceTableTests
{
    private const int Waves = 19;

    private static int[][] NoCrowd() => Enumerable.Range(0, Waves).Select(_ => Array.Empty<int>()).ToArray();

    private static AttemptReport Report(LevelResult result, int[][]? crowd = null, double bossSeconds = 40, int bossStrikes = 1,
        double meteor = 10, double total = 100) =>
        new(result, crowd ?? NoCrowd(), BossReached: bossSeconds >= 0, bossSeconds, bossStrikes, meteor, total, new float[Waves], [0, 0, 0, 0]);

    private static AttemptReport Won(double seconds = 420, float health = 6f) => Report(new LevelResult(1, true, 19, 200, 100, health, 10f, seconds, 0.1));

    // A loss in wave w is recorded with w - 1 waves cleared.
    private static AttemptReport LostIn(int wave) => Report(new LevelResult(1, false, wave - 1, 50, 20, 0f, 10f, 120, 0.1), bossSeconds: -1, bossStrikes: 0);

    private static BalanceRow Row(string policy, int level, params AttemptReport[] reports) => new(policy, level, reports);

    private static AttemptReport[] Repeat(int count, AttemptReport r) => Enumerable.Repeat(r, count).ToArray();

    private static bool Met(BalanceTable table, string startOfTarget) =>
        Assert.Single(table.Targets(), t => t.Target.StartsWith(startOfTarget, StringComparison.Ordinal)).Met;

    public static TheoryData<AttemptReport[], bool> NoPurchaseCases => new()
    {
        // Nine seeds lost by wave 9 are enough, whatever the tenth did.
        { [.. Repeat(9, LostIn(9)), Won()], true },
        // A loss in the boss wave itself is not before wave 10.
        { [.. Repeat(8, LostIn(3)), LostIn(10), LostIn(10)], false },
        // The median would pass, the per-seed count does not.
        { [.. Repeat(8, LostIn(6)), Won(), Won()], false },
    };

    [Theory]
    [MemberData(nameof(NoPurchaseCases))]
    public void No_purchases_must_lose_level_1_before_wave_10_on_nine_seeds_in_ten(AttemptReport[] results, bool met)
    {
        var table = new BalanceTable(results.Length, [Row("none", 1, results)]);
        Assert.Equal(met, Met(table, "no purchases loses level 1"));
    }

    [Theory]
    // Nine wins, median health inside 3–8.
    [InlineData(9, 5f, true)]
    // Ten wins but the hero is never in danger.
    [InlineData(10, 9f, false)]
    // Within the health band, one win short.
    [InlineData(8, 5f, false)]
    public void Level_1_is_won_by_the_balanced_player_with_the_hero_in_danger(int wins, float health, bool met)
    {
        var table = new BalanceTable(10, [Row("balanced", 1, [.. Repeat(wins, Won(health: health)), .. Repeat(10 - wins, LostIn(14))])]);
        Assert.Equal(met, Met(table, "balanced wins level 1"));
    }

    [Theory]
    // Fewer wins: harder, though the survivors kept as much health.
    [InlineData(10, 6f, 9, 6f, true)]
    // As many wins, less health: harder.
    [InlineData(10, 6f, 10, 5f, true)]
    // Neither: not harder.
    [InlineData(9, 5f, 9, 5f, false)]
    // More wins and as much health: not harder.
    [InlineData(7, 6f, 9, 6f, false)]
    public void A_level_is_harder_when_the_balanced_player_wins_less_or_keeps_less_health(
        int wins1, float health1, int wins2, float health2, bool harder)
    {
        AttemptReport[] Balanced(int wins, float health) => [.. Repeat(wins, Won(health: health)), .. Repeat(10 - wins, LostIn(12))];
        var table = new BalanceTable(10, [Row("balanced", 1, Balanced(wins1, health1)), Row("balanced", 2, Balanced(wins2, health2))]);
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
    public void Greedy_buying_wins_level_1_and_loses_most_attempts_of_every_level_from_4()
    {
        AttemptReport[] Greedy(int wins) => [.. Repeat(wins, Won()), .. Repeat(10 - wins, LostIn(8))];
        var rows = new List<BalanceRow> { Row("greedy", 1, Greedy(8)) };
        for (int level = 2; level <= 10; level++)
            rows.Add(Row("greedy", level, Greedy(level >= 4 ? 4 : 7)));
        Assert.True(Met(new BalanceTable(10, rows), "greedy wins level 1"));
        Assert.True(Met(new BalanceTable(10, rows), "greedy loses most attempts"));

        // Half the attempts of one late level won is not losing most of them.
        rows[8] = Row("greedy", 9, Greedy(5));
        Assert.False(Met(new BalanceTable(10, rows), "greedy loses most attempts"));
    }

    /// <summary>One attempt whose wave 15 had, over its second half, the given number of frames at each crowd size.</summary>
    private static AttemptReport WithCrowdAtWave15(params int[] framesPerCount)
    {
        var crowd = NoCrowd();
        crowd[14] = framesPerCount;
        return Report(Won().Result, crowd);
    }

    [Fact]
    public void The_crowd_is_the_median_and_90th_percentile_of_every_frame_pooled_over_the_attempts()
    {
        // Attempt A: 10 frames with 4 alive. Attempt B: 6 frames with 6 alive, 4 with 20. Pooled: 10×4, 6×6, 4×20.
        var a = WithCrowdAtWave15([0, 0, 0, 0, 10]);
        var b = WithCrowdAtWave15([.. new int[6], 6, .. new int[13], 4]);
        var row = Row("balanced", 1, a, b);

        // The 10th of 20 frames is a 4, the 18th a 20; a median of the attempts' medians would say 5.
        Assert.Equal((4, 20), row.Crowd(15));
        Assert.Null(row.Crowd(16));
        Assert.Equal(4, row.PeakMedianCrowd(15));
        Assert.Equal(0, row.PeakMedianCrowd(14));
    }

    [Theory]
    // Level 1 needs a median of 6 by wave 15.
    [InlineData(6, true)]
    [InlineData(5, false)]
    public void The_crowd_target_reads_the_peak_median_up_to_wave_15(int median, bool met)
    {
        var row = Row("balanced", 1, WithCrowdAtWave15([.. new int[median], 10]));
        Assert.Equal(met, Met(new BalanceTable(1, [row]), "level 1 reaches a median crowd"));
    }

    [Theory]
    // Half the attempts struck by the boss, its wave 30–60 s.
    [InlineData(5, 45, true, true)]
    [InlineData(4, 45, false, true)]
    [InlineData(10, 29, true, false)]
    [InlineData(10, 61, true, false)]
    public void The_boss_strikes_in_half_the_attempts_and_its_wave_lasts_30_to_60_seconds(int struck, double seconds, bool strikes, bool length)
    {
        var reports = Enumerable.Range(0, 10)
            .Select(i => Report(Won().Result, bossSeconds: seconds, bossStrikes: i < struck ? 2 : 0))
            .ToArray();
        var table = new BalanceTable(10, [Row("balanced", 1, reports)]);
        Assert.Equal(strikes, Met(table, "the boss of level 1 strikes"));
        Assert.Equal(length, Met(table, "the boss wave of level 1 lasts"));
    }

    [Theory]
    [InlineData(8, true)]
    [InlineData(15, true)]
    [InlineData(7.9, false)]
    [InlineData(15.1, false)]
    public void The_meteor_deals_8_to_15_percent_of_the_damage(double percent, bool met)
    {
        var table = new BalanceTable(3, [Row("balanced", 1, Repeat(3, Report(Won().Result, meteor: percent, total: 100)))]);
        Assert.Equal(met, Met(table, "the meteor deals"));
    }

    [Fact]
    public void The_one_track_player_is_the_best_of_the_four_tracks_and_must_lose_to_the_balanced_player()
    {
        AttemptReport[] Wins(int wins, float health = 6f) => [.. Repeat(wins, Won(health: health)), .. Repeat(10 - wins, LostIn(10))];
        var rows = new List<BalanceRow>
        {
            Row("balanced", 3, Wins(8)),
            Row(BalancePolicy.SinglePrefix + "income", 3, Wins(0)),
            Row(BalancePolicy.SinglePrefix + "damage", 3, Wins(6)),
            Row(BalancePolicy.SinglePrefix + "attack speed", 3, Wins(2)),
            Row(BalancePolicy.SinglePrefix + "cannon", 3, Wins(7)),
        };
        var table = new BalanceTable(10, rows);
        Assert.Equal(BalancePolicy.SinglePrefix + "cannon", table.BestSingle(3)!.Policy);
        Assert.True(Met(table, "the best one-track player"));

        // As many wins as the balanced player and as much health left: no loss.
        rows[4] = Row(BalancePolicy.SinglePrefix + "cannon", 3, Wins(8));
        Assert.False(Met(new BalanceTable(10, rows), "the best one-track player"));
        // As many wins, less health left: a loss.
        rows[4] = Row(BalancePolicy.SinglePrefix + "cannon", 3, Wins(8, health: 4f));
        Assert.True(Met(new BalanceTable(10, rows), "the best one-track player"));
    }

    [Fact]
    public void A_report_and_a_job_cross_to_a_worker_process_and_back_unchanged()
    {
        var crowd = NoCrowd();
        crowd[4] = [0, 3, 17, 1];
        var report = Report(new LevelResult(7, true, 19, 412, 1520.5, 2.75f, 10f, 466.23456789012, 0.9), crowd, 41.016666, 3, 812.5, 9001.25);
        string json = JsonSerializer.Serialize(report, BalanceJsonContext.Default.AttemptReport);
        var back = JsonSerializer.Deserialize(json, BalanceJsonContext.Default.AttemptReport)!;
        Assert.Equal(report.Result, back.Result);
        Assert.Equal(report.Crowd.Select(w => w.ToArray()), back.Crowd.Select(w => w.ToArray()));
        Assert.Equal((report.BossReached, report.BossWaveSeconds, report.BossStrikes, report.MeteorDamage, report.TotalDamage),
            (back.BossReached, back.BossWaveSeconds, back.BossStrikes, back.MeteorDamage, back.TotalDamage));

        var job = new BalanceJob(BalancePolicy.All[5], 10, 1009);
        Assert.True(BalanceJob.TryParse(job.ToLine(), out var parsed));
        Assert.Equal(job, parsed);
        Assert.False(BalanceJob.TryParse("balanced 0 1000", out _));
        Assert.False(BalanceJob.TryParse("sometimes 1 1000", out _));
    }

    [Fact]
    public void An_attempt_is_a_fresh_game_decided_by_its_seed_and_watched_as_it_plays()
    {
        static AttemptReport Play(int level, int seed, PurchasePolicy policy) => BalanceRun.Play(level, seed, policy);
        static LevelResult Result(AttemptReport r) => r.Result with { WallSeconds = 0 };

        var first = Play(1, 1000, new NoPurchasePolicy());
        // Another level with another policy in between leaves gold, tracks and boost behind in class-level state.
        var between = Play(2, 1001, new GreedyPolicy());
        var again = Play(1, 1000, new NoPurchasePolicy());
        var otherSeed = Play(1, 1003, new NoPurchasePolicy());

        Assert.Equal(Result(first), Result(again));
        Assert.Equal(first.Crowd.Select(w => w.ToArray()), again.Crowd.Select(w => w.ToArray()));
        Assert.NotEqual(Result(first), Result(otherSeed));
        Assert.Equal((1, 2), (first.Result.Level, between.Result.Level));
        Assert.True(first.Result.Kills > 0, first.Result.ToString());

        // The player bought nothing and lost before the boss: every wave it fought has crowd frames, the waves after none.
        Assert.False(first.Result.Won);
        Assert.False(first.BossReached);
        Assert.Equal([0, 0, 0, 0], first.TrackLevels);
        for (int wave = 1; wave <= first.Result.Waves; wave++)
            Assert.True(first.Crowd[wave - 1].Sum() > 0, $"wave {wave} has no crowd frames");
        Assert.All(first.Crowd.Skip(first.Result.Waves + 1), w => Assert.Empty(w));
        // Only the hero and the meteor fought, and the meteor's share is part of the whole.
        Assert.InRange(first.MeteorShare, 0.01, 0.99);
        Assert.True(between.TrackLevels.Sum() > 0);
    }

    [Fact]
    public void A_won_attempt_reports_its_boss_wave_and_the_blows_the_boss_landed_cost_the_hero_health()
    {
        // The first won attempt of a few: level 1 is won by the balanced player on nearly every seed.
        AttemptReport? first = null;
        for (int seed = 1000; seed < 1005 && first is not { Result.Won: true }; seed++)
            first = BalanceRun.Play(1, seed, new PurchasePolicy());
        var won = first!;

        Assert.True(won.Result.Won, won.Result.ToString());
        Assert.True(won.BossReached && won.BossBeaten);
        // The boss walks 18 units to the hero before it can be beaten there.
        Assert.InRange(won.BossWaveSeconds, 5, 300);
        float beforeBoss = won.HealthAtWaveEnd[8], afterBoss = won.HealthAtWaveEnd[9];
        if (won.BossStrikes > 0)
            Assert.True(afterBoss < beforeBoss, $"{won.BossStrikes} blows, health {beforeBoss} before the boss and {afterBoss} after");
        Assert.Equal(won.Result.Health, won.HealthAtWaveEnd[18]);
        Assert.Empty(won.Crowd[9]);
        Assert.True(won.TrackLevels.Sum() > 0);
        Assert.True(won.MeteorDamage > 0 && won.TotalDamage > won.MeteorDamage);
    }

    [Fact]
    public void Attempts_played_by_worker_processes_are_the_attempts_played_in_this_one()
    {
        BalanceJob[] jobs = [new(BalancePolicy.None, 1, 1000), new(BalancePolicy.Greedy, 2, 1001), new(BalancePolicy.None, 1, 1002)];

        var there = BalanceWorkers.Play(jobs, workers: 2);

        for (int i = 0; i < jobs.Length; i++)
        {
            var here = BalanceRun.Play(jobs[i].Level, jobs[i].Seed, jobs[i].Policy.Make());
            Assert.Equal(here.Result with { WallSeconds = 0 }, there[i].Result with { WallSeconds = 0 });
            Assert.Equal(here.Crowd.Select(w => w.ToArray()), there[i].Crowd.Select(w => w.ToArray()));
            Assert.Equal((here.MeteorDamage, here.TotalDamage, here.BossStrikes), (there[i].MeteorDamage, there[i].TotalDamage, there[i].BossStrikes));
        }
    }
}
