using System.Globalization;
using System.Numerics;
using System.Text;
using Noctaris.Engine.Rendering;

namespace Noctaris.Tools.MeshBaker;

/// <summary>
/// The cards' faces: each card's model (its ship, its piece of equipment, the copilot or the award chest, from the
/// same props the menus show) rendered by a small software rasteriser, lit from the upper left, outlined dark and
/// framed on a card in the colour of its kind (gold for a gold card), with a window of stars behind the model, a
/// plate below it for the card's name and a badge for its number. The backs (plain, gold, timed) and the empty
/// slot are drawn on the same frame. All of it goes into one atlas, content/textures/Cards/CardArt (cells "art01"
/// .. "art31", "back", "backGold", "backTimed", "slot"); the game writes the texts over them.
/// </summary>
internal static class CardArt
{
    public const int CellW = 200, CellH = 283, PerRow = 5;
    private const int SuperSample = 3;

    // The art window, the name plate and the number badge in cell pixels (the tile template places its texts on them).
    // A cell is the tile's 1.2 x 1.7 at 0.006 units a pixel.
    private const float WinX0 = 10, WinY0 = 10, WinX1 = 190, WinY1 = 195;
    private const float PlateY0 = 202, PlateY1 = 273;

    private static readonly Vector3 Light = Vector3.Normalize(new Vector3(-0.45f, 0.75f, -0.5f));
    private static readonly Vector3 Night = Hex("#070B16"), Ink = Hex("#0B1222"), EdgeInk = Hex("#0A0F1C");

    /// <summary>One model on a card: a prop with its tint, offset (view units before fitting), turn (degrees) and size.</summary>
    private sealed record Model(string Mesh, string Tint = "#FFFFFF", float X = 0, float Y = 0, float Z = 0, float RX = 0, float RY = 0, float RZ = 0, float Scale = 1);

    /// <summary>A card's picture: the colour of its kind and the models, seen turned by yaw and then tilted by pitch.</summary>
    private sealed record Face(int Number, string Kind, float Pitch, float Yaw, Model[] Models);

    // The kinds' colours: ships blue, weapons orange, luck green, rescue teal, timed purple, the Christmas gift red.
    private static readonly Dictionary<string, string> Kinds = new(StringComparer.Ordinal)
    {
        ["ship"] = "#2F6FD6",
        ["weapon"] = "#D9822B",
        ["luck"] = "#2E9E58",
        ["rescue"] = "#1F9AA6",
        ["timed"] = "#7A3FC4",
        ["gift"] = "#C8323A",
    };

    // The hull colours of the ships' own looks (their first hull material).
    private static readonly string[] Hulls = ["#3CC8FF", "#43D14B", "#FF5B5B", "#FFB347", "#B36BFF", "#FF4FD8", "#7CFFD4", "#F2C14E", "#E6EEFF"];

    private static Model Ship(int n, float x = 0, float y = 0, float scale = 1, float roll = 0, string? tint = null) =>
        new($"Ship{n}Full", tint ?? Hulls[n - 1], x, y, 0, 62, 0, roll, scale);

    private static Model[] Chest(bool open, string tint = "#FFFFFF") =>
    [
        new("ChestBase", tint),
        // The lid turns about its hinge at the back of the chest's top.
        new("ChestLid", tint, 0, 0.52f, 0.33f, open ? -105 : 0),
    ];

