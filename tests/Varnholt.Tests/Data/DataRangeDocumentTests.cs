/*
 * Compares the ranges table in docs/levels.md with DataRanges.All, so a change to either must be
 * made in both. The document is found by walking up from the test binaries to the folder holding
 * Varnholt.sln.
 */
using System.Globalization;
using Varnholt.Data;

namespace Varnholt.Tests.Data;

/// <summary>The ranges docs/levels.md gives are the ranges the loaders check, field for field.</summary>
public sealed class DataRangeDocumentTests
{
    private const string Heading = "## Ranges of the data";

    private static string RepositoryRoot
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Varnholt.sln")))
                dir = dir.Parent;
            return dir?.FullName ?? throw new DirectoryNotFoundException("no Varnholt.sln above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>The rows of the ranges table: file kind, field, from, to.</summary>
    private static List<(string Asset, string Field, string From, string To)> DocumentedRows()
    {
        var lines = File.ReadAllLines(Path.Combine(RepositoryRoot, "docs", "levels.md"));
        int at = Array.IndexOf(lines, Heading);
        Assert.True(at >= 0, "docs/levels.md has no section \"" + Heading + "\"");
        var rows = new List<(string, string, string, string)>();
        for (int i = at + 1; i < lines.Length && !lines[i].StartsWith("## ", StringComparison.Ordinal); i++)
        {
            // Only lines starting with a pipe and a space count as rows, so a separator written
            // "|---" is passed over, as is the header.
            if (!lines[i].StartsWith("| ", StringComparison.Ordinal) || lines[i].StartsWith("| File ", StringComparison.Ordinal))
                continue;
            // The leading pipe makes cell 0 empty, so the four columns are cells 1 to 4.
            var cells = lines[i].Split('|').Select(c => c.Trim()).ToArray();
            rows.Add((cells[1], cells[2], cells[3], cells[4]));
        }
        return rows;
    }

    [Fact]
    public void Every_checked_range_is_documented_as_it_is_checked_and_nothing_else()
    {
        static string Shown(double v) => v.ToString(CultureInfo.InvariantCulture);
        // Where another field sets the upper limit, the table must show that field's name instead
        // of a number.
        var expected = DataRanges.All.Select(f => (f.Asset, f.Field, Shown(f.Range.Min), f.MaxField ?? Shown(f.Range.Max))).ToList();

        // The lists are compared in order, so rows must follow the order of DataRanges.All.
        Assert.Equal(expected, DocumentedRows());
    }
}
