using Noctaris.Core;
using Noctaris.Engine.Platform;
using Noctaris.Engine.Rendering;
using Noctaris.Friends;
using Noctaris.TextAudio;
using Noctaris.Tournaments;
using Noctaris.UI;

namespace Noctaris.Social;

/// <summary>
/// The avatar picker, opened from the friends hub (the player's own row or its avatar button). It shows the
/// player's alias and id, the chosen avatar large and one button per avatar: free ones are picked with a tap,
/// prestige ones once the player's prestige count is high enough, and the others are bought with stars
/// through <see cref="PanelPurchaseAvatarConfirm"/>. Leaving keeps the choice: it is sent to the game server
/// while the screen fades, and the friends hub shows again once both the fade and the server are done.
/// </summary>
public partial class DialogMobileSelectAvatar : TDialog
{
    public const string DialogName = "DialogMobileSelectAvatar";
    public const string BtnCancelName = "BtnCancel", BtnShareAndroidName = "BtnShare_Android", BtnShareIOSName = "BtnShare_iOS";
    public const string BtnYesName = "BtnYes", BtnNoName = "BtnNo";

    [Setting] public TextMesh? _TxtStateRegisterName;
    [Setting] public TextMesh? _TxtPlayerID;
    [Setting] public Renderer? _SelectedAvatarFace;
    [Setting] public TextMesh? _SelectedAvatarNumber;
    /// <summary>The avatar buttons, in avatar-id order: button i stands for avatar i.</summary>
    [Setting] public ButtonMobileSelectAvatar[] _Avatars = Array.Empty<ButtonMobileSelectAvatar>();
    [Setting] public PanelPurchaseAvatarConfirm? _PanelConfirm;

    /// <summary>The line that says what became of the shared id (on the desktop, that it is on the clipboard).</summary>
    [Setting] public TextMesh? _TxtShareNotice;

    private int m_nSelectedAvatarID = 1;
    private bool m_bUpdatingAvatar;
    private bool m_bHiddenAtBlack;

    /// <summary>The avatar chosen so far.</summary>
    public int SelectedAvatarID => m_nSelectedAvatarID;

    /// <summary>True while the chosen avatar is on its way to the game server.</summary>
    public bool IsUpdatingAvatar => m_bUpdatingAvatar;

    protected override void OnCreate()
    {
        base.OnCreate();
        foreach (var button in _Avatars)
            if (button is not null) button.EventAvatarPressed += EvAvatarPressed;
    }

    protected override void OnShown()
    {
        Leaving = false;
        m_bHiddenAtBlack = false;
        _PanelConfirm?.HideNow();
        for (int i = 0; i < _Avatars.Length; i++)
        {
            var button = _Avatars[i];
            if (button is null) continue;
            button.SetAvatar(i);
            button.IsSelected = false;
            button.Init();
        }
        var identity = KVServiceGameCenter.IsSingletonCreated ? KVServiceGameCenter.singleton : null;
        if (_TxtStateRegisterName is not null) _TxtStateRegisterName.Text = identity?.PlayerAlias ?? string.Empty;
        if (_TxtPlayerID is not null)
            _TxtPlayerID.Text = identity is { PlayerId.Length: > 0 } ? KVServiceGameCenter.FormatPlayerId(identity.PlayerIdWithChecksum) : string.Empty;
        m_nSelectedAvatarID = -1;
        SelectAvatar(identity?.PlayerAvatarId ?? 0);
    }

    /// <summary>Makes <paramref name="id"/> the chosen avatar (a negative id is avatar 0).</summary>
    public void SelectAvatar(int id)
    {
        if (id < 0) id = 0;
        if (ButtonOf(m_nSelectedAvatarID) is { } previous) previous.IsSelected = false;
        m_nSelectedAvatarID = id;
        AvatarsManager.ApplyAvatar(_SelectedAvatarFace, _SelectedAvatarNumber, id);
        if (ButtonOf(id) is { } button) button.IsSelected = true;
    }

    private ButtonMobileSelectAvatar? ButtonOf(int id) => id >= 0 && id < _Avatars.Length ? _Avatars[id] : null;

    /// <summary>An avatar button was pressed: pick it, or offer to buy it.</summary>
    public void EvAvatarPressed(ButtonMobileSelectAvatar button)
    {
        if (Leaving || _PanelConfirm is { Visible: true } || _PanelConfirm is { IsSwitching: true }) return;
        switch (button.UnlockType)
        {
            case ButtonMobileSelectAvatar.EUnlockType.NONE:
                SelectAvatar(button.AvatarID);
                break;
            case ButtonMobileSelectAvatar.EUnlockType.PRESTIGE:
                if (button.IsUnlocked) SelectAvatar(button.AvatarID);
                break;
            case ButtonMobileSelectAvatar.EUnlockType.PURCHASE:
                if (button.IsUnlocked) SelectAvatar(button.AvatarID);
                else _PanelConfirm?.Show(button);
                break;
            default:
                EngineLog.Warning("EvBtnAvatarPressed -> Type Not Supported = " + button.UnlockType);
                break;
        }
    }

