using System.Numerics;

namespace Noctaris.Engine;

/// <summary>
/// A 4x4 matrix for column vectors: element (row, column) is field m{row}{column}, the translation
/// sits in column 3 (m03, m13, m23) and <c>a * b</c> applies b first. <see cref="Matrix4x4"/> uses row
/// vectors, so converting either way transposes.
/// </summary>
public struct Matrix4 : IEquatable<Matrix4>
{
    /// <summary>Row 0: element (0, column).</summary>
    public float m00, m01, m02, m03;
    /// <summary>Row 1: element (1, column).</summary>
    public float m10, m11, m12, m13;
    /// <summary>Row 2: element (2, column).</summary>
    public float m20, m21, m22, m23;
    /// <summary>Row 3: element (3, column); (0, 0, 0, 1) for an affine transform.</summary>
    public float m30, m31, m32, m33;

    /// <summary>Builds a matrix from its four columns.</summary>
    public Matrix4(Vector4 column0, Vector4 column1, Vector4 column2, Vector4 column3)
    {
        m00 = column0.X; m10 = column0.Y; m20 = column0.Z; m30 = column0.W;
        m01 = column1.X; m11 = column1.Y; m21 = column1.Z; m31 = column1.W;
        m02 = column2.X; m12 = column2.Y; m22 = column2.Z; m32 = column2.W;
        m03 = column3.X; m13 = column3.Y; m23 = column3.Z; m33 = column3.W;
    }

    /// <summary>The identity: ones on the diagonal.</summary>
    public static Matrix4 Identity => new() { m00 = 1f, m11 = 1f, m22 = 1f, m33 = 1f };

    /// <summary>All elements zero.</summary>
    public static Matrix4 Zero => default;

    /// <summary>Element at (row, column), both 0..3.</summary>
    public float this[int row, int column]
    {
        readonly get => (row, column) switch
        {
            (0, 0) => m00,
            (0, 1) => m01,
            (0, 2) => m02,
            (0, 3) => m03,
            (1, 0) => m10,
            (1, 1) => m11,
            (1, 2) => m12,
            (1, 3) => m13,
            (2, 0) => m20,
            (2, 1) => m21,
            (2, 2) => m22,
            (2, 3) => m23,
            (3, 0) => m30,
            (3, 1) => m31,
            (3, 2) => m32,
            (3, 3) => m33,
            _ => throw new IndexOutOfRangeException($"Matrix element ({row}, {column}) does not exist."),
        };
        set
        {
            switch (row, column)
            {
                case (0, 0): m00 = value; break;
                case (0, 1): m01 = value; break;
                case (0, 2): m02 = value; break;
                case (0, 3): m03 = value; break;
                case (1, 0): m10 = value; break;
                case (1, 1): m11 = value; break;
                case (1, 2): m12 = value; break;
                case (1, 3): m13 = value; break;
                case (2, 0): m20 = value; break;
                case (2, 1): m21 = value; break;
                case (2, 2): m22 = value; break;
                case (2, 3): m23 = value; break;
                case (3, 0): m30 = value; break;
                case (3, 1): m31 = value; break;
                case (3, 2): m32 = value; break;
                case (3, 3): m33 = value; break;
                default: throw new IndexOutOfRangeException($"Matrix element ({row}, {column}) does not exist.");
            }
        }
    }

    /// <summary>Column <paramref name="index"/> (0..3, else throws) as a vector.</summary>
    public readonly Vector4 GetColumn(int index) => index switch
    {
        0 => new Vector4(m00, m10, m20, m30),
        1 => new Vector4(m01, m11, m21, m31),
        2 => new Vector4(m02, m12, m22, m32),
        3 => new Vector4(m03, m13, m23, m33),
        _ => throw new IndexOutOfRangeException($"Matrix column {index} does not exist."),
    };

    /// <summary>Row <paramref name="index"/> (0..3, else throws) as a vector.</summary>
    public readonly Vector4 GetRow(int index) => index switch
    {
        0 => new Vector4(m00, m01, m02, m03),
        1 => new Vector4(m10, m11, m12, m13),
        2 => new Vector4(m20, m21, m22, m23),
        3 => new Vector4(m30, m31, m32, m33),
        _ => throw new IndexOutOfRangeException($"Matrix row {index} does not exist."),
    };

    /// <summary>Sets column <paramref name="index"/> (0..3, else throws).</summary>
    public void SetColumn(int index, Vector4 column)
    {
        this[0, index] = column.X;
        this[1, index] = column.Y;
        this[2, index] = column.Z;
        this[3, index] = column.W;
    }

    /// <summary>Sets row <paramref name="index"/> (0..3, else throws).</summary>
    public void SetRow(int index, Vector4 row)
    {
        this[index, 0] = row.X;
        this[index, 1] = row.Y;
        this[index, 2] = row.Z;
        this[index, 3] = row.W;
    }

