using Queues = Noctaris.Engine.Rendering.RenderQueue;

namespace Noctaris.Engine.Rendering;

/// <summary>
/// What a material's shader declares: its name, properties with defaults, keywords, default render
/// queue, blending and whether it is lit. Shaders are found by name among the known set; the backend
/// supplies the program for each name. A material may hold values for undeclared names, but
/// <see cref="Material.HasProperty"/> only answers for declared ones.
/// </summary>
public sealed class Shader
{
    public const string UnlitColor = "Unlit/Color";
    public const string UnlitTexture = "Unlit/Texture";
    public const string UnlitTransparent = "Unlit/Transparent";
    public const string TextShader = "Text";
    public const string SpriteShader = "Sprite";
    public const string ParticlesAdditive = "Particles/Additive";
    public const string LitFlat = "Lit/Flat";

    private static readonly Dictionary<string, Shader> s_known = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ShaderProperty> _byName = new(StringComparer.Ordinal);
    private readonly ShaderProperty[] _properties;
    private readonly string[] _keywords;

    static Shader()
    {
        var white = Color.White;
        Add(new Shader(UnlitColor, Queues.Geometry, ShaderBlend.Opaque, false, [ShaderProperty.Color("_Color", white)]));
        Add(new Shader(UnlitTexture, Queues.Geometry, ShaderBlend.Opaque, false,
            [ShaderProperty.Texture("_MainTex"), ShaderProperty.Color("_Color", white)]));
        Add(new Shader(UnlitTransparent, Queues.Transparent, ShaderBlend.Alpha, false,
            [ShaderProperty.Texture("_MainTex"), ShaderProperty.Color("_Color", white)]));
        Add(new Shader(TextShader, Queues.Transparent, ShaderBlend.Alpha, false,
            [ShaderProperty.Texture("_MainTex"), ShaderProperty.Color("_Color", white)]));
        Add(new Shader(SpriteShader, Queues.Transparent, ShaderBlend.Alpha, false,
            [ShaderProperty.Texture("_MainTex"), ShaderProperty.Color("_Color", white)]));
        Add(new Shader(ParticlesAdditive, Queues.Transparent, ShaderBlend.Additive, false,
            [ShaderProperty.Texture("_MainTex"), ShaderProperty.Color("_TintColor", new Color(0.5f, 0.5f, 0.5f, 0.5f))]));
        Add(new Shader(LitFlat, Queues.Geometry, ShaderBlend.Opaque, true,
            [ShaderProperty.Color("_Color", white), ShaderProperty.Texture("_MainTex")]));
    }

    /// <param name="name">The content name materials and data refer to.</param>
    /// <param name="renderQueue">Queue of materials that do not set their own.</param>
    /// <param name="blend">How the output is blended.</param>
    /// <param name="lit">True when the shader uses the lights, ambient colour and fog.</param>
    /// <param name="properties">Declared properties with their defaults.</param>
    /// <param name="keywords">Keywords the shader reacts to.</param>
    /// <param name="renderType">The "RenderType" tag ("Opaque", "Transparent"); derived from the blend when null.</param>
    public Shader(string name, int renderQueue, ShaderBlend blend, bool lit, IEnumerable<ShaderProperty> properties,
        IEnumerable<string>? keywords = null, string? renderType = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(properties);
        Name = name;
        RenderQueue = renderQueue;
        Blend = blend;
        IsLit = lit;
        _properties = properties.ToArray();
        foreach (var p in _properties) _byName[p.Name] = p;
        _keywords = keywords?.ToArray() ?? Array.Empty<string>();
        RenderType = renderType ?? (blend == ShaderBlend.Opaque ? "Opaque" : "Transparent");
    }

    public string Name { get; }

    public int RenderQueue { get; }

    public ShaderBlend Blend { get; }

    public bool IsLit { get; }

    public string RenderType { get; }

    public IReadOnlyList<ShaderProperty> Properties => _properties;

    /// <summary>Keywords the shader reacts to.</summary>
    public IReadOnlyList<string> Keywords => _keywords;

    public bool HasProperty(string name) => _byName.ContainsKey(name);

    public ShaderProperty? FindProperty(string name) => _byName.TryGetValue(name, out var p) ? p : null;

    /// <summary>The known shader of that name, or null.</summary>
    public static Shader? Find(string name)
    {
        lock (s_known) return s_known.TryGetValue(name, out var s) ? s : null;
    }

    /// <summary>Makes a shader findable by its name, replacing one of the same name.</summary>
    public static void Add(Shader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        lock (s_known) s_known[shader.Name] = shader;
    }

    /// <summary>The shader of materials that name none: "Lit/Flat".</summary>
    public static Shader Default => Find(LitFlat)!;

    /// <summary>The known shader of that name; throws when there is none.</summary>
    public static Shader Require(string name) => Find(name) ?? throw new InvalidOperationException($"Shader \"{name}\" is not known.");

    public override string ToString() => $"Shader({Name})";
}
