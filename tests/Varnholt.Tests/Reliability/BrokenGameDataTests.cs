using System.Text.RegularExpressions;
using Varnholt.Data;
using Varnholt.Desktop;
using Varnholt.Tests.Data;
using Varnholt.Tests.Fixtures;
using Varnholt.Tests.Support;

namespace Varnholt.Tests.Reliability;

/// <summary>
/// Each kind of game-data asset, missing, malformed, of the wrong type or out of range, in a copy of the shipped
/// Resources folder: the start-up check refuses with one line naming the file and, where the file has them, the line
/// and the field. The shipped data itself passes.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class BrokenGameDataTests : IDisposable
{
    private readonly ResourcesCopy _copy = new();

    private string Resources => _copy.Root;

    public void Dispose() => _copy.Dispose();

    /// <summary>Asset file, a numeric field in it, and how it is broken.</summary>
    public static TheoryData<string, string, string> Cases()
    {
        var data = new TheoryData<string, string, string>();
        (string File, string Field)[] assets =
        [
            ("Game Settings.json", "BoostTime"),
            ("Levels/Level 03.json", "baseInterval"),
            ("Enemies/Data/Brute.json", "health"),
            ("Weapons/Turret Weapon.json", "projectileVelocity"),
        ];
        foreach (var (file, field) in assets)
        {
            foreach (string breakage in new[] { "missing", "malformed", "wrong type", "out of range" })
                data.Add(file, field, breakage);
        }
        return data;
    }

    [Fact]
    public void The_shipped_game_data_passes() => Assert.Null(GameDataCheck.FindProblem(Resources));

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_broken_asset_is_named_with_its_line_and_field(string file, string field, string breakage)
    {
        string path = Path.Combine(Resources, file);
        var lines = File.ReadAllLines(path);
        var fieldPattern = new Regex("\"" + field + "\"\\s*:\\s*(?<value>[-0-9.]+)");
        int at = Array.FindIndex(lines, l => fieldPattern.IsMatch(l));
        Assert.True(at >= 0, $"{file} has no numeric \"{field}\"");
        string Replace(string value) => fieldPattern.Replace(lines[at], m => m.Value[..(m.Groups["value"].Index - m.Index)] + value, 1);
        switch (breakage)
        {
            case "missing":
                File.Delete(path);
                break;
            case "malformed":
                lines[at] = Replace("12,,");
                File.WriteAllLines(path, lines);
                break;
            case "wrong type":
                lines[at] = Replace("\"fast\"");
                File.WriteAllLines(path, lines);
                break;
            default:
                lines[at] = Replace("-5");
                File.WriteAllLines(path, lines);
                break;
        }

        string? problem = GameDataCheck.FindProblem(Resources);

        Assert.NotNull(problem);
        Assert.DoesNotContain('\n', problem);
        Assert.DoesNotContain(" at Varnholt.", problem);
        // A missing enemy type is named by the first level that sends it, with the type's name.
        Assert.Contains(breakage == "missing" && file.StartsWith("Enemies", StringComparison.Ordinal)
            ? $"no enemy type \"{Path.GetFileNameWithoutExtension(file)}\"" : Path.GetFileName(file), problem);
        if (breakage == "missing")
            return;
        Assert.Contains($", line {at + 1}", problem);
        Assert.Matches($"field '([A-Za-z]+\\.)?{field}'", problem);
    }

    /// <summary>A syntax error is named by the field read last before it, with the objects and array items around it.</summary>
    [Theory]
    [InlineData("{ \"a\": 1, \"b\": 12,, }", "b")]
    [InlineData("{ \"enemyData\": { \"name\": \"x\", \"health\": 4 0 } }", "enemyData.health")]
    [InlineData("{ \"waves\": [ { \"n\": 1 }, { \"n\": 2, \"w\": [1, 2 3] } ] }", "waves[1].w[1]")]
    [InlineData("// note\n{ \"a\": 1, }", null)]
    public void A_syntax_error_is_placed_at_its_field(string json, string? field) =>
        Assert.Equal(field, GameDataCheck.FieldAtSyntaxError(System.Text.Encoding.UTF8.GetBytes(json)));

    [Fact]
    public void A_level_missing_from_the_numbering_is_named()
    {
        File.Delete(Path.Combine(Resources, "Levels", "Level 02.json"));
        Assert.Equal(Path.Combine("Resources", "Levels", "Level 02.json") + ": missing (the levels are numbered from 01 without gaps)",
            GameDataCheck.FindProblem(Resources));
    }

    [Fact]
    public void Broken_game_data_is_one_line_on_standard_error()
    {
        File.WriteAllText(Path.Combine(Resources, "Game Settings.json"), "{ \"StartingGold\": ");
        var error = new StringWriter();
        Assert.False(Program.GameDataPasses(error, Resources));
        string line = error.ToString().TrimEnd();
        Assert.StartsWith("Varnholt.Desktop: the game data is broken, the game cannot start: Resources/Game Settings.json, line ", line);
        Assert.DoesNotContain('\n', line);
    }

    /// <summary>The built executable in a copy whose Resources are these: exit code 5, not the bad-option code 2, and one line.</summary>
    [Fact]
    public void The_executable_refuses_to_start_on_broken_game_data_with_exit_code_5()
    {
        int line = _copy.ReplaceNumber("Levels/Level 02.json", "baseInterval", "1e-30");
        // The executable reads the Resources folder beside it: a copy of the build around the broken data.
        string build = Path.Combine(Path.GetDirectoryName(Resources)!, "build");
        string built = Path.GetDirectoryName(DesktopProcess.DesktopDll)!;
        foreach (string file in Directory.EnumerateFiles(built, "*", SearchOption.AllDirectories))
        {
            string rel = Path.GetRelativePath(built, file);
            string source = rel.StartsWith("Resources" + Path.DirectorySeparatorChar, StringComparison.Ordinal)
                ? Path.Combine(Resources, Path.GetRelativePath("Resources", rel))
                : file;
            string target = Path.Combine(build, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(source, target);
        }
        string data = Path.Combine(build, "data");

        var run = DesktopProcess.Run(Path.Combine(build, "Varnholt.Desktop.dll"), TimeSpan.FromSeconds(60), "--headless", "--frames", "60", "--data-dir", data);

        Assert.Equal(Program.ExitBrokenData, run.ExitCode);
        Assert.Equal(5, run.ExitCode);
        Assert.Equal("Varnholt.Desktop: the game data is broken, the game cannot start: " +
            $"Resources/Levels/Level 02.json, line {line}, field 'baseInterval': must be from 0.5 to 4.5 s, not 1E-30", run.Stderr.TrimEnd());
    }
}
