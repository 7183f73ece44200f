using System.Numerics;
using System.Runtime.InteropServices;

namespace Varnholt.Engine.Physics;

/// <summary>
/// The world's colliders: sphere queries by layer mask, trigger contacts and ignore pairs.
/// <para>
/// Placement: each collider's shape is read from its transform when it registers and cached in a uniform grid
/// (<see cref="CellSize"/>). Every transform counts the colliders in physics on its object and below it; one that has
/// any reports itself the first time it changes after the physics last brought its placements up to date. A query or
/// the physics step that finds transforms changed since it last looked first re-reads the colliders on and below the
/// reported ones, so a query right after moving an object sees the new position, the colliders that did not move cost
/// nothing (a crowd standing round the hero is not looked at by each of its own blows), and queries with nothing moved
/// in between cost nothing extra.
/// </para>
/// <para>
/// Queries: a collider is found when its shape touches the sphere (distance equal to the radius counts) and its
/// object's layer is in the mask (bit <c>1 &lt;&lt; Layer</c>). Results come in registration order, so equal
/// candidates always come out in the same order. Triggers are found too unless <see cref="QueriesHitTriggers"/> is off.
/// </para>
/// <para>
/// Contacts: at the physics phase of the frame every trigger is tested against the colliders it touches (triggers or
/// solid, any layer, not on its own object, not an ignored pair). A pair that did not touch at the previous step gets
/// <see cref="Behaviour.OnTriggerEnter"/> once: every behaviour of the trigger's object hears of the other collider,
/// then every behaviour of the other object hears of the trigger (enabled or not, as contacts may be what enables
/// them). Contacts start in registration order. Pairs that stop touching are forgotten, so touching again reports
/// again; a collider that leaves physics (disabled, hidden, destroyed) ends its contacts, and a contact is told only
/// while both colliders are still in physics and neither has been destroyed.
/// </para>
/// Queries through the buffer form and the physics step allocate nothing once their buffers have grown.
/// </summary>
public sealed class PhysicsWorld : IFrameSystem
{
    /// <summary>A mask with every layer.</summary>
    public const int AllLayers = ~0;

    /// <summary>The grid's cell edge, in world units, unless <see cref="CellSize"/> is changed.</summary>
    public const float DefaultCellSize = 4f;

    private readonly World _world;
    private readonly SpatialGrid _grid;
    private int[] _candidates = new int[256];
    // Room for the contacts of a busy arena from the start, so a new peak mid-game does not grow them.
    private const int ContactRoom = 256;
    private readonly List<Contact> _began = new(ContactRoom / 4);
    private readonly List<Behaviour> _listeners = new(8);
    private HashSet<PairKey> _touching = new(ContactRoom);
    private HashSet<PairKey> _touchingNow = new(ContactRoom);
    private long[] _hitKeys = new long[64];
    private Collider[] _hits = new Collider[64];
    private long _serial;
    private long _syncedVersion = -1;
    // Transforms carrying colliders that changed since the last sync, each once; room for a busy wave's movers.
    private readonly List<Transform> _moved = new(256);
    private readonly List<Collider> _movedColliders = new(256);
    private long _syncs = 1;

    internal PhysicsWorld(World world, float cellSize = DefaultCellSize)
    {
        _world = world;
        _grid = new SpatialGrid(cellSize);
    }

    /// <summary>
    /// The physics phase: after Update and animation, so that contacts are found where objects moved to this frame.
    /// </summary>
    public FramePhase Phase => FramePhase.Physics;

    /// <summary>Edge of the grid's cells in world units; about the size of the typical collider works best.</summary>
    public float CellSize
    {
        get => _grid.CellSize;
        set => _grid.SetCellSize(value);
    }

    /// <summary>Whether sphere queries find trigger colliders (they do by default).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Colliders taking part in physics now.</summary>
    public int ColliderCount => _grid.Count;

