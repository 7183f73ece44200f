using System.Diagnostics;
using Varnholt.Autoplay;
using Varnholt.Combat;
using Varnholt.Engine;
using Varnholt.Engine.Services.Local;
using Varnholt.LevelManagement;
using Varnholt.Upgrades;

namespace Varnholt.Desktop.Bench;

/// <summary>
/// The real game in a running wave with a crowd of a given size: booted through the lobby, played by the built-in player
/// (start, checkpoints, boosts, purchases), all four cannons bought, the hero kept alive, and a keeper that tops the
/// crowd up from the spawner's pools as enemies die to the hero, the cannons and the meteor, so targets are lost and
/// searched for as in play. The UI hub, health bars, damage numbers and effects run as they do in the game.
/// </summary>
internal sealed class WaveArena : IDisposable
{
    private readonly BenchWorld _bench;
    private readonly AutoPlayer _player;

    /// <param name="heroHealth">The hero's health, given back after every frame: enough for one frame of the crowd's blows, so he never falls.</param>
    public WaveArena(int crowd, int seed = 5, float heroHealth = 100_000f)
    {
        HeroHealth = heroHealth;
        Crowd = crowd;
        _bench = new BenchWorld(seed);
        _player = new AutoPlayer(World, overlay: (World.Services.Ads as LocalAdNetwork)?.Overlay);
        GameContent.Boot(World);
        RunUntil(() => EngineObject.IsAlive(LevelManager.instance) && Hero.instance?.healthComponent is not null, 1200, "the game scene did not start");
        _hero = Hero.instance!;
        Hero.healthComponent!.SetMaxHealth(heroHealth, storeOldHealth: false);
        StressArena.BuyAllCannons();
        BuyKillingDamage();
        _keeper = World.ActiveScene.CreateObject("Crowd Keeper").AddComponent<CrowdKeeper>();
        Keeper.Target = crowd;
        Keeper.PerFrame = Math.Max(2, crowd / 50);
        RunUntil(() => LevelManager.instance?.waveManager is { IsStarted: true }, 1200, "the first wave did not start");
        // Warm pools, as a long fight leaves them, while the keeper hands the crowd out: otherwise every replacement of
        // the first deaths is a new clone (the dead one only goes back a second later), the pools' first filling and not
        // the wave's frame.
        FrameAllocationBench.FillPools(World, _player, Keeper.TypeNames);
        RunUntil(() => Keeper.Live >= crowd, 1200, "the crowd did not fill up");
    }

    public int Crowd { get; }

    public float HeroHealth { get; }

    /// <summary>
    /// A late-game shop: damage bought until one shot of the hero or a cannon kills the level's toughest type, so that
    /// whoever a shot touches first dies and is replaced at a steady rate.
    /// </summary>
    private void BuyKillingDamage()
    {
        var level = LevelManager.instance!.CurrentLevel;
        float toughest = 0f;
        foreach (var e in level.enemies)
            toughest = MathF.Max(toughest, e.enemyData.health * level.levelHPMultiplier);
        var damage = UpgradeManager.instance!.damageUpgrade;
        // The weakest shot decides: the cannons' shells are lighter than the hero's bolts.
        float weapon = Hero.weapon!.damage;
        foreach (var t in TurretHandler.instance?.turrets ?? [])
        {
            if (t.weapon is { } w)
                weapon = MathF.Min(weapon, w.damage);
        }
        int needed = damage.MULTIPLIER_COEFFICIENT > 0 ? (int)MathF.Ceiling((toughest - weapon) / damage.MULTIPLIER_COEFFICIENT) : 0;
        StressArena.Buy(damage, Math.Clamp(needed, 0, 200));
    }

    public World World => _bench.World;

    public Hero Hero => _hero ?? throw new InvalidOperationException("the game scene has not started");

    private Hero? _hero;

    public CrowdKeeper Keeper => _keeper ?? throw new InvalidOperationException("the crowd keeper is not up yet");

    private CrowdKeeper? _keeper;

    /// <summary>One frame as a run plays it: the player looks, then the world steps.</summary>
    public void Step()
    {
        _player.BeforeStep();
        _keeper?.Look();
        World.Step(Time.FixedStep);
        Heal();
    }

    /// <summary>The hero back to full health between frames (his health model's own heal, as a healing pick-up would).</summary>
    private void Heal()
    {
        // Before the game scene's hero is taken (the run up to it), there is nobody to heal.
        if (_hero?.healthComponent is not { } health)
            return;
        if (health.Health < HeroHealth)
        {
            if (!(health.Health > 0))
                throw new InvalidOperationException($"wave of {Crowd}: the hero fell within one frame");
            health.Heal(HeroHealth - health.Health);
        }
    }

    /// <summary>
    /// One frame, the world's step timed in microseconds (the player's looking at the screen, and the keeper's at its
    /// slots, are not the game's cost).
    /// </summary>
    public double TimedStep()
    {
        _player.BeforeStep();
        _keeper?.Look();
        long start = Stopwatch.GetTimestamp();
        World.Step(Time.FixedStep);
        double us = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        Heal();
        return us;
    }

    /// <summary>The hero and the cannons that are on: the shooters whose searches are timed.</summary>
    public IEnumerable<(Transform Origin, TargetHelper<Enemy> Helper)> Shooters()
    {
        if (Hero.targetHelper is { } h)
            yield return (Hero.Transform, h);
        foreach (var t in TurretHandler.instance?.turrets ?? [])
        {
            if (t.Enabled && t.targetHelper is { } th)
                yield return (t.Transform, th);
        }
    }

    public void ThrowOnErrors(string measure) => _bench.ThrowOnErrors(measure);

    private void RunUntil(Func<bool> condition, int maxFrames, string failure)
    {
        for (int f = 0; f < maxFrames; f++)
        {
            if (condition())
                return;
            Step();
        }
        throw new InvalidOperationException($"wave of {Crowd}: {failure} within {maxFrames} frames");
    }

    public void Dispose() => _bench.Dispose();
}
