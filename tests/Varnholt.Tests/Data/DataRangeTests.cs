using System.Globalization;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Varnholt.Autoplay;
using Varnholt.Data;
using Varnholt.Engine;
using Varnholt.Engine.Testing;
using Varnholt.LevelManagement;
using Varnholt.Services;
using Varnholt.Tests.Fixtures;

namespace Varnholt.Tests.Data;

/// <summary>
/// The ranges of the data files: what the start-up check refuses (with file, line and field), and that a game whose
/// every field sits at an end of its range still starts and plays a wave.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class DataRangeTests : IDisposable
{
    private readonly ResourcesCopy _copy = new();

    public void Dispose() => _copy.Dispose();

    /// <summary>The one file of each kind that the single-field cases edit.</summary>
    private static readonly Dictionary<string, string> SampleFile = new(StringComparer.Ordinal)
    {
        [DataRanges.SettingsAsset] = "Game Settings.json",
        [DataRanges.LevelAsset] = "Levels/Level 03.json",
        [DataRanges.EnemyAsset] = "Enemies/Data/Brute.json",
        [DataRanges.WeaponAsset] = "Weapons/Turret Weapon.json",
        [DataRanges.MeteorAsset] = "Meteor.json",
    };

    /// <summary>Values that stalled a wave, sent an enemy every frame, or made a level unwinnable or won in seconds.</summary>
    [Theory]
    [InlineData("Game Settings.json", "WaveWaitTime", null, "3e38", "WaveWaitTime", "from 0.1 to 30 s, not 3E+38")]
    [InlineData("Game Settings.json", "IntervalBoostMultiplier", null, "3e38", "IntervalBoostMultiplier", "from 1 to 3 ×, not 3E+38")]
    [InlineData("Levels/Level 03.json", "value", "intervalDecreaseCurve", "0", "intervalDecreaseCurve.keys[0].value", "from 20 to 400 %, not 0")]
    [InlineData("Levels/Level 03.json", "value", "intervalDecreaseCurve", "-100", "intervalDecreaseCurve.keys[0].value", "from 20 to 400 %, not -100")]
    [InlineData("Levels/Level 03.json", "baseInterval", null, "1e-30", "baseInterval", "from 0.5 to 4.5 s, not 1E-30")]
    [InlineData("Levels/Level 03.json", "levelHPMultiplier", null, "1e38", "levelHPMultiplier", "from 0.1 to 10 ×, not 1E+38")]
    [InlineData("Enemies/Data/Brute.json", "health", null, "3e38", "enemyData.health", "from 0.1 to 5000, not 3E+38")]
    [InlineData("Enemies/Data/Brute.json", "height", null, "3e38", "look.height", "from 0.3 to 8 units, not 3E+38")]
    [InlineData("Enemies/Data/Brute.json", "movementSpeed", null, "3e38", "enemyData.movementSpeed", "from 0.25 to 20 units/s, not 3E+38")]
    public void The_absurd_values_that_broke_play_are_refused_with_file_line_and_field(string file, string key, string? after, string value,
        string field, string reason)
    {
        int line = _copy.ReplaceNumber(file, key, value, after);

        Assert.Equal($"Resources/{file}, line {line}, field '{field}': must be {reason}", GameDataCheck.FindProblem(_copy.Root));
    }

    /// <summary>
    /// Cases the start-up check let through while the lint test refused them: the lint now runs the start-up check,
    /// so a run refuses them too.
    /// </summary>
    [Theory]
    [InlineData("Levels/Level 03.json", "\"bossEnemies\": [\"Warlord\"]", "\"bossEnemies\": [\"Grunt\"]", "bossEnemies[0]", "\"Grunt\" is not a boss")]
    [InlineData("Levels/Level 01.json", "\"Shieldbearer\"],", "\"Shieldbearer\", \"Warlord\"],", "enemies[4]", "\"Warlord\" is a boss")]
    [InlineData("Levels/Level 02.json", "{ \"time\": 11, \"value\": 109.5 }", "{ \"time\": 11, \"value\": 5 }", "intervalDecreaseCurve.keys[4].value", "not 5")]
    [InlineData("Levels/Level 04.json", "\"MAX_LEVEL\": 4 }", "\"MAX_LEVEL\": 6 }", "cannonUpgrade.MAX_LEVEL", "from 1 to 4 levels, not 6")]
    [InlineData("Enemies/Data/Grunt.json", "{ \"time\": 1, \"value\": 60 }", "{ \"time\": 3, \"value\": 60 }", "enemyData.SpawnPercentageCurveByWaveIndex",
        "reach from wave 1 or before to wave 19 or after, not from 3 to 19")]
    [InlineData("Enemies/Data/Colossus.json", "{ \"time\": 19, \"value\": 0 }", "{ \"time\": 19, \"value\": 5 }",
        "enemyData.SpawnPercentageCurveByWaveIndex", "a boss is sent alone")]
    [InlineData("Enemies/Data/Brute.json", "\"health\": 60,", "\"health\": 8000,", "enemyData.health", "from 0.1 to 5000, not 8000")]
    public void What_only_the_lint_used_to_refuse_now_stops_a_run_at_start_up(string file, string from, string to, string field, string reason)
    {
        Replace(file, from, to);

        string? problem = GameDataCheck.FindProblem(_copy.Root);

        Assert.NotNull(problem);
        Assert.StartsWith($"Resources/{file}, line ", problem);
        Assert.Contains($", field '{field}': ", problem);
        Assert.Contains(reason, problem);
    }

    /// <summary>A curve's keys are sorted by time when read; a message still points at the key where the file has it.</summary>
    [Theory]
    [InlineData("{ \"time\": 4, \"value\": 120 }", "{ \"time\": 300, \"value\": 120 }", "intervalDecreaseCurve.keys[1].time", "must be from 0 to 100, not 300")]
    [InlineData("{ \"time\": 9, \"value\": 97 }", "{ \"time\": 9, \"value\": \"NaN\" }", "intervalDecreaseCurve",
        "keys[3].value must be a number or \"Infinity\", not the string \"NaN\"")]
    public void A_curve_key_is_named_by_its_place_in_the_file(string from, string to, string field, string reason)
    {
        int line = Replace("Levels/Level 01.json", from, to);

        Assert.Equal($"Resources/Levels/Level 01.json, line {line}, field '{field}': {reason}", GameDataCheck.FindProblem(_copy.Root));
    }

    /// <summary>Replaces text on the first line of <paramref name="file"/> that holds it; returns that line's number.</summary>
    private int Replace(string file, string from, string to)
    {
        string path = _copy.PathOf(file);
        var lines = File.ReadAllLines(path);
        int at = Array.FindIndex(lines, l => l.Contains(from, StringComparison.Ordinal));
        Assert.True(at >= 0, $"{file} has no {from}");
        lines[at] = lines[at].Replace(from, to, StringComparison.Ordinal);
        File.WriteAllLines(path, lines);
        return at + 1;
    }

    public static TheoryData<string, string, bool> RangedFields()
    {
        var data = new TheoryData<string, string, bool>();
        foreach (var f in DataRanges.All)
        {
            if (f.Asset == DataRanges.AdsAsset || double.IsInfinity(f.Range.Min))
                continue;
            data.Add(f.Asset, f.Field, false);
            if (f.Range.Max != int.MaxValue)
                data.Add(f.Asset, f.Field, true);
        }
        return data;
    }

    /// <summary>Each field just outside its range, in a file of its kind: refused, and it is that field that is named.</summary>
    [Theory]
    [MemberData(nameof(RangedFields))]
    public void Every_field_just_outside_its_range_is_refused_by_name(string asset, string fieldPath, bool above)
    {
        var field = DataRanges.All.Single(f => f.Asset == asset && f.Field == fieldPath);
        string file = SampleFile[asset];
        double edge = above ? field.MaxField is null ? field.Range.Max : ReadNumber(file, field.MaxField) : field.Range.Min;
        double step = field.Whole ? 1 : Math.Max(Math.Abs(edge) * 1e-3, 1e-3);
        double value = above ? edge + step : edge - step;
        _copy.Set(file, fieldPath, field.Whole ? JsonValue.Create((long)value) : JsonValue.Create(value));

        string? problem = GameDataCheck.FindProblem(_copy.Root);

        Assert.NotNull(problem);
        string named = Regex.Escape(fieldPath).Replace(@"\[]", @"\[\d+]", StringComparison.Ordinal);
        Assert.Matches($"^Resources/{Regex.Escape(file)}, line \\d+, field '{named}': must be ", problem);
    }

    public static TheoryData<string> AdsFields() => new(DataRanges.All.Where(f => f.Asset == DataRanges.AdsAsset).Select(f => f.Field));

    [Theory]
    [MemberData(nameof(AdsFields))]
    public void Every_ads_tuning_value_outside_its_range_is_put_back_to_its_default(string fieldName)
    {
        var field = DataRanges.All.Single(f => f.Asset == DataRanges.AdsAsset && f.Field == fieldName);
        string over = Path.Combine(Path.GetDirectoryName(_copy.Root)!, "ads.json");
        foreach (double value in new[] { field.Range.Min - 1, field.Range.Max + 1 })
        {
            File.WriteAllText(over, $"{{ \"{fieldName}\": {value.ToString(CultureInfo.InvariantCulture)} }}");
            var config = AdsConfiguration.Read(_copy.PathOf("Ads/ads.json"), over);
            Assert.True(config.IsValid, config.Problem);
            Assert.StartsWith($"{over}, line 1, field '{fieldName}': must be from ", Assert.Single(config.Corrections));
        }
    }

    private double ReadNumber(string file, string field)
    {
        var node = JsonNode.Parse(File.ReadAllText(_copy.PathOf(file)), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip });
        return node![field]!.GetValue<double>();
    }

    /// <summary>
    /// Every field of every data file (and of an ads override) at the low or the high end of its range at once: the
    /// check takes it, and the game starts and plays its first wave to its end (or to the hero's death) without a
    /// crash or a stall. Curve key times keep their authored places, so that the curves still reach over the waves;
    /// spawn weights go to 1 and 10,000 for the regular types and stay 0 for the bosses, which are never drawn.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_game_with_every_field_at_an_end_of_its_range_starts_and_plays_a_wave(bool high)
    {
        string data = Path.Combine(Path.GetDirectoryName(_copy.Root)!, "data");
        Directory.CreateDirectory(data);
        var ads = new JsonObject();
        foreach (var field in DataRanges.All)
        {
            if (field.Field.EndsWith(".time", StringComparison.Ordinal))
                continue;
            if (field.Asset == DataRanges.AdsAsset)
            {
                ads[field.Field] = End(field, high);
                continue;
            }
            foreach (string file in FilesOf(field.Asset))
            {
                var value = field.Field.StartsWith("enemyData.SpawnPercentageCurve", StringComparison.Ordinal) && field.Field.EndsWith(".value", StringComparison.Ordinal)
                    ? JsonValue.Create(IsBoss(file) ? 0 : high ? field.Range.Max : 1)
                    : End(field, high);
                _copy.Set(file, field.Field, value);
            }
        }
        File.WriteAllText(Path.Combine(data, AdsConfiguration.OverrideFileName), ads.ToJsonString());
        Assert.Null(GameDataCheck.FindProblem(_copy.Root));

        GameStateReset.Reset();
        try
        {
            using var host = new TestHost(seed: 5, dataDirectory: data, resourcesDirectory: _copy.Root);
            GameContent.Install(host.World);
            var services = GameServices.InstallLocal(host.World);
            var player = new AutoPlayer(host.World, overlay: services.Ads.Overlay);
            GameContent.Boot(host.World);
            int frames = 0;
            while (!(LevelManager.instance?.waveManager?.WaveIndex >= 2 || player.Results.Count > 0))
            {
                Assert.True(++frames < 60 * 60 * 10, "the first wave did not end within ten minutes of game time");
                player.BeforeStep();
                host.World.Step(Time.FixedStep);
            }
            Assert.Empty(host.World.Log.Recent.Lines().Where(l => l.Level == LogLevel.Error).Select(l => l.Text));
            Assert.Empty(AdsConfiguration.Load(host.World).Corrections);
        }
        finally
        {
            GameStateReset.Reset();
        }
    }

    private static JsonNode End(DataField field, bool high)
    {
        if (field.MaxField is not null)
            return JsonValue.Create(high ? DataRanges.All.Single(f => f.Asset == field.Asset && f.Field == field.MaxField).Range.Max : field.Range.Min);
        double value = high ? field.Range.Max : field.Range.Min;
        // Tangents take any number: at the ends, the steps of an infinite tangent.
        if (double.IsInfinity(value))
            return JsonValue.Create(value > 0 ? "Infinity" : "-Infinity");
        return field.Whole ? JsonValue.Create((long)value) : JsonValue.Create(value);
    }

    private IEnumerable<string> FilesOf(string asset)
    {
        if (asset is DataRanges.SettingsAsset or DataRanges.MeteorAsset)
            return [asset + ".json"];
        return Directory.GetFiles(_copy.PathOf(asset), "*.json").Select(f => Path.GetRelativePath(_copy.Root, f));
    }

    private bool IsBoss(string file) => JsonNode.Parse(File.ReadAllText(_copy.PathOf(file)),
        documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!["boss"]!.GetValue<bool>();
}
