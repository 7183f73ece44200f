using System.Numerics;
using Raylib_cs;
using Varnholt.Effects;

namespace Varnholt.Desktop.Rendering;

/// <summary>
/// The shade every actor takes on one environment's ground, so that it stands out from it by at least
/// <see cref="TargetContrast"/> (WCAG contrast of the colours as the scene's light shows them): on a dark ground
/// actors are lightened (brightened first, then mixed towards white), on a light one darkened, each by the least that
/// reaches the target; the silhouette's rim shades towards the same side. With the colour-blind-safe palette the
/// target holds for red-green colour blindness as well (simulated). Computed once per colour and environment.
/// </summary>
public sealed class ActorTone
{
    /// <summary>The contrast each actor keeps against each tone of the ground: 3:1 and a little room for the pattern's noise.</summary>
    public const float TargetContrast = 3.2f;

    /// <summary>The least contrast that counts as standing out.</summary>
    public const float RequiredContrast = 3f;

    private readonly Dictionary<uint, Color> _cache = new(64);

    private readonly bool _colourBlind;

    private ActorTone(Vector3 actorLight, Vector3[] groundTones, bool lightActors, float target, bool colourBlind)
    {
        ActorLight = actorLight;
        GroundTones = groundTones;
        LightActors = lightActors;
        TargetLuminance = target;
        _colourBlind = colourBlind;
    }

    /// <summary>A tone that changes nothing, for scenes without a ground.</summary>
    public static ActorTone None { get; } = new(Vector3.One, [], true, 0f, false);

    /// <summary>What the light does to an actor's colour (per channel), seen from the arena camera.</summary>
    public Vector3 ActorLight { get; }

    /// <summary>The ground's colours as lit: its base, its pattern's second colour where it covers ground, its platform.</summary>
    public IReadOnlyList<Vector3> GroundTones { get; }

    /// <summary>Actors are lightened (a dark ground) rather than darkened.</summary>
    public bool LightActors { get; }

    /// <summary>The lit luminance an actor needs: at least this on a dark ground, at most this on a light one.</summary>
    public float TargetLuminance { get; }

    /// <summary>The colour a silhouette's rim shades towards.</summary>
    public Vector3 RimColour => LightActors ? new Vector3(1f, 0.97f, 0.9f) : new Vector3(0.04f, 0.04f, 0.06f);

    /// <summary>The tone of a ground under a light, for the standard palette or the colour-blind-safe one.</summary>
    public static ActorTone For(GroundLook ground, in LightSetup light, bool colourBlindSafe = false)
    {
        ArgumentNullException.ThrowIfNull(ground);
        var tones = GroundTonesOf(ground, light);
        float darkest = float.PositiveInfinity, lightest = 0f;
        foreach (var t in tones)
        {
            float l = Palette.Luminance(t);
            darkest = MathF.Min(darkest, l);
            lightest = MathF.Max(lightest, l);
        }
        // The side that asks less of the actors: above the lightest tone (as far as white goes in this light), or
        // below the darkest.
        var actorLight = ActorLightFor(light);
        float whitest = Palette.Luminance(Vector3.Min(Vector3.One, actorLight));
        float above = TargetContrast * (lightest + 0.05f) - 0.05f;
        float below = (darkest + 0.05f) / TargetContrast - 0.05f;
        bool lighten = above <= whitest && (below <= 0.02f || above - lightest < darkest - below);
        return new ActorTone(actorLight, tones, lighten, lighten ? above : below, colourBlindSafe);
    }

    /// <summary>The shaded form of an actor's colour on this ground.</summary>
    public Color Of(Color albedo)
    {
        if (GroundTones.Count == 0)
            return albedo;
        uint key = (uint)albedo.R | (uint)albedo.G << 8 | (uint)albedo.B << 16 | (uint)albedo.A << 24;
        if (_cache.TryGetValue(key, out var shaded))
            return shaded;
        shaded = Palette.ToColor(Shade(Palette.Rgb(albedo)), albedo.A);
        _cache[key] = shaded;
        return shaded;
    }

