using System.Diagnostics;
using Raylib_cs;
using Varnholt.Engine;

namespace Varnholt.Desktop;

/// <summary>Runs the game in a native window in real time.</summary>
public static class WindowRunner
{
    public const string Title = "Varnholt Arena";
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    public static int Run(LaunchOptions options)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.HighDpiWindow);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Varnholt.Desktop: the window could not be opened (is a display available? try --headless)");
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        try
        {
            using var world = Program.CreateWorld(options, headless: false);
            using var cancel = new QuitOnCancel(world);
            var screen = new ScreenRenderer();
            int refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            world.Screen.RefreshRate = refresh > 0 ? refresh : 60;
            UpdateScreenSize(world);
            GameContent.Boot(world);

            var clock = Stopwatch.StartNew();
            double last = clock.Elapsed.TotalSeconds;
            int appliedTarget = int.MinValue;
            long frames = 0;
            while (!world.Application.QuitRequested)
            {
                if (Raylib.WindowShouldClose() || cancel.Requested)
                    world.Quit();
                if (world.Application.QuitRequested)
                    break;
                if (world.Screen.TargetFrameRate != appliedTarget)
                {
                    appliedTarget = world.Screen.TargetFrameRate;
                    Raylib.SetTargetFPS(appliedTarget > 0 ? appliedTarget : world.Screen.RefreshRate);
                }
                UpdateScreenSize(world);
                InputFeed.Feed(world.Input);
                double now = clock.Elapsed.TotalSeconds;
                world.Step((float)(now - last));
                last = now;

                Raylib.BeginDrawing();
                screen.Draw(world);
                Raylib.EndDrawing();
                frames++;
                if (options.Frames is not null && frames >= options.Frames)
                    break;
            }
            if (options.Screenshot is not null)
                Screenshot.Save(options.Screenshot);
            return Program.ExitOk;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static void UpdateScreenSize(World world)
    {
        world.Screen.Width = Math.Max(1, Raylib.GetRenderWidth());
        world.Screen.Height = Math.Max(1, Raylib.GetRenderHeight());
    }
}
