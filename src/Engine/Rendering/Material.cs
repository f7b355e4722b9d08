using System.Numerics;

namespace Noctaris.Engine.Rendering;

/// <summary>
/// A shader and the values it draws with: colours, floats, ints, vectors, matrices and textures by
/// name (case-sensitive), a scale and offset per texture (uv' = uv x scale + offset), keywords and a
/// render queue. Values for names the shader does not declare are kept but change nothing, and
/// <see cref="HasProperty"/> stays false for them. A read of an unset value gives the shader's
/// default, else zero (no texture, scale one).
/// <para>A material is shared by every renderer that holds it: a write reaches all of them. A
/// renderer's own instance (<see cref="Renderer.Material"/>) is a copy for that renderer alone.</para>
/// </summary>
public sealed class Material
{
    /// <summary>The main colour's property name.</summary>
    public const string ColorProperty = "_Color";
    /// <summary>The main texture's property name.</summary>
    public const string MainTextureProperty = "_MainTex";

    private static readonly Vector4 NoTransform = new(1f, 1f, 0f, 0f);

    private readonly Dictionary<string, Vector4> _values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Matrix4> _matrices = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _textureTransforms = new(StringComparer.Ordinal);
    private readonly HashSet<string> _keywords = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _tags = new(StringComparer.Ordinal);
    private static int s_nextSortKey;
    private Shader _shader;
    private int _renderQueue = -1;

    /// <summary>A run-unique number that groups the draws of one material next to each other.</summary>
    internal int SortKey { get; } = Interlocked.Increment(ref s_nextSortKey);

    static Material()
    {
        Assets.Resources.RegisterLoader("materials", [".json"], file => Parse(file.ReadAllText(), file.Name));
    }

