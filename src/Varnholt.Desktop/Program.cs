using Varnholt.Data;
using Varnholt.Engine;
using Varnholt.Engine.Services.Local;

namespace Varnholt.Desktop;

public static class Program
{
    public const int ExitOk = 0;
    public const int ExitBadOptions = 2;

    /// <summary>A game-data asset is missing, malformed or out of range: the game does not start.</summary>
    public const int ExitBrokenData = 5;

    /// <summary>The data folder cannot be made or written (a headless run; a window plays without saving).</summary>
    public const int ExitDataFolderUnusable = 6;

    /// <summary>A save failed during a headless run.</summary>
    public const int ExitSaveFailed = 7;

    /// <summary>Another instance of the game is using the data folder.</summary>
    public const int ExitDataFolderInUse = 8;

    public static int Main(string[] args)
    {
        CrashReport.Install();
        if (!CommandLine.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine($"Varnholt.Desktop: {error}");
            return ExitBadOptions;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return ExitOk;
        }
        if (options.Version)
        {
            Console.WriteLine("Varnholt Arena " + VersionInfo.Text);
            return ExitOk;
        }
        if (options.ShowSave)
            return ShowSaveCommand.Run(options, Console.Out, Console.Error);
        // Every mode that plays the game needs its data whole; a window run checks it on a worker while its window opens.
        bool window = !options.Headless && !options.Bench && !options.Balance;
        if (!window && !GameDataPasses(Console.Error))
            return ExitBrokenData;
        if (options.Bench)
            return Bench.BenchCommand.Run(Console.Out, Console.Error);
        if (options.BenchWindow)
            return Bench.WindowBench.Run(options, Console.Out, Console.Error);
        if (options.Balance)
            return Balance.BalanceCommand.Run(options.Seeds, Console.Out, Console.Error, options.Jobs);
        if (options.BalanceWorker)
            return Balance.BalanceWorkers.Serve(Console.In, Console.Out);

        string folder = Path.GetFullPath(options.DataDirectory ?? AppEnvironment.DefaultDataPath());
        using var folderLock = DataFolderLock.Acquire(folder);
        if (folderLock.InUse)
        {
            Console.Error.WriteLine($"Varnholt.Desktop: the data folder {folder} is in use by another instance of the game");
            return ExitDataFolderInUse;
        }
        if (folderLock.Problem is { } problem)
        {
            if (options.Headless)
            {
                Console.Error.WriteLine($"Varnholt.Desktop: the data folder {folder} cannot be used: {problem}");
                return ExitDataFolderUnusable;
            }
            Console.Error.WriteLine($"Varnholt.Desktop: the data folder {folder} cannot be used: {problem}; playing without saving");
            options = options with { WithoutSaving = $"the data folder cannot be used ({problem})" };
        }
        return options.Headless ? HeadlessRunner.Run(options) : WindowRunner.Run(options);
    }

    /// <summary>Checks the game data; on a problem writes one line to <paramref name="error"/> and returns false.</summary>
    internal static bool GameDataPasses(TextWriter error, string? resourcesDirectory = null)
    {
        string? problem = GameDataCheck.FindProblem(resourcesDirectory);
        if (problem is null)
            return true;
        ReportBrokenData(problem, error);
        return false;
    }

    internal static void ReportBrokenData(string problem, TextWriter error) =>
        error.WriteLine("Varnholt.Desktop: the game data is broken, the game cannot start: " + problem);

    /// <summary>The world every run mode starts from, with the game's content and the local services installed.</summary>
    internal static World CreateWorld(LaunchOptions options, bool headless) => CreateWorld(options, headless, out _);

    /// <inheritdoc cref="CreateWorld(LaunchOptions, bool)"/>
    internal static World CreateWorld(LaunchOptions options, bool headless, out LocalServices services)
    {
        var world = new World(new WorldOptions
        {
            Seed = options.Seed,
            DataDirectory = options.DataDirectory,
            Headless = headless,
            LogToConsole = !headless,
            LogToFile = true,
            WithoutSaving = options.WithoutSaving,
        });
        if (options.WithoutSaving is { } reason)
            Varnholt.Core.GameNotices.Of(world).Post("Playing without saving: " + reason, lasting: true);
        GameContent.Install(world);
        services = Varnholt.Services.GameServices.InstallLocal(world);
        CrashReport.Watch(world);
        return world;
    }
}
