using System.Numerics;
using Varnholt.Combat;
using Varnholt.Engine;
using Varnholt.Tests.Fixtures;
using Varnholt.Tests.Support;

namespace Varnholt.Tests.Combat;

[Collection(GameCollection.Name)]
public sealed class CombatAllocationTests : IDisposable
{
    private const string Filler = "Filler Bolt";

    private readonly CombatArena _arena;
    private TurretHandler _turrets = null!;

    public CombatAllocationTests()
    {
        _arena = new CombatArena(extra: scene => _turrets = TurretFactory.Create(scene));
        CombatContent.RegisterProjectile(_arena.World, Filler);
        // The recording hook would grow its list; the game's hook goes to a pool.
        CombatHooks.Of(_arena.World).ExplosionAt = null;
        _arena.Host.Step();
    }

    public void Dispose() => _arena.Dispose();

    [Fact]
    public void A_frame_of_combat_allocates_nothing_once_the_pools_are_warm()
    {
        _turrets.CannonUpgrade_OnLevelChanged(new Varnholt.Upgrades.Upgrade.UpgradeArgs(0, 4, 4, 4));
        // 200 standing enemies that do not die, from 4 to 14 units out, so every shooter keeps its target.
        for (int i = 0; i < 200; i++)
        {
            float a = i * 2.39996f;
            float r = 4f + 10f * (i % 20) / 19f;
            _arena.AddEnemy(new Vector3(r * MathF.Cos(a), 0f, r * MathF.Sin(a)), health: 1e9f);
        }
        // Warm-up: targets found, shots fired and returned, buffers grown.
        _arena.Host.Advance(4f);
        Assert.NotNull(_arena.Hero!.targetHelper!.currentTarget);
        Assert.All(_turrets.turrets, t => Assert.NotNull(t.targetHelper!.currentTarget));

        // 300 more projectiles in flight high above the enemies, towards the centre.
        var filler = new Weapon { projectileName = Filler, projectileVelocity = 4f };
        var muzzle = _arena.World.CreateObject("Filler Muzzle").Transform;
        for (int i = 0; i < 300; i++)
        {
            float a = i * 0.0209f;
            muzzle.Position = new Vector3(40f * MathF.Cos(a), 12f, 40f * MathF.Sin(a));
            filler.Fire(muzzle, null);
        }
        _arena.Host.Step(10);
        Assert.Equal(300, _arena.ProjectilesOut(Filler));

        int shots = 0;
        _arena.Hero.weapon!.OnFire += () => shots++;
        _turrets.turrets[0].weapon!.OnFire += () => shots++;

        var bytes = FrameBytes.Measure(120, () => _arena.Host.Step());

        Assert.Equal(300, _arena.ProjectilesOut(Filler));
        // The hero fires about once a second and each of the four cannons every 1.25 s.
        Assert.InRange(shots, 6, 12);
        bytes.AssertSteadyPlayAllocatesNothing();
    }
}
