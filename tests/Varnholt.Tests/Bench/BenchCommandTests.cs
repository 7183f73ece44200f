/*
 * Checks the benchmark command and the parts it is built from. The main test runs the quick plan
 * with two writers, one for figures and one for notes, parses the figures strictly and then
 * matches the notes, which state the conditions each measurement was taken under. The other tests
 * exercise the stress arena, the figure and target formatting, and the frame statistics directly.
 * Measured times vary between machines, so the full run checks form, plausibility and the exit
 * code, not speed.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Varnholt.Desktop.Bench;
using Varnholt.Tests.Fixtures;

namespace Varnholt.Tests.Bench;

/// <summary>The bench's machinery on short runs: the printed format, and the premises each figure is taken under.</summary>
[Collection(GameCollection.Name)]
public sealed partial class BenchCommandTests
{
    /// <summary>
    /// One figure per line: a name, a number in invariant form, a unit, an optional remark without
    /// brackets, and the target with its verdict. The anchors at both ends reject stray text, and
    /// the named groups feed the dictionary below.
    /// </summary>
    [GeneratedRegex(@"^(?<name>[a-z0-9_]+): (?<value>-?[0-9]+(\.[0-9]+)?(E[-+]?[0-9]+)?) (?<unit>[a-z]+)( [^()]+)? \(target: [^()]+, (?<met>met|missed)\)$")]
    private static partial Regex FigureLine();

    [Fact]
    public void A_short_bench_prints_one_figure_a_line_with_its_target_and_exits_1_exactly_when_one_is_missed()
    {
        var output = new StringWriter();
        var notes = new StringWriter();
        int code = BenchCommand.Run(output, notes, BenchPlan.Quick);

        // Checked first, so that a run that broke off shows its own message before any complaint
        // about missing lines.
        Assert.DoesNotContain("--bench failed", notes.ToString());
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var figures = new Dictionary<string, (double Value, string Unit, bool Met)>();
        foreach (string line in lines)
        {
            var m = FigureLine().Match(line);
            Assert.True(m.Success, $"not a figure line: \"{line}\"");
            // Add throws on a repeated key, so a figure printed twice fails the test.
            figures.Add(m.Groups["name"].Value,
                (double.Parse(m.Groups["value"].Value, CultureInfo.InvariantCulture), m.Groups["unit"].Value, m.Groups["met"].Value == "met"));
        }
        // The names are sorted ordinally before comparing, so the set of figures is fixed but the
        // order of printing is not. A figure added to the bench must be added here in sorted
        // position.
        Assert.Equal(["alloc_per_frame", "anim_ns_per_animator_300", "enemy_cycle_alloc_bytes", "engine_idle_frame_us_1000", "pool_made_alloc_bytes", "save_read_us", "save_write_us",
            "stress_frame_us_100", "stress_frame_us_200", "target_search_us_150", "wave_event_alloc_bytes", "wave_frame_us_150", "wave_frame_us_60"],
            figures.Keys.Order(StringComparer.Ordinal));
        // Either exit code is accepted as long as it agrees with the printed verdicts, so a slow
        // machine that misses a target does not fail the test.
        Assert.Equal(figures.Values.Any(f => !f.Met) ? BenchCommand.ExitMeasureFailed : 0, code);
        Assert.All(figures.Values, f => Assert.True(f.Value >= 0 && double.IsFinite(f.Value)));
        // Zero is a valid result for allocations, but a time of zero would mean that nothing was
        // measured.
        foreach (string timed in new[] { "save_write_us", "stress_frame_us_200", "engine_idle_frame_us_1000", "wave_frame_us_150", "target_search_us_150", "anim_ns_per_animator_300" })
            Assert.True(figures[timed].Value > 0, $"{timed} is measured, not zero");
        Assert.Equal("bytes", figures["alloc_per_frame"].Unit);
        Assert.Equal("us", figures["stress_frame_us_100"].Unit);
        // The leading 1[3-5] demands a crowd of 130 to 159, and [1-9] at least one death, so the
        // wave is known to be both full and turning over while it is timed.
        Assert.Matches(@"# wave_frame_us_150: 120 frames from wave \d+ to \d+, live enemies at least 1[3-5]\d, [1-9]\d* died and were replaced", notes.ToString());
        // The busy wave says what it held.
        Assert.Matches(@"# alloc_per_frame over 120 frames, reaching wave \d+: live enemies 1\d\d to", notes.ToString());
        // The frames set apart are named, and the enemies' cycles are set beside the handlers listening then.
        Assert.Matches(@"# alloc_per_frame: \d+ of the 120 frames counted as steady play, .* \d+ set apart: \d+ with a wave's event .*, [1-9]\d* with an enemy handed out or returned .*, and \d+ in which the health bars' pool made \d+ bars", notes.ToString());
        // Health bars the pool made again after its cap let idle ones go are set apart, held to a clone's own bytes.
        Assert.Matches(@"# pool_made_alloc_bytes: \d+ bars made in \d+ frames, \d+ bytes beyond those frames' subscriptions; a clone of the bar's template [1-9]\d* bytes", notes.ToString());
        Assert.Matches(@"enemy_cycle_alloc_bytes: [1-9]\d* bytes per enemy handed out and returned, 1\d\d to 1\d\d live listeners \(target: the boost lists rebuilt <= [1-9]\d* bytes", output.ToString());
        // Warm pools serve the crowd's churn: every type's pool full, and no enemy cloned while measured. An enemy that
        // was out when its pool was filled goes back into a full pool and is destroyed, as the game's pools do.
        var objects = Regex.Match(notes.ToString(), @"pools warmed to (?<pooled>\d+) idle enemies .*enemy objects (?<start>\d+) at the start, (?<end>\d+) at the end");
        // Asserted before the groups are read, with the whole notes as the message, because a
        // failed match would otherwise show up as a confusing parse error.
        Assert.True(objects.Success, notes.ToString());
        Assert.Equal("80", objects.Groups["pooled"].Value);
        Assert.True(int.Parse(objects.Groups["end"].Value, CultureInfo.InvariantCulture) <= int.Parse(objects.Groups["start"].Value, CultureInfo.InvariantCulture),
            notes.ToString());
        Assert.Matches(@"# engine_idle_frame_us_1000: 60 frames of 1000 idle behaviours, \d+ bytes allocated", notes.ToString());
    }

    [Fact]
    public void The_stress_arena_keeps_its_whole_crowd_at_an_unkillable_hero_with_four_cannons_firing()
    {
        // The arena is built for 60 enemies and is disposable, so it is released even when an
        // assertion fails.
        using var arena = new StressArena(60);
        // The enemies need ArrivalFrames steps to reach the hero; counting before that would find
        // some of them still on their way.
        for (int f = 0; f < StressArena.ArrivalFrames; f++)
            arena.Step();
        // A baseline taken after the arrival, so that only shots from the two minutes below count.
        int shots = arena.Shots;
        // Two more minutes of game time: ample for an ordinary hero to fall and for any enemy to die.
        for (int f = 0; f < 7200; f++)
            arena.Step();

        // Attacking and live counts must both equal the starting 60: the first shows that none
        // wandered off or stood idle, the second that none died or was added.
        Assert.Equal(60, arena.AttackingCount());
        Assert.Equal(60, arena.LiveCount());
        Assert.Equal(4, arena.TurretCount());
        Assert.True(arena.Shots - shots > 100, $"only {arena.Shots - shots} shots in two minutes");
        Assert.Equal(Varnholt.Combat.IDamageable.Status.Alive, arena.Hero.GetStatus);
        // Errors collected during the run are raised here, so a crowd that looks right but logged
        // errors still fails.
        arena.ThrowOnErrors("stress arena");
    }

    /// <summary>
    /// The limit itself counts as met. The last row shows that the verdict uses the unrounded
    /// value: 1000.5 prints as 1000 but is still a miss.
    /// </summary>
    [Theory]
    [InlineData(900.0, 1000.0, "x: 900 us (target: <= 1000 us, met)")]
    [InlineData(1000.0, 1000.0, "x: 1000 us (target: <= 1000 us, met)")]
    [InlineData(1000.5, 1000.0, "x: 1000 us (target: <= 1000 us, missed)")]
    public void A_figure_prints_its_target_and_whether_it_was_met(double value, double limit, string expected)
    {
        var figure = new BenchFigure("x", value, "us", BenchTarget.AtMost(value, limit, "us"));
        Assert.Equal(expected, figure.ToString());
        // Missed drives the exit code, so it must agree with the printed word.
        Assert.Equal(expected.EndsWith("missed)", StringComparison.Ordinal), figure.Missed);
    }

    [Fact]
    public void Frame_statistics_are_the_median_the_99th_percentile_and_the_mean()
    {
        // The values 1 to 200 are given in descending order, so a calculation that forgot to sort
        // would be caught.
        var samples = Enumerable.Range(1, 200).Select(i => (double)i).Reverse().ToArray();
        var stats = FrameStats.Of(samples);
        // With an even count the median is the mean of the middle pair, (100 + 101) / 2.
        Assert.Equal(100.5, stats.Median);
        // The 198th of 200 sorted values, since 0.99 × 200 = 198; no interpolation takes place.
        Assert.Equal(198, stats.P99);
        Assert.Equal(100.5, stats.Mean);
        // The caller's array must keep its order, so the sorting has to work on a copy.
        Assert.Equal(200, samples[0]);
    }

    /// <summary>
    /// Large values print as whole numbers and small ones keep about three significant digits, so
    /// 0.000123 does not collapse to 0. A figure without a target prints no bracket.
    /// </summary>
    [Theory]
    [InlineData(0.0, "x: 0 us")]
    [InlineData(2062.4, "x: 2062 us")]
    [InlineData(511.0, "x: 511 us")]
    [InlineData(12.34, "x: 12.3 us")]
    [InlineData(0.5, "x: 0.5 us")]
    [InlineData(0.000123, "x: 0.000123 us")]
    public void Figures_print_with_a_precision_fit_for_their_size(double value, string expected) =>
        Assert.Equal(expected, new BenchFigure("x", value, "us").ToString());
}
