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

    public FakeSocial(FakeJournal? journal = null) => _journal = journal ?? new FakeJournal();

    /// <summary>Set by <see cref="CompleteInit"/>, or by the test for a service that is already up.</summary>
    public bool IsInitialized { get; set; }

    public int InitCount { get; private set; }

    public int ActivationCount { get; private set; }

    public void Init(Action? onInitialized, Action<bool>? onVisibilityChanged)
    {
        InitCount++;
        _onInitialized = onInitialized;
        _onVisibilityChanged = onVisibilityChanged;
        _journal.Add("Social.Init");
    }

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

    public void SetWindowVisible(bool visible) => WindowVisible = visible;

    public void HideGame() => ChangeVisibility(false);

    public void ShowGame() => ChangeVisibility(true);

    private void ChangeVisibility(bool shown)
    {
        _journal.Add(shown ? "Social.ShowGame" : "Social.HideGame");
        _onVisibilityChanged?.Invoke(shown);
    }
}
