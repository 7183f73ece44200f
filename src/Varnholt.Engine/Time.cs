namespace Varnholt.Engine;

/// <summary>
/// The frame clock. Game-time delta = real delta × <see cref="TimeScale"/>, with the real delta capped at
/// <see cref="MaximumDeltaTime"/> so that a stall never becomes one huge step. The time scale is not written by anyone:
/// it follows from the game speed and the pause reasons held (<see cref="Pause"/>, <see cref="Resume"/>).
/// </summary>
public sealed class Time
{
    /// <summary>The step of fixed-step runs (tests, headless).</summary>
    public const float FixedStep = 1f / 60f;

    private float _speed = 1f;
    private PauseReason _paused;

    /// <summary>Game-time seconds of the current frame.</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Real seconds of the current frame, unaffected by the time scale.</summary>
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Game time since the world started, in seconds.</summary>
    public double TimeAsDouble { get; internal set; }

    /// <summary>
    /// Game time since the world started, as a float for the game's own arithmetic; <see cref="TimeAsDouble"/> keeps
    /// its precision.
    /// </summary>
    public float TimeSinceStart => (float)TimeAsDouble;

    /// <summary>Real time since the world started, in seconds, whatever the time scale.</summary>
    public double UnscaledTimeAsDouble { get; internal set; }

    /// <summary>Number of frames stepped so far (the current frame's number during a step).</summary>
    public long FrameCount { get; internal set; }

    /// <summary>
    /// The longest real step one frame counts, in seconds (a third by default), so that a stall never becomes a leap of
    /// game time.
    /// </summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Scale of game time: 0 while any pause reason is held, the game speed otherwise.</summary>
    public float TimeScale => _paused == PauseReason.None ? _speed : 0f;

    /// <summary>How fast game time runs while nothing holds it (the player's game speed, 1 by default).</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), "game speed must be finite and above 0");
    }

    /// <summary>The reasons holding game time now.</summary>
    public PauseReason PauseReasons => _paused;

    /// <summary>Some reason holds game time.</summary>
    public bool IsPaused => _paused != PauseReason.None;

    /// <summary>True when <paramref name="reason"/> (any of its flags) holds game time.</summary>
    public bool IsPausedBy(PauseReason reason) => (_paused & reason) != 0;

    /// <summary>Holds game time for <paramref name="reason"/>; holding it twice is holding it once.</summary>
    public void Pause(PauseReason reason) => _paused |= reason;

    /// <summary>Lets go of <paramref name="reason"/>; time runs again once no other reason holds it.</summary>
    public void Resume(PauseReason reason) => _paused &= ~reason;

    /// <summary><see cref="Pause"/> when <paramref name="paused"/>, <see cref="Resume"/> otherwise.</summary>
    public void SetPaused(PauseReason reason, bool paused)
    {
        if (paused)
            Pause(reason);
        else
            Resume(reason);
    }

    internal void Advance(float realDelta)
    {
        if (!(realDelta >= 0f) || !float.IsFinite(realDelta))
            realDelta = 0f;
        UnscaledDeltaTime = realDelta;
        UnscaledTimeAsDouble += realDelta;
        DeltaTime = MathF.Min(realDelta, MaximumDeltaTime) * TimeScale;
        TimeAsDouble += DeltaTime;
        FrameCount++;
    }
}

/// <summary>What the application knows of the display and its own frame pacing.</summary>
public sealed class ScreenInfo
{
    /// <summary>Drawable width in pixels (the reference width when headless).</summary>
    public int Width { get; set; } = 1280;

    /// <summary>Drawable height in pixels (the reference height when headless).</summary>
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
