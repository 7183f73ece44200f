namespace Varnholt.Desktop.Bench;

/// <summary>
/// What the runtime allocates when one handler is added to, or removed from, an event that holds <c>n</c> handlers:
/// measured on a scratch event of that length, not assumed. A multicast delegate is immutable, so a removal copies the
/// other handlers into a new list and wraps it in a new delegate; an addition makes a new delegate over the same list
/// while that list has room, and a list twice as large when it is full. Each addition is measured in the state in which
/// it grows (straight after a removal), so these are the most one subscription change can cost.
/// </summary>
internal sealed class SubscriptionCost
{
    private readonly List<long> _remove = [0];
    private readonly List<long> _add = [];
    private readonly List<Action> _handlers = [];

    /// <summary>Bytes of removing one handler from an event of <paramref name="n"/> handlers.</summary>
    public long Remove(int n)
    {
        Extend(n);
        return _remove[Math.Max(0, n)];
    }

    /// <summary>Bytes of adding one handler to an event of <paramref name="n"/> handlers.</summary>
    public long Add(int n)
    {
        Extend(n + 1);
        return _add[Math.Max(0, n)];
    }

    /// <summary>
    /// The most a frame's <paramref name="adds"/> and <paramref name="removes"/> on an event that held
    /// <paramref name="count"/> handlers before it can cost, in whatever order they came: each at the costliest length the
    /// event can have passed through.
    /// </summary>
    public long Frame(int count, int adds, int removes)
    {
        int low = Math.Max(0, count - removes), high = count + adds;
        long add = 0, remove = 0;
        for (int n = low; n <= high; n++)
        {
            if (n < high)
                add = Math.Max(add, Add(n));
            if (n > low)
                remove = Math.Max(remove, Remove(n));
        }
        return adds * add + removes * remove;
    }

    /// <summary>Measures every length up to <paramref name="n"/> not measured yet (for a length n: removing from n, adding to n − 1).</summary>
    private void Extend(int n)
    {
        for (int length = _remove.Count; length <= n; length++)
        {
            while (_handlers.Count < length)
                _handlers.Add(new Listener().Heard);
            Action? list = null;
            for (int i = 0; i < length; i++)
                list += _handlers[i];
            var handler = _handlers[length / 2];

            long before = GC.GetAllocatedBytesForCurrentThread();
            var shorter = list - handler;
            long removed = GC.GetAllocatedBytesForCurrentThread() - before;

            before = GC.GetAllocatedBytesForCurrentThread();
            var back = shorter + handler;
            long added = GC.GetAllocatedBytesForCurrentThread() - before;

            GC.KeepAlive(back);
            _remove.Add(removed);
            _add.Add(added);
        }
    }

    /// <summary>A handler of its own object, as each enemy's handler is.</summary>
    private sealed class Listener
    {
        public void Heard()
        {
        }
    }
}
