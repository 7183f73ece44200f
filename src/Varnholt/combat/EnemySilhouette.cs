using System.Text.Json.Serialization;

namespace Varnholt.Combat;

/// <summary>
/// The body shape an enemy type is drawn with. Every type has its own shape as well as its own colour, so that players
/// who cannot tell the colours apart can still tell the types apart.
/// </summary>
[JsonConverter(typeof(JsonStringEnumConverter<EnemySilhouette>))]
public enum EnemySilhouette
{
    /// <summary>A cone standing on its base: small and pointed.</summary>
    Spike = 0,

    /// <summary>An upright box.</summary>
    Block = 1,

    /// <summary>A half sphere on its flat side: broad and heavy.</summary>
    Dome = 2,

    /// <summary>An upright cylinder with a flat shield plate in front.</summary>
    Pillar = 3,

    /// <summary>A cylinder topped by a ring of spikes.</summary>
    Crown = 4,

    /// <summary>An octahedron standing on one point.</summary>
    Diamond = 5,
}
