/*
 * Plays short stretches of a full game session from a prepared save and compares what the HUD
 * shows with what the game did. Each test builds its save with SaveAt, waits for the game scene,
 * acts through buttons or game objects, and reads the widgets. Bars and badges are read after a
 * further host step, since they follow the state frame by frame. A fixed seed keeps the runs
 * repeatable.
 */
using System.Globalization;
using Varnholt.Combat;
using Varnholt.Core;
using Varnholt.Core.Save;
using Varnholt.Effects;
using Varnholt.Engine;
using Varnholt.Engine.Animation;
using Varnholt.LevelManagement;
using Varnholt.Tests.EndToEnd;
using Varnholt.Tests.Fixtures;
using Varnholt.UI;
using Varnholt.Upgrades;

namespace Varnholt.Tests.UI;

/// <summary>
/// What the HUD and the arena say about the fight: the upgrade cards' effects agree with what a purchase really does,
/// the boss's bar and the wave bar follow the boss, the boost's badge its countdown, and a kill's gold pop the gold it paid.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class HudFeedbackTests
{
    /// <summary>
    /// The 5000 gold covers the purchases the tests make. In each upgrade the third number is the
    /// gain per level, the fourth the highest level and the last the current one, so cannons: 3
    /// leaves just one level to buy. A lastWave of 10 resumes at a boss wave.
    /// </summary>
    private static SaveImage SaveAt(int lastWave, int cannons = 0) =>
        new(0, 5000, false, true, new UpgradeValues(60, 1.25f, 0.1f, 20, 0), new UpgradeValues(50, 1.2f, 1, int.MaxValue, 0),
            new UpgradeValues(80, 1.3f, 0.1f, 15, 0), new UpgradeValues(150, 2, 1, 4, cannons), lastWave);

    /// <summary>
    /// The order is income, damage, attack speed, cannons, and the expected arrays must keep it.
    /// </summary>
    private static string[] Effects(UIHandler h) =>
        [h.incomeUpgradeUI.effectTMP!.Value, h.attackDamageUpgradeUI.effectTMP!.Value, h.attackSpeedUpgradeUI.effectTMP!.Value, h.cannonUpgradeUI.effectTMP!.Value];

    [Fact]
    public void Each_card_says_what_its_next_level_does_and_a_purchase_does_just_that()
    {
        using var s = new GameSession(seed: 3, save: SaveAt(1, cannons: 3));
        s.WaitForGameScene();
        var h = s.Hub;
        string arrow = "\u2192", times = "\u00D7";
        Assert.Equal([$"Gold {times}1.00 {arrow} {times}1.10", $"Damage 5 {arrow} 6", $"Attacks 1.0/s {arrow} 1.1/s", $"Cannons 3 {arrow} 4 / 4"], Effects(h));

        s.Press(h.incomeUpgradeUI.button);
        s.Press(h.attackDamageUpgradeUI.button);
        s.Press(h.attackSpeedUpgradeUI.button);
        s.Press(h.cannonUpgradeUI.button);
        // The cannon track is at its last level: the card says so.
        Assert.Equal([$"Gold {times}1.10 {arrow} {times}1.20", $"Damage 6 {arrow} 7", $"Attacks 1.1/s {arrow} 1.2/s", "Cannons 4 / 4"], Effects(h));

        // The card's "now" is what the game does now: a kill's gold, a shot's damage, the attack clip's rate.
        double before = GameManager.Gold;
        GameManager.instance!.IncreaseGold(10);
        // The floor falls on the new total, not on the gain. With one income level, 10 gold is
        // raised to 11 before it is added.
        Assert.Equal(Math.Floor(before + 10 * 1.1f) - before, GameManager.Gold - before);
        var hero = s.Hero;
        hero.weapon!.Fire(hero.muzzle!, null);
        var shots = new List<Projectile>();
        s.World.FindObjectsOfType(shots);
        // Projectiles that are not active in the scene are left out, so the one remaining is the
        // shot just fired.
        var shot = Assert.Single(shots, p => p.GameObject.ActiveInHierarchy);
        Assert.Equal(6f, shot.Damage);
        var boost = s.World.FindObjectOfType<BoostHandler>()!;
        // A boost is run and ended first, so the rate read below is the one EndBoost leaves
        // behind: it must be the upgraded rate, not the one from before the purchase.
        boost.StartBoost();
        boost.EndBoost();
        var animator = hero.heroAnimationEventHandler!.GetComponent<Animator>()!;
        // The animator holds a playback speed, which is the attack rate times the clip's length.
        // Dividing by the length gives attacks per second, 1.1 as on the card.
        Assert.Equal(1.1f, animator.GetFloat(AnimatorIds.AttackSpeedMultiplier) / CombatAnimators.HeroAttackLength, 4);
    }

    [Fact]
    public void The_boss_bar_names_the_boss_and_follows_its_health_and_the_wave_bar_says_boss()
    {
        using var s = new GameSession(seed: 3, save: SaveAt(10));
        s.WaitForGameScene();
        var bar = s.Hub.bossBar!;
        var label = s.Hub.waveSlider.bossLabel!;
        Assert.False(bar.bar!.ActiveSelf);
        // Resumed at the boss wave, the bar already says what comes.
        Assert.True(label.ActiveSelf);

        s.Press(s.Hub.startPanel.Button);
        s.Host.Step(2);
        var boss = s.Machine.Boss!;
        Assert.True(bar.bar.ActiveInHierarchy);
        Assert.True(label.ActiveInHierarchy);
        Assert.Equal(boss.enemyData.name.ToUpperInvariant(), bar.bossName!.Value);
        Assert.Equal(1f, bar.fill!.FillAmount);

        // A quarter of full health is taken, so the bar must stand at 0.75 once a frame has
        // passed.
        boss.TakeDamage(boss.healthComponent!.MaxHealth / 4f);
        s.Host.Step();
        Assert.Equal(0.75f, bar.fill.FillAmount, 3);

        // Full health is more than the three quarters left, so the boss surely dies and the bar
        // must close.
        boss.TakeDamage(boss.healthComponent.MaxHealth);
        s.Host.Step();
        Assert.False(bar.bar.ActiveSelf);
    }

    [Fact]
    public void The_boost_badge_counts_the_boost_down_and_goes_with_it()
    {
        using var s = new GameSession(seed: 3, save: SaveAt(1));
        s.WaitForGameScene();
        var badge = s.Hub.boostBadge!;
        Assert.False(badge.badge!.ActiveSelf);
        // Read from the settings, so the expected text and the wait below follow a changed boost
        // length.
        float length = s.World.Resources.Load<GameSettings>(GameSettings.ResourcePath).BoostTime;

        s.World.FindObjectOfType<BoostHandler>()!.StartBoost();
        s.Host.Step();
        Assert.True(badge.badge.ActiveInHierarchy);
        // One frame has already run, but the label shows tenths of a second, so it still reads the
        // full length.
        Assert.Equal(string.Create(CultureInfo.InvariantCulture, $"BOOST {length:0.0}s"), badge.label!.Value);
        Assert.InRange(badge.fill!.FillAmount, 0.9f, 1f);

        // The limit is the boost's length at 60 steps a second plus 30 steps to spare. The step
        // after it lets the badge see that the boost is over.
        s.Host.RunUntil(() => !BoostHandler.IsBoost, (int)(length * 60f) + 30, "the boost ends");
        s.Host.Step();
        Assert.False(badge.badge.ActiveSelf);
    }

    [Fact]
    public void A_kill_pops_the_gold_it_paid_where_the_enemy_fell()
    {
        using var s = new GameSession(seed: 3, save: SaveAt(1));
        s.WaitForGameScene();
        // One income level makes the factor larger than 1, so a pop showing the plain bounty could
        // differ from the gold paid.
        s.Press(s.Hub.incomeUpgradeUI.button);
        var grunt = EnemySpawner.instance!.GetEnemyFromDictionary("Grunt");
        double before = GameManager.Gold;
        grunt.TakeDamage(grunt.healthComponent!.MaxHealth);
        double paid = GameManager.Gold - before;
        var pops = new List<Engine.Effects.FloatingNumber>();
        foreach (var n in s.World.FloatingNumbers.Numbers)
        {
            // Only numbers with a plus sign count as gold, so any other number floating up from
            // the hit does not disturb the single match.
            if (n.Style.Prefix == "+")
                pops.Add(n);
        }
        var pop = Assert.Single(pops);
        Assert.Equal((int)paid, pop.Integer);
        // The bounty as the income track raises it, floored as the game state floors it.
        float factor = GameManager.IncomeFactor(s.Hub.incomeUpgradeUI.upgrade!.Multiplier);
        // The factor is widened to double before it is multiplied, since a rounding difference
        // just below a whole number would change the floor by one gold.
        Assert.Equal(Math.Floor(before + (double)factor * grunt.enemyData.deathBountyGold) - before, paid);
        Assert.True(paid > 0);
        // Only the ground position is compared; the pop's height is left open.
        Assert.Equal(grunt.Transform.Position.X, pop.Position.X, 3);
        Assert.Equal(grunt.Transform.Position.Z, pop.Position.Z, 3);
    }
}
