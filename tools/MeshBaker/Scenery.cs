/*
 * Builds small prop meshes from hard-coded shapes and colours, in several recoloured versions of
 * each. Biomes maps a biome and a model name to a builder, and All walks that table and yields a
 * path with a deferred Make, so no geometry exists until the caller invokes it. Make creates a
 * Painter for one variant, lets the builder add parts to that Painter's Kit, then has the Kit
 * build the mesh under the same path. Builders pass base colours through C or K, which shift them
 * by variant, while sizes and positions never depend on the variant. Nothing is shared between two
 * runs, because each Make call gets a new Painter and with it a new Kit.
 */
using System.Globalization;
using System.Numerics;
using Noctaris.Engine.Rendering;

namespace Noctaris.Tools.MeshBaker;

/// <summary>
/// The stages' scenery, biome by biome: trees, rocks, houses, vehicles and a landmark of each biome's own, each a
/// painted low mesh baked to content/meshes/Scenery/BIOME/NAME + variant (1..3).json. The variants repaint the same
/// shape (a lighter and warmer one, a darker and cooler one), so the stage scripts vary the colour of what they
/// place without a material of its own for each: all of a biome's scenery draws with one material, merged per tile.
/// The models stand on y = 0, about a unit and a half tall for a tree, and are seen from above: the roofs, crowns
/// and decks carry the colour.
/// </summary>
internal static class Scenery
{
    /// <summary>How many colour variants each model is baked in.</summary>
    public const int Variants = 3;

    /// <summary>
    /// The same shorthand serves for positions, box sizes, ball radii and rotations in degrees, so
    /// the meaning comes from the argument's place in the call. Boxes, balls and cylinders are
    /// placed by their centre: a box 0.6 high needs y = 0.3 to stand on the ground. Domes and
    /// lathes are placed by their base.
    /// </summary>
    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>
    /// A point of a 2D outline. In a Lathe, x is the distance from the axis and y the height; in an
    /// Extrude, the points trace the cross-section in x and y.
    /// </summary>
    private static Vector2 P(float x, float y) => new(x, y);

    /// <summary>Each biome's models by name.</summary>
    public static readonly IReadOnlyDictionary<string, (string Name, Action<Painter> Make)[]> Biomes = new Dictionary<string, (string, Action<Painter>)[]>
    {
        // The biome and model names become parts of the mesh path, so renaming one here changes
        // the path that its mesh is built under. A model name must be unique within its biome, but
        // may recur in another: Boulder appears in several without a clash. Builders that take
        // colours or sizes are wrapped in a lambda that fixes them; the others are passed
        // directly.
        ["Home"] = [("Oak", p => RoundTree(p, "#3F7A32", "#5A3E26", 1.0f)), ("Pine", p => Conifer(p, "#2E5A2E", "#4A3222", 3, false)),
            ("Farmhouse", p => GableHouse(p, "#E4DCC8", "#A8442E", 1.0f, true)), ("Barn", p => Barn(p, "#9E3428", "#4A4440")),
            ("Tractor", p => Tractor(p, "#3E8A3A")), ("HayBales", HayBales), ("Boulder", p => Boulder(p, "#8A8A80")),
            ("WaterTower", p => WaterTower(p, "#B8BCC0", "#6A4A36"))],
        ["Autumn"] = [("Maple", p => RoundTree(p, "#C8602A", "#4E3520", 1.1f)), ("Birch", Birch), ("Cottage", p => GableHouse(p, "#D8C8A8", "#6A3A28", 0.9f, true)),
            ("HayCart", HayCart), ("Pumpkins", Pumpkins), ("Silo", p => Silo(p, "#B8B0A0", "#7A3A2A")), ("Boulder", p => Boulder(p, "#8A8070"))],
        ["Desert"] = [("Cactus", Cactus), ("Palm", Palm), ("Adobe", p => FlatHouse(p, "#D8B080", "#B88A5A", false)), ("Jeep", p => Jeep(p, "#B8A070")),
            ("Tent", Tent), ("Mesa", p => Mesa(p, "#C08050", "#A8643C")), ("Dunegrass", p => Bush(p, "#8A8A4A", 0.6f))],
        ["Snow"] = [("SnowPine", p => Conifer(p, "#24483A", "#3A2E26", 3, true)), ("Cabin", p => GableHouse(p, "#7A5030", "#E8EEF4", 0.85f, false)),
            ("Snowcat", Snowcat), ("IceRock", p => Boulder(p, "#A8C0D0")), ("RadarDome", RadarDome), ("Snowman", Snowman),
            ("BareTree", p => BareTree(p, "#4A3E36"))],
        ["Swamp"] = [("Willow", Willow), ("DeadTree", p => BareTree(p, "#3E3428")), ("StiltHut", StiltHut), ("Airboat", Airboat),
            ("Reeds", Reeds), ("Toadstools", Toadstools), ("MossRock", p => Boulder(p, "#5A6A48"))],
        ["Canyon"] = [("Spire", p => Spire(p, "#9A6A58")), ("Boulder", p => Boulder(p, "#8A6A60")), ("Joshua", Joshua),
            ("Shack", p => FlatHouse(p, "#8A7A6A", "#5A5048", true)), ("Pickup", p => Jeep(p, "#5A7A9A")), ("Arch", Arch),
            ("Sagebrush", p => Bush(p, "#7A8A6A", 0.5f))],
        ["Night"] = [("Tower", p => Block(p, "#5A6276", 2.4f)), ("Apartments", p => Block(p, "#6A6A7E", 1.4f)), ("Car", p => Car(p, "#C83A3A")),
            ("Bus", Bus), ("ParkTree", p => RoundTree(p, "#2A5A48", "#3A2E26", 0.85f)), ("Mast", RadioMast), ("Kiosk", Kiosk)],
        ["Volcanic"] = [("LavaSpire", p => Spire(p, "#3A3030")), ("Obsidian", Obsidian), ("Charred", p => BareTree(p, "#2A2220")),
            ("Bunker", Bunker), ("Crawler", Crawler), ("Vent", Vent), ("Basalt", p => Boulder(p, "#4A4240"))],
    };

