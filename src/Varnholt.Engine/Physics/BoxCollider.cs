using System.Numerics;

namespace Varnholt.Engine.Physics;

/// <summary>A box around a local centre, turned with the object's world rotation and stretched by its world scale.</summary>
public sealed class BoxCollider : Collider
{
    [SerializeField]
    private Vector3 _center;

    [SerializeField]
    private Vector3 _size = Vector3.One;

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

    /// <summary>Full size along the object's local axes, before scaling; the sign of each axis does not matter.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = Vector3.Abs(value);
            ShapeChanged();
        }
    }

    internal override void ComputeShape(out WorldShape shape)
    {
        var t = Transform;
        var half = Vector3.Abs(_size * t.LossyScale) * 0.5f;
        WorldShape.Box(out shape, WorldShape.PlaceCenter(t, _center), t.Rotation, half);
    }
}
