using System.Globalization;
using System.Text;
using System.Text.Json;
using Varnholt.Engine;
using Varnholt.Engine.UI;

namespace Varnholt.Desktop.Layout;

/// <summary>One element of a layout report: its name, rectangle in window pixels and the element it is drawn inside.</summary>
public readonly record struct ReportedElement(string Name, Rect Rect, string? Parent);

/// <summary>The projected height of one kind of actor: the hero, or an enemy type.</summary>
public readonly record struct ReportedActor(string Name, float Pixels);

/// <summary>
/// What a player sees of a screen, as data: the window's size and UI scale, every shown element with its rectangle
/// and parent, and how tall the actors stand on screen. Written as one JSON object per line (<c>--layout-report</c>)
/// and read back by the layout tests. Elements come from the UI model (objects named with <see cref="LayoutElement"/>)
/// and from anything the window draws itself (<see cref="Add(ReportedElement)"/>).
/// </summary>
public sealed class LayoutReport
{
    private readonly List<ReportedElement> _elements = new();
    private readonly List<ReportedActor> _actors = new();

    public LayoutReport(int width, int height, float uiScale, float askedUiScale)
    {
        Width = width;
        Height = height;
        UiScale = uiScale;
        AskedUiScale = askedUiScale;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The UI scale in effect, in the setting's units (it is clamped to what fits the window).</summary>
    public float UiScale { get; }

    /// <summary>The UI scale the setting (or <c>--ui-scale</c>) asked for.</summary>
    public float AskedUiScale { get; }

    public IReadOnlyList<ReportedElement> Elements => _elements;

    public IReadOnlyList<ReportedActor> Actors => _actors;

    public void Add(ReportedElement element) => _elements.Add(element);

    public void Add(ReportedActor actor) => _actors.Add(actor);

    /// <summary>Adds the named elements the world's screen canvases showed in their last layout.</summary>
    public void AddUi(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var elements = world.UI.LayoutElements;
        for (int i = 0; i < elements.Length; i++)
        {
            var e = elements[i];
            Add(new ReportedElement(e.Name, e.ScreenRect, e.ParentIndex >= 0 ? elements[e.ParentIndex].Name : null));
        }
    }

    public void WriteTo(TextWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WriteLine(Line(w =>
        {
            w.WriteStartArray("window");
            w.WriteNumberValue(Width);
            w.WriteNumberValue(Height);
            w.WriteEndArray();
            w.WriteNumber("uiScale", Round(UiScale, 100f));
            w.WriteNumber("uiScaleAsked", Round(AskedUiScale, 100f));
        }));
        foreach (var e in _elements)
        {
            writer.WriteLine(Line(w =>
            {
                w.WriteString("element", e.Name);
                w.WriteStartArray("rect");
                w.WriteNumberValue(Round(e.Rect.X, 10f));
                w.WriteNumberValue(Round(e.Rect.Y, 10f));
                w.WriteNumberValue(Round(e.Rect.Width, 10f));
                w.WriteNumberValue(Round(e.Rect.Height, 10f));
                w.WriteEndArray();
                if (e.Parent is not null)
                    w.WriteString("parent", e.Parent);
            }));
        }
        foreach (var a in _actors)
        {
            writer.WriteLine(Line(w =>
            {
                w.WriteString("actor", a.Name);
                w.WriteNumber("px", (int)MathF.Round(a.Pixels));
            }));
        }
    }

    /// <summary>Writes the report to <paramref name="path"/>; false (and a line on <paramref name="errors"/>) when it cannot.</summary>
    public bool TryWrite(string path, TextWriter errors)
    {
        try
        {
            using var file = new StreamWriter(Path.GetFullPath(path), append: false, new UTF8Encoding(false));
            WriteTo(file);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            errors.WriteLine($"Varnholt.Desktop: the layout report could not be written to {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// The report of a world's screen as it was last drawn by <paramref name="screen"/>: its UI, what
    /// <paramref name="sources"/> draw themselves, and the actors in the arena view.
    /// </summary>
    internal static LayoutReport Of(World world, ScreenRenderer screen, int width, int height, params ILayoutSource[] sources)
    {
        var layout = Engine.EngineObject.IsAlive(UI.UIHandler.instance) ? UI.UIHandler.instance.layout : null;
        float asked = world.Screen.UiScale;
        var report = new LayoutReport(width, height, layout is not null ? layout.Arrangement.UiScale : asked, asked);
        bool covered = false;
        foreach (var source in sources)
            covered |= source.Report(report, width, height);
        if (!covered)
            report.AddUi(world);
        if (screen.Arena.HasArena)
            screen.Arena.ReportActors(report);
        return report;
    }

    /// <summary>Rectangles may touch and round by this much (pixels) without counting as a fault.</summary>
    public const float Slack = 0.5f;

    /// <summary>
    /// What is wrong with the layout, one line each: an element not wholly inside the window, an element not inside
    /// the one it is drawn in, two elements without a parent that overlap. None for a good layout.
    /// </summary>
    public List<string> Problems()
    {
        var problems = new List<string>();
        var window = new Rect(0f, 0f, Width, Height);
        foreach (var e in _elements)
        {
            if (!Inside(e.Rect, window))
                problems.Add($"{e.Name} {Show(e.Rect)} is not wholly inside the {Width}x{Height} window");
            if (e.Parent is not null && Find(e.Parent) is { } parent && !Inside(e.Rect, parent.Rect))
                problems.Add($"{e.Name} {Show(e.Rect)} leaves {parent.Name} {Show(parent.Rect)}");
        }
        for (int i = 0; i < _elements.Count; i++)
        {
            if (_elements[i].Parent is not null)
                continue;
            for (int j = i + 1; j < _elements.Count; j++)
            {
                if (_elements[j].Parent is null && Overlap(_elements[i].Rect, _elements[j].Rect))
                    problems.Add($"{_elements[i].Name} {Show(_elements[i].Rect)} overlaps {_elements[j].Name} {Show(_elements[j].Rect)}");
            }
        }
        return problems;
    }

    public ReportedElement? Find(string name)
    {
        foreach (var e in _elements)
        {
            if (string.Equals(e.Name, name, StringComparison.Ordinal))
                return e;
        }
        return null;
    }

    private static bool Inside(Rect inner, Rect outer) =>
        inner.X >= outer.X - Slack && inner.Y >= outer.Y - Slack && inner.XMax <= outer.XMax + Slack && inner.YMax <= outer.YMax + Slack;

    private static bool Overlap(Rect a, Rect b) =>
        a.X < b.XMax - Slack && b.X < a.XMax - Slack && a.Y < b.YMax - Slack && b.Y < a.YMax - Slack;

    private static string Show(Rect r) => string.Create(CultureInfo.InvariantCulture, $"[{r.X:0.#}, {r.Y:0.#}, {r.Width:0.#}, {r.Height:0.#}]");

    /// <summary>Reads a report written by <see cref="WriteTo"/>.</summary>
    public static LayoutReport Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        LayoutReport? report = null;
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        foreach (var line in lines)
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            if (root.TryGetProperty("window", out var window))
            {
                report = new LayoutReport(window[0].GetInt32(), window[1].GetInt32(), root.GetProperty("uiScale").GetSingle(),
                    root.TryGetProperty("uiScaleAsked", out var asked) ? asked.GetSingle() : root.GetProperty("uiScale").GetSingle());
                continue;
            }
            if (report is null)
                throw new FormatException("a layout report starts with its window line");
            if (root.TryGetProperty("element", out var name))
            {
                var r = root.GetProperty("rect");
                var rect = new Rect(r[0].GetSingle(), r[1].GetSingle(), r[2].GetSingle(), r[3].GetSingle());
                report.Add(new ReportedElement(name.GetString()!, rect, root.TryGetProperty("parent", out var p) ? p.GetString() : null));
            }
            else if (root.TryGetProperty("actor", out var actor))
            {
                report.Add(new ReportedActor(actor.GetString()!, root.GetProperty("px").GetSingle()));
            }
        }
        return report ?? throw new FormatException("the layout report is empty");
    }

    private static double Round(float value, float steps) => Math.Round(value * steps) / steps;

    private static string Line(Action<Utf8JsonWriter> body)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            body(w);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    public override string ToString()
    {
        using var s = new StringWriter(CultureInfo.InvariantCulture);
        WriteTo(s);
        return s.ToString();
    }
}
