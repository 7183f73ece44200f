/*
 * Checks how an animator picks its next state: triggers, exit times, any-state transitions,
 * parameter conditions, speed parameters, layers and cloned objects. Each test builds a
 * controller, sets parameters through an AnimatorFixture and steps frames, then reads the state
 * and its times. Frames are mostly 1/8 s, which a float holds exactly, so expected times can be
 * worked out by hand. Fighter is the shared sample controller, also used by the event tests, so
 * changing its states or clip lengths shifts numbers in both classes.
 */
using Varnholt.Engine.Animation;

namespace Varnholt.Engine.Tests.Animation;

public class AnimatorTransitionTests
{
    /// <summary>Idle, Run, Attack (played at "AttackSpeedMultiplier", back to Idle at its end) and Die from any state.</summary>
    internal static AnimatorController Fighter(bool dieCanRestart = false)
    {
        // The multiplier starts at 1, so an attack plays at normal speed until a test sets
        // something else.
        var b = new AnimatorControllerBuilder("Fighter")
            .AddBool("Run").AddTrigger("Attack").AddTrigger("Die").AddFloat("AttackSpeedMultiplier", 1f);
        var layer = b.BaseLayer;
        // The tests rely on Idle being where the animator starts; it is the first state added to
        // the layer.
        var idle = layer.AddState("Idle", new AnimationClip("idle", 1f, loop: true));
        var run = layer.AddState("Run", new AnimationClip("run", 1f, loop: true));
        var attack = layer.AddState("Attack", new AnimationClip("attack", 1f, false, new AnimationEvent(0.5f, "Hit")),
            speedParameter: "AttackSpeedMultiplier");
        var die = layer.AddState("Die", new AnimationClip("die", 2f));
        idle.AddTransition(run).If("Run");
        run.AddTransition(idle).IfNot("Run");
        // Attack can be entered from Idle and from nowhere else, which is what leaves a trigger
        // waiting while the fighter runs.
        idle.AddTransition(attack).If("Attack");
        // Has no condition: reaching the clip's end is enough. The duration is reported by the
        // state that is entered.
        attack.AddTransition(idle).WithExitTime(1f).WithDuration(0.1f);
        layer.AddAnyStateTransition(die).If("Die").CanTransitionToSelf(dieCanRestart);
        return b.Build();
    }

    [Fact]
    public void Trigger_StaysSetWhileNoTransitionTestsIt_AndIsConsumedByTheOneThatIsTaken()
    {
        using var f = new AnimatorFixture(Fighter());
        f.Animator.SetBool("Run", true);
        f.Frame(0.125f);
        Assert.Equal("Run", f.State);

        f.Animator.SetTrigger("Attack");
        f.Frame(0.125f);
        f.Frame(0.125f);
        Assert.Equal("Run", f.State);
        // GetBool reads a trigger too, here to show that two frames in Run have not used it up.
        Assert.True(f.Animator.GetBool("Attack"));

        // Back to Idle at the start of the frame; once Idle's time has moved, the waiting trigger takes it to Attack.
        f.Animator.SetBool("Run", false);
        f.Frame(0.125f);
        Assert.Equal("Attack", f.State);
        Assert.False(f.Animator.GetBool("Attack"));
        // Idle counts as the previous state although no frame ended in it: Run to Idle and Idle to
        // Attack were both taken within this one frame.
        Assert.Equal("Idle", f.Animator.PreviousState.Name);
    }

    [Theory]
    [InlineData(false, 0.5f + 0.125f, true)]
    [InlineData(true, 0.125f, false)]
    public void AnyStateTransition_RestartsItsOwnStateOnlyWhenAllowed(bool canRestart, float secondsInDie, bool triggerLeft)
    {
        using var f = new AnimatorFixture(Fighter(canRestart));
        f.Animator.SetTrigger("Die");
        // The trigger is taken at the start of the first frame, so all four frames count towards
        // Die: 0.5 s.
        for (int i = 0; i < 4; i++)
            f.Frame(0.125f);
        Assert.Equal("Die", f.State);

        f.Animator.SetTrigger("Die");
        f.Frame(0.125f);
        Assert.Equal("Die", f.State);
        // When a restart is refused, the fifth frame adds up to 0.625 s; when it is allowed, Die
        // starts over and has just this frame's 0.125 s.
        Assert.Equal(secondsInDie, f.Animator.TimeSinceStateChange, 5);
        // The Die clip lasts two seconds, so normalized time is half the seconds.
        Assert.Equal(secondsInDie / 2f, f.Animator.NormalizedTime, 5);
        // A refused transition does not consume its trigger, so it is still set in that case.
        Assert.Equal(triggerLeft, f.Animator.GetBool("Die"));
    }