    /// <summary>Every model in every variant, by its path under content/meshes.</summary>
    public static IEnumerable<(string Name, Func<Mesh> Make)> All()
    {
        // The sequence is lazy and yields one entry per biome, model and variant: Home's 8 models
        // give 24.
        foreach (var (biome, models) in Biomes)
            foreach (var (name, make) in models)
                for (int v = 1; v <= Variants; v++)
                {
                    // The caller's name for the mesh and the name given to Build are this one
                    // string, for example Scenery/Home/Oak1, so the two cannot drift apart.
                    string path = $"Scenery/{biome}/{name}{v}";
                    // A for loop has a single v that all lambdas would share. Without this copy, a
                    // Make called after the loop has moved on would see a later value, and after
                    // the last step it would see 4, which Repaint treats like variant 1.
                    int variant = v;
                    yield return (path, () =>
                    {
                        // A fresh Painter per call keeps parts from piling up: calling the same
                        // Make twice builds the model twice from nothing, not one mesh with
                        // doubled geometry.
                        var p = new Painter(variant);
                        make(p);
                        return p.Kit.Build(path);
                    }
                    );
                }
    }

    /// <summary>A prop kit whose colours the variant repaints: <see cref="C"/> for the parts that carry a model's
    /// colour (crowns, walls, bodies), <see cref="K"/> for the rest, which moves less.</summary>
    internal sealed class Painter(int variant)
    {
        /// <summary>
        /// Created once per Painter, so all the parts a builder adds collect in the same kit. The
        /// low segment and ring counts apply to the whole model.
        /// </summary>
        public PropKit Kit { get; } = new() { Segments = 7, BallRings = 5 };

        /// <summary>
        /// Applies the full shift of the variant: in variant 2 the gain is 1.14 and the warmth
        /// 0.05.
        /// </summary>
        public string C(string hex) => Repaint(hex, variant, 1f);

        /// <summary>
        /// Applies 35 percent of the shift: in variant 2 the gain is 1.049 and the warmth 0.0175,
        /// in variant 3 they are 0.937 and -0.0175. Dark tyres and window glass therefore stay
        /// nearly the same while the bodywork changes.
        /// </summary>
        public string K(string hex) => Repaint(hex, variant, 0.35f);

        /// <summary>
        /// Gain scales all three channels; warmth then raises red and lowers blue by the same
        /// fraction, or the reverse when negative. A grey with channels of 0.5 at full weight
        /// becomes #99918A in variant 2 and #63696E in variant 3.
        /// </summary>
        private static string Repaint(string hex, int variant, float weight)
        {
            var c = PropKit.Hex(hex);
            // Variant 2 lighter and warmer, 3 darker and cooler.
            (float gain, float warm) = variant switch { 2 => (1.14f, 0.05f), 3 => (0.82f, -0.05f), _ => (1f, 0f) };
            // Gain is neutral at 1, not 0, so the weight scales its distance from 1. Multiplying
            // gain itself by 0.35 would darken the part to about a third.
            gain = 1f + (gain - 1f) * weight;
            warm *= weight;
            // Light colours can pass 1 in variant 2, where red is multiplied by up to 1.197.
            // Unclamped, that could round to 305, which prints as three hex digits and breaks the
            // six-digit colour string.
            float r = Math.Clamp(c.R * gain * (1f + warm), 0f, 1f), g = Math.Clamp(c.G * gain, 0f, 1f), b = Math.Clamp(c.B * gain * (1f - warm), 0f, 1f);
            // X2 pads small values to two digits, so a channel of 10 is written 0A and the string
            // keeps its length.
            return "#" + string.Concat(new[] { r, g, b }.Select(x => ((int)MathF.Round(x * 255f)).ToString("X2", CultureInfo.InvariantCulture)));
        }
    }

    // ---- Trees ----

    private static void RoundTree(Painter p, string crown, string trunk, float size)
    {
        // Size scales the heights and radii, while the sideways offsets of the two smaller balls
        // stay fixed. At size 1 the trunk ends at 0.7 and the main crown starts at 0.45, so the
        // trunk's top is hidden inside it.
        var k = p.Kit;
        k.Cylinder(p.K(trunk), V(0, 0.35f * size, 0), 0.09f * size, 0.7f * size);
        k.Ball(p.C(crown), V(0, 0.95f * size, 0), V(0.55f, 0.5f, 0.55f) * size);
        k.Ball(p.C(crown), V(0.28f, 1.15f * size, 0.12f), V(0.32f, 0.3f, 0.32f) * size);
        k.Ball(p.K(crown), V(-0.25f, 0.8f * size, -0.18f), V(0.3f, 0.28f, 0.3f) * size);
    }

