using System.Numerics;

namespace Varnholt.Engine.Rendering;

/// <summary>
/// A perspective camera looking along its transform's <see cref="Transform.Forward"/> (+Z), with
/// <see cref="Transform.Up"/> (+Y) up on screen and <see cref="Transform.Right"/> (+X) to the right.
/// Screen coordinates are pixels of <see cref="World.Screen"/> with the origin at the top-left corner and y growing
/// downwards. The renderer draws with <see cref="ViewMatrix"/> and <see cref="ProjectionMatrix(float)"/>; the game projects
/// points and casts rays with <see cref="WorldToScreenPoint"/> and <see cref="ScreenPointToRay"/>, which agree with
/// those matrices.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>Cameras with this tag are candidates for <see cref="GetMain"/>.</summary>
    public const string MainCameraTag = "MainCamera";

    // Depths closer to zero than this are nudged so that projecting a point in the camera's plane never divides by 0.
    private const float MinDepth = 1e-6f;

    [SerializeField]
    private float _fieldOfView = 60f;

    [SerializeField]
    private float _nearClipPlane = 0.3f;

    [SerializeField]
    private float _farClipPlane = 1000f;

    /// <summary>
    /// The main camera of <paramref name="world"/>: the camera chosen with <see cref="SetAsMain"/> while it is
    /// enabled, otherwise the first enabled camera tagged "MainCamera".
    /// </summary>
    public static Camera? GetMain(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Cameras.Main;
    }

    /// <summary>Vertical field of view in degrees, between 0 and 180 (exclusive).</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = value is > 0f and < 180f
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "the field of view must lie between 0 and 180 degrees");
    }

    /// <summary>Distance of the near clipping plane, greater than 0.</summary>
    public float NearClipPlane
    {
        get => _nearClipPlane;
        set => _nearClipPlane = value > 0f && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "the near plane must be a finite distance greater than 0");
    }

    /// <summary>Distance of the far clipping plane; must end up beyond the near plane.</summary>
    public float FarClipPlane
    {
        get => _farClipPlane;
        set => _farClipPlane = value > 0f && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "the far plane must be a finite distance greater than 0");
    }

    /// <summary>Width of the screen in pixels.</summary>
    public int PixelWidth => Math.Max(1, World.Screen.Width);

    /// <summary>Height of the screen in pixels.</summary>
    public int PixelHeight => Math.Max(1, World.Screen.Height);

    /// <summary>Width over height of the screen.</summary>
    public float Aspect => (float)PixelWidth / PixelHeight;

    /// <summary>True when this camera is the world's main camera.</summary>
    public bool IsMain => ReferenceEquals(World.Cameras.Main, this);

    /// <summary>Makes this camera the world's main camera for as long as it is enabled, whatever its tag.</summary>
    public void SetAsMain() => World.Cameras.Chosen = this;

    /// <summary>Turns the camera to look at <paramref name="target"/>, keeping its top towards <paramref name="up"/> (world up by default).</summary>
    public void LookAt(Vector3 target, Vector3? up = null)
    {
        var forward = target - Transform.Position;
        if (forward.LengthSquared() > 0f)
            Transform.Rotation = VectorMath.LookRotation(forward, up ?? VectorMath.Up);
    }

    /// <summary>
    /// World to view space, for row vectors (<c>Vector4.Transform(p, ViewMatrix)</c>). The view space is right-handed:
    /// x right, y up, and the camera looks down −z, so a point in front has a negative view z.
    /// </summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var rotation = Transform.Rotation;
            return Matrix4x4.CreateTranslation(-Transform.Position)
                * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(rotation))
                * Matrix4x4.CreateScale(1f, 1f, -1f);
        }
    }

    /// <summary>
    /// Right-handed perspective projection from view space to clip space for row vectors, with the camera's vertical
    /// field of view and clipping planes; clip depth runs from 0 at the near plane to 1 at the far plane.
    /// </summary>
    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        if (!(aspect > 0f) || !float.IsFinite(aspect))
            throw new ArgumentOutOfRangeException(nameof(aspect), aspect, "the aspect ratio must be a finite number greater than 0");
        if (!(_farClipPlane > _nearClipPlane))
            throw new InvalidOperationException($"camera '{Name}': the far plane ({_farClipPlane}) must lie beyond the near plane ({_nearClipPlane})");
        return Matrix4x4.CreatePerspectiveFieldOfView(_fieldOfView * Mathf.Deg2Rad, aspect, _nearClipPlane, _farClipPlane);
    }

    /// <summary>The projection for the current screen's aspect ratio.</summary>
    public Matrix4x4 ProjectionMatrix() => ProjectionMatrix(Aspect);

    /// <summary>
    /// Projects a world point to the screen: x and y in pixels from the top-left corner, z the point's depth along the
    /// camera's forward axis. A point behind the camera (or in its plane) has z ≤ 0, and its x and y are mirrored and
    /// not to be drawn; <see cref="TryWorldToScreenPoint"/> tells the two apart.
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint)
    {
        var local = Vector3.Transform(worldPoint - Transform.Position, Quaternion.Conjugate(Transform.Rotation));
        float depth = local.Z;
        float d = MathF.Abs(depth) < MinDepth ? (depth < 0f ? -MinDepth : MinDepth) : depth;
        float tanHalf = MathF.Tan(_fieldOfView * 0.5f * Mathf.Deg2Rad);
        float width = PixelWidth;
        float height = PixelHeight;
        float ndcX = local.X / (d * tanHalf * (width / height));
        float ndcY = local.Y / (d * tanHalf);
        return new Vector3((ndcX + 1f) * 0.5f * width, (1f - ndcY) * 0.5f * height, depth);
    }

    /// <summary>Projects a world point to screen pixels; false when the point is not in front of the camera.</summary>
    public bool TryWorldToScreenPoint(Vector3 worldPoint, out Vector2 screenPoint)
    {
        var p = WorldToScreenPoint(worldPoint);
        screenPoint = new Vector2(p.X, p.Y);
        return p.Z > 0f;
    }

    /// <summary>
    /// The ray from the near plane through a screen position (pixels from the top-left corner): every point that
    /// <see cref="WorldToScreenPoint"/> maps to that position in front of the camera lies on it.
    /// </summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        float width = PixelWidth;
        float height = PixelHeight;
        float tanHalf = MathF.Tan(_fieldOfView * 0.5f * Mathf.Deg2Rad);
        float ndcX = screenPoint.X / width * 2f - 1f;
        float ndcY = 1f - screenPoint.Y / height * 2f;
        var local = new Vector3(ndcX * tanHalf * (width / height), ndcY * tanHalf, 1f);
        var rotation = Transform.Rotation;
        var origin = Transform.Position + Vector3.Transform(local * _nearClipPlane, rotation);
        var direction = Vector3.Normalize(Vector3.Transform(local, rotation));
        return new Ray(origin, direction);
    }

    /// <summary>Becomes a candidate for the world's main camera.</summary>
    protected internal override void OnEnable() => World.Cameras.Add(this);

    /// <summary>Stops being a candidate for the main camera.</summary>
    protected internal override void OnDisable() => World.Cameras.Remove(this);

    /// <summary>Lets go of the main-camera choice if it was this camera.</summary>
    protected internal override void OnDestroy()
    {
        var cameras = World.Cameras;
        if (ReferenceEquals(cameras.Chosen, this))
            cameras.Chosen = null;
    }
}
