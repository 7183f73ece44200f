/*
 * Checks when and how often an animator calls the methods named by a clip's events, and what
 * happens when a receiver is missing or throws. Most tests build a small controller, step an
 * AnimatorFixture by chosen times and compare the journal's calls with a list worked out by hand.
 * Others cover holding and resetting state, rejected parameters and a long run that must not
 * allocate. Small behaviours defined here react to events or drive the animator, because the
 * fixture's journal merely records.
 */
using Varnholt.Engine.Animation;
using Varnholt.Engine.Testing;

namespace Varnholt.Engine.Tests.Animation;

public class AnimationEventTests
{
    private static AnimatorController OneState(AnimationClip clip, float speed = 1f)
    {
        var b = new AnimatorControllerBuilder("one");
        b.BaseLayer.AddState("S", clip, speed);
        return b.Build();
    }

    /// <summary>
    /// The events are given out of time order on purpose: the expected calls run start, half, end,
    /// so the order must come from their times and not from the argument list.
    /// </summary>
    private static AnimationClip Marked(bool loop) => new("marked", 1f, loop,
        new AnimationEvent(1f, "Step", "end"), new AnimationEvent(0f, "Step", "start"), new AnimationEvent(0.5f, "Step", "half"));

    [Fact]
    public void OneHugeFrame_FiresEveryPassOfALoop_InOrder_AndNothingTwice()
    {
        using var f = new AnimatorFixture(OneState(Marked(loop: true)));
        // Three seconds of a one-second loop cover three full passes of three events, plus the
        // start event of the fourth pass, which falls exactly on the frame's end: ten calls.
        f.Frame(3f);
        Assert.Equal(
            ["Step(start)", "Step(half)", "Step(end)", "Step(start)", "Step(half)", "Step(end)", "Step(start)", "Step(half)", "Step(end)", "Step(start)"],
            f.Calls);
        // Normalized time counts whole passes, so it reads 3 here and does not wrap to 0.
        Assert.Equal(3f, f.Animator.NormalizedTime, 5);

        f.Calls.Clear();
        // Moves from 3 to 3.25. The start event at 3 belonged to the frame before and must not
        // fire again; the next frame ends on 3.5 and fires the half event.
        f.Frame(0.25f);
        Assert.Empty(f.Calls);
        f.Frame(0.25f);
        Assert.Equal(["Step(half)"], f.Calls);
    }

    [Fact]
    public void ClipThatPlaysOnce_FiresItsEventsOnce_HoweverLongItIsHeld()
    {
        using var f = new AnimatorFixture(OneState(Marked(loop: false)));
        f.Frame(0.125f);
        // Runs far past the end: the half and end events fire in this frame, and the equally long
        // one after it adds nothing.
        f.Frame(5f);
        f.Frame(5f);
        Assert.Equal(["Step(start)", "Step(half)", "Step(end)"], f.Calls);
        Assert.Equal(1f, f.Animator.CurrentState.ClipPosition);
    }

    [Theory]
    [InlineData(20f, 1f)]
    [InlineData(1f, 20f)]
    public void HighSpeed_FiresOncePerPass(float stateSpeed, float animatorSpeed)
    {
        // At 20 passes a second a frame often ends right on an event. The first frame covers 0 to
        // 2.5 and fires at 0.5, 1.5 and 2.5; the second goes on to 5 and fires at 3.5 and 4.5.
        // Four such pairs of frames give 20 calls, and counting 2.5 in both frames would give
        // more.
        using var f = new AnimatorFixture(OneState(new AnimationClip("fast", 1f, true, new AnimationEvent(0.5f, "Hit")), stateSpeed));
        f.Animator.Speed = animatorSpeed;
        for (int i = 0; i < 8; i++)
            f.Frame(0.125f);
        // Each frame covers 2.5 passes; one second covers 20.
        Assert.Equal(20, f.Calls.Count);
    }

    [Fact]
    public void Events_CallMethodsByName_WithTheirArgument_OnEveryBehaviourThatHasThem()
    {
        // "Both" has two overloads, and the presence of an argument picks between them. "Hit"
        // takes none, so its argument is dropped. "Answer" writes nothing down, which is why seven
        // events leave six entries.
        var clip = new AnimationClip("args", 1f, false,
            new AnimationEvent(0.1f, "Power", 2.5f),
            new AnimationEvent(0.2f, "Count", 7),
            new AnimationEvent(0.3f, "Step", "x"),
            new AnimationEvent(0.4f, "Both", 3f),
            new AnimationEvent(0.5f, "Both"),
            new AnimationEvent(0.6f, "Hit", "an argument the method does not take"),
            new AnimationEvent(0.7f, "Answer"));
        using var f = new AnimatorFixture(OneState(clip));
        // Added after the scene has loaded and the animator has its controller, so receivers must
        // not be fixed at that point.
        var second = f.Animator.GameObject.AddComponent<EventJournal>();
        f.Frame(1f);
        string[] expected = ["Power(2.5)", "Count(7)", "Step(x)", "Both(3)", "Both()", "Hit"];
        Assert.Equal(expected, f.Calls);
        Assert.Equal(expected, second.Calls);
    }

