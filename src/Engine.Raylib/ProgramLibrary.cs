using System.Text;
using Noctaris.Engine.Diagnostics;
using Noctaris.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Noctaris.Engine.Raylib;

/// <summary>
/// The compiled variants of the project's shader programs, made on first use: for a shader, one of its
/// passes and the keywords that are on, the program named by the shader (content/shaders/glsl) is
/// compiled with "#define VERTEX" or "#define FRAGMENT", the shader's defines, the pass's defines and one
/// define per keyword. A program that is missing or does not compile is reported once and replaced by
/// a small built-in one (texture times tint), so the picture keeps going.
/// </summary>
internal sealed class ProgramLibrary : IDisposable
{
    private readonly record struct Key(Rendering.Shader Shader, int Pass, uint Keywords, bool PointLights);

    /// <summary>The define that leaves a program's point lights out (see <see cref="Get"/>).</summary>
    public const string NoPointLights = "NO_POINT_LIGHTS";

    private const string FallbackSource = """
        #ifdef VERTEX
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 u_mvp;
        uniform vec4 _MainTex_ST;
        out vec2 v_uv;
        out vec4 v_color;
        void main()
        {
            v_uv = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
            v_color = vertexColor;
            gl_Position = u_mvp * vec4(vertexPosition, 1.0);
        }
        #endif
        #ifdef FRAGMENT
        in vec2 v_uv;
        in vec4 v_color;
        uniform sampler2D _MainTex;
        uniform vec4 u_tint;
        out vec4 finalColor;
        void main() { finalColor = texture(_MainTex, v_uv) * u_tint * v_color; }
        #endif
        """;

    private readonly Dictionary<Key, GpuProgram> _variants = new();
    private readonly Dictionary<string, string?> _sources = new(StringComparer.Ordinal);
    private readonly List<GpuProgram> _all = new();
    private readonly List<string> _defines = new();
    private bool _disposed;

    public ProgramLibrary()
    {
        Fallback = Compile(FallbackSource, Array.Empty<string>(), null, "built-in")
            ?? throw new InvalidOperationException("The built-in shader did not compile; see the native log above.");
    }

    /// <summary>Texture times tint, for what has no program of its own.</summary>
    public GpuProgram Fallback { get; }

    /// <summary>Variants compiled so far.</summary>
    public int Count => _variants.Count;

    /// <summary>Programs the driver has been asked to compile and link so far (a variant that serves another counts once).</summary>
    public int Compiles { get; private set; }

    /// <summary>
    /// The variant of <paramref name="shader"/>'s pass <paramref name="pass"/> with the keywords of
    /// <paramref name="keywordMask"/> on (bit i: the shader's keyword i; after the keywords, its switches). Without <paramref name="pointLights"/>, a
    /// program that reads point lights is compiled with <see cref="NoPointLights"/> defined, for draws no point light
    /// reaches, unless the variant with them (compiled first) does not read them: then that one serves both, so a
    /// variant without lights in its defines (unlit, post) is compiled once.
    /// </summary>
    public GpuProgram Get(Rendering.Shader shader, int pass, uint keywordMask, bool pointLights = true)
    {
        var key = new Key(shader, pass, keywordMask, pointLights);
        if (_variants.TryGetValue(key, out var program)) return program;
        string? source = Source(shader.ProgramName);
        if (!pointLights)
        {
            // Nothing to leave out when the variant with the lights does not read them (its defines leave them out):
            // the one variant serves both.
            var lit = Get(shader, pass, keywordMask);
            if (source is null || lit.PointCount < 0)
            {
                _variants[key] = lit;
                return lit;
            }
        }

        _defines.Clear();
        _defines.AddRange(shader.Defines);
        if ((uint)pass < (uint)shader.Passes.Count) _defines.AddRange(shader.Passes[pass].Defines);
        var keywords = shader.Keywords;
        for (int i = 0; i < keywords.Count && i < 32; i++)
            if ((keywordMask & (1u << i)) != 0) _defines.Add(keywords[i]);
        var switches = shader.Switches;
        for (int i = 0; i < switches.Count && keywords.Count + i < 32; i++)
            if ((keywordMask & (1u << (keywords.Count + i))) != 0) _defines.Add(switches[i].Define);
        if (!pointLights) _defines.Add(NoPointLights);

        string label = $"{shader.Name} pass {pass}" + (_defines.Count > 0 ? " [" + string.Join(' ', _defines) + "]" : "");
        program = source is null ? null : Compile(source, _defines, shader, label);
        if (program is null)
        {
            Log.Error($"Shader \"{label}\": program \"{shader.ProgramName}\" is missing or does not compile; drawing it plainly.");
            program = Fallback;
        }
        _variants[key] = program;
        return program;
    }

    /// <summary>Forgets the per-program upload state (at the start of each frame).</summary>
    public void BeginFrame()
    {
        for (int i = 0; i < _all.Count; i++) _all[i].Reset();
    }

    private string? Source(string name)
    {
        if (_sources.TryGetValue(name, out var text)) return text;
        text = ShaderSource.Load(name)?.Text;
        _sources[name] = text;
        return text;
    }

    private GpuProgram? Compile(string source, IReadOnlyList<string> defines, Rendering.Shader? shader, string label)
    {
        Compiles++;
        var native = RL.LoadShaderFromMemory(Stage(source, defines, "VERTEX"), Stage(source, defines, "FRAGMENT"));
        if (!RL.IsShaderValid(native) || native.Id == Rlgl.GetShaderIdDefault()) return null;
        unsafe
        {
            // Every vertex array is laid out for raylib's fixed attribute locations.
            int position = native.Locs[(int)ShaderLocationIndex.VertexPosition];
            if (position >= 0 && position != (int)GpuVertex.PositionLocation)
                Log.Warning($"Shader \"{label}\": the position attribute sits at {position}, not {GpuVertex.PositionLocation}.");
        }
        var program = new GpuProgram(native, shader, label) { PlacesThroughModelOnly = ProgramPlacement.PlacesThroughModelOnly(source) };
        _all.Add(program);
        return program;
    }

    private static string Stage(string source, IReadOnlyList<string> defines, string stage)
    {
        var b = new StringBuilder(source.Length + 256);
        b.Append("#version 330\n#define ").Append(stage).Append('\n');
        for (int i = 0; i < defines.Count; i++) b.Append("#define ").Append(defines[i]).Append('\n');
        b.Append("#line 1\n").Append(source);
        return b.ToString();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var p in _all) p.Dispose();
        _all.Clear();
        _variants.Clear();
    }
}
