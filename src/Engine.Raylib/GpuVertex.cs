using System.Numerics;
using System.Runtime.InteropServices;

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

    private static uint ToByte(float v) => float.IsNaN(v) ? 0u : (uint)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}
