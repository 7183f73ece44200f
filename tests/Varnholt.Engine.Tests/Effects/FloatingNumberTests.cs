/*
 * Tests the numbers that float up from a hit: their text, how long they live, how they follow a
 * target, and how their style is loaded. Most tests spawn into the world's FloatingNumbers from a
 * Host stepped by an eighth of a second, then look a number up by its handle or its place in the
 * list. The JSON test needs no world and reads a style through a ResourceStore on a temporary
 * folder.
 */
using System.Numerics;
using System.Text.Json.Serialization;
using Varnholt.Engine.Effects;
using Varnholt.Engine.Testing;

namespace Varnholt.Engine.Tests.Effects;

[JsonSerializable(typeof(FloatingNumberStyle))]
internal sealed partial class StyleJsonContext : JsonSerializerContext
{
}

public class FloatingNumberTests
{
    /// <summary>
    /// Neither rises nor spreads, so a number stays where it was spawned. The other values fall on
    /// whole steps of 0.125: the punch lasts two steps, the fade begins after four and the life
    /// ends after eight.
    /// </summary>
    private static readonly FloatingNumberStyle Still = new()
    {
        RiseSpeed = 0f,
        HorizontalSpread = 0f,
        Lifetime = 1f,
        FadeStart = 0.5f,
        ScalePunch = 2f,
        PunchDuration = 0.25f,
        Color = Color.Yellow,
    };

    private static TestHost Host()
    {
        // 0.125 has an exact binary form, so ages add up without rounding and the tests can
        // compare against exact times.
        var host = new TestHost { StepSeconds = 0.125f };
        host.LoadScene(_ => { });
        return host;
    }

    /// <summary>
    /// Halves go away from zero, so 2.5 shows as 3 and -2.5 as -3; a value beyond the range of int
    /// stops at its maximum instead of wrapping round.
    /// </summary>
    [Theory]
    [InlineData(1.5f * 10f, 15, "15")]
    [InlineData(0.3f * 10f, 3, "3")]
    [InlineData(2.5f, 3, "3")]
    [InlineData(-2.5f, -3, "-3")]
    [InlineData(1e12f, int.MaxValue, "2147483647")]
    public void Number_ShowsItsValueRoundedToAWholeNumber(float value, int whole, string text)
    {
        using var host = Host();
        var numbers = host.World.FloatingNumbers;
        numbers.Spawn(Still, value, Vector3.Zero);
        Assert.Equal(whole, numbers.Numbers[0].Integer);
        Assert.Equal(text, numbers.Numbers[0].Text);
    }

    [Fact]
    public void FullService_RecyclesTheOldestNumber_AndNumbersGoWhenTheirTimeIsUp()
    {
        using var host = Host();
        var numbers = host.World.FloatingNumbers;
        numbers.Capacity = 3;
        var handles = new FloatingNumberHandle[4];
        for (int i = 0; i < 4; i++)
            handles[i] = numbers.Spawn(Still, i + 1, Vector3.Zero);
        Assert.Equal(3, numbers.Count);
        Assert.False(numbers.IsAlive(handles[0]));
        Assert.True(numbers.IsAlive(handles[3]));
        // The list is kept oldest first.
        Assert.Equal([2, 3, 4], numbers.Numbers.ToArray().Select(n => n.Integer));

        // Seven steps make 0.875 seconds, just short of the lifetime of 1; the eighth reaches it
        // and all three go in that frame.
        host.Step(7);
        Assert.Equal(3, numbers.Count);
        host.Step();
        Assert.Equal(0, numbers.Count);
        Assert.False(numbers.IsAlive(handles[3]));
    }

    [Fact]
    public void Number_FollowsItsTransform_UntilTheObjectIsHidden()
    {
        using var host = Host();
        var target = host.World.CreateObject("enemy");
        var numbers = host.World.FloatingNumbers;
        var style = new FloatingNumberStyle { RiseSpeed = 2f, HorizontalSpread = 0f, Lifetime = 2f };
        // The target is at the origin here, so the number keeps an offset of one unit up from
        // wherever the target moves.
        var handle = numbers.Spawn(style, 15f, new Vector3(0f, 1f, 0f), target.Transform);

        target.Transform.Position = new Vector3(5f, 0f, 0f);
        host.Step(2);
        Assert.True(numbers.TryGet(handle, out var n));
        Assert.Equal(new Vector3(5f, 1f + 2f * 0.25f, 0f), n.Position);

        // A dead enemy is hidden and parked far below: its number stays where it was last seen.
        target.SetActive(false);
        target.Transform.Position = new Vector3(0f, -75f, 0f);
        host.Step(2);
        Assert.True(numbers.TryGet(handle, out n));
        // The position no longer follows the target, but the rise goes on: four steps at speed 2
        // add 1 to the height.
        Assert.Equal(new Vector3(5f, 1f + 2f * 0.5f, 0f), n.Position);
    }

