using System.Text.Json.Serialization;
using Varnholt.Data;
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
        FieldCheck.Range(context, nameof(StartingGold), StartingGold, DataRanges.StartingGold);
        FieldCheck.Range(context, nameof(BoostTime), BoostTime, DataRanges.BoostTime);
        FieldCheck.Range(context, nameof(IntervalBoostMultiplier), IntervalBoostMultiplier, DataRanges.IntervalBoostMultiplier);
        // Never zero: the wave machine counts the wait down only while it is above zero.
        FieldCheck.Range(context, nameof(WaveWaitTime), WaveWaitTime, DataRanges.WaveWaitTime);
        FieldCheck.Range(context, nameof(EnemyBoostedMovementMultiplier), EnemyBoostedMovementMultiplier, DataRanges.EnemyBoostedMovementMultiplier);
    }
}
