using System.Numerics;

namespace Varnholt.Engine.Physics;

/// <summary>
/// A uniform grid over unbounded space, hashed into a table of buckets, with one layer of cells per physics layer.
/// Each collider has a slot in dense arrays (its placed shape, layer, trigger flag and grid links), so a search reads
/// compact memory rather than scattered objects. A collider sits in the one cell of its layer that holds the centre of
/// its bounds, linked into that bucket's list, so moving it costs O(1). Colliders wider than half a cell go to a short
/// list every search looks at. A search over a box visits, for each layer of its mask, the cells of the box grown by
/// half a cell (where the centre of anything reaching into it must lie), clamped to the cells that layer uses; when
/// that is more cells than colliders it scans every slot instead. Keeping layers apart means a crowd of one layer
/// costs nothing to a search for another (a strike at the hero does not look at the hundreds of enemies around him).
/// Buckets shared by distant cells or other layers only add candidates, which the layer and bounds tests reject. The
/// physics re-places a collider when its transform, or one above it, reports a change.
/// </summary>
internal sealed partial class SpatialGrid
{
    private const int NoBucket = -2;
    private const int LargeBucket = -1;
    private const int MinBuckets = 1024;
    private const float CellLimit = 1 << 30;
    private const int Layers = 32;

    private Collider[] _colliders = new Collider[64];
    private WorldShape[] _shapes = new WorldShape[64];
    private bool[] _triggers = new bool[64];
    private int[] _layers = new int[64];
    private long[] _serials = new long[64];
    // What the nearest search reads of every collider it passes (pivot and layer), and what re-placing a moved one
    // reads and writes (its cell, bucket and pivot offset), side by side in one entry: a crowd's re-placing then loads
    // one line of it a collider, not one of each of five arrays. The layer is also kept on its own, packed tight for
    // the gather's test.
    private Entry[] _entries = new Entry[64];
    // The bucket lists' links stay on their own, four bytes a collider: a walk down a crowded list then finds each
    // link in the nearest cache, while the entries it leads to load side by side.
    private int[] _next = new int[64];
    private int[] _prev = new int[64];
    private int[] _largeIndex = new int[64];
    private long[] _visited = new long[64];
    private int _count;
    private int[] _placing = new int[256];

    private int[] _large = new int[16];
    private int _largeCount;

    private int[] _heads = NewHeads(MinBuckets);
    private int _mask = MinBuckets - 1;
    private float _cellSize;
    private float _inverseCell;
    private float _halfCell;
    private long _visit;

    // Per physics layer, the cells that may hold its grid colliders: grown as they link, tightened once a frame.
    // Searches clamp to it, which keeps a tall search over a flat arena from walking empty layers of cells, and a
    // search of a layer with one collider at one cell.
    private readonly int[] _minX = new int[Layers], _minY = new int[Layers], _minZ = new int[Layers];
    private readonly int[] _maxX = new int[Layers], _maxY = new int[Layers], _maxZ = new int[Layers];

    // Per physics layer, the largest pivot offset of its colliders: grown as they are placed, tightened once a frame.
    private readonly float[] _maxPivotOffset = new float[Layers];

    // Grid colliders (not the large ones) linked per layer, and a bit for each layer that has any.
    private readonly int[] _linkedOnLayer = new int[Layers];
    private int _linkedLayers;

    public SpatialGrid(float cellSize) => SetCellSize(cellSize);

    public int Count => _count;

    public float CellSize => _cellSize;

    public Collider ColliderAt(int slot) => _colliders[slot];

    public ref readonly WorldShape ShapeAt(int slot) => ref _shapes[slot];

    public bool IsTriggerAt(int slot) => _triggers[slot];

    public long SerialAt(int slot) => _serials[slot];

    public void SetCellSize(float cellSize)
    {
        if (!(cellSize > 0f) || float.IsInfinity(cellSize))
            throw new ArgumentOutOfRangeException(nameof(cellSize), "the cell size must be a positive number");
        _cellSize = cellSize;
        _inverseCell = 1f / cellSize;
        _halfCell = cellSize * 0.5f;
        Rehash(_heads.Length);
    }

    public void Add(Collider c, long version)
    {
        if (_count == _colliders.Length)
            GrowSlots();
        int slot = _count++;
        c.Index = slot;
        _colliders[slot] = c;
        _triggers[slot] = c.IsTrigger;
        _layers[slot] = _entries[slot].Layer = c.GameObject.Layer;
        _serials[slot] = c.Serial;
        _visited[slot] = 0;
        _entries[slot].Bucket = NoBucket;
        c.ComputeShape(out _shapes[slot]);
        PlacePivot(slot);
        int bucket = TargetBucket(_shapes[slot], _layers[slot], out _entries[slot].Cell);
        if (_count * 2 > _heads.Length)
            Rehash(_heads.Length * 2);
        else
            Link(slot, bucket);
    }

