/*
 * Plays the opening of the game twice from the same seed, once with an automatic player that
 * counts kills and once with one that does not, and expects the same outcome. Play steps a world
 * of its own and gathers boosts and kills through its own handlers, so both runs are measured
 * alike whatever the player counts. The result comes back as a Trace, whose equality decides the
 * test.
 */
using System.Globalization;
using Varnholt.Autoplay;
using Varnholt.Combat;
using Varnholt.Core;
using Varnholt.Desktop.Bench;
using Varnholt.Engine;
using Varnholt.LevelManagement;
using Varnholt.Tests.Fixtures;

namespace Varnholt.Tests.Bench;

/// <summary>The wave bench's player leaves its kill count out; the game it plays must be the same game.</summary>
[Collection(GameCollection.Name)]
public sealed class QuietPlayerTests
{
    [Fact]
    public void A_player_that_counts_no_kills_plays_the_same_first_waves_boosts_included()
    {
        var counting = Play(countsKills: true);
        var quiet = Play(countsKills: false);

        Assert.Equal(counting, quiet);
        // Two runs in which nothing happened would also be equal, so these checks prove that there
        // were boosts and kills to compare.
        Assert.True(counting.Boosts > 0, "the player boosted while enemies were out");
        Assert.True(counting.Kills > 0, "enemies died");
    }

    private static Trace Play(bool countsKills)
    {
        using var bench = new BenchWorld(seed: 3);
        var world = bench.World;
        var player = new AutoPlayer(world, overlay: world.Services.Ads.Screen) { CountsKills = countsKills };
        GameContent.Boot(world);
        int boosts = 0, kills = 0;
        Action started = () => boosts++;
        Action<EnemyHit> hit = h => kills += h.Killed ? 1 : 0;
        BoostHandler.OnBoostStarted += started;
        var reports = (CombatReports?)null;
        try
        {
            for (int f = 0; f < 2400; f++)
            {
                // Taken up in the first frame that finds a living level manager; the null test
                // keeps the handler from being added again, which would count kills double.
                if (reports is null && EngineObject.IsAlive(LevelManager.instance))
                {
                    reports = CombatReports.Of(world);
                    reports.OnEnemyHit += hit;
                }
                player.BeforeStep();
                world.Step(Time.FixedStep);
            }
            bench.ThrowOnErrors("quiet player");
            return new Trace(boosts, kills, LevelManager.instance?.waveManager?.WaveIndex ?? -1,
                GameManager.Gold.ToString("F2", CultureInfo.InvariantCulture), countsKills ? player.Kills : 0);
        }
        finally
        {
            // OnBoostStarted is static: a handler left on it would outlive this run's world.
            BoostHandler.OnBoostStarted -= started;
            if (reports is not null)
                reports.OnEnemyHit -= hit;
        }
    }

    // The player's own count is left out of the comparison: only the counting player keeps one.
    private sealed record Trace(int Boosts, int Kills, int Wave, string Gold, int PlayerKills)
    {
        public bool Equals(Trace? other) => other is not null && (Boosts, Kills, Wave, Gold) == (other.Boosts, other.Kills, other.Wave, other.Gold);

        public override int GetHashCode() => HashCode.Combine(Boosts, Kills, Wave, Gold);
    }
}
