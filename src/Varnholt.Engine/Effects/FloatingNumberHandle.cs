namespace Varnholt.Engine.Effects;

/// <summary>Names one spawned floating number; stays valid after the number is gone (it then finds nothing).</summary>
public readonly record struct FloatingNumberHandle(int Id)
{
    /// <summary>False for the handle of a spawn that was refused.</summary>
    public bool IsValid => Id != 0;
}
