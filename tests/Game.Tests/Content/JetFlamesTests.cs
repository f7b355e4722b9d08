using System.Numerics;
using Noctaris.Effects.Rendering;
using Noctaris.Engine;
using Noctaris.Engine.Rendering;
using Noctaris.Game.Tests.Stages.End;

namespace Noctaris.Game.Tests.Content;

/// <summary>The fighters' jet flames, met in a shipped stage: batched sprites that play their sheet.</summary>
[Collection(StagePlayThrough.Collection)]
public sealed class JetFlamesTests
{
    [Fact]
    public void AFightersFlameIsOneAnimatedQuadOfTheBatchAndCyclesItsFourCells()
    {
        using var w = ContentStageWorld.Playing("Stage_1", StagePlayThrough.FrameTime);
        DynamicBatchNode? flame = null;
        w.T.StepUntil(() => (flame = GameObject.FindAllOfType<DynamicBatchNode>().FirstOrDefault(n => n.GameObject.Name == "JetFlame" && n.Enabled)) is not null, 3000);
        Assert.NotNull(flame);
        Assert.True(flame.IsAnimated);
        // Drawn only through the batch: its own quad stays off.
        Assert.False(flame.GetComponent<MeshRenderer>()!.Enabled);
        var batch = DynamicBatchManager.singleton.m_BatchDict[flame.m_Material!];
        Assert.Contains(flame, batch.m_BatchNodes);

        // From its first shown cell on (the node joins the batch a frame before its sheet starts).
        w.T.Step();
        var cells = new HashSet<Vector2>();
        for (int i = 0; i < 30 && flame.IsAlive; i++)
        {
            cells.Add(flame.UV[1]);
            w.T.Step();
        }
        Assert.Equal(4, cells.Count);
    }
}
