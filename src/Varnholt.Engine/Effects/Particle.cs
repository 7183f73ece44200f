using System.Numerics;

namespace Varnholt.Engine.Effects;

/// <summary>One live particle as the renderer draws it.</summary>
public struct Particle
{
    /// <summary>World position.</summary>
    public Vector3 Position;

    /// <summary>Units per second, in the effect's simulation space.</summary>
    public Vector3 Velocity;

    /// <summary>Current diameter in world units.</summary>
    public float Size;

    /// <summary>Current colour, blended from the effect's start to end colour over the particle's life.</summary>
    public Color Color;

    /// <summary>Seconds since the particle was emitted.</summary>
    public float Age;

    /// <summary>Seconds the particle lives.</summary>
    public float Lifetime;

    /// <summary>A number from 0 to 1 fixed for the particle's life, for the renderer's variation (spin, frame).</summary>
    public float Random;

    internal float StartSize;

    /// <summary>Position in the simulation space (the same as <see cref="Position"/> for world space).</summary>
    internal Vector3 SimulationPosition;

    /// <summary>0 at emission, 1 at death.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Age / Lifetime : 1f;
}
