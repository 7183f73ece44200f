namespace Varnholt.Engine.Animation;

/// <summary>The kind of value a controller parameter holds.</summary>
public enum AnimatorParameterType
{
    /// <summary>On or off; set with <see cref="Animator.SetBool(string, bool)"/>.</summary>
    Bool,
    /// <summary>A float, tested with greater and less; also usable as a state's speed multiplier.</summary>
    Float,
    /// <summary>A whole number, tested with greater, less, equals and not equal.</summary>
    Int,
    /// <summary>A bool that stays set until a transition that tests it is taken.</summary>
    Trigger,
}

/// <summary>A parameter of a controller: its name, type and starting value (bools and triggers as 0 or 1).</summary>
public readonly record struct AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultValue)
{
    /// <summary>The id that the hashed setters take: <see cref="Animator.StringToHash"/> of the name.</summary>
    public int NameHash => Animator.StringToHash(Name);

    /// <summary>Stored as a whole number (bool, int, trigger) rather than a float.</summary>
    internal bool IsWhole => Type != AnimatorParameterType.Float;
}