    private static void Conifer(Painter p, string needles, string trunk, int tiers, bool snow)
    {
        var k = p.Kit;
        k.Cylinder(p.K(trunk), V(0, 0.2f, 0), 0.08f, 0.4f);
        for (int i = 0; i < tiers; i++)
        {
            // Each tier starts 0.42 higher and is 0.13 narrower. With 3 tiers the bases are at
            // 0.3, 0.72 and 1.14, the radii 0.55, 0.42 and 0.29, and the tip is at 1.84. Tiers are
            // 0.7 tall, so each runs up into the next. The radius is down to 0.03 at the fifth
            // tier and would be negative at a sixth.
            float y = 0.3f + 0.42f * i, r = 0.55f - 0.13f * i;
            k.Lathe(p.C(needles), V(0, y, 0), false, P(0, 0), P(r, 0.05f), P(0, 0.7f));
            if (snow) k.Lathe("#F4F8FC", V(0, y + 0.38f, 0), false, P(0, 0), P(r * 0.42f, 0.02f), P(0, 0.3f));
        }
    }

    private static void Birch(Painter p)
    {
        var k = p.Kit;
        k.Cylinder(p.K("#E8E4DA"), V(0, 0.5f, 0), 0.06f, 1.0f);
        k.Box(p.K("#2A2624"), V(0, 0.45f, 0), V(0.13f, 0.04f, 0.13f));
        k.Ball(p.C("#E0B040"), V(0, 1.15f, 0), V(0.35f, 0.55f, 0.35f));
        k.Ball(p.C("#D09030"), V(0.15f, 0.9f, 0.1f), V(0.25f, 0.3f, 0.25f));
    }

    private static void Palm(Painter p)
    {
        var k = p.Kit;
        // The trunk is five sections that step 0.05 sideways and 0.3 up, each tilted to follow the
        // lean. They are 0.32 long, a little more than the step, so that they overlap. The last is
        // centred at x = 0.2, which is why the crown below sits near x = 0.25 and not on the axis.
        for (int i = 0; i < 5; i++) k.Cylinder(p.K("#8A6A44"), V(0.05f * i, 0.18f + 0.3f * i, 0), 0.075f - 0.006f * i, 0.32f, V(0, 0, -6));
        // The six fronds share one centre, so each reaches out on both sides of the trunk top and
        // the 60 degree yaw steps spread them.
        for (int i = 0; i < 6; i++)
            k.Box(p.C("#4A8A3A"), V(0.25f, 1.55f, 0), V(0.9f, 0.04f, 0.22f), V(0, 60 * i, -18));
        k.Ball(p.K("#6A4A2A"), V(0.24f, 1.5f, 0), 0.1f);
    }

    private static void Cactus(Painter p)
    {
        var k = p.Kit;
        string g = p.C("#4E8A46");
        k.Cylinder(g, V(0, 0.55f, 0), 0.13f, 1.1f);
        k.Ball(g, V(0, 1.1f, 0), V(0.13f, 0.1f, 0.13f));
        k.Cylinder(g, V(0.24f, 0.45f, 0), 0.08f, 0.2f, V(0, 0, 90));
        k.Cylinder(g, V(0.32f, 0.7f, 0), 0.08f, 0.5f);
        k.Cylinder(g, V(-0.22f, 0.65f, 0), 0.07f, 0.18f, V(0, 0, 90));
        k.Cylinder(g, V(-0.28f, 0.85f, 0), 0.07f, 0.4f);
        k.Ball(p.K("#F0A0C0"), V(0, 1.2f, 0), 0.05f);
    }

    private static void Willow(Painter p)
    {
        var k = p.Kit;
        k.Cylinder(p.K("#4A3A28"), V(0, 0.4f, 0), 0.12f, 0.8f);
        k.Dome(p.C("#5A7A3A"), V(0, 0.75f, 0), V(0.75f, 0.6f, 0.75f));
        for (int i = 0; i < 6; i++)
        {
            // The panels stand on a circle of radius 0.62, just inside the dome's 0.75. Their tops
            // reach 0.8, above the dome's base at 0.75, so they hang from within the crown. The
            // yaw is negative because a positive turn about y carries +x towards -z, while these
            // positions go from +x towards +z.
            float a = i * MathF.PI / 3f;
            k.Box(p.C("#4A6A30"), V(0.62f * MathF.Cos(a), 0.55f, 0.62f * MathF.Sin(a)), V(0.2f, 0.5f, 0.2f), V(0, -60 * i, 0));
        }
    }

    private static void BareTree(Painter p, string bark)
    {
        // Branches are placed by their centre, so offset and tilt must change together. The first,
        // 0.55 long and tilted 40 degrees, has its centre at (0.18, 0.95); its lower end falls
        // near (0.00, 0.74), on the trunk's axis. Changing the angle alone would pull it off the
        // trunk.
        var k = p.Kit;
        string b = p.C(bark);
        k.Cylinder(b, V(0, 0.5f, 0), 0.09f, 1.0f);
        k.Cylinder(b, V(0.18f, 0.95f, 0), 0.045f, 0.55f, V(0, 0, -40));
        k.Cylinder(b, V(-0.16f, 0.85f, 0.05f), 0.04f, 0.5f, V(15, 0, 45));
        k.Cylinder(b, V(0, 1.0f, -0.16f), 0.035f, 0.45f, V(-40, 0, 0));
    }

