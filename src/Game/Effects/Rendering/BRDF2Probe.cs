using Noctaris.Engine.Rendering;

namespace Noctaris.Effects.Rendering;

/// <summary>
/// A utility that adds a directional light to spherical-harmonics coefficients (bands 0 to 2, nine per
/// colour channel), as light probes store them. It has no behaviour of its own.
/// </summary>
public class BRDF2Probe : Behaviour
{
    /// <summary>Normalisation of a directional light's projection (16π/17).</summary>
    public const float DirectionalNormalisation = 2.956793f;

    [Setting] public Texture? _BRDFTexture;
    [Setting] public float _Intensity = 1f;
    [Setting] public Vector3[] positions = Array.Empty<Vector3>();
    [Setting] public float[] coefficients = Array.Empty<float>();

    /// <summary>
    /// Adds the light of <paramref name="color"/> from <paramref name="direction"/> to the 27 coefficients of
    /// <paramref name="coefficients"/> that start at <paramref name="index"/> (basis function i, channel c at index + 3i + c).
    /// </summary>
    public static void AddSHDirectionalLight(Color color, Vector3 direction, float intensity, float[] coefficients, int index)
    {
        ArgumentNullException.ThrowIfNull(coefficients);
        float x = direction.X, y = direction.Y, z = direction.Z;
        Span<float> b = stackalloc float[9];
        b[0] = 0.2820948f;
        b[1] = -0.48860252f * y;
        b[2] = 0.48860252f * z;
        b[3] = -0.48860252f * x;
        b[4] = 1.0925485f * x * y;
        b[5] = -1.0925485f * y * z;
        b[6] = 0.9461747f * (z * z - 1f / 3f);
        b[7] = -1.0925485f * x * z;
        b[8] = 0.54627424f * (x * x - y * y);
        Span<float> rgb = [color.R, color.G, color.B];
        for (int i = 0; i < 9; i++)
            for (int c = 0; c < 3; c++)
                coefficients[index + 3 * i + c] += 2f * intensity * rgb[c] * DirectionalNormalisation * b[i];
    }
}
