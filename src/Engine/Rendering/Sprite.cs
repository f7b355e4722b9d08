using System.Numerics;
using Noctaris.Engine.Assets;

namespace Noctaris.Engine.Rendering;

/// <summary>
/// A rectangle of a texture drawn as a flat quad: the rectangle in texture pixels (origin bottom-left),
/// the pivot (0..1 across the rectangle; the point placed at the object's position) and how many
/// texture pixels make one world unit. A texture in content/textures also loads as a sprite of the
/// whole image.
/// </summary>
public sealed class Sprite
{
    /// <summary>Texture pixels per world unit unless given: 100.</summary>
    public const float DefaultPixelsPerUnit = 100f;

    static Sprite()
    {
        Assets.Resources.RegisterLoader("textures", [".png", ".jpg", ".jpeg"], LoadResource);
    }

    private Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Name = texture.Name;
    }

    /// <param name="texture">The image.</param>
    /// <param name="rect">Pixels of the texture, origin bottom-left; must lie inside it.</param>
    /// <param name="pivot">0..1 across the rectangle: (0.5, 0.5) is its centre.</param>
    /// <param name="pixelsPerUnit">Texture pixels per world unit (positive).</param>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = DefaultPixelsPerUnit)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.Width <= 0f || rect.Height <= 0f || rect.XMin < 0f || rect.YMin < 0f ||
            rect.XMax > texture.Width || rect.YMax > texture.Height)
            throw new ArgumentException($"The rectangle {rect} does not lie inside the {texture.Width}x{texture.Height} texture.", nameof(rect));
        if (!(pixelsPerUnit > 0f)) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), "Pixels per unit must be positive.");
        return new Sprite(texture, rect, pivot, pixelsPerUnit);
    }

    /// <summary>A sprite of the whole texture, pivot at the centre.</summary>
    public static Sprite Create(Texture2D texture, float pixelsPerUnit = DefaultPixelsPerUnit) =>
        Create(texture, new Rect(0f, 0f, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit);

    /// <summary>The sprite's name; the texture's unless set.</summary>
    public string Name { get; set; }

    /// <summary>The image the sprite is cut from.</summary>
    public Texture2D Texture { get; }

    /// <summary>The rectangle of the texture, in pixels, origin bottom-left.</summary>
    public Rect Rect { get; }

    /// <summary>The point placed at the object's position, 0..1 across the rectangle.</summary>
    public Vector2 Pivot { get; }

    /// <summary>Texture pixels per world unit.</summary>
    public float PixelsPerUnit { get; }

    /// <summary>Size in world units.</summary>
    public Vector2 Size => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    /// <summary>The rectangle in texture coordinates: (uMin, vMin, uMax, vMax).</summary>
    public Vector4 UvRect => new(Rect.XMin / Texture.Width, Rect.YMin / Texture.Height, Rect.XMax / Texture.Width, Rect.YMax / Texture.Height);

    /// <summary>Bounds in the object's local space (flat in z).</summary>
    public Bounds Bounds
    {
        get
        {
            var size = Size;
            var center = new Vector2((0.5f - Pivot.X) * size.X, (0.5f - Pivot.Y) * size.Y);
            return new Bounds(new Vector3(center, 0f), new Vector3(size, 0f));
        }
    }

    private static Sprite? LoadResource(ResourceFile file)
    {
        var texture = Assets.Resources.Load<Texture2D>(file.Path);
        return texture is null ? null : Create(texture);
    }

    /// <summary>"Sprite(name, rect)", for logs.</summary>
    public override string ToString() => $"Sprite({Name}, {Rect})";
}