    [Fact]
    public void ExitTimeTransition_LeavesAtTheClipsEnd_AndCarriesTheRestOfTheFrameIntoTheNextState()
    {
        using var f = new AnimatorFixture(Fighter());
        f.Animator.SetTrigger("Attack");
        f.Frame(0.125f);
        Assert.Equal("Attack", f.State);
        f.Frame(0.75f);
        Assert.Equal("Attack", f.State);
        Assert.Equal(0.875f, f.Animator.NormalizedTime, 5);

        // Goes from 0.875 to 1.25 s. Attack ends at 1, and the 0.25 s left over are played in
        // Idle, whose clip lasts one second.
        f.Frame(0.375f);
        Assert.Equal("Idle", f.State);
        Assert.Equal(0.25f, f.Animator.NormalizedTime, 5);
        Assert.Equal("Attack", f.Animator.PreviousState.Name);
        // Still reported after 0.25 s in Idle, longer than the transition itself.
        Assert.Equal(0.1f, f.Animator.CurrentState.TransitionDuration, 5);
    }

    [Fact]
    public void SpeedParameter_ScalesTheStatesTime()
    {
        using var f = new AnimatorFixture(Fighter());
        // Set before the first frame, so the doubled speed holds from the start: 0.125 s moves the
        // one-second clip by 0.25.
        f.Animator.SetFloat("AttackSpeedMultiplier", 2f);
        f.Animator.SetTrigger("Attack");
        f.Frame(0.125f);
        Assert.Equal(0.25f, f.Animator.NormalizedTime, 5);
        f.Frame(0.375f);
        // Half a second at double speed is the whole clip: back in Idle, and the hit came once.
        Assert.Equal("Idle", f.State);
        Assert.Equal(["Hit"], f.Calls);
    }

    /// <summary>A (one-second clip) goes to B when "Go" is set, waiting for exit time <paramref name="exit"/>.</summary>
    [Theory]
    [InlineData(true, 0.3f, 0f, 0.3f)]
    [InlineData(true, 0.3f, 0.625f, 1.3f)]
    [InlineData(true, 2.1f, 0f, 2.1f)]
    [InlineData(false, 0.3f, 0f, 0.3f)]
    [InlineData(false, 0.3f, 0.625f, 0.625f)]
    [InlineData(false, 1f, 0f, 1f)]
    public void ExitTime_InALoopComesBackEveryPass_InAClipThatPlaysOnceStaysReached(bool loop, float exit, float setAfter, float switchAt)
    {
        var b = new AnimatorControllerBuilder("exit").AddBool("Go");
        var a = b.BaseLayer.AddState("A", new AnimationClip("a", 1f, loop));
        var next = b.BaseLayer.AddState("B", new AnimationClip("b", 1f, loop: true));
        // In a loop, an exit time below 1 comes round in each pass: 0.3 missed by a "Go" at 0.625
        // is met again at 1.3. One above 1, such as 2.1, is waited for as it stands. In a clip
        // that plays once, a passed exit time stays reached, so the switch comes at 0.625, as soon
        // as "Go" is set.
        a.AddTransition(next).If("Go").WithExitTime(exit);
        using var f = new AnimatorFixture(b.Build());

        float elapsed = 0f;
        // Keeps "Go" unset for whole frames; 0.625 is five of them, so the wait ends exactly
        // there.
        while (elapsed < setAfter)
        {
            f.Frame(0.125f);
            elapsed += 0.125f;
        }
        f.Animator.SetBool("Go", true);
        // The limit of five seconds lets a transition that is never taken fail the check below
        // instead of looping forever.
        while (f.State == "A" && elapsed < 5f)
        {
            f.Frame(0.125f);
            elapsed += 0.125f;
        }
        Assert.Equal("B", f.State);
        // The switch may fall inside a frame. For 0.3 the third frame ends at 0.375 with 0.075 s
        // already spent in B, and the difference gives the moment of the switch.
        Assert.Equal(switchAt, elapsed - f.Animator.TimeSinceStateChange, 5);
        // The clip lasts one second, so normalized time equals seconds. It keeps the passes
        // already played: 1.3, not 0.3.
        Assert.Equal(switchAt, f.Animator.PreviousState.NormalizedTime, 5);
    }

