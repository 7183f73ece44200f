/*
 * Drives the boost through a running scene: a press on the open field starts a one-second
 * countdown, later frames take their game time off it and report what is left, and reaching zero
 * or less ends the boost. The constructor builds the scene, subscribes to the three static events
 * and takes a first step; Press plays one frame with the pointer down. The handlers write events
 * with their frame number into _events, so the tests can check the order within a frame as well as
 * the count.
 */
using System.Numerics;
using Varnholt.Core;
using Varnholt.Engine;
using Varnholt.Engine.UI;
using Varnholt.Tests.Fixtures;

namespace Varnholt.Tests.Combat;

/// <summary>
/// xUnit runs the classes of one collection one after another, which the static events and state of
/// BoostHandler need: a parallel test's boost would show up in _events.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class BoostHandlerTests : IDisposable
{
    private static readonly Vector2 Field = new(900f, 500f);
    /// <summary>
    /// Lies inside the 200 by 100 button that the constructor places at the origin; Field lies well
    /// outside it.
    /// </summary>
    private static readonly Vector2 OverButton = new(60f, 40f);

    private readonly CoreScene _core;
    private readonly List<string> _events = [];
    private readonly List<BoostHandler.BoostArgs> _frames = [];
    private BoostHandler _boost = null!;

    public BoostHandlerTests()
    {
        _core = new CoreScene(extra: scene =>
        {
            _boost = scene.CreateObject("Boost").AddComponent<BoostHandler>();
            var canvas = scene.CreateCanvas("HUD");
            canvas.GameObject.CreateButton("Upgrade", "Buy").GetRectTransform().Place(new Vector2(0f, 0f), new Vector2(200f, 100f), new Vector2(0f, 0f));
        });
        BoostHandler.OnBoostStarted += Started;
        BoostHandler.OnBoost += Frame;
        BoostHandler.OnBoostEnded += Ended;
        // 0.3 s frames against the 1 s boost: 0.7, 0.4, 0.1, then −0.2 on the fourth frame.
        _core.Host.StepSeconds = 0.3f;
        _core.Host.Step();
    }

    public void Dispose()
    {
        BoostHandler.OnBoostStarted -= Started;
        BoostHandler.OnBoost -= Frame;
        BoostHandler.OnBoostEnded -= Ended;
        _core.Dispose();
    }

    private void Started() => _events.Add($"started {_core.Host.Frame}");

    private void Frame(BoostHandler.BoostArgs args)
    {
        _events.Add($"boost {_core.Host.Frame}");
        _frames.Add(args);
    }

    private void Ended() => _events.Add($"ended {_core.Host.Frame}");

    private void Press(Vector2 at)
    {
        _core.Host.PointerDown(at);
        _core.Host.Step();
        // Released after the step, so that a second Press finds the pointer up and counts as a new
        // press.
        _core.World.Input.SetPointer(false, at);
    }

    [Fact]
    public void A_press_on_the_field_starts_a_boost_that_counts_down_and_ends_below_zero_in_the_same_frame()
    {
        // Press takes one step, so the boost starts in the frame after the current one.
        long f = _core.Host.Frame + 1;
        Press(Field);
        Assert.True(BoostHandler.IsBoost);
        Assert.Equal(1f, BoostHandler.Timer);
        _core.Host.Step(4);

        // The start frame takes nothing off the timer, so the first countdown report comes one
        // frame later; the fourth both reports and ends.
        Assert.Equal([$"started {f}", $"boost {f + 1}", $"boost {f + 2}", $"boost {f + 3}", $"boost {f + 4}", $"ended {f + 4}"], _events);
        Assert.Equal(0.7f, _frames[0].time, 4);
        Assert.Equal(0.7f, _frames[0].ratio, 4);
        Assert.True(_frames[3].time < 0f);
        Assert.True(_frames[3].ratio < 0f);
        Assert.False(BoostHandler.IsBoost);
        // The last report carried −0.2, but the timer itself is left at 0 once the boost has
        // ended.
        Assert.Equal(0f, BoostHandler.Timer);
    }

    [Fact]
    public void A_countdown_that_lands_exactly_on_zero_ends_the_boost_in_that_frame()
    {
        // 0.25 s frames are exact in binary: 0.75, 0.5, 0.25, then exactly 0 on the fourth frame.
        _core.Host.StepSeconds = 0.25f;
        long f = _core.Host.Frame + 1;
        Press(Field);
        _core.Host.Step(4);

        Assert.Equal(0f, _frames[3].time);
        Assert.Equal([$"boost {f + 4}", $"ended {f + 4}"], _events.TakeLast(2));
        Assert.False(BoostHandler.IsBoost);
        _core.Host.Step(3);
        Assert.Equal(1, _events.Count(e => e.StartsWith("ended", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_press_during_a_boost_refills_it_without_a_second_start_and_it_ends_once()
    {
        Press(Field);
        _core.Host.Step(2);
        Press(Field);
        // Two steps left 0.4 and the press frame took it to 0.1, above zero, so the press refills
        // the running boost instead of starting another.
        Assert.Equal(1f, BoostHandler.Timer);
        _core.Host.Step(10);
        Assert.Equal(1, _events.Count(e => e.StartsWith("started", StringComparison.Ordinal)));
        Assert.Equal(1, _events.Count(e => e.StartsWith("ended", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_press_in_the_frame_the_boost_runs_out_ends_it_and_then_starts_a_new_one()
    {
        Press(Field);
        // Leaves 0.1 s, so the frame of the next press is the one that takes the timer to −0.2.
        // The countdown runs before the press is handled, hence ended before started.
        _core.Host.Step(3);
        long last = _core.Host.Frame + 1;
        Press(Field);
        Assert.Equal([$"boost {last}", $"ended {last}", $"started {last}"], _events.TakeLast(3));
        Assert.True(BoostHandler.IsBoost);
    }

    [Fact]
    public void A_press_over_a_UI_element_starts_nothing()
    {
        Press(OverButton);
        _core.Host.Step(3);
        Assert.Empty(_events);
        Assert.False(BoostHandler.IsBoost);
    }

    [Fact]
    public void Without_an_OnBoost_subscriber_the_countdown_still_runs_out()
    {
        // Dispose removes Frame once more, which does nothing for a handler no longer in the list.
        BoostHandler.OnBoost -= Frame;
        Press(Field);
        _core.Host.Step(4);
        Assert.Equal(["started", "ended"], _events.Select(e => e.Split(' ')[0]));
        Assert.False(BoostHandler.IsBoost);
    }

    [Fact]
    public void The_countdown_holds_while_game_time_stands_still()
    {
        _boost.StartBoost();
        _core.World.Time.Pause(PauseReason.Menu);
        // 20 frames of 0.3 s would use up the one-second boost six times over if the pause did not
        // hold it.
        _core.Host.Step(20);
        Assert.Equal(1f, BoostHandler.Timer);
        _core.World.Time.Resume(PauseReason.Menu);
        _core.Host.Step(4);
        Assert.False(BoostHandler.IsBoost);
    }

    [Fact]
    public void IsBoost_follows_StartBoost_and_EndBoost()
    {
        _boost.StartBoost();
        Assert.True(BoostHandler.IsBoost);
        _boost.EndBoost();
        Assert.False(BoostHandler.IsBoost);
        // No "boost" entry lies between the two, as no frame was stepped.
        Assert.Equal(["started", "ended"], _events.Select(e => e.Split(' ')[0]));
    }
}
