using Noctaris.Engine.Diagnostics;

namespace Noctaris.Engine.Collision;

/// <summary>
/// The layer names the project uses, from the content's layer table once it is loaded, else the
/// built-in table (equal to the project's file). The table belongs to the current world
/// (<see cref="World.LayerTable"/>); its physics takes its layer matrix from it.
/// </summary>
public static class Layers
{
    /// <summary>The table in use.</summary>
    public static LayerTable Table => World.Current.LayerTable;

    /// <summary>The layer of that name, or -1 for an unknown name.</summary>
    public static int NameToLayer(string name) => Table.NameToLayer(name);

    /// <summary>The name of the layer; empty for an unnamed or out-of-range layer.</summary>
    public static string LayerToName(int layer) => Table.LayerToName(layer);

    /// <summary>
    /// Puts <paramref name="table"/> in use; the current world's physics, if it has one, takes its layer
    /// matrix (run-time changes made there are reset).
    /// </summary>
    public static void Use(LayerTable table)
    {
        ArgumentNullException.ThrowIfNull(table);
        World.Current.LayerTable = table;
    }

    /// <summary>
    /// Reads <see cref="LayerTable.ContentPath"/> under <paramref name="contentFolder"/> and puts it in use.
    /// A missing file keeps the table in use; a broken one is logged as an error and keeps it too.
    /// </summary>
    /// <returns>True when the content's table is now in use.</returns>
    public static bool LoadFromContent(string contentFolder)
    {
        string path = Path.Combine(contentFolder, LayerTable.ContentPath);
        if (!File.Exists(path)) return false;
        try
        {
            Use(LayerTable.LoadFile(path));
            return true;
        }
        catch (Exception ex) when (ex is FormatException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"The layer table was not loaded: {ex.Message}");
            return false;
        }
    }

    /// <summary>Goes back to the built-in table (tests that installed another one).</summary>
    public static void ResetToBuiltIn() => Use(LayerTable.BuiltIn);
}
