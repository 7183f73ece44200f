namespace Varnholt.Engine.Services.Local;

/// <summary>
/// Analytics kept on the player's own disk. Every event (progression, ad, impression revenue, app activation, start-up)
/// is appended as one JSON line with a timestamp to <see cref="EventsFileName"/> in the data folder, kept open and
/// rotated at a megabyte. The remote
/// configuration is the file <see cref="RemoteConfigFileName"/> there: a flat JSON object of strings, read at
/// <see cref="Initialize"/> (no file: ready, without keys) and watched by looking at it every
/// <see cref="PollIntervalSeconds"/> of real frame time, so that a change made while the game runs reaches it on the
/// main loop. A malformed file is logged and the previous values stay in force.
/// </summary>
public sealed class LocalAnalytics : IAnalytics, IFrameSystem, IDisposable
{
    /// <summary>The events file's name in the data folder.</summary>
    public const string EventsFileName = "analytics.jsonl";
    /// <summary>The remote configuration file's name in the data folder.</summary>
    public const string RemoteConfigFileName = "remote-config.json";
    /// <summary>Real seconds between looks at the remote configuration file.</summary>
    public const float PollIntervalSeconds = 0.5f;

    private readonly World _world;
    private readonly AnalyticsEventWriter _events;
    private readonly RemoteConfigFile _remoteFile;
    private readonly List<IAdMediation> _revenueSources = new();
    private readonly Action<string, AdInfo> _recordRevenue;
    private Dictionary<string, string> _remote = new(StringComparer.Ordinal);
    private bool _initialized;
    private double _nextPollAt;

    /// <summary>
    /// Analytics writing to the world's data folder; nothing is written until the first event. <paramref name="clock"/>
    /// stamps the lines (the system clock when null).
    /// </summary>
    public LocalAnalytics(World world, TimeProvider? clock = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        _world = world;
        _events = new AnalyticsEventWriter(world.Application.PathOf(EventsFileName), world.Log, clock);
        _remoteFile = new RemoteConfigFile(world.Application.PathOf(RemoteConfigFileName));
        _recordRevenue = RecordRevenue;
    }

    /// <summary>The full path of the events file.</summary>
    public string EventsFilePath => _events.FilePath;

    /// <summary>The full path of the remote configuration file.</summary>
    public string RemoteConfigFilePath => _remoteFile.FilePath;

    /// <summary>Lines written to the events file so far.</summary>
    public int EventCount => _events.WrittenCount;

    /// <summary>True once <see cref="Initialize"/> has run.</summary>
    public bool IsInitialized => _initialized;

    /// <summary>Closes the events file; the world does this when it ends.</summary>
    public void Dispose() => _events.Dispose();

    /// <summary>True once a readable remote configuration file, or none at all, has been seen.</summary>
    public bool IsRemoteConfigsReady { get; private set; }

    /// <summary>
    /// Raised on the world's frame when the configuration became ready or its values changed; not for a rewrite with
    /// the same values.
    /// </summary>
    public event Action? OnRemoteConfigsUpdated;

    FramePhase IFrameSystem.Phase => FramePhase.Effects;

    /// <summary>Starts the service: records the start-up and fetches the remote configuration. Later calls change nothing.</summary>
    public void Initialize()
    {
        if (_initialized)
            return;
        _initialized = true;
        _events.Begin("initialize");
        _events.End();
        Poll();
    }

    /// <summary>
    /// Appends a "progression" line with the status by name and number and both progression names (null when not
    /// given).
    /// </summary>
    public void ProgressionEvent(ProgressionStatus status, string progression01, string? progression02 = null)
    {
        var json = _events.Begin("progression");
        json.WriteString("status", StatusName(status));
        json.WriteNumber("statusCode", (int)status);
        json.WriteString("progression01", progression01);
        if (progression02 is null)
            json.WriteNull("progression02");
        else
            json.WriteString("progression02", progression02);
        _events.End();
    }