    private static void Joshua(Painter p)
    {
        var k = p.Kit;
        string bark = p.K("#6A5A44"), leaf = p.C("#7A8A4A");
        k.Cylinder(bark, V(0, 0.4f, 0), 0.09f, 0.8f);
        k.Cylinder(bark, V(0.2f, 0.85f, 0), 0.06f, 0.5f, V(0, 0, -35));
        k.Cylinder(bark, V(-0.18f, 0.8f, 0), 0.06f, 0.45f, V(0, 0, 40));
        // The leaf balls sit at the upper ends of the two branches and on the trunk's top. The
        // right branch, 0.5 long at 35 degrees, ends near (0.34, 1.05), so moving or lengthening a
        // branch means moving its ball too.
        foreach (var at in new[] { V(0.34f, 1.08f, 0), V(-0.32f, 1.0f, 0), V(0, 0.85f, 0) })
            k.Ball(leaf, at, V(0.17f, 0.15f, 0.17f));
    }

    private static void Bush(Painter p, string leaf, float size)
    {
        var k = p.Kit;
        k.Ball(p.C(leaf), V(0, 0.2f * size, 0), V(0.5f, 0.35f, 0.5f) * size);
        k.Ball(p.K(leaf), V(0.3f * size, 0.15f * size, 0.2f * size), V(0.3f, 0.22f, 0.3f) * size);
        k.Ball(p.C(leaf), V(-0.25f * size, 0.14f * size, -0.2f * size), V(0.28f, 0.2f, 0.28f) * size);
    }

    private static void Reeds(Painter p)
    {
        var k = p.Kit;
        for (int i = 0; i < 9; i++)
        {
            // A step of 2.4 radians, about 137.5 degrees, puts successive reeds on different sides
            // of the clump, and the radius cycles through 0.08, 0.12, 0.16 and 0.2.
            float a = i * 2.4f, r = 0.08f + 0.04f * (i % 4);
            // The centre rises by 0.05 when the height grows by 0.1, so before tilting all reeds
            // start at y = 0 and end at 0.6, 0.7 or 0.8.
            k.Box(p.C("#7A8A4A"), V(r * MathF.Cos(a), 0.3f + 0.05f * (i % 3), r * MathF.Sin(a)), V(0.04f, 0.6f + 0.1f * (i % 3), 0.04f), V(8 * (i % 3 - 1), 0, 10 * (i % 2)));
            if (i % 3 == 0) k.Box(p.K("#5A3A22"), V(r * MathF.Cos(a), 0.7f, r * MathF.Sin(a)), V(0.07f, 0.16f, 0.07f));
        }
    }

    // ---- Rocks ----

    private static void Boulder(Painter p, string stone)
    {
        // The centres are lower than the vertical radii, so the stones go below y = 0: the large
        // one spans about -0.2 to 0.6. They look half buried, and no rounded underside shows.
        var k = p.Kit;
        k.Ball(p.C(stone), V(0, 0.2f, 0), V(0.55f, 0.4f, 0.45f), V(0, 20, 8));
        k.Ball(p.K(stone), V(0.4f, 0.12f, 0.25f), V(0.3f, 0.24f, 0.28f), V(0, -30, 0));
        k.Ball(p.C(stone), V(-0.35f, 0.1f, -0.2f), V(0.25f, 0.18f, 0.22f));
    }

    private static void Mesa(Painter p, string rock, string band)
    {
        var k = p.Kit;
        k.Lathe(p.C(rock), V(0, 0, 0), false, P(0.75f, 0), P(0.6f, 0.35f), P(0.55f, 0.38f), P(0.5f, 0.7f), P(0, 0.72f));
        // The band starts at radius 0.63 where the rock is about 0.6 wide, so it stands out as a
        // ledge. A narrower one would vanish inside the rock.
        k.Lathe(p.K(band), V(0, 0.34f, 0), false, P(0.63f, 0), P(0.58f, 0.06f), P(0, 0.06f));
    }

    private static void Spire(Painter p, string rock)
    {
        var k = p.Kit;
        k.Lathe(p.C(rock), V(0, 0, 0), false, P(0.45f, 0), P(0.3f, 0.6f), P(0.22f, 1.3f), P(0.08f, 1.7f), P(0, 1.75f));
        k.Lathe(p.K(rock), V(0.35f, 0, 0.1f), false, P(0.25f, 0), P(0.12f, 0.6f), P(0, 0.75f));
    }

    private static void Obsidian(Painter p)
    {
        var k = p.Kit;
        for (int i = 0; i < 4; i++)
        {
            // Shard 0 stays in the centre, since its offset is multiplied by 0, and the rest stand
            // 0.22 out at steps of 1.7 radians. The heights for i = 0 to 3 come out as 0.8, 1.05,
            // 0.55 and 0.8, so the tallest is beside the middle one.
            float a = i * 1.7f;
            k.Lathe(i == 0 ? p.C("#2A2438") : p.K("#1E1A28"), V(0.22f * MathF.Cos(a) * (i > 0 ? 1 : 0), 0, 0.22f * MathF.Sin(a) * (i > 0 ? 1 : 0)),
                V(12 * (i % 2), 0, -10 * (i - 1)), Vector3.One, false, P(0.14f, 0), P(0, 0.55f + 0.25f * ((i + 1) % 3)));
        }
        k.Ball(p.K("#FF6A2A"), V(0, 0.02f, 0), V(0.3f, 0.03f, 0.3f));
    }

