namespace Varnholt.Menus;

/// <summary>The four groups the settings are shown in, one page each.</summary>
public enum SettingsGroup
{
    Audio,
    Video,
    Game,
    Accessibility,
}

/// <summary>
/// One setting as the menu shows it: a label, its value as text, and what a step changes. <see cref="Change"/> gets −1
/// or +1 (left, right); Enter or a click steps by +1, so an on/off setting toggles and a list goes round. A setting whose
/// <see cref="Value"/> is null is an action (such as resetting the hints): Enter or a click runs <see cref="Change"/>.
/// </summary>
public sealed class SettingRow
{
    public SettingRow(SettingsGroup group, string label, Func<string>? value, Action<int> change, bool stepped = false, Func<bool>? enabled = null)
    {
        Enabled = enabled;
        ArgumentException.ThrowIfNullOrEmpty(label);
        ArgumentNullException.ThrowIfNull(change);
        Group = group;
        Label = label;
        Value = value;
        Change = change;
        Stepped = stepped;
    }

    public SettingsGroup Group { get; }

    public string Label { get; }

    /// <summary>The value shown; none for an action.</summary>
    public Func<string>? Value { get; }

    public Action<int> Change { get; }

    /// <summary>False while the setting can do nothing (sound on a machine without an audio device): shown greyed.</summary>
    public Func<bool>? Enabled { get; }

    /// <summary>A value stepped up and down (a volume, a scale) rather than toggled: the row shows − and + marks.</summary>
    public bool Stepped { get; }
}
