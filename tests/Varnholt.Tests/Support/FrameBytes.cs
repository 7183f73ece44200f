namespace Varnholt.Tests.Support;

/// <summary>
/// The managed bytes each of a run of frames allocated on the test's thread, held to the game's rule: steady play
/// allocates nothing per frame. The runtime itself may allocate a little on the thread now and then while its
/// background compiler replaces methods; that is a rare frame of a few dozen bytes, never the frame's own work, so a
/// handful of such frames is allowed and anything steady or larger fails.
/// </summary>
public sealed class FrameBytes
{
    /// <summary>Frames that may carry the runtime's own bytes, and the most any of them may.</summary>
    public const int RuntimeFrames = 3;
    public const long RuntimeBytes = 512;

    private readonly long[] _bytes;

    private FrameBytes(long[] bytes) => _bytes = bytes;

    public static FrameBytes Measure(int frames, Action frame)
    {
        var bytes = new long[frames];
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            frame();
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        return new FrameBytes(bytes);
    }

    public void AssertSteadyPlayAllocatesNothing()
    {
        var allocating = new List<string>();
        for (int i = 0; i < _bytes.Length; i++)
        {
            if (_bytes[i] != 0)
                allocating.Add($"frame {i}: {_bytes[i]} bytes");
        }
        AssertRuntimeNoise(allocating.Count, _bytes.Max(), $"{allocating.Count} of {_bytes.Length} frames allocated: {string.Join(", ", allocating.Take(10))}");
    }

    /// <summary>
    /// Holds frames that went over what they may allocate to what the runtime may cost the thread: at most
    /// <see cref="RuntimeFrames"/> of them, none by more than <see cref="RuntimeBytes"/>.
    /// </summary>
    public static void AssertRuntimeNoise(int framesOver, long largestExcess, string what) =>
        Assert.True(framesOver <= RuntimeFrames && largestExcess <= RuntimeBytes, what);
}
