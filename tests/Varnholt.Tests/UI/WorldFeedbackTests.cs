/*
 * Tests the feedback drawn in the world around enemies: pooled health bars, floating damage
 * numbers and objects that turn with the camera. WithFeedback adds the feedback objects to a UI
 * scene, and a first host step runs their start-up before the pool and hooks are used. Bars are
 * taken from the pool with Get, parented to an enemy, and handed back with Release, which resets
 * them for the next one. Plain objects stand in for enemies, since only their transforms are
 * needed.
 */
using System.Numerics;
using Varnholt.Combat;
using Varnholt.Effects;
using Varnholt.Engine;
using Varnholt.Engine.Rendering;
using Varnholt.Tests.Fixtures;

namespace Varnholt.Tests.UI;

[Collection(GameCollection.Name)]
public sealed class WorldFeedbackTests
{
    private static HealthChangeArgs Health(float health, float max) => new() { health = health, maxHealth = max };

    /// <summary>
    /// The extra callback runs after the feedback objects are created but still during scene
    /// construction, so what it adds is there before the first step.
    /// </summary>
    private static UiScene WithFeedback(Action<Scene>? extra = null) => new(extra: scene =>
    {
        WorldFeedbackFactory.Create(scene);
        extra?.Invoke(scene);
    });

    [Fact]
    public void A_bar_hangs_above_its_enemy_and_a_reused_bar_shows_the_new_enemys_health()
    {
        using var ui = WithFeedback();
        ui.Host.Step();
        var pooler = EnemyCanvasPooler.instance!;
        // Enemies reach the bars through the world's hooks, so the pool must have registered
        // itself there during start-up.
        Assert.Same(pooler, EnemyHooks.Of(ui.World).HealthBars);
        var first = ui.World.CreateObject("Enemy A", null, new Vector3(3f, 0f, 4f));
        var second = ui.World.CreateObject("Enemy B", null, new Vector3(-2f, 0f, 1f));

        var bar = pooler.Get(first.Transform, Health(6f, 8f));
        Assert.Same(first.Transform, bar.Transform.Parent);
        Assert.Equal(new Vector3(0f, 2f, 0f), bar.Transform.LocalPosition);
        // The slider holds health divided by maximum: 6 / 8 = 0.75 here, and 2 / 8 = 0.25 after
        // the hit.
        Assert.Equal(0.75f, bar.healthSlider!.Value);
        Assert.True(bar.GameObject.ActiveSelf);
        Assert.True(bar.CanUpdate);

        bar.OnTakeDamage(Health(2f, 8f));
        Assert.Equal(0.25f, bar.healthSlider.Value);
        Assert.Equal(new Vector3(0f, 2f, 0f), bar.Transform.LocalPosition);

        // The scale is disturbed on purpose, so that finding it at one after the release proves
        // the pool resets it.
        bar.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        pooler.Release(bar);
        Assert.False(bar.GameObject.ActiveSelf);
        Assert.False(bar.CanUpdate);
        Assert.Same(pooler.Transform, bar.Transform.Parent);
        Assert.Equal(1f, bar.healthSlider.Value);
        Assert.Equal(Vector3.One, bar.Transform.LocalScale);

        var again = pooler.Get(second.Transform, Health(3f, 10f));
        // The same object comes back with the second enemy as parent and 3 / 10 on its slider.
        // Nothing may remain of the first enemy, and the created count stays at 1.
        Assert.Same(bar, again);
        Assert.Same(second.Transform, again.Transform.Parent);
        Assert.Equal(0.3f, again.healthSlider!.Value, 6);
        Assert.Equal(1, pooler.CreatedCount);
    }

    [Fact]
    public void The_pool_keeps_at_most_twenty_idle_bars_and_destroys_the_rest()
    {
        using var ui = WithFeedback();
        ui.Host.Step();
        var pooler = EnemyCanvasPooler.instance!;
        var enemy = ui.World.CreateObject("Enemy");
        var bars = new List<EnemyCanvas>();
        // No bar is released inside the loop, so the pool has nothing idle to reuse and must
        // create all 21.
        for (int i = 0; i < 21; i++)
            bars.Add(pooler.Get(enemy.Transform, Health(1f, 1f)));
        Assert.Equal(21, pooler.CreatedCount);

        foreach (var bar in bars)
            pooler.Release(bar);
        ui.Host.Step();

        Assert.Equal(EnemyCanvasPooler.MAX_SIZE, pooler.IdleCount);
        Assert.Equal(EnemyCanvasPooler.MAX_SIZE, pooler.CreatedCount);
        Assert.Equal(20, bars.Count(EngineObject.IsAlive));
        // The first 20 releases fill the pool, so the last bar handed back is the one destroyed.
        // The created count falls with it, from 21 to 20.
        Assert.False(EngineObject.IsAlive(bars[^1]));

        // Handing out 20 again clones nothing new.
        for (int i = 0; i < 20; i++)
            pooler.Get(enemy.Transform, Health(1f, 1f));
        Assert.Equal(EnemyCanvasPooler.MAX_SIZE, pooler.CreatedCount);
        Assert.Equal(0, pooler.IdleCount);
    }

