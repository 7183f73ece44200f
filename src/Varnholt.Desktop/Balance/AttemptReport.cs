using Varnholt.Autoplay;

namespace Varnholt.Desktop.Balance;

/// <summary>
/// What one balance attempt came to: the built-in player's result, and what was watched while it played.
/// </summary>
/// <param name="Crowd">Per wave (index 0 is wave 1), how many frames of the second half of that wave had each number of
/// enemies alive at once: <c>Crowd[w - 1][n]</c> frames with n alive. Empty for waves not played and the boss wave.</param>
/// <param name="BossWaveSeconds">Game time from the boss wave's start to the boss's death; −1 when the boss was not beaten.</param>
/// <param name="BossStrikes">Blows the boss landed on the hero.</param>
/// <param name="MeteorDamage">Health the meteor took from enemies (no overkill).</param>
/// <param name="TotalDamage">Health every source took from enemies (no overkill).</param>
/// <param name="HealthAtWaveEnd">The hero's health at the end of each wave (index 0 is wave 1); 0 for waves not ended.</param>
/// <param name="TrackLevels">Levels bought by the end, in the order income, damage, attack speed, cannon.</param>
public sealed record AttemptReport(LevelResult Result, int[][] Crowd, bool BossReached, double BossWaveSeconds, int BossStrikes,
    double MeteorDamage, double TotalDamage, float[] HealthAtWaveEnd, int[] TrackLevels)
{
    public double MeteorShare => TotalDamage > 0 ? MeteorDamage / TotalDamage : 0;

    public bool BossBeaten => BossWaveSeconds >= 0;
}
