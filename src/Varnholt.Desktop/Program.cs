using Varnholt.Engine;

namespace Varnholt.Desktop;

public static class Program
{
    public const int ExitOk = 0;
    public const int ExitBadOptions = 2;

    public static int Main(string[] args)
    {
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
        if (options.ShowSave)
            return ShowSaveCommand.Run(options, Console.Out, Console.Error);
        // Every mode that plays the game needs its data whole.
        if (!GameDataCheck.Passes(Console.Error))
            return GameDataCheck.ExitBrokenData;
        if (options.Bench)
            return Bench.BenchCommand.Run(Console.Out, Console.Error);
        if (options.BenchWindow)
            return Bench.WindowBench.Run(options, Console.Out, Console.Error);
        if (options.Balance)
            return Balance.BalanceCommand.Run(options.Seeds, Console.Out, Console.Error, options.Jobs);
        if (options.BalanceWorker)
            return Balance.BalanceWorkers.Serve(Console.In, Console.Out);
        return options.Headless ? HeadlessRunner.Run(options) : WindowRunner.Run(options);
    }

    /// <summary>The world every run mode starts from.</summary>
    internal static World CreateWorld(LaunchOptions options, bool headless)
    {
        var world = new World(new WorldOptions
        {
            Seed = options.Seed,
            DataDirectory = options.DataDirectory,
            Headless = headless,
            LogToConsole = !headless,
            LogToFile = true,
        });
        GameContent.Install(world);
        Varnholt.Services.GameServices.InstallLocal(world);
        return world;
    }
}
