/*
 * Checks engine helpers that need neither a world nor a host: the object pool, animation curves,
 * the random source and vector maths. The tests share no state, and each builds what it uses.
 * Expected values are worked out by hand, and the random tests use fixed seeds so that a run can
 * be repeated exactly.
 */
using Varnholt.Engine;

namespace Varnholt.Engine.Tests.Core;

public class PoolTests
{
    private sealed class Item
    {
        public int Id;
    }

    [Fact]
    public void Pool_ReusesReleasedObjects_RunsCallbacks_AndDestroysBeyondItsMaximum()
    {
        int created = 0;
        var log = new List<string>();
        // maxSize limits the idle objects, not those in use: three can be out at once although it
        // is 2.
        var pool = new ObjectPool<Item>(
            () => new Item { Id = ++created },
            i => log.Add($"get{i.Id}"),
            i => log.Add($"release{i.Id}"),
            i => log.Add($"destroy{i.Id}"),
            collectionCheck: false, defaultCapacity: 2, maxSize: 2);

        var a = pool.Get();
        var b = pool.Get();
        var c = pool.Get();
        pool.Release(a);
        pool.Release(b);
        pool.Release(c); // the pool already keeps two idle
        // Idle objects come back last in, first out: a and then b were kept, so b is returned and
        // nothing new is created.
        var again = pool.Get();

        Assert.Same(b, again);
        Assert.Equal(3, created);
        // The release callback runs for c too, before the pool finds no room and destroys it.
        Assert.Equal(["get1", "get2", "get3", "release1", "release2", "release3", "destroy3", "get2"], log);
        // CountAll covers idle objects and those in use: 3 created less 1 destroyed leaves b in
        // use and a idle.
        Assert.Equal(2, pool.CountAll);
        Assert.Equal(1, pool.CountInactive);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DoubleRelease_ThrowsOnlyWithTheCheckOn(bool check)
    {
        // With the check off, the second Release only has to pass without an exception; what the
        // pool holds afterwards is not tested.
        var pool = new ObjectPool<Item>(() => new Item(), collectionCheck: check, maxSize: 10);
        var a = pool.Get();
        pool.Release(a);
        if (check)
            Assert.Throws<InvalidOperationException>(() => pool.Release(a));
        else
            pool.Release(a);
    }
}

public class CurveTests
{
    public static TheoryData<float, float> LinearPoints => new()
    {
        { -5f, 100f },  // clamped before the first key
        { 1f, 100f },
        { 5.5f, 75f },  // halfway between (1,100) and (10,50)
        { 10f, 50f },
        { 19f, 50f },   // flat segment
        { 40f, 50f },   // clamped after the last key
    };

    [Theory]
    [MemberData(nameof(LinearPoints))]
    public void LinearCurve_IsStraightBetweenKeysAndClampedOutside(float t, float expected)
    {
        // Between (1,100) and (10,50), t = 5.5 is 4.5 of 9 along, so the value is 100 - 0.5·50 =
        // 75.
        var curve = AnimationCurve.Linear((1f, 100f), (10f, 50f), (19f, 50f));
        Assert.Equal(expected, curve.Evaluate(t), 4);
    }

    [Fact]
    public void HermiteSegment_MatchesTheHandComputedValue()
    {
        // Keys (0,0) out 0 and (2,4) in 6: at s = 0.5, h10 = 0.125, h01 = 0.5, h11 = -0.125.
        // value = 0.5·4 + (-0.125)·2·6 = 2 − 1.5 = 0.5
        var curve = new AnimationCurve(new Keyframe(0, 0, 0, 0), new Keyframe(2, 4, 6, 0));
        Assert.Equal(0.5f, curve.Evaluate(1f), 5);
    }

    [Fact]
    public void InfiniteTangentHoldsTheLeftValue()
    {
        // Keyframe takes time, value, in tangent and out tangent, so the infinity is the first
        // key's out tangent. It makes a step: 1 right up to t = 1, where the second key's 9 takes
        // over.
        var curve = new AnimationCurve(new Keyframe(0, 1, 0, float.PositiveInfinity), new Keyframe(1, 9, 0, 0));
        Assert.Equal(1f, curve.Evaluate(0.99f));
        Assert.Equal(9f, curve.Evaluate(1f));
    }

