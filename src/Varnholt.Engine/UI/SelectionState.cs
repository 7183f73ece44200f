namespace Varnholt.Engine.UI;

/// <summary>The look of a button or slider, chosen from its interactable flag and the pointer.</summary>
public enum SelectionState
{
    /// <summary>Interactable, not under the pointer.</summary>
    Normal,
    /// <summary>Under the pointer.</summary>
    Highlighted,
    /// <summary>Held down by the pointer, which is still over it.</summary>
    Pressed,
    /// <summary>Not interactable.</summary>
    Disabled,
}
