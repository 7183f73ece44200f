using Varnholt.Combat;
using Varnholt.Core.Progress;

namespace Varnholt.Stats;

/// <summary>
/// What the play of a level came to, over every attempt at it: kills, the health taken from enemies by each source,
/// gold earned and the game time played. A plain record the tracker fills; the panels and the lifetime totals read it.
/// </summary>
public sealed class LevelTally
{
    /// <summary>Turret slots kept apart; the scene has four cannons.</summary>
    public const int TURRET_SLOTS = 4;

    private readonly double[] turretDamage = new double[TURRET_SLOTS];

    public int Kills { get; private set; }

    public double HeroDamage { get; private set; }

    public double MeteorDamage { get; private set; }

    /// <summary>Hits whose shooter is unknown (none in normal play); part of the total only.</summary>
    public double OtherDamage { get; private set; }

    /// <summary>Gold that came in (bounties, checkpoint rewards); spending does not lower it.</summary>
    public double GoldEarned { get; private set; }

    /// <summary>Seconds of game time with the waves running.</summary>
    public double PlayTime { get; private set; }

    /// <summary>The highest wave started in this attempt (0 before the first).</summary>
    public int WaveReached { get; private set; }

    public ReadOnlySpan<double> TurretDamage => turretDamage;

    public double TurretDamageTotal
    {
        get
        {
            double sum = 0;
            foreach (double d in turretDamage)
                sum += d;
            return sum;
        }
    }

    public double TotalDamage => HeroDamage + TurretDamageTotal + MeteorDamage + OtherDamage;

    public void Reset()
    {
        Kills = 0;
        HeroDamage = MeteorDamage = OtherDamage = GoldEarned = PlayTime = 0;
        WaveReached = 0;
        Array.Clear(turretDamage);
    }

    public void AddHit(in EnemyHit hit)
    {
        if (hit.Killed)
            Kills++;
        double dealt = hit.Dealt;
        if (!(dealt > 0))
            return;
        var source = hit.Source;
        switch (source.Kind)
        {
            case DamageSourceKind.Hero:
                HeroDamage += dealt;
                break;
            case DamageSourceKind.Meteor:
                MeteorDamage += dealt;
                break;
            case DamageSourceKind.Turret when (uint)source.Slot < TURRET_SLOTS:
                turretDamage[source.Slot] += dealt;
                break;
            default:
                OtherDamage += dealt;
                break;
        }
    }

    public void AddGold(double amount)
    {
        if (amount > 0)
            GoldEarned += amount;
    }

    public void AddTime(double seconds)
    {
        if (seconds > 0)
            PlayTime += seconds;
    }

    public void ReachWave(int waveIndex)
    {
        if (waveIndex > WaveReached)
            WaveReached = waveIndex;
    }

    /// <summary>The numbers as stored in the progress file.</summary>
    public TallyValues ToValues()
    {
        var values = new TallyValues();
        CopyTo(values);
        return values;
    }

    /// <summary>Writes the numbers into <paramref name="values"/> (kept from one wave's end to the next).</summary>
    public void CopyTo(TallyValues values)
    {
        ArgumentNullException.ThrowIfNull(values);
        values.Kills = Kills;
        values.HeroDamage = HeroDamage;
        if (values.TurretDamage is null || values.TurretDamage.Length != TURRET_SLOTS)
            values.TurretDamage = new double[TURRET_SLOTS];
        turretDamage.CopyTo(values.TurretDamage, 0);
        values.MeteorDamage = MeteorDamage;
        values.OtherDamage = OtherDamage;
        values.GoldEarned = GoldEarned;
        values.PlayTime = PlayTime;
        values.WaveReached = WaveReached;
    }

    /// <summary>Takes the numbers of a stored tally.</summary>
    public void Load(TallyValues values)
    {
        ArgumentNullException.ThrowIfNull(values);
        Kills = values.Kills;
        HeroDamage = values.HeroDamage;
        values.TurretDamage.AsSpan(0, Math.Min(TURRET_SLOTS, values.TurretDamage.Length)).CopyTo(turretDamage);
        MeteorDamage = values.MeteorDamage;
        OtherDamage = values.OtherDamage;
        GoldEarned = values.GoldEarned;
        PlayTime = values.PlayTime;
        WaveReached = values.WaveReached;
    }

    /// <summary>Game time as minutes and seconds ("m:ss"), whole seconds rounded down.</summary>
    public static string FormatTime(double seconds)
    {
        long total = seconds > 0 && double.IsFinite(seconds) ? (long)seconds : 0;
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{total / 60}:{total % 60:00}");
    }
}
