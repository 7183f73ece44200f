/*
 * Builds the scenery of six variants in code, one parameterless method each, and returns the root
 * object of the finished tree. Each method takes the same path: root, ground, light, then a Props
 * child that successive Ring calls fill through callbacks, which place single props or small
 * groups and multiply their sizes by the factor s. Within a method one seeded Random goes to each
 * Ring and is also drawn from by some callbacks, so the order of draws is part of the look:
 * adding, removing or moving one shifts the values later draws get. The methods share no
 * generator, so a change in one leaves the others as they were.
 */
using System.Numerics;
using Varnholt.Engine;

namespace Varnholt.Effects;

/// <summary>The variants of the later levels: darker grounds, so that the crowds of those levels stand out on them.</summary>
public static partial class EnvironmentVariants
{
    /// <summary>Peat and still water under a low grey sky: reeds, drowned trees and pools, with a thick green mist.</summary>
    public static GameObject BuildMarsh()
    {
        var root = Root(Marsh);
        Ground(root, new Color(0.16f, 0.2f, 0.12f), new Color(0.12f, 0.16f, 0.11f), GroundPattern.Stripes,
            ring: new Color(0.6f, 0.7f, 0.45f, 0.6f), platform: new Color(0.22f, 0.21f, 0.17f));
        Light(root, pitch: 40f, yaw: 70f, color: new Color(0.85f, 0.9f, 0.8f), intensity: 0.9f,
            ambient: new Color(0.38f, 0.44f, 0.38f), sky: new Color(0.5f, 0.56f, 0.5f), fog: new Color(0.52f, 0.58f, 0.5f), fogDensity: 0.016f);
        // Ground and light hang on the root itself; the scattered pieces get their own parent,
        // which keeps them together under one node.
        var props = root.CreateChild("Props");
        // Created inside the method, so each call restarts the sequence from the seed and a second
        // build repeats the draws of the first.
        var rng = new Random(505);
        Ring(props, rng, 14, 24f, 38f, (parent, name, pos, s) =>
        {
            // The group object takes the ring position, so the parts below give offsets relative
            // to the tree and not to the arena.
            var tree = parent.CreateChild("Drowned Tree " + name, pos);
            var bark = new Color(0.26f, 0.22f, 0.18f);
            Prop(tree, "Trunk", PropShape.Cylinder, bark, new Vector3(0.5f, 3.4f, 0.5f) * s);
            Prop(tree, "Branch", PropShape.Cylinder, bark, new Vector3(0.22f, 1.6f, 0.22f) * s, new Vector3(0.45f * s, 2.2f * s, 0f), yaw: 35f);
            // Offsets are multiplied by s just as sizes are, or the parts would drift apart on
            // trees of another size: the moss sits at 3.2 × s against a trunk 3.4 × s tall, so at
            // s = 2 it is 6.4 against 6.8.
            Prop(tree, "Moss", PropShape.Sphere, new Color(0.25f, 0.34f, 0.18f), new Vector3(1.6f, 0.9f, 1.6f) * s, new Vector3(0f, 3.2f * s, 0f));
        });
        // A single prop needs no group object, so the callback passes the ring position straight
        // to Prop. The footprint of 5 by 3.5 is uneven, which is what makes the drawn yaw visible.
        Ring(props, rng, 8, 25f, 36f, (parent, name, pos, s) =>
            Prop(parent, "Pool " + name, PropShape.Cylinder, new Color(0.2f, 0.34f, 0.32f), new Vector3(5f, 0.06f, 3.5f) * s, pos,
                yaw: (float)rng.NextDouble() * 360f, emission: 0.15f));
        // Width and depth are equal, so a turn about the vertical would not show and no yaw is
        // drawn.
        Ring(props, rng, 30, 21f, 34f, (parent, name, pos, s) =>
            Prop(parent, "Reed " + name, PropShape.Cylinder, new Color(0.5f, 0.5f, 0.28f), new Vector3(0.12f, 1.6f, 0.12f) * s, pos));
        Ring(props, rng, 16, 6f, 18f, (parent, name, pos, s) =>
            Prop(parent, "Tuft " + name, PropShape.Cone, new Color(0.22f, 0.3f, 0.16f), new Vector3(0.4f, 0.35f, 0.4f) * s, pos));
        return root;
    }

