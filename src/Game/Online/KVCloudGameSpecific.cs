using System.Globalization;
using Noctaris.Core;
using Noctaris.Progression;
using Noctaris.Shop;

namespace Noctaris.Online;

/// <summary>
/// Which preference keys make up the player's progress in the cloud, how each is copied into the cloud
/// table before an upload, and how a downloaded value is merged back: for every key the better of the
/// local and the cloud value wins, by the key's type, so a merge never lowers progress. Upgrade, high
/// score, card, ship-part and trophy keys travel in the secure preferences' scrambled form, keys and
/// values alike. Raised card counts and ship parts are announced through events; the prestige and
/// app-friends records are handed to their layers, and the star ledger to the save, which merges it. The events and providers belong to the current world.
/// </summary>
public static partial class KVCloudGameSpecific
{
    /// <summary>The type of a cloud key.</summary>
    public enum EKeyType
    {
        INT = 0,
        SECURE_INT = 1,
        FLOAT = 2,
        SECURE_FLOAT = 3,
        UPGRADE = 4,
        STAGE = 5,
        MISSION = 6,
        HI_SCORE = 7,
        CARD = 8,
        SKIN = 9,
        TROPHY = 10,
        PRESTIGE = 11,
        APP_FRIENDS = 12,

        /// <summary>The star ledger (the stars each installation earned and spent), in the secure form.</summary>
        STAR_LEDGER = 13,
    }

    /// <summary>Highest level of each upgrade track, by plain key.</summary>
    public static readonly IReadOnlyDictionary<string, int> MaxUpgradesVal = new Dictionary<string, int>(StringComparer.Ordinal)
    {
        ["UShield"] = 50,
        ["USingle"] = 60,
        ["UDouble"] = 60,
        ["UMagnet"] = 30,
        ["UMissile"] = 40,
        ["ULaser"] = 30,
        ["UEShield"] = 30,
        ["UMBomb"] = 30,
    };

    /// <summary>The date a boss never killed carries.</summary>
    public const string NoKillDate = "12-12-2222";

    private const string LogPrefix = "KVCloudGameSpecific -> ";

    /// <summary>The cloud key of the star ledger (<see cref="SaveGame.StarLedgerForCloud"/>).</summary>
    public const string StarLedgerKey = "StarLedger";

    // The app-friends row as the cloud last sent it: kept up while this device has no list of its own.
    [WorldLocal("")] private static partial string CloudAppFriendsRow { get; set; }
    [WorldLocal] private static partial List<KeyValuePair<string, EKeyType>>? KeyTable { get; set; }
    [WorldLocal] private static partial Dictionary<string, EKeyType>? Types { get; set; }
    [WorldLocal] private static partial Dictionary<string, int>? Rank { get; set; }

    /// <summary>A card count was raised by a merge; carries the plain key ("CCard" + number).</summary>
    [WorldLocal] public static partial event Action<string>? EventCardFromCloud;

    /// <summary>A ship's part mask was raised by a merge; carries the plain key ("Skin" + number + "Parts").</summary>
    [WorldLocal] public static partial event Action<string>? EventSkinFromCloud;

    /// <summary>Carries the downloaded prestige-missions record; the prestige layer merges it.</summary>
    [WorldLocal] public static partial event Action<string>? EventPrestigeFromCloud;

    /// <summary>Carries the downloaded app-friends record; the friends layer merges it.</summary>
    [WorldLocal] public static partial event Action<string>? EventAppFriendsFromCloud;

    /// <summary>The prestige layer's record for the cloud; without one, no prestige entry is written.</summary>
    [WorldLocal] public static partial Func<string>? PrestigeDataForCloud { get; set; }

    /// <summary>The friends layer's record for the cloud; without one, no app-friends entry is written.</summary>
    [WorldLocal] public static partial Func<string>? AppFriendsDataForCloud { get; set; }

    /// <summary>The key table in its order (cloud keys: secure kinds in their scrambled form).</summary>
    public static IReadOnlyList<KeyValuePair<string, EKeyType>> Keys => Table().KeyTable!;

    /// <summary>Builds the key table once per world.</summary>
    public static void Init() => Table();

