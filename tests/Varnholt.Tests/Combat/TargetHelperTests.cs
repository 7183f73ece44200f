/*
 * Checks how a TargetHelper picks, keeps and drops the target of a shooter at the origin, using
 * dummies with a sphere collider and a settable health. The helper looks for or reviews its target
 * only on every fourth Tick, so tests place targets, call Refresh and read currentTarget, or tick
 * singly to see what holds in between. One refresh either takes a target or drops one, so
 * replacing a lost target needs two. The distance checks and the area query answer directly,
 * without waiting for a refresh.
 */
using System.Numerics;
using Varnholt.Combat;
using Varnholt.Engine;
using Varnholt.Engine.Physics;
using Varnholt.Engine.Testing;
using Varnholt.Tests.Fixtures;

namespace Varnholt.Tests.Combat;

[Collection(GameCollection.Name)]
public sealed class TargetHelperTests : IDisposable
{
    private const int TargetLayer = 10;
    /// <summary>
    /// A bit mask with only bit 10 set, so a dummy on another layer is invisible to the search.
    /// </summary>
    private const int Mask = 1 << TargetLayer;

    private readonly TestHost _host = new(seed: 3);
    private GameObject _shooter = null!;

    public TargetHelperTests() => _host.LoadScene(scene => _shooter = scene.CreateObject("Shooter"));

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The position is the pivot, from which distances are measured, while the radius only widens
    /// what the physics query touches. A health of 0 makes a dummy that counts as dead.
    /// </summary>
    private Dummy AddTarget(Vector3 position, float radius = 0.5f, float health = 10f, int layer = TargetLayer)
    {
        var go = _host.World.CreateObject("Target", null, position);
        go.Layer = layer;
        go.AddComponent<SphereCollider>().Radius = radius;
        var d = go.AddComponent<Dummy>();
        d.health = health;
        return d;
    }

    private TargetHelper<Dummy> NewHelper(float targetDistance = 15f, float lockDistance = 12f, int alloc = 50) =>
        new(targetDistance, lockDistance, alloc, Mask, _shooter);

    /// <summary>Ticks until a refresh has just run (the fourth tick of a fresh helper, then every fourth).</summary>
    private void Refresh(TargetHelper<Dummy> helper)
    {
        // Running exactly one full cycle leaves the helper just after a refresh, so calls can
        // follow one another. After single ticks, the refresh would fall in the middle of the loop
        // instead.
        for (int i = 0; i < TargetHelper<Dummy>.SKIP_TICK_COUNT; i++)
            helper.Tick(_shooter);
    }

    [Fact]
    public void A_target_in_range_is_taken_on_the_fourth_tick_and_not_before()
    {
        var target = AddTarget(new Vector3(10f, 0f, 0f));
        var helper = NewHelper();
        for (int i = 1; i <= 3; i++)
        {
            helper.Tick(_shooter);
            Assert.Null(helper.currentTarget);
        }
        helper.Tick(_shooter);
        Assert.Same(target, helper.currentTarget);
        Assert.True(helper.IsTargetInDistance());
        Assert.True(helper.IsTargetInLockDistance());
    }

    [Fact]
    public void Without_anything_on_the_mask_in_range_no_target_is_taken()
    {
        // One dummy is on the mask but 20 units away, the other is 3 units away but on layer 4, so
        // each fails for a different reason.
        AddTarget(new Vector3(20f, 0f, 0f));
        AddTarget(new Vector3(3f, 0f, 0f), layer: 4);
        var helper = NewHelper(alloc: 7);
        Refresh(helper);
        Refresh(helper);
        Assert.Null(helper.currentTarget);
    }

    [Fact]
    public void Of_two_live_targets_at_the_same_distance_the_first_in_the_query_order_wins()
    {
        // All three are 6 units away, so distance can't decide and a later one must not replace
        // the first.
        var first = AddTarget(new Vector3(0f, 0f, 6f));
        AddTarget(new Vector3(6f, 0f, 0f));
        AddTarget(new Vector3(-6f, 0f, 0f));
        var helper = NewHelper();
        Refresh(helper);
        Assert.Same(first, helper.currentTarget);
    }

    [Fact]
    public void A_dead_nearest_target_is_skipped_for_the_nearest_live_one()
    {
        // Live targets stand at 9 and 5 units, so skipping the dead one at 2 isn't enough: the
        // search must still pick the nearer of the rest.
        AddTarget(new Vector3(2f, 0f, 0f), health: 0f);
        AddTarget(new Vector3(9f, 0f, 0f));
        var nearestLive = AddTarget(new Vector3(0f, 0f, -5f));
        var helper = NewHelper();
        Refresh(helper);
        Assert.Same(nearestLive, helper.currentTarget);
    }

    [Fact]
    public void A_target_whose_collider_reaches_in_while_its_pivot_lies_beyond_is_not_taken()
    {
        // The sphere of radius 2 at 16 reaches to 14, inside the 15-unit search sphere.
        AddTarget(new Vector3(16f, 0f, 0f), radius: 2f);
        var helper = NewHelper();
        Refresh(helper);
        Assert.Null(helper.currentTarget);
    }

    [Theory]
    [InlineData(15f, true)]
    [InlineData(15.01f, false)]
    public void A_pivot_exactly_on_the_search_radius_counts_as_within(float distance, bool taken)
    {
        // With a radius of 0.5 the collider reaches into the sphere in both cases, down to 14.51
        // in the second, so only the pivot's distance can make the difference.
        AddTarget(new Vector3(0f, 0f, distance), radius: 0.5f);
        var helper = NewHelper();
        Refresh(helper);
        Assert.Equal(taken, helper.currentTarget is not null);
    }

