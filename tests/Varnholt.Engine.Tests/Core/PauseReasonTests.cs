using Varnholt.Engine.Testing;

namespace Varnholt.Engine.Tests.Core;

public class PauseReasonTests
{
    // Reasons held, then let go, with the game speed: the time scale that follows and the game time one second brings.
    public static TheoryData<PauseReason[], PauseReason[], float, float> Cases => new()
    {
        { [], [], 1f, 1f },
        { [], [], 3f, 3f },
        { [PauseReason.Menu], [], 2f, 0f },
        // The menu closes while the ad still holds the game: time stays still.
        { [PauseReason.Ad, PauseReason.Menu], [PauseReason.Menu], 2f, 0f },
        // Holding a reason twice and letting it go once lets it go.
        { [PauseReason.Focus, PauseReason.Focus], [PauseReason.Focus], 1f, 1f },
        { [PauseReason.Social, PauseReason.Hint, PauseReason.GetReady], [PauseReason.Hint, PauseReason.Social, PauseReason.GetReady], 2f, 2f },
        // Letting go of a reason nobody holds changes nothing.
        { [PauseReason.Menu], [PauseReason.Ad], 1f, 0f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_time_scale_follows_the_reasons_held_and_the_game_speed(PauseReason[] held, PauseReason[] released, float speed, float scale)
    {
        using var host = new TestHost();
        var time = host.World.Time;
        time.Speed = speed;
        foreach (var r in held)
            time.Pause(r);
        foreach (var r in released)
            time.Resume(r);
        double before = time.TimeAsDouble;
        host.Step(60);

        Assert.Equal(scale, time.TimeScale);
        Assert.Equal(scale == 0f, time.IsPaused);
        Assert.Equal(scale, time.TimeAsDouble - before, 4);
        Assert.Equal(1.0, time.UnscaledTimeAsDouble, 4);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_game_speed_that_would_stop_or_break_the_clock_is_refused(float speed)
    {
        using var host = new TestHost();
        var time = host.World.Time;
        Assert.Throws<ArgumentOutOfRangeException>(() => time.Speed = speed);
        Assert.Equal(1f, time.Speed);
    }
}
