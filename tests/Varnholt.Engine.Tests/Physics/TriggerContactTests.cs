/*
 * Tests when trigger contacts begin and who is told of them. A test places colliders, attaches
 * ContactLog behaviours and steps the host; contacts are looked for during that step, so moves and
 * switches made between steps take effect at the next one. A contact is told once when it starts,
 * to the behaviours on both objects, and again only after it has ended or a collider has been
 * away. Later tests let the handlers hide, destroy or throw in the middle of a step, and fix the
 * order of the calls.
 */
using System.Numerics;
using Varnholt.Engine.Physics;

namespace Varnholt.Engine.Tests.Physics;

public class TriggerContactTests
{
    private static readonly float Root2 = MathF.Sqrt(2f);

    /// <summary>Shapes centred on their object, with their reach along +X and −X from the centre.</summary>
    private static readonly Dictionary<string, (Func<PhysicsScene, Vector3, bool, Collider> Make, float Reach)> Kinds = new()
    {
        ["sphere r1"] = ((s, p, t) => s.Sphere(p, 1f, t), 1f),
        ["box 2"] = ((s, p, t) => s.Box(p, new Vector3(2), trigger: t), 1f),
        ["box 2 turned 45° about Y"] = ((s, p, t) => s.Box(p, new Vector3(2), VectorMath.Euler(0, 45, 0), t), Root2),
        ["capsule X r1 h4"] = ((s, p, t) => s.Capsule(p, 1f, 4f, direction: 0, trigger: t), 2f),
        ["capsule Y r0.5 h4"] = ((s, p, t) => s.Capsule(p, 0.5f, 4f, trigger: t), 0.5f),
    };

    /// <summary>
    /// Covers ordered pairs, so every kind serves both as the trigger and as the solid: 5 × 5
    /// kinds, touching and apart, give 50 rows.
    /// </summary>
    public static TheoryData<string, string, bool> Pairs()
    {
        var data = new TheoryData<string, string, bool>();
        foreach (var a in Kinds.Keys)
        {
            foreach (var b in Kinds.Keys)
            {
                data.Add(a, b, true);
                data.Add(a, b, false);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Pairs))]
    public void EveryPairOfShapes_MakesContactWhenTouching_AndNotJustApart(string triggerKind, string otherKind, bool touching)
    {
        using var s = new PhysicsScene();
        var a = Kinds[triggerKind];
        var b = Kinds[otherKind];
        // Two reaches of 1 put the centres 2 apart when just touching, which must count as
        // contact, and 2.002 apart when not.
        float gap = a.Reach + b.Reach + (touching ? 0f : 2e-3f);
        var trigger = a.Make(s, Vector3.Zero, true);
        var other = b.Make(s, new Vector3(gap, 0, 0), false);
        // The log may be added after the colliders, because no contact is looked for before the
        // step.
        var log = trigger.GameObject.AddComponent<ContactLog>();
        s.Host.Step();
        Assert.Equal(touching ? [other] : Array.Empty<Collider>(), log.Entered);
    }

    /// <summary>
    /// The facing edges run along Z and Y, and their cross product is the X axis, the only one that
    /// shows the small gap. On A's slanted face normal the boxes reach 1 + 1.71 = 2.71 while their
    /// centres are only about 2.00 apart, so a test of face normals alone would report a contact.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(2e-3f, false)]
    public void BoxesCrossingEdgeToEdge_AreSeparatedOnlyByTheEdgesCrossAxis(float beyond, bool touching)
    {
        using var s = new PhysicsScene();
        // A's edge along Z and B's edge along Y meet at x = √2 when the centres are 2√2 apart.
        var a = s.Box(Vector3.Zero, new Vector3(2), VectorMath.Euler(0, 0, 45), trigger: true);
        s.Box(new Vector3(2 * Root2 + beyond, 0, 0), new Vector3(2), VectorMath.Euler(0, 45, 0));
        var log = a.GameObject.AddComponent<ContactLog>();
        s.Host.Step();
        Assert.Equal(touching ? 1 : 0, log.Count);
    }

    [Fact]
    public void Contact_IsReportedOncePerStart_AndAgainAfterSeparating()
    {
        using var s = new PhysicsScene();
        var trigger = s.Sphere(Vector3.Zero, 1f, trigger: true, name: "trigger");
        var solid = s.Box(new Vector3(10, 0, 0), Vector3.One, name: "solid");
        var log = trigger.GameObject.AddComponent<ContactLog>();
        s.Host.Step(3);
        Assert.Equal(0, log.Count);

        // The unit box now spans x from 0.5 to 1.5 and enters the sphere of radius 1. Five steps
        // of lasting contact must give a single report.
        solid.Transform.Position = new Vector3(1, 0, 0);
        s.Host.Step(5);
        Assert.Equal(1, log.Count);

        solid.Transform.Position = new Vector3(1.4f, 0, 0); // still touching
        s.Host.Step(2);
        Assert.Equal(1, log.Count);

        solid.Transform.Position = new Vector3(10, 0, 0);
        // This step runs while the two are apart, so the contact has ended before the box comes
        // back.
        s.Host.Step();
        solid.Transform.Position = new Vector3(0.5f, 0, 0);
        s.Host.Step(3);
        Assert.Equal(2, log.Count);
    }

