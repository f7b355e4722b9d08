using System.Globalization;
using Noctaris.Core;
using Noctaris.Friends;
using Noctaris.Online;
using Noctaris.Progression;

namespace Noctaris.Cards;

/// <summary>
/// Cards exchanged with friends and from the cloud: a timed card found in a stage is offered to every real
/// friend through their message caches on the game server; a friend's card read from the player's own
/// cache becomes a gift (or stars when it cannot be taken); a card count written by the cloud merge or a
/// compensation record is reloaded.
/// </summary>
public partial class CardsManager
{
    /// <summary>The head of a friend card message: "NewCard." + card id + "." + sender id + "." + sender alias.</summary>
    public const string FriendCardHead = "NewCard";

    /// <summary>How long a friend card waits in a friend's cache: 30 days, in seconds.</summary>
    public const int FriendCardExpireSeconds = 30 * 24 * 60 * 60;

    /// <summary>The text key of the notice a friend with an empty cache is sent.</summary>
    public const string PushPartKey = "ID_PUSH_PART";

    /// <summary>A parsed friend card message.</summary>
    public sealed record FriendCardData(string friendId, string friendAlias, string cardID);

    /// <summary>
    /// Raised to send a push notice (receiver's player id, sender's alias, text key); the push layer listens.
    /// Without a listener the notice is only logged; the card itself still reaches the friend's cache.
    /// </summary>
    [WorldLocal] public static partial event Action<string, string, string>? SendPushMessage;

    /// <summary>Raises <see cref="SendPushMessage"/>; false when nothing listens, so the notice is not sent.</summary>
    internal static bool RaiseSendPushMessage(string to, string alias, string key)
    {
        if (S.SendPushMessage is not { } send) return false;
        send(to, alias, key);
        return true;
    }

    private void SubscribeFriendCards()
    {
        KVCloudGameSpecific.OnEventCardFromCloud(this, EvCardFromCloud);
        KVRefundator.OnEventCardFromCloud(this, EvCardFromCloud);
        Hub.DialogMobileSelectStage.OnEventEndInitializing(this, (_ => FriendMessages.ReadOwnCache()));
    }

    /// <summary>
    /// Offers a card to every real friend (never to the player): peeks their caches, sends a notice to each
    /// friend whose cache was empty, and stores the message in the caches of every friend that answered.
    /// Needs the player signed in to the game server; nothing is retried.
    /// </summary>
    public void SendCardToFriends(string _CardID)
    {
        if (!KVServiceGameCenter.IsSingletonCreated) return;
        var me = KVServiceGameCenter.singleton;
        if (!me.IsLoggedIn) return;
        var friends = me.GetAppFriends();
        friends.Remove(me.PlayerId);
        var ids = friends.Values.Where(f => f.IsRealFriend).Select(f => f.Id).ToList();
        if (ids.Count == 0) return;
        string message = FriendCardHead + "." + _CardID + "." + me.PlayerId + "." + me.PlayerAlias;
        string alias = me.PlayerAlias;
        HerokuStatistics.PeekServerCache(ids, table =>
        {
            var answered = new List<string>();
            foreach (var (id, count) in table)
            {
                if (!int.TryParse(count, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int waiting)) continue;
                if (waiting == 0) SendPush(id, alias);
                answered.Add(id);
            }
            // A failed peek answers nothing: then there is no one to store the card for.
            if (answered.Count > 0) HerokuStatistics.PushServerCache(answered, new[] { message }, FriendCardExpireSeconds, null);
        });
    }

    private static void SendPush(string friendId, string alias)
    {
        if (!RaiseSendPushMessage(friendId, alias, PushPartKey)) Log("no push layer: the notice " + PushPartKey + " to " + friendId + " is not sent");
    }

