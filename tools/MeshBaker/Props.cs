/*
 * Builds low-poly painted meshes out of simple solids and hands them out as a list of names paired
 * with factories. Program walks that list, calls each factory and writes or compares the resulting
 * text, while the card baker turns the same list into a dictionary. A factory starts its own
 * PropKit, adds coloured parts and ends with Build, so no mesh state passes from one prop to the
 * next. Solids are not cut from one another: they overlap, and a detail shows because it stands
 * slightly further out than the surface behind it. The geometry depends on constants and the look
 * or shape records alone.
 */
using System.Numerics;
using Noctaris.Engine;
using Noctaris.Engine.Rendering;

namespace Noctaris.Tools.MeshBaker;

/// <summary>
/// The menu props, each a painted mesh baked to content/meshes/Props/NAME.json: the trophy stand, the award
/// chest (base and lid apart, so the lid can open), the eight pieces of equipment, the crown, the lock, twelve
/// avatar helmets (painted light where the avatar's own colour tints them) and the copilots' busts with the
/// empty seat. The sizes are about one unit; the fronts face -Z.
/// </summary>
internal static class Props
{
    /// <summary>
    /// Colours are six hex digits that PropKit.Hex reads in pairs, with alpha set to 1. A constant
    /// here is shared by many props, so changing one alters the baked text of each prop that uses
    /// it.
    /// </summary>
    private const string Gold = "#E8B64A", GoldDark = "#A8781F", Stone = "#343C50", StoneLight = "#4E5A75";
    private const string Steel = "#B9C2CF", SteelDark = "#59616F", Dark = "#161B26", Wood = "#8A5A2E", WoodDark = "#5C3A1B";
    private const string Cyan = "#5CE1FF", Red = "#D9413B", White = "#F2F4F7", Shell = "#FFFFFF";

    /// <summary>
    /// Serves as a position, a size, a set of radii, a scale or Euler angles in degrees, depending
    /// on the argument it is passed for.
    /// </summary>
    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>
    /// Means radius and height in a Lathe profile, but X and Y in an Extrude outline.
    /// </summary>
    private static Vector2 P(float x, float y) => new(x, y);

    /// <summary>Every prop by its name.</summary>
    public static IReadOnlyList<(string Name, Func<Mesh> Make)> All()
    {
        // Nothing is built here; each mesh is made when its Make is called. The name becomes the
        // file name, so a renamed entry makes the next bake delete the old file. Names must be
        // unique, because the card baker puts them into a dictionary, which throws on a duplicate
        // key.
        var all = new List<(string, Func<Mesh>)>
        {
            ("TrophyStand", TrophyStand),
            ("ChestBase", ChestBase),
            ("ChestLid", ChestLid),
            ("EquipShield", EquipShield),
            ("EquipSingleShot", () => Gun(1, "#FFE27A")),
            ("EquipDoubleShot", () => Gun(2, "#FFB347")),
            ("EquipMagnet", EquipMagnet),
            ("EquipMissile", EquipMissile),
            ("EquipLaser", EquipLaser),
            ("EquipEnergyShield", EquipEnergyShield),
            ("EquipMegaBomb", EquipMegaBomb),
            ("Crown", Crown),
            ("Lock", Lock),
        };
        // Adds Avatar00 to Avatar11; the two-digit format matches the name that Avatar gives its
        // mesh.
        for (int i = 0; i < AvatarShapes; i++)
        {
            // A for loop has one variable shared by the lambdas made in it. Without this copy each
            // factory would run after the loop with i at 12, and the twelve avatars would all come
            // out as the default helmet.
            int shape = i;
            all.Add(($"Avatar{i:00}", () => Avatar(shape)));
        }
        all.Add(("CopilotSeat", CopilotSeat));
        foreach (var ship in Ships)
        {
            var sh = ship;
            // The foreach variable part is new on each turn, so each lambda keeps its own part
            // name, as in Ship3LeftWing.
            foreach (var part in ShipParts) all.Add(($"Ship{sh.Number}{part}", () => ShipPart(sh, part)));
            // Identity matrices are enough to assemble the ship, because ShipPart models wings and
            // shields where they sit on the ship and not about their own centres. The parts are
            // built afresh, so the full ship follows any change to them.
            all.Add(($"Ship{sh.Number}Full", () => MeshBuilder.Combine($"Ship{sh.Number}Full",
                ShipParts.Select(part => (ShipPart(sh, part), Matrix4.Identity, Color.White)))));
        }
        foreach (var look in Copilots)
        {
            var l = look;
            all.Add(($"Copilot{l.Number}", () => Bust(l)));
        }
        return all;
    }

    // ---- The trophy's stand ----

    private static Mesh TrophyStand()
    {
        // The stand is wide, so it gets 40 steps in place of the default 24 to keep its rim round.
        var k = new PropKit { Segments = 40 };
        // The profile starts and ends at radius 0, which closes the foot underneath and the plate
        // on top.
        k.Lathe(Stone, V(0, 0, 0), false, P(0, 0), P(0.8f, 0), P(0.8f, 0.1f), P(0.7f, 0.15f), P(0.6f, 0.16f), P(0.54f, 0.38f),
            P(0.62f, 0.42f), P(0.66f, 0.46f), P(0, 0.46f));
        // Radius 0.812 against the foot's 0.8 leaves the band 0.012 proud, and its height from
        // 0.0275 to 0.0725 keeps it on the foot's upright edge, which runs from 0 to 0.1.
        k.Cylinder(Gold, V(0, 0.05f, 0), 0.812f, 0.045f);
        k.Cylinder(Gold, V(0, 0.47f, 0), 0.68f, 0.03f);
        k.Cylinder(StoneLight, V(0, 0.5f, 0), 0.6f, 0.04f);
        // The plate leans back with the neck, which narrows from 0.6 to 0.54 as it rises. At y =
        // 0.28 the neck's radius is about 0.567, so a centre at z = -0.585 puts the plate just in
        // front of it.
        k.Bevelled(Gold, V(0, 0.28f, -0.585f), V(0.46f, 0.14f, 0.03f), 0.03f, V(-15, 0, 0));
        k.Box(GoldDark, V(0, 0.28f, -0.6f), V(0.34f, 0.025f, 0.02f), V(-15, 0, 0));
        return k.Build("TrophyStand");
    }

    // ---- The award chest: the base stands on y = 0; the lid turns about its hinge at its origin ----

    private const float ChestW = 1.0f, ChestH = 0.52f, ChestD = 0.66f;

