using Varnholt.Engine;

namespace Varnholt.Scenes;

/// <summary>The boot scene: it hands over to the game scene.</summary>
public static class LobbyScene
{
    public static void Build(Scene scene)
    {
        scene.CreateObject("Lobby");
    }
}
