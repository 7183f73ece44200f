using Varnholt.Engine;
using Varnholt.Engine.Services;

namespace Varnholt.Services;

/// <summary>
/// Starts the social service when its scene loads (or, once it runs, reports one more app activation) and holds the
/// game's time while the service covers the game (its own pause reason, so it never undoes a pause menu or an ad).
/// </summary>
public sealed class SocialSdkManager : Behaviour
{
    public const string INIT_FAILED_MESSAGE = "Failed to Initialize the Social SDK";

    // The service keeps calling back after this component's scene is gone, so the callbacks hold on to the world.
    private World? _world;

    protected override void Awake()
    {
        _world = World;
        World.Services.Analytics.Initialize();
        var social = World.Services.Social;
        if (social.IsInitialized)
        {
            social.ActivateApp();
            return;
        }
        social.Init(InitCallback, OnHideGame);
    }

    /// <summary>The social service's start-up is over.</summary>
    public void InitCallback()
    {
        if (_world is null)
            return;
        var social = _world.Services.Social;
        if (social.IsInitialized)
            social.ActivateApp();
        else
            _world.Log.Error(INIT_FAILED_MESSAGE);
    }

    /// <summary>The social service hid the game (false) or showed it again (true).</summary>
    public void OnHideGame(bool isGameShown)
    {
        if (_world is not null)
            _world.Time.SetPaused(PauseReason.Social, !isGameShown);
    }
}
