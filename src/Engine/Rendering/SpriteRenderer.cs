using System.Numerics;

namespace Noctaris.Engine.Rendering;

/// <summary>
/// Draws a <see cref="Sprite"/> as a quad in the object's xy plane (facing -z), tinted by
/// <see cref="Color"/>, optionally mirrored. Without a material it uses the shared "Sprite" one.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    [Setting] private Sprite? _sprite;
    [Setting] private Color _color = Color.White;
    [Setting] private bool _flipX;
    [Setting] private bool _flipY;

    /// <summary>The sprite drawn; null draws nothing.</summary>
    public Sprite? Sprite
    {
        get => _sprite;
        set => _sprite = value;
    }

    /// <summary>Tint with alpha, multiplied with the texture.</summary>
    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>Mirrors left and right (about the pivot).</summary>
    public bool FlipX
    {
        get => _flipX;
        set => _flipX = value;
    }

    /// <summary>Mirrors top and bottom (about the pivot).</summary>
    public bool FlipY
    {
        get => _flipY;
        set => _flipY = value;
    }

    internal override Material DefaultMaterial => Material.DefaultSprite;

    /// <summary>
    /// The quad in local space as (x0, y0, x1, y1): the sprite's (uMin, vMin) goes at (x0, y0) and
    /// (uMax, vMax) at (x1, y1). A flipped axis has x0 > x1 (or y0 > y1).
    /// </summary>
    public Vector4 LocalQuad
    {
        get
        {
            if (_sprite is null) return Vector4.Zero;
            var b = _sprite.Bounds;
            float x0 = b.Min.X, x1 = b.Max.X, y0 = b.Min.Y, y1 = b.Max.Y;
            if (_flipX) (x0, x1) = (-x0, -x1);
            if (_flipY) (y0, y1) = (-y0, -y1);
            return new Vector4(x0, y0, x1, y1);
        }
    }

    internal override bool TryGetWorldBounds(out Bounds bounds)
    {
        if (_sprite is null)
        {
            bounds = default;
            return false;
        }
        var q = LocalQuad;
        var a = new Vector3(q.X, q.Y, 0f);
        var b = new Vector3(q.Z, q.W, 0f);
        var local = Bounds.FromMinMax(Vector3.Min(a, b), Vector3.Max(a, b));
        bounds = BoundsMath.Transform(Transform.LocalToWorldMatrix, local);
        return true;
    }
}
