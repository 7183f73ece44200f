/*
 * Tests the sphere queries of PhysicsWorld: which colliders CheckSphere, OverlapSphere and
 * OverlapSphereNonAlloc find, and in what order. Shapes with a known distance to the origin pin
 * down the touching boundary, and further tests cover layer masks, buffers, trigger filtering,
 * templates and bounds. Others change a collider and query at once, since a query must see the
 * current state without a physics step. The theories pass shapes and changes by name, and each
 * test looks its name up in a dictionary or a switch.
 */
using System.Numerics;
using Varnholt.Engine.Physics;

namespace Varnholt.Engine.Tests.Physics;

public class SphereQueryTests
{
    private static readonly float Root2 = MathF.Sqrt(2f);

    // Each shape is placed so that its nearest point to the origin lies at a known distance.
    private static readonly Dictionary<string, Action<PhysicsScene>> Shapes = new()
    {
        ["sphere r1 at x3 (gap 2)"] = s => s.Sphere(new Vector3(3, 0, 0), 1f),
        ["sphere r1 centre +x1 at x2 (gap 2)"] = s => s.Sphere(new Vector3(2, 0, 0), 1f).Center = new Vector3(1, 0, 0),
        ["sphere r0.5 scaled (1,3,1) at x0 y3.5 (gap 2)"] = s =>
        {
            // The Y scale of 3 stretches the radius from 0.5 to 1.5, leaving 3.5 - 1.5 = 2 to the
            // origin.
            var c = s.Sphere(new Vector3(0, 3.5f, 0), 0.5f);
            c.Transform.LocalScale = new Vector3(1, 3, 1);
        },
        ["box 2 at x3 (face gap 2)"] = s => s.Box(new Vector3(3, 0, 0), new Vector3(2)),
        ["box 2 at (2,2,0) (corner gap √2)"] = s => s.Box(new Vector3(2, 2, 0), new Vector3(2)),
        ["box 2 turned 45° at x3 (edge gap 3-√2)"] = s => s.Box(new Vector3(3, 0, 0), new Vector3(2), VectorMath.Euler(0, 45, 0)),
        ["box 1 scaled (4,1,1) at x5 (face gap 3)"] = s => s.Box(new Vector3(5, 0, 0), Vector3.One).Transform.LocalScale = new Vector3(4, 1, 1),
        ["box 1 centre +z2 turned 90° at x0 (face gap 1.5)"] = s =>
        {
            // Local +Z turns into world +X, so the centre lands at x = 2.
            var c = s.Box(Vector3.Zero, Vector3.One, VectorMath.Euler(0, 90, 0));
            c.Center = new Vector3(0, 0, 2);
        },
        ["capsule Y r0.5 h3 at x2 (side gap 1.5)"] = s => s.Capsule(new Vector3(2, 0, 0), 0.5f, 3f),
        ["capsule Y r0.5 h3 at y3 (tip gap 1.5)"] = s => s.Capsule(new Vector3(0, 3, 0), 0.5f, 3f),
        ["capsule X r1 h4 at x4 (tip gap 2)"] = s => s.Capsule(new Vector3(4, 0, 0), 1f, 4f, direction: 0),
        ["capsule Z r1 h4 at x3 (side gap 2)"] = s => s.Capsule(new Vector3(3, 0, 0), 1f, 4f, direction: 2),
        ["capsule Y turned 90° about Z, r1 h4 at x4 (tip gap 2)"] = s =>
            s.Capsule(new Vector3(4, 0, 0), 1f, 4f).Transform.Rotation = VectorMath.Euler(0, 0, 90),
        ["capsule Y r1 h0.5 (a sphere) at x3 (gap 2)"] = s => s.Capsule(new Vector3(3, 0, 0), 1f, 0.5f),
    };

