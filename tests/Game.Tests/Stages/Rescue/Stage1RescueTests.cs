/*
 * Checks on the real "Stage_1" content that the rescue objects are placed and that one human can
 * be rescued in play. It loads the scene, counts humans and stations, and lets the stage run until
 * HumanA is well inside the view. The ship is then held over the human until the collected event
 * names it or four seconds pass.
 */
using System.Numerics;
using Noctaris.Engine;
using Noctaris.Engine.Rendering;
using Noctaris.Game.Tests.Stages.End;
using Noctaris.Players;
using Noctaris.Stages;

namespace Noctaris.Game.Tests.Stages.Rescue;

/// <summary>The humans, the power station and the cargo run placed along the shipped "Stage_1".</summary>
public sealed class Stage1RescueTests : IDisposable
{
    private readonly ContentStageWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void TheFirstHumanComesIntoViewWithItsFigureAndIsRescuedByHoveringOverIt()
    {
        var t = _w.T;
        t.World.LoadScene("Stage_1");
        t.Step();
        // Single throws if HumanA is missing or duplicated, so a content mistake fails here at
        // once.
        var human = GameObject.FindAllOfType<Human>().Single(h => h.GameObject.Name == "HumanA");
        Assert.Equal(3, GameObject.FindAllOfType<Human>().Count(h => h.GameObject.Name.StartsWith("Human")));
        Assert.Single(GameObject.FindAllOfType<PowerStation>());
        Assert.NotNull(GameObject.FindAllOfType<PowerStation_Cargo>().Single()._Cargo);

        // Play until the human is on screen, with the ship parked beside it.
        var camera = Camera.Main!;
        // Viewport Y runs from 0 at the bottom to 1 at the top, so the human must be clear of both
        // edges. The limit of 3600 frames stops a stage that never reaches it.
        int frames = t.StepUntil(() => Player.singleton is not null
            && camera.WorldToViewportPoint(human.Transform.Position).Y is > 0.2f and < 0.8f, 60 * 60);
        Assert.True(human.GameObject.ActiveInHierarchy, "the human's object is off while it is in view");
        Assert.True(human._Human!.GameObject.ActiveInHierarchy, "the human's figure is off while it is in view");
        Assert.Contains(human._Human.GetComponentsInChildren<MeshRenderer>(), r => r.Enabled);

        bool rescued = false;
        // The comparison with this human keeps the rescue of another one from passing the test.
        Human.onCollectedEvent += h => rescued |= h == human;
        var ship = Player.singleton!;
        ship.Enabled = false; // holds still where the test puts it
        for (int i = 0; i < 60 * 4 && !rescued; i++)
        {
            // X and Z are written again before each step so that scrolling cannot carry the ship
            // out of reach; the ship's own height is kept.
            ship.Transform.Position = new Vector3(human.Transform.Position.X, ship.Transform.Position.Y, human.Transform.Position.Z);
            t.Step();
        }
        Assert.True(rescued, $"hovering over the human for 4 s did not rescue it (reached it after {frames} frames)");
    }
}
