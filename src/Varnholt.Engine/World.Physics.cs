using Varnholt.Engine.Physics;

namespace Varnholt.Engine;

public sealed partial class World
{
    private PhysicsWorld? _physics;

    /// <summary>Counts changes of any transform in this world; the physics compares it to know when cached placements may be stale.</summary>
    internal long TransformVersion;

    /// <summary>The physics if anything has made it yet; a transform's change is no news to a physics that does not exist.</summary>
    internal PhysicsWorld? ExistingPhysics => _physics;

    /// <summary>Sphere queries, trigger contacts and ignore pairs of this world's colliders; created on first use.</summary>
    public PhysicsWorld Physics => _physics ??= CreatePhysics();

    private PhysicsWorld CreatePhysics()
    {
        var physics = new PhysicsWorld(this);
        AddSystem(physics);
        return physics;
    }
}
