/*
 * Pins down how the fake ad, analytics, social and haptics services behave, since other tests can
 * draw conclusions from them only if they act predictably. A test calls a service through its
 * interface as game code would, then uses the fake's own methods to play the outside world:
 * completing a load, failing a show, delivering remote values. Results are read back from recorded
 * calls, from callbacks collected as text, or from the journal that the fakes of one FakeServices
 * share. Requests such as Load and Init stay open until the test completes them.
 */
using Varnholt.Engine.Services;
using Varnholt.Engine.Testing.Fakes;

namespace Varnholt.Engine.Tests.Services;

public class FakeServiceTests
{
    private const string Unit = "0123456789abcdef";

    /// <summary>Subscribes to every callback of a format and writes "callback unit" lines in the order they come.</summary>
    private static List<string> Listen(IFullscreenAds ads, List<AdInfo>? infos = null)
    {
        // The caller gets this same list and sees it grow, so it has to listen before it triggers
        // anything.
        var seen = new List<string>();
        void Note(string what, string unit, AdInfo? info)
        {
            seen.Add(what + " " + unit);
            if (info is not null)
                infos?.Add(info);
        }
        ads.OnLoaded += (u, i) => Note("loaded", u, i);
        // A failed load brings an error but no ad info, so it adds a line here and nothing to the
        // infos list.
        ads.OnLoadFailed += (u, e) => Note($"load failed {e.Code} {e.Message}", u, null);
        ads.OnDisplayed += (u, i) => Note("displayed", u, i);
        ads.OnDisplayFailed += (u, e, i) => Note($"display failed {e.Code}", u, i);
        ads.OnClicked += (u, i) => Note("clicked", u, i);
        ads.OnHidden += (u, i) => Note("hidden", u, i);
        ads.OnRevenuePaid += (u, i) => Note($"revenue {i.Revenue}", u, i);
        // The reward callback exists only on the rewarded interface. For an interstitial no reward
        // line can appear.
        if (ads is IRewardedAds rewarded)
            rewarded.OnReceivedReward += (u, r, i) => Note($"reward {r.Label} {r.Amount}", u, i);
        return seen;
    }

    /// <summary>
    /// Runs one script for both formats. The only difference allowed is the reward, which must come
    /// after the revenue and before the ad is hidden.
    /// </summary>
    [Theory]
    [InlineData(AdFormat.Interstitial, new[] { "loaded", "displayed", "revenue 0.5", "hidden" })]
    [InlineData(AdFormat.Rewarded, new[] { "loaded", "displayed", "revenue 0.5", "reward reward 1", "hidden" })]
    public void A_show_watched_to_the_end_raises_its_callbacks_in_order(AdFormat format, string[] expected)
    {
        var fake = new FakeAdMediation();
        IAdMediation mediation = fake;
        // Two views of one object: this one drives the fake and reads its records, while the
        // interface below is what game code would hold.
        var ads = format == AdFormat.Interstitial ? fake.Interstitial : fake.Rewarded;
        IFullscreenAds asSeen = format == AdFormat.Interstitial ? mediation.Interstitial : mediation.Rewarded;
        var infos = new List<AdInfo>();
        var seen = Listen(asSeen, infos);

        // Load only records the request. The unit becomes ready when the test completes the load,
        // which leaves room to check the state in between.
        asSeen.Load(Unit);
        Assert.False(asSeen.IsReady(Unit));
        ads.CompleteLoad(Unit);
        Assert.True(asSeen.IsReady(Unit));
        asSeen.Show(Unit, "level_won");
        Assert.False(asSeen.IsReady(Unit)); // the show uses the loaded ad up
        // Plays the rest of the show in one call, from displayed to hidden, with the reward
        // included for the rewarded format.
        ads.CompleteShow(Unit, revenue: 0.5);

        Assert.Equal([Unit], ads.Loads);
        Assert.Equal([(Unit, (string?)"level_won", (string?)null)], ads.Shows);
        Assert.Equal(expected.Select(e => e + " " + Unit), seen);
        Assert.All(infos, i => Assert.Equal((Unit, format, "Fake Network"), (i.AdUnitIdentifier, i.Format, i.NetworkName)));
        // The first info comes from the load, before Show has named a placement, so it is skipped.
        Assert.All(infos.Skip(1), i => Assert.Equal("level_won", i.Placement));
    }

