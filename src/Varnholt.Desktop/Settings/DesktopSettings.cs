namespace Varnholt.Desktop.Settings;

/// <summary>
/// The player's desktop settings, kept in settings.json in the data folder. Missing fields take these defaults.
/// Settable rather than init-only: the generated JSON reader assigns every init-only property, which would replace the
/// defaults of fields absent from the file with zeros.
/// </summary>
public sealed record DesktopSettings
{
    public const float MinUiScale = 0.75f;
    public const float MaxUiScale = 2f;
    public const int MinFrameRateCap = 30;
    public const int MaxFrameRateCap = 500;
    public const int MinGameSpeed = 1;
    public const int MaxGameSpeed = 3;
    public const int MinWindowWidth = 640;
    public const int MinWindowHeight = 360;
    public const int MaxWindowSize = 16384;
    public const int MaxWindowOffset = 32768;

    /// <summary>A fresh copy of the defaults.</summary>
    public static DesktopSettings Default => new();

    public float MasterVolume { get; set; } = 0.8f;

    public float EffectsVolume { get; set; } = 1f;

    public float MusicVolume { get; set; } = 0.6f;

    public bool Mute { get; set; }

    /// <summary>Borderless full screen on the current monitor.</summary>
    public bool Fullscreen { get; set; }

    public bool Vsync { get; set; } = true;

    /// <summary>Frames per second at most; 0 follows the display's refresh rate.</summary>
    public int FrameRateCap { get; set; }

    public bool ScreenShake { get; set; } = true;

    public bool DamageNumbers { get; set; } = true;

    /// <summary>Smooths the jagged edges of the arena's models (see docs/performance.md for what it costs).</summary>
    public bool SmoothEdges { get; set; } = true;

    /// <summary>Enemy colours that stay apart with red-green colour blindness, and a shading that keeps them readable for it.</summary>
    public bool ColourBlindPalette { get; set; }

    /// <summary>The game speed the player last chose: 1, 2 or 3 times.</summary>
    public int GameSpeed { get; set; } = 1;

    /// <summary>Extra scale of the UI on top of fitting it to the window.</summary>
    public float UiScale { get; set; } = 1f;

    public int WindowWidth { get; set; } = 1280;

    public int WindowHeight { get; set; } = 720;

    /// <summary>Window position on the desktop; none lets the system place the window.</summary>
    public int? WindowX { get; set; }

    public int? WindowY { get; set; }

    /// <summary>These settings with every value brought into its range; each change is described in <paramref name="problems"/>.</summary>
    public DesktopSettings Validated(List<string> problems)
    {
        var d = new DesktopSettings();
        return this with
        {
            MasterVolume = Range(problems, "masterVolume", MasterVolume, 0f, 1f, d.MasterVolume),
            EffectsVolume = Range(problems, "effectsVolume", EffectsVolume, 0f, 1f, d.EffectsVolume),
            MusicVolume = Range(problems, "musicVolume", MusicVolume, 0f, 1f, d.MusicVolume),
            UiScale = Range(problems, "uiScale", UiScale, MinUiScale, MaxUiScale, d.UiScale),
            FrameRateCap = FrameRate(problems, FrameRateCap),
            GameSpeed = Range(problems, "gameSpeed", GameSpeed, MinGameSpeed, MaxGameSpeed),
            WindowWidth = Range(problems, "windowWidth", WindowWidth, MinWindowWidth, MaxWindowSize),
            WindowHeight = Range(problems, "windowHeight", WindowHeight, MinWindowHeight, MaxWindowSize),
            WindowX = Offset(problems, "windowX", WindowX),
            WindowY = Offset(problems, "windowY", WindowY),
        };
    }

    private static float Range(List<string> problems, string name, float value, float min, float max, float fallback)
    {
        if (!float.IsFinite(value))
        {
            problems.Add($"{name} is not a number; using {fallback:0.##}");
            return fallback;
        }
        if (value >= min && value <= max)
            return value;
        float clamped = Math.Clamp(value, min, max);
        problems.Add($"{name} {value:0.###} is outside {min:0.##}–{max:0.##}; using {clamped:0.##}");
        return clamped;
    }

    private static int Range(List<string> problems, string name, int value, int min, int max)
    {
        if (value >= min && value <= max)
            return value;
        int clamped = Math.Clamp(value, min, max);
        problems.Add($"{name} {value} is outside {min}–{max}; using {clamped}");
        return clamped;
    }

    private static int FrameRate(List<string> problems, int value)
    {
        if (value == 0 || (value >= MinFrameRateCap && value <= MaxFrameRateCap))
            return value;
        int fixedValue = value < 0 ? 0 : Math.Clamp(value, MinFrameRateCap, MaxFrameRateCap);
        problems.Add($"frameRateCap {value} is neither 0 (display refresh) nor within {MinFrameRateCap}–{MaxFrameRateCap}; using {fixedValue}");
        return fixedValue;
    }

    private static int? Offset(List<string> problems, string name, int? value)
    {
        if (value is null || Math.Abs(value.Value) <= MaxWindowOffset)
            return value;
        problems.Add($"{name} {value} is off any screen; the system places the window");
        return null;
    }
}