    /// <summary>
    /// Gives three rows per shape: a query radius equal to the gap must find it, one 0.001 shorter
    /// must not, and one 0.5 longer must. The names have to match the keys of Shapes exactly. A
    /// shape added there but not here is simply not tested.
    /// </summary>
    public static TheoryData<string, float, bool> Boundaries()
    {
        // The gap is the centre distance less the shape's reach towards the origin. The corner box
        // has its nearest corner at (1, 1, 0), so √2; the turned box points an edge half a
        // diagonal, √2, towards the origin, so 3 - √2. The capsule of height 0.5 is shorter than
        // its two caps and counts as a sphere of radius 1, so 3 - 1 = 2.
        var gaps = new Dictionary<string, float>
        {
            ["sphere r1 at x3 (gap 2)"] = 2f,
            ["sphere r1 centre +x1 at x2 (gap 2)"] = 2f,
            ["sphere r0.5 scaled (1,3,1) at x0 y3.5 (gap 2)"] = 2f,
            ["box 2 at x3 (face gap 2)"] = 2f,
            ["box 2 at (2,2,0) (corner gap √2)"] = Root2,
            ["box 2 turned 45° at x3 (edge gap 3-√2)"] = 3f - Root2,
            ["box 1 scaled (4,1,1) at x5 (face gap 3)"] = 3f,
            ["box 1 centre +z2 turned 90° at x0 (face gap 1.5)"] = 1.5f,
            ["capsule Y r0.5 h3 at x2 (side gap 1.5)"] = 1.5f,
            ["capsule Y r0.5 h3 at y3 (tip gap 1.5)"] = 1.5f,
            ["capsule X r1 h4 at x4 (tip gap 2)"] = 2f,
            ["capsule Z r1 h4 at x3 (side gap 2)"] = 2f,
            ["capsule Y turned 90° about Z, r1 h4 at x4 (tip gap 2)"] = 2f,
            ["capsule Y r1 h0.5 (a sphere) at x3 (gap 2)"] = 2f,
        };
        var data = new TheoryData<string, float, bool>();
        foreach (var (name, gap) in gaps)
        {
            data.Add(name, gap, true);
            data.Add(name, gap - 1e-3f, false);
            data.Add(name, gap + 0.5f, true);
        }
        return data;
    }

    /// <summary>
    /// All three query forms must agree on the same radius. The buffer has room to spare, so its
    /// count is not cut short by its length.
    /// </summary>
    [Theory]
    [MemberData(nameof(Boundaries))]
    public void SphereQuery_CountsAColliderThatTouches_AndNotOneJustBeyond(string shape, float radius, bool found)
    {
        using var s = new PhysicsScene();
        Shapes[shape](s);
        var buffer = new Collider[4];
        Assert.Equal(found, s.Physics.CheckSphere(Vector3.Zero, radius));
        Assert.Equal(found ? 1 : 0, s.Physics.OverlapSphere(Vector3.Zero, radius).Length);
        Assert.Equal(found ? 1 : 0, s.Physics.OverlapSphereNonAlloc(Vector3.Zero, radius, buffer));
    }

    /// <summary>
    /// Bit n of the mask selects layer n. The rows include layer 31, which is the sign bit of the
    /// int, and an empty mask, which finds nothing.
    /// </summary>
    [Theory]
    [InlineData(1 << 12, new[] { "l12" })]
    [InlineData((1 << 3) | (1 << 31), new[] { "l3", "l31" })]
    [InlineData(1, new[] { "l0" })]
    [InlineData(0, new string[0])]
    [InlineData(PhysicsWorld.AllLayers, new[] { "l0", "l3", "l12", "l31" })]
    public void LayerMask_SelectsCollidersByTheirObjectsLayer(int mask, string[] expected)
    {
        using var s = new PhysicsScene();
        // The spheres coincide, so only the mask can tell them apart, and the expected names
        // follow the order of creation.
        foreach (int layer in new[] { 0, 3, 12, 31 })
            s.Sphere(Vector3.Zero, 1f, name: "l" + layer, layer: layer);
        Assert.Equal(expected, s.Names(s.Physics.OverlapSphere(Vector3.Zero, 1f, mask)));
        Assert.Equal(expected.Length > 0, s.Physics.CheckSphere(Vector3.Zero, 1f, mask));
    }

    /// <summary>
    /// The layer is changed on the object after the collider was registered, and no step runs
    /// before the next query.
    /// </summary>
    [Fact]
    public void LayerChange_AppliesToTheNextQuery()
    {
        using var s = new PhysicsScene();
        var c = s.Sphere(Vector3.Zero, 1f, layer: 2);
        Assert.True(s.Physics.CheckSphere(Vector3.Zero, 1f, 1 << 2));
        c.GameObject.Layer = 5;
        Assert.False(s.Physics.CheckSphere(Vector3.Zero, 1f, 1 << 2));
        Assert.True(s.Physics.CheckSphere(Vector3.Zero, 1f, 1 << 5));
    }

