namespace Varnholt.Desktop.Rendering;

/// <summary>
/// The unit solids every model is put together from. Round solids are 1 across; cylinders, cones, pyramids and gems
/// stand on the ground plane (y from 0 to 1), the dome too (y from 0 to 0.5); the cube and spheres are centred on the
/// origin; flat shapes lie in the ground plane facing up.
/// </summary>
public enum MeshKind
{
    Cube,
    Sphere,
    /// <summary>A coarse sphere for small, numerous glows (projectiles, lamps).</summary>
    SmallSphere,
    /// <summary>The coarsest round solid, for things a few pixels across (eyes, projectile cores).</summary>
    TinySphere,
    Cylinder,
    Cone,
    /// <summary>A cone of few sides, for thin or small points (trails, horns).</summary>
    ThinCone,
    Dome,
    Gem,
    Pyramid4,
    Disc,
    Ring,
    Quad,
    /// <summary>The ground: a disc of radius 1 with enough segments to stay round at any size.</summary>
    GroundDisc,
    Count,
}
