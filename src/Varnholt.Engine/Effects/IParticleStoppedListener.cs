namespace Varnholt.Engine.Effects;

/// <summary>
/// Implemented by behaviours on a particle effect's object that want to know when a play of the effect is over:
/// emission has ended (by itself or by <see cref="ParticleEffect.Stop"/>) and the last particle has died. Called once
/// per play, in the effects phase of the frame.
/// </summary>
public interface IParticleStoppedListener
{
    /// <summary>A play of the effect on this object is over: no more emission and no live particle.</summary>
    void OnParticleSystemStopped();
}
