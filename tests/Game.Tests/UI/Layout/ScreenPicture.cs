/*
 * Keeps the draws that cameras send to the screen as projected triangles and answers colour
 * questions about them on the CPU. BeginFrame empties the list and takes the screen size, then
 * DrawCamera turns each draw item into an Item through Make. Sample replays that list in order,
 * asking Fragment for each item's colour and depth, and Contrast compares two such colours. The
 * list holds one frame, so questions belong after the cameras have drawn and before the next
 * BeginFrame.
 */
using System.Numerics;
using Noctaris.Engine;
using Noctaris.Engine.Rendering;

namespace Noctaris.Game.Tests.UI.Layout;

/// <summary>
/// What the cameras drew in the last frame, headless: every draw item as screen-space triangles with their
/// texture, colours, blend and depth, in drawing order. <see cref="Sample"/> composes the colour a pixel gets
/// from the items drawn before a given one, as the window's unlit shaders would (texel x tint x vertex colour,
/// blended by the shader's pass), so a text's contrast can be judged against what lies beneath it.
/// </summary>
public sealed class ScreenPicture : IRenderBackend
{
    /// <summary>One thing drawn: its renderer, screen rectangle and triangles.</summary>
    public sealed class Item
    {
        /// <summary>
        /// Position in the frame's list, without gaps because rejected draws are not counted.
        /// Passing it to Sample as the limit gives the colour beneath this item.
        /// </summary>
        public required int Index;
        public required Renderer? Renderer;
        public required Camera Camera;
        /// <summary>Where the camera draws on the screen (its viewport, cut to its scissor rectangle).</summary>
        public required Rect Clip;
        /// <summary>
        /// Bounding box of the triangles cut to Clip. Make fills it last and drops items whose box
        /// is empty, so a listed item has a positive width and height.
        /// </summary>
        public required Rect ScreenRect;
        public required Vector4 Tint;
        public required Texture2D? Texture;
        /// <summary>Drawn from a picture made this frame (an image effect's render texture): its colours are unknown here.</summary>
        public required bool FromRenderTexture;
        /// <summary>
        /// X and Y scale the texture coordinates, then Z and W shift them.
        /// </summary>
        public required Vector4 TextureSt;
        public required ShaderBlend Blend;
        /// <summary>
        /// Read from the material only when Blend is ShaderBlend.Material; otherwise 0 and not
        /// consulted.
        /// </summary>
        public required int SourceFactor, DestinationFactor;
        public required bool DepthTest, DepthWrite;
        public readonly List<Triangle> Triangles = new();

        public TextMesh? Text => Renderer as TextMesh;

        public string Path => Renderer is { } r ? r.Transform.Path : "(queued mesh)";
    }

    /// <summary>A screen-space triangle: pixel positions with depth, texture coordinates and vertex colours.</summary>
    public readonly record struct Triangle(Vector3 A, Vector3 B, Vector3 C, Vector2 UvA, Vector2 UvB, Vector2 UvC, Vector4 ColA, Vector4 ColB, Vector4 ColC, Rect? Glyph);

    /// <summary>
    /// Reused for each frame. Items hands out this same list, so a reference kept across BeginFrame
    /// shows the new frame's contents.
    /// </summary>
    private readonly List<Item> _items = new();
    /// <summary>
    /// Colour under the first item, where Sample starts. DrawCamera sets it from a solid-colour
    /// camera.
    /// </summary>
    private Vector4 _clear = new(0f, 0f, 0f, 1f);

    public IReadOnlyList<Item> Items => _items;

    public int Width { get; private set; }
    public int Height { get; private set; }

    public void BeginFrame(RenderSystem system)
    {
        _items.Clear();
        Width = system.ScreenView.Width;
        Height = system.ScreenView.Height;
    }

    /// <summary>
    /// Nothing to finish: the items stay readable after the frame until BeginFrame clears them.
    /// </summary>
    public void EndFrame(RenderSystem system)
    {
    }

