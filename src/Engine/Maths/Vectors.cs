using System.Numerics;

namespace Noctaris.Engine;

/// <summary>
/// Vector helpers beside <see cref="System.Numerics"/>: zero-safe normalising, clamped blends,
/// angles in degrees, projections and stepping.
/// </summary>
public static class Vectors
{
    /// <summary>Below this length a vector has no usable direction.</summary>
    public const float NormalizeThreshold = 1e-5f;

    /// <summary>The unit vector along <paramref name="v"/>, or zero when v is shorter than 1e-5.</summary>
    public static Vector3 SafeNormalize(Vector3 v)
    {
        float length = v.Length();
        return length > NormalizeThreshold ? v / length : Vector3.Zero;
    }

    /// <inheritdoc cref="SafeNormalize(Vector3)"/>
    public static Vector2 SafeNormalize(Vector2 v)
    {
        float length = v.Length();
        return length > NormalizeThreshold ? v / length : Vector2.Zero;
    }

    /// <paramref name="v"/> shortened to <paramref name="maxLength"/> when it is longer; otherwise unchanged.
    public static Vector3 ClampMagnitude(Vector3 v, float maxLength)
    {
        float sqr = v.LengthSquared();
        if (sqr > maxLength * maxLength) return v / MathF.Sqrt(sqr) * maxLength;
        return v;
    }

    /// <paramref name="v"/> shortened to <paramref name="maxLength"/> when it is longer; otherwise unchanged.
    public static Vector2 ClampMagnitude(Vector2 v, float maxLength)
    {
        float sqr = v.LengthSquared();
        if (sqr > maxLength * maxLength) return v / MathF.Sqrt(sqr) * maxLength;
        return v;
    }

    /// <summary>Unsigned angle between two vectors in degrees, 0..180; 0 when either is (near) zero.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        float denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denominator < 1e-15f) return 0f;
        float dot = Maths.Clamp(Vector3.Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(dot) * Maths.Rad2Deg;
    }

    /// <inheritdoc cref="Angle(Vector3, Vector3)"/>
    public static float Angle(Vector2 from, Vector2 to)
    {
        float denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denominator < 1e-15f) return 0f;
        float dot = Maths.Clamp(Vector2.Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(dot) * Maths.Rad2Deg;
    }

    /// <summary>
    /// Angle in degrees from <paramref name="from"/> to <paramref name="to"/>, positive when turning
    /// from one to the other is a positive turn about <paramref name="axis"/>.
    /// </summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis) =>
        Angle(from, to) * Maths.Sign(Vector3.Dot(axis, Vector3.Cross(from, to)));

    /// <summary>Signed angle in the plane, positive from +x towards +y.</summary>
    public static float SignedAngle(Vector2 from, Vector2 to) =>
        Angle(from, to) * Maths.Sign(from.X * to.Y - from.Y * to.X);

