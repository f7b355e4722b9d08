using Noctaris.Engine;
using Noctaris.Engine.Assets;
using Noctaris.Engine.Rendering;

namespace Noctaris.Game.Tests.Content;

using Noctaris.Core;
using Noctaris.Effects.Rendering;
using Noctaris.Game.Tests.Stages.End;
using Noctaris.Stages;
using Level = Noctaris.Core.CustomQualityLevel;

/// <summary>The shipped "MapBench" stage's trees and the tile combiner at quality levels with and without swaying vegetation.</summary>
public sealed class TileCombiningTests
{
    private const string CrownMaterial = "Stage1Tree";

    // The trees' crowns on the tiles, and how many merged meshes draw with the crowns' material.
    private static (int Trees, int Merged) LoadAt(Level level)
    {
        using var w = new ContentStageWorld();
        QualityManager.ForcedQualityLevel = level;
        var template = Resources.Load<GameObject>("Singletons/QualityManager");
        Assert.NotNull(template);
        EngineObject.Instantiate(template!);
        Assert.True(w.T.World.LoadSceneNow("MapBench"), string.Join("\n", w.T.LogSink.Lines));
        w.T.Step(120); // the combiner makes one merged object a frame
        var looper = GameObject.FindFirstOfType<MapLooper>();
        Assert.NotNull(looper);
        var crowns = looper!.m_SceneObjectsDictionary.Values.SelectMany(v => v)
            .Where(o => o.Name == "Crown" && o.Transform.Parent?.Name.StartsWith("Tree", StringComparison.Ordinal) == true).ToArray();
        var merged = GameObject.FindAllOfType<MeshRenderer>()
            .Count(r => r.Name.StartsWith(CombineMesh.CombinedPrefix, StringComparison.Ordinal) && r.SharedMaterial?.Name == CrownMaterial);
        return (crowns.Length, merged);
    }

    [Fact]
    public void StillTreesAreMergedAndSwayingOnesStayApart()
    {
        var still = LoadAt(Level.Medium);
        Assert.True(still.Trees > 100, $"{still.Trees} trees");
        Assert.True(still.Merged > 0, "no merged crowns at Medium");

        var swaying = LoadAt(Level.High);
        Assert.True(swaying.Trees > 100, $"{swaying.Trees} trees");
        Assert.Equal(0, swaying.Merged);
    }
}