    /// <summary>Red rock under a hard late sun: mesas, rock arches and boulders of ochre.</summary>
    public static GameObject BuildCanyon()
    {
        var root = Root(Canyon);
        Ground(root, new Color(0.3f, 0.14f, 0.1f), new Color(0.24f, 0.11f, 0.08f), GroundPattern.Rings,
            ring: new Color(0.95f, 0.7f, 0.4f, 0.6f), platform: new Color(0.28f, 0.17f, 0.13f));
        // The thinnest fog of the six variants here, 0.007 against 0.018 in BuildCavern, which
        // leaves the distant mesas clearer.
        Light(root, pitch: 30f, yaw: -110f, color: new Color(1f, 0.82f, 0.62f), intensity: 1.1f,
            ambient: new Color(0.46f, 0.32f, 0.26f), sky: new Color(0.94f, 0.6f, 0.38f), fog: new Color(0.8f, 0.55f, 0.4f), fogDensity: 0.007f);
        var props = root.CreateChild("Props");
        var rng = new Random(606);
        Ring(props, rng, 9, 27f, 40f, (parent, name, pos, s) =>
        {
            var mesa = parent.CreateChild("Mesa " + name, pos);
            var rock = new Color(0.62f, 0.3f, 0.2f);
            // The foot's height is drawn per mesa, from 3 up to 6 before scaling: a draw of 0.5
            // gives 4.5 × s. This draw comes before the one for the cap's yaw, so swapping the two
            // statements changes both values.
            Prop(mesa, "Foot", PropShape.Cylinder, rock, new Vector3(7f, 3f + 3f * (float)rng.NextDouble(), 6f) * s);
            Prop(mesa, "Cap", PropShape.Box, new Color(0.7f, 0.38f, 0.24f), new Vector3(6f, 1.2f, 5f) * s, new Vector3(0f, 5f * s, 0f),
                yaw: (float)rng.NextDouble() * 90f);
        });
        Ring(props, rng, 5, 24f, 32f, (parent, name, pos, s) =>
        {
            var arch = parent.CreateChild("Arch " + name, pos);
            // The turn is set on the group, so pillars and top swing round together. A separate
            // yaw on each box would turn it in place and break the arch.
            arch.Transform.LocalRotation = VectorMath.Euler(0f, (float)rng.NextDouble() * 360f, 0f);
            var rock = new Color(0.55f, 0.27f, 0.18f);
            Prop(arch, "Left", PropShape.Box, rock, new Vector3(1.2f, 4f, 1.2f) * s, new Vector3(-2f * s, 0f, 0f));
            Prop(arch, "Right", PropShape.Box, rock, new Vector3(1.2f, 4f, 1.2f) * s, new Vector3(2f * s, 0f, 0f));
            // The top's offset equals the pillars' height of 4, and its width follows from their
            // spacing: centres at -2 and 2 with half-widths of 0.6 span 5.2, so 5.4 overhangs by
            // 0.1 at each end. Change these numbers together.
            Prop(arch, "Top", PropShape.Box, rock, new Vector3(5.4f, 1f, 1.3f) * s, new Vector3(0f, 4f * s, 0f));
        });
        // The sphere is stretched to 1.6 by 1.3 across, so boulders with different yaws do not
        // look alike.
        Ring(props, rng, 14, 21f, 36f, (parent, name, pos, s) =>
            Prop(parent, "Boulder " + name, PropShape.Sphere, new Color(0.66f, 0.42f, 0.26f), new Vector3(1.6f, 1f, 1.3f) * s, pos,
                yaw: (float)rng.NextDouble() * 360f));
        Ring(props, rng, 12, 5f, 18f, (parent, name, pos, s) =>
            Prop(parent, "Stone " + name, PropShape.Box, new Color(0.42f, 0.2f, 0.14f), new Vector3(0.3f, 0.12f, 0.24f) * s, pos,
                yaw: (float)rng.NextDouble() * 360f));
        return root;
    }

