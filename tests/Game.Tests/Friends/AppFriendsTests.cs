/*
 * Drives the friend bookkeeping of KVServiceGameCenter and the text forms of KVServiceFriendData.
 * Identity fills in the player's ids by hand and then loads the app friends; the ids come first
 * because saved data such as the list version is kept under a key ending in the platform id. A
 * second Identity in the same test acts as a later log-in: it is a new component that finds what
 * the first one saved.
 */
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Testing;
using Noctaris.Friends;

namespace Noctaris.Game.Tests.Friends;

/// <summary>The app friend list without a server: invites, the added set, the cloud copy, the search and the records' forms.</summary>
public sealed class AppFriendsTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    private static KVServiceGameCenter Identity()
    {
        var me = new GameObject("Services").AddComponent<KVServiceGameCenter>();
        me.m_strPlayerPlatformId = "gs-1";
        me.m_strPlayerId = "1000000";
        me.m_strPlayerAlias = "Ann";
        me.LoadAppFriends();
        return me;
    }

    [Fact]
    public void Requests_become_invites_up_to_fifty_unless_the_sender_was_ever_added_and_adding_an_inviter_makes_him_real()
    {
        var me = Identity();
        me.AddAppFriend("2000000", "Old", 0, announce: false);
        me.RemoveAppFriend("2000000");
        me.AddRealFriend("2000000"); // once added, then removed: no invite
        Assert.Equal(0, me.NumRealFriendsInvites);

        // Ids 3000000 to 3000049 take the fifty places, so 3000050 is the one turned away.
        for (int i = 0; i < 51; i++) me.AddRealFriend((3000000 + i).ToString(System.Globalization.CultureInfo.InvariantCulture));
        me.AddRealFriend("3000000"); // a repeat
        Assert.Equal(KVServiceGameCenter.MaxRealFriendsInvites, me.NumRealFriendsInvites);
        Assert.False(me.GetRealFriendsInvites().ContainsKey("3000050"));

        me.AddAppFriend("3000001", "Bob", 1, announce: false);
        Assert.True(me.IsRealFriend("3000001"));
        Assert.False(me.GetRealFriendsInvites().ContainsKey("3000001"));

        // The invites are kept for the next log-in.
        var again = Identity();
        again.LoadRealFriendsInvites();
        // Fifty invites less the one that became a friend. Reading 49 back shows that the removal
        // was saved too, not just the invites.
        Assert.Equal(49, again.NumRealFriendsInvites);
        Assert.True(again.IsRealFriend("3000001"));
    }

    [Fact]
    public void A_cloud_copy_replaces_the_list_only_with_a_higher_version()
    {
        var me = Identity();
        me.AddAppFriend("2000000", "Bob", 1, announce: false);
        // The payload and version are taken before Cid is added, which makes this copy older than
        // the list it is offered to.
        string payload = me.GetDataForCloud();
        int version = me.m_nAppFriendsVersion;
        me.AddAppFriend("2000001", "Cid", 1, announce: false);

        int replaced = 0;
        KVServiceGameCenter.EventNewFriendsFromCloud += () => replaced++;
        me.EvNewFriendsDataFromCloud(payload); // an older copy
        // Two friends were added but three are counted, so the list already held one entry when
        // Identity returned.
        Assert.Equal(3, me.NumAppFriends);

        // A cloud copy is an array of two texts, the version and the list. Only the version is
        // raised here, so accepting this copy brings back the list without Cid.
        string newer = new System.Text.Json.Nodes.JsonArray((version + 5).ToString(System.Globalization.CultureInfo.InvariantCulture),
            System.Text.Json.JsonDocument.Parse(payload).RootElement[1].GetString()).ToJsonString();
        me.EvNewFriendsDataFromCloud(me.GetDataForCloud()); // the same version
        // A version that is not a number and a text that is not JSON must both leave the list
        // alone and raise no event.
        me.EvNewFriendsDataFromCloud("[\"x\",\"{}\"]");
        me.EvNewFriendsDataFromCloud("not json");
        Assert.Equal(0, replaced);
        me.EvNewFriendsDataFromCloud(newer);
        Assert.Equal(1, replaced);
        Assert.Equal(2, me.NumAppFriends);
        Assert.Equal("Bob", me.GetAppFriend("2000000")!.Alias);
        // The list takes over the copy's version, version + 5, and then counts up once itself. The
        // saved version has to agree with the one in memory.
        Assert.Equal(version + 6, me.m_nAppFriendsVersion);
        Assert.Equal(version + 6, PlayerPrefsWrapper.GetInt(KVServiceGameCenter.FriendsVersionKeyPrefix + "gs-1", 0));
    }

    [Fact]
    public void With_neither_service_signed_in_the_search_completes_at_once_and_empties_its_set()
    {
        var me = Identity();
        Dictionary<string, KVServiceFriendData>? found = null;
        // Starting at -1 tells an event that reports no friends from one that was not raised. No
        // step follows, so the event has to come before FindAllFriends returns.
        int count = -1;
        KVServiceGameCenter.EventFindingFriendsCompleted += m => { found = m; count = m.Count; };
        me.FindAllFriends();
        Assert.Equal(0, count);
        Assert.False(me.IsFindingFriends);
        Assert.Empty(found!);
    }

    [Fact]
    public void The_records_forms_round_trip()
    {
        var f = new KVServiceFriendData("1234", "Bob", 3);
        string packed = f.Pack();
        // The avatar is packed as text, but the loop below shows that a plain number is read as
        // well.
        Assert.Contains("\"av\":\"3\"", packed);
        foreach (var text in new[] { packed, "{\"id\":\"1234\",\"al\":\"Bob\",\"av\":3}" })
        {
            var back = new KVServiceFriendData();
            back.UnPack(text);
            Assert.Equal(("1234", "Bob", 3), (back.Id, back.Alias, back.AvatarId));
        }
        // A record without an avatar logs an error, yet its id and alias are taken and the avatar
        // keeps the 9 it had.
        var partial = new KVServiceFriendData { AvatarId = 9 };
        partial.UnPack("{\"id\":\"7\",\"al\":\"Cid\"}");
        Assert.Equal(("7", "Cid", 9), (partial.Id, partial.Alias, partial.AvatarId));
        Assert.True(_t.LogSink.Contains(Noctaris.Engine.Diagnostics.LogLevel.Error, "UnPack"));

        f.IsRealFriend = false;
        Assert.Equal(KVServiceFriendData.EFriendState.NOT_A_FRIEND, f.FriendshipStatus);
        f.Value = 55;
        f.LeaderboardID = "GlobalHS";
        // The stored form goes through real JSON text, so a field lost in writing or in reading
        // shows up in the comparison.
        using var doc = System.Text.Json.JsonDocument.Parse(f.ToStoredObject().ToJsonString());
        var stored = KVServiceFriendData.FromStoredObject(doc.RootElement);
        Assert.Equal((f.Id, f.Alias, f.AvatarId, f.Value, f.LeaderboardID, f.FriendshipStatus),
            (stored.Id, stored.Alias, stored.AvatarId, stored.Value, stored.LeaderboardID, stored.FriendshipStatus));
    }
}
