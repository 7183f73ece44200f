namespace Varnholt.Engine.Animation;

public sealed partial class Animator
{
    /// <summary>A frame may stop at this many exit points per layer; past that, the rest of the frame runs in one piece.</summary>
    private const int MaxSegmentsPerStep = 64;

    /// <summary>At most this many passes of a clip fire their events in one frame; only an absurd speed gets near it.</summary>
    private const long MaxPassesPerStep = 256;

    /// <summary>Exit points are computed exactly, but time that arrives at one by a step gets this much slack.</summary>
    private const double Tolerance = 1e-9;

    private struct LayerPlayback
    {
        public int State;
        public double Time;
        /// <summary>Just entered: events at the very start of the clip are still due.</summary>
        public bool Fresh;
        public float SecondsInState;
        public int Previous;
        public double PreviousTime;
        public float BlendDuration;
        /// <summary>The parameter count at which every transition of the state failed; 0 for none.</summary>
        public int SettledAt;
        /// <summary>The first exit point after the time at which the transitions failed: until then, and while the
        /// parameters stay as they were, none can be taken.</summary>
        public double QuietUntil;
    }

    /// <summary>Builds the runtime state for the current controller if needed; false without a controller.</summary>
    private bool EnsureState()
    {
        var controller = _controller;
        if (controller is null)
            return false;
        if (ReferenceEquals(_builtFor, controller))
            return true;
        int n = controller.ParameterCount;
        if (_floats.Length != n)
        {
            _floats = new float[n];
            _wholes = new int[n];
        }
        for (int i = 0; i < n; i++)
        {
            var p = controller.GetParameter(i);
            _floats[i] = p.IsWhole ? 0f : p.DefaultValue;
            _wholes[i] = p.IsWhole ? (int)p.DefaultValue : 0;
        }
        if (_layers.Length != controller.LayerCount)
        {
            _layers = new LayerPlayback[controller.LayerCount];
            _weights = new float[controller.LayerCount];
        }
        for (int i = 0; i < _layers.Length; i++)
        {
            var layer = controller.GetLayer(i);
            _layers[i] = new LayerPlayback { State = layer.DefaultState, Fresh = true, Previous = -1 };
            _weights[i] = i == 0 ? 1f : layer.DefaultWeight;
        }
        _builtFor = controller;
        ParametersChanged();
        return true;
    }

    /// <summary>A parameter took a new value: layers whose transitions failed may take one now.</summary>
    private void ParametersChanged()
    {
        _parameterVersion++;
        Wake();
    }

    /// <summary>Back into every pass, its layers' time brought up to now.</summary>
    private void Wake()
    {
        if (!_resting)
            return;
        CatchUp();
        _resting = false;
        World.Animators.Wake(this);
    }

    /// <summary>While resting, adds the passes it was passed by up to now.</summary>
    private void CatchUp()
    {
        if (_resting)
        {
            var system = World.Animators;
            CatchUpTo(system.MovedFor(this), system.ClockFor(this));
        }
    }

    /// <summary>
    /// Adds the moving passes after the last one it had, up to <paramref name="through"/> (the system's clock then
    /// <paramref name="clock"/>). A layer that waits for an exit point or an event gets each pass as the quiet step of
    /// <see cref="AdvanceLayer"/> would have given it, the same sums in the same order, so it reaches that point in the
    /// same frame to the bit. A layer that only a parameter can change gets them in one sum: nothing it does depends on
    /// its time, and its next state starts from the beginning.
    /// </summary>
    private void CatchUpTo(long through, double clock)
    {
        var controller = _builtFor;
        if (controller is null || through <= _restedThrough)
            return;
        var system = World.Animators;
        bool stepped = false;
        for (int i = 0; i < _layers.Length; i++)
        {
            ref var l = ref _layers[i];
            var state = controller.GetLayer(i).GetState(l.State);
            if (WaitsForAPoint(state, l))
            {
                stepped = true;
                continue;
            }
            double all = (clock - _restClock) * _speed;
            if (!(all > 0.0) || double.IsInfinity(all))
                all = 0.0;
            double r = Rate(state);
            if (r > 0.0 && all > 0.0)
            {
                l.Fresh = false;
                l.Time += all * r;
            }
            l.SecondsInState += (float)all;
        }
        for (long pass = _restedThrough + 1; stepped && pass <= through; pass++)
        {
            double dt = (double)system.DeltaOf(pass) * _speed;
            if (!(dt > 0.0) || double.IsInfinity(dt))
                dt = 0.0;
            for (int i = 0; i < _layers.Length; i++)
            {
                ref var l = ref _layers[i];
                var state = controller.GetLayer(i).GetState(l.State);
                if (!WaitsForAPoint(state, l))
                    continue;
                double r = Rate(state);
                if (r > 0.0 && dt > 0.0)
                {
                    l.Fresh = false;
                    l.Time += dt * r;
                }
                l.SecondsInState += (float)dt;
            }
        }
        _restedThrough = through;
        _restClock = clock;
    }

