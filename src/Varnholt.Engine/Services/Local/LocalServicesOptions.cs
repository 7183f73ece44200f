namespace Varnholt.Engine.Services.Local;

/// <summary>How <see cref="LocalServices.Install"/> sets up the local services.</summary>
public sealed record LocalServicesOptions
{
    /// <summary>The local ad network's latency, fill rate, countdown and failures.</summary>
    public LocalAdNetworkSettings Ads { get; init; } = new();

    /// <summary>Log every haptic played (a debug setting; nothing is felt on a desktop).</summary>
    public bool LogHaptics { get; init; }

    /// <summary>Make the social service's start-up fail.</summary>
    public bool FailSocialInitialization { get; init; }

    /// <summary>Source of the analytics timestamps; the system clock when null.</summary>
    public TimeProvider? Clock { get; init; }
}
