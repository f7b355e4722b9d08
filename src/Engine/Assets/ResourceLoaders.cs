using System.Runtime.CompilerServices;
using Noctaris.Engine.Storage;

namespace Noctaris.Engine.Assets;

/// <summary>
/// Which kinds of resource exist and how each is read: a kind (the C# type), its folder under content/,
/// the extensions tried in order and the function that turns a file into an instance. Shared by every
/// world: loaders hold no state, the per-world <see cref="ResourceCache"/> holds the instances.
/// </summary>
internal static class ResourceLoaders
{
    internal sealed class Entry(Type kind, string folder, string[] extensions, Func<ResourceFile, object?> load)
    {
        public Type Kind { get; } = kind;
        public string Folder { get; } = folder;
        public string[] Extensions { get; } = extensions;
        public Func<ResourceFile, object?> Load { get; } = load;
    }

    public const string TemplateFolder = "templates";
    public const string TemplateExtension = ".json";

    private static readonly object Gate = new();
    private static readonly List<Entry> s_entries = new();
    private static readonly HashSet<Type> s_initialised = new();

    static ResourceLoaders()
    {
        string[] textExtensions = [".txt", ".json", ".bytes"];
        Register(typeof(TextAsset), "text", textExtensions, ReadText);
        Register(typeof(TextAsset), "trajectories", textExtensions, ReadText);
    }

    private static TextAsset ReadText(ResourceFile file) => new(file.Name, file.ReadAllBytes());

    public static void Register(Type kind, string folder, string[] extensions, Func<ResourceFile, object?> load)
    {
        ArgumentNullException.ThrowIfNull(kind);
        ArgumentNullException.ThrowIfNull(extensions);
        ArgumentNullException.ThrowIfNull(load);
        if (kind == typeof(GameObject) || kind.IsValueType)
            throw new ArgumentException($"{kind.Name} cannot be a resource kind with its own loader.", nameof(kind));
        if (SafePath.Check(folder, allowSubfolders: true) is { } reason)
            throw new ArgumentException($"Resource folder \"{folder}\" is not acceptable: {reason}.", nameof(folder));
        if (string.Equals(folder, TemplateFolder, StringComparison.OrdinalIgnoreCase))
            throw new ArgumentException("content/templates holds templates only.", nameof(folder));
        if (extensions.Length == 0) throw new ArgumentException("A loader needs at least one extension.", nameof(extensions));
        foreach (var ext in extensions)
            if (ext is null || ext.Length < 2 || ext[0] != '.' || ext.IndexOfAny(['/', '\\', '.'], 1) >= 0)
                throw new ArgumentException($"\"{ext}\" is not an extension like \".png\".", nameof(extensions));

        var entry = new Entry(kind, folder, (string[])extensions.Clone(), load);
        lock (Gate)
        {
            int existing = s_entries.FindIndex(e => e.Kind == kind && string.Equals(e.Folder, folder, StringComparison.OrdinalIgnoreCase));
            if (existing >= 0) s_entries[existing] = entry;
            else s_entries.Add(entry);
        }
    }

    /// <summary>
    /// The loaders whose kind is <paramref name="wanted"/> or derives from it: exact kind first, then the
    /// rest in registration order. Runs <paramref name="wanted"/>'s static constructor first, so a kind can
    /// register its own loader there.
    /// </summary>
    public static void CandidatesFor(Type wanted, List<Entry> results)
    {
        results.Clear();
        EnsureInitialised(wanted);
        lock (Gate)
        {
            foreach (var e in s_entries) if (e.Kind == wanted) results.Add(e);
            foreach (var e in s_entries) if (e.Kind != wanted && wanted.IsAssignableFrom(e.Kind)) results.Add(e);
        }
    }

    /// <summary>True when data can name an instance of <paramref name="wanted"/> by resource path.</summary>
    public static bool Handles(Type wanted)
    {
        if (wanted == typeof(GameObject)) return true;
        if (wanted.IsValueType || wanted == typeof(string)) return false;
        EnsureInitialised(wanted);
        lock (Gate)
        {
            foreach (var e in s_entries) if (wanted.IsAssignableFrom(e.Kind)) return true;
        }
        return false;
    }

    /// <summary>Human name of the folders searched for <paramref name="wanted"/>, for messages.</summary>
    public static string DescribeFolders(Type wanted)
    {
        if (wanted == typeof(GameObject)) return "content/" + TemplateFolder;
        var list = new List<Entry>();
        CandidatesFor(wanted, list);
        if (list.Count == 0) return "(no folder: no loader for " + wanted.Name + ")";
        return string.Join(", ", list.Select(e => "content/" + e.Folder + " (" + string.Join(" ", e.Extensions) + ")").Distinct());
    }

    private static void EnsureInitialised(Type wanted)
    {
        lock (Gate)
        {
            if (s_initialised.Contains(wanted)) return;
        }
        // Marked only once the constructor has run (another thread running it makes this call wait), so
        // a second thread never looks for the kind's loaders before they are registered.
        RuntimeHelpers.RunClassConstructor(wanted.TypeHandle);
        lock (Gate) s_initialised.Add(wanted);
    }
}
