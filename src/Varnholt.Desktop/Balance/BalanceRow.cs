using Varnholt.Autoplay;

namespace Varnholt.Desktop.Balance;

/// <summary>The attempts of one policy at one level, one per seed, and the figures the table reads off them.</summary>
public sealed class BalanceRow
{
    public BalanceRow(string policy, int level, IReadOnlyList<AttemptReport> reports)
    {
        Policy = policy;
        Level = level;
        Reports = reports;
        foreach (var r in reports)
        {
            if (!r.Result.Won)
                continue;
            Wins++;
            MinGameSecondsOfWins = Math.Min(MinGameSecondsOfWins, r.Result.GameSeconds);
            MaxGameSecondsOfWins = Math.Max(MaxGameSecondsOfWins, r.Result.GameSeconds);
        }
        if (Wins == 0)
            MinGameSecondsOfWins = 0;
        MedianWaves = Median(reports, r => r.Result.Waves);
        MedianHealth = Median(reports, r => r.Result.Health);
        MedianGameSeconds = Median(reports, r => r.Result.GameSeconds);
        MedianMeteorShare = Median(reports, r => r.MeteorShare);
    }

    public string Policy { get; }

    public int Level { get; }

    /// <summary>Every attempt, in seed order.</summary>
    public IReadOnlyList<AttemptReport> Reports { get; }

    public int Attempts => Reports.Count;

    public int Wins { get; }

    public double WinRate => Attempts == 0 ? 0 : (double)Wins / Attempts;

    /// <summary>Median of the waves cleared: 19 for a win, the waves behind the hero for a loss.</summary>
    public double MedianWaves { get; }

    /// <summary>Median health left of 10, a loss counting 0.</summary>
    public double MedianHealth { get; }

    public double MedianGameSeconds { get; }

    public double MinGameSecondsOfWins { get; } = double.PositiveInfinity;

    public double MaxGameSecondsOfWins { get; }

    /// <summary>Median over the attempts of the meteor's share of all the damage dealt to enemies.</summary>
    public double MedianMeteorShare { get; }

    /// <summary>Seeds on which the level was lost while some wave before <paramref name="wave"/> was being played.</summary>
    public int LossesBefore(int wave)
    {
        int n = 0;
        foreach (var r in Reports)
        {
            // A loss in wave w leaves w - 1 waves cleared.
            if (!r.Result.Won && r.Result.Waves + 1 < wave)
                n++;
        }
        return n;
    }

    /// <summary>Attempts in which the boss landed at least one blow on the hero.</summary>
    public int BossStruckAttempts
    {
        get
        {
            int n = 0;
            foreach (var r in Reports)
            {
                if (r.BossStrikes > 0)
                    n++;
            }
            return n;
        }
    }

    /// <summary>Median, shortest and longest boss wave of the attempts that beat the boss; null when none did.</summary>
    public (double Median, double Min, double Max)? BossWave
    {
        get
        {
            var seconds = new List<double>();
            foreach (var r in Reports)
            {
                if (r.BossBeaten)
                    seconds.Add(r.BossWaveSeconds);
            }
            if (seconds.Count == 0)
                return null;
            seconds.Sort();
            return (MedianOfSorted(seconds), seconds[0], seconds[^1]);
        }
    }

    /// <summary>
    /// Median and 90th percentile of the enemies alive at once over the second half of <paramref name="wave"/>, over the
    /// frames of every attempt that played it (nearest rank); null when none did.
    /// </summary>
    public (int Median, int P90)? Crowd(int wave)
    {
        var pooled = new List<long>();
        foreach (var r in Reports)
        {
            if (wave < 1 || wave > r.Crowd.Length)
                continue;
            var counts = r.Crowd[wave - 1];
            for (int n = 0; n < counts.Length; n++)
            {
                while (pooled.Count <= n)
                    pooled.Add(0);
                pooled[n] += counts[n];
            }
        }
        long total = 0;
        foreach (long c in pooled)
            total += c;
        if (total == 0)
            return null;
        return (Rank(pooled, total, 0.5), Rank(pooled, total, 0.9));
    }

    /// <summary>The highest median crowd of the regular waves up to <paramref name="lastWave"/>.</summary>
    public int PeakMedianCrowd(int lastWave)
    {
        int best = 0;
        for (int w = 1; w <= lastWave; w++)
        {
            if (Crowd(w) is { } c)
                best = Math.Max(best, c.Median);
        }
        return best;
    }

    private static int Rank(List<long> histogram, long total, double fraction)
    {
        long needed = (long)Math.Ceiling(fraction * total);
        long seen = 0;
        for (int n = 0; n < histogram.Count; n++)
        {
            seen += histogram[n];
            if (seen >= needed)
                return n;
        }
        return histogram.Count - 1;
    }

    private static double Median(IReadOnlyList<AttemptReport> reports, Func<AttemptReport, double> value)
    {
        if (reports.Count == 0)
            return 0;
        var values = new List<double>(reports.Count);
        foreach (var r in reports)
            values.Add(value(r));
        values.Sort();
        return MedianOfSorted(values);
    }

    private static double MedianOfSorted(List<double> sorted)
    {
        int n = sorted.Count;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }
}
