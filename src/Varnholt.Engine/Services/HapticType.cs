namespace Varnholt.Engine.Services;

/// <summary>Kinds of haptic feedback; the numbers are fixed.</summary>
public enum HapticType
{
    /// <summary>A light tick for a change of selection.</summary>
    Selection = 0,
    /// <summary>The pattern for something that worked.</summary>
    Success = 1,
    /// <summary>The pattern for a warning.</summary>
    Warning = 2,
    /// <summary>The pattern for something that failed.</summary>
    Failure = 3,
    /// <summary>A light tap; the game's feedback for a press.</summary>
    LightImpact = 4,
    /// <summary>A medium tap.</summary>
    MediumImpact = 5,
    /// <summary>A strong tap.</summary>
    HeavyImpact = 6,
    /// <summary>A short, hard tap.</summary>
    RigidImpact = 7,
    /// <summary>A soft, dull tap.</summary>
    SoftImpact = 8,
    /// <summary>No haptic; playing it does nothing.</summary>
    None = 9,
}
