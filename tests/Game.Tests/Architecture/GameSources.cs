using System.Collections.Concurrent;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Microsoft.CodeAnalysis.Diagnostics;

namespace Noctaris.Game.Tests.Architecture;

/// <summary>
/// The game's sources compiled in memory as the Debug build compiles them (the developer folders included),
/// so a test can ask which declaration every name in a file binds to.
/// </summary>
internal sealed class GameSources
{
    private static readonly Lazy<GameSources> _shared = new(() => new GameSources(), LazyThreadSafetyMode.ExecutionAndPublication);

    public static GameSources Shared => _shared.Value;

    public string RepositoryRoot { get; }

    public string GameFolder { get; }

    public CSharpCompilation Compilation { get; }

    private GameSources()
    {
        RepositoryRoot = FindRepositoryRoot();
        GameFolder = Path.Combine(RepositoryRoot, "src", "Game");
        var parse = new CSharpParseOptions(LanguageVersion.Preview, preprocessorSymbols: ["DEBUG", "TRACE", "NET", "NET10_0", "NET10_0_OR_GREATER"]);
        var trees = SourceFiles(GameFolder)
            .AsParallel()
            .Select(path => CSharpSyntaxTree.ParseText(File.ReadAllText(path), parse, path))
            .ToList();
        // The implicit usings of the SDK and the project's own Using items, which the build writes into a file of its own.
        var usings = new[]
        {
            "System", "System.Collections.Generic", "System.IO", "System.Linq", "System.Net.Http", "System.Threading", "System.Threading.Tasks",
        }.Concat(ProjectUsings(Path.Combine(GameFolder, "Game.csproj")));
        trees.Add(CSharpSyntaxTree.ParseText(string.Join('\n', usings.Select(n => $"global using global::{n};")), parse, "GlobalUsings.g.cs"));

        var options = new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable, allowUnsafe: true);
        var compilation = CSharpCompilation.Create("Noctaris.Game", trees, References(), options);
        Compilation = RunGenerators(compilation, parse);
    }

    // The namespaces of the project file's <Using Include="..."/> items.
    private static IEnumerable<string> ProjectUsings(string projectFile) =>
        System.Xml.Linq.XDocument.Load(projectFile).Descendants("Using")
            .Select(u => (string?)u.Attribute("Include"))
            .OfType<string>();

    /// <summary>The folder of src/Game a file lies in ("Core", "Stages", ...); empty for the files at its top.</summary>
    public string FolderOf(string path)
    {
        var relative = Path.GetRelativePath(GameFolder, path);
        if (relative.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(relative)) return "";
        int slash = relative.IndexOf(Path.DirectorySeparatorChar);
        return slash < 0 ? "" : relative[..slash];
    }

    /// <summary>Every hand-written source of the game (what the generators add is not among them).</summary>
    public IEnumerable<SyntaxTree> WrittenTrees => Compilation.SyntaxTrees.Where(t => t.FilePath.StartsWith(GameFolder + Path.DirectorySeparatorChar, StringComparison.Ordinal));

    private static IEnumerable<string> SourceFiles(string root)
    {
        string bin = Path.DirectorySeparatorChar + "bin" + Path.DirectorySeparatorChar;
        string obj = Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar;
        return Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(p => !p.Contains(bin, StringComparison.Ordinal) && !p.Contains(obj, StringComparison.Ordinal))
            .Order(StringComparer.Ordinal);
    }

    /// <summary>The framework and the packages this test runs on, with the engine; the game itself comes from source.</summary>
    private static List<MetadataReference> References()
    {
        var paths = ((string?)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries);
        var result = new List<MetadataReference>();
        foreach (var path in paths)
        {
            string name = Path.GetFileNameWithoutExtension(path);
            bool ours = name.StartsWith("Noctaris", StringComparison.Ordinal) || name.Equals("SaveTrials", StringComparison.Ordinal);
            if (ours && name != "Noctaris.Engine") continue;
            result.Add(MetadataReference.CreateFromFile(path));
        }
        return result;
    }

    /// <summary>Runs the repository's own source generators the way the build does, so generated members bind.</summary>
    private static CSharpCompilation RunGenerators(CSharpCompilation compilation, CSharpParseOptions parse)
    {
        var generators = GeneratorTypes().Select(t => ((IIncrementalGenerator)Activator.CreateInstance(t)!).AsSourceGenerator())
            .Concat(FrameworkGenerators())
            .ToArray();
        var driver = CSharpGeneratorDriver.Create(generators, parseOptions: parse);
        driver.RunGeneratorsAndUpdateCompilation(compilation, out var updated, out _);
        return (CSharpCompilation)updated;
    }

    private static IEnumerable<Type> GeneratorTypes() => [typeof(Noctaris.Generators.WorldLocalGenerator), typeof(Noctaris.Generators.EventSubscriptionGenerator)];

    /// <summary>The generators the framework's reference pack brings (regular expressions, JSON, interop).</summary>
    private static IEnumerable<ISourceGenerator> FrameworkGenerators()
    {
        // shared/Microsoft.NETCore.App/<version>/ -> packs/Microsoft.NETCore.App.Ref/<version>/analyzers/dotnet/cs
        var runtime = new DirectoryInfo(Path.GetDirectoryName(typeof(object).Assembly.Location)!);
        string packs = Path.Combine(runtime.Parent!.Parent!.Parent!.FullName, "packs", "Microsoft.NETCore.App.Ref");
        if (!Directory.Exists(packs)) return [];
        string? version = Directory.GetDirectories(packs).Select(Path.GetFileName).Where(v => v == runtime.Name).FirstOrDefault()
            ?? Directory.GetDirectories(packs).Select(Path.GetFileName).Order(StringComparer.Ordinal).LastOrDefault();
        string folder = Path.Combine(packs, version!, "analyzers", "dotnet", "cs");
        if (!Directory.Exists(folder)) return [];
        var loader = new PlainAssemblyLoader();
        return Directory.GetFiles(folder, "*.dll")
            .SelectMany(path => new AnalyzerFileReference(path, loader).GetGenerators(LanguageNames.CSharp))
            .ToList();
    }

    private sealed class PlainAssemblyLoader : IAnalyzerAssemblyLoader
    {
        public void AddDependencyLocation(string fullPath) { }

        public System.Reflection.Assembly LoadFromPath(string fullPath) => System.Reflection.Assembly.LoadFrom(fullPath);
    }

    private static string FindRepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Noctaris.sln"))) return dir.FullName;
        throw new InvalidOperationException("The tests do not run inside the repository: the game's sources cannot be read.");
    }
}

