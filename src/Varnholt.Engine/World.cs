using System.Numerics;

namespace Varnholt.Engine;

/// <summary>Options of a world.</summary>
public sealed class WorldOptions
{
    /// <summary>Seed of the shared random generator; none draws one from the clock.</summary>
    public int? Seed { get; init; }

    /// <summary>Folder for the save, settings, logs and analytics; none uses the platform's per-user data folder.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Folder of the JSON data assets; none uses "Resources" next to the executable.</summary>
    public string? ResourcesDirectory { get; init; }

    /// <summary>No window: the screen reports its reference size and 60 Hz.</summary>
    public bool Headless { get; init; } = true;

    /// <summary>Let exceptions from components escape the frame step (tests) instead of logging them and going on (the game).</summary>
    public bool RethrowExceptions { get; init; }

    /// <summary>Echo log lines to standard error.</summary>
    public bool LogToConsole { get; init; }

    /// <summary>Write the log file in the data folder.</summary>
    public bool LogToFile { get; init; }

    /// <summary>Why this run writes nothing to the data folder (it cannot be used), or null when it may.</summary>
    public string? WithoutSaving { get; init; }
}

/// <summary>Where a frame system runs within the frame.</summary>
public enum FramePhase
{
    /// <summary>After the per-frame steps: animators advance and fire their events.</summary>
    Animation = 100,

    /// <summary>Trigger contacts.</summary>
    Physics = 200,

    /// <summary>After the late per-frame steps: particle effects, floating numbers, UI layout.</summary>
    Effects = 300,
}

/// <summary>An engine subsystem stepped once per frame at its phase.</summary>
public interface IFrameSystem
{
    /// <summary>
    /// When in the frame the system is stepped; systems of one phase run in the order they were added.
    /// </summary>
    FramePhase Phase { get; }

    /// <summary>Steps the system once; called by the world's frame step, in the system's phase.</summary>
    void Step(World world);
}

/// <summary>
/// One running game: scenes, frame clock, timed sequences, delayed calls and the world's services (random, input,
/// resources, log, application). Components reach it through <see cref="Component.World"/>; plain objects and the
/// game's static helpers are handed it. Nothing is process-wide, so several worlds can run side by side.
/// </summary>
public sealed partial class World : IDisposable
{
    private readonly List<IFrameSystem> _systems = new();

    // Systems are stepped from this snapshot, so one created during a step (on first use) joins at the next frame
    // instead of reordering the list being walked.
    private IFrameSystem[] _systemOrder = [];
    private readonly List<EngineObject> _destroyQueue = new();
    private long _sequence;
    private bool _disposed;

    /// <summary>
    /// A world with an empty active scene and its services made from <paramref name="options"/>; dispose it to tear
    /// every object down.
    /// </summary>
    public World(WorldOptions? options = null)
    {
        Options = options ?? new WorldOptions();
        Time = new Time();
        Screen = new ScreenInfo();
        Random = new RandomSource(Options.Seed ?? Environment.TickCount);
        Input = new InputState();
        Application = new AppEnvironment(this, Options.DataDirectory) { WithoutSaving = Options.WithoutSaving };
        Log = new Log { FrameSource = () => Time.FrameCount };
        if (Options.LogToConsole)
            Log.AddSink(new ConsoleLogSink());
        if (Options.LogToFile && Options.WithoutSaving is null)
            Log.AddSink(FileLogSink.Open(Application, Log));
        Resources = new ResourceStore(Options.ResourcesDirectory ?? Path.Combine(AppContext.BaseDirectory, "Resources"));
        Lifecycle = new Lifecycle(this);
        Coroutines = new CoroutineScheduler(this);
        DelayedCalls = new DelayedCallScheduler(this);
        Scenes = new SceneManager(this);
    }

    /// <summary>The options the world was made with.</summary>
    public WorldOptions Options { get; }

    /// <summary>The frame clock: deltas, game time, frame count and the pause reasons.</summary>
    public Time Time { get; }

    /// <summary>The display's size and refresh rate, and the frame rate asked for.</summary>
    public ScreenInfo Screen { get; }

    /// <summary>The shared random generator of this world.</summary>
    public RandomSource Random { get; }

    /// <summary>The input snapshot of the current frame; the host or a test feeds it before each step.</summary>
    public InputState Input { get; }

