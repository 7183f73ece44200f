using System.Numerics;
using Varnholt.Engine;
using Varnholt.Engine.Rendering;

namespace Varnholt.Effects;

/// <summary>Keeps its object turned away from the main camera every frame (a billboard), so a flat face on it reads unmirrored.</summary>
public sealed class FaceToCam : Behaviour
{
    private const float MinDistance = 0.00001f;

    private Camera? cam;

    protected override void Start() => cam = Camera.GetMain(World);

    // After the per-frame steps, so the turn sees where things ended up this frame.
    protected override void LateUpdate() => Turn(Transform, cam);

    /// <summary>Points <paramref name="target"/>'s forward along the line from the camera to it; no turn when they coincide.</summary>
    internal static void Turn(Transform target, Camera? camera)
    {
        if (!IsAlive(camera))
            return;
        target.Forward = AwayFrom(target.Position, camera.Transform.Position);
    }

    /// <summary>The unit direction from <paramref name="from"/> to <paramref name="position"/>, or zero when they (almost) coincide.</summary>
    internal static Vector3 AwayFrom(Vector3 position, Vector3 from)
    {
        float dx = position.X - from.X, dy = position.Y - from.Y, dz = position.Z - from.Z;
        float len = MathF.Sqrt(dx * dx + dy * dy + dz * dz);
        return len > MinDistance ? new Vector3(dx / len, dy / len, dz / len) : Vector3.Zero;
    }
}
