using System.Globalization;
using Varnholt.Autoplay;
using Varnholt.Desktop.Bench;

namespace Varnholt.Desktop.Balance;

/// <summary>
/// <c>--balance [--seeds N]</c>: plays every authored level with each policy over N seeds and prints one table row per
/// policy and level (win rate, median waves reached, median health left, median game time), then the balance targets,
/// each marked met or missed.
/// </summary>
public static class BalanceCommand
{
    public const int DefaultSeeds = 10;

    public static readonly (string Name, Func<PurchasePolicy> Make)[] Policies =
    [
        ("none", () => new NoPurchasePolicy()),
        ("greedy", () => new GreedyPolicy()),
        ("balanced", () => new PurchasePolicy()),
    ];

    public static int Run(int? seeds, TextWriter output, TextWriter notes, int? levels = null)
    {
        try
        {
            var table = Measure(seeds ?? DefaultSeeds, levels, notes);
            Print(table, output);
            return Program.ExitOk;
        }
        catch (InvalidOperationException e)
        {
            notes.WriteLine("Varnholt.Desktop: --balance failed: " + e.Message);
            return Bench.BenchCommand.ExitMeasureFailed;
        }
    }

    public static BalanceTable Measure(int seeds, int? levels, TextWriter notes)
    {
        int levelCount;
        using (var probe = new BenchWorld(seed: 1))
            levelCount = BalanceRun.AuthoredLevelCount(probe.World);
        if (levels is { } cap)
            levelCount = Math.Min(levelCount, cap);

        var rows = new List<BalanceRow>();
        foreach (var (name, make) in Policies)
        {
            for (int level = 1; level <= levelCount; level++)
            {
                var results = new LevelResult[seeds];
                for (int s = 0; s < seeds; s++)
                {
                    results[s] = BalanceRun.Play(level, 1000 + s, make());
                    notes.WriteLine($"# {name} seed {1000 + s}: {results[s]}");
                }
                rows.Add(BalanceRow.Of(name, level, results));
            }
        }
        return new BalanceTable(seeds, rows);
    }

    public static void Print(BalanceTable table, TextWriter output)
    {
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"balance over {table.Seeds} seeds per policy and level"));
        output.WriteLine("| policy | level | win rate | median waves reached | median health left | median game time |");
        output.WriteLine("| --- | --- | --- | --- | --- | --- |");
        foreach (var r in table.Rows)
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {r.Policy} | {r.Level} | {r.Wins}/{r.Attempts} | {r.MedianWaves:0.#} | {r.MedianHealth:0.#} | {r.MedianGameSeconds / 60:0.0} min |"));
        }
        output.WriteLine();
        foreach (var (target, met) in table.Targets())
            output.WriteLine((met ? "met:    " : "missed: ") + target);
    }
}