    [Fact]
    public void Results_ComeInRegistrationOrder_AndTheBufferFormKeepsTheFirstOnes()
    {
        using var s = new PhysicsScene();
        // Spread over several cells, registered in an order unrelated to position.
        var xs = new[] { 7f, -9f, 0f, 3f, -2f };
        var all = new List<SphereCollider>();
        for (int i = 0; i < xs.Length; i++)
            all.Add(s.Sphere(new Vector3(xs[i], 0, 0), 0.5f, name: "c" + i));
        // Re-enabling registers anew: c1 now comes last.
        all[1].Enabled = false;
        all[1].Enabled = true;
        string[] order = ["c0", "c2", "c3", "c4", "c1"];

        var fresh = s.Physics.OverlapSphere(Vector3.Zero, 10f);
        Assert.Equal(order, s.Names(fresh));
        // Each call returns its own array, so a caller may keep or change one without affecting a
        // later result.
        Assert.NotSame(fresh, s.Physics.OverlapSphere(Vector3.Zero, 10f));

        // Lies far outside the query. It fills the larger buffer below so that slots the query
        // leaves alone can be recognised.
        var sentinel = s.Sphere(new Vector3(100, 0, 0), 1f, name: "sentinel");
        var small = new Collider[3];
        // The result is the number written, not the number found: five colliders match, but only
        // three fit.
        Assert.Equal(3, s.Physics.OverlapSphereNonAlloc(Vector3.Zero, 10f, small));
        Assert.Equal(order[..3], s.Names(small));

        var large = new Collider[7];
        Array.Fill(large, sentinel);
        Assert.Equal(5, s.Physics.OverlapSphereNonAlloc(Vector3.Zero, 10f, large));
        Assert.Equal(order, s.Names(large[..5]));
        // Slots past the returned count keep their old contents, so callers must read only up to
        // that count.
        Assert.Same(sentinel, large[5]);

        // An empty buffer, a place with no colliders and a negative radius all give an empty
        // result rather than an exception.
        Assert.Equal(0, s.Physics.OverlapSphereNonAlloc(Vector3.Zero, 10f, Array.Empty<Collider>()));
        Assert.Equal(0, s.Physics.OverlapSphereNonAlloc(new Vector3(50, 0, 0), 1f, small));
        Assert.Empty(s.Physics.OverlapSphere(Vector3.Zero, -1f));
    }

    /// <summary>
    /// Each name picks a case in the switch of the test below. A name without a case would change
    /// nothing, and the check at the far point would then fail.
    /// </summary>
    public static TheoryData<string> Moves() => new()
    {
        "move the object",
        "move the parent",
        "turn the parent",
        "scale the object",
        "change the size",
        "change the centre",
        "reparent",
    };

    /// <summary>
    /// Every change makes the box cover (40, 0, 0). Turning the parent by 90° carries local +Z to
    /// world +X, so the box lands at 30 + 10 = 40. Reparenting with false keeps the local position,
    /// giving (40, 0, -10) + (0, 0, 10). The new size spans x from -45 to 45 and z from -5 to 25,
    /// so it covers the old place as well.
    /// </summary>
    [Theory]
    [MemberData(nameof(Moves))]
    public void QueryRightAfterAChange_SeesTheNewPlacement_WithoutAStep(string change)
    {
        using var s = new PhysicsScene();
        var parent = s.Object("parent", Vector3.Zero);
        var other = s.Object("other", new Vector3(40, 0, -10));
        var box = s.Host.World.CreateObject("box", parent.Transform).AddComponent<BoxCollider>();
        box.Transform.LocalPosition = new Vector3(0, 0, 10);
        var far = new Vector3(40, 0, 0);
        Assert.True(s.Physics.CheckSphere(new Vector3(0, 0, 10), 0.1f));
        Assert.False(s.Physics.CheckSphere(far, 0.1f));
        // The queries and this step have used the old placement, so any position remembered from
        // them would now be out of date.
        s.Host.Step();

        switch (change)
        {
            case "move the object": box.Transform.Position = far; break;
            case "move the parent": parent.Transform.Position = far - new Vector3(0, 0, 10); break;
            case "turn the parent": parent.Transform.Position = new Vector3(30, 0, 0); parent.Transform.Rotation = VectorMath.Euler(0, 90, 0); break;
            case "scale the object": box.Transform.LocalScale = new Vector3(90, 1, 30); break;
            case "change the size": box.Size = new Vector3(90, 1, 30); break;
            case "change the centre": box.Center = new Vector3(40, 0, -10); break;
            case "reparent": box.Transform.SetParent(other.Transform, false); break;
        }

        Assert.True(s.Physics.CheckSphere(far, 0.1f));
        // The two changes that enlarge the box leave it over its old place; the others take it
        // away from there.
        Assert.Equal(change is "scale the object" or "change the size", s.Physics.CheckSphere(new Vector3(0, 0, 10), 0.1f));
    }

    public static TheoryData<string> Absences() => new()
    {
        "hide the object",
        "hide the parent",
        "disable the collider",
        "destroy the object",
        "destroy the collider",
        "destroy the parent",
    };

