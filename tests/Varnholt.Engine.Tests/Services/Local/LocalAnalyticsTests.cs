/*
 * Runs the local analytics service against real files in a test host's data directory: the events
 * it writes as JSON lines, and the remote configuration it reads at start-up and polls for while
 * frames run. Start builds a host whose services use a fixed clock, RemoteFile gives the
 * configuration path to write to, and ReadEvents turns the events file back into JSON. Initialize
 * only loads the configuration; its update event is raised from a frame, so the tests step or
 * advance the host before they look at the outcome. Errors and warnings are read back from the
 * world's log.
 */
using System.Text.Json;
using Varnholt.Engine.Services;
using Varnholt.Engine.Services.Local;
using Varnholt.Engine.Testing;
using Varnholt.Engine.Testing.Fakes;

namespace Varnholt.Engine.Tests.Services.Local;

public sealed class LocalAnalyticsTests
{
    /// <summary>
    /// The 123 milliseconds matter: a timestamp written only to the whole second would not equal
    /// this value when read back.
    /// </summary>
    private static readonly DateTimeOffset s_now = new(2026, 5, 4, 3, 2, 1, 123, TimeSpan.Zero);

    /// <summary>
    /// Replaces only the wall clock. Timers and elapsed-time stamps of the base TimeProvider still
    /// run in real time.
    /// </summary>
    private sealed class FixedClock : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => s_now;
    }

    /// <summary>
    /// The caller owns the host and has to dispose it, which the tests do with a using on the first
    /// tuple item. The services live in that host's world.
    /// </summary>
    private static (TestHost Host, LocalServices Services) Start()
    {
        var host = new TestHost();
        return (host, LocalServices.Install(host.World, new LocalServicesOptions { Clock = new FixedClock() }));
    }

    /// <summary>
    /// Creates the directory first because File.WriteAllText does not make missing folders.
    /// Creating one that exists does nothing, so a test may call this as often as it likes.
    /// </summary>
    private static string RemoteFile(TestHost host)
    {
        Directory.CreateDirectory(host.DataDirectory);
        return Path.Combine(host.DataDirectory, LocalAnalytics.RemoteConfigFileName);
    }

    /// <summary>
    /// Parses each line on its own, so an event spread over two lines, or two events on one line,
    /// makes the parse throw.
    /// </summary>
    private static List<JsonElement> ReadEvents(LocalAnalytics analytics)
    {
        var lines = File.ReadAllText(analytics.EventsFilePath).Split('\n');
        // Splitting leaves one piece after the last line break. It is checked here and then left
        // out of the parse.
        Assert.Equal("", lines[^1]);
        // Clone detaches the element from its JsonDocument, so the list does not depend on the
        // documents it was read from.
        return lines[..^1].Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    [Fact]
    public void Every_event_is_one_well_formed_line_with_its_timestamp()
    {
        var (host, services) = Start();
        using var _ = host;
        var analytics = services.Analytics;
        var mediation = new FakeAdMediation();
        analytics.Initialize();
        // The second Initialize and the second subscription must add nothing: the list below
        // expects one "initialize", and one "ad_revenue" for the single payment.
        analytics.Initialize();
        analytics.SubscribeToAdRevenue(mediation);
        analytics.SubscribeToAdRevenue(mediation);
        analytics.ProgressionEvent(ProgressionStatus.Start, "Level_1", "Wave_3");
        // The quotes and the line break have to be escaped in the file. A raw line break would cut
        // this event in two and ReadEvents would fail. Leaving out the second name is also part of
        // the case.
        analytics.ProgressionEvent(ProgressionStatus.Fail, "Level_\"2\"\nnext line");
        analytics.AdEvent(AdAction.FailedShow, AdType.Interstitial, "Some Network", "0b8abf5f4cdfbfe7");
        mediation.Rewarded.PayRevenue("0ec280975bc69099", 0.012);
        analytics.RecordAppActivation();

        var events = ReadEvents(analytics);

        // The lines stand in the order of the calls, across all kinds of event.
        Assert.Equal(["initialize", "progression", "progression", "ad", "ad_revenue", "app_activation"], events.Select(e => e.GetProperty("event").GetString()));
        Assert.All(events, e => Assert.Equal(s_now, e.GetProperty("ts").GetDateTimeOffset()));
        Assert.Equal(events.Count, analytics.EventCount);

        var start = events[1];
        // Enum values are written twice, as a name and as a number, so renaming or renumbering a
        // member changes the file format and fails here.
        Assert.Equal(("Start", 1, "Level_1", "Wave_3"), (start.GetProperty("status").GetString(), start.GetProperty("statusCode").GetInt32(),
            start.GetProperty("progression01").GetString(), start.GetProperty("progression02").GetString()));
        Assert.Equal("Level_\"2\"\nnext line", events[2].GetProperty("progression01").GetString());
        // A name left out is written as an explicit null; GetProperty would throw if the property
        // were missing.
        Assert.Equal(JsonValueKind.Null, events[2].GetProperty("progression02").ValueKind);

        var ad = events[3];
        Assert.Equal(("FailedShow", 3, "Interstitial", 4, "Some Network", "0b8abf5f4cdfbfe7"),
            (ad.GetProperty("action").GetString(), ad.GetProperty("actionCode").GetInt32(), ad.GetProperty("adType").GetString(),
             ad.GetProperty("adTypeCode").GetInt32(), ad.GetProperty("adSdkName").GetString(), ad.GetProperty("placement").GetString()));

        var revenue = events[4];
        Assert.Equal(("Rewarded", "0ec280975bc69099", 0.012), (revenue.GetProperty("format").GetString(),
            revenue.GetProperty("adUnitId").GetString(), revenue.GetProperty("revenue").GetDouble()));
    }

    [Fact]
    public void An_events_file_that_cannot_be_written_drops_events_with_one_warning()
    {
        var (host, services) = Start();
        using var _ = host;
        // A directory standing at the file's own path makes every attempt to open it for writing
        // fail, without touching permissions.
        Directory.CreateDirectory(services.Analytics.EventsFilePath);

        services.Analytics.ProgressionEvent(ProgressionStatus.Start, "Level_1", "Wave_1");
        services.Analytics.ProgressionEvent(ProgressionStatus.Complete, "Level_1", "Wave_1");

        // Two events are lost but only the first loss is reported. EventCount covers written
        // events only, so it stays at 0.
        var warnings = host.World.Log.Recent.Lines().Where(l => l.Level == LogLevel.Warning && l.Text.Contains(LocalAnalytics.EventsFileName)).ToList();
        Assert.Single(warnings);
        Assert.Equal(0, services.Analytics.EventCount);
    }

    [Fact]
    public void Without_a_file_the_remote_configuration_is_ready_without_keys_and_says_so_on_the_frame()
    {
        var (host, services) = Start();
        using var _ = host;
        var analytics = services.Analytics;
        int updates = 0;
        analytics.OnRemoteConfigsUpdated += () => updates++;

        Assert.False(analytics.IsRemoteConfigsReady);
        analytics.Initialize();
        // Readiness changes inside Initialize, while the event waits for the next frame, so a
        // listener added just after Initialize still hears it.
        Assert.True(analytics.IsRemoteConfigsReady);
        Assert.Equal(0, updates);
        host.Step();
        Assert.Equal(1, updates);
        Assert.Equal("TRUE", analytics.GetRemoteConfigValue("AD_Activity", "TRUE"));
        // Two more seconds of frames with the file still absent bring no second report.
        host.Advance(2f);
        Assert.Equal(1, updates);
    }

    [Fact]
    public void A_change_of_the_file_while_running_is_picked_up_within_half_a_second()
    {
        var (host, services) = Start();
        using var _ = host;
        var analytics = services.Analytics;
        // The comment and the trailing comma are deliberate: both are accepted in this file.
        File.WriteAllText(RemoteFile(host), "// switch\n{ \"AD_Activity\": \"TRUE\", \"Other\": \"x\", }");
        var seen = new List<string>();
        // Reads the value inside the handler, which proves that the new values are in place before
        // the event is raised.
        analytics.OnRemoteConfigsUpdated += () => seen.Add(analytics.GetRemoteConfigValue("AD_Activity", "missing"));
        analytics.Initialize();
        host.Step();

        File.WriteAllText(RemoteFile(host), "{\"AD_Activity\": \"FALSE\"}");
        // The step above has already reported the first content, so a count of two means that the
        // rewrite was noticed.
        int frames = host.RunUntil(() => seen.Count == 2, 60, "two updates are reported");
        Assert.InRange(frames, 1, 32);

        // Rewritten with the same values: nothing to report.
        File.WriteAllText(RemoteFile(host), "{ \"AD_Activity\" : \"FALSE\" }");
        // Long enough for the rewrite to be polled. Had it been reported, "FALSE" would stand
        // twice in the list below.
        host.Advance(1.5f);
        // Deleting the file is a change too: its keys go, the handler gets its default "missing",
        // and the configuration stays ready.
        File.Delete(RemoteFile(host));
        host.Advance(1f);

        Assert.Equal(["TRUE", "FALSE", "missing"], seen);
        Assert.True(analytics.IsRemoteConfigsReady);
    }

    [Fact]
    public void A_remote_configuration_replaced_by_a_pipe_during_play_is_reported_and_does_not_block_the_frame()
    {
        if (!OperatingSystem.IsLinux())
            return;
        var (host, services) = Start();
        using var _ = host;
        var analytics = services.Analytics;
        File.WriteAllText(RemoteFile(host), "{\"AD_Activity\": \"FALSE\"}");
        analytics.Initialize();
        host.Step();

        File.Delete(RemoteFile(host));
        Core.DataFileTests.MakeFifo(RemoteFile(host));
        // Opening a pipe that nobody writes to waits until a writer comes, so the frames run
        // inside Within, which carries the message for a poll that hangs.
        Core.DataFileTests.Within(() =>
        {
            host.Advance(1f);
            return true;
        }, "the poll of a pipe must not block the frame");

        Assert.Equal("FALSE", analytics.GetRemoteConfigValue("AD_Activity", "TRUE"));
        // A full second of frames logs the problem once, and the value read before the swap
        // remains in force.
        var error = Assert.Single(host.World.Log.Recent.Lines(), l => l.Level == LogLevel.Error);
        Assert.Contains("not a regular file", error.Text);
    }

    [Theory]
    [InlineData("{\"AD_Activity\": false}", "line 1", "must be a string")]
    [InlineData("{\n  \"AD_Activity\": \"FALSE\",\n  \"Nested\": { \"a\": \"b\" }\n}", "line 3", "must be a string")]
    [InlineData("[\"AD_Activity\"]", "line 1", "one JSON object")]
    [InlineData("{\"AD_Activity\": \"FALSE\"", "line", "")]
    [InlineData("{\"AD_Activity\": \"FALSE\"} {}", "line 1", "after a single JSON value")]
    [InlineData("", "empty or not a regular file", "")]
    public void A_malformed_file_is_logged_and_the_previous_values_stay(string content, string where, string why)
    {
        var (host, services) = Start();
        using var _ = host;
        var analytics = services.Analytics;
        File.WriteAllText(RemoteFile(host), "{\"AD_Activity\": \"TRUE\"}");
        analytics.Initialize();
        host.Step();
        int updates = 0;
        // Subscribed after the first step, so the start-up report is not counted.
        analytics.OnRemoteConfigsUpdated += () => updates++;

        File.WriteAllText(RemoteFile(host), content);
        host.Advance(1f);

        Assert.Equal(0, updates);
        Assert.Equal("TRUE", analytics.GetRemoteConfigValue("AD_Activity", "default"));
        var error = Assert.Single(host.World.Log.Recent.Lines(), l => l.Level == LogLevel.Error);
        Assert.Contains(LocalAnalytics.RemoteConfigFileName, error.Text);
        Assert.Contains(where, error.Text);
        Assert.Contains(why, error.Text);
        Assert.Contains("previous values", error.Text);
    }

    [Fact]
    public void A_malformed_file_at_start_up_leaves_the_configuration_unready_until_it_is_fixed()
    {
        var (host, services) = Start();
        using var _ = host;
        var analytics = services.Analytics;
        File.WriteAllText(RemoteFile(host), "{ oops");
        analytics.Initialize();
        host.Step();
        Assert.False(analytics.IsRemoteConfigsReady);
        Assert.Equal("TRUE", analytics.GetRemoteConfigValue("AD_Activity", "TRUE"));

        // Polling goes on after a failed start, so mending the file is enough and Initialize is
        // not called again.
        File.WriteAllText(RemoteFile(host), "{\"AD_Activity\": \"FALSE\"}");
        host.Advance(1f);
        Assert.True(analytics.IsRemoteConfigsReady);
        Assert.Equal("FALSE", analytics.GetRemoteConfigValue("AD_Activity", "TRUE"));
    }
}
