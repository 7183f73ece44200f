/*
 * Checks that a shortcut leaves the game in the same state as a tap on the button it belongs to.
 * The main theory runs two scenes with the same seed, one after the other, taps the button in the
 * first, presses the key or gamepad button in the second, and compares snapshots of both. Two more
 * tests press while the game is paused or the panel is hidden and expect the snapshot not to move.
 * The last test holds the boost input across many frames and counts static events, so it must
 * unsubscribe before it ends.
 */
using Varnholt.Core;
using Varnholt.Desktop;
using Varnholt.Engine;
using Varnholt.Engine.UI;
using Varnholt.LevelManagement;
using Varnholt.Tests.Fixtures;
using Varnholt.Tests.UI;
using Varnholt.UI;

namespace Varnholt.Tests.Desktop;

/// <summary>
/// The keys and the gamepad's buttons (a scripted gamepad state, through the input layer) reach the very actions of the
/// buttons they are shown on, and holding B or X keeps the boost up.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class KeyboardShortcutTests
{
    /// <summary>What a press changed: panels shown, gold, level, the tracks' levels, the wave machine's permission to run.</summary>
    private readonly record struct Outcome(bool Start, bool Checkpoint, bool Win, bool Fail, bool Tutorial, bool Cover, double Gold, int Level,
        int Income, int Damage, int AttackSpeed, int Cannon, bool Started, float Speed);

    /// <summary>
    /// Reads both the scene's own objects and the static game state, so it must run while that
    /// scene is still open. The result is a record struct, so comparing two snapshots compares
    /// every value in them, and a change nobody expected also fails the test.
    /// </summary>
    private static Outcome Observe(UiScene ui)
    {
        var h = ui.Handler;
        var u = ui.Upgrades;
        return new Outcome(Shown(h.startPanel), Shown(h.checkpointPanel), Shown(h.winPanel), Shown(h.failPanel), Shown(h.tutorialPanel),
            TwoScenes.Shown(h.TitlePanel), GameManager.Gold, ui.Game.Level, u.incomeUpgrade.Level, u.damageUpgrade.Level, u.attackSpeedUpgrade.Level, u.cannonUpgrade.Level,
            LevelManager.instance?.IsStarted ?? false, ui.World.Time.Speed);
    }

    /// <summary>
    /// A panel without a root object counts as hidden. The check goes through the hierarchy, so a
    /// panel under an inactive parent is hidden too.
    /// </summary>
    private static bool Shown(Panel p) => p.panel is { } root && root.ActiveInHierarchy;

    /// <summary>Opens the situation, on screen for a frame as a player would see it, and returns the button the key should press there.</summary>
    private static Button Arrange(UiScene ui, string situation)
    {
        var button = Open(ui, situation);
        ui.Host.Step();
        return button;
    }

    /// <summary>
    /// The situation is either a name or the number of an upgrade card. Text that is no number
    /// throws in the parse, and a number outside 1 to 4 throws on the array index.
    /// </summary>
    private static Button Open(UiScene ui, string situation)
    {
        ui.Host.Step();
        // The upgrade cases need gold to spend: a purchase that is refused would leave the
        // snapshot as it was and fail the theory's first assertion.
        ui.Game.SetGold(1000);
        var h = ui.Handler;
        switch (situation)
        {
            case "start":
                return h.startPanel.Button!;
            case "checkpoint":
                // The start panel is already up when the scene opens, which is why the "start"
                // case opens nothing. The other panel cases hide it first, so that just one panel
                // is there to answer the key.
                h.startPanel.SetPanel(false);
                h.checkpointPanel.InitPanel();
                return h.checkpointPanel.Button!;
            case "win":
                h.startPanel.SetPanel(false);
                h.winPanel.SetPanel(true);
                return h.winPanel.Button!;
            case "fail":
                h.startPanel.SetPanel(false);
                h.failPanel.SetPanel(true);
                return h.failPanel.Button!;
            case "speed":
                return ui.Hub.Canvas.GameObject.GetComponentInChildren<GameSpeedControl>()!.button!;
            default:
                // The order of this array ties digits to cards: "3" becomes index 2, the attack
                // speed card. Reordering it would pair the keys with the wrong buttons.
                var panels = new[] { h.incomeUpgradeUI, h.attackDamageUpgradeUI, h.attackSpeedUpgradeUI, h.cannonUpgradeUI };
                h.startPanel.SetPanel(false);
                return panels[int.Parse(situation, System.Globalization.CultureInfo.InvariantCulture) - 1].button!;
        }
    }

    [Theory]
    [InlineData("start", Key.Space, GamepadButton.None)]
    [InlineData("start", Key.Enter, GamepadButton.None)]
    [InlineData("start", Key.None, GamepadButton.A)]
    [InlineData("checkpoint", Key.Space, GamepadButton.None)]
    [InlineData("checkpoint", Key.Enter, GamepadButton.None)]
    [InlineData("checkpoint", Key.None, GamepadButton.A)]
    [InlineData("win", Key.Enter, GamepadButton.None)]
    [InlineData("win", Key.None, GamepadButton.A)]
    [InlineData("fail", Key.Space, GamepadButton.None)]
    [InlineData("fail", Key.None, GamepadButton.A)]
    [InlineData("1", Key.D1, GamepadButton.None)]
    [InlineData("2", Key.D2, GamepadButton.None)]
    [InlineData("3", Key.D3, GamepadButton.None)]
    [InlineData("4", Key.D4, GamepadButton.None)]
    [InlineData("1", Key.None, GamepadButton.LeftShoulder)]
    [InlineData("2", Key.None, GamepadButton.RightShoulder)]
    [InlineData("3", Key.None, GamepadButton.LeftTrigger)]
    [InlineData("4", Key.None, GamepadButton.RightTrigger)]
    [InlineData("speed", GameSpeedControl.SpeedKey, GamepadButton.None)]
    [InlineData("speed", Key.None, GameSpeedControl.SpeedButton)]
    public void A_key_or_gamepad_button_does_what_a_press_on_its_button_does(string situation, Key key, GamepadButton pad)
    {
        // These are declared outside the using blocks because each scene is disposed before the
        // next one opens; the static state the snapshots read cannot serve two scenes at once.
        Outcome before, tapped, keyed;
        using (var ui = new UiScene(withSpawner: true, seed: 11))
        {
            var button = Arrange(ui, situation);
            before = Observe(ui);
            ui.Tap(button);
            tapped = Observe(ui);
        }
        using (var ui = new UiScene(withSpawner: true, seed: 11))
        {
            Arrange(ui, situation);
            // Key.None marks a gamepad row, so each row presses exactly one input.
            if (key != Key.None)
                ui.Host.PressKey(key);
            else
                ui.Host.PressButton(pad);
            keyed = Observe(ui);
        }
        // Without this check a button and a key that both do nothing would agree and pass.
        Assert.NotEqual(before, tapped);
        Assert.Equal(tapped, keyed);
    }

    [Theory]
    [InlineData(PauseReason.Menu)]
    [InlineData(PauseReason.Ad)]
    [InlineData(PauseReason.GetReady)]
    public void The_play_screens_keys_and_buttons_are_not_its_own_while_a_menu_or_an_ad_holds_the_game(PauseReason held)
    {
        using var ui = new UiScene(withSpawner: true, seed: 11);
        Arrange(ui, "1");
        ui.World.Time.Pause(held);
        // Taken after the pause, so whatever the pause itself changes, such as the speed, is in
        // both snapshots and only the presses can make a difference.
        var before = Observe(ui);
        ui.Host.PressKey(Key.D1);
        ui.Host.PressButton(GamepadButton.LeftShoulder);
        ui.Host.PressKey(GameSpeedControl.SpeedKey);
        Assert.Equal(before, Observe(ui));
    }

    [Fact]
    public void A_panel_key_does_nothing_while_its_panel_is_hidden()
    {
        using var ui = new UiScene(withSpawner: true, seed: 11);
        Arrange(ui, "checkpoint");
        // The panel is opened first and then hidden, so its button has been live for a frame and
        // only its being hidden can stop the key.
        ui.Handler.checkpointPanel.SetPanel(false);
        var before = Observe(ui);
        ui.Host.PressKey(Key.Enter);
        Assert.Equal(before, Observe(ui));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Holding_B_or_the_gamepads_X_keeps_the_boost_up_and_letting_go_lets_it_run_out(bool gamepad)
    {
        using var ui = new UiScene();
        KeyboardBoost.Install(ui.World);
        ui.Host.Step();
        int started = 0, ended = 0;
        // Named local functions rather than lambdas written at the subscription, so that the
        // finally block can remove the same handlers.
        void OnStarted() => started++;
        void OnEnded() => ended++;
        BoostHandler.OnBoostStarted += OnStarted;
        BoostHandler.OnBoostEnded += OnEnded;
        try
        {
            float length = GameSettings.Load(ui.World).BoostTime;
            // Three boost lengths of frames: a boost that was started once and not renewed would
            // lapse about a third of the way through the loop.
            int frames = (int)(length * 3f / Time.FixedStep);
            void Hold(bool down)
            {
                if (gamepad)
                    ui.World.Input.SetButton(KeyboardBoost.BoostButton, down);
                else
                    ui.World.Input.SetKey(KeyboardBoost.BoostKey, down);
            }
            Hold(true);
            for (int f = 0; f < frames; f++)
            {
                ui.Host.Step();
                Assert.True(BoostHandler.IsBoost, $"the boost lapsed at frame {f} while it was held");
            }
            // Renewing a running boost must not announce a new start, so the whole hold counts as
            // one start and no end.
            Assert.Equal((1, 0), (started, ended));

            Hold(false);
            // The last renewal may have come on the final held frame, so a full length has to
            // pass; the extra 0.2 seconds is a margin over it.
            ui.Host.Advance(length + 0.2f);
            Assert.False(BoostHandler.IsBoost);
            Assert.Equal((1, 1), (started, ended));

            // While the game is paused the key refills nothing.
            ui.World.Time.Pause(PauseReason.Menu);
            Hold(true);
            ui.Host.Step(10);
            Assert.False(BoostHandler.IsBoost);
        }
        finally
        {
            // The events are static and outlive the scene. Handlers left behind would go on being
            // called by later tests, so they are removed even when an assertion fails.
            BoostHandler.OnBoostStarted -= OnStarted;
            BoostHandler.OnBoostEnded -= OnEnded;
        }
    }
}
