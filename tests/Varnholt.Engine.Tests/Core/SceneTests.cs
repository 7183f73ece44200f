/*
 * Checks when a scene switch takes effect, what it destroys and what outlives it. The build
 * callbacks from Def put one Marker per id into a scene, and the markers write their lifecycle
 * calls to one static list, so a test clears that list before it builds anything. A load is asked
 * for from the test itself or from a behaviour inside the world; the host is then stepped, and the
 * log, the active scene and the objects still alive show the outcome.
 */
using System.Collections;
using Varnholt.Engine;
using Varnholt.Engine.Testing;

namespace Varnholt.Engine.Tests.Core;

public class SceneTests
{
    private sealed class Survivor : Behaviour
    {
        /// <summary>
        /// One entry per pass of the wait loop and one after it, so the last entry is the one with
        /// done set and the one before it holds the highest progress seen while waiting.
        /// </summary>
        public readonly List<(long frame, float progress, bool done)> Seen = new();
        public int Loads;

        /// <summary>
        /// The load destroys the scene this object was created in; unless it is moved out first,
        /// its sequence would end with it and Loads would stay 0.
        /// </summary>
        protected internal override void Awake() => DontDestroyOnLoad(GameObject);

        public IEnumerator LoadAsync(int index)
        {
            var op = World.Scenes.LoadSceneAsync(index);
            while (!op.IsDone)
            {
                Seen.Add((World.Time.FrameCount, op.Progress, op.IsDone));
                yield return null;
            }
            Seen.Add((World.Time.FrameCount, op.Progress, op.IsDone));
            Loads++;
        }
    }

    private sealed class Marker : Behaviour
    {
        /// <summary>
        /// Shared by the markers of both scenes, so calls from different objects land in one
        /// ordered list.
        /// </summary>
        public static readonly List<string> Events = new();
        /// <summary>
        /// Set after AddComponent returns, yet the expected log holds "l1:Awake": Awake has to run
        /// after the build callback has assigned the id.
        /// </summary>
        public string Id = "";

        protected internal override void Awake() => Events.Add(Id + ":Awake");

        protected internal override void Start() => Events.Add(Id + ":Start");

        protected internal override void OnDestroy() => Events.Add(Id + ":OnDestroy");
    }

    private static SceneDefinition Def(string name, params string[] ids) => new(name, scene =>
    {
        foreach (var id in ids)
            scene.CreateObject(id).AddComponent<Marker>().Id = id;
    });

    [Fact]
    public void AsyncLoad_ReportsProgressFrameByFrame_ThenReplacesTheSceneKeepingSurvivors()
    {
        using var host = new TestHost();
        Marker.Events.Clear();
        host.SetBuildList(Def("lobby", "l1"), Def("game", "g1", "g2"));
        Survivor? s = null;
        host.World.Scenes.LoadScene(0);
        host.World.Scenes.PersistentScene.World.CreateObject("loader").AddComponent<Survivor>();
        s = host.World.FindObjectOfType<Survivor>();
        // Gives l1 the frame in which its Start runs, so that l1:Start stands before l1:OnDestroy
        // in the log.
        host.Step();
        s!.StartCoroutine(s.LoadAsync(1));
        host.RunUntil(() => s.Loads == 1, 20, "the scene loads");

        var progress = s.Seen.Select(x => x.progress).ToArray();
        Assert.Equal(0f, progress[0]);
        Assert.True(progress.Zip(progress.Skip(1)).All(p => p.First <= p.Second), "progress never goes back");
        // The slice drops the final entry, so the partial progress must have been seen while the
        // load was still going on.
        Assert.Contains(progress[..^1], p => p > 0f && p < 0.9f);
        Assert.Equal(0.9f, progress[^2], 5);
        Assert.True(s.Seen[^1].done);

        Assert.Equal("game", host.World.ActiveScene.Name);
        Assert.True(EngineObject.IsAlive(s));
        // The old scene is destroyed before the new one is created; the new scene starts on the next frame.
        Assert.Equal(["l1:Awake", "l1:Start", "l1:OnDestroy", "g1:Awake", "g2:Awake"], Marker.Events.Take(5));
        host.Step();
        Assert.Equal(["g1:Start", "g2:Start"], Marker.Events.Skip(5));
    }

    [Fact]
    public void SyncLoadInsideAFrame_HappensAtTheSceneLoadingPoint()
    {
        using var host = new TestHost();
        Marker.Events.Clear();
        host.SetBuildList(Def("a", "a1"), Def("b", "b1"));
        host.World.Scenes.LoadScene(0);
        host.Step();
        // Created in scene "a" and not kept across loads, so the switch must destroy it along with
        // that scene.
        var loader = host.World.CreateObject("loader").AddComponent<LoadOnUpdate>();
        host.Step();
        Assert.Equal("b", host.World.ActiveScene.Name);
        Assert.False(EngineObject.IsAlive(loader));
    }

    private sealed class LoadOnUpdate : Behaviour
    {
        protected internal override void Update()
        {
            World.Scenes.LoadScene(1);
            // The scene is still the old one for the rest of this frame.
            if (World.ActiveScene.Name != "a")
                throw new InvalidOperationException("switched too early");
        }
    }

    [Fact]
    public void Teardown_DestroysSurvivorsToo()
    {
        // No using here: disposing the host is the step under test, and the log is read after it.
        var host = new TestHost();
        Marker.Events.Clear();
        host.LoadScene(scene => scene.CreateObject("m").AddComponent<Marker>().Id = "m");
        // Created through the world and then kept, so it takes the survivor's path through
        // teardown, while "m" takes the path of an ordinary scene object.
        var keep = host.World.CreateObject("keep");
        keep.AddComponent<Marker>().Id = "keep";
        host.World.DontDestroyOnLoad(keep);
        host.Dispose();
        Assert.Contains("keep:OnDestroy", Marker.Events);
        Assert.Contains("m:OnDestroy", Marker.Events);
        Assert.False(EngineObject.IsAlive(keep));
    }

    [Fact]
    public void OnlyRootObjectsCanSurviveSceneLoads()
    {
        using var host = new TestHost();
        var parent = host.World.CreateObject("p");
        var child = parent.CreateChild("c");
        Assert.Throws<InvalidOperationException>(() => host.World.DontDestroyOnLoad(child));
    }
}