    private static readonly Face[] Faces =
    [
        new(1, "ship", 0, 0, [Ship(2, -0.55f, -0.25f, 0.8f, 8), Ship(3, 0.55f, -0.25f, 0.8f, -8), Ship(1, 0, 0.35f, 0.9f)]),
        new(2, "luck", 18, 28, Chest(true)),
        new(3, "luck", 14, -25, [new Model("EquipEnergyShield")]),
        new(4, "ship", 0, 0, [Ship(4, roll: -14)]),
        new(5, "ship", 0, 0, [Ship(1, -0.25f, 0.1f, 1f), Ship(5, 0.75f, -0.45f, 0.55f, -10)]),
        new(6, "ship", 0, 0, [Ship(1, 0.25f, 0.1f, 1f), Ship(6, -0.75f, -0.45f, 0.55f, 10)]),
        new(7, "weapon", 12, 32, [new Model("EquipSingleShot")]),
        new(8, "rescue", 6, -18, [new Model("Copilot2")]),
        new(9, "weapon", 0, 0, [Ship(3, roll: 18)]),
        new(10, "weapon", 12, -32, [new Model("EquipDoubleShot")]),
        new(11, "ship", 10, 24, [new Model("EquipShield")]),
        new(12, "luck", 0, 0, [Ship(7, roll: -10)]),
        new(13, "weapon", 14, 40, [new Model("EquipMissile", RZ: -30)]),
        new(14, "weapon", 12, -30, [new Model("EquipLaser", RZ: 25)]),
        new(15, "weapon", 16, 30, [new Model("EquipMegaBomb")]),
        new(16, "weapon", 18, 30, [new Model("EquipEnergyShield")]),
        new(17, "rescue", 6, 20, [new Model("Copilot3")]),
        new(18, "weapon", 24, 20, [new Model("Crown")]),
        new(19, "rescue", 6, -14, [new Model("Copilot4")]),
        new(20, "weapon", 10, 0, [new Model("EquipEnergyShield")]),
        new(21, "weapon", 12, 35, [new Model("EquipLaser", RZ: -25)]),
        new(22, "weapon", 10, -25, [new Model("EquipMegaBomb", RZ: 18)]),
        new(23, "ship", 0, 0, [Ship(8, roll: 12)]),
        new(24, "ship", 0, 0, [Ship(9, roll: -16, tint: "#F2C14E")]),
        new(25, "timed", 20, -28, Chest(true)),
        new(26, "timed", 12, 24, [new Model("EquipMagnet", RZ: -12)]),
        new(27, "timed", 12, 28, [new Model("EquipDoubleShot", RZ: 15)]),
        new(28, "timed", 0, 0, [Ship(2, roll: 14)]),
        new(29, "timed", 12, -30, [new Model("EquipSingleShot", RZ: -15)]),
        new(30, "timed", 18, 30, Chest(false)),
        new(31, "gift", 18, -24, Chest(false, "#FF9C9C")),
    ];

    public sealed record Atlas(byte[] Pixels, int Width, int Height, string Map, int Count);

