using System.Numerics;
using Varnholt.Core;
using Varnholt.Engine;
using Varnholt.Engine.UI;
using Varnholt.UI;

namespace Varnholt.Menus;

/// <summary>
/// The menus over the game: the title screen the game opens on, and the pause menu (Esc, P or the gamepad's Start),
/// with their pages (settings in four groups, the controls, confirmations). Worked by keyboard and gamepad with a
/// visible focus (arrows, Tab, Enter, Esc; D-pad, A, B) as well as by the pointer. The pause menu holds game time
/// (<see cref="PauseReason.Menu"/>) while it is open; the title screen covers a game that has not started and holds
/// nothing, so the scene under it finishes loading. Lives for the whole run on the lobby's persistent objects.
/// </summary>
[ExecutionOrder(MenuExecutionOrder)]
public sealed partial class MenuScreen : Behaviour
{
    /// <summary>Unscaled seconds between two refreshes of the values shown (a setting changed from outside the menu).</summary>
    public const float RefreshSeconds = 0.5f;

    /// <summary>Before everything else of a frame: the menus take their keys first, and the play screen never sees them.</summary>
    public const int MenuExecutionOrder = -1000;

    public static MenuScreen? instance;

    public Canvas? canvas;
    public MenuView? view;

    private readonly List<(MenuPage Page, int Focus)> _stack = new();
    private MenuPage? _page;
    private int _focus;
    private bool _titleShown;
    private float _sinceRefresh;
    private Action[] _clicks = [];

    /// <summary>A menu is on screen.</summary>
    public bool IsOpen => _page is not null;

    /// <summary>The pause menu (or one of its pages) is on screen.</summary>
    public bool IsPauseOpen => IsOpen && RootKind == MenuPageKind.Pause;

    /// <summary>The title screen (or one of its pages) is on screen.</summary>
    public bool IsTitleOpen => IsOpen && RootKind == MenuPageKind.Title;

    /// <summary>The page on screen, if any.</summary>
    public MenuPage? Page => _page;

    /// <summary>The focused row of the page on screen.</summary>
    public int Focus => _focus;

    private MenuPageKind? RootKind => _stack.Count > 0 ? _stack[0].Page.Kind : _page?.Kind;

    private FrontEndOptions Options => FrontEndOptions.For(World);

    protected override void Awake()
    {
        if (IsAlive(instance))
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
    }

