namespace Varnholt.Engine;

/// <summary>
/// Why game time stands still. Each holder sets and clears its own reason; game time runs only while none is set, so
/// closing one screen never restarts a game that another still holds.
/// </summary>
[Flags]
public enum PauseReason
{
    /// <summary>Nothing holds game time.</summary>
    None = 0,

    /// <summary>A menu is open over the game (the pause menu, the title screen).</summary>
    Menu = 1 << 0,

    /// <summary>The window has lost the focus.</summary>
    Focus = 1 << 1,

    /// <summary>The social service covers the game.</summary>
    Social = 1 << 2,

    /// <summary>A full-screen ad is on screen.</summary>
    Ad = 1 << 3,

    /// <summary>A hint waits to be read.</summary>
    Hint = 1 << 4,

    /// <summary>The short "get ready" after an ad, before the waves go on.</summary>
    GetReady = 1 << 5,
}
