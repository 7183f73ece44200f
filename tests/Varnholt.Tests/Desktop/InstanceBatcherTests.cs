using System.Numerics;
using Varnholt.Desktop.Rendering;
using Color = Raylib_cs.Color;

namespace Varnholt.Tests.Desktop;

public class InstanceBatcherTests
{
    private static readonly Dictionary<MeshKind, MeshData> Solids = new()
    {
        [MeshKind.SmallSphere] = new MeshBuilder().Icosahedron().ToData(),
        [MeshKind.Ring] = new MeshBuilder().Octahedron().ToData(),
    };

    // A charging bolt's glow fades through its alphas, a new look every frame: once the frame's groups are given back
    // and reused, a long fade draws without allocating, and each frame still holds only its own copies.
    [Fact]
    public void A_glow_fading_through_new_alphas_every_frame_allocates_nothing_once_warm()
    {
        var glow = new InstanceBatcher(emissive: true);
        void Frame(int f)
        {
            glow.Add(MeshKind.SmallSphere, new Color(120, 200, 255, f % 256), 1f, Parts.Ball(0.5f, new Vector3(0f, 1f, 0f)));
            glow.Add(MeshKind.Ring, new Color(255, 200, 120, 255 - f % 256), 1f, Parts.Flat(2f, Vector3.Zero));
            glow.Merge(k => Solids[k]);
        }
        for (int f = 0; f < 8; f++)
            Frame(f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 8; f < 600; f++)
            Frame(f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(Solids[MeshKind.SmallSphere].VertexCount + Solids[MeshKind.Ring].VertexCount, glow.Merged[0].VertexCount);
    }

    // Unlit lists carry what the unlit program reads (places, mask corners, colours) exactly as the lit ones do.
    [Fact]
    public void An_emissive_pass_merges_the_same_corners_and_colours_without_normals()
    {
        var lit = new InstanceBatcher();
        var unlit = new InstanceBatcher(emissive: true);
        var colour = new Color(255, 220, 150, 200);
        var place = Parts.Ball(1.5f, new Vector3(3f, 2f, -4f));
        foreach (var batcher in new[] { lit, unlit })
        {
            batcher.Add(MeshKind.SmallSphere, colour, 1f, place);
            batcher.Merge(k => Solids[k]);
        }

        var a = lit.Merged[0];
        var b = unlit.Merged[0];
        Assert.True(unlit.Emissive);
        Assert.False(unlit.Merged.IsLit);
        Assert.Empty(b.Normals);
        Assert.Empty(b.Extras);
        Assert.Equal(a.VertexCount, b.VertexCount);
        Assert.Equal(a.Positions.AsSpan(0, a.VertexCount).ToArray(), b.Positions.AsSpan(0, b.VertexCount).ToArray());
        Assert.Equal(a.Uvs.AsSpan(0, a.VertexCount).ToArray(), b.Uvs.AsSpan(0, b.VertexCount).ToArray());
        Assert.Equal(a.Colors.AsSpan(0, a.VertexCount).ToArray(), b.Colors.AsSpan(0, b.VertexCount).ToArray());
        Assert.Equal(a.Indices.AsSpan(0, a.IndexCount).ToArray(), b.Indices.AsSpan(0, b.IndexCount).ToArray());
    }
}
