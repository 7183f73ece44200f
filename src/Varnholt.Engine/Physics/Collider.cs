namespace Varnholt.Engine.Physics;

/// <summary>Base of the shapes the physics queries and trigger contacts work on.</summary>
public abstract class Collider : Behaviour
{
    [SerializeField]
    private bool _isTrigger;

    /// <summary>A trigger reports contacts; a solid collider only takes part in queries and others' contacts.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set => _isTrigger = value;
    }
}