    [Fact]
    public void A_hit_shows_ten_times_its_damage_following_the_enemy()
    {
        using var ui = WithFeedback();
        ui.Host.Step();
        var enemy = ui.World.CreateObject("Enemy", null, new Vector3(1f, 0f, 2f));

        EnemyHooks.Of(ui.World).DamageNumberAt!(enemy.Transform.Position + Vector3.UnitY, 1.5f, enemy.Transform);

        var numbers = ui.World.FloatingNumbers.Numbers;
        Assert.Equal(1, numbers.Length);
        // The number shown is the damage times ten: 1.5 becomes 15.
        Assert.Equal(15f, numbers[0].Value);
        Assert.Equal("15", numbers[0].Text);
        enemy.Transform.Position = new Vector3(5f, 0f, 5f);
        ui.Host.Step();
        // The number starts one unit above the enemy, at (1, 1, 2). Had it stayed there it would
        // be 5 units from the expected point, far outside the 0.5 allowed.
        Assert.True(Vector3.Distance(ui.World.FloatingNumbers.Numbers[0].Position, new Vector3(5f, 1f, 5f)) < 0.5f);
    }

    /// <summary>
    /// The direction is the object's position minus the camera's, normalised: (3, 4, 0) has length
    /// 5 and gives (0.6, 0.8, 0). When the two points coincide or nearly do, there is no usable
    /// direction and the result is zero.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Directions => new()
    {
        // object, camera, forward
        { new Vector3(0f, 0f, 5f), Vector3.Zero, Vector3.UnitZ },
        { new Vector3(3f, 4f, 0f), Vector3.Zero, new Vector3(0.6f, 0.8f, 0f) },
        { new Vector3(1f, 2f, 3f), new Vector3(1f, 2f, 3f), Vector3.Zero },
        { new Vector3(0f, 0f, 0.000001f), Vector3.Zero, Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void The_billboard_direction_points_away_from_the_camera(Vector3 position, Vector3 camera, Vector3 forward)
    {
        var d = FaceToCam.AwayFrom(position, camera);
        Assert.True(Vector3.Distance(forward, d) < 1e-6f, $"{d} instead of {forward}");
    }

    [Fact]
    public void Billboards_and_bars_in_use_turn_away_from_the_main_camera()
    {
        // Filled in by the scene callback, which runs inside the UiScene constructor, so both are
        // set once WithFeedback returns.
        Transform? board = null, atCamera = null;
        using var ui = WithFeedback(scene =>
        {
            var cam = scene.CreateObject("Camera", null, new Vector3(0f, 10f, -10f));
            cam.Tag = Camera.MainCameraTag;
            cam.AddComponent<Camera>();
            var b = scene.CreateObject("Board", null, new Vector3(0f, 0f, 0f));
            b.AddComponent<FaceToCam>();
            board = b.Transform;
            var c = scene.CreateObject("At Camera", null, new Vector3(0f, 10f, -10f));
            // The object sits exactly at the camera and so has no direction to face. Its starting
            // turn is not the identity, which lets the check tell a rotation left alone from one
            // that was reset.
            c.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0f, 0f);
            c.AddComponent<FaceToCam>();
            atCamera = c.Transform;
        });
        var before = atCamera!.Rotation;
        var enemy = ui.World.CreateObject("Enemy", null, new Vector3(4f, 0f, 0f));
        ui.Host.Step();
        var bar = EnemyCanvasPooler.instance!.Get(enemy.Transform, Health(1f, 2f));
        ui.Host.Step(2);

        var away = Vector3.Normalize(new Vector3(0f, -10f, 10f));
        Assert.True(Vector3.Distance(away, board!.Forward) < 1e-4f);
        Assert.Equal(before, atCamera.Rotation);
        // Worked out from the bar's own world position, as it hangs above the enemy and not at the
        // enemy's origin.
        var barAway = Vector3.Normalize(bar.Transform.Position - new Vector3(0f, 10f, -10f));
        Assert.True(Vector3.Distance(barAway, bar.Transform.Forward) < 1e-4f);
    }
}
