using Varnholt.Autoplay;
using Varnholt.Engine;

namespace Varnholt.Desktop;

/// <summary>
/// Runs the game without a window, in fixed 1/60 s steps, as fast as the machine allows. With autoplay the built-in
/// player plays and each level result is printed as one line; with a number of levels the run ends after that many.
/// </summary>
public static class HeadlessRunner
{
    /// <summary>Exit code when autoplay makes no progress: no level result for this long.</summary>
    public const int ExitStalled = 4;

    /// <summary>Frames without a level result after which an autoplay run counts as stuck (20 minutes of game time).</summary>
    public const long StallFrames = 20L * 60 * 60;

    public static int Run(LaunchOptions options) => Run(options, Console.Out, Console.Error);

    public static int Run(LaunchOptions options, TextWriter output, TextWriter errors, IHeadlessWatcher? watcher = null)
    {
        using var world = Program.CreateWorld(options, headless: true, out var services);
        watcher?.Started(world);
        using var cancel = new QuitOnCancel(world);
        var player = options.Autoplay ? new AutoPlayer(world, overlay: services.Ads.Overlay) : null;
        GameContent.Boot(world);

        long frames = 0;
        long framesSinceResult = 0;
        int printed = 0;
        while (!world.Application.QuitRequested && (options.Frames is null || frames < options.Frames))
        {
            if (cancel.Requested)
                world.Quit();
            player?.BeforeStep();
            world.Step(Time.FixedStep);
            frames++;
            watcher?.Stepped(world);
            if (player is null)
                continue;

            framesSinceResult++;
            while (printed < player.Results.Count)
            {
                var result = player.Results[printed++];
                output.WriteLine(result.ToString());
                output.Flush();
                framesSinceResult = 0;
                watcher?.LevelEnded(world, result);
            }
            if (options.Levels is { } levels && printed >= levels)
                break;
            if (framesSinceResult > StallFrames)
            {
                errors.WriteLine($"Varnholt.Desktop: autoplay made no progress for {StallFrames} frames (frame {frames}); see the log in the data folder");
                return ExitStalled;
            }
        }
        var notices = Varnholt.Core.GameNotices.Of(world);
        if (notices.FailedSaves > 0)
        {
            errors.WriteLine($"Varnholt.Desktop: {notices.FailedSaves} save(s) failed in this run, the first with: {notices.FirstSaveFailure}");
            return Program.ExitSaveFailed;
        }
        return Program.ExitOk;
    }
}

/// <summary>Looks into a headless run from inside the process, for measurements such as the soak.</summary>
public interface IHeadlessWatcher
{
    /// <summary>The world is built; nothing has run yet.</summary>
    void Started(World world);

    /// <summary>After every frame step.</summary>
    void Stepped(World world);

    /// <summary>After a level result was printed.</summary>
    void LevelEnded(World world, LevelResult result);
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
