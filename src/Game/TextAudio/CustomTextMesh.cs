using Noctaris.Engine.Rendering;

namespace Noctaris.TextAudio;

/// <summary>Letter case applied to a <see cref="CustomTextMesh"/>'s text.</summary>
public enum CustomTextCase
{
    None = 0,
    Lower = 1,
    Upper = 2,
}

/// <summary>
/// Draws a text with a <see cref="CustomFont"/> as a mesh of textured quads, one per character, with its own
/// size, line and character spacing, alignment of lines, anchoring of the block and letter case. When its
/// object carries an engine text mesh instead, it only passes the text on to that mesh.
/// <para>The font's unknown-character glyph (by default "?") ends a line, so a character the font lacks
/// (a line feed among them) breaks the line there and draws nothing.</para>
/// </summary>
public class CustomTextMesh : Behaviour
{
    private const int QuestionMark = 63;

    [Setting] public string defaultText = "";
    [Setting] public CustomFont? customFont;
    [Setting] public CustomTextCase textCase = CustomTextCase.None;
    [Setting] public float size = 10f;
    [Setting] public float lineSpacing;
    [Setting] public float characterSpacing;
    [Setting] public float spaceMultiplier = 1f;
    [Setting] public TextAnchor anchor = TextAnchor.MiddleCenter;
    [Setting] public TextAlignment align = TextAlignment.Center;

    public List<CustomFont.Character>? chars;
    public MeshFilter? meshFilter;
    public Mesh? mesh;
    public Vector3 karetka;
    public Vector3 centerOffset;
    public TextMesh? textMesh;
    public string text_local = "";
    public Texture? textureDirt;

    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<int> _triangles = new();

    /// <summary>The current text; setting it runs <see cref="SetText"/>.</summary>
    public string text
    {
        get => text_local;
        set
        {
            text_local = value ?? "";
            SetText(text_local);
        }
    }

    protected override void OnCreate()
    {
        text_local = defaultText;
        textMesh = GetComponent<TextMesh>();
        var shared = GetComponent<Renderer>()?.SharedMaterial;
        if (shared is not null && shared.HasProperty("_DirtTex")) textureDirt = shared.GetTexture("_DirtTex");
    }

    protected override void OnStart()
    {
        if (textMesh is not null) return;
        chars = customFont?.chars;
        var renderer = GetComponent<Renderer>();
        if (renderer is not null)
        {
            if (renderer.SharedMaterial is null && customFont?.material is not null) renderer.SharedMaterial = customFont.material;
            if (renderer.SharedMaterial?.MainTexture is { } atlas) atlas.MipMapBias = -0.75f;
        }
        if (mesh is null)
        {
            mesh = new Mesh("CustomTextMesh");
            meshFilter = GetComponent<MeshFilter>();
            UpdateText();
        }
    }

    /// <summary>Applies the letter case, then puts the text on the engine text mesh or rebuilds the own mesh.</summary>
    public void SetText(string value)
    {
        value ??= "";
        value = textCase switch
        {
            CustomTextCase.Lower => value.ToLowerInvariant(),
            CustomTextCase.Upper => value.ToUpperInvariant(),
            _ => value,
        };
        if (textMesh is not null)
        {
            if (textureDirt is not null && textMesh.SharedMaterial is { } material && material.MainTexture is { } atlas
                && textureDirt.Width > 0 && textureDirt.Height > 0)
                material.SetTextureScale("_DirtTex", new Vector2(atlas.Width / (float)textureDirt.Width, atlas.Height / (float)textureDirt.Height));
            text_local = value;
            textMesh.Text = value;
            return;
        }
        text_local = value;
        UpdateText();
    }

    /// <summary>The object's world position plus the centre of the drawn text.</summary>
    public Vector3 GetCenterPosition() => Transform.Position + centerOffset;

