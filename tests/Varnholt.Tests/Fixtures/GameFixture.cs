using Varnholt.Core;
using Varnholt.Engine;
using Varnholt.Engine.Testing;

namespace Varnholt.Tests.Fixtures;

/// <summary>
/// What every test of the game starts from: the class-level state at its program-start values, a frame-stepping host,
/// and the game's content installed in its world. Disposing it tears the world down and resets the class-level state
/// again, so the next test starts clean whatever this one left.
/// </summary>
public sealed class GameFixture : IDisposable
{
    public GameFixture(int seed = 12345, string? dataDirectory = null, string? resourcesDirectory = null)
    {
        ClassState.ResetAll();
        Host = new TestHost(seed, dataDirectory, resourcesDirectory);
        GameContent.Install(Host.World);
    }

    public TestHost Host { get; }

    public World World => Host.World;

    public void Dispose()
    {
        Host.Dispose();
        ClassState.ResetAll();
    }
}
