using System.Runtime.CompilerServices;
using Varnholt.Engine;

namespace Varnholt.Core;

/// <summary>
/// The one short message for the player about their progress: a failed save ("Could not save: no space left on
/// device"), a save restored from the backup or moved aside, a run that plays without saving. The HUD shows the latest;
/// a headless run reports the failed saves when it ends. One board per world.
/// </summary>
public sealed class GameNotices
{
    private static readonly ConditionalWeakTable<World, GameNotices> s_boards = new();

    public static GameNotices Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return s_boards.GetValue(world, static _ => new GameNotices());
    }

    /// <summary>The latest notice; empty before the first.</summary>
    public string Text { get; private set; } = "";

    /// <summary>Goes up with every new notice, so a reader notices a change without comparing texts.</summary>
    public int Version { get; private set; }

    /// <summary>The notice stays up (playing without saving) instead of fading after a few seconds.</summary>
    public bool IsLasting { get; private set; }

    /// <summary>
    /// Window pixels from the top that the notice line takes, with its margin, when it shows over a menu; 0 while no
    /// notice shows. Kept by the game screen's layout, read by the menus, which keep their card below it.
    /// </summary>
    public float BandPixels { get; internal set; }

    /// <summary>Saves that failed in this world.</summary>
    public int FailedSaves { get; private set; }

    /// <summary>The reason of the first failed save, or null.</summary>
    public string? FirstSaveFailure { get; private set; }

    public event Action<string>? Posted;

    /// <summary>
    /// Shows <paramref name="text"/>. The same passing text again shows it again for its full time (a save that fails
    /// at every wave is told at every wave, not only the first time); the same lasting one is not posted twice.
    /// </summary>
    public void Post(string text, bool lasting = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(text);
        if (lasting && text == Text && IsLasting)
            return;
        Text = text;
        IsLasting = lasting;
        Version++;
        Posted?.Invoke(text);
    }

    internal void SaveFailed(string reason, bool quietly)
    {
        FailedSaves++;
        FirstSaveFailure ??= reason;
        if (!quietly)
            Post("Could not save: " + reason);
    }
}