    /// <summary>
    /// The collider sits on a child object, so hiding or destroying the parent must reach it too.
    /// The collider count must fall to zero along with the query results.
    /// </summary>
    [Theory]
    [MemberData(nameof(Absences))]
    public void HiddenDisabledOrDestroyedColliders_AreFoundByNoQuery(string absence)
    {
        using var s = new PhysicsScene();
        var parent = s.Object("parent", Vector3.Zero);
        var c = s.Host.World.CreateObject("c", parent.Transform).AddComponent<SphereCollider>();
        Assert.Equal(1, s.Physics.ColliderCount);
        switch (absence)
        {
            case "hide the object": c.GameObject.SetActive(false); break;
            case "hide the parent": parent.SetActive(false); break;
            case "disable the collider": c.Enabled = false; break;
            case "destroy the object": s.Host.World.Destroy(c.GameObject); break;
            case "destroy the collider": s.Host.World.Destroy(c); break;
            case "destroy the parent": s.Host.World.Destroy(parent); break;
        }
        Assert.False(s.Physics.CheckSphere(Vector3.Zero, 1f));
        Assert.Empty(s.Physics.OverlapSphere(Vector3.Zero, 1f));
        Assert.Equal(0, s.Physics.ColliderCount);

        // Destroyed objects cannot return, so only the hidden and disabled cases go on.
        if (absence.StartsWith("destroy", StringComparison.Ordinal))
            return;
        // Shown again, it takes part again, at wherever it is now.
        parent.Transform.Position = new Vector3(5, 0, 0);
        // Turns on all three switches whichever one was off, which spares a second switch
        // statement.
        c.GameObject.SetActive(true);
        parent.SetActive(true);
        c.Enabled = true;
        Assert.False(s.Physics.CheckSphere(Vector3.Zero, 1f));
        Assert.True(s.Physics.CheckSphere(new Vector3(5, 0, 0), 0.1f));
    }

    [Fact]
    public void ClonesOfATemplate_CarryItsColliderSettings_WhileTheTemplateTakesNoPart()
    {
        using var s = new PhysicsScene();
        var template = GameObject.CreateTemplate("projectile");
        var box = template.AddComponent<BoxCollider>();
        box.Size = new Vector3(4, 1, 1);
        box.Center = new Vector3(0, 0, 2);
        box.IsTrigger = true;
        // The template's box would cover this point if it took part in physics.
        Assert.False(s.Physics.CheckSphere(new Vector3(0, 0, 2), 0.1f));

        var clone = s.Host.World.Instantiate(template, new Vector3(10, 0, 0), Quaternion.Identity).GetComponent<BoxCollider>()!;
        Assert.True(clone.IsInPhysics);
        Assert.True(clone.IsTrigger);
        // The clone's box is centred at (10, 0, 2) and spans x from 8 to 12, so a hit at 11.9
        // shows that the size of 4 was carried over.
        Assert.Equal([clone], s.Physics.OverlapSphere(new Vector3(11.9f, 0, 2), 0.1f));
        // The box starts at z = 1.5, out of reach of this query. Had the centre offset been lost,
        // it would lie around this point.
        Assert.False(s.Physics.CheckSphere(new Vector3(10, 0, 0), 0.4f));
        Assert.Equal(1, s.Physics.ColliderCount);
    }

    [Fact]
    public void TriggersAreFound_UnlessQueriesAreToldToSkipThem()
    {
        using var s = new PhysicsScene();
        s.Sphere(Vector3.Zero, 1f, trigger: true, name: "trigger");
        s.Sphere(Vector3.Zero, 1f, name: "solid");
        Assert.Equal(["trigger", "solid"], s.Names(s.Physics.OverlapSphere(Vector3.Zero, 1f)));
        // Queries include triggers until this is turned off, as the result above shows.
        s.Physics.QueriesHitTriggers = false;
        Assert.Equal(["solid"], s.Names(s.Physics.OverlapSphere(Vector3.Zero, 1f)));
    }

    [Fact]
    public void Bounds_FollowTheShapeAndItsPlacement()
    {
        using var s = new PhysicsScene();
        var box = s.Box(new Vector3(1, 2, 3), new Vector3(2, 4, 6), VectorMath.Euler(0, 90, 0));
        var b = box.Bounds;
        // Turned a quarter about Y, the box's X and Z sizes swap.
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), b.Center) < 1e-4f, b.ToString());
        // Extents are half sizes, so (1, 2, 3) becomes (3, 2, 1).
        Assert.True(Vector3.Distance(new Vector3(3, 2, 1), b.Extents) < 1e-4f, b.ToString());
        var capsule = s.Capsule(Vector3.Zero, 0.5f, 3f, direction: 0);
        // Along X the half height of 1.5 already includes the cap; the other two axes show the
        // radius.
        Assert.Equal(new Vector3(1.5f, 0.5f, 0.5f), capsule.Bounds.Extents);
    }
}
