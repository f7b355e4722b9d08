namespace Noctaris.Engine.Rendering;

/// <summary>
/// The GLSL text of one program of the project's shader set (content/shaders/glsl/NAME.glsl, GLSL 3.30
/// core). One file holds both stages: the backend compiles it once with "VERTEX" and once with
/// "FRAGMENT" defined, each time after the variant's defines (the shader's, the pass's and one per
/// keyword that is on). Engine-side it is only text, so tests can check what a program declares.
/// </summary>
public sealed class ShaderSource
{
    /// <summary>Folder of the program files under content/.</summary>
    public const string ContentFolder = "shaders/glsl";

    static ShaderSource()
    {
        Assets.Resources.RegisterLoader(ContentFolder, [".glsl"], file => new ShaderSource(file.Name, file.ReadAllText()));
    }

    /// <summary>A program named <paramref name="name"/> with the source <paramref name="text"/>.</summary>
    public ShaderSource(string name, string text)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(text);
        Name = name;
        Text = text;
    }

    /// <summary>The program's name (its file name without extension).</summary>
    public string Name { get; }

    /// <summary>The GLSL text, both stages.</summary>
    public string Text { get; }

    /// <summary>The current world's program named <paramref name="name"/>, or null.</summary>
    public static ShaderSource? Load(string name) => Assets.Resources.Load<ShaderSource>(name);
}
