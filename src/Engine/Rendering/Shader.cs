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
    /// <summary>Name of the unlit shader with a flat colour.</summary>
    public const string UnlitColor = "Unlit/Color";
    /// <summary>Name of the unlit shader with a texture tinted by a colour.</summary>
    public const string UnlitTexture = "Unlit/Texture";
    /// <summary>Name of the unlit, alpha-blended shader with a texture.</summary>
    public const string UnlitTransparent = "Unlit/Transparent";
    /// <summary>Name of the shader text meshes draw with.</summary>
    public const string TextShader = "Text";
    /// <summary>Name of the shader sprites draw with.</summary>
    public const string SpriteShader = "Sprite";
    /// <summary>Name of the additive particle shader.</summary>
    public const string ParticlesAdditive = "Particles/Additive";
    /// <summary>Name of the lit, flat-shaded shader renderers without a material draw with.</summary>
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

    /// <summary>The name materials and the backend know the shader by.</summary>
    public string Name { get; }

    /// <summary>The render queue materials take unless they set their own.</summary>
    public int RenderQueue { get; }

    /// <summary>How the shader's output is blended with what is already drawn.</summary>
    public ShaderBlend Blend { get; }

    /// <summary>Whether the shader reacts to lights, fog and ambient light.</summary>
    public bool IsLit { get; }

    /// <summary>The "RenderType" tag: "Opaque", "Transparent" or the shader's own.</summary>
    public string RenderType { get; }

    /// <summary>The declared properties with their defaults.</summary>
    public IReadOnlyList<ShaderProperty> Properties => _properties;

    /// <summary>Keywords the shader reacts to.</summary>
    public IReadOnlyList<string> Keywords => _keywords;

    /// <summary>True when the shader declares the property <paramref name="name"/>.</summary>
    public bool HasProperty(string name) => _byName.ContainsKey(name);

    /// <summary>The declared property <paramref name="name"/>, or null.</summary>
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

    /// <summary>"Shader(name)", for logs.</summary>
    public override string ToString() => $"Shader({Name})";
}
