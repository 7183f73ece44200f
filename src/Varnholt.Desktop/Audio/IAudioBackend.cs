namespace Varnholt.Desktop.Audio;

/// <summary>
/// The audio device as the player sees it: loaded sounds and their extra voices are plain handles.
/// The window build uses Raylib; tests use a recording stand-in.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>Opens the output device; false when there is none (the game then stays silent).</summary>
    bool Open();

    bool IsReady { get; }

    /// <summary>Loads 16-bit mono samples as a sound; a handle, or −1 when the device refused it.</summary>
    int Load(short[] samples, int sampleRate);

    /// <summary>Another voice of a loaded sound that shares its samples; a handle, or −1.</summary>
    int LoadAlias(int sound);

    bool IsPlaying(int voice);

    void Play(int voice, float volume);

    void Stop(int voice);

    void SetMasterVolume(float volume);

    /// <summary>Loads 16-bit mono samples as a music stream that loops; a handle, or −1 when the device refused it.</summary>
    int LoadMusic(short[] samples, int sampleRate);

    /// <summary>Starts a music from its beginning.</summary>
    void PlayMusic(int music);

    void StopMusic(int music);

    bool IsMusicPlaying(int music);

    /// <summary>Loudness of one music, 0 to 1, under the master volume.</summary>
    void SetMusicVolume(int music, float volume);

    /// <summary>Feeds a playing music's stream; call once per frame.</summary>
    void UpdateMusic(int music);
}
