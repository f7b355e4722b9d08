using System.Numerics;

namespace Noctaris.Engine.Rendering;

/// <summary>The global shader values of one world (see <see cref="ShaderGlobals"/>).</summary>
internal sealed class ShaderGlobalState
{
    public readonly HashSet<string> Keywords = new(StringComparer.Ordinal);
    public readonly Dictionary<string, Vector4> Values = new(StringComparer.Ordinal);
    public readonly Dictionary<string, Matrix4> Matrices = new(StringComparer.Ordinal);
    public readonly Dictionary<string, Texture?> Textures = new(StringComparer.Ordinal);
}
