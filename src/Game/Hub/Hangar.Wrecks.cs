using Noctaris.Friends;
using Noctaris.Online;
using Noctaris.Progression;
using Noctaris.SocialPlatform;

namespace Noctaris.Hub;

/// <summary>
/// Wrecks the player's friends collected: their messages wait in the player's ":WRECK" cache on the game
/// server and become one wreck gift from a friend (at most one a pull, and only while the hangar is low).
/// </summary>
public partial class Hangar
{
    /// <summary>A hangar holding more ships than this takes no wreck gift.</summary>
    public const int MaxShipsForWreckGift = 5;

    private void SubscribeFriendWrecks()
    {
        KVGameCenterWrapper.OnEventPlatformLogInSuccess(this, RetrieveFriendWrecks);
        KVFacebookWrapper.OnEventLogInSuccess(this, RetrieveFriendWrecks);
        // The game service signs in before the server identity: its own sign-in pulls as well.
        KVServiceGameCenter.OnEventLogInSuccess(this, RetrieveFriendWrecks);
    }

    /// <summary>Pulls the player's ":WRECK" cache, with each message's sender as the server recorded it.</summary>
    public void RetrieveFriendWrecks()
    {
        if (!KVServiceGameCenter.IsSingletonCreated || !KVServiceGameCenter.singleton.IsLoggedIn) return;
        HerokuStatistics.PullServerCacheWithSenders(new[] { KVServiceGameCenter.singleton.PlayerId + ":WRECK" }, EvRetrievedFriendWrecks);
    }

    /// <summary>
    /// The first "Wreck." + id + "." + alias message from an app friend becomes a wreck gift from that alias. The
    /// sender must be the one the server recorded, so nobody can hand out gifts in a friend's name.
    /// </summary>
    public void EvRetrievedFriendWrecks(List<(string Text, string Sender)>? list)
    {
        if (list is null || list.Count == 0 || m_nNumPlanesInHangar > MaxShipsForWreckGift || !KVServiceGameCenter.IsSingletonCreated) return;
        var friends = KVServiceGameCenter.singleton.GetAppFriends();
        foreach (var (text, sender) in list)
        {
            Log("A friend's wreck: " + text);
            string[] parts = (text ?? "").Split('.', 3);
            if (parts.Length != 3 || !parts[0].StartsWith("Wreck", StringComparison.Ordinal)) continue;
            if (parts[1] != sender || !friends.ContainsKey(parts[1])) continue;
            GiftQueue.singleton.AddWreck(GiftQueue.GiftSource.Friend, parts[2]);
            return;
        }
    }
}
