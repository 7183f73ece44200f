/*
 * Checks that the built solids can be drawn with back faces culled. One theory walks the triangles
 * of each named solid and tests their winding and their shared edges; a separate test pins down
 * the exact shape of the icosahedron. The theory gets its solids by name from Make, so a new solid
 * needs both a name in the list and a case in the switch.
 */
using System.Numerics;
using Varnholt.Desktop.Rendering;

namespace Varnholt.Tests.Desktop;

public class MeshBuilderTests
{
    public static TheoryData<string> Solids => ["icosahedron", "sphere", "small sphere", "cone", "thin cone", "cylinder", "dome"];

    private static MeshBuilder Make(string solid)
    {
        var b = new MeshBuilder();
        return solid switch
        {
            "icosahedron" => b.Icosahedron(),
            "sphere" => b.Sphere(9, 14),
            "small sphere" => b.Sphere(4, 8),
            "cone" => b.Cone(10),
            "thin cone" => b.Cone(6),
            "cylinder" => b.Cylinder(10),
            "dome" => b.Dome(4, 10),
            _ => throw new ArgumentException(solid),
        };
    }

    // Back faces are culled: a face wound inwards is a hole, and an edge without its partner is a crack.
    [Theory]
    [MemberData(nameof(Solids))]
    public void SolidsAreClosedAndFaceOutwards(string solid)
    {
        var mesh = Make(solid);
        var triangles = new List<(Vector3 A, Vector3 B, Vector3 C)>();
        // Becomes the mean of the triangles' centres, a point within these solids from which a
        // face's outward side can be judged.
        var inside = Vector3.Zero;
        for (int i = 0; i < mesh.TriangleCount; i++)
        {
            var t = mesh.Triangle(i);
            triangles.Add(t);
            inside += (t.A + t.B + t.C) / 3f;
        }
        inside /= triangles.Count;

        var edges = new Dictionary<(Vector3, Vector3), int>();
        foreach (var (a, b, c) in triangles)
        {
            var normal = Vector3.Cross(b - a, c - a);
            // A triangle with no area has no direction to test, and its collapsed edges would
            // upset the count below.
            if (normal.LengthSquared() < 1e-12f)
                continue;
            var centre = (a + b + c) / 3f;
            Assert.True(Vector3.Dot(normal, centre - inside) > 0f, $"{solid}: a face at {centre} is wound inwards");
            foreach (var (p, q) in new[] { (a, b), (b, c), (c, a) })
            {
                // Corners at the same place may be stored more than once with tiny differences, so
                // rounding makes them one key.
                var key = (Round(p), Round(q));
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }
        }
        foreach (var ((p, q), count) in edges)
        {
            // Neighbouring faces walk their common edge in opposite directions: a face going p to
            // q needs one going q to p. The same direction twice means a doubled or flipped face.
            Assert.Equal(1, count);
            Assert.True(edges.ContainsKey((q, p)), $"{solid}: the edge {p} to {q} has no neighbour");
        }
    }

    [Fact]
    public void TheIcosahedron_IsTwelveCornersOnTheSphere()
    {
        var mesh = new MeshBuilder().Icosahedron();
        Assert.Equal((12, 20), (mesh.VertexCount, mesh.TriangleCount));
        for (int i = 0; i < mesh.TriangleCount; i++)
        {
            var (a, b, c) = mesh.Triangle(i);
            foreach (var p in new[] { a, b, c })
                Assert.Equal(0.5f, p.Length(), 4);
            // All twenty faces are the same equilateral triangle.
            Assert.Equal(Vector3.Distance(a, b), Vector3.Distance(b, c), 4);
            Assert.Equal(Vector3.Distance(a, b), Vector3.Distance(c, a), 4);
        }
    }

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));
}
