/*
 * Runs the headless autoplay from launch options to printed results and checks the text, the save
 * file and the services it used. The first test fixes the format of a result line, which the
 * second reads back through the ResultLine pattern. The two full runs write to a temporary data
 * folder of their own and reset the static game state before and after. ServiceWatcher observes
 * the last run frame by frame.
 */
using System.Text.RegularExpressions;
using Varnholt.Autoplay;
using Varnholt.Core;
using Varnholt.Desktop;
using Varnholt.Tests.Fixtures;

namespace Varnholt.Tests.EndToEnd;

[Collection(GameCollection.Name)]
public sealed partial class AutoplayTests
{
    /// <summary>
    /// Groups by number: 1 level, 2 won or lost, 3 waves, 4 kills, 5 gold, 6 health, 7 game time, 8
    /// wall time. The tests below read them by these numbers, so a new group in between would shift
    /// them.
    /// </summary>
    [GeneratedRegex(@"^level (\d+) (won|lost): waves (\d+), kills (\d+), gold (\d+), health ([\d.]+)/10, game time (\d+\.\d) s, wall (\d+\.\d) s$")]
    private static partial Regex ResultLine();

    [Fact]
    public void A_result_line_carries_the_fields_in_their_order()
    {
        // Times are rounded to one decimal: 412.04 gives 412.0 and 0.94 gives 0.9, while 103.06
        // below rounds up to 103.1.
        var line = new LevelResult(1, true, 19, 287, 1520, 7f, 10f, 412.04, 0.94).ToString();
        Assert.Equal("level 1 won: waves 19, kills 287, gold 1520, health 7/10, game time 412.0 s, wall 0.9 s", line);
        Assert.Equal("level 3 lost: waves 6, kills 57, gold 101, health 0/10, game time 103.1 s, wall 0.3 s",
            new LevelResult(3, false, 6, 57, 101, 0f, 10f, 103.06, 0.26).ToString());
    }

    [Fact]
    public void The_headless_autoplay_plays_two_levels_from_a_fresh_data_folder_through_input_alone_and_prints_each_result()
    {
        string data = Path.Combine(Path.GetTempPath(), "varnholt-autoplay-" + Guid.NewGuid().ToString("N"));
        GameStateReset.Reset();
        try
        {
            var output = new StringWriter();
            var errors = new StringWriter();
            int code = HeadlessRunner.Run(new LaunchOptions { Headless = true, Autoplay = true, Levels = 2, Seed = 11, DataDirectory = data },
                output, errors);

            Assert.Equal(Program.ExitOk, code);
            Assert.Equal("", errors.ToString());
            // Trimming also removes the carriage return that a Windows line ending leaves behind.
            var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            Assert.Equal(2, lines.Length);
            var first = ResultLine().Match(lines[0]);
            Assert.True(first.Success, lines[0]);
            // A first level from a fresh start: the player bought, fought and finished it.
            Assert.Equal("1", first.Groups[1].Value);
            Assert.True(int.Parse(first.Groups[4].Value) > 50, lines[0]);
            var second = ResultLine().Match(lines[1]);
            Assert.True(second.Success, lines[1]);
            // A win moves on to the next level; a loss retries the same one.
            string expectedLevel = first.Groups[2].Value == "won" ? "2" : "1";
            Assert.Equal(expectedLevel, second.Groups[1].Value);
            Assert.True(File.Exists(Path.Combine(data, SaveSystem.FileName)));
        }
        finally
        {
            GameStateReset.Reset();
            // A run that fails early may not have created the folder, and deleting a missing one
            // would throw and hide the real failure.
            if (Directory.Exists(data))
                Directory.Delete(data, true);
        }
    }

    [Fact]
    public void A_headless_run_plays_with_the_one_set_of_local_services_its_world_was_made_with()
    {
        string data = Path.Combine(Path.GetTempPath(), "varnholt-services-" + Guid.NewGuid().ToString("N"));
        GameStateReset.Reset();
        try
        {
            var watcher = new ServiceWatcher();
            int code = HeadlessRunner.Run(new LaunchOptions { Headless = true, Autoplay = true, Frames = 120, Seed = 11, DataDirectory = data },
                new StringWriter(), new StringWriter(), watcher);
            Assert.Equal(Program.ExitOk, code);
            // Stepped must be called once per frame, or the comparison of services would have
            // missed some frames.
            Assert.Equal(120, watcher.Frames);
            // A null AtStart fails this pattern too, so it also proves that Started was called.
            Assert.True(watcher.AtStart is { Ads: Varnholt.Engine.Services.Local.LocalAdNetwork, Analytics: Varnholt.Engine.Services.Local.LocalAnalytics });
            Assert.Equal([], watcher.Swapped);
        }
        finally
        {
            GameStateReset.Reset();
            if (Directory.Exists(data))
                Directory.Delete(data, true);
        }
    }

    private sealed class ServiceWatcher : IHeadlessWatcher
    {
        public (object Ads, object Analytics, object Haptics, object Social)? AtStart;
        public readonly List<string> Swapped = new();
        public int Frames;

        private static (object, object, object, object) Of(Varnholt.Engine.World world) =>
            (world.Services.Ads, world.Services.Analytics, world.Services.Haptics, world.Services.Social);

        public void Started(Varnholt.Engine.World world) => AtStart = Of(world);

        public void Stepped(Varnholt.Engine.World world)
        {
            Frames++;
            // The four services are compared as one tuple, and just the first change is noted, so
            // a lasting swap gives one message instead of one per frame.
            if (!Equals(Of(world), AtStart) && Swapped.Count == 0)
                Swapped.Add($"frame {Frames}: the world's services were replaced after it was made");
        }

        public void LevelEnded(Varnholt.Engine.World world, LevelResult result)
        {
        }
    }
}
