using System.Globalization;
using Noctaris.Engine.Assets;
using Noctaris.Engine.Rendering;

namespace Noctaris.Play;

/// <summary>
/// Every ship has a shape of its own, made of the five part models and the whole ship
/// (content/meshes/Props/ShipN&lt;Part&gt;). A ship model (the flown ship's, the gift's, the collected part's
/// reveal) takes the shape of the ship it shows: each of its part meshes is swapped for the same part of that ship.
/// </summary>
public static class ShipShapes
{
    private static readonly string[] Parts = ["Body", "LeftShield", "RightShield", "LeftWing", "RightWing", "Full"];

    /// <summary>The part of a ship mesh's name ("Ship3LeftWing" gives "LeftWing"), or null for another mesh.</summary>
    public static string? PartOf(string meshName)
    {
        if (!meshName.StartsWith("Ship", StringComparison.Ordinal)) return null;
        int i = 4;
        while (i < meshName.Length && char.IsAsciiDigit(meshName[i])) i++;
        if (i == 4) return null;
        string part = meshName[i..];
        return Array.IndexOf(Parts, part) >= 0 ? part : null;
    }

    /// <summary>Gives every ship part model under <paramref name="root"/> the shape of ship <paramref name="shipNumber"/>.</summary>
    public static void Apply(GameObject? root, int shipNumber)
    {
        if (root is null || shipNumber < 1) return;
        string ship = "Ship" + shipNumber.ToString(CultureInfo.InvariantCulture);
        foreach (var filter in root.GetComponentsInChildren<MeshFilter>(true))
        {
            if (filter.SharedMesh is not { } mesh || PartOf(mesh.Name) is not { } part || mesh.Name == ship + part) continue;
            if (Resources.Load<Mesh>("Props/" + ship + part) is { } shape) filter.SharedMesh = shape;
        }
    }
}