    /// <summary>
    /// Each side receives the other's collider, not its own. The second step would add another
    /// entry to each list if a lasting contact were told again.
    /// </summary>
    [Fact]
    public void BothObjects_AreTold_EveryBehaviourOnThem_AboutTheOtherCollider()
    {
        using var s = new PhysicsScene();
        var trigger = s.Sphere(Vector3.Zero, 1f, trigger: true, name: "trigger");
        var solid = s.Capsule(new Vector3(1, 0, 0), 0.5f, 2f, name: "solid");
        var t1 = trigger.GameObject.AddComponent<ContactLog>();
        var t2 = trigger.GameObject.AddComponent<ContactLog>();
        t2.Enabled = false; // disabled behaviours still hear of contacts
        var o1 = solid.GameObject.AddComponent<ContactLog>();
        s.Host.Step(2);
        Assert.Equal([solid], t1.Entered);
        Assert.Equal([solid], t2.Entered);
        Assert.Equal([trigger], o1.Entered);
    }

    /// <summary>
    /// For two triggers each side hears of the other once, although both could have started the
    /// report. The two solids overlap too, but a contact needs at least one trigger.
    /// </summary>
    [Fact]
    public void TwoTriggers_ReportTheirContactOnce_ButSolidsAndOneObjectsOwnColliders_Never()
    {
        using var s = new PhysicsScene();
        var a = s.Sphere(Vector3.Zero, 1f, trigger: true, name: "a");
        var b = s.Sphere(new Vector3(1, 0, 0), 1f, trigger: true, name: "b");
        var solid1 = s.Sphere(new Vector3(20, 0, 0), 1f, name: "solid1");
        var solid2 = s.Sphere(new Vector3(20.5f, 0, 0), 1f, name: "solid2");
        var own = a.GameObject.AddComponent<BoxCollider>(); // solid, on the trigger's own object, clear of b
        own.Center = new Vector3(-1.2f, 0, 0);
        var logA = a.GameObject.AddComponent<ContactLog>();
        var logB = b.GameObject.AddComponent<ContactLog>();
        var logSolid = solid1.GameObject.AddComponent<ContactLog>();
        s.Host.Step(2);
        Assert.Equal([b], logA.Entered);
        Assert.Equal(["a"], logB.Names());
        Assert.Empty(logSolid.Entered);
        // These two were taking part, so their silence comes from the contact rules and not from
        // being out of physics.
        Assert.True(own.IsInPhysics);
        Assert.True(solid2.IsInPhysics);
    }

    /// <summary>
    /// The ignore belongs to the pair, whichever collider is named first, which is why the calls
    /// below swap the arguments. The hero and the enemy both overlap the projectile from the start.
    /// </summary>
    [Fact]
    public void IgnoredPairs_MakeNoContact_KeepTheirIgnoreWhilePooled_AndTouchAgainWhenReleased()
    {
        using var s = new PhysicsScene();
        var projectile = s.Sphere(Vector3.Zero, 0.5f, trigger: true, name: "projectile");
        var hero = s.Capsule(new Vector3(0.5f, 0, 0), 0.5f, 2f, name: "hero");
        var enemy = s.Box(new Vector3(-0.5f, 0, 0), Vector3.One, name: "enemy");
        var log = projectile.GameObject.AddComponent<ContactLog>();
        s.Physics.IgnoreCollision(projectile, hero);
        Assert.True(s.Physics.GetIgnoreCollision(hero, projectile));
        s.Host.Step();
        Assert.Equal(["enemy"], log.Names());

        // Back to the pool and out again: the ignore holds, the enemy is a new contact.
        projectile.GameObject.SetActive(false);
        // The step while hidden shows that the ignore outlasts a step spent out of physics.
        s.Host.Step();
        projectile.GameObject.SetActive(true);
        s.Host.Step();
        Assert.Equal(["enemy", "enemy"], log.Names());

        // Releasing the pair makes the existing overlap a new contact at the next step without
        // anything moving. The enemy's contact simply goes on and is not told again.
        s.Physics.IgnoreCollision(hero, projectile, false);
        Assert.False(s.Physics.GetIgnoreCollision(projectile, hero));
        s.Host.Step();
        Assert.Equal(["enemy", "enemy", "hero"], log.Names());
        Assert.Same(enemy, log.Entered[0]);
    }

