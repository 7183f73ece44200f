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

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");

    public Transform Transform => GameObject.Transform;

    /// <summary>The world this component's object lives in.</summary>
    public World World => GameObject.World;

    public string Tag => GameObject.Tag;

    internal long CreationSequence;

    internal void Attach(GameObject go) => _gameObject = go;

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

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class =>
        GameObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>Destroys an object or a component at the end of the frame.</summary>
    protected void Destroy(EngineObject? obj) => World.Destroy(obj);

    /// <summary>Marks a root object to survive scene loads.</summary>
    protected void DontDestroyOnLoad(GameObject go) => World.DontDestroyOnLoad(go);

    protected GameObject Instantiate(GameObject template) => World.Instantiate(template);

    protected GameObject Instantiate(GameObject template, Transform? parent) => World.Instantiate(template, parent);

    protected GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        World.Instantiate(template, position, rotation, parent);

    protected T Instantiate<T>(T template, Transform? parent = null) where T : Component => World.Instantiate(template, parent);

    protected T Instantiate<T>(T template, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component =>
        World.Instantiate(template, position, rotation, parent);

    protected T? FindObjectOfType<T>() where T : class => World.FindObjectOfType<T>();
}
