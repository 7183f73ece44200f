namespace Varnholt.Effects;

/// <summary>Which pool a pooled effect goes back to.</summary>
public enum ParticleType
{
    Death = 0,
    Explosion = 1,
}
