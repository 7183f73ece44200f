using System.Numerics;
using Varnholt.Core;
using Varnholt.Engine;
using Varnholt.Engine.UI;

namespace Varnholt.UI;

/// <summary>
/// One line on the HUD for what the player must know about their progress (<see cref="GameNotices"/>): a failed save,
/// a save restored from the backup or moved aside, a run without saving. A notice shows for <see cref="SHOW_TIME"/>
/// seconds of unscaled time; a lasting one stays. Presses go through it to the field. It has a canvas of its own, over
/// the modal panels and the menus.
/// </summary>
public sealed class NoticeBar : Behaviour
{
    public const float SHOW_TIME = 8f;

    /// <summary>Over the HUD's modal panels and the menus (a notice posted at start-up or at a checkpoint is read over them), under the loading cover.</summary>
    public const int SortOrder = 950;

    public GameObject? bar;
    public Text? text;

    private GameNotices? notices;
    private int shownVersion;
    private float remaining;

    /// <summary>The bar is up.</summary>
    public bool IsShowing => bar is not null && bar.ActiveSelf;

    protected override void Start()
    {
        notices = GameNotices.Of(World);
        // Notices posted before this scene (the save read at start-up, a data folder that cannot be used) show now.
        if (notices.Version > 0)
            Show();
        else
            bar?.SetActive(false);
    }

    protected override void Update()
    {
        if (notices is null)
            return;
        if (notices.Version != shownVersion)
            Show();
        else if (remaining > 0f)
        {
            remaining -= Time.UnscaledDeltaTime;
            if (remaining <= 0f)
                bar?.SetActive(false);
        }
    }

    /// <summary>Lines the bar is high for the notice it shows (the layout places it by them).</summary>
    public int Lines { get; private set; } = 1;

    /// <summary>The bar's size in the design's units for its lines.</summary>
    public Vector2 CurrentSize => new(Size.X, Lines == 1 ? OneLineHeight : Size.Y);

    private void Show()
    {
        shownVersion = notices!.Version;
        Lines = LinesFor(notices.Text);
        if (text is not null)
            text.Value = notices.Text;
        remaining = notices.IsLasting ? 0f : SHOW_TIME;
        bar?.SetActive(true);
    }

    /// <summary>Size of the bar in the design's units at its tallest: two lines, so a long notice (a restore with its reason, a data folder's path) wraps at its size rather than shrinking out of reach. The layout keeps room for it.</summary>
    public static readonly Vector2 Size = new(820f, 54f);

    /// <summary>Height of the bar for a notice that fits one line.</summary>
    public const float OneLineHeight = 34f;

    public const float FontSize = 19f;

    private const float Padding = 6f;

    /// <summary>Width of the font's average character as a share of the text size; a line a little longer than this guess shrinks to fit.</summary>
    private const float AverageCharWidth = 0.5f;

    /// <summary>One line for a notice that fits one at its size, two for a longer one.</summary>
    public static int LinesFor(string notice) =>
        notice.Length * AverageCharWidth * FontSize <= Size.X - 2f * Padding ? 1 : 2;

    /// <summary>Builds the bar <paramref name="top"/> units below the top of <paramref name="canvas"/>, hidden until a notice comes.</summary>
    public static NoticeBar Build(GameObject canvas, float top)
    {
        var holder = UiKit.Group(canvas, "Notice", Anchors.Top, Size, new Vector2(0f, top));
        var bar = holder.CreateUiObject("Bar").NameElement(HudElements.Notice);
        bar.GetRectTransform().Stretch();
        var group = bar.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        var back = bar.CreateImage("Background", UiKit.SpriteOf(canvas, UISprites.Panel), new Color(0.3f, 0.08f, 0.06f, 0.92f));
        back.GetRectTransform().Stretch();
        back.RaycastTarget = false;
        var label = UiKit.Label(bar, "Text", "", FontSize, TextAnchor.MiddleCenter, UiKit.TextMain);
        label.Wrap = true;
        label.ShrinkToFit = true;
        label.GetRectTransform().Stretch(Padding);
        var notice = holder.AddComponent<NoticeBar>();
        notice.bar = bar;
        notice.text = label;
        return notice;
    }
}
