using System.Globalization;
using Noctaris.Engine.Device;
using Noctaris.SocialPlatform;

namespace Noctaris.Screens.Options;

/// <summary>
/// The credits page: its content scrolls upward without end (back to its start once it passes
/// <see cref="_MaxPosY"/>), a finger or the mouse drags it further up or back (never below its start),
/// and three lines identify the player: a short device code, the game-service id and the version.
/// <para>The device code is the start of a plain SHA-1 of "NCT_" and the device id: nothing secret goes
/// into a text shown on screen.</para>
/// </summary>
public class DialogMobileCredits : DialogOptionsPage
{
    /// <summary>The content that moves.</summary>
    [Setting] public GameObject? _Scroll;

    /// <summary>Automatic scroll speed, world units per second.</summary>
    [Setting] public float _ScrollSpeed = 1f;

    /// <summary>When the content's world height passes this, it starts again.</summary>
    [Setting] public float _MaxPosY = 1f;

    [Setting] public TextMesh? _UID;
    [Setting] public TextMesh? _GPGS;
    [Setting] public TextMesh? _Version;

    protected bool m_bDragEnabled;
    protected Vector3 m_vInitScrollPos;
    protected Vector3 m_vPrevTouchPos;
    protected Transform? m_COTransform;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_COTransform = _Scroll?.Transform;
        if (_UID is not null) _UID.Text = "UID:" + DeviceCode(DeviceInfo.Current.DeviceId);
        WriteGameServiceLine();
        if (_Version is not null) _Version.Text = VersionText(DeviceInfo.Current.Version, DeviceInfo.Current.VersionCode);
    }

    /// <summary>The widest the identity lines may be, world units (the panel's width less a margin).</summary>
    [Setting] public float _LineMaxWidth = 4.8f;

    /// <summary>
    /// The game-service line in the selected language: its label and the signed-in player's id (in display
    /// order for a right-to-left language), in the language's font, shrunk to the panel's width when the id is long.
    /// </summary>
    public void WriteGameServiceLine()
    {
        if (_GPGS is null) return;
        bool signedIn = KVGameCenterWrapper.IsSingletonCreated && KVGameCenterWrapper.singleton.PlatformIsLoggedIn;
        string id = signedIn ? KVGameCenterWrapper.singleton.PlayerIdentifier ?? "" : "";
        var text = TextAudio.LocalizationManager.IsSingletonCreated ? TextAudio.LocalizationManager.singleton : null;
        string label = text?.GetText(GameServiceLabelID) ?? "Game service";
        bool rightToLeft = text?.SelectedLanguage == TextAudio.ELanguageID.ARABIC;
        // The template binds the line to the language's font (and its size) without a text of its own.
        var mesh = _GPGS;
        if (mesh.GetComponent<TextAudio.LocalizationTextMesh>() is { } localized) localized.UpdateFontAndMaterial(localized.m_eCurrLanguage);
        mesh.Text = rightToLeft ? (id.Length > 0 ? id + " :" : ":") + label : label + ": " + id;
        // Measured in the dialog's own units, whatever scale its show transition has reached.
        float width = mesh.LocalBounds.Size.X * mesh.Transform.LocalScale.X;
        if (width > _LineMaxWidth) mesh.CharacterSize *= _LineMaxWidth / width;
    }

    /// <summary>The title of the options' game-service section, which this line repeats.</summary>
    public const string GameServiceLabelID = "ID_OPTIONS_GAME_SERVICE";

    /// <summary>
    /// The code this device's compensation records are filed under (what the player reads out to support):
    /// the first min(5, id length) characters, upper-cased, of the request digest of "NCT_" + the id.
    /// </summary>
    public static string DeviceCode(string deviceId) => Online.KVRefundator.DeviceCode(deviceId);

    /// <summary>"v", the application's version with two decimals (as it stands when it is no number) and the build number in brackets.</summary>
    public static string VersionText(string version, int buildNumber)
    {
        string shown = float.TryParse(version, NumberStyles.Float, CultureInfo.InvariantCulture, out float v)
            ? v.ToString("0.00", CultureInfo.InvariantCulture)
            : version;
        return FormattableString.Invariant($"v{shown} ({buildNumber % 100000})");
    }

    protected override void OnStart()
    {
        base.OnStart();
        if (m_COTransform is not null) m_vInitScrollPos = m_COTransform.Position;
        HideDialogNow();
    }

    public override void ShowDialog()
    {
        base.ShowDialog();
        WriteGameServiceLine();
        if (m_COTransform is not null && IsStarted) BackToStart(m_COTransform);
        m_bDragEnabled = false;
    }

    protected override void OnUpdate()
    {
        var t = m_COTransform;
        if (t is null) return;
        t.Position += Vector3.UnitY * (_ScrollSpeed * Time.DeltaTime);
        if (t.Position.Y > _MaxPosY) BackToStart(t);
    }

    // The content starts again at its starting height. Only the height is put back: the dialog manager moves
    // a dialog in depth as it stacks it over others, and the content must stay in its dialog's depth (at the
    // depth it had when the dialog started it would be drawn over the masks that hide its ends).
    private void BackToStart(Transform t)
    {
        var p = t.Position;
        t.Position = new Vector3(p.X, m_vInitScrollPos.Y, p.Z);
    }

    public override bool EvMouseButtonDown(int nID, Vector3 vPos, Camera? coCamera)
    {
        m_vPrevTouchPos = vPos;
        m_bDragEnabled = true;
        return base.EvMouseButtonDown(nID, vPos, coCamera);
    }

    /// <summary>A held touch drags the content up or down, never below its start; the controls do not get it.</summary>
    public override void EvMouseButton(int nID, Vector3 vPos, Camera? coCamera)
    {
        if (!m_bDragEnabled || coCamera is null || m_COTransform is not { } t) return;
        float dy = coCamera.ScreenToWorldPoint(vPos).Y - coCamera.ScreenToWorldPoint(m_vPrevTouchPos).Y;
        var p = t.Position;
        t.Position = new Vector3(p.X, MathF.Max(p.Y + dy, m_vInitScrollPos.Y), p.Z);
        m_vPrevTouchPos = vPos;
    }

    public override void EvMouseButtonUp(int nID, Vector3 vPos, Camera? coCamera)
    {
        m_bDragEnabled = false;
        base.EvMouseButtonUp(nID, vPos, coCamera);
    }
}
