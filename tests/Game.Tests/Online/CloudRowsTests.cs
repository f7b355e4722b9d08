using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Friends;
using Noctaris.Game.Tests.Hub;
using Noctaris.Game.Tests.Social;
using Noctaris.Online;
using Noctaris.Progression;

namespace Noctaris.Game.Tests.Online;

/// <summary>The cloud file's prestige and app-friends rows, and the prestige entry of a compensation, in the shipped hub.</summary>
public sealed class CloudRowsTests
{
    private const string PrestigeKey = "PrestigeMissions", FriendsKey = "AppFriends";

    private static string Row(string key)
    {
        KVCloudGameSpecific.SendDataToCloud();
        return KVCloudWrapper.GetStringForCloud(key, "none");
    }

    [Fact]
    public void The_prestige_and_friends_rows_go_up_and_come_back_and_a_compensations_prestige_is_merged()
    {
        using var w = new HubWorld(() => SaveGame.TutorialStatus = SaveGame.ETutorialStatus.COMPLETED);
        var go = new GameObject("Services");
        go.AddComponent<HeldGameService>();
        var identity = go.AddComponent<KVServiceGameCenter>();
        w.T.Step();
        identity.m_strPlayerPlatformId = "gs-me";
        identity.m_strPlayerId = "1000001";
        var mission = PrestigeManager.singleton.GetAllMissions().First(m => m.MissionsData.Length >= 2);
        int all = PrestigeManager.singleton.CurrentNumPrestige;

        // Up: the missions' record, and no friends row until the list was ever stored.
        mission.NumCollectedMissionStars = 1;
        mission.CurrentValCompletion = 7;
        Assert.Contains($"\"Stars{mission.MissionID}\":1", Row(PrestigeKey).Replace(" ", ""));
        Assert.Equal("none", Row(FriendsKey));
        identity.AddAppFriend("2000001", "Bob", 3, announce: false);
        string friends = Row(FriendsKey);
        Assert.Contains("2000001", friends);
        // The row is the stored list: what the friends carry in memory (a score) does not change it.
        identity.GetAppFriend("2000001")!.Value = 123456;
        Assert.Equal(friends, Row(FriendsKey));
        string prestige = Row(PrestigeKey);

        // Back, as on a device that has neither: the missions take the record and the total follows.
        mission.NumCollectedMissionStars = 0;
        mission.CurrentValCompletion = 0;
        identity.RemoveAppFriend("2000001");
        identity.m_nAppFriendsVersion = 0;
        Assert.Null(identity.GetAppFriend("2000001"));
        KVCloudGameSpecific.HandleDecryptedKey(PrestigeKey, prestige);
        KVCloudGameSpecific.HandleDecryptedKey(FriendsKey, friends);
        Assert.Equal((1, 7), (mission.NumCollectedMissionStars, mission.CurrentValCompletion));
        Assert.Equal(PrestigeManager.singleton.GetAllMissions().Sum(m => m.TotalCollectedPrestigePoints), PrestigeManager.singleton.CurrentNumPrestige);
        Assert.NotEqual(all, PrestigeManager.singleton.CurrentNumPrestige);
        Assert.Equal("Bob", identity.GetAppFriend("2000001")?.Alias);

        // A compensation's prestige entry is merged the same way.
        var refunds = new GameObject("Refunds").AddComponent<KVRefundator>();
        string more = prestige.Replace($"\"Stars{mission.MissionID}\":1", $"\"Stars{mission.MissionID}\":2");
        refunds.HandleDecryptedKey(PrestigeKey, more);
        Assert.Equal(2, mission.NumCollectedMissionStars);
    }
}
