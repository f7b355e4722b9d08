using System.Numerics;

namespace Noctaris.Engine.Rendering;

/// <summary>Bounds arithmetic the renderers share.</summary>
public static class BoundsMath
{
    /// <summary>The axis-aligned box holding <paramref name="local"/> after the affine matrix <paramref name="m"/>.</summary>
    public static Bounds Transform(in Matrix4 m, Bounds local)
    {
        var c = m.MultiplyPoint3x4(local.Center);
        var e = local.Extents;
        var extents = new Vector3(
            MathF.Abs(m.m00) * e.X + MathF.Abs(m.m01) * e.Y + MathF.Abs(m.m02) * e.Z,
            MathF.Abs(m.m10) * e.X + MathF.Abs(m.m11) * e.Y + MathF.Abs(m.m12) * e.Z,
            MathF.Abs(m.m20) * e.X + MathF.Abs(m.m21) * e.Y + MathF.Abs(m.m22) * e.Z);
        return new Bounds { Center = c, Extents = extents };
    }
}