    /// <summary>
    /// Buys the avatar the confirm panel asks about: the price leaves the balance (never below 0), the avatar
    /// is stored as bought and chosen, and the panel closes. Refused, with nothing taken, when the balance does
    /// not cover the price.
    /// </summary>
    public bool ConfirmPurchase()
    {
        var button = _PanelConfirm?.BtnSelectedAvatar;
        if (button is null || !_PanelConfirm!.Visible || _PanelConfirm.IsSwitching || !button.CanUnlock) return false;
        SaveGame.CurrentNumCollectedStars = Math.Max(0, SaveGame.CurrentNumCollectedStars - button.UnlockValue);
        button.IsUnlocked = true;
        foreach (var b in _Avatars) b?.Init();
        SelectAvatar(button.AvatarID);
        _PanelConfirm.Hide();
        return true;
    }

    protected override void ButtonPressed(TDialogComponent coDialogComponent, int nTouchID, Camera? coCamera)
    {
        switch (coDialogComponent.GameObject.Name)
        {
            case BtnCancelName: Close(); return;
            case BtnShareAndroidName:
            case BtnShareIOSName: ShareId(); return;
            case BtnYesName: ConfirmPurchase(); return;
            case BtnNoName:
                if (_PanelConfirm is { Visible: true, IsSwitching: false }) _PanelConfirm.Hide();
                return;
        }
    }

    public override void EvKeyESCPressed()
    {
        base.EvKeyESCPressed();
        // With the question open, the back key answers it ("no") rather than leaving the picker.
        if (_PanelConfirm is { Visible: true })
        {
            if (!_PanelConfirm.IsSwitching) _PanelConfirm.Hide();
            return;
        }
        Close();
    }

    private void ShareId()
    {
        if (!KVServiceGameCenter.IsSingletonCreated || !LocalizationManager.IsSingletonCreated) return;
        var text = LocalizationManager.singleton;
        // The invitation leaves the game: it is plain text in reading order, not the form the game draws.
        string body = LocalizationManager.SafeFormat(text.GetText(text.SelectedLanguage, "ID_FRIEND_INVITE_BODY"), "ID_FRIEND_INVITE_BODY",
            KVServiceGameCenter.singleton.PlayerIdWithChecksum);
        // A desktop has no share sheet but a clipboard: the invitation goes there, to be pasted to a friend.
        if (PlatformServices.Clipboard.SetText(body))
        {
            ShowShareNotice(text.GetText("ID_SOCIAL_ID_COPIED"));
            return;
        }
        KVEtceteraWrapper.ShareWithNativeShareIntent(body, text.GetText("ID_FRIEND_INVITE_TITLE"), string.Empty, null);
    }

    /// <summary>The line over the buttons that says what became of the shared id ("" before any share).</summary>
    public string ShareNotice => _TxtShareNotice?.Text ?? string.Empty;

    private void ShowShareNotice(string notice)
    {
        if (_TxtShareNotice is null) return;
        _TxtShareNotice.FollowLanguageFont();
        _TxtShareNotice.Text = notice;
    }

    /// <summary>Leaves for the friends hub, sending the chosen avatar to the game server on the way.</summary>
    public void Close()
    {
        if (!TryLeave()) return;
        m_bHiddenAtBlack = false;
        bool fading = FadeScreen.IsSingletonCreated;
        if (fading)
        {
            ScreenFlow.AtBlack(this, EvFadeBlack);
            ScreenFlow.RequestFade(true);
        }
        m_bUpdatingAvatar = true;
        if (KVServiceGameCenter.IsSingletonCreated) KVServiceGameCenter.singleton.UpdateAvatar(m_nSelectedAvatarID, EvAvatarUpdated);
        else m_bUpdatingAvatar = false;
        if (!fading) EvFadeBlack();
    }

    private void EvAvatarUpdated(bool ok)
    {
        m_bUpdatingAvatar = false;
        if (!ok) EngineLog.Info("DialogMobileSelectAvatar: the avatar waits for the next log-in to reach the server");
        TryFinish();
    }

    private void EvFadeBlack()
    {
        HideDialog();
        m_bHiddenAtBlack = true;
        TryFinish();
    }

    // Both must have happened, in either order: hidden at black, and the server's answer.
    private void TryFinish()
    {
        if (!m_bHiddenAtBlack || m_bUpdatingAvatar || !Leaving) return;
        m_bHiddenAtBlack = false;
        bool tournament = GameSettings.SelectedStageType == GameSettings.EStageType.TOURNAMENT;
        Navigator.ShowNow(this, tournament ? DialogMobileTournamentGC.DialogName : DialogMobileGameCenter.DialogName);
    }
}