    /// <summary>A resting layer whose time matters: an exit point or an event lies ahead of it.</summary>
    private static bool WaitsForAPoint(AnimatorState state, in LayerPlayback l) =>
        state.Clip.NormalizedEventTimes.Length > 0 || !double.IsPositiveInfinity(l.QuietUntil);

    /// <summary>
    /// After a pass: rests when no layer can change before its time reaches the next exit point or event (every layer's
    /// transitions failed at the current parameters), until the system's clock could bring the nearest of those.
    /// </summary>
    private void RestIfQuiet(AnimatorController controller)
    {
        double soonest = double.PositiveInfinity;
        for (int i = 0; i < _layers.Length; i++)
        {
            ref var l = ref _layers[i];
            if (l.SettledAt != _parameterVersion)
                return;
            var state = controller.GetLayer(i).GetState(l.State);
            var events = state.Clip.NormalizedEventTimes;
            if (events.Length > 0 && l.Fresh)
                return;
            // The quiet step holds while the time stays short of both.
            double bound = Math.Min(l.QuietUntil - 2 * Tolerance, NextEventPoint(state, l.Time));
            if (!(l.Time < bound))
                return;
            double r = Rate(state);
            if (r > 0.0)
                soonest = Math.Min(soonest, (bound - l.Time) / r);
        }
        double speed = _speed;
        var system = World.Animators;
        double until = double.PositiveInfinity;
        if (speed > 0.0 && !double.IsInfinity(speed) && !double.IsPositiveInfinity(soonest))
        {
            // Game seconds, woken early by a hair so that rounding can never carry a step past the point.
            double seconds = soonest / speed;
            until = system.Clock + seconds * (1 - 1e-6) - 1e-6;
        }
        bool stepped = false;
        for (int i = 0; i < _layers.Length; i++)
            stepped |= WaitsForAPoint(controller.GetLayer(i).GetState(_layers[i].State), _layers[i]);
        _resting = true;
        _restedThrough = system.Moved;
        _restClock = system.Clock;
        // Only the passes of layers that wait for a point are kept for it, and only for so long.
        system.Rest(this, until, stepped);
    }

    /// <summary>The first event point of the state's clip after <paramref name="t"/>; infinity when none comes.</summary>
    private static double NextEventPoint(AnimatorState state, double t)
    {
        var times = state.Clip.NormalizedEventTimes;
        if (times.Length == 0)
            return double.PositiveInfinity;
        if (!state.Clip.Loop)
        {
            for (int i = 0; i < times.Length; i++)
            {
                if (times[i] > t)
                    return times[i];
            }
            return double.PositiveInfinity;
        }
        double k = Math.Floor(t);
        for (int i = 0; i < times.Length; i++)
        {
            if (k + times[i] > t)
                return k + times[i];
        }
        return k + 1 + times[0];
    }

    private static void Enter(ref LayerPlayback l, int state, float blend, double time)
    {
        l.Previous = l.State;
        l.PreviousTime = l.Time;
        l.State = state;
        l.Time = time;
        l.Fresh = true;
        l.SecondsInState = 0f;
        l.BlendDuration = blend;
        l.SettledAt = 0;
    }

