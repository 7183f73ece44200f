using System.Numerics;
using Varnholt.Combat;
using Varnholt.Core;
using Varnholt.Effects;
using Varnholt.Engine;
using Varnholt.Engine.Rendering;
using Varnholt.LevelManagement;
using Varnholt.Stats;
using Varnholt.UI;
using Varnholt.Upgrades;

namespace Varnholt.Scenes;

/// <summary>
/// The game scene, scene 1: camera and light, the arena with its environment, the game's managers, the hero with its
/// turrets, the spawner and the pools, the meteor, the UI hub and the hints. The start-up order of the managers does not follow
/// from the order they are built in here but from their execution orders (<see cref="ExecutionOrders"/>): tutorial
/// handler, level driver, game state, hero, UI hub, then the rest.
/// </summary>
public static class GameScene
{
    /// <summary>The camera looks down on the arena from behind the hero, so the whole spawn circle fits between the bars.</summary>
    public static readonly Vector3 CameraPosition = new(0f, 34f, -30f);

    public static readonly Vector3 CameraTarget = new(0f, 0f, -4f);

    public const float CameraFieldOfView = 55f;

    public const string ManagersName = "Game Managers";

    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var settings = GameSettings.Load(scene.World);

        CreateCamera(scene);
        CreateLight(scene);
        scene.CreateObject("Arena").AddComponent<EnvironmentHandler>();

        var managers = scene.CreateObject(ManagersName);
        managers.AddComponent<GameManager>();
        managers.AddComponent<UpgradeManager>();
        // A new game has not seen the tutorial; the save decides afterwards.
        managers.AddComponent<TutorialHandler>().SetSceneValue(false);
        managers.AddComponent<LevelManager>().gameSettings = settings;
        managers.AddComponent<BoostHandler>().gameSettings = settings;
        managers.AddComponent<LevelStatsTracker>();

        scene.CreateObject("Enemy Spawner").AddComponent<EnemySpawner>();
        HeroFactory.CreateProjectilePooler(scene);
        ParticlePoolerFactory.Create(scene);
        WorldFeedbackFactory.Create(scene);

        HeroFactory.Create(scene);
        TurretFactory.Create(scene);

        // Loaded through the scene loader, the cover stays up until the loader takes it down after the load.
        var hub = UIHubFactory.Create(scene, showLoadingCover: EngineObject.IsAlive(SceneChanger.instance));
        MeteorFactory.Create(scene, hub.MeteorFill, CombatContent.LoadMeteor(scene.World));
        Hints.HintFactory.Create(scene, hub.Handler.layout);
    }

    private static void CreateCamera(Scene scene)
    {
        var go = scene.CreateObject("Main Camera", null, CameraPosition);
        go.Tag = Camera.MainCameraTag;
        var camera = go.AddComponent<Camera>();
        camera.FieldOfView = CameraFieldOfView;
        camera.FarClipPlane = 300f;
        camera.LookAt(CameraTarget);
    }

    private static void CreateLight(Scene scene)
    {
        var go = scene.CreateObject("Sun");
        go.Transform.Rotation = VectorMath.Euler(50f, -30f, 0f);
        // The environment variant brings its own light, which takes over from this one.
        go.AddComponent<SceneLight>().priority = 0;
    }
}
