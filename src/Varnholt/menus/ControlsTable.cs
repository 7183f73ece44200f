/*
 * Supplies the fixed text of the controls page: MenuScreen.ControlsPage passes these lines on as
 * the page's table, and nothing here binds a key.
 */
namespace Varnholt.Menus;

/// <summary>Every key and button of the game, as the controls page lists them.</summary>
public static class ControlsTable
{
    /// <summary>
    /// MenuLayout.Compute places at most MenuLayout.MaxLines lines, which is 12, as many as are
    /// listed here; a thirteenth needs that limit raised.
    /// </summary>
    public static readonly IReadOnlyList<ControlLine> Lines =
    [
        new("Start the wave, collect, go on", "Space or Enter", "A"),
        new("Boost (tap, or hold)", "Click the field, hold B", "X"),
        new("Buy income, damage, speed, cannon", "1, 2, 3, 4", "LB, RB, LT, RT"),
        new("Game speed 1x, 2x, 3x", "F", "Y"),
        new("Pause menu", "Esc or P", "Start"),
        new("Move in menus", "Arrows, Tab", "D-pad, left stick"),
        new("Choose", "Enter or Space", "A"),
        new("Change a setting", "Left and Right", "D-pad left, right"),
        new("Back", "Esc", "B"),
        new("Close an ad once it allows", "Esc, Enter, Space", "any button"),
        new("Full screen", "F11 or Alt+Enter", "-"),
        new("Developer console", "` (backquote)", "-"),
    ];
}
