namespace Noctaris.Engine;

/// <summary>An RGBA colour of bytes, 0..255 per channel, in gamma space.</summary>
public struct Color32 : IEquatable<Color32>
{
    /// <summary>Red, green, blue and alpha (255 opaque), 0..255.</summary>
    public byte R, G, B, A;

    /// <summary>A colour from its bytes; alpha 255 unless given.</summary>
    public Color32(byte r, byte g, byte b, byte a = 255)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    /// <summary>Each channel divided by 255.</summary>
    public readonly Color ToColor() => new(R / 255f, G / 255f, B / 255f, A / 255f);

    /// <inheritdoc cref="ToColor"/>
    public static implicit operator Color(Color32 c) => c.ToColor();

    /// <summary>The channels packed as 0xRRGGBBAA.</summary>
    public readonly uint ToRgba() => ((uint)R << 24) | ((uint)G << 16) | ((uint)B << 8) | A;

    /// <summary>Unpacks 0xRRGGBBAA.</summary>
    public static Color32 FromRgba(uint rgba) => new((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);

    /// <summary>
    /// Channel-wise blend from <paramref name="a"/> to <paramref name="b"/>, <paramref name="t"/> clamped to 0..1,
    /// fractions dropped.
    /// </summary>
    public static Color32 Lerp(Color32 a, Color32 b, float t)
    {
        t = Maths.Clamp01(t);
        return new Color32(
            (byte)(a.R + (b.R - a.R) * t),
            (byte)(a.G + (b.G - a.G) * t),
            (byte)(a.B + (b.B - a.B) * t),
            (byte)(a.A + (b.A - a.A) * t));
    }

    /// <inheritdoc/>
    public readonly bool Equals(Color32 other) => ToRgba() == other.ToRgba();

    /// <inheritdoc/>
    public override readonly bool Equals(object? obj) => obj is Color32 other && Equals(other);

    /// <inheritdoc/>
    public override readonly int GetHashCode() => (int)ToRgba();

    /// <summary>True when all four bytes are equal.</summary>
    public static bool operator ==(Color32 a, Color32 b) => a.Equals(b);

    /// <summary>True when any byte differs.</summary>
    public static bool operator !=(Color32 a, Color32 b) => !a.Equals(b);

    /// <summary>"RGBA32(r, g, b, a)".</summary>
    public override readonly string ToString() => $"RGBA32({R}, {G}, {B}, {A})";
}
