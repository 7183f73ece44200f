namespace Varnholt.Desktop.Audio;

/// <summary>
/// Makes every sound effect from code: notes, noise, pitch glides and small chords, rendered to mono samples.
/// The same sound always renders to the same samples.
/// </summary>
public static class Synth
{
    public const int SampleRate = 44100;

    // Short fades at the ends; long enough to hide the cut, short enough not to soften an attack.
    private const float EdgeIn = 0.002f;
    private const float EdgeOut = 0.01f;

    /// <summary>The sound as floating-point samples in [-1, 1].</summary>
    public static float[] Render(SoundId id)
    {
        var track = id switch
        {
            SoundId.Shot => Shot(),
            SoundId.ProjectileHit => ProjectileHit(),
            SoundId.EnemyDeath => EnemyDeath(),
            SoundId.Coin => Coin(),
            SoundId.MeteorFall => MeteorFall(),
            SoundId.MeteorImpact => MeteorImpact(),
            SoundId.UpgradeBought => UpgradeBought(),
            SoundId.ButtonClick => ButtonClick(),
            SoundId.WaveStart => WaveStart(),
            SoundId.Checkpoint => Checkpoint(),
            SoundId.BossArrival => BossArrival(),
            SoundId.LevelWon => LevelWon(),
            SoundId.LevelFailed => LevelFailed(),
            _ => throw new ArgumentOutOfRangeException(nameof(id), id, "no such sound"),
        };
        track.FadeEdges(EdgeIn, EdgeOut);
        return track.Samples;
    }

    /// <summary>The sound as 16-bit PCM, ready for the audio device.</summary>
    public static short[] RenderPcm16(SoundId id) => Quantize(Render(id));

    /// <summary>Float samples to 16-bit PCM; anything outside [-1, 1] is clipped.</summary>
    public static short[] Quantize(ReadOnlySpan<float> samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
            pcm[i] = (short)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        return pcm;
    }

    // A quick bright zap falling in pitch, with a puff of noise for the muzzle.
    private static SynthTrack Shot()
    {
        var t = new SynthTrack(0.14f);
        t.AddTone(0f, 0.13f, Waveform.Square, 1100f, 260f, 0.45f, Envelope.Pluck(0.04f, 0.03f));
        t.AddTone(0f, 0.1f, Waveform.Sine, 550f, 180f, 0.3f, Envelope.Pluck(0.03f));
        t.AddNoise(0f, 0.06f, 0.35f, Envelope.Pluck(0.015f), 7000f, 1500f, 11);
        t.Normalize(0.55f);
        return t;
    }

    // A dull thud: low sine knocked downwards plus a short filtered crack.
    private static SynthTrack ProjectileHit()
    {
        var t = new SynthTrack(0.1f);
        t.AddTone(0f, 0.1f, Waveform.Sine, 230f, 80f, 0.8f, Envelope.Pluck(0.035f));
        t.AddNoise(0f, 0.07f, 0.6f, Envelope.Pluck(0.02f), 3200f, 500f, 23);
        t.Normalize(0.6f);
        return t;
    }

    // A wobbling downward groan that crumbles into noise.
    private static SynthTrack EnemyDeath()
    {
        var t = new SynthTrack(0.42f);
        t.AddTone(0f, 0.42f, Waveform.Triangle, 520f, 90f, 0.6f, new Envelope(0.005f, 0.16f, 0f, 0.08f), 17f, 0.05f);
        t.AddTone(0f, 0.3f, Waveform.Saw, 260f, 60f, 0.15f, Envelope.Pluck(0.08f, 0.05f));
        t.AddNoise(0.02f, 0.3f, 0.3f, new Envelope(0.01f, 0.08f, 0f, 0.05f), 2500f, 300f, 37);
        t.Normalize(0.6f);
        return t;
    }

