using System.Text.Json;
using Noctaris.Core;
using Noctaris.Shop;

namespace Noctaris.Progression;

/// <summary>
/// The gifts waiting to be presented: one slot per source (advertisement awards and the free gift, friends,
/// the veteran award). A gift is credited only when the award dialog presents it; until then it waits here.
/// Its source has already paid for it (the free gift's clock restarted, a friend's message was taken), so the
/// slots are kept in the secure preferences and a quit before the presentation loses nothing. A pending ship
/// part or card keeps its slot; pending stars or a wreck give way to any new gift of their source.
/// </summary>
public partial class GiftQueue : TSingleton<GiftQueue>
{
    public enum GiftType
    {
        Skin = 0,
        Card = 1,
        Stars = 2,
        Wreck = 3,
    }

    public enum GiftSource
    {
        AdAward = 0,
        Friend = 1,
        VeteranAward = 2,
        NUM_SOURCES = 3,
    }

    /// <summary>One pending gift, shared by reference between the queue, the award dialog and its listeners.</summary>
    public sealed class GiftData
    {
        public GiftType type;
        public GiftSource source;
        public string senderID = string.Empty;
        public string itemID = string.Empty;
        public Skin.SkinParts SkinPartID;
        public int starAmount;
    }

    /// <summary>A gift was stored (not raised while the award dialog is on screen).</summary>
    [WorldLocal] public static partial event Action<GiftSource, GiftType>? EventGiftAddedToQueue;

    /// <summary>
    /// The award dialog's shown state (true while it presents a gift). The dialog raises it through
    /// <see cref="RaiseDialogVLAwardStateChanged"/>; the queue stays quiet while it is shown.
    /// </summary>
    [WorldLocal] public static partial event Action<bool>? EventDialogVLAwardStateChanged;

    /// <summary>Raises <see cref="EventDialogVLAwardStateChanged"/>.</summary>
    public static void RaiseDialogVLAwardStateChanged(bool visible) => S.EventDialogVLAwardStateChanged?.Invoke(visible);

    /// <summary>
    /// Whether free gifts are unlocked (enough stage starts), as the gift manager tells; until one answers,
    /// they are. Gifts that wait while they are locked are kept but not offered.
    /// </summary>
    [WorldLocal] public static partial Func<bool>? GiftsUnlocked { get; set; }

    public readonly GiftData?[] gifts = new GiftData?[(int)GiftSource.NUM_SOURCES];

