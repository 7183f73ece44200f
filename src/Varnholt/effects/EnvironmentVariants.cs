/*
 * Builds environment templates in code, each a root GameObject with a ground, a light and a
 * "Props" child that holds the scenery. A builder calls Root first, then Ground and Light to fill
 * their look components, then Ring once per kind of piece. Ring picks the places and calls back
 * into a lambda, which makes the piece with Prop. Ring and the lambdas share one seeded Random per
 * builder, so the number and order of draws decide the layout. The components only hold data for
 * drawing.
 */
using System.Numerics;
using Varnholt.Engine;

namespace Varnholt.Effects;

/// <summary>
/// The environment variants, built in code as templates: each a ground, a light and a ring of scenery around the
/// arena. The scenery stands beyond the spawn circle (radius 20) so it never hides an enemy; only flat details lie
/// inside it. The layouts are drawn from a fixed seed per variant, so a variant looks the same every time.
/// </summary>
public static partial class EnvironmentVariants
{
    /// <summary>
    /// Each name serves twice: as the entry in All and as the name of the template's root object.
    /// The two-digit prefix makes a plain sort by name give the same order as All.
    /// </summary>
    public const string Meadow = "01 Meadow";
    public const string Dunes = "02 Dunes";
    public const string Frost = "03 Frost";
    public const string Ember = "04 Ember";
    public const string Marsh = "05 Marsh";
    public const string Canyon = "06 Canyon";
    public const string Ruins = "07 Ruins";
    public const string Cavern = "08 Cavern";
    public const string Autumn = "09 Autumn";
    public const string Citadel = "10 Citadel";

    /// <summary>The variants in their stored order, with their builders.</summary>
    public static readonly (string Name, Func<GameObject> Build)[] All =
    [
        (Meadow, BuildMeadow),
        (Dunes, BuildDunes),
        (Frost, BuildFrost),
        (Ember, BuildEmber),
        (Marsh, BuildMarsh),
        (Canyon, BuildCanyon),
        (Ruins, BuildRuins),
        (Cavern, BuildCavern),
        (Autumn, BuildAutumn),
        (Citadel, BuildCitadel),
    ];

    /// <summary>Deep green lawn, leafy trees, grey boulders and flowers under a high noon sun.</summary>
    public static GameObject BuildMeadow()
    {
        var root = Root(Meadow);
        // A deep green, so that the bright units stand out from it.
        Ground(root, new Color(0.15f, 0.29f, 0.11f), new Color(0.13f, 0.25f, 0.095f), GroundPattern.Stripes,
            ring: new Color(0.85f, 0.78f, 0.55f, 0.6f), platform: new Color(0.24f, 0.23f, 0.22f));
        Light(root, pitch: 55f, yaw: 30f, color: new Color(1f, 0.96f, 0.88f), intensity: 1.05f,
            ambient: new Color(0.45f, 0.5f, 0.55f), sky: new Color(0.53f, 0.76f, 0.95f), fog: new Color(0.75f, 0.85f, 0.95f), fogDensity: 0.004f);
        var props = root.CreateChild("Props");
        // An extra draw, or a Ring call moved, shifts everything after it. A second draw per tree,
        // for example, would move the later trees and also the boulders and flowers.
        var rng = new Random(101);
        Ring(props, rng, 16, 25f, 38f, (parent, name, pos, s) =>
        {
            // The parts hang under a child at the piece's position, so their offsets are local to
            // the tree. The trunk is 2 * s tall and the crown starts at 1.6 * s, so it sinks 0.4 *
            // s into the trunk. Offsets must scale with s like the sizes, or a gap opens on some
            // trees.
            var tree = parent.CreateChild("Tree " + name, pos);
            Prop(tree, "Trunk", PropShape.Cylinder, new Color(0.42f, 0.28f, 0.16f), new Vector3(0.5f, 2f, 0.5f) * s);
            Prop(tree, "Crown", PropShape.Sphere, new Color(0.2f, 0.45f + 0.1f * (float)rng.NextDouble(), 0.18f),
                new Vector3(2.6f, 2.8f, 2.6f) * s, new Vector3(0f, 1.6f * s, 0f));
        });
        // The largest boulder reaches 1.8 * 1.3 / 2 = 1.17 from its centre, so even at radius 22
        // it stays beyond the spawn circle, at 20.83.
        Ring(props, rng, 10, 22f, 34f, (parent, name, pos, s) =>
            Prop(parent, "Boulder " + name, PropShape.Sphere, new Color(0.55f, 0.55f, 0.52f), new Vector3(1.8f, 1.1f, 1.5f) * s, pos,
                yaw: (float)rng.NextDouble() * 360f));
        // Flowers may lie inside the spawn circle because they are at most 0.2 * 1.3 = 0.26 high.
        // The inner radius of 6 keeps them off the paved platform, which is 4.5 in radius by
        // default.
        Ring(props, rng, 24, 6f, 18f, (parent, name, pos, s) =>
            Prop(parent, "Flower " + name, PropShape.Sphere, Pick(rng, new Color(0.95f, 0.85f, 0.2f), new Color(0.95f, 0.4f, 0.5f), Color.White),
                new Vector3(0.25f, 0.2f, 0.25f) * s, pos));
        return root;
    }

