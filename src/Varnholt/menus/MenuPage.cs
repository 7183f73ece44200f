namespace Varnholt.Menus;

/// <summary>What a page of the menus is.</summary>
public enum MenuPageKind
{
    Title,
    Pause,
    Settings,
    SettingsGroup,
    Controls,
    Confirm,
}

/// <summary>
/// One page of the menus: a title, an optional line under it, its rows and, for the controls page, the table of keys
/// and buttons. Back (Esc, B) leaves the page for the one it was opened from, or runs <see cref="OnBack"/> on a page
/// that has one.
/// </summary>
public sealed class MenuPage
{
    public MenuPage(MenuPageKind kind, string title, IReadOnlyList<MenuItem> items, string? subtitle = null, int focus = 0,
        IReadOnlyList<ControlLine>? table = null, Action? onBack = null)
    {
        ArgumentNullException.ThrowIfNull(items);
        Kind = kind;
        Title = title;
        Items = items;
        Subtitle = subtitle;
        Focus = focus;
        Table = table ?? [];
        OnBack = onBack;
    }

    public MenuPageKind Kind { get; }

    public string Title { get; }

    public string? Subtitle { get; }

    public IReadOnlyList<MenuItem> Items { get; }

    /// <summary>The row focused when the page opens.</summary>
    public int Focus { get; }

    public IReadOnlyList<ControlLine> Table { get; }

    public Action? OnBack { get; }
}

/// <summary>A line of the controls page: what it does, the keyboard and mouse way, the gamepad way.</summary>
public sealed record ControlLine(string Action, string Keyboard, string Gamepad);
