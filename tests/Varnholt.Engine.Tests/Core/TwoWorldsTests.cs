/*
 * Shows that two worlds alive at once keep their services and their logs apart. Both tests act on
 * one world and then check that the other was not touched.
 */
namespace Varnholt.Engine.Tests.Core;

public class TwoWorldsTests
{
    private sealed class Wiring(World owner)
    {
        public World Owner { get; } = owner;

        public int Hits;
    }

    [Fact]
    public void Each_world_makes_its_own_service_once_and_keeps_it()
    {
        using var a = new World();
        using var b = new World();
        // Counts runs of the factory: three requests over two worlds must give 2, as the repeated
        // request on the first world finds its service already made.
        int made = 0;
        Wiring Make(World w)
        {
            made++;
            return new Wiring(w);
        }

        var first = a.GetOrAddService(Make);
        first.Hits++;
        Assert.Same(first, a.GetOrAddService(Make));
        var other = b.GetOrAddService(Make);
        Assert.NotSame(first, other);
        Assert.Equal((a, b), (first.Owner, other.Owner));
        Assert.Equal((1, 0), (first.Hits, other.Hits));
        Assert.Equal(2, made);
    }

    private sealed class Idle : Behaviour
    {
    }

    [Fact]
    public void An_object_reports_to_its_own_world_even_when_another_was_made_after_it()
    {
        using var first = new Testing.TestHost();
        Idle? idle = null;
        first.LoadScene(scene => idle = scene.CreateObject("idle").AddComponent<Idle>());
        // Made after the object and before it reports, so a log looked up through the latest world
        // would get the message instead.
        using var second = new Testing.TestHost();
        first.Step();
        idle!.GameObject.SetActive(false);

        // An inactive object gets null back and a log entry, not an exception.
        Assert.Null(idle.StartCoroutine(Nothing()));
        Assert.True(first.World.Log.Recent.Contains("Coroutine couldn't be started because 'idle' is inactive"));
        Assert.Equal(0, second.World.Log.Recent.Count);
    }

    private static System.Collections.IEnumerator Nothing()
    {
        yield break;
    }
}
