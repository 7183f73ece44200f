namespace Varnholt.Engine.Effects;

/// <summary>Where particles start and which way they fly, around the effect object's +Z axis.</summary>
public enum ParticleShape
{
    /// <summary>Anywhere in a ball of the shape radius, flying outwards.</summary>
    Sphere,
    /// <summary>The half of the ball on the +Z side, flying outwards.</summary>
    Hemisphere,
    /// <summary>From a disc of the shape radius, flying along +Z within the cone angle.</summary>
    Cone,
}
