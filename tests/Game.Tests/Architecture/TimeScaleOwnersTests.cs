using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Noctaris.Game.Tests.Architecture;

public class TimeScaleOwnersTests
{
    // The time scale has owners (Time.Scales): a direct write would be undone by the next owner's change, or
    // would outlive the screen that made it. Reads are free.
    [Fact]
    public void NoGameCodeWritesTheTimeScaleDirectly()
    {
        var sources = GameSources.Shared;
        var writes = new List<string>();
        foreach (var tree in sources.WrittenTrees)
        {
            var model = sources.Compilation.GetSemanticModel(tree);
            foreach (var assignment in tree.GetRoot().DescendantNodes().OfType<AssignmentExpressionSyntax>())
            {
                if (model.GetSymbolInfo(assignment.Left).Symbol is not IPropertySymbol { Name: "TimeScale" } property) continue;
                string owner = property.ContainingType.ToDisplayString();
                if (owner is not ("Noctaris.Engine.Time" or "Noctaris.Engine.TimeState")) continue;
                writes.Add($"{Path.GetRelativePath(sources.RepositoryRoot, tree.FilePath)}:{assignment.GetLocation().GetLineSpan().StartLinePosition.Line + 1}");
            }
        }
        Assert.True(writes.Count == 0, "Time scale written outside Time.Scales:\n" + string.Join('\n', writes));
    }
}
