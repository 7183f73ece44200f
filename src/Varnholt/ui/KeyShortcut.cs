using Varnholt.Engine;
using Varnholt.Engine.UI;

namespace Varnholt.UI;

/// <summary>
/// Presses a button from the keyboard, as a click would: only while the button is shown and interactable. Lives on the
/// button's object, so a hidden panel's keys do nothing.
/// </summary>
public sealed class KeyShortcut : Behaviour
{
    public Button? button;
    public Key key = Key.None;
    public Key alternateKey = Key.None;

    protected override void Update()
    {
        if (button is null)
            return;
        if ((key != Key.None && Input.GetKeyDown(key)) || (alternateKey != Key.None && Input.GetKeyDown(alternateKey)))
            button.Invoke();
    }
}