    /// <summary>One frame of every layer: called by the animation system with the frame's game-time delta.</summary>
    internal void Advance(float deltaSeconds)
    {
        if (_resting)
        {
            // Due: the passes it rested through, then this one as usual.
            CatchUpTo(World.Animators.MovedBeforePass, World.Animators.ClockBeforePass);
            _resting = false;
            World.Animators.Wake(this);
        }
        if (!EnsureState())
            return;
        var controller = _controller!;
        double dt = (double)deltaSeconds * _speed;
        if (!(dt > 0.0) || double.IsInfinity(dt))
            dt = 0.0;
        int token = _token;
        for (int i = 0; i < _layers.Length; i++)
        {
            AdvanceLayer(controller, i, dt, token);
            if (token != _token || Destroyed)
                return;
        }
        if (IsActiveAndEnabled)
            RestIfQuiet(controller);
    }

    /// <summary>
    /// Moves one layer on by <paramref name="dt"/> seconds. Transitions are tried at the start, at every exit point the
    /// time reaches, and at the end; after a switch the time must move before the next try, so no chain of switches
    /// happens in zero time. Events up to an exit point fire before the transitions at that point are tried.
    /// </summary>
    private void AdvanceLayer(AnimatorController controller, int index, double dt, int token)
    {
        var layer = controller.GetLayer(index);
        ref var l = ref _layers[index];
        if (l.SettledAt == _parameterVersion)
        {
            // Nothing can switch this layer before its next exit point: only its time moves, and its clip's events fire.
            var quiet = layer.GetState(l.State);
            double r = Rate(quiet);
            bool moves = r > 0.0 && dt > 0.0;
            double to = moves ? l.Time + dt * r : l.Time;
            bool events = quiet.Clip.NormalizedEventTimes.Length > 0;
            if (to < l.QuietUntil - 2 * Tolerance && !(events && l.Fresh))
            {
                if (moves)
                {
                    l.Fresh = false;
                    if (events)
                    {
                        FireEvents(controller, quiet, l.Time, to, false, token);
                        if (token != _token || Destroyed)
                            return;
                    }
                    l.Time = to;
                }
                l.SecondsInState += (float)dt;
                return;
            }
        }
        double remaining = dt;
        bool tryNow = true;
        int segments = 0;
        while (true)
        {
            if (tryNow)
            {
                tryNow = false;
                if (!(l.SettledAt == _parameterVersion && l.Time < l.QuietUntil - 2 * Tolerance) && !TryTransition(layer, ref l))
                {
                    l.SettledAt = _parameterVersion;
                    l.QuietUntil = NextExitPoint(layer, layer.GetState(l.State), l.Time, double.PositiveInfinity);
                }
            }
            if (remaining <= 0.0)
                return;
            var state = layer.GetState(l.State);
            double rate = Rate(state);
            if (rate <= 0.0)
            {
                l.SecondsInState += (float)remaining;
                return;
            }
            double t0 = l.Time;
            double target = t0 + remaining * rate;
            double stop = ++segments < MaxSegmentsPerStep ? NextExitPoint(layer, state, t0, target) : target;
            bool fresh = l.Fresh;
            l.Fresh = false;
            if (state.Clip.NormalizedEventTimes.Length > 0)
            {
                FireEvents(controller, state, t0, stop, fresh, token);
                if (token != _token || Destroyed)
                    return;
            }
            l.Time = stop;
            double used = stop >= target ? remaining : (stop - t0) / rate;
            remaining -= used;
            l.SecondsInState += (float)used;
            tryNow = true;
        }
    }

    /// <summary>Normalised time per animator second.</summary>
    private double Rate(AnimatorState state)
    {
        double speed = state.Speed;
        if (state.SpeedParameter >= 0)
            speed *= _floats[state.SpeedParameter];
        if (!(speed > 0.0) || double.IsInfinity(speed))
            return 0.0;
        return speed / state.Clip.Length;
    }

