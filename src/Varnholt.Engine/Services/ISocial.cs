namespace Varnholt.Engine.Services;

/// <summary>The social service: its start-up, app activation reports, and notice when it covers or uncovers the game.</summary>
public interface ISocial
{
    /// <summary>True once the start-up has succeeded; false before it is over and after a failed one.</summary>
    bool IsInitialized { get; }

    /// <summary>
    /// Starts the service. <paramref name="onInitialized"/> runs when the start-up is over (check
    /// <see cref="IsInitialized"/> for the outcome); <paramref name="onVisibilityChanged"/> runs with false whenever the
    /// service hides the game and with true when it shows it again. Both run on the world's frame.
    /// </summary>
    void Init(Action? onInitialized, Action<bool>? onVisibilityChanged);

    /// <summary>Reports that the app was activated (started or brought back).</summary>
    void ActivateApp();

    /// <summary>
    /// The host's window was minimised (false) or restored (true); a service that covers the game while it is hidden
    /// reports that through the visibility callback. Safe to call from the host's loop at any time.
    /// </summary>
    void SetWindowVisible(bool visible);
}
