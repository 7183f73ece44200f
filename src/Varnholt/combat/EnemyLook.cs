using Varnholt.Engine;

namespace Varnholt.Combat;

/// <summary>What the renderer needs to draw an enemy: its shape, colour and size. The pivot is at its feet.</summary>
public sealed class EnemyLook : Component
{
    public EnemySilhouette silhouette;
    public Color color = Color.White;

    /// <summary>Height of the body in units.</summary>
    public float height = 1.6f;

    /// <summary>Width (and depth) of the body in units.</summary>
    public float width = 0.9f;
}
