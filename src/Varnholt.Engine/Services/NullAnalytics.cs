namespace Varnholt.Engine.Services;

/// <summary>The default analytics until a real one is installed: events are dropped and the remote configuration is never ready.</summary>
public sealed class NullAnalytics : IAnalytics
{
    private readonly NullServiceNotice _notice;

    public NullAnalytics(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _notice = new NullServiceNotice(log, "Analytics: no analytics service is installed; events are dropped and remote values keep their defaults");
    }

    public bool IsRemoteConfigsReady => false;

    public event Action? OnRemoteConfigsUpdated { add { } remove { } }

    public void Initialize() => _notice.Note();

    public void ProgressionEvent(ProgressionStatus status, string progression01, string? progression02 = null) => _notice.Note();

    public void AdEvent(AdAction action, AdType adType, string adSdkName, string placement) => _notice.Note();

    public void SubscribeToAdRevenue(IAdMediation mediation) => _notice.Note();

    public string GetRemoteConfigValue(string key, string defaultValue) => defaultValue;
}
