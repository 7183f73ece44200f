using System.Buffers;
using System.Collections.Concurrent;
using System.Reflection;

namespace Varnholt.Engine;

/// <summary>Runs the lifecycle steps of a world's behaviours and keeps the per-frame lists in execution order.</summary>
internal sealed class Lifecycle
{
    private const int NotListed = 0;
    private const int Listed = 1;
    private const int ListedInactive = 2;
    private const int PendingAdd = 3;

    private static readonly ConcurrentDictionary<Type, TypeInfo> s_types = new();

    private readonly World _world;
    private readonly List<Behaviour> _pendingStart = new();
    private readonly List<Behaviour> _startBatch = new();
    private readonly FrameList _update;
    private readonly FrameList _lateUpdate;
    private readonly List<Behaviour> _scratch = new();

    public Lifecycle(World world)
    {
        _world = world;
        _update = new FrameList(this, static b => b.Update(), static b => ref b.UpdateState);
        _lateUpdate = new FrameList(this, static b => b.LateUpdate(), static b => ref b.LateUpdateState);
    }

    internal sealed record TypeInfo(int Order, bool HasUpdate, bool HasLateUpdate);

    internal static TypeInfo Info([System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(Behaviour.ReflectedMembers)] Type type)
    {
        if (s_types.TryGetValue(type, out var known))
            return known;
        int order = type.GetCustomAttribute<ExecutionOrderAttribute>(true)?.Order ?? 0;
        return s_types.GetOrAdd(type, new TypeInfo(order, Overrides(type, nameof(Behaviour.Update)), Overrides(type, nameof(Behaviour.LateUpdate))));
    }

    private static bool Overrides([System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(Behaviour.ReflectedMembers)] Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }

    internal static int Compare(Behaviour a, Behaviour b)
    {
        int c = Info(a.GetType()).Order.CompareTo(Info(b.GetType()).Order);
        return c != 0 ? c : a.CreationSequence.CompareTo(b.CreationSequence);
    }

    public int UpdateCount => _update.Count;

    // ---- activation ----

    public void OnComponentAdded(Component c)
    {
        var go = c.GameObject;
        if (c is not Behaviour b || go.Scene is null || IsDeferred(go))
            return;
        if (go.ActiveInHierarchy)
            AwakeAndEnable(b);
    }

    /// <summary>While a scene is being built, its objects wait for the scene's activation.</summary>
    private bool IsDeferred(GameObject go) => ReferenceEquals(go.Scene, _world.SceneBeingBuilt);

    public void OnHierarchyActiveChanged(GameObject go, bool active)
    {
        if (IsDeferred(go))
            return;
        if (active)
            ActivateTree(go);
        else
            DeactivateTree(go);
    }