    /// <summary>Data assets and templates by path.</summary>
    public ResourceStore Resources { get; }

    /// <summary>The log that every part of this world writes to.</summary>
    public Log Log { get; }

    /// <summary>The data folder and the application's pause and quit state.</summary>
    public AppEnvironment Application { get; }

    /// <summary>The build list of scenes, loading and the survivors' scene.</summary>
    public SceneManager Scenes { get; }

    /// <summary>The scene objects are created in by default; replaced by each scene load.</summary>
    public Scene ActiveScene => Scenes.ActiveScene;

    internal Lifecycle Lifecycle { get; }

    internal CoroutineScheduler Coroutines { get; }

    internal DelayedCallScheduler DelayedCalls { get; }

    internal Scene? SceneBeingBuilt { get; set; }

    /// <summary>True while a frame step runs.</summary>
    public bool InStep { get; private set; }

    /// <summary>Number of behaviours with a per-frame step (for diagnostics and benchmarks).</summary>
    public int UpdatingBehaviourCount => Lifecycle.UpdateCount;

    /// <summary>Timed sequences running in this world (for diagnostics and tests).</summary>
    public int RunningCoroutineCount => Coroutines.Count;

    internal long NextSequence() => ++_sequence;

    /// <summary>
    /// Adds a frame system, stepped in its phase from the next time the world runs that phase; systems of one phase run in
    /// the order added.
    /// </summary>
    public void AddSystem(IFrameSystem system)
    {
        _systems.Add(system);
        // Stable by phase, then registration order.
        var order = _systems.ToArray();
        var keys = new long[order.Length];
        for (int i = 0; i < keys.Length; i++)
            keys[i] = ((long)order[i].Phase << 32) | (uint)i;
        Array.Sort(keys, order);
        _systemOrder = order;
    }

