using Varnholt.Core;
using Varnholt.Engine;
using Varnholt.Engine.Services;
using Varnholt.UI;

namespace Varnholt.Services;

/// <summary>
/// The one way the game shows ads. It starts the analytics and ad services, keeps an interstitial and a rewarded ad
/// loaded (reloading after every show, retrying failed loads after 2, 4, 8, 16, 32, then 64 seconds), shows them on
/// request and runs each caller's callbacks at the right moment of the ad's life, at most once. The remote value
/// "AD_Activity" switches ads off. An interstitial is never what holds the game up: when none is ready, when one
/// cannot be displayed, or when one was shown less than the frequency cap's seconds of play ago, the caller goes on
/// without it (and the log says why). The rewarded ad is never capped. Lives on the lobby's persistent services object
/// (see <see cref="ServicesFactory"/>), so the game scene's panels always find a started manager.
/// </summary>
public sealed partial class ADManager : Behaviour
{
    public const string AD_ACTIVITY_KEY = "AD_Activity";
    public const string AD_ACTIVITY_ON = "TRUE";
    public const int MAX_RETRY_EXPONENT = 6;

    private static readonly string LogRewardedLoaded = Styled("Rewarded Ad Loaded");
    private static readonly string LogRewardedLoadFailed = Styled("Rewarded Ad Load Failed");
    private static readonly string LogRewardedDisplayFailed = Styled("Rewarded Ad Display Failed");
    private static readonly string LogRewardedDisplayed = Styled("Rewarded Ad Displayed");
    private static readonly string LogRewardedClicked = Styled("Rewarded Ad Clicked");
    private static readonly string LogRewardedDismissed = Styled("Rewarded Ad Dismissed");
    private static readonly string LogRewardedReward = Styled("Rewarded Ad Received Reward");
    private static readonly string LogRewardedRevenue = Styled("Rewarded Ad Revenue Paid");

    public static ADManager? instance;

    /// <summary>Ads are switched on; only the remote configuration changes it.</summary>
    public bool isAdActive = true;

    public int interstitialRetryAttempt;

    public int rewardedRetryAttempt;

    private AdsConfiguration? _configuration;
    private IAdMediation? _ads;
    private IAnalytics? _analytics;
    private bool _adsAvailable;
    private bool _formatsInitialized;
    private bool _interstitialPending;
    private double _playSeconds;
    private double _lastInterstitialAt = double.NegativeInfinity;

    private event Action? OnAdLoadedEvent_Interstitial;
    private event Action? OnAdLoadFailedEvent_Interstitial;
    private event Action? OnAdDisplayFailedEvent_Interstitial;
    private event Action? OnAdDismissEvent_Interstitial;
    private event Action? OnAdRevenuePaidEvent_Interstitial;

    private event Action? OnAdLoadedEvent_Rewarded;
    private event Action? OnAdLoadFailedEvent_Rewarded;
    private event Action? OnAdDisplayFailedEvent_Rewarded;
    private event Action? OnAdDisplayedEvent_Rewarded;
    private event Action? OnAdClickedEvent_Rewarded;
    private event Action? OnAdDismiss_Rewarded;
    private event Action? OnAdReceivedRewardEvent_Rewarded;
    private event Action? OnAdRevenuePaidEvent_Rewarded;

    // From the ads configuration, not from code.
    public string AdSdkKey => _configuration?.AdSdkKey ?? "";

    public string InterstitialAdUnitId => _configuration?.InterstitialAdUnitId ?? "";

    public string RewardedAdUnitId => _configuration?.RewardedAdUnitId ?? "";

    /// <summary>
    /// The manager has started with a usable configuration and an ad service. Without one, every show request
    /// continues at once as if ads were switched off, so no screen waits for an ad that can never come.
    /// </summary>
    public bool AdsAvailable => _adsAvailable;

    /// <summary>Seconds of play (real time with the game running) since the manager started; the frequency cap counts these.</summary>
    public double PlaySeconds => _playSeconds;

    /// <summary>Raised after a shown interstitial was closed and its caller's continuation has run.</summary>
    public event Action? InterstitialClosed;

    protected override void Awake()
    {
        if (IsAlive(instance))
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
    }

