namespace Noctaris.Engine.Animation;

/// <summary>
/// One key of an <see cref="AnimationCurve"/>: a value at a time and the slopes (value per second)
/// the curve has arriving at it and leaving it. An infinite out-tangent makes the curve hold this
/// key's value until the next key (a step).
/// </summary>
public record struct Keyframe
{
    /// <summary>Seconds.</summary>
    public float Time;
    /// <summary>The curve's value at <see cref="Time"/>.</summary>
    public float Value;
    /// <summary>Slope (value per second) the curve arrives with.</summary>
    public float InTangent;
    /// <summary>Slope (value per second) the curve leaves with; infinite makes a step.</summary>
    public float OutTangent;

    /// <summary>A key with flat tangents.</summary>
    public Keyframe(float time, float value)
    {
        Time = time;
        Value = value;
        InTangent = 0f;
        OutTangent = 0f;
    }

    /// <summary>A key with the given slopes on both sides.</summary>
    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        Time = time;
        Value = value;
        InTangent = inTangent;
        OutTangent = outTangent;
    }

    /// <inheritdoc/>
    public override readonly string ToString() => $"Key(t {Time}, v {Value}, in {InTangent}, out {OutTangent})";
}
