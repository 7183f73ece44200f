namespace Varnholt.Effects;

/// <summary>The solid a piece of scenery is drawn with; its size scales the solid's unit form.</summary>
public enum PropShape
{
    Box = 0,
    Cylinder = 1,

    /// <summary>A cone standing on its base.</summary>
    Cone = 2,
    Sphere = 3,

    /// <summary>An octahedron standing on one point.</summary>
    Crystal = 4,
}
