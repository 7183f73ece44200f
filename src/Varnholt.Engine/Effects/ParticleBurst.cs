namespace Varnholt.Engine.Effects;

/// <summary><paramref name="Count"/> particles at once, <paramref name="Time"/> seconds into each cycle of the effect.</summary>
public readonly record struct ParticleBurst(float Time, int Count);
