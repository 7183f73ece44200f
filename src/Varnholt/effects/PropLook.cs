using System.Numerics;
using Varnholt.Engine;

namespace Varnholt.Effects;

/// <summary>One solid of scenery: drawn by the renderer at its object's placement, with its pivot at the bottom centre.</summary>
public sealed class PropLook : Component
{
    public PropShape shape;
    public Color color = Color.White;

    /// <summary>Width, height and depth in units.</summary>
    public Vector3 size = Vector3.One;

    /// <summary>0 for a lit solid; towards 1 it glows in its own colour whatever the light (lava, crystals).</summary>
    public float emission;
}
