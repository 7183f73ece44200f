using System.Globalization;

namespace Varnholt.LevelManagement;

/// <summary>
/// The names of levels and waves that analytics events and log lines carry ("Level_3", "Wave_7", "Wave ended! Level_3,
/// Wave_7"), each made once and handed out again on every repeat, so that a wave's start and end cost no new strings.
/// Wave texts are kept per wave index of the level being played; a change of level drops those of the old one.
/// </summary>
public static class ProgressNames
{
    private const int WaveSlots = WaveManager.MAX_WAVE_COUNT + 1;

    private static readonly string?[] s_waves = new string?[WaveSlots];
    private static readonly string?[] s_started = new string?[WaveSlots];
    private static readonly string?[] s_ended = new string?[WaveSlots];
    private static int s_level = -1;
    private static string s_levelName = "";

    /// <summary>"Level_{n}" for the level number <paramref name="level"/> (zero-based: level 0 is "Level_1").</summary>
    public static string Level(int level)
    {
        Use(level);
        return s_levelName;
    }

    /// <summary>"Wave_{n}".</summary>
    public static string Wave(int waveIndex) => Cached(s_waves, waveIndex, static (_, w) =>
        string.Format(CultureInfo.InvariantCulture, "Wave_{0}", w));

    /// <summary>The log line of a wave's start.</summary>
    public static string Started(int level, int waveIndex)
    {
        Use(level);
        return Cached(s_started, waveIndex, static (l, w) =>
            string.Format(CultureInfo.InvariantCulture, "Wave started! Level_{0}, Wave_{1}", l + 1, w), level);
    }

    /// <summary>The log line of a wave's end.</summary>
    public static string Ended(int level, int waveIndex)
    {
        Use(level);
        return Cached(s_ended, waveIndex, static (l, w) =>
            string.Format(CultureInfo.InvariantCulture, "Wave ended! Level_{0}, Wave_{1}", l + 1, w), level);
    }

    // Levels grow without bound, so only the current one's texts are kept.
    private static void Use(int level)
    {
        if (level == s_level)
            return;
        s_level = level;
        s_levelName = string.Format(CultureInfo.InvariantCulture, "Level_{0}", level + 1);
        Array.Clear(s_started);
        Array.Clear(s_ended);
    }

    private static string Cached(string?[] slots, int waveIndex, Func<int, int, string> make, int level = 0)
    {
        if ((uint)waveIndex >= (uint)slots.Length)
            return make(level, waveIndex);
        return slots[waveIndex] ??= make(level, waveIndex);
    }
}
