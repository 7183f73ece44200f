using System.Numerics;

namespace Varnholt.Engine;

/// <summary>A loaded scene: an ordered list of root objects. Sibling order of roots and children is the drawing order of UI.</summary>
public sealed class Scene
{
    internal readonly List<Transform> RootTransforms = new();

    internal Scene(World world, string name, int buildIndex)
    {
        World = world;
        Name = name;
        BuildIndex = buildIndex;
    }

    /// <summary>The world the scene belongs to.</summary>
    public World World { get; }

    /// <summary>
    /// The name given in the build list ("Empty" before any load, "DontDestroyOnLoad" for the survivors).
    /// </summary>
    public string Name { get; }

    /// <summary>Index in the build list; −1 for the scene of objects that survive scene loads.</summary>
    public int BuildIndex { get; }

    /// <summary>False once the scene has been replaced; nothing can be created in it then.</summary>
    public bool IsLoaded { get; internal set; } = true;

    /// <summary>How many root objects the scene has.</summary>
    public int RootCount => RootTransforms.Count;

    /// <summary>The root object at <paramref name="index"/>, in sibling order.</summary>
    public GameObject GetRoot(int index) => RootTransforms[index].GameObject;

    /// <summary>Adds the root objects, in sibling order, to <paramref name="results"/> without clearing it.</summary>
    public void GetRootGameObjects(List<GameObject> results)
    {
        foreach (var t in RootTransforms)
            results.Add(t.GameObject);
    }

    /// <summary>Creates an object in this scene, at the root or under <paramref name="parent"/>.</summary>
    public GameObject CreateObject(string name, Transform? parent = null, Vector3 localPosition = default)
    {
        if (!IsLoaded)
            throw new InvalidOperationException($"scene '{Name}' is unloaded");
        var go = new GameObject(name, this);
        if (parent is not null)
            go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        return go;
    }

    internal void AddRoot(GameObject go) => RootTransforms.Add(go.Transform);

    internal void RemoveRoot(GameObject go) => RootTransforms.Remove(go.Transform);

    /// <summary>Name and build index, for logs and the debugger.</summary>
    public override string ToString() => $"Scene({Name}, {BuildIndex})";
}
