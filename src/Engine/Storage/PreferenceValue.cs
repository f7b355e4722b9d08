namespace Noctaris.Engine.Storage;

/// <summary>One stored preference: an int, the bits of a float, or a text.</summary>
internal readonly struct PreferenceValue : IEquatable<PreferenceValue>
{
    private PreferenceValue(PreferenceKind kind, int bits, string? text)
    {
        Kind = kind;
        Bits = bits;
        Text = text;
    }

    public PreferenceKind Kind { get; }

    /// <summary>The int, or the float's bits (so equality and storage are exact, -0 and NaN included).</summary>
    public int Bits { get; }

    public string? Text { get; }

    public float Float => BitConverter.Int32BitsToSingle(Bits);

    public static PreferenceValue FromInt(int value) => new(PreferenceKind.Int, value, null);

    public static PreferenceValue FromFloat(float value) => new(PreferenceKind.Float, BitConverter.SingleToInt32Bits(value), null);

    public static PreferenceValue FromString(string value) => new(PreferenceKind.String, 0, value);

    public bool Equals(PreferenceValue other) =>
        Kind == other.Kind && Bits == other.Bits && string.Equals(Text, other.Text, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is PreferenceValue other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Kind, Bits, Text);
}
