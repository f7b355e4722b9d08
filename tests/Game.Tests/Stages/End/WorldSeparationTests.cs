namespace Noctaris.Game.Tests.Stages.End;

using Noctaris.Core;
using Noctaris.Enemies;
using Noctaris.Players;
using Noctaris.Stages;
using Noctaris.Weapons;

/// <summary>Two runs of the shipped stage one after the other in one process share no game state.</summary>
public sealed class WorldSeparationTests
{
    [Fact]
    public void ANewWorldFindsNoneOfTheLastOnesPoolsShipsEnemiesSubscribersOrCounters()
    {
        int heardInFirst = 0;
        Player? firstShip;
        using (var first = new ContentStageWorld())
        {
            var t = first.T;
            Stage.EventGameOver += () => heardInFirst++;
            Assert.True(t.World.LoadSceneNow("Stage_1"));
            int frames = new ScriptedShip(t) { Invincible = true, Tactic = ShipTactic.Hunt }
                // Mines lie in the stage from its start; a shot is a bullet of any other kind.
                .FlyUntil(() => t.World.FindAllOfType<Bullet>().Any(b => b is not AerialMine) && t.World.FindAllOfType<Enemy>().Length > 0, 3_000);
            Assert.True(frames > 0, "no bullets and enemies in flight");

            firstShip = Player.singleton;
            Assert.NotNull(firstShip);
            Assert.NotEmpty(Player._Players);
            Assert.NotEmpty(PoolManager.m_vPoolNodes);
            Assert.NotNull(Stage.singleton);
            SaveGame.CollectedNumLaser = 3;
            GameSettings.m_nSelectedStage = 4;
        }

        using var second = new ContentStageWorld();
        Assert.Empty(Player._Players);
        Assert.Null(Player.secondPlayer);
        Assert.Empty(PoolManager.m_vPoolNodes);
        Assert.Empty(second.T.World.FindAllOfType<Bullet>());
        Assert.Empty(second.T.World.FindAllOfType<Enemy>());
        Assert.Null(Player.singleton);
        Assert.Null(Stage.singleton);
        Assert.Equal(0, SaveGame.CollectedNumLaser);
        Assert.Equal(1, GameSettings.m_nSelectedStage);

        // The first world's listener and ship hear nothing of the second world's events.
        Stage.RaiseGameOver();
        Assert.Equal(0, heardInFirst);
        Assert.False(firstShip!.IsAlive);
    }
}