    // Two quick rising notes, the classic pick-up chime.
    private static SynthTrack Coin()
    {
        var t = new SynthTrack(0.33f);
        t.AddTone(0f, 0.08f, Waveform.Square, 988f, 988f, 0.3f, new Envelope(0.002f, 0.3f, 0.8f, 0.01f));
        t.AddTone(0.07f, 0.26f, Waveform.Square, 1319f, 1319f, 0.3f, new Envelope(0.002f, 0.09f, 0f, 0.06f));
        t.AddTone(0.07f, 0.26f, Waveform.Sine, 2638f, 2638f, 0.1f, Envelope.Pluck(0.05f, 0.05f));
        t.Normalize(0.5f);
        return t;
    }

    // A falling whistle over a growing rush of air; lasts about as long as the meteor's flight.
    private static SynthTrack MeteorFall()
    {
        var t = new SynthTrack(1.1f);
        t.AddTone(0f, 1.1f, Waveform.Sine, 1600f, 350f, 0.45f, Envelope.Held(0.3f, 0.15f), 6f, 0.012f);
        t.AddNoise(0f, 1.1f, 0.6f, Envelope.Held(0.7f, 0.1f), 500f, 2200f, 41);
        t.Normalize(0.5f);
        return t;
    }

    // A deep boom with a crack on top and a long rumbling tail.
    private static SynthTrack MeteorImpact()
    {
        var t = new SynthTrack(1f);
        t.AddTone(0f, 0.95f, Waveform.Sine, 90f, 30f, 1f, new Envelope(0.003f, 0.25f, 0f, 0.25f));
        t.AddTone(0f, 0.15f, Waveform.Triangle, 190f, 60f, 0.4f, Envelope.Pluck(0.03f));
        t.AddNoise(0f, 1f, 0.9f, new Envelope(0.002f, 0.2f, 0f, 0.3f), 4000f, 120f, 53);
        t.Normalize(0.85f);
        return t;
    }

    // A bright rising arpeggio: C, E, G, C.
    private static SynthTrack UpgradeBought()
    {
        var t = new SynthTrack(0.46f);
        float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        for (int i = 0; i < notes.Length; i++)
        {
            float start = i * 0.07f;
            float length = i == notes.Length - 1 ? 0.25f : 0.16f;
            t.AddTone(start, length, Waveform.Triangle, notes[i], notes[i], 0.4f, new Envelope(0.003f, 0.08f, 0.3f, 0.06f));
            t.AddTone(start, length, Waveform.Square, notes[i], notes[i], 0.1f, Envelope.Pluck(0.05f, 0.05f));
        }
        t.Normalize(0.55f);
        return t;
    }

    // A tiny tick; quiet, because players click a lot.
    private static SynthTrack ButtonClick()
    {
        var t = new SynthTrack(0.045f);
        t.AddTone(0f, 0.04f, Waveform.Sine, 1800f, 1200f, 0.6f, new Envelope(0.001f, 0.008f, 0f, 0.01f));
        t.AddNoise(0f, 0.015f, 0.2f, Envelope.Pluck(0.003f, 0.005f), 8000f, 8000f, 67);
        t.Normalize(0.35f);
        return t;
    }

    // A two-note horn call: a fifth, then the octave above.
    private static SynthTrack WaveStart()
    {
        var t = new SynthTrack(0.8f);
        Horn(t, 0f, 0.24f, 220f, 329.63f);
        Horn(t, 0.26f, 0.54f, 220f, 440f);
        t.AddTone(0.26f, 0.54f, Waveform.Sine, 659.25f, 659.25f, 0.12f, Envelope.Held(0.06f, 0.25f));
        t.Normalize(0.55f);
        return t;
    }

    private static void Horn(SynthTrack t, float start, float length, float low, float high)
    {
        var env = new Envelope(0.04f, 0.3f, 0.7f, 0.2f);
        t.AddTone(start, length, Waveform.Saw, low * 0.97f, low, 0.18f, env);
        t.AddTone(start, length, Waveform.Sine, low * 0.97f, low, 0.4f, env);
        t.AddTone(start, length, Waveform.Saw, high * 0.97f, high, 0.14f, env, 5f, 0.004f);
        t.AddTone(start, length, Waveform.Sine, high * 0.97f, high, 0.3f, env, 5f, 0.004f);
    }

