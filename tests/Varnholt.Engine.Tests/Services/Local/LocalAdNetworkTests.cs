/*
 * Tests the local ad network, which answers loads and shows ads on an overlay without a real ad
 * service. Each test builds an AdNetworkRig with its own settings, asks for a load or a show,
 * steps the world, and compares the journal of callbacks with the expected order. Requests are
 * answered during later steps and not inside the call, so a test must step before it reads a
 * result. The settings decide latency, fill, injected failures, ad length and whether an ad that
 * has run out closes by itself.
 */
using Varnholt.Engine.Services;
using Varnholt.Engine.Services.Local;

namespace Varnholt.Engine.Tests.Services.Local;

public sealed class LocalAdNetworkTests
{
    private const string Unit = AdNetworkRig.Unit;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_load_is_answered_after_the_latency_of_real_frame_time_even_with_game_time_stopped(bool paused)
    {
        using var rig = new AdNetworkRig(new LocalAdNetworkSettings { LoadLatencySeconds = 1f });
        // Paused or not, the answer must take equally long, because the latency is measured in
        // unscaled time.
        rig.Host.World.Time.SetPaused(PauseReason.Menu, paused);
        double asked = rig.Seconds;

        rig.Network.Interstitial.Load(Unit);
        // A second request while the first is pending must not bring a second answer: the journal
        // below holds one entry.
        rig.Network.Interstitial.Load(Unit);
        rig.Host.RunUntil(() => rig.Journal.Count > 0, 600, "the network answers");

        double waited = rig.Seconds - asked;
        // The answer may not come early and may be up to three sixtieths of a second late, which
        // gives 1.0 to 1.05 seconds.
        Assert.InRange(waited, 1.0, 1.0 + 3.0 / 60);
        Assert.Equal(["I.Loaded"], rig.Journal);
        Assert.True(rig.Network.Interstitial.IsReady(Unit));
        // The same unit identifier is used for both formats, so readiness has to be kept per
        // format.
        Assert.False(rig.Network.Rewarded.IsReady(Unit));
    }

    /// <summary>
    /// Injected failures are used up before the fill rate counts: with a fill rate of 1 and two
    /// failures, the loads give NetworkError, NetworkError, Loaded. A fill rate of 0 gives NoFill
    /// each time.
    /// </summary>
    [Theory]
    [InlineData(1f, 0, "Loaded,Loaded,Loaded")]
    [InlineData(0f, 0, "LoadFailed NoFill,LoadFailed NoFill,LoadFailed NoFill")]
    [InlineData(1f, 2, "LoadFailed NetworkError,LoadFailed NetworkError,Loaded")]
    public void Fill_rate_and_injected_failures_decide_each_load(float fillRate, int failFirst, string expected)
    {
        using var rig = new AdNetworkRig(new LocalAdNetworkSettings { FillRate = fillRate, FailFirstLoads = failFirst, LoadLatencySeconds = 0.1f });
        for (int i = 0; i < 3; i++)
        {
            int before = rig.Journal.Count;
            rig.Network.Interstitial.Load(Unit);
            rig.Host.RunUntil(() => rig.Journal.Count > before, 120, "the network answers again");
            // Takes a loaded ad out again so that each pass begins with an empty unit. After a
            // failed load there is nothing to take, and the call does no harm.
            rig.Network.Interstitial.TakeReady(Unit);
        }
        Assert.Equal(expected.Split(',').Select(e => "I." + e), rig.Journal);
    }

    /// <summary>
    /// A failed start still counts as initialised. Success has its own flag, and a later load is
    /// answered with an error instead of being left open.
    /// </summary>
    [Fact]
    public void A_network_started_without_a_key_reports_the_failure_and_loads_nothing()
    {
        using var rig = new AdNetworkRig(start: false);
        rig.Network.Initialize();
        rig.Host.Step();
        rig.Network.Interstitial.Load(Unit);
        rig.Host.Step(90);

        Assert.Equal(["Initialized False", "I.LoadFailed InvalidConfiguration"], rig.Journal);
        Assert.True(rig.Network.IsInitialized);
        Assert.False(rig.Network.StartedSuccessfully);
    }