    public bool shouldSendGiftEvent = true;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!IsRegisteredInstance) return;
        KeepAcrossScenes(GameObject);
        GiftQueue.OnEventDialogVLAwardStateChanged(this, EvDialogVLAwardStateChanged);
        Load();
    }

    /// <summary>The secure preference that holds the waiting gifts, one entry per slot.</summary>
    public const string PendingKey = "GiftQueuePending";

    private sealed record Stored(int type, int source, string sender, string item, int part, int stars);

    private void Save()
    {
        var stored = gifts.Select(g => g is null ? null
            : new Stored((int)g.type, (int)g.source, g.senderID, g.itemID, (int)g.SkinPartID, g.starAmount)).ToArray();
        PlayerPrefsWrapper.SetStringSecure(PendingKey, JsonSerializer.Serialize(stored));
    }

    // A stored slot that does not read as a gift of a known kind, for its own slot, is dropped with a warning.
    // A table that does not read at all is kept in a backup, and the last good copy's table is used when it reads.
    private void Load()
    {
        string text = PlayerPrefsWrapper.GetStringSecure(PendingKey, "");
        if (text.Length == 0) return;
        if (!Reads(text))
        {
            bool recovered = PlayerPrefsWrapper.TryRecoverSecureText(PendingKey, Reads, out string last);
            EngineLog.Error(recovered
                ? "GiftQueue: the stored gifts cannot be read; they are kept in a backup of the store, and the waiting gifts of its last good copy are used."
                : "GiftQueue: the stored gifts cannot be read; they are kept in a backup of the store, and none is waiting.");
            if (!recovered) return;
            text = last;
        }
        try
        {
            var stored = JsonSerializer.Deserialize<Stored?[]>(text) ?? Array.Empty<Stored?>();
            for (int i = 0; i < stored.Length && i < gifts.Length; i++)
            {
                if (stored[i] is not { } g) continue;
                if (g.source != i || !Enum.IsDefined((GiftType)g.type) || (uint)g.part >= (uint)Skin.NUM_SKIN_PARTS)
                {
                    EngineLog.Warning("GiftQueue: a stored gift of slot " + i + " is not a gift; it is dropped.");
                    continue;
                }
                gifts[i] = new GiftData
                {
                    type = (GiftType)g.type,
                    source = (GiftSource)g.source,
                    senderID = g.sender ?? string.Empty,
                    itemID = g.item ?? string.Empty,
                    SkinPartID = (Skin.SkinParts)g.part,
                    starAmount = g.stars,
                };
            }
        }
        catch (JsonException e)
        {
            EngineLog.Warning("GiftQueue: the stored gifts cannot be read (" + e.Message + "); none is waiting.");
        }
    }

    private static bool Reads(string text)
    {
        try
        {
            _ = JsonSerializer.Deserialize<Stored?[]>(text);
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    public void AddMoney(GiftSource source, int amount, string sender) =>
        AddGift(new GiftData { type = GiftType.Stars, source = source, starAmount = amount, senderID = sender ?? string.Empty });

    public void AddSkinPart(GiftSource source, string skinID, Skin.SkinParts partType, string sender) =>
        AddGift(new GiftData { type = GiftType.Skin, source = source, itemID = skinID ?? string.Empty, SkinPartID = partType, senderID = sender ?? string.Empty });

    public void AddCard(GiftSource source, string cardID, string sender) =>
        AddGift(new GiftData { type = GiftType.Card, source = source, itemID = cardID ?? string.Empty, senderID = sender ?? string.Empty });

    public void AddWreck(GiftSource source, string sender) =>
        AddGift(new GiftData { type = GiftType.Wreck, source = source, senderID = sender ?? string.Empty });

    /// <summary>Puts a prepared gift into its source's slot, unless a ship part or card already waits there.</summary>
    public void AddGift(GiftData gData)
    {
        if (gData is null || gData.source < 0 || gData.source >= GiftSource.NUM_SOURCES) return;
        int slot = (int)gData.source;
        if (gifts[slot] is { type: GiftType.Stars or GiftType.Wreck }) gifts[slot] = null;
        if (gifts[slot] is not null) return;
        gifts[slot] = gData;
        Save();
        if (shouldSendGiftEvent) S.EventGiftAddedToQueue?.Invoke(gData.source, gData.type);
    }

    /// <summary>A gift waits and free gifts are unlocked.</summary>
    public bool HasAnyGift()
    {
        if (!(S.GiftsUnlocked?.Invoke() ?? true)) return false;
        return gifts.Any(g => g is not null);
    }

    /// <summary>The first waiting gift in the order advertisement award, friend, veteran award.</summary>
    public GiftData? MostImportantGift() => gifts.FirstOrDefault(g => g is not null);

    public bool HasGift(GiftSource source) => GetGift(source) is not null;

    public GiftData? GetGift(GiftSource source) => source >= 0 && source < GiftSource.NUM_SOURCES ? gifts[(int)source] : null;

    public void RemoveGift(GiftSource source)
    {
        if (source < 0 || source >= GiftSource.NUM_SOURCES || gifts[(int)source] is null) return;
        gifts[(int)source] = null;
        Save();
    }

    /// <summary>
    /// Empties the slot of <paramref name="gift"/> when it still holds that very gift: one that replaced it
    /// meanwhile (a new gift takes the place of waiting stars or a wreck) keeps its place.
    /// </summary>
    public void RemoveGift(GiftData gift)
    {
        if (gift is null || gift.source < 0 || gift.source >= GiftSource.NUM_SOURCES) return;
        if (!ReferenceEquals(gifts[(int)gift.source], gift)) return;
        RemoveGift(gift.source);
    }

    /// <summary>True when a new gift of <paramref name="source"/> would be stored (its slot is empty or holds stars or a wreck).</summary>
    public bool CanAccept(GiftSource source) =>
        source >= 0 && source < GiftSource.NUM_SOURCES && gifts[(int)source] is null or { type: GiftType.Stars or GiftType.Wreck };

    public void EvDialogVLAwardStateChanged(bool visible) => shouldSendGiftEvent = !visible;
}
