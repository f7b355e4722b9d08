using System.Numerics;
using System.Runtime.InteropServices;

namespace Noctaris.Engine.Raylib;

/// <summary>One vertex as the unlit shader reads it: position, texture coordinate, normal and RGBA8 colour, interleaved.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
internal struct GpuVertex
{
    public const int Stride = 36;
    public const int PositionOffset = 0;
    public const int UvOffset = 12;
    public const int NormalOffset = 20;
    public const int ColorOffset = 32;

    public Vector3 Position;
    public Vector2 Uv;
    public Vector3 Normal;
    public uint Color;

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
