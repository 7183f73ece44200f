using System.Numerics;
using Varnholt.Desktop.Rendering;
using Varnholt.Desktop.UiRendering;
using Varnholt.Engine;
using Varnholt.Engine.UI;
using Varnholt.Tests.Fixtures;
using Varnholt.Desktop.Tests.Support;
using Varnholt.Tests.Support;
using Varnholt.Tests.UI;
using Varnholt.UI;
using Image = Varnholt.Engine.UI.Image;
using Rect = Varnholt.Engine.UI.Rect;

namespace Varnholt.Desktop.Tests;

/// <summary>
/// The window opened on a situation of play draws the screen the UI model lays out: for each key widget, the model's
/// rectangle at the screenshot's size (the hub built by its factory, with the situation's panels shown) gives a spot
/// and the colour expected there, and the screenshot has that colour at that spot.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class WindowScreenshotTests
{
    /// <summary>Slack per channel for blending, rounding and smoothing on top of what the layout allows.</summary>
    internal const int Tolerance = 16;

    private static readonly string[] TopFurniture = ["HUD Upper/Background", "HUD Upper/Gold/Coin"];

    /// <summary>Drawn unless a modal panel has the screen below the top bar.</summary>
    private static readonly string[] CardFurniture =
        ["Income Upgrade/Background", "Damage Upgrade/Background", "Attack Speed Upgrade/Background", "Cannon Upgrade/Background"];

    public static TheoryData<string, string?, string?> Situations => new()
    {
        // scenario, a button that must be drawn, a button that must be gone
        { "start", "Start Wave Panel/Start Button", null },
        { "midwave", null, "Start Wave Panel/Start Button" },
        { "checkpoint", "Collect Button", "Start Wave Panel/Start Button" },
        { "win", "Next Button", "Start Wave Panel/Start Button" },
    };

    [Theory]
    [MemberData(nameof(Situations))]
    public void The_situation_is_drawn_with_its_widgets_where_the_layout_puts_them(string scenario, string? shown, string? gone)
    {
        var image = Shoot(scenario);
        Assert.True(image.DistinctSampledColours() > 50, $"{scenario}: the screenshot is nearly blank");

        using var ui = new UiScene();
        ui.World.Screen.Width = image.Width;
        ui.World.Screen.Height = image.Height;
        ui.Host.Step();
        var spots = new List<(string Name, Vector2 At, Range3 Expected)>();
        // Where the button that is gone would be, laid out while it is still up.
        Range3 startLook = default;
        Vector2 startAt = default;
        if (gone is not null)
        {
            ui.World.UI.Refresh();
            (startAt, startLook) = Spot(ui.World.UI.ScreenDrawItems, gone);
        }
        Show(ui, scenario);
        ui.Host.Step();
        ui.World.UI.Refresh();
        var items = ui.World.UI.ScreenDrawItems;
        string[] furniture = ui.Handler.layout!.ModalShown ? TopFurniture : [.. TopFurniture, .. CardFurniture];
        foreach (var name in shown is null ? furniture : [.. furniture, shown])
        {
            var (at, expected) = Spot(items, name);
            spots.Add((name, at, expected));
        }

        var misses = new List<string>();
        foreach (var (name, at, expected) in spots)
        {
            var got = image[(int)at.X, (int)at.Y];
            if (!expected.Contains(got, Tolerance))
                misses.Add($"{name} at ({at.X:F0}, {at.Y:F0}): got {got}, expected {expected}");
        }
        if (gone is not null && startLook.Contains(image[(int)startAt.X, (int)startAt.Y], 6))
            misses.Add($"{gone} is still drawn at ({startAt.X:F0}, {startAt.Y:F0})");
        Assert.True(misses.Count == 0, $"{scenario}:\n" + string.Join("\n", misses));
    }

    /// <summary>The panels the window shows in <paramref name="scenario"/>, set on the in-process hub.</summary>
    private static void Show(UiScene ui, string scenario)
    {
        var h = ui.Handler;
        if (scenario != "start")
            h.startPanel.SetPanel(false);
        if (scenario == "checkpoint")
            h.checkpointPanel.InitPanel();
        if (scenario == "win")
            h.winPanel.SetPanel(true);
    }

    internal static PngImage Shoot(string scenario)
    {
        string dir = Path.Combine(Path.GetTempPath(), "varnholt-shot-" + Guid.NewGuid().ToString("N"));
        string png = Path.Combine(dir, scenario + ".png");
        // The screenshot goes into a folder that exists; the game does not create one.
        Directory.CreateDirectory(dir);
        try
        {
            var r = DesktopProcess.Run(true, TimeSpan.FromSeconds(120),
                "--scenario", scenario, "--window", "1280x720", "--frames", "30", "--seed", "3", "--screenshot", png, "--data-dir", dir);
            Assert.True(r.ExitCode == 0, $"{scenario}: exit code {r.ExitCode}: {r.Stderr}");
            var image = PngImage.Load(png);
            Assert.True(image.Width >= 640 && image.Height >= 360, $"{image.Width}×{image.Height}");
            return image;
        }
        finally
        {
            if (Directory.Exists(dir))
                Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// A spot of the widget at <paramref name="path"/> (its object and the names of its parents, innermost last) that only
    /// plain fills cover, nearest its centre, and the colour range there: the widget and the fills over it composed on
    /// black and on white, since what lies under a see-through widget (the arena) is not known here.
    /// </summary>
    internal static (Vector2 At, Range3 Expected) Spot(ReadOnlySpan<UiDrawItem> items, string path)
    {
        int index = -1;
        for (int i = 0; i < items.Length; i++)
        {
            if (items[i].Graphic is Image && PathOf(items[i].Graphic.GameObject).EndsWith("/" + path, StringComparison.Ordinal))
                index = i;
        }
        Assert.True(index >= 0, $"no drawn image at '{path}'");
        var target = items[index];
        var image = (Image)target.Graphic;
        var shape = image.Sprite?.Shape ?? SpriteShape.Rectangle;
        var rect = image.GetDrawRect(target.Rect);
        var plain = ShapePainter.PlainSpot(shape);
        Assert.True(plain is not null, $"'{path}' is drawn as {shape}, which has no plain spot");

        var candidates = new List<Vector2>();
        var centre = rect.Center;
        if (plain.Value != Vector2.Zero)
        {
            candidates.Add(centre + plain.Value * MathF.Min(rect.Width, rect.Height) * 0.5f);
        }
        else
        {
            float inset = Corner(image, target.Scale) + 3f;
            for (float y = rect.Y + inset; y < rect.YMax - inset; y += 3f)
            {
                for (float x = rect.X + inset; x < rect.XMax - inset; x += 3f)
                    candidates.Add(new Vector2(x, y));
            }
            candidates.Sort((a, b) => Vector2.DistanceSquared(a, centre).CompareTo(Vector2.DistanceSquared(b, centre)));
        }
        foreach (var at in candidates)
        {
            var p = new Vector2(MathF.Floor(at.X) + 0.5f, MathF.Floor(at.Y) + 0.5f);
            if (TryCompose(items, index, p, out var expected))
                return (p, expected);
        }
        Assert.Fail($"every spot of '{path}' is covered by text or figures");
        return default;
    }

    /// <summary>The colour range at <paramref name="p"/> of the widget at <paramref name="path"/> and the fills over it, as <see cref="Spot"/> gives it.</summary>
    internal static Range3 ExpectedAt(ReadOnlySpan<UiDrawItem> items, string path, Vector2 p)
    {
        int index = -1;
        for (int i = 0; i < items.Length; i++)
        {
            if (items[i].Graphic is Image && PathOf(items[i].Graphic.GameObject).EndsWith("/" + path, StringComparison.Ordinal))
                index = i;
        }
        Assert.True(index >= 0, $"no drawn image at '{path}'");
        Assert.True(TryCompose(items, index, p, out var expected), $"'{path}' is covered by text or figures at {p}");
        return expected;
    }

    /// <summary>Composes the widget at <paramref name="index"/> and every later one over <paramref name="p"/>; false when one is not a plain fill.</summary>
    private static bool TryCompose(ReadOnlySpan<UiDrawItem> items, int index, Vector2 p, out Range3 range)
    {
        range = new Range3(Vector3.Zero, new Vector3(255f));
        for (int i = index; i < items.Length; i++)
        {
            var item = items[i];
            if (item.Color.A <= 0.002f || !item.Rect.Contains(p))
                continue;
            if (item.Graphic is not Image image)
            {
                if (item.Graphic is Varnholt.Engine.UI.Text { Value.Length: > 0 })
                    return false;
                continue;
            }
            if (image.IsEmpty)
                continue;
            var shape = image.Sprite?.Shape ?? SpriteShape.Rectangle;
            var drawRect = image.GetDrawRect(item.Rect);
            if (i > index)
            {
                // Over the widget only rectangles and rounded rectangles well inside their corners, wholly filled.
                float inset = Corner(image, item.Scale) + 2f;
                bool inside = p.X >= drawRect.X + inset && p.X < drawRect.XMax - inset && p.Y >= drawRect.Y + inset && p.Y < drawRect.YMax - inset;
                bool filled = image.FillMethod == FillMethod.None || image.FillAmount >= 1f;
                if (!drawRect.Contains(p))
                    continue;
                if (shape is not (SpriteShape.Rectangle or SpriteShape.RoundedRectangle) || !inside || !filled)
                    return false;
            }
            var tint = RaylibSpace.ToRaylib(item.Color);
            var c = image.Sprite is null || shape == SpriteShape.Pixels ? tint : ShapePainter.Multiply(RaylibSpace.ToRaylib(image.Sprite.Color), tint);
            range = range.Over(new Vector3(c.R, c.G, c.B), c.A / 255f);
        }
        return true;
    }

    private static float Corner(Image image, float scale) =>
        image.Sprite is { } s ? MathF.Min(s.Width, s.Height) * ShapePainter.CornerShare * scale : 0f;

    private static string PathOf(GameObject go)
    {
        var path = go.Name;
        for (var t = go.Transform.Parent; t is not null; t = t.Parent)
            path = t.GameObject.Name + "/" + path;
        return "/" + path;
    }

    /// <summary>Per channel, the darkest and lightest colour a spot may show.</summary>
    internal readonly record struct Range3(Vector3 Lo, Vector3 Hi)
    {
        public Range3 Over(Vector3 colour, float alpha) => new(colour * alpha + Lo * (1f - alpha), colour * alpha + Hi * (1f - alpha));

        public bool Contains((byte R, byte G, byte B) c, int tolerance) =>
            In(c.R, Lo.X, Hi.X, tolerance) && In(c.G, Lo.Y, Hi.Y, tolerance) && In(c.B, Lo.Z, Hi.Z, tolerance);

        private static bool In(byte v, float lo, float hi, int tolerance) => v >= lo - tolerance && v <= hi + tolerance;

        public override string ToString() => $"({Lo.X:F0}..{Hi.X:F0}, {Lo.Y:F0}..{Hi.Y:F0}, {Lo.Z:F0}..{Hi.Z:F0})";
    }
}
