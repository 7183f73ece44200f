using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Varnholt.Autoplay;
using Varnholt.Desktop.Audio;
using Varnholt.Desktop.DevConsole;
using Varnholt.Desktop.Settings;
using Varnholt.Desktop.Text;
using Varnholt.Desktop.UiRendering;
using Varnholt.Engine;
using Varnholt.Engine.Services.Local;

namespace Varnholt.Desktop;

/// <summary>
/// Runs the game in a native window in real time: the settings applied at start and whenever they change, the pause
/// menu (Esc or P, and whenever the window loses focus), the console, the ad overlay and the sound.
/// </summary>
public static class WindowRunner
{
    public const string Title = "Varnholt Arena";
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    public static int Run(LaunchOptions options) => Run(options, instead: null);

    /// <param name="instead">Runs in place of the game loop once the lobby is booted (the window benchmark); its result is the exit code.</param>
    internal static int Run(LaunchOptions options, Func<World, ScreenRenderer, int>? instead)
    {
        using var world = Program.CreateWorld(options, headless: false);
        // Slow start-up work goes to workers while the window opens.
        var fontPath = Task.Run(() => FontLocator.Find(world.Log));
        var sounds = Task.Run(SoundBank.RenderAll);
        var store = SettingsStore.For(world);
        var settings = store.Load();

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (settings.Vsync)
            flags |= ConfigFlags.VSyncHint;
        // Hidden until it has its size and place, which need the monitors that only an open window can ask about.
        Raylib.SetConfigFlags(flags | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(options.Window?.Width ?? settings.WindowWidth, options.Window?.Height ?? settings.WindowHeight, Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Varnholt.Desktop: the window could not be opened (is a display available? try --headless)");
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(DesktopSettings.MinWindowWidth, DesktopSettings.MinWindowHeight);
        PlaceWindow(settings, options.Window);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        if (settings.Fullscreen)
            Raylib.ToggleBorderlessWindowed();
        var font = default(Font);
        try
        {
            font = GameFonts.Load(fontPath.Result, world.Log);
            using var screen = new ScreenRenderer(font, NumberFont.Load(fontPath.Result)) { SmoothEdges = options.SmoothEdges ?? settings.SmoothEdges };
            using var audio = AudioPlayer.Open(world.Log, rendered: sounds.Result);
            using var cancel = new QuitOnCancel(world);
            var console = DeveloperConsole.Create(world.Log);
            var session = new Session(world, screen, audio, store, settings, options);
            KeyboardBoost.Install(world);
            int refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            world.Screen.RefreshRate = refresh > 0 ? refresh : 60;
            UpdateScreenSize(world);
            GameContent.Boot(world);
            if (instead is not null)
                return instead(world, screen);
            if (options.Scenario is { } scenario && !Scenarios.Reach(world, scenario, Console.Error))
                return 1;
            session.Loop(console, cancel);
            if (options.Screenshot is not null)
                Screenshot.Save(options.Screenshot);
            session.SaveWindow();
            return session.ExitCode;
        }
        finally
        {
            GameFonts.Unload(font);
            Raylib.CloseWindow();
        }
    }

    /// <summary>Sizes and places the window on a monitor (see <see cref="WindowPlacement"/>).</summary>
    private static void PlaceWindow(DesktopSettings settings, (int Width, int Height)? asked)
    {
        int count = Math.Max(1, Raylib.GetMonitorCount());
        var monitors = new ScreenArea[count];
        for (int i = 0; i < count; i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            monitors[i] = new ScreenArea((int)at.X, (int)at.Y, Math.Max(1, Raylib.GetMonitorWidth(i)), Math.Max(1, Raylib.GetMonitorHeight(i)));
        }
        var current = monitors[Math.Clamp(Raylib.GetCurrentMonitor(), 0, count - 1)];
        var place = WindowPlacement.Place(settings.WindowWidth, settings.WindowHeight, settings.WindowX, settings.WindowY, asked, monitors, current);
        if (Raylib.GetScreenWidth() != place.Width || Raylib.GetScreenHeight() != place.Height)
            Raylib.SetWindowSize(place.Width, place.Height);
        Raylib.SetWindowPosition(place.X, place.Y);
    }

    internal static void UpdateScreenSize(World world)
    {
        world.Screen.Width = Math.Max(1, Raylib.GetRenderWidth());
        world.Screen.Height = Math.Max(1, Raylib.GetRenderHeight());
    }

    /// <summary>One run of the window: its loop and the state the loop keeps.</summary>
    private sealed class Session(World world, ScreenRenderer screen, AudioPlayer audio, SettingsStore store, DesktopSettings settings, LaunchOptions options)
    {
        private readonly InputFeed _input = new();
        private readonly PauseMenu _pause = new();
        private readonly UiScale _uiScale = new();
        private readonly SoundCues _sounds = new(audio);
        private readonly AutoPlayer? _player = options.Autoplay ? new AutoPlayer(world, overlay: ScreenRenderer.OverlayOf(world)) : null;
        private DesktopSettings _settings = settings;
        private float _savedTimeScale = 1f;
        private bool _focused = true;
        private bool _minimised;
        private int _appliedFrameRate = int.MinValue;

        // --ui-scale and --smooth-edges hold for the run until the player changes them in the menu.
        private float? _runUiScale = options.UiScale;
        private bool? _runSmoothEdges = options.SmoothEdges;

        public int ExitCode { get; private set; } = Program.ExitOk;

        public void Loop(DeveloperConsole console, QuitOnCancel cancel)
        {
            Apply(_settings);
            var clock = Stopwatch.StartNew();
            double last = clock.Elapsed.TotalSeconds;
            long frames = 0;
            int printed = 0;
            while (!world.Application.QuitRequested)
            {
                if (Raylib.WindowShouldClose() || cancel.Requested)
                    world.Quit();
                if (world.Application.QuitRequested)
                    break;
                ApplyFrameRate();
                UpdateScreenSize(world);
                InputFeed.PollTaps();
                if (InputFeed.FullscreenPressed())
                    Change(_settings with { Fullscreen = !_settings.Fullscreen });
                FollowFocus();

                console.Update(world);
                _input.Read();
                int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
                var overlay = ScreenRenderer.OverlayOf(world);
                bool adTook = screen.Ad.HandlePointer(overlay, _input.Pointer, _input.PointerHeld, w, h);
                if (InputFeed.PausePressed(console.IsOpen))
                    SetPaused(!_pause.IsOpen);
                if (_pause.IsOpen)
                    Handle(_pause.HandlePointer(_input.Pointer, _input.PointerHeld, w, h));
                if (_player is null)
                    _input.Feed(world.Input, console.IsOpen || _pause.IsOpen, adTook || _pause.IsOpen);
                else
                    _player.BeforeStep();
                _uiScale.Apply(world);
                if (_pause.IsOpen && world.Time.TimeScale != 0f)
                    world.Time.TimeScale = 0f;

                double now = clock.Elapsed.TotalSeconds;
                float dt = (float)(now - last);
                last = now;
                world.Step(dt);
                _sounds.Observe(world, screen);

                Raylib.BeginDrawing();
                screen.Draw(world, dt, _input.Pointer);
                ScreenRenderer.Begin2D();
                console.Draw(world, screen.Text.Font, w, h, MathF.Max(1f, h / 720f));
                _pause.Draw(screen.Text.Font, _settings, w, h, _input.Pointer);
                ScreenRenderer.End2D();
                Raylib.EndDrawing();
                frames++;
                if (frames == 1 && options.LayoutReport is { } reportPath
                    && !Layout.LayoutReport.Of(world, screen, w, h, _pause).TryWrite(reportPath, Console.Error))
                    ExitCode = 1;

                if (_player is not null)
                {
                    while (printed < _player.Results.Count)
                        Console.WriteLine(_player.Results[printed++].ToString());
                    if (options.Levels is { } levels && printed >= levels)
                        break;
                }
                if (options.Frames is not null && frames >= options.Frames)
                    break;
            }
        }

        /// <summary>Remembers where the window was, for the next start.</summary>
        public void SaveWindow()
        {
            if (_settings.Fullscreen || Raylib.IsWindowMinimized())
                return;
            var at = Raylib.GetWindowPosition();
            var next = _settings with
            {
                WindowWidth = Raylib.GetScreenWidth(),
                WindowHeight = Raylib.GetScreenHeight(),
                WindowX = (int)at.X,
                WindowY = (int)at.Y,
            };
            if (next != _settings)
                store.Save(next.Validated(new List<string>()));
        }

        private void Apply(DesktopSettings s)
        {
            audio.Apply(s);
            screen.Arena.Camera.Shake.Enabled = s.ScreenShake;
            screen.Numbers.Enabled = s.DamageNumbers;
            screen.Arena.ColourBlindSafe = s.ColourBlindPalette;
            screen.SmoothEdges = _runSmoothEdges ?? s.SmoothEdges;
            _uiScale.Scale = _runUiScale ?? s.UiScale;
            _appliedFrameRate = int.MinValue;
            if (Raylib.IsWindowState(ConfigFlags.VSyncHint) != s.Vsync)
            {
                if (s.Vsync)
                    Raylib.SetWindowState(ConfigFlags.VSyncHint);
                else
                    Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            }
            bool fullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
            if (fullscreen != s.Fullscreen)
                Raylib.ToggleBorderlessWindowed();
        }

        private void Change(DesktopSettings next)
        {
            next = next.Validated(new List<string>());
            if (next == _settings)
                return;
            _settings = next;
            Apply(next);
            store.Save(next);
        }

        private void StepUiScale(float step)
        {
            float from = _runUiScale ?? _settings.UiScale;
            _runUiScale = null;
            var next = _settings with { UiScale = MathF.Round(from * 10f + step) / 10f };
            if (next == _settings)
                Apply(next);
            Change(next);
        }

        private void ApplyFrameRate()
        {
            int target = _settings.FrameRateCap > 0 ? _settings.FrameRateCap
                : world.Screen.TargetFrameRate > 0 ? world.Screen.TargetFrameRate
                : world.Screen.RefreshRate;
            if (target == _appliedFrameRate)
                return;
            _appliedFrameRate = target;
            Raylib.SetTargetFPS(target);
        }

        // Losing the focus pauses the game until the player resumes it; the application's notices follow the focus,
        // and minimising also tells the social service that the game is hidden.
        private void FollowFocus()
        {
            bool focused = Raylib.IsWindowFocused();
            bool minimised = Raylib.IsWindowMinimized();
            if (minimised != _minimised)
            {
                _minimised = minimised;
                (world.Services.Social as LocalSocial)?.SetWindowVisible(!minimised);
            }
            if (focused == _focused)
                return;
            _focused = focused;
            world.SetApplicationPaused(!focused);
            if (!focused && _player is null)
                SetPaused(true);
        }

        private void SetPaused(bool paused)
        {
            if (paused == _pause.IsOpen)
                return;
            if (paused)
            {
                _savedTimeScale = world.Time.TimeScale > 0f ? world.Time.TimeScale : 1f;
                world.Time.TimeScale = 0f;
                _pause.Open();
            }
            else
            {
                world.Time.TimeScale = _savedTimeScale;
                _pause.Close();
            }
        }

        private void Handle(PauseAction action)
        {
            switch (action)
            {
                case PauseAction.Resume:
                    SetPaused(false);
                    break;
                case PauseAction.Quit:
                    world.Quit();
                    break;
                case PauseAction.VolumeDown:
                    Change(_settings with { MasterVolume = MathF.Round(_settings.MasterVolume * 10f - 1f) / 10f });
                    break;
                case PauseAction.VolumeUp:
                    Change(_settings with { MasterVolume = MathF.Round(_settings.MasterVolume * 10f + 1f) / 10f });
                    break;
                case PauseAction.EffectsDown:
                    Change(_settings with { EffectsVolume = MathF.Round(_settings.EffectsVolume * 10f - 1f) / 10f });
                    break;
                case PauseAction.EffectsUp:
                    Change(_settings with { EffectsVolume = MathF.Round(_settings.EffectsVolume * 10f + 1f) / 10f });
                    break;
                case PauseAction.ToggleVsync:
                    Change(_settings with { Vsync = !_settings.Vsync });
                    break;
                case PauseAction.NextFrameRateCap:
                    Change(_settings with { FrameRateCap = PauseMenu.NextFrameRateCap(_settings.FrameRateCap) });
                    break;
                case PauseAction.ToggleMute:
                    Change(_settings with { Mute = !_settings.Mute });
                    break;
                case PauseAction.ToggleShake:
                    Change(_settings with { ScreenShake = !_settings.ScreenShake });
                    break;
                case PauseAction.ToggleNumbers:
                    Change(_settings with { DamageNumbers = !_settings.DamageNumbers });
                    break;
                case PauseAction.ToggleFullscreen:
                    Change(_settings with { Fullscreen = !_settings.Fullscreen });
                    break;
                case PauseAction.ToggleSmoothEdges:
                    bool smooth = !(_runSmoothEdges ?? _settings.SmoothEdges);
                    _runSmoothEdges = null;
                    if (smooth == _settings.SmoothEdges)
                        Apply(_settings);
                    Change(_settings with { SmoothEdges = smooth });
                    break;
                case PauseAction.ToggleColourBlind:
                    Change(_settings with { ColourBlindPalette = !_settings.ColourBlindPalette });
                    break;
                case PauseAction.UiScaleDown:
                    StepUiScale(-1f);
                    break;
                case PauseAction.UiScaleUp:
                    StepUiScale(1f);
                    break;
            }
        }
    }
}
