namespace Varnholt.Engine.Services;

/// <summary>The default social service until a real one is installed: it never starts and never calls back.</summary>
public sealed class NullSocial : ISocial
{
    private readonly NullServiceNotice _notice;

    /// <summary>A stand-in that writes one warning to <paramref name="log"/> the first time the game uses it.</summary>
    public NullSocial(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _notice = new NullServiceNotice(log, "Social: no social service is installed; it stays uninitialised");
    }

    /// <summary>Always false: the stand-in never starts.</summary>
    public bool IsInitialized => false;

    /// <summary>Starts nothing and never calls back, apart from the one warning.</summary>
    public void Init(Action? onInitialized, Action<bool>? onVisibilityChanged) => _notice.Note();

    /// <summary>Records nothing, apart from the one warning.</summary>
    public void ActivateApp() => _notice.Note();

    /// <summary>Ignored: the stand-in never covers the game.</summary>
    public void SetWindowVisible(bool visible)
    {
    }
}