    /// <summary>Pale sand under a warm afternoon sun: sandstone pillars, cacti and long dunes.</summary>
    public static GameObject BuildDunes()
    {
        var root = Root(Dunes);
        // Pale sand and pale paving, so that the units, shaded dark on it, stand out.
        Ground(root, new Color(0.96f, 0.87f, 0.66f), new Color(0.92f, 0.82f, 0.6f), GroundPattern.Rings,
            ring: new Color(0.6f, 0.35f, 0.2f, 0.6f), platform: new Color(0.93f, 0.86f, 0.74f));
        Light(root, pitch: 34f, yaw: -60f, color: new Color(1f, 0.8f, 0.58f), intensity: 1.2f,
            ambient: new Color(0.62f, 0.55f, 0.45f), sky: new Color(0.96f, 0.76f, 0.5f), fog: new Color(0.95f, 0.82f, 0.62f), fogDensity: 0.008f);
        var props = root.CreateChild("Props");
        var rng = new Random(202);
        // The inner radius leaves little to spare: the longest dune is 9 * 1.3 = 11.7, so it
        // reaches 5.85 from its centre, and with a yaw that points it at the middle it ends at 26
        // - 5.85 = 20.15. A wider dune needs a larger inner radius.
        Ring(props, rng, 8, 26f, 40f, (parent, name, pos, s) =>
            Prop(parent, "Dune " + name, PropShape.Sphere, new Color(0.84f, 0.7f, 0.46f), new Vector3(9f, 2.2f, 4f) * s, pos,
                yaw: (float)rng.NextDouble() * 360f));
        // The height varies twice, 5 to 8 by its own draw and then by the scale, so pillars stand
        // between 4 and 10.4 high while their width follows the scale alone.
        Ring(props, rng, 9, 23f, 32f, (parent, name, pos, s) =>
            Prop(parent, "Pillar " + name, PropShape.Cylinder, new Color(0.72f, 0.42f, 0.26f), new Vector3(1.4f, 5f + 3f * (float)rng.NextDouble(), 1.4f) * s, pos));
        Ring(props, rng, 12, 22f, 36f, (parent, name, pos, s) =>
        {
            var cactus = parent.CreateChild("Cactus " + name, pos);
            var green = new Color(0.28f, 0.5f, 0.25f);
            Prop(cactus, "Stem", PropShape.Cylinder, green, new Vector3(0.6f, 3f, 0.6f) * s);
            Prop(cactus, "Arm", PropShape.Cylinder, green, new Vector3(0.4f, 1.2f, 0.4f) * s, new Vector3(0.6f * s, 1.3f * s, 0f));
        });
        // A pebble's corner lies at most about 0.25 from its centre, so the inner radius of 5
        // still clears the platform's edge at 4.5.
        Ring(props, rng, 14, 5f, 18f, (parent, name, pos, s) =>
            Prop(parent, "Pebble " + name, PropShape.Box, new Color(0.6f, 0.45f, 0.32f), new Vector3(0.3f, 0.12f, 0.25f) * s, pos,
                yaw: (float)rng.NextDouble() * 360f));
        return root;
    }

