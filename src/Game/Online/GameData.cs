using System.Globalization;
using Noctaris.Core.KVUtils;
using Noctaris.Engine.Diagnostics;

namespace Noctaris.Online;

/// <summary>One configuration of the game: its own copies of the game's properties with some values changed.</summary>
public class GameConfig
{
    public List<GameProperty> PropertyList = new();
    public string configID = string.Empty;
    public string configName = string.Empty;

    public string ConfigName => configName;

    public void setConfigID(string id) => configID = id ?? string.Empty;

    /// <summary>The configuration's properties become copies of <paramref name="list"/>.</summary>
    public void PopulatePropertyList(IEnumerable<GameProperty> list) => PropertyList = list.Select(p => p.Clone()).ToList();

    /// <summary>
    /// Reads a configuration text (an object of strings): "configID" and "ConfigName" when present, and for
    /// each property of the list that the text names, the named value. Names of no property are ignored.
    /// </summary>
    public void JsonDeserialize(string text)
    {
        var members = UtilJson.Read<Dictionary<string, string>>(text, "Error -> GameConfig -> ");
        if (members is null) return;
        if (members.TryGetValue("configID", out var id)) configID = id ?? string.Empty;
        if (members.TryGetValue("ConfigName", out var name)) configName = name ?? string.Empty;
        foreach (var p in PropertyList)
            if (members.TryGetValue(p.propertyID, out var value)) p.setValueFromString(value ?? string.Empty);
    }
}

/// <summary>A game of the remote configuration: its default properties and its configurations.</summary>
public class GameData
{
    public List<GameConfig> ConfigList = new();
    public List<GameProperty> PropertyList = new();
    public string gameID = string.Empty;
    public string gameName = string.Empty;
    public string defaultConfigID = string.Empty;

    public string GameName => gameName;

    public string DefaultConfigID { get => defaultConfigID; set => defaultConfigID = value ?? string.Empty; }

    /// <summary>The properties of the first configuration with that id, or the game's own.</summary>
    public List<GameProperty> GetProperties(string configID) =>
        ConfigList.FirstOrDefault(c => c.configID == configID)?.PropertyList ?? PropertyList;

    /// <summary>
    /// Reads a game data text (an object of strings). True when it held both "gameID" and "GameName"; a text
    /// that is not such an object is logged and changes nothing.
    /// </summary>
    public bool JsonDeserialize(string text, bool configNamesOnly = false)
    {
        var m = UtilJson.Read<Dictionary<string, string>>(text, "Error -> GameData -> ");
        if (m is null) return false;
        if (m.TryGetValue("gameID", out var id)) gameID = id ?? string.Empty;
        if (m.TryGetValue("GameName", out var name)) gameName = name ?? string.Empty;
        if (m.TryGetValue("DefaultConfig", out var def)) defaultConfigID = def ?? string.Empty;
        if (m.TryGetValue("propertyCount", out var pc))
        {
            PropertyList = new List<GameProperty>();
            for (int i = 0; i < Count(pc, "propertyCount"); i++)
            {
                var p = new GameProperty();
                if (m.TryGetValue("property" + i.ToString(CultureInfo.InvariantCulture), out var pt) && pt is not null) p.JsonDeserialize(pt);
                PropertyList.Add(p);
            }
        }
        if (m.TryGetValue("configCount", out var cc))
        {
            ConfigList = new List<GameConfig>();
            for (int i = 0; i < Count(cc, "configCount"); i++)
            {
                var c = new GameConfig();
                c.PopulatePropertyList(PropertyList);
                if (m.TryGetValue("configID" + i.ToString(CultureInfo.InvariantCulture), out var cid)) c.setConfigID(cid ?? string.Empty);
                ConfigList.Add(c);
            }
        }
        return m.ContainsKey("gameID") && m.ContainsKey("GameName");
    }

    // A count that is not a decimal number reads as none, and says so.
    private static int Count(string? text, string member)
    {
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) return Math.Clamp(n, 0, 10000);
        Log.Warning($"Error -> GameData -> \"{member}\" is not a number; none read.");
        return 0;
    }
}