    public void Remove(Collider c)
    {
        int slot = c.Index;
        Unlink(slot);
        int last = --_count;
        if (slot != last)
            MoveSlot(last, slot);
        _colliders[last] = null!;
        c.Index = -1;
    }

    public void SetTrigger(Collider c) => _triggers[c.Index] = c.IsTrigger;

    /// <summary>The collider's object moved to another layer: it moves to that layer's cells at once.</summary>
    public void SetLayer(Collider c)
    {
        int slot = c.Index;
        int layer = c.GameObject.Layer;
        if (_layers[slot] == layer)
            return;
        Unlink(slot);
        _layers[slot] = _entries[slot].Layer = layer;
        if (_entries[slot].PivotOffset > _maxPivotOffset[layer])
            _maxPivotOffset[layer] = _entries[slot].PivotOffset;
        Link(slot, TargetBucket(_shapes[slot], layer, out _entries[slot].Cell));
    }

    /// <summary>Re-reads one collider's placement and moves it to its new cell if it changed.</summary>
    public void Update(Collider c, long version) => Place(c.Index, version);

    /// <summary>Re-reads the placement of each of <paramref name="colliders"/>, as <see cref="Update(Collider, long)"/> does.</summary>
    public void Update(List<Collider> colliders, long version)
    {
        int n = colliders.Count;
        if (_placing.Length < n)
            _placing = new int[Math.Max(n, _placing.Length * 2)];
        // Their slots first, in a pass of its own: each collider's load is then independent of the others'.
        for (int i = 0; i < n; i++)
            _placing[i] = colliders[i].Index;
        for (int i = 0; i < n; i++)
            Place(_placing[i], version);
    }

    private void Place(int slot, long version)
    {
        ref var shape = ref _shapes[slot];
        _colliders[slot].ComputeShape(out shape);
        PlacePivot(slot);
        int layer = _entries[slot].Layer;
        int bucket = TargetBucket(shape, layer, out var cell);
        _entries[slot].Cell = cell;
        if (bucket == _entries[slot].Bucket)
        {
            if (bucket >= 0)
                Occupy(cell, layer);
            return;
        }
        Unlink(slot);
        Link(slot, bucket);
    }

    /// <summary>Shrinks the range of cells in use, and the largest pivot offsets, to what the colliders have now.</summary>
    public void TightenOccupied()
    {
        ResetOccupied();
        Array.Clear(_maxPivotOffset);
        for (int slot = 0; slot < _count; slot++)
        {
            ref readonly var e = ref _entries[slot];
            if (e.PivotOffset > _maxPivotOffset[e.Layer])
                _maxPivotOffset[e.Layer] = e.PivotOffset;
            if (e.Bucket >= 0)
                Occupy(e.Cell, e.Layer);
        }
    }

    private void PlacePivot(int slot)
    {
        ref readonly var s = ref _shapes[slot];
        var pivot = _colliders[slot].Transform.Position;
        _entries[slot].Pivot = pivot;
        float offset = Vector3.Distance(pivot, (s.Min + s.Max) * 0.5f);
        // NaN or infinite placements only ever widen the search.
        if (!float.IsFinite(offset))
            offset = float.PositiveInfinity;
        _entries[slot].PivotOffset = offset;
        int layer = _entries[slot].Layer;
        if (offset > _maxPivotOffset[layer])
            _maxPivotOffset[layer] = offset;
    }

    // The cells a collider touching the box [min, max] may be registered in: a collider sits in the cell of its
    // bounds' centre, so the box grows by half a cell and the overlap slack.
    private void CellsTouching(Vector3 min, Vector3 max, out int cx0, out int cx1, out int cy0, out int cy1, out int cz0, out int cz1)
    {
        var grow = new Vector3(_halfCell + ShapeOverlap.Slack);
        var lo = min - grow;
        var hi = max + grow;
        (cx0, cx1) = (Cell(lo.X), Cell(hi.X));
        (cy0, cy1) = (Cell(lo.Y), Cell(hi.Y));
        (cz0, cz1) = (Cell(lo.Z), Cell(hi.Z));
    }

