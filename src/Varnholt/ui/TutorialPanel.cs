using Varnholt.Core;
using Varnholt.Engine;
using Varnholt.Engine.UI;

namespace Varnholt.UI;

/// <summary>
/// The first-run lesson: tapping the field speeds the battle up. Every press of its button starts or refills a boost,
/// and the panel closes itself on the press after <see cref="clickCount"/> runs out (the sixth, from 5).
/// </summary>
[Serializable]
public sealed class TutorialPanel : Panel
{
    [SerializeField]
    private Button? button;

    /// <summary>Presses left before the panel closes; not reset when the panel is shown again in the same scene.</summary>
    [SerializeField]
    private int clickCount = 5;

    public TutorialPanel()
    {
    }

    public TutorialPanel(GameObject panel, Button button)
        : base(panel) => this.button = button;

    internal Button? Button => button;

    internal int ClickCount => clickCount;

    /// <summary>The scene's value of the presses left (the builder sets it; 5 otherwise).</summary>
    internal void SetClickCount(int count) => clickCount = count;

    public void OnStart() => button!.OnClick.AddListener(OnClick);

    public void Unbind() => button!.OnClick.RemoveAllListeners();

    private void OnClick()
    {
        var boost = panel!.World.FindObjectOfType<BoostHandler>();
        if (boost is not null)
            boost.StartBoost();
        else
            panel.World.Log.Warning("tutorial: no boost handler in the scene");
        clickCount -= 1;
        if (clickCount < 0)
            SetPanel(false);
    }
}
