using Varnholt.Engine;
using Varnholt.Engine.Services.Local;

namespace Varnholt.Services;

/// <summary>Puts the local services (house ads, analytics file, haptics, social) into a world, set up from the game's configuration.</summary>
public static class GameServices
{
    /// <summary>Environment variable that, set to 1 or true, logs every haptic played.</summary>
    public const string DebugHapticsVariable = "VARNHOLT_DEBUG_HAPTICS";

    public const string HouseAdTitle = "Varnholt Arena";
    public const string HouseAdText = "Hold the arena. Upgrade your cannons. Survive one more wave.";

    /// <summary>Installs the local services into <paramref name="world"/>; call it before the first scene loads.</summary>
    public static LocalServices InstallLocal(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var config = AdsConfiguration.Load(world);
        string? debug = Environment.GetEnvironmentVariable(DebugHapticsVariable);
        return LocalServices.Install(world, new LocalServicesOptions
        {
            Ads = config.ToNetworkSettings(HouseAdTitle, HouseAdText),
            LogHaptics = debug is "1" || string.Equals(debug, "true", StringComparison.OrdinalIgnoreCase),
        });
    }
}