    protected override void Start()
    {
        _analytics = World.Services.Analytics;
        _ads = World.Services.Ads;
        _configuration = AdsConfiguration.Load(World);

        _analytics.Initialize();
        _analytics.SubscribeToAdRevenue(_ads);
        _analytics.OnRemoteConfigsUpdated += OnRemoteConfigsUpdated;
        OnRemoteConfigsUpdated();

        if (!_configuration.IsValid)
            return;
        if (_ads is NullAdMediation)
        {
            Log.Warning("Ads are unavailable: no ad service is installed. The game goes on without ads.");
            return;
        }
        _adsAvailable = true;
        _ads.OnSdkInitialized += Ads_OnSdkInitialized;
        _ads.SetSdkKey(AdSdkKey);
        _ads.Initialize();
    }

    protected override void Update()
    {
        if (!Time.IsPaused)
            _playSeconds += Time.UnscaledDeltaTime;
    }

    protected override void OnDestroy()
    {
        if (_analytics is not null)
            _analytics.OnRemoteConfigsUpdated -= OnRemoteConfigsUpdated;
        if (_ads is null)
            return;
        _ads.OnSdkInitialized -= Ads_OnSdkInitialized;
        if (_formatsInitialized)
        {
            UnsubscribeInterstitial(_ads.Interstitial);
            UnsubscribeRewarded(_ads.Rewarded);
        }
    }

    private void OnRemoteConfigsUpdated()
    {
        if (_analytics is null || !_analytics.IsRemoteConfigsReady)
            return;
        string value = _analytics.GetRemoteConfigValue(AD_ACTIVITY_KEY, AD_ACTIVITY_ON);
        bool active = value == AD_ACTIVITY_ON;
        // Any value but the exact word switches ads off; said once, since a mistyped value looks like an outage.
        if (isAdActive && !active)
            Log.Info($"Ads switched off by the remote configuration: \"{AD_ACTIVITY_KEY}\" is \"{value}\", not \"{AD_ACTIVITY_ON}\"");
        isAdActive = active;
    }

    private void Ads_OnSdkInitialized(AdSdkConfiguration configuration)
    {
        if (_formatsInitialized)
            return;
        if (!configuration.Succeeded)
            Log.Warning("Ads: the ad service did not start (" + (configuration.Message ?? "no reason given") + "); loads will be retried");
        _formatsInitialized = true;
        InitializeInterstitialAds();
        InitializeRewardedAds();
    }

    // ---- showing ----

    public void ShowInterstitial(Action? OnRevenuePaid, Action? OnDismiss)
    {
        if (GoesOnWithoutAd(OnDismiss))
            return;
        // The show under way runs its own caller's continuation; a second request (a key held on its panel) adds none.
        if (_interstitialPending)
            return;
        double sinceLast = _playSeconds - _lastInterstitialAt;
        float cap = _configuration!.InterstitialCapSeconds;
        if (sinceLast < cap)
        {
            Log.Info($"Interstitial skipped by the frequency cap: {sinceLast:0} s of play since the last one, fewer than {cap:0} s");
            OnDismiss?.Invoke();
            return;
        }
        if (!_ads!.Interstitial.IsReady(InterstitialAdUnitId))
        {
            Log.Info("No interstitial is ready: the game goes on without one");
            OnDismiss?.Invoke();
            return;
        }
        _interstitialPending = true;
        _lastInterstitialAt = _playSeconds;
        OnAdDismissEvent_Interstitial += OnDismiss;
        OnAdRevenuePaidEvent_Interstitial += OnRevenuePaid;
        _ads.Interstitial.Show(InterstitialAdUnitId);
    }

    public void ShowRewardedAd(Action? OnReceiveRewardEvent, Action? OnRevenuePaid, Action? OnDismiss)
    {
        if (GoesOnWithoutAd(OnDismiss))
            return;
        if (_ads!.Rewarded.IsReady(RewardedAdUnitId))
        {
            OnAdReceivedRewardEvent_Rewarded += OnReceiveRewardEvent;
            OnAdRevenuePaidEvent_Rewarded += OnRevenuePaid;
            OnAdDismiss_Rewarded += OnDismiss;
            _ads.Rewarded.Show(RewardedAdUnitId);
        }
    }

    // ---- interstitial ----

    private void InitializeInterstitialAds()
    {
        var ads = _ads!.Interstitial;
        ads.OnLoaded += OnInterstitialLoadedEvent;
        ads.OnLoadFailed += OnInterstitialFailedEvent;
        ads.OnDisplayFailed += InterstitialFailedToDisplayEvent;
        ads.OnHidden += OnInterstitialDismissedEvent;
        ads.OnRevenuePaid += OnInterstitialRevenuePaidEvent;
        LoadInterstitial();
    }

