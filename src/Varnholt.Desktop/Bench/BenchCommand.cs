namespace Varnholt.Desktop.Bench;

/// <summary>
/// <c>--bench</c>: runs every measure headless and prints one line per figure, "name: value unit", on standard output;
/// what each measure held (crowd, projectiles, waves) goes to standard error as lines starting with "#".
/// </summary>
public static class BenchCommand
{
    public const int ExitMeasureFailed = 1;

    public static int Run(TextWriter output, TextWriter notes, BenchPlan? plan = null)
    {
        plan ??= BenchPlan.Full;
        try
        {
            foreach (var figure in Measure(plan, notes))
            {
                output.WriteLine(figure.ToString());
                output.Flush();
            }
            return Program.ExitOk;
        }
        catch (InvalidOperationException e)
        {
            notes.WriteLine("Varnholt.Desktop: --bench failed: " + e.Message);
            return ExitMeasureFailed;
        }
    }

    /// <summary>The figures, each yielded as soon as it is measured.</summary>
    public static IEnumerable<BenchFigure> Measure(BenchPlan plan, TextWriter notes)
    {
        var (write, read) = SaveBench.Measure(plan);
        yield return write;
        yield return read;

        yield return IdleFrameBench.Measure(plan, notes);

        foreach (int n in plan.CrowdSizes)
            yield return SimFrameBench.Measure(n, plan);

        yield return FrameAllocationBench.Measure(plan, notes);

        if (plan.LevelCount > 0)
            yield return HeadlessLevelBench.Measure(plan, notes);

        if (plan.PhysicsStep)
        {
            var physics = PhysicsStepBench.Run();
            notes.WriteLine("# " + physics);
            yield return new BenchFigure("physics_step_us", physics.MedianMicroseconds, "us");
            yield return new BenchFigure("physics_alloc_per_step", physics.BytesPerStep, "bytes");
        }
    }
}
