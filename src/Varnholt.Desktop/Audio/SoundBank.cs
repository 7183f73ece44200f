using Varnholt.Engine;

namespace Varnholt.Desktop.Audio;

/// <summary>
/// Every sound effect synthesised and loaded into the audio device, each with a few voices (aliases sharing the samples)
/// so that the same sound can overlap itself up to its cap.
/// </summary>
public sealed class SoundBank
{
    private static readonly SoundId[] s_all = Enum.GetValues<SoundId>();
    private readonly int[][] _voices;

    private SoundBank(int[][] voices) => _voices = voices;

    public static IReadOnlyList<SoundId> All => s_all;

    /// <summary>How many copies of a sound may play at once; rapid-fire sounds get more.</summary>
    public static int VoiceCap(SoundId id) => id switch
    {
        SoundId.Shot or SoundId.ProjectileHit => 6,
        SoundId.EnemyDeath or SoundId.Coin => 4,
        SoundId.MeteorImpact or SoundId.UpgradeBought or SoundId.ButtonClick => 2,
        _ => 1,
    };

    /// <summary>
    /// Loads every sound, synthesising them unless <paramref name="rendered"/> (from <see cref="RenderAll"/>, e.g. made on
    /// a worker while the window opens) is given; a sound the device refuses simply has no voices.
    /// </summary>
    public static SoundBank Load(IAudioBackend backend, Log? log = null, short[][]? rendered = null)
    {
        var voices = new int[s_all.Length][];
        var pcm = !backend.IsReady ? null : rendered is { Length: > 0 } && rendered.Length == s_all.Length ? rendered : RenderAll();
        foreach (var id in s_all)
        {
            voices[(int)id] = [];
            if (pcm is null)
                continue;
            int sound = backend.Load(pcm[(int)id], Synth.SampleRate);
            if (sound < 0)
            {
                log?.Warning($"Sound '{id}' could not be loaded into the audio device; it stays silent.");
                continue;
            }
            var list = new List<int>(VoiceCap(id)) { sound };
            while (list.Count < VoiceCap(id))
            {
                int alias = backend.LoadAlias(sound);
                if (alias < 0)
                    break;
                list.Add(alias);
            }
            voices[(int)id] = list.ToArray();
        }
        return new SoundBank(voices);
    }

    /// <summary>Every sound as 16-bit PCM, indexed by <see cref="SoundId"/>; rendered side by side to keep start-up short.</summary>
    public static short[][] RenderAll()
    {
        var pcm = new short[s_all.Length][];
        Parallel.ForEach(s_all, id => pcm[(int)id] = Synth.RenderPcm16(id));
        return pcm;
    }

    /// <summary>The voice handles of a sound (empty when it could not be loaded).</summary>
    public ReadOnlySpan<int> Voices(SoundId id) => (uint)id < (uint)_voices.Length ? _voices[(int)id] : [];
}
