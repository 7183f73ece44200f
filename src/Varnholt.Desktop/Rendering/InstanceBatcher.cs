using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;

namespace Varnholt.Desktop.Rendering;

/// <summary>Which texture a pass samples: plain white, or one of the soft masks made at start-up.</summary>
public enum BatchTexture : byte
{
    White,
    SoftDisc,
}

/// <summary>
/// Gathers a pass's placed solids, grouped by solid, colour and emission in the order the groups first appear, and
/// draws them merged into a few large vertex buffers (see <see cref="MergedVertices"/>). The groups, the merged
/// lists and the buffers are kept from frame to frame, so a steady scene draws without allocating; a group no part used
/// in a frame is given back and reused for the next new look (a glow fading through its alphas). An emissive pass
/// (glows, shadows, see-through marks) is drawn unlit at full emission, whatever emission its parts are given.
/// </summary>
public sealed class InstanceBatcher(BatchTexture texture = BatchTexture.White, bool emissive = false) : IDisposable
{
    // Colours are quantised to bytes and emission to 1/255: a handful of keys per model, never one per frame.
    private readonly record struct Key(MeshKind Mesh, uint Color, byte Emission);

    private sealed class Bucket(Key key)
    {
        public Key Key = key;
        public Matrix4x4[] Transforms = new Matrix4x4[16];
        public int Count;
    }

    private readonly Dictionary<Key, Bucket> _lookup = new();
    private readonly List<Bucket> _buckets = new();
    private readonly Stack<Bucket> _spare = new();
    private readonly MergedVertices _merged = new(lit: !emissive);
    private readonly List<GpuChunk> _gpu = new();

    public BatchTexture Texture { get; } = texture;

    /// <summary>Drawn unlit, at full emission.</summary>
    public bool Emissive => emissive;

    public int InstanceCount { get; private set; }

    public int DrawCallCount { get; private set; }

    /// <summary>The vertex lists of the last merge.</summary>
    public MergedVertices Merged => _merged;

