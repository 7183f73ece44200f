using System.Globalization;

namespace Varnholt.Autoplay;

/// <summary>How one attempt at a level ended, as the built-in player saw it.</summary>
public readonly record struct LevelResult(
    int Level,
    bool Won,
    int Waves,
    int Kills,
    double Gold,
    float Health,
    float MaxHealth,
    double GameSeconds,
    double WallSeconds)
{
    /// <summary>One line: "level 1 won: waves 19, kills 287, gold 1520, health 7/10, game time 412.0 s, wall 0.9 s".</summary>
    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "level {0} {1}: waves {2}, kills {3}, gold {4:F0}, health {5}/{6}, game time {7:F1} s, wall {8:F1} s",
        Level, Won ? "won" : "lost", Waves, Kills, Gold, Health, MaxHealth, GameSeconds, WallSeconds);
}
