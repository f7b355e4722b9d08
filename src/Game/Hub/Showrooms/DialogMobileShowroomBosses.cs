/*
 * Connects a turntable of bosses to a strip of panels, where a boss's place in the gallery's
 * _Bosses array is also its index into the panel texts, overlays, medals and dots. OnCreate
 * subscribes to boss changes, which keep m_CurrentNode and m_nCurrentIndex up to date. OnStart
 * then finds the gallery, sizes maxDifficulties, subscribes to the nodes and has them raise the
 * event that fills their panels. After that, button names drive everything: a medal refills the
 * front boss's panel, a dot turns the gallery, and share runs a routine with input switched off.
 * OnLateUpdate slides the strip to follow the turntable's yaw.
 */
using System.Collections;
using System.Globalization;
using Noctaris.Core;
using Noctaris.Core.KVUtils;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Storage;
using Noctaris.TextAudio;
using Noctaris.UI;

namespace Noctaris.Hub.Showrooms;

/// <summary>
/// The dialog over the boss showroom: for the boss in front its name, a medal per difficulty (lit where the
/// boss was killed on it), the first-kill date and the deaths count of the chosen difficulty, a locked
/// overlay for a boss not beaten yet; dots that turn the turntable to a boss, the preview toggle, a share of
/// the screen naming the boss and its highest beaten difficulty, and the way back to the hub.
/// </summary>
public partial class DialogMobileShowroomBosses : ShowroomDialog
{
    public const string DialogName = "DialogMobileShowroomBosses";
    /// <summary>
    /// Written in the stored "d-M-yyyy" form, so FormatDate parses it and a difficulty with no
    /// stored kill date still shows a formatted date.
    /// </summary>
    public const string DefaultDate = "1-1-1111";

    /// <summary>The preview was turned on (true) or off.</summary>
    [WorldLocal] public static partial event Action<bool>? EventPreviewActivated;

    /// <summary>
    /// This array and the medal, overlay, description and dot arrays below run parallel to the
    /// gallery's _Bosses. They are read through At, so a short array or an empty slot leaves that
    /// one item unfilled instead of throwing.
    /// </summary>
    [Setting] public TextMesh?[] _BossName = Array.Empty<TextMesh?>();
    [Setting] public TextMesh?[] _BeatenDate = Array.Empty<TextMesh?>();
    [Setting] public TextMesh?[] _Deaths = Array.Empty<TextMesh?>();
    [Setting] public GameObject?[] _LockedOverlay = Array.Empty<GameObject?>();
    [Setting] public GameObject?[] _Descriptions = Array.Empty<GameObject?>();
    [Setting] public TButton?[] _BtnMedalNormalOn = Array.Empty<TButton?>();
    [Setting] public TButton?[] _BtnMedalHardOn = Array.Empty<TButton?>();
    [Setting] public TButton?[] _BtnMedalInsaneOn = Array.Empty<TButton?>();
    [Setting] public TButton?[] _BtnMedalNightmareOn = Array.Empty<TButton?>();
    [Setting] public TButton?[] _BtnMedalNormalOff = Array.Empty<TButton?>();
    [Setting] public TButton?[] _BtnMedalHardOff = Array.Empty<TButton?>();
    [Setting] public TButton?[] _BtnMedalInsaneOff = Array.Empty<TButton?>();
    [Setting] public TButton?[] _BtnMedalNightmareOff = Array.Empty<TButton?>();
    [Setting] public TButton?[] SelectionDots = Array.Empty<TButton?>();
    [Setting] public GameObject? _PreviewIconOff;
    [Setting] public GameObject? _PreviewIconOn;
    [Setting] public Vector3 HiddenNightmareButtonOffset = new(9f, 0f, 0f);
    [Setting] public Transform? BossDetailsPanel;
    [Setting] public GameObject? ShareButton;
    [Setting] public GameObject? _BtnShareAndroid;
    [Setting] public GameObject? _BtnShareiOS;
    [Setting] public GameObject?[] _ScreenshotRemoval = Array.Empty<GameObject?>();
    [Setting] public TextMesh? _SharedPathText;
    [Setting] public string _ProductPageLink = string.Empty;

    /// <summary>The distance of two bosses' panels on the strip.</summary>
    [Setting] public float PanelSpacing = 200f;

