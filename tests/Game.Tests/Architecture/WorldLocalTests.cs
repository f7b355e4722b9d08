/*
 * Checks the per-world state that [WorldLocal] declares, from two sides. One test searches the
 * game and engine sources for hand-written classes named Statics, the holder that the generator
 * supplies. The other compiles a small sample with WorldLocalGenerator, loads the resulting
 * assembly and drives it by reflection inside two successive TestWorld scopes, to see that values,
 * tables and event handlers start afresh in the second.
 */
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Noctaris.Engine;
using Noctaris.Engine.Testing;
using Noctaris.Generators;

namespace Noctaris.Game.Tests.Architecture;

public class WorldLocalTests
{
    [Fact]
    public void NoHolderIsWrittenByHand()
    {
        var sources = GameSources.Shared;
        // WrittenTrees leaves out generator output, so the holders generated for the game do not
        // count as hits here.
        var written = sources.WrittenTrees
            .SelectMany(t => t.GetRoot().DescendantNodes().OfType<ClassDeclarationSyntax>()
                .Where(c => c.Identifier.Text == "Statics")
                .Select(c => $"{Path.GetRelativePath(sources.RepositoryRoot, t.FilePath)}:{c.GetLocation().GetLineSpan().StartLinePosition.Line + 1}"))
            .ToList();
        // The engine's projects run the same generator.
        foreach (string project in new[] { "src/Engine", "src/Engine.Raylib" })
        {
            // These projects are not part of the GameSources compilation, so their files are read
            // from disk and matched line by line. Build output is skipped because generated
            // holders may be written there.
            foreach (string file in Directory.EnumerateFiles(Path.Combine(sources.RepositoryRoot, project), "*.cs", SearchOption.AllDirectories))
            {
                string relative = Path.GetRelativePath(sources.RepositoryRoot, file);
                if (relative.Contains("/obj/", StringComparison.Ordinal) || relative.Contains("/bin/", StringComparison.Ordinal)) continue;
                var lines = File.ReadAllLines(file);
                for (int i = 0; i < lines.Length; i++)
                    if (System.Text.RegularExpressions.Regex.IsMatch(lines[i], @"\bclass\s+Statics\b")) written.Add($"{relative}:{i + 1}");
            }
        }
        Assert.True(written.Count == 0, "Hand-written holders where [WorldLocal] should declare the state:\n" + string.Join('\n', written));
    }

