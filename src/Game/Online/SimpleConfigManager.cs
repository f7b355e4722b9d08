using System.Collections;
using System.Text.Json;
using Noctaris.Core;
using Noctaris.Core.KVUtils;

namespace Noctaris.Online;

/// <summary>
/// A few settings the game's maker changes on the server without a release: whether free gifts are offered,
/// how long the free gift takes and whether the game may ask for a store review. The built-in set is used
/// until a downloaded one is accepted (its gift time above 0); the last accepted download is kept and used
/// at the next start. The file is fetched when the manager is created and at every return to the foreground.
/// </summary>
public partial class SimpleConfigManager : TSingleton<SimpleConfigManager>
{
    /// <summary>Secure text: the last accepted download.</summary>
    public const string SavedKey = "Cfg_Container";

    /// <summary>The file under the web address.</summary>
    public const string FilePath = "news/noctaris_conf_v2.json";

    /// <summary>One set of values.</summary>
    [Serializable]
    public class ConfigContainer
    {
        [Setting] public bool AndroidGiftsEnabled = true;
        [Setting] public float TimeToGetGift = 14400f;
        [Setting] public bool AndroidAskForReviewEnabled = true;

        public bool GiftsEnabled => AndroidGiftsEnabled;
        public bool AskForReviewEnabled => AndroidAskForReviewEnabled;

        /// <summary>Reads a file text: "_AndroidGiftsEnabled", "_TimeToGetGift", "_AndroidAskForReviewEnabled"; a missing member is false or 0.</summary>
        public static ConfigContainer? Parse(string text)
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind == JsonValueKind.Null) return null;
            if (root.ValueKind != JsonValueKind.Object) throw new JsonException("the configuration file is not a JSON object");
            return new ConfigContainer
            {
                AndroidGiftsEnabled = root.TryGetProperty("_AndroidGiftsEnabled", out var g) && g.ValueKind == JsonValueKind.True,
                TimeToGetGift = root.TryGetProperty("_TimeToGetGift", out var t) && t.ValueKind == JsonValueKind.Number ? t.GetSingle() : 0f,
                AndroidAskForReviewEnabled = root.TryGetProperty("_AndroidAskForReviewEnabled", out var r) && r.ValueKind == JsonValueKind.True,
            };
        }
    }

    [WorldLocal] private static partial ConfigContainer? Active { get; set; }

    /// <summary>Raised after every downloaded text that parsed, accepted or not.</summary>
    [WorldLocal] public static partial event Action? EventConfigLoaded;

    /// <summary>The built-in set.</summary>
    [Setting] public ConfigContainer Container = new();

    /// <summary>The set in use; the built-in one (the manager made when missing) until another is accepted.</summary>
    public static ConfigContainer ActiveContainer
    {
        get
        {
            var s = S;
            if (s.Active is null)
            {
                var manager = singleton;
                s.Active ??= manager?.Container ?? new ConfigContainer();
            }
            return s.Active;
        }
    }

    private int m_nDownload;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!IsRegisteredInstance) return;
        S.Active = Container;
        string saved = PlayerPrefsWrapper.GetStringSecure(SavedKey, string.Empty);
        if (saved.Length > 0) LoadConfig(saved);
        StartRoutine(DownloadConfig());
        KeepAcrossScenes(GameObject);
    }

    protected override void OnPause(bool paused)
    {
        if (paused) return;
        StopAllRoutines();
        StartRoutine(DownloadConfig());
    }

    /// <summary>Takes a saved text: a qualifying set is used, anything else falls back to the built-in set.</summary>
    public void LoadConfig(string text)
    {
        ConfigContainer? parsed;
        try
        {
            parsed = ConfigContainer.Parse(text);
        }
        catch (JsonException ex)
        {
            EngineLog.Warning("Can't load configuration file: " + ex.Message);
            return;
        }
        S.Active = parsed is { TimeToGetGift: > 0f } ? parsed : Container;
    }

    /// <summary>The file's address with a fresh time stamp, so that no cache answers it.</summary>
    public static string DownloadAddress => OnlineSettings.WebAddress + FilePath + "?p" + UtilTime.GetTimeStamp();

    /// <summary>Fetches the file and takes a qualifying set.</summary>
    public IEnumerator DownloadConfig()
    {
        // A later download (after a resume) makes an answer still on its way to this one moot.
        int mine = ++m_nDownload;
        bool done = false, ok = false;
        string text = string.Empty;
        NetTransporter.GetText(DownloadAddress, (o, t) => { done = true; ok = o; text = t; });
        while (!done) yield return null;
        if (mine != m_nDownload || !ok || text.Length == 0) yield break;
        ConfigContainer? parsed;
        try
        {
            parsed = ConfigContainer.Parse(text);
        }
        catch (JsonException ex)
        {
            EngineLog.Warning("Can't load downloaded configuration file: " + ex.Message);
            yield break;
        }
        if (parsed is { TimeToGetGift: > 0f })
        {
            S.Active = parsed;
            PlayerPrefsWrapper.SetStringSecure(SavedKey, text);
        }
        S.EventConfigLoaded?.Invoke();
    }
}
