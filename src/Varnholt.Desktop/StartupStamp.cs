using System.Diagnostics;
using System.Globalization;

namespace Varnholt.Desktop;

/// <summary>
/// The moment of the first shown frame on the monotonic clock (the one every process shares), so that a launcher that
/// read the same clock before starting the process can tell the whole start-up, the runtime's own start included.
/// </summary>
public static class StartupStamp
{
    public static long NowNanoseconds() => (long)(Stopwatch.GetTimestamp() * (1e9 / Stopwatch.Frequency));

    public static string Line() => string.Create(CultureInfo.InvariantCulture, $"first_frame_stamp: {NowNanoseconds()} ns");
}