/// <summary>One folder naming a declaration of another, with the first place it does so.</summary>
internal readonly record struct FolderEdge(string From, string To);

/// <summary>Which folders of the game name declarations of which others.</summary>
internal static class FolderGraph
{
    /// <summary>Every folder-to-folder edge, with one place (file and line) that makes it.</summary>
    public static IReadOnlyDictionary<FolderEdge, string> Edges(GameSources sources)
    {
        var edges = new ConcurrentDictionary<FolderEdge, string>();
        var folderOfTree = new ConcurrentDictionary<SyntaxTree, string>();
        string FolderOfTree(SyntaxTree tree) => folderOfTree.GetOrAdd(tree, t => sources.FolderOf(t.FilePath));

        Parallel.ForEach(sources.WrittenTrees, new ParallelOptions { MaxDegreeOfParallelism = 4 }, tree =>
        {
            string from = sources.FolderOf(tree.FilePath);
            if (from.Length == 0) return;
            var model = sources.Compilation.GetSemanticModel(tree);
            void Add(ISymbol? symbol, SyntaxNode at)
            {
                if (symbol is null or INamespaceSymbol) return;
                foreach (var declared in DeclaringTrees(symbol))
                {
                    string to = FolderOfTree(declared);
                    if (to.Length == 0 || to == from) continue;
                    var where = $"{Path.GetRelativePath(sources.RepositoryRoot, tree.FilePath)}:{at.GetLocation().GetLineSpan().StartLinePosition.Line + 1} ({symbol.ToDisplayString(SymbolDisplayFormat.CSharpShortErrorMessageFormat)})";
                    edges.TryAdd(new FolderEdge(from, to), where);
                }
            }
            foreach (var node in tree.GetRoot().DescendantNodes())
            {
                if (node is SimpleNameSyntax or ImplicitObjectCreationExpressionSyntax)
                {
                    if (IsQualifierOfNestedType(model, node)) continue;
                    var info = model.GetSymbolInfo(node);
                    Add(info.Symbol ?? (info.CandidateSymbols.Length > 0 ? info.CandidateSymbols[0] : null), node);
                }
                else if (node is AttributeSyntax attribute)
                {
                    foreach (var name in InitializerNames(model, attribute)) Add(name, attribute);
                }
            }
        });
        return edges;
    }

    /// <summary>
    /// The outer type's name in front of a nested type's (<c>Outer.Inner</c>): naming the nested type is an edge to
    /// where the nested type is written, which may be a part of the outer type in another folder.
    /// </summary>
    private static bool IsQualifierOfNestedType(SemanticModel model, SyntaxNode node)
    {
        SimpleNameSyntax? right = node.Parent switch
        {
            QualifiedNameSyntax q when q.Left == node => q.Right,
            MemberAccessExpressionSyntax m when m.Expression == node => m.Name,
            _ => null,
        };
        return right is not null && model.GetSymbolInfo(right).Symbol is INamedTypeSymbol { ContainingType: not null };
    }