    /// <summary>
    /// The body is a solid block from y = 0 to ChestH, not a hollow box, so the treasure is only
    /// what rises above its top.
    /// </summary>
    private static Mesh ChestBase()
    {
        var k = new PropKit();
        k.Bevelled(Wood, V(0, ChestH / 2f, 0), V(ChestW, ChestH, ChestD), 0.03f);
        // The bands are 0.01 taller and 0.02 deeper than the body; with equal sizes their faces
        // would lie in the same plane as the wood and flicker.
        foreach (float x in new[] { -0.3f, 0.3f })
            k.Box(Gold, V(x, ChestH / 2f, 0), V(0.09f, ChestH + 0.01f, ChestD + 0.02f));
        k.Box(WoodDark, V(0, ChestH - 0.02f, 0), V(ChestW + 0.02f, 0.05f, ChestD + 0.02f));
        // Four corner feet, each 0.1 high and centred at 0.05, so they end on y = 0 with the body.
        foreach (float x in new[] { -0.47f, 0.47f })
            foreach (float z in new[] { -0.31f, 0.31f })
                k.Box(GoldDark, V(x, 0.05f, z), V(0.1f, 0.1f, 0.1f));
        // Treasure heaped inside, shown when the lid opens.
        k.Ball(Gold, V(0, ChestH - 0.01f, 0), V(0.44f, 0.17f, 0.27f));
        // The gems have radii below 0.12, so Ball gives them 12 steps and 6 rings. Their centres
        // lie 0.1 to 0.14 above the chest's edge to break through the gold heap, which reaches
        // 0.16 above it.
        k.Ball("#FFE9A0", V(-0.14f, ChestH + 0.12f, -0.08f), V(0.08f, 0.08f, 0.08f));
        k.Ball("#4FD1FF", V(0.18f, ChestH + 0.1f, -0.02f), V(0.07f, 0.07f, 0.07f));
        k.Ball("#FF5B7A", V(0.02f, ChestH + 0.14f, 0.06f), V(0.06f, 0.06f, 0.06f));
        // The remainders scatter the coins without random numbers, so each bake gives the same
        // file. For i = 3 the coin lies at x = 0.15, y = ChestH + 0.12, z = -0.12 and tilts by -10
        // degrees.
        for (int i = 0; i < 5; i++)
            k.Cylinder(Gold, V(-0.3f + 0.15f * i, ChestH + 0.09f + 0.03f * (i % 2), -0.12f + 0.05f * (i % 3)), 0.05f, 0.015f, V(20 - 10 * i, 0, 15));
        // The clasp, the keyhole slot and its round top sit at growing distances in front of the
        // chest, so that the dark hole shows on the gold.
        k.Bevelled(Gold, V(0, ChestH - 0.1f, -ChestD / 2f - 0.01f), V(0.2f, 0.22f, 0.04f), 0.04f);
        k.Box(Dark, V(0, ChestH - 0.13f, -ChestD / 2f - 0.035f), V(0.03f, 0.07f, 0.02f));
        k.Ball(Dark, V(0, ChestH - 0.08f, -ChestD / 2f - 0.03f), V(0.03f, 0.03f, 0.015f));
        return k.Build("ChestBase");
    }

    /// <summary>
    /// The parts are shifted back to front by half of ChestD or more, so the lid reaches from z = 0
    /// to about -ChestD and a turn about the X axis swings it from its rear edge.
    /// </summary>
    private static Mesh ChestLid()
    {
        var k = new PropKit();
        // A half round lid across the chest's width: the outline is the arch, extruded along X.
        var arch = PropKit.Arc(0f, ChestD / 2f, 0f, 180f, 14).Take(15).ToArray();
        // Arc returns 15 outer points and then 15 inner ones, and with an inner radius of 0 the
        // latter all fall on the centre, so Take(15) keeps the arch alone. The scale flattens it
        // before the turn: 0.33 * 0.75 gives a height of 0.2475. The turn about Y lays the
        // extrusion depth across the chest's width.
        k.Extrude(Wood, V(0, 0, -ChestD / 2f), V(0, 90, 0), V(1f, 0.75f, 1f), ChestW, arch);
        // The bands use the same x as those of the base, so they line up when the lid is shut.
        // Radii 0.02 either side of the arch make them stand out of the wood.
        foreach (float x in new[] { -0.3f, 0.3f })
            k.Extrude(Gold, V(x, 0, -ChestD / 2f), V(0, 90, 0), V(1f, 0.75f, 1f), 0.09f, PropKit.Arc(ChestD / 2f - 0.02f, ChestD / 2f + 0.02f, 0f, 180f, 14));
        k.Box(GoldDark, V(0, 0.015f, -ChestD / 2f), V(ChestW + 0.02f, 0.03f, ChestD + 0.02f));
        k.Bevelled(Gold, V(0, 0.02f, -ChestD - 0.005f), V(0.16f, 0.12f, 0.04f), 0.03f);
        return k.Build("ChestLid");
    }

    // ---- Equipment ----

    private static Mesh EquipShield()
    {
        var k = new PropKit();
        // A single outline serves both the green face and the gold rim behind it, so the two keep
        // the same shape when a point is moved.
        var outline = new[]
        {
            P(-0.45f, 0.5f), P(-0.15f, 0.5f), P(0, 0.4f), P(0.15f, 0.5f), P(0.45f, 0.5f), P(0.45f, 0.05f), P(0.32f, -0.28f), P(0, -0.55f),
            P(-0.32f, -0.28f), P(-0.45f, 0.05f),
        };
        k.Extrude("#2FA83A", V(0, 0, 0), V(0, 0, 0), 0.12f, outline);
        // Scaled up and set 0.04 further back, the same outline shows as a border: the half width
        // is 0.495 against the face's 0.45.
        k.Extrude(Gold, V(0, 0, 0.04f), V(0, 0, 0), V(1.1f, 1.08f, 1f), 0.06f, outline);
        // The star is deeper than the bar and lies further forward, so it covers the bar's middle.
        k.Extrude(Gold, V(0, 0.02f, -0.08f), V(0, 0, 0), 0.05f, PropKit.Star(5, 0.22f, 0.09f));
        k.Box("#43D14B", V(0, 0.02f, -0.065f), V(0.06f, 0.8f, 0.02f));
        return k.Build("EquipShield");
    }

    /// <summary>
    /// Meant for one or two barrels. Any other count would take the name EquipDoubleShot, and
    /// barrels from the third on would land on the right-hand one.
    /// </summary>
    private static Mesh Gun(int barrels, string accent)
    {
        var k = new PropKit();
        // Half the distance between two barrels; it also widens the housing, from 0.34 to 0.6 for
        // the double gun.
        float spread = barrels == 1 ? 0f : 0.13f;
        k.Bevelled(SteelDark, V(0, -0.3f, 0), V(0.34f + spread * 2f, 0.32f, 0.36f), 0.06f);
        k.Box(accent, V(0, -0.3f, -0.185f), V(0.22f + spread * 2f, 0.06f, 0.02f));
        for (int b = 0; b < barrels; b++)
        {
            float x = barrels == 1 ? 0f : (b == 0 ? -spread : spread);
            // At radius 0.075 the barrel falls under Cylinder's limit of 0.08 and gets 12 steps,
            // while the muzzle and the cooling rings keep 24.
            k.Cylinder(Steel, V(x, 0.12f, 0), 0.075f, 0.62f);
            k.Cylinder(accent, V(x, 0.44f, 0), 0.1f, 0.08f);
            // Rings of radius 0.105 on barrels 0.26 apart leave a gap of 0.05 between neighbours.
            foreach (float y in new[] { -0.05f, 0.03f, 0.11f }) k.Cylinder(SteelDark, V(x, y, 0), 0.105f, 0.025f);
        }
        // The round it fires, beside it.
        k.Lathe(Gold, V(0.2f + spread * 2f, -0.1f, -0.1f), false, P(0, -0.18f), P(0.06f, -0.18f), P(0.06f, 0.04f), P(0.045f, 0.12f), P(0, 0.18f));
        return k.Build(barrels == 1 ? "EquipSingleShot" : "EquipDoubleShot");
    }

