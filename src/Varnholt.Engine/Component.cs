using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Varnholt.Engine;

/// <summary>
/// A part of a scene object. Most game code derives from <see cref="Behaviour"/>. Component types are read by name and
/// copied field by field (animation events, delayed calls, clones, developer commands), so every member of every
/// component type is kept when the executable is trimmed.
/// </summary>
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)]
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    // An object's transform never changes: kept here, the crowd's per-frame reads of it skip a load of the object.
    private Transform? _transform;

    /// <summary>The object this component is attached to; throws for a component that was never attached.</summary>
    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");

    /// <summary>The transform of the component's object.</summary>
    public Transform Transform => _transform ?? GameObject.Transform;

    /// <summary>The world this component's object lives in.</summary>
    public World World => GameObject.World;

    /// <summary>The tag of the component's object.</summary>
    public string Tag => GameObject.Tag;

    internal long CreationSequence;

    internal void Attach(GameObject go)
    {
        _gameObject = go;
        _transform = go.Transform;
        if (this is UI.Canvas)
            go.Transform.CanvasesHere++;
    }

    /// <summary>A component carries its object's name.</summary>
    public override string Name
    {
        get => _gameObject?.Name ?? "";
        set
        {
            if (_gameObject is not null)
                _gameObject.Name = value;
        }
    }

    /// <summary>Whether the object's tag is exactly <paramref name="tag"/> (ordinal).</summary>
    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    /// <summary>The first live component of type T on the same object, or null.</summary>
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    /// <summary>Looks for a live component of type T on the same object; false when there is none.</summary>
    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class =>
        GameObject.TryGetComponent(out component);

    /// <summary>
    /// The first component of type T on the object or its descendants, depth first; inactive objects are skipped unless
    /// <paramref name="includeInactive"/>.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>
    /// The first component of type T on the object or one of its parents, nearest first; inactive ones included.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>Destroys an object or a component at the end of the frame.</summary>
    protected void Destroy(EngineObject? obj) => World.Destroy(obj);

    /// <summary>Marks a root object to survive scene loads.</summary>
    protected void DontDestroyOnLoad(GameObject go) => World.DontDestroyOnLoad(go);

    /// <summary>
    /// Clones <paramref name="template"/> at its own local placement as a root of the active scene; the clone is
    /// created and enabled at once.
    /// </summary>
    protected GameObject Instantiate(GameObject template) => World.Instantiate(template);

    /// <summary>
    /// Clones <paramref name="template"/> under <paramref name="parent"/>, keeping the template's local placement.
    /// </summary>
    protected GameObject Instantiate(GameObject template, Transform? parent) => World.Instantiate(template, parent);

    /// <summary>
    /// Clones <paramref name="template"/> at a world position and rotation, optionally under <paramref name="parent"/>.
    /// </summary>
    protected GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        World.Instantiate(template, position, rotation, parent);

    /// <summary>
    /// Clones the object of <paramref name="template"/> and returns the clone's counterpart of that component.
    /// </summary>
    protected T Instantiate<T>(T template, Transform? parent = null) where T : Component => World.Instantiate(template, parent);

    /// <summary>
    /// Clones the object of <paramref name="template"/> at a world position and rotation and returns the clone's
    /// counterpart of that component.
    /// </summary>
    protected T Instantiate<T>(T template, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component =>
        World.Instantiate(template, position, rotation, parent);

    /// <summary>
    /// The first live component of type T on an active object, in the active scene first, then among the survivors;
    /// null when there is none. Walks the scenes: not for every frame.
    /// </summary>
    protected T? FindObjectOfType<T>() where T : class => World.FindObjectOfType<T>();
}
