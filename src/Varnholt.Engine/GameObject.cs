using System.Numerics;

namespace Varnholt.Engine;

/// <summary>
/// A scene object: a name, a tag, a physics layer, an activation flag, a transform and components.
/// Objects built as templates belong to no scene and never run a lifecycle step; clones of them do.
/// </summary>
public sealed class GameObject : EngineObject
{
    /// <summary>The tag of an object nobody has tagged.</summary>
    public const string Untagged = "Untagged";

    internal readonly List<Component> Components = new(4);
    private bool _activeSelf = true;
    private int _layer;

    internal GameObject(string name, Scene? scene)
    {
        Name = name;
        Transform = new Transform();
        Transform.Attach(this);
        Components.Add(Transform);
        Scene = scene;
        if (scene is not null)
        {
            CreationSequence = scene.World.NextSequence();
            scene.AddRoot(this);
        }
    }

    /// <summary>The object's placement and its place in the hierarchy; every object has exactly one.</summary>
    public Transform Transform { get; }

    /// <summary>A label that game code finds and tests objects by ("Hero", "Enemy"); compared ordinally.</summary>
    public string Tag { get; set; } = Untagged;

    /// <summary>Physics layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or >= 32)
                throw new ArgumentOutOfRangeException(nameof(value), "layers are 0 to 31");
            if (_layer == value)
                return;
            _layer = value;
            // The physics keeps colliders apart by layer; a query right after the change must find them on the new one.
            foreach (var c in Components)
            {
                if (c is Physics.Collider collider)
                    collider.Owner?.LayerChanged(collider);
            }
        }
    }

    /// <summary>The scene the object lives in; none for a template.</summary>
    public Scene? Scene
    {
        get => _scene;
        internal set
        {
            _scene = value;
            Transform.ObjectScene = value;
        }
    }

    private Scene? _scene;

    /// <summary>The world of the object's scene; throws for a template.</summary>
    public World World => Scene?.World ?? throw new InvalidOperationException($"'{Name}' is a template and belongs to no world");

    /// <summary>Whether the object is a template: in no scene, never running a lifecycle step, only cloned.</summary>
    public bool IsTemplate => Scene is null;

    internal long CreationSequence;

    /// <summary>The object's own activation flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and all its parents.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (!t.GameObject._activeSelf)
                    return false;
            }
            return true;
        }
    }

    /// <summary>Whether <see cref="Tag"/> is exactly <paramref name="tag"/> (ordinal).</summary>
    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>Shows or hides the object and its children, running the enable or disable steps of their components.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value)
            return;
        if (Scene is null || Destroyed)
        {
            _activeSelf = value;
            return;
        }
        bool wasActive = ActiveInHierarchy;
        _activeSelf = value;
        bool isActive = ActiveInHierarchy;
        if (wasActive != isActive)
            Scene.World.Lifecycle.OnHierarchyActiveChanged(this, isActive);
    }

    /// <summary>Sets the flag without running lifecycle steps (clones under construction).</summary>
    internal void SetActiveSilently(bool value) => _activeSelf = value;

    internal void AttachClonedComponent(Component c)
    {
        c.Attach(this);
        Components.Add(c);
        c.CreationSequence = Scene?.World.NextSequence() ?? 0;
    }

    /// <summary>
    /// Adds a new component: on an active object in a scene it is created and enabled at once; on an inactive one it
    /// waits for the activation, on a template for the clones.
    /// </summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddComponentInstance(c);
        return c;
    }

    internal void AddComponentInstance(Component c)
    {
        if (c is Transform)
            throw new InvalidOperationException("an object has exactly one transform");
        c.Attach(this);
        Components.Add(c);
        if (Scene is not null)
        {
            c.CreationSequence = Scene.World.NextSequence();
            Scene.World.Lifecycle.OnComponentAdded(c);
        }
    }

    /// <summary>
    /// The first live component of type T on this object (a destroyed one counts as absent), or null.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        var list = Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is T t && !list[i].Destroyed)
                return t;
        }
        return null;
    }

    /// <summary>Looks for a live component of type T on this object; false when there is none.</summary>
    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    /// <summary>
    /// Adds every live component of type T on this object to <paramref name="results"/>, without clearing it.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in Components)
        {
            if (c is T t && !c.Destroyed)
                results.Add(t);
        }
    }

    /// <summary>The first component of type T on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        foreach (var child in Transform.ChildList)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>
    /// Adds the live components of type T on this object and its descendants, depth first, to
    /// <paramref name="results"/>; inactive objects are skipped unless <paramref name="includeInactive"/>.
    /// </summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return;
        GetComponents(results);
        foreach (var child in Transform.ChildList)
            child.GameObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>
    /// The first live component of type T on this object or a parent, nearest first; inactive objects included.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null)
                return c;
        }
        return null;
    }

    /// <summary>Creates a child object of this one (in the same scene, or a template child of a template).</summary>
    public GameObject CreateChild(string name, Vector3 localPosition = default)
    {
        var go = new GameObject(name, Scene);
        go.Transform.SetParent(Transform, false);
        go.Transform.LocalPosition = localPosition;
        return go;
    }

    /// <summary>Creates an object that belongs to no scene: a template for later clones.</summary>
    public static GameObject CreateTemplate(string name) => new(name, null);
}
