using System.Collections;
using Varnholt.Core;
using Varnholt.Engine;

namespace Varnholt.UI;

/// <summary>
/// The persistent scene loader. Every load runs as a timed sequence on this object (which survives scene loads):
/// one frame, the delay, the covers shown, the asynchronous load with the progress bar, the events, the covers hidden.
/// </summary>
public sealed class SceneChanger : Behaviour
{
    public const int LobyScene = 0;
    public const int GameScene = 1;

    public static SceneChanger? instance;

    public static event Action<int>? OnSceneChanged;
    public static event Action? OnSceneChangeBegin;
    public static event Action? OnGameSceneLoaded;
    public static event Action? OnLobySceneLoaded;

    /// <summary>Class-level state back to its program-start value.</summary>
    internal static void ResetClassState()
    {
        instance = null;
        OnSceneChanged = null;
        OnSceneChangeBegin = null;
        OnGameSceneLoaded = null;
        OnLobySceneLoaded = null;
    }

    protected override void Awake()
    {
        if (!IsAlive(instance))
            instance = this;
        else
            Destroy(GameObject);
        DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    /// <summary>Loads the game scene after <paramref name="delay"/> seconds, calling the listeners <see cref="OnGameSceneLoaded"/> has now.</summary>
    public void LoadGameSceneAsync(float delay) => LoadFunc(GameScene, delay, OnGameSceneLoaded);

    /// <summary>Loads the lobby scene after <paramref name="delay"/> seconds, calling the listeners <see cref="OnLobySceneLoaded"/> has now.</summary>
    public void LoadLobySceneAsync(float delay) => LoadFunc(LobyScene, delay, OnLobySceneLoaded);

    public void LoadFunc(int sceneIndex, float delay, Action? onLoad)
    {
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Loading Scene {0}", sceneIndex));
        StartCoroutine(LoadSequence(sceneIndex, delay, onLoad));
    }

    /// <summary>Loads the lobby at once, without covers or events.</summary>
    public void LoadLobyScene() => World.Scenes.LoadScene(LobyScene);

    private IEnumerator LoadSequence(int sceneIndex, float delay, Action? onLoad)
    {
        yield return null;
        if (delay > 0)
            yield return HelpersStatic.GetWaitForSeconds(delay);
        OnSceneChangeBegin?.Invoke();
        if (IsAlive(UIAsync.instance))
            UIAsync.instance.titlePanel.SetLoadPanel(true, null, 0);
        if (IsAlive(UIHandler.instance))
            UIHandler.instance.SetTitlePanel(true, null, 0);
        var operation = World.Scenes.LoadSceneAsync(sceneIndex);
        while (!operation.IsDone)
        {
            if (IsAlive(UIAsync.instance))
                UIAsync.instance.titlePanel.UpdateSlider(operation.Progress / 0.9f);
            yield return null;
        }
        OnSceneChanged?.Invoke(sceneIndex);
        onLoad?.Invoke();
        if (IsAlive(UIHandler.instance))
            UIHandler.instance.SetTitlePanel(false, this, 0.1f);
        if (IsAlive(UIAsync.instance))
            UIAsync.instance.titlePanel.SetLoadPanel(false, null, 0);
        yield return null;
    }
}
