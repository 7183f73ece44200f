namespace Varnholt.Engine.Services;

/// <summary>Status of an analytics progression event; the numbers are part of the event format.</summary>
public enum ProgressionStatus
{
    Undefined = 0,
    Start = 1,
    Complete = 2,
    Fail = 3,
}
