using Varnholt.Engine;

namespace Varnholt.Scenes;

/// <summary>The arena.</summary>
public static class GameScene
{
    public static void Build(Scene scene)
    {
        scene.CreateObject("Arena");
    }
}
