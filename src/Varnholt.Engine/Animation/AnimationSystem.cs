namespace Varnholt.Engine.Animation;

/// <summary>
/// Advances every enabled animator of a world once per frame, after the per-frame steps: states change, time moves on by
/// the frame's game-time delta and the clips' events are called. Reached through <see cref="World.Animators"/>.
/// </summary>
public sealed class AnimationSystem : IFrameSystem
{
    private readonly FrameRegistry<Animator> _animators = new();

    internal AnimationSystem()
    {
    }

    /// <summary>
    /// The animation phase: after the per-frame steps, so that parameters set in Update take effect the same frame.
    /// </summary>
    public FramePhase Phase => FramePhase.Animation;

    /// <summary>Enabled animators, in the order they were enabled (for the renderer and diagnostics).</summary>
    public int Count => _animators.Count;

    /// <summary>
    /// The enabled animator at <paramref name="index"/>, 0 to <see cref="Count"/> - 1; not to be read while the system
    /// steps.
    /// </summary>
    public Animator this[int index] => _animators[index];

    internal void Add(Animator animator) => _animators.Add(animator);

    internal void Remove(Animator animator) => _animators.Remove(animator);

    /// <summary>
    /// Advances every animator that is active and enabled by the world's game-time delta; animators enabled meanwhile
    /// wait for the next frame.
    /// </summary>
    public void Step(World world)
    {
        float dt = world.Time.DeltaTime;
        int n = _animators.BeginStep();
        try
        {
            for (int i = 0; i < n; i++)
            {
                var animator = _animators.At(i);
                if (animator is not null && animator.IsActiveAndEnabled)
                    animator.Advance(dt);
            }
        }
        finally
        {
            _animators.EndStep();
        }
    }
}