    private static Statics Table()
    {
        var s = S;
        if (s.KeyTable is not null) return s;
        var keys = new List<KeyValuePair<string, EKeyType>>(746);
        void Add(string key, EKeyType type) => keys.Add(new(key, type));
        static string Enc(string plain) => PlayerPrefsWrapper.Encrypt(plain);
        string N(int n) => n.ToString(CultureInfo.InvariantCulture);

        Add("GMNumPlayedGames", EKeyType.INT);
        Add("PrestigeMissions", EKeyType.PRESTIGE);
        Add("AppFriends", EKeyType.APP_FRIENDS);
        for (int stage = 1; stage <= 16; stage++)
        {
            Add("Stage" + N(stage) + "Status", EKeyType.STAGE);
            for (int mission = 0; mission < 4; mission++)
                for (int d = 0; d < 4; d++)
                    Add(MissionsManager.GetNameForMission(stage, mission, (EGameDifficulty)d, GameSettings.EStageType.NORMAL), EKeyType.MISSION);
            Add(Enc("Stage_" + N(stage) + "_HiS"), EKeyType.HI_SCORE);
        }
        Add("StageB1Status", EKeyType.STAGE);
        for (int mission = 0; mission < 4; mission++)
            for (int d = 0; d < 4; d++)
                Add(MissionsManager.GetNameForMission(1, mission, (EGameDifficulty)d, GameSettings.EStageType.BONUS), EKeyType.MISSION);
        Add(Enc("Stage_Bonus1_HiS"), EKeyType.HI_SCORE);
        for (int ship = 1; ship <= 9; ship++)
            for (int stage = 1; stage <= 16; stage++)
                Add("AchSkins_Skin" + N(ship) + "_" + N(stage), EKeyType.INT);
        for (int stage = 1; stage <= 16; stage++) Add("Stage_BossEP_" + N(stage), EKeyType.INT);
        foreach (string u in new[] { "UShield", "USingle", "UDouble", "UMissile", "ULaser", "UEShield", "UMagnet", "UMBomb" }) Add(Enc(u), EKeyType.UPGRADE);
        for (int n = 1; n <= 30; n++) Add(Enc("CCard" + N(n)), EKeyType.CARD);
        for (int n = 1; n <= 9; n++) Add(Enc("Skin" + N(n) + "Parts"), EKeyType.SKIN);
        for (int stage = 1; stage <= 16; stage++)
            for (int d = 0; d < 4; d++)
            {
                string sd = N(stage) + "_" + N(d);
                Add(Enc("BossKills_" + sd), EKeyType.TROPHY);
                Add(Enc("FirstKillDate_" + sd), EKeyType.TROPHY);
                Add(Enc("BossSpawn_" + sd), EKeyType.TROPHY);
            }
        for (int n = 0; n <= 35; n++) Add("AvatarUnlocked_" + N(n), EKeyType.SECURE_INT);
        Add("GMNumConsumedGifts", EKeyType.SECURE_INT);
        // The star balance travels as its ledger, which merges without counting a star twice.
        Add(StarLedgerKey, EKeyType.STAR_LEDGER);

        s.KeyTable = keys;
        s.Types = new Dictionary<string, EKeyType>(keys.Count, StringComparer.Ordinal);
        s.Rank = new Dictionary<string, int>(keys.Count, StringComparer.Ordinal);
        foreach (var (k, t) in keys)
        {
            s.Rank[k] = s.Rank.Count;
            s.Types[k] = t;
        }
        return s;
    }

    // ---- Filling the cloud table ----

