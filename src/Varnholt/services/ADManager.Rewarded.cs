/*
 * Turns the ad service's rewarded events into log lines, analytics events and the callbacks that
 * ShowRewardedAd has queued. Loading runs in a circle: a hidden ad or a failed display loads the
 * next one at once, and a failed load schedules another try. The queued callbacks are shared
 * state, emptied after use so that one show's callbacks do not run for a later show. Start must
 * have set the ad and analytics services before any handler here runs.
 */
using Varnholt.Engine.Services;

namespace Varnholt.Services;

/// <summary>The rewarded format of the ads manager: its start-up, its loads and their retries, and its callbacks.</summary>
public sealed partial class ADManager
{
    /// <summary>
    /// Called once, under the _formatsInitialized guard; a second call would attach each handler
    /// twice and double its effects.
    /// </summary>
    private void InitializeRewardedAds()
    {
        var ads = _ads!.Rewarded;
        ads.OnLoaded += OnRewardedAdLoadedEvent;
        ads.OnLoadFailed += OnRewardedAdFailedEvent;
        ads.OnDisplayFailed += OnRewardedAdFailedToDisplayEvent;
        ads.OnDisplayed += OnRewardedAdDisplayedEvent;
        ads.OnClicked += OnRewardedAdClickedEvent;
        ads.OnHidden += OnRewardedAdDismissedEvent;
        ads.OnReceivedReward += OnRewardedAdReceivedRewardEvent;
        ads.OnRevenuePaid += OnRewardedAdRevenuePaidEvent;
        // Comes after the subscriptions, so that even a load that reports back at once is heard.
        LoadRewardedAd();
    }

    /// <summary>
    /// Must mirror the list in InitializeRewardedAds: a handler missing here would stay attached to
    /// the service after the manager is destroyed.
    /// </summary>
    private void UnsubscribeRewarded(IRewardedAds ads)
    {
        ads.OnLoaded -= OnRewardedAdLoadedEvent;
        ads.OnLoadFailed -= OnRewardedAdFailedEvent;
        ads.OnDisplayFailed -= OnRewardedAdFailedToDisplayEvent;
        ads.OnDisplayed -= OnRewardedAdDisplayedEvent;
        ads.OnClicked -= OnRewardedAdClickedEvent;
        ads.OnHidden -= OnRewardedAdDismissedEvent;
        ads.OnReceivedReward -= OnRewardedAdReceivedRewardEvent;
        ads.OnRevenuePaid -= OnRewardedAdRevenuePaidEvent;
    }

    /// <summary>Target of the delayed call "LoadRewardedAd".</summary>
    private void LoadRewardedAd() => _ads?.Rewarded.Load(RewardedAdUnitId);

    private void OnRewardedAdLoadedEvent(string adUnitId, AdInfo adInfo)
    {
        // After a success the next failure waits 2 seconds again, not the longer delay reached
        // before.
        rewardedRetryAttempt = 0;
        Log.Info(LogRewardedLoaded);
        OnAdLoadedEvent_Rewarded?.Invoke();
    }

    private void OnRewardedAdFailedEvent(string adUnitId, ErrorInfo errorInfo)
    {
        // The helper raises the count before computing the delay, so the first failure (0 to 1)
        // waits 2 seconds and the third waits 8. The method is passed by name because the delayed
        // call finds it by that name.
        RetryLoadLater(ref rewardedRetryAttempt, nameof(LoadRewardedAd));
        Log.Info(LogRewardedLoadFailed);
        OnAdLoadFailedEvent_Rewarded?.Invoke();
    }

    private void OnRewardedAdFailedToDisplayEvent(string adUnitId, ErrorInfo errorInfo, AdInfo adInfo)
    {
        LoadRewardedAd();
        Log.Info(LogRewardedDisplayFailed);
        OpenAdFailPanel();
        _analytics!.AdEvent(AdAction.FailedShow, AdType.RewardedVideo, adInfo.NetworkName, adInfo.AdUnitIdentifier);
        OnAdDisplayFailedEvent_Rewarded?.Invoke();
        // The failed show never runs its callbacks, and a later show must not run them either.
        ClearAction(ref OnAdReceivedRewardEvent_Rewarded);
        ClearAction(ref OnAdRevenuePaidEvent_Rewarded);
        ClearAction(ref OnAdDismiss_Rewarded);
    }

    private void OnRewardedAdDisplayedEvent(string adUnitId, AdInfo adInfo)
    {
        Log.Info(LogRewardedDisplayed);
        OnAdDisplayedEvent_Rewarded?.Invoke();
    }

    private void OnRewardedAdClickedEvent(string adUnitId, AdInfo adInfo)
    {
        Log.Info(LogRewardedClicked);
        OnAdClickedEvent_Rewarded?.Invoke();
    }

    private void OnRewardedAdDismissedEvent(string adUnitId, AdInfo adInfo)
    {
        LoadRewardedAd();
        Log.Info(LogRewardedDismissed);
        // Runs before the lists are emptied, or the caller would never hear of the close. The
        // revenue callback is not cleared here, so revenue reported after the hide still reaches
        // it.
        OnAdDismiss_Rewarded?.Invoke();
        // A reward reported after the hide reaches nobody.
        ClearAction(ref OnAdReceivedRewardEvent_Rewarded);
        ClearAction(ref OnAdDismiss_Rewarded);
    }

    private void OnRewardedAdReceivedRewardEvent(string adUnitId, Reward reward, AdInfo adInfo)
    {
        Log.Info(LogRewardedReward);
        OnAdReceivedRewardEvent_Rewarded?.Invoke();
        // A second reward report for the same show finds an empty list and grants nothing more.
        ClearAction(ref OnAdReceivedRewardEvent_Rewarded);
    }

    private void OnRewardedAdRevenuePaidEvent(string adUnitId, AdInfo adInfo)
    {
        Log.Info(LogRewardedRevenue);
        // A rewarded show is counted in analytics when its revenue is reported, whereas an
        // interstitial is counted when it is hidden.
        _analytics!.AdEvent(AdAction.Show, AdType.RewardedVideo, adInfo.NetworkName, adInfo.AdUnitIdentifier);
        OnAdRevenuePaidEvent_Rewarded?.Invoke();
        ClearAction(ref OnAdRevenuePaidEvent_Rewarded);
    }
}