    /// <summary>
    /// What the expression of a per-world holder's initializer (<c>[WorldLocal(Initializer = "...")]</c>) names:
    /// the generator writes the text into the holder, so it binds where the attribute stands, though to the
    /// written source it is only a string.
    /// </summary>
    internal static IEnumerable<ISymbol> InitializerNames(SemanticModel model, AttributeSyntax attribute)
    {
        if (attribute.Name.ToString() is not ("WorldLocal" or "WorldLocalAttribute")) yield break;
        foreach (var argument in attribute.ArgumentList?.Arguments ?? [])
        {
            if (argument.NameEquals?.Name.Identifier.ValueText != "Initializer") continue;
            if (model.GetConstantValue(argument.Expression) is not { HasValue: true, Value: string text }) continue;
            var expression = SyntaxFactory.ParseExpression(text);
            foreach (var part in expression.DescendantNodesAndSelf().OfType<ExpressionSyntax>())
            {
                if (part is not (SimpleNameSyntax or MemberAccessExpressionSyntax or QualifiedNameSyntax or InvocationExpressionSyntax)) continue;
                var info = model.GetSpeculativeSymbolInfo(attribute.SpanStart, part, SpeculativeBindingOption.BindAsExpression);
                var symbol = info.Symbol ?? (info.CandidateSymbols.Length > 0 ? info.CandidateSymbols[0] : null);
                if (symbol is not (null or INamespaceSymbol)) yield return symbol;
            }
        }
    }

    /// <summary>
    /// Where a named declaration is written: a member by its own declaration (the reduced form of an extension
    /// method by its definition), a type by the first of its parts that holds more than nested types (a part
    /// holding only a nested type is where that nested type is written, not the outer type). A generated subscribe helper stands for the
    /// event it subscribes to, so naming it names the event's type.
    /// </summary>
    private static IEnumerable<SyntaxTree> DeclaringTrees(ISymbol symbol)
    {
        symbol = symbol switch
        {
            IMethodSymbol { ContainingType: { IsExtension: true, ExtensionParameter: { } extended } } helper when IsSubscribeHelper(helper) => extended.Type,
            IMethodSymbol { ReducedFrom: { } reduced } => reduced,
            IAliasSymbol alias => alias.Target,
            _ => symbol,
        };
        symbol = symbol.OriginalDefinition;
        if (symbol is IParameterSymbol or ILocalSymbol or ILabelSymbol or IRangeVariableSymbol or ITypeParameterSymbol or IDiscardSymbol) yield break;
        var parts = symbol.Locations.Where(l => l.IsInSource && l.SourceTree is not null).OrderBy(l => l.SourceTree!.FilePath, StringComparer.Ordinal).ToList();
        var location = parts.FirstOrDefault(l => !HoldsOnlyNestedTypes(l)) ?? parts.FirstOrDefault();
        if (location?.SourceTree is { } tree) yield return tree;
    }

    private static bool HoldsOnlyNestedTypes(Location location) =>
        location.SourceTree!.GetRoot().FindToken(location.SourceSpan.Start).Parent?.AncestorsAndSelf().OfType<TypeDeclarationSyntax>().FirstOrDefault() is { Members: { Count: > 0 } members }
        && members.All(m => m is BaseTypeDeclarationSyntax or DelegateDeclarationSyntax);

    private static bool IsSubscribeHelper(ISymbol symbol) =>
        symbol.Locations.Any(l => l.SourceTree?.FilePath.Contains(nameof(Noctaris.Generators.EventSubscriptionGenerator), StringComparison.Ordinal) == true);

    /// <summary>The folders that lie on a cycle, as the strongly connected groups of more than one folder.</summary>
    public static List<List<string>> Cycles(IEnumerable<FolderEdge> edges)
    {
        var next = edges.GroupBy(e => e.From).ToDictionary(g => g.Key, g => g.Select(e => e.To).Distinct().Order(StringComparer.Ordinal).ToList());
        var nodes = edges.SelectMany(e => new[] { e.From, e.To }).Distinct().Order(StringComparer.Ordinal).ToList();
        var index = new Dictionary<string, int>();
        var low = new Dictionary<string, int>();
        var stack = new Stack<string>();
        var onStack = new HashSet<string>();
        var groups = new List<List<string>>();
        int counter = 0;

        void Visit(string v)
        {
            index[v] = low[v] = counter++;
            stack.Push(v);
            onStack.Add(v);
            foreach (var w in next.GetValueOrDefault(v) ?? [])
            {
                if (!index.ContainsKey(w))
                {
                    Visit(w);
                    low[v] = Math.Min(low[v], low[w]);
                }
                else if (onStack.Contains(w)) low[v] = Math.Min(low[v], index[w]);
            }
            if (low[v] != index[v]) return;
            var group = new List<string>();
            string x;
            do
            {
                x = stack.Pop();
                onStack.Remove(x);
                group.Add(x);
            } while (x != v);
            if (group.Count > 1) groups.Add(group.Order(StringComparer.Ordinal).ToList());
        }

        foreach (var n in nodes)
            if (!index.ContainsKey(n)) Visit(n);
        return groups.OrderByDescending(g => g.Count).ThenBy(g => g[0], StringComparer.Ordinal).ToList();
    }
}
