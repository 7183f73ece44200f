/*
 * Moves a collider, or a transform above it, in several ways and checks by small sphere queries
 * that it is found at the new place and gone from the old. Each path of the theory starts with the
 * box at Start and must end with a collider at Far, so one set of closing assertions serves them
 * all. Those run once before a step and once after, since both the query and the step have to
 * leave the placement right. The last test counts SyncReads to show that colliders which stay put
 * are not read again.
 */
using System.Numerics;
using Varnholt.Engine.Physics;

namespace Varnholt.Engine.Tests.Physics;

/// <summary>
/// The physics re-reads only the colliders on and below the transforms that changed, so every path that moves the
/// count of colliders a transform carries (joining, leaving, reparenting) must still leave a moved collider found
/// where it now is.
/// </summary>
public class MovedPlacementTests
{
    /// <summary>
    /// The two places are over 40 units apart, so a query of radius 0.1 at one cannot touch a
    /// collider at the other. A parent put at Far - Start = (40, 0, -10) carries a child with local
    /// position Start exactly to Far.
    /// </summary>
    private static readonly Vector3 Start = new(0, 0, 10);
    private static readonly Vector3 Far = new(40, 0, 0);

    /// <summary>
    /// Each text must match a case of the switch below. One without a case would move nothing and
    /// fail the check at Far.
    /// </summary>
    public static TheoryData<string> Paths() => new()
    {
        "move the grandparent",
        "reparent, then move the new parent",
        "reparent under a moved parent within one frame",
        "second collider, after the first left",
        "collider back on, then move the grandparent",
        "object shown again, then move the parent",
        "collider added after its object moved this frame, then moved again",
        "parent moved twice between two queries",
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void ColliderMovedAfterItsCountChanged_IsFoundWhereItIs(string path)
    {
        using var s = new PhysicsScene();
        var world = s.Host.World;
        var grandparent = s.Object("grandparent", Vector3.Zero);
        var parent = world.CreateObject("parent", grandparent.Transform);
        var other = s.Object("other", new Vector3(-50, 0, 0));
        var go = world.CreateObject("box", parent.Transform);
        go.Transform.LocalPosition = Start;
        // One path needs its object to be without a collider through the first step, so the box
        // stays null there and the check at Start is skipped.
        BoxCollider? box = path.StartsWith("collider added", StringComparison.Ordinal) ? null : go.AddComponent<BoxCollider>();
        s.Host.Step();
        if (box is not null)
            Assert.True(s.Physics.CheckSphere(Start, 0.1f));

        switch (path)
        {
            case "move the grandparent":
                grandparent.Transform.Position = Far - Start;
                break;
            case "reparent, then move the new parent":
                // The local position is kept, so the box first lands at (-50, 0, 10) and reaches
                // Far when the new parent moves.
                go.Transform.SetParent(other.Transform, false);
                s.Host.Step();
                other.Transform.Position = Far - Start;
                break;
            case "reparent under a moved parent within one frame":
                other.Transform.Position = Far - Start;
                // The new parent has already moved when the child joins it, and no step or query
                // comes between.
                go.Transform.SetParent(other.Transform, false);
                break;
            case "second collider, after the first left":
                var second = go.AddComponent<SphereCollider>();
                second.Radius = 0.5f;
                s.Host.Step();
                // With the box off, the sphere alone is left to be found at Far.
                box!.Enabled = false;
                grandparent.Transform.Position = Far - Start;
                break;
            case "collider back on, then move the grandparent":
                box!.Enabled = false;
                s.Host.Step();
                box.Enabled = true;
                grandparent.Transform.Position = Far - Start;
                break;
            case "object shown again, then move the parent":
                go.SetActive(false);
                s.Host.Step();
                go.SetActive(true);
                // This query makes the physics take in the returned collider before the parent
                // moves, so the move is a change of its own.
                Assert.True(s.Physics.CheckSphere(Start, 0.1f));
                parent.Transform.Position = Far - Start;
                break;
            case "collider added after its object moved this frame, then moved again":
                Assert.False(s.Physics.CheckSphere(Start, 0.1f));
                // This first move happens while the object carries no collider; the collider joins
                // between it and the second move.
                go.Transform.LocalPosition = Start + Vector3.UnitX;
                go.AddComponent<BoxCollider>();
                go.Transform.LocalPosition = Far;
                break;
            case "parent moved twice between two queries":
                parent.Transform.Position = new Vector3(0, 0, 30);
                // The parent at z = 30 plus the local 10 gives 40. The two moves that follow have
                // no query between them, so only the last may count.
                Assert.True(s.Physics.CheckSphere(new Vector3(0, 0, 40), 0.1f));
                parent.Transform.Position = new Vector3(0, 0, 60);
                parent.Transform.Position = Far - Start;
                break;
        }

        Assert.True(s.Physics.CheckSphere(Far, 0.1f), "not found where it is");
        Assert.False(s.Physics.CheckSphere(Start, 0.1f), "still found where it was");
        s.Host.Step();
        Assert.True(s.Physics.CheckSphere(Far, 0.1f), "lost after a step");
    }

    [Fact]
    public void StillCrowd_IsNotReadAgain_WhenOneObjectMoves()
    {
        using var s = new PhysicsScene();
        var crowd = s.Object("crowd", Vector3.Zero);
        for (int i = 0; i < 500; i++)
        {
            var c = s.Host.World.CreateObject("still", crowd.Transform).AddComponent<SphereCollider>();
            // The crowd fills x from 0 to 24 and z from 0 to 19, clear of the mover at x = -10.
            c.Transform.LocalPosition = new Vector3(i % 25, 0, i / 25);
        }
        var mover = s.Sphere(new Vector3(-10, 0, 0), 0.5f, name: "mover");
        s.Host.Step();
        long before = s.Physics.SyncReads;

        const int Moves = 20;
        for (int i = 0; i < Moves; i++)
        {
            // The first pass assigns the position the mover already has, and the exact count below
            // includes a read for it as well.
            mover.Transform.Position = new Vector3(-10, 0, i);
            Assert.True(s.Physics.CheckSphere(new Vector3(-10, 0, i), 0.1f));
        }

        Assert.Equal(Moves, s.Physics.SyncReads - before);

        // Moving the crowd's parent moves every one of them.
        crowd.Transform.Position = new Vector3(100, 0, 0);
        // The last of the crowd, i = 499, has the local position (499 % 25, 0, 499 / 25) = (24, 0,
        // 19), so the shift by 100 puts it at x = 124.
        Assert.True(s.Physics.CheckSphere(new Vector3(124, 0, 19), 0.1f));
        Assert.False(s.Physics.CheckSphere(new Vector3(24, 0, 19), 0.1f));
    }
}
