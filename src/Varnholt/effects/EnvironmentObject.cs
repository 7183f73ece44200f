using Varnholt.Engine;

namespace Varnholt.Effects;

/// <summary>Marks a template under "Prefabs/Environment" as an environment variant.</summary>
public sealed class EnvironmentObject : Component
{
}
