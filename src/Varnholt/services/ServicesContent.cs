using Varnholt.Engine;

namespace Varnholt.Services;

/// <summary>The services' data-asset types, registered with a world's resource store.</summary>
public static class ServicesContent
{
    public static void Install(World world) => world.Resources.RegisterJsonType(ServicesJsonContext.Default.AdsConfiguration);
}
