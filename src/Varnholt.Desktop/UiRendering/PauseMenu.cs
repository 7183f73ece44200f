/*
 * Draws a card of thirteen rows and turns pointer presses on them into PauseAction values, which
 * the caller has to carry out: no setting is changed here. Card and Row work out the geometry from
 * the window size, and drawing, hit testing and layout reporting go through them, so a row is
 * pressed exactly where it is drawn. The row index ties HandlePointer to Draw, so their two
 * switches must keep the rows in the same order.
 */
using System.Numerics;
using Raylib_cs;
using Varnholt.Desktop.Settings;
using Varnholt.Desktop.Text;

namespace Varnholt.Desktop.UiRendering;

/// <summary>What the player chose in the pause menu.</summary>
public enum PauseAction
{
    None,
    Resume,
    Quit,
    VolumeDown,
    VolumeUp,
    EffectsDown,
    EffectsUp,
    ToggleMute,
    ToggleShake,
    ToggleNumbers,
    ToggleFullscreen,
    ToggleVsync,
    NextFrameRateCap,
    UiScaleDown,
    UiScaleUp,
    ToggleSmoothEdges,
    ToggleColourBlind,
}

/// <summary>
/// The window's pause menu: resume, the settings a player changes mid-game, and quit. Drawn over everything by the
/// desktop itself, so it works whatever screen the game is on; the game's clock stands still while it is open.
/// </summary>
public sealed class PauseMenu : Layout.ILayoutSource
{
    /// <summary>
    /// Shared by the geometry, the hit test, the drawing and the report. A new row needs this
    /// raised and a case in both switches; the last index, now 12, has to stay the one that falls
    /// to their default arms, which mean quit.
    /// </summary>
    private const int Rows = 13;

    private readonly TextCache _texts = new(64);
    /// <summary>
    /// Rewritten for each row's value in turn, which works because Setting draws it before the next
    /// row clears it.
    /// </summary>
    private readonly Utf8TextBuffer _value = new(16);
    /// <summary>
    /// The button's state at the previous HandlePointer call, so a held button acts once.
    /// </summary>
    private bool _wasDown;

    /// <summary>
    /// Changed only by Open and Close. Choosing the first row merely returns Resume, so the caller
    /// has to call Close.
    /// </summary>
    public bool IsOpen { get; private set; }

    public void Open() => IsOpen = true;

    public void Close() => IsOpen = false;

    /// <summary>The card and its rows for a screen of the given size.</summary>
    public static Rectangle Card(int width, int height)
    {
        // Takes 90% of the window's height, up to a cap of 640 px that grows with the window and
        // never drops under 480 px. A height of 720 gives min(648, 640) = 640 and a width of
        // 499.2; a height of 400 gives min(360, 480) = 360.
        float h = MathF.Min(height * 0.9f, 640f * MathF.Max(0.75f, height / 720f));
        float w = h * 0.78f;
        return new Rectangle((width - w) * 0.5f, (height - h) * 0.5f, w, h);
    }

    /// <summary>The frame-rate caps the menu steps through; 0 follows the display.</summary>
    public static readonly int[] FrameRateCaps = [0, 30, 60, 120, 144, 240];

    /// <summary>The card as "pause-menu", and its rows inside it, while the menu is open.</summary>
    public void Report(Layout.LayoutReport report, int width, int height)
    {
        if (!IsOpen)
            return;
        var card = Card(width, height);
        report.Add(new Layout.ReportedElement("pause-menu", new Engine.UI.Rect(card.X, card.Y, card.Width, card.Height), null));
        for (int i = 0; i < Rows; i++)
        {
            var row = Row(card, i);
            // Names count from 1 while indexes count from 0: Resume is "pause-row-1" and Quit
            // "pause-row-13".
            report.Add(new Layout.ReportedElement("pause-row-" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
                new Engine.UI.Rect(row.X, row.Y, row.Width, row.Height), "pause-menu"));
        }
    }

    /// <summary>The cap after <paramref name="current"/> in <see cref="FrameRateCaps"/>, round again to the display's.</summary>
    public static int NextFrameRateCap(int current)
    {
        // IndexOf gives -1 for a cap that is not in the list, and -1 + 1 lands on index 0, the
        // display's rate. From 60 (index 2) the next is 120; from 240 (index 5) 6 % 6 wraps to 0.
        int at = Array.IndexOf(FrameRateCaps, current);
        return FrameRateCaps[(at + 1) % FrameRateCaps.Length];
    }

