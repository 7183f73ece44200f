/*
 * Runs a meteor in a combat scene without a hero and checks its countdown, where it strikes, whom
 * it hurts and when it lands. The constructor builds the scene, takes one frame so that the wave
 * machine exists, and keeps the meteor, its fill image and the wave manager for the tests. Tests
 * move time with the arena's host, so expectations are frame counts or simulated seconds. Some
 * start the countdown through the wave manager, others call the meteor's wave handlers or Spawn
 * directly, which lets the countdown and the strike be tested apart.
 */
using System.Numerics;
using Varnholt.Combat;
using Varnholt.Core;
using Varnholt.Engine.UI;
using Varnholt.LevelManagement;
using Varnholt.Tests.Fixtures;

namespace Varnholt.Tests.Combat;

[Collection(GameCollection.Name)]
public sealed class MeteorTests : IDisposable
{
    private readonly CombatArena _arena;
    private readonly WaveManager _waves;
    /// <summary>
    /// Filled in by the scene callback in the constructor, like the image below, so neither may be
    /// used before the arena has been built.
    /// </summary>
    private Meteor _meteor = null!;
    private Image _fill = null!;

    public MeteorTests()
    {
        _arena = new CombatArena(withHero: false, extra: scene =>
        {
            _fill = scene.CreateCanvas("HUD").GameObject.CreateImage("Meteor Fill");
            _meteor = MeteorFactory.Create(scene, _fill);
        });
        // The meteor's first frame comes after the level driver's, which builds the wave machine.
        _arena.Host.Step();
        _waves = LevelManager.instance!.waveManager!;
    }

    public void Dispose() => _arena.Dispose();

    /// <summary>Steps until the next launch and returns the frame it came in.</summary>
    private long NextLaunch(int maxFrames = 400)
    {
        // A strike still in flight has to end first, or the second wait would return at once with
        // the old launch. Each wait may take up to maxFrames, and the default of 400 leaves room
        // for one full countdown of 348 frames.
        _arena.Host.RunUntil(() => !_meteor.IsLaunched, maxFrames, "the meteor's last strike is over");
        _arena.Host.RunUntil(() => _meteor.IsLaunched, maxFrames, "the meteor strikes");
        return _arena.Host.Frame;
    }

    [Fact]
    public void Before_the_first_wave_start_no_meteor_falls()
    {
        // Twelve seconds is more than two countdowns of 5.8 s, so a timer that ran without a wave
        // start would have launched by now.
        _arena.Host.Advance(12f);
        Assert.False(_meteor.IsLaunched);
        Assert.Equal(0f, _meteor.Timer);
        Assert.False(_meteor.blast!.IsPlaying);
    }

    [Fact]
    public void The_wave_start_of_the_level_drivers_machine_starts_the_countdown_until_the_meteor_is_disabled()
    {
        _waves.StartWave();
        Assert.Equal(Meteor.COOLDOWN, _meteor.Timer);
        long start = _arena.Host.Frame;
        long launch = NextLaunch();
        // 5.8 s at 60 frames a second: the 348th frame brings the timer to 0 (or just below).
        Assert.InRange(launch - start, 348, 349);

        _arena.Host.Advance(1f);
        // A second into the next countdown the timer is well below COOLDOWN, so a disabled meteor
        // that still reacted to the wave start would show up as a jump back to the full value.
        float left = _meteor.Timer;
        _meteor.Enabled = false;
        _waves.StartWave();
        Assert.Equal(left, _meteor.Timer);
    }

    [Fact]
    public void Each_wave_start_restarts_the_countdown_and_the_wait_end_freezes_it()
    {
        _meteor.WaveManager_OnStarted(1);
        _arena.Host.Advance(3f);
        // 5.8 - 3 leaves 2.8 s, a fill of about 0.483. Three decimals allow for the rounding of
        // 180 summed frame times.
        Assert.Equal(Meteor.COOLDOWN - 3f, _meteor.Timer, 3);
        Assert.Equal((Meteor.COOLDOWN - 3f) / Meteor.COOLDOWN, _fill.FillAmount, 3);
        _meteor.WaveManager_OnStarted(2);
        Assert.Equal(Meteor.COOLDOWN, _meteor.Timer);

        _arena.Host.Advance(1f);
        _meteor.WaveManager_OnEnd();
        float frozen = _meteor.Timer;
        // Ten seconds would run out the roughly 4.8 s that are left, so an unchanged timer and no
        // launch prove the freeze.
        _arena.Host.Advance(10f);
        Assert.Equal(frozen, _meteor.Timer);
        Assert.Equal(frozen / Meteor.COOLDOWN, _fill.FillAmount, 5);
        Assert.False(_meteor.IsLaunched);
    }

    [Fact]
    public void Every_strike_point_lies_on_the_ground_13_units_from_the_centre()
    {
        for (int i = 0; i < 500; i++)
        {
            var p = _meteor.GetCirclePoint();
            Assert.Equal(0f, p.Y);
            // The distance is taken over X and Z only. Height is checked separately, so a raised
            // point can't make up for a wrong radius.
            Assert.Equal(13f, new Vector2(p.X, p.Z).Length(), 4);
            Assert.InRange(_meteor.Angle, 0f, 360f);
        }
    }

