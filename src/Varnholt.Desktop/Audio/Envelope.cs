namespace Varnholt.Desktop.Audio;

/// <summary>
/// Loudness over one note: a linear rise over <see cref="Attack"/> seconds, then an exponential fall with time constant
/// <see cref="Decay"/> towards <see cref="Sustain"/>, and a linear fade to silence over the last <see cref="Release"/> seconds.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Percussive: instant rise, falls away with the given time constant.</summary>
    public static Envelope Pluck(float decay, float release = 0.02f) => new(0.002f, decay, 0f, release);

    /// <summary>Held tone: rises over <paramref name="attack"/>, stays, fades over <paramref name="release"/>.</summary>
    public static Envelope Held(float attack, float release) => new(attack, 1f, 1f, release);

    /// <summary>Gain at <paramref name="t"/> seconds into a note of <paramref name="duration"/> seconds.</summary>
    public float At(float t, float duration)
    {
        if (t < 0f || t >= duration)
            return 0f;
        float level = t < Attack
            ? t / Attack
            : Sustain + (1f - Sustain) * MathF.Exp(-(t - Attack) / MathF.Max(Decay, 1e-4f));
        float left = duration - t;
        if (left < Release)
            level *= left / Release;
        return level;
    }

    /// <summary>A cursor that yields the gain sample by sample, as <see cref="At"/> would, without an exponential per sample.</summary>
    public Cursor Start(float duration, int sampleRate) => new(this, duration, sampleRate);

    /// <summary>Steps through an envelope one sample at a time.</summary>
    public struct Cursor
    {
        private readonly float _sustain;
        private readonly float _decayFactor;
        private readonly int _attackSamples;
        private readonly int _releaseStart;
        private readonly int _releaseSamples;
        private readonly int _total;
        private float _excess;
        private int _index;

        internal Cursor(Envelope e, float duration, int sampleRate)
        {
            _total = (int)(duration * sampleRate);
            _attackSamples = Math.Max(0, (int)(e.Attack * sampleRate));
            _releaseSamples = Math.Max(0, (int)(e.Release * sampleRate));
            _releaseStart = _total - _releaseSamples;
            _sustain = e.Sustain;
            _decayFactor = MathF.Exp(-1f / (MathF.Max(e.Decay, 1e-4f) * sampleRate));
            _excess = 1f - e.Sustain;
            _index = 0;
        }

        public float Next()
        {
            int i = _index++;
            if (i >= _total)
                return 0f;
            float level;
            if (i < _attackSamples)
            {
                level = i / (float)_attackSamples;
            }
            else
            {
                level = _sustain + _excess;
                _excess *= _decayFactor;
            }
            if (i >= _releaseStart && _releaseSamples > 0)
                level *= (_total - i) / (float)_releaseSamples;
            return level;
        }
    }
}