    /// <summary>
    /// Writes the slots of every collider on <paramref name="layerMask"/> whose bounds touch the box [min, max], each
    /// once; returns how many.
    /// </summary>
    public int Gather(Vector3 min, Vector3 max, int layerMask, ref int[] into)
    {
        long visit = ++_visit;
        int n = 0;
        if (_count == 0 || layerMask == 0)
            return 0;
        CellsTouching(min, max, out int cx0, out int cx1, out int cy0, out int cy1, out int cz0, out int cz1);
        int layers = layerMask & _linkedLayers;
        double cells = 0;
        for (int bits = layers; bits != 0; bits &= bits - 1)
        {
            int layer = System.Numerics.BitOperations.TrailingZeroCount(bits);
            if (Clamp(layer, cx0, cx1, cy0, cy1, cz0, cz1, out int x0, out int x1, out int y0, out int y1, out int z0, out int z1))
                cells += ((double)x1 - x0 + 1) * ((double)y1 - y0 + 1) * ((double)z1 - z0 + 1);
        }
        if (!(cells < _count))
        {
            for (int slot = 0; slot < _count; slot++)
                Consider(slot, visit, layerMask, min, max, ref into, ref n);
            return n;
        }
        for (int i = 0; i < _largeCount; i++)
            Consider(_large[i], visit, layerMask, min, max, ref into, ref n);
        var heads = _heads;
        var next = _next;
        for (int bits = layers; bits != 0; bits &= bits - 1)
        {
            int layer = System.Numerics.BitOperations.TrailingZeroCount(bits);
            if (!Clamp(layer, cx0, cx1, cy0, cy1, cz0, cz1, out int x0, out int x1, out int y0, out int y1, out int z0, out int z1))
                continue;
            for (int x = x0; x <= x1; x++)
            {
                for (int y = y0; y <= y1; y++)
                {
                    for (int z = z0; z <= z1; z++)
                    {
                        for (int slot = heads[Hash(x, y, z, layer)]; slot >= 0; slot = next[slot])
                            Consider(slot, visit, layerMask, min, max, ref into, ref n);
                    }
                }
            }
        }
        return n;
    }

    /// <summary>The cell range clamped to the cells <paramref name="layer"/> uses; false when none is left.</summary>
    private bool Clamp(int layer, int cx0, int cx1, int cy0, int cy1, int cz0, int cz1,
        out int x0, out int x1, out int y0, out int y1, out int z0, out int z1)
    {
        x0 = Math.Max(cx0, _minX[layer]);
        x1 = Math.Min(cx1, _maxX[layer]);
        y0 = Math.Max(cy0, _minY[layer]);
        y1 = Math.Min(cy1, _maxY[layer]);
        z0 = Math.Max(cz0, _minZ[layer]);
        z1 = Math.Min(cz1, _maxZ[layer]);
        return x0 <= x1 && y0 <= y1 && z0 <= z1;
    }

    /// <summary>Slots looked at by searches so far (tests check this stays near-linear).</summary>
    public long Looks;

    private void Consider(int slot, long visit, int layerMask, Vector3 min, Vector3 max, ref int[] into, ref int n)
    {
        Looks++;
        if ((layerMask & (1 << _layers[slot])) == 0)
            return;
        ref long seen = ref _visited[slot];
        if (seen == visit)
            return;
        seen = visit;
        ref readonly var s = ref _shapes[slot];
        if (!ShapeOverlap.BoundsOverlap(s.Min, s.Max, min, max))
            return;
        if (n == into.Length)
            Array.Resize(ref into, into.Length * 2);
        into[n++] = slot;
    }

    private int TargetBucket(in WorldShape s, int layer, out Cell3 cell)
    {
        var centre = (s.Min + s.Max) * 0.5f;
        cell = new Cell3(Cell(centre.X), Cell(centre.Y), Cell(centre.Z));
        float half = s.BoundingHalfSize;
        if (!(half <= _halfCell))
            return LargeBucket;
        return Hash(cell.X, cell.Y, cell.Z, layer);
    }

    private void ResetOccupied()
    {
        Array.Fill(_minX, int.MaxValue);
        Array.Fill(_minY, int.MaxValue);
        Array.Fill(_minZ, int.MaxValue);
        Array.Fill(_maxX, int.MinValue);
        Array.Fill(_maxY, int.MinValue);
        Array.Fill(_maxZ, int.MinValue);
    }

    private void Occupy(Cell3 cell, int layer)
    {
        int x = cell.X, y = cell.Y, z = cell.Z;
        if (x < _minX[layer]) _minX[layer] = x;
        if (x > _maxX[layer]) _maxX[layer] = x;
        if (y < _minY[layer]) _minY[layer] = y;
        if (y > _maxY[layer]) _maxY[layer] = y;
        if (z < _minZ[layer]) _minZ[layer] = z;
        if (z > _maxZ[layer]) _maxZ[layer] = z;
    }

