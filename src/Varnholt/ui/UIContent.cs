using Varnholt.Effects;
using Varnholt.Engine;

namespace Varnholt.UI;

/// <summary>Registers the screen's sprites and the world-space feedback templates.</summary>
public static class UIContent
{
    public static void Install(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        UISprites.Register(world.Resources);
        WorldFeedbackFactory.RegisterTemplates(world.Resources);
    }
}
