using Varnholt.Engine.Animation;
using Varnholt.Engine.Testing;

namespace Varnholt.Engine.Tests.Animation;

/// <summary>
/// Animators that the pass leaves alone while nothing can change them: their events and transitions must come out in
/// the frames they would have if every frame had stepped them, and a clip waiting for an event keeps its time to the
/// bit. The expected values are worked out here frame by frame, with the same sums.
/// </summary>
public class RestingAnimatorTests
{
    /// <summary>Frame deltas: steady, uneven, a paused stretch, a stall, a negative one.</summary>
    public static TheoryData<string, float[]> Deltas => new()
    {
        { "steady", Repeat(1f / 60f, 400) },
        { "uneven", Uneven(400) },
        { "paused and stalled", [.. Repeat(0.013f, 50), .. Repeat(0f, 30), 0.9f, -0.25f, .. Repeat(0.021f, 120)] },
        { "longer than the history", Uneven(AnimationSystem.History + 700) },
    };

    private static float[] Repeat(float delta, int n) => Enumerable.Repeat(delta, n).ToArray();

    private static float[] Uneven(int n)
    {
        var rng = new Random(7);
        var d = new float[n];
        for (int i = 0; i < n; i++)
            d[i] = (float)(0.004 + rng.NextDouble() * 0.03);
        return d;
    }

    private static double Step(float delta, float speed) => delta > 0f && float.IsFinite(delta) ? (double)delta * speed : 0.0;

    [Theory]
    [MemberData(nameof(Deltas))]
    public void A_looping_clip_fires_each_event_in_the_frame_its_time_passes_it_and_keeps_its_time_to_the_bit(string label, float[] deltas)
    {
        const float length = 0.7f, speed = 1.3f, animatorSpeed = 0.9f;
        var b = new AnimatorControllerBuilder("loop");
        b.BaseLayer.AddState("Run", new AnimationClip("run", length, true, new AnimationEvent(0.175f, "Step", "a"), new AnimationEvent(0.56f, "Step", "b")), speed);
        using var f = new AnimatorFixture(b.Build());
        f.Animator.Speed = animatorSpeed;

        var expected = new List<string>();
        double t = 0, rate = (double)speed / length;
        float seconds = 0f;
        for (int frame = 0; frame < deltas.Length; frame++)
        {
            double dt = Step(deltas[frame], animatorSpeed);
            double from = t;
            if (dt > 0)
                t += dt * rate;
            seconds += (float)dt;
            for (long k = (long)Math.Floor(from); k <= (long)Math.Floor(t); k++)
            {
                foreach (var (p, name) in new[] { ((double)0.175f / length, "a"), ((double)0.56f / length, "b") })
                {
                    if (k + p > from && k + p <= t)
                        expected.Add($"{frame}:Step({name})");
                }
            }
            int before = f.Calls.Count;
            f.Frame(deltas[frame]);
            for (int i = before; i < f.Calls.Count; i++)
                f.Calls[i] = $"{frame}:{f.Calls[i]}";
            // Read back now and then: a read brings the time up and must not disturb the rest.
            if (frame % 97 == 0)
                Assert.Equal(t, f.Animator.CurrentState.NormalizedTimeExact);
        }
        Assert.True(expected.SequenceEqual(f.Calls), $"{label}: expected {string.Join(' ', expected)}, saw {string.Join(' ', f.Calls)}");
        var state = f.Animator.CurrentState;
        Assert.Equal(t, state.NormalizedTimeExact);
        Assert.Equal(seconds, state.SecondsInState);
    }