    /// <summary>Bakes every face, back and the empty slot into the atlas; <paramref name="gold"/> says which card numbers are gold.</summary>
    public static Atlas Bake(IReadOnlyDictionary<string, Mesh> meshes, IReadOnlySet<int> gold)
    {
        var cells = new List<(string Name, float[] Pixels, string Note)>();
        foreach (var face in Faces)
        {
            var kind = Hex(Kinds[face.Kind]);
            var frame = gold.Contains(face.Number) ? Hex("#D9A93A") : kind;
            var models = face.Models.Select(m => (meshes.TryGetValue(m.Mesh, out var mesh) ? mesh : throw new KeyNotFoundException($"No prop \"{m.Mesh}\" for card {face.Number}."), m)).ToList();
            cells.Add(("art" + face.Number.ToString("00", CultureInfo.InvariantCulture), CardFace(face, models, kind, frame),
                string.Join(" ", face.Models.Select(m => m.Mesh).Distinct())));
        }
        cells.Add(("back", Back(Hex("#2F4F8A"), 11), "back"));
        cells.Add(("backGold", Back(Hex("#D9A93A"), 12), "back gold"));
        cells.Add(("backTimed", Back(Hex("#7A3FC4"), 13), "back timed"));
        cells.Add(("slot", Slot(), "empty slot"));

        int rows = (cells.Count + PerRow - 1) / PerRow;
        int width = PerRow * CellW, height = rows * CellH;
        var pixels = new byte[width * height * 4];
        var map = new StringBuilder();
        map.Append("{\n  \"atlas\": \"CardArt\",\n");
        map.Append(CultureInfo.InvariantCulture, $"  \"width\": {width},\n  \"height\": {height},\n  \"origin\": \"top-left\",\n");
        map.Append("  \"source\": \"rendered from the props of content/meshes/Props by tools/MeshBaker (MeshBaker cards)\",\n");
        map.Append("  \"cellFields\": [\"name\", \"x\", \"y\", \"width\", \"height\", \"models\"],\n  \"cells\": [\n");
        for (int i = 0; i < cells.Count; i++)
        {
            int cx = i % PerRow * CellW, cy = i / PerRow * CellH;
            var src = cells[i].Pixels;
            for (int y = 0; y < CellH; y++)
                for (int x = 0; x < CellW; x++)
                {
                    int s = (y * CellW + x) * 4, d = ((cy + y) * width + cx + x) * 4;
                    float a = src[s + 3];
                    pixels[d + 3] = Byte(a);
                    if (a <= 0f) continue;
                    for (int k = 0; k < 3; k++) pixels[d + k] = Byte(src[s + k] / a);
                }
            map.Append(CultureInfo.InvariantCulture, $"    [\"{cells[i].Name}\", {cx}, {cy}, {CellW}, {CellH}, \"{cells[i].Note}\"]");
            map.Append(i + 1 < cells.Count ? ",\n" : "\n");
        }
        map.Append("  ]\n}\n");
        return new Atlas(pixels, width, height, map.ToString(), cells.Count);
    }

    // ---- A card's face ----

    private static float[] CardFace(Face face, List<(Mesh Mesh, Model Model)> models, Vector3 kind, Vector3 frame)
    {
        var c = new Canvas(CellW, CellH);
        Frame(c, frame);
        // The window: a night sky in the kind's colour, with a few stars and a glow behind the model.
        var rng = new Random(face.Number * 7919);
        c.Fill((x, y) => Sdf.RoundRect(x, y, WinX0, WinY0, WinX1, WinY1, 10), (x, y) =>
        {
            float d = Vector2.Distance(new Vector2(x, y), new Vector2(100, 100)) / 125f;
            return Vector3.Lerp(Mix(kind, Vector3.Zero, 0.45f), Night, Math.Clamp(d, 0f, 1f));
        });
        for (int i = 0; i < 18; i++)
        {
            float sx = WinX0 + 6 + (float)rng.NextDouble() * (WinX1 - WinX0 - 12), sy = WinY0 + 6 + (float)rng.NextDouble() * (WinY1 - WinY0 - 12);
            float r = 0.6f + (float)rng.NextDouble() * 0.9f, a = 0.35f + (float)rng.NextDouble() * 0.5f;
            c.Fill((x, y) => Vector2.Distance(new Vector2(x, y), new Vector2(sx, sy)) - r, (_, _) => Vector3.One, a);
        }
        var glow = Mix(kind, Vector3.One, 0.55f);
        c.Fill((x, y) => Sdf.RoundRect(x, y, WinX0, WinY0, WinX1, WinY1, 10), (_, _) => glow, 1f, (x, y) =>
        {
            float d = Vector2.Distance(new Vector2(x, y), new Vector2(100, 104)) / 78f;
            return d >= 1f ? 0f : 0.55f * (1f - d) * (1f - d);
        });
        var model = Render(models, face.Pitch, face.Yaw, (int)(WinX1 - WinX0), (int)(WinY1 - WinY0), Mix(kind, Vector3.One, 0.5f));
        c.Blit(Outlined(model, (int)(WinX1 - WinX0), (int)(WinY1 - WinY0), 2), (int)WinX0, (int)WinY0, (int)(WinX1 - WinX0), (int)(WinY1 - WinY0));
        c.Fill((x, y) => MathF.Abs(Sdf.RoundRect(x, y, WinX0, WinY0, WinX1, WinY1, 10)) - 1f, (_, _) => Mix(frame, Vector3.Zero, 0.55f));
        // The name plate, with a line of the kind's colour on top, and the number's badge.
        c.Fill((x, y) => Sdf.RoundRect(x, y, WinX0, PlateY0, WinX1, PlateY1, 8), (_, _) => Ink, 0.94f);
        c.Fill((x, y) => Sdf.RoundRect(x, y, WinX0 + 8, PlateY0, WinX1 - 8, PlateY0 + 2.5f, 1), (_, _) => Mix(kind, Vector3.One, 0.35f));
        Badge(c, 27, 27, frame);
        return c.Pixels;
    }