    public bool m_bPreview;
    public BossesShowroomNode? m_CurrentNode;
    /// <summary>
    /// Place of the front boss in the gallery's _Bosses; -1 when the gallery does not list the
    /// node, which ShareText allows for.
    /// </summary>
    public int m_nCurrentIndex;
    public BossesShowroom? m_Gallery;
    /// <summary>
    /// Highest killed difficulty per boss, sized in OnStart and written by UpdateMedals; a boss
    /// without a kill keeps the enum's zero value.
    /// </summary>
    public EGameDifficulty[] maxDifficulties = Array.Empty<EGameDifficulty>();
    /// <summary>
    /// Name of the last picture taken, empty before the first. It is the only record of that file,
    /// so DeletePicture must run before a new name is stored.
    /// </summary>
    private string m_strScreenshot = string.Empty;

    /// <summary>
    /// Indexed by the numeric value of EGameDifficulty in ShareText, so the order here must follow
    /// the enum's.
    /// </summary>
    private static readonly string[] DifficultyTextIds = { "ID_M_071", "ID_M_072", "ID_M_073", "ID_NIGHTMARE" };

    public string ScreenshotName => m_strScreenshot;

    protected override void OnCreate()
    {
        base.OnCreate();
        // Both buttons lead to EvBtnSharePressed, so only one of them is shown.
        _BtnShareAndroid?.SetActive(true);
        _BtnShareiOS?.SetActive(false);
        // Subscribed before any start, so the turntable's first boss reaches the dialog whatever runs first.
        BossesShowroom.OnEventBossActivated(this, EvBossActivated);
    }

    protected override void OnStart()
    {
        base.OnStart();
        ShowDialog();
        // Everything below needs the gallery. With none found the node list is empty, the loops do
        // nothing and the panels stay unfilled.
        m_Gallery = GameObject.FindAllOfType<BossesShowroom>().FirstOrDefault();
        var nodes = m_Gallery?._Bosses ?? Array.Empty<BossesShowroomNode?>();
        // Must be sized before UpdateMedals runs, because that method writes to it by boss index
        // without a bounds check of its own.
        maxDifficulties = new EGameDifficulty[nodes.Length];
        for (int i = 0; i < nodes.Length; i++)
        {
            if (nodes[i] is not { } node) continue;
            node.SelectionDot = At(SelectionDots, i);
            // Subscribed before SetMaxDifficulty is called in the next loop, since the event
            // raised there is what first fills each panel.
            node.OnEventDifficultyChanged(this, EvDifficultyChanged);
            UpdateMedals(i);
        }
        foreach (var node in nodes)
            if (node is not null) SetMaxDifficulty(node);
        // The turntable may have brought its first boss forward before the dots were handed out.
        foreach (var node in nodes)
            node?.RefreshDot(ReferenceEquals(node, m_CurrentNode));
        Navigator.ClearFade();
        // Called even though the preview starts off, so that the icons and the listeners of
        // EventPreviewActivated begin in the same state.
        PreviewMode(false);
        GameInput.IsActive = true;
        WaitForFadeToClear();
    }

    private static T? At<T>(T?[] array, int i) where T : class => i >= 0 && i < array.Length ? array[i] : null;

    private static void Show(Component? c, bool shown)
    {
        if (c is not null && Exists(c)) c.GameObject.SetActive(shown);
    }

    private TButton?[] OnButtons(EGameDifficulty d) => d switch
    {
        EGameDifficulty.Hard => _BtnMedalHardOn,
        EGameDifficulty.Insane => _BtnMedalInsaneOn,
        EGameDifficulty.Nightmare => _BtnMedalNightmareOn,
        _ => _BtnMedalNormalOn,
    };

    private TButton?[] OffButtons(EGameDifficulty d) => d switch
    {
        EGameDifficulty.Hard => _BtnMedalHardOff,
        EGameDifficulty.Insane => _BtnMedalInsaneOff,
        EGameDifficulty.Nightmare => _BtnMedalNightmareOff,
        _ => _BtnMedalNormalOff,
    };

