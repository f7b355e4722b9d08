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
    private const string CrownMaterial = "Stage1Props";

    // The trees on the tiles, and how many of them still stand on their own after the combining (the merged ones
    // are gone; the swaying ones stay, drawn by their tile's batch). Rocks and houses share the trees' material and
    // are merged at every level.
    private static (int Trees, int Standing) LoadAt(Level level)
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
            .Where(o => o.Name == "Model" && o.Transform.Parent?.Name.StartsWith("Tree", StringComparison.Ordinal) == true).ToArray();
        return (crowns.Length, crowns.Count(c => c.IsAlive));
    }

    [Fact]
    public void StillTreesAreMergedAndSwayingOnesStayApart()
    {
        var still = LoadAt(Level.Medium);
        Assert.True(still.Trees > 100, $"{still.Trees} trees");
        Assert.Equal(0, still.Standing);

        var swaying = LoadAt(Level.High);
        Assert.True(swaying.Trees > 100, $"{swaying.Trees} trees");
        Assert.Equal(swaying.Trees, swaying.Standing);
    }

    [Fact]
    public void SwayingTreesDrawAsOneBatchPerTileAndMaterialFromWhereTheyStandEachFrame()
    {
        using var w = new ContentStageWorld();
        QualityManager.ForcedQualityLevel = Level.High;
        EngineObject.Instantiate(Resources.Load<GameObject>("Singletons/QualityManager")!);
        Assert.True(w.T.World.LoadSceneNow("MapBench"), string.Join("\n", w.T.LogSink.Lines));
        w.T.Step(3);
        var looper = GameObject.FindFirstOfType<MapLooper>()!;
        var tile = looper.m_AllTiles[0];
        var batch = tile.Find(SwayingBatch.ContainerName)!.GetComponent<SwayingBatch>()!;
        Assert.Equal(1, batch.GroupCount); // the painted trees, one material
        var crown = looper.m_SceneObjectsDictionary[tile.GameObject]
            .First(o => o.Name == "Model" && o.Transform.Parent?.Name.StartsWith("Tree", StringComparison.Ordinal) == true);
        Assert.False(crown.GetComponent<MeshRenderer>()!.Enabled); // the batch draws it
        var crowns = batch.Transform.GetComponentsInChildren<MeshRenderer>()
            .Single(r => r.SharedMaterial?.Name == CrownMaterial).GetComponent<MeshFilter>()!.SharedMesh!;

        // A gust bends the tree: the batch follows in the next rebuild, vertex for vertex.
        crown.Transform.Parent!.Rotation = Rotations.Euler(14f, 30f, -9f);
        batch.Rebuild();
        var source = crown.GetComponent<MeshFilter>()!.SharedMesh!;
        var world = crown.Transform.LocalToWorldMatrix.MultiplyPoint3x4(source.Vertices[5]);
        var drawn = batch.Transform.LocalToWorldMatrix.MultiplyPoint3x4(crowns.Vertices.Where((_, i) => i % source.VertexCount == 5)
            .OrderBy(v => System.Numerics.Vector3.Distance(batch.Transform.LocalToWorldMatrix.MultiplyPoint3x4(v), world)).First());
        Assert.True(System.Numerics.Vector3.Distance(world, drawn) < 1e-3f, $"{world} drawn at {drawn}");

        // With nothing moved since, the mesh stays as it is (not uploaded again); the next push is followed.
        int version = crowns.Version;
        var before = crowns.Vertices.ToArray();
        batch.Rebuild();
        Assert.Equal(version, crowns.Version);
        crown.Transform.Parent!.Rotation = Rotations.Euler(-6f, 30f, 11f);
        batch.Rebuild();
        Assert.NotEqual(version, crowns.Version);
        Assert.NotEqual(before, crowns.Vertices);

        // A tree switched off (out of view, or gone) leaves the batch's triangles until it is back.
        int parts = batch.DrawnParts;
        int triangles = crowns.GetTriangles(0).Count(i => i != 0);
        crown.SetActive(false);
        batch.Rebuild();
        Assert.Equal(parts - 1, batch.DrawnParts);
        Assert.True(crowns.GetTriangles(0).Count(i => i != 0) < triangles);
        crown.SetActive(true);
        batch.Rebuild();
        Assert.Equal(parts, batch.DrawnParts);
    }
}
