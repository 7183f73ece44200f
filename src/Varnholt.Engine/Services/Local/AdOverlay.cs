namespace Varnholt.Engine.Services.Local;

/// <summary>
/// The full-screen ad that the local ad network has on screen, as a model for the front end to draw: a house ad with
/// a countdown and, once the ad may be closed, a close button. While <see cref="IsShowing"/> the front end draws it
/// over the game and sends the pointer to it instead of to the game; game time stands still beneath. The network
/// advances it on the world's frame; headless worlds close it by themselves when it has run out.
/// </summary>
public sealed class AdOverlay : IAdScreen
{
    /// <summary>An ad is on screen.</summary>
    public bool IsShowing { get; private set; }

    /// <summary>Interstitial or rewarded; meaningful while showing.</summary>
    public AdFormat Format { get; private set; }

    /// <summary>The ad unit whose ad is on screen.</summary>
    public string AdUnitId { get; private set; } = "";

    /// <summary>The house ad's headline, from the network's settings.</summary>
    public string Title { get; private set; } = "";

    /// <summary>The house ad's body text, from the network's settings.</summary>
    public string Text { get; private set; } = "";

    /// <summary>Length of the ad's countdown in seconds, from the network's settings.</summary>
    public float DurationSeconds { get; private set; }

    /// <summary>Seconds until the ad has run out (and a rewarded ad has earned its reward).</summary>
    public float SecondsLeft { get; private set; }

    /// <summary>The close button is offered.</summary>
    public bool CanClose { get; private set; }

    /// <summary>
    /// Seconds until the close button is offered (at most the network's longest countdown); 0 once it is.
    /// </summary>
    public float SecondsUntilClose => CanClose ? 0f : MathF.Max(0f, MathF.Min(CloseAfterSeconds, DurationSeconds) - ElapsedSeconds);

    /// <summary>A rewarded ad was watched to the end.</summary>
    public bool RewardEarned { get; internal set; }

    /// <summary>The player pressed close; the network acts on it in its next step if <see cref="CanClose"/>.</summary>
    public bool CloseRequested { get; private set; }

    internal bool ClickRequested { get; private set; }

    internal float CloseAfterSeconds { get; private set; }

    internal float ElapsedSeconds { get; private set; }

    /// <summary>The close button was pressed. Ignored while no ad is showing or before the ad may be closed.</summary>
    public void RequestClose()
    {
        if (IsShowing && CanClose)
            CloseRequested = true;
    }

    /// <summary>The ad itself was pressed.</summary>
    public void RequestClick()
    {
        if (IsShowing)
            ClickRequested = true;
    }

    internal void Open(AdFormat format, string adUnitId, LocalAdNetworkSettings settings, float longestCountdown)
    {
        IsShowing = true;
        Format = format;
        AdUnitId = adUnitId;
        Title = settings.HouseAdTitle;
        Text = settings.HouseAdText;
        DurationSeconds = settings.AdDurationSeconds;
        CloseAfterSeconds = MathF.Min(settings.CloseAfterSeconds, longestCountdown);
        ElapsedSeconds = 0f;
        SecondsLeft = DurationSeconds;
        CanClose = CloseAfterSeconds <= 0f;
        RewardEarned = false;
        CloseRequested = false;
        ClickRequested = false;
    }

    /// <summary>Brings the countdown to <paramref name="elapsed"/> seconds since the ad opened.</summary>
    internal void Advance(float elapsed)
    {
        ElapsedSeconds = elapsed;
        SecondsLeft = MathF.Max(0f, DurationSeconds - ElapsedSeconds);
        if (ElapsedSeconds >= CloseAfterSeconds || SecondsLeft <= 0f)
            CanClose = true;
    }

    internal void ClearClick() => ClickRequested = false;

    internal void Close()
    {
        IsShowing = false;
        CanClose = false;
        CloseRequested = false;
        ClickRequested = false;
    }
}
