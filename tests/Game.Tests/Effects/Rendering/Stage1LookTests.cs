using System.Numerics;
using Noctaris.Effects.Rendering;
using Noctaris.Effects.Toolkit;
using Noctaris.Engine;
using Noctaris.Engine.Rendering;
using Noctaris.Game.Tests.Stages.End;

namespace Noctaris.Game.Tests.Effects.Rendering;

/// <summary>The shipped "Stage_1" with its rendering support: combined terrain, stage lights, fog, shadows and foam.</summary>
public sealed class Stage1LookTests : IDisposable
{
    private readonly ContentStageWorld _w = new();

    public Stage1LookTests() => Assert.True(_w.T.World.LoadSceneNow("Stage_1"), string.Join("\n", _w.T.LogSink.Lines));

    public void Dispose() => _w.Dispose();

    [Fact]
    public void EachTilesSceneryIsCombinedAtLoadByMaterialLayerAndLightmap()
    {
        var tile = GameObject.Find("Terrain/Tile_2")!;
        var renderers = tile.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Length;
        Assert.True(renderers > 30, $"{renderers} renderers before combining");
        _w.T.Step(20);

        var combined = GameObject.Find("Terrain/Tile_2/Combined")!;
        var names = combined.GetComponentsInChildren<MeshRenderer>().Select(r => r.Name).ToHashSet();
        // The river tile: ground, road, river, shores, bridge, the painted scenery (rocks): one mesh each. The trees
        // sway in the wind, so they keep their own meshes.
        foreach (var material in new[] { "Stage1GrassA", "Stage1Road", "Stage1Water", "Stage1Shore", "Stage1Bridge", "Stage1Props" })
            Assert.Contains($"comb_{material}_0_-1", names);
        Assert.Equal(names.Count, combined.Transform.ChildCount);
        Assert.All(combined.GetComponentsInChildren<MeshRenderer>(), r =>
        {
            Assert.Equal(r.Name, "comb_" + r.SharedMaterial!.Name + "_0_-1");
            Assert.Equal(Vector3.Zero, r.Transform.Position); // world vertices at the world origin
        });
        Assert.DoesNotContain("comb_Stage1Tree_0_-1", names);
        // Nothing of the tile draws on its own any more: its swaying trees are drawn by one batch of their material
        // from where the wind bends them; its contact colliders stay.
        var parts = tile.GetComponentsInChildren<MeshRenderer>()
            .Where(r => r.GetComponentInParent<Noctaris.Effects.Wind.WindNode>() is not null).ToArray();
        Assert.NotEmpty(parts);
        Assert.All(parts, r => Assert.False(r.Enabled));
        var swaying = GameObject.Find("Terrain/Tile_2/" + Noctaris.Effects.Rendering.SwayingBatch.ContainerName)!.GetComponentsInChildren<MeshRenderer>();
        Assert.Equal(new[] { "sway_Stage1Props_0_-1" }, swaying.Select(r => r.Name).Order());
        Assert.Equal(names.Count + parts.Length + swaying.Length, tile.GetComponentsInChildren<MeshRenderer>().Length);
        Assert.NotNull(GameObject.Find("Terrain/Tile_2/GroundContact"));
        Assert.Equal(12, GameObject.FindAllOfType<MeshRenderer>().Count(r => r.Name == "comb_Stage1GrassA_0_-1" || r.Name == "comb_Stage1GrassB_0_-1"));
    }

    [Fact]
    public void TheStageIsLitFoggedAndShadowed()
    {
        _w.T.Step(5);
        Assert.True(RenderSettings.Fog);
        Assert.True(RenderSettings.FogStartDistance < RenderSettings.FogEndDistance);
        // Only stage lights stay; the sun gives the BRDF shaders their directions.
        var lights = GameObject.FindAllOfType<Light>();
        Assert.All(lights, l => Assert.NotNull(l.GetComponent<StageLight>()));
        Assert.Contains(lights, l => l.Type == LightType.Point);
        Assert.NotEqual(Vector4.Zero, ShaderGlobals.GetVector("_BrdfLightDir"));
        Assert.NotEqual(Vector4.Zero, ShaderGlobals.GetVector("_BrdfRocksLightDir"));
        Assert.True(ShaderGlobals.IsKeywordEnabled(StageLightManager.RedKeyword));

        var projector = GameObject.FindFirstOfType<ShadowProjector>()!;
        Assert.True(projector.m_ShadowCasters.Count >= 5, "the ship's parts cast the projected shadow");
        Assert.Single(projector.m_ShadowReceivers);
        Assert.True(projector.m_bImageReady);
        Assert.Equal(128, projector.m_ShadowTexture!.Width);
    }

    [Fact]
    public void TheStoredFoamMeshesAreWhatTheirStripsBuild()
    {
        var strips = GameObject.FindAllOfType<FoamFX>();
        Assert.Equal(4, strips.Length);
        foreach (var foam in strips)
        {
            var stored = foam.GetComponent<MeshFilter>()!.SharedMesh!;
            Assert.Equal(500, stored.VertexCount);
            var vertices = stored.Vertices.ToArray();
            var colors = stored.Colors.ToArray();
            var uv = stored.Uv.ToArray();
            // Rebuilt from the strip's control points into a fresh mesh: the same band (files keep five decimals).
            foam.GetComponent<MeshFilter>()!.SharedMesh = null;
            foam.UpdateGeometry();
            var built = foam.m_Mesh!;
            for (int i = 0; i < vertices.Length; i++)
            {
                Assert.True(Vector3.Distance(vertices[i], built.Vertices[i]) < 1e-4f, $"{foam.Name} vertex {i}: stored {vertices[i]}, built {built.Vertices[i]}; run tools/MeshBaker");
                Assert.Equal(colors[i].A, built.Colors[i].A, 4);
                Assert.True(Vector2.Distance(uv[i], built.Uv[i]) < 1e-4f);
            }
            Assert.Equal(stored.GetTriangles(0), built.GetTriangles(0));
        }
    }
}
