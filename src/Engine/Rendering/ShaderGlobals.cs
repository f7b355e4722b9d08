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

    /// <summary>Turns the global <paramref name="keyword"/> on.</summary>
    public static void EnableKeyword(string keyword) => State.Keywords.Add(keyword);

    /// <summary>Turns the global <paramref name="keyword"/> off.</summary>
    public static void DisableKeyword(string keyword) => State.Keywords.Remove(keyword);

    /// <summary>True when the global <paramref name="keyword"/> is on.</summary>
    public static bool IsKeywordEnabled(string keyword) => State.Keywords.Contains(keyword);

    /// <summary>Sets the global float <paramref name="name"/>.</summary>
    public static void SetFloat(string name, float value) => State.Values[name] = new Vector4(value, 0f, 0f, 0f);

    /// <summary>The global float <paramref name="name"/>; 0 when unset.</summary>
    public static float GetFloat(string name) => State.Values.TryGetValue(name, out var v) ? v.X : 0f;

    /// <summary>Sets the global vector <paramref name="name"/> (floats and colours share this storage).</summary>
    public static void SetVector(string name, Vector4 value) => State.Values[name] = value;

    /// <summary>The global vector <paramref name="name"/>; zero when unset.</summary>
    public static Vector4 GetVector(string name) => State.Values.TryGetValue(name, out var v) ? v : Vector4.Zero;

    /// <summary>Sets the global colour <paramref name="name"/>.</summary>
    public static void SetColor(string name, Color value) => State.Values[name] = value.ToVector4();

    /// <summary>The global colour <paramref name="name"/>; clear when unset.</summary>
    public static Color GetColor(string name) => State.Values.TryGetValue(name, out var v) ? Color.FromVector4(v) : Color.Clear;

    /// <summary>Sets the global matrix <paramref name="name"/>.</summary>
    public static void SetMatrix(string name, Matrix4 value) => State.Matrices[name] = value;

    /// <summary>The global matrix <paramref name="name"/>; the identity when unset.</summary>
    public static Matrix4 GetMatrix(string name) => State.Matrices.TryGetValue(name, out var m) ? m : Matrix4.Identity;

    /// <summary>True, with the value, when a global matrix <paramref name="name"/> was set.</summary>
    public static bool TryGetMatrix(string name, out Matrix4 value) => State.Matrices.TryGetValue(name, out value);

    /// <summary>Sets the global texture <paramref name="name"/>; null stores none.</summary>
    public static void SetTexture(string name, Texture? value) => State.Textures[name] = value;

    /// <summary>The global texture <paramref name="name"/>, or null.</summary>
    public static Texture? GetTexture(string name) => State.Textures.TryGetValue(name, out var t) ? t : null;

    /// <summary>The enabled keywords (for the backend; do not keep the set).</summary>
    internal static IReadOnlySet<string> EnabledKeywords => State.Keywords;
}