    /// <summary>Lights the medals of boss <paramref name="i"/> where it was killed; Nightmare's show only once Nightmare is open.</summary>
    public void UpdateMedals(int i)
    {
        // Needs m_Gallery, so it does nothing for an unknown gallery, an index out of range or an
        // empty slot.
        if (m_Gallery is null || At(m_Gallery._Bosses, i) is not { } node) return;
        // The order matters: each killed difficulty overwrites maxDifficulties[i], so the last one
        // written is the highest. Kills on Default and Insane but not Hard leave Insane.
        foreach (var d in new[] { EGameDifficulty.Default, EGameDifficulty.Hard, EGameDifficulty.Insane, EGameDifficulty.Nightmare })
        {
            var on = At(OnButtons(d), i);
            var off = At(OffButtons(d), i);
            if (d == EGameDifficulty.Nightmare && !SaveGame.NightmareUnlocked)
            {
                Show(on, false);
                Show(off, false);
                // The offset is added to the current position, so each call while Nightmare is
                // closed moves the medal's parent again. OnStart makes one call per boss.
                if (off?.Transform.Parent is { } parent) parent.LocalPosition += HiddenNightmareButtonOffset;
                // Skips the kill check as well, so a closed Nightmare never becomes the boss's
                // highest difficulty in the share text.
                continue;
            }
            bool killed = node.Killed(d);
            Show(on, killed);
            Show(off, !killed);
            if (killed) maxDifficulties[i] = d;
        }
    }

    public void SetMaxDifficulty(BossesShowroomNode node)
    {
        // Tested from the top down, so the first hit is the highest kill; a boss with no kills
        // falls through to Default.
        var d = node.Killed(EGameDifficulty.Nightmare) ? EGameDifficulty.Nightmare
            : node.Killed(EGameDifficulty.Insane) ? EGameDifficulty.Insane
            : node.Killed(EGameDifficulty.Hard) ? EGameDifficulty.Hard
            : EGameDifficulty.Default;
        // The node limits the value to its MaxDifficulty of 0 and raises its event with its own
        // CurrentDifficulty, which stays Default. The panel therefore opens on the Default
        // statistics, whatever d is.
        node.SetDifficulty(d, true);
    }

    public void EvSetDifficulty(EGameDifficulty difficulty)
    {
        // Calls the handler directly rather than going through the node, so only the panel
        // changes; the node's model and rotation stay as they are.
        if (m_CurrentNode is { } node) EvDifficultyChanged(node, difficulty);
    }

    /// <summary>
    /// Without a localization manager the id itself is shown, so the dialog still works with raw
    /// ids.
    /// </summary>
    private static string Text(string id) => LocalizationManager.IsSingletonCreated ? LocalizationManager.singleton.GetText(id) : id;

    private static string TextFollowedBy(string id, string tail) =>
        LocalizationManager.IsSingletonCreated ? LocalizationManager.singleton.GetTextFollowedBy(id, tail) : id + tail;

