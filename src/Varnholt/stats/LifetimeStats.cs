using System.Text.Json.Serialization;

namespace Varnholt.Stats;

/// <summary>Totals over every level played on this machine, kept in stats.json in the data folder.</summary>
public sealed class LifetimeStats
{
    [JsonPropertyName("levelsWon")]
    public int LevelsWon { get; set; }

    [JsonPropertyName("levelsLost")]
    public int LevelsLost { get; set; }

    [JsonPropertyName("kills")]
    public long Kills { get; set; }

    [JsonPropertyName("heroDamage")]
    public double HeroDamage { get; set; }

    /// <summary>Per turret slot, in switch-on order.</summary>
    [JsonPropertyName("turretDamage")]
    public double[] TurretDamage { get; set; } = new double[LevelTally.TURRET_SLOTS];

    [JsonPropertyName("meteorDamage")]
    public double MeteorDamage { get; set; }

    [JsonPropertyName("goldEarned")]
    public double GoldEarned { get; set; }

    /// <summary>Seconds of game time with the waves running.</summary>
    [JsonPropertyName("playTime")]
    public double PlayTime { get; set; }

    /// <summary>The highest wave index started in any level.</summary>
    [JsonPropertyName("bestWave")]
    public int BestWave { get; set; }

    /// <summary>
    /// Adds one finished attempt. Every total stops at its largest value instead of wrapping round or running off to
    /// infinity, so a long history never turns into a file that reads as nonsense.
    /// </summary>
    public void Add(LevelTally tally, bool won)
    {
        ArgumentNullException.ThrowIfNull(tally);
        if (won)
            LevelsWon = Saturated(LevelsWon, 1);
        else
            LevelsLost = Saturated(LevelsLost, 1);
        Kills = Kills > long.MaxValue - tally.Kills ? long.MaxValue : Kills + tally.Kills;
        HeroDamage = Saturated(HeroDamage, tally.HeroDamage);
        if (TurretDamage.Length < LevelTally.TURRET_SLOTS)
        {
            var grown = new double[LevelTally.TURRET_SLOTS];
            TurretDamage.CopyTo(grown, 0);
            TurretDamage = grown;
        }
        var turrets = tally.TurretDamage;
        for (int i = 0; i < turrets.Length; i++)
            TurretDamage[i] = Saturated(TurretDamage[i], turrets[i]);
        MeteorDamage = Saturated(MeteorDamage, tally.MeteorDamage);
        GoldEarned = Saturated(GoldEarned, tally.GoldEarned);
        PlayTime = Saturated(PlayTime, tally.PlayTime);
        BestWave = Math.Max(BestWave, tally.WaveReached);
    }

    private static int Saturated(int total, int add) => total > int.MaxValue - add ? int.MaxValue : total + add;

    // A tally's own value that is not a sound amount (infinite gold from a broken price) adds nothing.
    private static double Saturated(double total, double add) =>
        !Sound(add) ? total : Math.Min(total + add, double.MaxValue);

    /// <summary>The first value that a hand edit or a torn write could have made nonsense of, or null when all are sound.</summary>
    public string? Problem()
    {
        if (LevelsWon < 0)
            return "levelsWon is negative";
        if (LevelsLost < 0)
            return "levelsLost is negative";
        if (Kills < 0)
            return "kills is negative";
        if (BestWave < 0)
            return "bestWave is negative";
        if (TurretDamage is null)
            return "turretDamage is missing";
        if (!Sound(HeroDamage) || !Sound(MeteorDamage) || !Sound(GoldEarned) || !Sound(PlayTime))
            return "a total is negative or not a number";
        foreach (double d in TurretDamage)
        {
            if (!Sound(d))
                return "a turret's damage is negative or not a number";
        }
        return null;
    }

    private static bool Sound(double value) => value >= 0 && double.IsFinite(value);
}