    /// <summary>
    /// Turns a friend's card message (without its "NewCard." head: card id, sender id, sender alias; the
    /// alias may hold dots) into a gift: stars when a timed card runs or the card cannot be taken, else
    /// the card, unless a friend's gift was queued lately.
    /// </summary>
    public void ParseCard(string data)
    {
        string[] parts = (data ?? "").Split('.', 3);
        if (parts.Length != 3)
        {
            EngineLog.Error("CardsManager: a friend's card message is not of the form card.sender.time; it is skipped: " + data);
            return;
        }
        var record = GetRecord(parts[0]);
        if (record is null)
        {
            EngineLog.Error("CardsManager: a friend's card message names no card of the game; it is skipped.");
            return;
        }
        var card = new FriendCardData(parts[1], parts[2], parts[0]);
        var gifts = GiftQueue.singleton;
        if (HasActiveAnyTimedActiveCard || !record.Card.IsAvailable())
        {
            int perPart = GlobalGameData.IsSingletonCreated ? GlobalGameData.singleton._StarsForOwnedShipPart : 500;
            gifts.AddMoney(GiftQueue.GiftSource.Friend, perPart * (GameSettings.GetMaxStageCompleted() + 1), card.friendAlias);
            return;
        }
        var ships = Shop.SkinsManager.IsSingletonCreated ? Shop.SkinsManager.singleton : null;
        if (ships is { recentlyCollectedGift: true }) return;
        if (ships is not null) ships.recentlyCollectedGift = true;
        gifts.AddCard(GiftQueue.GiftSource.Friend, card.cardID, card.friendAlias);
    }

    /// <summary>
    /// A card count was written by the cloud merge or a compensation record: the record takes it (timers are
    /// untouched); past 23 permanent cards a pending radar card is dropped.
    /// </summary>
    public void EvCardFromCloud(string strKey)
    {
        var record = GetRecord(strKey);
        if (record is null) return;
        record.SetNumCards(PlayerPrefsWrapper.GetIntSecure(strKey, 0));
        if (NumCollectedPermanentCards > 23)
        {
            PlayerPrefsWrapper.SetIntSecure("ForceCardStageNum", -1);
            PlayerPrefsWrapper.SetIntSecure("ForceCardStageDifficulty", -1);
            PlayerPrefsWrapper.SetIntSecure("ForceCardOnStage", -1);
        }
        S.EventNewCardFromCloud?.Invoke(record);
    }
}

/// <summary>
/// Reads the player's own message cache on the game server. Every text comes with the sender the server
/// recorded, so a message is believed only for that sender: a friend card counts when its stated sender is
/// the one who pushed it and is a real friend, and its alias is the one of the player's own friend list.
/// Other messages (ship parts and the like) go to <see cref="EventOtherMessage"/>; none is dropped unseen.
/// </summary>
public static partial class FriendMessages
{
    [WorldLocal] private static partial bool Reading { get; set; }

    /// <summary>A cache text that is no friend card, with the sender the server recorded.</summary>
    [WorldLocal] public static partial event Action<string, string>? EventOtherMessage;

    /// <summary>Pulls the player's own cache once (not while a reading runs) and hands out every text.</summary>
    public static void ReadOwnCache()
    {
        if (!KVServiceGameCenter.IsSingletonCreated || !KVServiceGameCenter.singleton.IsLoggedIn || !OnlineCredentials.IsHeld || S.Reading) return;
        S.Reading = true;
        HerokuStatistics.PullServerCacheWithSenders(new[] { KVServiceGameCenter.singleton.PlayerId }, entries =>
        {
            S.Reading = false;
            if (entries is null) return;
            foreach (var (text, sender) in entries) Handle(text, sender);
        });
    }

    /// <summary>Hands one cache text on by its head.</summary>
    public static void Handle(string text, string sender)
    {
        string[] parts = text.Split('.', 4);
        if (parts[0] != CardsManager.FriendCardHead)
        {
            if (S.EventOtherMessage is { } other) other(text, sender);
            else EngineLog.Warning("FriendMessages -> nothing reads the message " + text);
            return;
        }
        var me = KVServiceGameCenter.singleton;
        var friend = me.GetAppFriend(sender);
        if (parts.Length < 3 || parts[2] != sender || friend is null || !friend.IsRealFriend || sender == me.PlayerId)
        {
            EngineLog.Warning("FriendMessages -> a card from " + sender + " who is no confirmed friend, or claims another sender, is ignored: " + text);
            return;
        }
        CardsManager.singleton.ParseCard(parts[1] + "." + sender + "." + friend.Alias);
    }
}