    /// <summary>Adds a copy of <paramref name="mesh"/> placed by an engine-space matrix.</summary>
    public void Add(MeshKind mesh, Color color, float emission, in Matrix4x4 engineWorld)
    {
        var key = new Key(mesh, Pack(color), emissive ? byte.MaxValue : RaylibSpace.ToByte(emission));
        if (!_lookup.TryGetValue(key, out var bucket))
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            bucket = NewBucket(key);
            ListGrowth.Since(before);
        }
        if (bucket.Count == bucket.Transforms.Length)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Grow(bucket);
            ListGrowth.Since(before);
        }
        // Kept in row-vector order in Raylib's mirrored space: the corners are transformed here, not by the shader.
        bucket.Transforms[bucket.Count++] = RaylibSpace.Mirror * engineWorld * RaylibSpace.Mirror;
        InstanceCount++;
    }

    /// <summary>Copies left out of the last merge as off-screen or smaller than a pixel.</summary>
    public int CulledCount { get; private set; }

    /// <summary>Merges every group into the pass's vertex lists (then empties the groups), in the groups' order.</summary>
    public void Merge(MeshLibrary meshes, ViewCull? cull = null) => Merge(meshes, null, cull);

    /// <summary>Merges every group, taking each solid's corners from <paramref name="data"/>; copies <paramref name="cull"/> rejects are left out.</summary>
    public void Merge(Func<MeshKind, MeshData> data, ViewCull? cull = null) => Merge(null, data, cull);

    private void Merge(MeshLibrary? meshes, Func<MeshKind, MeshData>? data, ViewCull? cull)
    {
        _merged.Clear();
        CulledCount = 0;
        bool culling = cull is not null && cull.IsSet;
        int kept = 0;
        for (int i = 0; i < _buckets.Count; i++)
        {
            var b = _buckets[i];
            if (b.Count == 0)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                Retire(b);
                ListGrowth.Since(before);
                continue;
            }
            _buckets[kept++] = b;
            var kind = b.Key.Mesh;
            var mesh = meshes is not null ? meshes.Data(kind) : data!(kind);
            var color = Unpack(b.Key.Color);
            float emission = b.Key.Emission / 255f;
            for (int k = 0; k < b.Count; k++)
            {
                ref readonly var m = ref b.Transforms[k];
                if (!culling)
                {
                    _merged.Append(mesh, m, color, emission);
                    continue;
                }
                var centre = Vector3.Transform(mesh.BoundCentre, m);
                float radius = mesh.BoundRadius * LargestScale(m);
                if (!cull!.Shows(centre, radius))
                {
                    CulledCount++;
                    continue;
                }
                _merged.Append(mesh, m, color, emission);
            }
            b.Count = 0;
        }
        _buckets.RemoveRange(kept, _buckets.Count - kept);
        InstanceCount = 0;
    }

    /// <summary>Merges the groups and draws them with <paramref name="shader"/> (inside 3D mode): one draw per chunk.</summary>
    public void Flush(LitShader shader, MeshLibrary meshes, ReadOnlySpan<Texture2D> textures, ViewCull? cull = null)
    {
        Merge(meshes, cull);
        DrawCallCount = 0;
        if (_merged.ChunkCount == 0)
            return;
        Texture2D? mask = Texture == BatchTexture.White ? null : textures[(int)Texture];
        var material = shader.Use(mask, emissive);
        for (int i = 0; i < _merged.ChunkCount; i++)
        {
            if (i == _gpu.Count)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                AddGpuChunk();
                ListGrowth.Since(before);
            }
            _gpu[i].Draw(_merged[i], material);
            DrawCallCount++;
        }
    }

    // What can allocate is done in calls of their own, never inlined: the compiler may move an allocation ahead of the
    // count of allocated bytes taken before it, but not a call ahead of another call.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void AddGpuChunk() => _gpu.Add(new GpuChunk());

    [MethodImpl(MethodImplOptions.NoInlining)]
    private Bucket NewBucket(Key key)
    {
        Bucket bucket;
        if (_spare.TryPop(out var spare))
        {
            spare.Key = key;
            bucket = spare;
        }
        else
            bucket = new Bucket(key);
        _lookup.Add(key, bucket);
        _buckets.Add(bucket);
        return bucket;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Grow(Bucket bucket) => Array.Resize(ref bucket.Transforms, bucket.Transforms.Length * 2);

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Retire(Bucket bucket)
    {
        _lookup.Remove(bucket.Key);
        _spare.Push(bucket);
    }

    /// <summary>Empties the groups without drawing.</summary>
    public void Clear()
    {
        for (int i = 0; i < _buckets.Count; i++)
            _buckets[i].Count = 0;
        InstanceCount = 0;
    }

    public void Dispose()
    {
        for (int i = 0; i < _gpu.Count; i++)
            _gpu[i].Dispose();
        _gpu.Clear();
    }

    // The placement's longest axis: a ball scaled unevenly fits inside the ball of that radius.
    private static float LargestScale(in Matrix4x4 m) => MathF.Sqrt(MathF.Max(
        m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13,
        MathF.Max(m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23, m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33)));

    private static uint Pack(Color c) => (uint)c.R << 24 | (uint)c.G << 16 | (uint)c.B << 8 | c.A;

    private static Color Unpack(uint v) => new((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);

    /// <summary>The GPU buffers one chunk is uploaded to, remade larger only when a chunk outgrows them.</summary>
    private sealed unsafe class GpuChunk : IDisposable
    {
        private Mesh _mesh;
        private int _vertexCapacity;
        private int _indexCapacity;

        // Only what the program reads is uploaded: an unlit pass sends no normals, a plain one no mask coordinates.
        public void Draw(MergedVertices.Chunk chunk, Material material)
        {
            if (chunk.VertexCount > _vertexCapacity || chunk.IndexCount > _indexCapacity)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                Make(chunk.Positions.Length, chunk.Indices.Length);
                ListGrowth.Since(before);
            }
            int n = chunk.VertexCount;
            var locs = material.Shader.Locs;
            Raylib.UpdateMeshBuffer(_mesh, Mesh.VboIdIndexVertices, new ReadOnlySpan<Vector3>(chunk.Positions, 0, n), 0);
            if (locs[(int)ShaderLocationIndex.VertexNormal] >= 0)
                Raylib.UpdateMeshBuffer(_mesh, Mesh.VboIdIndexNormals, new ReadOnlySpan<Vector3>(chunk.Normals, 0, n), 0);
            if (locs[(int)ShaderLocationIndex.VertexTexcoord01] >= 0)
                Raylib.UpdateMeshBuffer(_mesh, Mesh.VboIdIndexTexCoords, new ReadOnlySpan<Vector2>(chunk.Uvs, 0, n), 0);
            if (locs[(int)ShaderLocationIndex.VertexTexcoord02] >= 0)
                Raylib.UpdateMeshBuffer(_mesh, Mesh.VboIdIndexTexCoords2, new ReadOnlySpan<Vector2>(chunk.Extras, 0, n), 0);
            Raylib.UpdateMeshBuffer(_mesh, Mesh.VboIdIndexColors, new ReadOnlySpan<Color>(chunk.Colors, 0, n), 0);
            Raylib.UpdateMeshBuffer(_mesh, Mesh.VboIdIndexIndices, new ReadOnlySpan<ushort>(chunk.Indices, 0, chunk.IndexCount), 0);
            var mesh = _mesh;
            mesh.TriangleCount = chunk.IndexCount / 3;
            Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
        }

        [MethodImpl(MethodImplOptions.NoInlining)]
        private void Make(int vertices, int indices)
        {
            Dispose();
            indices = (indices + 2) / 3 * 3;
            var mesh = new Mesh(vertices, indices / 3);
            mesh.AllocVertices();
            mesh.AllocNormals();
            mesh.AllocTexCoords();
            mesh.AllocTexCoords2();
            mesh.AllocColors();
            mesh.AllocIndices();
            Raylib.UploadMesh(ref mesh, true);
            // The corners live in the managed lists; only the index pointer must stay, as it tells Raylib to draw indexed.
            Raylib.MemFree(mesh.Vertices);
            Raylib.MemFree(mesh.Normals);
            Raylib.MemFree(mesh.TexCoords);
            Raylib.MemFree(mesh.TexCoords2);
            Raylib.MemFree(mesh.Colors);
            mesh.Vertices = null;
            mesh.Normals = null;
            mesh.TexCoords = null;
            mesh.TexCoords2 = null;
            mesh.Colors = null;
            _mesh = mesh;
            _vertexCapacity = vertices;
            _indexCapacity = indices;
        }

        public void Dispose()
        {
            if (_mesh.VaoId != 0)
                Raylib.UnloadMesh(_mesh);
            _mesh = default;
            _vertexCapacity = 0;
            _indexCapacity = 0;
        }
    }
}