    public void DrawCamera(CameraDrawList drawList)
    {
        var camera = drawList.Camera;
        // A camera drawing into a target does not reach the screen directly, so its items would be
        // out of place among screen pixels.
        if (drawList.Target is not null) return;
        // Only while no item is listed does a clear go into _clear. Later cameras' clears must not
        // wipe what lies before them, so Sample replays those at the point where the camera
        // changes.
        if (_items.Count == 0 && camera.ClearFlags == CameraClearFlags.SolidColor)
        {
            var c = camera.BackgroundColor;
            _clear = new Vector4(c.R, c.G, c.B, 1f);
        }
        foreach (ref readonly var d in drawList.Items)
        {
            var item = Make(d, camera, drawList);
            if (item is not null) _items.Add(item);
        }
    }

    private static Rect ClipOf(CameraDrawList list)
    {
        var r = list.PixelRect;
        // Intersects the two rectangles. If they do not overlap, a minimum ends up past its
        // maximum, and the size test at the end of Make then rejects the item.
        if (list.ScissorRect is { } s)
            r = Rect.MinMaxRect(MathF.Max(r.XMin, s.XMin), MathF.Max(r.YMin, s.YMin), MathF.Min(r.XMax, s.XMax), MathF.Min(r.YMax, s.YMax));
        return r;
    }