    private static void Arch(Painter p)
    {
        var k = p.Kit;
        // The half ring runs from radius 0.5 to 0.85, so its feet are centred near x = 0.68 on
        // either side. The two slabs below are centred there, and are wider and deeper than the
        // feet so as to cover where they meet the ground.
        k.Extrude(p.C("#A86A50"), V(0, 0, 0), V(0, 0, 0), 0.45f, PropKit.Arc(0.5f, 0.85f, 0f, 180f, 9));
        k.Box(p.K("#8A5442"), V(-0.68f, 0.03f, 0), V(0.5f, 0.06f, 0.6f));
        k.Box(p.K("#8A5442"), V(0.68f, 0.03f, 0), V(0.5f, 0.06f, 0.6f));
    }

    // ---- Houses ----

    private static void GableHouse(Painter p, string wall, string roof, float size, bool chimney)
    {
        var k = p.Kit;
        // At size 1 the walls are 0.55 high and the ridge is at 0.97. The eaves' overhang of 0.08
        // is added after scaling, so it is the same on small and large houses.
        float w = 0.9f * size, d = 1.2f * size, h = 0.55f * size;
        k.Box(p.C(wall), V(0, h / 2f, 0), V(w, h, d));
        k.Extrude(p.C(roof), V(0, h, 0), V(0, 0, 0), d + 0.12f, P(-w / 2f - 0.08f, 0), P(w / 2f + 0.08f, 0), P(0, 0.42f * size));
        // Door and window lie with their back on the wall's plane and their face 0.02 in front of
        // it. Flush faces would share a plane and flicker.
        k.Box(p.K("#3A2A20"), V(0, 0.17f * size, -d / 2f - 0.01f), V(0.18f * size, 0.34f * size, 0.02f));
        k.Box(p.K("#F0D890"), V(0.26f * size, 0.32f * size, -d / 2f - 0.01f), V(0.14f * size, 0.14f * size, 0.02f));
        // At size 1 the chimney spans 0.675 to 1.025: its foot is hidden under the roof slope,
        // about 0.8 high at that point, and its top clears the ridge.
        if (chimney) k.Box(p.K("#6A5A50"), V(0.22f * size, h + 0.3f * size, 0.25f * size), V(0.12f, 0.35f, 0.12f) * size);
    }

    private static void Barn(Painter p, string wall, string roof)
    {
        var k = p.Kit;
        k.Box(p.C(wall), V(0, 0.35f, 0), V(1.0f, 0.7f, 1.5f));
        k.Extrude(p.K(roof), V(0, 0.7f, 0), V(0, 0, 0), 1.6f, P(-0.58f, 0), P(0.58f, 0), P(0.4f, 0.28f), P(0, 0.4f), P(-0.4f, 0.28f));
        k.Box(p.K("#F0ECE0"), V(0, 0.28f, -0.76f), V(0.42f, 0.5f, 0.02f));
        // A smaller panel in the wall's colour, set slightly further forward than the pale board,
        // leaves a pale border 0.03 wide that reads as a door frame.
        k.Box(p.C(wall), V(0, 0.28f, -0.775f), V(0.36f, 0.44f, 0.02f));
    }

    private static void FlatHouse(Painter p, string wall, string trim, bool tinRoof)
    {
        var k = p.Kit;
        k.Box(p.C(wall), V(0, 0.3f, 0), V(1.0f, 0.6f, 0.8f));
        k.Box(p.K(trim), V(0, 0.63f, 0), V(1.06f, 0.06f, 0.86f));
        k.Box(p.C(wall), V(0.25f, 0.75f, 0.15f), V(0.45f, 0.3f, 0.45f));
        // The tin sheet is laid over the trim, not in place of it, and is 0.02 wider on each side,
        // so its edge shows from above. The upper room passes through it.
        if (tinRoof) k.Box(p.K("#9AA0A4"), V(0, 0.67f, 0), V(1.1f, 0.03f, 0.9f), V(4, 0, 0));
        k.Box(p.K("#3A2A20"), V(-0.2f, 0.2f, -0.41f), V(0.2f, 0.4f, 0.02f));
        k.Box(p.K("#2A2A30"), V(0.25f, 0.35f, -0.41f), V(0.18f, 0.16f, 0.02f));
    }

    private static void Tent(Painter p)
    {
        var k = p.Kit;
        k.Lathe(p.C("#E8D8B8"), V(0, 0, 0), false, P(0.6f, 0), P(0.55f, 0.12f), P(0, 0.7f));
        // At this height the canvas has narrowed to about 0.14, so a cone of radius 0.16 covers
        // the tip and gives it a coloured cap.
        k.Lathe(p.K("#B8503A"), V(0, 0.55f, 0), false, P(0.16f, 0), P(0, 0.25f));
        k.Box(p.K("#3A2A20"), V(0, 0.15f, -0.52f), V(0.2f, 0.3f, 0.04f));
    }

    private static void StiltHut(Painter p)
    {
        var k = p.Kit;
        foreach (float x in new[] { -0.35f, 0.35f })
            foreach (float z in new[] { -0.35f, 0.35f })
                k.Cylinder(p.K("#4A3A26"), V(x, 0.25f, z), 0.04f, 0.5f);
        k.Box(p.K("#6A5034"), V(0, 0.52f, 0), V(0.95f, 0.06f, 0.95f));
        k.Box(p.C("#7A6A48"), V(0, 0.78f, 0.05f), V(0.7f, 0.45f, 0.7f));
        k.Lathe(p.C("#8A8A4A"), V(0, 1.0f, 0.05f), false, P(0.62f, 0), P(0, 0.42f));
    }

