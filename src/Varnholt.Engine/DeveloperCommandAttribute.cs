namespace Varnholt.Engine;

/// <summary>
/// Offers a public parameterless method of a component as a developer command under <see cref="Label"/>;
/// the in-game console lists and runs them.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class DeveloperCommandAttribute(string label) : Attribute
{
    public string Label { get; } = label;
}