    /// <summary>The card's outline: a dark edge, then the frame in its colour, lighter at the top.</summary>
    private static void Frame(Canvas c, Vector3 frame)
    {
        c.Fill((x, y) => Sdf.RoundRect(x, y, 1, 1, CellW - 1, CellH - 1, 15), (_, _) => EdgeInk);
        var top = Mix(frame, Vector3.One, 0.3f);
        var bottom = Mix(frame, Vector3.Zero, 0.35f);
        c.Fill((x, y) => Sdf.RoundRect(x, y, 3, 3, CellW - 3, CellH - 3, 13), (_, y) => Vector3.Lerp(top, bottom, y / CellH));
        // A thin light edge inside the frame.
        c.Fill((x, y) => MathF.Abs(Sdf.RoundRect(x, y, 5.5f, 5.5f, CellW - 5.5f, CellH - 5.5f, 11)) - 0.6f, (_, _) => Vector3.One, 0.25f);
    }

    private static void Badge(Canvas c, float cx, float cy, Vector3 frame)
    {
        c.Fill((x, y) => Vector2.Distance(new Vector2(x, y), new Vector2(cx, cy)) - 16f, (_, _) => Mix(frame, Vector3.One, 0.45f));
        c.Fill((x, y) => Vector2.Distance(new Vector2(x, y), new Vector2(cx, cy)) - 14f, (_, _) => Ink, 0.95f);
    }

    // ---- The backs and the empty slot ----

    private static float[] Back(Vector3 colour, int seed)
    {
        var c = new Canvas(CellW, CellH);
        Frame(c, colour);
        var deep = Mix(colour, Night, 0.7f);
        c.Fill((x, y) => Sdf.RoundRect(x, y, 12, 12, CellW - 12, CellH - 12, 9), (x, y) =>
        {
            // Diagonal bands under a glow from the middle.
            float band = 0.5f + 0.5f * MathF.Sin((x + y) * 0.22f + seed);
            float d = Vector2.Distance(new Vector2(x, y), new Vector2(CellW / 2f, CellH / 2f)) / 150f;
            return Vector3.Lerp(Mix(deep, colour, 0.25f * band + 0.35f * Math.Clamp(1f - d, 0f, 1f)), deep, 0.3f);
        });
        var light = Mix(colour, Vector3.One, 0.55f);
        foreach (float r in new[] { 62f, 48f, 34f })
            c.Fill((x, y) => MathF.Abs(Vector2.Distance(new Vector2(x, y), new Vector2(CellW / 2f, CellH / 2f)) - r) - 1.4f, (_, _) => light, 0.7f);
        // A four-pointed star in the middle.
        c.Fill((x, y) => Sdf.Star(x - CellW / 2f, y - CellH / 2f, 28f, 8f), (_, _) => Vector3.One, 0.95f);
        c.Fill((x, y) => MathF.Abs(Sdf.RoundRect(x, y, 12, 12, CellW - 12, CellH - 12, 9)) - 1f, (_, _) => light, 0.6f);
        return c.Pixels;
    }

