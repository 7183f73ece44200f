/*
 * Judges the measured rows against fixed balance targets. Targets looks rows up by policy and
 * level through Row and BestSingle, compares their figures with the thresholds, and yields a
 * sentence with its verdict, formatted by Say. A target whose row is missing is left out rather
 * than counted as missed, so a table of few policies or levels yields fewer targets. Nothing is
 * cached: the sentences are built while the caller enumerates, and enumerating again computes them
 * again.
 */
using System.Globalization;

namespace Varnholt.Desktop.Balance;

/// <summary>All rows of a balance run, and the balance targets read off them.</summary>
/// <param name="WallSeconds">Wall time the whole table took to measure.</param>
public sealed record BalanceTable(int Seeds, IReadOnlyList<BalanceRow> Rows, double WallSeconds = 0)
{
    /// <summary>
    /// Also a threshold on table size: a table whose highest level is below this yields no
    /// greedy-loses target.
    /// </summary>
    public const int FirstLevelGreedyLoses = 4;
    public const int FirstLevelSingleLoses = 3;
    public const int LastBossStruckLevel = 5;
    public const double WallSecondsLimit = 120;

    /// <summary>Crowd targets: by wave 15, the median crowd of these levels reaches these numbers.</summary>
    public static readonly (int Level, int Median)[] CrowdTargets = [(1, 6), (5, 12), (10, 20)];
    public const int CrowdByWave = 15;

    /// <summary>
    /// Scans in list order and returns the first match, so a duplicate policy and level pair
    /// further down is ignored. The policy name must match exactly, case included.
    /// </summary>
    public BalanceRow? Row(string policy, int level)
    {
        foreach (var r in Rows)
        {
            if (r.Policy == policy && r.Level == level)
                return r;
        }
        return null;
    }

    /// <summary>
    /// The highest level number present, not a count of distinct levels: rows for levels 1 and 5
    /// alone give 5. Loops up to it therefore have to skip levels without a row. No rows give 0.
    /// </summary>
    public int LevelCount
    {
        get
        {
            int n = 0;
            foreach (var r in Rows)
                n = Math.Max(n, r.Level);
            return n;
        }
    }

    /// <summary>The one-track player that did best at <paramref name="level"/>: most wins, then most health, then most waves.</summary>
    public BalanceRow? BestSingle(int level)
    {
        BalanceRow? best = null;
        foreach (var r in Rows)
        {
            if (r.Level != level || !r.Policy.StartsWith(BalancePolicy.SinglePrefix, StringComparison.Ordinal))
                continue;
            // Tuples compare left to right, so health matters only when wins are equal, and waves
            // only when both are: (7, 2, 19) beats (6, 5, 19). The strict comparison keeps the
            // earlier row on a full tie.
            if (best is null || (r.Wins, r.MedianHealth, r.MedianWaves).CompareTo((best.Wins, best.MedianHealth, best.MedianWaves)) > 0)
                best = r;
        }
        return best;
    }

