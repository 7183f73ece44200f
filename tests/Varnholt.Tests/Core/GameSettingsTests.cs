/*
 * Checks GameSettings at three points: a bare instance, the instance that Load returns for a
 * fixture's world, and the fallback when the JSON on disk is broken. The broken cases write their
 * own resources folder, start a GameFixture on it and read the logged error through a
 * CollectingSink. In both loading tests a second Load on the same world must return the same
 * object, even after a failure.
 */
using Varnholt.Core;
using Varnholt.Engine;
using Varnholt.Tests.Fixtures;

namespace Varnholt.Tests.Core;

public sealed class GameSettingsTests
{
    [Fact]
    public void A_new_asset_has_the_documented_defaults()
    {
        var s = new GameSettings();
        Assert.Equal((10d, 1f, 1f, 0.6f, 1.5f), (s.StartingGold, s.BoostTime, s.IntervalBoostMultiplier, s.WaveWaitTime, s.EnemyBoostedMovementMultiplier));
    }

    [Fact]
    public void The_shipped_asset_loads_once_and_is_shared()
    {
        using var host = new GameFixture();
        var first = GameSettings.Load(host.World);
        Assert.Same(first, GameSettings.Load(host.World));
        Assert.Equal(10d, first.StartingGold);
        Assert.True(first.IntervalBoostMultiplier >= 1f);
    }

    [Theory]
    [InlineData("{ \"BoostTime\": -1 }", "BoostTime")]
    [InlineData("{ \"StartingGold\": \"lots\" }", "StartingGold")]
    [InlineData("{ \"WaveWaitTime\": ", "")]
    [InlineData("{ \"EnemyBoostedMovementMultiplier\": 40 }", "EnemyBoostedMovementMultiplier")]
    public void A_broken_asset_is_reported_and_the_defaults_used(string json, string field)
    {
        string root = Path.Combine(Path.GetTempPath(), "varnholt-settings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        try
        {
            File.WriteAllText(Path.Combine(root, "Game Settings.json"), json);
            using var host = new GameFixture(resourcesDirectory: root);
            var errors = new List<string>();
            // The sink has to be in place before Load, because the error is written during that
            // call.
            host.World.Log.AddSink(new CollectingSink(errors));

            var settings = GameSettings.Load(host.World);

            Assert.Equal(10d, settings.StartingGold);
            Assert.Equal(1f, settings.BoostTime);
            var error = Assert.Single(errors);
            Assert.Contains("Game Settings", error);
            Assert.True(error.Contains(field), error);
            Assert.Same(settings, GameSettings.Load(host.World));
        }
        finally
        {
            // The fixture's using declaration ends with the try block, so the host is disposed
            // before its folder is deleted.
            Directory.Delete(root, true);
        }
    }

    private sealed class CollectingSink(List<string> errors) : ILogSink
    {
        public void Write(in LogLine line)
        {
            // Lower levels are dropped, so an unrelated warning cannot upset the count of exactly
            // one error.
            if (line.Level == LogLevel.Error)
                errors.Add(line.Text);
        }

        public void Dispose()
        {
        }
    }
}