    /// <summary>
    /// One frame: input snapshot, pending Start steps, Update, animation, physics contacts, timed sequences, delayed
    /// calls, LateUpdate, effects, scene loading, end-of-frame destruction.
    /// </summary>
    public void Step(float realDeltaSeconds)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (InStep)
            throw new InvalidOperationException("a frame step is already running");
        InStep = true;
        try
        {
            Time.Advance(realDeltaSeconds);
            Input.BeginFrame();
            Lifecycle.RunPendingStarts();
            Lifecycle.RunUpdates();
            RunSystems(FramePhase.Animation, FramePhase.Physics);
            Coroutines.Step();
            DelayedCalls.Step();
            Lifecycle.RunLateUpdates();
            RunSystems(FramePhase.Effects, FramePhase.Effects);
            Scenes.Step();
            FlushDestroyQueue();
        }
        finally
        {
            InStep = false;
        }
    }

    private void RunSystems(FramePhase from, FramePhase to)
    {
        var systems = _systemOrder;
        for (int i = 0; i < systems.Length; i++)
        {
            var s = systems[i];
            if (s.Phase >= from && s.Phase <= to)
                s.Step(this);
        }
    }

    // ---- objects ----

    /// <summary>Creates an object in the active scene (or the scene being built).</summary>
    public GameObject CreateObject(string name, Transform? parent = null, Vector3 localPosition = default) =>
        (SceneBeingBuilt ?? ActiveScene).CreateObject(name, parent, localPosition);

    /// <summary>Destroys an object (with its children) or a component at the end of the frame; at once outside a frame step.</summary>
    public void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.Destroyed || obj.DestroyPending)
            return;
        if (obj is GameObject { Scene: null } template)
        {
            template.Destroyed = true;
            return;
        }
        if (obj is not GameObject and not Component)
            throw new ArgumentException($"cannot destroy {obj.GetType().Name}", nameof(obj));
        obj.DestroyPending = true;
        _destroyQueue.Add(obj);
        if (!InStep)
            FlushDestroyQueue();
    }

    private void FlushDestroyQueue()
    {
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            var obj = _destroyQueue[i];
            if (obj.Destroyed)
                continue;
            if (obj is GameObject go)
                Lifecycle.DestroyNow(go);
            else if (obj is Component c)
                Lifecycle.DestroyComponentNow(c);
        }
        _destroyQueue.Clear();
    }

    /// <summary>Marks a root object to survive scene loads.</summary>
    public void DontDestroyOnLoad(GameObject go) => Scenes.MoveToPersistent(go);

    /// <summary>
    /// Clones <paramref name="template"/> at its own local placement as a root of the active scene (or of the scene
    /// being built).
    /// </summary>
    public GameObject Instantiate(GameObject template) =>
        Cloner.Clone(this, template, null, false, template.Transform.LocalPosition, template.Transform.LocalRotation);

    /// <summary>Clones under <paramref name="parent"/>, keeping the template's local placement.</summary>
    public GameObject Instantiate(GameObject template, Transform? parent) =>
        Cloner.Clone(this, template, parent, false, template.Transform.LocalPosition, template.Transform.LocalRotation);

    /// <summary>Clones at a world position and rotation, optionally under <paramref name="parent"/>.</summary>
    public GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Cloner.Clone(this, template, parent, true, position, rotation);

    /// <summary>
    /// Clones the object of <paramref name="template"/> under <paramref name="parent"/> and returns the clone's
    /// counterpart of that component.
    /// </summary>
    public T Instantiate<T>(T template, Transform? parent = null) where T : Component =>
        Cloner.CloneComponent(this, template, parent, false, template.Transform.LocalPosition, template.Transform.LocalRotation);

    /// <summary>
    /// Clones the object of <paramref name="template"/> at a world position and rotation and returns the clone's
    /// counterpart of that component.
    /// </summary>
    public T Instantiate<T>(T template, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component =>
        Cloner.CloneComponent(this, template, parent, true, position, rotation);

    /// <summary>The first live component of type T on an active object, in the active scene first, then among the survivors.</summary>
    public T? FindObjectOfType<T>() where T : class => Find<T>(ActiveScene) ?? Find<T>(Scenes.PersistentScene);

    private static T? Find<T>(Scene scene) where T : class
    {
        foreach (var root in scene.RootTransforms)
        {
            var found = root.GameObject.GetComponentInChildren<T>();
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>
    /// Adds every live component of type T on active objects, in the active scene and then the survivors, to
    /// <paramref name="results"/>; walks the scenes, so not for every frame.
    /// </summary>
    public void FindObjectsOfType<T>(List<T> results) where T : class
    {
        foreach (var scene in new[] { ActiveScene, Scenes.PersistentScene })
        {
            foreach (var root in scene.RootTransforms)
                root.GameObject.GetComponentsInChildren(results);
        }
    }

    // ---- application notices ----

    /// <summary>Tells every active behaviour that the application was paused or resumed.</summary>
    public void SetApplicationPaused(bool paused)
    {
        if (Application.IsPaused == paused)
            return;
        Application.IsPaused = paused;
        Broadcast(b => b.OnApplicationPause(paused));
    }

    /// <summary>Tells every active behaviour that the application is quitting and asks the host to stop.</summary>
    public void Quit()
    {
        if (Application.QuitRequested)
            return;
        Application.QuitRequested = true;
        Broadcast(static b => b.OnApplicationQuit());
    }

    private void Broadcast(Action<Behaviour> call)
    {
        var list = new List<Behaviour>();
        FindObjectsOfType(list);
        foreach (var b in list)
        {
            if (b.IsActiveAndEnabled)
                Run(b, call);
        }
    }

    // ---- errors ----

    internal void Run(Behaviour b, Action<Behaviour> call)
    {
        if (Options.RethrowExceptions)
        {
            call(b);
            return;
        }
        try
        {
            call(b);
        }
        catch (Exception ex)
        {
            ReportException(b, ex);
        }
    }

    internal void Run<TState>(Behaviour b, TState state, Action<Behaviour, TState> call)
    {
        if (Options.RethrowExceptions)
        {
            call(b, state);
            return;
        }
        try
        {
            call(b, state);
        }
        catch (Exception ex)
        {
            ReportException(b, ex);
        }
    }

    internal void ReportException(Behaviour b, Exception ex)
    {
        if (Options.RethrowExceptions)
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex).Throw();
        Log.Error($"{ex.GetType().Name} in {b.GetType().Name} on '{b.Name}': {ex.Message}\n{ex.StackTrace}");
    }

    /// <summary>Destroys every object, survivors included, running their disable and destroy steps.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        try
        {
            FlushDestroyQueue();
            Scenes.UnloadAll();
            _services?.DisposeServices();
            Log.Dispose();
        }
        finally
        {
            _disposed = true;
        }
    }
}