    /// <summary>Snow and ice under a cold pale light: dark pines, ice crystals and drifts, with a thick fog.</summary>
    public static GameObject BuildFrost()
    {
        var root = Root(Frost);
        Ground(root, new Color(0.9f, 0.93f, 0.97f), new Color(0.72f, 0.83f, 0.93f), GroundPattern.Checker,
            ring: new Color(0.35f, 0.55f, 0.8f, 0.6f), platform: new Color(0.78f, 0.84f, 0.92f));
        Light(root, pitch: 35f, yaw: 140f, color: new Color(0.82f, 0.9f, 1f), intensity: 0.95f,
            ambient: new Color(0.55f, 0.62f, 0.75f), sky: new Color(0.72f, 0.8f, 0.9f), fog: new Color(0.85f, 0.9f, 0.96f), fogDensity: 0.014f);
        var props = root.CreateChild("Props");
        var rng = new Random(303);
        Ring(props, rng, 18, 24f, 40f, (parent, name, pos, s) =>
        {
            var pine = parent.CreateChild("Pine " + name, pos);
            var needles = new Color(0.1f, 0.28f, 0.22f);
            Prop(pine, "Trunk", PropShape.Cylinder, new Color(0.3f, 0.2f, 0.15f), new Vector3(0.4f, 1f, 0.4f) * s);
            // The cones overlap so that the tree reads as one: the lower spans 0.8 * s to 3.8 * s,
            // over the top of the trunk at 1 * s, and the upper starts at 2.6 * s and ends at 5.2
            // * s.
            Prop(pine, "Lower", PropShape.Cone, needles, new Vector3(2.8f, 3f, 2.8f) * s, new Vector3(0f, 0.8f * s, 0f));
            Prop(pine, "Upper", PropShape.Cone, needles, new Vector3(2f, 2.6f, 2f) * s, new Vector3(0f, 2.6f * s, 0f));
        });
        Ring(props, rng, 10, 22f, 30f, (parent, name, pos, s) =>
            Prop(parent, "Crystal " + name, PropShape.Crystal, new Color(0.55f, 0.85f, 1f, 0.85f), new Vector3(1f, 3f, 1f) * s, pos,
                yaw: (float)rng.NextDouble() * 90f, emission: 0.35f));
        Ring(props, rng, 8, 26f, 38f, (parent, name, pos, s) =>
            Prop(parent, "Drift " + name, PropShape.Sphere, new Color(0.95f, 0.97f, 1f), new Vector3(6f, 1.5f, 3.5f) * s, pos,
                yaw: (float)rng.NextDouble() * 360f));
        return root;
    }

    /// <summary>Black basalt veined with lava under a red sky: obsidian spikes and glowing pools.</summary>
    public static GameObject BuildEmber()
    {
        var root = Root(Ember);
        // The accent is the bright colour here because Cracks lays it as thin veins over the base.
        // With the two swapped, the whole floor would be lava-coloured.
        Ground(root, new Color(0.17f, 0.15f, 0.15f), new Color(0.95f, 0.35f, 0.06f), GroundPattern.Cracks,
            ring: new Color(1f, 0.5f, 0.1f, 0.7f), platform: new Color(0.3f, 0.27f, 0.26f));
        Light(root, pitch: 60f, yaw: -20f, color: new Color(1f, 0.5f, 0.35f), intensity: 0.85f,
            ambient: new Color(0.32f, 0.16f, 0.12f), sky: new Color(0.26f, 0.08f, 0.06f), fog: new Color(0.35f, 0.12f, 0.08f), fogDensity: 0.01f);
        var props = root.CreateChild("Props");
        var rng = new Random(404);
        // As with a height of 4 to 8 times the scale, spikes range from 3.2 to 10.4 high.
        Ring(props, rng, 20, 23f, 40f, (parent, name, pos, s) =>
            Prop(parent, "Spike " + name, PropShape.Cone, new Color(0.12f, 0.08f, 0.16f), new Vector3(1.6f, 4f + 4f * (float)rng.NextDouble(), 1.6f) * s, pos));
        // Full emission keeps the lava bright under the dim red light. The pools are thin discs of
        // at most 2.6 radius, so they end at 22.4 or farther from the centre.
        Ring(props, rng, 7, 25f, 35f, (parent, name, pos, s) =>
            Prop(parent, "Lava Pool " + name, PropShape.Cylinder, new Color(1f, 0.45f, 0.05f), new Vector3(4f, 0.08f, 4f) * s, pos, emission: 1f));
        Ring(props, rng, 10, 22f, 34f, (parent, name, pos, s) =>
            Prop(parent, "Basalt " + name, PropShape.Box, new Color(0.22f, 0.2f, 0.2f), new Vector3(1.5f, 2.5f, 1.5f) * s, pos,
                yaw: (float)rng.NextDouble() * 360f));
        Ring(props, rng, 12, 6f, 18f, (parent, name, pos, s) =>
            Prop(parent, "Ember " + name, PropShape.Sphere, new Color(1f, 0.6f, 0.15f), new Vector3(0.18f, 0.18f, 0.18f) * s, pos, emission: 1f));
        return root;
    }