    /// <summary>
    /// Keys without tangents give a straight line, so t = 2 lies halfway between 10 and 30; the
    /// second row shows that the keys may come unsorted. The third repeats the Hermite case above
    /// through JSON.
    /// </summary>
    [Theory]
    [InlineData("""{"keys":[{"time":1,"value":10},{"time":3,"value":30}]}""", 2f, 20f)]
    [InlineData("""{"keys":[{"time":3,"value":30},{"time":1,"value":10}]}""", 2f, 20f)]
    [InlineData("""{"keys":[{"time":0,"value":0,"inTangent":0,"outTangent":0},{"time":2,"value":4,"inTangent":6,"outTangent":0}]}""", 1f, 0.5f)]
    public void JsonForm_ReadsKeysWithOrWithoutTangents(string json, float t, float expected)
    {
        // Left at the defaults, so the curve's JSON form must work without a converter registered
        // by the caller.
        var options = new System.Text.Json.JsonSerializerOptions();
        var curve = System.Text.Json.JsonSerializer.Deserialize<AnimationCurve>(json, options)!;
        Assert.Equal(expected, curve.Evaluate(t), 4);
    }
}

public class RandomTests
{
    [Fact]
    public void IntegerRange_ExcludesTheUpperEnd_AndReachesEveryValue()
    {
        var r = new RandomSource(7);
        var seen = new HashSet<int>();
        // A given value comes up about 28 times in 10,000 draws, so a missing one points to the
        // range and not to chance.
        for (int i = 0; i < 10_000; i++)
        {
            int v = r.Range(0, 360);
            Assert.InRange(v, 0, 359);
            seen.Add(v);
        }
        Assert.Equal(360, seen.Count);
        // An empty range returns its lower end and does not throw.
        Assert.Equal(5, r.Range(5, 5));
    }

    [Fact]
    public void FloatRange_IncludesBothEnds()
    {
        Assert.Equal(0f, RandomSource.UnitFromBits(0u));
        // The low eight bits have no effect on their own, so 0xFF still gives exactly 0, while all
        // bits set gives exactly 1.
        Assert.Equal(0f, RandomSource.UnitFromBits(0xFFu));
        Assert.Equal(1f, RandomSource.UnitFromBits(uint.MaxValue));
        var r = new RandomSource(3);
        for (int i = 0; i < 1000; i++)
            Assert.InRange(r.Range(-2f, 3f), -2f, 3f);
    }

    [Fact]
    public void SameSeed_SameSequence()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        for (int i = 0; i < 100; i++)
            Assert.Equal(a.Range(0, 1000), b.Range(0, 1000));
    }
}

public class MathTests
{
    /// <summary>
    /// The last three numbers are where +Z ends up: a positive turn about Y leads to +X, and a
    /// positive turn about X leads down to -Y.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float> Rotations => new()
    {
        // Euler angles (x, y, z) in degrees applied to +Z.
        { 0, 90, 0, 1, 0, 0 },
        { 0, -90, 0, -1, 0, 0 },
        { 90, 0, 0, 0, -1, 0 },
        { 0, 180, 0, 0, 0, -1 },
    };

    [Theory]
    [MemberData(nameof(Rotations))]
    public void Euler_TurnsForwardTheWayTheGameExpects(float x, float y, float z, float ex, float ey, float ez)
    {
        var f = System.Numerics.Vector3.Transform(VectorMath.Forward, VectorMath.Euler(x, y, z));
        Assert.Equal(ex, f.X, 5);
        Assert.Equal(ey, f.Y, 5);
        Assert.Equal(ez, f.Z, 5);
    }

    [Fact]
    public void EulerAppliesZThenXThenY()
    {
        // Roll 90 then pitch 90: +X goes to +Y (roll) then stays on the pitch axis' plane: to (0, 0, 1)·…
        var q = VectorMath.Euler(90, 0, 90);
        // The order matters here: roll first takes +X to +Y and pitch then takes it to +Z, while
        // pitch first would leave +X alone and end at +Y. The Y angle is 0, so its place in the
        // order is not tested.
        var expected = System.Numerics.Vector3.Transform(System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitX, VectorMath.Euler(0, 0, 90)), VectorMath.Euler(90, 0, 0));
        var got = System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitX, q);
        Assert.True(System.Numerics.Vector3.Distance(expected, got) < 1e-5f);
    }

    [Fact]
    public void LookRotation_PointsForwardAlongTheVector()
    {
        // Normalized because a rotation keeps length: the turned unit vector could not equal a
        // longer one.
        var dir = System.Numerics.Vector3.Normalize(new System.Numerics.Vector3(3, 1, -2));
        var f = System.Numerics.Vector3.Transform(VectorMath.Forward, VectorMath.LookRotation(dir));
        Assert.True(System.Numerics.Vector3.Distance(dir, f) < 1e-5f);
    }

    [Theory]
    [InlineData(0f, 1f, 0.25f, 0.25f)]
    [InlineData(0f, 1f, 5f, 1f)]
    [InlineData(0.9f, 1f, 0.25f, 1f)]
    public void MoveTowards_StepsAtMostTheDistance_AndLandsExactly(float from, float to, float step, float expected)
    {
        // In the last case only 0.1 is left and the step is 0.25, so the result is the target
        // itself and not 1.15.
        var p = VectorMath.MoveTowards(new(from, 0, 0), new(to, 0, 0), step);
        Assert.Equal(expected, p.X, 6);
    }
}
