/*
 * Drives the audio player against a recording backend, so tests can read which sounds were loaded,
 * which voices played and at what volume without a sound card. Open hands the player a clock that
 * reads _now, and the tests add to that field to step past the retrigger gap. The backend's
 * Playing set stands for voices still sounding, so removing an entry ends one. The last test opens
 * the real device instead and accepts either outcome.
 */
using Varnholt.Desktop.Audio;
using Varnholt.Desktop.Settings;
using Varnholt.Engine;

namespace Varnholt.Tests.Desktop;

public class AudioPlayerTests
{
    /// <summary>
    /// Seconds on the fake clock. The player reads it through a closure, so adding to it after Open
    /// takes effect at once; xUnit builds a new instance per test, so each starts at 100.
    /// </summary>
    private double _now = 100;

    private AudioPlayer Open(RecordingAudioBackend backend, Log? log = null) =>
        AudioPlayer.Open(log ?? new Log(), backend, () => _now);

    [Fact]
    public void WithoutADevice_NothingIsLoadedOrPlayed_AndNothingFails()
    {
        var backend = new RecordingAudioBackend(hasDevice: false);
        var log = new Log();
        // A block rather than a using declaration, because Disposed is checked after the player is
        // gone.
        using (var player = Open(backend, log))
        {
            Assert.False(player.IsAvailable);
            foreach (var id in Enum.GetValues<SoundId>())
                Assert.False(player.Play(id));
            player.MasterVolume = 0.3f;
            player.StopAll();
        }
        Assert.Empty(backend.Sounds);
        Assert.Empty(backend.Plays);
        Assert.True(backend.Disposed);
        Assert.True(LogText.Has(log, "without sound"));
    }

    [Fact]
    public void EverySound_IsLoadedOnce_WithAliasesUpToItsCap()
    {
        var backend = new RecordingAudioBackend(hasDevice: true);
        using var player = Open(backend);
        Assert.True(player.IsAvailable);
        var ids = Enum.GetValues<SoundId>();
        Assert.Equal(ids.Length, backend.Sounds.Count);
        // Indexing by (int)id requires sounds to be loaded in enum order, with values running from
        // 0 without gaps.
        foreach (var id in ids)
            Assert.Equal(Synth.RenderPcm16(id), backend.Sounds[(int)id]);
        Assert.Equal(ids.Sum(SoundBank.VoiceCap), backend.VoiceSound.Count);
    }

    [Theory]
    [InlineData(SoundId.Shot)]
    [InlineData(SoundId.Coin)]
    [InlineData(SoundId.BossArrival)]
    public void ASound_OverlapsItselfOnlyUpToItsCap_AndAFinishedVoiceIsReused(SoundId id)
    {
        var backend = new RecordingAudioBackend(hasDevice: true);
        using var player = Open(backend);
        int cap = SoundBank.VoiceCap(id);
        for (int i = 0; i < cap; i++)
        {
            Assert.True(player.Play(id), $"play {i + 1} of {cap}");
            // Steps past the retrigger gap, so that the refusal after the loop comes from the cap.
            _now += 0.05;
        }
        Assert.False(player.Play(id));
        var voices = backend.Plays.Select(p => p.Voice).ToList();
        Assert.Equal(cap, voices.Distinct().Count());
        Assert.All(voices, v => Assert.Equal((int)id, backend.VoiceSound[v]));

        // Ends one voice while the others still sound, which leaves it as the one free voice the
        // next play can take.
        backend.Playing.Remove(voices[^1]);
        Assert.True(player.Play(id));
        Assert.Equal(voices[^1], backend.Plays[^1].Voice);
    }

    [Fact]
    public void TheSameSound_StartedTwiceAtOnce_PlaysOnce_ButOtherSoundsAreNotHeldBack()
    {
        var backend = new RecordingAudioBackend(hasDevice: true);
        using var player = Open(backend);
        Assert.True(player.Play(SoundId.Shot));
        Assert.False(player.Play(SoundId.Shot));
        Assert.True(player.Play(SoundId.ProjectileHit));
        _now += AudioPlayer.MinRetriggerSeconds + 0.001;
        Assert.True(player.Play(SoundId.Shot));
    }

    [Fact]
    public void Volumes_AndMute_ReachTheDevice()
    {
        var backend = new RecordingAudioBackend(hasDevice: true);
        using var player = Open(backend);
        player.Apply(DesktopSettings.Default with { MasterVolume = 0.5f, EffectsVolume = 0.25f });
        Assert.Equal(0.5f, backend.MasterVolume);
        Assert.True(player.Play(SoundId.Coin));
        Assert.Equal(0.25f, backend.Plays[^1].Volume);

        player.Muted = true;
        Assert.Equal(0f, backend.MasterVolume);
        _now += 1;
        Assert.False(player.Play(SoundId.Checkpoint));
        player.Muted = false;
        Assert.Equal(0.5f, backend.MasterVolume);

        player.EffectsVolume = 0f;
        Assert.False(player.Play(SoundId.Checkpoint));
        // Out-of-range input is pulled into 0 to 1: 7 becomes 1, and NaN becomes 0 rather than
        // reaching the device.
        player.EffectsVolume = 7f;
        player.MasterVolume = float.NaN;
        Assert.Equal((1f, 0f), (player.EffectsVolume, player.MasterVolume));
    }

    [Fact]
    public void TheRealDevice_OpensOrStaysSilent_WithoutErrors()
    {
        // On a machine without sound (CI) this is the silent path through Raylib itself.
        var log = new Log();
        using var player = AudioPlayer.Open(log);
        // Each id is played once, so the retrigger gap cannot refuse it and the result depends on
        // the device alone.
        foreach (var id in Enum.GetValues<SoundId>())
            Assert.Equal(player.IsAvailable, player.Play(id));
        player.StopAll();
    }
}
