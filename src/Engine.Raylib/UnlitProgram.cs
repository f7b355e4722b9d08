/*
 * Compiles one shader program on construction and feeds it uniforms through raylib's low-level
 * layer. Uniform writes land in whichever program is bound, so Begin has to run before SetCamera,
 * SetTransform and SetSurface, and End unbinds afterwards. Camera values and matrices are written
 * on each call, while SetSurface compares tint, texture transform and lit flag with the last
 * values sent and writes only differences. Construction, drawing and Dispose all make GL calls, so
 * they need the window's context to be current.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using NativeShader = Raylib_cs.Shader;

namespace Noctaris.Engine.Raylib;

/// <summary>
/// The one GLSL program everything is drawn with: texture x tint x vertex colour, the texture's scale
/// and offset, and for lit materials one directional light over an ambient colour plus linear fog by
/// view depth. Matrices are worked out on the CPU, so nothing depends on raylib's matrix stack.
/// Uniform writes are skipped when the value did not change since the last one.
/// </summary>
internal sealed unsafe class UnlitProgram : IDisposable
{
    /// <summary>
    /// The four vertex inputs carry raylib's default attribute names, which is how the loader fills
    /// the Locs entries read by the constructor; renaming one here loses its location. View space
    /// looks down negative Z, so negating z gives a depth that grows in front of the camera.
    /// Texture coordinates are scaled, then shifted: 0.5 with scale 2 and offset 0.25 becomes 1.25.
    /// </summary>
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 u_mvp;
        uniform mat4 u_model;
        uniform mat4 u_normalMatrix;
        uniform mat4 u_view;
        uniform vec4 u_texST;
        out vec2 v_uv;
        out vec4 v_color;
        out vec3 v_normal;
        out float v_depth;
        void main()
        {
            vec4 world = u_model * vec4(vertexPosition, 1.0);
            v_depth = -(u_view * world).z;
            v_uv = vertexTexCoord * u_texST.xy + u_texST.zw;
            v_color = vertexColor;
            v_normal = mat3(u_normalMatrix) * vertexNormal;
            gl_Position = u_mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The light direction is the way the light travels, hence the negation before the dot product;
    /// it is not normalised here, so its length scales the diffuse term. Fog sits inside the lit
    /// branch, so unlit surfaces get none, and alpha is left alone by both. With fog from 10 to 50,
    /// a depth of 20 gives f = 30 / 40 = 0.75: three quarters surface colour, one quarter fog. The
    /// 0.0001 floor prevents division by zero when start equals end.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        in vec2 v_uv;
        in vec4 v_color;
        in vec3 v_normal;
        in float v_depth;
        uniform sampler2D texture0;
        uniform vec4 u_tint;
        uniform float u_lit;
        uniform vec3 u_lightDir;
        uniform vec3 u_lightColor;
        uniform vec3 u_ambient;
        uniform float u_fogOn;
        uniform vec3 u_fogColor;
        uniform vec2 u_fogRange;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, v_uv) * u_tint * v_color;
            if (u_lit > 0.5)
            {
                vec3 n = normalize(v_normal);
                float d = max(dot(n, -u_lightDir), 0.0);
                c.rgb *= u_ambient + u_lightColor * d;
                if (u_fogOn > 0.5)
                {
                    float span = max(u_fogRange.y - u_fogRange.x, 0.0001);
                    float f = clamp((u_fogRange.y - v_depth) / span, 0.0, 1.0);
                    c.rgb = mix(u_fogColor, c.rgb, f);
                }
            }
            finalColor = c;
        }
        """;

    private readonly NativeShader _shader;
    private readonly int _mvp, _model, _normalMatrix, _view, _texST, _texture;
    private readonly int _tint, _lit, _lightDir, _lightColor, _ambient, _fogOn, _fogColor, _fogRange;
    /// <summary>
    /// NaN compares unequal to everything, itself included, so the first SetSurface after a reset
    /// writes all three values.
    /// </summary>
    private Vector4 _lastTint = new(float.NaN);
    private Vector4 _lastTexST = new(float.NaN);
    private float _lastLit = float.NaN;
    private bool _disposed;

    public UnlitProgram()
    {
        _shader = RL.LoadShaderFromMemory(VertexSource, FragmentSource);
        // raylib substitutes its default shader when compilation fails, so a valid shader alone
        // proves nothing; the id has to differ from the default one too.
        if (!RL.IsShaderValid(_shader) || _shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The unlit shader did not compile; see the native log above.");
        PositionLocation = _shader.Locs[(int)ShaderLocationIndex.VertexPosition];
        UvLocation = _shader.Locs[(int)ShaderLocationIndex.VertexTexcoord01];
        NormalLocation = _shader.Locs[(int)ShaderLocationIndex.VertexNormal];
        ColorLocation = _shader.Locs[(int)ShaderLocationIndex.VertexColor];
        _mvp = Location("u_mvp");
        _model = Location("u_model");
        _normalMatrix = Location("u_normalMatrix");
        _view = Location("u_view");
        _texST = Location("u_texST");
        _texture = Location("texture0");
        _tint = Location("u_tint");
        _lit = Location("u_lit");
        _lightDir = Location("u_lightDir");
        _lightColor = Location("u_lightColor");
        _ambient = Location("u_ambient");
        _fogOn = Location("u_fogOn");
        _fogColor = Location("u_fogColor");
        _fogRange = Location("u_fogRange");
    }

    public uint Id => _shader.Id;

    public int PositionLocation { get; }
    public int UvLocation { get; }
    public int NormalLocation { get; }
    public int ColorLocation { get; }

    /// <summary>Binds the program and resets the cached uniform values (another program may have run).</summary>
    public void Begin()
    {
        Rlgl.EnableShader(_shader.Id);
        // The sampler reads texture unit 0, so the draw's texture has to be bound there.
        int unit = 0;
        SetInt(_texture, unit);
        _lastTint = new Vector4(float.NaN);
        _lastTexST = new Vector4(float.NaN);
        _lastLit = float.NaN;
    }

    public void End() => Rlgl.DisableShader();

    /// <summary>Per camera: the view matrix, the light, ambient colour and fog.</summary>
    public void SetCamera(in Matrix4 view, Vector3 lightDir, Vector3 lightColor,
        Vector3 ambient, bool fog, Vector3 fogColor, float fogStart, float fogEnd)
    {
        SetMatrix(_view, view);
        SetVec3(_lightDir, lightDir);
        SetVec3(_lightColor, lightColor);
        SetVec3(_ambient, ambient);
        SetFloat(_fogOn, fog ? 1f : 0f);
        SetVec3(_fogColor, fogColor);
        // Packed as x = start, y = end, the order the fragment shader subtracts them in.
        var range = new Vector2(fogStart, fogEnd);
        if (_fogRange >= 0) Rlgl.SetUniform(_fogRange, &range, (int)ShaderUniformDataType.Vec2, 1);
    }

    /// <summary>Per draw: clip and model matrices (the normal matrix comes from the model).</summary>
    public void SetTransform(in Matrix4 mvp, in Matrix4 model, in Matrix4 normalMatrix)
    {
        SetMatrix(_mvp, mvp);
        SetMatrix(_model, model);
        SetMatrix(_normalMatrix, normalMatrix);
    }

    public void SetSurface(Vector4 tint, Vector4 texST, bool lit)
    {
        if (tint != _lastTint)
        {
            _lastTint = tint;
            if (_tint >= 0) Rlgl.SetUniform(_tint, &tint, (int)ShaderUniformDataType.Vec4, 1);
        }
        if (texST != _lastTexST)
        {
            _lastTexST = texST;
            if (_texST >= 0) Rlgl.SetUniform(_texST, &texST, (int)ShaderUniformDataType.Vec4, 1);
        }
        // The shader tests this flag against 0.5, so 0 and 1 fall clearly on either side.
        float l = lit ? 1f : 0f;
        if (l != _lastLit)
        {
            _lastLit = l;
            SetFloat(_lit, l);
        }
    }

    /// <summary>
    /// Gives -1 for a uniform the linked program does not have, for instance one the GLSL compiler
    /// removed as unused; the setters skip negative locations.
    /// </summary>
    private int Location(string name) => RL.GetShaderLocation(_shader, name);

    private static void SetMatrix(int location, in Matrix4 m)
    {
        // The engine's matrix has raylib's memory layout (row-major fields of a column-vector matrix).
        if (location >= 0) Rlgl.SetUniformMatrix(location, Unsafe.As<Matrix4, Matrix4x4>(ref Unsafe.AsRef(in m)));
    }

    private static void SetVec3(int location, Vector3 v)
    {
        if (location >= 0) Rlgl.SetUniform(location, &v, (int)ShaderUniformDataType.Vec3, 1);
    }

    private static void SetFloat(int location, float v)
    {
        if (location >= 0) Rlgl.SetUniform(location, &v, (int)ShaderUniformDataType.Float, 1);
    }

    private static void SetInt(int location, int v)
    {
        if (location >= 0) Rlgl.SetUniform(location, &v, (int)ShaderUniformDataType.Int, 1);
    }

    public void Dispose()
    {
        // A repeated call returns here, so the GL program is released only once.
        if (_disposed) return;
        _disposed = true;
        RL.UnloadShader(_shader);
    }
}
