using Noctaris.Engine.Diagnostics;

namespace Noctaris.Game.Tests.Enemies.Bomber;

using Noctaris.Enemies;
using Noctaris.Game.Tests.Stages.End;

public sealed class BomberSceneTests : IDisposable
{
    private readonly ContentStageWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void LeftAloneTheBomberIsBroughtDownByTheTenthCannonThatReachesIt()
    {
        var t = _w.T;
        Assert.True(t.World.LoadSceneNow("BomberMiniGame"));
        Assert.Equal(0, t.LogSink.Count(LogLevel.Error));
        t.Step(); // the game starts
        var game = BomberGame.singleton!;
        Assert.Equal("6/6", game._WaveLife!.Text);

        int reached = 0;
        float lastHealth = game.Health;
        t.StepUntil(() =>
        {
            if (game.Health < lastHealth - 1e-4f) reached += (int)MathF.Round((lastHealth - game.Health) / 0.1f);
            lastHealth = game.Health;
            return game._GUI!._GameOverPage!.ActiveSelf;
        }, 6_000);
        Assert.Equal(10, reached);
        Assert.True(game.Health <= 0f);
        Assert.False(game._GUI!._HUDPage!.ActiveSelf);
        Assert.Equal("00000000", game._Points!.Text);
    }
}
