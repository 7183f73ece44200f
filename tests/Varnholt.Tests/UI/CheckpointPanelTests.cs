/*
 * Checks the reward a checkpoint panel draws and how a press on its button pays it and lets the
 * waves go on. The first test works on the bare panel. The other three start from AtCheckpoint,
 * which leaves gold at 0 and the wave clock stopped, then differ in the ad setup before the tap:
 * an interstitial ready, none ready, or ads switched off by remote config. Gold is read through
 * the static GameManager, so each test builds and disposes its own scene.
 */
using Varnholt.Core;
using Varnholt.LevelManagement;
using Varnholt.Services;
using Varnholt.Tests.Fixtures;
using Varnholt.Upgrades;

namespace Varnholt.Tests.UI;

[Collection(GameCollection.Name)]
public sealed class CheckpointPanelTests
{
    [Fact]
    public void The_reward_is_a_whole_number_from_100_to_249_written_on_the_panel()
    {
        using var ui = new UiScene();
        ui.Host.Step();
        var panel = ui.Handler.checkpointPanel;
        var seen = new HashSet<double>();
        // InitPanel draws a new Amount on each call. The range 100 to 249 holds 249 - 100 + 1 =
        // 150 values, so 3000 even draws give about 20 of each; far fewer would make the count of
        // 150 below fail by chance.
        for (int i = 0; i < 3000; i++)
        {
            panel.InitPanel();
            seen.Add(panel.Amount);
            Assert.Equal(panel.Amount.ToString(System.Globalization.CultureInfo.InvariantCulture), panel.GoldText!.Value);
        }
        Assert.True(panel.panel!.ActiveSelf);
        Assert.Equal(150, seen.Count);
        Assert.Equal(100, seen.Min());
        Assert.Equal(249, seen.Max());
    }

    /// <summary>A scene whose wave machine stands at the checkpoint wave 5, running but not yet allowed to start it.</summary>
    private static UiScene AtCheckpoint()
    {
        var ui = new UiScene(withSpawner: true, withAds: true);
        ui.Host.Step();
        // The machine is built by hand to begin at wave 5, and must replace the level manager's
        // own before the tap, or the press would not act on the wave the tests read.
        var machine = new WaveManager(ui.World, LevelManager.instance!.CurrentLevel, GameSettings.Load(ui.World), 5, null, null, null, null, null, null, null, null);
        LevelManager.instance.waveManager = machine;
        machine.StartCall();
        // An income track at multiplier 1: every gold gain counts twice.
        ui.Upgrades.incomeUpgrade = new Upgrade { BASE_COST = 1, MULTIPLIER_COEFFICIENT = 1, MAX_LEVEL = 1 };
        // One gold is just the price of the first level, so the purchase brings gold back to 0 and
        // the payout can be compared exactly: a reward of 100 must leave 200.
        ui.Game.SetGold(1);
        ui.Upgrades.incomeUpgrade.IncreaseLevel();
        return ui;
    }

    [Fact]
    public void The_reward_comes_after_the_interstitial_and_only_then_does_the_next_wave_start()
    {
        using var ui = AtCheckpoint();
        string unit = ui.ReadyInterstitial();
        var panel = ui.Handler.checkpointPanel;
        panel.InitPanel();
        double reward = panel.Amount;
        // Half of the proof that nothing starts early: the clock stays at 0 while the panel waits,
        // and again below while the ad is showing.
        ui.Host.Step(30);
        Assert.Equal(0f, ui.Waves.WaveTimer);

        ui.Tap(panel.Button!);

        Assert.Single(ui.Fakes.Ads.Interstitial.Shows);
        Assert.True(panel.panel!.ActiveSelf);
        Assert.Equal(0, GameManager.Gold);
        ui.Host.Step(30);
        Assert.Equal(0f, ui.Waves.WaveTimer);

        // Finishing the ad closes the panel and pays within this call, with no frame between. The
        // wave itself needs the next step, which may already take a little off its clock, hence
        // the range.
        ui.Fakes.Ads.Interstitial.CompleteShow(unit);

        Assert.False(panel.panel.ActiveSelf);
        Assert.Equal(2 * reward, GameManager.Gold);
        ui.Host.Step();
        Assert.Equal(5, ui.Waves.WaveIndex);
        Assert.InRange(ui.Waves.WaveTimer, WaveManager.WAVE_TIME - 0.1f, WaveManager.WAVE_TIME);
    }

    [Fact]
    public void Without_a_ready_interstitial_a_press_goes_on_without_an_ad_and_the_log_says_so()
    {
        using var ui = AtCheckpoint();
        // The ads are initialized but no interstitial is made ready, so the press has nothing to
        // show and must pay without waiting.
        ui.Fakes.Ads.CompleteInitialization();
        var panel = ui.Handler.checkpointPanel;
        panel.InitPanel();

        ui.Tap(panel.Button!);

        Assert.Empty(ui.Fakes.Ads.Interstitial.Shows);
        Assert.False(panel.panel!.ActiveSelf);
        Assert.Equal(2 * panel.Amount, GameManager.Gold);
        Assert.Contains(ui.World.Log.Recent.Lines(), l => l.Text == "No interstitial is ready: the game goes on without one");
        ui.Host.Step();
        Assert.Equal(5, ui.Waves.WaveIndex);
        Assert.True(ui.Waves.WaveTimer > 0f);
    }

    [Fact]
    public void With_ads_switched_off_the_reward_is_paid_at_once()
    {
        using var ui = AtCheckpoint();
        // The value and the ready flag are set before the event is raised, so a handler that reads
        // them finds both in place.
        ui.Fakes.Analytics.SetRemoteConfigValue(ADManager.AD_ACTIVITY_KEY, "FALSE");
        ui.Fakes.Analytics.IsRemoteConfigsReady = true;
        ui.Fakes.Analytics.RaiseRemoteConfigsUpdated();
        var panel = ui.Handler.checkpointPanel;
        panel.InitPanel();

        ui.Tap(panel.Button!);

        Assert.Empty(ui.Fakes.Ads.Interstitial.Shows);
        Assert.False(panel.panel!.ActiveSelf);
        Assert.Equal(2 * panel.Amount, GameManager.Gold);
        ui.Host.Step();
        Assert.True(ui.Waves.WaveTimer > 0f);
    }
}