    /// <summary>The slate paving of a fallen city under an overcast sky: broken columns and toppled blocks.</summary>
    public static GameObject BuildRuins()
    {
        var root = Root(Ruins);
        Ground(root, new Color(0.22f, 0.22f, 0.24f), new Color(0.18f, 0.18f, 0.2f), GroundPattern.Checker,
            ring: new Color(0.75f, 0.72f, 0.62f, 0.6f), platform: new Color(0.25f, 0.24f, 0.23f));
        Light(root, pitch: 50f, yaw: 10f, color: new Color(0.92f, 0.93f, 0.96f), intensity: 0.95f,
            ambient: new Color(0.42f, 0.43f, 0.47f), sky: new Color(0.62f, 0.65f, 0.7f), fog: new Color(0.6f, 0.62f, 0.66f), fogDensity: 0.01f);
        var props = root.CreateChild("Props");
        var rng = new Random(707);
        // Declared outside the callback because it involves no draw: the base and shaft of each
        // column share the one colour.
        var marble = new Color(0.72f, 0.7f, 0.66f);
        Ring(props, rng, 16, 23f, 36f, (parent, name, pos, s) =>
        {
            var column = parent.CreateChild("Column " + name, pos);
            // Still unscaled here, from 2 up to 7; the shaft's size vector multiplies it by s.
            // Scaling it here too would apply s twice.
            float height = 2f + 5f * (float)rng.NextDouble();
            Prop(column, "Base", PropShape.Box, marble, new Vector3(1.5f, 0.5f, 1.5f) * s);
            // The offset of 0.5 × s matches the height of the base, so a change to one needs the
            // same change to the other.
            Prop(column, "Shaft", PropShape.Cylinder, marble, new Vector3(1f, height, 1f) * s, new Vector3(0f, 0.5f * s, 0f));
        });
        Ring(props, rng, 12, 22f, 34f, (parent, name, pos, s) =>
            Prop(parent, "Block " + name, PropShape.Box, new Color(0.6f, 0.58f, 0.55f), new Vector3(2.2f, 1f, 1.2f) * s, pos,
                yaw: (float)rng.NextDouble() * 360f));
        // Two draws per wall, taken in the order the arguments are written: first the height, from
        // 3 up to 5 before scaling, then the yaw. Reordering the arguments would swap which draw
        // feeds which.
        Ring(props, rng, 6, 26f, 38f, (parent, name, pos, s) =>
            Prop(parent, "Wall " + name, PropShape.Box, new Color(0.5f, 0.48f, 0.46f), new Vector3(7f, 3f + 2f * (float)rng.NextDouble(), 1f) * s, pos,
                yaw: (float)rng.NextDouble() * 360f));
        Ring(props, rng, 14, 6f, 18f, (parent, name, pos, s) =>
            Prop(parent, "Rubble " + name, PropShape.Box, new Color(0.36f, 0.35f, 0.36f), new Vector3(0.35f, 0.15f, 0.3f) * s, pos,
                yaw: (float)rng.NextDouble() * 360f));
        return root;
    }

