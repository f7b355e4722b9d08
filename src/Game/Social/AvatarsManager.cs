using Noctaris.Core;
using Noctaris.Engine.Assets;
using Noctaris.Engine.Rendering;
using Noctaris.Friends;
using Noctaris.Screens.Options;
using Noctaris.TextAudio;

namespace Noctaris.Social;

/// <summary>
/// The 36 avatars players choose from (ids 0 to 35): twelve helmets and heads (content/meshes/Props/AvatarNN),
/// each in three of the avatars' colours, standing on a darker tile of the same colour, so rows and dialogs tell
/// players apart by picture. Ids that come from outside (the server, old saves) pass through
/// <see cref="ValidAvatarId"/>, so no row ever shows an avatar that does not exist.
/// <para>The kept instance also retires the regional avatars (ids 40 to 50): once a new language has been
/// loaded, the next return from the options or to the application moves such a player to avatar 51.</para>
/// </summary>
public class AvatarsManager : TSingleton<AvatarsManager>
{
    /// <summary>How many avatars exist.</summary>
    public const int NumAvatars = 36;

    /// <summary>How many helmet and head models the avatars share (each in three colours).</summary>
    public const int AvatarShapes = 12;

    /// <summary>The material the avatar models draw with, lit the same on every screen.</summary>
    public const string AvatarMaterial = "Props/Studio";

    /// <summary>Secure preference prefix (+ avatar id) of the avatars bought with stars; 1 = bought.</summary>
    public const string UnlockedKeyPrefix = "AvatarUnlocked_";

    /// <summary>First and last id of the regional avatars, and the id that replaces them.</summary>
    public const int NationalAvatarStartId = 40, NationalAvatarEndId = 50, NationalAvatarReplacementId = 51;

    private bool m_bNewLanguageLoaded;

    protected override void SingletonStart()
    {
        if (!IsRegisteredInstance) return;
        KeepAcrossScenes(GameObject);
        LocalizationManager.OnEventNewLanguageLoaded(this, (_ => m_bNewLanguageLoaded = true));
        DialogMobileOptions.OnEventBtnResumePressed(this, UpdateAvatar);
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

    /// <summary>The name of avatar <paramref name="id"/>'s model object ("Avatar07").</summary>
    public static string ModelName(int id) => "Avatar" + ValidAvatarId(id).ToString("D2", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// A new model of avatar <paramref name="id"/> (other numbers give avatar 0), about one unit across,
    /// turned a little to the viewer's left; whoever parents it owns it.
    /// </summary>
    public static GameObject GetAvatarPrefab(int id)
    {
        id = ValidAvatarId(id);
        var model = new GameObject(ModelName(id));
        var filter = model.AddComponent<MeshFilter>();
        filter.SharedMesh = Resources.Load<Mesh>("Props/Avatar" + (id % AvatarShapes).ToString("D2", System.Globalization.CultureInfo.InvariantCulture));
        var renderer = model.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = Resources.Load<Material>(AvatarMaterial);
        renderer.Material.SetColor(Lighter(GetAvatarColor(id)));
        model.Transform.LocalRotation = Rotations.Euler(8f, -22f, 0f);
        return model;
    }

    /// <summary>
    /// Shows avatar <paramref name="id"/> on a tile: its model stands in front of the face renderer, which turns
    /// into a darker tile of the avatar's colour, and the label (the number once drawn there) is cleared.
    /// </summary>
    public static void ApplyAvatar(Renderer? face, TextMesh? label, int id)
    {
        id = ValidAvatarId(id);
        if (label is not null) label.Text = string.Empty;
        if (face is null) return;
        var colour = GetAvatarColor(id);
        face.Material.SetColor(new Color(colour.R * 0.35f + 0.05f, colour.G * 0.35f + 0.06f, colour.B * 0.35f + 0.1f, 1f));
        var tile = face.Transform;
        string name = ModelName(id);
        bool shown = false;
        for (int i = tile.ChildCount - 1; i >= 0; i--)
        {
            var child = tile.GetChild(i);
            if (!child.GameObject.Name.StartsWith("Avatar", StringComparison.Ordinal)) continue;
            if (child.GameObject.Name == name && !shown) shown = true;
            else Destroy(child.GameObject);
        }
        if (shown) return;
        var model = GetAvatarPrefab(id);
        model.Layer = face.GameObject.Layer;
        model.Transform.SetParent(tile, false);
        // The tile is a scaled quad: the model fills most of it, its front half before the tile (a row scrolled
        // under a list's cover stays under it).
        var s = tile.LocalScale;
        float across = Math.Abs(s.X) > 1e-4f ? Math.Abs(s.X) : 1f;
        model.Transform.LocalScale = new Vector3(0.82f, 0.82f * Math.Abs(s.X) / Math.Max(Math.Abs(s.Y), 1e-4f), 0.82f * across);
        model.Transform.LocalPosition = new Vector3(0f, 0f, -0.05f * across);
    }

    private static Color Lighter(Color c) => new(0.35f + 0.65f * c.R, 0.35f + 0.65f * c.G, 0.35f + 0.65f * c.B, 1f);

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
