/*
 * Draws a menu page into widgets that are made elsewhere and reused for every page. Show measures
 * the page with ContentOf, has MenuLayout compute the rectangles and lets Place apply them, but
 * only when the measurements, canvas, scale or top differ from the last call. Texts, visibility,
 * colours and the enabled state are refreshed on every call, so a changed value or a moved focus
 * needs no new layout. The focus frame comes after the layout step because it reads the rectangles
 * computed there.
 */
using System.Numerics;
using Varnholt.Engine;
using Varnholt.Engine.UI;
using Varnholt.UI;

namespace Varnholt.Menus;

/// <summary>
/// The widgets of the menus, made once: a dimmed screen that takes every press, a card with a title, a line under it,
/// up to <see cref="MenuLayout.MaxRows"/> rows (each a button with its label, its value and, for stepped settings, − and
/// + buttons), the controls table and a footer. <see cref="Show"/> writes a page into them and places them by
/// <see cref="MenuLayout"/>; texts are written only when they change.
/// </summary>
public sealed class MenuView
{
    public static readonly Color RowFace = new(0.16f, 0.2f, 0.29f, 1f);
    public static readonly Color RowFocused = new(0.27f, 0.35f, 0.52f, 1f);
    public static readonly Color FocusEdge = UISprites.Gold;
    public static readonly Color Disabled = new(0.7f, 0.75f, 0.84f, 0.45f);

    /// <summary>
    /// ContentOf passes on the length of this text, so editing it changes the layout's input. Show
    /// places Footer but does not write its text.
    /// </summary>
    public const string FooterText = "Arrows or D-pad: move   Enter or A: choose   Esc or B: back";

    private readonly MenuLayout _layout = new();
    /// <summary>
    /// The four inputs of the last layout, which Show compares with the new ones. They start at
    /// their defaults, so a first call with a nonzero scale lays the page out.
    /// </summary>
    private MenuContent _laidOut;
    private Vector2 _laidOutCanvas;
    private float _laidOutScale;
    private float _laidOutTop;

    /// <summary>
    /// Stores only the root. The widget properties and array slots start as null and must be filled
    /// before the first Show, which touches row and cell slots up to MaxRows and MaxLines even for
    /// a short page.
    /// </summary>
    internal MenuView(GameObject root)
    {
        Root = root;
    }

    public GameObject Root { get; }

    internal Image Dim { get; set; } = null!;

    internal Image CardFrame { get; set; } = null!;

    internal Image Card { get; set; } = null!;

    internal Text Title { get; set; } = null!;

    internal Text Subtitle { get; set; } = null!;

    internal Text Footer { get; set; } = null!;

    internal Image Focus { get; set; } = null!;

    internal Button[] Rows { get; } = new Button[MenuLayout.MaxRows];

    internal Text[] Labels { get; } = new Text[MenuLayout.MaxRows];

    internal Text[] Values { get; } = new Text[MenuLayout.MaxRows];

    internal Button[] Minus { get; } = new Button[MenuLayout.MaxRows];

    internal Button[] Plus { get; } = new Button[MenuLayout.MaxRows];

    /// <summary>The − and + of each row's marks.</summary>
    internal Text[] MarkTexts { get; } = new Text[2 * MenuLayout.MaxRows];

    /// <summary>
    /// The second index is the column: 0 action, 1 keyboard, 2 gamepad.
    /// </summary>
    internal Text[,] Cells { get; } = new Text[MenuLayout.MaxLines, 3];

    /// <summary>The layout of the page last shown.</summary>
    public MenuLayout Layout => _layout;

    /// <summary>
    /// Writes <paramref name="page"/> with <paramref name="focus"/> on its row and places everything for the canvas size,
    /// the card below <paramref name="top"/> (canvas units kept for a line over the menus).
    /// </summary>
    public void Show(MenuPage page, int focus, Vector2 canvas, float pixelsPerUnit, float top = 0f)
    {
        var content = ContentOf(page);
        if (content != _laidOut || canvas != _laidOutCanvas || pixelsPerUnit != _laidOutScale || top != _laidOutTop)
        {
            _layout.Compute(canvas, pixelsPerUnit, content, top);
            _laidOut = content;
            _laidOutCanvas = canvas;
            _laidOutScale = pixelsPerUnit;
            _laidOutTop = top;
            Place();
        }
        Set(Title, page.Title);
        Set(Subtitle, page.Subtitle ?? "");
        Subtitle.GameObject.SetActive(page.Subtitle is not null);
        var items = page.Items;
        // Goes over all slots, not just the page's items, so that rows left from a longer page are
        // hidden: three items after a page of five switch off slots 3 and 4.
        for (int i = 0; i < MenuLayout.MaxRows; i++)
        {
            bool used = i < items.Count;
            Rows[i].GameObject.SetActive(used);
            Labels[i].GameObject.SetActive(used);
            Values[i].GameObject.SetActive(used && items[i].Value is not null);
            bool stepped = used && items[i].Stepped;
            Minus[i].GameObject.SetActive(stepped);
            Plus[i].GameObject.SetActive(stepped);
            if (!used)
                continue;
            var item = items[i];
            bool enabled = item.IsEnabled;
            Set(Labels[i], item.Label);
            Labels[i].Color = enabled ? UiKit.TextMain : Disabled;
            if (item.Value is { } value)
            {
                // The value is asked for anew on each call, so a stepped setting shows its new
                // text at the next Show.
                Set(Values[i], value());
                Values[i].Color = enabled ? UiKit.Gold : Disabled;
            }
            Rows[i].Interactable = enabled;
            Minus[i].Interactable = enabled;
            Plus[i].Interactable = enabled;
            ((Image)Rows[i].TargetGraphic!).Color = i == focus ? RowFocused : RowFace;
        }
        // A focus outside the items, such as -1 or any index on an empty page, hides the frame
        // instead of reading a row.
        bool focused = focus >= 0 && focus < items.Count;
        Focus.GameObject.SetActive(focused);
        if (focused)
        {
            var r = _layout.Rows[focus];
            float edge = MathF.Max(2f, _layout.Unit * 0.06f);
            // Placed here and not in Place, since the focus can move while the layout stays the
            // same.
            Focus.Place(Anchors.TopLeft, new Vector2(r.Width + 2f * edge, r.Height + 2f * edge), new Vector2(r.X - edge, r.Y - edge));
        }
        var table = page.Table;
        for (int i = 0; i < MenuLayout.MaxLines; i++)
        {
            bool used = i < table.Count;
            for (int c = 0; c < 3; c++)
            {
                Cells[i, c].GameObject.SetActive(used);
                if (used)
                    Set(Cells[i, c], c == 0 ? table[i].Action : c == 1 ? table[i].Keyboard : table[i].Gamepad);
            }
        }
    }