    /// <summary>An actor's colour as the light shows it.</summary>
    public Vector3 Lit(Color albedo) => Vector3.Min(Vector3.One, Palette.Rgb(albedo) * ActorLight);

    private Vector3 Shade(Vector3 rgb)
    {
        if (Meets(rgb))
            return rgb;
        // The least step along the way (luminance grows or falls along it steadily) that meets the target.
        float lo = 0f, hi = 1f;
        for (int i = 0; i < 24; i++)
        {
            float mid = 0.5f * (lo + hi);
            if (Meets(Along(rgb, mid)))
                hi = mid;
            else
                lo = mid;
        }
        return Along(rgb, hi);
    }

    private bool Meets(Vector3 rgb)
    {
        var lit = Vector3.Min(Vector3.One, rgb * ActorLight);
        float l = Palette.Luminance(lit);
        if (!(LightActors ? l >= TargetLuminance : l <= TargetLuminance))
            return false;
        return !_colourBlind || (MeetsSeen(lit, Palette.Deuteranopia) && MeetsSeen(lit, Palette.Protanopia));
    }

    private bool MeetsSeen(Vector3 lit, in Matrix4x4 vision)
    {
        float actor = Palette.Luminance(lit, vision);
        foreach (var tone in GroundTones)
        {
            float ground = Palette.Luminance(tone, vision);
            if ((LightActors ? actor < ground : actor > ground) || Palette.Contrast(actor, ground) < TargetContrast)
                return false;
        }
        return true;
    }

    /// <summary>
    /// Lightening: the first half scales the colour up until its largest channel is full, keeping its hue and
    /// saturation; the second mixes it towards white. Darkening scales it towards black.
    /// </summary>
    private Vector3 Along(Vector3 rgb, float t)
    {
        if (!LightActors)
            return rgb * (1f - t);
        float largest = MathF.Max(rgb.X, MathF.Max(rgb.Y, rgb.Z));
        var full = largest > 1e-4f ? rgb / largest : Vector3.One;
        return t < 0.5f ? Vector3.Lerp(rgb, full, t * 2f) : Vector3.Lerp(full, Vector3.One, (t - 0.5f) * 2f);
    }

    /// <summary>The ground's colours as the ground is baked: its base and accent under the sky and the sun, and its platform.</summary>
    public static Vector3[] GroundTonesOf(GroundLook ground, in LightSetup light)
    {
        var factor = light.Ambient * 0.85f + light.Color * MathF.Max(0f, -light.Direction.Y) * 0.8f;
        var baseColour = RaylibSpace.Rgb(ground.color);
        var tones = new List<Vector3> { Vector3.Min(Vector3.One, baseColour * factor) };
        // Stripes, checks and rings cover the ground with the second colour too; thin glowing veins do not.
        if (ground.pattern is GroundPattern.Stripes or GroundPattern.Checker or GroundPattern.Rings)
            tones.Add(Vector3.Min(Vector3.One, Vector3.Lerp(baseColour, RaylibSpace.Rgb(ground.accentColor), 0.85f) * factor));
        tones.Add(Vector3.Min(Vector3.One, RaylibSpace.Rgb(ground.platformColor) * factor));
        return [.. tones];
    }

    // The camera looks north (+z) and down: the faces it sees point south, up a little, and to either side.
    private static readonly Vector3[] SeenFaces =
        [Vector3.Normalize(new Vector3(0f, 0.45f, -1f)), Vector3.Normalize(new Vector3(0.8f, 0.45f, -0.8f)), Vector3.Normalize(new Vector3(-0.8f, 0.45f, -0.8f))];

    /// <summary>The lit shader's light on the faces the camera sees, on average.</summary>
    public static Vector3 ActorLightFor(in LightSetup light)
    {
        var sum = Vector3.Zero;
        foreach (var n in SeenFaces)
            sum += light.Ambient * (0.65f + 0.45f * n.Y) + light.Color * MathF.Max(0f, Vector3.Dot(n, -light.Direction));
        return sum / SeenFaces.Length;
    }
}
