/*
 * Drives the pause menu of a booted game with key, gamepad and pointer presses, then reads back
 * the menu's page and focus, the world's clock and the game's state. A test boots a GameSession,
 * with its save and menu host settled before the boot, waits for the game scene, and only then
 * touches the menu, because the menu is reached through a static instance. The nested host keeps
 * plain fields that the setting rows change, so a test can compare a row's effect with the text
 * the menu shows for it.
 */
using Varnholt.Engine;
using Varnholt.Engine.UI;
using Varnholt.Menus;
using Varnholt.Tests.EndToEnd;
using Varnholt.Tests.Fixtures;

namespace Varnholt.Tests.Menus;

/// <summary>The pause menu driven through the input layer, from the keyboard and from a scripted gamepad, on the booted game.</summary>
[Collection(GameCollection.Name)]
public sealed class PauseMenuFlowTests
{
    /// <summary>A host with one setting of each kind in the Audio group, recording what was asked.</summary>
    private sealed class Host : IMenuHost
    {
        /// <summary>
        /// Starts mid-range so that steps both ways stay clear of the clamp at 0 and 1.
        /// </summary>
        public float Volume = 0.5f;
        public bool Muted;

        /// <summary>
        /// The rows are built anew at each read, but their closures work on the host's fields, so a
        /// change through an older row still counts. The order matters: tests find Volume at index
        /// 0 and Sound at index 1.
        /// </summary>
        public IReadOnlyList<SettingRow> Settings =>
        [
            new(SettingsGroup.Audio, "Volume", () => $"{Volume * 100:0}%", step => Volume = Math.Clamp(Volume + 0.1f * step, 0f, 1f), stepped: true),
            new(SettingsGroup.Audio, "Sound", () => Muted ? "off" : "on", _ => Muted = !Muted),
        ];
    }

    // The boost lesson seen, so that the first wave runs without it.
    private static readonly Varnholt.Core.Save.SaveImage Seen = new(0, 10, false, true, new(60, 1.25f, 0.1f, 20, 0), new(50, 1.2f, 1, 99, 0),
        new(80, 1.3f, 0.1f, 15, 0), new(150, 2, 1, 4, 0), 0);

    /// <summary>
    /// The host is put in the options by the beforeBoot callback. A test that passes none gets a
    /// fresh one, so no setting carries over between tests.
    /// </summary>
    private static GameSession Open(Host? host = null) => new(save: Seen, beforeBoot: w => FrontEndOptions.For(w).Host = host ?? new Host());

    /// <summary>
    /// Read from the static instance at every use, so a test sees the screen of the game now
    /// running and must not ask before its boot.
    /// </summary>
    private static MenuScreen Menu => MenuScreen.instance!;

    // The same walk through the menu, by keyboard or by gamepad: what each step presses.
    public static TheoryData<bool> Devices => new() { false, true };

    /// <summary>
    /// Sends one step of the walk to the chosen device only, so each run of the theory shows that
    /// device is enough by itself.
    /// </summary>
    private static void Press(GameSession s, bool pad, Key key, GamepadButton button)
    {
        if (pad)
            s.Host.PressButton(button);
        else
            s.Host.PressKey(key);
    }