    [Fact]
    public void The_strike_hits_only_what_overlaps_the_blast_at_the_moment_of_impact()
    {
        var impact = new Vector3(13f, 0f, 0f);
        // Distances from the impact decide the outcome: 5 and, after a move, 4 units are inside
        // the blast, while 9 is outside. One enemy starts 3 units away and leaves, another starts
        // 12 away and comes in, so a hit list made at launch would give the wrong result for both.
        var stays = _arena.AddEnemy(impact + new Vector3(0f, 0f, 5f), health: 20f);
        var leaves = _arena.AddEnemy(impact + new Vector3(-3f, 0f, 0f), health: 20f);
        var arrives = _arena.AddEnemy(impact + new Vector3(0f, 0f, -12f), health: 20f);
        var far = _arena.AddEnemy(impact + new Vector3(9f, 0f, 0f), health: 20f);
        var dead = _arena.AddEnemy(impact, health: 1f);
        // Killed before the strike, so its health has to stay at 0 instead of dropping below it.
        dead.healthComponent!.TakeDamage(1f);

        _meteor.Spawn(impact);
        Assert.True(_meteor.projectile!.GameObject.ActiveSelf);
        // A spawn point high above, diving in.
        Assert.True(_meteor.spawnPoint!.Position.Y > 100f);
        _arena.Host.Advance(1f);
        leaves.Transform.Position = impact + new Vector3(-20f, 0f, 0f);
        arrives.Transform.Position = impact + new Vector3(0f, 0f, -4f);
        // 2.05 s in all, just short of the landing at 2.1 s. The next 0.1 s carries the flight
        // past it, which pins the damage to the impact.
        _arena.Host.Advance(1.05f);
        Assert.True(_meteor.IsLaunched);
        Assert.Equal(20f, stays.healthComponent!.Health);

        _arena.Host.Advance(0.1f);
        Assert.False(_meteor.IsLaunched);
        Assert.False(_meteor.projectile.GameObject.ActiveSelf);
        Assert.True(_meteor.blast!.IsPlaying);
        Assert.Equal(15f, stays.healthComponent.Health);
        Assert.Equal(15f, arrives.healthComponent!.Health);
        Assert.Equal(20f, leaves.healthComponent!.Health);
        Assert.Equal(20f, far.healthComponent!.Health);
        Assert.Equal(0f, dead.healthComponent.Health);
    }

    [Fact]
    public void The_meteor_falls_in_a_straight_line_and_lands_at_2_1_seconds_even_if_it_has_not_arrived()
    {
        // At 90 units a second the meteor covers about 189 units in 2.1 s, so from 400 units away
        // it is still more than 200 short when it lands.
        _meteor.spawnPoint!.LocalPosition = new Vector3(0f, 0f, -400f);
        var enemy = _arena.AddEnemy(new Vector3(0f, 0f, 13f), health: 20f);
        _meteor.Spawn(new Vector3(0f, 0f, 13f));
        var start = _meteor.projectile!.Transform.Position;
        _arena.Host.Advance(1f);
        var travelled = _meteor.projectile.Transform.Position - start;
        Assert.Equal(90f, travelled.Length(), 1);
        Assert.True(Vector3.Dot(Vector3.Normalize(travelled), Vector3.Normalize(_meteor.Transform.Position - start)) > 0.9999f);

        _arena.Host.Advance(1.15f);
        Assert.False(_meteor.projectile.GameObject.ActiveSelf);
        Assert.True(Vector3.Distance(_meteor.projectile.Transform.Position, _meteor.Transform.Position) > 100f);
        // Damage is dealt around the strike point, although the projectile itself is still far
        // from it.
        Assert.Equal(15f, enemy.healthComponent!.Health);
    }

    [Fact]
    public void A_meteor_in_flight_still_lands_after_the_countdown_is_frozen()
    {
        var enemy = _arena.AddEnemy(new Vector3(0f, 0f, 13f), health: 20f);
        _meteor.Spawn(new Vector3(0f, 0f, 13f));
        // Ends the wait right after the launch. The flight has to go on by itself, and 2.2 s takes
        // it past the landing.
        _meteor.WaveManager_OnEnd();
        _arena.Host.Advance(2.2f);
        Assert.Equal(15f, enemy.healthComponent!.Health);
    }

    [Fact]
    public void During_a_boost_the_meteor_keeps_its_period()
    {
        _meteor.WaveManager_OnStarted(1);
        // The start frame is the first entry, so the first countdown is measured like the later
        // gaps between launches.
        var launches = new List<long> { _arena.Host.Frame };
        bool wasLaunched = false;
        // Three periods take 1044 to 1047 frames and a fourth would need at least 1392, so 1100
        // frames give three launches, four entries with the start.
        for (int i = 0; i < 1100; i++)
        {
            // Tapping all along keeps the boost running.
            _arena.Boost.StartBoost();
            _arena.Host.Step();
            // IsLaunched stays true for the whole flight, so only its change from false to true
            // counts as a launch.
            if (_meteor.IsLaunched && !wasLaunched)
                launches.Add(_arena.Host.Frame);
            wasLaunched = _meteor.IsLaunched;
        }
        Assert.True(BoostHandler.IsBoost);
        Assert.Equal(4, launches.Count);
        for (int i = 1; i < launches.Count; i++)
            Assert.InRange(launches[i] - launches[i - 1], 348, 349);
    }
}