    private static void Block(Painter p, string wall, float height)
    {
        var k = p.Kit;
        k.Box(p.C(wall), V(0, height / 2f, 0), V(1.0f, height, 1.0f));
        k.Box(p.K("#2A3040"), V(0, height + 0.04f, 0), V(0.9f, 0.08f, 0.9f));
        k.Box(p.K("#8A90A0"), V(0.2f, height + 0.14f, 0.2f), V(0.25f, 0.14f, 0.25f));
        // Rows of lit windows on the two sides that face the camera.
        int rows = (int)(height / 0.3f);
        for (int r = 0; r < rows; r++)
        {
            // Rows 1, 4, 7 and so on are warm and the others blue, starting with blue at the
            // bottom.
            string lit = r % 3 == 1 ? "#FFE08A" : "#9FC8FF";
            k.Box(p.K(lit), V(0, 0.25f + 0.3f * r, -0.505f), V(0.8f, 0.1f, 0.02f));
            k.Box(p.K(lit), V(-0.505f, 0.25f + 0.3f * r, 0), V(0.02f, 0.1f, 0.8f));
        }
    }

    private static void Kiosk(Painter p)
    {
        var k = p.Kit;
        k.Box(p.C("#3A6A8A"), V(0, 0.3f, 0), V(0.7f, 0.6f, 0.5f));
        k.Box(p.K("#FFC060"), V(0, 0.42f, -0.26f), V(0.6f, 0.2f, 0.02f));
        k.Box(p.C("#C84A3A"), V(0, 0.64f, -0.05f), V(0.85f, 0.06f, 0.75f), V(-8, 0, 0));
    }

    private static void Bunker(Painter p)
    {
        var k = p.Kit;
        k.Dome(p.C("#5A5450"), V(0, 0, 0), V(0.7f, 0.45f, 0.6f));
        k.Box(p.K("#1A1616"), V(0, 0.25f, -0.55f), V(0.5f, 0.08f, 0.1f));
        k.Cylinder(p.K("#3A3432"), V(0.2f, 0.5f, 0.1f), 0.05f, 0.3f);
    }

    // ---- Vehicles ----

    private static void Tractor(Painter p, string paint)
    {
        var k = p.Kit;
        string body = p.C(paint), tyre = p.K("#1E1E1E");
        k.Box(body, V(0, 0.32f, 0.1f), V(0.4f, 0.25f, 0.7f));
        k.Box(body, V(0, 0.5f, -0.15f), V(0.36f, 0.3f, 0.3f));
        k.Box(p.K("#9FC8E0"), V(0, 0.56f, -0.31f), V(0.3f, 0.16f, 0.02f));
        // The 90 degree roll lays the cylinder's axis along x, like an axle. The centre's height
        // equals the radius, 0.22 here and 0.13 for the small pair, so the wheels touch y = 0; the
        // wheels of the other vehicles keep this rule, so change both numbers together.
        k.Cylinder(tyre, V(0.26f, 0.22f, -0.15f), 0.22f, 0.12f, V(0, 0, 90));
        k.Cylinder(tyre, V(-0.26f, 0.22f, -0.15f), 0.22f, 0.12f, V(0, 0, 90));
        k.Cylinder(tyre, V(0.23f, 0.13f, 0.35f), 0.13f, 0.1f, V(0, 0, 90));
        k.Cylinder(tyre, V(-0.23f, 0.13f, 0.35f), 0.13f, 0.1f, V(0, 0, 90));
        k.Cylinder(p.K("#3A3A3A"), V(0.1f, 0.55f, 0.3f), 0.03f, 0.25f);
    }

    private static void HayCart(Painter p)
    {
        var k = p.Kit;
        k.Box(p.K("#6A4A2A"), V(0, 0.28f, 0), V(0.6f, 0.08f, 1.0f));
        // The hay reaches down to 0.23, below the bed's top at 0.32, so it appears to be heaped on
        // the cart and not balanced on a point.
        k.Ball(p.C("#D8B050"), V(0, 0.45f, 0), V(0.32f, 0.22f, 0.48f));
        foreach (float x in new[] { -0.34f, 0.34f }) k.Cylinder(p.K("#3A2A1A"), V(x, 0.2f, 0.1f), 0.2f, 0.05f, V(0, 0, 90));
        k.Box(p.K("#6A4A2A"), V(0, 0.25f, -0.7f), V(0.05f, 0.04f, 0.5f));
    }

    private static void Jeep(Painter p, string paint)
    {
        var k = p.Kit;
        string body = p.C(paint), tyre = p.K("#222222");
        k.Box(body, V(0, 0.28f, 0), V(0.5f, 0.22f, 0.95f));
        k.Box(body, V(0, 0.45f, 0.05f), V(0.46f, 0.16f, 0.4f));
        k.Box(p.K("#A8C8D8"), V(0, 0.46f, -0.16f), V(0.42f, 0.12f, 0.02f), V(-20, 0, 0));
        k.Box(p.K("#5A5040"), V(0, 0.4f, 0.35f), V(0.46f, 0.04f, 0.3f));
        foreach (float x in new[] { -0.27f, 0.27f })
            foreach (float z in new[] { -0.3f, 0.3f })
                k.Cylinder(tyre, V(x, 0.14f, z), 0.14f, 0.1f, V(0, 0, 90));
    }

