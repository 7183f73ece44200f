using System.Reflection;
using Varnholt.Engine;

namespace Varnholt.Desktop.DevConsole;

/// <summary>A public parameterless method of a component type offered under a label in the developer console.</summary>
public sealed class DeveloperCommand
{
    private readonly Func<World, Component?> _find;

    internal DeveloperCommand(string label, Type componentType, MethodInfo method, Func<World, Component?> find)
    {
        Label = label;
        ComponentType = componentType;
        Method = method;
        _find = find;
    }

    public string Label { get; }

    public Type ComponentType { get; }

    public MethodInfo Method { get; }

    /// <summary>The live component the command would run on: the world's first active one of its type, or null.</summary>
    public Component? FindTarget(World world) => _find(world);

    /// <summary>Runs the command on <paramref name="target"/>; exceptions of the command itself come out unwrapped.</summary>
    public object? Invoke(Component target) => Method.Invoke(target, BindingFlags.DoNotWrapExceptions, null, null, null);

    public override string ToString() => $"{Label} ({ComponentType.Name}.{Method.Name})";
}
