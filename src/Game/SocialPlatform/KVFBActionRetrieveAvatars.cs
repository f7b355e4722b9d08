using System.Collections;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using Noctaris.Core;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Storage;
using Noctaris.Friends;

namespace Noctaris.SocialPlatform;

/// <summary>
/// Downloads the profile pictures of a list of users, one after another, hangs each on its record and keeps
/// a copy of every downloaded picture under "Avatars" in the data folder; when a download fails or takes
/// longer than <see cref="TimeOutSeconds"/>, the copy from an earlier run is used.
/// </summary>
public partial class KVFBActionRetrieveAvatars : KVFBAction
{
    /// <summary>The folder of the stored pictures, under the data folder.</summary>
    public const string AvatarsFolder = "Avatars";

    /// <summary>How long one download may take before the stored copy is used.</summary>
    public const float TimeOutSeconds = 4f;

    /// <summary>The largest picture accepted.</summary>
    public const int MaxPictureBytes = 1 << 20;

    public int m_nCurrentUserIndex;
    public string m_strSize = string.Empty;
    public string m_strStoragePath = string.Empty;
    public Action<KVFBAction>? EventSuccess;
    public Action<KVFBError.EErrorCode, KVFBAction>? EventFailed;
    public List<KVSocialUserData> m_vSocialUsers;
    public KVFacebookWrapper.EAvatarSize m_eAvatarSize = KVFacebookWrapper.EAvatarSize.large;

    // The world's client for picture downloads; tests may install a handler.
    [WorldLocal] private static partial HttpClient? Client { get; set; }

    public KVFBActionRetrieveAvatars(List<KVSocialUserData> users, KVFacebookWrapper.EAvatarSize size, out KVFBActionRetrieveAvatars? request,
        Action<KVFBAction>? completed, Action<KVFBAction>? success, Action<KVFBError.EErrorCode, KVFBAction>? failed) : base(completed)
    {
        request = this;
        m_vSocialUsers = users ?? new List<KVSocialUserData>();
        m_eAvatarSize = size;
        EventSuccess = success;
        EventFailed = failed;
    }

    public List<KVSocialUserData> Users => m_vSocialUsers;

    /// <summary>Makes the pictures folder when it is missing; a failure is a warning, and the game goes on without stored pictures.</summary>
    public static void CreateAvatarsFolder()
    {
        string? fault;
        try
        {
            fault = DataFolder.Current.CreateDirectory(AvatarsFolder) ? null : "the name was refused";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            fault = e.Message;
        }
        if (fault is not null) EngineLog.Warning("Could not make the folder " + AvatarsFolder + "\n" + fault);
    }

    /// <summary>The size suffix of a picture address.</summary>
    public static string GetSize(KVFacebookWrapper.EAvatarSize size) => size switch
    {
        KVFacebookWrapper.EAvatarSize.large or KVFacebookWrapper.EAvatarSize.square => "/picture?width=128&height=128",
        _ => "/picture?width=64&height=64",
    };

    public override void Start()
    {
        if (!StartCheck(c => EventFailed?.Invoke(c, this))) return;
        if (m_vSocialUsers.Count == 0)
        {
            EventSuccess?.Invoke(this);
            EvCompleted();
            return;
        }
        m_strSize = GetSize(m_eAvatarSize);
        m_strStoragePath = AvatarsFolder + "/";
        CoroutineManager.singleton.StartChildCoroutine(DownloadRoutine());
    }

    private sealed class Download
    {
        public volatile bool Done;
        public byte[]? Bytes;
        public string Error = "";
    }

    private IEnumerator DownloadRoutine()
    {
        while (m_nCurrentUserIndex < m_vSocialUsers.Count)
        {
            var user = m_vSocialUsers[m_nCurrentUserIndex];
            string id = user.Id ?? string.Empty;
            var download = StartDownload(PictureAddress(id, m_strSize));
            yield return null;
            float waited = 0f;
            while (!download.Done && waited < TimeOutSeconds)
            {
                waited += Time.UnscaledDeltaTime;
                yield return null;
            }
            Texture2D? picture = null;
            if (download.Done && download.Error.Length == 0 && download.Bytes is { } bytes && id.Length > 0)
            {
                picture = new Texture2D(128, 128);
                if (!picture.LoadImage(bytes)) picture = null;
                if (picture is not null)
                {
                    user.Avatar = picture;
                    string path = AvatarFilePath(id);
                    user.AvatarPath = path;
                    string? fault = null;
                    try
                    {
                        DataFolder.Current.CreateDirectory(AvatarsFolder);
                        if (!DataFolder.Current.WriteAllBytes(path, bytes)) fault = "the file could not be written";
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                    {
                        fault = e.Message;
                    }
                    if (fault is not null) EngineLog.Warning("Could not save the player's picture " + path + "\n" + fault);
                }
            }
            if (picture is null && id.Length > 0 && LoadAvatarFromLocalStorage(AvatarFilePath(id)) is { } stored) user.Avatar = stored;
            m_nCurrentUserIndex++;
        }
        EventSuccess?.Invoke(this);
        EvCompleted();
    }

    private static Download StartDownload(string address)
    {
        var download = new Download();
        var s = S;
        s.Client ??= new HttpClient { Timeout = TimeSpan.FromSeconds(TimeOutSeconds * 2) };
        var client = s.Client;
        _ = Task.Run(async () =>
        {
            try
            {
                using var response = await client.GetAsync(address, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
                if (!response.IsSuccessStatusCode) download.Error = ((int)response.StatusCode).ToString(System.Globalization.CultureInfo.InvariantCulture);
                else if (response.Content.Headers.ContentLength > MaxPictureBytes) download.Error = "the picture is too large";
                else
                {
                    byte[] bytes = await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
                    if (bytes.Length > MaxPictureBytes) download.Error = "the picture is too large";
                    else download.Bytes = bytes;
                }
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or InvalidOperationException or UriFormatException)
            {
                download.Error = e.Message.Length > 0 ? e.Message : "the download failed";
            }
            download.Done = true;
        });
        return download;
    }

    /// <summary>
    /// The stored picture's name under the data folder. The id comes from the network, so only a plain id
    /// (letters, digits, '_' and '-') is used as it is; any other is replaced by its hash, so no id can name a
    /// file outside "Avatars".
    /// </summary>
    public static string AvatarFilePath(string id)
    {
        string name = PlainId().IsMatch(id) ? id : "h" + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(id)));
        return AvatarsFolder + "/" + name + ".jpg";
    }

    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}$")]
    private static partial Regex PlainId();

    /// <summary>A stored picture (at least 64 pixels wide), or null when there is none or it is not readable.</summary>
    public static Texture2D? LoadAvatarFromLocalStorage(string path)
    {
        if (string.IsNullOrEmpty(path) || !DataFolder.Current.Exists(path)) return null;
        byte[]? bytes;
        try
        {
            bytes = DataFolder.Current.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning("Could not load the player's picture " + path + "\n" + e.Message);
            return null;
        }
        if (bytes is null) return null;
        var texture = new Texture2D(128, 128);
        if (!texture.LoadImage(bytes) || texture.Width < 64)
        {
            EngineLog.Warning("Could not load the player's picture " + path + "\nthe file holds no usable picture");
            return null;
        }
        return texture;
    }
}
