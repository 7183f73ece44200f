namespace Varnholt.Engine;

/// <summary>
/// The handlers of one event, kept so that subscribing and unsubscribing during play allocate nothing once the list has
/// room (a multicast delegate makes a new one at every change). It behaves as an event does: handlers run in the order
/// they were added; removing takes the last occurrence of an equal handler; a raise calls the handlers as they were
/// when it began, so one added during a raise waits for the next one, and one removed during a raise (itself or
/// another) still runs in that raise if it had not yet. A handler that throws stops the raise, as in an event.
/// </summary>
public sealed class HandlerList
{
    private struct Entry
    {
        public Action Handler;
        // Clock readings: when the handler came, and when it went (0 while it is still here).
        public long Added;
        public long Removed;
    }

    private Entry[] _entries = [];
    private int _count;
    private int _raising;
    private long _clock;
    private bool _hasRemoved;

    /// <summary>Handlers subscribed now.</summary>
    public int Count
    {
        get
        {
            int live = 0;
            for (int i = 0; i < _count; i++)
            {
                if (_entries[i].Removed == 0)
                    live++;
            }
            return live;
        }
    }

    public void Add(Action? handler)
    {
        if (handler is null)
            return;
        if (!handler.HasSingleTarget)
        {
            // A combined delegate subscribes each of its parts, as an event would.
            foreach (var part in handler.GetInvocationList())
                Add((Action)part);
            return;
        }
        if (_count == _entries.Length)
            Array.Resize(ref _entries, Math.Max(4, _entries.Length * 2));
        _entries[_count++] = new Entry { Handler = handler, Added = ++_clock };
    }

    public void Remove(Action? handler)
    {
        if (handler is null)
            return;
        if (!handler.HasSingleTarget)
        {
            foreach (var part in handler.GetInvocationList())
                Remove((Action)part);
            return;
        }
        for (int i = _count - 1; i >= 0; i--)
        {
            ref var entry = ref _entries[i];
            if (entry.Removed != 0 || !entry.Handler.Equals(handler))
                continue;
            if (_raising == 0)
            {
                RemoveAt(i);
            }
            else
            {
                // A raise under way may still owe it a call: it goes when the last raise ends.
                entry.Removed = ++_clock;
                _hasRemoved = true;
            }
            return;
        }
    }

    /// <summary>Calls every handler subscribed when the raise begins.</summary>
    public void Raise()
    {
        if (_count == 0)
            return;
        long begun = ++_clock;
        _raising++;
        try
        {
            // The count may grow meanwhile; handlers added after the start are skipped by their clock reading.
            for (int i = 0; i < _count; i++)
            {
                var entry = _entries[i];
                if (entry.Added < begun && (entry.Removed == 0 || entry.Removed > begun))
                    entry.Handler();
            }
        }
        finally
        {
            if (--_raising == 0 && _hasRemoved)
                DropRemoved();
        }
    }

    private void RemoveAt(int index)
    {
        _count--;
        Array.Copy(_entries, index + 1, _entries, index, _count - index);
        _entries[_count] = default;
    }

    private void DropRemoved()
    {
        _hasRemoved = false;
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            if (_entries[r].Removed == 0)
                _entries[w++] = _entries[r];
        }
        Array.Clear(_entries, w, _count - w);
        _count = w;
    }
}
