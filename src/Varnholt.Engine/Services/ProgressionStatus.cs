namespace Varnholt.Engine.Services;

/// <summary>Status of an analytics progression event; the numbers are part of the event format.</summary>
public enum ProgressionStatus
{
    /// <summary>Not said; never sent by the game.</summary>
    Undefined = 0,
    /// <summary>A wave started.</summary>
    Start = 1,
    /// <summary>A wave ended.</summary>
    Complete = 2,
    /// <summary>The hero fell: the level was lost.</summary>
    Fail = 3,
}