    private static float[] Slot()
    {
        var c = new Canvas(CellW, CellH);
        c.Fill((x, y) => Sdf.RoundRect(x, y, 2, 2, CellW - 2, CellH - 2, 14), (_, y) => Vector3.Lerp(Hex("#1E2A45"), Hex("#121A2E"), y / CellH), 0.95f);
        // A dashed edge: an empty place waiting for its card.
        c.Fill((x, y) =>
        {
            float d = MathF.Abs(Sdf.RoundRect(x, y, 8, 8, CellW - 8, CellH - 8, 10)) - 1.5f;
            float along = (x + y) % 18f;
            return along < 10f ? d : MathF.Max(d, 2f);
        }, (_, _) => Hex("#3E5480"), 0.9f);
        return c.Pixels;
    }

    // ---- Rendering the models ----

    /// <summary>The models drawn into a picture of the window's size (premultiplied RGBA floats), fitted and centred.</summary>
    private static float[] Render(List<(Mesh Mesh, Model Model)> models, float pitch, float yaw, int w, int h, Vector3 rim)
    {
        // Every vertex and normal into view space: the model's own turn, then the card's view.
        var tris = new List<(Vector3 P, Vector3 N, Vector3 C)[]>();
        foreach (var (mesh, m) in models)
        {
            var tint = Hex(m.Tint);
            var v = mesh.Vertices;
            var n = mesh.Normals;
            var col = mesh.Colors;
            var t = mesh.GetTriangles(0);
            Vector3 Place(Vector3 p) => View(Turn(p * m.Scale, m.RX, m.RY, m.RZ) + new Vector3(m.X, m.Y, m.Z), pitch, yaw);
            Vector3 Normal(Vector3 q) => Vector3.Normalize(View(Turn(q, m.RX, m.RY, m.RZ), pitch, yaw));
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                var tri = new (Vector3, Vector3, Vector3)[3];
                for (int k = 0; k < 3; k++)
                {
                    int j = t[i + k];
                    var c = j < col.Length ? new Vector3(col[j].R, col[j].G, col[j].B) : Vector3.One;
                    tri[k] = (Place(v[j]), j < n.Length ? Normal(n[j]) : -Vector3.UnitZ, c * tint);
                }
                tris.Add(tri);
            }
        }
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var tri in tris)
            foreach (var (p, _, _) in tri)
            {
                min = Vector2.Min(min, new Vector2(p.X, p.Y));
                max = Vector2.Max(max, new Vector2(p.X, p.Y));
            }
        int sw = w * SuperSample, sh = h * SuperSample;
        var size = max - min;
        float scale = MathF.Min(sw * 0.84f / MathF.Max(size.X, 1e-4f), sh * 0.8f / MathF.Max(size.Y, 1e-4f));
        var mid = (min + max) / 2f;
        var colour = new Vector3[sw * sh];
        var depth = new float[sw * sh];
        Array.Fill(depth, float.MaxValue);
        var s = new Vector2[3];
        foreach (var tri in tris)
        {
            for (int k = 0; k < 3; k++)
                s[k] = new Vector2(sw / 2f + (tri[k].P.X - mid.X) * scale, sh / 2f - (tri[k].P.Y - mid.Y) * scale);
            float area = Edge(s[0], s[1], s[2]);
            if (MathF.Abs(area) < 1e-6f) continue;
            int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(s[0].X, MathF.Min(s[1].X, s[2].X))));
            int x1 = Math.Min(sw - 1, (int)MathF.Ceiling(MathF.Max(s[0].X, MathF.Max(s[1].X, s[2].X))));
            int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(s[0].Y, MathF.Min(s[1].Y, s[2].Y))));
            int y1 = Math.Min(sh - 1, (int)MathF.Ceiling(MathF.Max(s[0].Y, MathF.Max(s[1].Y, s[2].Y))));
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    var p = new Vector2(x + 0.5f, y + 0.5f);
                    float b0 = Edge(s[1], s[2], p) / area, b1 = Edge(s[2], s[0], p) / area, b2 = 1f - b0 - b1;
                    if (b0 < 0f || b1 < 0f || b2 < 0f) continue;
                    float z = b0 * tri[0].P.Z + b1 * tri[1].P.Z + b2 * tri[2].P.Z;
                    int at = y * sw + x;
                    if (z >= depth[at]) continue;
                    depth[at] = z;
                    var normal = Vector3.Normalize(b0 * tri[0].N + b1 * tri[1].N + b2 * tri[2].N);
                    colour[at] = Shade(b0 * tri[0].C + b1 * tri[1].C + b2 * tri[2].C, normal, rim);
                }
        }
        // Down to the picture's size: each pixel is the average of its samples, covered or not.
        var pixels = new float[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var sum = Vector3.Zero;
                int covered = 0;
                for (int j = 0; j < SuperSample; j++)
                    for (int i = 0; i < SuperSample; i++)
                    {
                        int at = (y * SuperSample + j) * sw + x * SuperSample + i;
                        if (depth[at] == float.MaxValue) continue;
                        sum += colour[at];
                        covered++;
                    }
                float n2 = SuperSample * SuperSample;
                int o = (y * w + x) * 4;
                pixels[o] = sum.X / n2;
                pixels[o + 1] = sum.Y / n2;
                pixels[o + 2] = sum.Z / n2;
                pixels[o + 3] = covered / n2;
            }
        return pixels;
    }

    private static float Edge(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    /// <summary>Soft ambient, the key light, a highlight and a rim of the kind's colour; faces turned away are lit from their other side.</summary>
    private static Vector3 Shade(Vector3 albedo, Vector3 n, Vector3 rim)
    {
        if (n.Z > 0f) n = -n;
        float diffuse = MathF.Max(0f, Vector3.Dot(n, Light));
        var half = Vector3.Normalize(Light - Vector3.UnitZ);
        float spec = MathF.Pow(MathF.Max(0f, Vector3.Dot(n, half)), 36f) * 0.4f;
        float edge = MathF.Pow(1f - MathF.Abs(n.Z), 3f) * 0.35f;
        var c = albedo * (0.34f + 0.8f * diffuse) + new Vector3(spec) + rim * edge;
        return Vector3.Clamp(c, Vector3.Zero, Vector3.One);
    }

    /// <summary>A dark edge of <paramref name="radius"/> pixels around the covered pixels, under them.</summary>
    private static float[] Outlined(float[] src, int w, int h, int radius)
    {
        var dst = new float[src.Length];
        var edge = EdgeInk;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float a = 0f;
                for (int dy = -radius; dy <= radius; dy++)
                    for (int dx = -radius; dx <= radius; dx++)
                    {
                        int xx = x + dx, yy = y + dy;
                        if (xx < 0 || yy < 0 || xx >= w || yy >= h || dx * dx + dy * dy > radius * radius + 1) continue;
                        a = MathF.Max(a, src[(yy * w + xx) * 4 + 3]);
                    }
                int o = (y * w + x) * 4;
                float top = src[o + 3], under = a * (1f - top);
                dst[o] = src[o] + edge.X * under;
                dst[o + 1] = src[o + 1] + edge.Y * under;
                dst[o + 2] = src[o + 2] + edge.Z * under;
                dst[o + 3] = top + under;
            }
        return dst;
    }

    /// <summary>Yaw about Y, then pitch about X (a positive pitch brings the top towards the viewer), with the viewer at -Z.</summary>
    private static Vector3 View(Vector3 p, float pitch, float yaw)
    {
        float a = yaw * MathF.PI / 180f, b = pitch * MathF.PI / 180f;
        float x = p.X * MathF.Cos(a) + p.Z * MathF.Sin(a);
        float z = -p.X * MathF.Sin(a) + p.Z * MathF.Cos(a);
        float y = p.Y * MathF.Cos(b) + z * MathF.Sin(b);
        z = -p.Y * MathF.Sin(b) + z * MathF.Cos(b);
        return new Vector3(x, y, z);
    }

    /// <summary>A model's own turn: about X as <see cref="View"/>'s pitch (90 lays a ship nose up, top to the viewer), then Y, then Z (a roll).</summary>
    private static Vector3 Turn(Vector3 p, float rx, float ry, float rz)
    {
        p = View(p, rx, 0f);
        p = View(p, 0f, ry);
        float c = rz * MathF.PI / 180f;
        return new Vector3(p.X * MathF.Cos(c) - p.Y * MathF.Sin(c), p.X * MathF.Sin(c) + p.Y * MathF.Cos(c), p.Z);
    }

    // ---- Drawing ----

    private static Vector3 Hex(string hex)
    {
        string h = hex.TrimStart('#');
        float C(int i) => int.Parse(h.AsSpan(i, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture) / 255f;
        return new Vector3(C(0), C(2), C(4));
    }

    private static Vector3 Mix(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, t);

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>Signed distances in pixels (negative inside).</summary>
    private static class Sdf
    {
        public static float RoundRect(float x, float y, float x0, float y0, float x1, float y1, float r)
        {
            float cx = (x0 + x1) / 2f, cy = (y0 + y1) / 2f;
            float qx = MathF.Abs(x - cx) - ((x1 - x0) / 2f - r), qy = MathF.Abs(y - cy) - ((y1 - y0) / 2f - r);
            return new Vector2(MathF.Max(qx, 0f), MathF.Max(qy, 0f)).Length() + MathF.Min(MathF.Max(qx, qy), 0f) - r;
        }

        /// <summary>A four-pointed star: <paramref name="outer"/> to its points, <paramref name="inner"/> between them (a close bound).</summary>
        public static float Star(float x, float y, float outer, float inner)
        {
            float ax = MathF.Abs(x), ay = MathF.Abs(y);
            // Inside the star when the point is under the line from a point on an axis to the inner corner.
            float u = ax / outer + ay / inner, v = ax / inner + ay / outer;
            float k = MathF.Min(u, v);
            return (k - 1f) * inner;
        }
    }

    /// <summary>A premultiplied RGBA float picture drawn over with antialiased shapes.</summary>
    private sealed class Canvas(int width, int height)
    {
        public readonly float[] Pixels = new float[width * height * 4];

        /// <summary>Paints <paramref name="colour"/> where <paramref name="distance"/> is inside, with <paramref name="alpha"/> times an optional per-pixel alpha.</summary>
        public void Fill(Func<float, float, float> distance, Func<float, float, Vector3> colour, float alpha = 1f, Func<float, float, float>? extra = null)
        {
            for (int y = 0; y < height; y++)
                for (int x = 0; x < width; x++)
                {
                    float px = x + 0.5f, py = y + 0.5f;
                    float cover = Math.Clamp(0.5f - distance(px, py), 0f, 1f);
                    if (cover <= 0f) continue;
                    float a = cover * alpha * (extra?.Invoke(px, py) ?? 1f);
                    if (a <= 0f) continue;
                    var c = colour(px, py);
                    int o = (y * width + x) * 4;
                    Pixels[o] = c.X * a + Pixels[o] * (1f - a);
                    Pixels[o + 1] = c.Y * a + Pixels[o + 1] * (1f - a);
                    Pixels[o + 2] = c.Z * a + Pixels[o + 2] * (1f - a);
                    Pixels[o + 3] = a + Pixels[o + 3] * (1f - a);
                }
        }

        /// <summary>Lays a premultiplied picture of <paramref name="w"/> x <paramref name="h"/> over this one at (x0, y0).</summary>
        public void Blit(float[] src, int x0, int y0, int w, int h)
        {
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    int s = (y * w + x) * 4, d = ((y0 + y) * width + x0 + x) * 4;
                    float a = src[s + 3];
                    if (a <= 0f) continue;
                    for (int k = 0; k < 3; k++) Pixels[d + k] = src[s + k] + Pixels[d + k] * (1f - a);
                    Pixels[d + 3] = a + Pixels[d + 3] * (1f - a);
                }
        }
    }
}
