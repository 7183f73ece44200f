/*
 * Turns integer handles into Raylib sounds and music streams for the sound bank and the two
 * players. A handle is an index into a list that only grows until disposal, so it stays valid
 * while the device is open. Loading appends an entry and returns its index, and the playback calls
 * look the entry up again. Open has to succeed before anything is loaded, since a load before that
 * returns −1. Disposal releases streams, then aliases, then sounds, and closes the device last.
 */
using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Varnholt.Desktop.Audio;

/// <summary>Raylib's audio device. Every call is a no-op until the device has opened, so a machine without sound runs quietly.</summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    private readonly List<Sound> _voices = new();
    /// <summary>
    /// Parallel to the voice list, entry for entry: Add appends to both and Dispose clears both,
    /// which needs the flag to pick the right unload call.
    /// </summary>
    private readonly List<bool> _isAlias = new();
    /// <summary>
    /// Each stream is paired with the native block it reads from, so that Dispose can free the
    /// block after unloading the stream.
    /// </summary>
    private readonly List<(Music Music, nint Memory)> _music = new();
    private bool _opened;

    public bool IsReady => _opened;

    /// <summary>
    /// A repeated call after success skips the set-up and returns true; after a failure it probes
    /// and tries again.
    /// </summary>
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
        // The unsigned cast folds two checks into one: −1 becomes 4294967295, which is beyond any
        // count, so a refused handle is rejected like one past the end.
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

    public unsafe int LoadMusic(short[] samples, int sampleRate)
    {
        // An empty track is refused before any native memory is allocated.
        if (!IsReady || samples.Length == 0)
            return -1;
        // Raylib streams music from a file's bytes and reads them for as long as it plays: they live in memory of our
        // own, a WAV file built around the samples, until the music is unloaded.
        int dataBytes = samples.Length * sizeof(short);
        int length = 44 + dataBytes;
        byte* memory = (byte*)NativeMemory.Alloc((nuint)length);
        var wav = new Span<byte>(memory, length);
        WriteWavHeader(wav, dataBytes, sampleRate);
        MemoryMarshal.AsBytes(samples.AsSpan()).CopyTo(wav[44..]);
        Music music;
        fixed (byte* type = ".wav\0"u8)
            music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, memory, length);
        if (!Raylib.IsMusicValid(music))
        {
            // No entry will hold this block, so Dispose would never find it; it has to be freed
            // here.
            NativeMemory.Free(memory);
            return -1;
        }
        // Music is a struct and the list stores a copy, so the flag must be set before the Add.
        music.Looping = true;
        _music.Add((music, (nint)memory));
        return _music.Count - 1;
    }

    public void PlayMusic(int music)
    {
        if (IsReady && (uint)music < (uint)_music.Count)
            Raylib.PlayMusicStream(_music[music].Music);
    }

    public void StopMusic(int music)
    {
        if (IsReady && (uint)music < (uint)_music.Count)
            Raylib.StopMusicStream(_music[music].Music);
    }

    public bool IsMusicPlaying(int music) => IsReady && (uint)music < (uint)_music.Count && Raylib.IsMusicStreamPlaying(_music[music].Music);

    public void SetMusicVolume(int music, float volume)
    {
        if (IsReady && (uint)music < (uint)_music.Count)
            Raylib.SetMusicVolume(_music[music].Music, volume);
    }

    public void UpdateMusic(int music)
    {
        if (IsReady && (uint)music < (uint)_music.Count)
            Raylib.UpdateMusicStream(_music[music].Music);
    }

    /// <summary>The 44-byte header of a PCM WAV file: 16-bit mono at <paramref name="sampleRate"/>.</summary>
    internal static void WriteWavHeader(Span<byte> header, int dataBytes, int sampleRate)
    {
        "RIFF"u8.CopyTo(header);
        // The RIFF size leaves out its own first 8 bytes, hence 44 − 8 = 36 plus the data: 1000
        // samples give 2000 data bytes and a size of 2036.
        BinaryPrimitives.WriteInt32LittleEndian(header[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(header[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(header[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(header[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(header[24..], sampleRate);
        // Bytes per second: one channel of 2-byte samples, so 44100 Hz gives 88200.
        BinaryPrimitives.WriteInt32LittleEndian(header[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(header[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(header[34..], 16);
        "data"u8.CopyTo(header[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[40..], dataBytes);
    }

    public unsafe void Dispose()
    {
        if (!_opened)
            return;
        foreach (var (music, memory) in _music)
        {
            // The stream goes before its memory, because it reads from that block until unloaded.
            Raylib.UnloadMusicStream(music);
            NativeMemory.Free((void*)memory);
        }
        _music.Clear();
        // Aliases borrow their sound's samples: they go first.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < _voices.Count; i++)
            {
                // Pass 0 skips the sounds that own samples, pass 1 skips the aliases.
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
        // Makes a second Dispose return at once and turns later calls into no-ops.
        _opened = false;
    }

    /// <summary>
    /// Records a valid sound and returns its index as the handle; an invalid one leaves both lists
    /// untouched, so existing handles keep their meaning.
    /// </summary>
    private int Add(Sound sound, bool alias)
    {
        if (!Raylib.IsSoundValid(sound))
            return -1;
        _voices.Add(sound);
        _isAlias.Add(alias);
        return _voices.Count - 1;
    }
}
