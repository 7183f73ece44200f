using System.Globalization;
using Varnholt.Menus;

namespace Varnholt.Desktop.Settings;

/// <summary>
/// The window's settings as rows of the game's menus, in their groups: sound (volumes and mute, or "no audio device"
/// where the machine has none), video (full screen, vertical sync, frame rate, smooth edges) and accessibility (UI
/// scale, screen shake, damage numbers, the colour-blind-safe colours). Each change goes through the window's own settings, which apply and save it.
/// </summary>
public sealed class DesktopMenuHost : IMenuHost
{
    public const string NoAudioDevice = "no audio device";

    /// <summary>The UI scales the menu steps between; the window fits its screens from the smallest to the largest.</summary>
    public const float MenuMinUiScale = 0.75f;

    public const float MenuMaxUiScale = 2f;

    /// <summary>The frame-rate caps the menu steps through; 0 follows the display.</summary>
    public static readonly int[] FrameRateCaps = [0, 30, 60, 120, 144, 240];

    private readonly Func<DesktopSettings> _current;
    private readonly Action<DesktopSettings> _change;
    private readonly Func<bool> _audioAvailable;

    public DesktopMenuHost(Func<DesktopSettings> current, Action<DesktopSettings> change, Func<bool> audioAvailable)
    {
        _current = current;
        _change = change;
        _audioAvailable = audioAvailable;
        Settings =
        [
            Volume("Volume", s => s.MasterVolume, (s, v) => s with { MasterVolume = v }),
            Volume("Effects volume", s => s.EffectsVolume, (s, v) => s with { EffectsVolume = v }),
            Volume("Music volume", s => s.MusicVolume, (s, v) => s with { MusicVolume = v }),
            new(SettingsGroup.Audio, "Sound", () => _audioAvailable() ? OnOff(!S.Mute) : NoAudioDevice, _ => Set(S with { Mute = !S.Mute }),
                enabled: _audioAvailable),
            new(SettingsGroup.Video, "Full screen (F11)", () => OnOff(S.Fullscreen), _ => Set(S with { Fullscreen = !S.Fullscreen })),
            new(SettingsGroup.Video, "Vertical sync", () => OnOff(S.Vsync), _ => Set(S with { Vsync = !S.Vsync })),
            new(SettingsGroup.Video, "Frame rate", () => S.FrameRateCap > 0 ? S.FrameRateCap.ToString(CultureInfo.CurrentCulture) + " fps" : "display",
                step => Set(S with { FrameRateCap = StepFrameRateCap(S.FrameRateCap, step) })),
            new(SettingsGroup.Video, "Smooth edges", () => OnOff(S.SmoothEdges), _ => Set(S with { SmoothEdges = !S.SmoothEdges })),
            new(SettingsGroup.Accessibility, "UI scale", () => S.UiScale.ToString("0.0#", CultureInfo.CurrentCulture) + "x",
                step => Set(S with { UiScale = StepUiScale(S.UiScale, step) }), stepped: true),
            new(SettingsGroup.Accessibility, "Screen shake", () => OnOff(S.ScreenShake), _ => Set(S with { ScreenShake = !S.ScreenShake })),
            new(SettingsGroup.Accessibility, "Damage numbers", () => OnOff(S.DamageNumbers), _ => Set(S with { DamageNumbers = !S.DamageNumbers })),
            new(SettingsGroup.Accessibility, "Colours", () => S.ColourBlindPalette ? "colour-blind safe" : "standard",
                _ => Set(S with { ColourBlindPalette = !S.ColourBlindPalette })),
        ];
    }

    public IReadOnlyList<SettingRow> Settings { get; }

    private DesktopSettings S => _current();

    /// <summary>The cap <paramref name="step"/> places from <paramref name="current"/> in <see cref="FrameRateCaps"/>, round the ends; a cap set by hand that the list lacks steps to the display's.</summary>
    public static int StepFrameRateCap(int current, int step)
    {
        int at = Array.IndexOf(FrameRateCaps, current);
        if (at < 0)
            return FrameRateCaps[0];
        int n = FrameRateCaps.Length;
        return FrameRateCaps[((at + step) % n + n) % n];
    }

    /// <summary>A tenth up or down, kept from <see cref="MenuMinUiScale"/> to <see cref="MenuMaxUiScale"/>.</summary>
    public static float StepUiScale(float current, int step) =>
        Math.Clamp(MathF.Round(current * 10f + step) / 10f, MenuMinUiScale, MenuMaxUiScale);

    private SettingRow Volume(string label, Func<DesktopSettings, float> get, Func<DesktopSettings, float, DesktopSettings> with) =>
        new(SettingsGroup.Audio, label,
            () => _audioAvailable() ? ((int)MathF.Round(get(S) * 100f)).ToString(CultureInfo.CurrentCulture) + "%" : NoAudioDevice,
            step => Set(with(S, Math.Clamp(MathF.Round(get(S) * 10f + step) / 10f, 0f, 1f))), stepped: true, enabled: _audioAvailable);

    private void Set(DesktopSettings next) => _change(next);

    private static string OnOff(bool on) => on ? "on" : "off";
}
