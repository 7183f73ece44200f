using System.Numerics;
using Raylib_cs;
using Varnholt.Combat;

namespace Varnholt.Desktop.Rendering;

/// <summary>
/// The colours of the arena's actors in one place: the hero's, the turrets' and the projectiles' own, the enemy
/// colours of the colour-blind-safe palette, and the sums that keep every actor readable on every ground (WCAG
/// relative luminance and contrast). Enemy types bring their own colour in their data; <see cref="ActorTone"/> shades
/// every actor colour for the ground it stands on.
/// </summary>
public static class Palette
{
    public static readonly Color HeroCloth = new(44, 84, 168, 255);
    public static readonly Color HeroTrim = new(232, 190, 72, 255);
    public static readonly Color HeroSkin = new(236, 196, 160, 255);
    public static readonly Color HeroDark = new(52, 44, 58, 255);
    public static readonly Color HeroCape = new(170, 40, 52, 255);
    public static readonly Color Steel = new(170, 176, 188, 255);
    public static readonly Color DarkSteel = new(82, 88, 100, 255);
    public static readonly Color Stone = new(150, 144, 136, 255);
    public static readonly Color StoneDark = new(104, 98, 92, 255);
    public static readonly Color Wood = new(120, 80, 48, 255);
    public static readonly Color Eye = new(255, 250, 235, 255);
    public static readonly Color Pupil = new(30, 24, 28, 255);
    public static readonly Color HeroBolt = new(120, 220, 255, 255);
    public static readonly Color TurretShell = new(255, 170, 60, 255);

    /// <summary>The solid core of a projectile, inside its glow.</summary>
    public static readonly Color ShotCore = new(255, 250, 235, 255);

    public static readonly Color Shadow = new(0, 0, 0, 150);
    public static readonly Color MeteorRock = new(90, 40, 28, 255);
    public static readonly Color MeteorGlow = new(255, 140, 40, 255);
    public static readonly Color Warning = new(255, 70, 40, 255);

    /// <summary>
    /// The actors that must stand out from every ground, each by the colour that makes its silhouette: what the
    /// contrast table is made of (with every enemy type's own colour).
    /// </summary>
    public static readonly (string Name, Color Color)[] Actors =
    [
        ("Hero", HeroCloth), ("Hero cape", HeroCape), ("Turret", Stone), ("Turret gun", Steel),
        ("Hero bolt", HeroBolt), ("Turret shell", TurretShell), ("Shot core", ShotCore),
    ];

    /// <summary>
    /// The colour-blind-safe enemy colours, one per body shape (each enemy type has a shape of its own): blues, oranges,
    /// yellows and a pink, hues that stay apart with either red-green deficiency, on top of the shapes.
    /// </summary>
    public static Color? ColourBlindSafe(EnemySilhouette silhouette) => silhouette switch
    {
        EnemySilhouette.Block => new Color(0, 114, 178, 255),
        EnemySilhouette.Spike => new Color(240, 228, 66, 255),
        EnemySilhouette.Dome => new Color(213, 94, 0, 255),
        EnemySilhouette.Pillar => new Color(86, 180, 233, 255),
        EnemySilhouette.Crown => new Color(204, 121, 167, 255),
        EnemySilhouette.Diamond => new Color(230, 159, 0, 255),
        _ => null,
    };

    /// <summary>An enemy's own colour in the chosen palette, before the ground's shading.</summary>
    public static Color EnemyColour(EnemyLook look, bool colourBlindSafe) =>
        colourBlindSafe && ColourBlindSafe(look.silhouette) is { } safe ? safe : RaylibSpace.ToRaylib(look.color);

    public static Vector3 Rgb(Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    public static Color ToColor(Vector3 rgb, byte alpha = 255) =>
        new(RaylibSpace.ToByte(rgb.X), RaylibSpace.ToByte(rgb.Y), RaylibSpace.ToByte(rgb.Z), alpha);

    /// <summary>WCAG relative luminance of an sRGB colour (0 black to 1 white).</summary>
    public static float Luminance(Vector3 rgb) => 0.2126f * Linear(rgb.X) + 0.7152f * Linear(rgb.Y) + 0.0722f * Linear(rgb.Z);

    /// <summary>Red-green colour blindness, simulated on linear RGB (rows give the red, green and blue seen), at full severity.</summary>
    public static readonly Matrix4x4 Deuteranopia = Rows(new(0.367f, 0.861f, -0.228f), new(0.280f, 0.673f, 0.047f), new(-0.012f, 0.043f, 0.969f));

    public static readonly Matrix4x4 Protanopia = Rows(new(0.152f, 1.053f, -0.205f), new(0.115f, 0.786f, 0.099f), new(-0.004f, -0.048f, 1.052f));

    /// <summary>The luminance of a colour as a viewer with the given colour vision sees it.</summary>
    public static float Luminance(Vector3 rgb, in Matrix4x4 vision)
    {
        var l = new Vector3(Linear(rgb.X), Linear(rgb.Y), Linear(rgb.Z));
        var seen = Vector3.Clamp(new Vector3(
            vision.M11 * l.X + vision.M12 * l.Y + vision.M13 * l.Z,
            vision.M21 * l.X + vision.M22 * l.Y + vision.M23 * l.Z,
            vision.M31 * l.X + vision.M32 * l.Y + vision.M33 * l.Z), Vector3.Zero, Vector3.One);
        return 0.2126f * seen.X + 0.7152f * seen.Y + 0.0722f * seen.Z;
    }

    private static Matrix4x4 Rows(Vector3 r, Vector3 g, Vector3 b) => new(r.X, r.Y, r.Z, 0f, g.X, g.Y, g.Z, 0f, b.X, b.Y, b.Z, 0f, 0f, 0f, 0f, 1f);

    public static float Luminance(Color c) => Luminance(Rgb(c));

    /// <summary>WCAG contrast ratio of two luminances: 1 (none) to 21 (black on white).</summary>
    public static float Contrast(float a, float b) => (MathF.Max(a, b) + 0.05f) / (MathF.Min(a, b) + 0.05f);

    private static float Linear(float c)
    {
        c = Math.Clamp(c, 0f, 1f);
        return c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
    }
}