    private int Cell(float v)
    {
        float f = MathF.Floor(v * _inverseCell);
        // NaN lands in cell 0; far-off values are clamped so cell loops cannot overflow.
        return f >= CellLimit ? (int)CellLimit : f <= -CellLimit ? -(int)CellLimit : float.IsNaN(f) ? 0 : (int)f;
    }

    /// <summary>The bucket that holds the cell of <paramref name="point"/> on <paramref name="layer"/> (tests find cells sharing one).</summary>
    internal int BucketOf(Vector3 point, int layer) => Hash(Cell(point.X), Cell(point.Y), Cell(point.Z), layer);

    private int Hash(int x, int y, int z, int layer) =>
        (int)(unchecked((uint)(x * 73856093) ^ (uint)(y * 19349663) ^ (uint)(z * 83492791) ^ (uint)(layer * 2654435761u)) & (uint)_mask);

    private void Link(int slot, int bucket)
    {
        _entries[slot].Bucket = bucket;
        if (bucket == LargeBucket)
        {
            if (_largeCount == _large.Length)
                Array.Resize(ref _large, _large.Length * 2);
            _largeIndex[slot] = _largeCount;
            _large[_largeCount++] = slot;
            return;
        }
        int layer = _entries[slot].Layer;
        Occupy(_entries[slot].Cell, layer);
        if (_linkedOnLayer[layer]++ == 0)
            _linkedLayers |= 1 << layer;
        int head = _heads[bucket];
        _prev[slot] = -1;
        _next[slot] = head;
        if (head >= 0)
            _prev[head] = slot;
        _heads[bucket] = slot;
    }

    private void Unlink(int slot)
    {
        int bucket = _entries[slot].Bucket;
        if (bucket == LargeBucket)
        {
            int i = _largeIndex[slot];
            int moved = _large[--_largeCount];
            _large[i] = moved;
            _largeIndex[moved] = i;
        }
        else if (bucket >= 0)
        {
            int layer = _entries[slot].Layer;
            if (--_linkedOnLayer[layer] == 0)
                _linkedLayers &= ~(1 << layer);
            int prev = _prev[slot], next = _next[slot];
            if (prev >= 0)
                _next[prev] = next;
            else
                _heads[bucket] = next;
            if (next >= 0)
                _prev[next] = prev;
        }
        _entries[slot].Bucket = NoBucket;
    }

    /// <summary>Moves the collider in slot <paramref name="from"/> into the free slot <paramref name="to"/>, keeping its cell.</summary>
    private void MoveSlot(int from, int to)
    {
        var c = _colliders[from];
        int bucket = _entries[from].Bucket;
        Unlink(from);
        _colliders[to] = c;
        _shapes[to] = _shapes[from];
        _triggers[to] = _triggers[from];
        _layers[to] = _layers[from];
        _entries[to] = _entries[from];
        _serials[to] = _serials[from];
        _visited[to] = _visited[from];
        c.Index = to;
        Link(to, bucket);
    }

    private void GrowSlots()
    {
        int size = _colliders.Length * 2;
        Array.Resize(ref _colliders, size);
        Array.Resize(ref _shapes, size);
        Array.Resize(ref _triggers, size);
        Array.Resize(ref _layers, size);
        Array.Resize(ref _entries, size);
        Array.Resize(ref _next, size);
        Array.Resize(ref _serials, size);
        Array.Resize(ref _prev, size);
        Array.Resize(ref _largeIndex, size);
        Array.Resize(ref _visited, size);
    }

    private static int[] NewHeads(int count)
    {
        var heads = new int[count];
        Array.Fill(heads, -1);
        return heads;
    }

    private void Rehash(int bucketCount)
    {
        if (bucketCount != _heads.Length)
        {
            _heads = NewHeads(bucketCount);
            _mask = bucketCount - 1;
        }
        else
        {
            Array.Fill(_heads, -1);
        }
        _largeCount = 0;
        Array.Clear(_linkedOnLayer);
        _linkedLayers = 0;
        ResetOccupied();
        for (int slot = 0; slot < _count; slot++)
        {
            _entries[slot].Bucket = NoBucket;
            Link(slot, TargetBucket(_shapes[slot], _layers[slot], out _entries[slot].Cell));
        }
    }

    private readonly record struct Cell3(int X, int Y, int Z);
}