    private void ActivateTree(GameObject go)
    {
        if (!go.ActiveSelf || go.Destroyed)
            return;
        // Snapshots: an Awake may add components or children.
        using (var comps = new Snapshot<Component>(go.Components))
        {
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Behaviour b && !b.Destroyed && go.ActiveInHierarchy)
                    AwakeAndEnable(b);
            }
        }
        using var children = new Snapshot<Transform>(go.Transform.ChildList);
        for (int i = 0; i < children.Count; i++)
        {
            if (go.ActiveInHierarchy)
                ActivateTree(children[i].GameObject);
        }
    }

    private void DeactivateTree(GameObject go)
    {
        using (var comps = new Snapshot<Component>(go.Components))
        {
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Behaviour b && b.EnabledActive)
                    DisableBehaviour(b);
            }
        }
        _world.Coroutines.StopAllOn(go);
        using var children = new Snapshot<Transform>(go.Transform.ChildList);
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].GameObject.ActiveSelf)
                DeactivateTree(children[i].GameObject);
        }
    }

    /// <summary>Activates a freshly built scene: Awake and OnEnable of every active component, in execution order.</summary>
    public void ActivateScene(Scene scene)
    {
        _scratch.Clear();
        foreach (var root in scene.RootTransforms.ToArray())
            Collect(root.GameObject, _scratch);
        var all = _scratch.ToArray();
        _scratch.Clear();
        Array.Sort(all, Compare);
        foreach (var b in all)
        {
            if (!b.Destroyed && b.GameObject.ActiveInHierarchy)
                AwakeAndEnable(b);
        }
    }

    private static void Collect(GameObject go, List<Behaviour> into)
    {
        if (!go.ActiveSelf)
            return;
        foreach (var c in go.Components)
        {
            if (c is Behaviour b)
                into.Add(b);
        }
        foreach (var child in go.Transform.ChildList)
            Collect(child.GameObject, into);
    }

    private void AwakeAndEnable(Behaviour b)
    {
        if (!b.Awakened)
        {
            b.Awakened = true;
            _world.Run(b, static x => x.Awake());
        }
        if (b.Enabled && !b.EnabledActive && !b.Destroyed && b.GameObject.ActiveInHierarchy)
            EnableBehaviour(b);
    }

    public void EnableBehaviour(Behaviour b)
    {
        if (b.EnabledActive)
            return;
        b.EnabledActive = true;
        _world.Run(b, static x => x.OnEnable());
        if (!b.EnabledActive)
            return;
        if (!b.Started)
        {
            if (!b.PendingStart)
            {
                b.PendingStart = true;
                _pendingStart.Add(b);
            }
        }
        else
        {
            AddToFrameLists(b);
        }
    }

    public void DisableBehaviour(Behaviour b)
    {
        if (!b.EnabledActive)
            return;
        b.EnabledActive = false;
        // Enabled again, it steps again.
        b.PausedUpdates = false;
        _update.Remove(b);
        _lateUpdate.Remove(b);
        _world.Run(b, static x => x.OnDisable());
    }

    /// <summary>Takes <paramref name="b"/> off the Update list until <see cref="ResumeUpdates"/> or until it is disabled and enabled again.</summary>
    public void PauseUpdates(Behaviour b)
    {
        if (b.PausedUpdates || b.Destroyed)
            return;
        b.PausedUpdates = true;
        _update.Remove(b);
    }

    /// <summary>Puts a paused <paramref name="b"/> back on the Update list, at its place in execution order.</summary>
    public void ResumeUpdates(Behaviour b)
    {
        if (!b.PausedUpdates)
            return;
        b.PausedUpdates = false;
        // Not yet started, or not enabled: Start or the next enable lists it.
        if (b.EnabledActive && b.Started && !b.Destroyed && Info(b.GetType()).HasUpdate)
            _update.Add(b);
    }

    private void AddToFrameLists(Behaviour b)
    {
        var info = Info(b.GetType());
        if (info.HasUpdate && !b.PausedUpdates)
            _update.Add(b);
        if (info.HasLateUpdate)
            _lateUpdate.Add(b);
    }

    // ---- frame phases ----

    public void RunPendingStarts()
    {
        while (_pendingStart.Count > 0)
        {
            _startBatch.Clear();
            _startBatch.AddRange(_pendingStart);
            _pendingStart.Clear();
            if (_startBatch.Count > 1)
                _startBatch.Sort(Compare);
            for (int i = 0; i < _startBatch.Count; i++)
            {
                var b = _startBatch[i];
                b.PendingStart = false;
                if (b.Destroyed || b.DestroyPending || !b.EnabledActive || b.Started)
                    continue;
                b.Started = true;
                _world.Run(b, static x => x.Start());
                if (b.EnabledActive && !b.Destroyed)
                    AddToFrameLists(b);
            }
            _startBatch.Clear();
        }
    }

    public void RunUpdates() => _update.Run();

    public void RunLateUpdates() => _lateUpdate.Run();

    // ---- destruction ----

    /// <summary>Destroys an object and its children now: disable steps, destroy steps, then the object counts as absent.</summary>
    public void DestroyNow(GameObject go)
    {
        if (go.Destroyed)
            return;
        if (go.Scene is not null && go.ActiveInHierarchy && !IsDeferred(go))
            DeactivateTree(go);
        DestroySteps(go);
        var t = go.Transform;
        if (t.Parent is not null)
            t.Parent.ChildList.Remove(t);
        else
            go.Scene?.RemoveRoot(go);
        MarkDestroyed(go);
    }

    private void DestroySteps(GameObject go)
    {
        // Snapshots, since a destroy step may change the lists.
        using (var children = new Snapshot<Transform>(go.Transform.ChildList))
        {
            for (int i = 0; i < children.Count; i++)
                DestroySteps(children[i].GameObject);
        }
        using (var comps = new Snapshot<Component>(go.Components))
        {
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Behaviour b && b.Awakened && !b.Destroyed)
                {
                    _world.Run(b, static x => x.OnDestroy());
                    _world.DelayedCalls.Cancel(b, null);
                }
            }
        }
        _world.Coroutines.StopAllOn(go);
    }

    private static void MarkDestroyed(GameObject go)
    {
        go.Destroyed = true;
        foreach (var c in go.Components)
            c.Destroyed = true;
        foreach (var child in go.Transform.ChildList)
            MarkDestroyed(child.GameObject);
    }

    public void DestroyComponentNow(Component c)
    {
        if (c.Destroyed)
            return;
        if (c is Transform)
            throw new InvalidOperationException("a transform is destroyed with its object");
        if (c is Behaviour b)
        {
            if (b.EnabledActive)
                DisableBehaviour(b);
            if (b.Awakened)
                _world.Run(b, static x => x.OnDestroy());
            _world.DelayedCalls.Cancel(b, null);
            _world.Coroutines.StopAll(b);
        }
        c.Destroyed = true;
        if (c is UI.Canvas)
            c.Transform.CanvasesHere--;
        c.GameObject.Components.Remove(c);
    }

    public void CompactAfterTeardown()
    {
        _pendingStart.RemoveAll(static b => b.Destroyed);
        _update.Compact();
        _lateUpdate.Compact();
    }

    /// <summary>
    /// A copy of a list to walk while the walk may change the list, in a rented array, so that showing, hiding and
    /// destroying pooled objects allocates nothing. Dispose gives the array back.
    /// </summary>
    private readonly struct Snapshot<T> : IDisposable
    {
        private readonly T[] _items;

        public Snapshot(List<T> list)
        {
            Count = list.Count;
            _items = ArrayPool<T>.Shared.Rent(Count);
            list.CopyTo(_items);
        }

        public int Count { get; }

        public T this[int index] => _items[index];

        public void Dispose() => ArrayPool<T>.Shared.Return(_items, clearArray: true);
    }

    /// <summary>A per-frame list in execution order. Adds during a run wait until the run ends; removals are lazy.</summary>
    private sealed class FrameList
    {
        private readonly Lifecycle _owner;
        private readonly Action<Behaviour> _call;
        private readonly StateRef _state;
        // Room for what a busy wave shows at once (its shots in flight above all, each with a late step), so that a new
        // peak in the middle of a fight does not grow the list.
        private readonly List<Behaviour> _items = new(256);
        // Room for the behaviours shown during one run (a blast that opens dozens of health bars in a late step), so
        // that such a peak does not grow the list mid-fight.
        private readonly List<Behaviour> _adds = new(64);
        private bool _running;
        private bool _dirty;

        public delegate ref int StateRef(Behaviour b);

        public FrameList(Lifecycle owner, Action<Behaviour> call, StateRef state)
        {
            _owner = owner;
            _call = call;
            _state = state;
        }

        public int Count => _items.Count;

        public void Add(Behaviour b)
        {
            ref int s = ref _state(b);
            switch (s)
            {
                case Listed:
                case PendingAdd:
                    return;
                case ListedInactive:
                    s = Listed;
                    return;
            }
            if (_running)
            {
                s = PendingAdd;
                _adds.Add(b);
            }
            else
            {
                s = Listed;
                Insert(b);
            }
        }

        public void Remove(Behaviour b)
        {
            ref int s = ref _state(b);
            if (s == Listed)
            {
                s = ListedInactive;
                _dirty = true;
            }
            else if (s == PendingAdd)
            {
                s = NotListed;
                // By reference, newest first: a behaviour shown and hidden within one run is usually the latest add,
                // and the default equality comparer would be made on first use, in the middle of a frame.
                for (int i = _adds.Count - 1; i >= 0; i--)
                {
                    if (ReferenceEquals(_adds[i], b))
                    {
                        _adds.RemoveAt(i);
                        break;
                    }
                }
            }
        }

        private void Insert(Behaviour b)
        {
            int lo = 0, hi = _items.Count;
            while (lo < hi)
            {
                int mid = (lo + hi) >> 1;
                if (Compare(_items[mid], b) <= 0)
                    lo = mid + 1;
                else
                    hi = mid;
            }
            _items.Insert(lo, b);
        }

        public void Run()
        {
            _running = true;
            try
            {
                var world = _owner._world;
                for (int i = 0; i < _items.Count; i++)
                {
                    var b = _items[i];
                    if (_state(b) == Listed && b.EnabledActive && !b.Destroyed)
                        world.Run(b, _call);
                }
            }
            finally
            {
                _running = false;
            }
            Compact();
            if (_adds.Count > 0)
            {
                foreach (var b in _adds)
                {
                    ref int s = ref _state(b);
                    if (s == PendingAdd)
                    {
                        s = Listed;
                        Insert(b);
                    }
                }
                _adds.Clear();
            }
        }

        public void Compact()
        {
            if (!_dirty)
                return;
            _dirty = false;
            int w = 0;
            for (int r = 0; r < _items.Count; r++)
            {
                var b = _items[r];
                ref int s = ref _state(b);
                if (s == Listed && !b.Destroyed)
                {
                    _items[w++] = b;
                }
                else
                {
                    s = NotListed;
                }
            }
            _items.RemoveRange(w, _items.Count - w);
        }
    }
}