    private bool TryTransition(AnimatorLayer layer, ref LayerPlayback l)
    {
        var state = layer.GetState(l.State);
        var any = layer.AnyStateArray;
        for (int i = 0; i < any.Length; i++)
        {
            if (Eligible(any[i], state, l.State, l.Time))
            {
                Take(any[i], ref l);
                return true;
            }
        }
        var own = state.TransitionArray;
        for (int i = 0; i < own.Length; i++)
        {
            if (Eligible(own[i], state, l.State, l.Time))
            {
                Take(own[i], ref l);
                return true;
            }
        }
        return false;
    }

    private bool Eligible(AnimatorTransition t, AnimatorState state, int stateIndex, double time)
    {
        if (t.IsFromAnyState && !t.CanTransitionToSelf && t.Destination == stateIndex)
            return false;
        if (t.ExitTime is float exit)
        {
            if (state.Clip.Loop)
            {
                double k = Math.Round(time - exit);
                if (k < 0.0 || Math.Abs(time - exit - k) > Tolerance)
                    return false;
            }
            else if (time < exit - Tolerance)
            {
                return false;
            }
        }
        return t.ConditionsHold(_floats, _wholes);
    }

    private void Take(AnimatorTransition t, ref LayerPlayback l)
    {
        if (t.ConsumeTriggers(_wholes))
            ParametersChanged();
        Enter(ref l, t.Destination, t.Duration, 0.0);
    }

    /// <summary>The first exit point of the state's transitions after <paramref name="t0"/> and up to <paramref name="target"/>, else the target.</summary>
    private static double NextExitPoint(AnimatorLayer layer, AnimatorState state, double t0, double target)
    {
        double best = target;
        Consider(layer.AnyStateArray, state, t0, ref best);
        Consider(state.TransitionArray, state, t0, ref best);
        return best;
    }

    private static void Consider(AnimatorTransition[] transitions, AnimatorState state, double t0, ref double best)
    {
        bool loop = state.Clip.Loop;
        for (int i = 0; i < transitions.Length; i++)
        {
            if (transitions[i].ExitTime is not float exit)
                continue;
            double p;
            if (loop)
            {
                // The points exit, exit + 1, exit + 2 ...: the first one after t0.
                p = exit + Math.Max(0.0, Math.Ceiling(t0 - exit));
                if (p <= t0)
                    p += 1.0;
            }
            else
            {
                if (exit <= t0)
                    continue;
                p = exit;
            }
            if (p < best)
                best = p;
        }
    }

    /// <summary>Fires the events of the passes between <paramref name="t0"/> (included when fresh) and <paramref name="t1"/>, in order.</summary>
    private void FireEvents(AnimatorController controller, AnimatorState state, double t0, double t1, bool fresh, int token)
    {
        var times = state.Clip.NormalizedEventTimes;
        long first = 0, last = 0;
        if (state.Clip.Loop)
        {
            first = (long)Math.Floor(t0);
            last = (long)Math.Floor(t1);
            if (last - first > MaxPassesPerStep)
                first = last - MaxPassesPerStep;
        }
        for (long k = first; k <= last; k++)
        {
            for (int i = 0; i < times.Length; i++)
            {
                double p = k + times[i];
                if (p > t1)
                    break;
                if (p > t0 || (fresh && p >= t0))
                {
                    Fire(controller, state, i);
                    if (token != _token || Destroyed)
                        return;
                }
            }
        }
    }

    private void Fire(AnimatorController controller, AnimatorState state, int eventIndex)
    {
        var binding = controller.EventBindings[state.EventSlots[eventIndex]];
        var components = GameObject.Components;
        int received = 0;
        int token = _token;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || b.Destroyed)
                continue;
            var call = binding.Resolve(b.GetType());
            if (call is null)
                continue;
            received++;
            try
            {
                call.Call(b, state.Clip.BoxedArguments[eventIndex]);
            }
            catch (Exception ex)
            {
                World.ReportException(b, ex);
            }
            if (token != _token || Destroyed)
                return;
        }
        if (received == 0 && binding.FirstMissing())
        {
            GameObject.Scene?.World.Log.Warning($"animator on '{Name}' (controller '{controller.Name}', clip '{state.Clip.Name}'): no behaviour has a public method " +
                $"'{binding.FunctionName}' for its event; ignored");
        }
    }
}