    private static Mesh EquipMagnet()
    {
        var k = new PropKit();
        // The outline goes once round the U: down the left outside, along the outer arc, up the
        // right side, across the arm's end, back along the inner arc and up to the left arm's end.
        // Any other order would make the edges cross.
        var u = new List<Vector2> { P(-0.42f, 0.42f) };
        // An arc of 18 steps has 19 points on each radius, outer ones first and inner ones in
        // reverse. Take(19) here and Skip(19) below must change together with the step count.
        u.AddRange(PropKit.Arc(0.18f, 0.42f, 180f, 360f, 18).Take(19));
        u.Add(P(0.42f, 0.42f));
        u.Add(P(0.18f, 0.42f));
        u.AddRange(PropKit.Arc(0.18f, 0.42f, 180f, 360f, 18).Skip(19));
        u.Add(P(-0.18f, 0.42f));
        k.Extrude("#C8323A", V(0, -0.05f, 0), V(0, 0, 0), 0.26f, u.ToArray());
        // The arms run from 0.18 to 0.42, so their middle is 0.3; a width of 0.25 lets the steel
        // tips overlap them by 0.005 on each side.
        foreach (float x in new[] { -0.3f, 0.3f }) k.Box(Steel, V(x, 0.47f, 0), V(0.25f, 0.16f, 0.27f));
        k.Extrude("#B36BFF", V(0, -0.32f, -0.14f), V(0, 0, 0), 0.03f, PropKit.Arc(0.2f, 0.26f, 200f, 340f, 10));
        return k.Build("EquipMagnet");
    }

    private static Mesh EquipMissile()
    {
        var k = new PropKit();
        k.Lathe(White, V(0, 0, 0), false, P(0.1f, -0.46f), P(0.12f, -0.42f), P(0.12f, 0.22f), P(0.105f, 0.3f));
        // The nose begins at the body's last point, radius 0.105 at height 0.3, so there is no
        // step between them. It is a separate part because it has another colour and is shaded
        // smooth.
        k.Lathe(Red, V(0, 0, 0), true, P(0.105f, 0.3f), P(0.085f, 0.4f), P(0.05f, 0.47f), P(0, 0.52f));
        k.Cylinder(Red, V(0, 0.05f, 0), 0.125f, 0.05f);
        k.Lathe(SteelDark, V(0, 0, 0), false, P(0.07f, -0.56f), P(0.1f, -0.46f), P(0, -0.46f));
        // The fins stand at 45, 135, 225 and 315 degrees. Their roots start at radius 0.1, inside
        // the hull's 0.12, which hides the joint.
        for (int i = 0; i < 4; i++)
            k.Extrude(Red, V(0, 0, 0), V(0, 90 * i + 45, 0), 0.025f, P(0.1f, -0.46f), P(0.3f, -0.52f), P(0.3f, -0.38f), P(0.1f, -0.16f));
        return k.Build("EquipMissile");
    }

    private static Mesh EquipLaser()
    {
        var k = new PropKit();
        k.Cylinder(SteelDark, V(0, -0.47f, 0), 0.3f, 0.1f);
        k.Lathe(Steel, V(0, 0, 0), false, P(0.24f, -0.42f), P(0.16f, -0.3f), P(0.12f, 0f), P(0.17f, 0.06f), P(0.17f, 0.1f), P(0, 0.1f));
        foreach (float y in new[] { -0.22f, -0.1f }) k.Cylinder(Gold, V(0, y, 0), 0.16f, 0.03f);
        // Six steps turn the next solid into a six-sided crystal. The setting stays for all later
        // calls on this kit, so the round parts must come first.
        k.Segments = 6;
        k.Lathe(Cyan, V(0, 0.1f, 0), false, P(0, 0), P(0.15f, 0.16f), P(0.1f, 0.36f), P(0, 0.44f));
        return k.Build("EquipLaser");
    }

    private static Mesh EquipEnergyShield()
    {
        var k = new PropKit { Segments = 32 };
        k.Cylinder(SteelDark, V(0, -0.42f, 0), 0.5f, 0.1f);
        k.Cylinder(Steel, V(0, -0.35f, 0), 0.44f, 0.05f);
        k.Dome("#3C8CFF", V(0, -0.33f, 0), V(0.42f, 0.62f, 0.42f));
        // The rings follow the dome's curve: at y = -0.12 the dome's radius is about 0.395 and at
        // 0.06 about 0.327, so 0.405 and 0.34 leave a thin edge showing. A change to the dome's
        // radii needs new ring sizes.
        k.Cylinder(Gold, V(0, -0.12f, 0), 0.405f, 0.04f);
        k.Cylinder(Cyan, V(0, 0.06f, 0), 0.34f, 0.03f);
        // Makes the cap six-sided, and the knob too, since Ball takes the smaller of 12 and the
        // current steps.
        k.Segments = 6;
        k.Cylinder(Steel, V(0, 0.3f, 0), 0.09f, 0.06f);
        k.Ball(Cyan, V(0, 0.36f, 0), 0.06f);
        return k.Build("EquipEnergyShield");
    }

    private static Mesh EquipMegaBomb()
    {
        var k = new PropKit();
        k.Lathe("#3A2F45", V(0, 0, 0), true, P(0, -0.5f), P(0.22f, -0.4f), P(0.33f, -0.16f), P(0.32f, 0.1f), P(0.2f, 0.32f), P(0.1f, 0.4f));
        k.Cylinder("#FF4FD8", V(0, -0.05f, 0), 0.335f, 0.08f);
        k.Cylinder(SteelDark, V(0, 0.42f, 0), 0.12f, 0.05f);
        // The diagonal angles keep the fins away from the front, where the star sits.
        for (int i = 0; i < 4; i++)
            k.Extrude("#FF4FD8", V(0, 0, 0), V(0, 90 * i + 45, 0), 0.03f, P(0.12f, 0.3f), P(0.3f, 0.42f), P(0.3f, 0.55f), P(0.1f, 0.45f));
        k.Extrude(Gold, V(0, -0.05f, -0.34f), V(0, 0, 0), 0.02f, PropKit.Star(6, 0.09f, 0.04f));
        return k.Build("EquipMegaBomb");
    }

    // ---- Crown and lock ----

