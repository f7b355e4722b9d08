namespace Noctaris.Engine.Collision;

/// <summary>
/// Two overlapping colliders in one step, <see cref="A"/> the earlier created. The key is made of the
/// two registrations' serials, so a collider that left and came back makes a new pair.
/// </summary>
internal struct TriggerPair
{
    public Collider A;
    public Collider B;
    public int SerialA;
    public int SerialB;
    public long Key;
    public long OrderA;
    public long OrderB;

    public static long KeyOf(int serialA, int serialB) =>
        serialA < serialB ? ((long)serialA << 32) | (uint)serialB : ((long)serialB << 32) | (uint)serialA;

    /// <summary>Both colliders are still in the registrations the pair was found with.</summary>
    public readonly bool IsCurrent => A._serial == SerialA && B._serial == SerialB;

    public static readonly Comparison<TriggerPair> ByCreationOrder = static (x, y) =>
    {
        int c = x.OrderA.CompareTo(y.OrderA);
        return c != 0 ? c : x.OrderB.CompareTo(y.OrderB);
    };
}
