using Varnholt.Desktop.Audio;
using Varnholt.Engine;
using Varnholt.LevelManagement;

namespace Varnholt.Desktop;

/// <summary>
/// Chooses the music from what the game shows: the boss theme from the start of a boss wave to its end, the arena's
/// theme at every other moment. Like the sound cues it watches the wave machine from outside and changes nothing.
/// </summary>
internal sealed class MusicCues
{
    private readonly Action<int> _onStarted;
    private readonly Action<int> _onEnd;
    private WaveManager? _waves;
    private bool _bossWave;

    public MusicCues()
    {
        _onStarted = wave => _bossWave = WaveManager.IsBossIndex(wave);
        _onEnd = _ => _bossWave = false;
    }

    /// <summary>The track the game calls for this frame.</summary>
    public MusicTrack Wanted()
    {
        var waves = EngineObject.IsAlive(LevelManager.instance) ? LevelManager.instance.waveManager : null;
        if (!ReferenceEquals(waves, _waves))
        {
            if (_waves is not null)
            {
                _waves.OnStarted -= _onStarted;
                _waves.OnEnd -= _onEnd;
            }
            _waves = waves;
            _bossWave = false;
            if (waves is not null)
            {
                waves.OnStarted += _onStarted;
                waves.OnEnd += _onEnd;
            }
        }
        return _bossWave && _waves is { IsStarted: true } ? MusicTrack.Boss : MusicTrack.Arena;
    }
}
