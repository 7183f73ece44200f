/*
 * Keeps a mesh's geometry in managed arrays, along with a bounding ball worked out once at
 * construction. The constructor rejects arrays that disagree before it stores them. From copies a
 * Raylib mesh's native buffers into new arrays and hands them to that same constructor, so both
 * routes get the same checks.
 */
using System.Numerics;
using Raylib_cs;

namespace Varnholt.Desktop.Rendering;

/// <summary>A unit solid's corners and triangles kept on the CPU side, for merging placed copies into one buffer.</summary>
public sealed class MeshData
{
    public MeshData(Vector3[] positions, Vector3[] normals, Vector2[] uvs, ushort[] indices)
    {
        if (normals.Length != positions.Length || uvs.Length != positions.Length)
            throw new ArgumentException("every corner needs a normal and a uv");
        for (int i = 0; i < indices.Length; i++)
        {
            if (indices[i] >= positions.Length)
                throw new ArgumentException($"index {indices[i]} lies past the {positions.Length} corners");
        }
        // The arrays are stored without copying, so a caller that edits one later bypasses the
        // checks and leaves the ball stale.
        Positions = positions;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
        // With no corners there is no first one to start from, so centre and radius stay zero.
        if (positions.Length > 0)
        {
            var min = positions[0];
            var max = positions[0];
            for (int i = 1; i < positions.Length; i++)
            {
                min = Vector3.Min(min, positions[i]);
                max = Vector3.Max(max, positions[i]);
            }
            BoundCentre = (min + max) * 0.5f;
            // Squared distances are compared so that one root at the end is enough. Corners
            // (0,0,0), (4,0,0) and (2,2,0) give centre (2,1,0), a largest square of 5 and a radius
            // of about 2.24.
            float r2 = 0f;
            for (int i = 0; i < positions.Length; i++)
                r2 = MathF.Max(r2, Vector3.DistanceSquared(positions[i], BoundCentre));
            BoundRadius = MathF.Sqrt(r2);
        }
    }

    /// <summary>Centre of a ball holding every corner (the middle of their box).</summary>
    public Vector3 BoundCentre { get; }

    /// <summary>Radius of that ball.</summary>
    public float BoundRadius { get; }

    public Vector3[] Positions { get; }

    public Vector3[] Normals { get; }

    public Vector2[] Uvs { get; }

    public ushort[] Indices { get; }

    public int VertexCount => Positions.Length;

    /// <summary>Copies what a mesh keeps on the CPU side after its upload (unindexed meshes get the indices 0, 1, 2, ...).</summary>
    public static unsafe MeshData From(in Mesh mesh)
    {
        int n = mesh.VertexCount;
        var positions = new Vector3[n];
        var normals = new Vector3[n];
        var uvs = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            positions[i] = new Vector3(mesh.Vertices[i * 3], mesh.Vertices[i * 3 + 1], mesh.Vertices[i * 3 + 2]);
            // A mesh without normals keeps zero vectors here, which still satisfies the
            // constructor's length check.
            if (mesh.Normals != null)
                normals[i] = new Vector3(mesh.Normals[i * 3], mesh.Normals[i * 3 + 1], mesh.Normals[i * 3 + 2]);
            if (mesh.TexCoords != null)
                uvs[i] = new Vector2(mesh.TexCoords[i * 2], mesh.TexCoords[i * 2 + 1]);
        }
        // Three indices per triangle, so 12 triangles give 36; without an index buffer, each
        // corner is used once, in order.
        var indices = new ushort[mesh.Indices != null ? mesh.TriangleCount * 3 : n];
        for (int i = 0; i < indices.Length; i++)
            indices[i] = mesh.Indices != null ? mesh.Indices[i] : (ushort)i;
        return new MeshData(positions, normals, uvs, indices);
    }
}
