namespace Varnholt.Effects;

/// <summary>How the ground's accent colour is laid over its base colour.</summary>
public enum GroundPattern
{
    Plain = 0,

    /// <summary>Squares of the two colours.</summary>
    Checker = 1,

    /// <summary>Concentric rings around the centre.</summary>
    Rings = 2,

    /// <summary>Parallel bands, like a mown lawn.</summary>
    Stripes = 3,

    /// <summary>Thin glowing veins of the accent colour on the base.</summary>
    Cracks = 4,
}
