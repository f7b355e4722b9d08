using System.Globalization;
using System.Text.Json;
using Noctaris.Core;
using Noctaris.Core.KVUtils;
using Noctaris.Engine.Device;
using StoredPreferences = Noctaris.Engine.Storage.Preferences;

namespace Noctaris.Online;

/// <summary>
/// Compensation records: the game server may hold a record for this device (a table of progress values
/// and special actions), fetched with "get_refund" and applied entry by entry, never lowering anything.
/// A record is applied once: the client remembers the digest of every record it applied, so the same
/// record fetched again (after a restart, or because the server offered it twice) changes nothing, and
/// its extra stars are not paid again. The applied record and its mark are written to the preferences
/// file together, at once.
/// </summary>
public partial class KVRefundator : Behaviour
{
    /// <summary>The type of a record's entry.</summary>
    public enum EKeyType
    {
        INT = 0,
        SECURE_INT = 1,
        FLOAT = 2,
        SECURE_FLOAT = 3,
        UPGRADE = 4,
        STAGE = 5,
        MISSION = 6,
        CARD = 7,
        SKIN = 8,
        STARS = 9,
        PRESTIGE = 10,
        SPECIAL_ACTION = 11,
    }

    /// <summary>The plain key of the applied records' digests (a JSON list of hex texts).</summary>
    public const string AppliedKey = "RefundsApplied";

    private const string LogPrefix = "KVRefundator -> ";

    /// <summary>A card count was raised by a record; carries the plain card key.</summary>
    [WorldLocal] public static partial event Action<string>? EventCardFromCloud;

    /// <summary>A ship's parts were raised by a record; carries the plain key.</summary>
    [WorldLocal] public static partial event Action<string>? EventSkinFromCloud;

    /// <summary>A prestige-mission record arrived.</summary>
    [WorldLocal] public static partial event Action<string>? EventPrestigeFromRefundator;

    /// <summary>A record was downloaded and applied.</summary>
    [WorldLocal] public static partial event Action? EventRetrieveDataSuccess;

    /// <summary>The download failed, returned nothing, or returned something that is no record.</summary>
    [WorldLocal] public static partial event Action? EventRetrieveDataFailed;

    /// <summary>Highest level of each upgrade track.</summary>
    public static IReadOnlyDictionary<string, int> MaxUpgradesVal => KVCloudGameSpecific.MaxUpgradesVal;

    protected bool m_bDownloadingData;
    protected string m_strDataFromHeroku = "";
    protected readonly Dictionary<string, EKeyType> m_vKeys = new(StringComparer.Ordinal)
    {
        ["PrestigeMissions"] = EKeyType.PRESTIGE,
        ["ClearCloud"] = EKeyType.SPECIAL_ACTION,
    };

    public bool HasDataFromCloud => m_strDataFromHeroku.Length > 0;

    /// <summary>A download is running.</summary>
    public bool IsDownloading => m_bDownloadingData;

    protected override void OnCreate()
    {
        base.OnCreate();
        string N(int n) => n.ToString(CultureInfo.InvariantCulture);
        for (int stage = 1; stage <= 16; stage++)
        {
            m_vKeys["Stage" + N(stage) + "Status"] = EKeyType.STAGE;
            for (int mission = 0; mission < 4; mission++)
                for (int d = 0; d < 4; d++)
                    m_vKeys["MIS_" + N(stage) + "_" + N(mission) + "_" + N(d)] = EKeyType.MISSION;
        }
        m_vKeys["StageB1Status"] = EKeyType.STAGE;
        for (int mission = 0; mission < 4; mission++)
            for (int d = 0; d < 4; d++)
                m_vKeys["MIS_B1_" + N(mission) + "_" + N(d)] = EKeyType.MISSION;
        foreach (string u in new[] { "UShield", "USingle", "UDouble", "UMissile", "ULaser", "UEShield", "UMagnet", "UMBomb" })
            m_vKeys[PlayerPrefsWrapper.Encrypt(u)] = EKeyType.UPGRADE;
        for (int n = 1; n <= 30; n++) m_vKeys[PlayerPrefsWrapper.Encrypt("CCard" + N(n))] = EKeyType.CARD;
        for (int n = 1; n <= 9; n++) m_vKeys[PlayerPrefsWrapper.Encrypt("Skin" + N(n) + "Parts")] = EKeyType.SKIN;
        m_vKeys[PlayerPrefsWrapper.Encrypt("ExtraStars")] = EKeyType.STARS;
    }

    /// <summary>The code this device's records are kept under: the first five characters (fewer for a shorter identifier) of the salted digest of "NCT_" and the device's identifier, in upper case.</summary>
    public static string DeviceCode(string deviceId)
    {
        deviceId ??= "";
        return UtilSHA1.Hash("NCT_" + deviceId)[..Math.Min(5, deviceId.Length)].ToUpperInvariant();
    }

