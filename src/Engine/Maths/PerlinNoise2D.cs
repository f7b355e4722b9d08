namespace Noctaris.Engine;

/// <summary>
/// Gradient noise on a 256 x 256 lattice with the quintic fade. The lattice hash is a fixed shuffle,
/// made once from a constant seed, so every run and every machine sees the same field.
/// </summary>
internal static class PerlinNoise2D
{
    // Twice 256 entries so corner look-ups never need a wrap.
    private static readonly byte[] s_perm = BuildPermutation();

    // Eight gradient directions; the diagonals make the raw range about -1..1.
    private static readonly float[] s_gradX = { 1f, -1f, 1f, -1f, 1f, -1f, 0f, 0f };
    private static readonly float[] s_gradY = { 1f, 1f, -1f, -1f, 0f, 0f, 1f, -1f };

    public static float Sample(float x, float y)
    {
        float fx = MathF.Floor(x);
        float fy = MathF.Floor(y);
        int xi = (int)fx & 255;
        int yi = (int)fy & 255;
        float dx = x - fx;
        float dy = y - fy;

        var perm = s_perm;
        int a = perm[xi] + yi;
        int b = perm[xi + 1] + yi;
        float n00 = Dot(perm[a], dx, dy);
        float n10 = Dot(perm[b], dx - 1f, dy);
        float n01 = Dot(perm[a + 1], dx, dy - 1f);
        float n11 = Dot(perm[b + 1], dx - 1f, dy - 1f);

        float u = Fade(dx);
        float v = Fade(dy);
        float nx0 = n00 + (n10 - n00) * u;
        float nx1 = n01 + (n11 - n01) * u;
        float n = nx0 + (nx1 - nx0) * v;
        return Maths.Clamp01(0.5f + 0.5f * n);
    }

    private static float Dot(int hash, float x, float y)
    {
        int g = hash & 7;
        return s_gradX[g] * x + s_gradY[g] * y;
    }

    private static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    private static byte[] BuildPermutation()
    {
        var table = new byte[512];
        for (int i = 0; i < 256; i++) table[i] = (byte)i;
        var random = new RandomSource(0x5EED);
        for (int i = 255; i > 0; i--)
        {
            int j = random.Range(0, i + 1);
            (table[i], table[j]) = (table[j], table[i]);
        }
        for (int i = 0; i < 256; i++) table[256 + i] = table[i];
        return table;
    }
}
