/*
 * Checks the helpers in HelpersStatic without building a game world. The weighted draw gets the
 * most attention: Walk is tested alone with chosen draws, then GetRandomIndexByPercentages in its
 * float and int forms with RandomSource objects built from fixed numbers. The remaining tests
 * cover shared wait objects, rich text tags, random signs and shuffling.
 */
using Varnholt.Core;
using Varnholt.Engine;

namespace Varnholt.Tests.Core;

public sealed class HelpersTests
{
    /// <summary>
    /// Weights [0, 100] become the running sums [0, 0, 100]. A draw of 0.0001 lies strictly between
    /// the last two and gives 1, while 0 and 100 lie strictly inside no interval and give the
    /// fallback 0. An empty table also gives 0.
    /// </summary>
    public static TheoryData<float[], float, int> Draws => new()
    {
        // weights, draw, index
        { [], 0f, 0 },
        { [5f], 0f, 0 },
        { [5f], 2.5f, 0 },
        { [5f], 5f, 0 },
        { [0f, 100f], 0f, 0 },
        { [0f, 100f], 0.0001f, 1 },
        { [0f, 100f], 99.999f, 1 },
        { [0f, 100f], 100f, 0 },
        { [1f, 1f, 1f], 1f, 0 },   // a draw on an inner boundary falls through to 0
        { [1f, 1f, 1f], 1.5f, 1 },
        { [1f, 1f, 1f], 2.5f, 2 },
        { [0f, 0f], 0f, 0 },
    };

    [Theory]
    [MemberData(nameof(Draws))]
    public void Weighted_draw_walks_open_intervals(float[] weights, float draw, int index)
    {
        // One slot longer than the weights, with a leading 0, so that entry i owns the open
        // interval from cumulative[i] to cumulative[i + 1]. No weights leave just [0].
        var cumulative = new float[weights.Length + 1];
        for (int i = 0; i < weights.Length; i++)
            cumulative[i + 1] = cumulative[i] + weights[i];
        Assert.Equal(index, HelpersStatic.Walk(cumulative, draw));
    }

    /// <summary>
    /// The weighted entry is the last one in every row but that of length 100, where zero weights
    /// stand on both sides of index 64.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(31, 30)]
    [InlineData(32, 31)]
    [InlineData(33, 32)]
    [InlineData(100, 64)]
    public void Weighted_draw_of_any_table_length_lands_on_the_only_weighted_entry(int length, int weighted)
    {
        var random = new RandomSource(3);
        var floats = new float[length];
        var ints = new int[length];
        floats[weighted] = 1f;
        ints[weighted] = 7;
        for (int i = 0; i < 50; i++)
        {
            Assert.Equal(weighted, HelpersStatic.GetRandomIndexByPercentages(floats, random));
            Assert.Equal(weighted, HelpersStatic.GetRandomIndexByPercentages(ints, random));
        }
    }

    [Fact]
    public void Weighted_draw_of_a_wave_sized_table_allocates_nothing()
    {
        var random = new RandomSource(5);
        int[] weights = [40, 30, 20, 10];
        // This first call runs before the counter is read, so one-time costs of a first use are
        // not charged to the loop. The counter covers the current thread only, so other threads
        // cannot disturb it.
        int sum = HelpersStatic.GetRandomIndexByPercentages(weights, random);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
            sum += HelpersStatic.GetRandomIndexByPercentages(weights, random);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Uses the results of the draws as well: a sum of at least 1 means that not every draw
        // gave index 0.
        Assert.InRange(sum, 1, 3000);
    }

    [Fact]
    public void Weighted_draw_spreads_evenly_over_equal_weights_in_both_forms()
    {
        var random = new RandomSource(7);
        var floats = new int[3];
        var ints = new int[3];
        for (int i = 0; i < 30000; i++)
        {
            floats[HelpersStatic.GetRandomIndexByPercentages([1f, 1f, 1f], random)]++;
            ints[HelpersStatic.GetRandomIndexByPercentages([1, 1, 1], random)]++;
        }
        // 30000 draws over three equal weights should give about 10000 each; the range allows a
        // tenth either way.
        foreach (var n in floats.Concat(ints))
            Assert.InRange(n, 9000, 11000);
        Assert.Equal(0, HelpersStatic.GetRandomIndexByPercentages(Array.Empty<float>(), random));
    }

    [Fact]
    public void Wait_objects_are_shared_per_duration()
    {
        var half = HelpersStatic.GetWaitForSeconds(0.5f);
        Assert.Same(half, HelpersStatic.GetWaitForSeconds(0.5f));
        Assert.NotSame(half, HelpersStatic.GetWaitForSeconds(0.25f));
    }

    [Fact]
    public void Rich_text_wrappers()
    {
        Assert.Equal("<size=18>x</size>", HelpersStatic.Size("x", 18));
        Assert.Equal("<color=cyan>x</color>", HelpersStatic.Color("x", "cyan"));
        Assert.Equal("<b>x</b>", HelpersStatic.Bold("x"));
        Assert.Equal("<i>x</i>", HelpersStatic.Italic("x"));
        Assert.Equal("<color=cyan><size=18><b>Reward</b></size></color>", HelpersStatic.Color(HelpersStatic.Size(HelpersStatic.Bold("Reward"), 18), "cyan"));
    }

    [Fact]
    public void PlusMinus_is_never_zero_and_takes_both_signs()
    {
        var random = new RandomSource(3);
        var seen = new HashSet<int>();
        for (int i = 0; i < 200; i++)
            seen.Add(HelpersStatic.PlusMinus(random));
        // The set holds each distinct value once, so a 0 or any other number would show up as an
        // extra element. Sorting gives it a fixed order to compare.
        Assert.Equal([-1, 1], seen.Order());
    }

    [Fact]
    public void Shuffle_keeps_every_element_once()
    {
        var list = Enumerable.Range(0, 50).ToList();
        HelpersStatic.Shuffle(list);
        // Sorting undoes the shuffle, so equality proves that no number was lost or doubled,
        // whatever order came out.
        Assert.Equal(Enumerable.Range(0, 50), list.Order());
        var one = new List<string> { "a" };
        HelpersStatic.Shuffle(one);
        Assert.Equal(["a"], one);
    }
}
