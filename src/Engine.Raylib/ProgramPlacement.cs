namespace Noctaris.Engine.Raylib;

/// <summary>What a program's source says of how it places vertices.</summary>
public static class ProgramPlacement
{
    /// <summary>
    /// Whether every use of the vertex position, the vertex normal and the model matrices in <paramref name="source"/> is
    /// one of the plain placements (world = model x position, clip = model-view-projection x position, normal = normal
    /// matrix x normal) besides their declarations: then a mesh placed in the world beforehand, drawn with identities,
    /// gives the same picture.
    /// </summary>
    public static bool PlacesThroughModelOnly(string source)
    {
        int world = Occurrences(source, "u_model * vec4(vertexPosition, 1.0)");
        int clip = Occurrences(source, "u_mvp * vec4(vertexPosition, 1.0)");
        int normal = Occurrences(source, "mat3(u_normalMatrix) * vertexNormal");
        return Occurrences(source, "vertexPosition") == Occurrences(source, "in vec3 vertexPosition;") + world + clip
            && Occurrences(source, "u_model") == Occurrences(source, "uniform mat4 u_model;") + world
            && Occurrences(source, "u_normalMatrix") == Occurrences(source, "uniform mat4 u_normalMatrix;") + normal
            && Occurrences(source, "vertexNormal") == Occurrences(source, "in vec3 vertexNormal;") + normal;
    }

    private static int Occurrences(string text, string part)
    {
        int n = 0;
        for (int at = text.IndexOf(part, StringComparison.Ordinal); at >= 0; at = text.IndexOf(part, at + part.Length, StringComparison.Ordinal)) n++;
        return n;
    }
}
