using System.Numerics;
using System.Text.Json;
using Noctaris.Engine.Assets;

namespace Noctaris.Engine.Rendering;

/// <summary>
/// Named pictures packed into one texture: content/textures/&lt;path&gt;.json maps each name to a cell of the PNG of
/// the same path. The map's cells count from the image's top-left corner, as the baker writes them; a
/// <see cref="Sprite"/> counts from the bottom-left, so the loader turns y over. The texture is sampled with mip
/// levels, so an icon drawn small stays smooth.
/// <para>Map: { "width": W, "height": H, "cellFields": ["name", "x", "y", "width", "height", ...],
/// "cells": [["star", 0, 0, 128, 128, ...], ...] }; fields after the fifth are the baker's notes. A sprite is one
/// world unit across its larger side unless the caller scales it. Scene data names a cell as a sprite asset:
/// { "asset": "Icons/Icons/star" }.</para>
/// </summary>
public sealed class SpriteAtlas
{
    private readonly Dictionary<string, Sprite> _sprites;

    static SpriteAtlas()
    {
        Assets.Resources.RegisterLoader("textures", [".json"], LoadResource);
    }

    private SpriteAtlas(Texture2D texture, Dictionary<string, Sprite> sprites)
    {
        Texture = texture;
        _sprites = sprites;
    }

    /// <summary>The packed image.</summary>
    public Texture2D Texture { get; }

    /// <summary>The names of the cells, in the map's order.</summary>
    public IEnumerable<string> Names => _sprites.Keys;

    /// <summary>The sprite called <paramref name="name"/>, or null when the atlas has none.</summary>
    public Sprite? Find(string name) => _sprites.GetValueOrDefault(name);

    /// <summary>The sprite called <paramref name="name"/>; throws <see cref="KeyNotFoundException"/> naming it when missing.</summary>
    public Sprite Get(string name) =>
        Find(name) ?? throw new KeyNotFoundException($"The atlas {Texture.Name} has no sprite \"{name}\".");

    /// <summary>
    /// Cuts the cells of <paramref name="mapJson"/> out of <paramref name="texture"/>. Every fault (bad JSON, a
    /// size that is not the texture's, a cell outside the image, a name twice) is a <see cref="FormatException"/>
    /// naming <paramref name="name"/>.
    /// </summary>
    public static SpriteAtlas Parse(string mapJson, Texture2D texture, string name)
    {
        ArgumentNullException.ThrowIfNull(texture);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(mapJson, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException ex)
        {
            throw new FormatException($"atlas {name}: not valid JSON at line {(ex.LineNumber ?? 0) + 1}");
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException($"atlas {name}: expected an object");
            int width = Int(root, "width", name), height = Int(root, "height", name);
            if (width != texture.Width || height != texture.Height)
                throw new FormatException($"atlas {name}: the map is for {width}x{height}, the image is {texture.Width}x{texture.Height}");
            if (!root.TryGetProperty("cells", out var cells) || cells.ValueKind != JsonValueKind.Array)
                throw new FormatException($"atlas {name}: \"cells\" must be an array");
            var sprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
            int index = 0;
            Span<int> v = stackalloc int[4];
            foreach (var cell in cells.EnumerateArray())
            {
                if (cell.ValueKind != JsonValueKind.Array || cell.GetArrayLength() < 5 || cell[0].ValueKind != JsonValueKind.String)
                    throw new FormatException($"atlas {name}: cell {index} must be [name, x, y, width, height]");
                string cellName = cell[0].GetString()!;
                for (int i = 0; i < 4; i++)
                    if (cell[i + 1].ValueKind != JsonValueKind.Number || !cell[i + 1].TryGetInt32(out v[i]))
                        throw new FormatException($"atlas {name}: cell \"{cellName}\" has a position or size that is not a whole number");
                int x = v[0], y = v[1], w = v[2], h = v[3];
                if (w <= 0 || h <= 0 || x < 0 || y < 0 || x + w > width || y + h > height)
                    throw new FormatException($"atlas {name}: cell \"{cellName}\" ({x}, {y}, {w}x{h}) does not lie inside the {width}x{height} image");
                // The map counts rows from the top; the sprite's rectangle from the bottom.
                var sprite = Sprite.Create(texture, new Rect(x, height - y - h, w, h), new Vector2(0.5f, 0.5f), Math.Max(w, h));
                sprite.Name = cellName;
                if (!sprites.TryAdd(cellName, sprite)) throw new FormatException($"atlas {name}: \"{cellName}\" is listed twice");
                index++;
            }
            return new SpriteAtlas(texture, sprites);
        }
    }

    private static int Int(JsonElement root, string key, string name) =>
        root.TryGetProperty(key, out var e) && e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int v) && v > 0
            ? v
            : throw new FormatException($"atlas {name}: \"{key}\" must be a positive whole number");

    private static SpriteAtlas? LoadResource(ResourceFile file)
    {
        if (Assets.Resources.Load<Texture2D>(file.Path) is not { } texture)
            throw new FormatException($"atlas {file.Path}: its image {file.Path}.png is missing or unreadable");
        texture.Filter = FilterMode.Trilinear;
        // Cells sit side by side: a clamped edge keeps the outermost cells from reading the opposite side.
        texture.Wrap = TextureWrapMode.Clamp;
        return Parse(file.ReadAllText(), texture, file.Path);
    }

    /// <summary>
    /// The sprite named "&lt;atlas path&gt;/&lt;name&gt;" ("Icons/Icons/star": the cell "star" of content/textures/Icons/Icons):
    /// null, with a warning from the loader, when the atlas or the cell is missing.
    /// </summary>
    public static Sprite? Load(string spritePath)
    {
        ArgumentNullException.ThrowIfNull(spritePath);
        int slash = spritePath.LastIndexOf('/');
        if (slash <= 0 || slash == spritePath.Length - 1) return null;
        var atlas = Assets.Resources.Load<SpriteAtlas>(spritePath[..slash]);
        var sprite = atlas?.Find(spritePath[(slash + 1)..]);
        if (atlas is not null && sprite is null)
            Diagnostics.Log.Warning($"The atlas {spritePath[..slash]} has no sprite \"{spritePath[(slash + 1)..]}\".");
        return sprite;
    }
}