    [Theory]
    [MemberData(nameof(Devices))]
    public void The_pause_menu_holds_the_game_and_is_walked_with_a_visible_focus_into_the_settings_and_back(bool pad)
    {
        var host = new Host();
        using var s = Open(host);
        s.WaitForGameScene();
        s.Press(s.Hub.startPanel.Button);
        // The wave has to be running before the pause, or a timer that stands still would prove
        // nothing.
        s.Host.RunUntil(() => s.Machine.WaveTimer > 0f, 600, "the first wave runs");
        s.Host.Step(10);

        Press(s, pad, Key.Escape, GamepadButton.Start);
        Assert.True(Menu.IsPauseOpen);
        Assert.True(s.World.Time.IsPausedBy(PauseReason.Menu));
        // Kept for two checks: the timer must still equal it after 30 steps under the menu, and
        // must have fallen below it once the game goes on.
        float wave = s.Machine.WaveTimer;
        s.Host.Step(30);
        Assert.Equal(wave, s.Machine.WaveTimer);
        Assert.Equal(0, Menu.Focus);
        Assert.True(Menu.view!.Focus.GameObject.ActiveInHierarchy);

        // Down twice: Restart, Settings; choose it, then Audio.
        Press(s, pad, Key.Down, GamepadButton.DPadDown);
        // Focus opens on row 0, so two presses reach row 2, which must be Settings.
        Press(s, pad, Key.Down, GamepadButton.DPadDown);
        Assert.Equal("Settings", Menu.Page!.Items[Menu.Focus].Label);
        Press(s, pad, Key.Enter, GamepadButton.A);
        Assert.Equal(MenuPageKind.Settings, Menu.Page!.Kind);
        Press(s, pad, Key.Enter, GamepadButton.A);
        Assert.Equal(("AUDIO", "Volume"), (Menu.Page!.Title, Menu.Page.Items[Menu.Focus].Label));
        // The focus frame sits on the focused row.
        s.World.UI.Refresh();
        // The frame may share the row's edges or reach beyond them, but must not cut into the row.
        var frame = Menu.view.Focus.GetRectTransform().ScreenRect;
        var row = Menu.view.Rows[Menu.Focus].GetRectTransform().ScreenRect;
        Assert.True(frame.X <= row.X && frame.XMax >= row.XMax && frame.Y <= row.Y && frame.YMax >= row.YMax);

        // Right, right, left takes the volume from 0.5 to 0.6, 0.7 and back to 0.6. It is compared
        // to three decimals because the float steps are not exact.
        Press(s, pad, Key.Right, GamepadButton.DPadRight);
        Press(s, pad, Key.Right, GamepadButton.DPadRight);
        Press(s, pad, Key.Left, GamepadButton.DPadLeft);
        Assert.Equal(0.6f, host.Volume, 3);
        Assert.Equal("60%", Menu.view.Values[0].Value);
        Press(s, pad, Key.Down, GamepadButton.DPadDown);
        // Sound is not a stepped setting, so the confirm key itself flips it, from on to off.
        Press(s, pad, Key.Enter, GamepadButton.A);
        Assert.True(host.Muted);
        Assert.Equal("off", Menu.view.Values[1].Value);

        // Back, back: the pause menu's first page again, focus where it was; then back to the game.
        Press(s, pad, Key.Escape, GamepadButton.B);
        // Each press goes back one page only: Audio to Settings, Settings to Pause, then out of
        // the menu. On the gamepad that is B, though Start opened it.
        Assert.Equal(MenuPageKind.Settings, Menu.Page!.Kind);
        Press(s, pad, Key.Escape, GamepadButton.B);
        Assert.Equal((MenuPageKind.Pause, 2), (Menu.Page!.Kind, Menu.Focus));
        Press(s, pad, Key.Escape, GamepadButton.B);
        Assert.False(Menu.IsOpen);
        Assert.False(s.World.Time.IsPaused);
        s.Host.Step(10);
        Assert.True(s.Machine.WaveTimer < wave);
    }

    [Fact]
    public void The_pointer_works_the_rows_and_the_marks_of_a_stepped_setting_and_the_play_screen_takes_no_key_under_the_menu()
    {
        var host = new Host();
        using var s = Open(host);
        s.WaitForGameScene();
        // Replaces the save's 10 gold, so that the upgrade key tried below has gold to spend if it
        // gets through.
        Varnholt.Core.GameManager.instance!.SetGold(1000);
        s.Host.PressKey(Key.Escape);

        s.Press(Menu.view!.Rows[2]);
        Assert.Equal(MenuPageKind.Settings, Menu.Page!.Kind);
        s.Press(Menu.view.Rows[0]);
        // Rows, Plus and Minus are indexed by the row on the page now open, so index 0 is Volume
        // here.
        s.Press(Menu.view.Plus[0]);
        s.Press(Menu.view.Plus[0]);
        s.Press(Menu.view.Minus[0]);
        Assert.Equal(0.6f, host.Volume, 3);
        // The income card's key and the speed key are not the play screen's while the menu is up.
        s.Host.PressKey(Key.D1);
        s.Host.PressButton(GamepadButton.LeftShoulder);
        s.Host.PressKey(Key.F);
        // Gold, income level and speed are compared together: a purchase would move the first two,
        // the speed key the third.
        Assert.Equal((1000d, 0, 1f), (Varnholt.Core.GameManager.Gold, Varnholt.Upgrades.UpgradeManager.instance!.incomeUpgrade.Level, s.World.Time.Speed));
    }

