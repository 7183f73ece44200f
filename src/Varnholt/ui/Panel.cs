using System.Collections;
using Varnholt.Core;
using Varnholt.Engine;

namespace Varnholt.UI;

/// <summary>
/// Base of the screen's panels: a root UI object that is shown by activating it and hidden by deactivating it (with
/// all its children), at once or after a delay, and its drawing order among its siblings. Panels are plain objects
/// owned by the UI hub, which forwards its lifecycle to them.
/// </summary>
[Serializable]
public class Panel : DataRecord
{
    /// <summary>The panel's root object.</summary>
    public GameObject? panel;

    public Panel()
    {
    }

    public Panel(GameObject panel) => this.panel = panel;

    private GameObject Root => panel ?? throw new InvalidOperationException($"{GetType().Name} has no root object");

    /// <summary>Shows (true) or hides (false) the root object at once.</summary>
    public void SetPanel(bool value) => Root.SetActive(value);

    /// <summary>
    /// With a positive <paramref name="delay"/>, shows or hides the root after that many seconds of game time, as a timed
    /// sequence of <paramref name="host"/>; otherwise at once, without touching <paramref name="host"/>.
    /// </summary>
    public void SetPanel(bool value, Behaviour? host, float delay)
    {
        if (delay > 0)
        {
            (host ?? throw new ArgumentNullException(nameof(host), "a delayed show or hide needs a host")).StartCoroutine(Switch(value, delay));
            return;
        }
        SetPanel(value);
    }

    /// <summary>Shows or hides the root at once and returns this panel, for chained calls.</summary>
    public Panel GetPanel(bool value)
    {
        SetPanel(value);
        return this;
    }

    public void SetSibling(int value) => Root.Transform.SetSiblingIndex(value);

    /// <summary>Drawn first, behind its siblings.</summary>
    public void SetAsFirstSibling() => Root.Transform.SetAsFirstSibling();

    /// <summary>Drawn last, on top of its siblings.</summary>
    public void SetAsLastSibling() => Root.Transform.SetAsLastSibling();

    public int GetSiblingIndex() => Root.Transform.GetSiblingIndex();

    private IEnumerator Switch(bool value, float delay)
    {
        yield return HelpersStatic.GetWaitForSeconds(delay);
        // The root may have gone with its scene while the host (the persistent scene loader) waited.
        if (EngineObject.IsAlive(panel))
            panel.SetActive(value);
    }
}