    /// <summary>
    /// The failure methods need no earlier Load or Show: the test calls them directly, and each
    /// still raises its callback.
    /// </summary>
    [Fact]
    public void Failures_carry_their_error_and_leave_nothing_ready()
    {
        var fake = new FakeAdMediation();
        var seen = Listen(fake.Rewarded);

        fake.Rewarded.FailLoad(Unit, AdErrorCode.NetworkTimeout, "timed out");
        fake.Rewarded.CompleteLoad(Unit);
        // Comes after a successful load on purpose: the failure must also take away the ad that
        // was ready. Without arguments it reports NoFill with the message "no fill".
        fake.Rewarded.FailLoad(Unit);
        Assert.False(fake.Rewarded.IsReady(Unit));
        fake.Rewarded.FailShow(Unit);
        fake.Rewarded.Click(Unit);

        Assert.Equal(
            [$"load failed NetworkTimeout timed out {Unit}", $"loaded {Unit}", $"load failed NoFill no fill {Unit}",
             $"display failed DisplayFailed {Unit}", $"clicked {Unit}"],
            seen);
        // An interstitial has no reward to grant, so asking for one throws instead of passing
        // silently.
        Assert.Throws<InvalidOperationException>(() => fake.Interstitial.Reward(Unit));
    }

    /// <summary>
    /// Checks order across services, which separate records could not show. Callbacks that start
    /// further requests must have their own entry in the journal first, followed by the entries of
    /// what they started.
    /// </summary>
    [Fact]
    public void The_shared_journal_orders_requests_and_callbacks_across_services()
    {
        var fakes = new FakeServices();
        var ads = fakes.Ads;
        IAnalytics analytics = fakes.Analytics;
        ads.OnSdkInitialized += config =>
        {
            Assert.True(config.Succeeded);
            ads.Interstitial.Load(Unit);
        };
        ads.Interstitial.OnHidden += (unit, info) =>
        {
            // An entry written by the subscriber itself. It has to land after
            // "Interstitial.OnHidden", which shows that the fake notes a callback before raising
            // it.
            fakes.Journal.Add("continuation");
            analytics.AdEvent(AdAction.Show, AdType.Interstitial, info.NetworkName, info.AdUnitIdentifier);
        };
        analytics.Initialize();
        analytics.SubscribeToAdRevenue(ads);
        analytics.SubscribeToAdRevenue(ads); // a second subscription must not count revenue twice

        ads.SetSdkKey("key");
        ads.Initialize();
        ads.CompleteInitialization();
        ads.Interstitial.CompleteLoad(Unit);
        ads.Interstitial.Show(Unit);
        // Pays and hides as separate steps instead of using CompleteShow, so no displayed callback
        // is raised and the expected journal has none.
        ads.Interstitial.PayRevenue(Unit, 0.02);
        ads.Interstitial.Hide(Unit);

        Assert.Equal(
            ["Analytics.Initialize", "Ads.SetSdkKey", "Ads.Initialize", "Ads.OnSdkInitialized", "Interstitial.Load " + Unit,
             "Interstitial.OnLoaded " + Unit, "Interstitial.Show " + Unit, "Interstitial.OnRevenuePaid " + Unit,
             "Analytics.Revenue " + Unit, "Interstitial.OnHidden " + Unit, "continuation",
             $"Analytics.AdEvent Show Interstitial Fake Network {Unit}"],
            fakes.Journal.Entries);
        Assert.Equal("key", ads.SdkKey);
        // Assert.Single fails on zero or several entries as well as returning the one it finds, so
        // this also proves that the double subscription recorded the payment once.
        Assert.Equal(0.02, Assert.Single(fakes.Analytics.Revenues).Revenue);
        Assert.Equal(1, fakes.Analytics.RevenueSubscriptionCount);
        Assert.Equal((AdAction.Show, AdType.Interstitial, "Fake Network", Unit), Assert.Single(fakes.Analytics.AdEvents));
    }

