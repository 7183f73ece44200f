/*
 * Checks which arena environment is placed for a level and what the environment variants contain.
 * Arena builds a core scene with an EnvironmentHandler, raises the level and steps once, after
 * which the handler holds the placed environment. The first two tests read that placement, then
 * call PrepareEnvironment by hand to imitate new levels and retries. The last test builds the
 * variants without a scene and compares their ground, light and props.
 */
using System.Numerics;
using Varnholt.Effects;
using Varnholt.Engine;
using Varnholt.Tests.Fixtures;

namespace Varnholt.Tests.Effects;

[Collection(GameCollection.Name)]
public sealed class EnvironmentHandlerTests
{
    private static (CoreScene Core, EnvironmentHandler Handler) Arena(int level)
    {
        EnvironmentHandler? handler = null;
        var core = new CoreScene(extra: scene => handler = scene.CreateObject("Arena").AddComponent<EnvironmentHandler>());
        // The level has to be raised before the first step, because the tests expect that step to
        // have placed the environment for this level.
        if (level > 0)
            core.Game.IncreaseLevel(level);
        core.Host.Step();
        return (core, handler!);
    }

    private static string Placed(EnvironmentHandler handler) => handler.lastEnvironmentObject!.Name;

    [Theory]
    [InlineData(0, EnvironmentVariants.Meadow)]
    [InlineData(1, EnvironmentVariants.Dunes)]
    [InlineData(2, EnvironmentVariants.Frost)]
    [InlineData(3, EnvironmentVariants.Ember)]
    [InlineData(4, EnvironmentVariants.Marsh)]
    [InlineData(9, EnvironmentVariants.Citadel)]
    public void The_first_levels_get_the_variants_in_their_stored_order(int level, string expected)
    {
        var (core, handler) = Arena(level);
        using var _ = core;

        // The expected names below rest on this order: level 0 takes index 0 and level 9 takes
        // index 9, so at least ten variants must exist.
        Assert.Equal(EnvironmentVariants.All.Select(v => v.Name), handler.environmentObjects.Select(e => e.Name));
        Assert.False(handler.AllEnvironmentsUsed);
        Assert.Equal(expected, Placed(handler));
        var placed = handler.lastEnvironmentObject!;
        Assert.Same(handler.Transform, placed.Transform.Parent);
        Assert.False(placed.GameObject.IsTemplate);
        // A single child means that nothing but the placed environment hangs under the handler.
        Assert.Equal(1, handler.Transform.ChildCount);
    }

    [Fact]
    public void Beyond_the_variants_each_level_draws_any_variant_but_the_one_of_the_level_before()
    {
        // Levels count from zero, so a level equal to the number of variants is the first one
        // without a variant of its own.
        var (core, handler) = Arena(EnvironmentVariants.All.Length);
        using var _ = core;
        Assert.True(handler.AllEnvironmentsUsed);
        // The level before showed the last variant in stored order.
        Assert.NotEqual(EnvironmentVariants.All[^1].Name, Placed(handler));

        var seen = new HashSet<string> { Placed(handler) };
        string previous = Placed(handler);
        // Enough draws that a fair draw misses a variant about once in 10^19 runs (80 missed one in about 1,200).
        for (int i = 0; i < 400; i++)
        {
            // Raising the level before preparing makes the last pick the one of the level before,
            // which the next draw must avoid.
            core.Game.IncreaseLevel(1);
            handler.PrepareEnvironment();
            Assert.NotEqual(previous, Placed(handler));
            previous = Placed(handler);
            seen.Add(previous);
        }
        Assert.Equal(EnvironmentVariants.All.Length, seen.Count);

        // A retry on the same level draws afresh, still avoiding the level before, and may repeat its own last pick.
        string levelBefore = previous;
        core.Game.IncreaseLevel(1);
        var retries = new HashSet<string>();
        // As many draws again: 60 of nine variants missed one in about 130 runs.
        for (int i = 0; i < 400; i++)
        {
            // The level stays put here, so what is excluded stays the pick of the level before,
            // not the pick of the previous retry.
            handler.PrepareEnvironment();
            retries.Add(Placed(handler));
        }
        Assert.DoesNotContain(levelBefore, retries);
        // One less than the number of variants: the one from the level before is barred, and the
        // others must turn up.
        Assert.Equal(EnvironmentVariants.All.Length - 1, retries.Count);
    }

    [Fact]
    public void The_variants_differ_in_ground_light_and_scenery_and_keep_the_spawn_circle_clear()
    {
        var variants = EnvironmentVariants.All.Select(v => v.Build()).ToArray();
        var grounds = variants.Select(v => v.GetComponentInChildren<GroundLook>(true)!).ToArray();
        var lights = variants.Select(v => v.GetComponentInChildren<SceneLight>(true)!).ToArray();

        Assert.Equal(variants.Length, grounds.Select(g => g.color).Distinct().Count());
        // More variants than patterns: every pattern is used, and no two variants share pattern and colours.
        Assert.Equal(Enum.GetValues<GroundPattern>().Length, grounds.Select(g => g.pattern).Distinct().Count());
        Assert.Equal(variants.Length, grounds.Select(g => (g.pattern, g.color, g.accentColor)).Distinct().Count());
        // Two variants may share a light colour or a sky colour, but not both.
        Assert.Equal(variants.Length, lights.Select(l => (l.color, l.skyColor)).Distinct().Count());
        Assert.All(lights, l => Assert.True(l.priority > 0));

        foreach (var variant in variants)
        {
            Assert.NotNull(variant.GetComponent<EnvironmentObject>());
            var props = new List<PropLook>();
            variant.GetComponentsInChildren(props, includeInactive: true);
            Assert.True(props.Count >= 20, variant.Name);
            Assert.True(props.Select(p => p.shape).Distinct().Count() >= 2, variant.Name);
            foreach (var prop in props)
            {
                var p = prop.Transform.Position;
                // Distance is measured on the ground from the arena's centre to the prop's
                // position, leaving out its width. A prop at (14, 0, 14) is 19.8 away and must
                // stay low, while one at (15, 0, 15) is 21.2 away and may be tall.
                float distance = new Vector2(p.X, p.Z).Length();
                // Inside the spawn circle only flat details, never anything that could hide an enemy.
                if (distance < 21f)
                    Assert.True(prop.size.Y <= 0.5f, $"{variant.Name}/{prop.Name} is {prop.size.Y} high at {distance}");
            }
        }
    }
}
