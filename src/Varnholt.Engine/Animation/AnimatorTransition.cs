namespace Varnholt.Engine.Animation;

/// <summary>
/// A move from one state (or from any state) to another when all conditions hold. With an exit time it waits until the
/// source state's normalised time reaches it: in a looping state that point comes again on every pass (an exit time of
/// 0.5 is reached at 0.5, 1.5, 2.5 ...), in a clip that plays once it stays reached. Without an exit time it is taken as
/// soon as the conditions hold. Taking it clears the triggers its conditions test.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly AnimatorCondition[] _conditions;

    internal AnimatorTransition(int source, int destination, AnimatorCondition[] conditions, float? exitTime, float duration, bool canTransitionToSelf)
    {
        Source = source;
        Destination = destination;
        _conditions = conditions;
        ExitTime = exitTime;
        Duration = duration;
        CanTransitionToSelf = canTransitionToSelf;
    }

    /// <summary>Index of the source state in its layer; −1 for a transition from any state.</summary>
    public int Source { get; }

    /// <summary>Index of the destination state in its layer.</summary>
    public int Destination { get; }

    /// <summary>
    /// Whether the transition leaves from whatever state plays rather than from <see cref="Source"/>.
    /// </summary>
    public bool IsFromAnyState => Source < 0;

    /// <summary>The conditions, all of which must hold for the transition to be taken.</summary>
    public ReadOnlySpan<AnimatorCondition> Conditions => _conditions;

    /// <summary>Normalised time of the source state at which the transition may be taken; none to take it at once.</summary>
    public float? ExitTime { get; }

    /// <summary>Whether the transition waits for <see cref="ExitTime"/>.</summary>
    public bool HasExitTime => ExitTime.HasValue;

    /// <summary>Seconds the renderer may spend blending the two poses; the state change itself is instant.</summary>
    public float Duration { get; }

    /// <summary>For transitions from any state: whether it may re-enter the state that is already playing.</summary>
    public bool CanTransitionToSelf { get; }

    internal bool ConditionsHold(float[] floats, int[] wholes)
    {
        var conditions = _conditions;
        for (int i = 0; i < conditions.Length; i++)
        {
            if (!conditions[i].Holds(floats, wholes))
                return false;
        }
        return true;
    }

    /// <summary>Clears the triggers the conditions test; true when one was set.</summary>
    internal bool ConsumeTriggers(int[] wholes)
    {
        var conditions = _conditions;
        bool changed = false;
        for (int i = 0; i < conditions.Length; i++)
        {
            if (conditions[i].ParameterType == AnimatorParameterType.Trigger)
            {
                changed |= wholes[conditions[i].Parameter] != 0;
                wholes[conditions[i].Parameter] = 0;
            }
        }
        return changed;
    }
}
