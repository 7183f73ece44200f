/*
 * Stands in for an audio device: it makes no sound and records what was loaded, played, stopped
 * and set. Open must succeed before a sound, alias or music is loaded or a voice is played,
 * otherwise those calls throw. Handles are list indexes: a voice handle indexes VoiceSound, whose
 * entry indexes Sounds, while music handles index Music on their own. Nothing ends by itself; a
 * voice or music leaves its playing set through a stop call or when a test removes it.
 */
using Varnholt.Desktop.Audio;

namespace Varnholt.Tests.Desktop;

/// <summary>An audio device that records what the player asks of it; voices play until a test finishes them.</summary>
internal sealed class RecordingAudioBackend(bool hasDevice) : IAudioBackend
{
    private bool _open;

    public List<short[]> Sounds { get; } = new();

    /// <summary>For each voice handle, the sound whose samples it plays.</summary>
    public List<int> VoiceSound { get; } = new();

    public HashSet<int> Playing { get; } = new();

    public List<(int Voice, float Volume)> Plays { get; } = new();

    /// <summary>
    /// NaN until SetMasterVolume is called, which tells a volume that was not set from one set to
    /// 0.
    /// </summary>
    public float MasterVolume { get; private set; } = float.NaN;

    public bool Disposed { get; private set; }

    public bool IsReady => _open;

    /// <summary>
    /// Assigns and returns in one step: with hasDevice false the backend stays not ready and
    /// loading keeps throwing.
    /// </summary>
    public bool Open() => _open = hasDevice;

    public int Load(short[] samples, int sampleRate)
    {
        if (!_open)
            throw new InvalidOperationException("loaded a sound without a device");
        Sounds.Add(samples);
        VoiceSound.Add(Sounds.Count - 1);
        return VoiceSound.Count - 1;
    }

    public int LoadAlias(int sound)
    {
        if (!_open)
            throw new InvalidOperationException("made an alias without a device");
        // Copies the sound index rather than the handle, so an alias of an alias still leads to
        // the samples. After two loads and an alias of voice 0, VoiceSound is 0, 1, 0 and the
        // alias has handle 2.
        VoiceSound.Add(VoiceSound[sound]);
        return VoiceSound.Count - 1;
    }

    public bool IsPlaying(int voice) => Playing.Contains(voice);

    public void Play(int voice, float volume)
    {
        if (!_open)
            throw new InvalidOperationException("played without a device");
        // The list keeps repeats in order while Playing is a set, so replaying a voice adds a
        // record but no second playing entry.
        Plays.Add((voice, volume));
        Playing.Add(voice);
    }

    public void Stop(int voice) => Playing.Remove(voice);

    public void SetMasterVolume(float volume) => MasterVolume = volume;

    /// <summary>The samples of each music handle.</summary>
    public List<short[]> Music { get; } = new();

    public HashSet<int> MusicPlaying { get; } = new();

    /// <summary>For each music handle, the last volume it was given.</summary>
    public Dictionary<int, float> MusicVolumes { get; } = new();

    public int LoadMusic(short[] samples, int sampleRate)
    {
        if (!_open)
            throw new InvalidOperationException("loaded music without a device");
        Music.Add(samples);
        return Music.Count - 1;
    }

    public void PlayMusic(int music) => MusicPlaying.Add(music);

    public void StopMusic(int music) => MusicPlaying.Remove(music);

    public bool IsMusicPlaying(int music) => MusicPlaying.Contains(music);

    public void SetMusicVolume(int music, float volume) => MusicVolumes[music] = volume;

    public void UpdateMusic(int music)
    {
        // Makes a player that goes on feeding stopped music fail its test.
        if (!MusicPlaying.Contains(music))
            throw new InvalidOperationException("fed a music that is not playing");
    }

    public void Dispose() => Disposed = true;
}
