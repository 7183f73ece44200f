/*
 * Checks the music from the rendered samples up to the choice of track in a running game. The
 * first tests examine the loops themselves: length, loudness, quiet ends, and that the two themes
 * differ. The middle ones drive the player by hand against a recording backend, where volumes and
 * fades move only through Update. The last plays a real session through the boss wave and asks the
 * cues which track they want.
 */
using Varnholt.Core.Save;
using Varnholt.Desktop;
using Varnholt.Desktop.Audio;
using Varnholt.Engine;
using Varnholt.Tests.EndToEnd;
using Varnholt.Tests.Fixtures;

namespace Varnholt.Tests.Desktop;

[Collection(GameCollection.Name)]
public class MusicTests
{
    /// <summary>
    /// Rendered once, on first use, and shared by the tests, which must not change the samples.
    /// Tracks are looked up by casting the enum, so its values must run from zero without gaps.
    /// </summary>
    private static readonly Lazy<float[][]> s_loops = new(() => Enum.GetValues<MusicTrack>().Select(MusicScore.Render).ToArray());

    [Theory]
    [InlineData(MusicTrack.Arena)]
    [InlineData(MusicTrack.Boss)]
    public void Each_loop_lasts_its_bars_at_its_tempo_and_starts_and_ends_on_silence_so_it_repeats_without_a_seam(MusicTrack track)
    {
        var samples = s_loops.Value[(int)track];
        // Four beats to a bar and 60 over the tempo seconds to a beat: 8 bars at a tempo of 120
        // would last 16 seconds.
        float seconds = MusicScore.Bars * 4 * 60f / MusicScore.Tempo(track);
        // The extra sample allows for a length that was rounded up.
        Assert.InRange(samples.Length, (int)(seconds * Synth.SampleRate), (int)(seconds * Synth.SampleRate) + 1);
        Assert.InRange(samples.Max(MathF.Abs), 0.5f, 0.71f);
        Assert.All(samples.AsSpan(0, 4).ToArray(), s => Assert.InRange(s, -0.01f, 0.01f));
        Assert.All(samples.AsSpan(samples.Length - 4).ToArray(), s => Assert.InRange(s, -0.01f, 0.01f));
        // Music, not silence with a click: every second of the loop has sound in it.
        for (int second = 0; second + 1 < (int)seconds; second++)
        {
            var part = samples.AsSpan(second * Synth.SampleRate, Synth.SampleRate);
            float rms = MathF.Sqrt(part.ToArray().Average(s => s * s));
            Assert.True(rms > 0.03f, $"{track}: second {second} is nearly silent (rms {rms})");
        }
        // Rendering again must give the same samples, so the score may not depend on unseeded
        // chance or on state left from an earlier render.
        Assert.Equal(samples, MusicScore.Render(track));
    }

    [Fact]
    public void The_boss_theme_is_faster_than_the_arena_theme_and_not_the_same_music()
    {
        Assert.True(MusicScore.BossTempo > MusicScore.ArenaTempo * 1.2f);
        var arena = s_loops.Value[(int)MusicTrack.Arena];
        var boss = s_loops.Value[(int)MusicTrack.Boss];
        int n = Math.Min(arena.Length, boss.Length);
        double dot = 0, aa = 0, bb = 0;
        for (int i = 0; i < n; i++)
        {
            dot += arena[i] * boss[i];
            aa += arena[i] * arena[i];
            bb += boss[i] * boss[i];
        }
        // This is the normalised correlation over the shorter length: 1 would be the same waveform
        // at any loudness, and values near 0 mean the two have little in common.
        Assert.InRange(dot / Math.Sqrt(aa * bb), -0.2, 0.2);
    }

    private static (RecordingAudioBackend Backend, MusicPlayer Player) Open(bool device = true)
    {
        var backend = new RecordingAudioBackend(device);
        backend.Open();
        var rendered = Enum.GetValues<MusicTrack>().Select(t => new short[] { (short)t, 1, 2 }).ToArray();
        return (backend, MusicPlayer.Load(backend, new Log(), rendered));
    }

