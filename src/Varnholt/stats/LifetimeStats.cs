using System.Text.Json.Serialization;
using Varnholt.Core.Progress;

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

    /// <summary>Adds one finished attempt.</summary>
    public void Add(LevelTally tally, bool won)
    {
        ArgumentNullException.ThrowIfNull(tally);
        Add(tally.ToValues(), new TallyValues(), won);
    }

    /// <summary>
    /// Adds what <paramref name="played"/> holds beyond <paramref name="recorded"/> (the part of the same level's tally
    /// already added), so that a level played over several attempts counts every wave played once; and the result of the
    /// attempt, when there is one.
    /// </summary>
    public void Add(TallyValues played, TallyValues recorded, bool? won)
    {
        ArgumentNullException.ThrowIfNull(played);
        ArgumentNullException.ThrowIfNull(recorded);
        if (won == true)
            LevelsWon++;
        else if (won == false)
            LevelsLost++;
        Kills += Math.Max(0, played.Kills - recorded.Kills);
        HeroDamage += Beyond(played.HeroDamage, recorded.HeroDamage);
        if (TurretDamage.Length < LevelTally.TURRET_SLOTS)
        {
            var grown = new double[LevelTally.TURRET_SLOTS];
            TurretDamage.CopyTo(grown, 0);
            TurretDamage = grown;
        }
        for (int i = 0; i < played.TurretDamage.Length && i < TurretDamage.Length; i++)
            TurretDamage[i] += Beyond(played.TurretDamage[i], i < recorded.TurretDamage.Length ? recorded.TurretDamage[i] : 0);
        MeteorDamage += Beyond(played.MeteorDamage, recorded.MeteorDamage);
        GoldEarned += Beyond(played.GoldEarned, recorded.GoldEarned);
        PlayTime += Beyond(played.PlayTime, recorded.PlayTime);
        BestWave = Math.Max(BestWave, played.WaveReached);
    }

    private static double Beyond(double played, double recorded) => Math.Max(0, played - recorded);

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
