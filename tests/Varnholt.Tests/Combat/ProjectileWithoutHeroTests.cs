/*
 * Fires two projectiles at each other and checks that neither uses the other up. Without a target,
 * a new projectile flies to the origin, so they meet there, and with no hero in the scene nothing
 * else stands at that point.
 */
using System.Numerics;
using Varnholt.Combat;
using Varnholt.Tests.Fixtures;

namespace Varnholt.Tests.Combat;

[Collection(GameCollection.Name)]
public sealed class ProjectileWithoutHeroTests : IDisposable
{
    private readonly CombatArena _arena = new(withHero: false);

    public ProjectileWithoutHeroTests() => _arena.Host.Step();

    public void Dispose() => _arena.Dispose();

    [Fact]
    public void Projectiles_pass_through_each_other()
    {
        var weapon = Weapon.Load(_arena.World, CombatContent.HeroWeaponName);
        var a = _arena.World.CreateObject("A", null, new Vector3(-6f, 0f, 0f)).Transform;
        var b = _arena.World.CreateObject("B", null, new Vector3(6f, 0f, 0f)).Transform;
        weapon.Fire(a, null);
        weapon.Fire(b, null);
        Assert.Equal(2, _arena.ProjectilesOut());
        // Both meet at the origin and stay there together until their lifetime ends.
        _arena.Host.Advance(1f);
        Assert.Equal(2, _arena.ProjectilesOut());
        // 3.1 s in all, just past the three-second lifetime.
        _arena.Host.Advance(2.1f);
        Assert.Equal(0, _arena.ProjectilesOut());
        Assert.Empty(_arena.Explosions);
    }
}
