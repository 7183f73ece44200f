using Varnholt.Engine;

namespace Varnholt.Desktop.Audio;

/// <summary>
/// Plays the looping music at the music volume, quieter while the pause menu is open, and changes track by fading the
/// playing one out and the next one in. Silent (without errors) on a machine without an audio device. Call
/// <see cref="Update"/> once a frame with the track wanted.
/// </summary>
public sealed class MusicPlayer
{
    /// <summary>Share of the music volume left under the pause menu.</summary>
    public const float DuckedShare = 0.35f;

    /// <summary>Seconds a track takes to fade in or out.</summary>
    public const float FadeSeconds = 0.6f;

    private static readonly MusicTrack[] s_tracks = Enum.GetValues<MusicTrack>();

    private readonly IAudioBackend _backend;
    private readonly int[] _handles;
    private MusicTrack? _playing;
    private float _fade;
    private float _volume = 1f;

    private MusicPlayer(IAudioBackend backend, int[] handles)
    {
        _backend = backend;
        _handles = handles;
    }

    /// <summary>
    /// Loads every track into the device, rendering them unless <paramref name="rendered"/> (from <see cref="RenderAll"/>,
    /// made on a worker while the window opens) is given. A track the device refuses stays silent.
    /// </summary>
    public static MusicPlayer Load(IAudioBackend backend, Log? log = null, short[][]? rendered = null)
    {
        var handles = new int[s_tracks.Length];
        Array.Fill(handles, -1);
        if (backend.IsReady)
        {
            var pcm = rendered is { Length: > 0 } && rendered.Length == s_tracks.Length ? rendered : RenderAll();
            foreach (var track in s_tracks)
            {
                handles[(int)track] = backend.LoadMusic(pcm[(int)track], Synth.SampleRate);
                if (handles[(int)track] < 0)
                    log?.Warning($"Music '{track}' could not be loaded into the audio device; it stays silent.");
            }
        }
        return new MusicPlayer(backend, handles);
    }

    /// <summary>Every track as 16-bit PCM, indexed by <see cref="MusicTrack"/>, rendered side by side.</summary>
    public static short[][] RenderAll()
    {
        var pcm = new short[s_tracks.Length][];
        Parallel.ForEach(s_tracks, track => pcm[(int)track] = MusicScore.RenderPcm16(track));
        return pcm;
    }

    /// <summary>The music volume setting, 0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Quieter, for the pause menu.</summary>
    public bool Ducked { get; set; }

    /// <summary>The track playing or fading out, if any.</summary>
    public MusicTrack? Playing => _playing;

    /// <summary>The loudness last given to the playing track.</summary>
    public float CurrentVolume { get; private set; }

    /// <summary>One frame: fades towards <paramref name="wanted"/> (none: silence) over <paramref name="realDelta"/> seconds.</summary>
    public void Update(MusicTrack? wanted, float realDelta)
    {
        if (!_backend.IsReady)
            return;
        float step = realDelta > 0f && float.IsFinite(realDelta) ? realDelta / FadeSeconds : 0f;
        if (_playing != wanted)
        {
            _fade -= step;
            if (_playing is null || _fade <= 0f)
            {
                if (_playing is { } old)
                    _backend.StopMusic(_handles[(int)old]);
                _playing = wanted;
                _fade = 0f;
                if (wanted is { } next)
                    _backend.PlayMusic(_handles[(int)next]);
            }
        }
        else if (_playing is not null)
        {
            _fade = MathF.Min(1f, _fade + step);
        }
        if (_playing is not { } track)
        {
            CurrentVolume = 0f;
            return;
        }
        int handle = _handles[(int)track];
        CurrentVolume = _volume * (Ducked ? DuckedShare : 1f) * MathF.Max(0f, _fade);
        _backend.SetMusicVolume(handle, CurrentVolume);
        _backend.UpdateMusic(handle);
    }

    /// <summary>Stops whatever plays.</summary>
    public void Stop()
    {
        if (_playing is { } track && _backend.IsReady)
            _backend.StopMusic(_handles[(int)track]);
        _playing = null;
        _fade = 0f;
        CurrentVolume = 0f;
    }
}
