using System.Collections;
using System.Globalization;
using Noctaris.Engine.Platform;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Routines;
using Noctaris.Online;
using Noctaris.TextAudio;
using Noctaris.UI;

namespace Noctaris.Screens;

/// <summary>
/// Tells the player that a newer version of the game is out (with a button to the store page), or shows
/// the server's news text, whichever the version check raised; closing it records the version seen, so
/// each is announced once. Opened by name, "DialogMobileNewVersion".
/// </summary>
public partial class DialogMobileNewVersion : TDialog
{
    public const string DialogName = "DialogMobileNewVersion";
    public const string BtnUpdateNowName = "BtnUpdateNow";
    public const string BtnOkName = "BtnNewVersionOK";
    public const string BackgroundName = "Bkg_NewVersion";

    /// <summary>Raised with the dialog when its hiding has ended.</summary>
    [WorldLocal] public static partial event Action<DialogMobileNewVersion>? EventEndHiding;

    [Setting] public GameObject? GameVersionRoot;
    [Setting] public GameObject? NewsRoot;
    [Setting] public TextMesh? GameVersion;
    [Setting] public TextMesh? NewsVersion;
    [Setting] public TextMesh? NewsData;
    [Setting] public TButton? BtnUpdateNow;
    [Setting] public TButton? BtnOk;
    [Setting] public Transform? RootTop;
    [Setting] public Transform? RootBottom;
    /// <summary>Gap between the news text and the frame parts above and below it, in the dialog's local units.</summary>
    [Setting] public float Offset = 10f;
    [Setting] public float DelayShowButtons = 1f;

    /// <summary>Text id of the update button's label.</summary>
    [Setting] public string _UpdateTextID = "ID_UPDATE_NOW";

    public bool m_bIsVisibleVersion;
    public bool m_bIsVisibleNews;
    public float m_fVersion;

    /// <summary>Characters a line of the news text holds.</summary>
    public const int NewsLineLength = 30;

    protected override void OnCreate()
    {
        base.OnCreate();
        // The button reuses the shared template; its label gets this dialog's own id.
        var label = Transform.Find(BtnUpdateNowName + "/Label")?.GameObject.GetComponent<LocalizationTextMesh>();
        if (label is not null && _UpdateTextID.Length > 0) label._TextID = _UpdateTextID;
    }

    protected override void OnShown()
    {
        m_bIsVisibleVersion = m_bIsVisibleNews = false;
        if (!SystemVersion.IsSingletonCreated) return;
        var version = SystemVersion.singleton;
        if (version.ShowDialogNewGameVersion)
        {
            GameVersionRoot?.SetActive(true);
            NewsRoot?.SetActive(false);
            m_fVersion = version.DownloadedGameVersion;
            if (GameVersion is not null) GameVersion.Text = "v " + FormatVersion(m_fVersion.ToString("0.00", CultureInfo.InvariantCulture));
            m_bIsVisibleVersion = true;
            SetButtonsVisible(true);
            ShowButton(BtnUpdateNow, true);
            PlaceOk(alone: false);
        }
        else if (version.ShowDialogNewNewsVersion && version.DownloadedNewsVersionData.Length > 0)
        {
            NewsRoot?.SetActive(true);
            GameVersionRoot?.SetActive(false);
            if (NewsVersion is not null) NewsVersion.Text = SystemVersion.Version;
            if (NewsData is not null)
            {
                NewsData.Text = DialogConfirm.Wrap(version.DownloadedNewsVersionData, NewsLineLength);
                PlaceFrame(NewsData);
            }
            m_fVersion = version.DownloadedNewsVersion;
            m_bIsVisibleNews = true;
            PlaceOk(alone: true);
            SetButtonsVisible(false);
            StartRoutine(ShowButtons());
        }
    }

    // The frame's top and bottom sit just outside the news text, however many lines it has.
    private void PlaceFrame(TextMesh text)
    {
        float h = text.LocalBounds.Extents.Y * text.Transform.LocalScale.Y;
        float y = text.Transform.LocalPosition.Y;
        float offset = Offset;
        if (RootTop is not null)
        {
            var p = RootTop.LocalPosition;
            RootTop.LocalPosition = new Vector3(p.X, y + h + offset, p.Z);
            if (RootBottom is not null) RootBottom.LocalPosition = new Vector3(RootTop.LocalPosition.X, y - h - offset, RootTop.LocalPosition.Z);
        }
    }

    private IEnumerator ShowButtons()
    {
        yield return new WaitRealSeconds(DelayShowButtons);
        SetButtonsVisible(true);
        // The news view has nothing to update to.
        ShowButton(BtnUpdateNow, false);
    }

    private static void ShowButton(TButton? button, bool visible)
    {
        if (button is not null && button.IsAlive) button.GameObject.SetActive(visible);
    }

    private Vector3? m_vOkPosition;

    // Alone in the news view, the OK button stands in the middle; beside the update button, in its own place.
    private void PlaceOk(bool alone)
    {
        if (BtnOk is null || !BtnOk.IsAlive) return;
        var t = BtnOk.Transform;
        m_vOkPosition ??= t.LocalPosition;
        var home = m_vOkPosition.Value;
        t.LocalPosition = alone ? new Vector3(0f, home.Y, home.Z) : home;
    }

    /// <summary>Drops the last character when it is "0".</summary>
    public static string FormatVersion(string text) => SystemVersion.FormatVersion(text);

    protected override void ButtonPressed(TDialogComponent coDialogComponent, int nTouchID, Camera? coCamera)
    {
        switch (coDialogComponent.GameObject.Name)
        {
            case BtnUpdateNowName:
                EvBtnUpdateNowPressed();
                break;
            case BtnOkName:
                EvBtnNewVersionOKPressed();
                break;
        }
    }

    /// <summary>Opens the game's store page; the dialog stays.</summary>
    public void EvBtnUpdateNowPressed() => PlatformServices.SystemTools.OpenStorePage();

    public void EvBtnNewVersionOKPressed() => HideDialog();

    public override void EvKeyESCPressed()
    {
        base.EvKeyESCPressed();
        HideDialog();
    }

    public override void HideDialog()
    {
        if (!IsActive) return;
        base.HideDialog();
    }

    // What the open view announced counts as seen.
    protected override void OnHidden()
    {
        if (SystemVersion.IsSingletonCreated)
        {
            var version = SystemVersion.singleton;
            if (m_bIsVisibleVersion)
            {
                SystemVersion.SetDidShowGameVersion(m_fVersion);
                version.ShowDialogNewGameVersion = false;
            }
            else if (m_bIsVisibleNews)
            {
                SystemVersion.SetDidShowNewsVersion(m_fVersion);
                version.ShowDialogNewNewsVersion = false;
            }
        }
        m_bIsVisibleVersion = m_bIsVisibleNews = false;
    }

    public override void EvEndHiding()
    {
        base.EvEndHiding();
        S.EventEndHiding?.Invoke(this);
    }
}
