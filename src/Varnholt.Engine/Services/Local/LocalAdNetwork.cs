namespace Varnholt.Engine.Services.Local;

/// <summary>
/// The ad network a desktop player sees: it serves house ads for the game itself. Loads are answered after a latency
/// on real frame time, fill or fail by the configured rate (and on purpose, for the first loads or when told to), and
/// a show puts the ad on the <see cref="Overlay"/> until it is closed. It reports revenue of a small made-up amount on
/// each impression and a rewarded ad's reward only when the ad ran to its end. While its ad covers the game it holds
/// game time (<see cref="PauseReason.Ad"/>); once the ad's countdown of at most <see cref="MaxCountdownSeconds"/> has
/// run, Esc, Enter, Space or any gamepad button closes it, as the close button does. Everything advances on the world's
/// frame: no threads, no timers of its own.
/// </summary>
public sealed class LocalAdNetwork : IAdMediation, IFrameSystem
{
    /// <summary>
    /// The network name that every ad's <see cref="AdInfo.NetworkName"/> and the analytics ad events carry.
    /// </summary>
    public const string NetworkName = "Varnholt House Ads";

    /// <summary>The longest a player waits before an ad may be closed, whatever the settings say.</summary>
    public const float MaxCountdownSeconds = 3f;

    private static readonly Reward s_reward = new("reward", 1);

    private readonly World _world;
    private readonly RandomSource _random;
    private readonly LocalFullscreenAds _interstitial;
    private readonly LocalFullscreenAds _rewarded;
    private LocalAdNetworkSettings _settings;
    private string? _sdkKey;
    private bool _initializeRequested;
    private int _loadFailuresLeft;
    private int _displayFailuresLeft;
    private LocalFullscreenAds? _showing;
    private AdInfo? _showingInfo;
    private double _openedAt;

    /// <summary>
    /// A network with its own random stream (from the world's seed); <paramref name="settings"/> are checked and throw
    /// when out of range.
    /// </summary>
    public LocalAdNetwork(World world, LocalAdNetworkSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        _world = world;
        _settings = Checked(settings ?? new LocalAdNetworkSettings());
        _loadFailuresLeft = _settings.FailFirstLoads;
        // A stream of its own, so that ads never shift the game's shared random draws.
        _random = new RandomSource(world.Random.Seed ^ 0x5ADC0DE);
        _interstitial = new LocalFullscreenAds(this, AdFormat.Interstitial);
        _rewarded = new LocalFullscreenAds(this, AdFormat.Rewarded);
    }

    /// <summary>The settings in force; a change applies to loads and shows requested from then on.</summary>
    public LocalAdNetworkSettings Settings
    {
        get => _settings;
        set => _settings = Checked(value);
    }

    /// <summary>The ad on screen, for the front end to draw and to send the player's close and click to.</summary>
    public AdOverlay Overlay { get; } = new();

    IAdScreen? IAdMediation.Screen => Overlay;

    /// <summary>
    /// True once the start-up asked for by <see cref="Initialize"/> is over, with a key or not (see
    /// <see cref="StartedSuccessfully"/>).
    /// </summary>
    public bool IsInitialized { get; private set; }

    /// <summary>The start-up is over and had an SDK key; loads are served only then.</summary>
    public bool StartedSuccessfully { get; private set; }

    /// <summary>Raised on the frame after <see cref="Initialize"/>; failed when no SDK key was set.</summary>
    public event Action<AdSdkConfiguration>? OnSdkInitialized;

    /// <summary>The interstitial format, with the local network's own counters.</summary>
    public LocalFullscreenAds Interstitial => _interstitial;

    /// <summary>The rewarded format, with the local network's own counters.</summary>
    public LocalFullscreenAds Rewarded => _rewarded;

    IFullscreenAds IAdMediation.Interstitial => _interstitial;

    IRewardedAds IAdMediation.Rewarded => _rewarded;

    FramePhase IFrameSystem.Phase => FramePhase.Effects;

    internal double Now => _world.Time.UnscaledTimeAsDouble;

    private bool AutoClose => _settings.AutoClose ?? _world.Options.Headless;

    /// <summary>Takes the account key; any non-blank key starts the network successfully.</summary>
    public void SetSdkKey(string sdkKey) => _sdkKey = sdkKey;

