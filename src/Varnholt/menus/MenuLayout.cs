using System.Numerics;
using Varnholt.Engine.UI;

namespace Varnholt.Menus;

/// <summary>What a page needs room for: its rows, its table, and the longest texts of each part (in characters).</summary>
public readonly record struct MenuContent(int Rows, int SubtitleChars, int TableLines, int TitleChars, int LabelChars, int ValueChars,
    bool Stepped, int ActionChars = 0, int KeyboardChars = 0, int GamepadChars = 0, int FooterChars = 0);

/// <summary>
/// Places a menu page in a canvas of any size: a centred card with the title, the line under it, the table of the
/// controls page, the rows and the footer, each below the other. Rows are as tall as they may be up to a comfortable size
/// and shrink to fit a short window; text sizes follow the row height and shrink further where a text would not fit
/// its width. Positions are canvas units from the canvas's top-left corner.
/// </summary>
public sealed class MenuLayout
{
    /// <summary>Comfortable row height, in canvas units at a UI scale of 1.</summary>
    public const float RowHeight = 52f;

    /// <summary>Rows never go below this many pixels unless the window is too short to hold the page otherwise.</summary>
    public const float MinRowPixels = 30f;

    /// <summary>The card is never narrower than this many pixels unless the window is, so its texts stay readable at any UI scale.</summary>
    public const float MinCardPixels = 600f;

    /// <summary>Width of a character as a share of the text size: generous for the game's bold sans-serif font.</summary>
    public const float CharWidth = 0.6f;

    public const int MaxRows = 7;

    public const int MaxLines = 12;

    public const float CardWidth = 600f;

    public const float WideCardWidth = 860f;

    // Heights in row units.
    private const float PadTop = 0.45f;
    private const float TitleShare = 1.1f;
    private const float SubtitleLines = 4f;
    private const float LineSpacing = 1.15f;
    private const float GapShare = 0.3f;
    private const float RowGap = 0.22f;
    private const float LineShare = 0.6f;
    private const float FooterShare = 0.6f;
    private const float PadBottom = 0.35f;

    public Rect Card { get; private set; }

    public Rect Title { get; private set; }

    public Rect Subtitle { get; private set; }

    public Rect Footer { get; private set; }

    public float Unit { get; private set; }

    public float TitleSize { get; private set; }

    public float TextSize { get; private set; }

    public float SmallSize { get; private set; }

    public float SubtitleSize { get; private set; }

    public float FooterSize { get; private set; }

    public float LineSize { get; private set; }

    /// <summary>Each row, and within it the label's and the value's parts.</summary>
    public Rect[] Rows { get; } = new Rect[MaxRows];

    public Rect[] Labels { get; } = new Rect[MaxRows];

    public Rect[] Values { get; } = new Rect[MaxRows];

    /// <summary>The − and + marks of a stepped row.</summary>
    public Rect[] Minus { get; } = new Rect[MaxRows];

    public Rect[] Plus { get; } = new Rect[MaxRows];

    /// <summary>The table's lines, each with its three columns.</summary>
    public Rect[,] Cells { get; } = new Rect[MaxLines, 3];

