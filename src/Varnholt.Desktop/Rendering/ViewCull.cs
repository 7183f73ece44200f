using System.Numerics;

namespace Varnholt.Desktop.Rendering;

/// <summary>
/// What the camera sees, for leaving placed copies out before their corners are merged: a copy whose bounding ball lies
/// wholly outside the view, or covers less than about a pixel at its distance, would shade corners for nothing.
/// </summary>
public sealed class ViewCull
{
    /// <summary>Copies whose bounding ball is narrower on screen than this many pixels are left out.</summary>
    public const float MinPixels = 1f;

    private readonly Plane[] _planes = new Plane[5];
    private Vector3 _eye;
    private Vector3 _forward;
    private float _pixelsAtOne;

    /// <summary>False until <see cref="Set"/> was called: then nothing is culled.</summary>
    public bool IsSet { get; private set; }

    /// <summary>
    /// Sets the view of a perspective camera at <paramref name="eye"/> looking at <paramref name="target"/> (right-handed,
    /// y up), <paramref name="fovY"/> degrees tall, on a screen of <paramref name="width"/> × <paramref name="height"/> pixels.
    /// </summary>
    public void Set(Vector3 eye, Vector3 target, float fovY, int width, int height)
    {
        var forward = target - eye;
        if (forward.LengthSquared() < 1e-12f || !(fovY > 0f && fovY < 180f) || width < 1 || height < 1)
        {
            IsSet = false;
            return;
        }
        _eye = eye;
        _forward = Vector3.Normalize(forward);
        float tanHalf = MathF.Tan(fovY * 0.5f * MathF.PI / 180f);
        _pixelsAtOne = height / (2f * tanHalf);
        var up = MathF.Abs(_forward.Y) > 0.999f ? Vector3.UnitZ : Vector3.UnitY;
        var view = Matrix4x4.CreateLookAt(eye, target, up);
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(fovY * MathF.PI / 180f, (float)width / height, 0.05f, 1000f);
        var m = view * projection;
        // The side and near planes of the frustum from the columns of the row-vector matrix, facing inwards.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _planes[0] = Normalised(c4 + c1);
        _planes[1] = Normalised(c4 - c1);
        _planes[2] = Normalised(c4 + c2);
        _planes[3] = Normalised(c4 - c2);
        _planes[4] = Normalised(c3);
        IsSet = true;
    }

    public void Reset() => IsSet = false;

    /// <summary>Pixels across a ball of <paramref name="radius"/> at <paramref name="centre"/> covers, or 0 when it lies behind the eye.</summary>
    public float PixelsAcross(Vector3 centre, float radius)
    {
        float depth = Vector3.Dot(centre - _eye, _forward);
        return depth > 1e-3f ? 2f * radius * _pixelsAtOne / depth : 0f;
    }

    /// <summary>Whether a ball of <paramref name="radius"/> at <paramref name="centre"/> is worth drawing.</summary>
    public bool Shows(Vector3 centre, float radius)
    {
        if (!IsSet)
            return true;
        for (int i = 0; i < _planes.Length; i++)
        {
            var p = _planes[i];
            if (Vector3.Dot(p.Normal, centre) + p.D < -radius)
                return false;
        }
        // Inside the near plane's side but straddling the eye: too close to judge by size.
        float depth = Vector3.Dot(centre - _eye, _forward);
        if (depth <= radius)
            return true;
        return 2f * radius * _pixelsAtOne / depth >= MinPixels;
    }

    private static Plane Normalised(Vector4 v)
    {
        float length = new Vector3(v.X, v.Y, v.Z).Length();
        return length > 1e-12f ? new Plane(v.X / length, v.Y / length, v.Z / length, v.W / length) : new Plane(0f, 0f, 0f, 1f);
    }
}
