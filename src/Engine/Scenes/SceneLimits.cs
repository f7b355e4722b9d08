namespace Noctaris.Engine.Scenes;

/// <summary>
/// Bounds on what one scene or template load may build, so that data which multiplies (a template copied
/// many times by templates that are themselves copied) or nests through many template files fails with
/// a <see cref="SceneDataException"/> naming the file instead of exhausting memory or the stack. Each is
/// far above what the shipped content needs: its biggest scene builds about 3,000 objects, components
/// and list elements and nests objects 5 deep; its templates nest at most 3 files deep.
/// </summary>
public static class SceneLimits
{
    /// <summary>
    /// Most game objects, components and list elements one load builds: the file's own, those of every
    /// template file read for it for the first time, and every template copy at its full size.
    /// </summary>
    public const int MaxBuiltPerLoad = 100_000;

    /// <summary>Most template files nested inside one another, through instances and template fields.</summary>
    public const int MaxTemplateDepth = 64;

    /// <summary>Deepest object nesting, counted through template copies; a root object is at depth 1.</summary>
    public const int MaxObjectDepth = 256;
}

/// <summary>What a template's tree holds, recorded when it is built, so a copy can be counted before it is made.</summary>
/// <param name="Built">Objects, components and list elements in the tree, copies of other templates included.</param>
/// <param name="Height">Levels of objects, 1 for a lone object.</param>
/// <param name="TemplateDepth">Template files nested in it, itself included: 1 when it uses no template.</param>
internal sealed record TemplateShape(int Built, int Height, int TemplateDepth);

/// <summary>The count one load shares with the template loads it starts.</summary>
internal sealed class SceneLoad
{
    /// <summary>Objects, components and list elements built so far, by this load and the template loads within it.</summary>
    public int Built;

    /// <summary>While a template instance is read: the objects above it, counted from the load's root.</summary>
    public int PlacedAt;
}
