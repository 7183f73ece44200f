namespace Varnholt.Engine.Services;

/// <summary>The default social service until a real one is installed: it never starts and never calls back.</summary>
public sealed class NullSocial : ISocial
{
    private readonly NullServiceNotice _notice;

    public NullSocial(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _notice = new NullServiceNotice(log, "Social: no social service is installed; it stays uninitialised");
    }

    public bool IsInitialized => false;

    public void Init(Action? onInitialized, Action<bool>? onVisibilityChanged) => _notice.Note();

    public void ActivateApp() => _notice.Note();

    public void SetWindowVisible(bool visible)
    {
    }
}
