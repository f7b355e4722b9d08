using System.Text.Json;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Assets;
using Noctaris.Engine.Scenes;
using Noctaris.Friends;
using Noctaris.Progression;

namespace Noctaris.Online.Tests;

/// <summary>Friends' wrecks through the real server: a death reported, placed in a friend's stage, collected, and the owner told.</summary>
public sealed class WrecksTests : IClassFixture<LiveServer>, IDisposable
{
    private readonly LiveServer _server;
    private readonly List<GameRun> _runs = new();

    public WrecksTests(LiveServer server) => _server = server;

    public void Dispose()
    {
        foreach (var run in _runs) run.Dispose();
    }

    private GameRun NewRun()
    {
        var run = new GameRun(_server.Root);
        _runs.Add(run);
        ComponentRegistry.RegisterAssembly(GameAssembly.Assembly);
        SceneData.Install(run.T.World, ContentRoot.Discover());
        return run;
    }

    private static WrecksManager Manager(GameRun run, int stage, GameSettings.EStageType type = GameSettings.EStageType.NORMAL)
    {
        // One manager a stage: the last stage's goes first.
        if (WrecksManager.singleton is { } last)
        {
            EngineObject.Destroy(last.GameObject);
            run.T.Step();
        }
        GameSettings.SelectedStageType = type;
        GameSettings.SelectedStage = stage;
        var m = new GameObject("WrecksManager").AddComponent<WrecksManager>();
        run.T.Step();
        run.Settle();
        return m;
    }

    // The distance the server holds for the player's death under the postfix, or null.
    private static string? ServerDistance(GameRun run, string postfix, string id)
    {
        string? answer = null;
        string data = JsonSerializer.Serialize(new Dictionary<string, string> { ["postfix"] = postfix, ["list"] = JsonSerializer.Serialize(new[] { id }) });
        NetTransporter.SendData("get_wrecks_android", data, (ok, text) => answer = ok ? text : null);
        run.Settle();
        var list = JsonSerializer.Deserialize<List<string>>(answer ?? "[]")!;
        return list.Count == 0 ? null : JsonDocument.Parse(list[0]).RootElement.GetProperty("d").GetString();
    }

    private static void Die(GameRun run, WrecksManager m, int sub, float d)
    {
        m.sub_stage = sub;
        m.d = d;
        m.ReportDeath();
        run.Settle();
    }

    [Fact]
    public void ADeathIsReportedOnlyWhenFurtherThanBeforeOrOnANormalStageAfterStage13()
    {
        var run = NewRun();
        string me = run.Register("Bo");
        var m = Manager(run, 3);
        Die(run, m, 0, 5.3f);
        Assert.Equal("5.30", ServerDistance(run, "n", me));
        Die(run, m, 0, 4f); // nearer: not reported
        Assert.Equal("5.30", ServerDistance(run, "n", me));
        PlayerPrefsWrapper.SetInt("Stage13Status", 2);
        Die(run, m, 0, 4f); // every death once stage 13 is completed
        Assert.Equal("4.00", ServerDistance(run, "n", me));

        // A tournament stage has its own record and reports only deaths further on, stage 13 or not.
        var t = Manager(run, 1, GameSettings.EStageType.TOURNAMENT);
        Die(run, t, 0, 6f);
        Die(run, t, 0, 5f);
        Assert.Equal("6.00", ServerDistance(run, "tt1", me));

        // The intro stage (0) reports nothing.
        var intro = Manager(run, 0);
        Die(run, intro, 3, 50f);
        Assert.Equal("4.00", ServerDistance(run, "n", me));
        Assert.Equal(3, PlayerPrefsWrapper.GetInt("wreck_stage_n", 0));
    }

    [Fact]
    public void AFriendsDeathIsPlacedInTheStageCollectedAndTheOwnerFindsTheMessage()
    {
        var bo = NewRun();
        string boId = bo.Register("Bo");
        var boWrecks = Manager(bo, 3);
        Die(bo, boWrecks, 1, 40f);
        float reported = PlayerPrefsWrapper.GetFloat("wreck_distance_n", 0f);
        Assert.InRange(reported, 38f, 42f);
        Assert.Equal(40f, boWrecks.d); // only the report is jittered, not the running distance

        var ace = NewRun();
        string aceId = ace.Register("Ace");
        _server.MakeFriends(aceId, boId);
        KVServiceGameCenter.singleton.SetAppFriend(new KVServiceFriendData(boId, "Bo", 4));
        var m = Manager(ace, 3);
        var record = Assert.Single(m.wrecks);
        Assert.Equal((3, 1, boId, "Bo"), (record.stage, record.sub_stage, record.ID, record.text));
        Assert.Equal(reported, record.position, 0.01f);
        Assert.Empty(m.wreck_instances); // it belongs to the next sub-stage

        m.NextSubStage();
        var wreck = Assert.Single(m.wreck_instances);
        var pushes = new List<(string, string, string)>();
        FriendWreck.SendPushMessage += (to, alias, text) => pushes.Add((to, alias, text));
        wreck.Collect();
        ace.T.StepSeconds(0.5f);
        ace.Settle();
        Assert.Equal(new[] { (boId, "Ace", "ID_PUSH_WRECK") }, pushes);
        Assert.Equal(1, PlayerPrefsWrapper.GetInt("WreckPickup_" + record.GUID, 0));

        // In Bo's game the message becomes a wreck gift from Ace (Bo's hangar is low on ships).
        bo.Use();
        SaveGame.TutorialStatus = SaveGame.ETutorialStatus.COMPLETED;
        PlayerPrefsWrapper.SetIntSecure("HangarNumPlanes", 2);
        KVServiceGameCenter.singleton.SetAppFriend(new KVServiceFriendData(aceId, "Ace", 1));
        Hub.Hangar.singleton.RetrieveFriendWrecks();
        bo.Settle();
        Assert.Equal(2, Hub.Hangar.NumPlanesInHangar);
        var gift = GiftQueue.singleton.GetGift(GiftQueue.GiftSource.Friend);
        Assert.NotNull(gift);
        Assert.Equal((GiftQueue.GiftType.Wreck, "Ace"), (gift!.type, gift.senderID));

        // A new stage on Ace's side: the collected wreck shows collected.
        ace.Use();
        var again = Manager(ace, 3);
        again.NextSubStage();
        Assert.Equal(FriendWreck.EState.Collected, Assert.Single(again.wreck_instances).State);
    }
}
