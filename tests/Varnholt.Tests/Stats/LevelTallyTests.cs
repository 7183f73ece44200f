/*
 * Checks how LevelStatsTracker and its LevelTally credit damage, kills, gold and time. Small
 * arenas hold only the objects a case needs, among them a "Stats" object with the tracker, and are
 * stepped once before the tracker's instance is used. The first test lets one source kill one
 * enemy and compares each counter, the second follows the tally from before the first wave until
 * after the hero's death, and the last covers the time format alone.
 */
using System.Numerics;
using Varnholt.Combat;
using Varnholt.Core;
using Varnholt.Engine.UI;
using Varnholt.Stats;
using Varnholt.Tests.Combat;
using Varnholt.Tests.Fixtures;
using Varnholt.Upgrades;

namespace Varnholt.Tests.Stats;

/// <summary>The tally fed by real shots, strikes and bounties in a stepped arena.</summary>
[Collection(GameCollection.Name)]
public sealed class LevelTallyTests
{
    /// <summary>Each source alone against one enemy: the hero, two of the cannons, the meteor.</summary>
    public static TheoryData<string> Sources => new() { "hero", "cannon 1", "cannon 4", "meteor" };

    [Theory]
    [MemberData(nameof(Sources))]
    public void A_kill_is_credited_to_the_source_that_fired_with_the_health_it_took_not_the_overkill(string source)
    {
        bool hero = source == "hero";
        // Both are filled in by the extra callback while the arena is being built, hence the null
        // start and the later use of "!".
        TurretHandler? turrets = null;
        Meteor? meteor = null;
        using var arena = new CombatArena(withHero: hero, extra: scene =>
        {
            turrets = TurretFactory.Create(scene);
            meteor = MeteorFactory.Create(scene, scene.CreateCanvas("HUD").GameObject.CreateImage("Meteor Fill"));
            scene.CreateObject("Stats").AddComponent<LevelStatsTracker>();
        });
        arena.Host.Step();
        var tally = LevelStatsTracker.instance!.Tally;

        // 11 is no multiple of any hit here, so the killing hit always overshoots.
        const float health = 11f;
        Enemy enemy;
        int slot = -1;
        if (source.StartsWith("cannon", StringComparison.Ordinal))
        {
            // The name counts cannons from 1 and the slots count from 0, so "cannon 4" gives slot
            // 3.
            slot = int.Parse(source["cannon ".Length..], System.Globalization.CultureInfo.InvariantCulture) - 1;
            turrets!.CannonUpgrade_OnLevelChanged(new Upgrade.UpgradeArgs(100, 4, 4, 4));
            // Five units out past its own cannon: within that one's lock distance, beyond every other's.
            var outward = Vector3.Normalize(turrets.turrets[slot].Transform.Position);
            // The direction has length 1, so the enemy stands 8 units from the centre. With the
            // cannon about 3 units out, that leaves the five mentioned above.
            enemy = arena.AddEnemy(outward * 8f, health);
        }
        else if (hero)
        {
            enemy = arena.AddEnemy(new Vector3(0f, 0f, 9f), health);
        }
        else
        {
            enemy = arena.AddEnemy(new Vector3(13f, 0f, 0f), health);
        }
        enemy.enemyData.deathBountyGold = 7f;
        // Gold is static on GameManager and need not start at zero, so the test measures the
        // difference.
        double goldBefore = GameManager.Gold;

        if (source == "meteor")
        {
            // Strikes at most three times and stops once the enemy is dead. Each advance outlasts
            // the flight by 0.1 seconds, so the meteor has landed before the status is looked at
            // again.
            for (int strike = 0; strike < 3 && enemy.GetStatus == IDamageable.Status.Alive; strike++)
            {
                meteor!.Spawn(new Vector3(13f, 0f, 0f));
                arena.Host.Advance(Meteor.FLIGHT_TIME + 0.1f);
            }
        }
        else
        {
            arena.Host.RunUntil(() => enemy.GetStatus == IDamageable.Status.Dead, 2000, "the enemy dies");
        }

        Assert.Equal(IDamageable.Status.Dead, enemy.GetStatus);
        Assert.Equal(1, tally.Kills);
        // Hits of 4 would have to be counted as 4, 4 and 3, which makes 11 and not 12.
        Assert.Equal(health, tally.TotalDamage, 3);
        // Zero in each slot but the one that fired, so damage credited to a neighbouring cannon
        // fails the comparison.
        double[] expectedTurrets = new double[LevelTally.TURRET_SLOTS];
        if (slot >= 0)
            expectedTurrets[slot] = health;
        Assert.Equal(hero ? health : 0, tally.HeroDamage, 3);
        Assert.Equal(source == "meteor" ? health : 0, tally.MeteorDamage, 3);
        Assert.Equal(expectedTurrets, tally.TurretDamage.ToArray());
        Assert.Equal(0, tally.OtherDamage);
        Assert.True(GameManager.Gold > goldBefore);
        Assert.Equal(GameManager.Gold - goldBefore, tally.GoldEarned);
    }