    private static string Format(string format, params object[] args)
    {
        // Format strings come from the translations. One that asks for a missing argument, such as
        // "{1}" when a single value is passed, is shown unformatted instead of breaking the panel.
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            return format;
        }
    }

    /// <summary>
    /// A stored "d-M-yyyy" date in the short form of the device's locale; a locale that cannot say it (or a
    /// neutral one) gives the current culture's form, and a date that does not parse comes out as stored.
    /// </summary>
    public static string FormatDate(string stored, string locale)
    {
        if (!DateTime.TryParseExact(stored, "d-M-yyyy", CultureInfo.InvariantCulture, DateTimeStyles.None, out var date)) return stored;
        try
        {
            // Device locales may use an underscore where culture names use a hyphen: "de_DE"
            // becomes "de-DE". A neutral culture such as "de" skips the return and reaches the
            // current culture below.
            var culture = CultureInfo.GetCultureInfo(locale.Replace('_', '-'));
            if (!culture.IsNeutralCulture) return date.ToString("d", culture);
        }
        catch (CultureNotFoundException)
        {
        }
        return date.ToString("d", CultureInfo.CurrentCulture);
    }

    /// <summary>Fills the panel of a boss with the statistics of one difficulty.</summary>
    public void EvDifficultyChanged(BossesShowroomNode node, EGameDifficulty d)
    {
        // Key ending shared by the date and the deaths count: stage 3 with a difficulty of value 1
        // gives "3_1". The node builds its BossKills_ keys the same way, so the forms must stay
        // alike.
        string suffix = node._StageRequired.ToString(CultureInfo.InvariantCulture) + "_" + ((int)d).ToString(CultureInfo.InvariantCulture);
        string stored = PlayerPrefsWrapper.GetStringSecure("FirstKillDate_" + suffix, DefaultDate);
        int index = m_Gallery is null ? -1 : Array.LastIndexOf(m_Gallery._Bosses, node);
        // A node outside the gallery has no panel, and -1 also covers an event that arrives before
        // the gallery is known.
        if (index < 0) return;
        string date = FormatDate(stored, KVEtceteraWrapper.GetLocale());
        if (At(_BeatenDate, index) is { } beaten) beaten.Text = Format(Text("ID_BEAT_DATE"), date);
        if (At(_BossName, index) is { } name) name.Text = TextFollowedBy("ID_BOSS_NAME", node._StageRequired.ToString(CultureInfo.InvariantCulture));
        foreach (var e in new[] { EGameDifficulty.Default, EGameDifficulty.Hard, EGameDifficulty.Insane, EGameDifficulty.Nightmare })
        {
            At(OnButtons(e), index)?.SetSelected(false);
            At(OffButtons(e), index)?.SetSelected(false);
        }
        // Depends on the node's own difficulty, not on d, so looking at an unbeaten difficulty of
        // a beaten boss does not bring the overlay back.
        bool locked = node.Locked;
        At(_LockedOverlay, index)?.SetActive(locked);
        At(_Descriptions, index)?.SetActive(!locked);
        if (d is >= EGameDifficulty.Default and <= EGameDifficulty.Nightmare)
        {
            // Lit and unlit medals are both marked because UpdateMedals shows just one of the
            // pair; whichever is visible carries the selection.
            At(OnButtons(d), index)?.SetSelected(true);
            At(OffButtons(d), index)?.SetSelected(true);
        }
        int deaths = PlayerPrefsWrapper.GetIntSecure("BossSpawn_" + suffix, 0);
        if (At(_Deaths, index) is { } deathsText) deathsText.Text = Format(Text("ID_DEATHS_COUNT"), deaths);
    }

    public void EvBossActivated(BossesShowroom gallery, BossesShowroomNode node)
    {
        // Can run before OnStart has looked for the gallery, so the sender is kept if none is
        // known yet.
        m_Gallery ??= gallery;
        m_CurrentNode = node;
        m_nCurrentIndex = Array.IndexOf(gallery._Bosses, node);
        ShareButton?.SetActive(!node.Locked);
    }

    protected override void OnLateUpdate()
    {
        base.OnLateUpdate();
        if (BossDetailsPanel is not { } strip || m_Gallery is not { } g) return;
        float a = g.PivotYaw;
        // Keeps the strip continuous around the first panel. A yaw of 10 becomes 370 and, at a
        // spacing of 200, puts the strip at about 44; left at 10 it would jump to about -1556.
        if (a < 45f) a += 360f;
        var p = strip.LocalPosition;
        // Every 45 degrees of yaw move the strip by one PanelSpacing. At a spacing of 200, yaw 360
        // gives 0, 315 gives -200 and 45 gives -1400.
        strip.LocalPosition = new Vector3((360f - a) / 45f * -PanelSpacing, p.Y, p.Z);
    }

    public void PreviewMode(bool on)
    {
        m_bPreview = on;
        // The icon shows what a press does: look closer, or leave the close look.
        _PreviewIconOff?.SetActive(!on);
        _PreviewIconOn?.SetActive(on);
        S.EventPreviewActivated?.Invoke(on);
    }

    public override bool EvMouseWheel(Vector3 vPos, float fDelta, Camera? coCamera)
    {
        m_Gallery?.EvWheel(fDelta);
        return base.EvMouseWheel(vPos, fDelta, coCamera);
    }

    public void EvPreviewPressed() => PreviewMode(!m_bPreview);

    protected override void ButtonPressed(TDialogComponent coDialogComponent, int nTouchID, Camera? coCamera)
    {
        string name = coDialogComponent.GameObject.Name;
        EngineLog.Info("--> ButtonPressed: " + name);
        // Presses are matched by the name of the button's GameObject, so renaming one in the scene
        // disconnects it. The "Disabled" names do the same as the others, so an unbeaten
        // difficulty can be looked at too.
        switch (name)
        {
            case "BtnBack":
            case "BtnNextStage": EvBtnBackPressed(); return;
            case "BtnNormal":
            case "BtnNormalDisabled": EvSetDifficulty(EGameDifficulty.Default); return;
            case "BtnHard":
            case "BtnHardDisabled": EvSetDifficulty(EGameDifficulty.Hard); return;
            case "BtnInsane":
            case "BtnInsaneDisabled": EvSetDifficulty(EGameDifficulty.Insane); return;
            case "BtnNightmare":
            case "BtnNightmareDisabled": EvSetDifficulty(EGameDifficulty.Nightmare); return;
            case "BtnPreview": PreviewMode(!m_bPreview); return;
            case "BtnShare_Android":
            case "BtnShare_iOS": EvBtnSharePressed(); return;
        }
        // Dots are named from 1 and bosses counted from 0: "Dot_3" selects boss 2. Names outside
        // "Dot_1" to "Dot_7" are ignored.
        if (name.Length == 5 && name.StartsWith("Dot_", StringComparison.Ordinal) && name[4] is >= '1' and <= '7')
            m_Gallery?.SelectBossNum(name[4] - '1');
    }

    /// <summary>Back to the hub: at black the hub's keys are stored and the hub loads.</summary>
    protected override void OnFadedToBlack()
    {
        HideDialog();
        PlayerPrefsWrapper.SetInt(TitleScreen.ShowStageSelectorKey, 1);
        PlayerPrefsWrapper.SetInt(LevelLoadingScreen.BackFromExtrasDialogKey, 1);
        // Both keys are written before this point, so they are in place whichever way the hub gets
        // loaded.
        if (LevelLoadingScreen.IsSingletonCreated) LevelLoadingScreen.singleton.Visible = true;
        else World.Current.LoadScene(ns.Scenes.SELECT_STAGE);
    }

    // ---- Sharing a picture ----

    /// <summary>The share text's difficulty: the highest the boss in front was killed on, not the medal being looked at.</summary>
    public string ShareText()
    {
        // An index of -1 or one past the array falls back to Default, and the boss name below then
        // comes out empty or as its panel has it.
        var d = m_nCurrentIndex >= 0 && m_nCurrentIndex < maxDifficulties.Length ? maxDifficulties[m_nCurrentIndex] : EGameDifficulty.Default;
        string boss = At(_BossName, m_nCurrentIndex)?.Text ?? string.Empty;
        return Format(Text("ID_VL_SHARE_BOSS"), boss, Text(DifficultyTextIds[(int)d is >= 0 and <= 3 ? (int)d : 0]));
    }

    public void EvBtnSharePressed()
    {
        if (Leaving) return;
        EngineLog.Info("--> EvBtnSharePressed!");
        // Input goes off before the routine starts and comes back in its last step, after a saved
        // picture and after a failed one alike.
        GameInput.IsActive = false;
        StartRoutine(ShareScreenshot());
    }

    private IEnumerator ShareScreenshot()
    {
        // Removes the previous picture while m_strScreenshot still names it; the next line
        // overwrites that name.
        DeletePicture();
        m_strScreenshot = "Noctaris_boss_" + UtilTime.GetTimeStamp() + ".png";
        // Built before the capture is waited for, so the text names the boss that was in front
        // when share was pressed.
        string text = ShareText();
        EngineLog.Info(text);
        SetRemoved(false);
        string? path = null;
        // The callback hands the path out of the capture. If it never delivers one, path stays
        // null and the alert is shown instead of the share sheet.
        yield return DialogMobileBossTrophy.CapturePicture(m_strScreenshot, "Boss showroom picture", written => path = written);
        if (path is not null)
        {
            KVEtceteraWrapper.ShareImage(path, string.Empty, string.Empty, string.Empty, text, _ProductPageLink, null, null);
            if (_SharedPathText is { } shared && Exists(shared)) shared.Text = path;
        }
        else KVEtceteraWrapper.ShowAlertWithTitleMessageAndButtons("Error!", "Could not save picture!", new[] { "OK" });
        SetRemoved(true);
        GameInput.IsActive = true;
    }

    private void SetRemoved(bool shown)
    {
        // Called with false before the capture and true after it; the second call activates each
        // listed object, whatever its state was before.
        foreach (var o in _ScreenshotRemoval)
            if (o is not null && Exists(o)) o.SetActive(shown);
    }

    private void DeletePicture()
    {
        if (m_strScreenshot.Length == 0) return;
        // The file may be gone already or never have been written, so its existence is checked
        // first; calling this twice for one name does no harm.
        if (DataFolder.Current.TryGetFullPath(m_strScreenshot, out var full) && File.Exists(full)) File.Delete(full);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        // The last picture stays on disk after sharing and is removed here or by the next share,
        // whichever comes first.
        DeletePicture();
    }
}
