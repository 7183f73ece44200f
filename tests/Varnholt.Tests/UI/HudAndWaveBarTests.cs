/*
 * Checks the top bar, the fail panel and the wave bar against the game state that drives them.
 * Most tests change the state or call the wave bar's handlers directly, then read the widgets with
 * no frame step between, so they also require the update to happen within the call. The last test
 * instead taps the start button and lets a real wave machine drive the bar.
 */
using Varnholt.Combat;
using Varnholt.Core;
using Varnholt.LevelManagement;
using Varnholt.Tests.Fixtures;
using Varnholt.UI;

namespace Varnholt.Tests.UI;

[Collection(GameCollection.Name)]
public sealed class HudAndWaveBarTests
{
    /// <summary>
    /// Levels are stored from zero and shown from one, so a stored 2 reads LEVEL 3. The level is
    /// raised before the first step, so the bar must pick it up as it starts.
    /// </summary>
    [Theory]
    [InlineData(0, "LEVEL 1")]
    [InlineData(2, "LEVEL 3")]
    public void The_top_bar_counts_levels_from_one(int level, string text)
    {
        using var ui = new UiScene();
        ui.Game.IncreaseLevel(level);
        ui.Host.Step();
        Assert.Equal(text, ui.Handler.HudUpper.LevelText!.Value);
    }

    [Fact]
    public void The_top_bar_follows_gold_and_the_heros_health()
    {
        using var ui = new UiScene(withHero: true);
        ui.Host.Step();
        var hud = ui.Handler.HudUpper;
        // The game state announces its gold once when it starts; the hero's health model says nothing until hit.
        Assert.Equal("10", hud.GoldText!.Value);
        Assert.Equal("10 / 10", hud.HealthText!.Value);
        Assert.Equal(1f, hud.HealthBar!.FillAmount);

        ui.Game.SetGold(1234);
        // 10 - 2.5 leaves 7.5, and 7.5 / 10 is 0.75. The text must keep the fraction.
        Hero.instance!.TakeDamage(2.5f);

        Assert.Equal("1234", hud.GoldText.Value);
        Assert.Equal("7.5 / 10", hud.HealthText.Value);
        Assert.Equal(0.75f, hud.HealthBar.FillAmount);
    }

    [Fact]
    public void The_heros_death_opens_the_fail_panel_and_hides_nothing()
    {
        using var ui = new UiScene(withHero: true);
        ui.Host.Step();
        var h = ui.Handler;
        Assert.True(h.startPanel.panel!.ActiveSelf);
        Assert.False(h.failPanel.panel!.ActiveSelf);

        // The damage is far above the hero's 10 health, so this single hit kills, and the fail
        // panel must open inside the call.
        Hero.instance!.TakeDamage(100);

        Assert.True(h.failPanel.panel.ActiveSelf);
        Assert.True(h.startPanel.panel.ActiveSelf);
        Assert.False(h.winPanel.panel!.ActiveSelf);
    }

    /// <summary>
    /// Multiples of five are checkpoints, and either end of the bar can be one: wave 4 has its flag
    /// on the right, wave 5 on the left. Zero divides by five too but must show a number, which the
    /// last row pins.
    /// </summary>
    public static TheoryData<int, string?, string?> Layouts => new()
    {
        // wave, left end (null: the flag), right end (null: the flag)
        { 1, "1", "2" },
        { 4, "4", null },
        { 5, null, "6" },
        { 9, "9", null },
        { 10, null, "11" },
        { 19, "19", null },
        { 20, null, "21" },
        { 0, "0", "1" },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void The_wave_bar_shows_a_flag_for_checkpoint_waves(int wave, string? left, string? right)
    {
        using var ui = new UiScene();
        ui.Host.Step();
        var bar = ui.Handler.waveSlider;
        // The tick goes in before the start, so the zero fill expected below must hold even for a
        // bar that has already been ticked.
        bar.WaveManager_OnTick(4f);

        bar.WaveManager_OnStarted(wave);

        Assert.Equal(0f, bar.Fill!.FillAmount);
        Assert.Equal(left is null, bar.FirstFlag!.GameObject.ActiveSelf);
        Assert.Equal(left is not null, bar.FirstNumber!.GameObject.ActiveSelf);
        Assert.Equal(right is null, bar.SecondFlag!.GameObject.ActiveSelf);
        Assert.Equal(right is not null, bar.SecondNumber!.GameObject.ActiveSelf);
        if (left is not null)
            Assert.Equal(left, bar.FirstNumber.Value);
        if (right is not null)
            Assert.Equal(right, bar.SecondNumber.Value);
    }

    /// <summary>
    /// The fill is 1 - remaining / 18 on an ordinary wave, so 9 seconds left gives 0.5.
    /// </summary>
    [Theory]
    [InlineData(3, 18f, 0f)]
    [InlineData(3, 9f, 0.5f)]
    [InlineData(3, 0f, 1f)]
    [InlineData(3, -0.01f, 1f)]   // the last frame's overshoot is clamped by the image
    [InlineData(10, 9f, 0f)]      // boss waves have no clock
    [InlineData(20, 9f, 0f)]
    public void The_wave_fill_runs_with_the_remaining_time(int wave, float remaining, float fill)
    {
        using var ui = new UiScene();
        ui.Host.Step();
        var bar = ui.Handler.waveSlider;
        // The start must come before the tick, because the wave number decides whether the bar
        // follows the clock at all: the same 9 seconds give 0.5 on wave 3 and 0 on wave 10.
        bar.WaveManager_OnStarted(wave);
        bar.WaveManager_OnTick(remaining);
        Assert.Equal(fill, bar.Fill!.FillAmount, 6);
    }

    [Fact]
    public void The_start_button_starts_the_first_wave_and_the_bar_follows_its_clock()
    {
        using var ui = new UiScene(withSpawner: true);
        var order = new List<string>();
        void OnStart() => order.Add("OnStart");
        // The event is static and outlives the scene, so the finally block must unsubscribe, or
        // this handler would still run in later tests.
        StartWavePanel.OnStart += OnStart;
        try
        {
            ui.Host.Step();
            var bar = ui.Handler.waveSlider;
            Assert.Equal(1, bar.WaveIndex);
            Assert.Equal("1", bar.FirstNumber!.Value);
            // Subscribed after the first step but before the tap, so the list records the wave's
            // start and its place after OnStart.
            ui.Waves.OnStarted += w => order.Add("wave " + w);

            ui.Tap(ui.Handler.startPanel.Button!);
            Assert.False(ui.Handler.startPanel.panel!.ActiveSelf);
            ui.Host.Advance(9f);

            Assert.Equal(["OnStart", "wave 1"], order);
            // The exact value comes from the machine's own clock, whatever the steps added up to.
            // The range below then shows that about half of the 18 seconds really passed.
            Assert.Equal(1f - ui.Waves.WaveTimer / WaveManager.WAVE_TIME, bar.Fill!.FillAmount, 5);
            Assert.InRange(bar.Fill.FillAmount, 0.4f, 0.6f);
        }
        finally
        {
            StartWavePanel.OnStart -= OnStart;
        }
    }
}