    [Theory]
    [MemberData(nameof(Deltas))]
    public void A_swing_hits_and_leaves_at_its_exit_time_in_the_frame_it_reaches_them_while_a_second_layer_idles_on(string label, float[] deltas)
    {
        // A swing with its hit, then idle until the next swing is asked for; a second layer idles throughout.
        const float swing = 0.55f, idleLength = 1.2f, calmLength = 2f;
        var b = new AnimatorControllerBuilder("swing").AddTrigger("Go");
        var idle = b.BaseLayer.AddState("Idle", new AnimationClip("idle", idleLength, loop: true));
        var attack = b.BaseLayer.AddState("Swing", new AnimationClip("swing", swing, false, new AnimationEvent(0.22f, "Hit")));
        b.BaseLayer.SetDefaultState(idle);
        idle.AddTransition(attack).If("Go");
        attack.AddTransition(idle).WithExitTime(1f);
        b.AddLayer("Side").AddState("Calm", new AnimationClip("calm", calmLength, loop: true));
        using var f = new AnimatorFixture(b.Build());

        var expected = new List<string>();
        var seen = new List<string>();
        string state = "Idle";
        double hit = (double)0.22f / swing;
        double t = 0, side = 0, swingRate = 1.0 / swing, idleRate = 1.0 / idleLength, sideRate = 1.0 / calmLength;
        for (int frame = 0; frame < deltas.Length; frame++)
        {
            if (frame % 150 == 10 && state == "Idle")
            {
                // Asked between frames: the swing starts at the beginning of the next one.
                f.Animator.SetTrigger("Go");
                state = "Swing";
                t = 0;
                expected.Add($"{frame}:Swing");
            }
            double dt = Step(deltas[frame], 1f);
            if (state == "Swing")
            {
                double to = t + dt * swingRate;
                if (t < hit && to >= hit)
                    expected.Add($"{frame}:Hit");
                if (to >= 1.0)
                {
                    // The rest of the frame runs on in idle.
                    double left = dt - (1.0 - t) / swingRate;
                    state = "Idle";
                    t = left * idleRate;
                    expected.Add($"{frame}:Idle");
                }
                else
                {
                    t = to;
                }
            }
            else if (dt > 0)
            {
                t += dt * idleRate;
            }
            if (dt > 0)
                side += dt * sideRate;

            string before = f.State;
            int calls = f.Calls.Count;
            f.Frame(deltas[frame]);
            for (int i = calls; i < f.Calls.Count; i++)
                seen.Add($"{frame}:{f.Calls[i]}");
            if (f.State != before)
                seen.Add($"{frame}:{f.State}");
        }
        Assert.True(expected.SequenceEqual(seen), $"{label}: expected {string.Join(' ', expected)}, saw {string.Join(' ', seen)}");
        Assert.Equal(state, f.State);
        Assert.Equal(t, f.Animator.CurrentState.NormalizedTimeExact, 9);
        // The idle layer never switched and only a parameter could have switched it: its time is brought up in one
        // sum, the frames' own to the last places.
        Assert.Equal(side, f.Animator.GetCurrentStateInfo(1).NormalizedTimeExact, 12);
    }

    /// <summary>One animator's event sets a trigger on another that rests: the other switches when the pass reaches it.</summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 2)]
    public void A_trigger_set_by_an_event_during_the_pass_switches_a_resting_animator_when_the_pass_reaches_it(bool listenerAfterCaller, int switchFrame)
    {
        var caller = new AnimatorControllerBuilder("caller");
        caller.BaseLayer.AddState("Beat", new AnimationClip("beat", 1f, true, new AnimationEvent(0.5f, "Poke")));
        var listener = new AnimatorControllerBuilder("listener").AddTrigger("Poked");
        var rest = listener.BaseLayer.AddState("Rest", new AnimationClip("rest", 1f, loop: true));
        var jump = listener.BaseLayer.AddState("Jump", new AnimationClip("jump", 1f));
        rest.AddTransition(jump).If("Poked");

        using var host = new TestHost { StepSeconds = 0.125f };
        Animator? heard = null;
        host.LoadScene(scene =>
        {
            Animator Make(string name, AnimatorController controller)
            {
                var go = scene.CreateObject(name);
                var a = go.AddComponent<Animator>();
                a.Controller = controller;
                return a;
            }
            Poker poker;
            if (listenerAfterCaller)
            {
                var c = Make("caller", caller.Build());
                poker = c.GameObject.AddComponent<Poker>();
                heard = Make("listener", listener.Build());
            }
            else
            {
                heard = Make("listener", listener.Build());
                var c = Make("caller", caller.Build());
                poker = c.GameObject.AddComponent<Poker>();
            }
            poker.Target = heard;
        });
        var frames = new List<string>();
        for (int i = 0; i < 14; i++)
        {
            host.World.Step(0.125f);
            frames.Add(heard!.CurrentState.Name);
        }
        // The beat falls in the 4th frame (time 0.5): a listener after the caller switches in that frame, one before it
        // (already passed) in the next.
        int first = frames.IndexOf("Jump");
        Assert.Equal(2 + switchFrame, first);
        // It left its rest state with the time of every frame it had before the switch: the one the pass had already
        // given it when the trigger came counts.
        Assert.Equal(first * 0.125, heard!.PreviousState.NormalizedTimeExact);
    }

    public sealed class Poker : Behaviour
    {
        public Animator? Target;

        public void Poke() => Target?.SetTrigger("Poked");
    }
}
