using System.Numerics;

namespace Noctaris.Engine.Rendering;

/// <summary>
/// Values every shader can read, for the current world: keywords, floats, vectors, colours, matrices
/// and textures by name (case-sensitive). The last writer wins; each camera's draw reads them as they
/// stand when it draws, so camera hooks may set and restore them per camera.
/// </summary>
public static class ShaderGlobals
{
    private static ShaderGlobalState State => RenderSystem.Current.GlobalState;

    public static void EnableKeyword(string keyword) => State.Keywords.Add(keyword);

    public static void DisableKeyword(string keyword) => State.Keywords.Remove(keyword);

    public static bool IsKeywordEnabled(string keyword) => State.Keywords.Contains(keyword);

    public static void SetFloat(string name, float value) => State.Values[name] = new Vector4(value, 0f, 0f, 0f);

    public static float GetFloat(string name) => State.Values.TryGetValue(name, out var v) ? v.X : 0f;

    public static void SetVector(string name, Vector4 value) => State.Values[name] = value;

    public static Vector4 GetVector(string name) => State.Values.TryGetValue(name, out var v) ? v : Vector4.Zero;

    public static void SetColor(string name, Color value) => State.Values[name] = value.ToVector4();

    public static Color GetColor(string name) => State.Values.TryGetValue(name, out var v) ? Color.FromVector4(v) : Color.Clear;

    public static void SetMatrix(string name, Matrix4 value) => State.Matrices[name] = value;

    public static Matrix4 GetMatrix(string name) => State.Matrices.TryGetValue(name, out var m) ? m : Matrix4.Identity;

    public static void SetTexture(string name, Texture? value) => State.Textures[name] = value;

    public static Texture? GetTexture(string name) => State.Textures.TryGetValue(name, out var t) ? t : null;

    /// <summary>The enabled keywords (for the backend; do not keep the set).</summary>
    internal static IReadOnlySet<string> EnabledKeywords => State.Keywords;
}
