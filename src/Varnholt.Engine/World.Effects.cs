using Varnholt.Engine.Effects;

namespace Varnholt.Engine;

public sealed partial class World
{
    private ParticleEffectSystem? _particleEffects;
    private FloatingNumberService? _floatingNumbers;

    /// <summary>The particle effects of this world, stepped in the effects phase of each frame.</summary>
    public ParticleEffectSystem ParticleEffects => _particleEffects ??= CreateParticleEffects();

    /// <summary>The floating numbers (damage numbers) of this world, moved in the effects phase of each frame.</summary>
    public FloatingNumberService FloatingNumbers => _floatingNumbers ??= CreateFloatingNumbers();

    private ParticleEffectSystem CreateParticleEffects()
    {
        var system = new ParticleEffectSystem(Random.Seed);
        AddSystem(system);
        return system;
    }

    private FloatingNumberService CreateFloatingNumbers()
    {
        var service = new FloatingNumberService(this, Random.Seed);
        AddSystem(service);
        return service;
    }
}
