using Varnholt.Engine;

namespace Varnholt.UI;

/// <summary>The lobby's hand-over: sets the frame rate to the display's and asks the scene loader for the game scene.</summary>
public sealed class EmptyScene : Behaviour
{
    protected override void Awake() => Application.TargetFrameRate = World.Screen.RefreshRate;

    protected override void Start()
    {
        if (IsAlive(SceneChanger.instance))
            SceneChanger.instance.LoadGameSceneAsync(0);
        else
            Log.Error("the lobby has no scene loader: the game scene cannot be loaded");
    }
}