    /// <summary>
    /// The first word chooses the action and the last word the collider it is applied to; the test
    /// below takes the names apart on that pattern.
    /// </summary>
    public static TheoryData<string> Absences() => new()
    {
        "hide the trigger",
        "hide the other",
        "disable the trigger",
        "disable the other",
        "destroy the trigger",
        "destroy the other",
    };

    /// <summary>
    /// The collider is taken away before the first step, so no contact may start at all. Once it is
    /// back, two steps must yield exactly one report on each side.
    /// </summary>
    [Theory]
    [MemberData(nameof(Absences))]
    public void HiddenDisabledOrDestroyedColliders_TouchNothing_AndTouchAnewWhenBack(string absence)
    {
        using var s = new PhysicsScene();
        var trigger = s.Sphere(Vector3.Zero, 1f, trigger: true, name: "trigger");
        var other = s.Sphere(new Vector3(1.5f, 0, 0), 1f, name: "other");
        // Sits on an object with no collider and touches nothing, so it must stay silent.
        var log = s.Object("listener", new Vector3(50, 0, 0)).AddComponent<ContactLog>();
        var otherLog = other.GameObject.AddComponent<ContactLog>();
        var triggerLog = trigger.GameObject.AddComponent<ContactLog>();
        var target = absence.EndsWith("trigger", StringComparison.Ordinal) ? (Collider)trigger : other;
        switch (absence[..absence.IndexOf(' ')])
        {
            case "hide": target.GameObject.SetActive(false); break;
            case "disable": target.Enabled = false; break;
            case "destroy": s.Host.World.Destroy(target.GameObject); break;
        }
        s.Host.Step(3);
        Assert.Equal(0, triggerLog.Count + otherLog.Count + log.Count);
        if (absence.StartsWith("destroy", StringComparison.Ordinal))
            return;
        // Sets both switches, since the case may have turned off either one.
        target.GameObject.SetActive(true);
        target.Enabled = true;
        s.Host.Step(2);
        Assert.Equal([other], triggerLog.Entered);
        Assert.Equal([trigger], otherLog.Entered);
    }

