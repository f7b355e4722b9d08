using Noctaris.Core;

namespace Noctaris.Shop;

using Noctaris.Play;

// The ship list and its parts: which ships are complete, crediting a part, downloaded masks, the reset of
// all progress, a random other complete ship, and the manager's events.
public partial class SkinsManager
{
    /// <summary>One ship of the list, as the collection's callers see it.</summary>
    public sealed class SkinData
    {
        public readonly Skin _Skin;

        public SkinData(Skin skin) => _Skin = skin;

        public bool IsActive => _Skin.IsCollected();

        public bool IsCollected => _Skin.IsCollected();

        public bool HasCollectedAnyParts => _Skin.HasCollectedAnyParts();

        public string SkinID => _Skin.SkinID;

        public bool AddCollectedSkin(Skin.SkinParts thePart) => _Skin.AddCollectedPart(thePart);

        public void Reset() => _Skin.SetCollectedParts(0);

        public void SetCollected(int hash) => _Skin.SetCollectedParts(hash);

        public void SetCollectedFully() => _Skin.SetCollectedFully();
    }

    /// <summary>A friend's ship-part message became a gift.</summary>
    [WorldLocal] public static partial event Action? EventReceivedFriendSkins;

    /// <summary>The flying part icon reached its corner.</summary>
    [WorldLocal] public static partial event Action? EventMovingSkinIconCompleted;

    /// <summary>The after-stage reveal starts.</summary>
    [WorldLocal] public static partial event Action? EventStartShowingCollectedSkin;

    /// <summary>The revealed ship reached the screen centre.</summary>
    [WorldLocal] public static partial event Action? EventShowingCollectedSkinCompleted;

    /// <summary>A downloaded mask changed a ship's parts.</summary>
    [WorldLocal] public static partial event Action<SkinData>? EventNewSkinFromCloud;

    /// <summary>A part was credited (or the bonus ship granted, part Body).</summary>
    [WorldLocal] public static partial event Action<SkinData, Skin.SkinParts>? EventCollectedSkin;

    /// <summary>Every ship selection attempt: the number and whether it succeeded.</summary>
    [WorldLocal] public static partial event Action<int, bool>? EventShowroomShipSelected;

    /// <summary>A ship was selected.</summary>
    [WorldLocal] public static partial event Action<int>? EventSkinSelected;

    /// <summary>A copilot selection attempt for an existing copilot: its number and whether it succeeded.</summary>
    public static event Action<int, bool>? EventCopilotSelected
    {
        add => RunRecord.EventCopilotSelected += value;
        remove => RunRecord.EventCopilotSelected -= value;
    }

    /// <summary>The player picked up a part in a stage: the ship id.</summary>
    [WorldLocal] public static partial event Action<string>? EventCollectedSkinOnStage;

    /// <summary>Raises <see cref="EventCopilotSelected"/>.</summary>
    internal static void RaiseCopilotSelected(int copilotId, bool unlocked) => RunRecord.RaiseCopilotSelected(copilotId, unlocked);

    /// <summary>Every collectible ship; a ship's index is its number - 1.</summary>
    [Setting] public Skin[] _AllSkins = Array.Empty<Skin>();

    // The ship data by id, in list order; rebuilt when the list is replaced.
    private Dictionary<string, SkinData> m_vAllSkinsDataCache = new(StringComparer.Ordinal);
    private Skin[]? m_vCachedList;

    /// <summary>Ship id to its data, in list order.</summary>
    public IReadOnlyDictionary<string, SkinData> m_vAllSkinsData
    {
        get
        {
            if (!ReferenceEquals(m_vCachedList, _AllSkins))
            {
                var map = new Dictionary<string, SkinData>(StringComparer.Ordinal);
                foreach (var s in _AllSkins)
                {
                    if (s is null) continue;
                    if (!map.TryAdd(s.SkinID, new SkinData(s)))
                        EngineLog.Error($"SkinsManager: the ship id \"{s.SkinID}\" is listed twice; the first stays.");
                }
                m_vAllSkinsDataCache = map;
                m_vCachedList = _AllSkins;
            }
            return m_vAllSkinsDataCache;
        }
    }

    /// <summary>A ship part has already come from a bonus box in this stage.</summary>
    public bool m_bSkinCreatedInBox;

    /// <summary>A card or ship part was handed out just now; a second ship-part gift waits until it is cleared.</summary>
    public bool recentlyCollectedGift;

    private void InitCollection()
    {
        if (_AllSkins.Length > 0) _AllSkins[0].SetCollectedFully();
        for (int i = 0; i < _AllSkins.Length; i++)
        {
            var s = _AllSkins[i];
            if (s is null) continue;
            s.Init();
            if (s.VeteranRewardSkin) VeteranRewardSkinIdx = i;
        }
        if (_AllSkins.Length > 0) _AllSkins[0].SetCollectedFully();
    }

    /// <summary>The ship at that index is complete (the first always is).</summary>
    public bool IsSkinComplete(int index) =>
        index == 0 || ((uint)index < (uint)_AllSkins.Length && _AllSkins[index] is { } s && s.IsCollected());

    /// <summary>Completes the ship at that index (all five parts).</summary>
    internal void MarkSkinCollected(int index)
    {
        if ((uint)index < (uint)_AllSkins.Length) _AllSkins[index].SetCollectedFully();
    }

