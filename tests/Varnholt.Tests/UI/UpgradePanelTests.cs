/*
 * Exercises the four upgrade panels against the real upgrade tracks, gold and input of a UI scene.
 * A purchase goes from a tap or number key through the panel's button to its track, which takes
 * the gold and raises the level; the panels then redraw from the track and gold events. The other
 * tests cover how panels bind to and unbind from those sources, by counting listeners before and
 * after. Each test steps the host once first, because the panels are bound to their tracks in the
 * Start steps.
 */
using Varnholt.Combat;
using Varnholt.Core;
using Varnholt.Engine;
using Varnholt.Engine.UI;
using Varnholt.LevelManagement;
using Varnholt.Tests.Fixtures;
using Varnholt.UI;
using Varnholt.Upgrades;

namespace Varnholt.Tests.UI;

[Collection(GameCollection.Name)]
public sealed class UpgradePanelTests
{
    /// <summary>
    /// The order is income, damage, attack speed, cannon. The track arrays and expected texts below
    /// use the same order, so index 3 is the cannon throughout.
    /// </summary>
    private static UpgradeUI[] Panels(UIHandler h) => [h.incomeUpgradeUI, h.attackDamageUpgradeUI, h.attackSpeedUpgradeUI, h.cannonUpgradeUI];

    /// <summary>
    /// The invariant culture keeps the expected text the same whatever the machine's decimal
    /// separator.
    /// </summary>
    private static string Price(Upgrade track) => track.Cost.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static void AssertButton(UpgradeUI panel, bool usable)
    {
        Assert.Equal(usable, panel.button!.Interactable);
        // The icon must agree with the button: gold when it can be pressed, lock when it cannot.
        // The sprite's name lacks the folder that the path constants carry, so "UI/" is put in
        // front.
        Assert.Equal(usable ? UpgradeObject.GOLD_ICON_PATH : UpgradeObject.LOCK_ICON_PATH, "UI/" + panel.goldImage!.Sprite!.Name);
    }

    [Fact]
    public void A_press_on_a_buy_button_buys_one_level_and_redraws_every_panel()
    {
        using var ui = new UiScene();
        ui.Host.Step();
        var panels = Panels(ui.Handler);
        Upgrade[] tracks = [ui.Upgrades.incomeUpgrade, ui.Upgrades.damageUpgrade, ui.Upgrades.attackSpeedUpgrade, ui.Upgrades.cannonUpgrade];
        Assert.Equal(["Income", "Damage", "Attack Speed", "Cannon"], Array.ConvertAll(panels, p => p.upgradeNameTMP!.Value));
        Assert.Equal(["Level 0", "Level 0", "Level 0", "0 / 4"], Array.ConvertAll(panels, p => p.levelTMP!.Value));
        // The level's own prices, as the tracks reckon them.
        Assert.Equal(Array.ConvertAll(tracks, Price), Array.ConvertAll(panels, p => p.costTMP!.Value));
        // Copied as numbers before buying, because a track's Cost changes with its level and the
        // old cannon price is needed to work out the gold left.
        var firstPrices = Array.ConvertAll(tracks, t => t.Cost);

        // Just enough for the dearest first level: every button can be pressed.
        double gold = firstPrices.Max();
        ui.Game.SetGold(gold);
        foreach (var panel in panels)
            AssertButton(panel, true);

        ui.Tap(ui.Handler.cannonUpgradeUI.button!);

        gold -= firstPrices[3];
        Assert.Equal(gold, GameManager.Gold);
        Assert.Equal(gold.ToString(System.Globalization.CultureInfo.InvariantCulture), ui.Handler.HudUpper.GoldText!.Value);
        var cannon = ui.Handler.cannonUpgradeUI;
        Assert.Equal(1, ui.Upgrades.cannonUpgrade.Level);
        Assert.Equal("1 / 4", cannon.levelTMP!.Value);
        // One level out of four fills a quarter of the bar.
        Assert.Equal(0.25f, cannon.unitFillImage!.FillAmount);
        Assert.Equal(Price(tracks[3]), cannon.costTMP!.Value);
        Assert.True(tracks[3].Cost > firstPrices[3]);
        // Each button can be pressed exactly when the gold left pays for it; no other panel's texts moved.
        for (int i = 0; i < panels.Length; i++)
            AssertButton(panels[i], gold >= tracks[i].Cost);
        Assert.Equal(["Level 0", "Level 0", "Level 0"], [panels[0].levelTMP!.Value, panels[1].levelTMP!.Value, panels[2].levelTMP!.Value]);
        Assert.Equal(Array.ConvertAll(tracks[..3], Price), new[] { panels[0].costTMP!.Value, panels[1].costTMP!.Value, panels[2].costTMP!.Value });
    }

