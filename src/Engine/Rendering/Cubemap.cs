using System.Numerics;

namespace Noctaris.Engine.Rendering;

/// <summary>One side of a <see cref="Cubemap"/>.</summary>
public enum CubemapFace
{
    /// <summary>Looking along +X.</summary>
    PositiveX,
    /// <summary>Looking along -X.</summary>
    NegativeX,
    /// <summary>Looking along +Y.</summary>
    PositiveY,
    /// <summary>Looking along -Y.</summary>
    NegativeY,
    /// <summary>Looking along +Z.</summary>
    PositiveZ,
    /// <summary>Looking along -Z.</summary>
    NegativeZ,
}

/// <summary>
/// An environment texture of six square sides, each a <see cref="RenderTexture"/> that a camera draws into
/// through <see cref="Camera.RenderToCubemap"/>. A material takes it like any texture; destroying it frees the sides.
/// </summary>
public sealed class Cubemap : Texture
{
    private readonly RenderTexture[] _faces = new RenderTexture[6];

    /// <summary>A cube map of <paramref name="size"/> pixels a side (1..<see cref="RenderTexture.MaxSize"/>, else throws), each side with a 16-bit depth buffer.</summary>
    public Cubemap(int size) : base(size, size)
    {
        if (size <= 0 || size > RenderTexture.MaxSize)
            throw new ArgumentOutOfRangeException(nameof(size), $"A cube map is 1..{RenderTexture.MaxSize} pixels a side; {size} was asked.");
        for (int i = 0; i < _faces.Length; i++) _faces[i] = new RenderTexture(size, size) { Name = $"{(CubemapFace)i}" };
        Wrap = TextureWrapMode.Clamp;
    }

    private static readonly string[] FaceSuffixes = { "_PX", "_NX", "_PY", "_NY", "_PZ", "_NZ" };

    /// <summary>
    /// The material property a shader reads one side through: <paramref name="property"/> + "_PX", "_NX",
    /// "_PY", "_NY", "_PZ" or "_NZ". A shader samples the cube map as these six flat sides, picking the side by
    /// the direction's largest axis, as <see cref="FaceCoordinates"/> does.
    /// </summary>
    public static string FaceProperty(string property, CubemapFace face) => property + FaceSuffixes[(int)face];

    /// <summary>
    /// The side a direction points into and where on that side's image it lands (0..1 on both axes, as the
    /// side's render texture is sampled): the same pick the ice shader makes.
    /// </summary>
    public static (CubemapFace Face, Vector2 Uv) FaceCoordinates(Vector3 d)
    {
        var a = Vector3.Abs(d);
        CubemapFace face;
        Vector2 st;
        float major;
        if (a.X >= a.Y && a.X >= a.Z)
        {
            major = a.X;
            face = d.X > 0f ? CubemapFace.PositiveX : CubemapFace.NegativeX;
            st = d.X > 0f ? new Vector2(-d.Z, -d.Y) : new Vector2(d.Z, -d.Y);
        }
        else if (a.Y >= a.Z)
        {
            major = a.Y;
            face = d.Y > 0f ? CubemapFace.PositiveY : CubemapFace.NegativeY;
            st = d.Y > 0f ? new Vector2(d.X, d.Z) : new Vector2(d.X, -d.Z);
        }
        else
        {
            major = a.Z;
            face = d.Z > 0f ? CubemapFace.PositiveZ : CubemapFace.NegativeZ;
            st = d.Z > 0f ? new Vector2(d.X, -d.Y) : new Vector2(-d.X, -d.Y);
        }
        if (major <= 0f) return (CubemapFace.PositiveZ, new Vector2(0.5f, 0.5f));
        return (face, st / major * 0.5f + new Vector2(0.5f, 0.5f));
    }

    /// <summary>The side's image.</summary>
    public RenderTexture Face(CubemapFace face) => _faces[(int)face];

    /// <summary>Frees the six sides with the cube map.</summary>
    public override void Destroy()
    {
        base.Destroy();
        for (int i = 0; i < _faces.Length; i++) _faces[i].Destroy();
    }

    /// <summary>The rotation of a camera that sees <paramref name="face"/>: looking along its axis, the sides' usual up.</summary>
    public static Quaternion FaceRotation(CubemapFace face) => face switch
    {
        CubemapFace.PositiveX => Rotations.LookRotation(Vector3.UnitX, -Vector3.UnitY),
        CubemapFace.NegativeX => Rotations.LookRotation(-Vector3.UnitX, -Vector3.UnitY),
        CubemapFace.PositiveY => Rotations.LookRotation(Vector3.UnitY, Vector3.UnitZ),
        CubemapFace.NegativeY => Rotations.LookRotation(-Vector3.UnitY, -Vector3.UnitZ),
        CubemapFace.PositiveZ => Rotations.LookRotation(Vector3.UnitZ, -Vector3.UnitY),
        _ => Rotations.LookRotation(-Vector3.UnitZ, -Vector3.UnitY),
    };
}
