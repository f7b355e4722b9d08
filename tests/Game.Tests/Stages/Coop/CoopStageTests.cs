/*
 * Flies the shipped Stage_1 with a ScriptedShip, presses L to bring in a second ship, and checks
 * what the join changes: the co-op setting, the static player references, the pop-up, the P2 mark
 * and the J key's steering. FlyUntil steps the world until its condition holds or its limit runs
 * out, and a negative result means the condition was not met. The same stage is loaded again at
 * the end, because the ship made by that load is a different object from the one that joined.
 */
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Inputs;
using Noctaris.Engine.Rendering;

namespace Noctaris.Game.Tests.Stages.Coop;

using Noctaris.Game.Tests.Content;
using Noctaris.Game.Tests.Stages.End;
using Noctaris.Players;
using Noctaris.Stages;
using Noctaris.TextAudio;

/// <summary>A second player joins a shipped stage on the co-op keys and is there from the start of the next.</summary>
[Collection(StagePlayThrough.Collection)]
public sealed class CoopStageTests
{
    [Fact]
    public void TheCoopKeysBringASecondShipIntoAPlayedStageAndTheNextStageStartsWithIt()
    {
        using var w = ContentStageWorld.Playing("Stage_1", StagePlayThrough.FrameTime);
        var ship = new ScriptedShip(w.T) { Invincible = true };
        Assert.True(ship.FlyUntil(() => Player.singleton!.IsFlying, 600) >= 0);
        // The condition is never true, so the call runs out its limit of 30 and serves as a plain
        // wait.
        ship.FlyUntil(() => false, 30);
        Assert.Null(Stage.singleton!.CoopPlayer);
        Assert.False(GameSettings.CooperativeMode);

        // Subscribed once the main ship is already flying, so a count could only come from the
        // join. The later check for 0 holds that the second ship flies in without raising this
        // event.
        int announced = 0;
        Player.EventEndAnimFlyIntoStage += () => announced++;
        w.T.Input.KeyDown(KeyCode.L);
        w.T.Step();
        w.T.Input.KeyUp(KeyCode.L);
        var coop = Stage.singleton!.CoopPlayer;
        Assert.NotNull(coop);
        Assert.True(GameSettings.CooperativeMode);
        Assert.Same(coop, Player.secondPlayer);
        Assert.NotSame(coop, Player.singleton);
        // Keeps the second ship alive through the waits below, as its loss would spoil the flying
        // and steering checks.
        coop!.EnableInvincibilty();

        // The join is told on screen, in the player's language.
        var popUp = Assert.Single(GameObject.FindAllOfType<TextPopUp>());
        Assert.True(ship.FlyUntil(() => popUp._DialogInOut!.IsActive, 60) >= 0, "the pop-up never showed");
        Assert.Equal(LocalizationManager.singleton.GetText("ID_COOP_JOINED"), popUp._Text!.Text);

        Assert.True(ship.FlyUntil(() => coop.IsFlying, 300) >= 0, "the joining ship never flew");
        ship.FlyUntil(() => popUp is null || !popUp.IsAlive, 150);
        Assert.False(popUp.IsAlive, "the pop-up stayed");
        // The second ship carries its mark in the bitmap font.
        var mark = coop.GetComponentInChildren<CustomTextMesh>()!;
        Assert.True(mark.text == "P2", $"[{mark.defaultText}] [{mark.text_local}] mf={mark.meshFilter is not null} mesh={mark.mesh?.Vertices.Length} tm={mark.textMesh is not null} act={mark.GameObject.ActiveInHierarchy} en={mark.Enabled} log={string.Join(" / ", w.T.LogSink.Lines.Where(l => l.Level.ToString() != "Info").Take(4).Select(l => l.Message))}");
        // Each character is a quad of four vertices, so the two in "P2" give 8.
        Assert.Equal(8, mark.mesh!.Vertices.Length);
        Assert.Same(mark.customFont!.material, mark.GetComponent<MeshRenderer>()!.SharedMaterial);
        Assert.True(mark.mesh.Bounds.Size.X > 0.3f, $"{mark.mesh.Bounds.Size}");
        Assert.Equal(0, announced);
        Assert.Contains(coop, Player._Players);
        float x = coop.Transform.LocalPosition.X;
        w.T.Input.KeyDown(KeyCode.J);
        ship.FlyUntil(() => false, 15);
        Assert.True(coop.Transform.LocalPosition.X < x - 0.2f, $"from {x} to {coop.Transform.LocalPosition.X}");
        w.T.Input.KeyUp(KeyCode.J);
        ship.Release();

        // The run goes on with both players: the stage's next load makes the co-op ship with the main one.
        Assert.True(w.T.World.LoadSceneNow("Stage_1"), string.Join("\n", w.T.LogSink.Lines));
        var again = Stage.singleton!.CoopPlayer;
        Assert.NotNull(again);
        Assert.NotSame(coop, again);
        // The first ScriptedShip was released before the load, so a new one flies the reloaded
        // stage until both ships are flying.
        var next = new ScriptedShip(w.T) { Invincible = true };
        Assert.True(next.FlyUntil(() => again!.IsFlying && Player.singleton!.IsFlying, 600) >= 0);
    }
}