    [Fact]
    public void The_last_level_shows_MAX_and_a_rebind_at_the_maximum_shows_the_price_again()
    {
        using var ui = new UiScene();
        ui.Host.Step();
        ui.Game.SetGold(1e6);
        var cannon = ui.Handler.cannonUpgradeUI;
        // The keys 1 to 4 press the four buy buttons.
        for (int i = 0; i < 4; i++)
            ui.Host.PressKey(Key.D4);

        Assert.Equal(4, ui.Upgrades.cannonUpgrade.Level);
        Assert.Equal("4 / 4", cannon.levelTMP!.Value);
        Assert.Equal(1f, cannon.unitFillImage!.FillAmount);
        Assert.Equal("MAX", cannon.costTMP!.Value);
        AssertButton(cannon, false);
        // Read after the fourth purchase. A fifth press at the maximum must leave this amount
        // alone, even though plenty of gold remains.
        double gold = GameManager.Gold;
        ui.Host.PressKey(Key.D4);
        Assert.Equal(gold, GameManager.Gold);

        // A later scene binds the track at its maximum: the price of the next level, not "MAX", still locked.
        cannon.Unbind();
        cannon.Bind(ui.Upgrades.cannonUpgrade);
        Assert.Equal(ui.Upgrades.cannonUpgrade.Cost.ToString(System.Globalization.CultureInfo.InvariantCulture), cannon.costTMP.Value);
        AssertButton(cannon, false);
    }

    [Fact]
    public void A_key_buys_only_while_its_button_could_be_pressed()
    {
        using var ui = new UiScene();
        ui.Host.Step();
        ui.Game.SetGold(1000);
        ui.Handler.checkpointPanel.InitPanel();
        // The gold would pay for this level, as the same key buys it below once the checkpoint
        // panel is hidden. Only the open panel stops the key here.
        ui.Host.PressKey(Key.D1);
        Assert.Equal(0, ui.Upgrades.incomeUpgrade.Level);

        ui.Handler.checkpointPanel.SetPanel(false);
        // Both prices are summed before the presses, since each purchase raises the cost of its
        // own track.
        double prices = ui.Upgrades.incomeUpgrade.Cost + ui.Upgrades.damageUpgrade.Cost;
        ui.Host.PressKey(Key.D1);
        ui.Host.PressKey(Key.D2);
        Assert.Equal(1, ui.Upgrades.incomeUpgrade.Level);
        Assert.Equal(1, ui.Upgrades.damageUpgrade.Level);
        Assert.Equal(1000 - prices, GameManager.Gold);
    }

