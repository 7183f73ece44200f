using System.Numerics;
using Varnholt.Core;
using Varnholt.Engine;
using Varnholt.Engine.UI;

namespace Varnholt.UI;

/// <summary>
/// Keeps the game screen laid out for the window: whenever the window's size or the player's UI scale changes it asks
/// <see cref="HudLayout"/> for an arrangement and places the HUD's parts by it, at the scale it chose. While a modal
/// panel (checkpoint, result, tutorial) is open, the parts under the top bar are hidden, so the panel has the screen
/// below the bar to itself; each modal card is drawn smaller when it would not fit there. The notice line is drawn over
/// the panels and the menus, and moves under the top bar while one of them is open, so it is read there.
/// </summary>
public sealed class HudLayoutDriver : Behaviour
{
    /// <summary>A part placed by the layout: where it goes is picked from the arrangement.</summary>
    public enum Slot
    {
        TopBar,
        Level,
        Speed,
        Gold,
        Health,
        Boost,
        WaveBar,
        Meteor,
        BossBar,
        BossWarning,
        StartButton,
        Notice,
        Income,
        Damage,
        AttackSpeed,
        Cannon,
    }

    public Canvas? canvas;

    /// <summary>The notice line's own canvas, over the modal panels and the menus; laid out at the HUD's scale.</summary>
    public Canvas? noticeCanvas;

    /// <summary>The notice line, moved under the top bar while the middle of the screen is covered.</summary>
    public NoticeBar? notice;

    /// <summary>Other things over the middle of the screen (a hint's card, the "get ready" banner): the notice moves clear of them while one shows.</summary>
    public GameObject[] covers = [];

    /// <summary>
    /// The hint's card at the left edge. While it shows over a modal panel's card (the first checkpoint's), the boss's
    /// warning or the boss's health bar, that moves to the room right of it, so that the lesson and what it is about are
    /// read side by side.
    /// </summary>
    public CardFit? sideCard;

    /// <summary>A card or banner moved beside the hint is drawn at no less than this share of its size in its own place; below it, it stays there.</summary>
    public const float LeastShareBeside = 0.6f;

    /// <summary>The parts, each with its slot.</summary>
    public (Slot Slot, RectTransform Rect)[] parts = [];

    /// <summary>Faded out while a modal panel is open.</summary>
    public CanvasGroup? lower;

    /// <summary>The modal panels' roots, and the card of each with its size in design units (none for a card that fits itself).</summary>
    public (GameObject Root, RectTransform? Card, Vector2 Size)[] modals = [];

    private int width = -1, height = -1;
    private float uiScale = float.NaN;
    private bool modalShown;
    private bool covered;
    private int noticeLines = -1;
    // Looked up once: the layout writes the notice's band every frame.
    private GameNotices? board;
    private bool dirty = true;
    // The hint card the modal cards and the boss's warning and bar were last placed beside (HUD units), empty for none.
    private Rect placedBeside = new(-1f, -1f, -1f, -1f);

    /// <summary>The arrangement in use (the design size's until the first frame).</summary>
    public HudArrangement Arrangement { get; private set; } = HudLayout.Arrange(1280, 720, 1f);

    /// <summary>A modal panel is open and has the screen below the top bar.</summary>
    public bool ModalShown => modalShown;

    protected override void OnEnable() => dirty = true;

    protected override void LateUpdate() => Refresh(force: dirty);

    /// <summary>Lays the screen out again if the window or the UI scale changed, or a modal panel opened or closed.</summary>
    public void Refresh(bool force)
    {
        dirty = false;
        var screen = World.Screen;
        if (force || screen.Width != width || screen.Height != height || screen.UiScale != uiScale)
        {
            width = screen.Width;
            height = screen.Height;
            uiScale = screen.UiScale;
            Arrangement = HudLayout.Arrange(width, height, uiScale);
            Apply(Arrangement);
            placedBeside = new Rect(-1f, -1f, -1f, -1f);
        }
        var beside = SideCardRect(Arrangement);
        if (beside != placedBeside)
        {
            placedBeside = beside;
            PlaceBesideCard(Arrangement, beside);
        }
        bool modal = AnyModalShown();
        if (force || modal != modalShown)
        {
            modalShown = modal;
            // Only faded out: the modal's own dim takes the presses, and the parts work again the moment it closes.
            if (lower is not null)
                lower.Alpha = modal ? 0f : 1f;
        }
        bool menuOpen = Menus.MenuScreen.instance is { IsOpen: true } menu && IsAlive(menu);
        bool coveredNow = modal || menuOpen || AnyShown(covers);
        var bar = LiveNotice;
        int lines = bar?.Lines ?? 2;
        if (force || coveredNow != covered || lines != noticeLines)
        {
            covered = coveredNow;
            noticeLines = lines;
            PlaceNotice(Arrangement);
        }
        // A menu keeps its card clear of the line while it shows (set before a menu opens, so its first layout has it).
        var a = Arrangement;
        (board ??= GameNotices.Of(World)).BandPixels = bar is { IsShowing: true }
            ? (a.NoticeCovered.YMax + HudLayout.Margin) * a.Scale
            : 0f;
    }

