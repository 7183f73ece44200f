/*
 * Turns a measured balance table into Markdown text, written section by section to the given
 * writer. The figures come ready from the table and its rows; only units and rounding are settled
 * here. A policy and level without a row is left out instead of failing, so a table measured with
 * fewer policies still prints. Numbers pass through one culture-invariant formatter, which keeps
 * output the same on every machine.
 */
using System.Globalization;
using System.Text;
using Varnholt.LevelManagement;

namespace Varnholt.Desktop.Balance;

/// <summary>Prints a balance table as Markdown: the policies, the balanced player's crowds, bosses and meteor, the targets.</summary>
public static class BalancePrinter
{
    public static void Print(BalanceTable table, TextWriter output)
    {
        int levels = table.LevelCount;
        output.WriteLine(Say($"balance over {table.Seeds} seeds per policy and level"));
        output.WriteLine("| policy | level | win rate | median waves reached | median health left | median game time |");
        output.WriteLine("| --- | --- | --- | --- | --- | --- |");
        // These strings are lookup keys that must equal the Name of a BalancePolicy; a name that
        // matches no row prints nothing and raises no error.
        foreach (string policy in new[] { "none", "greedy", "balanced" })
        {
            for (int level = 1; level <= levels; level++)
            {
                if (table.Row(policy, level) is { } r)
                    PrintRow(output, r);
            }
        }
        // The one-track player: at each level the best of the four tracks, named in the row.
        for (int level = 1; level <= levels; level++)
        {
            if (table.BestSingle(level) is { } r)
                PrintRow(output, r);
        }

        output.WriteLine();
        output.WriteLine("crowd under the balanced policy: median / 90th percentile of the enemies alive at once over the second half of each wave");
        var header = new StringBuilder("| level |");
        var rule = new StringBuilder("| --- |");
        for (int w = 1; w < WaveManager.MAX_WAVE_COUNT; w++)
        {
            // The row loop below repeats this range and this skip; change both together, or cells
            // slip out from under their headings.
            if (WaveManager.IsBossIndex(w))
                continue;
            header.Append(Say($" {w} |"));
            rule.Append(" --- |");
        }
        output.WriteLine(header.ToString());
        output.WriteLine(rule.ToString());
        for (int level = 1; level <= levels; level++)
        {
            if (table.Row("balanced", level) is not { } b)
                continue;
            var line = new StringBuilder(Say($"| {level} |"));
            for (int w = 1; w < WaveManager.MAX_WAVE_COUNT; w++)
            {
                if (WaveManager.IsBossIndex(w))
                    continue;
                // A wave without crowd figures still gets a dash cell, so later waves keep their
                // columns.
                line.Append(b.Crowd(w) is { } c ? Say($" {c.Median}/{c.P90} |") : " – |");
            }
            output.WriteLine(line.ToString());
        }

        output.WriteLine();
        output.WriteLine("boss and meteor under the balanced policy");
        output.WriteLine("| level | boss wave, median (shortest–longest) | boss struck the hero | meteor share of all damage, median |");
        output.WriteLine("| --- | --- | --- | --- |");
        for (int level = 1; level <= levels; level++)
        {
            if (table.Row("balanced", level) is not { } b)
                continue;
            string boss = b.BossWave is { } w ? Say($"{w.Median:0} s ({w.Min:0}–{w.Max:0} s)") : "never beaten";
            // The share is a fraction, so 0.1234 prints as 12.3%; the percent sign stands outside
            // the format and does not scale again.
            output.WriteLine(Say($"| {level} | {boss} | {b.BossStruckAttempts}/{b.Attempts} | {b.MedianMeteorShare * 100:0.0}% |"));
        }

        output.WriteLine();
        foreach (var (target, met) in table.Targets())
            output.WriteLine((met ? "met:    " : "missed: ") + target);
    }

    /// <summary>
    /// Game time arrives in seconds: 750 prints as 12.5 min.
    /// </summary>
    private static void PrintRow(TextWriter output, BalanceRow r) =>
        output.WriteLine(Say($"| {r.Policy} | {r.Level} | {r.Wins}/{r.Attempts} | {r.MedianWaves:0.#} | {r.MedianHealth:0.##} | {r.MedianGameSeconds / 60:0.0} min |"));

    /// <summary>
    /// Taking FormattableString delays formatting until the culture is given; with a string
    /// parameter, the caller's current culture would already have written 0.5 as 0,5 in some
    /// locales.
    /// </summary>
    private static string Say(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
