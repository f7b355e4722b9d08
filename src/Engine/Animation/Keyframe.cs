namespace Noctaris.Engine.Animation;

/// <summary>
/// One key of an <see cref="AnimationCurve"/>: a value at a time and the slopes (value per second)
/// the curve has arriving at it and leaving it. An infinite out-tangent makes the curve hold this
/// key's value until the next key (a step).
/// </summary>
public struct Keyframe : IEquatable<Keyframe>
{
    public float Time;
    public float Value;
    public float InTangent;
    public float OutTangent;

    public Keyframe(float time, float value)
    {
        Time = time;
        Value = value;
        InTangent = 0f;
        OutTangent = 0f;
    }

    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        Time = time;
        Value = value;
        InTangent = inTangent;
        OutTangent = outTangent;
    }

    public readonly bool Equals(Keyframe other) =>
        Time.Equals(other.Time) && Value.Equals(other.Value) &&
        InTangent.Equals(other.InTangent) && OutTangent.Equals(other.OutTangent);

    public override readonly bool Equals(object? obj) => obj is Keyframe other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(Time, Value, InTangent, OutTangent);

    public static bool operator ==(Keyframe a, Keyframe b) => a.Equals(b);

    public static bool operator !=(Keyframe a, Keyframe b) => !a.Equals(b);

    public override readonly string ToString() => $"Key(t {Time}, v {Value}, in {InTangent}, out {OutTangent})";
}
