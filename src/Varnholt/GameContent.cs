using Varnholt.Core;
using Varnholt.Engine;
using Varnholt.Scenes;
using Varnholt.Services;

namespace Varnholt;

/// <summary>Everything the game puts into a world before its first frame: data-asset types, templates and the scene list.</summary>
public static class GameContent
{
    /// <summary>Build-list index of the lobby (boot) scene.</summary>
    public const int LobbySceneIndex = 0;

    /// <summary>Build-list index of the game scene.</summary>
    public const int GameSceneIndex = 1;

    public static void Install(World world)
    {
        world.Resources.RegisterJsonType(CoreJsonContext.Default.GameSettings);
        ServicesContent.Install(world);
        LevelManagement.LevelContent.Install(world);
        Combat.CombatContent.Install(world);
        UI.UIContent.Install(world);
        Effects.EnvironmentContent.Install(world);
        world.Scenes.SetBuildList([
            new SceneDefinition("Lobby", LobbyScene.Build),
            new SceneDefinition("Game", GameScene.Build),
        ]);
    }

    /// <summary>Opens the first scene of the game, the lobby.</summary>
    public static void Boot(World world) => world.Scenes.LoadScene(LobbySceneIndex);
}
