/*
 * Registers one template per entry of EnvironmentVariants.All, under the path EnvironmentHandler
 * later loads from; each callback runs that entry's builder.
 */
using Varnholt.Engine;

namespace Varnholt.Effects;

/// <summary>Registers the environment variants under "Prefabs/Environment".</summary>
public static class EnvironmentContent
{
    public static void Install(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        foreach (var (name, build) in EnvironmentVariants.All)
            world.Resources.RegisterTemplate(EnvironmentHandler.path + "/" + name, _ => build());
    }
}
