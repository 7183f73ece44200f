using System.Numerics;

namespace Varnholt.Engine;

/// <summary>
/// Position, rotation and scale of an object, relative to its parent. World values are computed from the
/// parent chain on every read, so they are never stale.
/// </summary>
public sealed class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    internal readonly List<Transform> ChildList = new(0);

    /// <summary>The parent transform; null for a root of its scene (or of a template).</summary>
    public Transform? Parent => _parent;

    /// <summary>Colliders in physics on this object and on objects below it.</summary>
    internal int CollidersBelow;

    /// <summary>The colliders in physics on this object itself: the first (most objects have one at most), then any others.</summary>
    internal Physics.Collider? OwnCollider;

    internal List<Physics.Collider>? MoreColliders;

    /// <summary>The physics sync this transform was last reported to as moved, so it is reported once between two syncs.</summary>
    internal long ReportedForSync;

    /// <summary>The object's scene, kept here by the object: a moving crowd's change reports then do not load each object.</summary>
    internal Scene? ObjectScene;

    /// <summary>Live canvases on this object, so that whether a canvas has one above it is read without its ancestors' components.</summary>
    internal int CanvasesHere;

    private void Changed()
    {
        var scene = ObjectScene;
        if (scene is null)
            return;
        var world = scene.World;
        world.TransformVersion++;
        // Only a transform that carries colliders tells the physics, which then re-reads those alone rather than
        // looking at every collider (a crowd standing still costs its next query nothing).
        if (CollidersBelow > 0)
            world.ExistingPhysics?.Moved(this);
    }

    /// <summary>A collider on this object joined physics.</summary>
    internal void AddCollider(Physics.Collider c)
    {
        if (OwnCollider is null)
            OwnCollider = c;
        else
            (MoreColliders ??= new List<Physics.Collider>(1)).Add(c);
        CountColliders(this, 1);
    }

    /// <summary>A collider on this object left physics.</summary>
    internal void RemoveCollider(Physics.Collider c)
    {
        if (ReferenceEquals(OwnCollider, c))
        {
            var more = MoreColliders;
            if (more is { Count: > 0 })
            {
                OwnCollider = more[^1];
                more.RemoveAt(more.Count - 1);
            }
            else
            {
                OwnCollider = null;
            }
        }
        else if (MoreColliders is null || !MoreColliders.Remove(c))
        {
            return;
        }
        CountColliders(this, -1);
    }

    /// <summary>Adds <paramref name="delta"/> to the collider count of <paramref name="from"/> and of every transform above it.</summary>
    private static void CountColliders(Transform? from, int delta)
    {
        for (var t = from; t is not null; t = t._parent)
            t.CollidersBelow += delta;
    }

    /// <summary>How many direct children the object has.</summary>
    public int ChildCount => ChildList.Count;

    /// <summary>The direct child at <paramref name="index"/>, in sibling order.</summary>
    public Transform GetChild(int index) => ChildList[index];

    /// <summary>
    /// Makes room for <paramref name="count"/> children without changing any: an object known to get children later
    /// (attached at run time) gets their room up front, and a clone gets the room its template has.
    /// </summary>
    public void EnsureChildCapacity(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        ChildList.EnsureCapacity(count);
    }

    /// <summary>Children this transform has room for before its list grows.</summary>
    public int ChildCapacity => ChildList.Capacity;

    /// <summary>Position relative to the parent (the world for a root).</summary>
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            Changed();
        }
    }

    /// <summary>Rotation relative to the parent; normalised when set.</summary>
    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            Changed();
        }
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            Changed();
        }
    }

    /// <summary>Position in world space; setting it moves the object, keeping its parent.</summary>
    public Vector3 Position
    {
        get => _parent is null ? _localPosition : _parent.TransformPoint(_localPosition);
        set
        {
            _localPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
            Changed();
        }
    }

    /// <summary>Rotation in world space; setting it turns the object, keeping its parent.</summary>
    public Quaternion Rotation
    {
        get => _parent is null ? _localRotation : Quaternion.Normalize(_parent.Rotation * _localRotation);
        set
        {
            var q = Quaternion.Normalize(value);
            _localRotation = _parent is null ? q : Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * q);
            Changed();
        }
    }

    /// <summary>Scale in world space, ignoring any skew that rotated parents may cause.</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    /// <summary>The object's +Z axis in world space. Setting it turns the object to look along the vector (a zero vector leaves the rotation as it is).</summary>
    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set
        {
            if (value.LengthSquared() > 0f)
                Rotation = VectorMath.LookRotation(value, Vector3.UnitY);
        }
    }

    /// <summary>The object's +Y axis in world space.</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>The object's +X axis in world space.</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>A point in this object's local space, as a world position.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        var p = Vector3.Transform(local * _localScale, _localRotation) + _localPosition;
        return _parent is null ? p : _parent.TransformPoint(p);
    }

    /// <summary>A world position, in this object's local space; a zero scale on an axis reads as 0 there.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = _parent is null ? world : _parent.InverseTransformPoint(world);
        p = Vector3.Transform(p - _localPosition, Quaternion.Inverse(_localRotation));
        return new Vector3(
            _localScale.X != 0f ? p.X / _localScale.X : 0f,
            _localScale.Y != 0f ? p.Y / _localScale.Y : 0f,
            _localScale.Z != 0f ? p.Z / _localScale.Z : 0f);
    }

    /// <summary>A local direction in world space: rotated only, not scaled or moved.</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>Local to world: scale, rotate, translate, then the parents'; for the renderer.</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            var m = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
            return _parent is null ? m : m * _parent.LocalToWorldMatrix;
        }
    }

    /// <summary>Sets the world position, then the world rotation.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>
    /// Turns the object so that +Z points at <paramref name="worldPosition"/>, world up kept up; from the position
    /// itself the rotation stays.
    /// </summary>
    public void LookAt(Vector3 worldPosition) => Forward = worldPosition - Position;

    /// <summary>Rotates by Euler angles in degrees, in local space.</summary>
    public void Rotate(float x, float y, float z) => LocalRotation = _localRotation * VectorMath.Euler(x, y, z);

    /// <summary>Whether this is <paramref name="other"/> or one of its descendants.</summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
        {
            if (ReferenceEquals(t, other))
                return true;
        }
        return false;
    }

    /// <summary>Moves the object under a new parent (or to the scene root), keeping its world placement unless told otherwise.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, _parent))
            return;
        if (parent is not null && parent.IsChildOf(this))
            throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent.Name}'");
        var go = GameObject;
        if (parent is not null && !ReferenceEquals(parent.GameObject.Scene, go.Scene))
        {
            // Crossing scenes: the object follows its new parent.
            go.Scene?.RemoveRoot(go);
            MoveToScene(go, parent.GameObject.Scene);
        }

        bool wasActive = go.Scene is not null && go.ActiveInHierarchy;
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;

        if (_parent is null)
            go.Scene?.RemoveRoot(go);
        else
            _parent.ChildList.Remove(this);

        if (CollidersBelow > 0)
        {
            CountColliders(_parent, -CollidersBelow);
            CountColliders(parent, CollidersBelow);
        }
        _parent = parent;
        Changed();
        if (parent is null)
            go.Scene?.AddRoot(go);
        else
            parent.ChildList.Add(this);

        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(ps.X != 0 ? worldScale.X / ps.X : 0, ps.Y != 0 ? worldScale.Y / ps.Y : 0, ps.Z != 0 ? worldScale.Z / ps.Z : 0);
        }

        if (go.Scene is not null)
        {
            bool isActive = go.ActiveInHierarchy;
            if (wasActive != isActive)
                go.Scene.World.Lifecycle.OnHierarchyActiveChanged(go, isActive);
        }
    }

    private static void MoveToScene(GameObject go, Scene? scene)
    {
        go.Scene = scene;
        foreach (var child in go.Transform.ChildList)
            MoveToScene(child.GameObject, scene);
    }

    private List<Transform> SiblingList =>
        _parent?.ChildList ?? GameObject.Scene?.RootTransforms ?? throw new InvalidOperationException("a template root has no siblings");

    /// <summary>The place among its siblings (the scene's roots for a root); 0 for a template root.</summary>
    public int GetSiblingIndex() => _parent is null && GameObject.Scene is null ? 0 : SiblingList.IndexOf(this);

    /// <summary>Moves the object to position <paramref name="index"/> among its siblings (clamped to the valid range).</summary>
    public void SetSiblingIndex(int index)
    {
        var list = SiblingList;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    /// <summary>First among its siblings: drawn first, behind the others.</summary>
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Last among its siblings: drawn last, on top.</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>
    /// The direct child named exactly <paramref name="childName"/>, or null; grandchildren are not searched.
    /// </summary>
    public Transform? Find(string childName)
    {
        foreach (var c in ChildList)
        {
            if (c.Name == childName)
                return c;
        }
        return null;
    }
}