    /// <summary><paramref name="v"/> with its part along <paramref name="planeNormal"/> removed (any normal length).</summary>
    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 planeNormal)
    {
        float sqr = planeNormal.LengthSquared();
        if (sqr < Maths.MinNormal) return v;
        return v - planeNormal * (Vector3.Dot(v, planeNormal) / sqr);
    }

    /// <summary>The part of <paramref name="v"/> along <paramref name="onNormal"/> (any length); zero for a zero direction.</summary>
    public static Vector3 Project(Vector3 v, Vector3 onNormal)
    {
        float sqr = onNormal.LengthSquared();
        if (sqr < Maths.MinNormal) return Vector3.Zero;
        return onNormal * (Vector3.Dot(v, onNormal) / sqr);
    }

    /// <summary>Mirror of <paramref name="v"/> off the plane with unit normal <paramref name="normal"/>.</summary>
    public static Vector3 Reflect(Vector3 v, Vector3 normal) => v - 2f * Vector3.Dot(v, normal) * normal;

    /// <inheritdoc cref="Reflect(Vector3, Vector3)"/>
    public static Vector2 Reflect(Vector2 v, Vector2 normal) => v - 2f * Vector2.Dot(v, normal) * normal;

    /// <summary>Steps from current towards target by at most <paramref name="maxDistanceDelta"/>, landing on it when close.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        Vector3 delta = target - current;
        float sqr = delta.LengthSquared();
        if (sqr == 0f || (maxDistanceDelta >= 0f && sqr <= maxDistanceDelta * maxDistanceDelta)) return target;
        return current + delta / MathF.Sqrt(sqr) * maxDistanceDelta;
    }

    /// <inheritdoc cref="MoveTowards(Vector3, Vector3, float)"/>
    public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistanceDelta)
    {
        Vector2 delta = target - current;
        float sqr = delta.LengthSquared();
        if (sqr == 0f || (maxDistanceDelta >= 0f && sqr <= maxDistanceDelta * maxDistanceDelta)) return target;
        return current + delta / MathF.Sqrt(sqr) * maxDistanceDelta;
    }

    /// <summary>Blend with <paramref name="t"/> clamped to 0..1.</summary>
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Maths.Clamp01(t));

    /// <inheritdoc cref="Lerp(Vector3, Vector3, float)"/>
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => Vector2.Lerp(a, b, Maths.Clamp01(t));

    /// <summary>
    /// Linear blend from <paramref name="a"/> (t = 0) to <paramref name="b"/> (t = 1), <paramref name="t"/> not
    /// clamped.
    /// </summary>
    public static Vector3 LerpUnclamped(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, t);

    /// <summary>
    /// Linear blend from <paramref name="a"/> (t = 0) to <paramref name="b"/> (t = 1), <paramref name="t"/> not
    /// clamped.
    /// </summary>
    public static Vector2 LerpUnclamped(Vector2 a, Vector2 b, float t) => Vector2.Lerp(a, b, t);

    /// <summary>Component-wise product.</summary>
    public static Vector3 Scale(Vector3 a, Vector3 b) => a * b;

    /// <inheritdoc cref="Scale(Vector3, Vector3)"/>
    public static Vector2 Scale(Vector2 a, Vector2 b) => a * b;

    /// <summary>
    /// Turns <paramref name="current"/> towards <paramref name="target"/> by at most
    /// <paramref name="maxRadiansDelta"/> and moves its length towards the target's by at most
    /// <paramref name="maxMagnitudeDelta"/>. When either vector is (near) zero there is no direction to
    /// turn, and the vector steps straight towards the target instead.
    /// </summary>
    public static Vector3 RotateTowards(Vector3 current, Vector3 target, float maxRadiansDelta, float maxMagnitudeDelta)
    {
        float currentLength = current.Length();
        float targetLength = target.Length();
        if (currentLength <= NormalizeThreshold || targetLength <= NormalizeThreshold)
            return MoveTowards(current, target, maxMagnitudeDelta);

        Vector3 from = current / currentLength;
        Vector3 to = target / targetLength;
        float angle = MathF.Acos(Maths.Clamp(Vector3.Dot(from, to), -1f, 1f));

        Vector3 direction;
        if (angle <= maxRadiansDelta)
        {
            direction = to;
        }
        else
        {
            Vector3 axis = Vector3.Cross(from, to);
            if (axis.LengthSquared() < 1e-12f) axis = AnyPerpendicular(from);
            direction = Vector3.Transform(from, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), maxRadiansDelta));
        }
        return direction * Maths.MoveTowards(currentLength, targetLength, maxMagnitudeDelta);
    }

    /// <summary>Some unit vector at right angles to the unit vector <paramref name="v"/>.</summary>
    internal static Vector3 AnyPerpendicular(Vector3 v)
    {
        Vector3 axis = Vector3.Cross(Vector3.UnitX, v);
        if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, v);
        return Vector3.Normalize(axis);
    }
}
