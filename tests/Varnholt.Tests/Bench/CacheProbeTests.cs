using Varnholt.Desktop.Bench;

namespace Varnholt.Tests.Bench;

/// <summary>The cache probe walks its whole block: a walk caught in a short loop would time a few lines in the nearest cache.</summary>
public sealed class CacheProbeTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void The_walk_passes_every_line_of_the_block_once_before_it_comes_back(int seed)
    {
        var probe = new CacheProbe(seed);
        Assert.Equal(CacheProbe.BlockBytes / 64, probe.CycleLines());
        Assert.True(probe.NanosecondsPerLoad() > 0);
    }
}
