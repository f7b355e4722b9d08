using System.Numerics;
using System.Runtime.InteropServices;
using Mesh = Noctaris.Engine.Rendering.Mesh;

namespace Noctaris.Engine.Raylib;

/// <summary>
/// One vertex as the programs read it: position, first texture coordinate, normal, RGBA8 colour and second
/// texture coordinate, interleaved. Every program binds its attributes to the same locations (raylib's
/// defaults for these names), so one vertex array serves them all.
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
internal struct GpuVertex
{
    public const int Stride = 44;
    public const int PositionOffset = 0;
    public const int UvOffset = 12;
    public const int NormalOffset = 20;
    public const int ColorOffset = 32;
    public const int Uv2Offset = 36;

    // Raylib binds these attribute names to these locations in every program it links.
    public const uint PositionLocation = 0;
    public const uint UvLocation = 1;
    public const uint NormalLocation = 2;
    public const uint ColorLocation = 3;
    public const uint Uv2Location = 5;

    public Vector3 Position;
    public Vector2 Uv;
    public Vector3 Normal;
    public uint Color;
    public Vector2 Uv2;

    /// <summary>Packs a colour as the bytes R, G, B, A in memory (clamped to 0..1 first).</summary>
    public static uint Pack(in Color c)
    {
        uint r = ToByte(c.R), g = ToByte(c.G), b = ToByte(c.B), a = ToByte(c.A);
        return BitConverter.IsLittleEndian
            ? r | (g << 8) | (b << 16) | (a << 24)
            : (r << 24) | (g << 16) | (b << 8) | a;
    }

    public static readonly uint White = Pack(new Color(1f, 1f, 1f, 1f));

    /// <summary>
    /// Writes the vertices of <paramref name="mesh"/> to the start of <paramref name="into"/>: positions placed by
    /// <paramref name="model"/>, normals turned by <paramref name="normalMatrix"/>. An attribute the mesh lacks
    /// (an array of another length than its vertices) is zero, its colour white.
    /// </summary>
    public static void Fill(Mesh mesh, Span<GpuVertex> into, in Matrix4 model, in Matrix4 normalMatrix)
    {
        int n = mesh.VertexCount;
        var positions = mesh.Vertices;
        var normals = mesh.Normals;
        var uv = mesh.Uv;
        var uv2 = mesh.Uv2;
        var colors = mesh.Colors;
        bool hasNormals = normals.Length == n, hasUv = uv.Length == n, hasUv2 = uv2.Length == n, hasColors = colors.Length == n;
        for (int i = 0; i < n; i++)
        {
            ref var v = ref into[i];
            v.Position = model.MultiplyPoint3x4(positions[i]);
            v.Normal = hasNormals ? normalMatrix.MultiplyVector(normals[i]) : Vector3.Zero;
            v.Uv = hasUv ? uv[i] : Vector2.Zero;
            v.Color = hasColors ? Pack(colors[i]) : White;
            v.Uv2 = hasUv2 ? uv2[i] : Vector2.Zero;
        }
    }

    private static uint ToByte(float v) => float.IsNaN(v) ? 0u : (uint)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}