    [Fact]
    public void The_music_plays_at_its_volume_is_quieter_under_the_pause_menu_and_fades_from_one_track_to_the_next()
    {
        var (backend, music) = Open();
        music.Volume = 0.8f;
        Assert.Equal(2, backend.Music.Count);
        int arena = (int)MusicTrack.Arena, boss = (int)MusicTrack.Boss;

        music.Update(MusicTrack.Arena, 0.1f);
        Assert.Equal([arena], backend.MusicPlaying);
        // With the first update this makes 1.1 seconds, by which time the fade-in must have
        // reached the full volume.
        for (int i = 0; i < 10; i++)
            music.Update(MusicTrack.Arena, 0.1f);
        Assert.Equal(0.8f, backend.MusicVolumes[arena], 4);

        music.Ducked = true;
        // Ducking must take full effect within a single update, unlike a change of track.
        music.Update(MusicTrack.Arena, 0.1f);
        Assert.Equal(0.8f * MusicPlayer.DuckedShare, backend.MusicVolumes[arena], 4);
        music.Ducked = false;

        // The boss wave: the arena theme fades out, then the boss theme fades in.
        music.Update(MusicTrack.Boss, 0.1f);
        // One step into the change the old track is still the one playing, only quieter; the new
        // one has not started.
        Assert.Equal(MusicTrack.Arena, music.Playing);
        Assert.True(backend.MusicVolumes[arena] < 0.8f);
        for (int i = 0; i < 8; i++)
            music.Update(MusicTrack.Boss, 0.1f);
        // After 0.9 seconds in all the arena theme must have stopped, so the two do not sound
        // together.
        Assert.Equal([boss], backend.MusicPlaying);
        for (int i = 0; i < 10; i++)
            music.Update(MusicTrack.Boss, 0.1f);
        Assert.Equal(0.8f, backend.MusicVolumes[boss], 4);

        music.Volume = 0f;
        // A new volume reaches the backend on the next update, not when it is set.
        music.Update(MusicTrack.Boss, 0.1f);
        Assert.Equal(0f, backend.MusicVolumes[boss]);
        music.Stop();
        Assert.Empty(backend.MusicPlaying);
    }

    [Fact]
    public void Without_a_device_no_music_is_loaded_and_playing_it_asks_nothing_of_the_device()
    {
        var (backend, music) = Open(device: false);
        music.Update(MusicTrack.Arena, 0.1f);
        music.Update(MusicTrack.Boss, 0.1f);
        Assert.Empty(backend.Music);
        Assert.Empty(backend.MusicPlaying);
        Assert.Equal(0f, music.CurrentVolume);
    }

    [Fact]
    public void The_boss_theme_plays_from_the_start_of_the_boss_wave_until_the_boss_falls()
    {
        var strong = new UpgradeValues(50, 1.2f, 1, int.MaxValue, 40);
        var fair = new UpgradeValues(60, 1.25f, 0.1f, 20, 2);
        using var s = new GameSession(seed: 3, save: new SaveImage(0, 100, false, true, fair, strong, fair, new UpgradeValues(150, 2, 1, 4, 4), 10));
        var cues = new MusicCues();
        s.WaitForGameScene();
        Assert.Equal(MusicTrack.Arena, cues.Wanted());

        s.Press(s.Hub.startPanel.Button);
        // Waits for the wave and the theme together, because the cue need not change on the very
        // frame the wave index does.
        s.Host.RunUntil(() => s.Machine.WaveIndex == 10 && cues.Wanted() == MusicTrack.Boss, 120, "the boss wave starts with its theme");
        // Moving on to wave 11 is taken as the boss's fall. The fight gets a far larger limit than
        // the start of the wave.
        s.Host.RunUntil(() => s.Machine.WaveIndex == 11, 12_000, "the boss falls");
        Assert.Equal(MusicTrack.Arena, cues.Wanted());
    }
}
