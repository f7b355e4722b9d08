/*
 * Compiles a small sample with the source generators, loads the result and runs it, so the
 * generated subscription helpers are judged by what they do and not by their text. The test gives
 * the sample and a banned-symbols text to CompileWithGenerators, which returns a loaded assembly.
 * Reflection then calls the sample's Trial.Run, whose string of totals and subscriber counts is
 * compared as a whole, and lists the helpers made for Button. The sample is only a string to the
 * test project, so a mistake in it shows when the test runs, not when the tests are built.
 */
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.Text;
using Noctaris.Engine;
using Noctaris.Generators;

namespace Noctaris.Game.Tests.Architecture;

public class EventSubscriptionTests
{
    /// <summary>
    /// OnEventChanged and OnEventClick are declared nowhere in this text; it compiles only if the
    /// generators add them. Hear adds the raised number and Click adds 100, so the total in Heard
    /// tells which handlers ran and how often.
    /// </summary>
    private const string Source = """
        using System;
        using Noctaris.Engine;
        using Noctaris.Engine.Testing;
        namespace Noctaris.Sample;

        public static partial class Source
        {
            [WorldLocal] public static partial event Action<int>? EventChanged;
            public static void Raise(int n) => S.EventChanged?.Invoke(n);
            public static int Count => S.EventChanged?.GetInvocationList().Length ?? 0;
        }

        public sealed class Button
        {
            public event Action? EventClick;
            private event Action? EventSecret;
            internal event Action? EventBanned;
            public void Click() => EventClick?.Invoke();
            public int Count => EventClick?.GetInvocationList().Length ?? 0;
            public void Touch() { EventSecret?.Invoke(); EventBanned?.Invoke(); }
        }

        public sealed class Listener : Behaviour
        {
            public int Heard;
            public void Hear(int n) => Heard += n;
            public void Click() => Heard += 100;
        }

        public static class Trial
        {
            public static string Run()
            {
                var log = new System.Text.StringBuilder();
                using var t = new TestWorld();
                var a = new GameObject("a").AddComponent<Listener>();
                var (first, second) = (new Button(), new Button());
                // The same line again (set-up that runs twice) holds one subscription.
                for (int i = 0; i < 2; i++) Source.OnEventChanged(a, a.Hear);
                var token = first.OnEventClick(a, a.Click);
                second.OnEventClick(a, a.Click);
                Source.Raise(1); first.Click(); second.Click();
                log.Append($"{a.Heard} {Source.Count} {first.Count} {second.Count}|");

                // The token lets go of the one object it was given, not of the other.
                a.Unsubscribe(token);
                first.Click(); second.Click();
                log.Append($"{a.Heard} {first.Count} {second.Count}|");

                GameObject.Destroy(a.GameObject);
                t.Step();
                Source.Raise(1); second.Click();
                log.Append($"{a.Heard} {Source.Count} {second.Count}");
                return log.ToString();
            }
        }
        """;

    [Fact]
    public void AHelperHoldsTheSubscriptionForItsOwnersLifeAndOnlyOpenEventsHaveOne()
    {
        // The banned entry is a documentation ID, with E: for an event, then a semicolon and a
        // message.
        var assembly = CompileWithGenerators(Source, "E:Noctaris.Sample.Button.EventBanned;Not this one");
        string trace = (string)assembly.GetType("Noctaris.Sample.Trial")!.GetMethod("Run")!.Invoke(null, null)!;
        // First part: 1 from the raise, heard once although subscribed twice, plus 100 from each
        // button, is 201, with one subscriber everywhere. After the token is given back only the
        // second button adds 100, so 301, and the first button has none left. After the owner is
        // destroyed and the world has stepped, nothing is added and both remaining counts are 0.
        Assert.Equal("201 1 1 1|301 0 1|301 0 0", trace);

        // A private event and a banned one get no helper: code outside could not, or must not, subscribe.
        var helpers = assembly.GetType("Noctaris.Sample_Button_Subscriptions")!.GetMethods().Select(m => m.Name).Where(n => n.StartsWith("On", StringComparison.Ordinal));
        // The filter on "On" drops what GetMethods also returns from object, such as ToString.
        Assert.Equal(["OnEventClick"], helpers);
    }

    /// <summary>
    /// Returns the sample and its generated code as one loaded assembly; any compile error fails
    /// the test here, before something is run.
    /// </summary>
    private static System.Reflection.Assembly CompileWithGenerators(string source, string banned)
    {
        // The same options go to the sample and to the generator driver, because Roslyn refuses a
        // compilation whose trees differ in language version.
        var parse = new CSharpParseOptions(LanguageVersion.Preview);
        // The runtime's own list of assembly paths supplies the framework references. Every
        // Noctaris assembly is taken out and only the one that holds World is put back, so the
        // sample cannot lean on other game code.
        var references = ((string?)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Where(p => !Path.GetFileName(p).StartsWith("Noctaris.", StringComparison.Ordinal))
            .Select(p => (MetadataReference)MetadataReference.CreateFromFile(p))
            .Append(MetadataReference.CreateFromFile(typeof(World).Assembly.Location));
        var compilation = CSharpCompilation.Create("SubscriptionSample", [CSharpSyntaxTree.ParseText(source, parse)], references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
        // The updated compilation holds the sample plus the generated trees. The generators' own
        // diagnostics are dropped; a helper the sample calls but does not get surfaces as a
        // compile error in Emit.
        CSharpGeneratorDriver.Create(
                [new WorldLocalGenerator().AsSourceGenerator(), new EventSubscriptionGenerator().AsSourceGenerator()],
                [new BannedList(banned)], parse)
            .RunGeneratorsAndUpdateCompilation(compilation, out var updated, out _);
        using var stream = new MemoryStream();
        var result = updated.Emit(stream);
        Assert.True(result.Success, string.Join('\n', result.Diagnostics.Where(d => d.Severity == DiagnosticSeverity.Error)));
        // Loading from bytes leaves no file behind to clean up.
        return System.Reflection.Assembly.Load(stream.ToArray());
    }

    /// <summary>
    /// Hands the generators a banned list from memory. The path is only the name they see; GetText
    /// answers from the string and reads no file.
    /// </summary>
    private sealed class BannedList(string text) : AdditionalText
    {
        public override string Path => "/sample/BannedSymbols.txt";

        public override SourceText GetText(CancellationToken cancellationToken = default) => SourceText.From(text);
    }
}