    protected override void Start()
    {
        if (Options.ShowTitle && !_titleShown)
            OpenTitle();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    protected override void OnEnable()
    {
        if (view is null)
            return;
        if (_clicks.Length == 0)
        {
            _clicks = new Action[3 * MenuLayout.MaxRows];
            for (int i = 0; i < MenuLayout.MaxRows; i++)
            {
                int row = i;
                _clicks[3 * i] = () => Choose(row);
                _clicks[3 * i + 1] = () => Adjust(row, -1);
                _clicks[3 * i + 2] = () => Adjust(row, +1);
            }
        }
        for (int i = 0; i < MenuLayout.MaxRows; i++)
        {
            view.Rows[i].OnClick.AddListener(_clicks[3 * i]);
            view.Minus[i].OnClick.AddListener(_clicks[3 * i + 1]);
            view.Plus[i].OnClick.AddListener(_clicks[3 * i + 2]);
        }
    }

    protected override void OnDisable()
    {
        if (IsPauseOpen)
            World.Time.Resume(PauseReason.Menu);
        if (view is null || _clicks.Length == 0)
            return;
        for (int i = 0; i < MenuLayout.MaxRows; i++)
        {
            view.Rows[i].OnClick.RemoveListener(_clicks[3 * i]);
            view.Minus[i].OnClick.RemoveListener(_clicks[3 * i + 1]);
            view.Plus[i].OnClick.RemoveListener(_clicks[3 * i + 2]);
        }
    }

    /// <summary>Opens the title screen (once a run it opens by itself when the options ask for it).</summary>
    public void OpenTitle()
    {
        _titleShown = true;
        Open(TitlePage());
    }

    /// <summary>Opens the pause menu and holds game time; nothing while an ad or the title screen is up.</summary>
    public void OpenPause()
    {
        if (IsOpen || AdShowing)
            return;
        World.Time.Pause(PauseReason.Menu);
        Open(PausePage());
    }

    /// <summary>Closes whatever menu is open; game time runs again unless something else holds it.</summary>
    public void Close()
    {
        if (!IsOpen)
            return;
        bool pause = IsPauseOpen;
        _stack.Clear();
        _page = null;
        view?.Root.SetActive(false);
        if (pause)
            World.Time.Resume(PauseReason.Menu);
    }

    /// <summary>Opens <paramref name="page"/> over the one on screen; back returns to it.</summary>
    public void Push(MenuPage page)
    {
        if (_page is not null)
            _stack.Add((_page, _focus));
        Show(page, page.Focus);
    }

    /// <summary>Leaves the page on screen: for the one it was opened from, or out of the pause menu from its first page.</summary>
    public void Back()
    {
        if (_page is null)
            return;
        if (_page.OnBack is { } onBack)
        {
            onBack();
            return;
        }
        if (_stack.Count == 0)
        {
            // The title screen stays until a choice is made; the pause menu's first page goes back to the game.
            if (_page.Kind == MenuPageKind.Pause)
                Close();
            return;
        }
        var (page, focus) = _stack[^1];
        _stack.RemoveAt(_stack.Count - 1);
        Show(page, focus);
    }

    /// <summary>The focused row's choice.</summary>
    public void Choose() => Choose(_focus);

    /// <summary>Row <paramref name="row"/>'s choice (a click on it).</summary>
    public void Choose(int row)
    {
        if (_page is null || (uint)row >= (uint)_page.Items.Count || !_page.Items[row].IsEnabled)
            return;
        _focus = row;
        var page = _page;
        page.Items[row].Activate();
        if (ReferenceEquals(_page, page))
            Refresh();
    }

    /// <summary>Steps the focused row's setting by <paramref name="step"/> (left −1, right +1).</summary>
    public void Adjust(int step) => Adjust(_focus, step);

    public void Adjust(int row, int step)
    {
        if (_page is null || (uint)row >= (uint)_page.Items.Count)
            return;
        var item = _page.Items[row];
        if (item.Adjust is null || !item.IsEnabled)
            return;
        _focus = row;
        item.Adjust(step);
        Refresh();
    }

    /// <summary>Moves the focus to the next enabled row in <paramref name="direction"/>, round the ends.</summary>
    public void MoveFocus(int direction)
    {
        if (_page is null || _page.Items.Count == 0)
            return;
        int n = _page.Items.Count;
        int at = _focus;
        for (int i = 0; i < n; i++)
        {
            at = ((at + direction) % n + n) % n;
            if (_page.Items[at].IsEnabled)
                break;
        }
        _focus = at;
        Refresh();
    }

    protected override void Update()
    {
        var input = Input;
        if (!IsOpen)
        {
            if (PauseDown(input))
            {
                OpenPause();
                if (IsOpen)
                    input.ConsumePresses();
            }
            return;
        }
        // Whatever was pressed was pressed in the menu, also when the choice closes it.
        bool pressed = AnyPressDown(input);
        if (IsPauseOpen && _stack.Count == 0 && (input.GetKeyDown(Key.P) || input.GetButtonDown(GamepadButton.Start)))
            Close();
        else if (input.GetKeyDown(Key.Escape) || input.GetButtonDown(GamepadButton.B))
            Back();
        else if (input.GetKeyDown(Key.Up) || input.GetButtonDown(GamepadButton.DPadUp) || (input.GetKeyDown(Key.Tab) && input.GetKey(Key.LeftShift)))
            MoveFocus(-1);
        else if (input.GetKeyDown(Key.Down) || input.GetButtonDown(GamepadButton.DPadDown) || input.GetKeyDown(Key.Tab))
            MoveFocus(+1);
        else if (input.GetKeyDown(Key.Left) || input.GetButtonDown(GamepadButton.DPadLeft))
            Adjust(-1);
        else if (input.GetKeyDown(Key.Right) || input.GetButtonDown(GamepadButton.DPadRight))
            Adjust(+1);
        else if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.GetButtonDown(GamepadButton.A))
            Choose();

        if (pressed)
            input.ConsumePresses();

        _sinceRefresh += Time.UnscaledDeltaTime;
        if (IsOpen && (_sinceRefresh >= RefreshSeconds || CanvasChanged()))
            Refresh();
    }

    private static bool AnyPressDown(InputState input)
    {
        foreach (var key in MenuKeys)
        {
            if (input.GetKeyDown(key))
                return true;
        }
        return input.AnyButtonDown;
    }

    private static readonly Key[] MenuKeys = [Key.Escape, Key.P, Key.Up, Key.Down, Key.Left, Key.Right, Key.Tab, Key.Enter, Key.Space];

    private static bool PauseDown(InputState input) =>
        input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.P) || input.GetButtonDown(GamepadButton.Start);

    private bool AdShowing => World.Services.Ads.Screen is { IsShowing: true };

    private void Open(MenuPage page)
    {
        _stack.Clear();
        _page = null;
        view?.Root.SetActive(true);
        Show(page, page.Focus);
    }

    private void Show(MenuPage page, int focus)
    {
        _page = page;
        _focus = Math.Clamp(focus, 0, Math.Max(0, page.Items.Count - 1));
        if (page.Items.Count > 0 && !page.Items[_focus].IsEnabled)
            MoveFocus(+1);
        Refresh();
    }

    private void Refresh()
    {
        _sinceRefresh = 0f;
        if (_page is null || view is null)
            return;
        var (size, scale) = CanvasSize();
        _laidOut = size;
        _laidOutBand = NoticeBand;
        view.Show(_page, _focus, size, scale, _laidOutBand / scale);
    }

    // The canvas the page was last laid out for: a window resized or a UI scale changed while a menu is open lays it out
    // again, and so does a notice shown over the menus or gone.
    private Vector2 _laidOut;
    private float _laidOutBand;

    // Looked up once: an open menu reads the band every frame.
    private GameNotices? _notices;

    private float NoticeBand => (_notices ??= GameNotices.Of(World)).BandPixels;

    private bool CanvasChanged() => CanvasSize().Size != _laidOut || NoticeBand != _laidOutBand;

    /// <summary>The canvas's size in its units for this frame's window and UI scale, and its pixels per unit.</summary>
    private (Vector2 Size, float Scale) CanvasSize() => UiKit.CanvasUnits(canvas, World);
}