    // ---- Products ----

    /// <summary>The product: applies <paramref name="b"/> first, then <paramref name="a"/>.</summary>
    public static Matrix4 operator *(Matrix4 a, Matrix4 b)
    {
        Matrix4 r;
        r.m00 = a.m00 * b.m00 + a.m01 * b.m10 + a.m02 * b.m20 + a.m03 * b.m30;
        r.m01 = a.m00 * b.m01 + a.m01 * b.m11 + a.m02 * b.m21 + a.m03 * b.m31;
        r.m02 = a.m00 * b.m02 + a.m01 * b.m12 + a.m02 * b.m22 + a.m03 * b.m32;
        r.m03 = a.m00 * b.m03 + a.m01 * b.m13 + a.m02 * b.m23 + a.m03 * b.m33;

        r.m10 = a.m10 * b.m00 + a.m11 * b.m10 + a.m12 * b.m20 + a.m13 * b.m30;
        r.m11 = a.m10 * b.m01 + a.m11 * b.m11 + a.m12 * b.m21 + a.m13 * b.m31;
        r.m12 = a.m10 * b.m02 + a.m11 * b.m12 + a.m12 * b.m22 + a.m13 * b.m32;
        r.m13 = a.m10 * b.m03 + a.m11 * b.m13 + a.m12 * b.m23 + a.m13 * b.m33;

        r.m20 = a.m20 * b.m00 + a.m21 * b.m10 + a.m22 * b.m20 + a.m23 * b.m30;
        r.m21 = a.m20 * b.m01 + a.m21 * b.m11 + a.m22 * b.m21 + a.m23 * b.m31;
        r.m22 = a.m20 * b.m02 + a.m21 * b.m12 + a.m22 * b.m22 + a.m23 * b.m32;
        r.m23 = a.m20 * b.m03 + a.m21 * b.m13 + a.m22 * b.m23 + a.m23 * b.m33;

        r.m30 = a.m30 * b.m00 + a.m31 * b.m10 + a.m32 * b.m20 + a.m33 * b.m30;
        r.m31 = a.m30 * b.m01 + a.m31 * b.m11 + a.m32 * b.m21 + a.m33 * b.m31;
        r.m32 = a.m30 * b.m02 + a.m31 * b.m12 + a.m32 * b.m22 + a.m33 * b.m32;
        r.m33 = a.m30 * b.m03 + a.m31 * b.m13 + a.m32 * b.m23 + a.m33 * b.m33;
        return r;
    }

    /// <summary>The matrix applied to the column vector <paramref name="v"/>.</summary>
    public static Vector4 operator *(Matrix4 m, Vector4 v) => new(
        m.m00 * v.X + m.m01 * v.Y + m.m02 * v.Z + m.m03 * v.W,
        m.m10 * v.X + m.m11 * v.Y + m.m12 * v.Z + m.m13 * v.W,
        m.m20 * v.X + m.m21 * v.Y + m.m22 * v.Z + m.m23 * v.W,
        m.m30 * v.X + m.m31 * v.Y + m.m32 * v.Z + m.m33 * v.W);

    /// <summary>Transforms a point with the full matrix, dividing by w (for projections).</summary>
    public readonly Vector3 MultiplyPoint(Vector3 p)
    {
        float x = m00 * p.X + m01 * p.Y + m02 * p.Z + m03;
        float y = m10 * p.X + m11 * p.Y + m12 * p.Z + m13;
        float z = m20 * p.X + m21 * p.Y + m22 * p.Z + m23;
        float w = m30 * p.X + m31 * p.Y + m32 * p.Z + m33;
        float inv = 1f / w;
        return new Vector3(x * inv, y * inv, z * inv);
    }

    /// <summary>Transforms a point by the upper three rows only (affine matrices: faster, no divide).</summary>
    public readonly Vector3 MultiplyPoint3x4(Vector3 p) => new(
        m00 * p.X + m01 * p.Y + m02 * p.Z + m03,
        m10 * p.X + m11 * p.Y + m12 * p.Z + m13,
        m20 * p.X + m21 * p.Y + m22 * p.Z + m23);

    /// <summary>Transforms a direction: rotation and scale, no translation.</summary>
    public readonly Vector3 MultiplyVector(Vector3 v) => new(
        m00 * v.X + m01 * v.Y + m02 * v.Z,
        m10 * v.X + m11 * v.Y + m12 * v.Z,
        m20 * v.X + m21 * v.Y + m22 * v.Z);

    // ---- Builders ----

