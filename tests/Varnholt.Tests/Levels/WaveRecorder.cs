using System.Globalization;
using Varnholt.Core;
using Varnholt.Engine;
using Varnholt.LevelManagement;

namespace Varnholt.Tests.Levels;

/// <summary>
/// Builds a wave machine whose every event, and the "Game Ended!" log line, is written to one list in order. Unless
/// told otherwise it runs on the fixture's own settings (a 0.6 s pause), not on the shipped tuning.
/// </summary>
internal sealed class WaveRecorder : IDisposable
{
    private readonly World _world;

    public WaveRecorder(LevelWorld world, int waveIndex, GameSettings? settings = null, bool bind = true)
    {
        _world = world.World;
        Machine = new WaveManager(_world, world.Level, settings ?? LevelWorld.Settings(), waveIndex,
            i => Add("Started " + i), () => Add("Interval"), i => Add("End " + i), () => Add("WaitEnd"),
            () => Add("CheckPoint"), () => Add("Boss"), () => Add("LevelClear"), t => Add("TickSec " + Num(t)));
        Machine.OnTick += t => Add("Tick " + Num(t));
        _world.Log.LineWritten += OnLine;
        if (bind)
            Machine.Bind();
        world.Driver.machine = Machine;
    }

    public WaveManager Machine { get; }

    public List<string> Events { get; } = new();

    /// <summary>The events without the per-frame ones.</summary>
    public List<string> Milestones => Events.FindAll(e => !e.StartsWith("Tick ", StringComparison.Ordinal));

    public void Clear() => Events.Clear();

    private void Add(string e) => Events.Add(e);

    private void OnLine(LogLine line)
    {
        if (line.Text == "Game Ended!")
            Add("Log Game Ended!");
    }

    public static string Num(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    public void Dispose()
    {
        Machine.Unbind();
        _world.Log.LineWritten -= OnLine;
    }
}