    private NoticeBar? LiveNotice => notice is not null && IsAlive(notice) ? notice : null;

    private void PlaceNotice(HudArrangement a)
    {
        foreach (var (slot, rect) in parts)
        {
            if (slot == Slot.Notice && IsAlive(rect))
                PlaceNotice(rect, a);
        }
    }

    private void PlaceNotice(RectTransform rect, HudArrangement a)
    {
        var at = covered ? a.NoticeCovered : a.Notice;
        float scale = at.Width / NoticeBar.Size.X;
        var size = LiveNotice?.CurrentSize ?? NoticeBar.Size;
        // The slot holds two lines; a one-line bar keeps its edge by the top bar (covered) or by the start button.
        float height = size.Y * scale;
        var place = covered ? at with { Height = height } : at with { Y = at.YMax - height, Height = height };
        Centred(rect, place, size, scale);
    }

    private bool AnyModalShown()
    {
        foreach (var (root, _, _) in modals)
        {
            if (IsAlive(root) && root.ActiveSelf)
                return true;
        }
        return false;
    }

    private static bool AnyShown(GameObject[] objects)
    {
        foreach (var go in objects)
        {
            if (IsAlive(go) && go.ActiveInHierarchy)
                return true;
        }
        return false;
    }

    private void Apply(HudArrangement a)
    {
        if (canvas is not null)
            canvas.ScaleOverride = a.Scale;
        if (noticeCanvas is not null)
            noticeCanvas.ScaleOverride = a.Scale;
        foreach (var (slot, rect) in parts)
        {
            if (!IsAlive(rect))
                continue;
            switch (slot)
            {
                case Slot.Level:
                    rect.Place(Anchors.Left, new Vector2(a.LevelWidth - HudLayout.SpeedWidth - HudLayout.Margin, HudLayout.TopBarHeight),
                        new Vector2(HudLayout.EdgeInset, 0f));
                    break;
                case Slot.Speed:
                    rect.Place(Anchors.Left, new Vector2(HudLayout.SpeedWidth, HudLayout.SpeedHeight),
                        new Vector2(HudLayout.EdgeInset + a.LevelWidth - HudLayout.SpeedWidth, 0f));
                    break;
                case Slot.Gold:
                    rect.Place(Anchors.Center, new Vector2(a.GoldWidth, HudLayout.TopBarHeight));
                    break;
                case Slot.Health:
                    rect.Place(Anchors.Right, new Vector2(a.HealthWidth, HudLayout.TopBarHeight), new Vector2(-HudLayout.EdgeInset, 0f));
                    break;
                case Slot.StartButton:
                    Centred(rect, a.StartButton, new Vector2(HudLayout.StartWidth, HudLayout.StartHeight), a.StartScale);
                    break;
                case Slot.Notice:
                    PlaceNotice(rect, a);
                    break;
                case Slot.BossWarning or Slot.BossBar:
                    // Placed with the modal cards, beside the hint's card while one shows.
                    break;
                default:
                    At(rect, RectOf(a, slot));
                    break;
            }
        }
    }

    /// <summary>The hint's card in HUD units while it shows, else an empty rectangle.</summary>
    private Rect SideCardRect(HudArrangement a)
    {
        if (sideCard is null || !IsAlive(sideCard) || !sideCard.GameObject.ActiveInHierarchy || !(sideCard.PlacedPixelsPerUnit > 0f) || !(a.Scale > 0f))
            return default;
        return sideCard.Placed.Scaled(sideCard.PlacedPixelsPerUnit / a.Scale);
    }

