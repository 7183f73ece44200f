using Varnholt.Engine.Animation;
using Varnholt.Engine.Testing;

namespace Varnholt.Engine.Tests.Animation;

/// <summary>Receives animation events and writes them down as "Name" or "Name(argument)".</summary>
public sealed class EventJournal : Behaviour
{
    public List<string> Calls = new();

    /// <summary>What the update and late-update steps saw, to place events within the frame.</summary>
    public bool RecordFrameSteps;

    public void Hit() => Calls.Add("Hit");

    public void Step(string label) => Calls.Add($"Step({label})");

    public void Power(float value) => Calls.Add($"Power({value})");

    public void Count(int value) => Calls.Add($"Count({value})");

    /// <summary>Has both forms: an event with an argument takes the one-argument form.</summary>
    public void Both() => Calls.Add("Both()");

    public void Both(float value) => Calls.Add($"Both({value})");

    public int Answer() => Calls.Count;

    public void Boom() => throw new InvalidOperationException("boom");

    protected internal override void Update()
    {
        if (RecordFrameSteps)
            Calls.Add("Update");
    }

    protected internal override void LateUpdate()
    {
        if (RecordFrameSteps)
            Calls.Add("LateUpdate");
    }
}

/// <summary>A world stepped in exact 1/8 s frames, with one animated object carrying an <see cref="EventJournal"/>.</summary>
public sealed class AnimatorFixture : IDisposable
{
    public AnimatorFixture(AnimatorController controller, bool rethrow = true)
    {
        Host = new TestHost(rethrow: rethrow) { StepSeconds = 0.125f };
        Host.World.Time.MaximumDeltaTime = 1000f;
        Host.LoadScene(scene =>
        {
            var go = scene.CreateObject("animated");
            Journal = go.AddComponent<EventJournal>();
            Animator = go.AddComponent<Animator>();
            Animator.Controller = controller;
        });
    }

    public TestHost Host { get; }

    public Animator Animator { get; private set; } = null!;

    public EventJournal Journal { get; private set; } = null!;

    public List<string> Calls => Journal.Calls;

    public string State => Animator.CurrentState.Name;

    /// <summary>One frame of <paramref name="seconds"/>.</summary>
    public void Frame(float seconds)
    {
        Host.World.Step(seconds);
    }

    public int LogCount(string text)
    {
        var recent = Host.World.Log.Recent;
        int n = 0;
        for (int i = 0; i < recent.Count; i++)
        {
            if (recent[i].Text.Contains(text, StringComparison.Ordinal))
                n++;
        }
        return n;
    }

    public void Dispose() => Host.Dispose();
}