    [Fact]
    public void Quit_asks_first_with_the_focus_on_cancel_and_quits_only_on_yes()
    {
        using var s = Open();
        s.WaitForGameScene();
        s.Host.PressKey(Key.Escape);
        // Focus starts on the first row, so a single Up has to wrap round to reach Quit.
        s.Host.PressKey(Key.Up);
        Assert.Equal("Quit", Menu.Page!.Items[Menu.Focus].Label);
        s.Host.PressKey(Key.Enter);
        Assert.Equal((MenuPageKind.Confirm, "Cancel"), (Menu.Page!.Kind, Menu.Page.Items[Menu.Focus].Label));
        s.Host.PressKey(Key.Enter);
        Assert.Equal(MenuPageKind.Pause, Menu.Page!.Kind);
        Assert.False(s.World.Application.QuitRequested);

        // Cancelling left the focus on Quit, so Enter asks again. Up then moves from Cancel to the
        // answer that quits.
        s.Host.PressKey(Key.Enter);
        s.Host.PressKey(Key.Up);
        s.Host.PressKey(Key.Enter);
        Assert.True(s.World.Application.QuitRequested);
    }

    [Fact]
    public void Restart_from_checkpoint_asks_with_what_it_restores_then_reloads_the_level_from_the_save_and_closes()
    {
        // The gold of 321, damage level 6 and wave 5 are the figures looked for in the question
        // and again after the reload.
        var save = new Varnholt.Core.Save.SaveImage(0, 321, false, true, new(60, 1.25f, 0.1f, 20, 1), new(50, 1.2f, 1, 99, 6),
            new(80, 1.3f, 0.1f, 15, 2), new(150, 2, 1, 4, 1), 5);
        using var s = new GameSession(save: save);
        s.WaitForGameScene();
        s.Press(s.Hub.startPanel.Button);
        s.Host.RunUntil(() => s.Machine.WaveTimer > 0f, 300, "wave 5 runs");
        // Play on for a while, so that a timer of 0 after the restart can only come from the
        // reload.
        s.Host.Advance(3f);

        s.Host.PressKey(Key.Escape);
        s.Host.PressKey(Key.Down);
        s.Host.PressKey(Key.Enter);
        Assert.Equal(MenuPageKind.Confirm, Menu.Page!.Kind);
        Assert.Contains("from wave 5 with 321 gold", Menu.Page.Subtitle);
        Assert.Contains("damage 6", Menu.Page.Subtitle);
        // Counted before confirming, so the wait below cannot take the first load for the
        // restart's.
        int loads = s.LoadedScenes.Count;
        s.Host.PressKey(Key.Up);
        s.Host.PressKey(Key.Enter);
        Assert.False(Menu.IsOpen);
        s.Host.RunUntil(() => s.LoadedScenes.Count > loads, 120, "the restart loads a scene");
        s.WaitForGameScene();
        Assert.Equal((5, 0f, 321d), (s.Machine.WaveIndex, s.Machine.WaveTimer, Varnholt.Core.GameManager.Gold));
        Assert.False(s.World.Time.IsPaused);
    }

    [Fact]
    public void Esc_while_an_ad_is_on_screen_leaves_the_pause_menu_shut()
    {
        // The local services are installed before the boot, which lets the test cast the ad
        // network to the local one and watch its overlay.
        using var s = new GameSession(beforeBoot: w => Varnholt.Services.GameServices.InstallLocal(w));
        s.WaitForGameScene();
        var ads = (Varnholt.Engine.Services.Local.LocalAdNetwork)s.World.Services.Ads;
        // The interstitial must be ready before it is asked for, and on screen before Esc is
        // pressed, or the test would show only that a plain Esc opens the menu.
        s.Host.RunUntil(() => ads.Interstitial.IsReady(s.InterstitialUnit), 300, "an interstitial is ready");
        Varnholt.Services.ADManager.instance!.ShowInterstitial(null, null);
        s.Host.RunUntil(() => ads.Overlay.IsShowing, 10, "the ad is on screen");

        s.Host.PressKey(Key.Escape);
        Assert.False(Menu.IsOpen);
        Assert.True(ads.Overlay.IsShowing);
    }
}