    private static Mesh Crown()
    {
        var k = new PropKit { Segments = 36 };
        k.Dome("#8E1B2B", V(0, 0.08f, 0), V(0.38f, 0.3f, 0.38f));
        // The profile ends where it began, so it makes a closed ring with a wall from radius 0.37
        // to 0.43, open in the middle for the cushion.
        k.Lathe(Gold, V(0, 0, 0), false, P(0.4f, 0), P(0.43f, 0.03f), P(0.43f, 0.2f), P(0.41f, 0.24f), P(0.37f, 0.24f), P(0.37f, 0), P(0.4f, 0));
        for (int i = 0; i < 8; i++)
        {
            float yaw = 45f * i;
            float a = yaw * MathF.PI / 180f;
            // Angle 0 is the front, at -Z. Turning the part by -yaw keeps its own front pointing
            // outwards: at yaw 90 the spike stands at x = 0.405 and faces +X.
            var at = V(0.405f * MathF.Sin(a), 0.22f, -0.405f * MathF.Cos(a));
            // Eight places on radius 0.405 are about 0.31 apart, so spikes 0.3 wide nearly touch
            // at the foot.
            k.Extrude(Gold, at, V(0, -yaw, 0), 0.035f, P(-0.15f, 0), P(0.15f, 0), P(0.02f, 0.26f), P(0, 0.3f), P(-0.02f, 0.26f));
            k.Ball("#FFE9A0", at + V(0, 0.31f, 0), 0.04f);
            // Red on even places and blue on odd ones; the count of eight lets the pattern close
            // without two alike side by side. The thin radius points outwards, which keeps the gem
            // flat on the band.
            k.Ball(i % 2 == 0 ? "#E0314B" : "#3FA4FF", V(0.44f * MathF.Sin(a), 0.11f, -0.44f * MathF.Cos(a)), new Vector3(0.05f, 0.05f, 0.025f),
                V(0, -yaw, 0));
        }
        k.Ball(Gold, V(0, 0.4f, 0), 0.06f);
        return k.Build("Crown");
    }

    private static Mesh Lock()
    {
        var k = new PropKit();
        // Built like the magnet's U but arched upwards: 16 steps give 17 points per radius, which
        // is the number in Take and Skip. The extra points at -0.05 lengthen the legs below the
        // arch.
        var shackle = new List<Vector2> { P(0.26f, -0.05f) };
        shackle.AddRange(PropKit.Arc(0.16f, 0.26f, 0f, 180f, 16).Take(17));
        shackle.Add(P(-0.26f, -0.05f));
        shackle.Add(P(-0.16f, -0.05f));
        shackle.AddRange(PropKit.Arc(0.16f, 0.26f, 0f, 180f, 16).Skip(17));
        shackle.Add(P(0.16f, -0.05f));
        k.Extrude(Steel, V(0, 0.12f, 0), V(0, 0, 0), 0.1f, shackle.ToArray());
        k.Bevelled(Gold, V(0, -0.2f, 0), V(0.66f, 0.5f, 0.24f), 0.07f);
        k.Ball(Dark, V(0, -0.15f, -0.12f), V(0.06f, 0.06f, 0.02f));
        k.Box(Dark, V(0, -0.24f, -0.12f), V(0.04f, 0.12f, 0.02f));
        return k.Build("Lock");
    }

    // ---- Avatars: helmets and heads painted light where the avatar's colour shows ----

    public const int AvatarShapes = 12;