    private static void Car(Painter p, string paint)
    {
        var k = p.Kit;
        string body = p.C(paint);
        // The lower body ends at 0.3 and the cabin starts at 0.28; the overlap closes the seam
        // between the two bevelled shapes.
        k.Bevelled(body, V(0, 0.2f, 0), V(0.45f, 0.2f, 0.95f), 0.05f);
        k.Bevelled(body, V(0, 0.36f, 0.05f), V(0.4f, 0.16f, 0.5f), 0.06f);
        k.Box(p.K("#9FC8FF"), V(0, 0.37f, -0.21f), V(0.36f, 0.1f, 0.02f));
        k.Box(p.K("#FFF0C0"), V(0.15f, 0.22f, -0.48f), V(0.08f, 0.05f, 0.02f));
        k.Box(p.K("#FFF0C0"), V(-0.15f, 0.22f, -0.48f), V(0.08f, 0.05f, 0.02f));
        foreach (float x in new[] { -0.23f, 0.23f })
            foreach (float z in new[] { -0.3f, 0.3f })
                k.Cylinder(p.K("#1A1A1A"), V(x, 0.1f, z), 0.1f, 0.08f, V(0, 0, 90));
    }

    private static void Bus(Painter p)
    {
        var k = p.Kit;
        k.Box(p.C("#E8B030"), V(0, 0.35f, 0), V(0.55f, 0.5f, 1.6f));
        // The glass is one box wider than the body but shorter, so it shows as a strip 0.01 proud
        // along both long sides while its ends stay hidden inside.
        k.Box(p.K("#2A3A4A"), V(0, 0.45f, 0), V(0.57f, 0.16f, 1.4f));
        k.Box(p.K("#F0F0F0"), V(0, 0.61f, 0), V(0.5f, 0.02f, 1.5f));
        foreach (float x in new[] { -0.27f, 0.27f })
            foreach (float z in new[] { -0.5f, 0.5f })
                k.Cylinder(p.K("#1A1A1A"), V(x, 0.11f, z), 0.11f, 0.08f, V(0, 0, 90));
    }

    private static void Snowcat(Painter p)
    {
        var k = p.Kit;
        // Each track is centred at half its height, which rests it on y = 0. The Crawler's tracks
        // are set the same way.
        k.Box(p.K("#2A2A2A"), V(0.25f, 0.12f, 0), V(0.15f, 0.24f, 1.0f));
        k.Box(p.K("#2A2A2A"), V(-0.25f, 0.12f, 0), V(0.15f, 0.24f, 1.0f));
        k.Box(p.C("#D84A2A"), V(0, 0.35f, 0.05f), V(0.5f, 0.25f, 0.8f));
        k.Box(p.C("#D84A2A"), V(0, 0.55f, 0.15f), V(0.44f, 0.2f, 0.45f));
        k.Box(p.K("#A8D0E8"), V(0, 0.56f, -0.08f), V(0.4f, 0.14f, 0.02f));
        k.Box(p.K("#E8E8E8"), V(0, 0.25f, -0.55f), V(0.7f, 0.2f, 0.05f), V(20, 0, 0));
    }

    private static void Airboat(Painter p)
    {
        var k = p.Kit;
        k.Bevelled(p.C("#5A7A5A"), V(0, 0.1f, 0), V(0.55f, 0.12f, 1.1f), 0.06f);
        k.Box(p.K("#3A3A3A"), V(0, 0.28f, 0.05f), V(0.25f, 0.22f, 0.2f));
        // The 90 degree pitch turns the disc's axis along z. The blade after it is 0.04 deep
        // against the disc's 0.03, so it shows on both faces.
        k.Cylinder(p.K("#8A8A8A"), V(0, 0.45f, 0.42f), 0.28f, 0.03f, V(90, 0, 0));
        k.Box(p.K("#2A2A2A"), V(0, 0.45f, 0.42f), V(0.5f, 0.06f, 0.04f));
    }

    private static void Crawler(Painter p)
    {
        var k = p.Kit;
        k.Box(p.K("#1E1A18"), V(0.3f, 0.14f, 0), V(0.2f, 0.28f, 1.2f));
        k.Box(p.K("#1E1A18"), V(-0.3f, 0.14f, 0), V(0.2f, 0.28f, 1.2f));
        k.Box(p.C("#C89030"), V(0, 0.42f, 0.1f), V(0.6f, 0.3f, 0.9f));
        k.Box(p.K("#3A3432"), V(0, 0.62f, 0.2f), V(0.3f, 0.2f, 0.3f));
        k.Box(p.C("#C89030"), V(0, 0.35f, -0.5f), V(0.12f, 0.12f, 0.6f), V(-25, 0, 0));
    }

    // ---- Things of their own ----

    private static void HayBales(Painter p)
    {
        var k = p.Kit;
        k.Cylinder(p.C("#D8B858"), V(0, 0.22f, 0), 0.22f, 0.4f, V(0, 0, 90));
        k.Cylinder(p.C("#C8A848"), V(0.1f, 0.22f, 0.5f), 0.22f, 0.4f, V(0, 0, 90));
        // The top bale lies midway between the lower two, which are 0.5 apart in z. Its centre is
        // about 0.41 from theirs, just under the summed radii of 0.42, so it rests on them without
        // a visible gap.
        k.Cylinder(p.K("#D0B050"), V(0.05f, 0.55f, 0.25f), 0.2f, 0.36f, V(0, 0, 90));
    }

