using System.Numerics;

namespace Varnholt.Engine.Effects;

/// <summary>
/// The look and motion of a kind of floating number (a template, shared by every number spawned from it): colour, size,
/// rise, spread, lifetime, fade and the pop at its start. Registered in the resource store under a path (or read from
/// JSON), like other templates.
/// </summary>
public sealed class FloatingNumberStyle : DataAsset, IAssetLoaded
{
    /// <summary>Colour of the digits; its alpha is multiplied by the fade.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Shown before the number, such as "+" for gold gained.</summary>
    public string Prefix { get; set; } = "";

    /// <summary>Height of the digits in world units at a scale of 1.</summary>
    public float Size { get; set; } = 0.5f;

    /// <summary>Units per second upwards.</summary>
    public float RiseSpeed { get; set; } = 1.5f;

    /// <summary>Most units per second of sideways drift, in a random horizontal direction per number.</summary>
    public float HorizontalSpread { get; set; } = 0.4f;

    /// <summary>Seconds a number lives.</summary>
    public float Lifetime { get; set; } = 1f;

    /// <summary>Fraction of the lifetime after which the number fades out linearly (1: no fade).</summary>
    public float FadeStart { get; set; } = 0.5f;

    /// <summary>Scale at the spawn, easing back to 1 over <see cref="PunchDuration"/> (1: no pop).</summary>
    public float ScalePunch { get; set; } = 1.5f;

    /// <summary>Seconds of the pop at the start.</summary>
    public float PunchDuration { get; set; } = 0.15f;

    /// <summary>
    /// Spawns a number of this style in the world of <paramref name="follow"/>, at <paramref name="position"/>,
    /// following <paramref name="follow"/>. A number that follows nothing is spawned through the world's
    /// <see cref="World.FloatingNumbers"/>.
    /// </summary>
    public FloatingNumberHandle Spawn(Vector3 position, float value, Transform follow)
    {
        ArgumentNullException.ThrowIfNull(follow);
        var world = follow.GameObject.Scene?.World
            ?? throw new InvalidOperationException($"'{follow.Name}' is a template: a floating number follows an object of a world");
        return world.FloatingNumbers.Spawn(this, value, position, follow);
    }

    void IAssetLoaded.OnLoaded(AssetLoadContext context)
    {
        Check(context, nameof(Size), Size > 0f, "must be more than 0");
        Check(context, nameof(Lifetime), Lifetime > 0f, "must be more than 0 seconds");
        Check(context, nameof(FadeStart), FadeStart is >= 0f and <= 1f, "must lie between 0 and 1");
        Check(context, nameof(ScalePunch), ScalePunch > 0f, "must be more than 0");
        Check(context, nameof(PunchDuration), PunchDuration >= 0f, "must be 0 or more seconds");
        Check(context, nameof(HorizontalSpread), HorizontalSpread >= 0f, "must be 0 or more");
        Check(context, nameof(RiseSpeed), float.IsFinite(RiseSpeed), "must be a number");
    }

    private static void Check(AssetLoadContext context, string property, bool ok, string message)
    {
        if (!ok)
            throw context.Fail(property, message);
    }
}
