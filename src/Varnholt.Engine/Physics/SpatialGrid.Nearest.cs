using System.Numerics;

namespace Varnholt.Engine.Physics;

/// <summary>The grid's nearest search: rings of cells outward from the origin, over packed entries.</summary>
internal sealed partial class SpatialGrid
{
    /// <summary>
    /// The slot, among the colliders on <paramref name="layerMask"/> whose bounds touch the box [min, max] and that
    /// <paramref name="judge"/> accepts, whose pivot is nearest to <paramref name="origin"/> (squared distance; of equal
    /// distances the earliest registered); −1 for none. The cells are visited in rings outward from the origin's cell,
    /// and the search stops at the first ring that can hold nothing nearer than the best so far, so a crowd far from
    /// the origin costs nothing. The judge is asked only about a collider nearer than the best so far.
    /// </summary>
    public int Nearest<TJudge>(Vector3 origin, Vector3 min, Vector3 max, int layerMask, ref TJudge judge)
        where TJudge : struct, ISlotJudge
    {
        var search = new NearestSearch(origin, min, max, layerMask);
        if (_count == 0 || layerMask == 0)
            return -1;
        CellsTouching(min, max, out int cx0, out int cx1, out int cy0, out int cy1, out int cz0, out int cz1);
        int layers = layerMask & _linkedLayers;
        double cells = 0;
        float offset = 0f;
        int rx0 = int.MaxValue, rx1 = int.MinValue, ry0 = int.MaxValue, ry1 = int.MinValue, rz0 = int.MaxValue, rz1 = int.MinValue;
        for (int bits = layerMask; bits != 0; bits &= bits - 1)
            offset = MathF.Max(offset, _maxPivotOffset[System.Numerics.BitOperations.TrailingZeroCount(bits)]);
        for (int bits = layers; bits != 0; bits &= bits - 1)
        {
            int layer = System.Numerics.BitOperations.TrailingZeroCount(bits);
            if (!Clamp(layer, cx0, cx1, cy0, cy1, cz0, cz1, out int x0, out int x1, out int y0, out int y1, out int z0, out int z1))
                continue;
            cells += ((double)x1 - x0 + 1) * ((double)y1 - y0 + 1) * ((double)z1 - z0 + 1);
            rx0 = Math.Min(rx0, x0); rx1 = Math.Max(rx1, x1);
            ry0 = Math.Min(ry0, y0); ry1 = Math.Max(ry1, y1);
            rz0 = Math.Min(rz0, z0); rz1 = Math.Max(rz1, z1);
        }
        // Far-off or undefined origins would sit in clamped cells, where rings mean nothing: those look at everything.
        const float Tame = 1e7f;
        bool tame = MathF.Abs(origin.X) < Tame && MathF.Abs(origin.Y) < Tame && MathF.Abs(origin.Z) < Tame;
        if (!(cells < _count) || !float.IsFinite(offset) || !tame)
        {
            for (int slot = 0; slot < _count; slot++)
                Judge(slot, ref search, ref judge);
            return search.Best;
        }
        for (int i = 0; i < _largeCount; i++)
            Judge(_large[i], ref search, ref judge);
        if (rx0 > rx1)
            return search.Best;

        int ox = Cell(origin.X), oy = Cell(origin.Y), oz = Cell(origin.Z);
        int rings = Math.Max(Math.Max(Reach(ox, rx0, rx1), Reach(oy, ry0, ry1)), Reach(oz, rz0, rz1));
        var heads = _heads;
        for (int k = 0; k <= rings; k++)
        {
            // Every collider nearer than ring k's inner edge, less the pivot offset, has been seen: stop when the best beats it.
            if (search.Best >= 0 && k > 0)
            {
                double edge = (k - 1) * (double)_cellSize - offset - 1e-3 * (1.0 + k * (double)_cellSize);
                if (edge > 0.0 && edge * edge > search.BestDistance)
                    break;
            }
            int x0 = Math.Max(ox - k, rx0), x1 = Math.Min(ox + k, rx1);
            int y0 = Math.Max(oy - k, ry0), y1 = Math.Min(oy + k, ry1);
            int z0 = Math.Max(oz - k, rz0), z1 = Math.Min(oz + k, rz1);
            for (int x = x0; x <= x1; x++)
            {
                bool xEdge = x == ox - k || x == ox + k;
                for (int y = y0; y <= y1; y++)
                {
                    bool edge = xEdge || y == oy - k || y == oy + k;
                    // Inside the shell only its two faces across z belong to this ring.
                    int step = edge ? 1 : 2 * k;
                    for (int z = edge ? z0 : oz - k; z <= z1; z += step)
                    {
                        if (z < z0)
                            continue;
                        for (int bits = layers; bits != 0; bits &= bits - 1)
                        {
                            int layer = System.Numerics.BitOperations.TrailingZeroCount(bits);
                            JudgeBucket(heads[Hash(x, y, z, layer)], ref search, ref judge);
                        }
                    }
                }
            }
        }
        return search.Best;
    }