    /// <summary>
    /// Greater and Less are strict, as the rows with equal numbers show. If and IfNot look at the
    /// bool itself; their threshold is 0, and the value column holds 1 for true and 0 for false.
    /// </summary>
    [Theory]
    [InlineData("f", AnimatorConditionMode.Greater, 0.5f, 0.6f, true)]
    [InlineData("f", AnimatorConditionMode.Greater, 0.5f, 0.5f, false)]
    [InlineData("f", AnimatorConditionMode.Less, 0.5f, 0.4f, true)]
    [InlineData("f", AnimatorConditionMode.Less, 0.5f, 0.5f, false)]
    [InlineData("i", AnimatorConditionMode.Equals, 3f, 3f, true)]
    [InlineData("i", AnimatorConditionMode.Equals, 3f, 2f, false)]
    [InlineData("i", AnimatorConditionMode.NotEqual, 3f, 2f, true)]
    [InlineData("i", AnimatorConditionMode.Greater, 2f, 3f, true)]
    [InlineData("i", AnimatorConditionMode.Less, 2f, 2f, false)]
    [InlineData("b", AnimatorConditionMode.If, 0f, 1f, true)]
    [InlineData("b", AnimatorConditionMode.IfNot, 0f, 1f, false)]
    [InlineData("b", AnimatorConditionMode.IfNot, 0f, 0f, true)]
    public void Conditions_CompareTheParameterByItsType(string parameter, AnimatorConditionMode mode, float threshold, float value, bool taken)
    {
        var b = new AnimatorControllerBuilder("conditions").AddFloat("f").AddInt("i").AddBool("b");
        var a = b.BaseLayer.AddState("A", new AnimationClip("a", 1f, loop: true));
        // B is added while the transition is being written, after A, so A remains the state the
        // test starts in.
        a.AddTransition(b.BaseLayer.AddState("B", new AnimationClip("b", 1f))).When(parameter, mode, threshold);
        using var f = new AnimatorFixture(b.Build());
        switch (parameter)
        {
            case "f":
                f.Animator.SetFloat("f", value);
                break;
            case "i":
                // Goes through the id where the other cases use the name, so both ways of setting
                // are covered.
                f.Animator.SetInteger(Animator.StringToHash("i"), (int)value);
                break;
            default:
                f.Animator.SetBool("b", value != 0f);
                break;
        }
        f.Frame(0.125f);
        Assert.Equal(taken ? "B" : "A", f.State);
    }

    /// <summary>
    /// A state machine that stood still for a while (nothing to switch to, nothing timed) is not re-tried every frame,
    /// yet a parameter change, a trigger or a set of the same value must meet exactly the old answer at the next frame.
    /// </summary>
    [Theory]
    [InlineData("f", 3f, true)]
    [InlineData("i", 3f, true)]
    [InlineData("b", 1f, true)]
    [InlineData("t", 1f, true)]
    [InlineData("f", 1f, false)]
    public void A_state_machine_at_rest_takes_a_transition_at_the_first_frame_after_its_parameter_changes(string parameter, float value, bool taken)
    {
        // "f" starts at 1, so the last row sets the value it already has. That is still below the
        // threshold of 2 and must leave the machine in A.
        var b = new AnimatorControllerBuilder("rest").AddFloat("f", 1f).AddInt("i").AddBool("b").AddTrigger("t");
        var a = b.BaseLayer.AddState("A", new AnimationClip("a", 2f, loop: true));
        var to = b.BaseLayer.AddState("B", new AnimationClip("b", 1f));
        // The threshold of 2 is passed for "b" and "t" as well, but If tests whether they are set
        // and must not compare them with it.
        a.AddTransition(to).When(parameter, parameter is "b" or "t" ? AnimatorConditionMode.If : AnimatorConditionMode.Greater, 2f);
        using var f = new AnimatorFixture(b.Build());
        // Five frames with nothing to switch to bring the machine to rest before the parameter is
        // touched.
        for (int i = 0; i < 5; i++)
            f.Frame(0.125f);
        // Resting: the clip's time still moves exactly as before.
        Assert.Equal("A", f.State);
        // 0.625 s of a two-second clip, or 0.3125: resting may skip the transition tests but not
        // the passing of time.
        Assert.Equal(5 * 0.125 / 2.0, f.Animator.NormalizedTime, 6);
        switch (parameter)
        {
            case "f":
                f.Animator.SetFloat("f", value);
                break;
            case "i":
                f.Animator.SetInteger("i", (int)value);
                break;
            case "b":
                f.Animator.SetBool("b", true);
                break;
            default:
                f.Animator.SetTrigger("t");
                break;
        }
        f.Frame(0.125f);
        Assert.Equal(taken ? "B" : "A", f.State);
        // A trigger that wakes a resting machine must be consumed like any other.
        if (parameter == "t")
            Assert.False(f.Animator.GetBool("t"));
    }

