namespace Varnholt.Menus;

/// <summary>
/// What the menus need of the program around the game: its own settings (sound, video, the UI's scale). The window
/// supplies one; without a host the menus offer the game's own settings only.
/// </summary>
public interface IMenuHost
{
    /// <summary>The host's settings, in the order they are shown within their groups.</summary>
    IReadOnlyList<SettingRow> Settings { get; }
}
