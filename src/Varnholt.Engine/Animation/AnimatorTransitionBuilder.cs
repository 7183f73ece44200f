namespace Varnholt.Engine.Animation;

/// <summary>One transition while a controller is being defined: its conditions, exit time and blend duration.</summary>
public sealed class AnimatorTransitionBuilder
{
    private readonly AnimatorLayerBuilder _layer;
    private readonly AnimatorStateBuilder? _source;
    private readonly AnimatorStateBuilder _destination;
    private readonly List<(string Parameter, AnimatorConditionMode Mode, float Threshold)> _conditions = new();
    private float? _exitTime;
    private float _duration;
    private bool _canTransitionToSelf = true;

    internal AnimatorTransitionBuilder(AnimatorLayerBuilder layer, AnimatorStateBuilder? source, AnimatorStateBuilder destination)
    {
        _layer = layer;
        _source = source;
        _destination = destination;
    }

    /// <summary>Adds a condition; all of them must hold.</summary>
    public AnimatorTransitionBuilder When(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(parameter);
        _conditions.Add((parameter, mode, threshold));
        return this;
    }

    /// <summary>The bool or trigger is set.</summary>
    public AnimatorTransitionBuilder If(string parameter) => When(parameter, AnimatorConditionMode.If);

    /// <summary>The bool or trigger is not set.</summary>
    public AnimatorTransitionBuilder IfNot(string parameter) => When(parameter, AnimatorConditionMode.IfNot);

    /// <summary>The float or int parameter is greater than <paramref name="threshold"/>.</summary>
    public AnimatorTransitionBuilder Greater(string parameter, float threshold) => When(parameter, AnimatorConditionMode.Greater, threshold);

    /// <summary>The float or int parameter is less than <paramref name="threshold"/>.</summary>
    public AnimatorTransitionBuilder Less(string parameter, float threshold) => When(parameter, AnimatorConditionMode.Less, threshold);

    /// <summary>The int parameter equals <paramref name="value"/>.</summary>
    public AnimatorTransitionBuilder EqualTo(string parameter, int value) => When(parameter, AnimatorConditionMode.Equals, value);

    /// <summary>The int parameter differs from <paramref name="value"/>.</summary>
    public AnimatorTransitionBuilder NotEqualTo(string parameter, int value) => When(parameter, AnimatorConditionMode.NotEqual, value);

    /// <summary>Waits for the source state's normalised time (1 = the end of its clip; see <see cref="AnimatorTransition"/>).</summary>
    public AnimatorTransitionBuilder WithExitTime(float normalizedTime)
    {
        if (!(normalizedTime >= 0f) || !float.IsFinite(normalizedTime))
            throw new ArgumentOutOfRangeException(nameof(normalizedTime), normalizedTime, "the exit time must be a finite normalised time of 0 or more");
        _exitTime = normalizedTime;
        return this;
    }

    /// <summary>Seconds the renderer may blend the poses over; the state change itself is instant.</summary>
    public AnimatorTransitionBuilder WithDuration(float seconds)
    {
        _duration = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        return this;
    }

    /// <summary>For transitions from any state: whether it may restart the state that already plays (default yes).</summary>
    public AnimatorTransitionBuilder CanTransitionToSelf(bool value)
    {
        _canTransitionToSelf = value;
        return this;
    }

    internal AnimatorTransition Build()
    {
        var controller = _layer.Controller;
        string where = $"controller '{controller.Name}', transition {(_source?.Name ?? "Any State")} -> {_destination.Name}";
        if (_conditions.Count == 0 && _exitTime is null)
            throw new InvalidOperationException($"{where}: needs a condition or an exit time");
        var conditions = new AnimatorCondition[_conditions.Count];
        for (int i = 0; i < conditions.Length; i++)
        {
            var (name, mode, threshold) = _conditions[i];
            int index = controller.ParameterIndex(name, out var type);
            if (index < 0)
                throw new InvalidOperationException($"{where}: parameter '{name}' is not defined");
            bool fits = mode switch
            {
                AnimatorConditionMode.If or AnimatorConditionMode.IfNot => type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger,
                AnimatorConditionMode.Greater or AnimatorConditionMode.Less => type is AnimatorParameterType.Float or AnimatorParameterType.Int,
                AnimatorConditionMode.Equals or AnimatorConditionMode.NotEqual => type is AnimatorParameterType.Int,
                _ => false,
            };
            if (!fits)
                throw new InvalidOperationException($"{where}: condition {mode} cannot test '{name}', a {type}");
            if (!float.IsFinite(threshold))
                throw new InvalidOperationException($"{where}: the threshold of '{name}' must be finite");
            conditions[i] = new AnimatorCondition(index, type, mode, threshold);
        }
        return new AnimatorTransition(_source?.Index ?? -1, _destination.Index, conditions, _exitTime, _duration, _canTransitionToSelf);
    }
}
