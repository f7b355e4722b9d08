using System.Globalization;
using Noctaris.Core;

namespace Noctaris.Shop;

using Noctaris.Cards;
using Noctaris.Friends;
using Noctaris.Online;
using Noctaris.Progression;

// Friends' part gifts through the game server's per-player message caches: an own find is pushed into each
// real friend's cache for 30 days as "NewSkin.<ship id>.<part>.<player id>.<alias>", with a notice to the
// friends whose cache was empty. The player's own cache is read by the cards' shared reader (a pull takes
// the texts, so there is one reader), which hands the part messages here. The server records who pushed
// each text, and only that recorded sender counts: a text naming someone else is ignored, and the alias
// shown is the friend list's, not the text's.
public partial class SkinsManager
{
    /// <summary>Seconds a found part waits in a friend's cache: 30 days.</summary>
    public const int FriendSkinTimeToLive = 2592000;

    /// <summary>A parsed ship-part message.</summary>
    public sealed class FriendSkinData
    {
        public string friendAlias = string.Empty;
        public string friendID = string.Empty;
        public string skinID = string.Empty;
        public int partType;
    }

    private void SubscribeFriends()
    {
        Hub.DialogMobileSelectStage.OnEventBtnStartStagePressed(this, EvBtnStartStagePressed);
        FriendMessages.OnEventOtherMessage(this, EvFriendMessage);
    }

    // One text of the player's cache that is no card: a part message is handled, anything else is left.
    private void EvFriendMessage(string text, string sender)
    {
        if (text.StartsWith("NewSkin.", StringComparison.Ordinal)) EvRetrievedFriendSkins(new() { (text, sender) });
    }

    private void EvBtnStartStagePressed() => recentlyCollectedGift = false;

    private static KVServiceGameCenter? Identity =>
        KVServiceGameCenter.IsSingletonCreated && KVServiceGameCenter.singleton.IsLoggedIn ? KVServiceGameCenter.singleton : null;

    /// <summary>The message text of a found part.</summary>
    public static string FriendSkinMessage(string skinId, Skin.SkinParts part, string playerId, string alias) =>
        "NewSkin." + skinId + "." + ((int)part).ToString(CultureInfo.InvariantCulture) + "." + playerId + "." + alias;

    /// <summary>Sends an own find to every friend's cache (only while logged in to the game's server).</summary>
    public void SendFriendSkins(string _SkinID, Skin.SkinParts thePart)
    {
        var me = Identity;
        if (me is null) return;
        var ids = me.GetAppFriends().Where(p => p.Key != me.PlayerId && p.Value.IsRealFriend).Select(p => p.Key).ToList();
        if (ids.Count == 0) return;
        string message = FriendSkinMessage(_SkinID, thePart, me.PlayerId, me.PlayerAlias);
        string alias = me.PlayerAlias;
        HerokuStatistics.PeekServerCache(ids, counts =>
        {
            // Only friends the server answered for get the message; those with an empty cache also the notice.
            var caches = new List<string>();
            foreach (var (id, count) in counts)
            {
                if (!int.TryParse(count, NumberStyles.Integer, CultureInfo.InvariantCulture, out int waiting)) continue;
                if (waiting == 0)
                {
                    if (!CardsManager.RaiseSendPushMessage(id, alias, CardsManager.PushPartKey))
                        EngineLog.Info("SkinsManager: no push layer: the notice " + CardsManager.PushPartKey + " to " + id + " is not sent");
                }
                caches.Add(id);
            }
            if (caches.Count > 0) HerokuStatistics.PushServerCache(caches, new[] { message }, FriendSkinTimeToLive, null);
        });
    }

    /// <summary>Reads the player's own cache (only while logged in) through the shared reader.</summary>
    public void RetrieveFriendSkins()
    {
        if (Identity is null) return;
        FriendMessages.ReadOwnCache();
    }

    /// <summary>
    /// The pull's answer: the first ship-part message from a friend, whose text names the sender the server
    /// recorded, becomes a gift; a card message from a friend goes to the cards. At most one is handled.
    /// </summary>
    public void EvRetrievedFriendSkins(List<(string Text, string Sender)>? items)
    {
        if (items is null || items.Count == 0) return;
        var friends = KVServiceGameCenter.IsSingletonCreated ? KVServiceGameCenter.singleton.GetAppFriends() : new Dictionary<string, KVServiceFriendData>();
        foreach (var (text, sender) in items)
        {
            int dot = text.IndexOf('.');
            if (dot < 0) continue;
            string tag = text[..dot], body = text[(dot + 1)..];
            bool card = tag.StartsWith("NewCard", StringComparison.Ordinal);
            if (!card && !tag.StartsWith("NewSkin", StringComparison.Ordinal)) continue;
            string claimed = getSenderID(body, card);
            if (claimed.Length == 0 || claimed != sender || !friends.TryGetValue(sender, out var friend) || !friend.IsRealFriend) continue;
            if (card)
            {
                if (CardsManager.IsSingletonCreated) CardsManager.singleton.ParseCard(body);
            }
            else ParseSkin(body, friend.Alias);
            return;
        }
    }

    /// <summary>The sender id of a message body (after the tag), or the empty text.</summary>
    public static string getSenderID(string data, bool isCard)
    {
        var pieces = data.Split('.', isCard ? 3 : 4);
        return isCard ? (pieces.Length == 3 ? pieces[1] : string.Empty) : (pieces.Length == 4 ? pieces[2] : string.Empty);
    }

    /// <summary>Parses a ship-part body: ship id, part, sender id, alias (which may hold dots).</summary>
    public static FriendSkinData? ParseFriendSkin(string data)
    {
        var pieces = data.Split('.', 4);
        if (pieces.Length != 4 || !int.TryParse(pieces[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int part)
            || part < 0 || part >= Skin.NUM_SKIN_PARTS) return null;
        return new FriendSkinData { skinID = pieces[0], partType = part, friendID = pieces[2], friendAlias = pieces[3] };
    }

    /// <summary>
    /// Turns a friend's ship-part body into a gift: stars for an unknown ship or a part already owned, else
    /// the part (unless a gift was just handed out). <paramref name="alias"/> is the sender's name to show.
    /// </summary>
    public void ParseSkin(string data, string alias)
    {
        var f = ParseFriendSkin(data);
        if (f is null)
        {
            EngineLog.Warning("SkinsManager: a friend's ship-part message is malformed: " + data);
            return;
        }
        var skin = GetSkinByID(f.skinID);
        if (skin is null || skin.IsCollectedPart((Skin.SkinParts)f.partType))
        {
            int stars = (GlobalGameData.IsSingletonCreated ? GlobalGameData.singleton._StarsForOwnedShipPart : 500) * (GameSettings.GetMaxStageCompleted() + 1);
            GiftQueue.singleton.AddMoney(GiftQueue.GiftSource.Friend, stars, alias);
            S.EventReceivedFriendSkins?.Invoke();
            return;
        }
        if (recentlyCollectedGift) return;
        recentlyCollectedGift = true;
        GiftQueue.singleton.AddSkinPart(GiftQueue.GiftSource.Friend, f.skinID, (Skin.SkinParts)f.partType, alias);
        S.EventReceivedFriendSkins?.Invoke();
    }
}
