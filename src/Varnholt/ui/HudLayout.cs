using Varnholt.Engine.UI;

namespace Varnholt.UI;

/// <summary>
/// The HUD's layout for any window and UI scale. The design is drawn for 1280 × 720 units; a window shows it at the
/// scale that fits that into the window, times the player's UI scale. At that scale the parts are set out in one of
/// three ways (cards in a row, two by two, or down the sides) and the one that leaves the largest view of the arena
/// wins; where none leaves enough of it, the UI scale comes down until one does. Bars and rows shrink between their
/// least and their preferred widths; floating panels are scaled down whole to fit.
/// </summary>
public static class HudLayout
{
    public const float DesignWidth = 1280f;
    public const float DesignHeight = 720f;

    public const float TopBarHeight = 60f;
    public const float StatusTop = 68f;
    public const float StatusHeight = 52f;

    /// <summary>Top of the arena view: under the status row (boost, wave bar, meteor) with a gap.</summary>
    public const float TopBand = StatusTop + StatusHeight + 12f;

    public const float EdgeInset = 24f;
    public const float Gap = 16f;
    public const float Margin = 12f;

    /// <summary>The level's part of the top bar holds its text and, at its right, the game-speed button.</summary>
    public const float LevelMin = 240f, LevelPreferred = 320f;
    public const float SpeedWidth = 84f, SpeedHeight = 46f;
    public const float GoldMin = 150f, GoldPreferred = 240f;
    public const float HealthMin = 230f, HealthPreferred = 370f;

    public const float BoostMin = 150f, BoostPreferred = 200f, BoostHeight = 44f;
    public const float WaveMin = 300f, WavePreferred = 600f;
    public const float MeteorWidth = 140f;

    public const float CardHeight = 132f;
    public const float CardMinWidth = 196f;
    public const float CardPreferredWidth = 292f;
    public const float CardGap = 10f;

    public const float StartWidth = 340f, StartHeight = 84f;
    public const float BossBarHeight = 44f, BossBarMin = 300f, BossBarPreferred = 640f;
    public const float BossWarningWidth = 600f, BossWarningHeight = 96f;

    /// <summary>The least share of the window the arena view keeps across and down.</summary>
    public const float MinViewWidthShare = 0.4f;
    public const float MinViewHeightShare = 0.36f;

    /// <summary>A view of the arena wider than this many times its height shows nothing more that matters.</summary>
    public const float MaxUsefulViewAspect = 2.4f;

    /// <summary>Least width of the top bar and of the status row under it: each has a part in the middle and one at each side.</summary>
    public static float TopMinWidth =>
        MathF.Max(GoldMin + 2f * (MathF.Max(LevelMin, HealthMin) + EdgeInset + Gap), WaveMin + 2f * (MathF.Max(BoostMin, MeteorWidth) + EdgeInset + Gap));

    /// <summary>The design's fit to a window: the largest scale at which 1280 × 720 units fit into it.</summary>
    public static float FitScale(int width, int height) => MathF.Min(Math.Max(1, width) / DesignWidth, Math.Max(1, height) / DesignHeight);

