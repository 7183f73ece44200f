/*
 * Judges the generated sound effects by measuring their samples. Sounds are rendered as floats and
 * checked for length, peak, quiet ends, repeatability and the direction of their pitch, and pairs
 * are compared so that no two are too alike. MaxAbs measures loudness, Fingerprint length and zero
 * crossings, and Pitch the fundamental at one point of a sound, while Ratio compares two figures.
 */
using Varnholt.Desktop.Audio;

namespace Varnholt.Tests.Desktop;

public class SynthTests
{
    /// <summary>
    /// Built from the enum, so a sound added to SoundId is tested without a change here.
    /// </summary>
    public static TheoryData<SoundId> AllSounds => new(Enum.GetValues<SoundId>());

    [Theory]
    [MemberData(nameof(AllSounds))]
    public void EverySound_IsShortAndAudible_StaysInRange_AndStartsAndEndsInSilence(SoundId id)
    {
        float[] s = Synth.Render(id);
        double seconds = s.Length / (double)Synth.SampleRate;
        // The lower bound also keeps the slices taken below inside the array.
        Assert.InRange(seconds, 0.03, 2.0);
        float peak = 0f;
        foreach (float v in s)
        {
            Assert.True(float.IsFinite(v) && v >= -1f && v <= 1f, $"{id}: sample {v} outside [-1, 1]");
            peak = MathF.Max(peak, MathF.Abs(v));
        }
        Assert.True(peak >= 0.2f, $"{id} is nearly silent (peak {peak})");

        // A sound that starts or stops on a jump clicks: both ends ramp from and to silence.
        Assert.True(MathF.Abs(s[0]) < 1e-4f && MathF.Abs(s[^1]) < 1e-4f, $"{id} starts at {s[0]} and ends at {s[^1]}");
        // Samples in a millisecond, rounded down. At a rate of 44100 this would be 44, so the
        // start is judged on 22 samples and the end on 88.
        int ms = Synth.SampleRate / 1000;
        // The limits follow the sound's own peak: at a peak of 0.5 the start may reach 0.15 and
        // the end 0.125.
        Assert.True(MaxAbs(s.AsSpan(0, ms / 2)) <= 0.3f * peak, $"{id} jumps in within half a millisecond");
        Assert.True(MaxAbs(s.AsSpan(s.Length - 2 * ms)) <= 0.25f * peak, $"{id} is still loud in its last 2 ms");
    }

    [Fact]
    public void Rendering_IsDeterministic_AndTheParallelBankRenderMatchesOneByOne()
    {
        short[][] bank = SoundBank.RenderAll();
        foreach (var id in Enum.GetValues<SoundId>())
        {
            Assert.Equal(Synth.Render(id), Synth.Render(id));
            // The bank is indexed by the enum's number, so each result must land in its own place
            // whatever order the renders finish in.
            Assert.Equal(Synth.RenderPcm16(id), bank[(int)id]);
        }
    }

    [Fact]
    public void NoTwoSounds_ShareBothLengthAndBrightness()
    {
        var ids = Enum.GetValues<SoundId>();
        var prints = ids.Select(id => (id, f: Fingerprint(Synth.Render(id)))).ToArray();
        for (int i = 0; i < prints.Length; i++)
        {
            for (int j = i + 1; j < prints.Length; j++)
            {
                var (a, b) = (prints[i].f, prints[j].f);
                // One difference is enough: 0.5 s against 0.6 s is a ratio of 1.2 and passes on
                // length, while 0.5 s against 0.55 s is 1.1 and needs crossing rates 1.3 times
                // apart.
                bool lengthDiffers = Ratio(a.seconds, b.seconds) >= 1.15;
                bool brightnessDiffers = Ratio(a.crossingsPerSecond, b.crossingsPerSecond) >= 1.3;
                Assert.True(lengthDiffers || brightnessDiffers,
                    $"{prints[i].id} ({a}) and {prints[j].id} ({b}) would sound alike");
            }
        }
    }

