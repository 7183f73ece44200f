using Varnholt.Engine.Testing;

namespace Varnholt.Engine.Tests.Core;

public class FrameClockTests
{
    // A stall is capped before the time scale applies, so a boost still doubles a capped frame and a pause still stops it.
    [Theory]
    [InlineData(10f, 1f, 1f / 3f)]
    [InlineData(10f, 0.5f, 1f / 6f)]
    [InlineData(10f, 0f, 0f)]
    [InlineData(1f, 2f, 2f / 3f)]
    [InlineData(0.1f, 2f, 0.2f)]
    [InlineData(-1f, 1f, 0f)]
    [InlineData(float.NaN, 1f, 0f)]
    [InlineData(float.PositiveInfinity, 1f, 0f)]
    public void Game_time_of_a_frame_is_the_real_delta_capped_then_scaled(float real, float scale, float expected)
    {
        using var host = new TestHost();
        // The time scale follows the game speed, or 0 while a pause holds the game.
        if (scale > 0f)
            host.World.Time.Speed = scale;
        else
            host.World.Time.Pause(PauseReason.Menu);
        var waiter = new WaitForSeconds(1f);
        bool done = false;
        host.LoadScene(scene => scene.CreateObject("host").AddComponent<Holder>().StartCoroutine(Wait(waiter, () => done = true)));
        host.StepSeconds = real;
        host.Step();
        Assert.Equal(expected, host.World.Time.DeltaTime, 5);
        Assert.Equal(expected, host.World.Time.TimeAsDouble, 5);
        // A one-second wait outlasts any single frame, however long the stall.
        Assert.False(done);
        Assert.Equal(1, host.World.RunningCoroutineCount);
    }

    private static System.Collections.IEnumerator Wait(WaitForSeconds wait, Action then)
    {
        yield return wait;
        then();
    }

    private sealed class Holder : Behaviour
    {
    }
}
