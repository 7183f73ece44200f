using System.Diagnostics;
using Varnholt.Desktop.Settings;
using Varnholt.Engine;

namespace Varnholt.Desktop.Audio;

/// <summary>
/// Plays the sound effects with the master and effects volumes and mute, caps how many copies of one sound overlap,
/// holds the music (<see cref="Music"/>), and does nothing at all (without errors) when the machine has no audio device.
/// </summary>
public sealed class AudioPlayer : IDisposable
{
    /// <summary>Starts of one sound closer together than this merge into one: a volley would otherwise just get louder.</summary>
    public const double MinRetriggerSeconds = 0.03;

    private readonly IAudioBackend _backend;
    private readonly SoundBank _bank;
    private readonly Func<double> _clock;
    private readonly double[] _lastStart;
    private float _master = 1f;
    private float _effects = 1f;
    private bool _muted;

    private AudioPlayer(IAudioBackend backend, SoundBank bank, MusicPlayer music, Func<double> clock)
    {
        _backend = backend;
        _bank = bank;
        Music = music;
        _clock = clock;
        _lastStart = new double[SoundBank.All.Count];
        Array.Fill(_lastStart, double.NegativeInfinity);
        ApplyMaster();
    }

    /// <summary>
    /// Opens the audio device and loads every sound and music track (<paramref name="rendered"/> and
    /// <paramref name="renderedMusic"/>: see <see cref="SoundBank.Load"/> and <see cref="MusicPlayer.Load"/>). Without a
    /// device the player is silent: <see cref="Play"/> returns false.
    /// </summary>
    public static AudioPlayer Open(Log log, IAudioBackend? backend = null, Func<double>? clock = null, short[][]? rendered = null,
        short[][]? renderedMusic = null)
    {
        backend ??= new RaylibAudioBackend();
        if (!backend.Open())
            log.Info("No audio device found: the game runs without sound.");
        var bank = SoundBank.Load(backend, log, rendered);
        var music = MusicPlayer.Load(backend, log, renderedMusic);
        return new AudioPlayer(backend, bank, music, clock ?? StopwatchSeconds);
    }

    /// <summary>The looping music, at its own volume under the master volume.</summary>
    public MusicPlayer Music { get; }

    /// <summary>True when sounds can actually be heard (a device is open).</summary>
    public bool IsAvailable => _backend.IsReady;

    /// <summary>Overall loudness, 0 to 1.</summary>
    public float MasterVolume
    {
        get => _master;
        set
        {
            _master = Clamp01(value);
            ApplyMaster();
        }
    }

    /// <summary>Loudness of the sound effects, 0 to 1; applies to sounds started from now on.</summary>
    public float EffectsVolume
    {
        get => _effects;
        set => _effects = Clamp01(value);
    }

    public bool Muted
    {
        get => _muted;
        set
        {
            _muted = value;
            ApplyMaster();
        }
    }

    public void Apply(DesktopSettings settings)
    {
        Music.Volume = settings.MusicVolume;
        _effects = Clamp01(settings.EffectsVolume);
        _master = Clamp01(settings.MasterVolume);
        _muted = settings.Mute;
        ApplyMaster();
    }

    /// <summary>
    /// Starts a sound on a free voice. False when nothing started: silent machine, muted, zero volume, all of its voices
    /// busy, or the same sound just started.
    /// </summary>
    public bool Play(SoundId id)
    {
        if (_muted || _master <= 0f || _effects <= 0f || !_backend.IsReady)
            return false;
        var voices = _bank.Voices(id);
        if (voices.IsEmpty)
            return false;
        double now = _clock();
        if (now - _lastStart[(int)id] < MinRetriggerSeconds)
            return false;
        foreach (int voice in voices)
        {
            if (_backend.IsPlaying(voice))
                continue;
            _backend.Play(voice, _effects);
            _lastStart[(int)id] = now;
            return true;
        }
        return false;
    }

    /// <summary>Silences everything now playing (e.g. when a level ends or the game quits to the lobby).</summary>
    public void StopAll()
    {
        foreach (var id in SoundBank.All)
        {
            foreach (int voice in _bank.Voices(id))
                _backend.Stop(voice);
        }
    }

    public void Dispose() => _backend.Dispose();

    private void ApplyMaster() => _backend.SetMasterVolume(_muted ? 0f : _master);

    private static float Clamp01(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);

    private static double StopwatchSeconds() => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;
}
