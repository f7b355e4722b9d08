using Noctaris.Core;

namespace Noctaris.Game.Tests.Stages.End;

using Noctaris.Friends;
using Noctaris.Online;
using Noctaris.Shop;
using Noctaris.Stages;
using Noctaris.UI;

/// <summary>
/// A loaded test stage with play begun, a log of the stage's closing events in the order raised, and the
/// end-of-stage objects the completion and game over show.
/// </summary>
internal sealed class StageEndFixture : IDisposable
{
    public readonly StageTestScene S = new();
    public readonly List<string> Events = new();
    public int BossDestroyed;

    public StageEndFixture()
    {
        S.Rows.Add(new StageParams.StageInfo { _Name = "Stage_Bonus3" });
        S.Rows.Add(new StageParams.StageInfo { _Name = "Stage_2" });
        Stage.EventDelayedGameCompletedStarted += () => Events.Add("delayed");
        Stage.EventOutroCompleted += () => Events.Add("outro");
        Stage.EventStageCompleted += () => Events.Add("completed");
        Stage.EventGameOver += () => Events.Add("gameover:" + Stage.singleton!.isGameOver());
        Stage.EventQuitGame += () => Events.Add("quit");
        Stage.EventCleanupStage += () => Events.Add("cleanup");
        Stage.EventBossDestroyed += () => BossDestroyed++;
    }

    public Noctaris.Engine.Testing.TestWorld T => S.T;

    public Stage Stage => S.Stage;

    /// <summary>Loads the scene, lets it start and begins play.</summary>
    public Stage Begin(Action<StageTestScene.Built>? configure = null)
    {
        S.Configure = b =>
        {
            b.Stage.PixelStageCompleted = S.T.World.CreateTemplateObject("PixelStageCompleted");
            configure?.Invoke(b);
        };
        Assert.True(S.Load());
        S.T.Step();
        DialogMobileEquipShip.FireStartStagePressed();
        return S.Stage;
    }

    /// <summary>Signs the player in to the game server, so statistics reports are queued.</summary>
    public static void SignIn()
    {
        var id = KVServiceGameCenter.singleton;
        id.PlayerId = "1234567";
        id.PlayerAlias = "Ace";
    }

    public static void EndShowing() => DialogGameOver.FireEventEndShowing();

    /// <summary>One request the game kept for the server (the test world has none set, so reports wait offline).</summary>
    public sealed record QueuedRequest(string Destination, string Data);

    /// <summary>The requests waiting in the offline cache, by slot.</summary>
    public static IReadOnlyList<QueuedRequest> Queued =>
        Enumerable.Range(0, NetTransporter.CacheSlots)
            .Select(slot => NetTransporter.ReadEntry(PlayerPrefsWrapper.GetStringSecure(NetTransporter.SlotKey(slot), "")))
            .Where(e => e is not null)
            .Select(e => new QueuedRequest(e!.Value.Dest, e.Value.Data))
            .ToList();

    public void Dispose()
    {
        S.Dispose();
    }

}
