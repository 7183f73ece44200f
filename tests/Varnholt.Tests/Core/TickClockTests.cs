/*
 * Drives a TimeTickSystem with fixed frame lengths and checks when it ticks, which events it
 * raises and how it turns seconds into ticks. The clock tests call Start for a fresh host and
 * clock, step the host, then read the clock or what the handlers recorded. Tick events are static,
 * so each handler is removed in a finally block to keep it out of later tests.
 */
using Varnholt.Core;
using Varnholt.Engine.Testing;
using Varnholt.Tests.Fixtures;

namespace Varnholt.Tests.Core;

[Collection(GameCollection.Name)]
public sealed class TickClockTests
{
    private static (TestHost host, TimeTickSystem clock) Start(float step)
    {
        GameStateReset.Reset();
        var host = new TestHost { StepSeconds = step };
        TimeTickSystem clock = null!;
        host.LoadScene(scene => clock = scene.CreateObject("Clock").AddComponent<TimeTickSystem>());
        return (host, clock);
    }

    [Fact]
    public void Long_frames_count_one_tick_each_and_carry_the_surplus()
    {
        var (host, clock) = Start(0.02f);
        using var _ = host;
        int hundreds = 0;
        EventHandler<TimeTickSystem.OnTickEventArgs> onHundred = (_, _) => hundreds++;
        TimeTickSystem.OnTick_100 += onHundred;
        try
        {
            host.Step(100);
        }
        finally
        {
            TimeTickSystem.OnTick_100 -= onHundred;
        }
        Assert.Equal(100, clock.tick);
        Assert.Equal(1, hundreds);
        // 100 frames of 0.02 s make 2 s. At one 0.01 s tick a frame, 100 ticks use up 1 s and
        // about 1 s stays in the timer; the range allows for float rounding.
        Assert.InRange(clock.tickTimer, 0.99f, 1.01f);
    }

    [Fact]
    public void Short_frames_accumulate_to_a_tick()
    {
        var (host, clock) = Start(0.004f);
        using var _ = host;
        var ticksAt = new List<long>();
        EventHandler<TimeTickSystem.OnTickEventArgs> onTick = (_, _) => ticksAt.Add(host.Frame);
        TimeTickSystem.OnTick += onTick;
        try
        {
            host.Step(5);
        }
        finally
        {
            TimeTickSystem.OnTick -= onTick;
        }
        Assert.Equal(2, clock.tick);
        Assert.Equal(2, ticksAt.Count);
        // The timer reaches 0.012 on the third frame, keeps 0.002, and reaches 0.01 on the fifth.
        // Dropping the remainder would delay the second tick to the sixth.
        Assert.Equal(2, ticksAt[1] - ticksAt[0]);
    }

    [Fact]
    public void Tick_1000_raises_all_three_with_their_own_arguments()
    {
        var (host, clock) = Start(0.01f);
        using var _ = host;
        host.Step(1);
        clock.tick = 999;
        var seen = new List<(string, int, object)>();
        EventHandler<TimeTickSystem.OnTickEventArgs> a = (_, e) => seen.Add(("tick", e.tick, e));
        EventHandler<TimeTickSystem.OnTickEventArgs> b = (_, e) => seen.Add(("100", e.tick, e));
        EventHandler<TimeTickSystem.OnTickEventArgs> c = (s, e) => seen.Add(("1000", e.tick, e));
        TimeTickSystem.OnTick += a;
        TimeTickSystem.OnTick_100 += b;
        TimeTickSystem.OnTick_1000 += c;
        try
        {
            // Puts a full tick in the timer, so the next frame moves the count from 999 to 1000, a
            // multiple of both 100 and 1000.
            clock.tickTimer = 0.01f;
            host.Step(1);
        }
        finally
        {
            TimeTickSystem.OnTick -= a;
            TimeTickSystem.OnTick_100 -= b;
            TimeTickSystem.OnTick_1000 -= c;
        }
        Assert.Equal(["tick", "100", "1000"], seen.Select(s => s.Item1));
        Assert.All(seen, s => Assert.Equal(1000, s.Item2));
        Assert.Equal(3, seen.Select(s => s.Item3).Distinct(ReferenceEqualityComparer.Instance).Count());
    }

    /// <summary>
    /// -0.015 s is -1.5 ticks and gives -1, where rounding down would give -2.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 50)]
    [InlineData(-0.015f, -1)]
    [InlineData(1.5f, 150)]
    [InlineData(0.019f, 1)]
    public void Seconds_to_ticks_truncates(float seconds, int ticks) => Assert.Equal(ticks, TimeTickSystem.SecondToTick(seconds));

    [Fact]
    public void A_second_clock_removes_itself()
    {
        var (host, clock) = Start(0.01f);
        using var _ = host;
        var second = host.World.CreateObject("Clock 2").AddComponent<TimeTickSystem>();
        host.Step(1);
        Assert.Same(clock, TimeTickSystem.instance);
        Assert.False(Varnholt.Engine.EngineObject.IsAlive(second.GameObject));
    }
}
