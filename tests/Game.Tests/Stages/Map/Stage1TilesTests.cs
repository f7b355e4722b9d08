/*
 * Checks the terrain of the shipped "Stage_1" at rest and in flight. One test compares the bounds
 * of neighbouring ground and road pieces; the other flies a scripted ship and watches the first
 * and last tiles switch.
 */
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
        // The child order is taken as the order along Z, so reordering tiles under the terrain
        // breaks the check even if they stay in place.
        for (int i = 0; i < terrain.ChildCount; i++)
        {
            var part = terrain.GetChild(i).Find(piece);
            Assert.NotNull(part);
            boxes.Add(part!.GetComponent<MeshRenderer>()!.Bounds);
        }
        for (int i = 1; i < boxes.Count; i++)
        {
            // The far edge of one piece must be the near edge of the next, to two decimals; the
            // sides must line up as well, so a narrower tile fails too.
            Assert.Equal(boxes[i - 1].Max.Z, boxes[i].Min.Z, 2);
            Assert.Equal(boxes[i - 1].Min.X, boxes[i].Min.X, 2);
            Assert.Equal(boxes[i - 1].Max.X, boxes[i].Max.X, 2);
        }
    }

    [Fact]
    public void Stage1StreamsItsTilesAsTheCameraAdvances()
    {
        using var w = new ContentStageWorld();
        var ship = new ScriptedShip(w.T) { Invincible = true, Tactic = ShipTactic.Hunt };
        Assert.True(w.T.World.LoadSceneNow("Stage_1"));
        var first = GameObject.Find("/Terrain/Tile_0")!;
        var last = GameObject.Find("/Terrain/Tile_11")!;
        ship.FlyUntil(() => Noctaris.Stages.Stage.singleton!.isStarted(), 2000);
        w.T.Step(2);
        Assert.True(first.ActiveSelf);
        Assert.False(last.ActiveSelf); // far beyond the view distance

        var rig = GameObject.Find("/CameraRig")!.Transform;
        ship.FlyUntil(() => rig.Position.Z > 280f, 60_000);
        // Leaves the streaming a little time to switch tiles after the camera passes 280.
        w.T.StepSeconds(0.6f);
        Assert.False(first.ActiveSelf);
        Assert.True(last.ActiveSelf);
    }
}