    /// <summary>Copies every local value of the key table into the cloud table; keys missing locally are skipped.</summary>
    public static void SendDataToCloud()
    {
        var table = Table();
        foreach (var (key, type) in table.KeyTable!)
        {
            switch (type)
            {
                case EKeyType.INT:
                case EKeyType.STAGE:
                case EKeyType.MISSION:
                    if (PlayerPrefsWrapper.HasKey(key)) KVCloudWrapper.SetIntForCloud(key, PlayerPrefsWrapper.GetInt(key, 0));
                    break;
                case EKeyType.SECURE_INT:
                    if (PlayerPrefsWrapper.HasKeySecure(key)) KVCloudWrapper.SetIntForCloud(key, PlayerPrefsWrapper.GetIntSecure(key, 0));
                    break;
                case EKeyType.FLOAT:
                    if (PlayerPrefsWrapper.HasKey(key)) KVCloudWrapper.SetFloatForCloud(key, PlayerPrefsWrapper.GetFloat(key, 0f));
                    break;
                case EKeyType.SECURE_FLOAT:
                    if (PlayerPrefsWrapper.HasKeySecure(key)) KVCloudWrapper.SetFloatForCloud(key, PlayerPrefsWrapper.GetFloatSecure(key, 0f));
                    break;
                case EKeyType.UPGRADE:
                case EKeyType.CARD:
                case EKeyType.SKIN:
                case EKeyType.HI_SCORE:
                case EKeyType.TROPHY:
                    SendSecure(key, type);
                    break;
                case EKeyType.PRESTIGE:
                    if (S.PrestigeDataForCloud is { } prestige) KVCloudWrapper.SetStringForCloud(key, prestige());
                    break;
                case EKeyType.STAR_LEDGER:
                    KVCloudWrapper.SetStringForCloud(key, PlayerPrefsWrapper.Encrypt(SaveGame.StarLedgerForCloud()));
                    break;
                case EKeyType.APP_FRIENDS:
                    // Before this device has a list of its own (not signed in yet, or never), the cloud's row goes
                    // back up as it came, so an upload never takes another device's friends away.
                    string row = S.AppFriendsDataForCloud?.Invoke() ?? string.Empty;
                    if (row.Length == 0) row = S.CloudAppFriendsRow;
                    if (row.Length > 0) KVCloudWrapper.SetStringForCloud(key, row);
                    break;
            }
        }
        KVCloudWrapperAndroidGoogle.SortForCloud(table.Rank!);
    }

    private static void SendSecure(string key, EKeyType type)
    {
        if (!PlayerPrefsWrapper.TryDecrypt(key, out string plain) || !PlayerPrefsWrapper.HasKeySecure(plain)) return;
        string value = type == EKeyType.TROPHY && plain.StartsWith("FirstKillDate_", StringComparison.Ordinal)
            ? PlayerPrefsWrapper.GetStringSecure(plain, NoKillDate)
            : PlayerPrefsWrapper.GetIntSecure(plain, type == EKeyType.HI_SCORE ? -1 : 0).ToString(CultureInfo.InvariantCulture);
        KVCloudWrapper.SetStringForCloud(key, PlayerPrefsWrapper.Encrypt(value));
    }

    // ---- Merging a downloaded entry ----

    /// <summary>Merges one downloaded entry by its key's type; a key outside the table is logged and skipped.</summary>
    public static void HandleDecryptedKey(string key, string value)
    {
        var types = Table().Types!;
        if (!types.TryGetValue(key, out var type))
        {
            EngineLog.Warning(LogPrefix + "the key " + key + " is not in the cloud key table; it is skipped.");
            return;
        }
        value ??= "";
        switch (type)
        {
            case EKeyType.INT:
            case EKeyType.STAGE:
                RaisePlainInt(key, ParseInt(value, 0));
                break;
            case EKeyType.SECURE_INT:
                if (ParseInt(value, 0) is int si && si > PlayerPrefsWrapper.GetIntSecure(key, 0)) PlayerPrefsWrapper.SetIntSecure(key, si);
                break;
            case EKeyType.FLOAT:
                if (ParseFloat(value) is float f && f > PlayerPrefsWrapper.GetFloat(key, 0f)) PlayerPrefsWrapper.SetFloat(key, f);
                break;
            case EKeyType.SECURE_FLOAT:
                if (ParseFloat(value) is float sf && sf > PlayerPrefsWrapper.GetFloatSecure(key, 0f)) PlayerPrefsWrapper.SetFloatSecure(key, sf);
                break;
            case EKeyType.MISSION:
                HandleMission(key, value);
                break;
            case EKeyType.UPGRADE:
                if (Plain(key) is { } upgrade) MergeUpgrade(upgrade, ParseInt(Plain(value), -1));
                break;
            case EKeyType.HI_SCORE:
                if (Plain(key) is { } score && ParseInt(Plain(value), 0) is int hs && hs > PlayerPrefsWrapper.GetIntSecure(score, 0))
                    PlayerPrefsWrapper.SetIntSecure(score, hs);
                break;
            case EKeyType.CARD:
                if (Plain(key) is { } card) MergeCard(card, ParseInt(Plain(value), 0), S.EventCardFromCloud);
                break;
            case EKeyType.SKIN:
                if (Plain(key) is { } skin) MergeSkin(skin, ParseInt(Plain(value), 0), S.EventSkinFromCloud);
                break;
            case EKeyType.TROPHY:
                HandleTrophy(key, value);
                break;
            case EKeyType.PRESTIGE:
                S.EventPrestigeFromCloud?.Invoke(value);
                break;
            case EKeyType.STAR_LEDGER:
                if (Plain(value) is { } ledger) SaveGame.MergeStarLedger(ledger);
                break;
            case EKeyType.APP_FRIENDS:
                S.CloudAppFriendsRow = value;
                S.EventAppFriendsFromCloud?.Invoke(value);
                break;
        }
    }

