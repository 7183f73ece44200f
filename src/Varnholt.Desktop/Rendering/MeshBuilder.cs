using System.Numerics;
using Raylib_cs;

namespace Varnholt.Desktop.Rendering;

/// <summary>
/// Collects triangles for a mesh made in code and uploads it. Each triangle is wound so that its front faces along the
/// normal it is given (Raylib culls the back faces), whatever order its corners come in.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<ushort> _indices = new();

    public int VertexCount => _positions.Count;

    public int TriangleCount => _indices.Count / 3;

    /// <summary>The corners of a triangle collected so far, in their drawing order.</summary>
    internal (Vector3 A, Vector3 B, Vector3 C) Triangle(int index) =>
        (_positions[_indices[index * 3]], _positions[_indices[index * 3 + 1]], _positions[_indices[index * 3 + 2]]);

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv = default)
    {
        if (_positions.Count >= ushort.MaxValue)
            throw new InvalidOperationException("a mesh holds at most 65535 vertices");
        _positions.Add(position);
        _normals.Add(normal);
        _uvs.Add(uv);
        return _positions.Count - 1;
    }

    /// <summary>A triangle of existing vertices, facing along <paramref name="facing"/>.</summary>
    public void AddTriangle(int a, int b, int c, Vector3 facing)
    {
        var n = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
        if (Vector3.Dot(n, facing) < 0f)
            (b, c) = (c, b);
        _indices.Add((ushort)a);
        _indices.Add((ushort)b);
        _indices.Add((ushort)c);
    }

    /// <summary>A flat triangle with its own vertices.</summary>
    public void AddFlatTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outward)
    {
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        if (Vector3.Dot(n, outward) < 0f)
            n = -n;
        AddTriangle(AddVertex(a, n), AddVertex(b, n), AddVertex(c, n), n);
    }

    /// <summary>Uploads the mesh to the GPU; the builder can then be reused.</summary>
    public Mesh Build()
    {
        var mesh = Upload(ToData());
        Clear();
        return mesh;
    }

    /// <summary>Uploads solid data made earlier (on any thread) to the GPU; the window's thread only.</summary>
    public static unsafe Mesh Upload(MeshData data)
    {
        var mesh = new Mesh(data.Positions.Length, data.Indices.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        for (int i = 0; i < data.Positions.Length; i++)
        {
            var p = data.Positions[i];
            var n = data.Normals[i];
            var t = data.Uvs[i];
            mesh.Vertices[i * 3] = p.X;
            mesh.Vertices[i * 3 + 1] = p.Y;
            mesh.Vertices[i * 3 + 2] = p.Z;
            mesh.Normals[i * 3] = n.X;
            mesh.Normals[i * 3 + 1] = n.Y;
            mesh.Normals[i * 3 + 2] = n.Z;
            mesh.TexCoords[i * 2] = t.X;
            mesh.TexCoords[i * 2 + 1] = t.Y;
        }
        for (int i = 0; i < data.Indices.Length; i++)
            mesh.Indices[i] = data.Indices[i];
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>The triangles collected so far as CPU-side data, without uploading anything.</summary>
    public MeshData ToData() => new([.. _positions], [.. _normals], [.. _uvs], [.. _indices]);

    public void Clear()
    {
        _positions.Clear();
        _normals.Clear();
        _uvs.Clear();
        _indices.Clear();
    }

    // ---- shapes the primitives of Raylib lack ----

    /// <summary>A flat disc in the ground plane facing up, radius 0.5 (0.5 in uv at the centre).</summary>
    public MeshBuilder Disc(int segments, float radius = 0.5f)
    {
        int centre = AddVertex(Vector3.Zero, Vector3.UnitY, new Vector2(0.5f, 0.5f));
        int first = VertexCount;
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var (s, c) = MathF.SinCos(a);
            AddVertex(new Vector3(c * radius, 0f, s * radius), Vector3.UnitY, new Vector2(0.5f + 0.5f * c, 0.5f + 0.5f * s));
        }
        for (int i = 0; i < segments; i++)
            AddTriangle(centre, first + i, first + (i + 1) % segments, Vector3.UnitY);
        return this;
    }

    /// <summary>A flat ring in the ground plane facing up, from <paramref name="inner"/> to <paramref name="outer"/> (u across the band).</summary>
    public MeshBuilder Annulus(int segments, float inner, float outer)
    {
        int first = VertexCount;
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var (s, c) = MathF.SinCos(a);
            AddVertex(new Vector3(c * inner, 0f, s * inner), Vector3.UnitY, new Vector2(0f, (float)i / segments));
            AddVertex(new Vector3(c * outer, 0f, s * outer), Vector3.UnitY, new Vector2(1f, (float)i / segments));
        }
        for (int i = 0; i < segments; i++)
        {
            int a = first + 2 * i, b = a + 1, c = first + 2 * ((i + 1) % segments), d = c + 1;
            AddTriangle(a, b, d, Vector3.UnitY);
            AddTriangle(a, d, c, Vector3.UnitY);
        }
        return this;
    }

    /// <summary>An eight-faced gem standing on its lower point: 1 wide and deep, from y = 0 to y = 1, widest at <paramref name="waist"/>.</summary>
    public MeshBuilder Octahedron(float waist = 0.5f)
    {
        var bottom = Vector3.Zero;
        var top = new Vector3(0f, 1f, 0f);
        Span<Vector3> ring = [new(0.5f, waist, 0f), new(0f, waist, 0.5f), new(-0.5f, waist, 0f), new(0f, waist, -0.5f)];
        var mid = new Vector3(0f, waist, 0f);
        for (int i = 0; i < 4; i++)
        {
            var a = ring[i];
            var b = ring[(i + 1) % 4];
            var outward = a + b - 2f * mid;
            AddFlatTriangle(top, a, b, outward + Vector3.UnitY * 0.1f);
            AddFlatTriangle(bottom, a, b, outward - Vector3.UnitY * 0.1f);
        }
        return this;
    }

    /// <summary>A flat square facing up, 1 × 1, uv over the whole square.</summary>
    public MeshBuilder Quad()
    {
        int a = AddVertex(new Vector3(-0.5f, 0f, -0.5f), Vector3.UnitY, new Vector2(0f, 0f));
        int b = AddVertex(new Vector3(0.5f, 0f, -0.5f), Vector3.UnitY, new Vector2(1f, 0f));
        int c = AddVertex(new Vector3(0.5f, 0f, 0.5f), Vector3.UnitY, new Vector2(1f, 1f));
        int d = AddVertex(new Vector3(-0.5f, 0f, 0.5f), Vector3.UnitY, new Vector2(0f, 1f));
        AddTriangle(a, b, c, Vector3.UnitY);
        AddTriangle(a, c, d, Vector3.UnitY);
        return this;
    }

    /// <summary>A pyramid of <paramref name="sides"/> faces standing on its base, 1 across, from y = 0 to y = 1 (spikes, blades).</summary>
    public MeshBuilder Pyramid(int sides)
    {
        var apex = new Vector3(0f, 1f, 0f);
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides + MathF.PI / sides, a1 = (i + 1) * MathF.Tau / sides + MathF.PI / sides;
            var p0 = new Vector3(0.5f * MathF.Cos(a0), 0f, 0.5f * MathF.Sin(a0));
            var p1 = new Vector3(0.5f * MathF.Cos(a1), 0f, 0.5f * MathF.Sin(a1));
            AddFlatTriangle(apex, p0, p1, p0 + p1 + Vector3.UnitY * 0.2f);
            AddFlatTriangle(Vector3.Zero, p0, p1, -Vector3.UnitY);
        }
        return this;
    }

    // Raylib's own round solids come unindexed with many stacks (a cone of 16 slices has over 800 vertices); the software
    // renderer shades every vertex of every instance, so these indexed ones of the same outline keep busy waves cheap.

    /// <summary>A closed upright cylinder of <paramref name="sides"/> smooth sides, 1 across, from y = 0 to y = 1.</summary>
    public MeshBuilder Cylinder(int sides) => Frustum(sides, 0.5f);

    /// <summary>A cone of <paramref name="sides"/> smooth sides on its base, 1 across, from y = 0 to its point at y = 1.</summary>
    public MeshBuilder Cone(int sides) => Frustum(sides, 0f);

    private MeshBuilder Frustum(int sides, float topRadius)
    {
        const float bottomRadius = 0.5f;
        // The side's normal leans up by the taper.
        float rise = bottomRadius - topRadius;
        int bottom = VertexCount;
        for (int i = 0; i <= sides; i++)
        {
            var (s, c) = MathF.SinCos(i * MathF.Tau / sides);
            var n = Vector3.Normalize(new Vector3(c, rise, s));
            AddVertex(new Vector3(c * bottomRadius, 0f, s * bottomRadius), n, new Vector2((float)i / sides, 1f));
        }
        int top = VertexCount;
        for (int i = 0; i <= sides; i++)
        {
            // At a point each side gets its own tip, so its normal stays the side's own.
            float a = topRadius > 0f ? i * MathF.Tau / sides : (i + 0.5f) * MathF.Tau / sides;
            var (s, c) = MathF.SinCos(a);
            var n = Vector3.Normalize(new Vector3(c, rise, s));
            AddVertex(new Vector3(c * topRadius, 1f, s * topRadius), n, new Vector2((float)i / sides, 0f));
        }
        for (int i = 0; i < sides; i++)
        {
            var (s, c) = MathF.SinCos((i + 0.5f) * MathF.Tau / sides);
            var outward = new Vector3(c, 0f, s);
            AddTriangle(bottom + i, bottom + i + 1, top + i, outward);
            if (topRadius > 0f)
                AddTriangle(bottom + i + 1, top + i + 1, top + i, outward);
        }
        Cap(sides, 0f, bottomRadius, -Vector3.UnitY);
        if (topRadius > 0f)
            Cap(sides, 1f, topRadius, Vector3.UnitY);
        return this;
    }

    private void Cap(int sides, float y, float radius, Vector3 facing)
    {
        int centre = AddVertex(new Vector3(0f, y, 0f), facing, new Vector2(0.5f, 0.5f));
        int first = VertexCount;
        for (int i = 0; i < sides; i++)
        {
            var (s, c) = MathF.SinCos(i * MathF.Tau / sides);
            AddVertex(new Vector3(c * radius, y, s * radius), facing, new Vector2(0.5f + 0.5f * c, 0.5f + 0.5f * s));
        }
        for (int i = 0; i < sides; i++)
            AddTriangle(centre, first + i, first + (i + 1) % sides, facing);
    }

    /// <summary>
    /// The roundest solid of fewest corners: a smooth icosahedron of radius 0.5 round the origin (12 vertices, 20
    /// faces), for things only a few pixels across where a banded sphere spends its vertices on nothing visible.
    /// </summary>
    public MeshBuilder Icosahedron()
    {
        float t = (1f + MathF.Sqrt(5f)) * 0.5f;
        int first = VertexCount;
        Span<Vector3> corners =
        [
            new(-1f, t, 0f), new(1f, t, 0f), new(-1f, -t, 0f), new(1f, -t, 0f),
            new(0f, -1f, t), new(0f, 1f, t), new(0f, -1f, -t), new(0f, 1f, -t),
            new(t, 0f, -1f), new(t, 0f, 1f), new(-t, 0f, -1f), new(-t, 0f, 1f),
        ];
        foreach (var c in corners)
        {
            var n = Vector3.Normalize(c);
            AddVertex(n * 0.5f, n, new Vector2(0.5f + 0.5f * n.X, 0.5f - 0.5f * n.Y));
        }
        ReadOnlySpan<int> faces =
        [
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11,
            1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9,
            4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        ];
        for (int i = 0; i < faces.Length; i += 3)
        {
            int a = first + faces[i], b = first + faces[i + 1], c = first + faces[i + 2];
            AddTriangle(a, b, c, Position(a) + Position(b) + Position(c));
        }
        return this;
    }

    /// <summary>A smooth sphere of radius 0.5 round the origin, in <paramref name="rings"/> bands of <paramref name="slices"/> faces.</summary>
    public MeshBuilder Sphere(int rings, int slices) => Globe(rings, slices, upperHalfOnly: false);

    /// <summary>The upper half of a sphere of radius 0.5 on a flat base at y = 0.</summary>
    public MeshBuilder Dome(int rings, int slices)
    {
        Globe(rings, slices, upperHalfOnly: true);
        Cap(slices, 0f, 0.5f, -Vector3.UnitY);
        return this;
    }

    private MeshBuilder Globe(int rings, int slices, bool upperHalfOnly)
    {
        int first = VertexCount;
        float span = upperHalfOnly ? MathF.PI * 0.5f : MathF.PI;
        for (int r = 0; r <= rings; r++)
        {
            // From the top pole down to the equator or the bottom pole.
            float polar = r * span / rings;
            var (sp, cp) = MathF.SinCos(polar);
            for (int i = 0; i <= slices; i++)
            {
                var (s, c) = MathF.SinCos(i * MathF.Tau / slices);
                var n = new Vector3(sp * c, cp, sp * s);
                AddVertex(n * 0.5f, n, new Vector2((float)i / slices, (float)r / rings));
            }
        }
        int row = slices + 1;
        for (int r = 0; r < rings; r++)
        {
            for (int i = 0; i < slices; i++)
            {
                int a = first + r * row + i, b = a + 1, c = a + row, d = c + 1;
                var outward = (Position(a) + Position(d)) * 0.5f;
                if (r > 0)
                    AddTriangle(a, b, d, outward);
                if (r < rings - 1 || upperHalfOnly)
                    AddTriangle(a, d, c, outward);
            }
        }
        return this;
    }

    private Vector3 Position(int index) => _positions[index];
}
