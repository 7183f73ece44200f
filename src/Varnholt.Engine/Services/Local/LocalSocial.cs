namespace Varnholt.Engine.Services.Local;

/// <summary>
/// The social service on a desktop. Its start-up ends on the next frame; each app activation is recorded in the
/// analytics file; and it covers the game while the window is minimised: the window reports that through
/// <see cref="SetWindowVisible"/> and the game hears it as hidden (false) or shown (true) on the world's frame.
/// </summary>
public sealed class LocalSocial : ISocial
{
    private readonly World _world;
    private readonly LocalAnalytics? _analytics;
    private Action<bool>? _onVisibilityChanged;
    private bool _initializing;
    private bool _visible = true;

    /// <summary>
    /// A social service posting its callbacks on <paramref name="world"/>'s frame and recording activations in
    /// <paramref name="analytics"/> when given.
    /// </summary>
    public LocalSocial(World world, LocalAnalytics? analytics = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        _world = world;
        _analytics = analytics;
    }

    /// <summary>True once the start-up is over and did not fail on purpose.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>Makes the start-up fail (to try the game without the service).</summary>
    public bool FailInitialization { get; set; }

    /// <summary>App activations recorded since the start-up.</summary>
    public int ActivationCount { get; private set; }

    /// <summary>The game is shown, as far as this service knows.</summary>
    public bool IsGameShown => _visible;

    /// <summary>
    /// Starts the service on the next frame; a later call replaces the visibility callback and gets its own start-up
    /// callback on the next frame.
    /// </summary>
    public void Init(Action? onInitialized, Action<bool>? onVisibilityChanged)
    {
        _onVisibilityChanged = onVisibilityChanged;
        if (IsInitialized || _initializing)
        {
            if (onInitialized is not null)
                _world.Services.Post(onInitialized);
            return;
        }
        _initializing = true;
        _world.Services.Post(() =>
        {
            _initializing = false;
            IsInitialized = !FailInitialization;
            onInitialized?.Invoke();
        });
    }

    /// <summary>Records one app activation; ignored (with a warning) before the start-up succeeded.</summary>
    public void ActivateApp()
    {
        if (!IsInitialized)
        {
            _world.Log.Warning("Social: app activation reported before the service started; it is not recorded");
            return;
        }
        ActivationCount++;
        _analytics?.RecordAppActivation();
    }

    /// <summary>
    /// The window was minimised (false) or restored (true). Safe to call from the window's loop at any time; the
    /// game hears of a change on the next frame, and only once the service has started.
    /// </summary>
    public void SetWindowVisible(bool visible) => _world.Services.Post(() => ApplyVisibility(visible));

    private void ApplyVisibility(bool visible)
    {
        // Before the start-up the service covers nothing, so there is nothing to report.
        if (!IsInitialized || visible == _visible)
            return;
        _visible = visible;
        _onVisibilityChanged?.Invoke(visible);
    }
}
