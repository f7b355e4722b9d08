namespace Noctaris.Enemies;

/// <summary>The swing the set pieces move on: a blend of two points as vectors from the origin.</summary>
internal static class SwingBlend
{
    /// <summary>
    /// Direction and length blend separately: <paramref name="a"/>'s direction turns towards
    /// <paramref name="b"/>'s by <paramref name="t"/> of the rotation between them (held within 0..1 when
    /// <paramref name="clampTurn"/>), while the length blends linearly; a point at the origin blends along
    /// the straight line instead.
    /// </summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t, bool clampTurn)
    {
        float la = a.Length(), lb = b.Length();
        if (la < 1e-6f || lb < 1e-6f) return Vector3.Lerp(a, b, t);
        var full = Rotations.FromToRotation(a / la, b / lb);
        var rot = clampTurn ? Rotations.Slerp(Quaternion.Identity, full, t) : Rotations.SlerpUnclamped(Quaternion.Identity, full, t);
        return Vector3.Transform(a / la, rot) * Maths.Lerp(la, lb, t);
    }
}