    /// <summary>Downloads and applies this device's record; ignored while a download runs, and a failure before the player is registered.</summary>
    public void StartDownloadingData()
    {
        if (m_bDownloadingData) return;
        // The server hands a record only to a registered player (it is asked for with the player's signature).
        if (!OnlineCredentials.IsHeld)
        {
            S.EventRetrieveDataFailed?.Invoke();
            return;
        }
        m_bDownloadingData = true;
        string data = HerokuStatistics.Json(w => w.WriteString("uid", DeviceCode(DeviceInfo.Current.DeviceId)));
        NetTransporter.SendData("get_refund", data, (ok, text) =>
        {
            m_bDownloadingData = false;
            if (!ok || string.IsNullOrEmpty(text))
            {
                S.EventRetrieveDataFailed?.Invoke();
                return;
            }
            m_strDataFromHeroku = text;
            if (ConsumeHerokuData()) S.EventRetrieveDataSuccess?.Invoke();
            else S.EventRetrieveDataFailed?.Invoke();
        });
    }

    /// <summary>
    /// Applies the downloaded record, if any, and clears it. False when it is no JSON object of texts (logged,
    /// nothing applied); a record applied before is skipped and counts as applied.
    /// </summary>
    public bool ConsumeHerokuData()
    {
        if (m_strDataFromHeroku.Length == 0) return false;
        string text = m_strDataFromHeroku;
        m_strDataFromHeroku = "";
        List<KeyValuePair<string, string>> entries;
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the record is not a JSON object");
            entries = new List<KeyValuePair<string, string>>();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.String) entries.Add(new(p.Name, p.Value.GetString()!));
                else EngineLog.Warning(LogPrefix + "the entry " + p.Name + " is not a text; skipped");
            }
        }
        catch (JsonException ex)
        {
            EngineLog.Error(LogPrefix + "ConsumeHerokuData FAILED -> " + ex.Message);
            return false;
        }

        string digest = Convert.ToHexStringLower(UtilFile.GetCRC(System.Text.Encoding.UTF8.GetBytes(text)));
        var applied = AppliedDigests();
        if (applied.Contains(digest))
        {
            EngineLog.Info(LogPrefix + "this compensation record was applied before; nothing is applied again");
            return true;
        }
        foreach (var (key, value) in entries) HandleDecryptedKey(key, value);
        applied.Add(digest);
        PlayerPrefsWrapper.SetString(AppliedKey, JsonSerializer.Serialize(applied));
        try
        {
            StoredPreferences.Save();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Exception(ex, LogPrefix + "saving the compensated progress");
        }
        return true;
    }

    private static List<string> AppliedDigests() => UtilJson.Read<List<string>>(PlayerPrefsWrapper.GetString(AppliedKey, "[]")) ?? new List<string>();

    /// <summary>Applies one entry by its type; a key outside the record table is logged and skipped.</summary>
    public void HandleDecryptedKey(string key, string value)
    {
        if (!m_vKeys.TryGetValue(key, out var type))
        {
            EngineLog.Warning("Refund: the key " + key + " is not in the record table; it is skipped.");
            return;
        }
        switch (type)
        {
            case EKeyType.INT:
            case EKeyType.STAGE:
                KVCloudGameSpecific.RaisePlainInt(key, KVCloudGameSpecific.ParseInt(value, 0));
                break;
            case EKeyType.FLOAT:
                if (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && f > PlayerPrefsWrapper.GetFloat(key, 0f))
                    PlayerPrefsWrapper.SetFloat(key, f);
                break;
            case EKeyType.MISSION:
                KVCloudGameSpecific.HandleMission(key, value);
                break;
            case EKeyType.UPGRADE:
                if (Plain(key) is { } upgrade) KVCloudGameSpecific.MergeUpgrade(upgrade, KVCloudGameSpecific.ParseInt(Plain(value), -1));
                break;
            case EKeyType.CARD:
                if (Plain(key) is { } card) KVCloudGameSpecific.MergeCard(card, KVCloudGameSpecific.ParseInt(Plain(value), 0), S.EventCardFromCloud);
                break;
            case EKeyType.SKIN:
                if (Plain(key) is { } skin) KVCloudGameSpecific.MergeSkin(skin, KVCloudGameSpecific.ParseInt(Plain(value), 0), S.EventSkinFromCloud);
                break;
            case EKeyType.STARS:
                int stars = KVCloudGameSpecific.ParseInt(Plain(value), 0);
                if (stars > 0) SaveGame.AddStars(stars);
                break;
            case EKeyType.PRESTIGE:
                S.EventPrestigeFromRefundator?.Invoke(value);
                break;
            case EKeyType.SPECIAL_ACTION:
                if (key == "ClearCloud") SAClearCloud();
                break;
        }
    }

    private static string? Plain(string? scrambled) => PlayerPrefsWrapper.TryDecrypt(scrambled, out string plain) ? plain : null;

    /// <summary>Clears the cloud copy.</summary>
    public void SAClearCloud() => KVCloudManager.ClearCloud();
}
