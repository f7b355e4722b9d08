using System.Globalization;
using System.Numerics;

namespace Noctaris.Engine;

/// <summary>
/// An RGBA colour of floats, nominally 0..1, in gamma space. Arithmetic does not clamp (over-bright
/// values are legal until the colour is packed); blends and packing do.
/// </summary>
public record struct Color
{
    /// <summary>Red, green, blue and alpha (1 opaque), nominally 0..1.</summary>
    public float R, G, B, A;

    /// <summary>A colour from its channels; alpha 1 unless given.</summary>
    public Color(float r, float g, float b, float a = 1f)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    /// <summary>Opaque white (1, 1, 1).</summary>
    public static Color White => new(1f, 1f, 1f, 1f);
    /// <summary>Opaque black (0, 0, 0).</summary>
    public static Color Black => new(0f, 0f, 0f, 1f);
    /// <summary>Opaque red (1, 0, 0).</summary>
    public static Color Red => new(1f, 0f, 0f, 1f);
    /// <summary>Opaque green (0, 1, 0).</summary>
    public static Color Green => new(0f, 1f, 0f, 1f);
    /// <summary>Opaque blue (0, 0, 1).</summary>
    public static Color Blue => new(0f, 0f, 1f, 1f);
    /// <summary>Opaque yellow (1, 1, 0).</summary>
    public static Color Yellow => new(1f, 1f, 0f, 1f);
    /// <summary>Opaque cyan (0, 1, 1).</summary>
    public static Color Cyan => new(0f, 1f, 1f, 1f);
    /// <summary>Opaque magenta (1, 0, 1).</summary>
    public static Color Magenta => new(1f, 0f, 1f, 1f);
    /// <summary>Opaque mid grey (0.5, 0.5, 0.5).</summary>
    public static Color Gray => new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>Transparent black.</summary>
    public static Color Clear => new(0f, 0f, 0f, 0f);

    /// <summary>This colour with alpha replaced.</summary>
    public readonly Color WithAlpha(float alpha) => new(R, G, B, alpha);

    /// <summary>Perceived brightness (0.299 R + 0.587 G + 0.114 B).</summary>
    public readonly float Grayscale => 0.299f * R + 0.587f * G + 0.114f * B;

    /// <summary>Blend with <paramref name="t"/> clamped to 0..1.</summary>
    public static Color Lerp(Color a, Color b, float t) => LerpUnclamped(a, b, Maths.Clamp01(t));

    /// <summary>
    /// Channel-wise blend from <paramref name="a"/> (t = 0) to <paramref name="b"/> (t = 1); <paramref name="t"/> is
    /// not clamped.
    /// </summary>
    public static Color LerpUnclamped(Color a, Color b, float t) => new(
        a.R + (b.R - a.R) * t,
        a.G + (b.G - a.G) * t,
        a.B + (b.B - a.B) * t,
        a.A + (b.A - a.A) * t);

    /// <summary>Channel-wise sum, alpha included; not clamped.</summary>
    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);

    /// <summary>Channel-wise difference, alpha included; not clamped.</summary>
    public static Color operator -(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);

    /// <summary>Component-wise product (tinting).</summary>
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>Every channel, alpha included, times <paramref name="k"/>.</summary>
    public static Color operator *(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A * k);

    /// <summary>Every channel, alpha included, times <paramref name="k"/>.</summary>
    public static Color operator *(float k, Color c) => new(c.R * k, c.G * k, c.B * k, c.A * k);

    /// <summary>Every channel, alpha included, divided by <paramref name="k"/>.</summary>
    public static Color operator /(Color c, float k) => new(c.R / k, c.G / k, c.B / k, c.A / k);

    /// <summary>The channels as (x, y, z, w) = (r, g, b, a).</summary>
    public readonly Vector4 ToVector4() => new(R, G, B, A);

    /// <summary>A colour from (x, y, z, w) = (r, g, b, a).</summary>
    public static Color FromVector4(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>Packs to bytes: each channel clamped to 0..1, scaled by 255 and rounded.</summary>
    public readonly Color32 ToColor32() => new(ToByte(R), ToByte(G), ToByte(B), ToByte(A));

    /// <inheritdoc cref="ToColor32"/>
    public static explicit operator Color32(Color c) => c.ToColor32();

    /// <summary>Eight upper-case hex digits, "RRGGBBAA", of the packed colour.</summary>
    public readonly string ToHex()
    {
        Color32 c = ToColor32();
        return string.Create(8, c, static (span, c) =>
        {
            WriteByte(span, 0, c.R);
            WriteByte(span, 2, c.G);
            WriteByte(span, 4, c.B);
            WriteByte(span, 6, c.A);
        });
    }

    /// <summary>
    /// Reads "RRGGBB" or "RRGGBBAA" hex (either case), with or without a leading '#'; six digits give
    /// alpha 1. Anything else returns false and a clear colour.
    /// </summary>
    public static bool TryParseHex(ReadOnlySpan<char> text, out Color color)
    {
        color = Clear;
        if (text.Length > 0 && text[0] == '#') text = text[1..];
        if (text.Length != 6 && text.Length != 8) return false;
        uint value = 0;
        foreach (char ch in text)
        {
            int digit = HexDigit(ch);
            if (digit < 0) return false;
            value = (value << 4) | (uint)digit;
        }
        if (text.Length == 6) value = (value << 8) | 0xFF;
        color = new Color32((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);
        return true;
    }

    /// <inheritdoc cref="TryParseHex(ReadOnlySpan{char}, out Color)"/>
    public static bool TryParseHex(string? text, out Color color)
    {
        if (text is null)
        {
            color = Clear;
            return false;
        }
        return TryParseHex(text.AsSpan(), out color);
    }

    /// <summary>"RGBA(r, g, b, a)" with up to three decimals.</summary>
    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})");

    private static byte ToByte(float channel) => (byte)MathF.Round(Maths.Clamp01(channel) * 255f);

    private static int HexDigit(char ch) => ch switch
    {
        >= '0' and <= '9' => ch - '0',
        >= 'A' and <= 'F' => ch - 'A' + 10,
        >= 'a' and <= 'f' => ch - 'a' + 10,
        _ => -1,
    };

    private static void WriteByte(Span<char> span, int at, byte value)
    {
        const string digits = "0123456789ABCDEF";
        span[at] = digits[value >> 4];
        span[at + 1] = digits[value & 0xF];
    }
}