    /// <summary>What <paramref name="page"/> needs room for.</summary>
    public static MenuContent ContentOf(MenuPage page)
    {
        // Takes the longest text of each column, so one width fits all rows. An empty page or
        // table leaves its numbers at 0.
        int labels = 0, values = 0;
        bool stepped = false;
        foreach (var item in page.Items)
        {
            labels = Math.Max(labels, item.Label.Length);
            // Reserves a fixed 18 characters instead of measuring the text, so a value going from
            // "5" to "10" does not force a new layout.
            if (item.Value is not null)
                values = Math.Max(values, MaxValueChars);
            stepped |= item.Stepped;
        }
        int action = 0, keys = 0, pad = 0;
        foreach (var line in page.Table)
        {
            action = Math.Max(action, line.Action.Length);
            keys = Math.Max(keys, line.Keyboard.Length);
            pad = Math.Max(pad, line.Gamepad.Length);
        }
        // Arguments go by position and ten of the eleven are integers, so two swapped ones could
        // compile unnoticed.
        return new MenuContent(page.Items.Count, page.Subtitle?.Length ?? 0, page.Table.Count, page.Title.Length, labels, values, stepped, action, keys, pad,
            FooterText.Length);
    }

    /// <summary>The longest value a row shows ("no audio device").</summary>
    public const int MaxValueChars = 18;

    /// <summary>
    /// Moves every slot, shown or not; visibility is left to Show.
    /// </summary>
    private void Place()
    {
        var l = _layout;
        // The frame sticks out around the card by 6% of the layout unit, at least 2: a unit of 50
        // gives 3, a unit of 20 gives 2 instead of 1.2.
        Put(CardFrame, Grow(l.Card, MathF.Max(2f, l.Unit * 0.06f)));
        Put(Card, l.Card);
        Put(Title, l.Title, l.TitleSize);
        Put(Subtitle, l.Subtitle, l.SubtitleSize);
        Put(Footer, l.Footer, l.FooterSize);
        for (int i = 0; i < MenuLayout.MaxRows; i++)
        {
            Put(Rows[i], l.Rows[i]);
            Put(Labels[i], l.Labels[i], l.TextSize);
            Put(Values[i], l.Values[i], l.TextSize);
            Put(Minus[i], l.Minus[i]);
            Put(Plus[i], l.Plus[i]);
            // Marks are 70% of the button's height, so 40 gives 28. A height of 0 keeps the
            // previous font size.
            float mark = l.Minus[i].Height * 0.7f;
            if (mark > 0f)
            {
                MarkTexts[2 * i].FontSize = mark;
                MarkTexts[2 * i + 1].FontSize = mark;
            }
        }
        for (int i = 0; i < MenuLayout.MaxLines; i++)
        {
            for (int c = 0; c < 3; c++)
                Put(Cells[i, c], l.Cells[i, c], l.LineSize);
        }
    }

    /// <summary>
    /// Widens on all four sides, so the size grows by twice the amount: 400 by 50 at (100, 200)
    /// grown by 3 is 406 by 56 at (97, 197).
    /// </summary>
    private static Rect Grow(Rect r, float by) => new(r.X - by, r.Y - by, r.Width + 2f * by, r.Height + 2f * by);

    /// <summary>
    /// Negative widths and heights become 0, while the position is used as it is.
    /// </summary>
    private static void Put(Component c, Rect r) =>
        c.GetRectTransform().Place(Anchors.TopLeft, new Vector2(MathF.Max(0f, r.Width), MathF.Max(0f, r.Height)), r.Position);

    /// <summary>
    /// A size that is zero, negative, infinite or NaN moves the text but keeps its font size.
    /// </summary>
    private static void Put(Text t, Rect r, float size)
    {
        Put(t, r);
        if (size > 0f && float.IsFinite(size))
            t.FontSize = size;
    }

    private static void Set(Text t, string value)
    {
        if (!string.Equals(t.Value, value, StringComparison.Ordinal))
            t.Value = value;
    }
}
