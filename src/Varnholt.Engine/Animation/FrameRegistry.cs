namespace Varnholt.Engine.Animation;

/// <summary>A component that a frame system steps; the system keeps its slot so that removal is O(1).</summary>
internal interface IFrameMember
{
    /// <summary>Slot in the registry; −1 when not registered.</summary>
    int FrameSlot { get; set; }
}

/// <summary>
/// The components a frame system steps, in the order they were enabled. Members may enable and disable others (or
/// themselves) while the system steps them: removals leave a hole that is closed after the step, additions wait for the
/// next step. Allocates only when it grows.
/// </summary>
internal sealed class FrameRegistry<T> where T : class, IFrameMember
{
    private T?[] _items = new T?[16];
    private int _count;
    private bool _holes;
    private bool _stepping;

    /// <summary>Registered members (holes closed first, unless a step is running).</summary>
    public int Count
    {
        get
        {
            Compact();
            return _count;
        }
    }

    /// <summary>The member at <paramref name="index"/>, 0 ≤ index &lt; <see cref="Count"/>; outside a step only.</summary>
    public T this[int index]
    {
        get
        {
            Compact();
            if ((uint)index >= (uint)_count)
                throw new ArgumentOutOfRangeException(nameof(index));
            return _items[index]!;
        }
    }

    public void Add(T item)
    {
        if (item.FrameSlot >= 0)
            return;
        if (_count == _items.Length)
            Array.Resize(ref _items, _count * 2);
        _items[_count] = item;
        item.FrameSlot = _count++;
    }

    public void Remove(T item)
    {
        int slot = item.FrameSlot;
        if (slot < 0 || slot >= _count || !ReferenceEquals(_items[slot], item))
            return;
        _items[slot] = null;
        item.FrameSlot = -1;
        _holes = true;
    }

    /// <summary>Starts a step: returns how many slots to visit with <see cref="At"/>; members added meanwhile wait.</summary>
    public int BeginStep()
    {
        Compact();
        _stepping = true;
        return _count;
    }

    /// <summary>The member in a slot during a step, or null when it left.</summary>
    public T? At(int slot) => _items[slot];

    public void EndStep()
    {
        _stepping = false;
        Compact();
    }

    private void Compact()
    {
        if (!_holes || _stepping)
            return;
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var item = _items[r];
            if (item is null)
                continue;
            _items[w] = item;
            item.FrameSlot = w;
            w++;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = false;
    }
}
