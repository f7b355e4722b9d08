using Noctaris.Core;
using Noctaris.Friends;
using Noctaris.Progression;
using Noctaris.SocialPlatform;
using Noctaris.TextAudio;

namespace Noctaris.Shop;

/// <summary>
/// The collection's side of ship gifts: the free gift's most wanted part, the credit of a presented part, and
/// the one-time bonus (veteran) ship for a player of the earlier edition, queued at the hub once free gifts
/// are open and granted whole when its award closes.
/// </summary>
public partial class SkinsManager : IShipPartGifts
{
    /// <summary>Secure key: 1 once the player is known to have played the earlier edition.</summary>
    public const string AwardBonusSkinKey = "AwardBonusSkin";

    /// <summary>Secure key: 1 once the game has gone to the background after free gifts were unlocked.</summary>
    public const string CanAwardBonusSkinKey = "CanAwardBonusSkin";

    /// <summary>Seconds after going to the background at which the bonus ship's reminder comes.</summary>
    public const int BonusSkinReminderSeconds = 3600;

    /// <summary>The bonus ship's reminder, apart from the free gift's and the production's.</summary>
    public const int BonusSkinNotificationId = 102;

    private static bool GiftsUnlocked => GiftsManager.IsSingletonCreated && GiftsManager.singleton.Unlocked;

    private void RegisterShipPartGifts()
    {
        GiftsManager.ShipParts = this;
        KVServiceGameCenter.OnEventLogInSuccess(this, EvLoginSuccess);
        KVGameCenterWrapper.OnEventPlatformLogInSuccess(this, EvLoginToGCSuccess);
    }

    private void UnregisterShipPartGifts()
    {
        if (ReferenceEquals(GiftsManager.ShipParts, this)) GiftsManager.ShipParts = null;
    }

    private void EvLoginSuccess()
    {
        RetrieveSkinForVLClassic();
        RetrieveFriendSkins();
    }

    private void EvLoginToGCSuccess() => EvLoginSuccess();

    bool IShipPartGifts.CanFindAnySkinPart() => CanFindAnySkinPart;

    void IShipPartGifts.AwardSkinPart(string skinID, Skin.SkinParts part, bool fromFriend) =>
        AwardSkinPart(skinID, (Skin.SkinParts)(int)part, fromFriend);

    /// <summary>
    /// Queues the part the player most wants: of the unfinished ships, visited from a random one, the one with
    /// the most parts (a later ship only with strictly more), and its first missing part from a random start.
    /// Without an unfinished ship other than the first, stars take the part's place.
    /// </summary>
    public void AwardMostWantedSkinPart(GiftQueue.GiftSource source, string senderID)
    {
        recentlyCollectedGift = false;
        int count = _AllSkins.Length;
        int kept = -1;
        if (count > 0)
        {
            int start = GameRandom.Range(0, count);
            for (int i = 0; i < count; i++)
            {
                int n = (start + i) % count;
                var s = _AllSkins[n];
                if (s is null || s.IsCollected()) continue;
                if (kept < 0 || s.NumCollectedParts > _AllSkins[kept].NumCollectedParts) kept = n;
            }
        }
        var queue = GiftQueue.singleton;
        if (kept <= 0)
        {
            int perPart = GlobalGameData.IsSingletonCreated ? GlobalGameData.singleton._StarsForOwnedShipPart : 500;
            queue.AddMoney(source, perPart * (GameSettings.GetMaxStageCompleted() + 1), senderID);
            return;
        }
        var ship = _AllSkins[kept];
        queue.AddSkinPart(source, ship.SkinID, MissingPartFrom(ship, GameRandom.Range(0, Skin.NUM_SKIN_PARTS)), senderID);
    }

    // The first part the ship lacks at or after the start, going round the five.
    private static Skin.SkinParts MissingPartFrom(Skin ship, int start)
    {
        for (int i = 0; i < Skin.NUM_SKIN_PARTS; i++)
        {
            var part = (Skin.SkinParts)((start + i) % Skin.NUM_SKIN_PARTS);
            if (!ship.IsCollectedPart(part)) return part;
        }
        return (Skin.SkinParts)start;
    }

