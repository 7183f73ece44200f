using System.Text.Json.Serialization;

namespace Varnholt.Core.Progress;

/// <summary>
/// What the game keeps about the player's progress beside the save file, in progress.json in the data folder, so that
/// the save's own layout stays as it is: the hints already seen, a checkpoint reward offered and not yet collected,
/// what the save file was last written at, and the tally of the level being played.
/// </summary>
public sealed class PlayerProgress
{
    /// <summary>Names of the hints the player has seen (and dismissed) with this save.</summary>
    [JsonPropertyName("hintsSeen")]
    public List<string> HintsSeen { get; set; } = new();

    /// <summary>The reward of the checkpoint the game stands at, while it has not been collected.</summary>
    [JsonPropertyName("checkpointReward")]
    public CheckpointReward? CheckpointReward { get; set; }

    /// <summary>The moment of play the save file holds.</summary>
    [JsonPropertyName("lastSave")]
    public SavePoint? LastSave { get; set; }

    /// <summary>Everything played of the current level so far, over quits and retries.</summary>
    [JsonPropertyName("levelTally")]
    public LevelTallyRecord? LevelTally { get; set; }

    /// <summary>The first value that cannot be progress, or null when all can.</summary>
    public string? Problem()
    {
        if (HintsSeen is null)
            return "hintsSeen is missing";
        if (CheckpointReward is { } reward && (reward.Level < 0 || reward.Wave < 1 || !(reward.Amount >= 0) || !double.IsFinite(reward.Amount)))
            return "checkpointReward holds a level, wave or amount no game can reach";
        if (LastSave is { } save && (save.Level < 0 || save.Wave < 0))
            return "lastSave holds a level or wave no game can reach";
        if (LevelTally is { } tally && (tally.Level < 0 || tally.Played?.Problem() is not null || tally.Recorded?.Problem() is not null))
            return "levelTally holds a level or total no game can reach";
        return null;
    }
}

/// <summary>A checkpoint reward that was offered: the level (counted from 0), the checkpoint wave and the amount drawn.</summary>
public sealed record CheckpointReward(
    [property: JsonPropertyName("level")] int Level,
    [property: JsonPropertyName("wave")] int Wave,
    [property: JsonPropertyName("amount")] double Amount);

/// <summary>When the save file was written.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<SavePointKind>))]
public enum SavePointKind
{
    /// <summary>At the end of a wave.</summary>
    WaveEnd,

    /// <summary>When a checkpoint was reached.</summary>
    Checkpoint,

    /// <summary>When a checkpoint's reward was collected.</summary>
    RewardCollected,
}

/// <summary>The moment of play a save holds: the level (counted from 0), the wave and what happened there.</summary>
public sealed record SavePoint(
    [property: JsonPropertyName("level")] int Level,
    [property: JsonPropertyName("wave")] int Wave,
    [property: JsonPropertyName("kind")] SavePointKind Kind);

/// <summary>
/// The tally of one level (counted from 0) over every attempt at it: what was played, and how much of it is already in
/// the lifetime statistics.
/// </summary>
public sealed class LevelTallyRecord
{
    [JsonPropertyName("level")]
    public int Level { get; set; }

    [JsonPropertyName("played")]
    public TallyValues Played { get; set; } = new();

    [JsonPropertyName("recorded")]
    public TallyValues Recorded { get; set; } = new();
}

/// <summary>The numbers of a level tally, as stored.</summary>
public sealed class TallyValues
{
    [JsonPropertyName("kills")]
    public int Kills { get; set; }

    [JsonPropertyName("heroDamage")]
    public double HeroDamage { get; set; }

    [JsonPropertyName("turretDamage")]
    public double[] TurretDamage { get; set; } = new double[Stats.LevelTally.TURRET_SLOTS];

    [JsonPropertyName("meteorDamage")]
    public double MeteorDamage { get; set; }

    [JsonPropertyName("otherDamage")]
    public double OtherDamage { get; set; }

    [JsonPropertyName("goldEarned")]
    public double GoldEarned { get; set; }

    [JsonPropertyName("playTime")]
    public double PlayTime { get; set; }

    [JsonPropertyName("waveReached")]
    public int WaveReached { get; set; }

    public string? Problem()
    {
        if (Kills < 0 || WaveReached < 0 || TurretDamage is null || TurretDamage.Length != Stats.LevelTally.TURRET_SLOTS)
            return "a count is negative or the turret list is not of four";
        if (!Sound(HeroDamage) || !Sound(MeteorDamage) || !Sound(OtherDamage) || !Sound(GoldEarned) || !Sound(PlayTime))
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
