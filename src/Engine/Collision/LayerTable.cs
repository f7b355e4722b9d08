/*
 * Maps layer names to numbers and back, and answers whether two layers collide. Tables come from
 * JSON through LoadFile and Parse, or from the built-in lists, and both routes end in Build, which
 * checks names, numbers and pairs before calling the private constructor. Parse checks only the
 * shape of the JSON and leaves the meaning to Build. A finished table has no members that change
 * it. Content mistakes surface as a FormatException, so callers can catch that one type for them.
 */
using System.Text.Json;

namespace Noctaris.Engine.Collision;

/// <summary>
/// The project's layers: up to 32 named layers and the pairs of layers whose colliders ignore each
/// other (every other pair collides). Content keeps it in <see cref="ContentPath"/>:
/// <code>
/// { "layers": { "Default": 0, "Player": 8, ... },
///   "ignore": [ ["Bullet_player", "Player"], ... ] }
/// </code>
/// </summary>
public sealed class LayerTable
{
    /// <summary>Where the table lives inside the content folder.</summary>
    public const string ContentPath = "tables/layers.json";

    /// <summary>
    /// A valid table nests three levels deep: root, "ignore" and a pair. Text nested beyond the
    /// limit fails as invalid JSON, which also bounds the recursion in CheckText.
    /// </summary>
    private static readonly JsonDocumentOptions ReaderOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 8,
    };

    /// <summary>
    /// Indexed by layer number, with 32 entries, none of them null.
    /// </summary>
    private readonly string[] _names;
    /// <summary>
    /// The reverse of _names, without the unnamed layers. Matching is ordinal, so "player" does not
    /// find "Player".
    /// </summary>
    private readonly Dictionary<string, int> _byName;
    /// <summary>
    /// Each pair is stored once with A &lt;= B. Collides depends on that order.
    /// </summary>
    private readonly (int A, int B)[] _ignored;

    /// <summary>
    /// Keeps both arrays without copying them, so the caller must hand over arrays it will not
    /// change. Names must already be unique; a repeated one would silently take the last number.
    /// </summary>
    private LayerTable(string[] names, (int A, int B)[] ignored)
    {
        _names = names;
        _ignored = ignored;
        _byName = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < names.Length; i++)
            if (names[i].Length > 0) _byName[names[i]] = i;
    }

    /// <summary>The table the engine uses when content gives none; equal to the project's file.</summary>
    public static LayerTable BuiltIn { get; } = Build(
        new (string, int)[]
        {
            ("Default", 0), ("TransparentFX", 1), ("IgnoreRaycast", 2), ("Water", 4), ("GUI", 5), ("Dialog", 6),
            ("Player", 8), ("Enemy", 9), ("Bullet_player", 10), ("Bullet_enemy", 11), ("Bonus", 12),
            ("FX", 13), ("Clouds", 14), ("Enemy_IgnorePlayer", 15), ("DynamicShadows", 16), ("Terrain", 17), ("Wreck", 18),
            ("Hazard", 19),
        },
        new (string, string)[]
        {
            ("Bullet_player", "Player"), ("Bullet_player", "Bullet_player"), ("Bullet_player", "Bullet_enemy"),
            ("Bullet_player", "Bonus"), ("Bullet_enemy", "Enemy"), ("Bullet_enemy", "Bullet_enemy"),
            ("Bullet_enemy", "Bonus"), ("Bullet_enemy", "Enemy_IgnorePlayer"), ("Enemy_IgnorePlayer", "Player"),
            ("Bonus", "Enemy"), ("Bonus", "Bonus"),
            ("Wreck", "Player"), ("Wreck", "Enemy"), ("Wreck", "Enemy_IgnorePlayer"), ("Wreck", "Bullet_player"),
            ("Wreck", "Bullet_enemy"), ("Wreck", "Bonus"), ("Wreck", "FX"), ("Wreck", "Wreck"),
            ("Water", "Player"), ("Water", "Enemy"), ("Water", "Enemy_IgnorePlayer"), ("Water", "Bullet_player"),
            ("Water", "Bullet_enemy"), ("Water", "Bonus"), ("Water", "FX"), ("Terrain", "Player"),
            ("Terrain", "Enemy"), ("Terrain", "Enemy_IgnorePlayer"), ("Terrain", "Bullet_player"), ("Terrain", "Bullet_enemy"),
            ("Terrain", "Bonus"), ("Terrain", "FX"), ("Water", "Water"), ("Water", "Terrain"),
            ("Terrain", "Terrain"),
            ("Hazard", "Bullet_player"), ("Hazard", "Bullet_enemy"), ("Hazard", "Enemy"), ("Hazard", "Enemy_IgnorePlayer"),
            ("Hazard", "Bonus"), ("Hazard", "FX"), ("Hazard", "Wreck"), ("Hazard", "Water"), ("Hazard", "Terrain"),
            ("Hazard", "Hazard"),
        });

    /// <summary>32 entries; an unnamed layer is the empty string.</summary>
    public IReadOnlyList<string> Names => _names;

    /// <summary>Layer pairs that do not collide, each with the lower layer first.</summary>
    public IReadOnlyList<(int A, int B)> IgnoredPairs => _ignored;

    /// <summary>The layer of that name, or -1.</summary>
    public int NameToLayer(string name) => name is not null && _byName.TryGetValue(name, out int layer) ? layer : -1;

    /// <summary>The layer's name; empty for an unnamed or out-of-range layer.</summary>
    public string LayerToName(int layer) => (uint)layer < 32 ? _names[layer] : string.Empty;

    /// <summary>
    /// True unless the table says layers <paramref name="a"/> and <paramref name="b"/> ignore each other (either
    /// order).
    /// </summary>
    public bool Collides(int a, int b)
    {
        // Stored pairs have the lower layer first, so the arguments are put in that order too.
        // With the built-in table (10, 8) becomes (8, 10), which is listed, and the answer is
        // false. Numbers outside 0..31 match no pair and give true.
        if (a > b) (a, b) = (b, a);
        foreach (var pair in _ignored)
            if (pair.A == a && pair.B == b) return false;
        return true;
    }

    /// <summary>Reads a table from its JSON text.</summary>
    /// <exception cref="FormatException">The text is not a valid table; the message says what is wrong.</exception>
    public static LayerTable Parse(string json)
    {
        // Null is a caller's mistake and not bad content, so it does not become a FormatException.
        ArgumentNullException.ThrowIfNull(json);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, ReaderOptions);
        }
        catch (JsonException ex)
        {
            // The exception counts lines and bytes from 0, the message from 1. The position is in
            // bytes, so it can exceed the character column after non-ASCII text.
            string where = ex.LineNumber is long line ? $" at line {line + 1}, position {(ex.BytePositionInLine ?? 0) + 1}" : "";
            string reason = ex.Message;
            // The parser's message ends with its own zero-based location. It is cut off so that
            // the error does not show two differing positions, and the trailing full stop goes
            // because Error adds one.
            int cut = reason.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut > 0) reason = reason[..cut];
            throw Error($"not valid JSON{where} ({reason.TrimEnd('.', ' ')})");
        }

        // Elements can be read only while the document is open. What goes on to Build is plain
        // strings and ints.
        using (document)
        {
            var root = document.RootElement;
            // Runs before any name is read below. Otherwise a broken escape would escape from
            // Parse as an InvalidOperationException instead of the promised FormatException.
            CheckText(root);
            if (root.ValueKind != JsonValueKind.Object) throw Error("the root must be an object with \"layers\" and \"ignore\"");
            JsonElement? layersElement = null, ignoreElement = null;
            foreach (var property in root.EnumerateObject())
            {
                // The order of the cases matters: a key's first appearance matches the guarded
                // case, and a second one, which JsonDocument still lists, falls to the "given
                // twice" case.
                switch (property.Name)
                {
                    case "layers" when layersElement is null: layersElement = property.Value; break;
                    case "ignore" when ignoreElement is null: ignoreElement = property.Value; break;
                    case "layers" or "ignore": throw Error($"\"{property.Name}\" is given twice");
                    default: throw Error($"unknown key \"{property.Name}\" (expected \"layers\" and \"ignore\")");
                }
            }
            // "layers" is required: an absent key and a value of the wrong kind both end here.
            if (layersElement is not { ValueKind: JsonValueKind.Object } layers)
                throw Error("\"layers\" must be an object of layer names to numbers 0..31");

            var named = new List<(string, int)>();
            foreach (var property in layers.EnumerateObject())
            {
                // The kind is tested first because TryGetInt32 throws on anything but a number. It
                // returns false for 8.5 or 3000000000; the range 0..31 is left to Build.
                if (property.Value.ValueKind != JsonValueKind.Number || !property.Value.TryGetInt32(out int number))
                    throw Error($"layer \"{property.Name}\" must have a whole number, not {property.Value.GetRawText()}");
                named.Add((property.Name, number));
            }

            var ignored = new List<(string, string)>();
            // Leaving "ignore" out is allowed and makes all layers collide. An explicit null is
            // not the same: it is an element of kind Null and fails the array check.
            if (ignoreElement is { } ignore)
            {
                if (ignore.ValueKind != JsonValueKind.Array) throw Error("\"ignore\" must be an array of [layer, layer] pairs");
                int index = 0;
                foreach (var entry in ignore.EnumerateArray())
                {
                    // The array test must come first, since asking another kind of element for its
                    // length or items throws.
                    if (entry.ValueKind != JsonValueKind.Array || entry.GetArrayLength() != 2
                        || entry[0].ValueKind != JsonValueKind.String || entry[1].ValueKind != JsonValueKind.String)
                        throw Error($"\"ignore\" entry {index} must be two layer names, not {entry.GetRawText()}");
                    ignored.Add((entry[0].GetString()!, entry[1].GetString()!));
                    index++;
                }
            }
            // Names are resolved only now, so "ignore" may stand before "layers" in the text.
            return Build(named, ignored);
        }
    }

    /// <summary>Reads a table from a file.</summary>
    /// <exception cref="FormatException">The file is not a valid table.</exception>
    /// <exception cref="IOException">The file cannot be read.</exception>
    public static LayerTable LoadFile(string path)
    {
        // Outside the try, so failures to read the file reach the caller unchanged.
        string text = File.ReadAllText(path);
        try
        {
            return Parse(text);
        }
        catch (FormatException ex)
        {
            // Parse knows only the text, so the path is added here, with the first exception kept
            // as the inner one.
            throw new FormatException($"{path}: {ex.Message}", ex);
        }
    }

    /// <summary>
    /// Applies the rules shared by JSON and built-in tables, and throws at the first broken one.
    /// All layers are placed before any pair is looked up.
    /// </summary>
    private static LayerTable Build(IEnumerable<(string Name, int Layer)> layers, IEnumerable<(string A, string B)> ignore)
    {
        var names = new string[32];
        // The clash check below reads the Length of each slot, which would fail on null.
        Array.Fill(names, string.Empty);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (name, layer) in layers)
        {
            if (string.IsNullOrWhiteSpace(name)) throw Error("a layer name is empty");
            if (!seen.Add(name)) throw Error($"layer \"{name}\" is named twice");
            // The cast turns negative numbers into huge ones, so one comparison covers both ends:
            // -1 becomes 4294967295.
            if ((uint)layer > 31) throw Error($"layer \"{name}\" has number {layer}; layers are 0..31");
            if (names[layer].Length > 0) throw Error($"layers \"{names[layer]}\" and \"{name}\" both have number {layer}");
            names[layer] = name;
        }

        var pairs = new List<(int, int)>();
        foreach (var (nameA, nameB) in ignore)
        {
            // Unnamed slots hold the empty string, so an empty name would find the first free slot
            // and pass for a layer. The checks below therefore test for emptiness as well as for
            // -1.
            int a = Array.IndexOf(names, nameA), b = Array.IndexOf(names, nameB);
            if (string.IsNullOrEmpty(nameA) || a < 0) throw Error($"\"ignore\" names the unknown layer \"{nameA}\"");
            if (string.IsNullOrEmpty(nameB) || b < 0) throw Error($"\"ignore\" names the unknown layer \"{nameB}\"");
            // Lower layer first: 10 and 8 become (8, 10). A layer may be paired with itself, which
            // stops its own colliders from meeting. Pairs repeated in either order are dropped
            // without an error.
            var pair = a <= b ? (a, b) : (b, a);
            if (!pairs.Contains(pair)) pairs.Add(pair);
        }
        return new LayerTable(names, pairs.ToArray());
    }

    // A name with a \u escape of half a surrogate pair parses, but reading it as text throws.
    private static void CheckText(JsonElement element)
    {
        // Reads every string and property name once, only to see whether it throws. An error
        // raised in a nested call is a FormatException, so the catch blocks of the outer calls let
        // it through.
        try
        {
            switch (element.ValueKind)
            {
                case JsonValueKind.String:
                    element.GetString();
                    break;
                case JsonValueKind.Object:
                    foreach (var property in element.EnumerateObject())
                    {
                        _ = property.Name;
                        CheckText(property.Value);
                    }
                    break;
                case JsonValueKind.Array:
                    foreach (var item in element.EnumerateArray()) CheckText(item);
                    break;
            }
        }
        catch (InvalidOperationException)
        {
            throw Error("a layer name is not valid text (a \\u escape of half a surrogate pair)");
        }
    }

    /// <summary>
    /// Only creates the exception; callers throw it. The text passed in should have no final full
    /// stop.
    /// </summary>
    private static FormatException Error(string what) => new($"Layer table: {what}.");
}