    /// <summary>
    /// The bonus ship is due: it is not complete yet, free gifts are open, the player played the earlier
    /// edition and the game has been to the background since gifts opened. Writing false ends the claim.
    /// </summary>
    public bool ShouldAwardBonusSkin
    {
        get => !IsBonusSkinAwarded && GiftsUnlocked
            && PlayerPrefsWrapper.GetIntSecure(AwardBonusSkinKey, 0) == 1 && PlayerPrefsWrapper.GetIntSecure(CanAwardBonusSkinKey, 0) == 1;
        set => PlayerPrefsWrapper.SetIntSecure(AwardBonusSkinKey, value ? 1 : 0);
    }

    /// <summary>
    /// The hub sets itself up: a due bonus ship waits behind its Gift button; one already complete takes a
    /// waiting bonus-ship gift back out of the queue.
    /// </summary>
    public void DoAwardBonusSkin()
    {
        if (!GiftQueue.IsSingletonCreated) return;
        var queue = GiftQueue.singleton;
        if (IsBonusSkinAwarded)
        {
            if (queue.HasGift(GiftQueue.GiftSource.VeteranAward)) queue.RemoveGift(GiftQueue.GiftSource.VeteranAward);
            return;
        }
        if (!ShouldAwardBonusSkin || VeteranRewardSkinIdx < 0) return;
        recentlyCollectedGift = true;
        queue.AddGift(new GiftQueue.GiftData { source = GiftQueue.GiftSource.VeteranAward, type = GiftQueue.GiftType.Skin });
    }

    /// <summary>The award dialog closes on the bonus-ship gift: the whole ship is the player's, announced as a new ship.</summary>
    public void AwardBonusSkin()
    {
        if (!ShouldAwardBonusSkin || VeteranRewardSkinIdx < 0 || _AllSkins[VeteranRewardSkinIdx] is not { } ship) return;
        ship.SetCollectedFully();
        PlayerPrefsWrapper.SetInt("NewSkinUnlocked", ship._SkinNumber);
        if (m_vAllSkinsData.TryGetValue(ship.SkinID, out var data)) S.EventCollectedSkin?.Invoke(data, Skin.SkinParts.Body);
        ShouldAwardBonusSkin = false;
    }

    /// <summary>
    /// Finds out whether the player played the earlier edition: installed on this device, or known to the
    /// game server under any of the player's ids. Nothing is asked once the ship is complete or already due.
    /// </summary>
    public void RetrieveSkinForVLClassic()
    {
        if (IsBonusSkinAwarded || PlayerPrefsWrapper.GetIntSecure(AwardBonusSkinKey, 0) == 1) return;
        if (SaveGame.VLClassicInstalled)
        {
            PlayerPrefsWrapper.SetIntSecure(AwardBonusSkinKey, 1);
            return;
        }
        var ids = new List<string>();
        if (KVGameCenterWrapper.singleton is { PlatformIsLoggedIn: true } service && service.PlayerIdentifier.Length > 0) ids.Add(service.PlayerIdentifier);
        if (KVServiceGameCenter.IsSingletonCreated && KVServiceGameCenter.singleton.IsLoggedIn) ids.Add(KVServiceGameCenter.singleton.PlayerId);
        if (KVFacebookWrapper.IsSingletonCreated && KVFacebookWrapper.singleton.IsLoggedIn && KVFacebookWrapper.singleton.LocalPlayerID.Length > 0)
            ids.Add(KVFacebookWrapper.singleton.LocalPlayerID);
        if (ids.Count == 0) return;
        Online.HerokuStatistics.isVeteran(ids, EvRetrievePlayedVLClassicCompleted);
    }

    /// <summary>The game server's answer: a player of the earlier edition is due the bonus ship.</summary>
    public void EvRetrievePlayedVLClassicCompleted(bool played)
    {
        if (!played) return;
        SaveGame.VLClassicInstalled = true;
        PlayerPrefsWrapper.SetIntSecure(AwardBonusSkinKey, 1);
    }

    // Going to the background once gifts are open makes the bonus ship claimable, with a reminder an hour on.
    private void BonusSkinOnPause()
    {
        if (!GiftsUnlocked || PlayerPrefsWrapper.GetIntSecure(CanAwardBonusSkinKey, 0) != 0) return;
        PlayerPrefsWrapper.SetIntSecure(CanAwardBonusSkinKey, 1);
        string text = LocalizationManager.IsSingletonCreated ? LocalizationManager.singleton.GetText("ID_VLClassic_AWARD_2") : "ID_VLClassic_AWARD_2";
        KVEtceteraWrapper.ScheduleNotification(BonusSkinReminderSeconds, "Noctaris", text, "PLAY", "empty", false, "NCT_GIFTS", BonusSkinNotificationId);
    }
}
