/*
 * Plays the shipped Stage_1 until a ramming ship loses it, then checks whether the HUD offers a
 * restart and what pressing that button costs. The preference and the hangar count are set before
 * the scene loads, and the cases without an offer end at the button check. Events count the game
 * overs and restarts while the world is stepped.
 */
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Game.Tests.Stages.End;
using Noctaris.Hub;
using Noctaris.Hud;
using Noctaris.Stages;

namespace Noctaris.Game.Tests.Hud;

/// <summary>The HUD's restart after a lost stage, in the shipped Stage_1.</summary>
public sealed class HudRestartTests : IDisposable
{
    private readonly ContentStageWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Theory]
    [InlineData(2, 2, true)]
    [InlineData(2, 0, false)] // no ship in the hangar
    [InlineData(1, 2, false)] // Nightmare not open yet
    public void AfterAGameOverTheRestartCostsAShipAndPlaysTheStageAgain(int stage13, int ships, bool offered)
    {
        var t = _w.T;
        PlayerPrefsWrapper.SetInt("Stage13Status", stage13);
        Hangar.NumPlanesInHangar = ships;
        int gameOvers = 0, restarts = 0;
        Stage.EventGameOver += () => gameOvers++;
        HudEndOfStage.EventRestartStage += () => restarts++;
        var ship = new ScriptedShip(t) { Tactic = ShipTactic.Ram };
        Assert.True(t.World.LoadSceneNow("Stage_1"));
        Assert.True(ship.FlyUntil(() => gameOvers > 0, 30_000) > 0, "the ship survived");
        t.Step(30);

        var hud = GameObject.FindFirstOfType<DialogMobileGamePanel>()!;
        Assert.Equal(offered, hud.EndOfStage._BtnRestart!.GameObject.ActiveSelf);
        if (!offered) return;

        var before = Stage.singleton;
        // Read after the game over, so the last check measures the restart's own cost, whatever
        // the lost run did to the hangar.
        int held = Hangar.NumPlanesInHangar;
        Assert.True(held > 0);
        hud.EndOfStage.EvBtnRestartPressed();
        hud.EndOfStage.EvBtnRestartPressed(); // a second press takes no second ship
        // A stage that is merely not null could still be the lost one, so the wait also asks for a
        // different object.
        Assert.True(t.StepUntil(() => restarts > 0 && Stage.singleton is not null && !ReferenceEquals(Stage.singleton, before), 1200) > 0);
        Assert.Equal(1, restarts);
        Assert.Equal(held - 1, Hangar.NumPlanesInHangar);
    }
}
