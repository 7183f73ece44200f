namespace Varnholt.Engine.Testing.Fakes;

/// <summary>The four fake services sharing one journal, installed into a world's service registry.</summary>
public sealed class FakeServices
{
    /// <summary>
    /// The four fakes, not yet installed anywhere; <see cref="Install"/> makes and installs them in one go.
    /// </summary>
    public FakeServices()
    {
        Journal = new FakeJournal();
        Ads = new FakeAdMediation(Journal);
        Analytics = new FakeAnalytics(Journal);
        Haptics = new FakeHaptics(Journal);
        Social = new FakeSocial(Journal);
    }

    /// <summary>The journal all four fakes write to.</summary>
    public FakeJournal Journal { get; }

    /// <summary>The fake ad mediation.</summary>
    public FakeAdMediation Ads { get; }

    /// <summary>The fake analytics.</summary>
    public FakeAnalytics Analytics { get; }

    /// <summary>The fake haptics.</summary>
    public FakeHaptics Haptics { get; }

    /// <summary>The fake social service.</summary>
    public FakeSocial Social { get; }

    /// <summary>Creates the fakes and puts them in <paramref name="world"/>'s registry; do it before the scene that uses them starts.</summary>
    public static FakeServices Install(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var fakes = new FakeServices();
        var services = world.Services;
        services.Ads = fakes.Ads;
        services.Analytics = fakes.Analytics;
        services.Haptics = fakes.Haptics;
        services.Social = fakes.Social;
        return fakes;
    }
}
