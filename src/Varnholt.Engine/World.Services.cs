using Varnholt.Engine.Services;

namespace Varnholt.Engine;

public sealed partial class World
{
    private ServiceRegistry? _services;

    /// <summary>The outside services (ads, analytics, haptics, social), with stand-ins until the host installs real ones.</summary>
    public ServiceRegistry Services => _services ??= CreateServices();

    private ServiceRegistry CreateServices()
    {
        var services = new ServiceRegistry(this);
        AddSystem(services);
        return services;
    }
}