    /// <summary>Exact shape tests run so far: lets tests check the grid keeps the work near-linear.</summary>
    internal long ExactTests;

    /// <summary>Colliders the grid looked at in searches so far, before any shape test.</summary>
    internal long GridLooks => _grid.Looks;

    /// <summary>True when any collider on <paramref name="layerMask"/> touches the sphere.</summary>
    public bool CheckSphere(Vector3 position, float radius, int layerMask = AllLayers) => Collect(position, radius, layerMask, true) > 0;

    /// <summary>Every collider on <paramref name="layerMask"/> that touches the sphere, in registration order, in a new array.</summary>
    public Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers)
    {
        int n = Collect(position, radius, layerMask, false);
        if (n == 0)
            return Array.Empty<Collider>();
        var result = new Collider[n];
        Array.Copy(_hits, result, n);
        Array.Clear(_hits, 0, n);
        return result;
    }

    /// <summary>
    /// Fills <paramref name="results"/> with the colliders on <paramref name="layerMask"/> that touch the sphere, in
    /// registration order, and returns how many it wrote: at most the buffer's length (the first ones are kept).
    /// </summary>
    public int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        int n = Collect(position, radius, layerMask, false);
        int written = Math.Min(n, results.Length);
        Array.Copy(_hits, results, written);
        Array.Clear(_hits, 0, n);
        return written;
    }

    /// <summary>
    /// The nearest <typeparamref name="T"/>: of the colliders on <paramref name="layerMask"/> that touch the sphere and
    /// carry a <typeparamref name="T"/> on their own object that <paramref name="accept"/> takes (all, without it), the
    /// one whose object's position is nearest to <paramref name="position"/>; of equal distances the one registered
    /// first. The same answer as going through <see cref="OverlapSphere"/> in its order and keeping the first strictly
    /// nearest accepted one, without collecting the colliders: the grid is searched in rings outward from the position
    /// and stops once nothing nearer can be left. <paramref name="accept"/> is asked only about a candidate nearer than
    /// the best so far. Allocates nothing.
    /// </summary>
    public T? FindNearest<T>(Vector3 position, float radius, int layerMask, Func<T, bool>? accept = null) where T : class
    {
        if (!(radius >= 0f))
            return null;
        Sync();
        var r = new Vector3(radius);
        var judge = new NearestJudge<T>(this, position, radius, accept);
        int slot = _grid.Nearest(position, position - r, position + r, layerMask, ref judge);
        return slot >= 0 ? judge.Found : null;
    }

    private struct NearestJudge<T>(PhysicsWorld physics, Vector3 position, float radius, Func<T, bool>? accept) : ISlotJudge where T : class
    {
        public T? Found;

        public bool Accept(int slot)
        {
            var grid = physics._grid;
            if (!physics.QueriesHitTriggers && grid.IsTriggerAt(slot))
                return false;
            physics.ExactTests++;
            if (!ShapeOverlap.SphereTouches(grid.ShapeAt(slot), position, radius))
                return false;
            var target = grid.ColliderAt(slot).GetComponent<T>();
            if (target is null || (accept is not null && !accept(target)))
                return false;
            Found = target;
            return true;
        }
    }

    /// <summary>Makes two colliders pass through each other without contacts (or stop doing so). Survives deactivation.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (ReferenceEquals(a, b) || !EngineObject.IsAlive(a) || !EngineObject.IsAlive(b))
            return;
        a.SetIgnored(b, ignore);
        b.SetIgnored(a, ignore);
    }

    /// <summary>Whether <see cref="IgnoreCollision"/> made the two colliders pass through each other.</summary>
    public bool GetIgnoreCollision(Collider a, Collider b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        return a.Ignores(b);
    }

    /// <summary>The physics phase of the frame: finds the contacts that began since the last step and reports them.</summary>
    public void Step(World world)
    {
        Sync();
        _grid.TightenOccupied();
        var now = _touchingNow;
        now.Clear();
        _began.Clear();
        var grid = _grid;
        for (int slot = 0; slot < grid.Count; slot++)
        {
            if (grid.IsTriggerAt(slot))
                FindContacts(slot, now);
        }
        _touchingNow = _touching;
        _touching = now;
        if (_began.Count == 0)
            return;
        var began = CollectionsMarshal.AsSpan(_began);
        if (began.Length > 1)
            began.Sort();
        for (int i = 0; i < _began.Count; i++)
            Dispatch(_began[i]);
        _began.Clear();
    }

    private void FindContacts(int slot, HashSet<PairKey> now)
    {
        var grid = _grid;
        ref readonly var shape = ref grid.ShapeAt(slot);
        var trigger = grid.ColliderAt(slot);
        long serial = grid.SerialAt(slot);
        int n = grid.Gather(shape.Min, shape.Max, AllLayers, ref _candidates);
        var own = trigger.GameObject;
        for (int j = 0; j < n; j++)
        {
            int otherSlot = _candidates[j];
            if (otherSlot == slot)
                continue;
            // A pair of triggers finds each other from both sides; the older one reports it.
            if (grid.IsTriggerAt(otherSlot) && grid.SerialAt(otherSlot) < serial)
                continue;
            ExactTests++;
            if (!ShapeOverlap.Overlaps(shape, grid.ShapeAt(otherSlot)))
                continue;
            var other = grid.ColliderAt(otherSlot);
            if (ReferenceEquals(other.GameObject, own) || trigger.Ignores(other))
                continue;
            var key = PairKey.Of(trigger.Serial, other.Serial);
            now.Add(key);
            if (!_touching.Contains(key))
                _began.Add(new Contact(trigger, other));
        }
    }

    private void Dispatch(in Contact contact)
    {
        Tell(contact.First.GameObject, contact.Second, contact);
        Tell(contact.Second.GameObject, contact.First, contact);
    }

    private void Tell(GameObject go, Collider other, in Contact contact)
    {
        var listeners = _listeners;
        listeners.Clear();
        go.GetComponents(listeners);
        for (int i = 0; i < listeners.Count; i++)
        {
            if (!contact.IsLive)
                break;
            var b = listeners[i];
            if (b.Destroyed)
                continue;
            if (_world.Options.RethrowExceptions)
            {
                b.OnTriggerEnter(other);
                continue;
            }
            try
            {
                b.OnTriggerEnter(other);
            }
            catch (Exception ex)
            {
                _world.ReportException(b, ex);
            }
        }
        listeners.Clear();
    }

    private int Collect(Vector3 position, float radius, int layerMask, bool firstOnly)
    {
        if (!(radius >= 0f))
            return 0;
        Sync();
        var grid = _grid;
        var r = new Vector3(radius);
        int count = grid.Gather(position - r, position + r, layerMask, ref _candidates);
        var candidates = _candidates;
        int n = 0;
        bool hitTriggers = QueriesHitTriggers;
        for (int i = 0; i < count; i++)
        {
            int slot = candidates[i];
            if (!hitTriggers && grid.IsTriggerAt(slot))
                continue;
            ExactTests++;
            if (!ShapeOverlap.SphereTouches(grid.ShapeAt(slot), position, radius))
                continue;
            // The grid only hands out colliders on the mask; a layer change moves a collider there at once.
            var c = grid.ColliderAt(slot);
            if (firstOnly)
                return 1;
            if (n == _hits.Length)
                GrowHits();
            _hits[n] = c;
            _hitKeys[n] = grid.SerialAt(slot);
            n++;
        }
        if (n > 1)
            _hitKeys.AsSpan(0, n).Sort(_hits.AsSpan(0, n));
        return n;
    }

    private void GrowHits()
    {
        Array.Resize(ref _hits, _hits.Length * 2);
        Array.Resize(ref _hitKeys, _hitKeys.Length * 2);
    }

    /// <summary>Transforms the sync has re-read so far, reported ones and those below them (tests check a still crowd is not read).</summary>
    internal long SyncReads;

    /// <summary>A transform carrying colliders changed: its colliders, and those below it, are re-read at the next sync.</summary>
    internal void Moved(Transform t)
    {
        if (t.ReportedForSync == _syncs)
            return;
        t.ReportedForSync = _syncs;
        _moved.Add(t);
    }

    private void Sync()
    {
        long version = _world.TransformVersion;
        if (version == _syncedVersion)
            return;
        // First every moved transform is read for its colliders, then the grid re-places them: a running crowd's loads
        // of its transforms, and then of its colliders, do not wait on one another that way, where placing each in turn
        // left every collider's loads queued behind the one before (a crowd of thousands does not fit the caches).
        var moved = _moved;
        var colliders = _movedColliders;
        for (int i = 0; i < moved.Count; i++)
            CollectBelow(moved[i], colliders);
        _grid.Update(colliders, version);
        colliders.Clear();
        moved.Clear();
        _syncedVersion = version;
        _syncs++;
    }

    // A parent reported with a child reported too places the child's colliders twice: the same answer, a little work.
    private void CollectBelow(Transform t, List<Collider> into)
    {
        if (t.CollidersBelow == 0)
            return;
        SyncReads++;
        int own = 0;
        if (t.OwnCollider is { } first)
        {
            into.Add(first);
            own++;
            if (t.MoreColliders is { } more)
            {
                into.AddRange(more);
                own += more.Count;
            }
        }
        if (t.CollidersBelow == own)
            return;
        var children = t.ChildList;
        for (int i = 0; i < children.Count; i++)
            CollectBelow(children[i], into);
    }

    internal void Register(Collider c)
    {
        if (c.Owner is not null)
            return;
        c.Owner = this;
        c.Serial = ++_serial;
        _grid.Add(c, _world.TransformVersion);
        c.Transform.AddCollider(c);
    }

    internal void Unregister(Collider c)
    {
        if (!ReferenceEquals(c.Owner, this))
            return;
        _grid.Remove(c);
        c.Owner = null;
        c.Serial = 0;
        c.Transform.RemoveCollider(c);
    }

    internal void Refresh(Collider c)
    {
        if (ReferenceEquals(c.Owner, this))
            _grid.Update(c, _world.TransformVersion);
    }

    internal void TriggerChanged(Collider c)
    {
        if (ReferenceEquals(c.Owner, this))
            _grid.SetTrigger(c);
    }

    internal void LayerChanged(Collider c)
    {
        if (ReferenceEquals(c.Owner, this))
            _grid.SetLayer(c);
    }

    private readonly record struct PairKey(long Low, long High)
    {
        public static PairKey Of(long a, long b) => a < b ? new PairKey(a, b) : new PairKey(b, a);
    }

    /// <summary>A contact that began; the serials tell whether both colliders are still the registrations that touched.</summary>
    private readonly struct Contact : IComparable<Contact>
    {
        public readonly Collider First;
        public readonly Collider Second;
        private readonly long _firstSerial;
        private readonly long _secondSerial;

        public Contact(Collider first, Collider second)
        {
            First = first;
            Second = second;
            _firstSerial = first.Serial;
            _secondSerial = second.Serial;
        }

        public bool IsLive => First.Serial == _firstSerial && Second.Serial == _secondSerial && !DestroyRequested(First) && !DestroyRequested(Second);

        private static bool DestroyRequested(Collider c)
        {
            if (c.DestroyPending || c.Destroyed)
                return true;
            for (var t = c.Transform; t is not null; t = t.Parent)
            {
                if (t.GameObject.DestroyPending)
                    return true;
            }
            return false;
        }

        public int CompareTo(Contact other)
        {
            int c = _firstSerial.CompareTo(other._firstSerial);
            return c != 0 ? c : _secondSerial.CompareTo(other._secondSerial);
        }
    }
}