    /// <summary>
    /// Shape 11 is the default case, and so is any number without a case. A new helmet therefore
    /// needs its own case as well as a higher AvatarShapes, or it repeats the ace's.
    /// </summary>
    private static Mesh Avatar(int shape)
    {
        var k = new PropKit();
        const string visor = "#1C2333", metal = "#C9CED6";
        switch (shape)
        {
            case 0: // flight helmet
                k.Ball(Shell, V(0, 0.05f, 0), V(0.4f, 0.42f, 0.4f));
                // The visor is a ball sunk into the shell; only its front shows, reaching z =
                // -0.44 where the shell ends at -0.4. The later visors work the same way.
                k.Ball(visor, V(0, 0.0f, -0.2f), V(0.3f, 0.19f, 0.24f));
                // A turn of 90 degrees about Z lays the cylinder's axis along X, so its flat ends
                // face sideways.
                foreach (float x in new[] { -0.4f, 0.4f }) k.Cylinder(metal, V(x, 0, 0), 0.13f, 0.08f, V(0, 0, 90));
                k.Box(Shell, V(0, 0.44f, 0.02f), V(0.07f, 0.12f, 0.5f));
                k.Cylinder("#3A4152", V(0, -0.4f, 0), 0.27f, 0.1f);
                break;
            case 1: // robot
                k.Bevelled(Shell, V(0, 0, 0), V(0.64f, 0.58f, 0.56f), 0.1f);
                k.Box(Cyan, V(0, 0.06f, -0.285f), V(0.42f, 0.09f, 0.03f));
                for (int i = -1; i <= 1; i++) k.Box(visor, V(i * 0.1f, -0.16f, -0.285f), V(0.05f, 0.1f, 0.02f));
                k.Cylinder(metal, V(0, 0.4f, 0), 0.02f, 0.2f);
                k.Ball(Red, V(0, 0.52f, 0), 0.05f);
                foreach (float x in new[] { -0.34f, 0.34f }) k.Cylinder(metal, V(x, 0, 0), 0.1f, 0.06f, V(0, 0, 90));
                break;
            case 2: // alien
                k.Lathe(Shell, V(0, 0, 0), true, P(0, -0.45f), P(0.2f, -0.4f), P(0.28f, -0.15f), P(0.38f, 0.18f), P(0.3f, 0.42f), P(0, 0.5f));
                // The factor s mirrors both the place and the tilt, so the pair stays symmetrical;
                // the other loops over -1 and 1 do the same.
                foreach (float s in new[] { -1f, 1f })
                    k.Ball(visor, V(s * 0.14f, 0.04f, -0.28f), V(0.12f, 0.07f, 0.06f), V(0, 0, s * 25f));
                k.Box(visor, V(0, -0.22f, -0.25f), V(0.08f, 0.02f, 0.02f));
                break;
            case 3: // knight's helm with a plume
                k.Cylinder(Shell, V(0, -0.08f, 0), 0.36f, 0.56f);
                // The dome starts at y = 0.2, where the cylinder ends (-0.08 + 0.28), and has the
                // same radius, so the two read as one helm.
                k.Dome(Shell, V(0, 0.2f, 0), V(0.36f, 0.22f, 0.36f));
                k.Box(visor, V(0, 0.05f, -0.355f), V(0.5f, 0.05f, 0.03f));
                k.Box(visor, V(0, -0.12f, -0.355f), V(0.05f, 0.24f, 0.03f));
                k.Extrude(Red, V(0, 0.25f, 0.05f), V(0, 90, 0), 0.07f, PropKit.Arc(0.2f, 0.32f, 10f, 150f, 12));
                break;
            case 4: // space helmet
                k.Ball(Shell, V(0, 0.05f, 0), 0.42f);
                k.Ball(visor, V(0, 0.04f, -0.14f), V(0.34f, 0.3f, 0.31f));
                k.Ball("#FFFFFF", V(-0.15f, 0.18f, -0.43f), V(0.05f, 0.11f, 0.02f), V(0, 0, -20));
                k.Cylinder(metal, V(0, -0.38f, 0), 0.33f, 0.12f);
                k.Cylinder(metal, V(0.36f, 0.32f, 0), 0.015f, 0.3f, V(0, 0, -20));
                break;
            case 5: // tank commander's cap and goggles
                k.Ball("#2A2F3A", V(0, -0.1f, 0), V(0.33f, 0.36f, 0.33f));
                k.Dome(Shell, V(0, 0.04f, 0), V(0.38f, 0.3f, 0.38f));
                k.Box(visor, V(0, 0.06f, -0.32f), V(0.46f, 0.035f, 0.2f));
                foreach (float x in new[] { -0.13f, 0.13f })
                {
                    // Turned 90 degrees about X, the goggle's rim faces the viewer and ends at z =
                    // -0.36. The lens is centred there and bulges 0.02 out of it.
                    k.Cylinder("#C9A24A", V(x, 0.2f, -0.33f), 0.095f, 0.06f, V(90, 0, 0));
                    k.Ball("#2E4B66", V(x, 0.2f, -0.36f), V(0.075f, 0.075f, 0.02f));
                }
                foreach (float x in new[] { -0.11f, 0.11f }) k.Ball("#FFFFFF", V(x, -0.1f, -0.3f), 0.035f);
                break;
            case 6: // helmet with ears
                k.Ball(Shell, V(0, 0, 0), 0.38f);
                k.Ball(visor, V(0, -0.03f, -0.19f), V(0.29f, 0.17f, 0.22f));
                foreach (float s in new[] { -1f, 1f })
                {
                    k.Extrude(Shell, V(s * 0.2f, 0.3f, 0), V(0, 0, -s * 18f), 0.08f, P(-0.12f, 0), P(0.12f, 0), P(0, 0.26f));
                    k.Extrude("#F29BB2", V(s * 0.2f, 0.31f, -0.045f), V(0, 0, -s * 18f), 0.02f, P(-0.07f, 0.02f), P(0.07f, 0.02f), P(0, 0.18f));
                }
                break;
            case 7: // crested helmet with a crescent
                k.Ball(visor, V(0, -0.12f, 0), V(0.32f, 0.33f, 0.32f));
                k.Dome(Shell, V(0, -0.02f, 0), V(0.38f, 0.36f, 0.38f));
                // The flared guard starts at the dome's lower edge, radius 0.38 at y = -0.02, and
                // must move with it.
                k.Lathe(Shell, V(0, 0, 0), false, P(0.38f, -0.02f), P(0.56f, -0.14f), P(0.56f, -0.1f), P(0.4f, 0.03f));
                k.Extrude(Gold, V(0, 0.36f, -0.33f), V(0, 0, 0), 0.035f, PropKit.Arc(0.16f, 0.24f, 15f, 165f, 14));
                foreach (float x in new[] { -0.11f, 0.11f }) k.Box("#FFD21F", V(x, -0.12f, -0.315f), V(0.1f, 0.025f, 0.02f), V(0, 0, x > 0 ? 12 : -12));
                break;
            case 8: // diving helmet
                k.Ball(Shell, V(0, 0, 0), 0.42f);
                k.Cylinder(Gold, V(0, 0, -0.38f), 0.19f, 0.07f, V(90, 0, 0));
                k.Ball(visor, V(0, 0, -0.41f), V(0.15f, 0.15f, 0.03f));
                foreach (float s in new[] { -1f, 1f })
                {
                    k.Cylinder(Gold, V(s * 0.38f, 0.02f, 0), 0.11f, 0.07f, V(0, 0, 90));
                    // The smallest radius is along X because these windows look sideways; the
                    // glass is centred on the outer face of its ring, at 0.415.
                    k.Ball(visor, V(s * 0.415f, 0.02f, 0), V(0.02f, 0.08f, 0.08f));
                }
                k.Cylinder(metal, V(0, -0.42f, 0), 0.3f, 0.1f);
                break;
            case 9: // horned helmet and a beard
                k.Ball("#E7B48F", V(0, -0.12f, 0), V(0.3f, 0.32f, 0.3f));
                k.Dome(Shell, V(0, -0.04f, 0), V(0.37f, 0.36f, 0.37f));
                k.Cylinder(Gold, V(0, -0.02f, 0), 0.38f, 0.07f);
                k.Box(Gold, V(0, -0.15f, -0.34f), V(0.06f, 0.22f, 0.05f));
                foreach (float s in new[] { -1f, 1f })
                    k.Lathe("#EFE6D2", V(s * 0.36f, 0.12f, 0), V(0, 0, -s * 55f), Vector3.One, false, P(0.07f, 0), P(0.04f, 0.2f), P(0, 0.34f));
                k.Ball("#C46A2B", V(0, -0.36f, -0.14f), V(0.26f, 0.2f, 0.2f));
                foreach (float x in new[] { -0.1f, 0.1f }) k.Ball(visor, V(x, -0.14f, -0.28f), 0.03f);
                break;
            case 10: // one-eyed drone
                k.Ball(Shell, V(0, 0, 0), 0.38f);
                k.Cylinder(visor, V(0, 0, -0.33f), 0.2f, 0.1f, V(90, 0, 0));
                k.Ball("#FF4A3D", V(0, 0, -0.38f), V(0.09f, 0.09f, 0.03f));
                foreach (float s in new[] { -1f, 1f })
                    k.Extrude(metal, V(s * 0.36f, 0, 0), V(0, 90, 0), 0.04f, P(-0.15f, -0.1f), P(0.2f, -0.05f), P(0.25f, 0.2f), P(-0.05f, 0.1f));
                break;
            default: // ace's helmet with a star and wings
                k.Ball(Shell, V(0, 0, 0), 0.4f);
                k.Ball(visor, V(0, -0.04f, -0.2f), V(0.3f, 0.17f, 0.24f));
                k.Extrude(Gold, V(0, 0.25f, -0.33f), V(-30, 0, 0), 0.04f, PropKit.Star(5, 0.11f, 0.045f));
                // A scale of -1 in X mirrors the left wing, so one outline serves both sides.
                foreach (float s in new[] { -1f, 1f })
                    k.Extrude(Gold, V(s * 0.38f, 0.08f, 0), V(0, 0, 0), V(s, 1, 1), 0.04f, P(0, 0), P(0.22f, 0.2f), P(0.16f, 0.06f), P(0.2f, 0.02f), P(0, -0.08f));
                break;
        }
        return k.Build($"Avatar{shape:00}");
    }

    // ---- Copilots ----