    private static string? Plain(string? scrambled) => PlayerPrefsWrapper.TryDecrypt(scrambled, out string plain) ? plain : null;

    internal static int ParseInt(string? text, int defaultValue) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) ? v : defaultValue;

    private static float? ParseFloat(string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v) ? v : null;

    /// <summary>Stores a plain integer when it is greater than the stored one (default 0).</summary>
    internal static void RaisePlainInt(string key, int value)
    {
        if (value > PlayerPrefsWrapper.GetInt(key, 0)) PlayerPrefsWrapper.SetInt(key, value);
    }

    /// <summary>
    /// Mission states: 0 not done, 2 done in the last run, 1 done and shown. A 1 always wins; any other done
    /// state wins only over "not done", and then counts as shown.
    /// </summary>
    /// <param name="key">The entry's key, as the cloud file holds it (plain for missions).</param>
    /// <param name="value">The entry's value, as the cloud file holds it: a plain integer (0 when unreadable).</param>
    public static void HandleMission(string key, string? value)
    {
        int local = PlayerPrefsWrapper.GetInt(key, 0);
        int cloud = ParseInt(value, 0);
        if (cloud == 1 || (cloud > 0 && local == 0)) PlayerPrefsWrapper.SetInt(key, 1);
    }

    /// <summary>
    /// Raises an upgrade track to a level (clamped to -1 .. its maximum) when above the local one: the
    /// track's running production is stopped first, then the level is set, then the tutorial follows the
    /// main gun and the shield.
    /// </summary>
    internal static void MergeUpgrade(string name, int level)
    {
        if (!MaxUpgradesVal.TryGetValue(name, out int max)) return;
        level = Math.Clamp(level, -1, max);
        int current = Math.Clamp(PlayerPrefsWrapper.GetIntSecure(name, -1), -1, max);
        if (current >= level) return;
        var track = TrackOf(name);
        StopProduction(track);
        switch (track)
        {
            case UpgradeManager.EShipEquipmentType.Shield: SaveGame.UpgradeLevelShield = level; break;
            case UpgradeManager.EShipEquipmentType.SingleShot: SaveGame.UpgradeLevelSingleShotFrequency = level; break;
            case UpgradeManager.EShipEquipmentType.DoubleShot: SaveGame.UpgradeLevelDoubleShotFrequency = level; break;
            case UpgradeManager.EShipEquipmentType.Magnet: SaveGame.UpgradeLevelMagnet = level; break;
            case UpgradeManager.EShipEquipmentType.Missile: SaveGame.UpgradeLevelMissileShotFrequency = level; break;
            case UpgradeManager.EShipEquipmentType.Laser: SaveGame.UpgradeLevelLaserEnergy = level; break;
            case UpgradeManager.EShipEquipmentType.EnergyShield: SaveGame.UpgradeLevelEnergyShield = level; break;
            case UpgradeManager.EShipEquipmentType.MegaBomb: SaveGame.UpgradeLevelMegaBomb = level; break;
        }
        if (track == UpgradeManager.EShipEquipmentType.SingleShot && SaveGame.UpgradeLevelSingleShotFrequency >= 1)
            SaveGame.TutorialStatus = SaveGame.UpgradeLevelSingleShotFrequency == 1 ? SaveGame.ETutorialStatus.SECOND_UPDATE : SaveGame.ETutorialStatus.COMPLETED;
        else if (track == UpgradeManager.EShipEquipmentType.Shield && SaveGame.UpgradeLevelShield >= 1)
            SaveGame.TutorialStatus = SaveGame.ETutorialStatus.COMPLETED;
    }

    private static UpgradeManager.EShipEquipmentType TrackOf(string name) => name switch
    {
        "UShield" => UpgradeManager.EShipEquipmentType.Shield,
        "USingle" => UpgradeManager.EShipEquipmentType.SingleShot,
        "UDouble" => UpgradeManager.EShipEquipmentType.DoubleShot,
        "UMagnet" => UpgradeManager.EShipEquipmentType.Magnet,
        "UMissile" => UpgradeManager.EShipEquipmentType.Missile,
        "ULaser" => UpgradeManager.EShipEquipmentType.Laser,
        "UEShield" => UpgradeManager.EShipEquipmentType.EnergyShield,
        _ => UpgradeManager.EShipEquipmentType.MegaBomb,
    };

    /// <summary>
    /// Stops a track's production: through the upgrade manager when it runs, and in the stored counters
    /// in any case, so the stopped state is what the next start reads.
    /// </summary>
    public static void StopProduction(UpgradeManager.EShipEquipmentType track)
    {
        if (UpgradeManager.IsSingletonCreated) UpgradeManager.singleton.StopUpgrade(track);
        string name = track.ToString();
        PlayerPrefsWrapper.SetIntSecure(name + "CounterEnabled", 0);
        PlayerPrefsWrapper.SetIntSecure(name + "CounterCompleted", 0);
    }

    /// <summary>Stores a card count when it is above the local one and announces the card.</summary>
    internal static void MergeCard(string name, int count, Action<string>? announce)
    {
        if (count <= PlayerPrefsWrapper.GetIntSecure(name, 0)) return;
        PlayerPrefsWrapper.SetIntSecure(name, count);
        announce?.Invoke(name);
    }

    /// <summary>
    /// Adds a ship's parts: the masks are joined bit by bit, so a part held only here is kept beside the
    /// parts that came down (a numeric comparison would drop it whenever the other mask is larger).
    /// </summary>
    internal static void MergeSkin(string name, int mask, Action<string>? announce)
    {
        int local = PlayerPrefsWrapper.GetIntSecure(name, 0);
        if (mask < 0) return;
        int joined = local | mask;
        if (joined == local) return;
        PlayerPrefsWrapper.SetIntSecure(name, joined);
        announce?.Invoke(name);
    }

    /// <summary>
    /// Merges one trophy entry by its key's prefix, after turning key and value (scrambled, as the cloud file
    /// holds them) back to plain text; an entry that does not turn back is left out.
    /// </summary>
    public static void HandleTrophy(string key, string? value)
    {
        if (Plain(key) is not { } name) return;
        value = Plain(value) ?? "";
        if (name.StartsWith("BossKills_", StringComparison.Ordinal))
        {
            int cloud = ParseInt(value, 0);
            if (cloud > PlayerPrefsWrapper.GetIntSecure(name, 0)) PlayerPrefsWrapper.SetIntSecure(name, cloud);
        }
        else if (name.StartsWith("BossSpawn_", StringComparison.Ordinal))
        {
            int cloud = ParseInt(value, int.MaxValue);
            if (cloud < PlayerPrefsWrapper.GetIntSecure(name, int.MaxValue)) PlayerPrefsWrapper.SetIntSecure(name, cloud);
        }
        else if (name.StartsWith("FirstKillDate_", StringComparison.Ordinal))
        {
            if (KillDate(value) < KillDate(PlayerPrefsWrapper.GetStringSecure(name, NoKillDate))) PlayerPrefsWrapper.SetStringSecure(name, value);
        }
    }

    private static DateTime KillDate(string text) =>
        DateTime.TryParseExact(text, "d-M-yyyy", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d) ? d : DateTime.MaxValue;
}
