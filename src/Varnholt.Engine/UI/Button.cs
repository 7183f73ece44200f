namespace Varnholt.Engine.UI;

/// <summary>A widget that calls its click listeners when pressed and released on it while interactable.</summary>
public sealed class Button : Selectable
{
    /// <summary>
    /// Called on each click while interactable, and by <see cref="Invoke"/>; listeners are added in code.
    /// </summary>
    public UiEvent OnClick { get; } = new();

    /// <summary>Clicks the button from code as a press would: only while it is interactable.</summary>
    public void Invoke()
    {
        if (IsInteractable)
            OnClick.Invoke();
    }

    internal override void PointerClick() => OnClick.Invoke();
}
