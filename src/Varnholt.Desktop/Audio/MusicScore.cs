namespace Varnholt.Desktop.Audio;

/// <summary>
/// The music, written as notes in code and rendered by the same synthesiser as the sound effects: a calm heroic loop
/// for the arena and a faster, darker one for the boss wave. Every note ends inside its loop and the loop starts and
/// ends on silence, so it repeats without a seam.
/// </summary>
public static class MusicScore
{
    /// <summary>Bars of 4 beats in each loop.</summary>
    public const int Bars = 8;

    public const float ArenaTempo = 96f;

    public const float BossTempo = 132f;

    /// <summary>Beats per minute of <paramref name="track"/>.</summary>
    public static float Tempo(MusicTrack track) => track == MusicTrack.Boss ? BossTempo : ArenaTempo;

    /// <summary>Length of one pass of the loop in seconds.</summary>
    public static float LoopSeconds(MusicTrack track) => Bars * 4 * 60f / Tempo(track);

    /// <summary>The loop as 16-bit PCM at <see cref="Synth.SampleRate"/>.</summary>
    public static short[] RenderPcm16(MusicTrack track) => Synth.Quantize(Render(track));

    /// <summary>The loop as floating-point samples in [-1, 1].</summary>
    public static float[] Render(MusicTrack track)
    {
        var t = new SynthTrack(LoopSeconds(track));
        if (track == MusicTrack.Boss)
            Boss(t);
        else
            Arena(t);
        t.Normalize(0.7f);
        t.FadeEdges(0.01f, 0.05f);
        return t.Samples;
    }

    // Am – F – C – G twice: a pulse of bass, a soft pad, a plucked arpeggio, a light kick and hat.
    private static void Arena(SynthTrack t)
    {
        float beat = 60f / ArenaTempo;
        float[][] chords =
        [
            [220f, 261.63f, 329.63f], [174.61f, 220f, 261.63f], [196f, 261.63f, 329.63f], [196f, 246.94f, 293.66f],
        ];
        float[] roots = [55f, 43.65f, 65.41f, 49f];
        for (int bar = 0; bar < Bars; bar++)
        {
            float start = bar * 4 * beat;
            var chord = chords[bar % 4];
            float root = roots[bar % 4];
            for (int b = 0; b < 4; b += 2)
                t.AddTone(start + b * beat, beat * 1.8f, Waveform.Triangle, root, root, 0.5f, new Envelope(0.01f, 0.6f, 0.5f, 0.15f));
            foreach (float hz in chord)
                t.AddTone(start, beat * 3.9f, Waveform.Triangle, hz, hz, 0.08f, Envelope.Held(0.4f, 0.6f), 4.5f, 0.004f);
            for (int step = 0; step < 8; step++)
            {
                float hz = chord[step % 3] * (step >= 4 ? 2f : 1f);
                t.AddTone(start + step * beat * 0.5f, beat * 0.45f, Waveform.Square, hz, hz, 0.05f, Envelope.Pluck(0.09f, 0.05f));
            }
            // A little tune on top every other bar.
            if (bar % 2 == 1)
            {
                float top = chord[2] * 2f;
                t.AddTone(start + beat, beat * 0.9f, Waveform.Sine, top, top, 0.12f, new Envelope(0.02f, 0.4f, 0.5f, 0.2f), 5f, 0.006f);
                t.AddTone(start + 2f * beat, beat * 1.8f, Waveform.Sine, chord[1] * 2f, chord[1] * 2f, 0.12f, new Envelope(0.02f, 0.5f, 0.5f, 0.4f), 5f, 0.006f);
            }
            for (int b = 0; b < 4; b += 2)
                Kick(t, start + b * beat, 0.45f);
            for (int b = 0; b < 4; b++)
                t.AddNoise(start + (b + 0.5f) * beat, 0.05f, 0.06f, Envelope.Pluck(0.012f, 0.01f), 9000f, 7000f, (uint)(101 + bar * 4 + b));
        }
    }

    // Dm – Bb – C – A twice: a running eighth-note bass, brass stabs, kick on every beat and a snare on two and four.
    private static void Boss(SynthTrack t)
    {
        float beat = 60f / BossTempo;
        float[][] chords =
        [
            [293.66f, 349.23f, 440f], [233.08f, 293.66f, 349.23f], [261.63f, 329.63f, 392f], [220f, 277.18f, 329.63f],
        ];
        float[] roots = [73.42f, 58.27f, 65.41f, 55f];
        for (int bar = 0; bar < Bars; bar++)
        {
            float start = bar * 4 * beat;
            var chord = chords[bar % 4];
            float root = roots[bar % 4];
            for (int step = 0; step < 8; step++)
            {
                float hz = step % 2 == 1 ? root * 2f : root;
                t.AddTone(start + step * beat * 0.5f, beat * 0.45f, Waveform.Saw, hz, hz, 0.22f, Envelope.Pluck(0.12f, 0.04f));
                t.AddTone(start + step * beat * 0.5f, beat * 0.45f, Waveform.Triangle, hz, hz, 0.35f, Envelope.Pluck(0.15f, 0.04f));
            }
            foreach (int at in new[] { 0, 3, 6 })
            {
                foreach (float hz in chord)
                    t.AddTone(start + at * beat * 0.5f, beat * 0.4f, Waveform.Square, hz, hz, 0.05f, new Envelope(0.005f, 0.12f, 0.3f, 0.05f));
            }
            // The last bar of each half climbs, to lead back round.
            if (bar % 4 == 3)
            {
                for (int step = 0; step < 4; step++)
                {
                    float hz = chord[step % 3] * 2f;
                    t.AddTone(start + (2f + step * 0.5f) * beat, beat * 0.45f, Waveform.Saw, hz, hz, 0.06f, Envelope.Pluck(0.1f, 0.04f), 6f, 0.004f);
                }
            }
            for (int b = 0; b < 4; b++)
                Kick(t, start + b * beat, 0.6f);
            foreach (int b in new[] { 1, 3 })
                t.AddNoise(start + b * beat, 0.16f, 0.28f, Envelope.Pluck(0.05f, 0.04f), 4200f, 1400f, (uint)(301 + bar * 4 + b));
            for (int step = 0; step < 8; step++)
                t.AddNoise(start + step * beat * 0.5f, 0.04f, 0.05f, Envelope.Pluck(0.01f, 0.01f), 10000f, 8000f, (uint)(501 + bar * 8 + step));
        }
    }

    private static void Kick(SynthTrack t, float start, float gain) =>
        t.AddTone(start, 0.22f, Waveform.Sine, 130f, 45f, gain, Envelope.Pluck(0.07f, 0.05f));
}
