using System.Diagnostics;

namespace Varnholt.Desktop.Bench;

/// <summary>
/// How long the machine takes to fetch memory that has left the core's own caches: a walk of dependent loads, one a
/// cache line, in a random order over a block the size of a large crowd's working set. On a quiet host the block sits
/// in the shared cache and a load takes some 20 ns; when other machines on the host take that cache, it comes from
/// memory at about 180 ns. The crowd figures are read against it: the large crowds slow with it, the small ones hardly.
/// </summary>
internal sealed class CacheProbe
{
    /// <summary>A working set of the size the 5,000 crowd reads in a frame.</summary>
    public const int BlockBytes = 2 * 1024 * 1024;

    private const int LineInts = 64 / sizeof(int);
    private const int Loads = 200_000;

    private readonly int[] _next;

    public CacheProbe(int seed = 1)
    {
        int lines = BlockBytes / 64;
        var order = new int[lines];
        for (int i = 0; i < lines; i++)
            order[i] = i;
        new Random(seed).Shuffle(order);
        // One cycle through every line, in the shuffled order, so that each load depends on the one before.
        _next = new int[lines * LineInts];
        for (int i = 0; i < lines; i++)
            _next[order[i] * LineInts] = order[(i + 1) % lines] * LineInts;
    }

    /// <summary>Lines the walk passes before it is back where it began: every line of the block, for the probe to measure the whole block.</summary>
    internal int CycleLines()
    {
        int p = 0, n = 0;
        do
        {
            p = _next[p];
            n++;
        }
        while (p != 0 && n <= _next.Length);
        return n;
    }

    /// <summary>Nanoseconds a load, now.</summary>
    public double NanosecondsPerLoad()
    {
        var next = _next;
        int p = 0;
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < Loads; i++)
            p = next[p];
        double ns = Stopwatch.GetElapsedTime(start).TotalNanoseconds / Loads;
        // The walk's end is used, so that it is not dropped as dead code.
        return p >= 0 ? ns : double.NaN;
    }
}