    [Fact]
    public void An_interstitial_shows_on_the_overlay_until_closed_once_the_close_button_is_offered()
    {
        // AutoClose is off so that the overlay waits for a close request, which a headless run
        // would otherwise not need.
        using var rig = new AdNetworkRig(new LocalAdNetworkSettings { AdDurationSeconds = 5f, CloseAfterSeconds = 2f, AutoClose = false });
        rig.LoadReady(rig.Network.Interstitial);
        var overlay = rig.Network.Overlay;

        rig.Network.Interstitial.Show(Unit, "won");
        // Show only hands the request over. The callbacks come with the next step.
        Assert.Empty(rig.Journal);
        rig.Host.Step();
        Assert.Equal(["I.Displayed", "I.Revenue"], rig.Journal);
        Assert.False(rig.Network.Interstitial.IsReady(Unit));
        Assert.True(overlay.IsShowing);
        Assert.Equal((AdFormat.Interstitial, Unit), (overlay.Format, overlay.AdUnitId));
        var revenue = Assert.Single(rig.Revenues);
        Assert.InRange(revenue.Revenue, 0.0001, 0.05);
        Assert.Equal(("won", LocalAdNetwork.NetworkName), (revenue.Placement, revenue.NetworkName));

        rig.Host.Advance(1f);
        Assert.False(overlay.CanClose);
        // Asked about one second in, before the two seconds have passed, so the request must have
        // no effect.
        overlay.RequestClose();
        rig.Host.Step();
        Assert.True(overlay.IsShowing);
        // About one of the five seconds has passed, so roughly four are left. The range leaves
        // room for the extra steps.
        Assert.InRange(overlay.SecondsLeft, 3.5f, 4.1f);

        // Brings the total to a little over the two seconds after which closing is offered.
        rig.Host.Advance(1.1f);
        Assert.True(overlay.CanClose);
        overlay.RequestClose();
        rig.Host.Step(2);
        Assert.False(overlay.IsShowing);
        Assert.Equal(["I.Displayed", "I.Revenue", "I.Hidden"], rig.Journal);

        // Windowed, an ad that has run out waits for the player.
        rig.LoadReady(rig.Network.Interstitial);
        rig.Network.Interstitial.Show(Unit);
        rig.Host.Advance(8f);
        Assert.True(overlay.IsShowing);
        // Eight seconds is past the five-second length, so this also shows that the remaining time
        // stops at zero and does not go negative.
        Assert.Equal(0f, overlay.SecondsLeft);
    }

    /// <summary>
    /// Each row names one input and sets the other device to None. The test presses the key if
    /// there is one and the button otherwise.
    /// </summary>
    public static TheoryData<Key, GamepadButton> CloseInputs => new()
    {
        { Key.Escape, GamepadButton.None },
        { Key.Enter, GamepadButton.None },
        { Key.Space, GamepadButton.None },
        { Key.None, GamepadButton.A },
        { Key.None, GamepadButton.B },
        { Key.None, GamepadButton.Start },
    };

    [Theory]
    [MemberData(nameof(CloseInputs))]
    public void The_ad_holds_game_time_and_a_key_or_gamepad_button_closes_it_once_its_countdown_of_at_most_3_s_has_run(Key key, GamepadButton button)
    {
        // Configured to wait far longer: the countdown is cut to the longest a player is asked to wait.
        using var rig = new AdNetworkRig(new LocalAdNetworkSettings { AdDurationSeconds = 20f, CloseAfterSeconds = 20f, AutoClose = false });
        rig.LoadReady(rig.Network.Interstitial);
        var time = rig.Host.World.Time;
        void Press()
        {
            if (key != Key.None)
                rig.Host.PressKey(key);
            else
                rig.Host.PressButton(button);
        }

        rig.Network.Interstitial.Show(Unit);
        rig.Host.Step();
        // Read once the ad is up and has paused the game. The exact comparison further down works
        // because game time must not move at all while the ad shows.
        double gameTime = time.TimeAsDouble;
        Assert.True(time.IsPausedBy(PauseReason.Ad));
        // Stops 0.2 seconds short of the limit, where a press must do nothing. The 0.25 seconds
        // added afterwards pass the limit by 0.05.
        rig.Host.Advance(LocalAdNetwork.MaxCountdownSeconds - 0.2f);
        Press();
        Assert.True(rig.Network.Overlay.IsShowing);
        Assert.False(rig.Network.Overlay.CanClose);

        rig.Host.Advance(0.25f);
        Assert.True(rig.Network.Overlay.CanClose);
        Assert.Equal(gameTime, time.TimeAsDouble);
        Press();
        rig.Host.Step();
        Assert.False(rig.Network.Overlay.IsShowing);
        Assert.Contains("I.Hidden", rig.Journal);
        // Closing must lift the pause the ad had set, and game time must already have moved on by
        // the last check.
        Assert.False(time.IsPaused);
        Assert.True(time.TimeAsDouble > gameTime);
    }

