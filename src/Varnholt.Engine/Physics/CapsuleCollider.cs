using System.Numerics;

namespace Varnholt.Engine.Physics;

/// <summary>
/// A capsule around a local centre: a segment along one local axis swept by a sphere. The height runs from tip to tip,
/// caps included; a capsule no taller than it is wide is a sphere. Scale along the axis stretches the height, the larger
/// scale of the other two axes the radius.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [SerializeField]
    private Vector3 _center;

    [SerializeField]
    private float _radius = 0.5f;

    [SerializeField]
    private float _height = 2f;

    [SerializeField]
    private int _direction = 1;

    /// <summary>Centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>Radius before scaling; negative values count as zero.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value >= 0f ? value : 0f;
            ShapeChanged();
        }
    }

    /// <summary>Tip-to-tip length before scaling; negative values count as zero.</summary>
    public float Height
    {
        get => _height;
        set
        {
            _height = value >= 0f ? value : 0f;
            ShapeChanged();
        }
    }

    /// <summary>The local axis the capsule runs along: 0 is X, 1 is Y (the default), 2 is Z.</summary>
    public int Direction
    {
        get => _direction;
        set
        {
            if (value is < 0 or > 2)
                throw new ArgumentOutOfRangeException(nameof(value), "a capsule runs along axis 0 (X), 1 (Y) or 2 (Z)");
            _direction = value;
            ShapeChanged();
        }
    }

    internal override void ComputeShape(out WorldShape shape)
    {
        var t = Transform;
        var s = Vector3.Abs(t.LossyScale);
        Vector3 localAxis;
        float axisScale, radiusScale;
        switch (_direction)
        {
            case 0:
                localAxis = Vector3.UnitX;
                axisScale = s.X;
                radiusScale = MathF.Max(s.Y, s.Z);
                break;
            case 2:
                localAxis = Vector3.UnitZ;
                axisScale = s.Z;
                radiusScale = MathF.Max(s.X, s.Y);
                break;
            default:
                localAxis = Vector3.UnitY;
                axisScale = s.Y;
                radiusScale = MathF.Max(s.X, s.Z);
                break;
        }
        float radius = _radius * radiusScale;
        float halfSegment = MathF.Max(0f, _height * axisScale * 0.5f - radius);
        var axis = Vector3.Transform(localAxis, t.Rotation);
        WorldShape.Capsule(out shape, WorldShape.PlaceCenter(t, _center), axis, halfSegment, radius);
    }
}