    /// <summary>
    /// Projects one draw item to pixels. Returns null when there is nothing to sample: an unhandled
    /// renderer, a missing sprite or mesh, no triangles, or a box wholly outside the clip.
    /// </summary>
    private Item? Make(in DrawItem d, Camera camera, CameraDrawList drawList)
    {
        var material = d.Material;
        var shader = material.Shader;
        // Only the first pass counts. A shader without passes falls back to its own blend and to
        // the defaults given for depth below.
        var pass = shader.Passes.Count > 0 ? shader.Passes[0] : null;
        var blend = pass?.Blend ?? shader.Blend;
        // _TintColor is doubled, so a stored 0.5 becomes 1 and leaves the texel unchanged. The
        // result can exceed 1, which Sample clamps later.
        Vector4 tint = shader.HasProperty(Material.ColorProperty) ? material.GetVector(Material.ColorProperty)
            : shader.HasProperty("_TintColor") ? material.GetVector("_TintColor") * 2f : Vector4.One;
        Texture? texture = material.MainTexture;
        // The font atlas only fills in for a missing material texture, whereas a sprite's texture
        // replaces the material's even when it is null.
        if (d.Renderer is TextMesh tm) texture ??= tm.Font.Atlas;
        if (d.Renderer is SpriteRenderer sr) texture = sr.Sprite?.Texture;
        var item = new Item
        {
            Index = _items.Count,
            Renderer = d.Renderer,
            Camera = camera,
            Clip = ClipOf(drawList),
            ScreenRect = default,
            Tint = tint,
            Texture = texture as Texture2D,
            FromRenderTexture = texture is RenderTexture,
            TextureSt = material.GetTextureTransform(Material.MainTextureProperty),
            Blend = blend,
            SourceFactor = blend == ShaderBlend.Material ? (int)material.GetFloat("_SrcBlend") : 0,
            DestinationFactor = blend == ShaderBlend.Material ? (int)material.GetFloat("_DstBlend") : 0,
            DepthTest = pass?.DepthTest ?? true,
            DepthWrite = blend == ShaderBlend.Material ? material.GetFloat("_ZWrite") > 0.5f : pass?.DepthWrite ?? blend == ShaderBlend.Opaque,
        };
        var m = d.LocalToWorld;
        // The Z of the projected point is kept as the depth that Sample compares.
        Vector3 P(Vector3 local) => camera.WorldToScreenPoint(m.MultiplyPoint3x4(local));
        // Splits a rectangle into a-b-c and a-c-e, which share the diagonal a-c. For a glyph, both
        // halves carry the box around all four projected corners, so the whole character can be
        // found from either one.
        void Quad(Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Vector4 color, bool glyph)
        {
            var a = P(new Vector3(min.X, min.Y, 0f));
            var b = P(new Vector3(max.X, min.Y, 0f));
            var c = P(new Vector3(max.X, max.Y, 0f));
            var e = P(new Vector3(min.X, max.Y, 0f));
            Rect? g = glyph ? RectOf(a, b, c, e) : null;
            item.Triangles.Add(new Triangle(a, b, c, uvMin, new Vector2(uvMax.X, uvMin.Y), uvMax, color, color, color, g));
            item.Triangles.Add(new Triangle(a, c, e, uvMin, uvMax, new Vector2(uvMin.X, uvMax.Y), color, color, color, g));
        }
        switch (d.Renderer)
        {
            case TextMesh text:
                foreach (ref readonly var g in text.Glyphs)
                    Quad(g.Min, g.Max, g.UvMin, g.UvMax, ToVector(g.Color), true);
                break;
            case SpriteRenderer sprite when sprite.Sprite is { } s:
            {
                var q = sprite.LocalQuad;
                var uv = s.UvRect;
                Quad(new Vector2(q.X, q.Y), new Vector2(q.Z, q.W), new Vector2(uv.X, uv.Y), new Vector2(uv.Z, uv.W), ToVector(sprite.Color), false);
                break;
            }
            // A null renderer is a mesh queued without one. When there is no mesh the guard fails
            // and the default case drops the item.
            case MeshRenderer or null when d.Mesh is { } mesh:
            {
                var vertices = mesh.Vertices;
                var uvs = mesh.Uv;
                var colors = mesh.Colors;
                var tris = mesh.GetTriangles(d.SubMesh);
                // Vertices are projected once here because triangles share them by index.
                var screen = new Vector3[vertices.Length];
                for (int i = 0; i < vertices.Length; i++) screen[i] = P(vertices[i]);
                // A vertex beyond the end of the array gets zero coordinates, and below a white
                // colour, so a mesh without vertex colours shows just texel and tint.
                Vector2 Uv(int i) => i < uvs.Length ? uvs[i] : Vector2.Zero;
                Vector4 Col(int i) => i < colors.Length ? ToVector(colors[i]) : Vector4.One;
                for (int t = 0; t + 2 < tris.Length; t += 3)
                {
                    int i0 = tris[t], i1 = tris[t + 1], i2 = tris[t + 2];
                    item.Triangles.Add(new Triangle(screen[i0], screen[i1], screen[i2], Uv(i0), Uv(i1), Uv(i2), Col(i0), Col(i1), Col(i2), null));
                }
                break;
            }
            default:
                return null;
        }
        // Without triangles the bounds below would keep their extreme starting values.
        if (item.Triangles.Count == 0) return null;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var t in item.Triangles)
            foreach (var p in new[] { t.A, t.B, t.C })
            {
                x0 = MathF.Min(x0, p.X);
                y0 = MathF.Min(y0, p.Y);
                x1 = MathF.Max(x1, p.X);
                y1 = MathF.Max(y1, p.Y);
            }
        var c = item.Clip;
        // Cuts the box to the clip. With a clip from 0 to 100, a span of 90 to 150 becomes 90 to
        // 100, while 110 to 150 becomes 110 to 100 and is dropped.
        x0 = MathF.Max(x0, c.XMin);
        y0 = MathF.Max(y0, c.YMin);
        x1 = MathF.Min(x1, c.XMax);
        y1 = MathF.Min(y1, c.YMax);
        if (x1 <= x0 || y1 <= y0) return null;
        item.ScreenRect = Rect.MinMaxRect(x0, y0, x1, y1);
        return item;
    }

    private static Rect RectOf(Vector3 a, Vector3 b, Vector3 c, Vector3 d) => Rect.MinMaxRect(
        MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
        MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));

    private static Vector4 ToVector(Color c) => new(c.R, c.G, c.B, c.A);

    /// <summary>
    /// True when the item covers its screen rectangle as a panel does: drawn, and not faint, near the middle of
    /// each edge (a rounded panel's corners may be clear; a turned line, a round shape or a glow fails).
    /// </summary>
    public static bool FillsItsRect(Item item)
    {
        var r = item.ScreenRect;
        // The probes sit a tenth of the size inside each edge, at most 3 pixels: a 100 by 20 box
        // gives 3 across and 2 down.
        float dx = MathF.Min(3f, r.Width * 0.1f), dy = MathF.Min(3f, r.Height * 0.1f);
        var c = r.Center;
        // All four probes must reach an alpha of 0.3. A null fragment fails the pattern too, so an
        // uncovered probe ends the test.
        foreach (var p in new[] { new Vector2(r.XMin + dx, c.Y), new Vector2(r.XMax - dx, c.Y), new Vector2(c.X, r.YMin + dy), new Vector2(c.X, r.YMax - dy) })
            if (Fragment(item, p, out _) is not { W: >= 0.3f }) return false;
        return true;
    }

    /// <summary>
    /// The colour item <paramref name="item"/> gives at a pixel before blending (texel x tint x vertex colour), or
    /// null where it does not cover the pixel.
    /// </summary>
    public static Vector4? Fragment(Item item, Vector2 at, out float depth)
    {
        // Stays 0 when null is returned, so the depth means something only together with a colour.
        depth = 0f;
        if (!item.Clip.Contains(at)) return null;
        // The first covering triangle decides, so a pixel on a quad's shared diagonal is not
        // counted twice.
        foreach (var t in item.Triangles)
        {
            if (!Barycentric(t, at, out float u, out float v, out float w)) continue;
            var uv = t.UvA * u + t.UvB * v + t.UvC * w;
            var col = t.ColA * u + t.ColB * v + t.ColC * w;
            depth = t.A.Z * u + t.B.Z * v + t.C.Z * w;
            // Scale comes before shift: (0.5, 0.5) with scale 2 and shift (0.25, 0) reads at
            // (1.25, 1). Without a Texture2D the texel counts as white, leaving tint and vertex
            // colour.
            var texel = item.Texture is { } tex ? TexelAt(tex, uv * new Vector2(item.TextureSt.X, item.TextureSt.Y) + new Vector2(item.TextureSt.Z, item.TextureSt.W)) : Vector4.One;
            return texel * item.Tint * col;
        }
        return null;
    }

    private static bool Barycentric(in Triangle t, Vector2 p, out float u, out float v, out float w)
    {
        var a = new Vector2(t.A.X, t.A.Y);
        var b = new Vector2(t.B.X, t.B.Y);
        var c = new Vector2(t.C.X, t.C.Y);
        // Twice the signed area. Dividing by it makes the weights come out alike for both
        // windings, and near zero the triangle is edge-on and covers nothing. For corners (0,0),
        // (10,0), (0,10) and point (2,3) it is 100, giving weights 0.5, 0.2 and 0.3.
        float den = (b.Y - c.Y) * (a.X - c.X) + (c.X - b.X) * (a.Y - c.Y);
        u = v = w = 0f;
        if (MathF.Abs(den) < 1e-9f) return false;
        u = ((b.Y - c.Y) * (p.X - c.X) + (c.X - b.X) * (p.Y - c.Y)) / den;
        v = ((c.Y - a.Y) * (p.X - c.X) + (a.X - c.X) * (p.Y - c.Y)) / den;
        w = 1f - u - v;
        // A little slack, so rounding does not open a seam between triangles that share an edge.
        const float e = -1e-4f;
        return u >= e && v >= e && w >= e;
    }

    private static Vector4 TexelAt(Texture2D texture, Vector2 uv)
    {
        float x = uv.X, y = uv.Y;
        // Every mode other than Clamp repeats by keeping the fraction, so -0.25 reads at 0.75.
        if (texture.Wrap == TextureWrapMode.Clamp)
        {
            x = Math.Clamp(x, 0f, 1f);
            y = Math.Clamp(y, 0f, 1f);
        }
        else
        {
            x -= MathF.Floor(x);
            y -= MathF.Floor(y);
        }
        // A coordinate of exactly 1 would land one past the end: at width 64 it gives 64, held to
        // 63. The nearest texel is taken, without filtering.
        int px = Math.Clamp((int)(x * texture.Width), 0, texture.Width - 1);
        int py = Math.Clamp((int)(y * texture.Height), 0, texture.Height - 1);
        return ToVector(texture.GetPixel(px, py));
    }

    /// <summary>
    /// The colour of a pixel after the items before <paramref name="before"/> were drawn (all of them when it is
    /// the item count), leaving out those <paramref name="skip"/> names.
    /// </summary>
    public Vector3 Sample(Vector2 at, int before, Func<Item, bool>? skip = null)
    {
        var color = new Vector3(_clear.X, _clear.Y, _clear.Z);
        float depth = float.MaxValue;
        Camera? camera = null;
        // A limit beyond the list is harmless, and zero returns the clear colour.
        for (int i = 0; i < before && i < _items.Count; i++)
        {
            var item = _items[i];
            if (!ReferenceEquals(item.Camera, camera))
            {
                // Each camera starts with its own clear: depth always, colour too for a solid-colour camera.
                camera = item.Camera;
                if (camera.ClearFlags != CameraClearFlags.Nothing) depth = float.MaxValue;
                // The first item is excluded because _clear already holds the colour beneath it.
                if (camera.ClearFlags == CameraClearFlags.SolidColor && i > 0)
                    color = new Vector3(camera.BackgroundColor.R, camera.BackgroundColor.G, camera.BackgroundColor.B);
            }
            if (item.FromRenderTexture) continue;
            if (skip is not null && skip(item)) continue;
            if (!item.ScreenRect.Contains(at)) continue;
            if (Fragment(item, at, out float z) is not { } f) continue;
            // Smaller depth is nearer. The slack lets a later item at the same depth pass, such as
            // text lying on its panel.
            if (item.DepthTest && z > depth + 1e-4f) continue;
            var rgb = new Vector3(f.X, f.Y, f.Z);
            // A doubled tint can push alpha past 1, which would make the 1 - a terms negative.
            float a = Math.Clamp(f.W, 0f, 1f);
            // Worked case for Alpha: a channel of 1 at alpha 0.25 over 0.2 gives 0.25 + 0.15 =
            // 0.4.
            color = item.Blend switch
            {
                ShaderBlend.Opaque => rgb,
                ShaderBlend.Alpha => rgb * a + color * (1f - a),
                ShaderBlend.Additive => color + rgb * a,
                ShaderBlend.Multiply => color * rgb,
                ShaderBlend.Premultiplied => rgb + color * (1f - a),
                ShaderBlend.Material => rgb * Factor(item.SourceFactor, a, rgb, color) + color * Factor(item.DestinationFactor, a, rgb, color),
                _ => rgb * a + color * (1f - a),
            };
            // Clamped after each item, not once at the end, so an additive 0.8 + 0.5 is stored as
            // 1 before the next item blends over it.
            color = Vector3.Clamp(color, Vector3.Zero, Vector3.One);
            if (item.DepthWrite) depth = z;
        }
        return color;
    }

    /// <summary>
    /// Maps a material's blend number to a per-channel multiplier. Source 5 with destination 10
    /// gives the same sum as the Alpha case, and unlisted numbers act as alpha.
    /// </summary>
    private static Vector3 Factor(int factor, float alpha, Vector3 source, Vector3 destination) => factor switch
    {
        0 => Vector3.Zero,
        1 => Vector3.One,
        2 => destination,
        3 => source,
        4 => Vector3.One - destination,
        5 => new Vector3(alpha),
        6 => Vector3.One - source,
        10 => new Vector3(1f - alpha),
        _ => new Vector3(alpha),
    };

    /// <summary>The relative luminance of a colour authored in sRGB.</summary>
    public static float Luminance(Vector3 c)
    {
        static float L(float v) => v <= 0.03928f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        // The weights add up to 1, so black gives 0 and white gives 1.
        return 0.2126f * L(c.X) + 0.7152f * L(c.Y) + 0.0722f * L(c.Z);
    }

    /// <summary>The contrast ratio of two colours, 1 to 21.</summary>
    public static float Contrast(Vector3 a, Vector3 b)
    {
        float la = Luminance(a), lb = Luminance(b);
        // The lighter colour goes on top, so argument order does not matter. Adding 0.05 keeps the
        // divisor above zero: white on black is 1.05 / 0.05 = 21, and equal colours give 1.
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }
}
