/*
 * Times sequences and delayed calls against the world's frame count and game time. Build loads a
 * scene with one Host behaviour, whose sequences write to its Journal; a test starts them, steps
 * or advances the host, and compares the entries with the frame or time at the start. Delayed does
 * the same for methods invoked by name, with a list of call times.
 */
using System.Collections;
using Varnholt.Engine;
using Varnholt.Engine.Testing;

namespace Varnholt.Engine.Tests.Core;

public class TimedSequenceTests
{
    private sealed class Host : Behaviour
    {
        /// <summary>
        /// The time is filled in by Waits; Frames and Nested write 0 there because their tests
        /// compare frames.
        /// </summary>
        public readonly List<(string step, long frame, double time)> Journal = new();

        public IEnumerator Waits(WaitForSeconds wait, string name)
        {
            Journal.Add((name + ":begin", World.Time.FrameCount, World.Time.TimeAsDouble));
            yield return wait;
            Journal.Add((name + ":end", World.Time.FrameCount, World.Time.TimeAsDouble));
        }

        public IEnumerator Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                Journal.Add(("frame", World.Time.FrameCount, 0));
                yield return null;
            }
        }

        public IEnumerator Nested()
        {
            // Yields the inner enumerator itself, without StartCoroutine, and the outer sequence
            // is held until it has finished.
            yield return Frames(2);
            Journal.Add(("after-nested", World.Time.FrameCount, 0));
        }
    }

    private static (TestHost host, Host comp) Build()
    {
        var host = new TestHost();
        Host? h = null;
        host.LoadScene(scene => h = scene.CreateObject("host").AddComponent<Host>());
        // Takes the object through one whole frame, so the tests start from a running component
        // and not from a fresh load.
        host.Step();
        return (host, h!);
    }

    [Fact]
    public void NullWaitsOneFrame_AndTheFirstStepRunsAtOnce()
    {
        var (host, h) = Build();
        using var _ = host;
        long f0 = host.Frame;
        h.StartCoroutine(h.Frames(3));
        host.Step(5);
        // Five steps but three entries: the first is written inside StartCoroutine, still on frame
        // f0, and the next two come one step apart.
        Assert.Equal([f0, f0 + 1, f0 + 2], h.Journal.Select(l => l.frame));
    }

    [Fact]
    public void OneWaitObject_ServesManySequencesAtOnceAndInTurn()
    {
        var (host, h) = Build();
        using var _ = host;
        // One object for three sequences: "b" starts while "a" is still waiting on it, and "c"
        // after both are done. Had the object kept the remaining time itself, these would disturb
        // one another.
        var wait = new WaitForSeconds(0.5f);
        h.StartCoroutine(h.Waits(wait, "a"));
        host.Advance(0.25f);
        h.StartCoroutine(h.Waits(wait, "b"));
        host.Advance(1f);
        h.StartCoroutine(h.Waits(wait, "c"));
        host.Advance(1f);

        double Elapsed(string n) => h.Journal.Single(l => l.step == n + ":end").time - h.Journal.Single(l => l.step == n + ":begin").time;
        foreach (var n in new[] { "a", "b", "c" })
        {
            // A wait ends on the first frame at or after its due time, so it may run up to one
            // step late but never early; the last term covers rounding.
            Assert.InRange(Elapsed(n), 0.5, 0.5 + Time.FixedStep + 1e-6);
        }
    }

    [Fact]
    public void GameTimeStandsStillAtTimeScaleZero()
    {
        var (host, h) = Build();
        using var _ = host;
        h.StartCoroutine(h.Waits(new WaitForSeconds(0.1f), "a"));
        // Paused before any game time has passed, so the 2 seconds that follow must add nothing to
        // a wait of 0.1.
        host.World.Time.Pause(PauseReason.Menu);
        host.Advance(2f);
        Assert.DoesNotContain(h.Journal, l => l.step == "a:end");
        host.World.Time.Resume(PauseReason.Menu);
        host.Advance(0.2f);
        Assert.Contains(h.Journal, l => l.step == "a:end");
    }

    [Fact]
    public void NestedSequenceRunsToItsEndBeforeTheOuterGoesOn()
    {
        var (host, h) = Build();
        using var _ = host;
        long f0 = host.Frame;
        h.StartCoroutine(h.Nested());
        host.Step(4);
        // The inner sequence writes on f0 and f0 + 1 and ends on f0 + 2; the outer one goes on in
        // that same frame, with no extra frame for the return.
        Assert.Equal([("frame", f0), ("frame", f0 + 1), ("after-nested", f0 + 2)], h.Journal.Select(l => (l.step, l.frame)));
    }

    [Theory]
    [InlineData("deactivate", true)]
    [InlineData("destroy", true)]
    [InlineData("disable-component", false)]
    public void DeactivatingOrDestroyingTheHostStopsItsSequences_DisablingTheComponentDoesNot(string how, bool stops)
    {
        var (host, h) = Build();
        using var _ = host;
        // Far longer than the test runs, so a journal that stops growing was stopped by the change
        // and not by the loop's end.
        h.StartCoroutine(h.Frames(100));
        host.Step(2);
        // Three entries by now: one from the start and one from each step.
        int before = h.Journal.Count;
        switch (how)
        {
            case "deactivate": h.GameObject.SetActive(false); break;
            case "destroy": host.World.Destroy(h.GameObject); break;
            default: h.Enabled = false; break;
        }
        host.Step(3);
        if (stops)
            Assert.Equal(before, h.Journal.Count);
        else
            Assert.Equal(before + 3, h.Journal.Count);
        // Showing the object again must not revive the sequence: deactivation drops it for good
        // and does not merely pause it.
        if (how == "deactivate")
        {
            h.GameObject.SetActive(true);
            host.Step(3);
            Assert.Equal(before, h.Journal.Count);
        }
    }

    private sealed class Delayed : Behaviour
    {
        public readonly List<double> Calls = new();

        /// <summary>
        /// Reached by its name as a string, so renaming it breaks the tests at run time and not at
        /// compile time.
        /// </summary>
        private void Ping() => Calls.Add(World.Time.TimeAsDouble);

        private void Fail() => throw new InvalidOperationException("the delayed call failed");
    }

    [Fact]
    public void A_delayed_call_that_throws_is_reported_with_its_own_exception_and_the_frame_goes_on()
    {
        // With rethrow off, Advance returns despite the exception and the test can look for it in
        // the log.
        using var host = new TestHost(rethrow: false);
        Delayed? d = null;
        host.LoadScene(scene => d = scene.CreateObject("d").AddComponent<Delayed>());
        // Queued before Ping with the same delay, so the single Ping recorded below shows that the
        // failure did not hold up the other call.
        d!.Invoke("Fail", 0.1f);
        d.Invoke("Ping", 0.1f);
        host.Advance(0.5f);
        var errors = Enumerable.Range(0, host.World.Log.Recent.Count).Select(i => host.World.Log.Recent[i])
            .Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        // Not wrapped by the reflection call: the report names what the method threw.
        Assert.Contains(errors, e => e.StartsWith("InvalidOperationException", StringComparison.Ordinal) && e.Contains("the delayed call failed"));
        Assert.Single(d.Calls);
    }

    [Fact]
    public void DelayedCallByName_RunsOnGameTime_AndIsCancelledByDestruction()
    {
        using var host = new TestHost();
        Delayed? d = null;
        host.LoadScene(scene => d = scene.CreateObject("d").AddComponent<Delayed>());
        host.Step();
        double t0 = host.World.Time.TimeAsDouble;
        d!.Invoke("Ping", 0.5f);
        // Due at 2 seconds, when the object has been gone for about one; the last Advance goes
        // past that point to show that the call was dropped.
        d.Invoke("Ping", 2f);
        Assert.True(d.IsInvoking("Ping"));
        host.Advance(1f);
        Assert.Single(d.Calls);
        Assert.InRange(d.Calls[0] - t0, 0.5, 0.5 + Time.FixedStep + 1e-6);
        host.World.Destroy(d.GameObject);
        host.Advance(2f);
        Assert.Single(d.Calls);
    }

    [Fact]
    public void DelayedCallOfAnUnknownMethod_IsLoggedAndIgnored()
    {
        using var host = new TestHost();
        Delayed? d = null;
        host.LoadScene(scene => d = scene.CreateObject("d").AddComponent<Delayed>());
        // Neither this call nor the Advance after it may throw; the sign of the mistake is a log
        // entry that holds the name.
        d!.Invoke("NoSuchMethod", 0.1f);
        host.Advance(0.5f);
        Assert.Contains(Enumerable.Range(0, host.World.Log.Recent.Count), i => host.World.Log.Recent[i].Text.Contains("NoSuchMethod"));
    }
}
