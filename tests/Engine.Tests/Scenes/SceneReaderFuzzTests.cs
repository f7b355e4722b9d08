/*
 * Feeds damaged scene and template files to the reader and collects every exception that is not
 * its own error type. The constructor copies the shipped content into a temp folder, strips the
 * types the engine does not know and keeps the cleaned scenes and templates as a corpus. Each case
 * seeds its own random generator, picks a corpus file, mutates its bytes or its JSON values, and
 * has Read write the result over a fixed case file and load it in a new world. One test reads the
 * corpus unmutated first of all, since the others mean little if the clean files do not load.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Noctaris.Engine.Assets;
using Noctaris.Engine.Scenes;
using Noctaris.Engine.Testing;

namespace Noctaris.Engine.Tests.Scenes;

/// <summary>
/// Seeded mutations of the shipped scenes and templates, of their bytes and of their values: whatever the
/// reader makes of them, the only exception it lets out is its own <see cref="SceneDataException"/>.
/// <para>The engine does not know the game's component types, so the files are read with those components
/// left out (and their override fields), and the animators without the game's state behaviours; everything else, and every template and material they name, is
/// as shipped. Each case is a small file under the load limits, so none can hang.</para>
/// </summary>
public class SceneReaderFuzzTests : IDisposable
{
    /// <summary>
    /// Byte cases use Seed + i and value cases Seed - 1 - i, so the two tests share no seed, and
    /// the index in a failure message is enough to repeat that case alone.
    /// </summary>
    private const int Seed = 20_260_115;
    private const int ByteCases = 200;
    private const int ValueCases = 200;
    private const string FuzzScene = "Fuzz";
    /// <summary>
    /// Used both as the resource name and, with folder and extension added, as the path of the
    /// file.
    /// </summary>
    private const string FuzzTemplate = "Fuzz/Case";

    private readonly TempContent _content = new();
    /// <summary>
    /// Filled once in the constructor and only read after that; mutations work on copies, so the
    /// cases do not affect each other.
    /// </summary>
    private readonly List<(string Name, bool IsScene, byte[] Bytes)> _corpus = new();
    private readonly ContentRoot _root;

    public SceneReaderFuzzTests()
    {
        Assert.True(ContentRoot.TryDiscover(out var shipped, out var why), why);
        foreach (string file in shipped.Files)
        {
            string from = Path.Combine(shipped.Directory, file), to = Path.Combine(_content.Directory, file);
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            // The build list lies in the scenes folder but is no scene, so it falls through to the
            // plain copy below.
            bool isScene = file.StartsWith("scenes/", StringComparison.Ordinal) && file != SceneData.BuildListFile;
            if ((isScene || file.StartsWith("templates/", StringComparison.Ordinal)) && file.EndsWith(".json", StringComparison.Ordinal))
            {
                // The cleaned bytes go both to disk, where other files may name this template, and
                // into the corpus, so both sides agree on its content.
                byte[] bytes = Encoding.UTF8.GetBytes(WithoutUnknownComponents(File.ReadAllText(from)));
                File.WriteAllBytes(to, bytes);
                _corpus.Add((file, isScene, bytes));
            }
            else if (file.StartsWith("animators/", StringComparison.Ordinal) && file.EndsWith(".json", StringComparison.Ordinal))
                File.WriteAllText(to, WithoutUnknownStateBehaviours(File.ReadAllText(from)));
            else File.Copy(from, to);
        }
        // Pick chooses by position, so the order must not depend on how the content root lists its
        // files, or a seed would mean another case elsewhere.
        _corpus.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        // The cases' own files, in the index before the cases write them.
        _content.Write($"scenes/{FuzzScene}.json", "{}").Write($"templates/{FuzzTemplate}.json", "{}");
        // Made last, when all the files exist; Read only overwrites the two case files after this
        // and adds none.
        _root = _content.Root();
    }

    public void Dispose() => _content.Dispose();

    [Fact]
    public void TheFilesReadAsTheyAreBeforeAnyMutation()
    {
        foreach (var (name, isScene, bytes) in _corpus)
        {
            var outcome = Read(isScene, bytes);
            // Stricter than the mutation tests: here even the reader's own error is a failure.
            Assert.True(outcome is null, $"{name}: {outcome?.Message}");
        }
    }

    [Fact]
    public void MutatedBytesFailOnlyWithTheReadersOwnError()
    {
        var failures = new List<string>();
        for (int i = 0; i < ByteCases; i++)
        {
            // The generator is used first by Pick and then by the mutation. Adding, dropping or
            // reordering a draw in either changes every case after it.
            var random = new Random(Seed + i);
            var (name, isScene, original) = Pick(random);
            var (bytes, what) = MutateBytes(original, random);
            Check(failures, i, name, what, Read(isScene, bytes));
        }
        // Checked after the loop, so one failing case does not keep the later ones from running.
        Assert.Empty(failures);
    }

    [Fact]
    public void MutatedValuesFailOnlyWithTheReadersOwnError()
    {
        var failures = new List<string>();
        for (int i = 0; i < ValueCases; i++)
        {
            var random = new Random(Seed - 1 - i);
            var (name, isScene, original) = Pick(random);
            var (bytes, what) = MutateValues(original, random);
            Check(failures, i, name, what, Read(isScene, bytes));
        }
        Assert.Empty(failures);
    }

    /// <summary>A scene for half the cases, though they are few beside the templates.</summary>
    private (string Name, bool IsScene, byte[] Bytes) Pick(Random random)
    {
        bool scene = random.Next(2) == 0;
        var files = _corpus.Where(c => c.IsScene == scene).ToList();
        // Both kinds need at least one file in the corpus, because indexing an empty list throws.
        return files[random.Next(files.Count)];
    }

    private static void Check(List<string> failures, int index, string file, string mutation, Exception? outcome)
    {
        // Null means the damaged file still read, which is a valid outcome: many mutations leave
        // usable data.
        if (outcome is null or SceneDataException) return;
        failures.Add($"case {index} ({file}, {mutation}): {outcome.GetType().Name}: {outcome.Message}");
    }

    /// <summary>Reads the bytes as a scene or a template in a world of their own: null when they read, else what was thrown.</summary>
    private Exception? Read(bool isScene, byte[] bytes)
    {
        // A new world per case keeps what an earlier case loaded under the same name from
        // answering for this one.
        using var t = new TestWorld();
        // Nothing the reader builds runs, but a loader's fault must count as an escape, not be logged away.
        t.World.RethrowContainedFaults = true;
        var cache = ResourceCache.For(t.World);
        cache.Content = _root;
        string file = isScene ? $"scenes/{FuzzScene}.json" : $"templates/{FuzzTemplate}.json";
        // Replaces the content of a file the root already knows, so the lookup by name finds the
        // mutated bytes.
        File.WriteAllBytes(Path.Combine(_root.Directory, file), bytes);
        try
        {
            if (!isScene)
            {
                // A template stays inert when built, so it can be loaded directly, without the
                // probe that scenes need. The result is dropped because only a thrown exception
                // matters.
                cache.LoadCore(FuzzTemplate, typeof(GameObject), quiet: true);
                return null;
            }
            var probe = new ReaderProbe(_root);
            t.World.AddSceneBuilder(probe);
            // The return value is ignored: the probe refuses every scene, so the load reports
            // failure even when the reader succeeded. The probe's Outcome tells the two apart.
            t.World.LoadSceneNow(FuzzScene);
            return probe.Outcome;
        }
        catch (Exception ex)
        {
            return ex;
        }
    }

    /// <summary>
    /// Runs the reader inside the world's scene load, where what it builds stays inert, and then refuses the
    /// scene so that nothing it built ever runs: only the reader is on trial.
    /// </summary>
    private sealed class ReaderProbe(ContentRoot content) : ISceneBuilder
    {
        public Exception? Outcome { get; private set; }

        public bool Knows(string sceneName) => sceneName == FuzzScene;

        public bool TryBuild(World world, string sceneName, out string? error)
        {
            string relative = $"scenes/{FuzzScene}.json";
            Assert.True(content.TryResolve(relative, out var full));
            try
            {
                // The length is taken from disk at this moment, since the case file has been
                // rewritten since the root was made.
                SceneReader.BuildScene(world, ResourceCache.For(world), new ResourceFile(FuzzScene, relative, full, new FileInfo(full).Length));
            }
            catch (Exception ex)
            {
                // Kept aside and not rethrown, so that Read gets the reader's exception itself and
                // not whatever the world makes of a builder that throws.
                Outcome = ex;
            }
            error = "refused by the probe";
            return false;
        }
    }

    // ---- The shipped files, readable by the engine alone ----

    // The game's state behaviours are unknown to the engine as its components are: the animators keep the rest.
    private static string WithoutUnknownStateBehaviours(string json)
    {
        var root = JsonNode.Parse(json)!;
        if (root["states"] is JsonArray states)
            foreach (var state in states)
                if (state?["behaviours"] is JsonArray behaviours)
                    for (int i = behaviours.Count - 1; i >= 0; i--)
                        if (!Noctaris.Engine.Animation.StateBehaviourRegistry.TryGet(behaviours[i]?["type"]?.GetValue<string>() ?? "", out _))
                            behaviours.RemoveAt(i);
        return root.ToJsonString();
    }

    private static string WithoutUnknownComponents(string json)
    {
        var root = JsonNode.Parse(json)!;
        Strip(root);
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    /// <summary>
    /// Walks the whole document, since components occur at any depth: in children, and in anything
    /// nested within fields. Objects are pruned before their members are visited, so nothing is
    /// spent on parts just removed.
    /// </summary>
    private static void Strip(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject obj:
                if (obj["components"] is JsonArray components)
                {
                    for (int i = components.Count - 1; i >= 0; i--)
                        if (components[i]?["type"]?.GetValue<string>() is { } type && !ComponentRegistry.TryGet(type, out _))
                            components.RemoveAt(i);
                }
                if (obj["overrides"]?["fields"] is JsonObject fields)
                {
                    // The fields of an override are keyed by component type, and those of a
                    // removed component would have nothing to apply to. The keys are copied to a
                    // list first, because removing from an object while enumerating it throws.
                    foreach (string type in fields.Select(p => p.Key).ToList())
                        if (!ComponentRegistry.TryGet(type, out _)) fields.Remove(type);
                }
                foreach (var (_, value) in obj.ToList()) Strip(value);
                break;
            case JsonArray array:
                foreach (var item in array) Strip(item);
                break;
        }
    }

    // ---- Mutations ----

    private static readonly byte[][] NotUtf8 =
    [
        [0xFF], [0xC0, 0x80], [0x80], [0xE2, 0x82], [0xED, 0xA0, 0x80], [0xF4, 0x90, 0x80, 0x80], [0xC3],
    ];

    /// <summary>
    /// Applies one to three edits in a row and returns the bytes with a description. Each position
    /// in the description refers to the bytes as the earlier edits left them, so they must be
    /// replayed in order.
    /// </summary>
    private static (byte[] Bytes, string What) MutateBytes(byte[] original, Random random)
    {
        var bytes = new List<byte>(original);
        var what = new List<string>();
        int count = random.Next(1, 4);
        // A cut at position 0 leaves nothing, and random.Next(0) could then not give a usable
        // index, so the loop ends there.
        for (int m = 0; m < count && bytes.Count > 0; m++)
        {
            int at = random.Next(bytes.Count);
            switch (random.Next(5))
            {
                case 0:
                    // Flipping one bit always changes the byte, whereas the random byte of the
                    // next case may equal the old one.
                    bytes[at] ^= (byte)(1 << random.Next(8));
                    what.Add($"bit flip at {at}");
                    break;
                case 1:
                    bytes[at] = (byte)random.Next(256);
                    what.Add($"byte {bytes[at]:X2} at {at}");
                    break;
                case 2:
                {
                    // Mostly just inside a string, where only the text check can find it.
                    int quote = bytes.IndexOf((byte)'"', at);
                    // Two times in three the bytes go right behind the next quote; with no quote
                    // after the position, or otherwise, they go in at the position itself.
                    int into = random.Next(3) > 0 && quote >= 0 ? quote + 1 : at;
                    var insert = NotUtf8[random.Next(NotUtf8.Length)];
                    bytes.InsertRange(into, insert);
                    what.Add($"{Convert.ToHexString(insert)} inserted at {into}");
                    break;
                }
                case 3:
                    bytes.RemoveRange(at, bytes.Count - at);
                    what.Add($"cut at {at}");
                    break;
                default:
                {
                    // Capped at what is left: with 500 bytes, a position of 450 and a drawn length
                    // of 120, the slice is 50 bytes long.
                    int length = Math.Min(random.Next(1, 200), bytes.Count - at);
                    var slice = bytes.GetRange(at, length);
                    int into = random.Next(bytes.Count);
                    bytes.InsertRange(into, slice);
                    what.Add($"{length} bytes from {at} copied to {into}");
                    break;
                }
            }
        }
        return (bytes.ToArray(), string.Join(", ", what));
    }

    /// <summary>
    /// Marks a string that MutateValues exchanges for a broken escape in the finished text. It must
    /// come through serialisation unchanged, or the exchange finds nothing.
    /// </summary>
    private const string BrokenCharacter = "@@broken character@@";

    private static (byte[] Bytes, string What) MutateValues(byte[] original, Random random)
    {
        var root = JsonNode.Parse(original)!;
        // A slot is a place where a value can be set: a parent object with a key and index -1, or
        // a parent array with an index and no key. The root has no parent and so is never
        // replaced.
        var slots = new List<(JsonNode Parent, string? Key, int Index, string Path)>();
        Collect(root, slots);
        var what = new List<string>();
        int count = random.Next(1, 4);
        for (int m = 0; m < count && slots.Count > 0; m++)
        {
            var (parent, key, index, path) = slots[random.Next(slots.Count)];
            // Drawn even if the member is then removed, so it is part of the random sequence in
            // both cases.
            var (replacement, label) = Replacement(random);
            if (parent is JsonObject obj)
            {
                // One object member in eight is removed instead of replaced; array elements are
                // only replaced.
                if (random.Next(8) == 0)
                {
                    obj.Remove(key!);
                    what.Add($"{path} removed");
                    slots = [];
                    Collect(root, slots);
                    continue;
                }
                obj[key!] = replacement;
            }
            else ((JsonArray)parent)[index] = replacement;
            what.Add($"{path} = {label}");
            // Collected anew after each edit: the old slots may lie in a subtree that was just
            // replaced, where a change would not reach the output, and the new value may bring
            // slots of its own.
            slots = [];
            Collect(root, slots);
        }
        // Done on the text because the escape is half of a surrogate pair followed by an x, which
        // is no valid character and which the serialiser would not write out as such.
        string text = root.ToJsonString().Replace($"\"{BrokenCharacter}\"", "\"\\uD800x\"", StringComparison.Ordinal);
        return (Encoding.UTF8.GetBytes(text), string.Join(", ", what));
    }

    /// <summary>
    /// Lists the slots depth first in document order, so a seed always meets the same list. Paths
    /// read like $.objects[0].name. A null value is a slot too, but has nothing below it.
    /// </summary>
    private static void Collect(JsonNode node, List<(JsonNode, string?, int, string)> slots, string path = "$")
    {
        switch (node)
        {
            case JsonObject obj:
                foreach (var (key, value) in obj)
                {
                    string here = path + "." + key;
                    slots.Add((obj, key, -1, here));
                    if (value is not null) Collect(value, slots, here);
                }
                break;
            case JsonArray array:
                for (int i = 0; i < array.Count; i++)
                {
                    string here = $"{path}[{i}]";
                    slots.Add((array, null, i, here));
                    if (array[i] is { } item) Collect(item, slots, here);
                }
                break;
        }
    }

    /// <summary>
    /// Builds a new node on each call, since a JsonNode can have only one parent. The label goes
    /// into the failure message.
    /// </summary>
    private static (JsonNode? Node, string Label) Replacement(Random random)
    {
        switch (random.Next(16))
        {
            case 0: return (JsonValue.Create("x"), "\"x\"");
            case 1: return (JsonValue.Create(1), "1");
            case 2: return (JsonValue.Create(true), "true");
            case 3: return (null, "null");
            case 4: return (new JsonArray(), "[]");
            case 5: return (new JsonObject(), "{}");
            case 6: return (JsonNode.Parse("1e300"), "1e300");
            // One above int.MaxValue, and the next one below int.MinValue. These and 2^64, one
            // above ulong.MaxValue, are valid JSON that the matching integer types cannot hold.
            case 7: return (JsonNode.Parse("2147483648"), "2147483648");
            case 8: return (JsonNode.Parse("-2147483649"), "-2147483649");
            case 9: return (JsonNode.Parse("18446744073709551616"), "2^64");
            case 10: return (JsonValue.Create(-1), "-1");
            case 11: return (JsonValue.Create(int.MinValue), "int.MinValue");
            case 12: return (JsonValue.Create(1.5), "1.5");
            case 13: return (JsonValue.Create(BrokenCharacter), "a broken \\u escape");
            case 14:
            {
                // From 1 to 1999 elements; a draw of 3 gives [0,1,2].
                int n = random.Next(1, 2000);
                return (new JsonArray(Enumerable.Range(0, n).Select(i => (JsonNode?)JsonValue.Create(i)).ToArray()), $"a list of {n}");
            }
            default:
            {
                // The last entry is the name of the case file itself, so a mutated template can
                // end up nesting itself.
                string[] texts = ["../secret", "Enemies/Nope", "a/b", "", new string('w', 5000), "#GGHHII", "Infinity", "Fuzz/Case"];
                string s = texts[random.Next(texts.Length)];
                // Long texts are cut to 20 characters in the label only; the value keeps its full
                // 5000.
                return (JsonValue.Create(s), $"\"{(s.Length > 20 ? s[..20] + "…" : s)}\"");
            }
        }
    }
}
