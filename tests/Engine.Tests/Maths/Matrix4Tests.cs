/*
 * Pins down the conventions of Matrix4 by comparing its results with hand-worked points, with
 * System.Numerics and with Rotations. Matrices act on column vectors, so translation sits in
 * column 3 and the right factor of a product applies first. The projections look down -z and map
 * depth to -1..1, while LookAt aims +z. The tests share only the two tolerance helpers, so they
 * can run in any order.
 */
using System.Numerics;

namespace Noctaris.Engine.Tests.Maths;

public class Matrix4Tests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    private static void NearIdentity(Matrix4 m, float tolerance)
    {
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.True(MathF.Abs(m[r, c] - (r == c ? 1f : 0f)) <= tolerance, $"({r}, {c}) = {m[r, c]}");
    }

    [Fact]
    public void TRS_times_its_inverse_is_identity()
    {
        var random = new RandomSource(3);
        for (int i = 0; i < 200; i++)
        {
            // The z scale is negative, so each draw is mirrored as well as stretched. Scales stay
            // at least 0.1 away from zero, which keeps the determinant's size near 0.001 or above
            // and the inverse well defined.
            var m = Matrix4.TRS(
                random.InsideUnitSphere * 50f,
                Rotations.Euler(random.Range(0f, 360f), random.Range(0f, 360f), random.Range(0f, 360f)),
                new Vector3(random.Range(0.1f, 4f), random.Range(0.1f, 4f), random.Range(-4f, -0.1f)));
            NearIdentity(m * m.Inverse, 1e-4f);
            NearIdentity(m.Inverse * m, 1e-4f);
        }
        // A y scale of 0 flattens space and cannot be undone; the inverse is then the zero matrix,
        // not an exception or NaN.
        Assert.Equal(Matrix4.Zero, Matrix4.Scale(new Vector3(1f, 0f, 1f)).Inverse);
    }

    [Fact]
    public void TRS_layout_scales_then_rotates_then_translates()
    {
        var position = new Vector3(1f, 2f, 3f);
        var rotation = Rotations.Euler(20f, 30f, 40f);
        var scale = new Vector3(2f, 3f, 4f);
        var m = Matrix4.TRS(position, rotation, scale);

        Assert.Equal(new Vector4(position, 1f), m.GetColumn(3));
        Assert.Equal(3f, m[2, 3]);
        Assert.Equal(new Vector4(0f, 0f, 0f, 1f), m.GetRow(3));

        var v = new Vector3(0.5f, -1f, 2f);
        Near(position + Vector3.Transform(v * scale, rotation), m.MultiplyPoint3x4(v));
        Near(position + Vector3.Transform(v * scale, rotation), m.MultiplyPoint(v));
        Near(Vector3.Transform(v * scale, rotation), m.MultiplyVector(v));

        // a * b applies b first.
        var ts = Matrix4.Translate(position) * Matrix4.Scale(scale);
        // Here v * scale is (1, -3, 8), and adding the position gives (2, -1, 11). The other order
        // would scale the translation too and give (3, 3, 20).
        Near(position + v * scale, ts.MultiplyPoint3x4(v));
    }

    [Fact]
    public void Numerics_conversion_transposes_and_round_trips()
    {
        var m = Matrix4.TRS(new Vector3(4f, 5f, 6f), Rotations.Euler(10f, 70f, -20f), new Vector3(1f, 2f, 3f));
        var n = m.ToNumerics();
        var v = new Vector3(1f, -2f, 0.5f);
        // Numerics multiplies a row vector from the left, so the same transform needs the
        // transposed layout to move v to the same place.
        Near(m.MultiplyPoint3x4(v), Vector3.Transform(v, n));
        Assert.Equal(m, Matrix4.FromNumerics(n));
        Assert.Equal(new Vector4(n.M41, n.M42, n.M43, n.M44), m.GetColumn(3)); // translation: their row 4, our column 3
        Assert.Equal(m.GetColumn(3), m.Transpose.GetRow(3));

        var q = Rotations.Euler(33f, -12f, 80f);
        var fromLibrary = Matrix4.FromNumerics(Matrix4x4.CreateFromQuaternion(q));
        var ours = Matrix4.Rotate(q);
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.Equal(fromLibrary[r, c], ours[r, c], 5);
    }

    [Fact]
    public void Perspective_maps_near_to_minus_one_and_far_to_plus_one()
    {
        const float near = 0.3f, far = 1000f, fov = 60f, aspect = 16f / 9f;
        var p = Matrix4.Perspective(fov, aspect, near, far);
        Assert.Equal(-1f, p.MultiplyPoint(new Vector3(0f, 0f, -near)).Z, 4);
        Assert.Equal(1f, p.MultiplyPoint(new Vector3(0f, 0f, -far)).Z, 3);

        // Half the view height at depth 10 is tan(30°) * 10, about 5.77, so the point tested is
        // the top right corner of the view. The expected z comes from the same matrix, which
        // leaves x and y as the things under test.
        float halfHeight = MathF.Tan(fov * 0.5f * MathF.PI / 180f) * 10f;
        Near(new Vector3(1f, 1f, p.MultiplyPoint(new Vector3(0f, 0f, -10f)).Z),
            p.MultiplyPoint(new Vector3(halfHeight * aspect, halfHeight, -10f)));

        var clip = p * new Vector4(0f, 0f, -10f, 1f);
        Assert.Equal(10f, clip.W, 5); // w carries the depth in front of the camera
    }

    [Fact]
    public void Ortho_maps_the_box_to_the_unit_cube()
    {
        // Near 1 and far 11 are distances in front of the camera, so the box corners lie at z = -1
        // and z = -11.
        var o = Matrix4.Ortho(-4f, 4f, -3f, 3f, 1f, 11f);
        Near(new Vector3(-1f, -1f, -1f), o.MultiplyPoint(new Vector3(-4f, -3f, -1f)));
        Near(new Vector3(1f, 1f, 1f), o.MultiplyPoint(new Vector3(4f, 3f, -11f)));
    }

    [Fact]
    public void LookAt_places_and_aims()
    {
        // The result places an object: it carries the local origin to the eye. A view matrix would
        // do the reverse and bring the eye to the origin.
        var m = Matrix4.LookAt(new Vector3(0f, 0f, -5f), Vector3.Zero, Vector3.UnitY);
        Near(new Vector3(0f, 0f, -5f), m.MultiplyPoint3x4(Vector3.Zero));
        Near(Vector3.UnitZ, m.MultiplyVector(Vector3.UnitZ));
    }

    [Fact]
    public void Indexer_rows_and_columns_agree()
    {
        var m = Matrix4.Identity;
        m[1, 3] = 7f;
        Assert.Equal(7f, m.m13);
        m.SetColumn(2, new Vector4(1f, 2f, 3f, 4f));
        Assert.Equal(3f, m[2, 2]);
        Assert.Equal(4f, m.m32);
        Assert.Throws<IndexOutOfRangeException>(() => m[4, 0]);
    }
}
