namespace Varnholt.Engine.Services.Local;

/// <summary>
/// Haptics on a desktop: there is nothing to feel, so a haptic is counted and, when <see cref="LogEachHaptic"/> is
/// set (a debug setting), written to the log.
/// </summary>
public sealed class LocalHaptics : IHaptics
{
    private static readonly string[] s_lines = BuildLines();

    private readonly Log _log;

    /// <summary>Desktop haptics that write to <paramref name="log"/> when asked to.</summary>
    public LocalHaptics(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
    }

    /// <summary>When false, plays are neither counted nor logged.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Write one log line per haptic played.</summary>
    public bool LogEachHaptic { get; set; }

    /// <summary>Haptics played while enabled.</summary>
    public int PlayCount { get; private set; }

    /// <summary>The type of the last haptic played while enabled; null before the first.</summary>
    public HapticType? LastType { get; private set; }

    /// <summary>
    /// Counts the haptic (and logs it when <see cref="LogEachHaptic"/>); the other arguments mean nothing on a desktop.
    /// </summary>
    public void Play(HapticType type, bool fallBackToVibration = false, bool rumbleController = true, Behaviour? host = null, int controllerId = -1)
    {
        if (!Enabled)
            return;
        PlayCount++;
        LastType = type;
        if (LogEachHaptic)
            _log.Info((uint)type < (uint)s_lines.Length ? s_lines[(int)type] : "Haptic: unknown");
    }

    private static string[] BuildLines()
    {
        var types = Enum.GetValues<HapticType>();
        var lines = new string[types.Length];
        foreach (var t in types)
            lines[(int)t] = "Haptic: " + t;
        return lines;
    }
}
