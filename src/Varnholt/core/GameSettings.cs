using System.Text.Json.Serialization;
using Varnholt.Engine;

namespace Varnholt.Core;

/// <summary>The game's global tunables: starting gold, the boost, the wait between waves. Read-only at run time.</summary>
public sealed class GameSettings : DataAsset, IAssetLoaded
{
    /// <summary>Resource path of the settings asset.</summary>
    public const string ResourcePath = "Game Settings";

    // Gold
    [JsonInclude]
    public double StartingGold { get; internal set; } = 10;

    // Boost Settings
    [JsonInclude]
    public float BoostTime { get; internal set; } = 1f;

    [JsonInclude]
    public float IntervalBoostMultiplier { get; internal set; } = 1f;

    // Wave Settings
    [JsonInclude]
    public float WaveWaitTime { get; internal set; } = 0.6f;

    [JsonInclude]
    public float EnemyBoostedMovementMultiplier { get; internal set; } = 1.5f;

    /// <summary>
    /// The settings asset of <paramref name="world"/>. A missing or broken asset is reported once and the defaults are
    /// used from then on, so a bad data file never stops the game.
    /// </summary>
    public static GameSettings Load(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        try
        {
            return world.Resources.Load<GameSettings>(ResourcePath);
        }
        catch (AssetLoadException e)
        {
            world.Log.Error($"Game settings could not be read, using the defaults: {e.Message}");
            var defaults = new GameSettings();
            world.Resources.Register(ResourcePath, defaults);
            return defaults;
        }
    }

    void IAssetLoaded.OnLoaded(AssetLoadContext context)
    {
        if (!double.IsFinite(StartingGold) || StartingGold < 0)
            throw context.Fail(nameof(StartingGold), "must be a number of at least 0");
        if (!(BoostTime > 0f) || !float.IsFinite(BoostTime))
            throw context.Fail(nameof(BoostTime), "must be a number of seconds above 0");
        if (!(IntervalBoostMultiplier > 0f) || !float.IsFinite(IntervalBoostMultiplier))
            throw context.Fail(nameof(IntervalBoostMultiplier), "must be a factor above 0");
        // A zero wait would never end: the wave machine counts it down only while it is above zero.
        if (!(WaveWaitTime > 0f) || !float.IsFinite(WaveWaitTime))
            throw context.Fail(nameof(WaveWaitTime), "must be a number of seconds above 0");
        if (!(EnemyBoostedMovementMultiplier >= 1f && EnemyBoostedMovementMultiplier <= 5f))
            throw context.Fail(nameof(EnemyBoostedMovementMultiplier), "must be a factor from 1 to 5");
    }
}