    [Fact]
    public void Spending_does_not_lower_the_gold_earned_and_nothing_counts_before_the_first_wave_or_after_the_end()
    {
        using var arena = new CombatArena(withHero: true, extra: scene =>
        {
            Varnholt.LevelManagement.LevelContent.CreateSpawner(scene);
            scene.CreateObject("Stats").AddComponent<LevelStatsTracker>();
        });
        arena.Host.Step();
        var tracker = LevelStatsTracker.instance!;
        var game = GameManager.instance!;
        var machine = Varnholt.LevelManagement.LevelManager.instance!.waveManager!;

        arena.Host.Advance(2f);
        Assert.Equal(0, tracker.Tally.PlayTime);

        game.IncreaseGold(50);
        game.DecreaseGold(30);
        game.IncreaseGold(5);
        // Gold counts even before the first wave, unlike play time. The 30 spent is not taken off:
        // 50 + 5 = 55.
        Assert.Equal(55, tracker.Tally.GoldEarned);

        machine.StartCall();
        arena.Host.Advance(3f);
        Assert.Equal(1, tracker.Tally.WaveReached);
        Assert.InRange(tracker.Tally.PlayTime, 2.9, 3.1);

        arena.Hero!.healthComponent!.TakeDamage(1000f);
        Assert.True(tracker.Ended);
        Assert.False(tracker.Won);
        var t = tracker.Tally;
        // Copies the numbers out, because t is the live tally and would compare equal to itself.
        var atEnd = (t.Kills, t.TotalDamage, t.GoldEarned, t.PlayTime);
        var enemy = arena.AddEnemy(new Vector3(0f, 0f, 20f), 3f);
        // Five damage kills an enemy of 3 health, so a tally still counting would gain a kill and
        // 3 damage, and the gold below would add 100.
        enemy.TakeDamage(5f, DamageSource.Meteor);
        game.IncreaseGold(100);
        arena.Host.Advance(1f);
        Assert.Equal(atEnd, (t.Kills, t.TotalDamage, t.GoldEarned, t.PlayTime));
    }

    /// <summary>
    /// Part seconds are cut off, not rounded: 754.5 is 12 minutes and 34.5 seconds and reads 12:34.
    /// Negative and NaN times read as zero.
    /// </summary>
    [Theory]
    [InlineData(0.0, "0:00")]
    [InlineData(59.99, "0:59")]
    [InlineData(60.0, "1:00")]
    [InlineData(754.5, "12:34")]
    [InlineData(-3.0, "0:00")]
    [InlineData(double.NaN, "0:00")]
    public void Time_reads_as_minutes_and_seconds(double seconds, string expected) =>
        Assert.Equal(expected, LevelTally.FormatTime(seconds));
}
