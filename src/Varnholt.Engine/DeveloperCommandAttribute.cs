namespace Varnholt.Engine;

/// <summary>
/// Offers a public parameterless method of a component as a developer command under <see cref="Label"/>;
/// the in-game console lists and runs them.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class DeveloperCommandAttribute(string label) : Attribute
{
    /// <summary>What the in-game console lists the command as.</summary>
    public string Label { get; } = label;
}
