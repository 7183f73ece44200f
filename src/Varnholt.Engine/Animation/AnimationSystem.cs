namespace Varnholt.Engine.Animation;

/// <summary>
/// Advances every enabled animator of a world once per frame, after the per-frame steps: states change, time moves on by
/// the frame's game-time delta and the clips' events are called. Reached through <see cref="World.Animators"/>.
/// <para>
/// An animator that nothing can change for a while (every layer's transitions failed at the current parameters, and
/// its time is short of the next exit point and the next event) rests: the pass passes it by until its time could
/// reach one of those points, or a parameter or its state is set. The time it rested through is then added: frame by
/// frame from the deltas the system keeps for a layer that waits for a point, exactly as the frames would have added
/// it, so it reaches that point in the same frame; in one sum for a layer that only a parameter can change. States and
/// events come out as if it had been stepped every frame. A crowd running, standing or between two swings costs the
/// pass a read of one array entry each.
/// </para>
/// </summary>
public sealed class AnimationSystem : IFrameSystem
{
    /// <summary>Frames of moving time kept for catching up: an animator rests at most this many less one.</summary>
    internal const int History = 4096;

    private readonly FrameRegistry<Animator> _animators = new();

    // The deltas of the passes whose time moved, by their count; the game seconds they add up to.
    private readonly float[] _deltas = new float[History];
    private long _moved;
    private double _clock;
    // During a pass: the count before it, and the slot after the one being advanced.
    private bool _stepping;
    private long _movedBefore;
    private double _clockBefore;
    private int _cursor;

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

    /// <summary>Game seconds of all the passes so far, this one included.</summary>
    internal double Clock => _clock;

    /// <summary>Passes whose time moved so far, this one included.</summary>
    internal long Moved => _moved;

    /// <summary>During a pass: the passes whose time moved before it.</summary>
    internal long MovedBeforePass => _movedBefore;

    /// <summary>
    /// The passes of moving time an animator has had so far: during a pass, the current one counts for those it has
    /// already reached.
    /// </summary>
    internal long MovedFor(Animator animator)
    {
        int slot = ((IFrameMember)animator).FrameSlot;
        return _stepping && !(slot >= 0 && slot < _cursor) ? _movedBefore : _moved;
    }

    /// <summary>The delta of moving pass number <paramref name="pass"/> (one of the last <see cref="History"/>).</summary>
    internal float DeltaOf(long pass) => _deltas[pass % History];

    /// <summary>Rests an animator until the clock reaches <paramref name="untilClock"/>; one that keeps stepped layers at most <see cref="History"/> less one passes.</summary>
    internal void Rest(Animator animator, double untilClock, bool stepped) =>
        _animators.Rest(animator, untilClock, stepped ? _moved + History - 1 : long.MaxValue);

    /// <summary>The system's clock for an animator, as <see cref="MovedFor"/> counts its passes.</summary>
    internal double ClockFor(Animator animator)
    {
        int slot = ((IFrameMember)animator).FrameSlot;
        return _stepping && !(slot >= 0 && slot < _cursor) ? _clockBefore : _clock;
    }

    /// <summary>During a pass: the clock before it.</summary>
    internal double ClockBeforePass => _clockBefore;

    internal void Wake(Animator animator) => _animators.Wake(animator);

    /// <summary>
    /// Advances every animator that is active and enabled by the world's game-time delta; animators enabled meanwhile
    /// wait for the next frame.
    /// </summary>
    public void Step(World world)
    {
        float dt = world.Time.DeltaTime;
        int n = _animators.BeginStep();
        _movedBefore = _moved;
        _clockBefore = _clock;
        if (dt > 0f && float.IsFinite(dt))
        {
            _moved++;
            _deltas[_moved % History] = dt;
            _clock += dt;
        }
        _stepping = true;
        try
        {
            for (int i = 0; i < n; i++)
            {
                if (!_animators.Due(i, _clock, _moved))
                    continue;
                var animator = _animators.At(i);
                _cursor = i + 1;
                if (animator is not null && animator.IsActiveAndEnabled)
                    animator.Advance(dt);
            }
        }
        finally
        {
            _stepping = false;
            _cursor = 0;
            _animators.EndStep();
        }
    }
}
