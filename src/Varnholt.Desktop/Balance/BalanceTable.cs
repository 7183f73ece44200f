using System.Globalization;
using Varnholt.Autoplay;
using Varnholt.Desktop.Bench;

namespace Varnholt.Desktop.Balance;

/// <summary>The outcomes of one policy on one level over all seeds.</summary>
public sealed record BalanceRow(string Policy, int Level, int Wins, int Attempts, double MedianWaves, double MedianHealth,
    double MedianGameSeconds, double MinGameSecondsOfWins, double MaxGameSecondsOfWins)
{
    public double WinRate => (double)Wins / Attempts;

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
            SimFrameBench.Median(Array.ConvertAll(results, r => (double)r.Waves)),
            SimFrameBench.Median(Array.ConvertAll(results, r => (double)r.Health)),
            SimFrameBench.Median(Array.ConvertAll(results, r => r.GameSeconds)),
            wins > 0 ? minWin : 0, maxWin);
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
            // Lost before wave 15: lost, with fewer than 14 waves behind it.
            yield return (Say($"no purchases loses level 1 before wave 15 on at least 90% of seeds (median waves {none1.MedianWaves:0.#}, {none1.Wins} wins)"),
                none1.WinRate <= 0.1 && none1.MedianWaves < 14);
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