    /// <summary>The modal cards and the boss's warning and bar, each in its place or beside <paramref name="card"/> (empty for none).</summary>
    private void PlaceBesideCard(HudArrangement a, Rect card)
    {
        float right = a.ArenaView.XMax - HudLayout.Margin;
        foreach (var (slot, rect) in parts)
        {
            if (!IsAlive(rect))
                continue;
            if (slot == Slot.BossWarning)
            {
                var size = new Vector2(HudLayout.BossWarningWidth, HudLayout.BossWarningHeight);
                var (within, scale) = BannerPlace(a.BossWarning, size, card, right);
                Centred(rect, within, size, scale);
            }
            else if (slot == Slot.BossBar)
            {
                // A bar keeps its height and gives up width.
                var at = a.BossBar;
                var (within, scale) = BannerPlace(at, at.Size, card, right);
                At(rect, within != at ? new Rect(within.Center.X - at.Width * scale * 0.5f, at.Y, at.Width * scale, at.Height) : at);
            }
        }
        foreach (var (_, modal, size) in modals)
        {
            // A card that fits itself (the tutorial's) has none here.
            if (modal is null || !IsAlive(modal))
                continue;
            var (within, scale) = ModalPlace(a.ModalArea, size, card.Width > 0f ? card.XMax : 0f);
            Centred(modal, within, size, scale);
        }
    }

    /// <summary>
    /// Where a modal card of <paramref name="size"/> goes in <paramref name="area"/> with the hint's card's right edge at
    /// <paramref name="beside"/> (0 for none): right of that card where it reaches into the area and the room there
    /// keeps the card at <see cref="LeastShareBeside"/> of its size in the whole area; in the middle of the area otherwise.
    /// </summary>
    public static (Rect Within, float Scale) ModalPlace(Rect area, Vector2 size, float beside)
    {
        float whole = HudArrangement.ScaleIn(area, size.X, size.Y);
        float left = beside + HudLayout.Margin;
        if (!(beside > 0f) || left <= area.X || left >= area.XMax)
            return (area, whole);
        var room = area with { X = left, Width = area.XMax - left };
        float there = HudArrangement.ScaleIn(room, size.X, size.Y);
        return there >= whole * LeastShareBeside ? (room, there) : (area, whole);
    }

    /// <summary>
    /// Where a banner laid at <paramref name="at"/> (its design <paramref name="size"/> scaled) goes while the hint's
    /// <paramref name="card"/> shows: where the card covers it, in the room between the card and <paramref name="right"/>,
    /// at its scale or less, if that keeps <see cref="LeastShareBeside"/> of it; at its place otherwise.
    /// </summary>
    public static (Rect Within, float Scale) BannerPlace(Rect at, Vector2 size, Rect card, float right)
    {
        float k = at.Width / MathF.Max(1f, size.X);
        bool covered = card.Width > 0f && card.Overlaps(at);
        if (!covered)
            return (at, k);
        float left = card.XMax + HudLayout.Margin;
        float fit = MathF.Min(k, (right - left) / MathF.Max(1f, size.X));
        if (!(fit >= k * LeastShareBeside))
            return (at, k);
        return (new Rect(left, at.Y, right - left, at.Height), fit);
    }

    private static Rect RectOf(HudArrangement a, Slot slot) => slot switch
    {
        Slot.TopBar => a.TopBar,
        Slot.Boost => a.Boost,
        Slot.WaveBar => a.WaveBar,
        Slot.Meteor => a.Meteor,
        Slot.BossBar => a.BossBar,
        Slot.Income => a.Upgrades[0],
        Slot.Damage => a.Upgrades[1],
        Slot.AttackSpeed => a.Upgrades[2],
        Slot.Cannon => a.Upgrades[3],
        _ => a.TopBar,
    };

    /// <summary>At a rectangle of the canvas, unscaled.</summary>
    private static void At(RectTransform rect, Rect at)
    {
        rect.Place(Anchors.TopLeft, at.Size, at.Position);
        rect.Transform.LocalScale = Vector3.One;
    }

    /// <summary>Designed at <paramref name="size"/>, drawn at <paramref name="scale"/> of it in the middle of <paramref name="within"/>.</summary>
    private static void Centred(RectTransform rect, Rect within, Vector2 size, float scale)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = within.Center;
        rect.SizeDelta = size;
        rect.Transform.LocalScale = new Vector3(scale, scale, 1f);
    }
}
