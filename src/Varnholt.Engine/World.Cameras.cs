using Varnholt.Engine.Rendering;

namespace Varnholt.Engine;

public sealed partial class World
{
    private CameraRegistry? _cameras;

    /// <summary>The world's enabled cameras; the main one is <see cref="Camera.GetMain"/>.</summary>
    internal CameraRegistry Cameras => _cameras ??= new CameraRegistry();
}
