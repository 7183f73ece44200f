using Varnholt.Engine.Services;

namespace Varnholt.Engine.Testing.Fakes;

/// <summary>
/// A social service that tests drive by hand: <see cref="Init"/> keeps its callbacks, <see cref="CompleteInit"/>
/// ends the start-up, <see cref="HideGame"/> and <see cref="ShowGame"/> report covering and uncovering the game.
/// </summary>
public sealed class FakeSocial : ISocial
{
    private readonly FakeJournal _journal;
    private Action? _onInitialized;
    private Action<bool>? _onVisibilityChanged;

    /// <summary>A fake that writes to <paramref name="journal"/>, or to a journal of its own.</summary>
    public FakeSocial(FakeJournal? journal = null) => _journal = journal ?? new FakeJournal();

    /// <summary>Set by <see cref="CompleteInit"/>, or by the test for a service that is already up.</summary>
    public bool IsInitialized { get; set; }

    /// <summary>How often <see cref="Init"/> was called.</summary>
    public int InitCount { get; private set; }

    /// <summary>How often <see cref="ActivateApp"/> was called, started or not.</summary>
    public int ActivationCount { get; private set; }

    /// <summary>
    /// Keeps both callbacks (a later call replaces them) and journals "Social.Init"; the start-up ends with
    /// <see cref="CompleteInit"/>.
    /// </summary>
    public void Init(Action? onInitialized, Action<bool>? onVisibilityChanged)
    {
        InitCount++;
        _onInitialized = onInitialized;
        _onVisibilityChanged = onVisibilityChanged;
        _journal.Add("Social.Init");
    }

    /// <summary>Counts and journals the call ("Social.ActivateApp"), whether the service has started or not.</summary>
    public void ActivateApp()
    {
        ActivationCount++;
        _journal.Add("Social.ActivateApp");
    }

    /// <summary>Ends the start-up, successful or not, and runs the start-up callback given to <see cref="Init"/>.</summary>
    public void CompleteInit(bool succeeded = true)
    {
        IsInitialized = succeeded;
        _journal.Add(succeeded ? "Social.Initialized" : "Social.InitFailed");
        _onInitialized?.Invoke();
    }

    /// <summary>The last window state the host reported; the fake covers nothing by it.</summary>
    public bool? WindowVisible { get; private set; }

    /// <summary>Keeps the state in <see cref="WindowVisible"/>; no visibility callback follows.</summary>
    public void SetWindowVisible(bool visible) => WindowVisible = visible;

    /// <summary>The service covers the game: the visibility callback runs with false at once.</summary>
    public void HideGame() => ChangeVisibility(false);

    /// <summary>The service uncovers the game: the visibility callback runs with true at once.</summary>
    public void ShowGame() => ChangeVisibility(true);

    private void ChangeVisibility(bool shown)
    {
        _journal.Add(shown ? "Social.ShowGame" : "Social.HideGame");
        _onVisibilityChanged?.Invoke(shown);
    }
}