    /// <summary>Rebuilds the own mesh from the current text.</summary>
    public void UpdateText()
    {
        if (meshFilter is null)
        {
            text_local = defaultText;
            meshFilter = GetComponent<MeshFilter>();
            if (meshFilter is null) return;
        }
        chars = customFont?.chars;
        mesh ??= new Mesh("CustomTextMesh");
        mesh.Clear(keepLayout: false);
        _vertices.Clear();
        _uvs.Clear();
        _triangles.Clear();

        karetka = Vector3.Zero;
        float widest = 0f;
        int lineStart = 0;
        int n = 0;
        string s = text_local ?? "";
        for (int i = 0; i < s.Length; i++)
        {
            var glyph = customFont?.FindCharacter(s[i]);
            if (glyph is null) continue;
            if (glyph.id == QuestionMark)
            {
                float lineWidth = karetka.X;
                AlignLine(lineStart, n, lineWidth);
                widest = MathF.Max(widest, lineWidth);
                karetka.X = 0f;
                karetka.Y -= lineSpacing + glyph.offset_y;
                lineStart = n;
                continue;
            }
            float o = glyph.id == 32 ? (glyph.offset_x + characterSpacing) * spaceMultiplier : glyph.offset_x + characterSpacing;
            _vertices.Add(karetka + size * new Vector3(o, -glyph.offset_y, 0f));
            _vertices.Add(karetka + size * new Vector3(glyph.w + o, -glyph.offset_y, 0f));
            _vertices.Add(karetka + size * new Vector3(glyph.w + o, -glyph.h - glyph.offset_y, 0f));
            _vertices.Add(karetka + size * new Vector3(o, -glyph.h - glyph.offset_y, 0f));
            _uvs.Add(new Vector2(glyph.x, glyph.y));
            _uvs.Add(new Vector2(glyph.x + glyph.u, glyph.y));
            _uvs.Add(new Vector2(glyph.x + glyph.u, glyph.y - glyph.v));
            _uvs.Add(new Vector2(glyph.x, glyph.y - glyph.v));
            _triangles.Add(n);
            _triangles.Add(n + 1);
            _triangles.Add(n + 2);
            _triangles.Add(n);
            _triangles.Add(n + 2);
            _triangles.Add(n + 3);
            karetka.X += size * (o + glyph.w);
            n += 4;
        }
        bool multiline = lineStart >= 1;
        if (multiline) AlignLine(lineStart, n, karetka.X);
        float width = MathF.Max(karetka.X, widest);

        int column = (int)anchor % 3, row = (int)anchor / 3;
        float x = column switch { 0 => 0f, 1 => -width / 2f, _ => -width };
        float f0 = chars is { Count: > 0 } ? chars[0].offset_y : 0f;
        float y = row switch
        {
            0 => 0f,
            1 => size * f0 - karetka.Y / 2f,
            _ => 2f * size * f0 - karetka.Y,
        };
        y -= lineSpacing * size * f0;
        if (multiline) x = 0f;

        var shift = new Vector3(x, y, 0f);
        for (int i = 0; i < _vertices.Count; i++) _vertices[i] += shift;
        if (_vertices.Count > 0)
        {
            var normals = new Vector3[_vertices.Count];
            Array.Fill(normals, new Vector3(0f, 0f, -1f));
            mesh.Vertices = _vertices.ToArray();
            mesh.Normals = normals;
            mesh.Uv = _uvs.ToArray();
            mesh.Triangles = _triangles.ToArray();
            mesh.RecalculateBounds();
            mesh.RecalculateNormals();
        }
        centerOffset = new Vector3(x + karetka.X / 2f, karetka.Y / 2f, karetka.Z / 2f);
        meshFilter.SharedMesh = mesh;
    }

    /// <summary>Moves the vertices of one line by its alignment.</summary>
    private void AlignLine(int from, int to, float lineWidth)
    {
        float dx = align switch
        {
            TextAlignment.Center => -lineWidth / 2f,
            TextAlignment.Right => -lineWidth,
            _ => 0f,
        };
        if (dx == 0f) return;
        for (int i = from; i < to; i++) _vertices[i] += new Vector3(dx, 0f, 0f);
    }
}
