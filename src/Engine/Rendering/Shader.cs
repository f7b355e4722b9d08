using Queues = Noctaris.Engine.Rendering.RenderQueue;

namespace Noctaris.Engine.Rendering;

/// <summary>
/// What a material's shader declares: its name, properties with defaults, keywords, default render
/// queue, blending, whether it is lit, the global values it reads and its passes. Shaders are found by
/// name: first the engine's own few (declared here), then the project's shader set in content/shaders
/// (one JSON file each, named by its path: content/shaders/BRDF/Lit.json is "BRDF/Lit"), so
/// <see cref="Material.HasProperty"/> answers alike headless. Each shader names the GLSL program the
/// backend compiles for it (<see cref="ShaderSource"/>, content/shaders/glsl), with its defines, the
/// pass's defines and one define per keyword that is on (the material's or a global one).
/// A material may hold values for undeclared names, but <see cref="Material.HasProperty"/> only answers
/// for declared ones.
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

    /// <summary>The GLSL program of shaders that name none: textured, tinted, lit when the shader is.</summary>
    public const string DefaultProgram = "surface";

    /// <summary>The define a lit shader's program gets.</summary>
    public const string LitDefine = "LIT";

    // The engine's own shaders: filled once by the type initialiser, read-only afterwards and shared by
    // every world. Shaders added at run time belong to the world that added them.
    private static readonly Dictionary<string, Shader> s_builtIn = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ShaderProperty> _byName = new(StringComparer.Ordinal);
    private readonly ShaderProperty[] _properties;
    private readonly string[] _keywords;
    private string[] _defines = Array.Empty<string>();
    private (string Define, string Property)[] _switches = Array.Empty<(string, string)>();
    private string[] _globals = Array.Empty<string>();
    private ShaderPass[] _passes;

    static Shader()
    {
        var white = Color.White;
        static void Add(Shader shader) => s_builtIn[shader.Name] = shader;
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
        Assets.Resources.RegisterLoader(ContentFolder, [".json"], file => Parse(file.ReadAllText(), NameOf(file)));
    }

    private static int s_nextSortKey;

    /// <summary>A run-unique number that groups the draws of one shader next to each other.</summary>
    internal int SortKey { get; } = Interlocked.Increment(ref s_nextSortKey);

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
        if (lit) _defines = [LitDefine];
        _passes = [new ShaderPass(Array.Empty<string>(), blend)];
    }


    /// <summary>The name materials and the backend know the shader by.</summary>
    public string Name { get; }

    /// <summary>The render queue materials take unless they set their own.</summary>
    public int RenderQueue { get; }

    /// <summary>How the shader's output (its first pass) is blended with what is already drawn.</summary>
    public ShaderBlend Blend { get; }

    /// <summary>The GLSL program the backend compiles for this shader (see <see cref="ShaderSource"/>).</summary>
    public string ProgramName { get; private set; } = DefaultProgram;

    /// <summary>Defines every variant of the program gets ("LIT" for the engine's lit shader).</summary>
    public IReadOnlyList<string> Defines => _defines;

    /// <summary>
    /// Defines a variant gets only while its material's float property is not 0: the code a value leaves idle (as
    /// damage marks at no damage) is then left out, not skipped at run time, which a software rasteriser cannot do for
    /// a branch. The program must draw the same either way when the value is 0.
    /// </summary>
    public IReadOnlyList<(string Define, string Property)> Switches => _switches;

    /// <summary>The bits of <paramref name="material"/>'s switches that are on, from bit 0 in <see cref="Switches"/>' order.</summary>
    public uint SwitchesOn(Material material)
    {
        ArgumentNullException.ThrowIfNull(material);
        uint mask = 0;
        for (int i = 0; i < _switches.Length && i < 32; i++)
            if (material.GetFloat(_switches[i].Property) != 0f) mask |= 1u << i;
        return mask;
    }

    /// <summary>Global values (<see cref="ShaderGlobals"/>) the program reads, by name.</summary>
    public IReadOnlyList<string> Globals => _globals;

    /// <summary>The passes, at least one: materials draw with the first, image passes choose one.</summary>
    public IReadOnlyList<ShaderPass> Passes => _passes;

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

    /// <summary>
    /// The shader of that name (case-sensitive): one the current world added with <see cref="Add"/>, else one
    /// of the engine's own, else the current world's content shader of that path; null when there is none.
    /// </summary>
    public static Shader? Find(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        var world = World.CurrentOrNull;
        if (world?.PeekLocal<AddedShaders>() is { } added && added.ByName.TryGetValue(name, out var own)) return own;
        if (s_builtIn.TryGetValue(name, out var known)) return known;
        if (world is null) return null;
        var cache = Assets.Resources.Cache;
        if (cache.Content is not { } content || content.IndexedPath(ContentFolder + "/" + name + ".json") is null) return null;
        var loaded = cache.Load<Shader>(name);
        // The content index ignores case; shader names do not.
        return loaded is not null && string.Equals(loaded.Name, name, StringComparison.Ordinal) ? loaded : null;
    }

    /// <summary>Folder of the project's shader files under content/.</summary>
    public const string ContentFolder = "shaders";

    /// <summary>
    /// A shader file: { "program": "surface", "defines": [..], "queue": 2000, "blend": "Opaque", "lit": true,
    /// "renderType": "Opaque", "properties": [ { "name": "_Color", "type": "Color", "default": "#FFFFFF" }, ..],
    /// "keywords": [..], "globals": [..], "switches": { "DEFINE": "_FloatProperty", .. }, "passes": [ { "defines": [..],
    /// "blend": "Alpha", "depthWrite": false, "depthTest": false }, ..] }. Every key but "properties" is optional;
    /// unknown keys are errors, and so is a switch on a property that is not a declared float.
    /// Blends: Opaque, Alpha, Additive, Multiply, Premultiplied, Material (from the material's "_SrcBlend",
    /// "_DstBlend" and "_ZWrite"). Property types: Color, Float, Vector, Texture, Matrix; a default is a number,
    /// an array of up to four numbers or a "#RRGGBB[AA]" colour.
    /// </summary>
    public static Shader Parse(string json, string name)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(json, new System.Text.Json.JsonDocumentOptions
        {
            AllowTrailingCommas = true,
            CommentHandling = System.Text.Json.JsonCommentHandling.Skip,
        });
        var root = doc.RootElement;
        if (root.ValueKind != System.Text.Json.JsonValueKind.Object) throw new FormatException($"shader {name}: expected an object");
        string program = DefaultProgram, renderType = "";
        int queue = Queues.Geometry;
        var blend = ShaderBlend.Opaque;
        bool lit = false;
        var properties = new List<ShaderProperty>();
        string[] defines = [], keywords = [], globals = [];
        var switches = new List<(string, string)>();
        var passes = new List<ShaderPass>();
        foreach (var p in root.EnumerateObject())
        {
            var v = p.Value;
            switch (p.Name)
            {
                case "program": program = RequireString(v, name, p.Name); break;
                case "queue": queue = v.GetInt32(); break;
                case "blend": blend = ParseBlend(RequireString(v, name, p.Name), name); break;
                case "lit": lit = v.GetBoolean(); break;
                case "renderType": renderType = RequireString(v, name, p.Name); break;
                case "defines": defines = Strings(v, name, p.Name); break;
                case "keywords": keywords = Strings(v, name, p.Name); break;
                case "globals": globals = Strings(v, name, p.Name); break;
                case "switches":
                    if (v.ValueKind != System.Text.Json.JsonValueKind.Object) throw new FormatException($"shader {name}: \"switches\" is not an object");
                    foreach (var e in v.EnumerateObject()) switches.Add((e.Name, RequireString(e.Value, name, "switches")));
                    break;
                case "properties":
                    foreach (var e in v.EnumerateArray()) properties.Add(ParseProperty(e, name));
                    break;
                case "passes":
                    foreach (var e in v.EnumerateArray()) passes.Add(ParsePass(e, name, blend));
                    break;
                default: throw new FormatException($"shader {name}: unknown key \"{p.Name}\"");
            }
        }
        // A pass without its own blend takes the shader's, whichever order the keys came in.
        for (int i = 0; i < passes.Count; i++)
            if (passes[i].InheritsBlend) passes[i] = passes[i].WithBlend(blend);
        var shader = new Shader(name, queue, blend, lit, properties, keywords, renderType.Length > 0 ? renderType : null)
        {
            ProgramName = program,
        };
        var allDefines = new List<string>(defines);
        if (lit && !allDefines.Contains(LitDefine)) allDefines.Add(LitDefine);
        shader._defines = allDefines.ToArray();
        shader._globals = globals;
        foreach (var (define, property) in switches)
            if (shader.FindProperty(property) is not { Type: ShaderPropertyType.Float })
                throw new FormatException($"shader {name}: the switch {define} follows \"{property}\", which is not a declared float");
        shader._switches = switches.ToArray();
        if (passes.Count > 0) shader._passes = passes.ToArray();
        return shader;
    }

    private static string NameOf(Assets.ResourceFile file)
    {
        // The indexed path keeps the file's own case: "shaders/BRDF/Lit.json" is "BRDF/Lit".
        string path = file.ContentPath;
        int start = ContentFolder.Length + 1;
        int end = path.EndsWith(".json", StringComparison.OrdinalIgnoreCase) ? path.Length - 5 : path.Length;
        return end > start ? path[start..end] : file.Path;
    }

    private static ShaderBlend ParseBlend(string text, string name) =>
        Enum.TryParse<ShaderBlend>(text, ignoreCase: false, out var b) && Enum.IsDefined(b)
            ? b
            : throw new FormatException($"shader {name}: unknown blend \"{text}\"");

    private static ShaderProperty ParseProperty(System.Text.Json.JsonElement e, string shader)
    {
        if (e.ValueKind != System.Text.Json.JsonValueKind.Object) throw new FormatException($"shader {shader}: a property is not an object");
        string pname = "", ptype = "";
        System.Text.Json.JsonElement? def = null;
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "name": pname = RequireString(p.Value, shader, "name"); break;
                case "type": ptype = RequireString(p.Value, shader, "type"); break;
                case "default": def = p.Value.Clone(); break;
                default: throw new FormatException($"shader {shader}: property key \"{p.Name}\" is unknown");
            }
        }
        if (pname.Length == 0) throw new FormatException($"shader {shader}: a property has no name");
        if (!Enum.TryParse<ShaderPropertyType>(ptype, ignoreCase: false, out var type) || !Enum.IsDefined(type))
            throw new FormatException($"shader {shader}: property {pname} has the unknown type \"{ptype}\"");
        var value = System.Numerics.Vector4.Zero;
        if (def is { } d)
        {
            if (type is ShaderPropertyType.Texture or ShaderPropertyType.Matrix)
                throw new FormatException($"shader {shader}: property {pname} of type {type} takes no default");
            value = ParseDefault(d, shader, pname);
        }
        else if (type == ShaderPropertyType.Color)
        {
            value = System.Numerics.Vector4.One;
        }
        return new ShaderProperty(pname, type, value);
    }

    private static System.Numerics.Vector4 ParseDefault(System.Text.Json.JsonElement d, string shader, string property)
    {
        switch (d.ValueKind)
        {
            case System.Text.Json.JsonValueKind.Number:
                return new System.Numerics.Vector4(d.GetSingle(), 0f, 0f, 0f);
            case System.Text.Json.JsonValueKind.String when Color.TryParseHex(d.GetString()!, out var c):
                return c.ToVector4();
            case System.Text.Json.JsonValueKind.Array when d.GetArrayLength() is >= 1 and <= 4:
            {
                Span<float> f = stackalloc float[4];
                int i = 0;
                foreach (var x in d.EnumerateArray()) f[i++] = x.GetSingle();
                return new System.Numerics.Vector4(f[0], f[1], f[2], f[3]);
            }
            default:
                throw new FormatException($"shader {shader}: the default of {property} is not a number, an array of up to four numbers or a colour");
        }
    }

    private static ShaderPass ParsePass(System.Text.Json.JsonElement e, string shader, ShaderBlend blend)
    {
        string[] defines = [];
        ShaderBlend? own = null;
        bool? depthWrite = null;
        bool depthTest = true;
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "defines": defines = Strings(p.Value, shader, "defines"); break;
                case "blend": own = ParseBlend(RequireString(p.Value, shader, "blend"), shader); break;
                case "depthWrite": depthWrite = p.Value.GetBoolean(); break;
                case "depthTest": depthTest = p.Value.GetBoolean(); break;
                default: throw new FormatException($"shader {shader}: pass key \"{p.Name}\" is unknown");
            }
        }
        return new ShaderPass(defines, own ?? blend, depthWrite, depthTest, inheritsBlend: own is null);
    }

    private static string RequireString(System.Text.Json.JsonElement v, string shader, string key) =>
        v.ValueKind == System.Text.Json.JsonValueKind.String && v.GetString() is { Length: > 0 } s
            ? s
            : throw new FormatException($"shader {shader}: \"{key}\" must be a non-empty text");

    private static string[] Strings(System.Text.Json.JsonElement v, string shader, string key)
    {
        if (v.ValueKind != System.Text.Json.JsonValueKind.Array) throw new FormatException($"shader {shader}: \"{key}\" must be an array of texts");
        var result = new string[v.GetArrayLength()];
        int i = 0;
        foreach (var e in v.EnumerateArray()) result[i++] = RequireString(e, shader, key);
        return result;
    }

    /// <summary>Makes a shader findable by its name in the current world, in place of one of the same name.</summary>
    public static void Add(Shader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        World.Current.Local<AddedShaders>().ByName[shader.Name] = shader;
    }

    private sealed class AddedShaders
    {
        public readonly Dictionary<string, Shader> ByName = new(StringComparer.Ordinal);
    }

    /// <summary>The shader of materials that name none: "Lit/Flat".</summary>
    public static Shader Default => Find(LitFlat)!;

    /// <summary>The known shader of that name; throws when there is none.</summary>
    public static Shader Require(string name) => Find(name) ?? throw new InvalidOperationException($"Shader \"{name}\" is not known.");

    /// <summary>"Shader(name)", for logs.</summary>
    public override string ToString() => $"Shader({Name})";
}
