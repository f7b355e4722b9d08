using System.Numerics;
using System.Runtime.CompilerServices;
using Noctaris.Engine.Rendering;
using Raylib_cs;
using NativeShader = Raylib_cs.Shader;
using RL = Raylib_cs.Raylib;

namespace Noctaris.Engine.Raylib;

/// <summary>
/// One compiled variant of a shader's program (a pass and a set of keywords that are on), with the
/// locations of what it reads: the renderer's own values (matrices, tint, lights, fog), the shader's
/// declared properties under their own names (a texture property "X" as the sampler "X" with its scale
/// and offset in "X_ST"), and the globals it declares. It remembers the last material it was given, so
/// property values are uploaded again only when the material or its version changes; uniform values
/// stay with a program while others run.
/// </summary>
internal sealed unsafe class GpuProgram : IDisposable
{
    /// <summary>A declared property's place in the program.</summary>
    public readonly record struct Binding(string Name, ShaderPropertyType Type, int Location, int StLocation, int Unit);

    private readonly NativeShader _native;
    private bool _disposed;

    public GpuProgram(NativeShader native, Rendering.Shader? shader, string label)
    {
        _native = native;
        Label = label;
        Mvp = Location("u_mvp");
        Model = Location("u_model");
        NormalMatrix = Location("u_normalMatrix");
        View = Location("u_view");
        CameraPosition = Location("u_cameraPos");
        Tint = Location("u_tint");
        MainTexture = Location(Rendering.Material.MainTextureProperty);
        MainTextureSt = Location(Rendering.Material.MainTextureProperty + "_ST");
        LightDirection = Location("u_lightDir");
        LightColor = Location("u_lightColor");
        Ambient = Location("u_ambient");
        PointCount = Location("u_pointCount");
        PointPosition = Location("u_pointPos");
        PointColor = Location("u_pointColor");
        FogOn = Location("u_fogOn");
        FogColor = Location("u_fogColor");
        FogRange = Location("u_fogRange");

        var bindings = new List<Binding>();
        // Unit 0 is the main texture's.
        int unit = 1;
        if (shader is not null)
        {
            foreach (var p in shader.Properties)
            {
                if (p.Name == Rendering.Material.MainTextureProperty) continue;
                int location = Location(p.Name);
                int st = p.Type == ShaderPropertyType.Texture ? Location(p.Name + "_ST") : -1;
                if (location < 0 && st < 0) continue;
                bindings.Add(new Binding(p.Name, p.Type, location, st, p.Type == ShaderPropertyType.Texture && location >= 0 ? unit++ : -1));
            }
            var globals = new List<(string, int)>();
            foreach (var g in shader.Globals)
            {
                int location = Location(g);
                if (location >= 0) globals.Add((g, location));
            }
            Globals = globals.ToArray();
        }
        else
        {
            Globals = Array.Empty<(string, int)>();
        }
        Properties = bindings.ToArray();
        TextureUnits = unit;
    }

    public uint Id => _native.Id;

    /// <summary>
    /// Whether the program reads vertex positions and normals only through its model, normal and model-view-projection
    /// matrices, so meshes placed in the world on the CPU and drawn with the identity look the same
    /// (<see cref="MeshBatch"/>). False for programs that read object-space positions in any other way.
    /// </summary>
    public bool PlacesThroughModelOnly { get; init; }

    /// <summary>"shader pass keywords", for logs.</summary>
    public string Label { get; }

    public int Mvp { get; }
    public int Model { get; }
    public int NormalMatrix { get; }
    public int View { get; }
    public int CameraPosition { get; }
    public int Tint { get; }
    public int MainTexture { get; }
    public int MainTextureSt { get; }
    public int LightDirection { get; }
    public int LightColor { get; }
    public int Ambient { get; }
    public int PointCount { get; }
    public int PointPosition { get; }
    public int PointColor { get; }
    public int FogOn { get; }
    public int FogColor { get; }
    public int FogRange { get; }

    /// <summary>The shader's properties the program reads, textures on units from 1.</summary>
    public Binding[] Properties { get; }

    /// <summary>The globals the program reads: name and location.</summary>
    public (string Name, int Location)[] Globals { get; }

    /// <summary>Texture units in use (the main texture's and one per other texture property).</summary>
    public int TextureUnits { get; }

    // ---- What was last uploaded ----

    public Rendering.Material? LastMaterial;
    public int LastMaterialVersion;
    public int CameraSerial = -1;

    /// <summary>Which of the camera's point lights (bits, see <see cref="PointLightSet"/>) the program was given last.</summary>
    public int PointMask = -1;
    public Vector4 LastTint = new(float.NaN);
    public Vector4 LastTextureSt = new(float.NaN);

    /// <summary>Forgets what was uploaded (another frame, or a context that lost the values).</summary>
    public void Reset()
    {
        LastMaterial = null;
        CameraSerial = -1;
        PointMask = -1;
        LastTint = new Vector4(float.NaN);
        LastTextureSt = new Vector4(float.NaN);
    }

    private int Location(string name) => RL.GetShaderLocation(_native, name);

    public static void SetMatrix(int location, in Matrix4 m)
    {
        // The engine's matrix has raylib's memory layout (row-major fields of a column-vector matrix).
        if (location >= 0) Rlgl.SetUniformMatrix(location, Unsafe.As<Matrix4, Matrix4x4>(ref Unsafe.AsRef(in m)));
    }

    public static void SetVec4(int location, Vector4 v) => SetUniform(location, v, ShaderUniformDataType.Vec4);

    public static void SetVec3(int location, Vector3 v) => SetUniform(location, v, ShaderUniformDataType.Vec3);

    public static void SetVec2(int location, Vector2 v) => SetUniform(location, v, ShaderUniformDataType.Vec2);

    public static void SetFloat(int location, float v) => SetUniform(location, v, ShaderUniformDataType.Float);

    public static void SetInt(int location, int v) => SetUniform(location, v, ShaderUniformDataType.Int);

    /// <summary>Uploads one value of <paramref name="type"/> to a uniform the program has (a location of -1 is skipped).</summary>
    private static void SetUniform<T>(int location, T value, ShaderUniformDataType type) where T : unmanaged
    {
        if (location >= 0) Rlgl.SetUniform(location, &value, (int)type, 1);
    }

    public static void SetVec4Array(int location, Vector4[] values, int count)
    {
        if (location < 0 || count <= 0) return;
        fixed (Vector4* p = values) Rlgl.SetUniform(location, p, (int)ShaderUniformDataType.Vec4, count);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        RL.UnloadShader(_native);
    }
}
