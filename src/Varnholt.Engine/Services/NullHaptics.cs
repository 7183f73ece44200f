namespace Varnholt.Engine.Services;

/// <summary>The default haptics until a real one is installed: plays nothing.</summary>
public sealed class NullHaptics : IHaptics
{
    private readonly NullServiceNotice _notice;

    /// <summary>
    /// A stand-in that writes one warning to <paramref name="log"/> the first time a haptic is played.
    /// </summary>
    public NullHaptics(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _notice = new NullServiceNotice(log, "Haptics: no haptics service is installed; haptics are not played");
    }

    /// <summary>Whether a play counts as use (and so warns); nothing is played either way.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Plays nothing; while enabled, the first call writes the one warning.</summary>
    public void Play(HapticType type, bool fallBackToVibration = false, bool rumbleController = true, Behaviour? host = null, int controllerId = -1)
    {
        if (Enabled)
            _notice.Note();
    }
}
