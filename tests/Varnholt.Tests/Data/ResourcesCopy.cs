using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Varnholt.Tests.Data;

/// <summary>A private copy of the shipped Resources folder, for breaking and stretching its data files.</summary>
internal sealed class ResourcesCopy : IDisposable
{
    private static readonly JsonDocumentOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public ResourcesCopy()
    {
        Root = Path.Combine(Path.GetTempPath(), "varnholt-assets-" + Guid.NewGuid().ToString("N"), "Resources");
        string shipped = Path.Combine(AppContext.BaseDirectory, "Resources");
        foreach (string file in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(Root, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    /// <summary>The copy's Resources folder.</summary>
    public string Root { get; }

    public string PathOf(string relative) => Path.Combine(Root, relative);

    /// <summary>
    /// Replaces the number of the first line of <paramref name="file"/> that holds "<paramref name="field"/>": (after the
    /// first line that holds "<paramref name="after"/>", when given) by <paramref name="value"/>, comments and layout
    /// kept; returns that line's number.
    /// </summary>
    public int ReplaceNumber(string file, string field, string value, string? after = null)
    {
        string path = PathOf(file);
        var lines = File.ReadAllLines(path);
        int from = after is null ? 0 : Array.FindIndex(lines, l => l.Contains('"' + after + '"', StringComparison.Ordinal));
        Assert.True(from >= 0, $"{file} has no \"{after}\"");
        var pattern = new Regex("(\"" + Regex.Escape(field) + "\"\\s*:\\s*)(-?[0-9.eE+-]+)");
        int at = Array.FindIndex(lines, from, l => pattern.IsMatch(l));
        Assert.True(at >= 0, $"{file} has no numeric \"{field}\"");
        lines[at] = pattern.Replace(lines[at], m => m.Groups[1].Value + value, 1);
        File.WriteAllLines(path, lines);
        return at + 1;
    }

    /// <summary>
    /// Sets fields of a JSON data file by path ("enemyData.health", "damageUpgrade.MAX_LEVEL"; "keys[]" sets every key
    /// of a curve). The file is written back without its comments.
    /// </summary>
    public void Set(string file, IEnumerable<(string Field, JsonNode? Value)> values)
    {
        string path = PathOf(file);
        var root = JsonNode.Parse(File.ReadAllBytes(path), documentOptions: ReadOptions)!.AsObject();
        foreach (var (field, value) in values)
            Set(root, field.Split('.'), value, file + ": " + field);
        File.WriteAllText(path, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }

    public void Set(string file, string field, JsonNode? value) => Set(file, [(field, value)]);

    private static void Set(JsonNode node, ReadOnlySpan<string> path, JsonNode? value, string what)
    {
        string segment = path[0];
        bool every = segment.EndsWith("[]", StringComparison.Ordinal);
        string name = every ? segment[..^2] : segment;
        var obj = node.AsObject();
        if (path.Length == 1)
        {
            obj[name] = value?.DeepClone();
            return;
        }
        var child = obj[name] ?? throw new InvalidOperationException("no " + name + " in " + what);
        if (every)
        {
            foreach (var item in child.AsArray())
                Set(item!, path[1..], value, what);
        }
        else
        {
            Set(child, path[1..], value, what);
        }
    }

    public void Dispose()
    {
        string dir = Path.GetDirectoryName(Root)!;
        if (Directory.Exists(dir))
            Directory.Delete(dir, recursive: true);
    }
}