    [Fact]
    public void EachWorldStartsWithItsOwnValues()
    {
        // A first value of each kind: a constant, an expression, a new object for a read-only table, and none.
        const string source = """
            using System;
            using System.Collections.Generic;
            namespace Noctaris.Sample;
            public static partial class Holder
            {
                [WorldLocal(1.5f)] public static partial float Speed { get; set; }
                [WorldLocal(Initializer = "new int[] { 4 }")] internal static partial int[] Sizes { get; private set; }
                [WorldLocal] public static partial List<string> Names { get; }
                [WorldLocal] public static partial string? Label { get; }
                [WorldLocal] public static partial event Action<int>? EventChanged;
                [WorldLocal(OnAdd = nameof(Prepare))] public static partial event Action? EventPrepared;
                public static void Raise(int n) => S.EventChanged?.Invoke(n);
                public static void RaisePrepared() => S.EventPrepared?.Invoke();
                public static int Prepared;
                private static void Prepare() => Prepared++;
                public static int Created;
                static partial void OnStaticsCreated(Statics s) => Created++;
            }
            """;
        // The sample's type exists only in the assembly just built, so everything on it is reached
        // by reflection. Get also asks for non-public properties because Sizes is internal.
        var holder = CompileWithGenerator(source).GetType("Noctaris.Sample.Holder")!;
        object? Get(string name) => holder.GetProperty(name, System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic)!.GetValue(null);

        // Running total of what the handlers receive: Raise adds its argument and the prepared
        // handler adds 10, so the total shows which handlers ran.
        int heard = 0;
        Action<int> handler = n => heard += n;
        using (new TestWorld())
        {
            Assert.Equal(1.5f, Get("Speed"));
            Assert.Equal(new[] { 4 }, Get("Sizes"));
            // With no initializer, the get-only List is expected as an empty object, while the
            // nullable string stays null.
            Assert.Empty((List<string>)Get("Names")!);
            Assert.Null(Get("Label"));
            // Changes a value, a table and an event's subscribers in the first world, so that the
            // second has something it could wrongly inherit.
            holder.GetProperty("Speed")!.SetValue(null, 3f);
            ((List<string>)Get("Names")!).Add("kept");
            holder.GetEvent("EventChanged")!.AddEventHandler(null, handler);
            holder.GetMethod("Raise")!.Invoke(null, [2]);
            Assert.Equal(3f, Get("Speed"));
            Assert.Equal(2, heard);

            // The named method runs before each handler is added, and the handler is held as any other.
            Action prepared = () => heard += 10;
            var preparedEvent = holder.GetEvent("EventPrepared")!;
            preparedEvent.AddEventHandler(null, prepared);
            // Prepared is an ordinary static field of the sample, so it counts calls of Prepare
            // whatever the world.
            Assert.Equal(1, holder.GetField("Prepared")!.GetValue(null));
            holder.GetMethod("RaisePrepared")!.Invoke(null, null);
            Assert.Equal(12, heard);
            preparedEvent.RemoveEventHandler(null, prepared);
            holder.GetMethod("RaisePrepared")!.Invoke(null, null);
            // Removing the handler must not run Prepare again, so the count stays 1, and the
            // second raise reaches nobody, so the total stays at 2 + 10 = 12.
            Assert.Equal((1, 12), ((int)holder.GetField("Prepared")!.GetValue(null)!, heard));
        }
        using (new TestWorld())
        {
            // Nothing of the first world is seen: values, tables and subscribers are the new world's.
            Assert.Equal(1.5f, Get("Speed"));
            Assert.Empty((List<string>)Get("Names")!);
            // Had the first world's handler survived, this raise would bring the total to 17.
            holder.GetMethod("Raise")!.Invoke(null, [5]);
            Assert.Equal(12, heard);
        }
        // Created is also an ordinary static, so it adds up over both worlds: the creation hook
        // must run once for each, giving 2.
        Assert.Equal(2, holder.GetField("Created")!.GetValue(null));
    }

    /// <summary>
    /// Builds the sample in memory and loads it as a new assembly on each call, so its ordinary
    /// statics start at zero and the test can compare absolute counts.
    /// </summary>
    private static System.Reflection.Assembly CompileWithGenerator(string source)
    {
        var parse = new CSharpParseOptions(LanguageVersion.Preview);
        // Takes the test run's own assemblies without the Noctaris ones, then adds back just the
        // one that defines World.
        var references = ((string?)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Where(p => !Path.GetFileName(p).StartsWith("Noctaris.", StringComparison.Ordinal))
            .Select(p => (MetadataReference)MetadataReference.CreateFromFile(p))
            .Append(MetadataReference.CreateFromFile(typeof(World).Assembly.Location));
        var compilation = CSharpCompilation.Create("WorldLocalSample", [CSharpSyntaxTree.ParseText(source, parse)], references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
        // Generator diagnostics are discarded here. A partial member left without its
        // implementation still surfaces as a compile error from Emit, and the assertion below
        // prints those errors.
        CSharpGeneratorDriver.Create([new WorldLocalGenerator().AsSourceGenerator()], parseOptions: parse)
            .RunGeneratorsAndUpdateCompilation(compilation, out var updated, out _);
        using var stream = new MemoryStream();
        var result = updated.Emit(stream);
        Assert.True(result.Success, string.Join('\n', result.Diagnostics.Where(d => d.Severity == DiagnosticSeverity.Error)));
        return System.Reflection.Assembly.Load(stream.ToArray());
    }
}
