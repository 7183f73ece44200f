using System.Globalization;
using Varnholt.Core;
using Varnholt.Core.Progress;
using Varnholt.LevelManagement;
using Varnholt.Upgrades;

namespace Varnholt.UI;

/// <summary>
/// What "Try again" gives back, in the defeat panel's words: the wave the retry starts at, the gold and the upgrade
/// levels it restores, and the moment of play they come from. Made from the save file the retry will read, so the panel
/// promises exactly what the next game scene does.
/// </summary>
public static class RetryText
{
    public const string Fallen = "The hero has fallen.";

    /// <param name="save">The save the retry reads; none when there is no save file.</param>
    /// <param name="lastSave">When that save was written, from the progress file; none when not known.</param>
    /// <param name="level">The level being played (counted from 0).</param>
    public static string Describe(SaveData? save, SavePoint? lastSave, int level) => Fallen + " Try again " + Restores(save, lastSave, level);

    /// <summary>What a reload from <paramref name="save"/> gives back, as the end of a sentence: "from wave 5 with 342 gold and ...".</summary>
    public static string Restores(SaveData? save, SavePoint? lastSave, int level)
    {
        var culture = CultureInfo.CurrentCulture;
        if (save is null)
            return "from wave 1 with the starting gold and no upgrades.";
        var game = (GameManager.PersistentData)save.GameManagerData;
        int lastWave = ((LevelManager.PersistentData)save.LevelManagerData).lastWave;
        string gold = Math.Floor(game.gold).ToString("N0", culture);
        if (lastWave == -1)
            return string.Format(culture, "from wave 1 with {0} gold and the upgrades the level starts with.", gold);

        int wave = LevelManager.StartWaveFor(lastWave);
        var u = (UpgradeManager.PersistentData)save.UpgradeManagerData;
        string when = lastSave is { } point && point.Level == level ? When(point, culture) : "at the last save";
        return string.Format(culture, "from wave {0} with {1} gold and the upgrades you had {2}: income {3}, damage {4}, attack speed {5}, cannons {6}.",
            wave, gold, when, u.incomeUpgrade.Level, u.damageUpgrade.Level, u.attackSpeedUpgrade.Level, u.cannonUpgrade.Level);
    }

    private static string When(SavePoint point, CultureInfo culture) => point.Kind switch
    {
        SavePointKind.WaveEnd => string.Format(culture, "when wave {0} ended", point.Wave),
        SavePointKind.Checkpoint => string.Format(culture, "when you reached wave {0}", point.Wave),
        _ => string.Format(culture, "when you collected the wave {0} reward", point.Wave),
    };
}