    /// <summary>
    /// Pairs a piece of the expected message with the step that breaks the definition. The steps
    /// run on a builder that already has "Speed" as a float and "Flag" as a bool, so "Missing" is
    /// the one unknown name.
    /// </summary>
    public static TheoryData<string, Action<AnimatorControllerBuilder>> BadDefinitions => new()
    {
        { "'Missing' is not defined", b => AToB(b).If("Missing") },
        { "cannot test 'Speed', a Float", b => AToB(b).If("Speed") },
        { "cannot test 'Speed', a Float", b => AToB(b).EqualTo("Speed", 1) },
        { "needs a condition or an exit time", b => AToB(b) },
        { "speed parameter 'Flag' is a Bool", b => b.BaseLayer.AddState("C", new AnimationClip("c", 1f), speedParameter: "Flag") },
    };

    /// <summary>
    /// Returns the transition without condition or exit time. Left like that it is one of the
    /// broken cases; the others add a faulty condition to it.
    /// </summary>
    private static AnimatorTransitionBuilder AToB(AnimatorControllerBuilder b)
    {
        var a = b.BaseLayer.AddState("A", new AnimationClip("a", 1f));
        return a.AddTransition(b.BaseLayer.AddState("B", new AnimationClip("b", 1f)));
    }

    [Theory]
    [MemberData(nameof(BadDefinitions))]
    public void Build_RejectsABrokenDefinition_NamingWhatIsWrong(string expected, Action<AnimatorControllerBuilder> define)
    {
        var b = new AnimatorControllerBuilder("broken").AddFloat("Speed").AddBool("Flag");
        // Runs outside the Assert.Throws below, so a faulty definition must be accepted here and
        // rejected by Build.
        define(b);
        var ex = Assert.Throws<InvalidOperationException>(() => b.Build());
        Assert.Contains(expected, ex.Message);
        // The controller's name has to be in the message too, so that the faulty one can be found
        // among several.
        Assert.Contains("broken", ex.Message);
    }

    [Fact]
    public void Layers_RunSideBySide_OnTheSameParameters()
    {
        var b = new AnimatorControllerBuilder("layers").AddBool("Aim");
        var legs = b.BaseLayer.AddState("Walk", new AnimationClip("walk", 1f, true, new AnimationEvent(0.5f, "Step", "foot")));
        var upper = b.AddLayer("Upper", weight: 0.5f);
        var rest = upper.AddState("Rest", new AnimationClip("rest", 1f, loop: true));
        // The event sits at time 0 of the clip, so it fires in the very frame that enters Aiming.
        rest.AddTransition(upper.AddState("Aiming", new AnimationClip("aim", 2f, true, new AnimationEvent(0f, "Step", "raise")))).If("Aim");
        using var f = new AnimatorFixture(b.Build());

        f.Animator.SetBool("Aim", true);
        f.Frame(0.5f);
        Assert.Equal("Walk", f.State);
        Assert.Equal("Aiming", f.Animator.GetCurrentStateInfo(1).Name);
        // Aiming was entered at the start of the frame and its clip lasts two seconds: 0.5 / 2 =
        // 0.25, while Walk has reached 0.5.
        Assert.Equal(0.25f, f.Animator.GetCurrentStateInfo(1).NormalizedTime, 5);
        Assert.Equal(0.5f, f.Animator.GetLayerWeight(1));
        // Calls come layer by layer, not by time: the base layer's event at 0.5 s precedes the
        // upper layer's at 0 s.
        Assert.Equal(["Step(foot)", "Step(raise)"], f.Calls);
    }

    [Fact]
    public void ClonesOfATemplate_ShareTheController_ButEachKeepsItsOwnValuesAndState()
    {
        using var f = new AnimatorFixture(Fighter());
        var template = GameObject.CreateTemplate("enemy");
        // Takes the very controller the fixture's animator uses, so three animators end up running
        // on one definition.
        template.AddComponent<Animator>().Controller = f.Animator.Controller;
        var a = f.Host.World.Instantiate(template).GetComponent<Animator>()!;
        var c = f.Host.World.Instantiate(template).GetComponent<Animator>()!;
        Assert.Same(a.Controller, c.Controller);

        a.SetBool("Run", true);
        // One world step moves both clones, so a parameter value kept in the shared controller
        // would send the second one to Run as well.
        f.Frame(0.125f);
        Assert.Equal("Run", a.CurrentState.Name);
        Assert.Equal("Idle", c.CurrentState.Name);
        Assert.False(c.GetBool("Run"));
    }
}
