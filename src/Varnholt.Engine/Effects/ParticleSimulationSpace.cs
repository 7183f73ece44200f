namespace Varnholt.Engine.Effects;

/// <summary>Whose space live particles move in.</summary>
public enum ParticleSimulationSpace
{
    /// <summary>Particles stay where they were emitted when the effect object moves (smoke, sparks).</summary>
    World,
    /// <summary>Particles move with the effect object (a glow that follows its owner).</summary>
    Local,
}
