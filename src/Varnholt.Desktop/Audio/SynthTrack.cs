using System.Runtime.CompilerServices;

namespace Varnholt.Desktop.Audio;

/// <summary>A mono mixing buffer that notes and noise bursts are added into, in floating point.</summary>
public sealed class SynthTrack
{
    private const float TwoPi = MathF.PI * 2f;

    public SynthTrack(float seconds, int sampleRate = Synth.SampleRate)
    {
        SampleRate = sampleRate;
        Samples = new float[Math.Max(1, (int)MathF.Ceiling(seconds * sampleRate))];
    }

    public int SampleRate { get; }

    public float[] Samples { get; }

    public float Seconds => Samples.Length / (float)SampleRate;

    /// <summary>
    /// Adds a note whose pitch glides exponentially from <paramref name="fromHz"/> to <paramref name="toHz"/> over its length,
    /// with optional vibrato (relative depth, e.g. 0.02 = 2 %).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void AddTone(float start, float duration, Waveform wave, float fromHz, float toHz, float gain, Envelope envelope,
        float vibratoHz = 0f, float vibratoDepth = 0f)
    {
        int first = ToIndex(start);
        int count = Math.Min(ToIndex(duration), Samples.Length - first);
        // The exponential glide advances by a constant factor per sample.
        double glide = Math.Pow(toHz / fromHz, 1.0 / (duration * SampleRate));
        double baseHz = fromHz;
        var env = envelope.Start(duration, SampleRate);
        double phase = 0;
        for (int i = 0; i < count; i++, baseHz *= glide)
        {
            float hz = (float)baseHz;
            if (vibratoDepth > 0f)
            {
                float cycles = vibratoHz * i / SampleRate;
                hz *= 1f + vibratoDepth * Sine(cycles - MathF.Floor(cycles));
            }
            float step = hz / SampleRate;
            Samples[first + i] += gain * env.Next() * Oscillate(wave, (float)phase, step);
            phase += step;
            if (phase >= 1.0)
                phase -= 1.0;
        }
    }

    /// <summary>A struck bell or chime: a few inharmonic partials, the higher ones dying sooner.</summary>
    public void AddBell(float start, float duration, float hz, float gain)
    {
        AddTone(start, duration, Waveform.Sine, hz, hz, gain, Envelope.Pluck(duration * 0.35f, duration * 0.3f));
        AddTone(start, duration * 0.6f, Waveform.Sine, hz * 2.76f, hz * 2.76f, gain * 0.35f, Envelope.Pluck(duration * 0.12f, duration * 0.2f));
        AddTone(start, duration * 0.3f, Waveform.Sine, hz * 5.4f, hz * 5.4f, gain * 0.12f, Envelope.Pluck(duration * 0.05f, duration * 0.1f));
    }

    /// <summary>
    /// Adds white noise through a low-pass filter whose cut-off glides from <paramref name="fromCutoffHz"/> to
    /// <paramref name="toCutoffHz"/>; <paramref name="seed"/> keeps every run identical.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void AddNoise(float start, float duration, float gain, Envelope envelope, float fromCutoffHz, float toCutoffHz, uint seed)
    {
        int first = ToIndex(start);
        int count = Math.Min(ToIndex(duration), Samples.Length - first);
        uint state = seed == 0 ? 0x9E3779B9u : seed;
        double glide = Math.Pow(toCutoffHz / fromCutoffHz, 1.0 / (duration * SampleRate));
        double cutoff = fromCutoffHz;
        var env = envelope.Start(duration, SampleRate);
        float low = 0f;
        float a = 0f;
        for (int i = 0; i < count; i++, cutoff *= glide)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            float white = state / (float)uint.MaxValue * 2f - 1f;
            // The filter follows the cut-off glide closely enough when updated every 16 samples.
            if ((i & 15) == 0)
                a = 1f - MathF.Exp(-TwoPi * (float)cutoff / SampleRate);
            low += a * (white - low);
            Samples[first + i] += gain * env.Next() * low;
        }
    }

    /// <summary>Scales the whole track so that its loudest sample is <paramref name="peak"/>.</summary>
    public void Normalize(float peak)
    {
        float max = 0f;
        foreach (float s in Samples)
            max = MathF.Max(max, MathF.Abs(s));
        if (max <= 0f)
            return;
        float k = peak / max;
        for (int i = 0; i < Samples.Length; i++)
            Samples[i] *= k;
    }

    /// <summary>Short fades at both ends so a sound never starts or stops on a jump (a click).</summary>
    public void FadeEdges(float fadeIn, float fadeOut)
    {
        int n = Samples.Length;
        int lead = Math.Min(ToIndex(fadeIn), n);
        for (int i = 0; i < lead; i++)
            Samples[i] *= i / (float)lead;
        int tail = Math.Min(ToIndex(fadeOut), n);
        for (int i = 0; i < tail; i++)
            Samples[n - 1 - i] *= i / (float)tail;
    }

    private int ToIndex(float seconds) => Math.Max(0, (int)(seconds * SampleRate));

    private static float Oscillate(Waveform wave, float phase, float step) => wave switch
    {
        Waveform.Sine => Sine(phase),
        Waveform.Triangle => 1f - 4f * MathF.Abs(phase - 0.5f),
        Waveform.Square => (phase < 0.5f ? 1f : -1f) + PolyBlep(phase, step) - PolyBlep(Wrap(phase + 0.5f), step),
        _ => 2f * phase - 1f - PolyBlep(phase, step),
    };

    // sin(2π·phase) for phase in [0, 1): a refined parabola, within 0.1 % and several times cheaper than the library's.
    private static float Sine(float phase)
    {
        float x = phase < 0.5f ? phase : phase - 1f;
        float y = 8f * x - 16f * x * MathF.Abs(x);
        return 0.225f * (y * MathF.Abs(y) - y) + y;
    }

    private static float Wrap(float phase) => phase >= 1f ? phase - 1f : phase;

    // Smooths the jump of a square or saw wave over one sample on each side.
    private static float PolyBlep(float t, float dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }
}
