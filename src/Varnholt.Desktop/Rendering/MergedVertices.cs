using System.Numerics;
using System.Runtime.CompilerServices;
using Color = Raylib_cs.Color;

namespace Varnholt.Desktop.Rendering;

/// <summary>
/// Placed copies of unit solids merged into world-space vertex lists, so that a pass is drawn with a few large draws
/// instead of one small draw per copy: a software renderer pays a fixed price for each draw and each instance that
/// outweighs transforming the corners here. The lists are split into chunks a 16-bit index can address; a copy never
/// straddles two chunks. The arrays are kept and only grow when a frame needs more than any frame before it.
/// </summary>
public sealed class MergedVertices
{
    /// <summary>Corners one chunk can hold: 16-bit indices address 0 to 65534.</summary>
    public const int MaxChunkVertices = ushort.MaxValue;

    private const int FirstCapacity = 1024;

    private readonly List<Chunk> _chunks = new();
    private readonly int _maxChunkVertices;

    /// <param name="maxChunkVertices">Corners one chunk may hold.</param>
    /// <param name="lit">False for parts drawn unlit: their corners carry no normal and no emission.</param>
    public MergedVertices(int maxChunkVertices = MaxChunkVertices, bool lit = true)
    {
        if (maxChunkVertices < 1 || maxChunkVertices > MaxChunkVertices)
            throw new ArgumentOutOfRangeException(nameof(maxChunkVertices));
        _maxChunkVertices = maxChunkVertices;
        IsLit = lit;
    }

    /// <summary>Whether the corners carry normals and emission (see the constructor).</summary>
    public bool IsLit { get; }

    /// <summary>Chunks holding corners this frame.</summary>
    public int ChunkCount { get; private set; }

    public Chunk this[int index] => index < ChunkCount ? _chunks[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>
    /// Adds a copy of <paramref name="mesh"/> placed by <paramref name="placement"/> (row-vector order, in the space it is
    /// drawn in), every corner in <paramref name="color"/> with <paramref name="emission"/>.
    /// </summary>
    public void Append(MeshData mesh, in Matrix4x4 placement, Color color, float emission)
    {
        int vertices = mesh.VertexCount;
        if (vertices == 0)
            return;
        if (vertices > _maxChunkVertices)
            throw new ArgumentException($"a solid of {vertices} corners does not fit a chunk of {_maxChunkVertices}");
        var chunk = ChunkFor(vertices);
        int first = chunk.VertexCount;
        chunk.Reserve(first + vertices, chunk.IndexCount + mesh.Indices.Length, IsLit);
        if (IsLit)
            PlaceLit(chunk, first, mesh, placement, emission);
        else
        {
            var positions = chunk.Positions.AsSpan(first, vertices);
            var source = mesh.Positions;
            for (int i = 0; i < positions.Length; i++)
                positions[i] = Vector3.Transform(source[i], placement);
        }
        mesh.Uvs.AsSpan().CopyTo(chunk.Uvs.AsSpan(first, vertices));
        chunk.Colors.AsSpan(first, vertices).Fill(color);

        var indices = chunk.Indices.AsSpan(chunk.IndexCount, mesh.Indices.Length);
        var sourceIndices = mesh.Indices;
        for (int i = 0; i < indices.Length; i++)
            indices[i] = (ushort)(first + sourceIndices[i]);
        chunk.VertexCount += vertices;
        chunk.IndexCount += indices.Length;
    }

    private static void PlaceLit(Chunk chunk, int first, MeshData mesh, in Matrix4x4 placement, float emission)
    {
        int vertices = mesh.VertexCount;
        // Normals go through the inverse transpose. Placements are rotation times scale without shear, so that is each
        // axis divided by its squared length; the shader normalises.
        var x = new Vector3(placement.M11, placement.M12, placement.M13);
        var y = new Vector3(placement.M21, placement.M22, placement.M23);
        var z = new Vector3(placement.M31, placement.M32, placement.M33);
        x /= MathF.Max(x.LengthSquared(), 1e-8f);
        y /= MathF.Max(y.LengthSquared(), 1e-8f);
        z /= MathF.Max(z.LengthSquared(), 1e-8f);

        var positions = chunk.Positions.AsSpan(first, vertices);
        var normals = chunk.Normals.AsSpan(first, vertices);
        var source = mesh.Positions;
        var sourceNormals = mesh.Normals;
        for (int i = 0; i < positions.Length; i++)
        {
            positions[i] = Vector3.Transform(source[i], placement);
            var n = sourceNormals[i];
            normals[i] = n.X * x + n.Y * y + n.Z * z;
        }
        chunk.Extras.AsSpan(first, vertices).Fill(new Vector2(emission, 0f));
    }

    /// <summary>Empties every chunk, keeping its arrays.</summary>
    public void Clear()
    {
        for (int i = 0; i < ChunkCount; i++)
        {
            _chunks[i].VertexCount = 0;
            _chunks[i].IndexCount = 0;
        }
        ChunkCount = 0;
    }

    private Chunk ChunkFor(int vertices)
    {
        if (ChunkCount > 0 && _chunks[ChunkCount - 1].VertexCount + vertices <= _maxChunkVertices)
            return _chunks[ChunkCount - 1];
        if (ChunkCount == _chunks.Count)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            AddChunk();
            ListGrowth.Since(before);
        }
        return _chunks[ChunkCount++];
    }

    // Calls of their own, never inlined: the compiler may move an allocation ahead of the count of allocated bytes
    // taken before it, but not a call ahead of another call.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void AddChunk() => _chunks.Add(new Chunk(_maxChunkVertices));

    /// <summary>
    /// One draw's worth of corners: world positions, normals (not normalised), mask uv, colour, emission in x of the
    /// extras; the normals and extras stay empty in unlit lists.
    /// </summary>
    public sealed class Chunk(int maxVertices)
    {
        public Vector3[] Positions = [];
        public Vector3[] Normals = [];
        public Vector2[] Uvs = [];
        public Vector2[] Extras = [];
        public Color[] Colors = [];
        public ushort[] Indices = [];
        public int VertexCount;
        public int IndexCount;

        internal void Reserve(int vertices, int indices, bool lit)
        {
            if (vertices <= Positions.Length && indices <= Indices.Length)
                return;
            long before = GC.GetAllocatedBytesForCurrentThread();
            Grow(vertices, indices, lit);
            ListGrowth.Since(before);
        }

        [MethodImpl(MethodImplOptions.NoInlining)]
        private void Grow(int vertices, int indices, bool lit)
        {
            if (vertices > Positions.Length)
            {
                int size = Math.Min(maxVertices, Math.Max(vertices, Math.Max(FirstCapacity, Positions.Length * 2)));
                Array.Resize(ref Positions, size);
                Array.Resize(ref Uvs, size);
                Array.Resize(ref Colors, size);
                if (lit)
                {
                    Array.Resize(ref Normals, size);
                    Array.Resize(ref Extras, size);
                }
            }
            if (indices > Indices.Length)
                Array.Resize(ref Indices, Math.Max(indices, Math.Max(FirstCapacity * 3, Indices.Length * 2)));
        }
    }
}
