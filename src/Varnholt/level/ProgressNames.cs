using System.Globalization;

namespace Varnholt.LevelManagement;

/// <summary>
/// The names of levels and waves that analytics events and log lines carry ("Level_3", "Wave_7", "Wave ended! Level_3,
/// Wave_7"). A level's texts are all made when the level is first named, before its waves run, and handed out again on
/// every repeat, so that a wave's start and end cost no new strings. A change of level drops the old level's texts.
/// </summary>
public static class ProgressNames
{
    private const int WaveSlots = WaveManager.MAX_WAVE_COUNT + 1;

    private static readonly string[] s_waves = WaveNames();
    private static readonly string[] s_started = new string[WaveSlots];
    private static readonly string[] s_ended = new string[WaveSlots];
    private static int s_level = -1;
    private static string s_levelName = "";

    /// <summary>Forgets the current level's texts.</summary>
    internal static void ResetClassState()
    {
        s_level = -1;
        s_levelName = "";
    }

    /// <summary>Makes the texts of <paramref name="level"/> now, while no wave runs.</summary>
    public static void Prepare(int level) => Use(level);

    /// <summary>"Level_{n}" for the level number <paramref name="level"/> (zero-based: level 0 is "Level_1").</summary>
    public static string Level(int level)
    {
        Use(level);
        return s_levelName;
    }

    /// <summary>"Wave_{n}".</summary>
    public static string Wave(int waveIndex) =>
        (uint)waveIndex < WaveSlots ? s_waves[waveIndex] : string.Format(CultureInfo.InvariantCulture, "Wave_{0}", waveIndex);

    /// <summary>The log line of a wave's start.</summary>
    public static string Started(int level, int waveIndex)
    {
        Use(level);
        return (uint)waveIndex < WaveSlots ? s_started[waveIndex] : StartedText(level, waveIndex);
    }

    /// <summary>The log line of a wave's end.</summary>
    public static string Ended(int level, int waveIndex)
    {
        Use(level);
        return (uint)waveIndex < WaveSlots ? s_ended[waveIndex] : EndedText(level, waveIndex);
    }

    // Levels grow without bound, so only the current one's texts are kept.
    private static void Use(int level)
    {
        if (level == s_level)
            return;
        s_level = level;
        s_levelName = string.Format(CultureInfo.InvariantCulture, "Level_{0}", level + 1);
        for (int w = 0; w < WaveSlots; w++)
        {
            s_started[w] = StartedText(level, w);
            s_ended[w] = EndedText(level, w);
        }
    }

    private static string StartedText(int level, int waveIndex) =>
        string.Format(CultureInfo.InvariantCulture, "Wave started! Level_{0}, Wave_{1}", level + 1, waveIndex);

    private static string EndedText(int level, int waveIndex) =>
        string.Format(CultureInfo.InvariantCulture, "Wave ended! Level_{0}, Wave_{1}", level + 1, waveIndex);

    private static string[] WaveNames()
    {
        var names = new string[WaveSlots];
        for (int w = 0; w < WaveSlots; w++)
            names[w] = string.Format(CultureInfo.InvariantCulture, "Wave_{0}", w);
        return names;
    }
}
