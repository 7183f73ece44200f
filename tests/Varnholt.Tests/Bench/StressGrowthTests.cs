using Varnholt.Desktop.Bench;

namespace Varnholt.Tests.Bench;

/// <summary>The stress arena's note of what each further enemy costs, apart from the arena's own cost.</summary>
public sealed class StressGrowthTests
{
    [Fact]
    public void Each_step_tells_what_one_more_enemy_added_and_how_that_compares_with_the_first_step()
    {
        // A frame of 80 us without a crowd and 20 ns an enemy up to 5,000, 50 ns an enemy above: the frames grow
        // slower than the crowd against the first figure (0.62 x linear at 10,000), the increments tell the truth.
        var steps = StressFrameBench.Increments([(1000, 100), (5000, 180), (10000, 430)]).ToArray();
        Assert.Equal(["20 ns an enemy from 1000 to 5000", "50 ns an enemy from 5000 to 10000 (2.5 x the first step)"], steps);
    }
}
