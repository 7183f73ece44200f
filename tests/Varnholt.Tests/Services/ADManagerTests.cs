/*
 * Drives the ads manager against fake ad and analytics services and checks what it asks of them,
 * when it runs a caller's callbacks and what it logs. Every test builds its own AdsRig, which
 * starts the manager, and then plays the ad network's part by hand: CompleteLoad or FailLoad
 * answers a load, and CompleteShow, FailShow or the single Display, PayRevenue, Reward and Hide
 * calls answer a show. A show needs a completed load first, so tests that expect an ad on screen
 * call CompleteLoad beforehand. Order is read from the rig's shared journal and waiting times from
 * the world's game clock.
 */
using Varnholt.Engine;
using Varnholt.Engine.Services;
using Varnholt.Services;
using Varnholt.Tests.Fixtures;

namespace Varnholt.Tests.Services;

/// <summary>
/// xunit does not run the tests of one collection in parallel. That matters here because the
/// manager is reached through the static ADManager.instance, which two worlds running at once would
/// share.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class ADManagerTests
{
    /// <summary>
    /// A cap of 0 lets tests request several interstitials in a row; with a longer cap, a request
    /// soon after a shown ad would be skipped and its dismiss callback run at once.
    /// </summary>
    private const string NoCap = "{ \"InterstitialCapSeconds\": 0 }";

    [Fact]
    public void Start_up_starts_analytics_before_the_ad_service_and_loads_both_formats_once_it_is_up()
    {
        // The ad service is left unfinished so that the journal can be read in two halves, before
        // and after it reports that it is up.
        using var rig = new AdsRig(completeInitialization: false);
        var config = AdsConfiguration.Load(rig.Host.World);

        // The comparison is of the whole journal, so a load requested before the ad service is up
        // would fail here as an extra entry.
        Assert.Equal(["Analytics.Initialize", "Ads.SetSdkKey", "Ads.Initialize"], rig.Journal.Entries);
        Assert.Equal(1, rig.Fakes.Analytics.RevenueSubscriptionCount);
        Assert.Equal(config.AdSdkKey, rig.Fakes.Ads.SdkKey);
        // AdsAvailable is already true while the service is still starting, so it must not be read
        // as a sign that an ad is loaded.
        Assert.True(rig.Manager.AdsAvailable);

        rig.Fakes.Ads.CompleteInitialization();
        // Skip(3) drops the three start-up entries checked above; what is left must be the
        // initialization event followed by one load per format, interstitial first.
        Assert.Equal(["Ads.OnSdkInitialized", "Interstitial.Load " + config.InterstitialAdUnitId, "Rewarded.Load " + config.RewardedAdUnitId],
            rig.Journal.Entries.Skip(3));
    }

    /// <summary>
    /// While the configuration is not ready, even FALSE leaves ads on. Once it is ready, a missing
    /// key also leaves them on, but a value that is present must be exactly TRUE: lower-case true
    /// and an empty value both switch ads off.
    /// </summary>
    [Theory]
    [InlineData(false, "FALSE", true)]
    [InlineData(true, null, true)]
    [InlineData(true, "TRUE", true)]
    [InlineData(true, "true", false)]
    [InlineData(true, "FALSE", false)]
    [InlineData(true, "", false)]
    public void The_remote_switch_decides_whether_a_show_request_shows_or_continues_at_once(bool ready, string? value, bool adsOn)
    {
        using var rig = new AdsRig();
        // Both formats are loaded first, so a request that shows nothing can be put down to the
        // switch and not to a missing ad.
        rig.Interstitial.CompleteLoad(rig.InterstitialId);
        rig.Rewarded.CompleteLoad(rig.RewardedId);
        if (ready)
        {
            rig.Fakes.Analytics.SetRemoteConfig(value is null ? [] : [new(ADManager.AD_ACTIVITY_KEY, value)]);
        }
        else
        {
            // Here the value is stored and the update event raised without the configuration
            // becoming ready, so the manager's handler has to look at readiness before it believes
            // the value.
            rig.Fakes.Analytics.SetRemoteConfigValue(ADManager.AD_ACTIVITY_KEY, value);
            rig.Fakes.Analytics.RaiseRemoteConfigsUpdated();
        }
        int dismissed = 0, rewarded = 0;

        rig.Manager.ShowInterstitial(null, () => dismissed++);
        rig.Manager.ShowRewardedAd(() => rewarded++, null, () => dismissed++);

        Assert.Equal(adsOn, rig.Manager.isAdActive);
        // With ads on, both ads are still open at this point, so no dismiss callback has run. With
        // ads off, both requests continue at once, which gives 2, and the reward is not granted in
        // either case.
        Assert.Equal(adsOn ? 0 : 2, dismissed);
        Assert.Equal(0, rewarded);
        Assert.Equal(adsOn ? 1 : 0, rig.Interstitial.Shows.Count);
        Assert.Equal(adsOn ? 1 : 0, rig.Rewarded.Shows.Count);
        // Switching off is logged with the value that did it.
        var switched = rig.Host.World.Log.Recent.Lines().Where(l => l.Text.StartsWith("Ads switched off", StringComparison.Ordinal)).ToList();
        Assert.Equal(adsOn ? 0 : 1, switched.Count);
        if (!adsOn)
            Assert.Contains($"\"AD_Activity\" is \"{value}\"", switched[0].Text);
    }

    [Fact]
    public void A_configuration_ready_before_start_up_switches_ads_off_at_once_and_back_on_with_the_next_update()
    {
        // The callback runs before the manager exists, so no update event reaches it later: it has
        // to read a configuration that is already there during its own start-up.
        using var rig = new AdsRig(beforeStart: f => f.Analytics.SetRemoteConfig([new(ADManager.AD_ACTIVITY_KEY, "FALSE")]));
        Assert.False(rig.Manager.isAdActive);

        rig.Fakes.Analytics.SetRemoteConfig([new(ADManager.AD_ACTIVITY_KEY, "TRUE")]);
        Assert.True(rig.Manager.isAdActive);
    }

    [Theory]
    [InlineData(AdFormat.Interstitial)]
    [InlineData(AdFormat.Rewarded)]
    public void Failed_loads_are_retried_after_2_4_8_16_32_64_64_seconds_and_a_success_starts_again_at_2(AdFormat format)
    {
        using var rig = new AdsRig();
        var ads = format == AdFormat.Interstitial ? rig.Interstitial : rig.Rewarded;
        string unit = format == AdFormat.Interstitial ? rig.InterstitialId : rig.RewardedId;

        // Fails the current load and returns the game seconds until the manager asks for the next
        // one. The new request is detected by the growth of the fake's list of loads, so the count
        // must be taken before the failure is reported.
        double RetryDelay()
        {
            int loads = ads.Loads.Count;
            ads.FailLoad(unit);
            double failedAt = rig.GameSeconds;
            rig.Host.RunUntil(() => ads.Loads.Count > loads, 70 * 60, "the ads manager asks for another load");
            return rig.GameSeconds - failedAt;
        }

        var delays = new List<double>();
        // Seven failures in a row take the delay through its doubling, 2, 4, 8, 16, 32 and 64, and
        // once more to show that it stays at 64 and does not go on to 128.
        for (int i = 0; i < 7; i++)
            delays.Add(RetryDelay());
        // The counter is read before the success resets it. It must be 7, so it goes on counting
        // after the delay has reached its ceiling.
        int attempts = format == AdFormat.Interstitial ? rig.Manager.interstitialRetryAttempt : rig.Manager.rewardedRetryAttempt;
        ads.CompleteLoad(unit);
        int afterSuccess = format == AdFormat.Interstitial ? rig.Manager.interstitialRetryAttempt : rig.Manager.rewardedRetryAttempt;
        // The eighth delay is measured after a successful load and must be back at 2 seconds, in
        // step with the counter having returned to 0.
        delays.Add(RetryDelay());

        // The lower bound has no tolerance, so a retry that comes early fails. The upper bound
        // allows 2.5 sixtieths of a second, about 0.042 s, because a retry can be seen only at a
        // step of the host.
        double[] expected = [2, 4, 8, 16, 32, 64, 64, 2];
        for (int i = 0; i < expected.Length; i++)
            Assert.InRange(delays[i], expected[i], expected[i] + 2.5 / 60);
        Assert.Equal((7, 0), (attempts, afterSuccess));
        Assert.All(ads.Loads, l => Assert.Equal(unit, l));
    }

    [Fact]
    public void Without_a_ready_interstitial_the_caller_goes_on_at_once_and_the_log_says_so_while_a_rewarded_request_runs_nothing()
    {
        // Nothing is loaded yet, so the three requests that follow meet a manager with no ad to
        // show.
        using var rig = new AdsRig(NoCap);
        var ran = new List<string>();
        rig.Manager.ShowInterstitial(() => ran.Add("revenue 1"), () => ran.Add("dismiss 1"));
        rig.Manager.ShowInterstitial(null, () => ran.Add("dismiss 2"));
        rig.Manager.ShowRewardedAd(() => ran.Add("reward 1"), null, () => ran.Add("rewarded dismiss 1"));
        // An interstitial request without an ad runs its dismiss callback but not its revenue
        // callback. The rewarded request runs none of its callbacks, so its caller must not wait
        // for the dismissal to continue.
        Assert.Equal(["dismiss 1", "dismiss 2"], ran);
        Assert.Equal(2, rig.Host.World.Log.Recent.Lines().Count(l => l.Text == "No interstitial is ready: the game goes on without one"));
        Assert.Empty(rig.Interstitial.Shows);
        Assert.Empty(rig.Rewarded.Shows);

        // The same kinds of request now have ads behind them. Completing the rewarded show would
        // also bring out "reward 1" if the manager had kept the callbacks of the refused request.
        rig.Interstitial.CompleteLoad(rig.InterstitialId);
        rig.Rewarded.CompleteLoad(rig.RewardedId);
        rig.Manager.ShowInterstitial(null, () => ran.Add("dismiss 3"));
        rig.Interstitial.CompleteShow(rig.InterstitialId);
        rig.Manager.ShowRewardedAd(() => ran.Add("reward 2"), null, () => ran.Add("rewarded dismiss 2"));
        rig.Rewarded.CompleteShow(rig.RewardedId);

        Assert.Equal(["dismiss 1", "dismiss 2", "dismiss 3", "reward 2", "rewarded dismiss 2"], ran);
    }

    [Fact]
    public void The_frequency_cap_lets_one_interstitial_through_per_cap_of_play_and_never_holds_the_rewarded_ad()
    {
        using var rig = new AdsRig("{ \"InterstitialCapSeconds\": 10 }");
        var ran = new List<string>();
        // Answers the load of both formats. It is needed again after a show, since the ad shown is
        // used up and the manager has asked for another.
        void Ready()
        {
            rig.Interstitial.CompleteLoad(rig.InterstitialId);
            rig.Rewarded.CompleteLoad(rig.RewardedId);
        }
        // Requests an interstitial and plays it to its end if one went on screen. The tag is
        // recorded once whether the ad was shown or skipped, so the list of tags alone cannot tell
        // the two apart; the counts of shows and log lines at the end do that.
        void Ask(string tag)
        {
            int shows = rig.Interstitial.Shows.Count;
            rig.Manager.ShowInterstitial(null, () => ran.Add(tag));
            if (rig.Interstitial.Shows.Count > shows)
                rig.Interstitial.CompleteShow(rig.InterstitialId);
        }

        Ready();
        // The first request passes although no time has been played, so the cap counts from the
        // last interstitial and not from start-up.
        Ask("shown 1");
        rig.Host.Advance(5f);
        // A fresh ad is made ready before the capped request, so the cap is what holds it back.
        Ready();
        Ask("capped");
        // Paused time is not play.
        rig.Host.World.Time.Pause(PauseReason.Menu);
        // The 30 seconds are three times the cap, yet the request after them must still be
        // refused, because about 5 seconds of play have been counted.
        rig.Host.Advance(30f);
        rig.Host.World.Time.Resume(PauseReason.Menu);
        Ask("still capped");
        // The rewarded ad is requested while the cap is still running and must reach the screen;
        // its null revenue and dismiss callbacks must be tolerated.
        rig.Manager.ShowRewardedAd(() => ran.Add("rewarded"), null, null);
        rig.Rewarded.CompleteShow(rig.RewardedId);
        // 5 and 5.1 seconds of unpaused time make 10.1, just over the cap of 10.
        rig.Host.Advance(5.1f);
        Ask("shown 2");

        Assert.Equal(["shown 1", "capped", "still capped", "rewarded", "shown 2"], ran);
        Assert.Equal(2, rig.Interstitial.Shows.Count);
        Assert.Equal(2, rig.Host.World.Log.Recent.Lines().Count(l => l.Text.StartsWith("Interstitial skipped by the frequency cap", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_second_request_while_an_interstitial_is_on_screen_shows_nothing_and_adds_no_continuation()
    {
        using var rig = new AdsRig(NoCap);
        rig.Interstitial.CompleteLoad(rig.InterstitialId);
        int dismissed = 0;
        rig.Manager.ShowInterstitial(null, () => dismissed++);
        // The second callback adds 10 so that the total tells which one ran: 1 is the first alone,
        // 10 the second alone and 11 both.
        rig.Manager.ShowInterstitial(null, () => dismissed += 10);
        rig.Interstitial.CompleteShow(rig.InterstitialId);

        Assert.Equal(1, dismissed);
        Assert.Single(rig.Interstitial.Shows);
    }

    [Fact]
    public void After_a_hide_the_dismiss_callback_runs_once_between_the_next_load_and_the_show_event()
    {
        using var rig = new AdsRig(NoCap);
        string id = rig.InterstitialId;
        rig.Interstitial.CompleteLoad(id);
        rig.Manager.ShowInterstitial(null, () => rig.Journal.Add("dismiss 1"));
        // Counted after the show request, so that the entries examined below begin with what
        // CompleteShow causes.
        int hidden = rig.Journal.Entries.Count;
        rig.Interstitial.CompleteShow(id);

        var afterShow = rig.Journal.Entries.Skip(hidden).ToList();
        int hide = afterShow.IndexOf("Interstitial.OnHidden " + id);
        // The next load is requested before the caller's callback runs, and the analytics event is
        // sent after it. A callback that asks for another ad therefore meets a manager that is
        // already loading.
        Assert.Equal(
            ["Interstitial.OnHidden " + id, "Interstitial.Load " + id, "dismiss 1", $"Analytics.AdEvent Show Interstitial Fake Network {id}"],
            afterShow.Skip(hide));

        // A later close, and the next show's close, do not run it again.
        rig.Interstitial.Hide(id);
        rig.Interstitial.CompleteLoad(id);
        rig.Manager.ShowInterstitial(null, () => rig.Journal.Add("dismiss 2"));
        rig.Interstitial.CompleteShow(id);
        // Each count must be 1: a callback kept after its own close would run again at the extra
        // Hide or at the close of the second show.
        Assert.Equal((1, 1), (rig.Journal.Count("dismiss 1"), rig.Journal.Count("dismiss 2")));
    }

    /// <summary>
    /// The reward is reported either before and after the close or after it alone. A late report
    /// grants nothing, so the expected counts are 1 and 0.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_rewarded_ad_grants_its_reward_only_when_reported_before_the_close(bool rewardBeforeHide, int rewards)
    {
        using var rig = new AdsRig();
        string id = rig.RewardedId;
        rig.Rewarded.CompleteLoad(id);
        int reward = 0, revenue = 0, dismiss = 0;
        rig.Manager.ShowRewardedAd(() => reward++, () => revenue++, () => dismiss++);

        // The events are raised one at a time instead of through CompleteShow, so that the reward
        // can be placed on either side of the close.
        rig.Rewarded.Display(id);
        rig.Rewarded.PayRevenue(id);
        if (rewardBeforeHide)
            rig.Rewarded.Reward(id);
        rig.Rewarded.Hide(id);
        rig.Rewarded.Reward(id);
        rig.Rewarded.PayRevenue(id);

        // Revenue is reported twice, before and after the close, but the caller's revenue callback
        // runs once, as does the dismiss callback.
        Assert.Equal((rewards, 1, 1), (reward, revenue, dismiss));
        // The show is counted on the revenue, once per revenue report.
        var events = rig.Fakes.Analytics.AdEvents;
        // Analytics differs from the callback here: both revenue reports produce an event, the
        // late one included.
        Assert.Equal(2, events.Count);
        Assert.All(events, e => Assert.Equal((AdAction.Show, AdType.RewardedVideo, "Fake Network", id), e));
        int shown = rig.Journal.IndexOf($"Analytics.AdEvent Show RewardedVideo Fake Network {id}");
        // The first show event must lie between the first revenue report and the close, so it is
        // sent on the revenue and does not wait for the ad to be dismissed.
        Assert.InRange(shown, rig.Journal.IndexOf("Rewarded.OnRevenuePaid " + id), rig.Journal.IndexOf("Rewarded.OnHidden " + id));
    }

    [Theory]
    [InlineData(AdFormat.Interstitial)]
    [InlineData(AdFormat.Rewarded)]
    public void A_display_failure_is_recorded_reloads_and_its_callbacks_never_run_later(AdFormat format)
    {
        using var rig = new AdsRig(NoCap);
        bool interstitial = format == AdFormat.Interstitial;
        var ads = interstitial ? rig.Interstitial : rig.Rewarded;
        string id = interstitial ? rig.InterstitialId : rig.RewardedId;
        var ran = new List<string>();
        // Registers callbacks that write the tag into the list, so that a callback left over from
        // the failed show can be told from one of the next.
        void Show(string tag)
        {
            if (interstitial)
                rig.Manager.ShowInterstitial(() => ran.Add(tag + " revenue"), () => ran.Add(tag + " dismiss"));
            else
                rig.Manager.ShowRewardedAd(() => ran.Add(tag + " reward"), () => ran.Add(tag + " revenue"), () => ran.Add(tag + " dismiss"));
        }

        ads.CompleteLoad(id);
        Show("failed");
        // Taken after the show request, so the one extra load expected below is the reload caused
        // by the failure.
        int loads = ads.Loads.Count;
        ads.FailShow(id);
        // An interstitial that cannot be displayed holds nobody up: its caller goes on, once. A rewarded one grants nothing.
        Assert.Equal(interstitial ? ["failed dismiss"] : [], ran);
        Assert.Equal(loads + 1, ads.Loads.Count);
        var failure = Assert.Single(rig.Fakes.Analytics.AdEvents);
        Assert.Equal((AdAction.FailedShow, interstitial ? AdType.Interstitial : AdType.RewardedVideo, id), (failure.Action, failure.AdType, failure.Placement));

        // A second, successful show gives leftover callbacks a chance to run. For the interstitial
        // the count of "failed" entries must stay at the 1 already seen, for the rewarded ad at 0.
        ads.CompleteLoad(id);
        Show("next");
        ads.CompleteShow(id);
        Assert.Equal(interstitial ? 1 : 0, ran.Count(r => r.StartsWith("failed", StringComparison.Ordinal)));
        Assert.Contains("next dismiss", ran);
        Assert.Contains("next revenue", ran);
    }

    [Fact]
    public void Rewarded_handlers_log_their_lines_bold_size_18_cyan_and_interstitial_handlers_log_nothing()
    {
        using var rig = new AdsRig();
        // Start-up may have logged lines of its own, so both halves of the test measure from this
        // count.
        int before = rig.Host.World.Log.Recent.Count;
        rig.Interstitial.CompleteLoad(rig.InterstitialId);
        // Null callbacks are passed here and to the rewarded request below, so the handlers must
        // also get through their events with nobody to call.
        rig.Manager.ShowInterstitial(null, null);
        rig.Interstitial.CompleteShow(rig.InterstitialId);
        rig.Interstitial.FailLoad(rig.InterstitialId);
        Assert.Equal(before, rig.Host.World.Log.Recent.Count);

        rig.Rewarded.CompleteLoad(rig.RewardedId);
        rig.Manager.ShowRewardedAd(null, null, null);
        // The events are raised in the order of the texts below, one line for each. The display
        // and load failures come after the close, so they are logged without a show in progress.
        rig.Rewarded.Display(rig.RewardedId);
        rig.Rewarded.Click(rig.RewardedId);
        rig.Rewarded.PayRevenue(rig.RewardedId);
        rig.Rewarded.Reward(rig.RewardedId);
        rig.Rewarded.Hide(rig.RewardedId);
        rig.Rewarded.FailShow(rig.RewardedId);
        rig.Rewarded.FailLoad(rig.RewardedId);

        string[] texts = ["Loaded", "Displayed", "Clicked", "Revenue Paid", "Received Reward", "Dismissed", "Display Failed", "Load Failed"];
        Assert.Equal(
            texts.Select(t => $"<color=cyan><size=18><b>Rewarded Ad {t}</b></size></color>"),
            rig.Host.World.Log.Recent.Lines().Skip(before).Select(l => l.Text));
    }

    /// <summary>
    /// The first three cases hold a bad field and the error must name it. The last is JSON that
    /// breaks off, where there is no field to blame and the error gives a line instead.
    /// </summary>
    [Theory]
    [InlineData("{ \"AdSdkKey\": \"short-key\" }", "AdSdkKey")]
    [InlineData("{ \"InterstitialAdUnitId\": \"0B8ABF5F4CDFBFE7\" }", "InterstitialAdUnitId")]
    [InlineData("{ \"FillRate\": \"NaN\" }", "FillRate")]
    [InlineData("{ \"AdSdkKey\": ", "line")]
    public void A_malformed_configuration_is_logged_leaves_ads_unavailable_and_the_game_continues(string adsJson, string named)
    {
        using var rig = new AdsRig(adsJson);
        int dismissed = 0;

        rig.Manager.ShowInterstitial(null, () => dismissed++);
        // The steps give a delayed start of the ad service time to appear in the journal before
        // its absence is checked.
        rig.Host.Step(10);

        Assert.False(rig.Manager.AdsAvailable);
        Assert.Equal(1, dismissed);
        Assert.DoesNotContain("Ads.SetSdkKey", rig.Journal.Entries);
        var error = Assert.Single(rig.Errors);
        Assert.Contains("Ads are unavailable", error.Text);
        Assert.Contains(AdsConfiguration.OverrideFileName, error.Text);
        Assert.Contains(named, error.Text);
    }

    [Fact]
    public void A_tuning_value_out_of_range_is_logged_with_its_line_and_the_default_used_and_ads_stay_on()
    {
        using var rig = new AdsRig("{\n  \"FillRate\": 1,\n  \"FailFirstLoads\": 2147483647\n}");

        Assert.True(rig.Manager.AdsAvailable);
        // Unlike a malformed key, a number out of range is a warning and not an error, and the ad
        // service is started as usual.
        Assert.Empty(rig.Errors);
        var warning = Assert.Single(rig.Host.World.Log.Recent.Lines(), l => l.Level == LogLevel.Warning && l.Text.Contains("FailFirstLoads", StringComparison.Ordinal));
        Assert.EndsWith($"{AdsConfiguration.OverrideFileName}, line 3, field 'FailFirstLoads': must be from 0 to 10 loads, not 2147483647; using the default 0",
            warning.Text);
        Assert.Contains("Ads.SetSdkKey", rig.Journal.Entries);
    }

    [Fact]
    public void A_second_manager_removes_its_own_object()
    {
        using var rig = new AdsRig();
        // The step after this lets the second manager start, notice that an instance exists and
        // remove itself.
        var second = rig.Host.World.CreateObject("Second").AddComponent<ADManager>();
        rig.Host.Step();

        Assert.Same(rig.Manager, ADManager.instance);
        Assert.False(Varnholt.Engine.EngineObject.IsAlive(second));
        // A count of 1 shows that the second manager left the ad service alone before it was
        // removed.
        Assert.Equal(1, rig.Fakes.Ads.InitializeCount);
    }
}
