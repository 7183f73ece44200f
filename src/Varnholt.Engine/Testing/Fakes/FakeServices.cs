namespace Varnholt.Engine.Testing.Fakes;

/// <summary>The four fake services sharing one journal, installed into a world's service registry.</summary>
public sealed class FakeServices
{
    public FakeServices()
    {
        Journal = new FakeJournal();
        Ads = new FakeAdMediation(Journal);
        Analytics = new FakeAnalytics(Journal);
        Haptics = new FakeHaptics(Journal);
        Social = new FakeSocial(Journal);
    }

    public FakeJournal Journal { get; }

    public FakeAdMediation Ads { get; }

    public FakeAnalytics Analytics { get; }

    public FakeHaptics Haptics { get; }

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
