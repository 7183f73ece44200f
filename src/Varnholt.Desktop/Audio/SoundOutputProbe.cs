namespace Varnholt.Desktop.Audio;

/// <summary>
/// Tells, before the audio library is asked, whether a Linux machine has anything to play sound on: a sound server
/// (PulseAudio or PipeWire), an ALSA configuration of its own, or a sound card. Without any, opening the device only
/// fails after the system's sound library has printed dozens of error lines to the console, so the game does not try.
/// </summary>
public static class SoundOutputProbe
{
    /// <summary>False only when this is Linux and none of the things the audio library could open exist.</summary>
    public static bool MayHaveOutput() =>
        !OperatingSystem.IsLinux() || MayHaveOutput("/", Environment.GetEnvironmentVariable);

    /// <summary>The Linux test, with the file system read under <paramref name="root"/>.</summary>
    public static bool MayHaveOutput(string root, Func<string, string?> environment)
    {
        if (!string.IsNullOrEmpty(environment("PULSE_SERVER")))
            return true;
        if (environment("XDG_RUNTIME_DIR") is { Length: > 0 } runtime
            && (Exists(root, runtime, "pulse", "native") || Exists(root, runtime, "pipewire-0")))
            return true;
        if (Exists(root, "etc", "asound.conf") || (environment("HOME") is { Length: > 0 } home && Exists(root, home, ".asoundrc")))
            return true;
        return HasSoundCard(Path.Combine(root, "proc", "asound", "cards"));
    }

    private static bool Exists(string root, params string[] parts)
    {
        var path = root;
        foreach (var part in parts)
            path = Path.Combine(path, part.TrimStart('/'));
        return File.Exists(path) || Directory.Exists(path);
    }

    // The kernel lists one card per paragraph, each opening with its number; "--- no soundcards ---" otherwise.
    private static bool HasSoundCard(string cards)
    {
        try
        {
            foreach (var line in File.ReadLines(cards))
            {
                var text = line.TrimStart();
                if (text.Length > 0 && char.IsAsciiDigit(text[0]))
                    return true;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
        return false;
    }
}