    private static void Pumpkins(Painter p)
    {
        var k = p.Kit;
        for (int i = 0; i < 5; i++)
        {
            // Angle and radius grow together, so the pumpkins wind outwards from 0.1 to 0.58. The
            // stems start at 0.22, slightly inside the fruit, whose top is at 0.24.
            float a = i * 1.3f, r = 0.1f + 0.12f * i;
            k.Ball(p.C("#E07020"), V(r * MathF.Cos(a), 0.12f, r * MathF.Sin(a)), V(0.16f, 0.12f, 0.16f));
            k.Box(p.K("#4A6A2A"), V(r * MathF.Cos(a), 0.25f, r * MathF.Sin(a)), V(0.03f, 0.06f, 0.03f));
        }
    }

    private static void Toadstools(Painter p)
    {
        var k = p.Kit;
        for (int i = 0; i < 4; i++)
        {
            // The heights are 0.25, 0.33, 0.41 and 0.25. The stem is centred at h / 2 and the
            // cap's base is at h, so the cap stays on its stem at any height.
            float a = i * 1.6f, r = 0.05f + 0.14f * i, h = 0.25f + 0.08f * (i % 3);
            k.Cylinder(p.K("#E8E0C8"), V(r * MathF.Cos(a), h / 2f, r * MathF.Sin(a)), 0.04f, h);
            k.Dome(p.C("#C83A5A"), V(r * MathF.Cos(a), h, r * MathF.Sin(a)), V(0.13f, 0.09f, 0.13f));
        }
    }

    private static void Snowman(Painter p)
    {
        var k = p.Kit;
        k.Ball(p.K("#F4F8FC"), V(0, 0.22f, 0), 0.24f);
        k.Ball(p.K("#F4F8FC"), V(0, 0.55f, 0), 0.16f);
        k.Ball(p.K("#F4F8FC"), V(0, 0.78f, 0), 0.11f);
        // The scarf covers the narrow joint between body and head. It is the one part coloured
        // through C, so it carries most of the difference between variants while the snow stays
        // pale.
        k.Cylinder(p.C("#C83A3A"), V(0, 0.66f, 0), 0.13f, 0.05f);
        // A lathe rises along y, and the -90 degree pitch points it towards -z. Its base at z =
        // -0.1 is inside the head, whose radius is 0.11, so the nose has no gap behind it.
        k.Lathe(p.K("#F08030"), V(0, 0.78f, -0.1f), V(-90, 0, 0), Vector3.One, false, P(0.025f, 0), P(0, 0.1f));
    }

    private static void Silo(Painter p, string wall, string cap)
    {
        var k = p.Kit;
        k.Cylinder(p.C(wall), V(0, 0.8f, 0), 0.32f, 1.6f);
        k.Dome(p.K(cap), V(0, 1.6f, 0), V(0.34f, 0.25f, 0.34f));
        k.Box(p.C(wall), V(0.45f, 0.4f, 0), V(0.4f, 0.8f, 0.5f));
    }

    private static void WaterTower(Painter p, string tank, string legs)
    {
        var k = p.Kit;
        // The legs end at 1.0 and the tank starts at 0.975, so they reach slightly into it. They
        // stand about 0.354 from the axis, within the tank's radius of 0.38; spreading them
        // further would leave their tops outside.
        foreach (float x in new[] { -0.25f, 0.25f })
            foreach (float z in new[] { -0.25f, 0.25f })
                k.Cylinder(p.K(legs), V(x, 0.5f, z), 0.035f, 1.0f);
        k.Cylinder(p.C(tank), V(0, 1.2f, 0), 0.38f, 0.45f);
        k.Lathe(p.K("#7A4A3A"), V(0, 1.42f, 0), false, P(0.42f, 0), P(0, 0.22f));
    }

    private static void RadarDome(Painter p)
    {
        var k = p.Kit;
        k.Cylinder(p.K("#6A7480"), V(0, 0.2f, 0), 0.5f, 0.4f);
        k.Ball(p.C("#F0F4F8"), V(0, 0.55f, 0), V(0.5f, 0.45f, 0.5f));
        k.Cylinder(p.K("#C83A3A"), V(0, 1.05f, 0), 0.02f, 0.2f);
    }

    private static void RadioMast(Painter p)
    {
        var k = p.Kit;
        // The sections are 0.8 long and 0.8 apart, so they stack end to end from 0 to 3.2,
        // thinning from 0.09 to 0.045. The lamp at 3.25 depends on that total: change the number
        // or length of the sections and it must move too.
        for (int i = 0; i < 4; i++) k.Cylinder(p.K("#8A90A0"), V(0, 0.4f + 0.8f * i, 0), 0.09f - 0.015f * i, 0.8f);
        k.Ball(p.C("#FF4A3A"), V(0, 3.25f, 0), 0.08f);
        k.Box(p.K("#5A6070"), V(0, 0.1f, 0), V(0.5f, 0.2f, 0.5f));
    }

    private static void Vent(Painter p)
    {
        var k = p.Kit;
        // The profile climbs to a rim at 0.45, then turns back down to a floor at 0.38, which
        // makes a shallow crater. The glowing disc spans 0.39 to 0.41, above the floor but below
        // the rim, so it can be seen from above.
        k.Lathe(p.C("#3A3230"), V(0, 0, 0), false, P(0.7f, 0), P(0.35f, 0.4f), P(0.22f, 0.45f), P(0.2f, 0.38f), P(0, 0.38f));
        k.Cylinder(p.K("#FF6A20"), V(0, 0.4f, 0), 0.19f, 0.02f);
    }
}
