using System.Text;

namespace Noctaris.Engine.Scenes;

/// <summary>
/// Bad data in a scene or template file. The message names the file, the object (its path from the
/// file's root), the component and the field, then what was wrong:
/// <c>content/scenes/Stage_1.json: object "Terrain/Tile3", component MeshRenderer, field _Color: expected a colour like "#RRGGBB", got 12</c>.
/// </summary>
public sealed class SceneDataException : Exception
{
    /// <summary>
    /// Bad data at the given place; the message joins the non-null parts with <paramref name="detail"/>.
    /// </summary>
    public SceneDataException(string file, string? objectPath, string? component, string? field, string detail)
        : base(Compose(file, objectPath, component, field, detail))
    {
        File = file;
        ObjectPath = objectPath;
        Component = component;
        Field = field;
        Detail = detail;
    }

    /// <summary>The file, as "content/scenes/NAME.json".</summary>
    public string File { get; }

    /// <summary>Names from the file's root object down to the object at fault, joined by '/'.</summary>
    public string? ObjectPath { get; }

    /// <summary>The component type as the data names it.</summary>
    public string? Component { get; }

    /// <summary>The field or key, with element indices and member names below it ("_Waves[2]._Speed").</summary>
    public string? Field { get; }

    /// <summary>What was wrong, without the location.</summary>
    public string Detail { get; }

    private static string Compose(string file, string? objectPath, string? component, string? field, string detail)
    {
        var sb = new StringBuilder(file);
        bool first = true;
        void Part(string text)
        {
            sb.Append(first ? ": " : ", ").Append(text);
            first = false;
        }
        if (objectPath is not null) Part($"object \"{objectPath}\"");
        if (component is not null) Part($"component {component}");
        if (field is not null) Part($"field {field}");
        sb.Append(": ").Append(detail);
        return sb.ToString();
    }
}