    /// <summary>A translation by <paramref name="t"/>.</summary>
    public static Matrix4 Translate(Vector3 t)
    {
        var m = Identity;
        m.m03 = t.X; m.m13 = t.Y; m.m23 = t.Z;
        return m;
    }

    /// <summary>A scale by <paramref name="s"/> on each axis.</summary>
    public static Matrix4 Scale(Vector3 s) => new() { m00 = s.X, m11 = s.Y, m22 = s.Z, m33 = 1f };

    /// <summary>A rotation by <paramref name="q"/>.</summary>
    public static Matrix4 Rotate(Quaternion q) => TRS(Vector3.Zero, q, Vector3.One);

    /// <summary>Scale, then rotation, then translation.</summary>
    public static Matrix4 TRS(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        float x = rotation.X, y = rotation.Y, z = rotation.Z, w = rotation.W;
        float xx = x * x, yy = y * y, zz = z * z;
        float xy = x * y, xz = x * z, yz = y * z;
        float wx = w * x, wy = w * y, wz = w * z;

        Matrix4 m;
        m.m00 = (1f - 2f * (yy + zz)) * scale.X;
        m.m10 = 2f * (xy + wz) * scale.X;
        m.m20 = 2f * (xz - wy) * scale.X;
        m.m30 = 0f;

        m.m01 = 2f * (xy - wz) * scale.Y;
        m.m11 = (1f - 2f * (xx + zz)) * scale.Y;
        m.m21 = 2f * (yz + wx) * scale.Y;
        m.m31 = 0f;

        m.m02 = 2f * (xz + wy) * scale.Z;
        m.m12 = 2f * (yz - wx) * scale.Z;
        m.m22 = (1f - 2f * (xx + yy)) * scale.Z;
        m.m32 = 0f;

        m.m03 = position.X;
        m.m13 = position.Y;
        m.m23 = position.Z;
        m.m33 = 1f;
        return m;
    }

