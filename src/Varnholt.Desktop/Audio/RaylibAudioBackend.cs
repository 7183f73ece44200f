using Raylib_cs;

namespace Varnholt.Desktop.Audio;

/// <summary>Raylib's audio device. Every call is a no-op until the device has opened, so a machine without sound runs quietly.</summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    private readonly List<Sound> _voices = new();
    private readonly List<bool> _isAlias = new();
    private bool _opened;

    public bool IsReady => _opened;

    public bool Open()
    {
        if (!_opened && SoundOutputProbe.MayHaveOutput())
        {
            // A device that fails to open is reported by the player in one line of the game's log, not by Raylib too.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib.InitAudioDevice();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            _opened = Raylib.IsAudioDeviceReady();
        }
        return _opened;
    }

    public unsafe int Load(short[] samples, int sampleRate)
    {
        if (!IsReady || samples.Length == 0)
            return -1;
        Sound sound;
        fixed (short* data = samples)
        {
            // Raylib copies the samples into its own buffer, so pinning for the call is enough.
            var wave = new Wave
            {
                SampleCount = (uint)samples.Length,
                SampleRate = (uint)sampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        return Add(sound, alias: false);
    }

    public int LoadAlias(int sound)
    {
        if (!IsReady || (uint)sound >= (uint)_voices.Count)
            return -1;
        return Add(Raylib.LoadSoundAlias(_voices[sound]), alias: true);
    }

    public bool IsPlaying(int voice) => IsReady && (uint)voice < (uint)_voices.Count && Raylib.IsSoundPlaying(_voices[voice]);

    public void Play(int voice, float volume)
    {
        if (!IsReady || (uint)voice >= (uint)_voices.Count)
            return;
        var sound = _voices[voice];
        Raylib.SetSoundVolume(sound, volume);
        Raylib.PlaySound(sound);
    }

    public void Stop(int voice)
    {
        if (IsReady && (uint)voice < (uint)_voices.Count)
            Raylib.StopSound(_voices[voice]);
    }

    public void SetMasterVolume(float volume)
    {
        if (IsReady)
            Raylib.SetMasterVolume(volume);
    }

    public void Dispose()
    {
        if (!_opened)
            return;
        // Aliases borrow their sound's samples: they go first.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < _voices.Count; i++)
            {
                if (_isAlias[i] != (pass == 0))
                    continue;
                if (_isAlias[i])
                    Raylib.UnloadSoundAlias(_voices[i]);
                else
                    Raylib.UnloadSound(_voices[i]);
            }
        }
        _voices.Clear();
        _isAlias.Clear();
        Raylib.CloseAudioDevice();
        _opened = false;
    }

    private int Add(Sound sound, bool alias)
    {
        if (!Raylib.IsSoundValid(sound))
            return -1;
        _voices.Add(sound);
        _isAlias.Add(alias);
        return _voices.Count - 1;
    }
}
