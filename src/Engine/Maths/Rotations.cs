using System.Numerics;

namespace Noctaris.Engine;

/// <summary>
/// Rotation helpers over <see cref="Quaternion"/>, angles in degrees. The frame is left-handed with
/// y up and +z forward; a positive yaw turns +z towards +x, a positive pitch turns +z towards -y and
/// a positive roll turns +x towards +y. <c>a * b</c> turns by b first, then by a.
/// </summary>
public static class Rotations
{
    // Below this cosine of the pitch the yaw and roll axes coincide and the roll is folded into the yaw.
    private const float GimbalCosine = 1e-4f;

    /// <summary>The rotation that turns about z, then x, then y by the given degrees.</summary>
    public static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * Maths.Deg2Rad, x * Maths.Deg2Rad, z * Maths.Deg2Rad);

    /// <inheritdoc cref="Euler(float, float, float)"/>
    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>
    /// The three angles (degrees) that <see cref="Euler(float, float, float)"/> would turn back into
    /// <paramref name="q"/>. Each lies in [0, 360); x comes from -90..90, so 270..360 means a negative
    /// pitch. Straight up or down (x = 90 or 270) the roll reads 0 and the whole turn goes to y.
    /// </summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float qx = q.X, qy = q.Y, qz = q.Z, qw = q.W;

        // The rotation matrix elements needed (column vectors, row-column indices).
        float m02 = 2f * (qx * qz + qw * qy);
        float m22 = 1f - 2f * (qx * qx + qy * qy);
        float m10 = 2f * (qx * qy + qw * qz);
        float m11 = 1f - 2f * (qx * qx + qz * qz);
        float m12 = 2f * (qy * qz - qw * qx);

        float cosX = MathF.Sqrt(m10 * m10 + m11 * m11);
        float x = MathF.Atan2(-m12, cosX);
        float y, z;
        if (cosX > GimbalCosine)
        {
            y = MathF.Atan2(m02, m22);
            z = MathF.Atan2(m10, m11);
        }
        else
        {
            float m00 = 1f - 2f * (qy * qy + qz * qz);
            float m20 = 2f * (qx * qz - qw * qy);
            y = MathF.Atan2(-m20, m00);
            z = 0f;
        }
        return new Vector3(WrapDegrees(x * Maths.Rad2Deg), WrapDegrees(y * Maths.Rad2Deg), WrapDegrees(z * Maths.Rad2Deg));
    }

    /// <summary>A turn of <paramref name="degrees"/> about <paramref name="axis"/> (any length); identity for a zero axis.</summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        Vector3 unit = Vectors.SafeNormalize(axis);
        if (unit == Vector3.Zero) return Quaternion.Identity;
        return Quaternion.CreateFromAxisAngle(unit, degrees * Maths.Deg2Rad);
    }

    /// <inheritdoc cref="LookRotation(Vector3, Vector3)"/>
    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>
    /// The rotation whose +z points along <paramref name="forward"/> and whose +y leans towards
    /// <paramref name="up"/>. A zero forward gives the identity; a forward parallel to up (or a zero up)
    /// gives the shortest turn from +z onto forward.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        Vector3 f = Vectors.SafeNormalize(forward);
        if (f == Vector3.Zero) return Quaternion.Identity;

        Vector3 right = Vector3.Cross(up, f);
        float rightLength = right.Length();
        if (rightLength < 1e-6f * MathF.Max(1f, up.Length())) return FromToRotation(Vector3.UnitZ, f);
        right /= rightLength;
        Vector3 trueUp = Vector3.Cross(f, right);
        return FromBasis(right, trueUp, f);
    }

    /// <summary>The shortest turn carrying the direction <paramref name="from"/> onto <paramref name="to"/>.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        Vector3 a = Vectors.SafeNormalize(from);
        Vector3 b = Vectors.SafeNormalize(to);
        if (a == Vector3.Zero || b == Vector3.Zero) return Quaternion.Identity;

        float dot = Vector3.Dot(a, b);
        if (dot >= 1f - 1e-6f) return Quaternion.Identity;
        if (dot <= -1f + 1e-6f)
            return Quaternion.CreateFromAxisAngle(Vectors.AnyPerpendicular(a), MathF.PI);

        Vector3 axis = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(axis, 1f + dot));
    }

    /// <summary>Angle in degrees (0..180) of the turn between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        Quaternion d = Quaternion.Conjugate(a) * b;
        float vectorLength = MathF.Sqrt(d.X * d.X + d.Y * d.Y + d.Z * d.Z);
        return 2f * MathF.Atan2(vectorLength, MathF.Abs(d.W)) * Maths.Rad2Deg;
    }

    /// <summary>Turns from <paramref name="from"/> towards <paramref name="to"/> by at most <paramref name="maxDegrees"/>.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        if (angle == 0f || maxDegrees >= angle) return to;
        return SlerpUnclamped(from, to, maxDegrees / angle);
    }

    /// <summary>Spherical blend along the shorter arc, <paramref name="t"/> clamped to 0..1.</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => SlerpUnclamped(a, b, Maths.Clamp01(t));

    /// <summary>
    /// Spherical blend from <paramref name="a"/> (t = 0) to <paramref name="b"/> (t = 1), <paramref name="t"/> not
    /// clamped; normalised.
    /// </summary>
    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t) =>
        Quaternion.Normalize(Quaternion.Slerp(a, b, t));

    /// <summary>Normalised linear blend along the shorter arc, <paramref name="t"/> clamped to 0..1.</summary>
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t) => LerpUnclamped(a, b, Maths.Clamp01(t));

    /// <summary>
    /// Normalised linear blend from <paramref name="a"/> towards the nearer sign of <paramref name="b"/>,
    /// <paramref name="t"/> not clamped.
    /// </summary>
    public static Quaternion LerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        // Blend towards whichever sign of b is nearer, then renormalise.
        float sign = Quaternion.Dot(a, b) >= 0f ? 1f : -1f;
        var r = new Quaternion(
            a.X + (sign * b.X - a.X) * t,
            a.Y + (sign * b.Y - a.Y) * t,
            a.Z + (sign * b.Z - a.Z) * t,
            a.W + (sign * b.W - a.W) * t);
        return Quaternion.Normalize(r);
    }

    /// <summary>The inverse rotation.</summary>
    public static Quaternion Inverse(Quaternion q) => Quaternion.Inverse(q);

    /// <summary>
    /// The rotation taking the axes to <paramref name="right"/>, <paramref name="up"/> and
    /// <paramref name="forward"/>, which must be orthonormal and right-handed in the numeric sense
    /// (right = up x forward).
    /// </summary>
    internal static Quaternion FromBasis(Vector3 right, Vector3 up, Vector3 forward) =>
        FromRotationMatrix(right.X, up.X, forward.X, right.Y, up.Y, forward.Y, right.Z, up.Z, forward.Z);

    /// <summary>Quaternion of a pure rotation matrix given by rows (column-vector convention).</summary>
    internal static Quaternion FromRotationMatrix(
        float m00, float m01, float m02,
        float m10, float m11, float m12,
        float m20, float m21, float m22)
    {
        float trace = m00 + m11 + m22;
        Quaternion q;
        if (trace > 0f)
        {
            float s = MathF.Sqrt(trace + 1f) * 2f;
            q = new Quaternion((m21 - m12) / s, (m02 - m20) / s, (m10 - m01) / s, 0.25f * s);
        }
        else if (m00 > m11 && m00 > m22)
        {
            float s = MathF.Sqrt(1f + m00 - m11 - m22) * 2f;
            q = new Quaternion(0.25f * s, (m01 + m10) / s, (m02 + m20) / s, (m21 - m12) / s);
        }
        else if (m11 > m22)
        {
            float s = MathF.Sqrt(1f + m11 - m00 - m22) * 2f;
            q = new Quaternion((m01 + m10) / s, 0.25f * s, (m12 + m21) / s, (m02 - m20) / s);
        }
        else
        {
            float s = MathF.Sqrt(1f + m22 - m00 - m11) * 2f;
            q = new Quaternion((m02 + m20) / s, (m12 + m21) / s, 0.25f * s, (m10 - m01) / s);
        }
        return Quaternion.Normalize(q);
    }

    private static float WrapDegrees(float degrees)
    {
        float r = degrees % 360f;
        if (r < 0f) r += 360f;
        if (r >= 360f) r = 0f; // a tiny negative plus 360 can round up to 360
        return r + 0f; // no negative zero
    }
}