    [Theory]
    [InlineData(false, "R.Displayed,R.Revenue,R.Reward,R.Hidden")]
    [InlineData(true, "R.Displayed,R.Revenue,R.Hidden")]
    public void A_rewarded_ad_grants_its_reward_only_when_watched_to_the_end(bool closeEarly, string expected)
    {
        // Closing is offered at once, so the early case can leave after about one of three
        // seconds. That is what costs it the reward.
        using var rig = new AdNetworkRig(new LocalAdNetworkSettings { AdDurationSeconds = 3f, CloseAfterSeconds = 0f });
        rig.LoadReady(rig.Network.Rewarded);
        rig.Network.Rewarded.Show(Unit);
        rig.Host.Step();
        if (closeEarly)
        {
            rig.Host.Advance(1f);
            rig.Network.Overlay.RequestClose();
        }
        // Headless: an ad that has run out closes by itself.
        rig.Host.RunUntil(() => !rig.Network.Overlay.IsShowing, 400, "the overlay closes");
        // Gives the callbacks that follow the closing of the overlay time to arrive before the
        // journal is compared.
        rig.Host.Step(2);

        Assert.Equal(expected.Split(','), rig.Journal);
        // The overlay still tells whether the reward was earned after it has closed.
        Assert.Equal(!closeEarly, rig.Network.Overlay.RewardEarned);
    }

    /// <summary>
    /// Three refusals in turn: nothing loaded, an injected display failure, and an overlay already
    /// taken. The second uses up its ad, while the third leaves the ad ready.
    /// </summary>
    [Fact]
    public void Shows_that_cannot_be_displayed_report_why_and_use_up_a_loaded_ad_only_when_it_was_taken()
    {
        using var rig = new AdNetworkRig(new LocalAdNetworkSettings { AdDurationSeconds = 1f });
        // Nothing has been loaded yet, so this show must fail with NotReady.
        rig.Network.Interstitial.Show(Unit);
        rig.Host.Step();

        rig.LoadReady(rig.Network.Interstitial);
        rig.Network.InjectDisplayFailures(1);
        rig.Network.Interstitial.Show(Unit);
        rig.Host.Step();
        Assert.False(rig.Network.Interstitial.IsReady(Unit));
        Assert.False(rig.Network.Overlay.IsShowing);

        rig.LoadReady(rig.Network.Interstitial);
        rig.LoadReady(rig.Network.Rewarded);
        rig.Network.Interstitial.Show(Unit);
        // Both shows are requested before the same step and there is one overlay. The interstitial
        // asked first and gets it, so the rewarded ad is refused.
        rig.Network.Rewarded.Show(Unit);
        rig.Host.Step();

        // Errors are kept across the loads in between, so all three are here, while the journal
        // below starts after the last load.
        Assert.Equal(
            [AdErrorCode.NotReady, AdErrorCode.DisplayFailed, AdErrorCode.DisplayFailed],
            rig.Errors.Select(e => e.Code));
        Assert.Equal(["I.Displayed", "I.Revenue", "R.DisplayFailed DisplayFailed"], rig.Journal);
        Assert.True(rig.Network.Rewarded.IsReady(Unit));
    }

    [Fact]
    public void A_click_on_the_ad_is_reported()
    {
        using var rig = new AdNetworkRig();
        rig.LoadReady(rig.Network.Rewarded);
        rig.Network.Rewarded.Show(Unit);
        rig.Host.Step();
        // The click is requested on the overlay and reported through the callback within the next
        // steps. The journal also holds the displayed and revenue entries, hence the check with
        // Contains.
        rig.Network.Overlay.RequestClick();
        rig.Host.Step(2);
        Assert.Contains("R.Clicked", rig.Journal);
    }

    /// <summary>
    /// The settings are checked when assigned. A refused set must leave the earlier one in force,
    /// here with its fill rate of 1.
    /// </summary>
    [Fact]
    public void Settings_out_of_range_are_refused_with_the_setting_named()
    {
        using var rig = new AdNetworkRig();
        var e = Assert.Throws<ArgumentException>(() => rig.Network.Settings = new LocalAdNetworkSettings { FillRate = 1.5f });
        Assert.Contains("FillRate", e.Message);
        Assert.Equal(1f, rig.Network.Settings.FillRate);
    }
}
