using System.Globalization;

namespace Noctaris.Core;

/// <summary>
/// An integer kept masked in memory, so the numbers the player sees (the star balance, the stage score)
/// never stand plainly where a memory editor could find and change them. Every operation unmasks, works
/// on plain 32-bit signed integers (a sum held at the int range rather than wrapping) and masks again: one word, no allocation.
/// This is obfuscation against casual editing only, not protection.
/// A default-initialised value holds the stored word 0, which unmasks to the mask itself, not to 0:
/// always construct one from a value (<c>new IntSecureFast(0)</c> for zero).
/// </summary>
public struct IntSecureFast : IEquatable<IntSecureFast>
{
    /// <summary>The one mask of the program. Masking and unmasking are the same XOR.</summary>
    private const int Mask = unchecked((int)0x5A3C96E1);

    private int m_nValue;

    public IntSecureFast(int nValue)
    {
        m_nValue = nValue ^ Mask;
    }

    /// <summary>The unmasked value; writing masks the new value.</summary>
    public int Value
    {
        readonly get => m_nValue ^ Mask;
        set => m_nValue = value ^ Mask;
    }

    public static IntSecureFast operator +(IntSecureFast a, int n) => new(Saturating.Add(a.Value, n));

    public static IntSecureFast operator ++(IntSecureFast a) => new(Saturating.Add(a.Value, 1));

    public static IntSecureFast operator --(IntSecureFast a) => new(Saturating.Subtract(a.Value, 1));

    // Two masked values share the mask, so equality can compare the stored words as they are.
    public static bool operator ==(IntSecureFast a, IntSecureFast b) => a.m_nValue == b.m_nValue;

    public static bool operator !=(IntSecureFast a, IntSecureFast b) => a.m_nValue != b.m_nValue;

    public static bool operator ==(IntSecureFast a, int n) => a.Value == n;

    public static bool operator !=(IntSecureFast a, int n) => a.Value != n;

    // Ordering must unmask: the XOR does not keep the order of signed values.
    public static bool operator >(IntSecureFast a, IntSecureFast b) => a.Value > b.Value;

    public static bool operator <(IntSecureFast a, IntSecureFast b) => a.Value < b.Value;

    public static bool operator >=(IntSecureFast a, IntSecureFast b) => a.Value >= b.Value;

    public static bool operator <=(IntSecureFast a, IntSecureFast b) => a.Value <= b.Value;

    public static bool operator >(IntSecureFast a, int n) => a.Value > n;

    public static bool operator <(IntSecureFast a, int n) => a.Value < n;

    public static bool operator >=(IntSecureFast a, int n) => a.Value >= n;

    public static bool operator <=(IntSecureFast a, int n) => a.Value <= n;

    /// <summary>The stored (masked) word.</summary>
    public override readonly int GetHashCode() => m_nValue;

    public readonly bool Equals(IntSecureFast other) => m_nValue == other.m_nValue;

    public override readonly bool Equals(object? obj) => obj is IntSecureFast other && Equals(other);

    /// <summary>The unmasked value in decimal.</summary>
    public override readonly string ToString() => Value.ToString(CultureInfo.InvariantCulture);
}