    public static Rectangle Row(Rectangle card, int index)
    {
        // The top 17% is left to the title and the rows share the next 80%. Each row fills 82% of
        // its slot and the rest is the gap below it: on a 640 px card a slot is about 39.4 px and
        // the row 32.3 px.
        float top = card.Y + card.Height * 0.17f;
        float rowHeight = card.Height * 0.8f / Rows;
        return new Rectangle(card.X + card.Width * 0.08f, top + index * rowHeight, card.Width * 0.84f, rowHeight * 0.82f);
    }

    /// <summary>The choice under a press of the pointer, if any (call once per frame while open).</summary>
    public PauseAction HandlePointer(Vector2 pointer, bool down, int width, int height)
    {
        bool pressed = down && !_wasDown;
        // Stored before the early return, so calls made while the menu is closed keep a button
        // already held at opening from counting as a press.
        _wasDown = down;
        if (!IsOpen || !pressed)
            return PauseAction.None;
        var card = Card(width, height);
        for (int i = 0; i < Rows; i++)
        {
            var row = Row(card, i);
            if (!Raylib.CheckCollisionPointRec(pointer, row))
                continue;
            // Matters only to the rows that step a value both ways: 1, 2 and 9. The exact middle
            // counts as the right half.
            bool left = pointer.X < row.X + row.Width * 0.5f;
            return i switch
            {
                0 => PauseAction.Resume,
                1 => left ? PauseAction.VolumeDown : PauseAction.VolumeUp,
                2 => left ? PauseAction.EffectsDown : PauseAction.EffectsUp,
                3 => PauseAction.ToggleMute,
                4 => PauseAction.ToggleShake,
                5 => PauseAction.ToggleNumbers,
                6 => PauseAction.ToggleFullscreen,
                7 => PauseAction.ToggleVsync,
                8 => PauseAction.NextFrameRateCap,
                9 => left ? PauseAction.UiScaleDown : PauseAction.UiScaleUp,
                10 => PauseAction.ToggleSmoothEdges,
                11 => PauseAction.ToggleColourBlind,
                _ => PauseAction.Quit,
            };
        }
        // A press on the title, in a gap between rows or off the card chooses nothing and leaves
        // the menu open.
        return PauseAction.None;
    }

