namespace Varnholt.Engine.Services;

/// <summary>The default analytics until a real one is installed: events are dropped and the remote configuration is never ready.</summary>
public sealed class NullAnalytics : IAnalytics
{
    private readonly NullServiceNotice _notice;

    /// <summary>A stand-in that writes one warning to <paramref name="log"/> the first time the game uses it.</summary>
    public NullAnalytics(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _notice = new NullServiceNotice(log, "Analytics: no analytics service is installed; events are dropped and remote values keep their defaults");
    }

    /// <summary>Always false, so every remote value keeps its default.</summary>
    public bool IsRemoteConfigsReady => false;

    /// <summary>Never raised; subscribing does nothing.</summary>
    public event Action? OnRemoteConfigsUpdated { add { } remove { } }

    /// <summary>Starts nothing, apart from the one warning.</summary>
    public void Initialize() => _notice.Note();

    /// <summary>Drops the event, apart from the one warning.</summary>
    public void ProgressionEvent(ProgressionStatus status, string progression01, string? progression02 = null) => _notice.Note();

    /// <summary>Drops the event, apart from the one warning.</summary>
    public void AdEvent(AdAction action, AdType adType, string adSdkName, string placement) => _notice.Note();

    /// <summary>Records nothing, apart from the one warning.</summary>
    public void SubscribeToAdRevenue(IAdMediation mediation) => _notice.Note();

    /// <summary>Always <paramref name="defaultValue"/>.</summary>
    public string GetRemoteConfigValue(string key, string defaultValue) => defaultValue;
}
