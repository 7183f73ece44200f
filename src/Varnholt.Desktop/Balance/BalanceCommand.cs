using System.Diagnostics;
using System.Globalization;
using Varnholt.Desktop.Bench;

namespace Varnholt.Desktop.Balance;

/// <summary>
/// <c>--balance [--seeds N] [--jobs N]</c>: plays every authored level with each policy over N seeds and prints one
/// table row per policy and level (win rate, median waves reached, median health left, median game time), the crowd,
/// boss and meteor figures of the balanced player, then the balance targets, each marked met or missed.
/// </summary>
public static class BalanceCommand
{
    public const int DefaultSeeds = 10;
    public const int FirstSeed = 1000;

    public static int Run(int? seeds, TextWriter output, TextWriter notes, int? jobs = null)
    {
        try
        {
            var table = Measure(seeds ?? DefaultSeeds, BalancePolicy.All, levels: null, jobs ?? BalanceWorkers.DefaultCount, notes);
            BalancePrinter.Print(table, output);
            return Program.ExitOk;
        }
        catch (InvalidOperationException e)
        {
            notes.WriteLine("Varnholt.Desktop: --balance failed: " + e.Message);
            return BenchCommand.ExitMeasureFailed;
        }
    }

    /// <summary>
    /// Plays <paramref name="policies"/> at the first <paramref name="levels"/> authored levels (all when null) over
    /// <paramref name="seeds"/> seeds, in <paramref name="jobs"/> worker processes (1: in this process, one after another).
    /// </summary>
    public static BalanceTable Measure(int seeds, IReadOnlyList<BalancePolicy> policies, int? levels, int jobs, TextWriter notes)
    {
        var clock = Stopwatch.StartNew();
        int levelCount;
        using (var probe = new BenchWorld(seed: 1))
            levelCount = BalanceRun.AuthoredLevelCount(probe.World);
        if (levels is { } cap)
            levelCount = Math.Min(levelCount, cap);

        var plan = new List<BalanceJob>();
        foreach (var policy in policies)
        {
            for (int level = 1; level <= levelCount; level++)
            {
                for (int s = 0; s < seeds; s++)
                    plan.Add(new BalanceJob(policy, level, FirstSeed + s));
            }
        }

        AttemptReport[] reports;
        if (jobs <= 1)
        {
            reports = new AttemptReport[plan.Count];
            for (int i = 0; i < plan.Count; i++)
                reports[i] = BalanceRun.Play(plan[i].Level, plan[i].Seed, plan[i].Policy.Make());
        }
        else
        {
            // The long attempts first, so that no worker is left with one when the others are done.
            var order = new int[plan.Count];
            for (int i = 0; i < order.Length; i++)
                order[i] = i;
            Array.Sort(order, (a, b) => (Weight(plan[b]), a).CompareTo((Weight(plan[a]), b)));
            var ordered = new BalanceJob[plan.Count];
            for (int i = 0; i < order.Length; i++)
                ordered[i] = plan[order[i]];
            var played = BalanceWorkers.Play(ordered, jobs);
            reports = new AttemptReport[plan.Count];
            for (int i = 0; i < order.Length; i++)
                reports[order[i]] = played[i];
        }

        var rows = new List<BalanceRow>();
        int at = 0;
        foreach (var policy in policies)
        {
            for (int level = 1; level <= levelCount; level++)
            {
                var row = new AttemptReport[seeds];
                for (int s = 0; s < seeds; s++)
                {
                    row[s] = reports[at++];
                    notes.WriteLine($"# {policy.Name} seed {FirstSeed + s}: {row[s].Result}");
                }
                rows.Add(new BalanceRow(policy.Name, level, row));
            }
        }
        return new BalanceTable(seeds, rows, clock.Elapsed.TotalSeconds);
    }

    /// <summary>A rough order of how long an attempt plays: players that buy well last the whole level, later levels are busier.</summary>
    private static int Weight(BalanceJob job)
    {
        int policy = job.Policy == BalancePolicy.Balanced ? 3 : job.Policy == BalancePolicy.None ? 0 : job.Policy.IsSingleTrack ? 1 : 2;
        return policy * 100 + job.Level;
    }
}
