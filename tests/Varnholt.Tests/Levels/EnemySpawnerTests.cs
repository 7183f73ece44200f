/*
 * Checks how the spawner hands out enemies by type name, where it places them and how the dead
 * return to its pools. Each test builds its own world without a hero and steps it once before
 * asking for an enemy. Randomness comes from the world's generator, so a test can replay a draw
 * from a known seed.
 */
using System.Numerics;
using Varnholt.Combat;
using Varnholt.Engine;
using Varnholt.LevelManagement;
using Varnholt.Tests.Fixtures;

namespace Varnholt.Tests.Levels;

[Collection(GameCollection.Name)]
public sealed class EnemySpawnerTests
{
    /// <summary>
    /// The damage is far above any health used here, and the wait runs just past the second an
    /// enemy stays out after death, so it is back before the caller looks.
    /// </summary>
    private static void KillAndPool(LevelWorld w, Enemy enemy)
    {
        enemy.TakeDamage(1e6f);
        w.Host.Advance(1.05f);
    }

    [Fact]
    public void The_first_enemy_of_a_type_is_a_new_clone_and_a_released_one_is_reused()
    {
        using var w = new LevelWorld(withHero: false);
        w.Host.Step();
        // -1 means that no pool exists for the type yet; after the first request the count is 0, a
        // pool with nothing in it.
        Assert.Equal(-1, w.Spawner.PooledCount(LevelWorld.TypeA));

        var a = w.Spawner.GetEnemyFromDictionary(LevelWorld.TypeA);
        var b = w.Spawner.GetEnemyFromDictionary(LevelWorld.TypeB);
        Assert.NotSame(w.Template(LevelWorld.TypeA), a);
        Assert.Equal(LevelWorld.TypeA, a.Name);
        Assert.Equal(LevelWorld.TypeB, b.Name);
        Assert.Same(w.Spawner.Transform, a.Transform.Parent);
        Assert.Equal(0, w.Spawner.PooledCount(LevelWorld.TypeA));

        KillAndPool(w, a);
        Assert.Equal(1, w.Spawner.PooledCount(LevelWorld.TypeA));
        Assert.Same(a, w.Spawner.GetEnemyFromDictionary(LevelWorld.TypeA));
        // The other type's pool is its own.
        Assert.NotSame(a, w.Spawner.GetEnemyFromDictionary(LevelWorld.TypeB));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(37f, -12f)]
    public void Spawn_points_lie_on_the_circle_of_twenty_at_whole_degrees_and_move_after_every_hand_out(float x, float z)
    {
        using var w = new LevelWorld(withHero: false, spawnerPosition: new Vector3(x, 3f, z));
        w.Host.Step();
        var points = new List<Vector3>();
        for (int i = 0; i < 40; i++)
        {
            // Read before the request, because the hand-out uses this point and then draws the
            // next one.
            var before = w.Spawner.SpawnPoint;
            var enemy = w.Spawner.GetEnemyFromDictionary(LevelWorld.TypeA);
            Assert.True(Vector3.Distance(before, enemy.Transform.Position) < 1e-4f);
            points.Add(before);
        }
        // The circle is centred on the world origin at height 0, not on the spawner: the second
        // case puts the spawner at (37, 3, -12) and still expects length 20.
        foreach (var p in points)
        {
            Assert.Equal(0f, p.Y);
            Assert.Equal(20f, p.Length(), 4);
            float degrees = MathF.Atan2(p.X, p.Z) * 180f / MathF.PI;
            Assert.Equal(MathF.Round(degrees), degrees, 2);
        }
        // Forty draws from 360 angles: at least thirty distinct points.
        Assert.True(new HashSet<Vector3>(points).Count >= 30);
    }

    [Fact]
    public void The_angle_is_drawn_from_the_shared_generator_in_the_engines_rotation_sense()
    {
        using var w = new LevelWorld(withHero: false);
        w.Host.Step();
        w.World.Random.SetSeed(99);
        // A second generator with the same seed repeats the draw, so the angle must be the first
        // number the hand-out takes. Angle 0 gives (0, 0, 20) and angle 90 gives (20, 0, 0).
        var replay = new RandomSource(99);
        w.Spawner.GetEnemyFromDictionary(LevelWorld.TypeA);
        int a = replay.Range(0, 360);
        float rad = a * MathF.PI / 180f;
        var expected = new Vector3(20f * MathF.Sin(rad), 0f, 20f * MathF.Cos(rad));
        Assert.True(Vector3.Distance(expected, w.Spawner.SpawnPoint) < 1e-3f, $"angle {a}: {w.Spawner.SpawnPoint} instead of {expected}");
    }

    [Fact]
    public void A_new_clone_faces_the_spawner()
    {
        using var w = new LevelWorld(withHero: false);
        w.Host.Step();
        var from = w.Spawner.SpawnPoint;
        var enemy = w.Spawner.GetEnemyFromDictionary(LevelWorld.TypeA);
        Assert.True(Vector3.Dot(enemy.Transform.Forward, Vector3.Normalize(-from)) > 0.9999f);
    }

    [Fact]
    public void A_pool_keeps_twenty_released_enemies_and_destroys_the_twenty_first()
    {
        using var w = new LevelWorld(withHero: false);
        w.Host.Step();
        var enemies = new List<Enemy>();
        // All 21 are taken before any dies, otherwise a released one would be handed out again.
        // They die in list order, so index 20 is the one that finds the pool full.
        for (int i = 0; i < 21; i++)
            enemies.Add(w.Spawner.GetEnemyFromDictionary(LevelWorld.TypeA));
        foreach (var e in enemies)
            e.TakeDamage(1e6f);
        w.Host.Advance(1.05f);

        Assert.Equal(EnemySpawner.MAX_SIZE, w.Spawner.PooledCount(LevelWorld.TypeA));
        Assert.Equal(20, enemies.FindAll(e => EngineObject.IsAlive(e)).Count);
        Assert.False(EngineObject.IsAlive(enemies[20]));
    }

    [Fact]
    public void An_enemy_of_a_type_never_requested_stays_out_of_the_pools()
    {
        using var w = new LevelWorld(withHero: false);
        w.Host.Step();
        // Cloned straight from the template and spawned by hand, so the spawner never sees a
        // request for this type. Its death still deactivates it, but neither creates a pool nor
        // destroys it.
        var stray = w.World.Instantiate(w.Template(LevelWorld.TypeB), new Vector3(0f, 0f, 20f), Quaternion.Identity);
        stray.Spawn(new Vector3(0f, 0f, 20f), stray.enemyData);
        KillAndPool(w, stray);
        Assert.Equal(-1, w.Spawner.PooledCount(LevelWorld.TypeB));
        Assert.True(EngineObject.IsAlive(stray));
        Assert.False(stray.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_type_without_a_template_is_an_error_that_names_it()
    {
        using var w = new LevelWorld(withHero: false);
        w.Host.Step();
        var ex = Assert.Throws<InvalidOperationException>(() => w.Spawner.GetEnemyFromDictionary("Nobody"));
        Assert.Contains("\"Nobody\"", ex.Message, StringComparison.Ordinal);
    }
}