    /// <summary>
    /// The fallback passed by the caller must win in three cases: before the configuration is
    /// ready, for a missing key, and for a key whose value was set to null.
    /// </summary>
    [Fact]
    public void Remote_values_count_only_once_the_configuration_is_ready()
    {
        var fake = new FakeAnalytics();
        IAnalytics analytics = fake;
        int updates = 0;
        analytics.OnRemoteConfigsUpdated += () => updates++;

        // Stored before any configuration has arrived, so the read below must still return the
        // caller's "TRUE".
        fake.SetRemoteConfigValue("AD_Activity", "FALSE");
        Assert.Equal("TRUE", analytics.GetRemoteConfigValue("AD_Activity", "TRUE"));

        // Delivers a whole configuration and makes the service ready. The value comes back exactly
        // as given, in lower case.
        fake.SetRemoteConfig(new Dictionary<string, string> { ["AD_Activity"] = "false" });
        Assert.True(analytics.IsRemoteConfigsReady);
        Assert.Equal("false", analytics.GetRemoteConfigValue("AD_Activity", "TRUE"));
        Assert.Equal("x", analytics.GetRemoteConfigValue("Missing", "x"));

        fake.SetRemoteConfigValue("AD_Activity", null);
        fake.RaiseRemoteConfigsUpdated();
        Assert.Equal("TRUE", analytics.GetRemoteConfigValue("AD_Activity", "TRUE"));
        // Two updates over two single-value changes, one full delivery and one explicit raise, so
        // not every change announces itself.
        Assert.Equal(2, updates);

        analytics.ProgressionEvent(ProgressionStatus.Fail, "Level_2", "Wave_7");
        // Leaves out the second name, which must be recorded as null and not as an empty string.
        analytics.ProgressionEvent(ProgressionStatus.Start, "Level_3");
        Assert.Equal([(ProgressionStatus.Fail, "Level_2", (string?)"Wave_7"), (ProgressionStatus.Start, "Level_3", (string?)null)], fake.Progressions);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Social_start_up_and_visibility_reach_the_callbacks_given_to_init(bool succeeds)
    {
        var fake = new FakeSocial();
        ISocial social = fake;
        var seen = new List<string>();

        // The callback reads IsInitialized when it runs, so the state must be set before it is
        // called. It is called after a failed start too, and then reports False.
        social.Init(() => seen.Add("initialised " + social.IsInitialized), shown => seen.Add("shown " + shown));
        Assert.False(social.IsInitialized);
        fake.CompleteInit(succeeds);
        fake.HideGame();
        fake.ShowGame();
        social.ActivateApp();

        Assert.Equal(["initialised " + succeeds, "shown False", "shown True"], seen);
        Assert.Equal((1, 1), (fake.InitCount, fake.ActivationCount));
    }

    /// <summary>
    /// A call made while disabled must be counted as ignored and must not be played later when
    /// haptics are enabled again.
    /// </summary>
    [Fact]
    public void Haptics_play_with_their_arguments_only_while_enabled()
    {
        var fake = new FakeHaptics();
        IHaptics haptics = fake;

        haptics.Play(HapticType.LightImpact);
        haptics.Enabled = false;
        haptics.Play(HapticType.HeavyImpact);
        haptics.Enabled = true;
        haptics.Play(HapticType.Success, fallBackToVibration: true, rumbleController: false, controllerId: 2);

        // The first entry shows the defaults of Play: no fallback to vibration, controller rumble
        // on, no behaviour and controller -1.
        Assert.Equal(
            [(HapticType.LightImpact, false, true, (Behaviour?)null, -1), (HapticType.Success, true, false, (Behaviour?)null, 2)],
            fake.Played);
        Assert.Equal(1, fake.IgnoredCount);
        // Pins the number behind the name, so reordering the enum or inserting a member before
        // this one fails here.
        Assert.Equal(4, (int)HapticType.LightImpact);
    }
}
