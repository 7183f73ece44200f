namespace Varnholt.Engine;

/// <summary>
/// A pool of reusable objects. <see cref="Get"/> takes an idle object (or creates one) and runs the get callback;
/// <see cref="Release"/> runs the release callback and keeps the object idle, unless the pool already keeps
/// <c>maxSize</c> idle objects, in which case the destroy callback runs instead. With the collection check on, releasing
/// an object that is already idle throws.
/// </summary>
public sealed class ObjectPool<T> where T : class
{
    private readonly Stack<T> _idle;
    private readonly Func<T> _create;
    private readonly Action<T>? _onGet;
    private readonly Action<T>? _onRelease;
    private readonly Action<T>? _onDestroy;
    private readonly bool _collectionCheck;
    private readonly HashSet<T>? _idleSet;

    /// <summary>
    /// A pool that makes objects with <paramref name="createFunc"/> when none is idle and keeps at most
    /// <paramref name="maxSize"/> idle; <paramref name="defaultCapacity"/> only sizes the idle store up front.
    /// </summary>
    public ObjectPool(Func<T> createFunc, Action<T>? actionOnGet = null, Action<T>? actionOnRelease = null, Action<T>? actionOnDestroy = null,
        bool collectionCheck = true, int defaultCapacity = 10, int maxSize = 10000)
    {
        ArgumentNullException.ThrowIfNull(createFunc);
        if (maxSize <= 0)
            throw new ArgumentOutOfRangeException(nameof(maxSize), "the maximum size must be positive");
        _create = createFunc;
        _onGet = actionOnGet;
        _onRelease = actionOnRelease;
        _onDestroy = actionOnDestroy;
        _collectionCheck = collectionCheck;
        MaxSize = maxSize;
        _idle = new Stack<T>(Math.Max(0, defaultCapacity));
        if (collectionCheck)
            _idleSet = new HashSet<T>(ReferenceEqualityComparer.Instance);
    }

    /// <summary>At most this many idle objects are kept; releasing one more destroys it.</summary>
    public int MaxSize { get; }

    /// <summary>Objects created and not destroyed by the pool.</summary>
    public int CountAll { get; private set; }

    /// <summary>Objects the pool has created so far, the destroyed ones included.</summary>
    public long CountCreated { get; private set; }

    /// <summary>Idle objects that <see cref="Get"/> hands out before creating new ones.</summary>
    public int CountInactive => _idle.Count;

    /// <summary>Objects handed out and not yet released.</summary>
    public int CountActive => CountAll - _idle.Count;

    /// <summary>An idle object (the one released last) or a new one, after the get callback has run on it.</summary>
    public T Get()
    {
        T item;
        if (_idle.Count > 0)
        {
            item = _idle.Pop();
            _idleSet?.Remove(item);
        }
        else
        {
            item = _create();
            CountAll++;
            CountCreated++;
        }
        _onGet?.Invoke(item);
        return item;
    }

    /// <summary>
    /// Runs the release callback and keeps <paramref name="item"/> idle, or destroys it when the pool is full; with the
    /// collection check on, an object already idle throws.
    /// </summary>
    public void Release(T item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (_collectionCheck && _idleSet!.Contains(item))
            throw new InvalidOperationException("Trying to release an object that has already been released to the pool.");
        _onRelease?.Invoke(item);
        if (_idle.Count < MaxSize)
        {
            _idle.Push(item);
            _idleSet?.Add(item);
        }
        else
        {
            CountAll--;
            _onDestroy?.Invoke(item);
        }
    }

    /// <summary>Destroys every idle object.</summary>
    public void Clear()
    {
        while (_idle.Count > 0)
        {
            var item = _idle.Pop();
            CountAll--;
            _onDestroy?.Invoke(item);
        }
        _idleSet?.Clear();
    }
}