    [Fact]
    public void Number_PopsAtItsStart_AndFadesInTheLastPartOfItsLife()
    {
        using var host = Host();
        var numbers = host.World.FloatingNumbers;
        var handle = numbers.Spawn(Still, 1f, Vector3.Zero);
        Assert.True(numbers.TryGet(handle, out var n));
        Assert.Equal(2f, n.Scale);
        Assert.Equal(1f, n.Alpha);

        host.Step();
        numbers.TryGet(handle, out n);
        // Halfway through the punch the scale is 1.25 and not 1.5: the extra 1 shrinks with the
        // square of the time left, 0.5 times 0.5.
        Assert.Equal(1.25f, n.Scale, 5);
        Assert.Equal(Still.Size * 1.25f, n.Size, 5);

        // Six steps in all give an age of 0.75, past the punch and halfway between the fade's
        // start at 0.5 and the end at 1, hence an alpha of 0.5.
        host.Step(5);
        numbers.TryGet(handle, out n);
        Assert.Equal(1f, n.Scale);
        Assert.Equal(0.5f, n.Alpha, 5);
        Assert.Equal(Color.Yellow.WithAlpha(0.5f), n.Color);
    }

    [Fact]
    public void StyleRegisteredAsATemplate_SpawnsInTheWorldOfTheTransformItFollows()
    {
        using var host = Host();
        host.World.Resources.Register("Prefabs/Damage Number", Still);
        var enemy = host.World.CreateObject("enemy", null, new Vector3(1f, 0f, 0f));

        var style = host.World.Resources.Load<FloatingNumberStyle>("Prefabs/Damage Number");
        // No world is passed in, so the style has to find it through the transform it is given.
        style.Spawn(enemy.Transform.Position + Vector3.UnitY, 1.5f * 10f, enemy.Transform);

        var n = Assert.Single(host.World.FloatingNumbers.Numbers.ToArray());
        Assert.Equal("15", n.Text);
        Assert.Equal(new Vector3(1f, 1f, 0f), n.Position);
    }

    [Fact]
    public void NonFiniteValue_IsRefusedAndLoggedOnce()
    {
        using var host = Host();
        var numbers = host.World.FloatingNumbers;
        // Refusal means a handle that is not valid, not an exception; the next line does the same
        // for a position that is not finite.
        Assert.False(numbers.Spawn(Still, float.NaN, Vector3.Zero).IsValid);
        Assert.False(numbers.Spawn(Still, 1f, new Vector3(float.PositiveInfinity, 0f, 0f)).IsValid);
        Assert.Equal(0, numbers.Count);
        int warnings = 0;
        for (int i = 0; i < host.World.Log.Recent.Count; i++)
            warnings += host.World.Log.Recent[i].Text.Contains("refused", StringComparison.Ordinal) ? 1 : 0;
        // Two spawns were refused above, but the warning is written once and not again for the
        // second, so bad values in every frame cannot flood the log.
        Assert.Equal(1, warnings);
    }

    /// <summary>
    /// A null badField marks the row that must load; the others give the field and the words that
    /// the error has to mention.
    /// </summary>
    [Theory]
    [InlineData("""{ "Color": "#FF8000", "Lifetime": 0.8, "RiseSpeed": 3 }""", null, null)]
    [InlineData("""{ "Color": "#FF8000", "Lifetime": 0 }""", "Lifetime", "more than 0")]
    [InlineData("""{ "FadeStart": 1.5 }""", "FadeStart", "between 0 and 1")]
    [InlineData("""{ "Color": "orange" }""", "Color", "is not a colour")]
    public void StyleFromJson_IsReadOrRejectedWithTheFieldNamed(string json, string? badField, string? reason)
    {
        // A fresh name for each run keeps rows and parallel runs from sharing a folder.
        string root = Path.Combine(Path.GetTempPath(), "varnholt-style-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Prefabs"));
        try
        {
            File.WriteAllText(Path.Combine(root, "Prefabs", "Damage Number.json"), json);
            var store = new ResourceStore(root);
            // The JSON metadata is registered before the first Load, which needs it to turn the
            // file into a style.
            store.RegisterJsonType(StyleJsonContext.Default.FloatingNumberStyle);
            if (badField is null)
            {
                var style = store.Load<FloatingNumberStyle>("Prefabs/Damage Number");
                // The hex pair 80 is 128 of 255, so green is slightly above a half and 0.5 would
                // not match.
                Assert.Equal(new Color(1f, 128f / 255f, 0f), style.Color);
                Assert.Equal(0.8f, style.Lifetime);
                Assert.Equal(3f, style.RiseSpeed);
                // The finally block still runs on this return, and on a failed assert, so the
                // folder is removed either way.
                return;
            }
            var ex = Assert.Throws<AssetLoadException>(() => store.Load<FloatingNumberStyle>("Prefabs/Damage Number"));
            Assert.Contains(badField, ex.Message);
            Assert.Contains(reason!, ex.Message);
            Assert.Contains("Damage Number.json", ex.Message);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
