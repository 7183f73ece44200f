namespace Varnholt.Engine.Rendering;

/// <summary>The enabled cameras of one world, in the order they were enabled, and the one chosen as main.</summary>
internal sealed class CameraRegistry
{
    private readonly List<Camera> _enabled = new();

    /// <summary>Set by <see cref="Camera.SetAsMain"/>; wins over the tag while it is enabled.</summary>
    public Camera? Chosen { get; set; }

    public int Count => _enabled.Count;

    public Camera this[int index] => _enabled[index];

    public void Add(Camera camera)
    {
        if (!_enabled.Contains(camera))
            _enabled.Add(camera);
    }

    public void Remove(Camera camera) => _enabled.Remove(camera);

    public Camera? Main
    {
        get
        {
            var chosen = Chosen;
            if (chosen is not null && chosen.IsActiveAndEnabled)
                return chosen;
            for (int i = 0; i < _enabled.Count; i++)
            {
                var c = _enabled[i];
                if (c.IsActiveAndEnabled && c.CompareTag(Camera.MainCameraTag))
                    return c;
            }
            return null;
        }
    }
}
