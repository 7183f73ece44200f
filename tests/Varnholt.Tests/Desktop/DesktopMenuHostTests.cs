/*
 * Exercises the settings rows that the desktop offers to the menus. Open connects a host to a
 * settings value held in a local variable, so a row's Change goes through the host's setter and
 * the test reads the outcome back through the returned function. The stepping rules for the frame
 * cap and the UI scale are static methods and are tested directly with numbers.
 */
using Varnholt.Desktop.Settings;
using Varnholt.Menus;

namespace Varnholt.Tests.Desktop;

public class DesktopMenuHostTests
{
    /// <summary>
    /// Both lambdas and the returned function capture the same local, so the function gives the
    /// current settings after every change, not those at opening. The messages from Validated go
    /// into a list that is thrown away.
    /// </summary>
    private static (DesktopMenuHost Host, Func<DesktopSettings> Settings) Open(bool audio, DesktopSettings? start = null)
    {
        var settings = start ?? DesktopSettings.Default;
        var host = new DesktopMenuHost(() => settings, next => settings = next.Validated(new List<string>()), () => audio);
        return (host, () => settings);
    }

    /// <summary>
    /// Single also fails when two rows share a label.
    /// </summary>
    private static SettingRow Row(DesktopMenuHost host, string label) => host.Settings.Single(r => r.Label == label);

    [Fact]
    public void Every_setting_is_in_its_group_and_changes_what_it_says()
    {
        var (host, settings) = Open(audio: true);
        // The sequences are compared in order, so moving a row within its group fails here as
        // well.
        Assert.Equal(["Volume", "Effects volume", "Music volume", "Sound"], host.Settings.Where(r => r.Group == SettingsGroup.Audio).Select(r => r.Label));
        Assert.Equal(["Full screen (F11)", "Vertical sync", "Frame rate", "Smooth edges"], host.Settings.Where(r => r.Group == SettingsGroup.Video).Select(r => r.Label));
        Assert.Equal(["UI scale", "Screen shake", "Damage numbers", "Colours"], host.Settings.Where(r => r.Group == SettingsGroup.Accessibility).Select(r => r.Label));

        // What each step does, and what the row says afterwards.
        var steps = new (string Label, int Step, Func<DesktopSettings, object> Read, object Expected, string Shown)[]
        {
            ("Volume", -1, s => s.MasterVolume, 0.7f, "70%"),
            ("Music volume", +1, s => s.MusicVolume, 0.7f, "70%"),
            ("Effects volume", +1, s => s.EffectsVolume, 1f, "100%"),
            ("Sound", +1, s => s.Mute, true, "off"),
            ("Full screen (F11)", +1, s => s.Fullscreen, true, "on"),
            ("Vertical sync", -1, s => s.Vsync, false, "off"),
            ("Frame rate", -1, s => s.FrameRateCap, 240, "240 fps"),
            ("UI scale", +1, s => s.UiScale, 1.1f, "1.1x"),
            ("Screen shake", +1, s => s.ScreenShake, false, "off"),
            ("Damage numbers", +1, s => s.DamageNumbers, false, "off"),
            ("Smooth edges", +1, s => s.SmoothEdges, false, "off"),
            ("Colours", +1, s => s.ColourBlindPalette, true, "colour-blind safe"),
        };
        // The steps run one after another on the same settings, which works because each changes a
        // property of its own. The Sound row shows the reverse of what it stores: Mute set to true
        // reads "off".
        foreach (var (label, step, read, expected, shown) in steps)
        {
            var row = Row(host, label);
            row.Change(step);
            Assert.Equal(expected, read(settings()));
            Assert.Equal(shown, row.Value!());
            // A row without an Enabled function counts as one that can be chosen.
            Assert.True(row.Enabled?.Invoke() ?? true, label);
        }
    }

    [Fact]
    public void Without_an_audio_device_the_sound_settings_say_so_and_cannot_be_chosen()
    {
        var (host, _) = Open(audio: false);
        foreach (var row in host.Settings.Where(r => r.Group == SettingsGroup.Audio))
        {
            Assert.Equal(DesktopMenuHost.NoAudioDevice, row.Value!());
            Assert.False(row.Enabled!());
            // The menu item built from the row has to carry the disabled state over, or the menu
            // would still let it be picked.
            Assert.False(MenuItem.For(row).IsEnabled);
        }
        Assert.All(host.Settings.Where(r => r.Group != SettingsGroup.Audio), r => Assert.NotEqual(DesktopMenuHost.NoAudioDevice, r.Value!()));
    }

    [Fact]
    public void The_frame_cap_goes_round_both_ways_and_the_ui_scale_stays_in_the_range_the_screens_fit()
    {
        int cap = 0;
        var seen = new List<int>();
        // As many steps as there are caps make one full round from 0. The values seen are the
        // array from its second entry on, then 0 again, which holds only while 0 is the first
        // entry.
        for (int i = 0; i < DesktopMenuHost.FrameRateCaps.Length; i++)
            seen.Add(cap = DesktopMenuHost.StepFrameRateCap(cap, +1));
        Assert.Equal(0, cap);
        Assert.Equal(DesktopMenuHost.FrameRateCaps.Skip(1).Append(0), seen);
        Assert.Equal(240, DesktopMenuHost.StepFrameRateCap(0, -1));
        // A cap set by hand in the settings file that the menu does not offer steps to the display's.
        Assert.Equal(0, DesktopMenuHost.StepFrameRateCap(75, +1));

        Assert.Equal(DesktopMenuHost.MenuMaxUiScale, DesktopMenuHost.StepUiScale(2f, +1));
        Assert.Equal(DesktopMenuHost.MenuMinUiScale, DesktopMenuHost.StepUiScale(0.8f, -1));
        // A value below the range goes to its lower edge, even when stepping up, rather than to
        // 0.5 plus one step.
        Assert.Equal(DesktopMenuHost.MenuMinUiScale, DesktopMenuHost.StepUiScale(0.5f, +1));
        // Compared to four decimals because adding a step to 1.4f need not give exactly 1.5f.
        Assert.Equal(1.5f, DesktopMenuHost.StepUiScale(1.4f, +1), 4);
    }
}
