/*
 * Checks that a service asked for through GetOrAddService belongs to one world, using a factory
 * that counts its calls.
 */
namespace Varnholt.Engine.Tests.Core;

public class GameServiceTests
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
        // Three requests make two services: the second request on the first world gets the stored
        // one and does not run the factory.
        Assert.Equal(2, made);
    }
}