    // Three bells of a major chord struck one after the other.
    private static SynthTrack Checkpoint()
    {
        var t = new SynthTrack(0.95f);
        t.AddBell(0f, 0.75f, 783.99f, 0.5f);
        t.AddBell(0.09f, 0.75f, 987.77f, 0.45f);
        t.AddBell(0.18f, 0.77f, 1174.66f, 0.45f);
        t.Normalize(0.5f);
        return t;
    }

    // A drum hit, then a dark dissonant drone swelling under a falling brass line.
    private static SynthTrack BossArrival()
    {
        var t = new SynthTrack(1.6f);
        t.AddTone(0f, 0.5f, Waveform.Sine, 120f, 40f, 0.9f, Envelope.Pluck(0.12f, 0.1f));
        t.AddNoise(0f, 0.2f, 0.4f, Envelope.Pluck(0.04f, 0.05f), 1500f, 200f, 79);
        var drone = new Envelope(0.35f, 1f, 1f, 0.4f);
        t.AddTone(0.05f, 1.55f, Waveform.Saw, 55f, 55f, 0.15f, drone);
        t.AddTone(0.05f, 1.55f, Waveform.Triangle, 55f, 55f, 0.35f, drone);
        t.AddTone(0.05f, 1.55f, Waveform.Triangle, 58.27f, 58.27f, 0.3f, drone);
        t.AddTone(0.05f, 1.55f, Waveform.Triangle, 77.78f, 77.78f, 0.3f, drone, 4f, 0.01f);
        t.AddTone(0.3f, 1.25f, Waveform.Saw, 220f, 155.56f, 0.2f, new Envelope(0.1f, 0.5f, 0.6f, 0.35f), 5f, 0.006f);
        t.Normalize(0.8f);
        return t;
    }

    // A fanfare: C, E, G climbing to a held C-major chord.
    private static SynthTrack LevelWon()
    {
        var t = new SynthTrack(1.3f);
        float[] run = [523.25f, 659.25f, 783.99f];
        for (int i = 0; i < run.Length; i++)
            Brass(t, i * 0.12f, 0.13f, run[i], 0.35f);
        Brass(t, 0.36f, 0.94f, 1046.5f, 0.35f);
        Brass(t, 0.36f, 0.94f, 659.25f, 0.2f);
        Brass(t, 0.36f, 0.94f, 783.99f, 0.2f);
        Brass(t, 0.36f, 0.94f, 523.25f, 0.2f);
        t.Normalize(0.6f);
        return t;
    }

    private static void Brass(SynthTrack t, float start, float length, float hz, float gain)
    {
        var env = new Envelope(0.01f, 0.25f, 0.6f, Math.Min(0.3f, length * 0.4f));
        t.AddTone(start, length, Waveform.Square, hz, hz, gain * 0.35f, env, 5.5f, 0.003f);
        t.AddTone(start, length, Waveform.Triangle, hz, hz, gain, env, 5.5f, 0.003f);
    }

    // Four notes sinking by semitones, the last one sagging further, a gentle "oh no".
    private static SynthTrack LevelFailed()
    {
        var t = new SynthTrack(1.4f);
        float[] notes = [392f, 369.99f, 349.23f];
        var env = new Envelope(0.02f, 0.3f, 0.6f, 0.08f);
        for (int i = 0; i < notes.Length; i++)
        {
            t.AddTone(i * 0.3f, 0.3f, Waveform.Triangle, notes[i], notes[i] * 0.99f, 0.5f, env);
            t.AddTone(i * 0.3f, 0.3f, Waveform.Saw, notes[i], notes[i] * 0.99f, 0.1f, env);
        }
        var last = new Envelope(0.02f, 0.4f, 0.5f, 0.3f);
        t.AddTone(0.9f, 0.5f, Waveform.Triangle, 329.63f, 293.66f, 0.5f, last, 5f, 0.02f);
        t.AddTone(0.9f, 0.5f, Waveform.Saw, 329.63f, 293.66f, 0.1f, last, 5f, 0.02f);
        t.Normalize(0.55f);
        return t;
    }
}
