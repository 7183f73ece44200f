using System.Numerics;

namespace Varnholt.Engine.Physics;

/// <summary>A sphere around a local centre. Its radius grows with the largest axis of the object's world scale.</summary>
public sealed class SphereCollider : Collider
{
    [SerializeField]
    private Vector3 _center;

    [SerializeField]
    private float _radius = 0.5f;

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

    internal override void ComputeShape(out WorldShape shape)
    {
        var t = Transform;
        var s = Vector3.Abs(t.LossyScale);
        WorldShape.Sphere(out shape, WorldShape.PlaceCenter(t, _center), _radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
    }
}
