namespace Varnholt.Engine.Animation;

/// <summary>How a transition's condition compares its parameter with the threshold.</summary>
public enum AnimatorConditionMode
{
    /// <summary>The bool or trigger is set.</summary>
    If,
    /// <summary>The bool or trigger is not set.</summary>
    IfNot,
    /// <summary>The float or int is greater than the threshold.</summary>
    Greater,
    /// <summary>The float or int is less than the threshold.</summary>
    Less,
    /// <summary>The int equals the threshold.</summary>
    Equals,
    /// <summary>The int differs from the threshold.</summary>
    NotEqual,
}

/// <summary>
/// One condition of a transition, on a parameter given by its index in the controller. Int thresholds are exact up to
/// 2^24.
/// </summary>
public readonly record struct AnimatorCondition(int Parameter, AnimatorParameterType ParameterType, AnimatorConditionMode Mode, float Threshold)
{
    internal bool Holds(float[] floats, int[] wholes)
    {
        if (ParameterType != AnimatorParameterType.Float)
        {
            int v = wholes[Parameter];
            return Mode switch
            {
                AnimatorConditionMode.If => v != 0,
                AnimatorConditionMode.IfNot => v == 0,
                AnimatorConditionMode.Greater => v > Threshold,
                AnimatorConditionMode.Less => v < Threshold,
                AnimatorConditionMode.Equals => v == (int)Threshold,
                AnimatorConditionMode.NotEqual => v != (int)Threshold,
                _ => false,
            };
        }
        float f = floats[Parameter];
        return Mode switch
        {
            AnimatorConditionMode.Greater => f > Threshold,
            AnimatorConditionMode.Less => f < Threshold,
            _ => false,
        };
    }
}
