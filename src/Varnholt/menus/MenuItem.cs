namespace Varnholt.Menus;

/// <summary>
/// One row of a menu page: a choice that runs an action, or a setting with its value that left and right step. A row
/// that is not enabled is shown greyed and skipped by the focus.
/// </summary>
public sealed class MenuItem
{
    public MenuItem(string label, Action? activate = null, Func<string>? value = null, Action<int>? adjust = null, bool stepped = false,
        Func<bool>? enabled = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(label);
        Label = label;
        Activated = activate;
        Value = value;
        Adjust = adjust;
        Stepped = stepped;
        Enabled = enabled;
    }

    public string Label { get; }

    /// <summary>What Enter, A or a click does; a setting without one steps its value by +1.</summary>
    public Action? Activated { get; }

    /// <summary>The value shown at the row's right; none for a plain choice.</summary>
    public Func<string>? Value { get; }

    /// <summary>What left (−1) and right (+1) do; none for a plain choice.</summary>
    public Action<int>? Adjust { get; }

    /// <summary>The row shows − and + marks that a click steps by.</summary>
    public bool Stepped { get; }

    public Func<bool>? Enabled { get; }

    public bool IsEnabled => Enabled?.Invoke() ?? true;

    /// <summary>The row's choice: its action, or a step up of its value.</summary>
    public void Activate()
    {
        if (Activated is not null)
            Activated();
        else
            Adjust?.Invoke(+1);
    }

    /// <summary>A row for a setting of <paramref name="row"/>'s kind.</summary>
    public static MenuItem For(SettingRow row) => row.Value is null
        ? new MenuItem(row.Label, () => row.Change(+1), enabled: row.Enabled)
        : new MenuItem(row.Label, value: row.Value, adjust: row.Change, stepped: row.Stepped, enabled: row.Enabled);
}