    private static GameObject Root(string name)
    {
        // The root must exist before the other helpers run, since they attach the ground, light
        // and props to it as children.
        var root = GameObject.CreateTemplate(name);
        root.AddComponent<EnvironmentObject>();
        return root;
    }

    /// <summary>
    /// Sets only the colours and the pattern. The sizes keep GroundLook's defaults, and the radii
    /// given to Ring rely on them: scenery must stay outside arenaRadius (20) and inside the disc's
    /// radius (60).
    /// </summary>
    private static void Ground(GameObject root, Color color, Color accent, GroundPattern pattern, Color ring, Color platform)
    {
        var ground = root.CreateChild("Ground").AddComponent<GroundLook>();
        ground.color = color;
        ground.accentColor = accent;
        ground.pattern = pattern;
        ground.arenaRingColor = ring;
        ground.platformColor = platform;
    }

    /// <summary>
    /// The angles are in degrees and turn the child object, while the colours, sky and fog go on
    /// its SceneLight.
    /// </summary>
    private static void Light(GameObject root, float pitch, float yaw, Color color, float intensity, Color ambient, Color sky, Color fog, float fogDensity)
    {
        var go = root.CreateChild("Light");
        go.Transform.LocalRotation = VectorMath.Euler(pitch, yaw, 0f);
        var light = go.AddComponent<SceneLight>();
        light.color = color;
        light.intensity = intensity;
        light.ambientColor = ambient;
        light.skyColor = sky;
        light.fogColor = fog;
        light.fogDensity = fogDensity;
        // Wins over the game scene's default light.
        light.priority = 1;
    }

    /// <summary>
    /// The position is relative to the parent, and its y is the bottom of the solid. The size is
    /// stored in the look and not as a transform scale, so it does not stretch or shift anything
    /// else.
    /// </summary>
    private static PropLook Prop(GameObject parent, string name, PropShape shape, Color color, Vector3 size, Vector3 position = default,
        float yaw = 0f, float emission = 0f)
    {
        var go = parent.CreateChild(name, position);
        if (yaw != 0f)
            go.Transform.LocalRotation = VectorMath.Euler(0f, yaw, 0f);
        var look = go.AddComponent<PropLook>();
        look.shape = shape;
        look.color = color;
        look.size = size;
        look.emission = emission;
        return look;
    }

    /// <summary><paramref name="count"/> pieces spread round the centre between two radii, each with a scale of 0.8 to 1.3.</summary>
    private static void Ring(GameObject parent, Random rng, int count, float minRadius, float maxRadius, Action<GameObject, string, Vector3, float> place)
    {
        // One random turn for the whole ring, so that the rings of a variant do not all start at
        // the same bearing.
        float offset = (float)rng.NextDouble() * 360f;
        for (int i = 0; i < count; i++)
        {
            // Each piece falls in the first half of its own sector, so neighbours stay at least
            // half a sector apart. With count 10, offset 90, i = 3 and a draw of 0.5, the angle is
            // 90 + 360 * 3.25 / 10 = 207 degrees.
            float angle = (offset + 360f * (i + 0.5f * (float)rng.NextDouble()) / count) * Mathf.Deg2Rad;
            // Spread evenly over the radius and not over the area, so pieces stand closer together
            // near minRadius.
            float radius = minRadius + (maxRadius - minRadius) * (float)rng.NextDouble();
            var position = new Vector3(radius * MathF.Cos(angle), 0f, radius * MathF.Sin(angle));
            float scale = 0.8f + 0.5f * (float)rng.NextDouble();
            // The callback comes after the piece's own three draws and may draw more from the same
            // generator. Names count from 1, in the invariant culture so that they do not vary
            // with the machine's settings.
            place(parent, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), position, scale);
        }
    }

    /// <summary>
    /// Takes one draw per call. At least one colour is required, since an empty list makes the
    /// index fail.
    /// </summary>
    private static Color Pick(Random rng, params Color[] colors) => colors[rng.Next(colors.Length)];
}
