using Varnholt.Core;
using Varnholt.Engine;
using Varnholt.Services;
using Varnholt.UI;

namespace Varnholt.Scenes;

/// <summary>
/// The boot scene, scene 0. It holds what lives for the whole run — the scene loader with the loading cover and the
/// menus, the tick clock, the haptics and the ads manager — and the social start-up; its <see cref="EmptyScene"/> then asks for the game
/// scene. Every new level and every retry comes back through here; the survivors from the first visit stay, and the
/// copies this scene brings again remove themselves.
/// </summary>
public static class LobbyScene
{
    public const string SceneChangerName = "Scene Changer";
    public const string TickClockName = "Tick Clock";
    public const string EmptySceneName = "Empty Scene";

    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var changer = scene.CreateObject(SceneChangerName);
        changer.AddComponent<SceneChanger>();
        // Under the loader's object, so the cover and its progress bar stay up across the scene switch.
        LoadingCoverFactory.Create(scene, changer.Transform);
        // The menus too: the pause menu works on every screen, and the title screen opens over the first game scene.
        Menus.MenuFactory.Create(scene, changer.Transform);

        scene.CreateObject(TickClockName).AddComponent<TimeTickSystem>();
        ServicesFactory.CreatePersistent(scene);
        scene.CreateObject(EmptySceneName).AddComponent<EmptyScene>();
    }
}
