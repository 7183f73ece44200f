using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Varnholt.Autoplay;
using Varnholt.Data;
using Varnholt.Desktop.Audio;
using Varnholt.Desktop.DevConsole;
using Varnholt.Desktop.Settings;
using Varnholt.Desktop.Text;
using Varnholt.Desktop.UiRendering;
using Varnholt.Engine;
using Varnholt.Menus;
using Varnholt.UI;

namespace Varnholt.Desktop;

/// <summary>
/// Runs the game in a native window in real time: the settings applied at start and whenever they change (the game's
/// menus show and change them), the pause menu opened whenever the window loses focus, the console, the ad overlay,
/// the sound and the music.
/// </summary>
public static class WindowRunner
{
    public const string Title = "Varnholt Arena";
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    public static int Run(LaunchOptions options) => Run(options, instead: null);

    private const string NoWindow = "Varnholt.Desktop: the window could not be opened (is a display available? try --headless)";

    // Without a display the window library fails to start and the native side then crashes instead of reporting it.
    internal static bool DisplayAvailable() =>
        !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <param name="instead">Runs in place of the game loop once the lobby is booted (the window benchmark); its result is the exit code.</param>
    internal static int Run(LaunchOptions options, Func<World, ScreenRenderer, int>? instead)
    {
        if (!DisplayAvailable())
        {
            Console.Error.WriteLine(NoWindow);
            return 1;
        }

        // The window opens at once, hidden, while the settings that decide its size and place are read on a worker beside
        // the data check, the world with its lobby, the font file, the sounds and the solids' geometry; what the
        // settings' reading says goes to the world's log later.
        var early = new Log();
        // One store for the whole run: it remembers a settings file it must leave alone.
        var store = new SettingsStore(options.DataDirectory ?? AppEnvironment.DefaultDataPath(), early);
        var settingsRead = Task.Run(store.Load);
        var dataCheck = Task.Run(() => GameDataCheck.FindProblem());
        var prepared = Task.Run(() => PrepareWorld(options));
        var fontPath = prepared.ContinueWith(t => FontLocator.Find(t.Result.Log), TaskScheduler.Default);
        var sounds = Task.Run(SoundBank.RenderAll);
        var music = Task.Run(MusicPlayer.RenderAll);
        var meshes = Task.Run(Rendering.MeshLibrary.Prepare);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, Title);
        var settings = settingsRead.GetAwaiter().GetResult();
        if (Raylib.IsWindowReady())
            Show(settings, options);
        if (dataCheck.GetAwaiter().GetResult() is { } problem)
        {
            Raylib.CloseWindow();
            Program.ReportBrokenData(problem, Console.Error);
            // The world may not have been made from such data; whatever became of it, it is let go.
            Task.WaitAny(prepared);
            if (prepared.IsCompletedSuccessfully)
                prepared.Result.Dispose();
            return Program.ExitBrokenData;
        }
        using var world = prepared.GetAwaiter().GetResult();
        for (int i = 0; i < early.Recent.Count; i++)
            world.Log.Write(early.Recent[i].Level, early.Recent[i].Text);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine(NoWindow);
            return 1;
        }
        store.LogTo(world.Log);
        Raylib.SetExitKey(KeyboardKey.Null);
        Icon.Apply();
        if (settings.Fullscreen)
            Raylib.ToggleBorderlessWindowed();
        var font = default(Font);
        try
        {
            font = GameFonts.Load(fontPath.GetAwaiter().GetResult(), world.Log);
            using var screen = new ScreenRenderer(font, meshes.GetAwaiter().GetResult(), NumberFont.Load(fontPath.GetAwaiter().GetResult()))
            {
                SmoothEdges = options.SmoothEdges ?? settings.SmoothEdges,
            };
            using var audio = AudioPlayer.Open(world.Log, rendered: sounds.GetAwaiter().GetResult(), renderedMusic: music.GetAwaiter().GetResult());
            using var cancel = new QuitOnCancel(world);
            var console = DeveloperConsole.Create(world.Log);
            // The window benchmark measures the game's own screens: no title screen or hints over them.
            var session = new Session(world, screen, audio, store, settings, options, greetPlayer: instead is null);
            int refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            world.Screen.RefreshRate = refresh > 0 ? refresh : 60;
            UpdateScreenSize(world);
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

    /// <summary>
    /// Gives the hidden window the size, place and frame pacing of the settings and shows it with its first frame: the
    /// loading cover's backdrop, drawn by a clear alone, so that the window never stands empty while the workers finish
    /// and this thread compiles the renderer on its first use. The cover itself, drawn by the UI, follows in the same
    /// colour.
    /// </summary>
    private static void Show(DesktopSettings settings, LaunchOptions options)
    {
        Raylib.SetWindowMinSize(DesktopSettings.MinWindowWidth, DesktopSettings.MinWindowHeight);
        PlaceWindow(settings, options.Window);
        if (settings.Vsync)
            Raylib.SetWindowState(ConfigFlags.VSyncHint);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Rendering.RaylibSpace.ToRaylib(LoadingCoverFactory.Backdrop));
        Raylib.EndDrawing();
        if (options.FirstFrameStamp)
            Console.WriteLine(StartupStamp.Line());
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

    /// <summary>The world of a window run with its lobby loaded, made on a worker while the window opens.</summary>
    private static World PrepareWorld(LaunchOptions options)
    {
        var world = Program.CreateWorld(options, headless: false);
        KeyboardBoost.Install(world);
        GameContent.Boot(world);
        return world;
    }

    internal static void UpdateScreenSize(World world)
    {
        world.Screen.Width = Math.Max(1, Raylib.GetRenderWidth());
        world.Screen.Height = Math.Max(1, Raylib.GetRenderHeight());
    }

    /// <summary>One run of the window: its loop and the state the loop keeps.</summary>
    private sealed class Session
    {
        private readonly World world;
        private readonly ScreenRenderer screen;
        private readonly AudioPlayer audio;
        private readonly SettingsStore store;
        private readonly LaunchOptions options;
        private readonly InputFeed _input = new();
        private readonly UiScale _uiScale = new();
        private readonly SoundCues _sounds;
        private readonly MusicCues _music = new();
        private readonly AutoPlayer? _player;
        private DesktopSettings _settings;
        private bool _focused = true;
        private bool _minimised;
        private int _appliedFrameRate = int.MinValue;

        // --ui-scale and --smooth-edges hold for the run until the player changes them in the menu.
        private float? _runUiScale;
        private bool? _runSmoothEdges;

        public Session(World world, ScreenRenderer screen, AudioPlayer audio, SettingsStore store, DesktopSettings settings, LaunchOptions options,
            bool greetPlayer)
        {
            this.world = world;
            this.screen = screen;
            this.audio = audio;
            this.store = store;
            this.options = options;
            _settings = settings;
            _runUiScale = options.UiScale;
            _runSmoothEdges = options.SmoothEdges;
            _sounds = new SoundCues(audio);
            _player = options.Autoplay ? new AutoPlayer(world, overlay: ScreenRenderer.OverlayOf(world)) : null;
            // A person playing gets the title screen and the hints; the built-in player and the developer's scenarios
            // (which play to their situation unseen) do not, except the situations that show them.
            var front = FrontEndOptions.For(world);
            bool person = _player is null && greetPlayer;
            front.ShowTitle = person && (options.Scenario is null || options.Scenario == Scenario.Title);
            front.ShowHints = person && options.Scenario is null or Scenario.Hint or Scenario.CheckpointHint or Scenario.BossHint;
            front.Host = new DesktopMenuHost(() => _settings, Change, () => audio.IsAvailable);
            if (person)
                world.Time.Speed = GameSpeedControl.Nearest(_settings.GameSpeed);
        }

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
                bool adTook = screen.Ad.HandlePointer(ScreenRenderer.OverlayOf(world), _input.Pointer, _input.PointerHeld, w, h);
                if (_player is null)
                    _input.Feed(world.Input, console.IsOpen, adTook);
                else
                    _player.BeforeStep();
                _uiScale.Apply(world);

                double now = clock.Elapsed.TotalSeconds;
                float dt = (float)(now - last);
                last = now;
                world.Step(dt);
                _sounds.Observe(world, screen);
                audio.Music.Ducked = MenuScreen.instance is { IsPauseOpen: true };
                audio.Music.Update(_music.Wanted(), dt);
                KeepGameSpeed();

                Raylib.BeginDrawing();
                screen.Draw(world, dt, _input.Pointer);
                ScreenRenderer.Begin2D();
                console.Draw(world, screen.Text.Font, w, h, MathF.Max(1f, h / 720f));
                ScreenRenderer.End2D();
                Raylib.EndDrawing();
                frames++;
                if (frames == 1 && options.LayoutReport is { } reportPath
                    && !Layout.LayoutReport.Of(world, screen, w, h, screen.Ad).TryWrite(reportPath, Console.Error))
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
            audio.Music.Stop();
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
            // A choice in the menu ends what the command line set for the run.
            if (next.UiScale != _settings.UiScale)
                _runUiScale = null;
            if (next.SmoothEdges != _settings.SmoothEdges)
                _runSmoothEdges = null;
            _settings = next;
            Apply(next);
            store.Save(next);
        }

        // The game speed is the player's choice, kept in the settings for the next start (the built-in player's is not).
        private void KeepGameSpeed()
        {
            int speed = (int)MathF.Round(world.Time.Speed);
            if (_player is null && speed != _settings.GameSpeed)
                Change(_settings with { GameSpeed = speed });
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

        // Losing the focus holds the game and opens the pause menu, which stays until the player resumes; the
        // application's notices follow the focus, and minimising also tells the social service that the game is hidden.
        private void FollowFocus()
        {
            bool focused = Raylib.IsWindowFocused();
            bool minimised = Raylib.IsWindowMinimized();
            if (minimised != _minimised)
            {
                _minimised = minimised;
                world.Services.Social.SetWindowVisible(!minimised);
            }
            if (focused == _focused)
                return;
            _focused = focused;
            world.SetApplicationPaused(!focused);
            // The built-in player plays on behind other windows; a person's game waits.
            world.Time.SetPaused(PauseReason.Focus, !focused && _player is null);
            if (!focused && _player is null)
                MenuScreen.instance?.OpenPause();
        }
    }
}
