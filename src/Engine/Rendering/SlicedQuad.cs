using System.Numerics;

namespace Noctaris.Engine.Rendering;

/// <summary>
/// Turns the object's quad into a nine-slice frame: the corners of the texture keep their size however the object
/// is scaled, the edges stretch along one axis and the middle along both. It reads the object's own scale when it
/// is created and gives its <see cref="MeshFilter"/> a mesh of nine quads in the quad's -0.5..0.5 square, so a
/// button face of any size keeps round corners and an even border. Meshes of the same proportions are shared.
/// </summary>
public sealed partial class SlicedQuad : Component
{
    /// <summary>The border's width in the parent's units (what the object's scale measures).</summary>
    [Setting] private float _border = 0.15f;

    /// <summary>The part of the texture's width (and height) each border takes, 0..0.5.</summary>
    [Setting] private float _textureBorder = 0.3f;

    /// <summary>The frames made in this world, by shape.</summary>
    [WorldLocal] private static partial Dictionary<(int, int, int, int), Mesh> FramesByShape { get; }

    /// <summary>The border's width in the parent's units.</summary>
    public float Border
    {
        get => _border;
        set
        {
            _border = value;
            Rebuild();
        }
    }

    /// <inheritdoc/>
    protected internal override void OnCreate() => Rebuild();

    /// <summary>Builds the frame again for the object's present scale.</summary>
    public void Rebuild()
    {
        if (GameObject.GetComponent<MeshFilter>() is not { } filter) return;
        var scale = Transform.LocalScale;
        filter.SharedMesh = Shared(MathF.Abs(scale.X), MathF.Abs(scale.Y), _border, _textureBorder);
    }

    /// <summary>
    /// The frame for an object of <paramref name="width"/> x <paramref name="height"/> with borders of
    /// <paramref name="border"/> (both in the parent's units), cached in the world by its shape.
    /// </summary>
    public static Mesh Shared(float width, float height, float border, float textureBorder)
    {
        var key = (Key(width), Key(height), Key(border), Key(textureBorder));
        var cache = FramesByShape;
        if (!cache.TryGetValue(key, out var mesh)) cache[key] = mesh = Build(width, height, border, textureBorder);
        return mesh;
    }

    private static int Key(float v) => (int)MathF.Round(v * 1000f);

    /// <summary>Nine quads facing -z: the border in local units is the world border over the scale, at most half the side.</summary>
    public static Mesh Build(float width, float height, float border, float textureBorder)
    {
        float bx = width > 0f ? Math.Min(0.5f, border / width) : 0.5f;
        float by = height > 0f ? Math.Min(0.5f, border / height) : 0.5f;
        float t = Math.Clamp(textureBorder, 0f, 0.5f);
        // Where the border is squeezed below its full width, the texture's border is cut in the same ratio.
        float tx = t * Math.Min(1f, width > 0f ? width / (2f * border) : 1f), ty = t * Math.Min(1f, height > 0f ? height / (2f * border) : 1f);
        float[] xs = [-0.5f, -0.5f + bx, 0.5f - bx, 0.5f], ys = [-0.5f, -0.5f + by, 0.5f - by, 0.5f];
        float[] us = [0f, tx, 1f - tx, 1f], vs = [0f, ty, 1f - ty, 1f];
        var b = new MeshBuilder();
        var normal = -Vector3.UnitZ;
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                int bl = b.Vertex(new Vector3(xs[i], ys[j], 0f), normal, new Vector2(us[i], vs[j]));
                int tl = b.Vertex(new Vector3(xs[i], ys[j + 1], 0f), normal, new Vector2(us[i], vs[j + 1]));
                int tr = b.Vertex(new Vector3(xs[i + 1], ys[j + 1], 0f), normal, new Vector2(us[i + 1], vs[j + 1]));
                int br = b.Vertex(new Vector3(xs[i + 1], ys[j], 0f), normal, new Vector2(us[i + 1], vs[j]));
                b.Quad(bl, tl, tr, br);
            }
        return b.Build("SlicedQuad");
    }
}
