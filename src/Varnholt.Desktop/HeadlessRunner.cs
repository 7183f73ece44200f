using Varnholt.Engine;

namespace Varnholt.Desktop;

/// <summary>Runs the game without a window, in fixed 1/60 s steps, as fast as the machine allows.</summary>
public static class HeadlessRunner
{
    public static int Run(LaunchOptions options)
    {
        using var world = Program.CreateWorld(options, headless: true);
        using var cancel = new QuitOnCancel(world);
        GameContent.Boot(world);
        long frames = 0;
        while (!world.Application.QuitRequested && (options.Frames is null || frames < options.Frames))
        {
            if (cancel.Requested)
                world.Quit();
            world.Step(Time.FixedStep);
            frames++;
        }
        return Program.ExitOk;
    }
}

/// <summary>Turns Ctrl+C into an orderly quit of the world.</summary>
internal sealed class QuitOnCancel : IDisposable
{
    private readonly World _world;
    private volatile bool _requested;

    public QuitOnCancel(World world)
    {
        _world = world;
        Console.CancelKeyPress += OnCancel;
    }

    public bool Requested => _requested;

    private void OnCancel(object? sender, ConsoleCancelEventArgs e)
    {
        // The world is stepped on the main thread only; just note the request there.
        e.Cancel = true;
        _requested = true;
    }

    public void Dispose() => Console.CancelKeyPress -= OnCancel;
}
