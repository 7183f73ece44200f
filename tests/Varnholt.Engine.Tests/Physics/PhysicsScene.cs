/*
 * Sets up physics tests: PhysicsScene starts a TestHost with an empty scene and puts sphere, box
 * and capsule colliders on objects it creates there, while ContactLog is a behaviour that records
 * the trigger contacts its object is told of. A test places shapes, adds a ContactLog where it
 * wants to listen, then steps the host or queries Physics directly. The scene owns its host, so it
 * must be disposed when the test ends.
 */
using System.Numerics;
using Varnholt.Engine.Physics;
using Varnholt.Engine.Testing;

namespace Varnholt.Engine.Tests.Physics;

/// <summary>A loaded empty scene with shortcuts for placing colliders.</summary>
public sealed class PhysicsScene : IDisposable
{
    public PhysicsScene(bool rethrow = true)
    {
        Host = new TestHost(rethrow: rethrow);
        Host.LoadScene(static _ => { });
    }

    public TestHost Host { get; }

    public PhysicsWorld Physics => Host.World.Physics;

    public GameObject Object(string name, Vector3 position, Quaternion? rotation = null, Vector3? scale = null, int layer = 0)
    {
        var go = Host.World.CreateObject(name);
        go.Layer = layer;
        go.Transform.Position = position;
        go.Transform.Rotation = rotation ?? Quaternion.Identity;
        go.Transform.LocalScale = scale ?? Vector3.One;
        return go;
    }

    public SphereCollider Sphere(Vector3 position, float radius, bool trigger = false, string name = "sphere", int layer = 0)
    {
        var c = Object(name, position, layer: layer).AddComponent<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        return c;
    }

    public BoxCollider Box(Vector3 position, Vector3 size, Quaternion? rotation = null, bool trigger = false, string name = "box")
    {
        var c = Object(name, position, rotation).AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return c;
    }

    /// <summary>
    /// The height includes the caps, so radius 0.5 and height 3 reach 1.5 from the centre.
    /// Direction 0, 1 or 2 lays the capsule along local X, Y or Z.
    /// </summary>
    public CapsuleCollider Capsule(Vector3 position, float radius, float height, int direction = 1, bool trigger = false, string name = "capsule")
    {
        var c = Object(name, position).AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = height;
        c.Direction = direction;
        c.IsTrigger = trigger;
        return c;
    }

    public string[] Names(Collider[] hits) => Array.ConvertAll(hits, static h => h.Name);

    public void Dispose() => Host.Dispose();
}

/// <summary>Counts and remembers the trigger contacts its object hears of; may react to them.</summary>
public sealed class ContactLog : Behaviour
{
    public readonly List<Collider> Entered = new();
    public int Count;
    public bool KeepList = true;
    public Action<ContactLog, Collider>? React;

    protected internal override void OnTriggerEnter(Collider other)
    {
        Count++;
        if (KeepList)
            Entered.Add(other);
        // Runs after the count and list are updated, so a reaction that throws still leaves its
        // contact counted.
        React?.Invoke(this, other);
    }

    public string[] Names() => Entered.ConvertAll(static c => c.Name).ToArray();
}