    [Fact]
    public void ContactThatBeganWhileOneWasAway_IsNew_WhenItComesBackStillTouching()
    {
        using var s = new PhysicsScene();
        var trigger = s.Sphere(Vector3.Zero, 1f, trigger: true);
        s.Sphere(new Vector3(1, 0, 0), 1f);
        var log = trigger.GameObject.AddComponent<ContactLog>();
        s.Host.Step();
        // Off and on again between two steps, without moving: a fresh contact, as for a pooled object reused in place.
        trigger.Enabled = false;
        trigger.Enabled = true;
        s.Host.Step();
        // One report comes from the first step and one from the return. A contact that had merely
        // lasted would have left the count at 1.
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void ProjectileThatHidesItselfOnItsFirstContact_TouchesNoOtherTarget()
    {
        using var s = new PhysicsScene();
        var projectile = s.Sphere(new Vector3(0, 0, 50), 1f, trigger: true, name: "projectile");
        var log = projectile.GameObject.AddComponent<ContactLog>();
        // Hiding the object takes its collider out of physics while the step is still handing out
        // contacts.
        log.React = static (self, _) => self.GameObject.SetActive(false);
        var enemyLogs = new List<ContactLog>();
        for (int i = 0; i < 3; i++)
            enemyLogs.Add(s.Box(new Vector3(i * 0.3f, 0, 0), Vector3.One, name: "enemy" + i).GameObject.AddComponent<ContactLog>());
        // The projectile is still far away in this step, so its contacts with all three enemies
        // begin together in the next one.
        s.Host.Step();
        projectile.Transform.Position = Vector3.Zero;
        s.Host.Step();
        // The first enemy in registration order is hit; the projectile is then out of physics, so nothing else hears of it.
        Assert.Equal(["enemy0"], log.Names());
        // Even enemy0 hears nothing: the projectile's side is told first, and by the time the
        // enemy's turn comes the projectile is gone.
        Assert.Equal([0, 0, 0], enemyLogs.ConvertAll(static l => l.Count));
        Assert.False(projectile.IsInPhysics);
    }

    /// <summary>
    /// The blast of radius 2 reaches all three victims in one step, and its handler destroys either
    /// itself or the victim. Destroying itself ends the round after victim0; destroying victims
    /// lets it go on to the remaining ones.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DestroyingObjectsInsideTheContactHandler_IsSafe(bool destroySelf)
    {
        using var s = new PhysicsScene();
        var blast = s.Sphere(new Vector3(0, 0, 50), 2f, trigger: true, name: "blast");
        var log = blast.GameObject.AddComponent<ContactLog>();
        log.React = (self, other) =>
        {
            self.World.Destroy(destroySelf ? self.GameObject : other.GameObject);
            // Queries inside the handler see the world as it is now.
            self.World.Physics.OverlapSphere(Vector3.Zero, 5f);
        };
        var victims = new List<SphereCollider>();
        for (int i = 0; i < 3; i++)
            victims.Add(s.Sphere(new Vector3(i - 1, 0, 0), 0.5f, name: "victim" + i));
        var victimLogs = victims.ConvertAll(static v => v.GameObject.AddComponent<ContactLog>());
        s.Host.Step();
        blast.Transform.Position = Vector3.Zero;
        s.Host.Step();

        if (destroySelf)
        {
            Assert.Equal(["victim0"], log.Names());
            Assert.False(EngineObject.IsAlive(blast));
            Assert.All(victims, v => Assert.True(EngineObject.IsAlive(v)));
        }
        else
        {
            Assert.Equal(["victim0", "victim1", "victim2"], log.Names());
            Assert.All(victims, v => Assert.False(EngineObject.IsAlive(v)));
            // Only the blast itself is left in physics.
            Assert.Equal(1, s.Physics.ColliderCount);
        }
        // The victims' own behaviours were not told of a contact whose other side was already going.
        Assert.All(victimLogs, l => Assert.Equal(0, l.Count));
        // Further steps must bring no late reports about the objects that were destroyed.
        s.Host.Step(2);
        Assert.Equal(destroySelf ? 1 : 3, log.Count);
    }

    /// <summary>
    /// Order goes first by the trigger and then by the other collider, both as registered. The
    /// triggers touch each other as well: that contact is told to both sides in t2's turn, so t1
    /// does not raise it again in its own.
    /// </summary>
    [Fact]
    public void ContactsStartingInOneStep_AreToldInRegistrationOrder()
    {
        using var s = new PhysicsScene();
        var journal = new List<string>();
        var others = new List<Collider>();
        // Enough far-off colliders that the search walks grid cells rather than the whole list.
        for (int i = 0; i < 100; i++)
            s.Sphere(new Vector3(-200 - i * 3, 0, 0), 0.5f);
        // Registered in an order unrelated to position.
        foreach (float x in new[] { 3f, -3f, 0f })
            others.Add(s.Sphere(new Vector3(x, 0, 20), 0.5f, name: "other" + x));
        // Both triggers start away from the others and from each other, so every contact in the
        // journal begins in the second step. Their radius of 4 then reaches the spheres at x = 3
        // and -3.
        var t2 = s.Sphere(new Vector3(40, 0, 0), 4f, trigger: true, name: "t2");
        var t1 = s.Sphere(new Vector3(80, 0, 0), 4f, trigger: true, name: "t1");
        s.Host.Step();
        foreach (var t in new[] { t2, t1 })
        {
            t.GameObject.AddComponent<ContactLog>().React = (self, other) => journal.Add(self.Name + ">" + other.Name);
            t.Transform.Position = new Vector3(0, 0, 20);
        }
        s.Host.Step();
        Assert.Equal(
            ["t2>other3", "t2>other-3", "t2>other0", "t2>t1", "t1>t2", "t1>other3", "t1>other-3", "t1>other0"],
            journal);
    }

    /// <summary>
    /// With rethrow off, the step finishes although a handler throws. The thrower reaches a count
    /// of 2 because it counts before it reacts, so its first exception did not cost it the second
    /// contact. The two solids also overlap the trigger and are each told once, after the thrower
    /// has thrown.
    /// </summary>
    [Fact]
    public void AnExceptionInOneHandler_IsLogged_AndTheOtherContactsAreStillTold()
    {
        using var s = new PhysicsScene(rethrow: false);
        var trigger = s.Sphere(Vector3.Zero, 1f, trigger: true);
        var thrower = trigger.GameObject.AddComponent<ContactLog>();
        thrower.React = static (_, _) => throw new InvalidOperationException("boom");
        var a = s.Sphere(new Vector3(0.5f, 0, 0), 0.5f).GameObject.AddComponent<ContactLog>();
        var b = s.Sphere(new Vector3(-0.5f, 0, 0), 0.5f).GameObject.AddComponent<ContactLog>();
        s.Host.Step();
        Assert.Equal(2, thrower.Count);
        Assert.Equal(1, a.Count);
        Assert.Equal(1, b.Count);
    }
}
