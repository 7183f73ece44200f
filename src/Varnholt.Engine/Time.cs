namespace Varnholt.Engine;

/// <summary>
/// The frame clock. Game-time delta = real delta × <see cref="TimeScale"/>, with the real delta capped at
/// <see cref="MaximumDeltaTime"/> so that a stall never becomes one huge step.
/// </summary>
public sealed class Time
{
    /// <summary>The step of fixed-step runs (tests, headless).</summary>
    public const float FixedStep = 1f / 60f;

    private float _timeScale = 1f;

    /// <summary>Game-time seconds of the current frame.</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Real seconds of the current frame, unaffected by the time scale.</summary>
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Game time since the world started, in seconds.</summary>
    public double TimeAsDouble { get; internal set; }

    public float TimeSinceStart => (float)TimeAsDouble;

    public double UnscaledTimeAsDouble { get; internal set; }

    /// <summary>Number of frames stepped so far (the current frame's number during a step).</summary>
    public long FrameCount { get; internal set; }

    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Scale of game time; 0 stops every game-time countdown.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), "time scale must be finite and not negative");
    }

    internal void Advance(float realDelta)
    {
        if (!(realDelta >= 0f) || !float.IsFinite(realDelta))
            realDelta = 0f;
        UnscaledDeltaTime = realDelta;
        UnscaledTimeAsDouble += realDelta;
        DeltaTime = MathF.Min(realDelta, MaximumDeltaTime) * _timeScale;
        TimeAsDouble += DeltaTime;
        FrameCount++;
    }
}

/// <summary>What the application knows of the display and its own frame pacing.</summary>
public sealed class ScreenInfo
{
    /// <summary>Drawable width in pixels (the reference width when headless).</summary>
    public int Width { get; set; } = 1280;

    public int Height { get; set; } = 720;

    /// <summary>Refresh rate of the display's current mode in whole hertz; 60 when headless or unknown.</summary>
    public int RefreshRate { get; set; } = 60;

    /// <summary>Frame rate the game asks for; −1 means the platform default.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>
    /// The player's UI scale on top of fitting the UI to the screen (1: the size the UI is designed at). Screen canvases
    /// are scaled by it unless they work out their own scale (<see cref="UI.Canvas.ScaleOverride"/>).
    /// </summary>
    public float UiScale
    {
        get => _uiScale;
        set => _uiScale = float.IsFinite(value) && value > 0f ? value : 1f;
    }

    private float _uiScale = 1f;
}