    /// <summary>
    /// A material file: { "shader": "Lit/Flat", "color": "#RRGGBB[AA]", "texture": "path", "textureScale": [1, 1],
    /// "textureWrap": "Clamp" (what the main texture reads outside 0..1; it belongs to the texture, so every material of
    /// that texture sees it), "textureFilter": "Trilinear" (how the main texture is filtered, likewise the texture's own;
    /// trilinear gives it mip levels), "queue": 2000,
    /// "colors": { "_SpecColor": "#RRGGBB" }, "floats": { "_Glossiness": 0.5 }, "vectors": { "_Parameter": [1, 2, 3, 4] },
    /// "textures": { "_MainTexDest": "path" }, "keywords": [ "_EMISSION" ], "tags": { "RenderType": "Opaque" },
    /// "sprite": "Icons/Icons/star" (the main texture becomes that atlas's image, scaled and offset to show only the
    /// cell "star" across the mesh's 0..1 coordinates; see <see cref="SpriteAtlas.Load"/>) }.
    /// Only "shader" is required; unknown keys are errors so a typo does not pass silently. Every fault is a
    /// <see cref="FormatException"/> that names the material and the key, or the line of a JSON error.
    /// </summary>
    public static Material Parse(string json, string name)
    {
        System.Text.Json.JsonDocument doc;
        try
        {
            doc = System.Text.Json.JsonDocument.Parse(json, new System.Text.Json.JsonDocumentOptions
            {
                AllowTrailingCommas = true,
                CommentHandling = System.Text.Json.JsonCommentHandling.Skip,
            });
        }
        catch (System.Text.Json.JsonException ex)
        {
            string where = ex.LineNumber is long line ? $" at line {line + 1}, position {(ex.BytePositionInLine ?? 0) + 1}" : "";
            string reason = ex.Message;
            int cut = reason.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut > 0) reason = reason[..cut];
            throw new FormatException($"material {name}: not valid JSON{where}: {reason.TrimEnd('.', ' ')}");
        }
        using (doc)
        {
            try
            {
                return Read(doc.RootElement, name);
            }
            catch (InvalidOperationException)
            {
                // A key or text with a \u escape of half a surrogate pair: it cannot be read as text.
                throw new FormatException($"material {name}: a key or text is not valid text (a \\u escape of half a surrogate pair)");
            }
        }
    }

    private static Material Read(System.Text.Json.JsonElement root, string name)
    {
        if (root.ValueKind != System.Text.Json.JsonValueKind.Object)
            throw new FormatException($"material {name}: expected an object");
        if (!root.TryGetProperty("shader", out var shaderName) || shaderName.ValueKind != System.Text.Json.JsonValueKind.String)
            throw new FormatException($"material {name}: \"shader\" is missing");
        var shader = Shader.Find(shaderName.GetString()!)
            ?? throw new FormatException($"material {name}: unknown shader \"{shaderName.GetString()}\"");
        var material = new Material(shader) { Name = name };
        TextureWrapMode? textureWrap = null;
        FilterMode? textureFilter = null;
        foreach (var p in root.EnumerateObject())
        {
            switch (p.Name)
            {
                case "shader":
                    break;
                case "color":
                    if (p.Value.ValueKind != System.Text.Json.JsonValueKind.String || !Color.TryParseHex(p.Value.GetString()!, out var c))
                        throw new FormatException($"material {name}: \"color\" must be like \"#RRGGBB\"");
                    material.Color = c;
                    break;
                case "texture":
                    if (p.Value.ValueKind != System.Text.Json.JsonValueKind.String)
                        throw new FormatException($"material {name}: \"texture\" must be a texture path in quotes");
                    string texturePath = p.Value.GetString()!;
                    material.MainTexture = LoadTexture(name, texturePath);
                    break;
                case "sprite":
                {
                    if (p.Value.ValueKind != System.Text.Json.JsonValueKind.String)
                        throw new FormatException($"material {name}: \"sprite\" must be an atlas path and a cell name in quotes, like \"Icons/Icons/star\"");
                    var sprite = SpriteAtlas.Load(p.Value.GetString()!)
                        ?? throw new FormatException($"material {name}: the sprite \"{p.Value.GetString()}\" is not in its atlas");
                    material.ShowSprite(sprite);
                    break;
                }
                case "textureWrap":
                    if (p.Value.ValueKind != System.Text.Json.JsonValueKind.String || !Enum.TryParse<TextureWrapMode>(p.Value.GetString(), false, out var wrap)
                        || !Enum.IsDefined(wrap))
                        throw new FormatException($"material {name}: \"textureWrap\" must be \"Repeat\" or \"Clamp\", got {Scenes.DataLocation.Describe(p.Value)}");
                    textureWrap = wrap;
                    break;
                case "textureFilter":
                    if (p.Value.ValueKind != System.Text.Json.JsonValueKind.String || !Enum.TryParse<FilterMode>(p.Value.GetString(), false, out var filter)
                        || !Enum.IsDefined(filter))
                        throw new FormatException($"material {name}: \"textureFilter\" must be \"Point\", \"Bilinear\" or \"Trilinear\", got {Scenes.DataLocation.Describe(p.Value)}");
                    textureFilter = filter;
                    break;
                case "queue":
                    if (p.Value.ValueKind != System.Text.Json.JsonValueKind.Number || !p.Value.TryGetInt32(out int queue))
                        throw new FormatException($"material {name}: \"queue\" must be a whole number, got {Scenes.DataLocation.Describe(p.Value)}");
                    material.RenderQueue = queue;
                    break;
                case "textureScale":
                {
                    var scale = ReadVector(p.Value, name, p.Name);
                    if (p.Value.GetArrayLength() != 2)
                        throw new FormatException($"material {name}: \"textureScale\" must be two numbers, like [0.25, 0.25]");
                    material.MainTextureScale = new Vector2(scale.X, scale.Y);
                    break;
                }
                case "colors":
                    foreach (var e in Members(p.Value, name, p.Name))
                    {
                        if (e.Value.ValueKind != System.Text.Json.JsonValueKind.String || !Color.TryParseHex(e.Value.GetString()!, out var ec))
                            throw new FormatException($"material {name}: colour \"{e.Name}\" must be like \"#RRGGBB\"");
                        material.SetColor(e.Name, ec);
                    }
                    break;
                case "floats":
                    foreach (var e in Members(p.Value, name, p.Name))
                    {
                        if (e.Value.ValueKind != System.Text.Json.JsonValueKind.Number || !e.Value.TryGetSingle(out float ef) || !float.IsFinite(ef))
                            throw new FormatException($"material {name}: float \"{e.Name}\" must be a number");
                        material.SetFloat(e.Name, ef);
                    }
                    break;
                case "vectors":
                    foreach (var e in Members(p.Value, name, p.Name)) material.SetVector(e.Name, ReadVector(e.Value, name, e.Name));
                    break;
                case "textures":
                    foreach (var e in Members(p.Value, name, p.Name))
                    {
                        if (e.Value.ValueKind != System.Text.Json.JsonValueKind.String)
                            throw new FormatException($"material {name}: texture \"{e.Name}\" must be a path");
                        string path = e.Value.GetString()!;
                        material.SetTexture(e.Name, LoadTexture(name, path));
                    }
                    break;
                case "keywords":
                    if (p.Value.ValueKind != System.Text.Json.JsonValueKind.Array)
                        throw new FormatException($"material {name}: \"keywords\" must be an array of texts");
                    foreach (var k in p.Value.EnumerateArray())
                    {
                        if (k.ValueKind != System.Text.Json.JsonValueKind.String)
                            throw new FormatException($"material {name}: \"keywords\" must be an array of texts");
                        if (k.GetString() is { Length: > 0 } keyword) material.EnableKeyword(keyword);
                    }
                    break;
                case "tags":
                    foreach (var e in Members(p.Value, name, p.Name))
                    {
                        if (e.Value.ValueKind != System.Text.Json.JsonValueKind.String)
                            throw new FormatException($"material {name}: tag \"{e.Name}\" must be a text");
                        material.SetOverrideTag(e.Name, e.Value.GetString()!);
                    }
                    break;
                default:
                    throw new FormatException($"material {name}: unknown key \"{p.Name}\"");
            }
        }
        if (textureWrap is { } w)
        {
            if (material.MainTexture is not { } main)
                throw new FormatException($"material {name}: \"textureWrap\" needs a \"texture\"");
            main.Wrap = w;
        }
        if (textureFilter is { } f)
        {
            if (material.MainTexture is not { } main)
                throw new FormatException($"material {name}: \"textureFilter\" needs a \"texture\"");
            main.Filter = f;
        }
        return material;
    }

    private static System.Text.Json.JsonElement.ObjectEnumerator Members(System.Text.Json.JsonElement e, string material, string key) =>
        e.ValueKind == System.Text.Json.JsonValueKind.Object
            ? e.EnumerateObject()
            : throw new FormatException($"material {material}: \"{key}\" must be an object");

    private static Vector4 ReadVector(System.Text.Json.JsonElement e, string material, string key)
    {
        if (e.ValueKind != System.Text.Json.JsonValueKind.Array || e.GetArrayLength() is < 1 or > 4)
            throw new FormatException($"material {material}: vector \"{key}\" must be an array of one to four numbers");
        Span<float> f = stackalloc float[4];
        int i = 0;
        foreach (var x in e.EnumerateArray())
        {
            if (x.ValueKind != System.Text.Json.JsonValueKind.Number || !x.TryGetSingle(out f[i++]))
                throw new FormatException($"material {material}: vector \"{key}\" must be an array of one to four numbers");
        }
        return new Vector4(f[0], f[1], f[2], f[3]);
    }

    /// <summary>A material drawing with <paramref name="shader"/>, named after it, with no values set.</summary>
    public Material(Shader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        _shader = shader;
        Name = shader.Name;
    }

    /// <summary>A copy of <paramref name="source"/>: same shader, values, keywords and queue.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        _shader = source._shader;
        Name = source.Name;
        CopyPropertiesFrom(source);
    }

    /// <summary>The material's name; the shader's name unless set.</summary>
    public string Name { get; set; }

    /// <summary>Changing the shader keeps every stored value.</summary>
    public Shader Shader
    {
        get => _shader;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _shader = value;
            Version++;
        }
    }

    /// <summary>The material's own queue when set, else the shader's. Setting -1 returns to the shader's.</summary>
    public int RenderQueue
    {
        get => _renderQueue >= 0 ? _renderQueue : _shader.RenderQueue;
        set
        {
            _renderQueue = value < 0 ? -1 : value;
            Version++;
        }
    }

    /// <summary>Bumped by every change (the backend may cache per version).</summary>
    public int Version { get; private set; }

    /// <summary>True after <see cref="Destroy"/>.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Releases a material made at run time; renderers still holding it draw with their default.</summary>
    public void Destroy() => IsDestroyed = true;

    /// <summary>True when the shader declares <paramref name="name"/>.</summary>
    public bool HasProperty(string name) => _shader.HasProperty(name);

    // ---- The main colour and texture ----

    /// <summary>The "_Color" value.</summary>
    public Color Color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    /// <summary>The "_MainTex" texture.</summary>
    public Texture? MainTexture
    {
        get => GetTexture(MainTextureProperty);
        set => SetTexture(MainTextureProperty, value);
    }

    /// <summary>
    /// The main texture becomes the sprite's image, scaled and offset so a mesh's 0..1 texture coordinates show just
    /// the sprite's rectangle.
    /// </summary>
    public void ShowSprite(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        var uv = sprite.UvRect;
        MainTexture = sprite.Texture;
        MainTextureScale = new Vector2(uv.Z - uv.X, uv.W - uv.Y);
        MainTextureOffset = new Vector2(uv.X, uv.Y);
    }

    /// <summary>Scale of the main texture's coordinates.</summary>
    public Vector2 MainTextureScale
    {
        get => GetTextureScale(MainTextureProperty);
        set => SetTextureScale(MainTextureProperty, value);
    }

    /// <summary>Offset of the main texture's coordinates.</summary>
    public Vector2 MainTextureOffset
    {
        get => GetTextureOffset(MainTextureProperty);
        set => SetTextureOffset(MainTextureProperty, value);
    }

    // ---- Values ----

    /// <summary>Sets the colour <paramref name="name"/>.</summary>
    public void SetColor(string name, Color value) => SetVector(name, value.ToVector4());

    /// <summary>The colour <paramref name="name"/>; unset: the shader's default, else zero.</summary>
    public Color GetColor(string name) => Color.FromVector4(GetVector(name));

    /// <summary>Sets the float <paramref name="name"/>.</summary>
    public void SetFloat(string name, float value) => SetVector(name, new Vector4(value, 0f, 0f, 0f));

    /// <summary>The float <paramref name="name"/>; unset: the shader's default, else 0.</summary>
    public float GetFloat(string name) => GetVector(name).X;

    /// <summary>Ints are kept as floats, as shaders read them.</summary>
    public void SetInt(string name, int value) => SetFloat(name, value);

    /// <summary>The int <paramref name="name"/> (its float, truncated).</summary>
    public int GetInt(string name) => (int)GetFloat(name);

    /// <summary>Sets the vector <paramref name="name"/> (colours and floats share this storage).</summary>
    public void SetVector(string name, Vector4 value)
    {
        ArgumentNullException.ThrowIfNull(name);
        _values[name] = value;
        Version++;
    }

    /// <summary>The vector <paramref name="name"/>; unset: the shader's default, else zero.</summary>
    public Vector4 GetVector(string name)
    {
        if (_values.TryGetValue(name, out var v)) return v;
        var p = _shader.FindProperty(name);
        return p is not null && p.Type != ShaderPropertyType.Texture ? p.Default : Vector4.Zero;
    }

    /// <summary>Sets the matrix <paramref name="name"/>.</summary>
    public void SetMatrix(string name, Matrix4 value)
    {
        ArgumentNullException.ThrowIfNull(name);
        _matrices[name] = value;
        Version++;
    }

    /// <summary>The matrix <paramref name="name"/>; the identity when unset.</summary>
    public Matrix4 GetMatrix(string name) => _matrices.TryGetValue(name, out var m) ? m : Matrix4.Identity;

    /// <summary>Sets the texture <paramref name="name"/>; null clears it.</summary>
    public void SetTexture(string name, Texture? value)
    {
        ArgumentNullException.ThrowIfNull(name);
        _textures[name] = value;
        Version++;
    }

    /// <summary>The texture <paramref name="name"/>, or null when unset.</summary>
    public Texture? GetTexture(string name) => _textures.TryGetValue(name, out var t) ? t : null;

    /// <summary>Sets the coordinate scale of texture <paramref name="name"/>, keeping its offset.</summary>
    public void SetTextureScale(string name, Vector2 scale)
    {
        var st = GetTextureTransform(name);
        _textureTransforms[name] = new Vector4(scale.X, scale.Y, st.Z, st.W);
        Version++;
    }

    /// <summary>The coordinate scale of texture <paramref name="name"/>; (1, 1) when unset.</summary>
    public Vector2 GetTextureScale(string name)
    {
        var st = GetTextureTransform(name);
        return new Vector2(st.X, st.Y);
    }

    /// <summary>Sets the coordinate offset of texture <paramref name="name"/>, keeping its scale.</summary>
    public void SetTextureOffset(string name, Vector2 offset)
    {
        var st = GetTextureTransform(name);
        _textureTransforms[name] = new Vector4(st.X, st.Y, offset.X, offset.Y);
        Version++;
    }

    /// <summary>The coordinate offset of texture <paramref name="name"/>; (0, 0) when unset.</summary>
    public Vector2 GetTextureOffset(string name)
    {
        var st = GetTextureTransform(name);
        return new Vector2(st.Z, st.W);
    }

    /// <summary>Scale in X, Y and offset in Z, W: uv' = uv x (X, Y) + (Z, W).</summary>
    public Vector4 GetTextureTransform(string name) =>
        _textureTransforms.TryGetValue(name, out var st) ? st : NoTransform;

    // ---- Keywords ----

    /// <summary>Turns <paramref name="keyword"/> on.</summary>
    public void EnableKeyword(string keyword)
    {
        if (_keywords.Add(keyword)) Version++;
    }

    /// <summary>Turns <paramref name="keyword"/> off.</summary>
    public void DisableKeyword(string keyword)
    {
        if (_keywords.Remove(keyword)) Version++;
    }

    /// <summary>True when <paramref name="keyword"/> is on.</summary>
    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);

    /// <summary>The enabled keywords (a copy); setting replaces them all.</summary>
    public string[] ShaderKeywords
    {
        get => _keywords.ToArray();
        set
        {
            _keywords.Clear();
            if (value is not null)
                foreach (var k in value)
                    if (!string.IsNullOrEmpty(k)) _keywords.Add(k);
            Version++;
        }
    }

    // ---- Tags ----

    /// <summary>The tag the render type is known by ("Opaque", "Transparent", "TransparentCutout" ...).</summary>
    public const string RenderTypeTag = "RenderType";

    /// <summary>Overrides the shader's tag <paramref name="tag"/> for this material; an empty value removes the override.</summary>
    public void SetOverrideTag(string tag, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(tag);
        if (string.IsNullOrEmpty(value)) _tags.Remove(tag);
        else _tags[tag] = value;
        Version++;
    }

    /// <summary>
    /// The tag <paramref name="tag"/>: this material's override, else (with <paramref name="searchFallbacks"/>) the
    /// shader's own (only "RenderType" is declared), else <paramref name="defaultValue"/>.
    /// </summary>
    public string GetTag(string tag, bool searchFallbacks, string defaultValue = "")
    {
        if (_tags.TryGetValue(tag, out var value)) return value;
        if (searchFallbacks && tag == RenderTypeTag) return _shader.RenderType;
        return defaultValue;
    }

    /// <summary>The enabled keywords without a copy (for the backend).</summary>
    internal IReadOnlySet<string> Keywords => _keywords;

    /// <summary>Replaces every value, keyword and the queue with those of <paramref name="source"/> (the shader stays).</summary>
    public void CopyPropertiesFrom(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (ReferenceEquals(source, this)) return;
        Copy(source._values, _values);
        Copy(source._matrices, _matrices);
        Copy(source._textures, _textures);
        Copy(source._textureTransforms, _textureTransforms);
        _keywords.Clear();
        _keywords.UnionWith(source._keywords);
        Copy(source._tags, _tags);
        _renderQueue = source._renderQueue;
        Version++;
    }

    /// <summary>Every stored colour, float and vector value (for the backend).</summary>
    internal Dictionary<string, Vector4> Values => _values;

    internal Dictionary<string, Texture?> Textures => _textures;

    internal Dictionary<string, Matrix4> Matrices => _matrices;

    private static void Copy<T>(Dictionary<string, T> from, Dictionary<string, T> to)
    {
        to.Clear();
        foreach (var pair in from) to[pair.Key] = pair.Value;
    }

    /// <summary>"Material(name, shader)", for logs.</summary>
    public override string ToString() => $"Material({Name}, {_shader.Name})";

    // ---- Defaults shared by renderers that hold no material ----

    // Materials can be changed, so each world makes its own defaults (one world's tinted default never shows
    // in another's).
    private sealed class Defaults
    {
        public Material? Lit;
        public Material? Sprite;
        public Material? Line;
    }

    private static Defaults DefaultsOfWorld => World.Current.Local<Defaults>();

    /// <summary>White "Lit/Flat": what a mesh renderer without a material draws with.</summary>
    internal static Material DefaultLit => DefaultsOfWorld.Lit ??= new Material(Shader.Default) { Name = "Default-Lit" };

    internal static Material DefaultSprite => DefaultsOfWorld.Sprite ??= new Material(Shader.Require(Shader.SpriteShader)) { Name = "Default-Sprite" };

    internal static Material DefaultLine => DefaultsOfWorld.Line ??= new Material(Shader.Require(Shader.UnlitTransparent)) { Name = "Default-Line" };

    /// <summary>A texture a material file names: a missing one and one that cannot be read are told apart.</summary>
    private static Texture2D LoadTexture(string material, string path)
    {
        object? texture;
        try
        {
            texture = Assets.Resources.Cache.LoadCore(path, typeof(Texture2D), quiet: true);
        }
        catch (Scenes.SceneDataException ex)
        {
            throw new FormatException($"material {material}: texture \"{Storage.SafePath.Describe(path)}\" cannot be read: {ex.Message}");
        }
        return texture as Texture2D
            ?? throw new FormatException($"material {material}: texture \"{Storage.SafePath.Describe(path)}\" not found in {Assets.ResourceLoaders.DescribeFolders(typeof(Texture2D))}");
    }
}