    /// <summary>How one copilot looks: suit, skin, hair and what sets the face apart.</summary>
    public sealed record CopilotLook(int Number, string Suit, string Skin, string Hair, string Style);

    /// <summary>Copilots 2 to 10 (copilot 1 is the empty seat), in the showroom's colours.</summary>
    public static readonly CopilotLook[] Copilots =
    [
        new(2, "#43D14B", "#F1C7A5", "#E8C66A", "cap"),
        new(3, "#5CE1FF", "#D9A27A", "#C9CED6", "glasses"),
        new(4, "#F2C14E", "#B5774F", "#2A1D14", "headset"),
        new(5, "#FF8A3D", "#F2C94C", "#F2C94C", "dummy"),
        new(6, "#FF5B5B", "#F5D5BD", "#6B3A1E", "panic"),
        new(7, "#B36BFF", "#8A5536", "#1A1A1A", "helmet"),
        new(8, "#FFD86B", "#E0AC82", "#4A2A14", "pirate"),
        new(9, "#FF4FD8", "#F1C7A5", "#D94F2B", "ponytail"),
        new(10, "#8C7A5B", "#C98F66", "#3B2A1E", "sweeper"),
    ];

    /// <summary>
    /// The face is the same for all copilots apart from small switches on Style, and the second
    /// half adds what each style wears. A style without a case gets a bare head and no error.
    /// </summary>
    private static Mesh Bust(CopilotLook look)
    {
        var k = new PropKit();
        // Shoulders and chest in the suit, a collar, the neck.
        k.Lathe(look.Suit, V(0, 0, 0), V(0, 0, 0), V(1f, 1f, 0.66f), true, P(0, -0.72f), P(0.4f, -0.72f), P(0.45f, -0.5f), P(0.44f, -0.34f),
            P(0.36f, -0.24f), P(0.2f, -0.19f), P(0.08f, -0.17f), P(0, -0.17f));
        foreach (float s in new[] { -1f, 1f }) k.Ball(look.Suit, V(s * 0.34f, -0.3f, 0), V(0.13f, 0.1f, 0.17f));
        // The neck runs from -0.2 to -0.04, so it sinks into the suit, which ends at -0.17, and
        // into the head, whose lowest point is -0.14.
        k.Cylinder(look.Skin, V(0, -0.12f, 0), 0.1f, 0.16f);
        k.Lathe("#2A3142", V(0, -0.2f, 0), V(0, 0, 0), V(1f, 1f, 0.8f), false, P(0.18f, -0.03f), P(0.15f, 0.04f), P(0.11f, 0.05f), P(0.11f, -0.03f));
        k.Box("#2A3142", V(0.2f, -0.36f, -0.31f), V(0.12f, 0.08f, 0.02f), V(0, 20, 0));
        // The head and the face.
        var head = V(0, 0.15f, 0);
        k.Ball(look.Skin, head, V(0.245f, 0.29f, 0.255f));
        k.Ball(look.Skin, head + V(0, 0, -0.24f), V(0.035f, 0.05f, 0.04f));
        foreach (float s in new[] { -1f, 1f }) k.Ball(look.Skin, head + V(s * 0.235f, 0, 0.02f), V(0.04f, 0.07f, 0.04f));
        bool wide = look.Style == "panic";
        float eye = wide ? 0.055f : 0.04f;
        foreach (float s in new[] { -1f, 1f })
        {
            // The patch takes the place of the eye on the +X side; continue skips the eyeball,
            // pupil and brow there.
            if (look.Style == "pirate" && s > 0)
            {
                k.Ball(Dark, head + V(s * 0.09f, 0.04f, -0.215f), V(0.065f, 0.055f, 0.02f));
                k.Box(Dark, head + V(0, 0.1f, -0.2f), V(0.46f, 0.02f, 0.02f), V(0, 0, -18));
                continue;
            }
            k.Ball("#FFFFFF", head + V(s * 0.09f, 0.04f, -0.205f), V(eye, eye, 0.02f));
            // The pupil is half the eye's size and sits 0.017 further forward, which brings it
            // through the white.
            k.Ball(look.Style == "dummy" ? "#333333" : "#2B3A55", head + V(s * 0.09f, 0.04f, -0.222f), V(eye * 0.5f, eye * 0.5f, 0.01f));
            // Multiplying by s mirrors the brows. Panic tilts them the opposite way to the
            // default, which changes the expression.
            float tilt = look.Style switch { "panic" => s * 20f, "pirate" => -s * 10f, "glasses" => 0f, _ => -s * 6f };
            // The dummy's hair has the same colour as its skin, so its brows would vanish; they
            // get a brown instead. The wide eyes reach 0.095 above the head's centre, so their
            // brows move up from 0.1 to 0.13.
            k.Box(look.Hair == look.Skin ? "#6B5A2A" : look.Hair, head + V(s * 0.09f, wide ? 0.13f : 0.1f, -0.215f), V(0.09f, 0.02f, 0.02f), V(0, 0, tilt));
        }
        if (wide) k.Ball("#6B1E1E", head + V(0, -0.12f, -0.2f), V(0.06f, 0.05f, 0.03f));
        else k.Box("#8E3B3B", head + V(0, -0.12f, -0.225f), V(0.1f, 0.018f, 0.02f), V(0, 0, look.Style == "pirate" ? 8 : 0));

        switch (look.Style)
        {
            case "cap":
                k.Dome(look.Suit, head + V(0, 0.1f, 0), V(0.255f, 0.2f, 0.26f));
                k.Box(look.Suit, head + V(0, 0.11f, -0.3f), V(0.3f, 0.02f, 0.16f), V(-8, 0, 0));
                k.Extrude(Gold, head + V(0, 0.21f, -0.215f), V(-35, 0, 0), 0.02f, PropKit.Star(4, 0.05f, 0.02f));
                foreach (float s in new[] { -1f, 1f }) k.Ball(look.Hair, head + V(s * 0.2f, 0.05f, 0.04f), V(0.06f, 0.09f, 0.12f));
                break;
            case "glasses":
                k.Dome(look.Hair, head + V(0, 0.05f, 0.03f), V(0.25f, 0.26f, 0.25f));
                // The lenses, of radius 0.06 and just in front of the pupils, hide the eyes of
                // radius 0.04 that were built above.
                foreach (float s in new[] { -1f, 1f }) k.Cylinder(Dark, head + V(s * 0.09f, 0.04f, -0.23f), 0.06f, 0.015f, V(90, 0, 0));
                k.Box(Dark, head + V(0, 0.05f, -0.235f), V(0.06f, 0.012f, 0.012f));
                k.Ball(look.Hair, head + V(0, -0.07f, -0.225f), V(0.1f, 0.025f, 0.025f));
                break;
            case "headset":
                k.Dome(look.Hair, head + V(0, 0.1f, 0.01f), V(0.245f, 0.12f, 0.25f));
                k.Extrude(SteelDark, head + V(0, 0.02f, 0), V(0, 0, 0), 0.05f, PropKit.Arc(0.27f, 0.3f, 0f, 180f, 14));
                foreach (float s in new[] { -1f, 1f }) k.Cylinder(SteelDark, head + V(s * 0.26f, 0, 0), 0.08f, 0.06f, V(0, 0, 90));
                k.Box(SteelDark, head + V(0.17f, -0.1f, -0.15f), V(0.015f, 0.015f, 0.2f), V(0, 30, 0));
                k.Ball(Dark, head + V(0.1f, -0.12f, -0.24f), 0.025f);
                break;
            case "dummy":
                foreach (float s in new[] { -1f, 1f })
                {
                    k.Cylinder(Dark, head + V(s * 0.24f, 0.08f, -0.02f), 0.07f, 0.02f, V(0, 0, 90));
                    // The inner disc is slightly thicker and 0.005 further out than the dark one,
                    // so it shows on the outside as a marker.
                    k.Cylinder("#F2C94C", head + V(s * 0.245f, 0.08f, -0.02f), 0.035f, 0.022f, V(0, 0, 90));
                }
                k.Box(Dark, head + V(0, 0.2f, -0.12f), V(0.015f, 0.2f, 0.2f), V(-40, 0, 0));
                break;
            case "panic":
                // Seven tufts fan out from -60 to 60 degrees. At i = 5 the angle is 40, which puts
                // the tuft at x = 0.141, y = 0.169 from the head's centre, and the turn by -a
                // points it outwards. The dome after the loop covers the roots.
                for (int i = 0; i < 7; i++)
                {
                    float a = -60f + 20f * i;
                    float r = a * MathF.PI / 180f;
                    k.Lathe(look.Hair, head + V(0.22f * MathF.Sin(r), 0.22f * MathF.Cos(r), 0.02f), V(0, 0, -a), Vector3.One, false, P(0.07f, 0), P(0, 0.18f));
                }
                k.Dome(look.Hair, head + V(0, 0.08f, 0.02f), V(0.25f, 0.2f, 0.25f));
                k.Ball("#9AD8FF", head + V(0.19f, 0.12f, -0.16f), V(0.02f, 0.035f, 0.02f));
                break;
            case "helmet":
                k.Ball(look.Suit, head + V(0, 0.06f, 0.02f), V(0.29f, 0.3f, 0.29f), V(0, 0, 0));
                k.Ball(Dark, head + V(0, 0.02f, -0.1f), V(0.25f, 0.22f, 0.2f));
                // A second skin-coloured ball brings the face forward through the dark opening and
                // buries the common eyes, which is why this style sets eye whites again at z =
                // -0.29.
                k.Ball(look.Skin, head + V(0, -0.04f, -0.14f), V(0.2f, 0.2f, 0.16f));
                k.Ball("#2B4D7A", head + V(0, 0.22f, -0.18f), V(0.22f, 0.07f, 0.12f), V(-25, 0, 0));
                k.Extrude("#FFE27A", head + V(0.285f, 0.08f, 0.02f), V(0, 90, 0), 0.02f,
                    P(0.02f, 0.14f), P(-0.08f, -0.01f), P(-0.01f, -0.01f), P(-0.05f, -0.14f), P(0.07f, 0.03f), P(0, 0.03f), P(0.06f, 0.14f));
                foreach (float s in new[] { -1f, 1f })
                    k.Ball("#FFFFFF", head + V(s * 0.08f, 0.0f, -0.29f), V(0.035f, 0.035f, 0.01f));
                break;
            case "pirate":
                k.Dome(Red, head + V(0, 0.09f, 0.01f), V(0.255f, 0.2f, 0.26f));
                k.Ball(Red, head + V(0.05f, 0.1f, 0.26f), V(0.06f, 0.06f, 0.06f));
                k.Ball(look.Hair, head + V(0, -0.2f, -0.12f), V(0.2f, 0.14f, 0.14f));
                k.Cylinder(Gold, head + V(-0.24f, -0.06f, -0.02f), 0.03f, 0.012f, V(0, 0, 90));
                break;
            case "ponytail":
                k.Dome(look.Hair, head + V(0, 0.03f, 0.02f), V(0.26f, 0.29f, 0.27f));
                k.Ball(look.Hair, head + V(0, 0.1f, 0.3f), V(0.08f, 0.18f, 0.08f), V(30, 0, 0));
                foreach (float s in new[] { -1f, 1f })
                {
                    k.Cylinder("#C9A24A", head + V(s * 0.09f, 0.2f, -0.2f), 0.055f, 0.04f, V(70, 0, 0));
                    k.Ball("#5CB0FF", head + V(s * 0.09f, 0.21f, -0.225f), V(0.04f, 0.04f, 0.015f));
                }
                k.Box("#C9A24A", head + V(0, 0.22f, -0.1f), V(0.5f, 0.03f, 0.2f), V(-30, 0, 0));
                break;
            case "sweeper":
                // A cap worn back to front, stubble and a broom over the shoulder.
                k.Dome("#D98E2B", head + V(0, 0.1f, 0), V(0.255f, 0.19f, 0.26f));
                k.Box("#D98E2B", head + V(0, 0.1f, 0.3f), V(0.28f, 0.02f, 0.15f), V(8, 0, 0));
                k.Ball("#6E5A48", head + V(0, -0.16f, -0.1f), V(0.2f, 0.12f, 0.16f));
                // The broom is placed from the bust's origin, not from the head. Handle and brush
                // share the tilt of -28 degrees, and the brush lies about 0.52 along the handle,
                // near its end at 0.55.
                k.Cylinder("#A07B4B", V(0.34f, -0.1f, 0.1f), 0.025f, 1.1f, V(0, 0, -28));
                k.Bevelled("#E3C16F", V(0.58f, 0.36f, 0.1f), V(0.26f, 0.12f, 0.1f), 0.03f, V(0, 0, -28));
                break;
        }
        return k.Build($"Copilot{look.Number}");
    }

