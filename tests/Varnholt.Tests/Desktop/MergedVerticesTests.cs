/*
 * Checks how copies of a solid are merged into shared vertex chunks. Each test appends placed
 * copies and then reads the chunk's arrays directly, only up to its vertex and index counts. The
 * tests cover the geometry of a placed copy, the data each copy keeps for itself, how copies are
 * split over chunks, reuse after Clear without allocation, and the refusal of a solid larger than
 * a chunk.
 */
using System.Numerics;
using Varnholt.Desktop.Rendering;
using Color = Raylib_cs.Color;

namespace Varnholt.Tests.Desktop;

public class MergedVerticesTests
{
    private static readonly Color Red = new(200, 40, 30, 255);

    /// <summary>
    /// Uneven scales are the telling rows: under a plain move or turn, a normal carried by the
    /// placement itself would still come out right.
    /// </summary>
    public static TheoryData<string, Matrix4x4> Placements => new()
    {
        { "as made", Matrix4x4.Identity },
        { "moved", Matrix4x4.CreateTranslation(12f, 0.5f, -30f) },
        { "squashed", Matrix4x4.CreateScale(3f, 0.25f, 1.5f) },
        { "squashed, turned and moved", Matrix4x4.CreateScale(0.4f, 2.5f, 1.2f) * Matrix4x4.CreateFromYawPitchRoll(0.7f, -0.4f, 1.1f) * Matrix4x4.CreateTranslation(-5f, 2f, 8f) },
        { "lying down", Parts.Forward(0.3f, 2f, new Vector3(1f, 1f, 1f)) },
    };

    // The gem's faces are flat, so each corner's normal must stay the face's normal wherever the copy is put: a normal
    // carried by the placement itself instead of its inverse transpose tilts under uneven scaling.
    [Theory]
    [MemberData(nameof(Placements))]
    public void Placed_flat_faces_keep_normals_square_to_them_and_facing_out(string name, Matrix4x4 placement)
    {
        var gem = new MeshBuilder().Octahedron().ToData();
        var merged = new MergedVertices();
        merged.Append(gem, placement, Red, 0f);

        var chunk = merged[0];
        // The gem's middle lies at half its height, not at its origin. It goes through the same
        // placement as the corners, so it stays inside the gem and can tell outwards from inwards.
        var centre = Vector3.Transform(new Vector3(0f, 0.5f, 0f), placement);
        for (int t = 0; t < chunk.IndexCount; t += 3)
        {
            var (a, b, c) = (chunk.Indices[t], chunk.Indices[t + 1], chunk.Indices[t + 2]);
            // The cross product follows the order of the corners, so its sign shows the winding
            // and it gives a face normal independent of the stored ones.
            var face = Vector3.Normalize(Vector3.Cross(chunk.Positions[b] - chunk.Positions[a], chunk.Positions[c] - chunk.Positions[a]));
            var middle = (chunk.Positions[a] + chunk.Positions[b] + chunk.Positions[c]) / 3f;
            Assert.True(Vector3.Dot(face, middle - centre) > 0f, $"{name}: the face at {middle} is wound inwards");
            foreach (var corner in new[] { a, b, c })
            {
                float agreement = Vector3.Dot(Vector3.Normalize(chunk.Normals[corner]), face);
                // A dot product of 0.9999 between unit vectors allows less than one degree between
                // them.
                Assert.True(agreement > 0.9999f, $"{name}: the normal at corner {corner} is off its face ({agreement})");
            }
        }
    }

