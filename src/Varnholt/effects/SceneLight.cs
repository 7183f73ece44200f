using Varnholt.Engine;

namespace Varnholt.Effects;

/// <summary>
/// The sun and the sky of a scene: a directional light shining along its object's forward, an ambient light, the sky
/// colour behind everything and a distance fog. When several are active the renderer uses the one of highest
/// <see cref="priority"/> (an environment variant's light wins over the scene's default).
/// </summary>
public sealed class SceneLight : Component
{
    public Color color = Color.White;
    public float intensity = 1f;
    public Color ambientColor = new(0.4f, 0.4f, 0.45f);
    public Color skyColor = new(0.5f, 0.7f, 0.9f);
    public Color fogColor = new(0.7f, 0.75f, 0.8f);

    /// <summary>Share of the fog colour per unit of distance from the camera (0: no fog).</summary>
    public float fogDensity = 0.005f;

    public int priority;
}