    public void Draw(Font font, DesktopSettings settings, int width, int height, Vector2 pointer)
    {
        if (!IsOpen)
            return;
        var card = Card(width, height);
        Raylib.DrawRectangle(0, 0, width, height, new Color(0, 0, 0, 150));
        Raylib.DrawRectangleRounded(new Rectangle(card.X - 3f, card.Y - 3f, card.Width + 6f, card.Height + 6f), 0.06f, 10, new Color(82, 98, 128, 240));
        Raylib.DrawRectangleRounded(card, 0.06f, 10, new Color(24, 31, 46, 245));
        float title = card.Height * 0.075f;
        Centred(font, _texts.Get("Paused"), new Vector2(card.X + card.Width * 0.5f, card.Y + card.Height * 0.085f), title, new Color(255, 236, 180, 255));
        float size = Row(card, 0).Height * 0.42f;
        for (int i = 0; i < Rows; i++)
        {
            var row = Row(card, i);
            bool hover = Raylib.CheckCollisionPointRec(pointer, row);
            var face = i == 0 ? new Color(232, 130, 40, 255) : i == Rows - 1 ? new Color(150, 58, 58, 255) : new Color(44, 56, 80, 255);
            // The sums are capped before the cast, since the first row's red, 232 + 24 = 256,
            // would otherwise wrap to 0 as a byte.
            if (hover)
                face = new Color((byte)Math.Min(255, face.R + 24), (byte)Math.Min(255, face.G + 24), (byte)Math.Min(255, face.B + 24), face.A);
            Raylib.DrawRectangleRounded(row, 0.3f, 8, face);
            var centre = new Vector2(row.X + row.Width * 0.5f, row.Y + row.Height * 0.5f);
            var ink = new Color(240, 244, 252, 255);
            switch (i)
            {
                case 0:
                    Centred(font, _texts.Get("Resume  (Esc / P)"), centre, size, ink);
                    break;
                case 1:
                    // Rounds before the cast, which alone would cut a product just under a whole
                    // number down by one percent; 0.8 shows as "80%".
                    Setting(font, row, "Volume", _value.Clear().Append((int)MathF.Round(settings.MasterVolume * 100f)).Append('%'), size, true);
                    break;
                case 2:
                    Setting(font, row, "Effects volume", _value.Clear().Append((int)MathF.Round(settings.EffectsVolume * 100f)).Append('%'), size, true);
                    break;
                case 3:
                    Setting(font, row, "Sound", _value.Clear().Append(settings.Mute ? "off" : "on"), size, false);
                    break;
                case 4:
                    Setting(font, row, "Screen shake", _value.Clear().Append(settings.ScreenShake ? "on" : "off"), size, false);
                    break;
                case 5:
                    Setting(font, row, "Damage numbers", _value.Clear().Append(settings.DamageNumbers ? "on" : "off"), size, false);
                    break;
                case 6:
                    Setting(font, row, "Full screen  (F11)", _value.Clear().Append(settings.Fullscreen ? "on" : "off"), size, false);
                    break;
                case 7:
                    Setting(font, row, "Vertical sync", _value.Clear().Append(settings.Vsync ? "on" : "off"), size, false);
                    break;
                case 8:
                    if (settings.FrameRateCap > 0)
                        _value.Clear().Append(settings.FrameRateCap).Append(" fps");
                    else
                        _value.Clear().Append("display");
                    Setting(font, row, "Frame rate", _value, size, false);
                    break;
                case 9:
                    // The format keeps one decimal and adds a second only when needed: 1 shows as
                    // "1.0x", 1.25 as "1.25x".
                    Setting(font, row, "UI scale", _value.Clear().Append(settings.UiScale, "0.0#").Append('x'), size, true);
                    break;
                case 10:
                    Setting(font, row, "Smooth edges", _value.Clear().Append(settings.SmoothEdges ? "on" : "off"), size, false);
                    break;
                case 11:
                    Setting(font, row, "Colours", _value.Clear().Append(settings.ColourBlindPalette ? "colour-blind safe" : "standard"), size, false);
                    break;
                default:
                    Centred(font, _texts.Get("Quit the game"), centre, size, ink);
                    break;
            }
        }
    }

    /// <summary>
    /// Puts the label at the left and right-aligns the value by subtracting its measured width from
    /// a right edge. With arrows that edge moves in from 0.4 to 1.2 row heights, which leaves room
    /// for the plus sign at 0.8.
    /// </summary>
    private void Setting(Font font, Rectangle row, string label, Utf8TextBuffer value, float size, bool arrows)
    {
        var ink = new Color(240, 244, 252, 255);
        var soft = new Color(255, 214, 120, 255);
        var text = _texts.Get(label);
        var extent = TextDrawing.Measure(font, text, size, 0f);
        TextDrawing.Draw(font, text, new Vector2(row.X + row.Height * 0.4f, row.Y + (row.Height - extent.Y) * 0.5f), size, 0f, ink);
        var valueExtent = TextDrawing.Measure(font, value, size, 0f);
        float right = row.X + row.Width - row.Height * (arrows ? 1.2f : 0.4f);
        TextDrawing.Draw(font, value, new Vector2(right - valueExtent.X, row.Y + (row.Height - valueExtent.Y) * 0.5f), size, 0f, soft);
        if (!arrows)
            return;
        // The left half of the row lowers the value, the right half raises it; the marks say so.
        var minus = _texts.Get("-");
        var plus = _texts.Get("+");
        // Both signs reuse the label's measured height, so they sit on its line without being
        // measured themselves.
        TextDrawing.Draw(font, minus, new Vector2(row.X + row.Width * 0.47f, row.Y + (row.Height - extent.Y) * 0.5f), size, 0f, soft);
        TextDrawing.Draw(font, plus, new Vector2(row.X + row.Width - row.Height * 0.8f, row.Y + (row.Height - extent.Y) * 0.5f), size, 0f, soft);
    }

    /// <summary>
    /// Centres by the measured extent, then rounds to whole pixels so the glyphs do not start
    /// between two.
    /// </summary>
    private static void Centred(Font font, Utf8TextBuffer text, Vector2 centre, float size, Color color)
    {
        var extent = TextDrawing.Measure(font, text, size, 0f);
        TextDrawing.Draw(font, text, new Vector2(MathF.Round(centre.X - extent.X * 0.5f), MathF.Round(centre.Y - extent.Y * 0.5f)), size, 0f, color);
    }
}
