/*
 * Checks what the player sees of a boss wave: the warning banner and the boss's health bar. Each
 * test boots a whole game session from a made-up save that differs only in its last wave, waits
 * for the game scene and presses the start button. Wave 10 is the boss wave here, with 5 and 15 as
 * the plain ones.
 */
using Varnholt.Combat;
using Varnholt.Core.Save;
using Varnholt.Effects;
using Varnholt.Engine;
using Varnholt.LevelManagement;
using Varnholt.Tests.EndToEnd;
using Varnholt.Tests.Fixtures;
using Varnholt.UI;

namespace Varnholt.Tests.Stats;

[Collection(GameCollection.Name)]
public sealed class BossWarningTests
{
    private static SaveImage SaveAt(int lastWave) =>
        new(0, 500, false, true, new UpgradeValues(60, 1.25f, 0.1f, 20, 0), new UpgradeValues(50, 1.2f, 1, int.MaxValue, 0),
            new UpgradeValues(80, 1.3f, 0.1f, 15, 0), new UpgradeValues(150, 2, 1, 4, 0), lastWave);

    [Theory]
    [InlineData(5, false)]
    [InlineData(10, true)]
    [InlineData(15, false)]
    public void The_banner_goes_up_when_a_boss_wave_starts_and_down_after_its_time_even_with_the_clock_slowed(int wave, bool boss)
    {
        using var s = new GameSession(seed: 3, save: SaveAt(wave));
        s.WaitForGameScene();
        var warning = s.Hub.bossWarning!;
        Assert.False(warning.IsShowing);

        s.Press(s.Hub.startPanel.Button);
        // A running wave timer ends the wait on any wave, while on a boss index it is enough that
        // the machine has started, because && binds before ||.
        s.Host.RunUntil(() => s.Machine.WaveTimer > 0 || WaveManager.IsBossIndex(s.Machine.WaveIndex) && s.Machine.IsStarted, 10, "the wave starts");
        s.Host.Step();
        Assert.Equal(boss, warning.IsShowing);
        Assert.Equal(boss, warning.banner!.ActiveInHierarchy);
        if (!boss)
            return;
        Assert.Contains("Warlord", warning.subtitle!.Value, StringComparison.Ordinal);

        // Unscaled time: a slowed clock does not keep it up longer.
        s.World.Time.Speed = 0.25f;
        // The two advances add up to 0.1 seconds more than SHOW_TIME. At a speed of 0.25 the
        // scaled clock covers only a quarter of that, so a banner timed by it would still be up at
        // the last check.
        s.Host.Advance(BossWarning.SHOW_TIME - 0.3f);
        Assert.True(warning.IsShowing);
        s.Host.Advance(0.4f);
        Assert.False(warning.IsShowing);
        Assert.False(warning.banner.ActiveInHierarchy);
    }

    [Fact]
    public void The_bosss_health_bar_is_larger_and_clears_its_head_and_its_bar_goes_back_to_plain_size_in_the_pool()
    {
        using var s = new GameSession(seed: 3, save: SaveAt(10));
        s.WaitForGameScene();
        s.Press(s.Hub.startPanel.Button);
        s.Host.Step(2);
        var spawner = EnemySpawner.instance!;
        var enemies = new List<Enemy>();
        spawner.GameObject.GetComponentsInChildren(enemies);
        // The spawner's children can include inactive enemies, so the search takes only active
        // ones, and Single fails if a second Warlord is out.
        var boss = Assert.Single(enemies, e => e.GameObject.ActiveInHierarchy && e.enemyData.name == "Warlord");
        var grunt = spawner.GetEnemyFromDictionary("Grunt");

        // Each enemy takes one point of damage before its HealthBar is read; the Skitter further
        // down is treated the same way.
        boss.TakeDamage(1f);
        grunt.TakeDamage(1f);
        var bossBar = ((EnemyCanvas)boss.HealthBar!).Transform;
        var gruntBar = ((EnemyCanvas)grunt.HealthBar!).Transform;

        Assert.Equal(EnemyCanvasPooler.BossBarScale, bossBar.LocalScale);
        Assert.Equal(System.Numerics.Vector3.One, gruntBar.LocalScale);
        Assert.Equal(EnemyCanvasPooler.BarOffset, gruntBar.LocalPosition);
        Assert.True(bossBar.LocalPosition.Y > boss.GetComponent<EnemyLook>()!.height);

        // The same bar handed to a plain enemy after the boss's death is plain again.
        grunt.TakeDamage(100_000f);
        // The boss has to die after the grunt: the pool hands out the bar returned last, and the
        // check for the same object below relies on that.
        boss.TakeDamage(100_000f);
        var other = spawner.GetEnemyFromDictionary("Skitter");
        other.TakeDamage(1f);
        var otherBar = ((EnemyCanvas)other.HealthBar!).Transform;
        Assert.Same(bossBar, otherBar);
        Assert.Equal(System.Numerics.Vector3.One, otherBar.LocalScale);
        Assert.Equal(EnemyCanvasPooler.BarOffset, otherBar.LocalPosition);
    }
}
