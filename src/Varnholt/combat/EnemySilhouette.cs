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

    /// <summary>A long, low four-legged body with a pointed snout: a runner on all fours.</summary>
    Wedge = 6,

    /// <summary>A round bomb with a burning fuse on top.</summary>
    Orb = 7,

    /// <summary>Three blocks stacked in steps, broad at the foot: a walking keep.</summary>
    Tower = 8,

    /// <summary>A flat round body slung between six splayed legs.</summary>
    Spider = 9,

    /// <summary>A broad dome body with three long necks, each with its own head.</summary>
    Hydra = 10,
}
