using System.Collections;
using Varnholt.Core;
using Varnholt.Engine;
using Varnholt.Engine.UI;

namespace Varnholt.UI;

/// <summary>A loading cover: a root UI object with a progress slider, shown and hidden at once or after a delay.</summary>
[Serializable]
public sealed class TitlePanel : DataRecord
{
    [SerializeField]
    private GameObject? panel;

    [SerializeField]
    private Slider? progressSlider;

    public TitlePanel()
    {
    }

    public TitlePanel(GameObject panel, Slider? progressSlider)
    {
        this.panel = panel;
        this.progressSlider = progressSlider;
    }

    public GameObject? Root => panel;

    public Slider? ProgressSlider => progressSlider;

    /// <summary>Shows (true) or hides (false) the cover; with a positive delay, after that many seconds of game time on <paramref name="host"/>.</summary>
    public void SetLoadPanel(bool value, Behaviour? host, float delay)
    {
        if (delay > 0)
        {
            (host ?? throw new ArgumentNullException(nameof(host), "a delayed show or hide needs a host")).StartCoroutine(Switch(value, delay));
            return;
        }
        panel?.SetActive(value);
    }

    private IEnumerator Switch(bool value, float delay)
    {
        yield return HelpersStatic.GetWaitForSeconds(delay);
        if (EngineObject.IsAlive(panel))
            panel.SetActive(value);
    }

    public void UpdateSlider(float value)
    {
        if (progressSlider is not null)
            progressSlider.Value = value;
    }
}