    /// <summary>
    /// Lays out <paramref name="content"/> in a canvas of <paramref name="canvas"/> units at <paramref name="pixelsPerUnit"/>,
    /// the card centred in the part below <paramref name="top"/> units (a line shown over the menus keeps that band).
    /// </summary>
    public void Compute(Vector2 canvas, float pixelsPerUnit, in MenuContent content, float top = 0f)
    {
        top = Math.Clamp(top, 0f, canvas.Y * 0.5f);
        int rows = Math.Clamp(content.Rows, 0, MaxRows);
        int lines = Math.Clamp(content.TableLines, 0, MaxLines);
        float margin = MathF.Max(8f / MathF.Max(pixelsPerUnit, 1e-3f), 0.03f * MathF.Min(canvas.X, canvas.Y));
        float ppu = MathF.Max(pixelsPerUnit, 1e-3f);
        float width = MathF.Min(MathF.Max(lines > 0 ? WideCardWidth : CardWidth, MinCardPixels / ppu), canvas.X - 2f * margin);
        float comfortable = MathF.Max(RowHeight, MinRowPixels / MathF.Max(pixelsPerUnit, 1e-3f));
        float fixedShares = PadTop + TitleShare + GapShare + rows + MathF.Max(0, rows - 1) * RowGap
            + (lines > 0 ? lines * LineShare + GapShare : 0f) + FooterShare + PadBottom;
        // The band kept at the top gives way where the page would otherwise need rows below their smallest size: the
        // card is then read in full and the line over it covers its top edge.
        float u = RowUnit(margin, width, comfortable, fixedShares, content, canvas.Y, out float subtitleShare);
        if (top > 0f)
        {
            float least = MathF.Min(u, MinRowPixels / ppu);
            float uTop = RowUnit(margin, width, comfortable, fixedShares, content, canvas.Y - top, out float shareTop);
            if (uTop >= least)
            {
                u = uTop;
                subtitleShare = shareTop;
            }
            else
            {
                // As much of the band as rows of the smallest size leave.
                u = least;
                top = Math.Clamp(canvas.Y - 2f * margin - (fixedShares + subtitleShare) * u, 0f, top);
            }
        }
        float free = canvas.Y - top;
        Unit = u;
        float shares = fixedShares + subtitleShare;
        float height = shares * u;
        var card = new Rect((canvas.X - width) * 0.5f, top + (free - height) * 0.5f, width, height);
        Card = card;
        float inner = width - 1.2f * u;
        float left = card.X + 0.6f * u;

        float y = card.Y + PadTop * u;
        Title = new Rect(left, y, inner, TitleShare * u);
        TitleSize = MathF.Min(0.62f * u, Fit(inner, content.TitleChars));
        y += TitleShare * u;
        Subtitle = new Rect(left, y, inner, subtitleShare * u);
        y += subtitleShare * u;
        // As large as rows of this height suggest, and small enough for the text to fit in the lines it was given.
        float subtitleLines = MathF.Max(1f, MathF.Round((subtitleShare - 0.25f) / (LineSpacing * 0.33f)));
        SubtitleSize = MathF.Min(0.33f * u, content.SubtitleChars > 0 ? Fit(inner * subtitleLines * 0.92f, content.SubtitleChars) : float.MaxValue);
        y += GapShare * u;

        // The controls page's table comes first, its Back row under it.
        if (lines > 0)
        {
            float a = inner * 0.42f, k = inner * 0.33f, g = inner - a - k;
            LineSize = MathF.Min(0.36f * u, MathF.Min(Fit(a * 0.95f, content.ActionChars), MathF.Min(Fit(k * 0.95f, content.KeyboardChars), Fit(g * 0.95f, content.GamepadChars))));
            for (int i = 0; i < MaxLines; i++)
            {
                if (i >= lines)
                {
                    Cells[i, 0] = Cells[i, 1] = Cells[i, 2] = default;
                    continue;
                }
                float h = LineShare * u;
                Cells[i, 0] = new Rect(left, y, a, h);
                Cells[i, 1] = new Rect(left + a, y, k, h);
                Cells[i, 2] = new Rect(left + a + k, y, g, h);
                y += h;
            }
            y += GapShare * u;
        }
        else
        {
            LineSize = 0f;
        }
        // Stepped rows: label at the left, then − value + at the right.
        float mark = 0.8f * u;
        float valueWidth = content.ValueChars > 0 ? MathF.Min(inner * 0.4f, MathF.Max(inner * 0.22f, content.ValueChars * CharWidth * 0.42f * u)) : 0f;
        float block = content.ValueChars > 0 ? valueWidth + (content.Stepped ? 2f * mark + 0.3f * u : 0f) : 0f;
        float labelWidth = inner - 0.8f * u - block - (block > 0f ? 0.3f * u : 0f);
        TextSize = MathF.Min(0.42f * u, MathF.Min(Fit(labelWidth, content.LabelChars), content.ValueChars > 0 ? Fit(valueWidth, content.ValueChars) : float.MaxValue));
        SmallSize = MathF.Min(0.3f * u, Fit(inner, 48));
        FooterSize = MathF.Min(0.32f * u, Fit(inner, content.FooterChars));
        for (int i = 0; i < MaxRows; i++)
        {
            if (i >= rows)
            {
                Rows[i] = Labels[i] = Values[i] = Minus[i] = Plus[i] = default;
                continue;
            }
            var row = new Rect(left, y, inner, u);
            Rows[i] = row;
            Labels[i] = new Rect(row.X + 0.4f * u, row.Y, labelWidth, u);
            float right = row.XMax - 0.4f * u;
            if (content.Stepped)
            {
                Plus[i] = new Rect(right - mark, row.Y + (u - mark) * 0.5f, mark, mark);
                Values[i] = new Rect(Plus[i].X - 0.15f * u - valueWidth, row.Y, valueWidth, u);
                Minus[i] = new Rect(Values[i].X - 0.15f * u - mark, row.Y + (u - mark) * 0.5f, mark, mark);
            }
            else
            {
                Values[i] = new Rect(right - valueWidth, row.Y, valueWidth, u);
                Minus[i] = Plus[i] = default;
            }
            y += u * (1f + RowGap);
        }
        if (rows > 0)
            y -= u * RowGap;

        Footer = new Rect(left, card.YMax - (FooterShare + PadBottom) * u, inner, FooterShare * u);
    }

    // The row height for a card given the canvas height it may take: the line under the title takes as many lines as
    // its text needs at the size rows of this height give it (at most four, the text shrinking beyond that); a second
    // pass settles the row height that leaves.
    private static float RowUnit(float margin, float width, float comfortable, float fixedShares,
        in MenuContent content, float height, out float subtitleShare)
    {
        float u = comfortable;
        subtitleShare = 0f;
        for (int pass = 0; pass < 3; pass++)
        {
            float inner0 = width - 1.2f * u;
            float size = 0.33f * u;
            subtitleShare = 0f;
            if (content.SubtitleChars > 0)
            {
                float needed = MathF.Ceiling(content.SubtitleChars * CharWidth * size / MathF.Max(inner0, 1f));
                float subLines = Math.Clamp(needed, 1f, SubtitleLines);
                subtitleShare = subLines * LineSpacing * 0.33f + 0.25f;
            }
            float fit = (height - 2f * margin) / (fixedShares + subtitleShare);
            u = MathF.Min(fit, comfortable);
        }
        return u;
    }

    // The largest text size at which that many characters fit in the width.
    private static float Fit(float width, int chars) => chars <= 0 ? float.MaxValue : width / (chars * CharWidth);
}
