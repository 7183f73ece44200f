using Varnholt.Engine.UI;

namespace Varnholt.UI;

/// <summary>How the four upgrade cards are set out.</summary>
public enum CardArrangement
{
    /// <summary>One row along the bottom.</summary>
    Row,

    /// <summary>Two by two along the bottom, for a narrow window or a large UI.</summary>
    Grid,

    /// <summary>Two down each side, for a wide, short window.</summary>
    Sides,
}

/// <summary>
/// Where every part of the HUD goes for one window size and UI scale, as <see cref="HudLayout.Arrange"/> worked it out.
/// Rectangles are in the HUD canvas's units (window pixels divided by <see cref="Scale"/>), origin top-left.
/// </summary>
public sealed class HudArrangement
{
    /// <summary>Window pixels per canvas unit: the fit of the design to the window times the UI scale in effect.</summary>
    public float Scale { get; init; }

    /// <summary>The UI scale in effect, in the setting's units: the one asked for, or less where that would not fit.</summary>
    public float UiScale { get; init; }

    /// <summary>The canvas's size in its own units.</summary>
    public float Width { get; init; }

    public float Height { get; init; }

    public CardArrangement Cards { get; init; }

    public Rect TopBar { get; init; }

    public float LevelWidth { get; init; }

    public float GoldWidth { get; init; }

    public float HealthWidth { get; init; }

    public Rect Boost { get; init; }

    public Rect WaveBar { get; init; }

    public Rect Meteor { get; init; }

    /// <summary>The boss's health bar, across the top of the arena view.</summary>
    public Rect BossBar { get; init; }

    public Rect BossWarning { get; init; }

    /// <summary>The start button's place: shrunk to fit by <see cref="StartScale"/>.</summary>
    public Rect StartButton { get; init; }

    public float StartScale { get; init; }

    /// <summary>The line for notices about the player's progress, over the start button.</summary>
    public Rect Notice { get; init; }

    /// <summary>
    /// The notice's place while a modal panel or a menu covers the middle of the screen: just under the top bar, clear
    /// of <see cref="ModalArea"/>, so a save that fails at a checkpoint or a save restored at start-up is read at once.
    /// </summary>
    public Rect NoticeCovered { get; init; }

    /// <summary>Income, damage, attack speed, cannon.</summary>
    public Rect[] Upgrades { get; init; } = [];

    /// <summary>The part of the window the arena is seen in: below the top band, clear of the cards.</summary>
    public Rect ArenaView { get; init; }

    /// <summary>Where a modal panel's card may go: the window below the top bar and the covered notice's line.</summary>
    public Rect ModalArea { get; init; }

    /// <summary>The scale a modal card of <paramref name="width"/> × <paramref name="height"/> units is drawn at to fit <see cref="ModalArea"/> (at most 1).</summary>
    public float ModalScale(float width, float height) => ScaleIn(ModalArea, width, height);

    /// <summary>The scale a card of <paramref name="width"/> × <paramref name="height"/> units is drawn at to fit <paramref name="area"/> (at most 1).</summary>
    public static float ScaleIn(Rect area, float width, float height) =>
        MathF.Max(0f, MathF.Min(1f, MathF.Min(area.Width / MathF.Max(1f, width), area.Height / MathF.Max(1f, height))));

    /// <summary><see cref="ArenaView"/> in window pixels.</summary>
    public Rect ArenaViewPixels => ArenaView.Scaled(Scale);
}