    /// <summary>
    /// Perspective projection from camera space, where the camera looks down -z, to clip space with
    /// depth -1 at the near plane and +1 at the far plane.
    /// </summary>
    public static Matrix4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * Maths.Deg2Rad * 0.5f);
        float depth = 1f / (near - far);
        return new Matrix4
        {
            m00 = f / aspect,
            m11 = f,
            m22 = (far + near) * depth,
            m23 = 2f * far * near * depth,
            m32 = -1f,
        };
    }

    /// <summary>Orthographic projection to clip space; camera space looks down -z, depth -1..1 from near to far.</summary>
    public static Matrix4 Ortho(float left, float right, float bottom, float top, float near, float far)
    {
        float w = 1f / (right - left);
        float h = 1f / (top - bottom);
        float d = 1f / (far - near);
        return new Matrix4
        {
            m00 = 2f * w,
            m11 = 2f * h,
            m22 = -2f * d,
            m03 = -(right + left) * w,
            m13 = -(top + bottom) * h,
            m23 = -(far + near) * d,
            m33 = 1f,
        };
    }

    /// <summary>
    /// An object-to-world matrix placed at <paramref name="from"/> with its +z towards
    /// <paramref name="to"/> and its +y leaning towards <paramref name="up"/>.
    /// </summary>
    public static Matrix4 LookAt(Vector3 from, Vector3 to, Vector3 up) =>
        TRS(from, Rotations.LookRotation(to - from, up), Vector3.One);

    // ---- Derived ----

    /// <summary>Rows and columns swapped.</summary>
    public readonly Matrix4 Transpose => new()
    {
        m00 = m00,
        m01 = m10,
        m02 = m20,
        m03 = m30,
        m10 = m01,
        m11 = m11,
        m12 = m21,
        m13 = m31,
        m20 = m02,
        m21 = m12,
        m22 = m22,
        m23 = m32,
        m30 = m03,
        m31 = m13,
        m32 = m23,
        m33 = m33,
    };

    /// <summary>The determinant; 0 for a matrix that cannot be inverted.</summary>
    public readonly float Determinant
    {
        get
        {
            float s0 = m00 * m11 - m10 * m01, s1 = m00 * m12 - m10 * m02, s2 = m00 * m13 - m10 * m03;
            float s3 = m01 * m12 - m11 * m02, s4 = m01 * m13 - m11 * m03, s5 = m02 * m13 - m12 * m03;
            float c5 = m22 * m33 - m32 * m23, c4 = m21 * m33 - m31 * m23, c3 = m21 * m32 - m31 * m22;
            float c2 = m20 * m33 - m30 * m23, c1 = m20 * m32 - m30 * m22, c0 = m20 * m31 - m30 * m21;
            return s0 * c5 - s1 * c4 + s2 * c3 + s3 * c2 - s4 * c1 + s5 * c0;
        }
    }

    /// <summary>The inverse; the zero matrix when this matrix is singular.</summary>
    public readonly Matrix4 Inverse
    {
        get
        {
            float s0 = m00 * m11 - m10 * m01, s1 = m00 * m12 - m10 * m02, s2 = m00 * m13 - m10 * m03;
            float s3 = m01 * m12 - m11 * m02, s4 = m01 * m13 - m11 * m03, s5 = m02 * m13 - m12 * m03;
            float c5 = m22 * m33 - m32 * m23, c4 = m21 * m33 - m31 * m23, c3 = m21 * m32 - m31 * m22;
            float c2 = m20 * m33 - m30 * m23, c1 = m20 * m32 - m30 * m22, c0 = m20 * m31 - m30 * m21;
            float det = s0 * c5 - s1 * c4 + s2 * c3 + s3 * c2 - s4 * c1 + s5 * c0;
            if (det == 0f) return Zero;
            float inv = 1f / det;

            Matrix4 r;
            r.m00 = (m11 * c5 - m12 * c4 + m13 * c3) * inv;
            r.m01 = (-m01 * c5 + m02 * c4 - m03 * c3) * inv;
            r.m02 = (m31 * s5 - m32 * s4 + m33 * s3) * inv;
            r.m03 = (-m21 * s5 + m22 * s4 - m23 * s3) * inv;

            r.m10 = (-m10 * c5 + m12 * c2 - m13 * c1) * inv;
            r.m11 = (m00 * c5 - m02 * c2 + m03 * c1) * inv;
            r.m12 = (-m30 * s5 + m32 * s2 - m33 * s1) * inv;
            r.m13 = (m20 * s5 - m22 * s2 + m23 * s1) * inv;

            r.m20 = (m10 * c4 - m11 * c2 + m13 * c0) * inv;
            r.m21 = (-m00 * c4 + m01 * c2 - m03 * c0) * inv;
            r.m22 = (m30 * s4 - m31 * s2 + m33 * s0) * inv;
            r.m23 = (-m20 * s4 + m21 * s2 - m23 * s0) * inv;

            r.m30 = (-m10 * c3 + m11 * c1 - m12 * c0) * inv;
            r.m31 = (m00 * c3 - m01 * c1 + m02 * c0) * inv;
            r.m32 = (-m30 * s3 + m31 * s1 - m32 * s0) * inv;
            r.m33 = (m20 * s3 - m21 * s1 + m22 * s0) * inv;
            return r;
        }
    }

    // ---- Conversion ----

    /// <summary>The same transform as a row-vector <see cref="Matrix4x4"/> (the transpose of this layout).</summary>
    public readonly Matrix4x4 ToNumerics() => new(
        m00, m10, m20, m30,
        m01, m11, m21, m31,
        m02, m12, m22, m32,
        m03, m13, m23, m33);

    /// <summary>
    /// The matrix of a row-vector <see cref="Matrix4x4"/> (the transpose of its layout), the same transform.
    /// </summary>
    public static Matrix4 FromNumerics(Matrix4x4 m) => new()
    {
        m00 = m.M11,
        m10 = m.M12,
        m20 = m.M13,
        m30 = m.M14,
        m01 = m.M21,
        m11 = m.M22,
        m21 = m.M23,
        m31 = m.M24,
        m02 = m.M31,
        m12 = m.M32,
        m22 = m.M33,
        m32 = m.M34,
        m03 = m.M41,
        m13 = m.M42,
        m23 = m.M43,
        m33 = m.M44,
    };

    // ---- Equality ----

    /// <inheritdoc/>
    public readonly bool Equals(Matrix4 other) =>
        GetColumn(0).Equals(other.GetColumn(0)) && GetColumn(1).Equals(other.GetColumn(1)) &&
        GetColumn(2).Equals(other.GetColumn(2)) && GetColumn(3).Equals(other.GetColumn(3));

    /// <inheritdoc/>
    public override readonly bool Equals(object? obj) => obj is Matrix4 other && Equals(other);

    /// <inheritdoc/>
    public override readonly int GetHashCode() =>
        HashCode.Combine(GetColumn(0), GetColumn(1), GetColumn(2), GetColumn(3));

    /// <summary>True when every element is exactly equal.</summary>
    public static bool operator ==(Matrix4 a, Matrix4 b) => a.Equals(b);

    /// <summary>True when any element differs.</summary>
    public static bool operator !=(Matrix4 a, Matrix4 b) => !a.Equals(b);

    /// <summary>The rows, "[m00, m01, m02, m03; m10, ...]".</summary>
    public override readonly string ToString() =>
        $"[{m00}, {m01}, {m02}, {m03}; {m10}, {m11}, {m12}, {m13}; {m20}, {m21}, {m22}, {m23}; {m30}, {m31}, {m32}, {m33}]";
}
