using System.Numerics;
using Noctaris.Engine;
using Noctaris.Engine.Rendering;

namespace Noctaris.Tools.MeshBaker;

/// <summary>
/// Shapes for modelling the menu props: each call builds one painted part with the engine's mesh builder
/// and places it into the prop by position, rotation (Euler degrees) and scale. Props face the viewer along
/// -Z, stand on Y and fit about one unit.
/// </summary>
internal sealed class PropKit
{
    private readonly MeshBuilder _prop = new();

    /// <summary>Steps around a solid of revolution.</summary>
    public int Segments { get; set; } = 24;

    /// <summary>Rings from pole to pole of a ball that is not small.</summary>
    public int BallRings { get; set; } = 10;

    public static Color Hex(string hex)
    {
        hex = hex.TrimStart('#');
        float C(int i) => Convert.ToInt32(hex.Substring(i, 2), 16) / 255f;
        return new Color(C(0), C(2), C(4), 1f);
    }

    private static Matrix4 Place(Vector3 at, Vector3 euler, Vector3 scale) =>
        Matrix4.TRS(at, Rotations.Euler(euler.X, euler.Y, euler.Z), scale);

    /// <summary>A solid of revolution about the part's Y axis (profile: radius, height).</summary>
    public void Lathe(string colour, Vector3 at, Vector3 euler, Vector3 scale, bool smooth, params Vector2[] profile)
    {
        var part = new MeshBuilder { Color = Hex(colour) };
        part.Lathe(profile, Segments, smooth);
        _prop.Add(part, Place(at, euler, scale));
    }

    public void Lathe(string colour, Vector3 at, bool smooth, params Vector2[] profile) =>
        Lathe(colour, at, Vector3.Zero, Vector3.One, smooth, profile);

    /// <summary>An outline in the part's XY plane, extruded along its Z.</summary>
    public void Extrude(string colour, Vector3 at, Vector3 euler, float depth, params Vector2[] outline) =>
        Extrude(colour, at, euler, Vector3.One, depth, outline);

    public void Extrude(string colour, Vector3 at, Vector3 euler, Vector3 scale, float depth, params Vector2[] outline)
    {
        var part = new MeshBuilder { Color = Hex(colour) };
        part.Extrude(outline, depth);
        _prop.Add(part, Place(at, euler, scale));
    }

    /// <summary>A ball (an ellipsoid of the given radii).</summary>
    public void Ball(string colour, Vector3 at, Vector3 radii, Vector3 euler = default)
    {
        // Small details need fewer steps than a head.
        bool small = MathF.Max(radii.X, MathF.Max(radii.Y, radii.Z)) < 0.12f;
        int rings = small ? Math.Min(6, BallRings) : BallRings;
        var profile = new Vector2[rings + 1];
        for (int i = 0; i <= rings; i++)
        {
            float a = -MathF.PI / 2f + MathF.PI * i / rings;
            profile[i] = new Vector2(MathF.Max(0f, MathF.Cos(a)), MathF.Sin(a));
        }
        profile[0].X = 0f;
        profile[rings].X = 0f;
        int segments = Segments;
        if (small) Segments = Math.Min(Segments, 12);
        Lathe(colour, at, euler, radii, true, profile);
        Segments = segments;
    }

    public void Ball(string colour, Vector3 at, float radius) => Ball(colour, at, new Vector3(radius));

    /// <summary>A half ball, flat side down, of the given radii.</summary>
    public void Dome(string colour, Vector3 at, Vector3 radii, Vector3 euler = default)
    {
        const int rings = 6;
        var profile = new Vector2[rings + 1];
        for (int i = 0; i <= rings; i++)
        {
            float a = MathF.PI / 2f * i / rings;
            profile[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        profile[rings].X = 0f;
        Lathe(colour, at, euler, radii, true, profile);
    }

    /// <summary>A capped cylinder standing on its centre.</summary>
    public void Cylinder(string colour, Vector3 at, float radius, float height, Vector3 euler = default)
    {
        int segments = Segments;
        if (radius < 0.08f) Segments = Math.Min(Segments, 12);
        Lathe(colour, at, euler, Vector3.One, false, new Vector2(radius, -height / 2f), new Vector2(radius, height / 2f));
        Segments = segments;
    }

    /// <summary>A box of the given size.</summary>
    public void Box(string colour, Vector3 at, Vector3 size, Vector3 euler = default) =>
        Extrude(colour, at, euler, size.Z, new Vector2(-size.X / 2f, -size.Y / 2f), new Vector2(size.X / 2f, -size.Y / 2f),
            new Vector2(size.X / 2f, size.Y / 2f), new Vector2(-size.X / 2f, size.Y / 2f));

    /// <summary>A box with its corners cut, so it catches the light on its edges.</summary>
    public void Bevelled(string colour, Vector3 at, Vector3 size, float bevel, Vector3 euler = default)
    {
        float x = size.X / 2f, y = size.Y / 2f, b = MathF.Min(bevel, MathF.Min(x, y) * 0.9f);
        Extrude(colour, at, euler, size.Z, new Vector2(-x + b, -y), new Vector2(x - b, -y), new Vector2(x, -y + b), new Vector2(x, y - b),
            new Vector2(x - b, y), new Vector2(-x + b, y), new Vector2(-x, y - b), new Vector2(-x, -y + b));
    }

    /// <summary>A regular star outline (points, outer and inner radius), for extruding.</summary>
    public static Vector2[] Star(int points, float outer, float inner)
    {
        var star = new Vector2[points * 2];
        for (int i = 0; i < star.Length; i++)
        {
            float a = MathF.PI / 2f + MathF.PI * i / points;
            float r = i % 2 == 0 ? outer : inner;
            star[i] = new Vector2(r * MathF.Cos(a), r * MathF.Sin(a));
        }
        return star;
    }

    /// <summary>An arc band outline (a crescent or a horseshoe): from angle a0 to a1 degrees between two radii.</summary>
    public static Vector2[] Arc(float inner, float outer, float a0, float a1, int steps = 16)
    {
        var outline = new List<Vector2>();
        for (int i = 0; i <= steps; i++)
        {
            float a = (a0 + (a1 - a0) * i / steps) * MathF.PI / 180f;
            outline.Add(new Vector2(outer * MathF.Cos(a), outer * MathF.Sin(a)));
        }
        for (int i = steps; i >= 0; i--)
        {
            float a = (a0 + (a1 - a0) * i / steps) * MathF.PI / 180f;
            outline.Add(new Vector2(inner * MathF.Cos(a), inner * MathF.Sin(a)));
        }
        return outline.ToArray();
    }

    public Mesh Build(string name) => _prop.Build(name);
}
