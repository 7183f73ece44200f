using System.Diagnostics.CodeAnalysis;

namespace Varnholt.Engine;

/// <summary>
/// Base of scene objects and components. Destruction is deferred to the end of the frame; from then on the
/// object counts as absent everywhere, which code tests explicitly with <see cref="IsAlive"/>.
/// </summary>
public abstract class EngineObject
{
    private string _name = "";

    /// <summary>The object's name, for finding it and in logs; never null (null sets empty).</summary>
    public virtual string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    internal bool Destroyed;
    internal bool DestroyPending;

    /// <summary>True when the reference is set and the object has not been destroyed.</summary>
    public static bool IsAlive([NotNullWhen(true)] EngineObject? obj) => obj is not null && !obj.Destroyed;

    /// <summary>Type and name, for logs and the debugger.</summary>
    public override string ToString() => $"{GetType().Name}({Name})";
}

/// <summary>Marks a private field as configuration that clones of a template copy.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute
{
}

/// <summary>Shared, read-only data (settings, weapons, levels, sprites): clones of a template keep the reference.</summary>
public interface IAsset
{
}

/// <summary>
/// Fixes the order in which components of this type run their lifecycle and per-frame steps; lower runs first.
/// Components with the same order run in creation order.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    /// <summary>The rank of the type: lower runs first; types without the attribute rank 0.</summary>
    public int Order { get; } = order;
}
