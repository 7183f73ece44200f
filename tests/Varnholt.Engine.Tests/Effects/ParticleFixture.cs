using Varnholt.Engine.Effects;
using Varnholt.Engine.Testing;

namespace Varnholt.Engine.Tests.Effects;

/// <summary>Counts the stopped notices of the effect on its object; optionally hides the object then, as a pool does.</summary>
public sealed class StopCounter : Behaviour, IParticleStoppedListener
{
    public int Stops;
    public bool HideWhenStopped;

    public void OnParticleSystemStopped()
    {
        Stops++;
        if (HideWhenStopped)
            GameObject.SetActive(false);
    }
}

/// <summary>A world stepped in exact 1/8 s frames with one effect, set up by the test before it first plays.</summary>
public sealed class ParticleFixture : IDisposable
{
    public ParticleFixture(Action<ParticleEffect> setup)
    {
        Host = new TestHost { StepSeconds = 0.125f };
        Host.LoadScene(scene =>
        {
            var go = scene.CreateObject("effect");
            Effect = go.AddComponent<ParticleEffect>();
            Effect.StartLifetime = 10f;
            Effect.StartSpeed = 0f;
            Effect.ShapeRadius = 0f;
            setup(Effect);
            Counter = go.AddComponent<StopCounter>();
        });
    }

    public TestHost Host { get; }

    public ParticleEffect Effect { get; private set; } = null!;

    public StopCounter Counter { get; private set; } = null!;

    public int Count => Effect.ParticleCount;

    /// <summary>Steps <paramref name="seconds"/> in 1/8 s frames.</summary>
    public void Run(float seconds) => Host.Step((int)MathF.Round(seconds / 0.125f));

    public void Dispose() => Host.Dispose();
}
