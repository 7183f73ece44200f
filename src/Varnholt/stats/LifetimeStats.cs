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

    /// <summary>
    /// Adds one finished attempt. Every total stops at its largest value instead of wrapping round or running off to
    /// infinity, so a long history never turns into a file that reads as nonsense.
    /// </summary>
    public void Add(LevelTally tally, bool won)
    {
        ArgumentNullException.ThrowIfNull(tally);
        Add(tally.ToValues(), new TallyValues(), won);
    }

    /// <summary>
    /// Adds what <paramref name="played"/> holds beyond <paramref name="recorded"/> (the part of the same level's tally
    /// already added), so that a level played over several attempts counts every wave played once; and the result of the
    /// attempt, when there is one. Totals saturate instead of wrapping.
    /// </summary>
    public void Add(TallyValues played, TallyValues recorded, bool? won)
    {
        ArgumentNullException.ThrowIfNull(played);
        ArgumentNullException.ThrowIfNull(recorded);
        if (won == true)
            LevelsWon = Saturated(LevelsWon, 1);
        else if (won == false)
            LevelsLost = Saturated(LevelsLost, 1);
        long kills = Math.Max(0, (long)played.Kills - recorded.Kills);
        Kills = Kills > long.MaxValue - kills ? long.MaxValue : Kills + kills;
        HeroDamage = Saturated(HeroDamage, Beyond(played.HeroDamage, recorded.HeroDamage));
        if (TurretDamage.Length < LevelTally.TURRET_SLOTS)
        {
            var grown = new double[LevelTally.TURRET_SLOTS];
            TurretDamage.CopyTo(grown, 0);
            TurretDamage = grown;
        }
        for (int i = 0; i < played.TurretDamage.Length && i < TurretDamage.Length; i++)
            TurretDamage[i] = Saturated(TurretDamage[i], Beyond(played.TurretDamage[i], i < recorded.TurretDamage.Length ? recorded.TurretDamage[i] : 0));
        MeteorDamage = Saturated(MeteorDamage, Beyond(played.MeteorDamage, recorded.MeteorDamage));
        GoldEarned = Saturated(GoldEarned, Beyond(played.GoldEarned, recorded.GoldEarned));
        PlayTime = Saturated(PlayTime, Beyond(played.PlayTime, recorded.PlayTime));
        BestWave = Math.Max(BestWave, played.WaveReached);
    }

    // What a tally holds beyond what was recorded of it; a value that is not a sound amount adds nothing.
    private static double Beyond(double played, double recorded) => Sound(played) && Sound(recorded) ? Math.Max(0, played - recorded) : 0;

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
