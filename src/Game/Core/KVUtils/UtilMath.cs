namespace Noctaris.Core.KVUtils;

/// <summary>Signed angle about the vertical axis and linear range maps (the maps do not clamp).</summary>
public static class UtilMath
{
    /// <summary>
    /// The unsigned angle in degrees between the vectors, negative when the cross product from × to points
    /// down (y &lt; 0): a signed turn about the vertical axis.
    /// </summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        float angle = Vectors.Angle(from, to);
        return Vector3.Cross(from, to).Y < 0f ? -angle : angle;
    }

    /// <summary>(value - min) / (max - min); 0 for an empty range (min == max).</summary>
    public static float map01(float value, float min, float max)
    {
        float span = max - min;
        return span == 0f ? 0f : (value - min) / span;
    }

    /// <summary>1 - (value - min) / (max - min); 1 for an empty range (min == max).</summary>
    public static float map10(float value, float min, float max) => 1f - map01(value, min, max);

    /// <summary>
    /// (value - leftMin) × (rightMax - rightMin) / (leftMax - leftMin) + rightMin; rightMin for an empty
    /// source range, so a degenerate range maps to the start of the target instead of to infinity.
    /// </summary>
    public static float map(float value, float leftMin, float leftMax, float rightMin, float rightMax)
    {
        float span = leftMax - leftMin;
        return span == 0f ? rightMin : (value - leftMin) * (rightMax - rightMin) / span + rightMin;
    }
}
