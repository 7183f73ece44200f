using System.Numerics;
using Raylib_cs;

namespace Varnholt.Desktop.Rendering;

/// <summary>Which texture a batch samples: plain white, or one of the soft masks made at start-up.</summary>
public enum BatchTexture : byte
{
    White,
    SoftDisc,
}

/// <summary>
/// Gathers instances per solid, colour, emission and texture, and draws each group with one instanced draw. The
/// buckets and their arrays are kept from frame to frame, so a steady scene adds instances without allocating.
/// </summary>
public sealed class InstanceBatcher
{
    // Colours are quantised to bytes and emission to 1/255: a handful of keys per model, never one per frame.
    private readonly record struct Key(MeshKind Mesh, uint Color, byte Emission, BatchTexture Texture);

    private sealed class Bucket(Key key)
    {
        public readonly Key Key = key;
        public Matrix4x4[] Transforms = new Matrix4x4[16];
        public int Count;
    }

    private const int MaxBuckets = 1024;

    private readonly Dictionary<Key, Bucket> _lookup = new();
    private readonly List<Bucket> _buckets = new();

    public int InstanceCount { get; private set; }

    public int DrawCallCount { get; private set; }

    /// <summary>Adds an instance placed by an engine-space matrix.</summary>
    public void Add(MeshKind mesh, Color color, float emission, in Matrix4x4 engineWorld, BatchTexture texture = BatchTexture.White) =>
        AddRaylib(mesh, color, emission, RaylibSpace.ToRaylibMatrix(engineWorld), texture);

    /// <summary>Adds an instance with a matrix already in Raylib's space and layout.</summary>
    public void AddRaylib(MeshKind mesh, Color color, float emission, in Matrix4x4 raylibTransform, BatchTexture texture = BatchTexture.White)
    {
        var key = new Key(mesh, Pack(color), RaylibSpace.ToByte(emission), texture);
        if (!_lookup.TryGetValue(key, out var bucket))
        {
            bucket = new Bucket(key);
            _lookup.Add(key, bucket);
            _buckets.Add(bucket);
        }
        if (bucket.Count == bucket.Transforms.Length)
            Array.Resize(ref bucket.Transforms, bucket.Transforms.Length * 2);
        bucket.Transforms[bucket.Count++] = raylibTransform;
        InstanceCount++;
    }

    /// <summary>Draws every bucket with <paramref name="shader"/> (inside 3D mode) and empties them.</summary>
    public void Flush(LitShader shader, MeshLibrary meshes, ReadOnlySpan<Texture2D> textures)
    {
        DrawCallCount = 0;
        for (int i = 0; i < _buckets.Count; i++)
        {
            var b = _buckets[i];
            if (b.Count == 0)
                continue;
            Texture2D? mask = b.Key.Texture == BatchTexture.White ? null : textures[(int)b.Key.Texture];
            var material = shader.Use(Unpack(b.Key.Color), b.Key.Emission / 255f, mask);
            Raylib.DrawMeshInstanced(meshes[b.Key.Mesh], material, b.Transforms, b.Count);
            DrawCallCount++;
            b.Count = 0;
        }
        InstanceCount = 0;
        if (_buckets.Count > MaxBuckets)
            Forget();
    }

    /// <summary>Empties the buckets without drawing.</summary>
    public void Clear()
    {
        for (int i = 0; i < _buckets.Count; i++)
            _buckets[i].Count = 0;
        InstanceCount = 0;
    }

    // Too many distinct looks seen (colour animation gone wild): start the table over rather than grow without end.
    private void Forget()
    {
        _lookup.Clear();
        _buckets.Clear();
    }

    private static uint Pack(Color c) => (uint)c.R << 24 | (uint)c.G << 16 | (uint)c.B << 8 | c.A;

    private static Color Unpack(uint v) => new((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
}
