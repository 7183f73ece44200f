/*
 * Runs the command that prints a save, in process, on a temporary data folder. Each test puts a
 * written save, broken bytes, a pipe or nothing at the save's path, calls Run, and checks the exit
 * code with the text of the output or error stream. Valid saves come from NrbfSaveWriter, and the
 * printed JSON is parsed again so that values are checked by property name.
 */
using System.Text.Json;
using Varnholt.Core;
using Varnholt.Core.Save;
using Varnholt.Desktop;

namespace Varnholt.Tests.Desktop;

public sealed class ShowSaveTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "varnholt-show-" + Guid.NewGuid().ToString("N"));

    public ShowSaveTests() => Directory.CreateDirectory(_data);

    public void Dispose() => Directory.Delete(_data, true);

    private (int code, string output, string error) Run()
    {
        // New writers on each call, so a test that runs the command twice sees only the second
        // run's text.
        var output = new StringWriter();
        var error = new StringWriter();
        int code = ShowSaveCommand.Run(new LaunchOptions { ShowSave = true, DataDirectory = _data }, output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void A_save_is_printed_as_json()
    {
        // The with expression below copies the track, so only the fourth one is set to level 4; it
        // is read back as cannon.
        var track = new UpgradeValues(100, 1.2f, 1, 4, 2);
        File.WriteAllBytes(Path.Combine(_data, SaveSystem.FileName),
            NrbfSaveWriter.ToBytes(new SaveImage(3, 1234, false, true, track, track, track, track with { Level = 4 }, -1)));
        var (code, output, _) = Run();
        Assert.Equal(0, code);
        using var json = JsonDocument.Parse(output);
        var root = json.RootElement;
        Assert.Equal(3, root.GetProperty("level").GetInt32());
        Assert.Equal(1234, root.GetProperty("gold").GetDouble());
        Assert.Equal(-1, root.GetProperty("lastWave").GetInt32());
        Assert.True(root.GetProperty("tutorialCompleted").GetBoolean());
        Assert.Equal(4, root.GetProperty("upgrades").GetProperty("cannon").GetProperty("level").GetInt32());
        // A line break followed by two spaces shows that the output is indented, which parsing
        // alone would not tell.
        Assert.Contains("\n  ", output);
    }

    [Fact]
    public void No_save_and_a_corrupt_save_have_their_own_exit_codes_and_leave_the_file_alone()
    {
        // The folder is still empty at this point, so there is no save to find.
        var (code, _, error) = Run();
        Assert.Equal(ShowSaveCommand.ExitNoSave, code);
        Assert.Contains("no save", error);

        string path = Path.Combine(_data, SaveSystem.FileName);
        File.WriteAllBytes(path, [0, 1, 2, 3, 4, 5]);
        (code, _, error) = Run();
        Assert.Equal(ShowSaveCommand.ExitCorrupt, code);
        Assert.Contains("corrupt", error);
        // The command must only read: the bytes are neither moved aside nor replaced by a new
        // save.
        Assert.Equal([0, 1, 2, 3, 4, 5], File.ReadAllBytes(path));
    }

    /// <summary>
    /// JSON has no number literal for NaN or the infinities, so the command has to print these as
    /// strings to keep its output parseable.
    /// </summary>
    [Theory]
    [InlineData(double.NaN, "NaN")]
    [InlineData(double.PositiveInfinity, "Infinity")]
    [InlineData(double.NegativeInfinity, "-Infinity")]
    public void Gold_or_a_price_that_is_not_a_finite_number_is_printed_as_a_string(double odd, string printed)
    {
        var track = new UpgradeValues(100, 1.2f, 1, 4, 2);
        // The odd value goes in as gold, a base cost and a multiplier; the cast to float keeps NaN
        // and both infinities as they are.
        File.WriteAllBytes(Path.Combine(_data, SaveSystem.FileName),
            NrbfSaveWriter.ToBytes(new SaveImage(0, odd, false, true, track with { BaseCost = (float)odd }, track, track,
                track with { MultiplierCoefficient = (float)odd }, 0)));
        var (code, output, error) = Run();
        // The save can be read, so the code is 0; the warning goes to the error stream and leaves
        // the output pure JSON.
        Assert.Equal(0, code);
        Assert.Contains("the game would not play this save", error);
        using var json = JsonDocument.Parse(output);
        var root = json.RootElement;
        Assert.Equal(printed, root.GetProperty("gold").GetString());
        var upgrades = root.GetProperty("upgrades");
        Assert.Equal(printed, upgrades.GetProperty("income").GetProperty("baseCost").GetString());
        Assert.Equal(printed, upgrades.GetProperty("cannon").GetProperty("multiplierCoefficient").GetString());
        // An ordinary price in the same save stays a JSON number, since GetDouble throws on a
        // string.
        Assert.Equal(100, upgrades.GetProperty("damage").GetProperty("baseCost").GetDouble());
    }

    [Fact]
    public void A_pipe_in_place_of_the_save_is_reported_without_blocking()
    {
        if (!OperatingSystem.IsLinux())
            return;
        Support.OddFiles.MakePipe(Path.Combine(_data, SaveSystem.FileName));
        // Reading a pipe that has no writer can wait forever, so the run goes through Within.
        var (code, _, error) = Support.OddFiles.Within(Run, "--show-save on a pipe");
        Assert.Equal(ShowSaveCommand.ExitCorrupt, code);
        Assert.Contains("not a regular file", error);
    }
}