    /// <summary>Complete ships, the first one included.</summary>
    public int NumCollectedSkins
    {
        get
        {
            if (_AllSkins.Length == 0) return 1;
            int n = 0;
            for (int i = 0; i < _AllSkins.Length; i++)
                if (IsSkinComplete(i)) n++;
            return n;
        }
    }

    public bool CollectedAllSkins => NumCollectedSkins >= Math.Max(1, _AllSkins.Length);

    /// <summary>Some ship after the first is complete.</summary>
    public bool HasCollectedAnySkin => _AllSkins.Skip(1).Any(s => s is not null && s.IsCollected());

    /// <summary>Some ship after the first has any part.</summary>
    public bool HasCollectedAnySkinParts => _AllSkins.Skip(1).Any(s => s is not null && s.HasCollectedAnyParts());

    /// <summary>Some incomplete ship can drop on the highest unlocked normal stage at Default.</summary>
    public bool CanFindAnySkinPart =>
        _AllSkins.Any(s => s is not null && s.IsAvailableAtStage(GameSettings.EStageType.NORMAL, EGameDifficulty.Default, GameSettings.GetMaxStageUnlocked()));

    /// <summary>The ship of that id; none for an empty id or one that names no ship.</summary>
    public Skin? GetSkinByID(string strSkinId) =>
        !string.IsNullOrEmpty(strSkinId) && m_vAllSkinsData.TryGetValue(strSkinId, out var d) ? d._Skin : null;

    /// <summary>The first complete ship in list order.</summary>
    public SkinData? GetFirstActiveSkin() => m_vAllSkinsData.Values.FirstOrDefault(d => d.IsCollected);

    /// <summary>The bonus ship; the first ship when none is flagged.</summary>
    public Skin? VeteranSkin => VeteranRewardSkinIdx >= 0 && VeteranRewardSkinIdx < _AllSkins.Length ? _AllSkins[VeteranRewardSkinIdx] : _AllSkins.FirstOrDefault();

    /// <summary>The bonus (veteran) ship exists and is complete.</summary>
    public bool IsBonusSkinAwarded => VeteranRewardSkinIdx >= 0 && VeteranRewardSkinIdx < _AllSkins.Length && _AllSkins[VeteranRewardSkinIdx].IsCollected();

    /// <summary>Credits one part; an own find (not from a friend) is also sent to the friends.</summary>
    public void CollectSkinPart(string skinId, Skin.SkinParts thePart, bool fromFriend) => AwardSkinPart(skinId, thePart, fromFriend);

    /// <summary>
    /// Credits one part to a ship: nothing for an empty id, an unknown ship, a complete ship or a part outside
    /// the five. A part that completes the ship sets "NewSkinUnlocked" to its number.
    /// </summary>
    public void AwardSkinPart(string SkinID, Skin.SkinParts thePart, bool fromFriend)
    {
        if ((uint)thePart >= (uint)Skin.NUM_SKIN_PARTS) return;
        if (string.IsNullOrEmpty(SkinID) || !m_vAllSkinsData.TryGetValue(SkinID, out var data) || data.IsCollected) return;
        if (!fromFriend) SendFriendSkins(SkinID, thePart);
        if (data.AddCollectedSkin(thePart) && data.IsCollected) PlayerPrefsWrapper.SetInt("NewSkinUnlocked", data._Skin._SkinNumber);
        S.EventCollectedSkin?.Invoke(data, thePart);
    }

    /// <summary>A downloaded part mask (key "SkinN" + "Parts"): applied to a known ship, then announced.</summary>
    public void EvSkinFromCloud(string strKey)
    {
        if (string.IsNullOrEmpty(strKey) || strKey.Length < 5) return;
        if (!m_vAllSkinsData.TryGetValue(strKey[..5], out var data)) return;
        data.SetCollected(PlayerPrefsWrapper.GetIntSecure(strKey, 0));
        S.EventNewSkinFromCloud?.Invoke(data);
    }

    /// <summary>The reset of all progress: every mask 0, the first ship complete and selected, drops off.</summary>
    public void Reset()
    {
        foreach (var d in m_vAllSkinsData.Values) d.Reset();
        if (_AllSkins.Length > 0) _AllSkins[0].SetCollectedFully();
        m_bActive = false;
        SelectSkin(1, false);
    }

    private int FlownSkinIndex => m_SelectedSkin is { } s ? Math.Max(0, Array.IndexOf(_AllSkins, s)) : 0;

    /// <summary>
    /// A complete ship other than <paramref name="currentIndex"/> and other than the flown one: the walk
    /// starts at a random index in 0 .. count - 2 and goes round the list. Without one, <paramref name="currentIndex"/>,
    /// or the first ship when that is negative.
    /// </summary>
    public int getRandomUnlockedSkin(int currentIndex)
    {
        int n = _AllSkins.Length;
        if (n > 1)
        {
            int start = GameRandom.Range(0, n - 1);
            int flown = FlownSkinIndex;
            for (int k = 0; k < n; k++)
            {
                int i = (start + k) % n;
                if (i != currentIndex && i != flown && IsSkinComplete(i)) return i;
            }
        }
        return currentIndex < 0 ? 0 : currentIndex;
    }
}
