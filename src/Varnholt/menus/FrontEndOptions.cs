using System.Runtime.CompilerServices;
using Varnholt.Engine;

namespace Varnholt.Menus;

/// <summary>
/// How the game greets and teaches the person playing in a world: whether it opens on the title screen, whether it
/// shows hints, and the host behind the menus. Set before the first scene starts; runs of the built-in player, headless
/// runs and benchmarks leave everything off, so that nothing waits for a person.
/// </summary>
public sealed class FrontEndOptions
{
    private static readonly ConditionalWeakTable<World, FrontEndOptions> s_options = new();

    /// <summary>The options of <paramref name="world"/> (all off until set).</summary>
    public static FrontEndOptions For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return s_options.GetOrCreateValue(world);
    }

    /// <summary>The game opens on the title screen over the arena.</summary>
    public bool ShowTitle { get; set; }

    /// <summary>Contextual hints teach the game as it is played.</summary>
    public bool ShowHints { get; set; }

    /// <summary>The program's settings and its quit; none in headless worlds.</summary>
    public IMenuHost? Host { get; set; }
}
