using Varnholt.Desktop;

namespace Varnholt.Tests.Desktop;

public sealed class WindowPlacementTests
{
    private static readonly ScreenArea Wide = new(0, 0, 1920, 1080);
    private static readonly ScreenArea Small = new(0, 0, 800, 600);
    private static readonly ScreenArea Right = new(1920, 0, 2560, 1440);

    public static TheoryData<string, int, int, int?, int?, (int, int)?, ScreenArea[], ScreenArea, ScreenArea> Cases => new()
    {
        // The first window: 16:9, at most 80 % of the monitor it opens on, in its middle.
        { "first, full HD", 1280, 720, null, null, null, [Wide], Wide, new ScreenArea(192, 108, 1536, 864) },
        { "first, 800x600", 1280, 720, null, null, null, [Small], Small, new ScreenArea(80, 120, 640, 360) },
        { "first, on the second monitor", 1280, 720, null, null, null, [Wide, Right], Right, new ScreenArea(1920 + 256, 144, 2048, 1152) },
        { "first, a size asked for", 1280, 720, null, null, (1000, 500), [Wide], Wide, new ScreenArea(460, 290, 1000, 500) },
        // A size written in the settings without a place is kept, and shrunk where it does not fit.
        { "size only, fits", 1000, 600, null, null, null, [Wide], Wide, new ScreenArea(460, 240, 1000, 600) },
        { "size only, too large", 1920, 1080, null, null, null, [Small], Small, new ScreenArea(80, 120, 640, 360) },
        // Later: where it was closed, while that still fits a monitor.
        { "saved, fits", 1100, 700, 40, 60, null, [Wide], Wide, new ScreenArea(40, 60, 1100, 700) },
        { "saved, on the second monitor", 1280, 720, 2100, 100, null, [Wide, Right], Wide, new ScreenArea(2100, 100, 1280, 720) },
        // Its monitor gone: back to the one it opens on.
        { "saved, monitor unplugged", 1280, 720, 2100, 100, null, [Wide], Wide, new ScreenArea(320, 180, 1280, 720) },
        // Half off the edge: moved onto the monitor most of it is on, size kept.
        { "saved, half off", 1280, 720, 1400, 500, null, [Wide], Wide, new ScreenArea(320, 180, 1280, 720) },
        // The resolution went down: shrunk to what a first window would be, keeping its shape.
        { "saved, too large now", 1920, 1080, 0, 0, null, [Small], Small, new ScreenArea(80, 120, 640, 360) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_window_opens_on_a_monitor(string why, int w, int h, int? x, int? y, (int, int)? asked, ScreenArea[] monitors, ScreenArea current,
        ScreenArea expected)
    {
        var place = WindowPlacement.Place(w, h, x, y, asked, monitors, current);
        Assert.True(expected == place, $"{why}: {place}");
    }
}