    /// <summary>Rings from cell <paramref name="o"/> needed to cover [lo, hi].</summary>
    private static int Reach(int o, int lo, int hi) => (int)Math.Min(int.MaxValue - 1, Math.Max(Math.Abs((long)o - lo), Math.Abs((long)hi - o)));

    private struct NearestSearch(Vector3 origin, Vector3 min, Vector3 max, int layerMask)
    {
        public readonly Vector3 Origin = origin;
        public readonly Vector3 Min = min;
        public readonly Vector3 Max = max;
        public readonly int LayerMask = layerMask;
        public int Best = -1;
        public float BestDistance = float.PositiveInfinity;
        public long BestSerial;
    }

    // No visit stamp: a slot met twice (its bucket shared by two cells the rings pass) gets the same answer again. It
    // was the best, and an equal distance with an equal serial does not replace it; or it lost to a best that can only
    // have got nearer since; or it failed the bounds or the judge, which answer the same within one search.
    private void JudgeBucket<TJudge>(int slot, ref NearestSearch search, ref TJudge judge) where TJudge : struct, ISlotJudge
    {
        while ((slot = Closer(slot, search)) >= 0)
        {
            Weigh(slot, Vector3.DistanceSquared(search.Origin, _entries[slot].Pivot), ref search, ref judge);
            slot = _next[slot];
        }
    }

    /// <summary>
    /// From <paramref name="slot"/> along its bucket's list, the first collider on the mask no farther than the best
    /// so far; −1 at the end of the list. It makes no calls, so the walk keeps the link and the best in registers.
    /// </summary>
    private int Closer(int slot, in NearestSearch search)
    {
        var entries = _entries;
        var next = _next;
        int mask = search.LayerMask;
        var origin = search.Origin;
        float best = search.BestDistance;
        long looks = 0;
        for (; slot >= 0; slot = next[slot])
        {
            looks++;
            ref readonly var e = ref entries[slot];
            if ((mask & (1 << e.Layer)) != 0 && Vector3.DistanceSquared(origin, e.Pivot) <= best)
                break;
        }
        Looks += looks;
        return slot;
    }

    private void Judge<TJudge>(int slot, ref NearestSearch search, ref TJudge judge) where TJudge : struct, ISlotJudge
    {
        Looks++;
        ref readonly var e = ref _entries[slot];
        if ((search.LayerMask & (1 << e.Layer)) != 0)
            Weigh(slot, Vector3.DistanceSquared(search.Origin, e.Pivot), ref search, ref judge);
    }

    /// <summary>A collider on the mask at squared distance <paramref name="d"/>: the best if it beats the best so far, touches the box and the judge takes it.</summary>
    private void Weigh<TJudge>(int slot, float d, ref NearestSearch search, ref TJudge judge) where TJudge : struct, ISlotJudge
    {
        if (!(d < search.BestDistance || (d == search.BestDistance && _serials[slot] < search.BestSerial)))
            return;
        ref readonly var s = ref _shapes[slot];
        if (!ShapeOverlap.BoundsOverlap(s.Min, s.Max, search.Min, search.Max) || !judge.Accept(slot))
            return;
        search.Best = slot;
        search.BestDistance = d;
        search.BestSerial = _serials[slot];
    }

    private struct Entry
    {
        public Vector3 Pivot;
        public int Layer;
        public Cell3 Cell;
        public int Bucket;
        // How far the collider's bounds' centre (its cell) may lie from its pivot.
        public float PivotOffset;
    }
}

/// <summary>Decides whether a collider the nearest search reached counts (its exact shape test and what it carries).</summary>
internal interface ISlotJudge
{
    bool Accept(int slot);
}