    [Fact]
    public void Each_copy_gets_its_own_corners_colour_and_emission()
    {
        var ball = new MeshBuilder().Icosahedron().ToData();
        var merged = new MergedVertices();
        var glowing = new Color(255, 220, 150, 120);
        var first = new Vector3(4f, 1f, -2f);
        var second = new Vector3(-6f, 3f, 9f);
        // The ball's corners lie 0.5 from its middle, so a size of 3 gives the radius 1.5 expected
        // below, and a size of 1 gives 0.5.
        merged.Append(ball, Parts.Ball(3f, first), Red, 0f);
        merged.Append(ball, Parts.Ball(1f, second), glowing, 1f);

        var chunk = merged[0];
        int n = ball.VertexCount;
        Assert.Equal(2 * n, chunk.VertexCount);
        Assert.Equal(2 * ball.Indices.Length, chunk.IndexCount);
        var copies = new[] { (Centre: first, Radius: 1.5f, Color: Red, Emission: 0f), (Centre: second, Radius: 0.5f, Color: glowing, Emission: 1f) };
        for (int copy = 0; copy < 2; copy++)
        {
            var expected = copies[copy];
            // Copies lie one after the other in the arrays. With 12 corners to a ball, the first
            // owns 0 to 11 and the second 12 to 23.
            for (int i = copy * n; i < (copy + 1) * n; i++)
            {
                Assert.Equal(expected.Radius, Vector3.Distance(chunk.Positions[i], expected.Centre), 4);
                // The ball is scaled evenly, so each normal must still point straight away from
                // the copy's own centre.
                Assert.True(Vector3.Dot(Vector3.Normalize(chunk.Normals[i]), Vector3.Normalize(chunk.Positions[i] - expected.Centre)) > 0.9999f);
                Assert.Equal(expected.Color, chunk.Colors[i]);
                Assert.Equal(expected.Emission, chunk.Extras[i].X);
            }
            // The copy's triangles use its own corners only.
            for (int k = copy * ball.Indices.Length; k < (copy + 1) * ball.Indices.Length; k++)
                Assert.InRange(chunk.Indices[k], copy * n, (copy + 1) * n - 1);
        }
    }

    [Fact]
    public void Copies_fill_chunks_whole_and_a_steady_frame_allocates_nothing()
    {
        var ball = new MeshBuilder().Icosahedron().ToData();
        // Room for two and a half balls per chunk: the third goes to the next chunk rather than straddle.
        var merged = new MergedVertices(maxChunkVertices: 30);
        void Frame()
        {
            merged.Clear();
            for (int i = 0; i < 7; i++)
                merged.Append(ball, Matrix4x4.CreateTranslation(i * 2f, 0f, 0f), Red, 0f);
        }

        // Seven balls at two per chunk fill chunks of 2, 2, 2 and 1, hence four chunks.
        Frame();
        Assert.Equal(4, merged.ChunkCount);
        int vertices = 0;
        for (int c = 0; c < merged.ChunkCount; c++)
        {
            var chunk = merged[c];
            Assert.InRange(chunk.VertexCount, 1, 30);
            // A remainder here would mean a ball was split between two chunks, and its triangles
            // would then need corners from both.
            Assert.Equal(0, chunk.VertexCount % ball.VertexCount);
            Assert.Equal(chunk.VertexCount / ball.VertexCount * ball.Indices.Length, chunk.IndexCount);
            // Indices count from the start of their own chunk, not from the start of the whole
            // merge.
            for (int k = 0; k < chunk.IndexCount; k++)
                Assert.InRange(chunk.Indices[k], 0, chunk.VertexCount - 1);
            vertices += chunk.VertexCount;
        }
        Assert.Equal(7 * ball.VertexCount, vertices);

        // The arrays have grown by now, so the frame measured next shows only what a repeated
        // frame costs.
        Frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The count stays at four only if Clear lets the chunks be filled again instead of adding
        // new ones behind them.
        Assert.Equal(4, merged.ChunkCount);
    }

    [Fact]
    public void A_solid_too_big_for_a_chunk_is_refused_with_its_size()
    {
        var sphere = new MeshBuilder().Sphere(9, 14).ToData();
        var merged = new MergedVertices(maxChunkVertices: 100);
        var error = Assert.Throws<ArgumentException>(() => merged.Append(sphere, Matrix4x4.Identity, Red, 0f));
        Assert.Contains($"{sphere.VertexCount} corners", error.Message);
        // The refusal must come before a chunk is opened, so that a failed append leaves nothing
        // behind.
        Assert.Equal(0, merged.ChunkCount);
    }
}
