using Varnholt.Core;
using Varnholt.Core.Progress;
using Varnholt.Engine;
using Varnholt.Engine.UI;

namespace Varnholt.UI;

/// <summary>
/// Shown when the hero dies: its button reloads the game from the last save, without saving and without an ad. Its text
/// says what that save gives back (<see cref="RetryText"/>).
/// </summary>
[Serializable]
public sealed class FailPanel : Panel
{
    [SerializeField]
    private Button? button;

    /// <summary>The panel's text: what the retry restores.</summary>
    public Text? body;

    /// <summary>The attempt's summary under the panel's text; fills itself when the panel is shown.</summary>
    public LevelSummaryView? summary;

    public FailPanel()
    {
    }

    public FailPanel(GameObject panel, Button button)
        : base(panel) => this.button = button;

    internal Button? Button => button;

    /// <summary>Writes what the retry restores, from the save file as it is now, and shows the panel.</summary>
    public void Open()
    {
        if (body is not null && panel is { Scene: not null } root)
        {
            var world = root.World;
            SaveSystem.TryGetSaveData(world, out var save);
            body.Value = RetryText.Describe(save, ProgressStore.For(world).Progress.LastSave, GameManager.instance?.Level ?? 0);
        }
        SetPanel(true);
    }

    public void Bind() => button!.OnClick.AddListener(OnClick);

    public void Unbind() => button!.OnClick.RemoveAllListeners();

    private void OnClick()
    {
        PanelActions.ShowLoadingCover();
        PanelActions.ReloadThroughLobby(panel);
    }
}
