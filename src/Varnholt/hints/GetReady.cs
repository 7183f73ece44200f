using Varnholt.Engine;
using Varnholt.Engine.UI;
using Varnholt.LevelManagement;
using Varnholt.Services;

namespace Varnholt.Hints;

/// <summary>
/// After an ad closes and the level goes on, a short "get ready": the banner is up, game time is held and the wave
/// machine stopped for <see cref="SECONDS"/> of real time, so the next wave does not start the instant the ad is gone.
/// (A stopped machine starts no wave; one merely held by game time would still start it, with its clock at rest.)
/// </summary>
public sealed class GetReady : Behaviour
{
    public const float SECONDS = 1.5f;

    public GameObject? banner;
    public Text? countdown;

    private ADManager? _ads;
    private Action? _onClosed;
    private float _left;
    private WaveManager? _stopped;

    /// <summary>The banner is up and the game held.</summary>
    public bool IsShowing => _left > 0f;

    protected override void OnEnable()
    {
        _ads = IsAlive(ADManager.instance) ? ADManager.instance : null;
        if (_ads is not null)
            _ads.InterstitialClosed += _onClosed ??= Begin;
        banner?.SetActive(false);
    }

    protected override void OnDisable()
    {
        if (_ads is not null)
            _ads.InterstitialClosed -= _onClosed;
        _ads = null;
        End();
    }

    /// <summary>Starts the "get ready", unless the level is over (the level-won panel's ad leads to the next level).</summary>
    public void Begin()
    {
        var waves = IsAlive(LevelManager.instance) ? LevelManager.instance.waveManager : null;
        if (waves is null || waves.IsLevelClear || !waves.IsStarted)
            return;
        _left = SECONDS;
        World.Time.Pause(PauseReason.GetReady);
        waves.StopCall();
        _stopped = waves;
        banner?.SetActive(true);
    }

    protected override void Update()
    {
        if (_left <= 0f)
            return;
        _left -= Time.UnscaledDeltaTime;
        if (_left <= 0f)
            End();
    }

    private void End()
    {
        bool held = _left > 0f || World.Time.IsPausedBy(PauseReason.GetReady);
        _left = 0f;
        banner?.SetActive(false);
        if (held)
            World.Time.Resume(PauseReason.GetReady);
        _stopped?.StartCall();
        _stopped = null;
    }
}
