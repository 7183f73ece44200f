using Varnholt.Engine.Services;
using Varnholt.Engine.Testing;
using Varnholt.Engine.Testing.Fakes;

namespace Varnholt.Engine.Tests.Services;

public class ServiceRegistryTests
{
    /// <summary>
    /// Writes the frame number beside each note, so one list shows both the order within a frame
    /// and the frame itself.
    /// </summary>
    private sealed class FrameNotes : Behaviour
    {
        public readonly List<string> Notes = new();

        protected internal override void Update() => Notes.Add("Update " + Time.FrameCount);

        protected internal override void LateUpdate() => Notes.Add("LateUpdate " + Time.FrameCount);
    }

    private static int Warnings(World world, string prefix)
    {
        var log = world.Log.Recent;
        int n = 0;
        for (int i = 0; i < log.Count; i++)
        {
            if (log[i].Level == LogLevel.Warning && log[i].Text.StartsWith(prefix, StringComparison.Ordinal))
                n++;
        }
        return n;
    }

    [Fact]
    public void Stand_ins_do_nothing_and_say_so_once_each()
    {
        using var host = new TestHost();
        var services = host.World.Services;
        bool updated = false;
        services.Analytics.OnRemoteConfigsUpdated += () => updated = true;

        // Three rounds call several methods of each service. Ads alone gets twelve calls, yet one
        // "Ads:" warning is expected, so the limit is per service and not per method.
        for (int i = 0; i < 3; i++)
        {
            services.Ads.SetSdkKey("key");
            services.Ads.Initialize();
            services.Ads.Interstitial.Load("unit");
            services.Ads.Rewarded.Show("unit");
            services.Analytics.Initialize();
            services.Analytics.ProgressionEvent(ProgressionStatus.Start, "Level_1", "Wave_1");
            services.Haptics.Play(HapticType.LightImpact);
            services.Social.Init(() => throw new InvalidOperationException("never called"), null);
            services.Social.ActivateApp();
            host.Step();
        }

        Assert.False(services.Ads.IsInitialized);
        Assert.False(services.Ads.Interstitial.IsReady("unit"));
        Assert.False(services.Analytics.IsRemoteConfigsReady);
        Assert.Equal("TRUE", services.Analytics.GetRemoteConfigValue("AD_Activity", "TRUE"));
        Assert.False(services.Social.IsInitialized);
        Assert.False(updated);
        foreach (var prefix in new[] { "Ads:", "Analytics:", "Haptics:", "Social:" })
            Assert.Equal(1, Warnings(host.World, prefix));
    }

    [Fact]
    public void Installed_services_replace_the_stand_ins_of_that_world_only()
    {
        using var host = new TestHost();
        using var other = new TestHost();

        var fakes = FakeServices.Install(host.World);

        Assert.Same(fakes.Ads, host.World.Services.Ads);
        Assert.Same(fakes.Analytics, host.World.Services.Analytics);
        Assert.Same(fakes.Haptics, host.World.Services.Haptics);
        Assert.Same(fakes.Social, host.World.Services.Social);
        Assert.IsType<NullAdMediation>(other.World.Services.Ads);
        Assert.Throws<ArgumentNullException>(() => host.World.Services.Ads = null!);
    }

    [Fact]
    public async Task Posted_callbacks_run_on_the_next_frame_after_late_update_in_order()
    {
        using var host = new TestHost();
        FrameNotes notes = null!;
        host.LoadScene(scene => notes = scene.CreateObject("Notes").AddComponent<FrameNotes>());
        var services = host.World.Services;
        host.Step();
        // Drops the notes of the first frame, so the expected list can begin with "Update 2".
        notes.Notes.Clear();

        // From another thread, as a file watcher or network reply would.
        await Task.Run(() =>
        {
            services.Post(() => notes.Notes.Add("first " + host.World.Time.FrameCount));
            services.Post(() =>
            {
                notes.Notes.Add("second " + host.World.Time.FrameCount);
                // Posted while the queue is being run, this one waits for the next frame. A
                // callback that posts itself again therefore cannot keep one frame from ending.
                services.Post(() => notes.Notes.Add("posted while running " + host.World.Time.FrameCount));
            });
        });
        // The await guarantees that both posts are done. The third is not counted, as its outer
        // callback has not run yet.
        Assert.Equal(2, services.PendingCallbackCount);
        Assert.Empty(notes.Notes);

        host.Step(2);

        Assert.Equal(
            ["Update 2", "LateUpdate 2", "first 2", "second 2", "Update 3", "LateUpdate 3", "posted while running 3"],
            notes.Notes);
        Assert.Equal(0, services.PendingCallbackCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_failing_callback_does_not_lose_the_ones_after_it(bool rethrow)
    {
        using var host = new TestHost(rethrow: rethrow);
        var services = host.World.Services;
        var ran = new List<string>();
        services.Post(() => ran.Add("before"));
        services.Post(() => throw new InvalidOperationException("broken reply"));
        services.Post(() => ran.Add("after"));

        if (rethrow)
        {
            // The exception leaves Step with "after" still queued. The next step runs it, and
            // neither repeats "before" nor throws again, so a callback is taken off the queue
            // before it is run.
            Assert.Throws<InvalidOperationException>(() => host.Step());
            Assert.Equal(["before"], ran);
            host.Step();
        }
        else
        {
            // Without rethrow, a single step logs the failure and carries on with "after".
            host.Step();
            var log = host.World.Log.Recent;
            Assert.Contains(Enumerable.Range(0, log.Count), i => log[i].Level == LogLevel.Error && log[i].Text.Contains("broken reply", StringComparison.Ordinal));
        }

        Assert.Equal(["before", "after"], ran);
    }
}
