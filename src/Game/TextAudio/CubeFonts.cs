using Noctaris.Engine.Particles;
using Noctaris.Engine.Rendering;

namespace Noctaris.TextAudio;

/// <summary>One cube-font glyph: its lit pixels (x from the glyph's left, y from its top, 0 to 6) and its advance in cubes.</summary>
public struct CubeCharInfo
{
    public Vector2[] cubes;
    public int width;
}

/// <summary>
/// The scene's cube-pixel font: it turns two glyph images (letters, digits and signs; the score digits) into
/// cube patterns and writes them into particle systems, one particle per lit pixel. Texts use a ring of
/// 300 prepared particles; the nine score digits rewrite their own prepared particles in place.
/// </summary>
public partial class CubeFonts : Behaviour
{
    /// <summary>The glyph strip of <see cref="_FontImage"/>: character, column offset, width (spacing included).</summary>
    public static readonly IReadOnlyList<(char Char, int Offset, int Width)> Glyphs = BuildGlyphTable();

    /// <summary>Particles a text may use before the ring starts over.</summary>
    public const int PopupParticles = 300;

    /// <summary>The number particles prepared at least; more when the digit images need them.</summary>
    public const int NumberParticles = 150;

    [WorldLocal] private static partial CubeFonts? Singleton { get; set; }

    /// <summary>The last cube font created in this world.</summary>
    public static CubeFonts? singleton
    {
        get => S.Singleton is { IsAlive: true } s ? s : null;
        set => S.Singleton = value;
    }

    [Setting] public Texture2D? _FontImage;
    [Setting] public Texture2D? _FontImageNumbers;
    [Setting] public Material? _FontMaterial;

    public readonly Dictionary<char, CubeCharInfo> character2letter = new();
    public CubeCharInfo[] character2letter_numbers = new CubeCharInfo[10];
    public Particle[] number_particles = Array.Empty<Particle>();
    public Particle[] popup_particles = Array.Empty<Particle>();
    public int popup_pick_index;

    // The cubes' lifetimes are looks only: they come from a stream of their own, so spelling a pop-up never
    // shifts the game's random stream and a seeded run plays the same with or without cube texts.
    private readonly RandomSource m_LifetimeRandom = new(0x5C0FE);

    private static List<(char, int, int)> BuildGlyphTable()
    {
        var widths = new (char, int)[]
        {
            ('+', 4), ('1', 3), ('2', 6), ('3', 6), ('4', 6), ('5', 6), ('6', 6), ('7', 6), ('8', 6), ('9', 6), ('0', 6),
            ('A', 6), ('B', 6), ('C', 6), ('D', 6), ('E', 5), ('F', 5), ('G', 6), ('H', 6), ('I', 2), ('J', 6), ('K', 5),
            ('L', 5), ('M', 6), ('N', 6), ('O', 6), ('P', 6), ('Q', 6), ('R', 6), ('S', 6), ('T', 6), ('U', 6), ('V', 6),
            ('W', 8), ('X', 6), ('Y', 6), ('Z', 6), ('^', 6), (' ', 5),
        };
        var table = new List<(char, int, int)>(widths.Length);
        int offset = 0;
        foreach (var (c, w) in widths)
        {
            table.Add((c, offset, w));
            offset += w;
        }
        return table;
    }

