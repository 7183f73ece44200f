using Varnholt.Engine;
using Varnholt.Services;

namespace Varnholt.UI;

/// <summary>What the result and checkpoint panels ask of the services and the scene loader, with the absent ones skipped.</summary>
internal static class PanelActions
{
    /// <summary>
    /// Asks the ads manager for an interstitial that runs <paramref name="onDismiss"/> once it is dismissed (at once when
    /// ads are off). Without an ads manager the game goes on as if ads were off.
    /// </summary>
    public static void ShowInterstitial(GameObject? context, Action onDismiss)
    {
        if (EngineObject.IsAlive(ADManager.instance))
        {
            ADManager.instance.ShowInterstitial(null, onDismiss);
            return;
        }
        LogOf(context)?.Warning("no ads manager in the scenes: going on without an ad");
        onDismiss();
    }

    /// <summary>Shows the game scene's loading cover at once.</summary>
    public static void ShowLoadingCover()
    {
        if (EngineObject.IsAlive(UIHandler.instance))
            UIHandler.instance.SetTitlePanel(true, null, 0);
    }

    /// <summary>Loads the lobby after 0.1 s; the lobby then loads a fresh game scene.</summary>
    public static void ReloadThroughLobby(GameObject? context)
    {
        if (EngineObject.IsAlive(SceneChanger.instance))
        {
            SceneChanger.instance.LoadLobySceneAsync(0.1f);
            return;
        }
        LogOf(context)?.Error("no scene loader in the scenes: the game scene cannot be reloaded");
    }

    private static Log? LogOf(GameObject? context) =>
        context is { Scene: not null } ? context.World.Log : null;
}