    /// <summary>The floor of a deep cave: glowing crystal clusters and stalagmites in a violet dark.</summary>
    public static GameObject BuildCavern()
    {
        var root = Root(Cavern);
        Ground(root, new Color(0.12f, 0.08f, 0.16f), new Color(0.16f, 0.1f, 0.22f), GroundPattern.Cracks,
            ring: new Color(0.55f, 0.45f, 1f, 0.7f), platform: new Color(0.2f, 0.17f, 0.24f));
        // Sky and fog are darker than the ambient light, so the distance fades to near black while
        // the props keep some violet light.
        Light(root, pitch: 65f, yaw: 45f, color: new Color(0.8f, 0.75f, 1f), intensity: 0.85f,
            ambient: new Color(0.3f, 0.26f, 0.4f), sky: new Color(0.08f, 0.05f, 0.12f), fog: new Color(0.12f, 0.08f, 0.18f), fogDensity: 0.018f);
        var props = root.CreateChild("Props");
        var rng = new Random(808);
        // Only the height varies by draw, from 3 up to 8 before scaling; the width stays at 1.8 ×
        // s, so tall ones look slimmer.
        Ring(props, rng, 22, 23f, 40f, (parent, name, pos, s) =>
            Prop(parent, "Stalagmite " + name, PropShape.Cone, new Color(0.3f, 0.24f, 0.34f), new Vector3(1.8f, 3f + 5f * (float)rng.NextDouble(), 1.8f) * s, pos));
        Ring(props, rng, 12, 22f, 32f, (parent, name, pos, s) =>
        {
            var cluster = parent.CreateChild("Crystals " + name, pos);
            // Picked once per cluster and kept in a local, so both crystals match. Calling Pick
            // inside each Prop would take two draws and could mix the colours within a cluster.
            var glow = Pick(rng, new Color(0.45f, 0.9f, 1f, 0.9f), new Color(0.85f, 0.5f, 1f, 0.9f));
            Prop(cluster, "Tall", PropShape.Crystal, glow, new Vector3(0.9f, 2.8f, 0.9f) * s, emission: 0.7f);
            Prop(cluster, "Short", PropShape.Crystal, glow, new Vector3(0.6f, 1.6f, 0.6f) * s, new Vector3(0.7f * s, 0f, 0.3f * s), yaw: 40f, emission: 0.7f);
        });
        Ring(props, rng, 14, 6f, 18f, (parent, name, pos, s) =>
            Prop(parent, "Shard " + name, PropShape.Crystal, new Color(0.5f, 0.7f, 1f, 0.8f), new Vector3(0.2f, 0.35f, 0.2f) * s, pos, emission: 0.5f));
        return root;
    }

    /// <summary>Dark loam under a golden afternoon: birches in autumn leaf, stumps and fallen leaves.</summary>
    public static GameObject BuildAutumn()
    {
        var root = Root(Autumn);
        Ground(root, new Color(0.22f, 0.15f, 0.1f), new Color(0.18f, 0.12f, 0.08f), GroundPattern.Plain,
            ring: new Color(0.95f, 0.75f, 0.35f, 0.6f), platform: new Color(0.26f, 0.22f, 0.18f));
        // The sun behind the camera, so that the sides of the units the camera sees are lit against the dark loam.
        Light(root, pitch: 28f, yaw: 20f, color: new Color(1f, 0.86f, 0.62f), intensity: 1.05f,
            ambient: new Color(0.48f, 0.4f, 0.32f), sky: new Color(0.85f, 0.7f, 0.5f), fog: new Color(0.78f, 0.66f, 0.5f), fogDensity: 0.009f);
        // Pieces added here are also cloned with the variant, since EnvironmentHandler
        // instantiates the whole template.
        var props = root.CreateChild("Props");
        var rng = new Random(909);
        Ring(props, rng, 18, 24f, 40f, (parent, name, pos, s) =>
        {
            var tree = parent.CreateChild("Birch " + name, pos);
            Prop(tree, "Trunk", PropShape.Cylinder, new Color(0.88f, 0.86f, 0.8f), new Vector3(0.4f, 3f, 0.4f) * s);
            // One of three leaf colours is picked per tree, and the trunk colour stays fixed. The
            // crown's offset of 3.2 × s goes with the trunk height of 3 × s.
            Prop(tree, "Crown", PropShape.Sphere, Pick(rng, new Color(0.9f, 0.5f, 0.12f), new Color(0.8f, 0.25f, 0.12f), new Color(0.95f, 0.75f, 0.2f)),
                new Vector3(2.4f, 3f, 2.4f) * s, new Vector3(0f, 3.2f * s, 0f));
        });
        Ring(props, rng, 8, 22f, 32f, (parent, name, pos, s) =>
            Prop(parent, "Stump " + name, PropShape.Cylinder, new Color(0.42f, 0.28f, 0.16f), new Vector3(0.9f, 0.6f, 0.9f) * s, pos));
        // Each leaf picks its colour first and draws its yaw second, so adding a colour choice
        // alters the look but not the number of draws made in this callback.
        Ring(props, rng, 30, 5f, 18f, (parent, name, pos, s) =>
            Prop(parent, "Leaf " + name, PropShape.Box, Pick(rng, new Color(0.85f, 0.42f, 0.1f), new Color(0.7f, 0.2f, 0.1f), new Color(0.9f, 0.7f, 0.2f)),
                new Vector3(0.22f, 0.03f, 0.16f) * s, pos, yaw: (float)rng.NextDouble() * 360f));
        return root;
    }