    /// <summary>
    /// Appends an "ad" line with the action and ad type by name and number, the network and the placement.
    /// </summary>
    public void AdEvent(AdAction action, AdType adType, string adSdkName, string placement)
    {
        var json = _events.Begin("ad");
        json.WriteString("action", ActionName(action));
        json.WriteNumber("actionCode", (int)action);
        json.WriteString("adType", AdTypeName(adType));
        json.WriteNumber("adTypeCode", (int)adType);
        json.WriteString("adSdkName", adSdkName);
        json.WriteString("placement", placement);
        _events.End();
    }

    /// <summary>
    /// Appends an "ad_revenue" line for every impression either format of <paramref name="mediation"/> pays from now
    /// on; a second subscription of it changes nothing.
    /// </summary>
    public void SubscribeToAdRevenue(IAdMediation mediation)
    {
        ArgumentNullException.ThrowIfNull(mediation);
        if (_revenueSources.Contains(mediation))
            return;
        _revenueSources.Add(mediation);
        mediation.Interstitial.OnRevenuePaid += _recordRevenue;
        mediation.Rewarded.OnRevenuePaid += _recordRevenue;
    }

    /// <summary>Records that the app was started or brought back (the social service reports it).</summary>
    public void RecordAppActivation()
    {
        _events.Begin("app_activation");
        _events.End();
    }

    /// <summary>
    /// The value of <paramref name="key"/> in the last good configuration file, or <paramref name="defaultValue"/>
    /// while none is ready or the key is missing.
    /// </summary>
    public string GetRemoteConfigValue(string key, string defaultValue) =>
        IsRemoteConfigsReady && _remote.TryGetValue(key, out var value) ? value : defaultValue;

    void IFrameSystem.Step(World world)
    {
        if (!_initialized)
            return;
        double now = world.Time.UnscaledTimeAsDouble;
        if (now < _nextPollAt)
            return;
        Poll();
    }

    private void Poll()
    {
        _nextPollAt = _world.Time.UnscaledTimeAsDouble + PollIntervalSeconds;
        if (!_remoteFile.HasChanged())
            return;
        var values = _remoteFile.Read(out string? error);
        if (values is null)
        {
            _world.Log.Error($"Analytics: remote configuration {_remoteFile.FilePath} is malformed ({error}); " +
                (IsRemoteConfigsReady ? "the previous values stay in force" : "it stays unavailable until the file is fixed"));
            return;
        }
        bool becameReady = !IsRemoteConfigsReady;
        if (!becameReady && SameValues(values, _remote))
            return;
        _remote = values;
        IsRemoteConfigsReady = true;
        _world.Log.Info(values.Count == 0
            ? "Analytics: remote configuration ready, without keys"
            : "Analytics: remote configuration ready: " + RemoteConfigFile.Keys(values));
        _world.Services.Post(() => OnRemoteConfigsUpdated?.Invoke());
    }

    private static bool SameValues(Dictionary<string, string> a, Dictionary<string, string> b)
    {
        if (a.Count != b.Count)
            return false;
        foreach (var (key, value) in a)
        {
            if (!b.TryGetValue(key, out var other) || other != value)
                return false;
        }
        return true;
    }

    private void RecordRevenue(string adUnitId, AdInfo info)
    {
        var json = _events.Begin("ad_revenue");
        json.WriteString("adUnitId", adUnitId);
        json.WriteString("format", info.Format == AdFormat.Rewarded ? "Rewarded" : "Interstitial");
        json.WriteString("network", info.NetworkName);
        if (info.Placement is null)
            json.WriteNull("placement");
        else
            json.WriteString("placement", info.Placement);
        json.WriteNumber("revenue", info.Revenue);
        json.WriteString("currency", "USD");
        _events.End();
    }

    private static string StatusName(ProgressionStatus status) => status switch
    {
        ProgressionStatus.Start => "Start",
        ProgressionStatus.Complete => "Complete",
        ProgressionStatus.Fail => "Fail",
        _ => "Undefined",
    };

    private static string ActionName(AdAction action) => action switch
    {
        AdAction.Show => "Show",
        AdAction.FailedShow => "FailedShow",
        _ => "Undefined",
    };

    private static string AdTypeName(AdType type) => type switch
    {
        AdType.Interstitial => "Interstitial",
        AdType.RewardedVideo => "RewardedVideo",
        _ => "Undefined",
    };
}
