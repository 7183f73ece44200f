namespace Varnholt.Desktop.Bench;

/// <summary>
/// <c>--bench</c>: runs every measure headless and prints one line per figure, "name: value unit (target: ..., met|missed)",
/// on standard output; what each measure held (crowd, deaths, waves) goes to standard error as lines starting with "#".
/// Exits 1 when a figure misses its target or a measure's premise fails.
/// </summary>
public static class BenchCommand
{
    public const int ExitMeasureFailed = 1;

    public static int Run(TextWriter output, TextWriter notes, BenchPlan? plan = null)
    {
        plan ??= BenchPlan.Full;
        var missed = new List<string>();
        try
        {
            foreach (var figure in Measure(plan, notes))
            {
                output.WriteLine(figure.ToString());
                output.Flush();
                if (figure.Missed)
                    missed.Add(figure.Name);
            }
        }
        catch (InvalidOperationException e)
        {
            notes.WriteLine("Varnholt.Desktop: --bench failed: " + e.Message);
            return ExitMeasureFailed;
        }
        if (missed.Count == 0)
            return Program.ExitOk;
        notes.WriteLine("Varnholt.Desktop: --bench: targets missed: " + string.Join(", ", missed));
        return ExitMeasureFailed;
    }

    /// <summary>The figures, each yielded as soon as it is measured.</summary>
    public static IEnumerable<BenchFigure> Measure(BenchPlan plan, TextWriter notes)
    {
        var (write, read) = SaveBench.Measure(plan);
        yield return write;
        yield return read;

        yield return IdleFrameBench.Measure(plan, notes);

        foreach (var figure in StressFrameBench.Measure(plan, notes))
            yield return figure;

        yield return AnimationBench.Measure(plan, notes);

        foreach (var figure in WaveFrameBench.Measure(plan, notes))
            yield return figure;

        foreach (var figure in FrameAllocationBench.Measure(plan, notes))
            yield return figure;

        if (plan.LevelCount > 0)
        {
            foreach (var figure in HeadlessLevelBench.Measure(plan, notes))
                yield return figure;
        }

        if (plan.PhysicsStep)
        {
            var physics = PhysicsStepBench.Run();
            notes.WriteLine("# " + physics);
            yield return new BenchFigure("physics_step_us", physics.MedianMicroseconds, "us",
                BenchTarget.AtMost(physics.MedianMicroseconds, PhysicsBudget, "us"), "median");
            yield return new BenchFigure("physics_alloc_per_step", physics.BytesPerStep, "bytes", BenchTarget.AtMost(physics.BytesPerStep, 0, "bytes"));
        }
    }

    /// <summary>The physics world's share of a 60 Hz frame: a tenth of it.</summary>
    public const double PhysicsBudget = 1667;
}