    // ---- Ships: five parts each (the order of the ship's part list), painted light where the ship's look tints them ----

    /// <summary>One ship's shape: length, wing span, wing sweep (back at the tips), wing chord and its wingtip style.</summary>
    public sealed record ShipShape(int Number, float Length, float Span, float Sweep, float Chord, bool Pods);

    /// <summary>
    /// Number goes into the mesh names. Sweep may be negative, as for ship 5, whose wingtips then
    /// lie further forward.
    /// </summary>
    public static readonly ShipShape[] Ships =
    [
        new(1, 1.0f, 0.75f, 0.15f, 0.6f, true),
        new(2, 1.1f, 0.85f, 0.3f, 0.55f, false),
        new(3, 1.25f, 0.65f, 0.45f, 0.5f, true),
        new(4, 0.95f, 1.0f, 0.05f, 0.7f, true),
        new(5, 1.05f, 0.8f, -0.15f, 0.5f, false),
        new(6, 0.9f, 0.9f, 0.25f, 0.65f, true),
        new(7, 0.85f, 1.1f, 0.0f, 0.75f, false),
        new(8, 1.0f, 0.95f, 0.35f, 0.55f, true),
        new(9, 1.3f, 1.05f, 0.5f, 0.6f, false),
    ];

    /// <summary>
    /// These strings steer ShipPart: the prefix Left picks the side, Body and the two wings have
    /// their own cases, and any other name builds a shield.
    /// </summary>
    public static readonly string[] ShipParts = ["Body", "LeftShield", "RightShield", "LeftWing", "RightWing"];

