using System.Numerics;
using System.Text.Json;
using Noctaris.Engine.Assets;

namespace Noctaris.Engine.Scenes;

/// <summary>
/// Builds the objects of one scene or template file. The first pass makes every object and component
/// and records the ids; the second sets the components' fields, so a reference may name an object that
/// comes later in the file. Everything is built inert (a scene under construction, or template objects)
/// and nothing runs until the whole file is read: any bad value throws <see cref="SceneDataException"/>,
/// and so does data past <see cref="SceneLimits"/>, checked before the objects are made. The template
/// files a load reads for the first time are read inside it and count towards its limits.
/// </summary>
internal sealed partial class SceneReader
{
    private static readonly string[] SceneKeys = ["objects"];
    private static readonly string[] TemplateKeys = ["object"];
    private static readonly string[] ObjectKeys =
        ["id", "name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children"];
    private static readonly string[] InstanceKeys = ["id", "template", "overrides", "components", "children"];
    private static readonly string[] OverrideKeys = ["name", "tag", "layer", "active", "position", "rotation", "scale", "fields"];
    private static readonly string[] ComponentKeys = ["type", "id", "enabled", "fields"];

    private static readonly JsonDocumentOptions ParseOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 256,
        AllowDuplicateProperties = false,
    };

    private readonly World _world;
    private readonly ResourceCache _cache;
    private readonly bool _asTemplate;
    private readonly DataLocation _fileLocation;
    private readonly Dictionary<string, EngineObject> _ids = new(StringComparer.Ordinal);
    private readonly List<(Component Target, JsonElement Fields, DataLocation Where)> _pendingFields = new();
    private readonly SceneLoad _load;
    // Template files open while this file is read, itself included: 0 for a scene, 1 for a template loaded on its own.
    private readonly int _chainDepth;
    // Objects above this file's root where it will be copied: its objects are that much deeper in the end.
    private readonly int _baseDepth;
    // What this file's tree holds, for its shape: objects, components and list elements, copies included.
    private int _built;
    private int _height;
    private int _templateDepth;

    private SceneReader(World world, ResourceCache cache, string displayFile, bool asTemplate, SceneLoad load)
    {
        _world = world;
        _cache = cache;
        _asTemplate = asTemplate;
        _fileLocation = new DataLocation(displayFile);
        _load = load;
        _chainDepth = asTemplate ? cache.TemplateChain.Count : 0;
        _baseDepth = asTemplate ? load.PlacedAt : 0;
    }

    /// <summary>Builds content/scenes/NAME.json into the scene the world is building.</summary>
    public static void BuildScene(World world, ResourceCache cache, ResourceFile file) =>
        Read(world, cache, file, asTemplate: false, "an object { \"objects\": [...] }", SceneKeys, static (reader, root) =>
        {
            if (!root.TryGetProperty("objects", out var objects))
                throw reader._fileLocation.Error("the file has no \"objects\" list");
            if (objects.ValueKind != JsonValueKind.Array)
                throw reader._fileLocation.AtField("objects").Expected("a list of objects", objects);
            foreach (var obj in objects.EnumerateArray()) reader.BuildObject(obj, null, null, 1);
        });

    /// <summary>
    /// Builds content/templates/PATH.json ({ "object": obj }) as an inert template tree; the cache calls it
    /// with the file at the end of its <see cref="ResourceCache.TemplateChain"/>.
    /// </summary>
    public static GameObject BuildTemplate(World world, ResourceCache cache, ResourceFile file, out TemplateShape shape)
    {
        GameObject? go = null;
        var read = Read(world, cache, file, asTemplate: true, "an object { \"object\": {...} }", TemplateKeys, (reader, root) =>
        {
            if (!root.TryGetProperty("object", out var obj))
                throw reader._fileLocation.Error("the file has no \"object\"");
            go = reader.BuildObject(obj, null, null, 1);
        });
        shape = new TemplateShape(read._built, read._height, read._templateDepth + 1);
        return go!;
    }

    /// <summary>
    /// Reads <paramref name="file"/>: checks that it is an object with only <paramref name="keys"/>, lets
    /// <paramref name="build"/> make its objects, then sets their fields. The file is read inside the load
    /// already running (a template a scene's load reads for the first time) or a new one.
    /// </summary>
    private static SceneReader Read(World world, ResourceCache cache, ResourceFile file, bool asTemplate, string expected, string[] keys,
        Action<SceneReader, JsonElement> build)
    {
        var outer = cache.ActiveLoad;
        var load = outer ?? new SceneLoad();
        cache.ActiveLoad = load;
        try
        {
            var reader = new SceneReader(world, cache, file.DisplayName, asTemplate, load);
            var root = ParseShared(file).RootElement;
            reader.RequireObject(root, reader._fileLocation, expected);
            reader.CheckKeys(root, keys, reader._fileLocation);
            build(reader, root);
            reader.ApplyPendingFields();
            return reader;
        }
        finally
        {
            cache.ActiveLoad = outer;
        }
    }

    // Parsed scene and template files, shared by every world of the process (a document is only read).
    private static readonly DecodedFileCache<JsonDocument> SharedDocuments = new(256L * 1024 * 1024);

    /// <summary>
    /// The parsed document of <paramref name="file"/>, shared with every world that reads the same bytes;
    /// never disposed by its readers.
    /// </summary>
    internal static JsonDocument ParseShared(ResourceFile file)
    {
        byte[] bytes = ReadBytes(file);
        // A parsed document holds its text and about as much again.
        return SharedDocuments.GetOrDecode(file.FullPath, bytes, b => Parse(b, file), d => 2 * bytes.LongLength);
    }

    internal static JsonDocument Parse(ResourceFile file) => Parse(ReadBytes(file), file);

    private static byte[] ReadBytes(ResourceFile file)
    {
        byte[] bytes;
        try
        {
            bytes = file.ReadAllBytes(ResourceFile.MaxDataFileBytes);
        }
        catch (InvalidDataException)
        {
            throw new SceneDataException(file.DisplayName, null, null, null,
                $"the file is larger than {ResourceFile.MaxDataFileBytes / (1024 * 1024)} MB");
        }
        catch (IOException ex)
        {
            throw new SceneDataException(file.DisplayName, null, null, null, "the file cannot be read: " + ex.Message);
        }
        return bytes;
    }

    private static JsonDocument Parse(byte[] bytes, ResourceFile file)
    {
        var memory = new ReadOnlyMemory<byte>(bytes);
        if (memory.Span.StartsWith(ResourceFile.Utf8Bom)) memory = memory[3..];
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(memory, ParseOptions);
        }
        catch (JsonException ex)
        {
            string where = ex.LineNumber is long line
                ? $" at line {line + 1}, position {(ex.BytePositionInLine ?? 0) + 1}"
                : "";
            throw new SceneDataException(file.DisplayName, null, null, null, $"not valid JSON{where}: {FirstSentence(ex.Message)}");
        }
        try
        {
            CheckText(memory.Span, file.DisplayName);
        }
        catch
        {
            document.Dispose();
            throw;
        }
        return document;
    }

    /// <summary>
    /// Fails on the first name or text that does not decode: a byte that is not UTF-8, or a \u escape of
    /// half a surrogate pair. The document reader only finds these when the text is read, and then with
    /// an error that names no file, so the whole file is checked before anything is built.
    /// </summary>
    private static void CheckText(ReadOnlySpan<byte> json, string displayFile)
    {
        var reader = new Utf8JsonReader(json, new JsonReaderOptions
        {
            AllowTrailingCommas = ParseOptions.AllowTrailingCommas,
            CommentHandling = ParseOptions.CommentHandling,
            MaxDepth = ParseOptions.MaxDepth,
        });
        while (reader.Read())
        {
            if (reader.TokenType is not (JsonTokenType.String or JsonTokenType.PropertyName)) continue;
            // The value starts after the opening quote.
            long start = reader.TokenStartIndex + 1;
            int bad = FirstInvalidUtf8(reader.ValueSpan);
            if (bad >= 0) throw TextError(json, start + bad, displayFile, "not valid UTF-8");
            if (!reader.ValueIsEscaped) continue;
            try
            {
                reader.GetString();
            }
            catch (InvalidOperationException)
            {
                throw TextError(json, start, displayFile, "a broken character", ": a \\u escape of half a surrogate pair");
            }
        }
    }

    private static int FirstInvalidUtf8(ReadOnlySpan<byte> bytes)
    {
        if (System.Text.Unicode.Utf8.IsValid(bytes)) return -1;
        int i = 0;
        while (i < bytes.Length)
        {
            if (System.Text.Rune.DecodeFromUtf8(bytes[i..], out _, out int used) != System.Buffers.OperationStatus.Done) return i;
            i += used;
        }
        return -1;
    }

    private static SceneDataException TextError(ReadOnlySpan<byte> json, long offset, string displayFile, string what, string detail = "")
    {
        int at = (int)Math.Min(offset, json.Length);
        int lineStart = json[..at].LastIndexOf((byte)'\n') + 1;
        int line = json[..at].Count((byte)'\n') + 1;
        return new SceneDataException(displayFile, null, null, null,
            $"{what} at line {line}, position {at - lineStart + 1}{detail}");
    }

    private static string FirstSentence(string message)
    {
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).TrimEnd('.', ' ');
    }

    // ---- Pass 1: objects and components ----

    private GameObject BuildObject(JsonElement e, Transform? parent, string? parentPath, int depth)
    {
        var here = parentPath is null ? _fileLocation : _fileLocation.AtObject(parentPath);
        if (_baseDepth + depth > SceneLimits.MaxObjectDepth) throw here.Error(TooDeep());
        EnsureStack(here);
        RequireObject(e, here, "an object like { \"name\": \"...\" }");
        bool isInstance = e.TryGetProperty("template", out var templateValue);

        GameObject? source = null;
        JsonElement props = default;
        string? name;
        if (isInstance)
        {
            if (e.TryGetProperty("overrides", out var overrides))
            {
                RequireObject(overrides, here.AtField("overrides"), "an object of overrides");
                props = overrides;
            }
            name = props.ValueKind == JsonValueKind.Object && props.TryGetProperty("name", out var n) ? ReadName(n, here) : null;
            var templateAt = name is null ? here : _fileLocation.AtObject(parentPath is null ? name : parentPath + "/" + name);
            // A template read for the first time here is read as deep as it will be copied, so that depth,
            // not the stack, is what runs out when templates nest objects inside one another.
            _load.PlacedAt = _baseDepth + depth - 1;
            try
            {
                source = ReadTemplatePath(templateValue, templateAt.AtField("template"));
            }
            finally
            {
                _load.PlacedAt = 0;
            }
            name ??= source.Name;
        }
        else
        {
            props = e;
            if (!e.TryGetProperty("name", out var n)) throw here.Error("an object needs a \"name\"");
            name = ReadName(n, here);
        }

        string path = parentPath is null ? name : parentPath + "/" + name;
        var at = _fileLocation.AtObject(path);
        CheckKeys(e, isInstance ? InstanceKeys : ObjectKeys, at);
        if (isInstance && props.ValueKind == JsonValueKind.Object) CheckKeys(props, OverrideKeys, at.AtField("overrides"));

        GameObject go;
        if (source is not null)
        {
            // Counted before the copy is made: a copy is as big as its template, copies inside it included.
            var shape = _cache.ShapeOf(source);
            string template = templateValue.GetString()!;
            if (_baseDepth + depth - 1 + shape.Height > SceneLimits.MaxObjectDepth)
                throw at.AtField("template").Error($"the template \"{template}\" is {shape.Height} objects deep: {TooDeep()}");
            Spend(shape.Built, at.AtField("template"),
                $"copying the template \"{template}\" ({shape.Built} objects, components and list elements with the copies inside it)");
            _height = Math.Max(_height, depth - 1 + shape.Height);
            go = _asTemplate ? _world.CopyAsTemplate(source) : _world.Copy(source, null, null, null, asTemplate: false);
            go.Name = name;
        }
        else
        {
            Spend(1, at, "this object");
            _height = Math.Max(_height, depth);
            go = _asTemplate ? _world.CreateTemplateObject(name) : new GameObject(name, _world, template: false);
        }
        if (parent is not null) go.Transform.SetParent(parent, keepWorldPose: false);

        if (e.TryGetProperty("id", out var id)) RegisterId(id, go, at);
        if (props.ValueKind == JsonValueKind.Object) ApplyObjectSettings(go, props, at);

        if (isInstance && props.ValueKind == JsonValueKind.Object && props.TryGetProperty("fields", out var fieldsByType))
        {
            var fieldsAt = at.AtField("overrides.fields");
            RequireObject(fieldsByType, fieldsAt, "an object of fields by component type");
            foreach (var entry in fieldsByType.EnumerateObject())
            {
                var compAt = at.AtComponent(entry.Name);
                var type = ResolveComponentType(entry.Name, compAt);
                var target = go.GetComponent(type)
                             ?? throw compAt.Error($"the template \"{templateValue.GetString()}\" has no {entry.Name} to override");
                RequireObject(entry.Value, compAt, "an object of fields");
                _pendingFields.Add((target, entry.Value, compAt));
            }
        }

        if (e.TryGetProperty("components", out var components)) AddComponents(go, components, at);

        if (e.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) throw at.AtField("children").Expected("a list of objects", children);
            foreach (var child in children.EnumerateArray()) BuildObject(child, go.Transform, path, depth + 1);
        }
        return go;
    }

    private static string ReadName(JsonElement n, DataLocation at)
    {
        if (n.ValueKind != JsonValueKind.String) throw at.AtField("name").Expected("a name in quotes", n);
        string name = n.GetString()!;
        if (name.Length == 0) throw at.AtField("name").Error("a name cannot be empty");
        if (name.Contains('/')) throw at.AtField("name").Error($"a name cannot contain '/', got \"{name}\"");
        return name;
    }

    private GameObject ReadTemplatePath(JsonElement value, DataLocation at)
    {
        if (value.ValueKind != JsonValueKind.String) throw at.Expected("a template path like \"Enemies/Fighter\"", value);
        return (GameObject)LoadFromContent(value.GetString()!, typeof(GameObject), at);
    }

    private void ApplyObjectSettings(GameObject go, JsonElement props, DataLocation at)
    {
        if (props.TryGetProperty("tag", out var tag))
        {
            if (tag.ValueKind != JsonValueKind.String) throw at.AtField("tag").Expected("a tag in quotes", tag);
            go.Tag = tag.GetString()!;
        }
        if (props.TryGetProperty("layer", out var layer)) go.Layer = ReadLayer(layer, at.AtField("layer"));
        if (props.TryGetProperty("active", out var active))
        {
            if (active.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                throw at.AtField("active").Expected("true or false", active);
            go.SetActive(active.GetBoolean());
        }
        var t = go.Transform;
        if (props.TryGetProperty("position", out var position))
            t.LocalPosition = (Vector3)ReadValue(position, typeof(Vector3), at.AtField("position"))!;
        if (props.TryGetProperty("rotation", out var rotation))
            t.LocalRotation = (Quaternion)ReadValue(rotation, typeof(Quaternion), at.AtField("rotation"))!;
        if (props.TryGetProperty("scale", out var scale))
        {
            t.LocalScale = scale.ValueKind == JsonValueKind.Number
                ? new Vector3(ReadFloat(scale, at.AtField("scale")))
                : (Vector3)ReadValue(scale, typeof(Vector3), at.AtField("scale"))!;
        }
    }

    private static int ReadLayer(JsonElement value, DataLocation at)
    {
        if (value.ValueKind == JsonValueKind.Number)
        {
            if (value.TryGetInt32(out int n) && n is >= 0 and <= 31) return n;
            throw at.Expected("a layer 0..31 or a layer name", value);
        }
        if (value.ValueKind == JsonValueKind.String)
        {
            int n = Collision.Layers.NameToLayer(value.GetString()!);
            if (n is >= 0 and <= 31) return n;
            throw at.Error($"unknown layer \"{value.GetString()}\"");
        }
        throw at.Expected("a layer name or number", value);
    }

    private void AddComponents(GameObject go, JsonElement components, DataLocation at)
    {
        if (components.ValueKind != JsonValueKind.Array)
            throw at.AtField("components").Expected("a list of components", components);
        int index = 0;
        foreach (var c in components.EnumerateArray())
        {
            var slot = at.AtField($"components[{index++}]");
            RequireObject(c, slot, "an object like { \"type\": \"...\" }");
            if (!c.TryGetProperty("type", out var typeValue) || typeValue.ValueKind != JsonValueKind.String)
                throw slot.Error("a component needs a \"type\" in quotes");
            string typeName = typeValue.GetString()!;
            var compAt = at.AtComponent(typeName);
            CheckKeys(c, ComponentKeys, compAt);
            var type = ResolveComponentType(typeName, compAt);
            Spend(1, compAt, "this component");
            var component = go.AddComponent(type);
            if (c.TryGetProperty("enabled", out var enabled))
            {
                if (enabled.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                    throw compAt.AtField("enabled").Expected("true or false", enabled);
                component.Enabled = enabled.GetBoolean();
            }
            if (c.TryGetProperty("id", out var id)) RegisterId(id, component, compAt);
            if (c.TryGetProperty("fields", out var fields))
            {
                RequireObject(fields, compAt.AtField("fields"), "an object of fields");
                _pendingFields.Add((component, fields, compAt));
            }
        }
    }

    private static Type ResolveComponentType(string name, DataLocation at)
    {
        if (ComponentRegistry.TryGet(name, out var type)) return type;
        if (name == nameof(Transform)) throw at.Error("the transform is set by \"position\", \"rotation\" and \"scale\", not as a component");
        throw at.Error($"unknown component type \"{name}\"");
    }

    private void RegisterId(JsonElement id, EngineObject target, DataLocation at)
    {
        if (id.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(id.GetString()))
            throw at.AtField("id").Expected("an id in quotes", id);
        string key = id.GetString()!;
        if (!_ids.TryAdd(key, target)) throw at.AtField("id").Error($"the id \"{key}\" is used twice in the file");
    }

    // ---- Pass 2: fields ----

    private void ApplyPendingFields()
    {
        foreach (var (target, fields, where) in _pendingFields)
        {
            var table = SettingsTable.Of(target.GetType());
            foreach (var prop in fields.EnumerateObject())
            {
                var fieldAt = where.AtField(prop.Name);
                var field = table.Find(prop.Name) ?? throw fieldAt.Error(UnknownSetting(target.GetType(), prop.Name, table));
                field.SetValue(target, ReadValue(prop.Value, field.FieldType, fieldAt));
            }
        }
        _pendingFields.Clear();
    }

    private static string UnknownSetting(Type type, string name, SettingsTable table)
    {
        if (table.Fields.Count == 0) return $"{type.Name} has no settings, so \"{name}\" cannot be set";
        var names = table.Fields.Select(f => f.Name).Take(12);
        return $"{type.Name} has no setting \"{name}\" (settings: {string.Join(", ", names)}{(table.Fields.Count > 12 ? ", …" : "")})";
    }

    // ---- Shared checks ----

    /// <summary>Counts <paramref name="count"/> more objects, components or list elements against the load's limit.</summary>
    private void Spend(int count, DataLocation at, string what)
    {
        _built += count;
        _load.Built += count;
        if (_load.Built > SceneLimits.MaxBuiltPerLoad)
            throw at.Error($"{what} takes the load past {SceneLimits.MaxBuiltPerLoad} objects, components and list elements");
    }

    private string TooDeep() =>
        $"objects nest more than {SceneLimits.MaxObjectDepth} deep"
        + (_baseDepth > 0 ? $" (this template is copied {_baseDepth} objects deep)" : "");

    // The limits keep data from nesting deeply; this catches what they miss on a thread with a small stack.
    private static void EnsureStack(DataLocation at)
    {
        if (!System.Runtime.CompilerServices.RuntimeHelpers.TryEnsureSufficientExecutionStack())
            throw at.Error("the data nests too deeply to be read");
    }

    private void RequireObject(JsonElement e, DataLocation at, string what)
    {
        if (e.ValueKind != JsonValueKind.Object) throw at.Expected(what, e);
    }

    private void CheckKeys(JsonElement e, string[] allowed, DataLocation at)
    {
        foreach (var prop in e.EnumerateObject())
            if (Array.IndexOf(allowed, prop.Name) < 0)
                throw at.AtField(prop.Name).Error($"unknown key \"{prop.Name}\" (allowed here: {string.Join(", ", allowed)})");
    }
}
