/*
 * Pins down how RunUntil counts the frames it steps and how it reports a wait that runs out.
 */
using Varnholt.Engine.Testing;

namespace Varnholt.Engine.Tests.Core;

public class TestHostTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    public void RunUntil_counts_the_frames_it_stepped(int after, int expected)
    {
        using var host = new TestHost();
        long start = host.Frame;
        // With after at 0 the condition holds at once, so it must be tested before the first step
        // for the result to be 0.
        Assert.Equal(expected, host.RunUntil(() => host.Frame - start >= after, 10, "the clock moves on"));
        Assert.Equal(start + expected, host.Frame);
    }

    [Fact]
    public void A_wait_that_times_out_says_what_it_waited_for()
    {
        using var host = new TestHost();
        var ex = Assert.Throws<TimeoutException>(() => host.RunUntil(() => false, 5, "the boss dies"));
        Assert.Equal("waited 5 frames for \"the boss dies\" and it did not happen (frame 5)", ex.Message);
    }
}
