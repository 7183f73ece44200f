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
/// next step. A member may be put to rest until a clock reaches a value or a count of steps passes (see
/// <see cref="Due"/>): it keeps its place in the order, and a step passes it by with one read of a contiguous array.
/// Allocates only when it grows.
/// </summary>
internal sealed class FrameRegistry<T> where T : class, IFrameMember
{
    private T?[] _items = new T?[16];
    private RestUntil[] _rest = new RestUntil[16];

    /// <summary>A member rests until the clock reaches <see cref="Clock"/> or the step count <see cref="Step"/>; an awake one has both at their least.</summary>
    private struct RestUntil
    {
        public double Clock;
        public long Step;
    }

    private static readonly RestUntil Awake = new() { Clock = double.NegativeInfinity, Step = long.MinValue };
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
        {
            Array.Resize(ref _items, _count * 2);
            Array.Resize(ref _rest, _items.Length);
        }
        _items[_count] = item;
        _rest[_count] = Awake;
        item.FrameSlot = _count++;
    }

    /// <summary>Puts a registered member to rest until the clock reaches <paramref name="clock"/> or the step count <paramref name="step"/>.</summary>
    public void Rest(T item, double clock, long step)
    {
        int slot = item.FrameSlot;
        if (slot >= 0 && slot < _count && ReferenceEquals(_items[slot], item))
            _rest[slot] = new RestUntil { Clock = clock, Step = step };
    }

    /// <summary>Wakes a registered member: the next step visits it.</summary>
    public void Wake(T item)
    {
        int slot = item.FrameSlot;
        if (slot >= 0 && slot < _count && ReferenceEquals(_items[slot], item))
            _rest[slot] = Awake;
    }

    /// <summary>During a step: the member in <paramref name="slot"/> is awake or its rest ends by <paramref name="clock"/> or <paramref name="step"/>.</summary>
    public bool Due(int slot, double clock, long step)
    {
        ref readonly var r = ref _rest[slot];
        return r.Clock <= clock || r.Step <= step;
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
            _rest[w] = _rest[r];
            item.FrameSlot = w;
            w++;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = false;
    }
}
