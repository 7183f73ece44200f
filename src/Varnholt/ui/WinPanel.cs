using Varnholt.Core;
using Varnholt.Core.Progress;
using Varnholt.Engine;
using Varnholt.Engine.UI;
using Varnholt.LevelManagement;

namespace Varnholt.UI;

/// <summary>Shown when the level is cleared: its button shows an interstitial, then moves on to the next level and reloads.</summary>
[Serializable]
public sealed class WinPanel : Panel
{
    [SerializeField]
    private Button? button;

    /// <summary>The attempt's summary under the panel's text; fills itself when the panel is shown.</summary>
    public LevelSummaryView? summary;

    public WinPanel()
    {
    }

    public WinPanel(GameObject panel, Button button)
        : base(panel) => this.button = button;

    internal Button? Button => button;

    public void Bind() => button!.OnClick.AddListener(OnClick);

    public void Unbind() => button!.OnClick.RemoveAllListeners();

    private void OnClick() => PanelActions.ShowInterstitial(panel, OnDismiss);

    /// <summary>After the interstitial: cover the screen, raise the level, start it afresh, save and reload through the lobby.</summary>
    public void OnDismiss()
    {
        PanelActions.ShowLoadingCover();
        GameManager.instance!.IncreaseLevel();
        LevelManager.instance!.ResetLastWave();
        var world = panel!.World;
        SaveSystem.Save(world);
        // The next level starts afresh: nothing of this one's checkpoints is offered or promised any more.
        var store = ProgressStore.For(world);
        store.Progress.LastSave = null;
        store.Progress.CheckpointReward = null;
        store.Save();
        PanelActions.ReloadThroughLobby(panel);
    }
}
