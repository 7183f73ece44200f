using System.Numerics;
using System.Text;
using Varnholt.Combat;
using Varnholt.Desktop.Rendering;
using Varnholt.Effects;
using Varnholt.Engine.Testing;
using Varnholt.LevelManagement;
using Varnholt.Tests.Fixtures;

namespace Varnholt.Tests.Desktop;

/// <summary>
/// Every actor against every ground: the WCAG contrast of each enemy type, the hero, the turrets and the projectiles,
/// shaded as the renderer shades them and lit by each environment variant's light, against each tone of that variant's
/// ground, with the standard palette and with the colour-blind-safe one seen through simulated deuteranopia and
/// protanopia. The table is worked out from the palette, the enemy assets and the variants as they are, so a new
/// environment or enemy type is in it the moment it exists.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class ContrastTests
{
    // The usual one-matrix simulation of the two red-green dichromacies in linear RGB, at full severity.
    private static readonly Matrix4x4 Deuteranopia = Rows(new(0.367f, 0.861f, -0.228f), new(0.280f, 0.673f, 0.047f), new(-0.012f, 0.043f, 0.969f));
    private static readonly Matrix4x4 Protanopia = Rows(new(0.152f, 1.053f, -0.205f), new(0.115f, 0.786f, 0.099f), new(-0.004f, -0.048f, 1.052f));

    private static Matrix4x4 Rows(Vector3 r, Vector3 g, Vector3 b) => new(r.X, r.Y, r.Z, 0f, g.X, g.Y, g.Z, 0f, b.X, b.Y, b.Z, 0f, 0f, 0f, 0f, 1f);

    private static float Linear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    private static Vector3 Linear(Vector3 c) => new(Linear(Math.Clamp(c.X, 0f, 1f)), Linear(Math.Clamp(c.Y, 0f, 1f)), Linear(Math.Clamp(c.Z, 0f, 1f)));

    /// <summary>Relative luminance as WCAG defines it, of the colour as seen (through a simulation of colour vision, if given).</summary>
    private static float Luminance(Vector3 srgb, Matrix4x4? vision)
    {
        var l = Linear(srgb);
        if (vision is { } m)
            l = Vector3.Clamp(new Vector3(m.M11 * l.X + m.M12 * l.Y + m.M13 * l.Z, m.M21 * l.X + m.M22 * l.Y + m.M23 * l.Z, m.M31 * l.X + m.M32 * l.Y + m.M33 * l.Z),
                Vector3.Zero, Vector3.One);
        return 0.2126f * l.X + 0.7152f * l.Y + 0.0722f * l.Z;
    }

    private static float Contrast(float a, float b) => (MathF.Max(a, b) + 0.05f) / (MathF.Min(a, b) + 0.05f);

    private static List<(string Name, Raylib_cs.Color Colour)> ActorsOf(TestHost host, bool colourBlindSafe)
    {
        var actors = new List<(string, Raylib_cs.Color)>(Palette.Actors);
        foreach (var d in host.World.Resources.LoadAll<EnemyDefinition>(LevelContent.EnemiesFolder))
        {
            var look = new EnemyLook { silhouette = d.look.silhouette, color = d.Color };
            actors.Add((d.enemyData.name, Palette.EnemyColour(look, colourBlindSafe)));
        }
        return actors;
    }

    [Theory]
    [InlineData(false, "standard")]
    [InlineData(true, "deuteranopia")]
    [InlineData(true, "protanopia")]
    public void Every_actor_stands_out_from_every_ground_by_at_least_three_to_one(bool colourBlindSafe, string vision)
    {
        GameStateReset.Reset();
        using var host = new TestHost();
        GameContent.Install(host.World);
        Matrix4x4? seen = vision == "deuteranopia" ? Deuteranopia : vision == "protanopia" ? Protanopia : null;
        var table = new StringBuilder();
        int misses = 0, rows = 0;
        foreach (var (variant, build) in EnvironmentVariants.All)
        {
            var template = build();
            var ground = template.GetComponentInChildren<GroundLook>()!;
            var light = ArenaRenderer.LightOf(template.GetComponentInChildren<SceneLight>());
            var tone = ActorTone.For(ground, light, colourBlindSafe);
            foreach (var (name, colour) in ActorsOf(host, colourBlindSafe))
            {
                var drawn = tone.Lit(tone.Of(colour));
                foreach (var groundTone in tone.GroundTones)
                {
                    float c = Contrast(Luminance(drawn, seen), Luminance(groundTone, seen));
                    rows++;
                    if (c < ActorTone.RequiredContrast)
                    {
                        misses++;
                        table.AppendLine($"{variant,-10} {name,-14} {c:F2}:1 against {groundTone}");
                    }
                }
            }
        }
        Assert.True(rows > 0);
        Assert.True(misses == 0, $"{vision}: {misses} of {rows} pairs under 3:1\n{table}");
    }
}
