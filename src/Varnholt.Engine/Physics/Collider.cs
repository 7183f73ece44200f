namespace Varnholt.Engine.Physics;

/// <summary>
/// Base of the shapes the physics queries and trigger contacts work on. A collider takes part in physics while it is
/// enabled and its object is active: it joins its world's <see cref="PhysicsWorld"/> in OnEnable and leaves it in
/// OnDisable, so hidden, disabled and destroyed colliders are found by no query and touch nothing. It sits on its
/// object's <see cref="GameObject.Layer"/>; the shape follows the object's world placement (rotation, and scale taken
/// as uniform where a shape cannot stretch).
/// </summary>
public abstract class Collider : Behaviour
{
    [SerializeField]
    private bool _isTrigger;

    // Ignore pairs live on the colliders themselves, so they outlast deactivation (pooled objects keep theirs).
    private List<Collider>? _ignored;

    internal PhysicsWorld? Owner;

    /// <summary>Registration number, fresh on every OnEnable; 0 while not registered. Queries sort by it.</summary>
    internal long Serial;

    /// <summary>Slot in the grid's arrays while registered.</summary>
    internal int Index = -1;

    /// <summary>A trigger reports contacts; a solid collider only takes part in queries and in triggers' contacts.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            _isTrigger = value;
            Owner?.TriggerChanged(this);
        }
    }

    /// <summary>True while the collider takes part in physics (enabled, active, not destroyed).</summary>
    public bool IsInPhysics => Owner is not null;

    /// <summary>World-aligned bounds of the shape at the object's current placement.</summary>
    public Bounds Bounds
    {
        get
        {
            ComputeShape(out var s);
            return Bounds.FromMinMax(s.Min, s.Max);
        }
    }

    /// <summary>Places the shape in the world from the object's current transform.</summary>
    internal abstract void ComputeShape(out WorldShape shape);

    /// <summary>A shape setting changed: a registered collider re-reads its placement at once.</summary>
    protected void ShapeChanged() => Owner?.Refresh(this);

    /// <summary>
    /// Joins the world's physics: queries find it from now on. Sealed, so that no shape can forget to.
    /// </summary>
    protected internal sealed override void OnEnable() => World.Physics.Register(this);

    /// <summary>Leaves the physics, ending its contacts; its ignore pairs stay.</summary>
    protected internal sealed override void OnDisable() => Owner?.Unregister(this);

    /// <summary>Drops the ignore pairs it took part in, on both sides.</summary>
    protected internal override void OnDestroy()
    {
        if (_ignored is null)
            return;
        foreach (var other in _ignored)
            other._ignored?.Remove(this);
        _ignored = null;
    }

    internal bool Ignores(Collider other)
    {
        var mine = _ignored;
        var theirs = other._ignored;
        if (mine is null || theirs is null)
            return false;
        return mine.Count <= theirs.Count ? mine.Contains(other) : theirs.Contains(this);
    }

    internal void SetIgnored(Collider other, bool ignore)
    {
        if (ignore)
        {
            _ignored ??= new List<Collider>(2);
            if (!_ignored.Contains(other))
                _ignored.Add(other);
        }
        else
        {
            _ignored?.Remove(other);
        }
    }
}
