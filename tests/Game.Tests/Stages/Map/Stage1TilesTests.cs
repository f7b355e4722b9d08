using Noctaris.Engine;
using Noctaris.Engine.Rendering;

namespace Noctaris.Game.Tests.Stages.Map;

using Noctaris.Game.Tests.Stages.End;

/// <summary>"Stage_1"'s tiles join without seams: each tile's grass and road end where the next tile's begin.</summary>
public sealed class Stage1TilesTests
{
    [Theory]
    [InlineData("Ground")]
    [InlineData("Road")]
    public void EachTilesPieceMeetsTheNextTilesPieceEdgeToEdge(string piece)
    {
        using var w = new ContentStageWorld();
        Assert.True(w.T.World.LoadSceneNow("Stage_1"));
        var terrain = GameObject.Find("/Terrain")!.Transform;
        var boxes = new List<Bounds>();
        for (int i = 0; i < terrain.ChildCount; i++)
        {
            var part = terrain.GetChild(i).Find(piece);
            Assert.NotNull(part);
            boxes.Add(part!.GetComponent<MeshRenderer>()!.Bounds);
        }
        for (int i = 1; i < boxes.Count; i++)
        {
            Assert.Equal(boxes[i - 1].Max.Z, boxes[i].Min.Z, 2);
            Assert.Equal(boxes[i - 1].Min.X, boxes[i].Min.X, 2);
            Assert.Equal(boxes[i - 1].Max.X, boxes[i].Max.X, 2);
        }
    }
}