    /// <summary>
    /// The two fractions say where in the sound the pitch is measured; -1 expects a fall and +1 a
    /// rise.
    /// </summary>
    [Theory]
    [InlineData(SoundId.Shot, 0.15, 0.7, -1)]
    [InlineData(SoundId.EnemyDeath, 0.1, 0.6, -1)]
    [InlineData(SoundId.MeteorFall, 0.2, 0.85, -1)]
    [InlineData(SoundId.LevelFailed, 0.1, 0.85, -1)]
    [InlineData(SoundId.Coin, 0.08, 0.5, +1)]
    [InlineData(SoundId.UpgradeBought, 0.05, 0.6, +1)]
    public void PitchGlides_GoTheWayTheSoundMeans(SoundId id, double early, double late, int direction)
    {
        float[] s = Synth.Render(id);
        double from = Pitch(s, early);
        double to = Pitch(s, late);
        // The 15 percent margin keeps small measuring errors from passing as a glide: from 400 Hz
        // a fall must end below 340 and a rise above 460.
        if (direction < 0)
            Assert.True(to < from * 0.85, $"{id} should fall: {from:0} Hz → {to:0} Hz");
        else
            Assert.True(to > from * 1.15, $"{id} should rise: {from:0} Hz → {to:0} Hz");
    }

    /// <summary>
    /// Full scale is 32767 both ways, so -1 does not give -32768. Half scale is 16383.5 and must
    /// give 16384, so values are rounded rather than cut off.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 32767)]
    [InlineData(-1f, -32767)]
    [InlineData(0.5f, 16384)]
    [InlineData(-0.25f, -8192)]
    [InlineData(1.7f, 32767)]
    [InlineData(-4f, -32767)]
    public void Quantize_ScalesToSixteenBits_AndClipsOverdrive(float sample, short expected) =>
        Assert.Equal(expected, Synth.Quantize([sample])[0]);

    private static float MaxAbs(ReadOnlySpan<float> s)
    {
        float m = 0f;
        foreach (float v in s)
            m = MathF.Max(m, MathF.Abs(v));
        return m;
    }

    /// <summary>
    /// Larger over smaller, so the order of arguments does not matter. The floor avoids dividing by
    /// zero for a sound without crossings.
    /// </summary>
    private static double Ratio(double a, double b) => Math.Max(a, b) / Math.Max(1e-9, Math.Min(a, b));

    private static (double seconds, double crossingsPerSecond) Fingerprint(float[] s)
    {
        int crossings = 0;
        for (int i = 1; i < s.Length; i++)
        {
            // Zero counts as positive, so 0.1, 0, -0.1 is one crossing. A plain 440 Hz tone gives
            // about 880 a second.
            if ((s[i - 1] < 0f) != (s[i] < 0f))
                crossings++;
        }
        double seconds = s.Length / (double)Synth.SampleRate;
        return (seconds, crossings / seconds);
    }

    // Fundamental frequency of a window centred at a fraction of the sound (cumulative-mean-normalised difference).
    private static double Pitch(float[] s, double at)
    {
        const int window = 1024;
        // A lag is a period in samples, so these bounds limit the search to about 60 to 3000 Hz.
        int minLag = Synth.SampleRate / 3000, maxLag = Synth.SampleRate / 60;
        // The loops read up to start + window + maxLag - 1, which the clamp keeps inside the
        // array. The sound must be at least window + maxLag samples long, or Math.Clamp throws.
        int start = Math.Clamp((int)(s.Length * at) - (window + maxLag) / 2, 0, s.Length - window - maxLag);
        var d = new double[maxLag + 1];
        double running = 0;
        int best = -1;
        for (int lag = 1; lag <= maxLag; lag++)
        {
            double sum = 0;
            for (int i = 0; i < window; i++)
            {
                double diff = s[start + i] - s[start + i + lag];
                sum += diff * diff;
            }
            running += sum;
            // Dividing by the mean difference so far keeps short lags from winning merely because
            // neighbouring samples are alike. The floor avoids 0/0 in silence.
            d[lag] = sum * lag / Math.Max(running, 1e-12);
        }
        // Takes the first clear dip and walks down to its bottom. A tone with a period of 100
        // samples also matches at 200 and 300, so the overall minimum could land an octave too
        // low.
        for (int lag = minLag; lag < maxLag; lag++)
        {
            if (d[lag] < 0.2)
            {
                while (lag + 1 < maxLag && d[lag + 1] < d[lag])
                    lag++;
                best = lag;
                break;
            }
        }
        // No dip was clear enough, as can happen with noise, so the smallest value in the range
        // has to do.
        if (best < 0)
        {
            best = minLag;
            for (int lag = minLag; lag <= maxLag; lag++)
            {
                if (d[lag] < d[best])
                    best = lag;
            }
        }
        return Synth.SampleRate / (double)best;
    }
}