    [Fact]
    public void EventWithoutReceiver_IsLoggedOnce_AndTheOthersStillFire()
    {
        var clip = new AnimationClip("missing", 1f, true, new AnimationEvent(0.25f, "NoSuchMethod"), new AnimationEvent(0.5f, "Hit"));
        using var f = new AnimatorFixture(OneState(clip));
        f.Frame(3f);
        Assert.Equal(["Hit", "Hit", "Hit"], f.Calls);
        // The event comes up in three passes, yet the log gets one entry, so a looping clip cannot
        // flood it.
        Assert.Equal(1, f.LogCount("NoSuchMethod"));
    }

    [Fact]
    public void ThrowingReceiver_IsReported_AndTheAnimatorGoesOn()
    {
        var clip = new AnimationClip("throws", 1f, true, new AnimationEvent(0.25f, "Boom"), new AnimationEvent(0.5f, "Hit"));
        // With rethrow off, the exception ends up in the log, where the test can count it, and the
        // frame runs on.
        using var f = new AnimatorFixture(OneState(clip), rethrow: false);
        f.Frame(2f);
        Assert.Equal(["Hit", "Hit"], f.Calls);
        // Unlike a missing method, a throwing one is reported at each pass. The search is
        // case-sensitive and matches the exception's message "boom", not the method name "Boom".
        Assert.Equal(2, f.LogCount("boom"));
    }

    [Fact]
    public void Events_FireBetweenUpdateAndLateUpdate()
    {
        using var f = new AnimatorFixture(OneState(new AnimationClip("c", 1f, true, new AnimationEvent(0.2f, "Hit"))));
        f.Journal.RecordFrameSteps = true;
        f.Host.Step();
        // Drops what the first step wrote. That step ends at 0.125 s, so the event at 0.2 s falls
        // into the second one.
        f.Calls.Clear();
        f.Host.Step();
        Assert.Equal(["Update", "Hit", "LateUpdate"], f.Calls);
    }

    /// <summary>Like an enemy's attack: the hit event asks for the next attack, which starts when this one ends.</summary>
    private sealed class Chain : Behaviour
    {
        public int Hits;
        /// <summary>
        /// The total number of attacks, counting the first: with 3, the hits one and two ask for
        /// another and the third lets the chain end.
        /// </summary>
        public int Wanted;

        public void AE_Attack()
        {
            Hits++;
            if (Hits < Wanted)
                GetComponent<Animator>()!.SetTrigger("Attack");
        }
    }

    [Fact]
    public void EventThatSetsATrigger_ChainsTheNextPass_ThroughAnExitTimeTransition()
    {
        var b = new AnimatorControllerBuilder("chain").AddTrigger("Attack");
        var idle = b.BaseLayer.AddState("Idle", new AnimationClip("idle", 1f, loop: true));
        var attack = b.BaseLayer.AddState("Attack", new AnimationClip("attack", 1f, false, new AnimationEvent(0.5f, "AE_Attack")));
        idle.AddTransition(attack).If("Attack");
        // Added before the way back to Idle, which falls due at the same moment and has no
        // condition to hold it back.
        attack.AddTransition(attack).If("Attack").WithExitTime(1f);
        attack.AddTransition(idle).WithExitTime(1f);
        using var f = new AnimatorFixture(b.Build());
        var chain = f.Animator.GameObject.AddComponent<Chain>();
        chain.Wanted = 3;

        f.Animator.SetTrigger("Attack");
        f.Frame(0.125f);
        // With the frame above this makes 41 frames, or 5.125 s. Three one-second attacks fit with
        // time to spare, so a fourth would be seen.
        for (int i = 0; i < 40; i++)
            f.Frame(0.125f);
        Assert.Equal(3, chain.Hits);
        Assert.Equal("Idle", f.State);
        Assert.False(f.Animator.GetBool("Attack"));
    }

