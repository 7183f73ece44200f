/*
 * Drives the local social and haptics services, and the frame cost of all local services together,
 * through a test host. Social start-up and window changes are reported from frames, so each test
 * makes its calls, steps the host and then looks at what the callbacks collected. App activations
 * go on to the analytics service, and that test reads them from its events file.
 */
using Varnholt.Engine.Services;
using Varnholt.Engine.Services.Local;
using Varnholt.Engine.Testing;

namespace Varnholt.Engine.Tests.Services.Local;

public sealed class LocalSocialAndHapticsTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_start_up_ends_on_the_next_frame_and_reports_its_outcome(bool fail)
    {
        using var host = new TestHost();
        var services = LocalServices.Install(host.World, new LocalServicesOptions { FailSocialInitialization = fail });
        var social = services.Social;
        var outcomes = new List<bool>();

        // The callback stores IsInitialized as it is at that moment, so it must be set before the
        // call. A failed start still calls back, giving one entry, false.
        social.Init(() => outcomes.Add(social.IsInitialized), null);
        Assert.Empty(outcomes);
        host.Step();

        Assert.Equal([!fail], outcomes);
        Assert.Same(social, host.World.Services.Social);
    }

    [Fact]
    public void Each_app_activation_after_the_start_up_is_recorded_in_the_analytics_file()
    {
        using var host = new TestHost();
        var services = LocalServices.Install(host.World);
        // Comes before Init and must leave no trace: of three activations, two are written and
        // counted.
        services.Social.ActivateApp();
        services.Social.Init(null, null);
        host.Step();
        services.Social.ActivateApp();
        services.Social.ActivateApp();

        var lines = File.ReadAllLines(services.Analytics.EventsFilePath);
        Assert.Equal(2, lines.Count(l => l.Contains("\"event\":\"app_activation\"")));
        Assert.Equal(2, services.Social.ActivationCount);
    }

    [Fact]
    public void The_window_hidden_and_restored_reaches_the_game_as_hidden_and_shown_once_each()
    {
        using var host = new TestHost();
        var social = LocalServices.Install(host.World).Social;
        var shown = new List<bool>();
        // Before Init, hiding the window has no effect on the game, even after a frame.
        social.SetWindowVisible(false);
        host.Step();
        Assert.True(social.IsGameShown);

        social.Init(null, shown.Add);
        host.Step();
        social.SetWindowVisible(false);
        // Repeating the same state adds no second report, and nothing is delivered until the step.
        social.SetWindowVisible(false);
        Assert.Empty(shown);
        host.Step();
        social.SetWindowVisible(true);
        host.Step();

        Assert.Equal([false, true], shown);
    }

    [Fact]
    public void Haptics_are_counted_only_while_enabled_and_logged_when_asked()
    {
        using var host = new TestHost();
        var haptics = LocalServices.Install(host.World, new LocalServicesOptions { LogHaptics = true }).Haptics;
        haptics.Play(HapticType.LightImpact);
        haptics.Enabled = false;
        // Played while disabled, so neither the count nor LastType moves on from LightImpact.
        haptics.Play(HapticType.HeavyImpact);

        Assert.Equal((1, HapticType.LightImpact), (haptics.PlayCount, haptics.LastType));
        Assert.Single(host.World.Log.Recent.Lines(), l => l.Text == "Haptic: LightImpact");
    }

    [Fact]
    public void Warm_frames_of_the_local_services_allocate_nothing()
    {
        using var host = new TestHost();
        var services = LocalServices.Install(host.World);
        Directory.CreateDirectory(host.DataDirectory);
        File.WriteAllText(Path.Combine(host.DataDirectory, LocalAnalytics.RemoteConfigFileName), "{\"AD_Activity\": \"TRUE\"}");
        services.Analytics.Initialize();
        services.Ads.SetSdkKey("key");
        services.Ads.Initialize();
        // The steps from here to the measurement are the warm-up: they load the configuration and
        // bring an interstitial on screen, so first-time allocations are over before counting
        // starts.
        host.Step();
        services.Ads.Interstitial.Load("0123456789abcdef");
        host.Advance(2f);
        services.Ads.Interstitial.Show("0123456789abcdef");
        host.Step(5);

        // The counter covers the current thread only; work done on other threads would not show up
        // in the difference.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Proves that the measured frames ran with the ad still open, not with idle services.
        Assert.True(services.Ads.Overlay.IsShowing);
    }
}
