/*
 * Runs small scenes through a TestHost and compares the journal that recorder behaviours write
 * with the exact order of lifecycle steps the engine must keep. Scenes are built in the LoadScene
 * callback, where Add ties recorders to one shared list, while recorders created inside an Update
 * write through Recorder.Ambient. Step advances the host by whole frames, and clearing the journal
 * between steps narrows an assertion to what follows. Private behaviours such as Spawner, Toggler
 * and Sleeper make the changes that have to happen in the middle of a frame.
 */
using Varnholt.Engine;
using Varnholt.Engine.Testing;

namespace Varnholt.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// Sets the fields only after AddComponent returns. That works inside LoadScene because Awake
    /// waits until the callback has ended; on an active object in a running world Awake would
    /// already have run without them.
    /// </summary>
    private static T Add<T>(GameObject go, List<string> journal, string label) where T : Recorder, new()
    {
        var r = go.AddComponent<T>();
        r.Journal = journal;
        r.Label = label;
        return r;
    }

    [Fact]
    public void SceneLoad_RunsEveryCreationBeforeAnyStart_InExecutionOrder()
    {
        using var host = new TestHost();
        var journal = new List<string>();
        // The creation order (late, plain1, early, plain2) differs on purpose from the expected
        // one, so a pass that ignored execution order would fail. Types without the attribute fall
        // between -10 and 10, and equal orders keep creation order.
        host.LoadScene(scene =>
        {
            Add<LateRecorder>(scene.CreateObject("a"), journal, "late");
            Add<PlainRecorder>(scene.CreateObject("b"), journal, "plain1");
            Add<EarlyRecorder>(scene.CreateObject("c"), journal, "early");
            Add<PlainRecorder>(scene.CreateObject("d"), journal, "plain2");
        });
        // Nothing has started before the first frame.
        Assert.Equal(
            ["early:Awake", "early:OnEnable", "plain1:Awake", "plain1:OnEnable", "plain2:Awake", "plain2:OnEnable", "late:Awake", "late:OnEnable"],
            journal);
        journal.Clear();
        host.Step();
        // Start and Update are separate passes over all behaviours: the last Start, even that of
        // the latest type, comes before the first Update.
        Assert.Equal(
            ["early:Start", "plain1:Start", "plain2:Start", "late:Start", "early:Update", "plain1:Update", "plain2:Update", "late:Update"],
            journal);
    }

    /// <summary>
    /// Creates a single recorder in its first Update. Without the Spawned flag each later frame
    /// would add another and put extra steps in the journal.
    /// </summary>
    private sealed class Spawner : Behaviour
    {
        public List<string> Journal = new();
        public bool Spawned;

        protected internal override void Update()
        {
            if (Spawned)
                return;
            Spawned = true;
            var go = World.CreateObject("spawned");
            // Must come before AddComponent, which runs Awake and OnEnable at once while the
            // recorder's own Journal is null. Journal is never set here, so Start and Update in
            // the next frame go through Ambient too.
            Recorder.Ambient = Journal;
            go.AddComponent<PlainRecorder>();
        }
    }

    [Fact]
    public void ObjectCreatedMidFrame_IsCreatedAtOnce_AndStartsNextFrame_BeforeItsFirstUpdate()
    {
        using var host = new TestHost();
        Spawner? spawner = null;
        host.LoadScene(scene => spawner = scene.CreateObject("spawner").AddComponent<Spawner>());
        host.Step();
        // The label is the default "new", as the spawner sets none. Start is missing because the
        // object appeared during the Update pass, after this frame's starts.
        Assert.Equal(["new:Awake", "new:OnEnable"], spawner!.Journal);
        spawner.Journal.Clear();
        host.Step();
        Assert.Equal(["new:Start", "new:Update"], spawner.Journal);
    }

    /// <summary>Creates, in one Update, objects whose types start in the reverse of their creation order.</summary>
    private sealed class MixedSpawner : Behaviour
    {
        public List<string> Journal = new();
        public bool Spawned;

        protected internal override void Update()
        {
            if (Spawned)
                return;
            Spawned = true;
            Recorder.Ambient = Journal;
            Spawn<LateRecorder>("late");
            Spawn<PlainRecorder>("plain1");
            Spawn<EarlyRecorder>("early");
            Spawn<PlainRecorder>("plain2");
        }

        /// <summary>
        /// Label is assigned after Awake and OnEnable have run, so those two are journalled as
        /// "new" and only Start and later steps carry the given label.
        /// </summary>
        private void Spawn<T>(string label) where T : Recorder, new() =>
            World.CreateObject(label).AddComponent<T>().Label = label;
    }

    [Fact]
    public void ObjectsCreatedMidFrame_StartNextFrame_InExecutionOrder_ThenCreationOrder()
    {
        using var host = new TestHost();
        MixedSpawner? spawner = null;
        host.LoadScene(scene => spawner = scene.CreateObject("spawner").AddComponent<MixedSpawner>());
        host.Step();
        spawner!.Journal.Clear();
        host.Step();
        // "late" was created first and "early" third, yet both passes run by execution order;
        // plain1 and plain2 tie and stay in creation order.
        Assert.Equal(
            ["early:Start", "plain1:Start", "plain2:Start", "late:Start", "early:Update", "plain1:Update", "plain2:Update", "late:Update"],
            spawner.Journal);
    }

    [Fact]
    public void InactiveObject_IsCreatedOnFirstActivation_AndStartsOnce()
    {
        using var host = new TestHost();
        var journal = new List<string>();
        GameObject? go = null;
        host.LoadScene(scene =>
        {
            go = scene.CreateObject("hidden");
            Add<PlainRecorder>(go, journal, "r");
            // Hides the object while the scene is still being built, before the creation pass, so
            // not even Awake runs during the three frames that follow.
            go.SetActive(false);
        });
        host.Step(3);
        Assert.Empty(journal);

        go!.SetActive(true);
        // Activation runs Awake and OnEnable inside the SetActive call; only Start waits for the
        // next frame.
        Assert.Equal(["r:Awake", "r:OnEnable"], journal);
        host.Step();
        // Hiding and showing between two frames repeats OnDisable and OnEnable, but Awake and
        // Start happen once per component and must not come back.
        go.SetActive(false);
        go.SetActive(true);
        host.Step();
        Assert.Equal(["r:Awake", "r:OnEnable", "r:Start", "r:Update", "r:OnDisable", "r:OnEnable", "r:Update"], journal);
    }

    [Fact]
    public void DisabledBeforeFirstFrame_StartsOnlyWhenEnabledAgain()
    {
        using var host = new TestHost();
        var journal = new List<string>();
        PlainRecorder? r = null;
        host.LoadScene(scene => r = Add<PlainRecorder>(scene.CreateObject("x"), journal, "r"));
        // Awake and OnEnable have already run in LoadScene, so this adds OnDisable at once and
        // leaves a Start pending that the next two frames must hold back.
        r!.Enabled = false;
        host.Step(2);
        Assert.Equal(["r:Awake", "r:OnEnable", "r:OnDisable"], journal);
        r.Enabled = true;
        host.Step();
        // The pending Start is kept, not lost: it comes in the first frame after enabling, still
        // ahead of the first Update.
        Assert.Equal(["r:Awake", "r:OnEnable", "r:OnDisable", "r:OnEnable", "r:Start", "r:Update"], journal);
    }

    /// <summary>Shows and hides another object during its own Update, as a hit that opens and closes a health bar does.</summary>
    [ExecutionOrder(-20)]
    private sealed class Toggler : Behaviour
    {
        public GameObject? Target;
        /// <summary>
        /// Comma-separated steps played in order: "on" shows the target and any other word hides
        /// it. Target must be set before a script that has steps.
        /// </summary>
        public string Script = "";

        /// <summary>
        /// Execution order -20 puts this ahead of the target's recorder, so the toggles change the
        /// update list while it is being run and before the target's turn.
        /// </summary>
        protected internal override void Update()
        {
            foreach (var step in Script.Split(',', StringSplitOptions.RemoveEmptyEntries))
                Target!.SetActive(step == "on");
            // Ends the script after one run, so the two frames the test counts contain no toggles.
            Script = "";
        }
    }

    /// <summary>
    /// The number is the updates expected per later frame: 1 if the script ends with "on", 0 if it
    /// ends with "off". In "on,off,on" the target is added twice, so a duplicate list entry would
    /// show as 2 updates a frame.
    /// </summary>
    [Theory]
    [InlineData("on", 1)]
    [InlineData("on,off", 0)]
    [InlineData("on,off,on", 1)]
    [InlineData("on,off,on,off", 0)]
    public void ShownAndHiddenWithinOneUpdateRun_UpdatesNextFrameOnlyIfLastShown(string script, int updates)
    {
        using var host = new TestHost();
        var journal = new List<string>();
        Toggler? toggler = null;
        GameObject? target = null;
        host.LoadScene(scene =>
        {
            toggler = scene.CreateObject("toggler").AddComponent<Toggler>();
            target = scene.CreateObject("target");
            Add<PlainRecorder>(target, journal, "t");
        });
        host.Step();
        // Hidden for a whole frame first, so that the update list has let it go before the toggles.
        target!.SetActive(false);
        host.Step();
        toggler!.Target = target;
        toggler.Script = script;
        host.Step();
        // Drops what the toggle frame itself wrote; whether the target updates in that frame is
        // left open.
        journal.Clear();
        host.Step(2);
        Assert.Equal(updates * 2, journal.Count(e => e == "t:Update"));
    }

    [Fact]
    public void ChildrenFollowTheirParentsActivation()
    {
        using var host = new TestHost();
        var journal = new List<string>();
        GameObject? parent = null;
        host.LoadScene(scene =>
        {
            parent = scene.CreateObject("parent");
            var child = parent.CreateChild("child");
            Add<PlainRecorder>(child, journal, "child");
        });
        host.Step();
        journal.Clear();
        parent!.SetActive(false);
        // ActiveInHierarchy depends on the ancestors, while ActiveSelf keeps the child's own flag.
        // That flag is why showing the parent brings the child back without a call on the child.
        Assert.False(parent.Transform.GetChild(0).GameObject.ActiveInHierarchy);
        Assert.True(parent.Transform.GetChild(0).GameObject.ActiveSelf);
        host.Step();
        parent.SetActive(true);
        host.Step();
        // The hidden frame leaves no Update, and no Start follows the second OnEnable because the
        // first frame already ran it.
        Assert.Equal(["child:OnDisable", "child:OnEnable", "child:Update"], journal);
    }

    [Fact]
    public void Destruction_IsDeferredToTheEndOfTheFrame_ThenTheObjectIsAbsent()
    {
        using var host = new TestHost();
        var journal = new List<string>();
        GameObject? victim = null;
        KillOnFirstUpdate? killer = null;
        host.LoadScene(scene =>
        {
            victim = scene.CreateObject("victim");
            Add<PlainRecorder>(victim, journal, "v");
            killer = scene.CreateObject("killer").AddComponent<KillOnFirstUpdate>();
            killer.Target = victim;
            // Updates after the killer in the same frame: the victim's destruction steps come after it.
            Add<PlainRecorder>(scene.CreateObject("observer"), journal, "o");
        });
        host.Step();
        Assert.True(killer!.SawAliveAfterDestroy);
        // The variable still holds its reference after destruction; IsAlive is what reports that
        // the engine object is gone.
        Assert.False(EngineObject.IsAlive(victim));
        // The victim was created before the killer and has the same execution order, so it still
        // gets its Update. Its OnDisable and OnDestroy wait until the observer has updated as
        // well.
        Assert.Equal(
            ["v:Awake", "v:OnEnable", "o:Awake", "o:OnEnable", "v:Start", "o:Start", "v:Update", "o:Update", "v:OnDisable", "v:OnDestroy"],
            journal);
        // Three root objects were created; the killer and the observer remain.
        Assert.Equal(2, host.World.ActiveScene.RootCount);
    }

    /// <summary>
    /// Target doubles as the once-only flag: it is set to null after the Destroy call, so later
    /// frames do nothing.
    /// </summary>
    private sealed class KillOnFirstUpdate : Behaviour
    {
        public GameObject? Target;
        public bool SawAliveAfterDestroy;

        protected internal override void Update()
        {
            if (Target is null)
                return;
            World.Destroy(Target);
            // Still alive until the end of the frame.
            SawAliveAfterDestroy = EngineObject.IsAlive(Target);
            Target = null;
        }
    }

    [Fact]
    public void DestroyedInAwake_NeverStarts()
    {
        using var host = new TestHost();
        SelfDestructor? s = null;
        host.LoadScene(scene => s = scene.CreateObject("s").AddComponent<SelfDestructor>());
        host.Step(2);
        Assert.False(EngineObject.IsAlive(s));
        Assert.False(s!.Started);
    }

    private sealed class SelfDestructor : Behaviour
    {
        /// <summary>
        /// Hides the inherited member of the same name, so this flag tells only whether the Start
        /// override below has run.
        /// </summary>
        public new bool Started;

        /// <summary>
        /// Awake runs during the load, before any Start pass, so the destruction asked for here has
        /// to cancel a start that is still to come.
        /// </summary>
        protected internal override void Awake() => Destroy(GameObject);

        protected internal override void Start() => Started = true;
    }

    [Fact]
    public void SiblingOrder_CanBeMovedToFirstLastAndIndex()
    {
        using var host = new TestHost();
        GameObject? parent = null;
        host.LoadScene(scene =>
        {
            parent = scene.CreateObject("p");
            foreach (var n in new[] { "a", "b", "c", "d" })
                parent.CreateChild(n);
        });
        var t = parent!.Transform;
        // Reads the children afresh on each call, giving their names in sibling order as one
        // string.
        string Order() => string.Concat(Enumerable.Range(0, t.ChildCount).Select(i => t.GetChild(i).Name));
        t.GetChild(3).SetAsFirstSibling();
        Assert.Equal("dabc", Order());
        t.GetChild(0).SetAsLastSibling();
        Assert.Equal("abcd", Order());
        // The child is taken out before the index is applied: "abcd" without a is "bcd", and a at
        // index 2 gives "bcad". The index is therefore the final position.
        t.GetChild(0).SetSiblingIndex(2);
        Assert.Equal("bcad", Order());
        Assert.Equal(2, t.GetChild(2).GetSiblingIndex());
    }

    /// <summary>A recorder that can pause its own Update, as an enemy standing at the hero does.</summary>
    private sealed class Sleeper : Recorder
    {
        /// <summary>
        /// The count compared with this starts at 1, so the default of -1 never pauses.
        /// </summary>
        public int PauseAfter = -1;
        private int _updates;

        public void Pause() => PauseUpdates();

        public void Resume() => ResumeUpdates();

        protected internal override void Update()
        {
            // Journals before the pause check, so the Update that pauses the behaviour is itself
            // still recorded.
            base.Update();
            if (++_updates == PauseAfter)
                PauseUpdates();
        }

        /// <summary>
        /// Recorder does not journal LateUpdate, so only a Sleeper shows it; this is how the tests
        /// see that a pause leaves the late step running. It writes to Journal alone and ignores
        /// Ambient.
        /// </summary>
        protected internal override void LateUpdate() => Journal?.Add($"{Label}:LateUpdate");
    }

    [Fact]
    public void PausedUpdates_StopOnlyUpdate_UntilResumedOrEnabledAgain_AndComeBackInExecutionOrder()
    {
        using var host = new TestHost();
        var journal = new List<string>();
        Sleeper? s = null;
        host.LoadScene(scene =>
        {
            Add<PlainRecorder>(scene.CreateObject("a"), journal, "a");
            s = Add<Sleeper>(scene.CreateObject("s"), journal, "s");
            Add<PlainRecorder>(scene.CreateObject("b"), journal, "b");
        });
        s!.PauseAfter = 1;
        journal.Clear();
        host.Step();
        // Paused in its own Update: the behaviours after it still step in that frame, and its late step goes on.
        Assert.Equal(["a:Start", "s:Start", "b:Start", "a:Update", "s:Update", "b:Update", "s:LateUpdate"], journal);
        Assert.True(s.UpdatesPaused);
        journal.Clear();
        host.Step(2);
        Assert.Equal(["a:Update", "b:Update", "s:LateUpdate", "a:Update", "b:Update", "s:LateUpdate"], journal);

        journal.Clear();
        // The second Resume must change nothing: a double entry would show as two "s:Update" in
        // one frame. The behaviour also returns to its place between a and b instead of the end of
        // the list.
        s.Resume();
        s.Resume();
        host.Step();
        Assert.Equal(["a:Update", "s:Update", "b:Update", "s:LateUpdate"], journal);

        // Disabled and enabled again, it steps again.
        s.Pause();
        // Enabling lifts the pause by itself, so no Resume is called before the next frame.
        s.Enabled = false;
        s.Enabled = true;
        journal.Clear();
        host.Step();
        Assert.Equal(["a:Update", "s:Update", "b:Update", "s:LateUpdate"], journal);
        Assert.False(s.UpdatesPaused);

        // Its object hidden and shown again, the same.
        s.Pause();
        journal.Clear();
        s.GameObject.SetActive(false);
        s.GameObject.SetActive(true);
        host.Step();
        // OnDisable and OnEnable run inside the SetActive calls, ahead of the frame's updates, and
        // Start is not repeated.
        Assert.Equal(["s:OnDisable", "s:OnEnable", "a:Update", "s:Update", "b:Update", "s:LateUpdate"], journal);
    }

    [Fact]
    public void PausedBeforeStart_StartsWithoutUpdating_AndAPausedBehaviourIsDestroyedAsAnyOther()
    {
        using var host = new TestHost();
        var journal = new List<string>();
        Sleeper? s = null;
        host.LoadScene(scene => s = Add<Sleeper>(scene.CreateObject("s"), journal, "s"));
        // Paused after Awake but before Start: the pause holds back Update alone, so the first
        // frame still brings Start and LateUpdate.
        s!.Pause();
        journal.Clear();
        host.Step();
        Assert.Equal(["s:Start", "s:LateUpdate"], journal);
        s.Resume();
        journal.Clear();
        host.Step();
        Assert.Equal(["s:Update", "s:LateUpdate"], journal);

        s.Pause();
        host.World.Destroy(s.GameObject);
        // Resuming a destroyed behaviour must not put it back on the update list. As the journal
        // is cleared after Destroy, the empty result also shows that OnDisable and OnDestroy did
        // not wait for the next Step.
        s.Resume();
        journal.Clear();
        host.Step();
        Assert.Empty(journal);
    }
}