    private static Mesh ShipPart(ShipShape ship, string part)
    {
        var k = new PropKit { Segments = 20 };
        float l = ship.Length;
        const string canopy = "#22324A", engine = "#3A404C", glow = "#FF9A3C";
        // Left parts lie at -X and right ones at +X; the body does not use the value.
        float side = part.StartsWith("Left", StringComparison.Ordinal) ? -1f : 1f;
        switch (part)
        {
            case "Body":
                // The fuselage turned about Y and laid nose forward (+Z), flattened.
                k.Lathe(Shell, V(0, 0, 0), V(90, 0, 0), V(1f, 1f, 0.7f), true, P(0, -0.72f * l), P(0.13f, -0.7f * l), P(0.2f, -0.5f * l),
                    P(0.22f, 0.05f * l), P(0.16f, 0.45f * l), P(0.06f, 0.78f * l), P(0, 0.86f * l));
                // Places along the hull are multiples of the length, so canopy, engines and tail
                // fin keep their position on longer ships.
                k.Ball(canopy, V(0, 0.1f, 0.2f * l), V(0.1f, 0.08f, 0.24f * l));
                foreach (float x in new[] { -0.1f, 0.1f })
                {
                    k.Cylinder(engine, V(x, -0.01f, -0.7f * l), 0.075f, 0.14f, V(90, 0, 0));
                    k.Cylinder(glow, V(x, -0.01f, -0.775f * l), 0.05f, 0.02f, V(90, 0, 0));
                }
                k.Extrude(Shell, V(0, 0.12f, -0.5f * l), V(0, 90, 0), 0.03f, P(-0.2f * l, 0), P(0.15f * l, 0), P(-0.12f * l, 0.18f), P(-0.2f * l, 0.18f));
                break;
            case "LeftWing":
            case "RightWing":
            {
                float c = ship.Chord, sw = ship.Sweep, span = ship.Span;
                // The outline's Y becomes the ship's Z after the turn about X. For ship 1 the root
                // runs from z = 0.18 to -0.24 and the tip from -0.222 to -0.39. The root starts at
                // x = 0.14, inside the fuselage, so no gap shows.
                var wing = new[] { P(0.14f, 0.3f * c), P(0.14f, -0.4f * c), P(span, -0.4f * c - sw), P(span, -0.12f * c - sw) };
                // The left wing mirrors the outline's points, which leaves the thickness and the
                // turn the same for both sides.
                if (side < 0f) wing = wing.Select(q => P(-q.X, q.Y)).ToArray();
                k.Extrude(Shell, V(0, -0.02f, 0), V(90, 0, 0), 0.05f, wing);
                // The marking sits at 0.7 of the span and moves back by the same share of the
                // sweep, so it stays on the wing.
                k.Box(Red, V(side * span * 0.7f, 0.012f, -0.2f * c - sw * 0.7f), V(0.12f, 0.012f, 0.08f));
                break;
            }
            default:
            {
                // The shields sit at the wingtips: a pod, or an upright fin.
                float x = side * ship.Span, z = -0.26f * ship.Chord - ship.Sweep;
                // The shield is centred on the wingtip: -0.26 of the chord is the middle between
                // the tip's edges at -0.12 and -0.4. A change to the wing outline must be carried
                // over to it.
                if (ship.Pods)
                {
                    k.Lathe(Shell, V(x, 0, z), V(90, 0, 0), V(1f, 1f, 1f), true, P(0, -0.28f), P(0.06f, -0.24f), P(0.07f, 0.1f), P(0.03f, 0.25f), P(0, 0.3f));
                    k.Cylinder(glow, V(x, 0, z - 0.28f), 0.035f, 0.02f, V(90, 0, 0));
                }
                else
                {
                    // The fin is made of a tall upper and a short lower piece that overlap around
                    // the height of the wing.
                    k.Extrude(Shell, V(x, 0.02f, z), V(0, 90, 0), 0.035f, P(-0.22f, -0.02f), P(0.22f, -0.02f), P(0.02f, 0.2f), P(-0.16f, 0.22f));
                    k.Extrude(Shell, V(x, -0.02f, z), V(0, 90, 0), 0.035f, P(-0.18f, 0.02f), P(0.16f, 0.02f), P(-0.08f, -0.12f));
                }
                break;
            }
        }
        return k.Build($"Ship{ship.Number}{part}");
    }

    /// <summary>The seat of a ship flown without a copilot: an empty ejection seat with its harness.</summary>
    private static Mesh CopilotSeat()
    {
        var k = new PropKit();
        const string pad = "#3A4456", frame = "#6F7A8C", belt = "#FF8A3D";
        k.Bevelled(pad, V(0, -0.42f, -0.05f), V(0.62f, 0.14f, 0.6f), 0.05f);
        // Backrest, headrest, side posts and shoulder belts share the tilt of -8 degrees, so they
        // stay parallel; change it in all of them.
        k.Bevelled(pad, V(0, 0.08f, 0.26f), V(0.6f, 0.9f, 0.14f), 0.08f, V(-8, 0, 0));
        k.Bevelled(pad, V(0, 0.62f, 0.33f), V(0.36f, 0.22f, 0.16f), 0.06f, V(-8, 0, 0));
        foreach (float s in new[] { -1f, 1f })
        {
            k.Box(frame, V(s * 0.34f, -0.05f, 0.2f), V(0.06f, 1.1f, 0.1f), V(-8, 0, 0));
            k.Box(frame, V(s * 0.34f, -0.3f, -0.05f), V(0.06f, 0.2f, 0.56f));
            k.Box(belt, V(s * 0.14f, 0.1f, 0.18f), V(0.07f, 0.78f, 0.02f), V(-8, 0, s * 6f));
        }
        k.Box(belt, V(0, -0.32f, -0.25f), V(0.5f, 0.06f, 0.02f));
        // The buckle is centred 0.015 in front of the lap belt and is taller than it, so it stays
        // visible on top.
        k.Bevelled(Gold, V(0, -0.32f, -0.265f), V(0.12f, 0.1f, 0.03f), 0.02f);
        k.Cylinder("#FFD21F", V(0, -0.52f, 0.36f), 0.06f, 0.04f, V(90, 0, 0));
        k.Lathe(SteelDark, V(0, -0.6f, 0), false, P(0.3f, -0.05f), P(0.3f, 0.04f), P(0.1f, 0.06f), P(0, 0.06f));
        return k.Build("CopilotSeat");
    }
}