    [Fact]
    public void DisabledOrStoppedAnimator_HoldsItsTime_AndStartsOverWhenItsObjectComesBack()
    {
        using var f = new AnimatorFixture(AnimatorTransitionTests.Fighter());
        f.Animator.SetTrigger("Die");
        f.Frame(0.5f);
        // Half a second of the two-second Die clip is a quarter of it, the value that must survive
        // both ways of stopping below.
        Assert.Equal(0.25f, f.Animator.NormalizedTime, 5);

        f.Animator.Speed = 0f;
        f.Frame(0.5f);
        Assert.Equal(0.25f, f.Animator.NormalizedTime, 5);
        f.Animator.Speed = 1f;

        f.Animator.KeepStateOnDisable = true;
        f.Animator.Enabled = false;
        f.Frame(0.5f);
        f.Animator.Enabled = true;
        Assert.Equal("Die", f.State);
        Assert.Equal(0.25f, f.Animator.NormalizedTime, 5);

        // A pooled object hidden and shown again plays from the default state with default values.
        f.Animator.KeepStateOnDisable = false;
        // Gives the parameter a value other than its default, so that the reset has something to
        // undo.
        f.Animator.SetBool("Run", true);
        f.Animator.GameObject.SetActive(false);
        f.Frame(0.5f);
        f.Animator.GameObject.SetActive(true);
        // No frame runs between showing the object and these checks, so the reset may not wait for
        // the next step.
        Assert.Equal("Idle", f.State);
        Assert.Equal(0f, f.Animator.NormalizedTime);
        Assert.False(f.Animator.GetBool("Run"));
    }

    [Fact]
    public void UnknownOrMistypedParameter_IsIgnored_AndLoggedOnce()
    {
        using var f = new AnimatorFixture(AnimatorTransitionTests.Fighter());
        for (int i = 0; i < 5; i++)
        {
            f.Animator.SetFloat("Nope", 1f);
            // Set by id, so the log entry is looked for by its wording and not by the name
            // "Other".
            f.Animator.SetTrigger(Animator.StringToHash("Other"));
            f.Animator.SetFloat("Run", 1f);
            f.Frame(0.125f);
        }
        Assert.Equal(1, f.LogCount("'Nope'"));
        Assert.Equal(1, f.LogCount("no parameter with id"));
        Assert.Equal(1, f.LogCount("'Run' is a Bool, not a Float"));
        Assert.False(f.Animator.GetBool("Run"));
        Assert.Equal("Idle", f.State);

        // The rejected SetFloat calls must not have spoiled the parameter: the right type still
        // works, here through its id.
        f.Animator.SetBool(Animator.StringToHash("Run"), true);
        f.Frame(0.125f);
        Assert.Equal("Run", f.State);
    }

    /// <summary>Drives its animator every frame the way the hero's driver does, by name and by id.</summary>
    private sealed class Driver : Behaviour
    {
        private static readonly int s_run = Animator.StringToHash("Run");
        private Animator _animator = null!;
        private int _frame;

        protected internal override void Start() => _animator = GetComponent<Animator>()!;

        protected internal override void Update()
        {
            _frame++;
            // On for 45 frames and off for 45. The fighter has no way from Run to Attack, so a
            // trigger set in frame 100 waits until Run goes off in frame 135.
            _animator.SetBool(s_run, _frame % 90 < 45);
            _animator.SetFloat("AttackSpeedMultiplier", 1f + (_frame % 3));
            if (_frame % 50 == 0)
                _animator.SetTrigger("Attack");
            // Overrides the value set by id above in the same frame, so Run stays off while an
            // attack plays.
            if (_animator.CurrentState.IsName("Attack"))
                _animator.SetBool("Run", false);
        }
    }

    [Fact]
    public void SteadyState_WithTransitionsAndEvents_AllocatesNothing()
    {
        using var host = new TestHost();
        var journals = new List<CountingReceiver>();
        host.LoadScene(scene =>
        {
            var controller = AnimatorTransitionTests.Fighter();
            for (int i = 0; i < 100; i++)
            {
                var go = scene.CreateObject("fighter" + i);
                journals.Add(go.AddComponent<CountingReceiver>());
                go.AddComponent<Animator>().Controller = controller;
                go.AddComponent<Driver>();
            }
        });
        // A warm-up, so that one-time costs such as compiling methods and growing buffers are paid
        // before the measurement.
        host.Step(300);
        int before = Sum(journals);
        // Counts this thread's allocations alone. Both sums are taken outside the measured
        // stretch.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        host.Step(1200);
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        // Guards the zero below: animators that had stopped playing would allocate nothing either.
        Assert.True(Sum(journals) > before + 100, "the attacks' events should keep firing");
        Assert.Equal(0, bytes);
    }

    private static int Sum(List<CountingReceiver> all)
    {
        int n = 0;
        foreach (var r in all)
            n += r.Hits;
        return n;
    }

    /// <summary>
    /// Counts hits where EventJournal would add to a list, since a growing list allocates and would
    /// spoil the measurement.
    /// </summary>
    private sealed class CountingReceiver : Behaviour
    {
        public int Hits;

        public void Hit() => Hits++;
    }
}