    /// <summary>Starts the network on the next frame; it needs a key set before. Later calls change nothing.</summary>
    public void Initialize()
    {
        if (_initializeRequested)
            return;
        _initializeRequested = true;
        bool ok = !string.IsNullOrWhiteSpace(_sdkKey);
        Post(() =>
        {
            IsInitialized = true;
            StartedSuccessfully = ok;
            if (!ok)
                _world.Log.Error("Ads: the local ad network was started without an SDK key; no ad will load");
            OnSdkInitialized?.Invoke(new AdSdkConfiguration(ok, ok ? null : "no SDK key was set"));
        });
    }

    /// <summary>Makes the next <paramref name="count"/> loads fail with a network error.</summary>
    public void InjectLoadFailures(int count) => _loadFailuresLeft += Math.Max(0, count);

    /// <summary>Makes the next <paramref name="count"/> shows of a loaded ad fail to display.</summary>
    public void InjectDisplayFailures(int count) => _displayFailuresLeft += Math.Max(0, count);

    internal void Post(Action callback) => _world.Services.Post(callback);

    /// <summary>Null for a filled load, otherwise why it failed.</summary>
    internal ErrorInfo? DrawLoadOutcome()
    {
        if (_loadFailuresLeft > 0)
        {
            _loadFailuresLeft--;
            return new ErrorInfo(AdErrorCode.NetworkError, "injected load failure");
        }
        return Chance(_settings.FillRate) ? null : new ErrorInfo(AdErrorCode.NoFill, "no fill");
    }

    internal void Show(LocalFullscreenAds ads, string adUnitId, string? placement)
    {
        var info = ads.InfoFor(adUnitId, placement);
        if (Overlay.IsShowing)
        {
            ads.RaiseDisplayFailed(new ErrorInfo(AdErrorCode.DisplayFailed, "another ad is on screen"), info);
            return;
        }
        if (!ads.TakeReady(adUnitId))
        {
            ads.RaiseDisplayFailed(new ErrorInfo(AdErrorCode.NotReady, "no ad is loaded for this unit"), info);
            return;
        }
        if (_displayFailuresLeft > 0 || Chance(_settings.DisplayFailureRate))
        {
            if (_displayFailuresLeft > 0)
                _displayFailuresLeft--;
            ads.RaiseDisplayFailed(new ErrorInfo(AdErrorCode.DisplayFailed, "the ad could not be displayed"), info);
            return;
        }
        Overlay.Open(ads.Format, adUnitId, _settings, MaxCountdownSeconds);
        _world.Time.Pause(PauseReason.Ad);
        _showing = ads;
        _showingInfo = info;
        _openedAt = Now;
        ads.RaiseDisplayed(info);
        double revenue = ads.Format == AdFormat.Rewarded ? _settings.RewardedRevenue : _settings.InterstitialRevenue;
        ads.RaiseRevenuePaid(info with { Revenue = revenue });
    }

    void IFrameSystem.Step(World world)
    {
        double now = Now;
        _interstitial.StepLoads(now);
        _rewarded.StepLoads(now);
        if (Overlay.IsShowing && _showing is not null && _showingInfo is not null)
            StepOverlay(_showing, _showingInfo, now);
    }

    private void StepOverlay(LocalFullscreenAds ads, AdInfo info, double now)
    {
        if (Overlay.ClickRequested)
        {
            Overlay.ClearClick();
            ads.RaiseClicked(info);
        }
        Overlay.Advance((float)(now - _openedAt));
        if (Overlay.CanClose && CloseKeyDown(_world.Input))
            Overlay.RequestClose();
        bool runOut = Overlay.SecondsLeft <= 0f;
        if (runOut && ads.Format == AdFormat.Rewarded && !Overlay.RewardEarned)
        {
            Overlay.RewardEarned = true;
            ads.RaiseReward(s_reward, info);
        }
        if ((Overlay.CloseRequested && Overlay.CanClose) || (runOut && AutoClose))
        {
            Overlay.Close();
            _world.Time.Resume(PauseReason.Ad);
            _showing = null;
            _showingInfo = null;
            ads.RaiseHidden(info);
        }
    }

    private static bool CloseKeyDown(InputState input) =>
        input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.AnyButtonDown;

    private bool Chance(float p) => p >= 1f || (p > 0f && _random.Value < p);

    private static LocalAdNetworkSettings Checked(LocalAdNetworkSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var problem = settings.Validate();
        return problem is null ? settings : throw new ArgumentException($"ad network settings: {problem.Value.Field} {problem.Value.Message}", nameof(settings));
    }
}
