namespace Varnholt.Engine.Services;

/// <summary>The default haptics until a real one is installed: plays nothing.</summary>
public sealed class NullHaptics : IHaptics
{
    private readonly NullServiceNotice _notice;

    public NullHaptics(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _notice = new NullServiceNotice(log, "Haptics: no haptics service is installed; haptics are not played");
    }

    public bool Enabled { get; set; } = true;

    public void Play(HapticType type, bool fallBackToVibration = false, bool rumbleController = true, Behaviour? host = null, int controllerId = -1)
    {
        if (Enabled)
            _notice.Note();
    }
}