    /// <summary>Each target as a sentence, with whether this table meets it.</summary>
    public IEnumerable<(string Target, bool Met)> Targets()
    {
        int levels = LevelCount;
        if (Row("none", 1) is { } none1)
        {
            // Counts losses with at most 8 waves cleared, since a loss during wave 9 leaves 8. Of
            // 10 attempts, 9 such losses are needed.
            int early = none1.LossesBefore(10);
            yield return (Say($"no purchases loses level 1 before wave 10 on at least 9 of 10 seeds ({early}/{none1.Attempts}, median waves {none1.MedianWaves:0.#})"),
                early >= 0.9 * none1.Attempts);
        }
        if (Row("greedy", 1) is { } greedy1)
            yield return (Say($"greedy wins level 1 on at least 8 of 10 seeds ({greedy1.Wins}/{greedy1.Attempts})"), greedy1.WinRate >= 0.8);
        if (levels >= FirstLevelGreedyLoses && Row("greedy", FirstLevelGreedyLoses) is not null)
        {
            var wins = new List<string>();
            bool allLost = true;
            for (int level = FirstLevelGreedyLoses; level <= levels; level++)
            {
                if (Row("greedy", level) is not { } g)
                    continue;
                wins.Add(Say($"{g.Wins}"));
                // Strictly more than half must be lost: 4 wins of 10 pass (8 < 10), 5 do not. One
                // failing level fails the single combined target.
                allLost &= g.Wins * 2 < g.Attempts;
            }
            yield return (Say($"greedy loses most attempts at every level from {FirstLevelGreedyLoses} on (wins {string.Join(", ", wins)})"), allLost);
        }

        BalanceRow? previous = null;
        for (int level = 1; level <= levels; level++)
        {
            if (Row("balanced", level) is not { } b)
                continue;
            if (level == 1)
            {
                yield return (Say($"balanced wins level 1 on at least 9 of 10 seeds with a median health left of 3 to 8 ({b.Wins}/{b.Attempts}, health {b.MedianHealth:0.##})"),
                    b.WinRate >= 0.9 && b.MedianHealth >= 3 && b.MedianHealth <= 8);
            }
            else
            {
                yield return (Say($"balanced wins level {level} on at least 6 of 10 seeds ({b.Wins}/{b.Attempts})"), b.WinRate >= 0.6);
            }
            if (previous is not null)
            {
                // Either drop is enough: 8 wins against 8 with health 4 against 5 counts as
                // harder. Equal wins and equal health do not.
                yield return (Say($"level {level} is harder than level {level - 1} for the balanced player: fewer wins or less health (wins {b.Wins} vs {previous.Wins}, health {b.MedianHealth:0.##} vs {previous.MedianHealth:0.##})"),
                    b.Wins < previous.Wins || b.MedianHealth < previous.MedianHealth);
            }
            if (b.Wins > 0)
            {
                // Tests the shortest and longest win, not the median, so a single win of 541 s
                // misses the target. The check on wins above matters because the minimum reads 0
                // when nothing was won.
                yield return (Say($"level {level} lasts 6–9 minutes of game time when won by the balanced policy ({b.MinGameSecondsOfWins / 60:0.0}–{b.MaxGameSecondsOfWins / 60:0.0} min)"),
                    b.MinGameSecondsOfWins >= 360 && b.MaxGameSecondsOfWins <= 540);
            }
            else
            {
                yield return (Say($"level {level} lasts 6–9 minutes of game time when won by the balanced policy (never won)"), false);
            }
            previous = b;
        }

        foreach (var (level, median) in CrowdTargets)
        {
            if (Row("balanced", level) is not { } b)
                continue;
            // The peak is taken over waves 1 to 15 inclusive, so the crowd may reach the number at
            // any of them.
            int peak = b.PeakMedianCrowd(CrowdByWave);
            yield return (Say($"level {level} reaches a median crowd of at least {median} enemies alive by wave {CrowdByWave} (peak median {peak})"), peak >= median);
        }

        for (int level = 1; level <= levels; level++)
        {
            if (Row("balanced", level) is not { } b)
                continue;
            if (level <= LastBossStruckLevel)
            {
                // Exactly half is enough here: 5 of 10 gives 10 >= 10.
                yield return (Say($"the boss of level {level} strikes the hero in at least half of the balanced attempts ({b.BossStruckAttempts}/{b.Attempts})"),
                    b.BossStruckAttempts * 2 >= b.Attempts);
            }
            if (b.BossWave is { } boss)
            {
                // The median alone decides; the shortest and longest times are only printed.
                yield return (Say($"the boss wave of level {level} lasts 30–60 s of game time (median {boss.Median:0} s, {boss.Min:0}–{boss.Max:0} s)"),
                    boss.Median >= 30 && boss.Median <= 60);
            }
            else
            {
                yield return (Say($"the boss wave of level {level} lasts 30–60 s of game time (the boss was never beaten)"), false);
            }
        }

        for (int level = 1; level <= levels; level++)
        {
            if (Row("balanced", level) is not { } b)
                continue;
            // The share is a fraction of 1, multiplied by 100 for the text only; the limits
            // compare the raw value.
            yield return (Say($"the meteor deals 8–15% of all damage in level {level} (median {b.MedianMeteorShare * 100:0.0}%)"),
                b.MedianMeteorShare >= 0.08 && b.MedianMeteorShare <= 0.15);
        }

        for (int level = FirstLevelSingleLoses; level <= levels; level++)
        {
            if (Row("balanced", level) is not { } b || BestSingle(level) is not { } s)
                continue;
            // Equal wins are settled by median health, and a tie in both means the one-track
            // player does not lose. With 6 wins each, health 2 against 3 is a loss.
            bool loses = s.Wins < b.Wins || (s.Wins == b.Wins && s.MedianHealth < b.MedianHealth);
            yield return (Say($"the best one-track player ({s.Policy}) loses to the balanced player at level {level} (wins {s.Wins} vs {b.Wins}, health {s.MedianHealth:0.##} vs {b.MedianHealth:0.##})"),
                loses);
        }

        // The default of 0 stands for no measured time and drops this target.
        if (WallSeconds > 0)
            yield return (Say($"the whole table takes under {WallSecondsLimit:0} s of wall time ({WallSeconds:0} s)"), WallSeconds < WallSecondsLimit);
    }

    /// <summary>
    /// Taking a FormattableString delays the formatting until the invariant culture is applied.
    /// With a plain string parameter the numbers would already be formatted in the current culture,
    /// for example with decimal commas.
    /// </summary>
    private static string Say(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
