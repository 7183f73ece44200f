/*
 * Checks the view test that drops what a camera cannot see or what would cover less than a pixel,
 * and the batcher that applies it while merging meshes. Arena builds the fixed camera shared by
 * the tests. The first three tests ask the cull directly, with a view and without one. The last
 * one queues coloured solids in an InstanceBatcher, merges them with and without that view, and
 * counts the vertices that come out.
 */
using System.Numerics;
using Varnholt.Desktop.Rendering;
using Color = Raylib_cs.Color;

namespace Varnholt.Tests.Desktop;

public class ViewCullTests
{
    // A camera 40 units back and 40 up, looking at the origin over 40 degrees, on a 1280 × 720 screen, as the arena's.
    private static readonly Vector3 Eye = new(0f, 40f, 40f);
    private const float FovY = 40f;

    private static ViewCull Arena()
    {
        var cull = new ViewCull();
        cull.Set(Eye, Vector3.Zero, FovY, 1280, 720);
        return cull;
    }

    /// <summary>
    /// At the origin one unit covers about 17.5 pixels, so the 0.05 radius eye is about 1.8 pixels
    /// wide and shows. The dust, 0.008 across and about 78 deep, covers about 0.1 pixel and does
    /// not. The left edge of the view passes near x = -36.6 at the origin's depth, so a sphere of
    /// radius 12 centred at -45 still reaches in.
    /// </summary>
    [Theory]
    [InlineData("a body at the centre", 0f, 1f, 0f, 0.8f, true)]
    [InlineData("a body at the arena's edge", 20f, 1f, -20f, 0.8f, true)]
    [InlineData("an eye a few pixels across", 0f, 1f, 0f, 0.05f, true)]
    [InlineData("a speck of dust on screen", 0f, 0f, -30f, 0.004f, false)]
    [InlineData("behind the camera", 0f, 40f, 60f, 2f, false)]
    [InlineData("far off to the left", -90f, 0f, 0f, 2f, false)]
    [InlineData("far off to the right", 90f, 0f, 0f, 2f, false)]
    [InlineData("below the bottom edge", 0f, -60f, 40f, 2f, false)]
    [InlineData("poking in from the left", -45f, 0f, 0f, 12f, true)]
    [InlineData("round the eye itself", 0f, 40f, 40f, 3f, true)]
    public void Shows_what_is_on_screen_and_at_least_a_pixel_across(string name, float x, float y, float z, float radius, bool shown)
    {
        Assert.True(Arena().Shows(new Vector3(x, y, z), radius) == shown, $"{name}: expected shown = {shown}");
    }

    [Fact]
    public void Pixels_across_follow_the_screen_height_and_distance()
    {
        var cull = Arena();
        float distance = Vector3.Distance(Eye, Vector3.Zero);
        // The view is 2 * tan(20°) * 56.57 = 41.18 units high at the origin, so a ball of radius
        // 0.5, one unit across, covers 720 / 41.18 = 17.48 pixels.
        float expected = 720f / (2f * MathF.Tan(FovY * 0.5f * MathF.PI / 180f) * distance);
        Assert.Equal(expected, cull.PixelsAcross(Vector3.Zero, 0.5f), 3);
        // Twice as far away, half as wide.
        var twice = Eye + (Vector3.Zero - Eye) * 2f;
        Assert.Equal(expected * 0.5f, cull.PixelsAcross(twice, 0.5f), 3);
        // The camera looks along (0, -1, -1), so this point lies behind it and must give zero, not
        // a negative or mirrored size.
        Assert.Equal(0f, cull.PixelsAcross(Eye + new Vector3(0f, 1f, 1f), 0.5f));
    }

    [Fact]
    public void An_unset_view_lets_everything_through()
    {
        var cull = new ViewCull();
        Assert.True(cull.Shows(new Vector3(0f, 0f, 1e6f), 1e-6f));
        // Eye and target coincide, which leaves no direction to look in, so Set must leave the
        // view unset.
        cull.Set(Eye, Eye, FovY, 1280, 720);
        Assert.False(cull.IsSet);
        Assert.True(cull.Shows(new Vector3(0f, 0f, 1e6f), 1e-6f));
    }

    private static readonly Dictionary<MeshKind, MeshData> Solids = new()
    {
        [MeshKind.Sphere] = new MeshBuilder().Sphere(9, 14).ToData(),
        [MeshKind.TinySphere] = new MeshBuilder().Icosahedron().ToData(),
        [MeshKind.Cube] = new MeshBuilder().Octahedron().ToData(),
    };

    private static readonly Color Red = new(200, 40, 30, 255);

    // The batcher keeps placements in the mirrored drawing space: an engine point at z is drawn at -z.
    private static Matrix4x4 At(float diameter, float x, float y, float z) => Parts.Ball(diameter, new Vector3(x, y, -z));

    [Fact]
    public void Merging_leaves_out_copies_off_screen_or_under_a_pixel_and_keeps_the_rest_in_order()
    {
        var batcher = new InstanceBatcher();
        batcher.Add(MeshKind.Sphere, Red, 0f, At(1f, 0f, 1f, 0f));
        batcher.Add(MeshKind.Sphere, Red, 0f, At(1f, 200f, 1f, 0f));        // off-screen
        batcher.Add(MeshKind.TinySphere, Red, 0f, At(0.06f, 0f, 1f, 0f));   // about a pixel: kept
        batcher.Add(MeshKind.Cube, Red, 0f, At(0.001f, 0f, 1f, 0f));        // far under a pixel
        batcher.Add(MeshKind.Sphere, Red, 0f, At(0.25f, 3f, 1f, 0f));

        batcher.Merge(k => Solids[k], Arena());

        Assert.Equal(2, batcher.CulledCount);
        var chunk = MergedOf(batcher);
        int sphere = Solids[MeshKind.Sphere].VertexCount;
        Assert.Equal(2 * sphere + Solids[MeshKind.TinySphere].VertexCount, chunk.VertexCount);
        // Copies keep their groups' order: the first corners are the big sphere's, 1 across round (0, 1, 0).
        for (int i = 0; i < sphere; i++)
            Assert.Equal(0.5f, Vector3.Distance(chunk.Positions[i], new Vector3(0f, 1f, 0f)), 3);

        // Without a view nothing is left out.
        batcher.Add(MeshKind.Sphere, Red, 0f, At(1f, 200f, 1f, 0f));
        batcher.Add(MeshKind.Cube, Red, 0f, At(0.001f, 0f, 1f, 0f));
        // The total covers just the two copies added since the first Merge, so a merge must use up
        // its queue and restart the culled count.
        batcher.Merge(k => Solids[k]);
        Assert.Equal(0, batcher.CulledCount);
        Assert.Equal(sphere + Solids[MeshKind.Cube].VertexCount, MergedOf(batcher).VertexCount);
    }

    private static MergedVertices.Chunk MergedOf(InstanceBatcher batcher) => batcher.Merged[0];
}
