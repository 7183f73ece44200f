using Varnholt.Core;
using Varnholt.Engine;

namespace Varnholt.Desktop.Bench;

/// <summary>
/// A world set up as a headless run sets it up (game content, local services), in a data folder of its own that is
/// removed afterwards. The game's class-level state is put back before and after, so measures run one after another
/// in one process start clean.
/// </summary>
internal sealed class BenchWorld : IDisposable
{
    public BenchWorld(int seed)
    {
        ClassState.ResetAll();
        DataDirectory = Path.Combine(Path.GetTempPath(), "varnholt-bench-" + Guid.NewGuid().ToString("N"));
        World = Program.CreateWorld(new LaunchOptions { DataDirectory = DataDirectory, Seed = seed, Headless = true }, headless: true);
        World.Log.LineWritten += OnLine;
    }

    /// <summary>Errors the game logged (a component that threw is logged and skipped): a measure with any is not trusted.</summary>
    public int ErrorCount { get; private set; }

    public string? FirstError { get; private set; }

    public World World { get; }

    public string DataDirectory { get; }

    /// <summary>Throws when the game logged an error during the measure.</summary>
    public void ThrowOnErrors(string measure)
    {
        if (ErrorCount > 0)
            throw new InvalidOperationException($"{measure}: the game logged {ErrorCount} error(s), the first: {FirstError}");
    }

    private void OnLine(LogLine line)
    {
        if (line.Level != LogLevel.Error)
            return;
        ErrorCount++;
        FirstError ??= line.Text;
    }

    public void Dispose()
    {
        World.Log.LineWritten -= OnLine;
        World.Dispose();
        ClassState.ResetAll();
        try
        {
            Directory.Delete(DataDirectory, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A left-over temporary folder is harmless.
        }
    }
}
