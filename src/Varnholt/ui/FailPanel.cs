using Varnholt.Engine;
using Varnholt.Engine.UI;

namespace Varnholt.UI;

/// <summary>Shown when the hero dies: its button reloads the game from the last save, without saving and without an ad.</summary>
[Serializable]
public sealed class FailPanel : Panel
{
    [SerializeField]
    private Button? button;

    /// <summary>The attempt's summary under the panel's text; fills itself when the panel is shown.</summary>
    public LevelSummaryView? summary;

    public FailPanel()
    {
    }

    public FailPanel(GameObject panel, Button button)
        : base(panel) => this.button = button;

    internal Button? Button => button;

    public void Bind() => button!.OnClick.AddListener(OnClick);

    public void Unbind() => button!.OnClick.RemoveAllListeners();

    private void OnClick()
    {
        PanelActions.ShowLoadingCover();
        PanelActions.ReloadThroughLobby(panel);
    }
}
