namespace Varnholt.Desktop;

/// <summary>A rectangle of the desktop in screen points: a monitor, or a window's outline.</summary>
public readonly record struct ScreenArea(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;

    public int Bottom => Y + Height;

    public bool Holds(ScreenArea other) => other.X >= X && other.Y >= Y && other.Right <= Right && other.Bottom <= Bottom;
}

/// <summary>
/// Where the window opens: the first time (nothing saved), 16:9 at most 80 % of the monitor's width and height, in its
/// middle; later at the size and place it was closed at, unless that no longer fits a monitor (one was unplugged, the
/// resolution went down), in which case it is brought back whole onto a monitor.
/// </summary>
public static class WindowPlacement
{
    /// <summary>Largest share of the monitor's width and height the first window takes.</summary>
    public const float FirstWindowShare = 0.8f;

    /// <summary>The largest 16:9 size within <see cref="FirstWindowShare"/> of <paramref name="monitor"/>, and no smaller than the game allows.</summary>
    public static (int Width, int Height) FirstSize(ScreenArea monitor)
    {
        float w = monitor.Width * FirstWindowShare, h = monitor.Height * FirstWindowShare;
        if (w * 9f > h * 16f)
            w = h * 16f / 9f;
        else
            h = w * 9f / 16f;
        return (Math.Max(Settings.DesktopSettings.MinWindowWidth, (int)w), Math.Max(Settings.DesktopSettings.MinWindowHeight, (int)h));
    }

    /// <summary>
    /// The window's outline for this start. <paramref name="savedX"/> and <paramref name="savedY"/> are where it was
    /// closed (none the first time), with the size it had; <paramref name="asked"/> a size asked for on the command
    /// line, which is kept as it is; <paramref name="current"/> the monitor the window opens on, one of <paramref name="monitors"/>.
    /// </summary>
    public static ScreenArea Place(int savedWidth, int savedHeight, int? savedX, int? savedY, (int Width, int Height)? asked,
        IReadOnlyList<ScreenArea> monitors, ScreenArea current)
    {
        if (savedX is not int x || savedY is not int y)
        {
            // Never closed before: a size of its own (asked for, or written in the settings by hand) is kept where it
            // fits; the default size gives way to one that fits the monitor.
            var (fw, fh) = asked ?? (savedWidth == DefaultWidth && savedHeight == DefaultHeight ? FirstSize(current) : Fitting(savedWidth, savedHeight, current));
            return Centred(current, fw, fh);
        }
        var (w, h) = asked ?? (savedWidth, savedHeight);
        var saved = new ScreenArea(x, y, w, h);
        foreach (var monitor in monitors)
        {
            if (monitor.Holds(saved))
                return saved;
        }
        // Bring it back to the monitor most of it was on, or the one it opens on.
        var target = current;
        long best = 0;
        foreach (var monitor in monitors)
        {
            long overlap = Overlap(monitor, saved);
            if (overlap > best)
            {
                best = overlap;
                target = monitor;
            }
        }
        if (asked is null)
            (w, h) = Fitting(w, h, target);
        return Centred(target, w, h);
    }

    /// <summary>The settings' size when nothing else is saved.</summary>
    public const int DefaultWidth = 1280, DefaultHeight = 720;

    /// <summary>A size larger than <paramref name="monitor"/> brought down to what a first window would be there, keeping its shape.</summary>
    private static (int Width, int Height) Fitting(int w, int h, ScreenArea monitor)
    {
        if (w <= monitor.Width && h <= monitor.Height)
            return (w, h);
        var (fw, fh) = FirstSize(monitor);
        float k = MathF.Min((float)fw / w, (float)fh / h);
        return (Math.Max(Settings.DesktopSettings.MinWindowWidth, (int)(w * k)), Math.Max(Settings.DesktopSettings.MinWindowHeight, (int)(h * k)));
    }

    private static ScreenArea Centred(ScreenArea monitor, int w, int h) =>
        new(monitor.X + Math.Max(0, (monitor.Width - w) / 2), monitor.Y + Math.Max(0, (monitor.Height - h) / 2), w, h);

    private static long Overlap(ScreenArea a, ScreenArea b)
    {
        long w = Math.Min(a.Right, b.Right) - Math.Max(a.X, b.X);
        long h = Math.Min(a.Bottom, b.Bottom) - Math.Max(a.Y, b.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }
}