    [Fact]
    public void Unbind_then_Bind_leaves_one_listener_and_an_unbound_panel_ignores_the_game()
    {
        using var ui = new UiScene();
        ui.Host.Step();
        var damage = ui.Handler.attackDamageUpgradeUI;
        var track = ui.Upgrades.damageUpgrade;
        ui.Game.SetGold(1000);

        damage.Unbind();
        Assert.Equal(["", "", ""], [damage.upgradeNameTMP!.Value, damage.levelTMP!.Value, damage.costTMP!.Value]);
        Assert.False(damage.button!.Interactable);
        Assert.Equal(0, damage.button.OnClick.ListenerCount);
        Assert.Equal(0, track.ListenerCount);
        // A gold change would enable a bound panel that can afford its track. This one stays
        // disabled because unbinding also dropped its gold listener.
        ui.Game.SetGold(2000);
        Assert.False(damage.button.Interactable);

        // Binding, unbinding and binding again must not stack listeners. With two on the button,
        // one tap would buy two levels and take more than 50 gold.
        damage.Bind(track);
        damage.Unbind();
        damage.Bind(track);
        Assert.Equal(1, damage.button.OnClick.ListenerCount);
        Assert.Equal(1, track.ListenerCount);

        ui.Tap(damage.button);
        Assert.Equal(1, track.Level);
        Assert.Equal(2000 - 50, GameManager.Gold);
        Assert.Equal("Level 1", damage.levelTMP.Value);
        // The first level cost 50 and the next one costs 60, so the text must have been redrawn
        // after the purchase.
        Assert.Equal("60", damage.costTMP.Value);
    }

    [Fact]
    public void Disabling_the_hub_unbinds_every_panel_from_the_game_and_the_buttons()
    {
        using var ui = new UiScene(withHero: true);
        ui.Host.Step();
        // The tracks and the hero's health are fetched while the hub is still enabled, so the
        // later checks do not depend on what a disabled panel still refers to.
        var upgradesBefore = Array.ConvertAll(Panels(ui.Handler), p => p.upgrade!);
        var health = Hero.instance!.healthComponent!;
        int[] Counts() =>
        [
            GoldListenerCount(), Hero.HealthListenerCount,
            EventCount(ui.Waves, nameof(WaveManager.OnLevelClear)),
            EventCount(ui.Waves, nameof(WaveManager.OnTick)),
            EventCount(ui.Waves, nameof(WaveManager.OnStarted)),
            health.DeathListenerCount,
        ];
        var before = Counts();

        // Disabling the component is the only trigger. No panel is unbound by hand, so every drop
        // in the counts comes from the hub.
        ui.Handler.Enabled = false;

        var after = Counts();
        // Gold: the top bar and the four upgrade panels; then the hero's health event, the wave machine's three and the
        // hero's death: one each. What stays belongs to the level driver and the hero themselves.
        Assert.Equal([5, 1, 1, 1, 1, 1], before.Zip(after, (b, a) => b - a));
        Assert.Equal(0, Hero.HealthListenerCount);
        Assert.All(upgradesBefore, u => Assert.Equal(0, u.ListenerCount));
        var h = ui.Handler;
        Button[] buttons = [.. Array.ConvertAll(Panels(h), p => p.button!), h.startPanel.Button!, h.winPanel.Button!, h.failPanel.Button!,
            h.checkpointPanel.Button!, h.tutorialPanel.Button!];
        Assert.All(buttons, b => Assert.Equal(0, b.OnClick.ListenerCount));
    }

    private static int GoldListenerCount() => EventCount(typeof(GameManager), nameof(GameManager.OnGoldChanged));

    /// <summary>Subscribers of a field-like event, read from its backing field.</summary>
    internal static int EventCount(object source, string name)
    {
        // A Type as source means a static event, read without an instance; any other object is
        // read through its own runtime type.
        var type = source as Type ?? source.GetType();
        // The compiler gives the backing field of a field-like event the event's own name and
        // makes it private, hence the NonPublic flag. An event with custom accessors has no such
        // field, and the lookup would give null.
        var field = type.GetField(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Static |
            System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public)!;
        var value = (Delegate?)field.GetValue(source is Type ? null : source);
        // An event without subscribers holds null rather than an empty delegate, which counts as
        // zero.
        return value?.GetInvocationList().Length ?? 0;
    }
}
