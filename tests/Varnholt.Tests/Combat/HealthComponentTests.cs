/*
 * Pins down the health model by itself, without a scene: how damage, healing, revival and a new
 * maximum change the health, and which events they raise in which order. The table in Calls feeds
 * one theory, which wires a Recorder to a fresh model, makes a single call and compares the final
 * health and the event list. The other tests cover the maximum, the text, the state, the
 * constructor's handlers and allocation.
 */
using Varnholt.Combat;

namespace Varnholt.Tests.Combat;

public sealed class HealthComponentTests
{
    /// <summary>
    /// Writes down events with the health read at the moment they are raised, so a row also shows
    /// which value a handler sees, not only the final one.
    /// </summary>
    private sealed class Recorder
    {
        public readonly List<string> Events = [];
        public HealthComponent Model = null!;

        public HealthComponent Wire(HealthComponent model)
        {
            Model = model;
            model.OnTakeDamage += () => Events.Add($"damage {Model.Health}");
            model.OnDeath += () => Events.Add($"death {Model.Health}");
            model.OnHeal += () => Events.Add($"heal {Model.Health}");
            model.OnRevive += () => Events.Add($"revive {Model.Health}");
            model.OnHealthChanged += a => Events.Add($"changed {a.health}/{a.maxHealth}");
            return model;
        }
    }

    /// <summary>
    /// Damage is announced before the health is raised back to zero: 4 less 9 gives "damage -5",
    /// then "death 0". The change event comes last. Calls that have no effect raise nothing:
    /// hitting or healing the dead, healing at or above the maximum, reviving the living. Reviving
    /// with 0 still raises both events although the health stays 0.
    /// </summary>
    public static TheoryData<float, float, string, float, float, string[]> Calls => new()
    {
        // max, start health, call, argument, health after, events
        { 10, 10, "damage", 3, 7, ["damage 7", "changed 7/10"] },
        { 10, 10, "damage", 10, 0, ["damage 0", "death 0", "changed 0/10"] },
        { 10, 4, "damage", 9, 0, ["damage -5", "death 0", "changed 0/10"] },
        { 10, 0, "damage", 1, 0, [] },
        { 10, 10, "heal", 1, 10, [] },
        { 10, 0, "heal", 1, 0, [] },
        { 10, 8, "heal", 5, 10, ["heal 10", "changed 10/10"] },
        { 10, 0, "revive", float.NaN, 10, ["revive 10", "changed 10/10"] },
        { 10, 0, "revive", 25, 10, ["revive 10", "changed 10/10"] },
        { 10, 0, "revive", 0, 0, ["revive 0", "changed 0/10"] },
        { 10, 5, "revive", 3, 5, [] },
        { 10, 12, "heal", 1, 12, [] },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void Calls_raise_their_events_in_order_or_nothing(float max, float start, string call, float argument, float healthAfter, string[] events)
    {
        var r = new Recorder();
        var model = r.Wire(new HealthComponent(max, start));
        switch (call)
        {
            case "damage": model.TakeDamage(argument); break;
            case "heal": model.Heal(argument); break;
            default:
                // NaN in the table stands for the call without an argument, which revives to the
                // maximum.
                if (float.IsNaN(argument))
                    model.Revive();
                else
                    model.Revive(argument);
                break;
        }
        Assert.Equal(healthAfter, model.Health);
        Assert.Equal(events, r.Events);
    }

    /// <summary>
    /// Keeping the old health still caps it at the new maximum, so 12 becomes 10. Otherwise the
    /// health given is used, or the full new maximum if none is given, even for a model that was at
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(true, 7f, null, 7f)]
    [InlineData(true, 12f, null, 10f)]
    [InlineData(false, 7f, null, 10f)]
    [InlineData(false, 0f, null, 10f)]
    [InlineData(false, 7f, 4f, 4f)]
    public void Setting_the_maximum_keeps_or_resets_health(bool storeOldHealth, float before, float? health, float after)
    {
        var r = new Recorder();
        var model = r.Wire(new HealthComponent(20, before));
        model.SetMaxHealth(10, storeOldHealth, health);
        Assert.Equal(after, model.Health);
        Assert.Equal(10, model.MaxHealth);
        // Only the change event is raised, even where the health falls from 12 to 10 or rises from
        // 0 to 10: neither damage nor revival is reported.
        Assert.Equal([$"changed {after}/10"], r.Events);
    }

    [Theory]
    [InlineData(9.6f, "10")]
    [InlineData(0.4f, "0")]
    public void Health_text_rounds(float health, string text) => Assert.Equal(text, new HealthComponent(20, health).HealthString);

    [Fact]
    public void Zero_health_is_dead_and_overfull_health_is_not_wounded()
    {
        var dead = new HealthComponent(10, 0);
        Assert.Equal(HealthComponent.State.Dead, dead.GetState);
        Assert.Equal(IDamageable.Status.Dead, IDamageable.ConvertStateToStatus(dead.GetState));
        var overfull = new HealthComponent(10, 12);
        // The constructor does not cap the starting health at the maximum.
        Assert.Equal(12, overfull.Health);
        Assert.False(overfull.IsWounded);
        Assert.True(new HealthComponent(10, 5).IsWounded);
    }

    [Fact]
    public void Constructor_handlers_are_wired()
    {
        var seen = new List<string>();
        var model = new HealthComponent(5, OnHealthChanged: a => seen.Add("changed"), OnTakeDamage: () => seen.Add("damage"), OnDeath: () => seen.Add("death"));
        model.TakeDamage(5);
        Assert.Equal(["damage", "death", "changed"], seen);
    }

    [Fact]
    public void Events_allocate_nothing()
    {
        var model = new HealthComponent(1e9f);
        float sum = 0;
        model.OnHealthChanged += a => sum += a.health;
        model.OnTakeDamage += () => sum += 1;
        // One hit before the measurement, so that first-call work stays out of it. The huge health
        // keeps the model alive through all the hits.
        model.TakeDamage(1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            model.TakeDamage(1);
            model.Heal(1);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(sum > 0);
    }
}
