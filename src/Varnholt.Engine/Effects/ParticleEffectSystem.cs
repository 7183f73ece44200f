using Varnholt.Engine.Animation;

namespace Varnholt.Engine.Effects;

/// <summary>
/// Steps every enabled particle effect of a world once per frame, in the effects phase, and owns the random stream the
/// effects draw from (seeded from the world's seed, apart from the game's own draws so that effects on screen never
/// change what the game rolls). Reached through <see cref="World.ParticleEffects"/>.
/// </summary>
public sealed class ParticleEffectSystem : IFrameSystem
{
    private readonly FrameRegistry<ParticleEffect> _effects = new();

    internal ParticleEffectSystem(int seed) => Random = new RandomSource(unchecked(seed * 31 + 0x5EED));

    /// <summary>The effects phase: after LateUpdate.</summary>
    public FramePhase Phase => FramePhase.Effects;

    /// <summary>The stream the effects draw their particles from.</summary>
    public RandomSource Random { get; }

    /// <summary>Enabled effects, in the order they were enabled (for the renderer).</summary>
    public int Count => _effects.Count;

    /// <summary>
    /// The enabled effect at <paramref name="index"/>, 0 to <see cref="Count"/> - 1; not to be read while the system
    /// steps.
    /// </summary>
    public ParticleEffect this[int index] => _effects[index];

    internal void Add(ParticleEffect effect) => _effects.Add(effect);

    internal void Remove(ParticleEffect effect) => _effects.Remove(effect);

    /// <summary>
    /// Simulates every active and enabled effect by the world's game-time delta; effects enabled meanwhile wait for the
    /// next frame.
    /// </summary>
    public void Step(World world)
    {
        float dt = world.Time.DeltaTime;
        int n = _effects.BeginStep();
        try
        {
            for (int i = 0; i < n; i++)
            {
                var effect = _effects.At(i);
                if (effect is not null && effect.IsActiveAndEnabled)
                    effect.Simulate(dt, Random);
            }
        }
        finally
        {
            _effects.EndStep();
        }
    }
}
