namespace Varnholt.Engine;

/// <summary>A scene in the build list: a name and the code that builds its objects.</summary>
public sealed record SceneDefinition(string Name, Action<Scene> Build);

/// <summary>An asynchronous scene load. Progress climbs from 0 to 0.9 over a few frames; then the new scene replaces the old one and the operation is done.</summary>
public sealed class AsyncOperation
{
    internal AsyncOperation(int sceneIndex) => SceneIndex = sceneIndex;

    /// <summary>The build-list index of the scene being loaded.</summary>
    public int SceneIndex { get; }

    /// <summary>Climbs to 0.9 over the load's frames, then 1 in the frame the new scene replaces the old one.</summary>
    public float Progress { get; internal set; }

    /// <summary>True from the frame the new scene is active; loads queued behind it wait until then.</summary>
    public bool IsDone { get; internal set; }
}

/// <summary>Loads scenes of the build list by index. Objects marked to survive scene loads carry over; everything else is disabled and destroyed.</summary>
public sealed class SceneManager
{
    /// <summary>Frames an asynchronous load spends before its scene is activated.</summary>
    public const int AsyncLoadFrames = 3;

    private readonly World _world;
    private readonly List<SceneDefinition> _buildList = new();
    private readonly Queue<AsyncOperation> _async = new();
    private int _pendingSyncLoad = -1;
    private int _asyncFrames;

    internal SceneManager(World world)
    {
        _world = world;
        ActiveScene = new Scene(world, "Empty", -1);
        PersistentScene = new Scene(world, "DontDestroyOnLoad", -1);
    }

    /// <summary>The scene loaded last; new objects go into it.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>Holds the objects that survive scene loads.</summary>
    public Scene PersistentScene { get; }

    /// <summary>How many scenes the build list has.</summary>
    public int SceneCountInBuildList => _buildList.Count;

    /// <summary>Raised after a scene was built and its objects created and enabled.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Replaces the build list: scene <c>i</c> is the i-th definition (0 the lobby, 1 the game).</summary>
    public void SetBuildList(IEnumerable<SceneDefinition> scenes)
    {
        _buildList.Clear();
        _buildList.AddRange(scenes);
    }

    /// <summary>
    /// The definition at <paramref name="index"/> of the build list; throws for an index that is not in it.
    /// </summary>
    public SceneDefinition GetDefinition(int index) =>
        index >= 0 && index < _buildList.Count ? _buildList[index] : throw new ArgumentOutOfRangeException(nameof(index), $"no scene {index} in the build list ({_buildList.Count} scenes)");

    /// <summary>Loads a scene: at once outside a frame step, at the scene-loading point of the frame inside one.</summary>
    public void LoadScene(int index)
    {
        GetDefinition(index);
        if (_world.InStep)
            _pendingSyncLoad = index;
        else
            Activate(index);
    }

    /// <summary>Starts an asynchronous load. Requests are served one after another.</summary>
    public AsyncOperation LoadSceneAsync(int index)
    {
        GetDefinition(index);
        var op = new AsyncOperation(index);
        _async.Enqueue(op);
        return op;
    }

    /// <summary>Builds a scene from code outside the build list and makes it the active scene (tests, tools).</summary>
    public Scene LoadScene(SceneDefinition definition) => Activate(definition, -1);

    internal void Step()
    {
        if (_pendingSyncLoad >= 0)
        {
            int index = _pendingSyncLoad;
            _pendingSyncLoad = -1;
            Activate(index);
        }
        if (_async.Count == 0)
            return;
        var op = _async.Peek();
        if (_asyncFrames < AsyncLoadFrames)
        {
            _asyncFrames++;
            op.Progress = 0.9f * _asyncFrames / AsyncLoadFrames;
            return;
        }
        _async.Dequeue();
        _asyncFrames = 0;
        Activate(op.SceneIndex);
        op.Progress = 1f;
        op.IsDone = true;
    }

    private void Activate(int index) => Activate(GetDefinition(index), index);

    private Scene Activate(SceneDefinition definition, int index)
    {
        Unload(ActiveScene);
        var scene = new Scene(_world, definition.Name, index);
        ActiveScene = scene;
        _world.SceneBeingBuilt = scene;
        try
        {
            definition.Build(scene);
        }
        finally
        {
            _world.SceneBeingBuilt = null;
        }
        _world.Lifecycle.ActivateScene(scene);
        SceneLoaded?.Invoke(scene);
        return scene;
    }

    internal void Unload(Scene scene)
    {
        foreach (var root in scene.RootTransforms.ToArray())
            _world.Lifecycle.DestroyNow(root.GameObject);
        scene.IsLoaded = false;
        _world.Lifecycle.CompactAfterTeardown();
    }

    internal void MoveToPersistent(GameObject go)
    {
        // A duplicate singleton destroys itself and then asks to survive; a destroyed object stays where it is.
        if (go.Destroyed || ReferenceEquals(go.Scene, PersistentScene))
            return;
        if (go.Transform.Parent is not null)
            throw new InvalidOperationException($"only root objects can survive scene loads ('{go.Name}' has a parent)");
        go.Scene?.RemoveRoot(go);
        SetScene(go, PersistentScene);
        PersistentScene.AddRoot(go);
    }

    private static void SetScene(GameObject go, Scene scene)
    {
        go.Scene = scene;
        foreach (var c in go.Transform.ChildList)
            SetScene(c.GameObject, scene);
    }

    /// <summary>Destroys everything, survivors included.</summary>
    internal void UnloadAll()
    {
        _async.Clear();
        _pendingSyncLoad = -1;
        Unload(ActiveScene);
        Unload(PersistentScene);
    }
}
