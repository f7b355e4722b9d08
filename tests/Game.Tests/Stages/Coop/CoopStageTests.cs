using Noctaris.Core;
using Noctaris.Engine.Inputs;

namespace Noctaris.Game.Tests.Stages.Coop;

using Noctaris.Game.Tests.Content;
using Noctaris.Game.Tests.Stages.End;
using Noctaris.Players;
using Noctaris.Stages;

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
        ship.FlyUntil(() => false, 30);
        Assert.Null(Stage.singleton.CoopPlayer);
        Assert.False(GameSettings.CooperativeMode);

        int announced = 0;
        Player.EventEndAnimFlyIntoStage += () => announced++;
        w.T.Input.KeyDown(KeyCode.L);
        w.T.Step();
        var coop = Stage.singleton.CoopPlayer;
        Assert.NotNull(coop);
        Assert.True(GameSettings.CooperativeMode);
        Assert.Same(coop, Player.secondPlayer);
        Assert.NotSame(coop, Player.singleton);
        coop!.EnableInvincibilty();

        Assert.True(ship.FlyUntil(() => coop.IsFlying, 300) >= 0, "the joining ship never flew");
        Assert.Equal(0, announced);
        Assert.Contains(coop, Player._Players);
        float x = coop.Transform.LocalPosition.X;
        ship.FlyUntil(() => false, 15);
        Assert.True(coop.Transform.LocalPosition.X > x + 0.2f, $"from {x} to {coop.Transform.LocalPosition.X}");
        w.T.Input.KeyUp(KeyCode.L);
        ship.Release();

        // The run goes on with both players: the stage's next load makes the co-op ship with the main one.
        Assert.True(w.T.World.LoadSceneNow("Stage_1"), string.Join("\n", w.T.LogSink.Lines));
        var again = Stage.singleton.CoopPlayer;
        Assert.NotNull(again);
        Assert.NotSame(coop, again);
        var next = new ScriptedShip(w.T) { Invincible = true };
        Assert.True(next.FlyUntil(() => again!.IsFlying && Player.singleton!.IsFlying, 600) >= 0);
    }
}