    /// <summary>The HUD for a window of <paramref name="width"/> × <paramref name="height"/> pixels at UI scale <paramref name="uiScale"/>.</summary>
    public static HudArrangement Arrange(int width, int height, float uiScale)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (!float.IsFinite(uiScale) || uiScale <= 0f)
            uiScale = 1f;
        float fit = FitScale(width, height);
        float asked = fit * uiScale;
        float scale = asked;
        if (!Fits(width, height, scale))
        {
            // The largest scale that fits, to a hundredth of the fit.
            float lo = fit * 0.25f, hi = asked;
            if (Fits(width, height, lo))
            {
                for (int i = 0; i < 24 && hi - lo > fit * 0.002f; i++)
                {
                    float mid = 0.5f * (lo + hi);
                    if (Fits(width, height, mid))
                        lo = mid;
                    else
                        hi = mid;
                }
            }
            scale = lo;
        }
        return Build(width, height, scale, fit);
    }

    private static bool Fits(int width, int height, float scale)
    {
        float w = width / scale, h = height / scale;
        if (w < TopMinWidth)
            return false;
        foreach (var cards in Choices)
        {
            if (View(cards, w, h, out _) is { } view && Enough(view, w, h))
                return true;
        }
        return false;
    }

    private static readonly CardArrangement[] Choices = [CardArrangement.Row, CardArrangement.Grid, CardArrangement.Sides];

    private static bool Enough(Rect view, float w, float h) =>
        view.Width >= MinViewWidthShare * w && view.Height >= MinViewHeightShare * h;

    /// <summary>The arena view left by <paramref name="cards"/> in a canvas of <paramref name="w"/> × <paramref name="h"/> units, and the cards' width; none when they do not fit.</summary>
    private static Rect? View(CardArrangement cards, float w, float h, out float cardWidth)
    {
        switch (cards)
        {
            case CardArrangement.Row:
                cardWidth = MathF.Min(CardPreferredWidth, (w - 2f * Margin - 3f * CardGap) / 4f);
                if (cardWidth < CardMinWidth)
                    return null;
                return new Rect(0f, TopBand, w, h - Margin - CardHeight - Margin - TopBand);
            case CardArrangement.Grid:
                cardWidth = MathF.Min(CardPreferredWidth, (w - 2f * Margin - CardGap) / 2f);
                if (cardWidth < CardMinWidth)
                    return null;
                return new Rect(0f, TopBand, w, h - Margin - 2f * CardHeight - CardGap - Margin - TopBand);
            default:
                cardWidth = Math.Clamp(w * 0.2f, CardMinWidth, CardPreferredWidth);
                if (h < TopBand + 2f * CardHeight + CardGap + Margin)
                    return null;
                float side = Margin + cardWidth + Margin;
                return new Rect(side, TopBand, w - 2f * side, h - Margin - TopBand);
        }
    }

    private static HudArrangement Build(int width, int height, float scale, float fit)
    {
        float w = width / scale, h = height / scale;

        // Of the ways the cards fit, the one that leaves the most of the arena in view; the row on a tie.
        var cards = CardArrangement.Row;
        Rect view = default;
        float cardWidth = CardMinWidth, best = float.NegativeInfinity;
        foreach (var choice in Choices)
        {
            if (View(choice, w, h, out float cw) is not { } v || !Enough(v, w, h))
                continue;
            float quality = MathF.Min(v.Width, v.Height * MaxUsefulViewAspect) * v.Height;
            if (quality > best * 1.001f + 1f)
            {
                best = quality;
                cards = choice;
                view = v;
                cardWidth = cw;
            }
        }
        if (best == float.NegativeInfinity)
        {
            // Nothing fits even at the smallest scale (a window far below the game's minimum): the row, as it comes.
            view = View(CardArrangement.Row, w, h, out cardWidth) ?? new Rect(0f, TopBand, w, MathF.Max(0f, h - TopBand));
            cardWidth = MathF.Max(cardWidth, 1f);
        }

        var (levelWidth, goldWidth, healthWidth) = Centred(w, (LevelMin, LevelPreferred), (GoldMin, GoldPreferred), (HealthMin, HealthPreferred));
        var (boostWidth, waveWidth, _) = Centred(w, (BoostMin, BoostPreferred), (WaveMin, WavePreferred), (MeteorWidth, MeteorWidth));

        float viewCentre = view.X + view.Width * 0.5f;
        float bossWidth = MathF.Min(view.Width - 2f * Margin, Math.Clamp(view.Width - 4f * Gap, BossBarMin, BossBarPreferred));
        float startScale = MathF.Min(1f, MathF.Min((view.Width - 2f * Margin) / StartWidth, view.Height * 0.3f / StartHeight));
        float startBottom = view.YMax - Gap;
        float noticeScale = MathF.Min(1f, (view.Width - 2f * Margin) / NoticeBar.Size.X);
        float noticeBottom = startBottom - StartHeight * startScale - Margin;
        float noticeTop = noticeBottom - NoticeBar.Size.Y * noticeScale;
        float coveredScale = MathF.Min(1f, (w - 2f * Margin) / NoticeBar.Size.X);
        var noticeCovered = new Rect((w - NoticeBar.Size.X * coveredScale) * 0.5f, TopBarHeight + Margin,
            NoticeBar.Size.X * coveredScale, NoticeBar.Size.Y * coveredScale);
        float modalTop = noticeCovered.YMax + Margin;
        // The banner goes between the boss's bar and the notice line, smaller where the view is short.
        float warningTop = TopBand + BossBarHeight + Margin;
        float warningScale = Math.Clamp(MathF.Min((view.Width - 2f * Margin) / BossWarningWidth, (noticeTop - Margin - warningTop) / BossWarningHeight),
            0.2f, 1f);

        return new HudArrangement
        {
            Scale = scale,
            UiScale = scale / fit,
            Width = w,
            Height = h,
            Cards = cards,
            TopBar = new Rect(0f, 0f, w, TopBarHeight),
            LevelWidth = levelWidth,
            GoldWidth = goldWidth,
            HealthWidth = healthWidth,
            Boost = new Rect(EdgeInset, StatusTop + (StatusHeight - BoostHeight) * 0.5f, boostWidth, BoostHeight),
            WaveBar = new Rect((w - waveWidth) * 0.5f, StatusTop, waveWidth, StatusHeight),
            Meteor = new Rect(w - EdgeInset - MeteorWidth, StatusTop, MeteorWidth, StatusHeight),
            BossBar = new Rect(viewCentre - bossWidth * 0.5f, TopBand, bossWidth, BossBarHeight),
            BossWarning = new Rect(viewCentre - BossWarningWidth * warningScale * 0.5f, warningTop,
                BossWarningWidth * warningScale, BossWarningHeight * warningScale),
            StartButton = new Rect(viewCentre - StartWidth * startScale * 0.5f, startBottom - StartHeight * startScale,
                StartWidth * startScale, StartHeight * startScale),
            StartScale = startScale,
            Notice = new Rect(viewCentre - NoticeBar.Size.X * noticeScale * 0.5f, noticeTop,
                NoticeBar.Size.X * noticeScale, NoticeBar.Size.Y * noticeScale),
            Upgrades = CardRects(cards, w, h, cardWidth),
            ArenaView = view,
            NoticeCovered = noticeCovered,
            ModalArea = new Rect(Margin, modalTop, w - 2f * Margin, MathF.Max(0f, h - modalTop - Margin)),
        };
    }

    private static Rect[] CardRects(CardArrangement cards, float w, float h, float cw)
    {
        var rects = new Rect[4];
        switch (cards)
        {
            case CardArrangement.Row:
            {
                float row = 4f * cw + 3f * CardGap;
                float x = (w - row) * 0.5f, y = h - Margin - CardHeight;
                for (int i = 0; i < 4; i++)
                    rects[i] = new Rect(x + i * (cw + CardGap), y, cw, CardHeight);
                break;
            }
            case CardArrangement.Grid:
            {
                float x = (w - 2f * cw - CardGap) * 0.5f, y = h - Margin - 2f * CardHeight - CardGap;
                for (int i = 0; i < 4; i++)
                    rects[i] = new Rect(x + (i % 2) * (cw + CardGap), y + (i / 2) * (CardHeight + CardGap), cw, CardHeight);
                break;
            }
            default:
                for (int i = 0; i < 4; i++)
                {
                    float x = i < 2 ? Margin : w - Margin - cw;
                    rects[i] = new Rect(x, TopBand + (i % 2) * (CardHeight + CardGap), cw, CardHeight);
                }
                break;
        }
        return rects;
    }

    /// <summary>
    /// Widths of a row of a left, a middle and a right part across <paramref name="width"/> units, the middle one centred:
    /// the middle gives way first (down to its least), then the sides share what is left on each side of it.
    /// </summary>
    private static (float Left, float Middle, float Right) Centred(float width, (float Min, float Preferred) left, (float Min, float Preferred) middle,
        (float Min, float Preferred) right)
    {
        float sides = MathF.Max(left.Preferred, right.Preferred) + EdgeInset + Gap;
        float m = Math.Clamp(width - 2f * sides, middle.Min, middle.Preferred);
        float room = (width - m) * 0.5f - EdgeInset - Gap;
        return (Math.Clamp(room, left.Min, left.Preferred), m, Math.Clamp(room, right.Min, right.Preferred));
    }
}