    [Fact]
    public void A_target_that_leaves_the_range_is_dropped_at_a_refresh_and_the_next_search_comes_a_refresh_later()
    {
        var first = AddTarget(new Vector3(5f, 0f, 0f));
        var helper = NewHelper();
        Refresh(helper);
        Assert.Same(first, helper.currentTarget);

        // Placed within range before the first target is lost. That currentTarget is still null
        // after the drop shows that the same refresh doesn't search again.
        var other = AddTarget(new Vector3(-8f, 0f, 0f));
        first.Transform.Position = new Vector3(15.5f, 0f, 0f);
        for (int i = 0; i < 3; i++)
        {
            helper.Tick(_shooter);
            Assert.Same(first, helper.currentTarget);
        }
        helper.Tick(_shooter);
        Assert.Null(helper.currentTarget);
        Refresh(helper);
        Assert.Same(other, helper.currentTarget);
    }

    [Fact]
    public void A_target_that_dies_stays_current_until_the_next_refresh_then_is_dropped_although_in_range()
    {
        var target = AddTarget(new Vector3(4f, 0f, 0f));
        var helper = NewHelper();
        Refresh(helper);
        target.health = 0f;
        for (int i = 0; i < 3; i++)
        {
            helper.Tick(_shooter);
            Assert.Same(target, helper.currentTarget);
            // The owners' tests answer from the position and do not look at the status.
            Assert.True(helper.IsTargetInLockDistance());
        }
        helper.Tick(_shooter);
        Assert.Null(helper.currentTarget);
    }

    [Fact]
    public void A_destroyed_target_counts_as_none()
    {
        var target = AddTarget(new Vector3(4f, 0f, 0f));
        var helper = NewHelper();
        Refresh(helper);
        _host.World.Destroy(target.GameObject);
        // The checks must report no target at once, before any tick has given the helper a chance
        // to clear it.
        Assert.False(helper.HasTarget);
        Assert.False(helper.IsTargetInDistance());
        Assert.False(helper.IsTargetInLockDistance());
        Refresh(helper);
        Assert.Null(helper.currentTarget);
    }

    [Theory]
    [InlineData(11.9f, true, true)]
    [InlineData(12.1f, true, false)]
    public void Lock_distance_is_tested_on_the_pivots(float distance, bool inDistance, bool inLock)
    {
        // At 12.1 the collider still reaches in to 11.6, so a lock test on colliders instead of
        // pivots would wrongly say yes.
        AddTarget(new Vector3(distance, 0f, 0f));
        var helper = NewHelper();
        // Before the first refresh there is no target, and both checks must answer false for that.
        Assert.False(helper.IsTargetInDistance());
        Assert.False(helper.IsTargetInLockDistance());
        Refresh(helper);
        Assert.Equal(inDistance, helper.IsTargetInDistance());
        Assert.Equal(inLock, helper.IsTargetInLockDistance());
    }

    [Fact]
    public void The_area_query_keeps_dead_targets_counts_each_collider_and_can_come_back_empty()
    {
        var dead = AddTarget(new Vector3(1f, 0f, 0f), health: 0f);
        var twoColliders = AddTarget(new Vector3(0f, 0f, 2f));
        twoColliders.GameObject.AddComponent<SphereCollider>().Radius = 0.3f;
        var helper = NewHelper();

        var found = helper.GetTargetsByDistance<Dummy>(_shooter.Transform, 8f, Mask);
        // Nearest first: the dead dummy at 1 unit, then the one at 2 units, listed once for each
        // of its two colliders.
        Assert.Equal([dead, twoColliders, twoColliders], found);
        Assert.Empty(helper.GetTargetsByDistance<Dummy>(_host.World.CreateObject("Far", null, new Vector3(100f, 0f, 0f)).Transform, 8f, Mask));
    }

    [Theory]
    [InlineData(TargetHelper<Dummy>.CROWD_ROOM - 1)]
    [InlineData(TargetHelper<Dummy>.CROWD_ROOM)]
    [InlineData(TargetHelper<Dummy>.CROWD_ROOM + 1)]
    [InlineData(2 * TargetHelper<Dummy>.CROWD_ROOM + 5)]
    public void A_crowd_packed_in_the_sphere_is_found_whole_at_any_size(int crowd)
    {
        var all = new HashSet<Dummy>();
        // The angle is i radians, which puts every dummy at a different point 3 units from the
        // centre, well inside the query radius of 8.
        for (int i = 0; i < crowd; i++)
            all.Add(AddTarget(new Vector3(MathF.Cos(i) * 3f, 0f, MathF.Sin(i) * 3f), radius: 0.2f));
        var helper = NewHelper();
        // Starts with less room than the crowd needs and is passed by reference, so the query can
        // hand back a larger array.
        var results = new Dummy[4];

        int n = helper.GetTargetsByDistance(_shooter.Transform, 8f, Mask, ref results);

        // The return value is the number of hits, not the length of the array. Together with the
        // set comparison it proves that each dummy was found exactly once.
        Assert.Equal(crowd, n);
        Assert.True(all.SetEquals(results.Take(n)));
        // Slots after the last hit have to be empty, so a caller can't pick up a stale entry.
        Assert.All(results.Skip(n), Assert.Null);
    }
}
