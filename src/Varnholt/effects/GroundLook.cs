using Varnholt.Engine;

namespace Varnholt.Effects;

/// <summary>What the renderer needs to draw the ground of an environment: a flat disc at y = 0 around its object.</summary>
public sealed class GroundLook : Component
{
    public Color color = new(0.4f, 0.4f, 0.4f);
    public Color accentColor = new(0.35f, 0.35f, 0.35f);
    public GroundPattern pattern;

    /// <summary>Size of one square, ring or band of the pattern, in units.</summary>
    public float patternScale = 4f;

    /// <summary>Radius of the whole ground disc.</summary>
    public float radius = 60f;

    /// <summary>Radius of the ring that marks the arena, where the enemies come from.</summary>
    public float arenaRadius = 20f;

    public Color arenaRingColor = new(0.8f, 0.8f, 0.8f, 0.5f);

    /// <summary>Radius of the paved circle the hero and the turrets stand on.</summary>
    public float platformRadius = 4.5f;

    public Color platformColor = new(0.55f, 0.55f, 0.55f);
}
