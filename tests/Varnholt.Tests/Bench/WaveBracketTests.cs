using Varnholt.Desktop.Bench;
using static Varnholt.Desktop.Bench.WaveFrameBench;

namespace Varnholt.Tests.Bench;

/// <summary>Which bracket of the real waves gives the figures when other work on the machine disturbed some of them.</summary>
public sealed class WaveBracketTests
{
    private static WaveBracket Bracket(double large, double before, double after) =>
        new(new FrameStats(large, large, large, 900), new FrameStats(before, before, before, 900), new FrameStats(after, after, after, 900));

    // Each bracket as its large mean and the means of the small runs before and after it.
    public static TheoryData<double[], int> Cases => new()
    {
        // A disturbed pair of small runs gives the lowest ratio (2.8 x) while its large run is the slowest: the quiet
        // bracket (4.9 x) is the figure. Brackets of one such run.
        { [2460, 880, 880, 3715, 270, 265, 962, 200, 196, 2137, 270, 266], 2 },
        // Equally fast large runs: the first.
        { [1000, 200, 200, 1000, 150, 150], 0 },
        { [1200, 250, 250], 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_figures_come_from_the_bracket_whose_large_run_was_fastest_not_from_the_lowest_ratio(double[] means, int expected)
    {
        var brackets = means.Chunk(3).Select(m => Bracket(m[0], m[1], m[2])).ToArray();
        Assert.Equal(expected, LeastDisturbed(brackets));
        Assert.Equal(brackets[expected].Large.Mean / ((brackets[expected].Before.Mean + brackets[expected].After.Mean) / 2), brackets[expected].Ratio, 9);
    }

    [Fact]
    public void No_bracket_is_an_error_not_a_figure() =>
        Assert.Throws<ArgumentException>(() => LeastDisturbed([]));
}
