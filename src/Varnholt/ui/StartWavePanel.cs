using Varnholt.Engine;
using Varnholt.Engine.UI;
using Varnholt.LevelManagement;

namespace Varnholt.UI;

/// <summary>The start button of a level: its press announces the start, lets the wave machine run and hides the panel.</summary>
[Serializable]
public sealed class StartWavePanel : Panel
{
    [SerializeField]
    private Button? button;

    /// <summary>Raised when the start button is pressed (the level driver and, on a first run, the tutorial listen).</summary>
    public static event Action? OnStart;

    public StartWavePanel()
    {
    }

    public StartWavePanel(GameObject panel, Button button)
        : base(panel) => this.button = button;

    internal Button? Button => button;

    public void Bind() => button!.OnClick.AddListener(OnClick);

    public void Unbind() => button!.OnClick.RemoveAllListeners();

    private void OnClick()
    {
        OnStart?.Invoke();
        LevelManager.instance?.waveManager?.StartCall();
        SetPanel(false);
    }

    /// <summary>Subscribers of <see cref="OnStart"/> (for leak checks).</summary>
    internal static int StartListenerCount => OnStart?.GetInvocationList().Length ?? 0;

    /// <summary>Class-level state back to its program-start value.</summary>
    internal static void ResetClassState() => OnStart = null;
}
