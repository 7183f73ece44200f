namespace Varnholt.Engine.Services.Local;

/// <summary>The local implementations of the outside services, as installed into one world.</summary>
public sealed class LocalServices
{
    private LocalServices(LocalAnalytics analytics, LocalAdNetwork ads, LocalHaptics haptics, LocalSocial social)
    {
        Analytics = analytics;
        Ads = ads;
        Haptics = haptics;
        Social = social;
    }

    /// <summary>The analytics installed, for its file paths and counters.</summary>
    public LocalAnalytics Analytics { get; }

    /// <summary>The ad network installed, for its overlay and its failure injection.</summary>
    public LocalAdNetwork Ads { get; }

    /// <summary>The haptics installed, for its counters.</summary>
    public LocalHaptics Haptics { get; }

    /// <summary>The social service installed, which the window tells when it is minimised.</summary>
    public LocalSocial Social { get; }

    /// <summary>
    /// Creates the local services and puts them into <paramref name="world"/>'s service registry, with the frame
    /// systems that advance them. Do it before the first scene starts: components take their services when they start.
    /// </summary>
    public static LocalServices Install(World world, LocalServicesOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        options ??= new LocalServicesOptions();
        // The registry first: its callback queue then runs before the local systems step in each frame.
        var registry = world.Services;
        var analytics = new LocalAnalytics(world, options.Clock);
        var ads = new LocalAdNetwork(world, options.Ads);
        var haptics = new LocalHaptics(world.Log) { LogEachHaptic = options.LogHaptics };
        var social = new LocalSocial(world, analytics) { FailInitialization = options.FailSocialInitialization };
        world.AddSystem(analytics);
        world.AddSystem(ads);
        registry.Analytics = analytics;
        registry.Ads = ads;
        registry.Haptics = haptics;
        registry.Social = social;
        return new LocalServices(analytics, ads, haptics, social);
    }
}
