using System.Globalization;
using Varnholt.Autoplay;
using Varnholt.Desktop.Bench;

namespace Varnholt.Desktop.Balance;

/// <summary>The outcomes of one policy on one level over all seeds.</summary>
/// <param name="MedianWaves">Median of the waves cleared: 19 for a win, the waves behind the hero for a loss.</param>
public sealed record BalanceRow(string Policy, int Level, int Wins, int Attempts, double MedianWaves, double MedianHealth,
    double MedianGameSeconds, double MinGameSecondsOfWins, double MaxGameSecondsOfWins)
{
    public double WinRate => (double)Wins / Attempts;

    /// <summary>Seeds on which the level was lost while some wave before <c>wave</c> was being played.</summary>
    public int LossesBefore(int wave)
    {
        int n = 0;
        foreach (var r in Results)
        {
            // A loss in wave w leaves w - 1 waves cleared.
            if (!r.Won && r.Waves + 1 < wave)
                n++;
        }
        return n;
    }

    /// <summary>Every attempt, in seed order.</summary>
    public IReadOnlyList<LevelResult> Results { get; init; } = [];

    public static BalanceRow Of(string policy, int level, LevelResult[] results)
    {
        int wins = 0;
        double minWin = double.PositiveInfinity, maxWin = 0;
        foreach (var r in results)
        {
            if (!r.Won)
                continue;
            wins++;
            minWin = Math.Min(minWin, r.GameSeconds);
            maxWin = Math.Max(maxWin, r.GameSeconds);
        }
        return new BalanceRow(policy, level, wins, results.Length,
            StressFrameBench.Median(Array.ConvertAll(results, r => (double)r.Waves)),
            StressFrameBench.Median(Array.ConvertAll(results, r => (double)r.Health)),
            StressFrameBench.Median(Array.ConvertAll(results, r => r.GameSeconds)),
            wins > 0 ? minWin : 0, maxWin)
        {
            Results = results,
        };
    }
}

/// <summary>All rows of a balance run, and the balance targets read off them.</summary>
public sealed record BalanceTable(int Seeds, IReadOnlyList<BalanceRow> Rows)
{
    public BalanceRow? Row(string policy, int level)
    {
        foreach (var r in Rows)
        {
            if (r.Policy == policy && r.Level == level)
                return r;
        }
        return null;
    }

    /// <summary>Each target as a sentence, with whether this table meets it.</summary>
    public IEnumerable<(string Target, bool Met)> Targets()
    {
        var none1 = Row("none", 1);
        if (none1 is not null)
        {
            int early = none1.LossesBefore(15);
            yield return (Say($"no purchases loses level 1 before wave 15 on at least 90% of seeds ({early}/{none1.Attempts}, median waves {none1.MedianWaves:0.#})"),
                early >= 0.9 * none1.Attempts);
        }
        var greedy1 = Row("greedy", 1);
        if (greedy1 is not null)
            yield return (Say($"greedy wins level 1 on at least 90% of seeds ({greedy1.Wins}/{greedy1.Attempts})"), greedy1.WinRate >= 0.9);

        BalanceRow? previousBalanced = null;
        BalanceRow? previousGreedy = null;
        for (int level = 1; level <= 5; level++)
        {
            var b = Row("balanced", level);
            var g = Row("greedy", level);
            if (b is null)
                break;
            yield return (Say($"balanced wins level {level} on at least 70% of seeds ({b.Wins}/{b.Attempts})"), b.WinRate >= 0.7);
            if (previousBalanced is not null && g is not null && previousGreedy is not null)
            {
                bool harder = g.WinRate < previousGreedy.WinRate || b.MedianHealth < previousBalanced.MedianHealth;
                yield return (Say($"level {level} is harder than level {level - 1} (greedy wins {g.Wins} vs {previousGreedy.Wins}, balanced health left {b.MedianHealth:0.#} vs {previousBalanced.MedianHealth:0.#})"),
                    harder);
            }
            if (b.Wins > 0)
            {
                yield return (Say($"level {level} lasts 6–9 minutes of game time when won by the balanced policy ({b.MinGameSecondsOfWins / 60:0.0}–{b.MaxGameSecondsOfWins / 60:0.0} min)"),
                    b.MinGameSecondsOfWins >= 360 && b.MaxGameSecondsOfWins <= 540);
            }
            previousBalanced = b;
            previousGreedy = g;
        }
    }

    private static string Say(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
