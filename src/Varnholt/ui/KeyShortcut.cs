using Varnholt.Engine;
using Varnholt.Engine.UI;

namespace Varnholt.UI;

/// <summary>
/// Presses a button from the keyboard exactly when a press at its centre would: while it is shown, interactable and not
/// covered by a modal panel. Lives on the button's object, so a hidden panel's keys do nothing.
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
        if (!(key != Key.None && Input.GetKeyDown(key)) && !(alternateKey != Key.None && Input.GetKeyDown(alternateKey)))
            return;
        var center = button.GetRectTransform().ScreenRect.Center;
        if (ReferenceEquals(World.EventSystem.SelectableAt(center), button))
            button.Invoke();
    }
}
