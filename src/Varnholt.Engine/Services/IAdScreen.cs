namespace Varnholt.Engine.Services;

/// <summary>
/// A full-screen ad that the ad service leaves to the host to draw, as a model: what to show, its countdown, and the
/// player's close and click. While <see cref="IsShowing"/> the host draws it over the game and sends the player's input
/// to it instead of to the game.
/// </summary>
public interface IAdScreen
{
    /// <summary>An ad is on screen.</summary>
    bool IsShowing { get; }

    /// <summary>Interstitial or rewarded; meaningful while showing.</summary>
    AdFormat Format { get; }

    /// <summary>The ad's headline; meaningful while showing.</summary>
    string Title { get; }

    /// <summary>The ad's body text; meaningful while showing.</summary>
    string Text { get; }

    /// <summary>Length of the countdown in seconds.</summary>
    float DurationSeconds { get; }

    /// <summary>Seconds until the countdown has run out (and a rewarded ad has earned its reward).</summary>
    float SecondsLeft { get; }

    /// <summary>The player may close the ad now.</summary>
    bool CanClose { get; }

    /// <summary>Seconds until the player may close the ad; 0 once they may.</summary>
    float SecondsUntilClose { get; }

    /// <summary>The player asked to close the ad; ignored while it may not be closed yet.</summary>
    void RequestClose();

    /// <summary>The player pressed the ad itself.</summary>
    void RequestClick();
}
