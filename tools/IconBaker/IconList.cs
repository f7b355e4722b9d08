using System.Text.Json;

namespace Noctaris.Tools.IconBaker;

/// <summary>The atlas to bake: its name, the cell size in pixels, the outline's width, and the game's names with their set icons.</summary>
public sealed record IconList(string Atlas, int Cell, int Outline, IReadOnlyList<(string Name, string Icon)> Icons)
{
    public static IconList Read(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        var root = doc.RootElement;
        string atlas = root.GetProperty("atlas").GetString() ?? throw new FormatException($"{path}: \"atlas\" must be a name");
        int cell = root.GetProperty("cell").GetInt32();
        int outline = root.GetProperty("outline").GetInt32();
        if (cell is < 16 or > 512) throw new FormatException($"{path}: \"cell\" must be 16..512 pixels, got {cell}");
        if (outline < 0 || outline * 4 >= cell) throw new FormatException($"{path}: \"outline\" must be 0..{cell / 4 - 1} pixels, got {outline}");
        var icons = new List<(string, string)>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        var used = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var p in root.GetProperty("icons").EnumerateObject())
        {
            string icon = p.Value.GetString() ?? throw new FormatException($"{path}: icon \"{p.Name}\" must name an icon of the set");
            if (!names.Add(p.Name)) throw new FormatException($"{path}: \"{p.Name}\" is listed twice");
            // One picture per meaning: the same icon under two names would show two meanings alike.
            if (used.TryGetValue(icon, out string? other))
                throw new FormatException($"{path}: \"{p.Name}\" and \"{other}\" both use the icon \"{icon}\"");
            used[icon] = p.Name;
            icons.Add((p.Name, icon));
        }
        return new IconList(atlas, cell, outline, icons);
    }
}

/// <summary>The icon set's JSON: each icon's SVG body and its view box (the set's default size where it gives none).</summary>
public sealed class IconSet
{
    private readonly Dictionary<string, (string Body, float Left, float Top, float Width, float Height)> _icons = new(StringComparer.Ordinal);

    public static IconSet Read(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var root = doc.RootElement;
        float width = root.TryGetProperty("width", out var w) ? w.GetSingle() : 16f;
        float height = root.TryGetProperty("height", out var h) ? h.GetSingle() : 16f;
        var set = new IconSet();
        foreach (var p in root.GetProperty("icons").EnumerateObject())
        {
            var e = p.Value;
            set._icons[p.Name] = (e.GetProperty("body").GetString()!,
                e.TryGetProperty("left", out var l) ? l.GetSingle() : 0f,
                e.TryGetProperty("top", out var t) ? t.GetSingle() : 0f,
                e.TryGetProperty("width", out var iw) ? iw.GetSingle() : width,
                e.TryGetProperty("height", out var ih) ? ih.GetSingle() : height);
        }
        return set;
    }

    /// <summary>The icon as a whole SVG document of <paramref name="size"/> pixels, drawn in white.</summary>
    public string Svg(string icon, int size)
    {
        if (!_icons.TryGetValue(icon, out var i)) throw new KeyNotFoundException($"The icon set has no icon \"{icon}\".");
        string body = i.Body.Replace("currentColor", "#FFFFFF", StringComparison.Ordinal);
        return FormattableString.Invariant(
            $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{size}\" height=\"{size}\" viewBox=\"{i.Left} {i.Top} {i.Width} {i.Height}\">{body}</svg>");
    }
}
