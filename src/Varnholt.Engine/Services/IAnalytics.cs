namespace Varnholt.Engine.Services;

/// <summary>
/// The analytics service: progression and ad events, impression revenue, and the remote configuration (string values
/// by key). <see cref="OnRemoteConfigsUpdated"/> is raised on the world's frame.
/// </summary>
public interface IAnalytics
{
    /// <summary>Starts the service. Several parts of the game call it; calls after the first change nothing.</summary>
    void Initialize();

    /// <summary>Records a progression event, e.g. (Start, "Level_1", "Wave_3").</summary>
    void ProgressionEvent(ProgressionStatus status, string progression01, string? progression02 = null);

    /// <summary>Records an ad event: what happened, to which kind of ad, from which network, at which placement.</summary>
    void AdEvent(AdAction action, AdType adType, string adSdkName, string placement);

    /// <summary>Records the impression revenue that <paramref name="mediation"/> reports from now on; subscribing the same mediation again changes nothing.</summary>
    void SubscribeToAdRevenue(IAdMediation mediation);

    /// <summary>True once the remote configuration has been fetched (possibly with no keys at all).</summary>
    bool IsRemoteConfigsReady { get; }

    /// <summary>The remote value of <paramref name="key"/>, or <paramref name="defaultValue"/> when the key is missing or the configuration not ready.</summary>
    string GetRemoteConfigValue(string key, string defaultValue);

    /// <summary>Raised when the remote configuration became ready or its values changed.</summary>
    event Action? OnRemoteConfigsUpdated;
}
