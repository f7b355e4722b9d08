using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Rendering;
using Noctaris.Friends;
using Noctaris.TextAudio;
using Noctaris.UI.Options;

namespace Noctaris.Social;

/// <summary>
/// The 36 avatars players choose from (ids 0 to 35). Each is drawn as a coloured face with its number, so
/// rows and dialogs tell players apart without pictures. Ids that come from outside (the server, old saves)
/// pass through <see cref="ValidAvatarId"/>, so no row ever shows an avatar that does not exist.
/// <para>The kept instance also retires the regional avatars (ids 40 to 50): once a new language has been
/// loaded, the next return from the options or to the application moves such a player to avatar 51.</para>
/// </summary>
public class AvatarsManager : TSingleton<AvatarsManager>
{
    /// <summary>How many avatars exist.</summary>
    public const int NumAvatars = 36;

    /// <summary>Secure preference prefix (+ avatar id) of the avatars bought with stars; 1 = bought.</summary>
    public const string UnlockedKeyPrefix = "AvatarUnlocked_";

    /// <summary>First and last id of the regional avatars, and the id that replaces them.</summary>
    public const int NationalAvatarStartId = 40, NationalAvatarEndId = 50, NationalAvatarReplacementId = 51;

    private bool m_bNewLanguageLoaded;

    protected override void SingletonStart()
    {
        if (!IsRegisteredInstance) return;
        KeepAcrossScenes(GameObject);
        Subscribe(h => LocalizationManager.EventNewLanguageLoaded += h, h => LocalizationManager.EventNewLanguageLoaded -= h,
            (Action<ELanguageID>)(_ => m_bNewLanguageLoaded = true));
        Subscribe(h => DialogMobileOptions.EventBtnResumePressed += h, h => DialogMobileOptions.EventBtnResumePressed -= h, (Action)UpdateAvatar);
    }

    protected override void OnPause(bool paused)
    {
        if (!paused && IsRegisteredInstance) UpdateAvatar();
    }

    /// <summary>After a language change, moves a player with a regional avatar to its replacement.</summary>
    public void UpdateAvatar()
    {
        bool languageChanged = m_bNewLanguageLoaded;
        m_bNewLanguageLoaded = false;
        if (!languageChanged || !KVServiceGameCenter.IsSingletonCreated) return;
        var identity = KVServiceGameCenter.singleton;
        if (identity.PlayerAvatarId >= NationalAvatarStartId && identity.PlayerAvatarId <= NationalAvatarEndId)
            identity.UpdateAvatar(NationalAvatarReplacementId);
    }

    /// <summary>
    /// The id to show for a stored or received one. Ids 40 to 50 were once a regional range; they show the
    /// last avatar of the set. Anything else outside the set shows avatar 0.
    /// </summary>
    public static int ValidAvatarId(int id)
    {
        if (id >= 0 && id < NumAvatars) return id;
        if (id >= 40 && id <= 50) return NumAvatars - 1;
        return 0;
    }

    /// <summary>The face colour of an avatar: hues spread around the wheel, three brightness bands.</summary>
    public static Color GetAvatarColor(int id)
    {
        id = ValidAvatarId(id);
        float hue = (id * 0.618034f) % 1f;
        float value = 1f - (id % 3) * 0.18f;
        return FromHsv(hue, 0.65f, value);
    }

    /// <summary>Shows avatar <paramref name="id"/> on a face renderer and its number on a label.</summary>
    public static void ApplyAvatar(Renderer? face, TextMesh? label, int id)
    {
        id = ValidAvatarId(id);
        if (face is not null) face.Material.SetColor(GetAvatarColor(id));
        if (label is not null) label.Text = (id + 1).ToString("D2", System.Globalization.CultureInfo.InvariantCulture);
    }

    private static Color FromHsv(float h, float s, float v)
    {
        float c = v * s, x = c * (1f - MathF.Abs(h * 6f % 2f - 1f)), m = v - c;
        (float r, float g, float b) = (int)(h * 6f) switch
        {
            0 => (c, x, 0f),
            1 => (x, c, 0f),
            2 => (0f, c, x),
            3 => (0f, x, c),
            4 => (x, 0f, c),
            _ => (c, 0f, x),
        };
        return new Color(r + m, g + m, b + m, 1f);
    }
}