    /// <summary>The last stand: black obsidian tiles under a blood-red sky, spires, braziers and banners.</summary>
    public static GameObject BuildCitadel()
    {
        var root = Root(Citadel);
        Ground(root, new Color(0.08f, 0.09f, 0.13f), new Color(0.12f, 0.13f, 0.2f), GroundPattern.Rings,
            ring: new Color(1f, 0.35f, 0.2f, 0.7f), platform: new Color(0.18f, 0.18f, 0.22f));
        Light(root, pitch: 55f, yaw: -40f, color: new Color(1f, 0.62f, 0.5f), intensity: 0.9f,
            ambient: new Color(0.32f, 0.22f, 0.26f), sky: new Color(0.32f, 0.06f, 0.08f), fog: new Color(0.3f, 0.1f, 0.12f), fogDensity: 0.012f);
        var props = root.CreateChild("Props");
        var rng = new Random(1010);
        // Heights run from 7 up to 13 before scaling: a draw of 0.25 gives 8.5 × s.
        Ring(props, rng, 12, 25f, 40f, (parent, name, pos, s) =>
            Prop(parent, "Spire " + name, PropShape.Cone, new Color(0.14f, 0.13f, 0.2f), new Vector3(2f, 7f + 6f * (float)rng.NextDouble(), 2f) * s, pos));
        Ring(props, rng, 10, 22f, 26f, (parent, name, pos, s) =>
        {
            var brazier = parent.CreateChild("Brazier " + name, pos);
            Prop(brazier, "Bowl", PropShape.Cylinder, new Color(0.3f, 0.28f, 0.3f), new Vector3(0.9f, 1.2f, 0.9f) * s);
            // The fire's offset of 1.35 × s lies just above the bowl's height of 1.2 × s; raise
            // both together. Its emission is 1, while the bowl is given none.
            Prop(brazier, "Fire", PropShape.Sphere, new Color(1f, 0.55f, 0.15f), new Vector3(0.7f, 0.7f, 0.7f) * s, new Vector3(0f, 1.35f * s, 0f), emission: 1f);
        });
        Ring(props, rng, 8, 28f, 36f, (parent, name, pos, s) =>
        {
            var banner = parent.CreateChild("Banner " + name, pos);
            Prop(banner, "Pole", PropShape.Cylinder, new Color(0.2f, 0.18f, 0.2f), new Vector3(0.2f, 6f, 0.2f) * s);
            // The sideways offset hangs the cloth from one side of the pole: with a half-width of
            // 0.7 around 0.75, its inner edge lies 0.05 from the pole's axis, inside the pole's
            // radius of 0.1, so no gap shows. A wider cloth needs a larger offset.
            Prop(banner, "Cloth", PropShape.Box, new Color(0.62f, 0.08f, 0.1f), new Vector3(1.4f, 2.6f, 0.06f) * s, new Vector3(0.75f * s, 3.6f * s, 0f));
        });
        // Equal on all three axes, so no yaw is drawn; the full emission matches the brazier
        // fires.
        Ring(props, rng, 12, 6f, 18f, (parent, name, pos, s) =>
            Prop(parent, "Ember " + name, PropShape.Sphere, new Color(1f, 0.4f, 0.15f), new Vector3(0.16f, 0.16f, 0.16f) * s, pos, emission: 1f));
        return root;
    }
}
