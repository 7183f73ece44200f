using System.Diagnostics;
using Varnholt.Core;
using Varnholt.Engine;

namespace Varnholt.Desktop.Bench;

/// <summary>
/// Median wall time of the game's own save and load calls in a running game scene: a write is the whole save (records
/// gathered, encoded, written to the temporary file, flushed to disk, the old file checked and kept as the backup,
/// the rename), a read is the load the managers make at start-up (file read, decoded, records rebuilt).
/// </summary>
internal static class SaveBench
{
    /// <summary>A save at a wave's end must not be felt: an eighth of a 60 Hz frame.</summary>
    public const double Budget = 2000;

    public static (BenchFigure Write, BenchFigure Read) Measure(BenchPlan plan)
    {
        using var bench = new BenchWorld(seed: 1);
        var world = bench.World;
        world.Scenes.LoadScene(GameContent.GameSceneIndex);
        world.Step(Time.FixedStep);
        var game = GameManager.instance ?? throw new InvalidOperationException("the game scene has no game state");

        // Warm: code compiled, folder made, a backup in place.
        for (int i = 0; i < 5; i++)
        {
            if (!SaveSystem.Save(world) || SaveSystem.LoadData(world) is null)
                throw new InvalidOperationException("save bench: the game could not save or load its file");
        }

        var writes = new double[plan.SaveRounds];
        var reads = new double[plan.SaveRounds];
        for (int i = 0; i < plan.SaveRounds; i++)
        {
            // Each write carries new content, as a save after a wave does.
            game.SetGold(1000 + i);
            long start = Stopwatch.GetTimestamp();
            bool saved = SaveSystem.Save(world);
            writes[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;

            start = Stopwatch.GetTimestamp();
            var loaded = SaveSystem.LoadData(world);
            reads[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;

            if (!saved || loaded is null || ((GameManager.PersistentData)loaded.GameManagerData).gold != 1000 + i)
                throw new InvalidOperationException($"save bench: round {i} did not read back what it wrote");
        }
        bench.ThrowOnErrors("save bench");
        double write = StressFrameBench.Median(writes), read = StressFrameBench.Median(reads);
        return (new BenchFigure("save_write_us", write, "us", BenchTarget.AtMost(write, Budget, "us"), "median"),
            new BenchFigure("save_read_us", read, "us", BenchTarget.AtMost(read, Budget, "us"), "median"));
    }
}