    protected override void OnCreate()
    {
        singleton = this;
        if (_FontImage is not null)
            foreach (var (c, offset, width) in Glyphs) character2letter[c] = CubeCharacterInfo(_FontImage, offset, width);
        int mostCubes = 0;
        for (int d = 0; d < 10; d++)
        {
            character2letter_numbers[d] = _FontImageNumbers is not null
                ? CubeCharacterInfo(_FontImageNumbers, 5 * d, 5)
                : new CubeCharInfo { cubes = Array.Empty<Vector2>(), width = 5 };
            mostCubes = Math.Max(mostCubes, character2letter_numbers[d].cubes.Length);
        }
        // Nine digits of the fullest glyph always fit, whatever the images hold.
        number_particles = Prepare(Math.Max(NumberParticles, 9 * mostCubes));
        popup_particles = Prepare(PopupParticles);
        if (_FontMaterial is not null) _FontMaterial = new Material(_FontMaterial) { Name = _FontMaterial.Name + " (Cubes)", RenderQueue = 3999 };
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(S.Singleton, this)) S.Singleton = null;
    }

    private static Particle[] Prepare(int count)
    {
        var particles = new Particle[count];
        for (int i = 0; i < count; i++)
            particles[i] = new Particle { RemainingLifetime = 1e11f, AngularVelocity = 0f, Color = Color.White, Velocity = Vector3.Zero };
        return particles;
    }

    /// <summary>
    /// Reads one glyph: for rows 0 to 6 and columns 0 to width - 1, the pixel at column offset + x and image row
    /// 7 - y (rows counted from the bottom) is a cube when its red channel is above 0. Cubes run row by row from the top.
    /// </summary>
    public static CubeCharInfo CubeCharacterInfo(Texture2D image, int offset, int width)
    {
        var cubes = new List<Vector2>();
        for (int y = 0; y <= 6; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int px = offset + x, py = 7 - y;
                if (px >= image.Width || py >= image.Height) continue;
                if (image.GetPixel32(px, py).R > 0) cubes.Add(new Vector2(x, y));
            }
        }
        return new CubeCharInfo { cubes = cubes.ToArray(), width = width };
    }

    /// <summary>Spells <paramref name="text"/> into the cube text's particle system; characters without a glyph are skipped.</summary>
    public void Generate(string text, CubeText cubeText)
    {
        var ps = cubeText.ParticleSystem;
        if (ps is null) return;
        ps.Rendering.Material = _FontMaterial;
        float s = cubeText._Size;
        int w = 0;
        foreach (char c in text)
            if (character2letter.TryGetValue(c, out var info)) w += info.width;
        float centre = s * (w - 2) / 2f;

        var list = new List<Particle>();
        int advance = 0;
        foreach (char c in text)
        {
            if (!character2letter.TryGetValue(c, out var info)) continue;
            foreach (var cube in info.cubes)
            {
                var p = popup_particles[popup_pick_index];
                p.Position = new Vector3(centre - s * (cube.X + advance), 0f, s * (cube.Y - 2f));
                p.Velocity = Vector3.Zero;
                p.Size = s;
                p.StartLifetime = m_LifetimeRandom.Range(cubeText._LifeMin, cubeText._LifeMax);
                list.Add(p);
                popup_pick_index = (popup_pick_index + 1) % popup_particles.Length;
            }
            advance += info.width;
        }
        var sizeOverLifetime = ps.SizeOverLifetime;
        ps.SizeOverLifetime = null;
        ps.SetParticles(list.ToArray(), list.Count);
        ps.SizeOverLifetime = sizeOverLifetime;
    }

    /// <summary>
    /// Draws a non-negative score as nine cube digits, units first towards -x, in groups of three; leading
    /// zeros are drawn (12345 reads 000 012 345).
    /// </summary>
    public void PrintNumber(int points, float size, ParticleSystem ps)
    {
        ps.Rendering.Material = _FontMaterial;
        int w0 = character2letter_numbers[0].width;
        float centre = (7 * w0 + w0 / 2) * size / 2f;
        long value = Math.Max(0, points);
        float advance = 0f;
        int k = 0;
        for (int i = 0; i < 9; i++)
        {
            var digit = character2letter_numbers[(int)(value % 10)];
            value /= 10;
            foreach (var cube in digit.cubes)
            {
                if (k >= number_particles.Length) break;
                ref var p = ref number_particles[k++];
                p.Position = new Vector3(-(advance + cube.X) * size - centre, 0f, (cube.Y - 2f) * size);
                p.Size = size;
                p.RemainingLifetime = 1e10f;
                p.StartLifetime = 1e10f;
            }
            advance -= digit.width;
            if (i == 2 || i == 5) advance -= MathF.Round(digit.width * 0.2f);
        }
        var sizeOverLifetime = ps.SizeOverLifetime;
        ps.SizeOverLifetime = null;
        ps.SetParticles(number_particles, k);
        ps.SizeOverLifetime = sizeOverLifetime;
    }
}