    private void UnsubscribeInterstitial(IFullscreenAds ads)
    {
        ads.OnLoaded -= OnInterstitialLoadedEvent;
        ads.OnLoadFailed -= OnInterstitialFailedEvent;
        ads.OnDisplayFailed -= InterstitialFailedToDisplayEvent;
        ads.OnHidden -= OnInterstitialDismissedEvent;
        ads.OnRevenuePaid -= OnInterstitialRevenuePaidEvent;
    }

    /// <summary>Target of the delayed call "LoadInterstitial".</summary>
    private void LoadInterstitial() => _ads?.Interstitial.Load(InterstitialAdUnitId);

    private void OnInterstitialLoadedEvent(string adUnitId, AdInfo adInfo)
    {
        interstitialRetryAttempt = 0;
        OnAdLoadedEvent_Interstitial?.Invoke();
    }

    private void OnInterstitialFailedEvent(string adUnitId, ErrorInfo errorInfo)
    {
        RetryLoadLater(ref interstitialRetryAttempt, nameof(LoadInterstitial));
        OnAdLoadFailedEvent_Interstitial?.Invoke();
    }

    private void InterstitialFailedToDisplayEvent(string adUnitId, ErrorInfo errorInfo, AdInfo adInfo)
    {
        OpenAdFailPanel();
        _analytics!.AdEvent(AdAction.FailedShow, AdType.Interstitial, adInfo.NetworkName, adInfo.AdUnitIdentifier);
        OnAdDisplayFailedEvent_Interstitial?.Invoke();
        // No ad came, so the caller goes on now, once; a later show's hide must not run its continuation again.
        _interstitialPending = false;
        if (OnAdDismissEvent_Interstitial is not null)
            Log.Info("The interstitial could not be displayed (" + errorInfo.Message + "): the game goes on without one");
        OnAdDismissEvent_Interstitial?.Invoke();
        ClearAction(ref OnAdDismissEvent_Interstitial);
        ClearAction(ref OnAdRevenuePaidEvent_Interstitial);
        LoadInterstitial();
    }

    private void OnInterstitialDismissedEvent(string adUnitId, AdInfo adInfo)
    {
        _interstitialPending = false;
        LoadInterstitial();
        OnAdDismissEvent_Interstitial?.Invoke();
        _analytics!.AdEvent(AdAction.Show, AdType.Interstitial, adInfo.NetworkName, adInfo.AdUnitIdentifier);
        ClearAction(ref OnAdDismissEvent_Interstitial);
        // The show is over: a revenue callback it left must not run for the next one.
        ClearAction(ref OnAdRevenuePaidEvent_Interstitial);
        InterstitialClosed?.Invoke();
    }

    private void OnInterstitialRevenuePaidEvent(string adUnitId, AdInfo adInfo)
    {
        OnAdRevenuePaidEvent_Interstitial?.Invoke();
        ClearAction(ref OnAdRevenuePaidEvent_Interstitial);
    }

    // ---- helpers ----

    /// <summary>
    /// With ads switched off or unavailable, runs <paramref name="onDismiss"/> at once, as if the ad had been closed,
    /// and returns true: the caller shows nothing.
    /// </summary>
    private bool GoesOnWithoutAd(Action? onDismiss)
    {
        if (isAdActive && _adsAvailable)
            return false;
        onDismiss?.Invoke();
        return true;
    }

    /// <summary>
    /// One more failed load of a format: its count goes up, the failure hook is told, and the format's load method
    /// runs again by name after 2 to the power of the count (at most <see cref="MAX_RETRY_EXPONENT"/>) seconds.
    /// </summary>
    private void RetryLoadLater(ref int retryAttempt, string loadMethod)
    {
        retryAttempt++;
        double retryDelay = Math.Pow(2, Math.Min(MAX_RETRY_EXPONENT, retryAttempt));
        OpenAdFailPanel();
        Invoke(loadMethod, (float)retryDelay);
    }

    /// <summary>Empties a callback list by removing its entries one by one; an empty list stays as it is.</summary>
    private static void ClearAction(ref Action? action)
    {
        if (action is null)
            return;
        foreach (var entry in action.GetInvocationList())
            action -= (Action)entry;
    }

    private static void OpenAdFailPanel()
    {
        if (IsAlive(UIHandler.instance))
            UIHandler.instance.OpenAdFailPanel();
    }

    private static string Styled(string text) => HelpersStatic.Color(HelpersStatic.Size(HelpersStatic.Bold(text), 18), "cyan");
}
