using Varnholt.Engine;
using Varnholt.Engine.UI;

namespace Varnholt.UI;

/// <summary>
/// Presses a button from the keyboard or the gamepad exactly when a press at its centre would: while it is shown,
/// interactable and not covered by a modal panel, and while no menu or ad holds the game (their keys are theirs). Lives
/// on the button's object, so a hidden panel's keys do nothing.
/// </summary>
public sealed class KeyShortcut : Behaviour
{
    /// <summary>What holds the game above the play screen: while one of these does, the play screen's keys are not its own.</summary>
    public const PauseReason Covering = PauseReason.Menu | PauseReason.Ad | PauseReason.Hint | PauseReason.GetReady;

    public Button? button;
    public Key key = Key.None;
    public Key alternateKey = Key.None;
    public GamepadButton padButton = GamepadButton.None;

    /// <summary>Reasons of its own screen: a hint's button still works while its hint holds the game.</summary>
    public PauseReason ownReasons = PauseReason.None;

    protected override void Update()
    {
        if (button is null)
            return;
        bool down = (key != Key.None && Input.GetKeyDown(key)) || (alternateKey != Key.None && Input.GetKeyDown(alternateKey))
            || (padButton != GamepadButton.None && Input.GetButtonDown(padButton));
        if (!down || Time.IsPausedBy(Covering & ~ownReasons))
            return;
        var center = button.GetRectTransform().ScreenRect.Center;
        if (ReferenceEquals(World.EventSystem.SelectableAt(center), button))
            button.Invoke();
    }
}
