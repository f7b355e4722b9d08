using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Rendering;
using Noctaris.Friends;
using Noctaris.SocialPlatform;
using Noctaris.UI;

namespace Noctaris.Social;

/// <summary>
/// The gate in front of the friends hub: a player with a server identity passes straight on; otherwise the
/// dialog says what is missing (a connection, a sign-in to the game service) or offers to create the
/// identity under the game-service alias. Cancel returns to the stage selection.
/// </summary>
public class DialogMobileRetrieveKVId : TDialog
{
    public const string DialogName = "DialogMobileRetrieveKVId";
    public const string BtnCancelName = "BtnCancel", BtnRegisterName = "BtnRegister", BtnLogInToGCName = "BtnLogInToGC";

    /// <summary>The four panels; at most one shows.</summary>
    public enum EState
    {
        /// <summary>No panel (leaving, or not chosen yet).</summary>
        None,
        /// <summary>Waiting for the identity's log-in.</summary>
        PleaseWait,
        /// <summary>The game service is signed out: the sign-in button.</summary>
        NotLoggedInToGC,
        /// <summary>The register button.</summary>
        Register,
        /// <summary>No connection.</summary>
        NoInternet,
    }

    [Setting] public GameObject? _FadeStatePleaseWait;
    [Setting] public GameObject? _FadeStateNotLoggedInToGC;
    [Setting] public TextMesh? _TxtYourScore;
    [Setting] public GameObject? _FadeStateRegister;
    [Setting] public GameObject? _FadeStateNoInternetConnection;

    private string m_strRegisterName = string.Empty;
    private bool m_bLeaving;

    /// <summary>The panel showing.</summary>
    public EState State { get; private set; }

    public override void ShowDialog()
    {
        base.ShowDialog();
        OnShown();
    }

    public override void ShowDialogNow()
    {
        base.ShowDialogNow();
        OnShown();
    }

    private void OnShown()
    {
        m_bLeaving = false;
        m_strRegisterName = string.Empty;
        Show(EState.None);
        Subscribe(h => KVServiceGameCenter.EventLogInSuccess += h, h => KVServiceGameCenter.EventLogInSuccess -= h, (Action)LeaveForHub);
        Subscribe(h => KVServiceGameCenter.EventRegisterSuccess += h, h => KVServiceGameCenter.EventRegisterSuccess -= h, (Action)EvRegistered);
        Subscribe(h => KVServiceGameCenter.EventLogInFailed += h, h => KVServiceGameCenter.EventLogInFailed -= h, (Action<string>)EvLogInFailed);
        Subscribe(h => KVServiceGameCenter.EventStartLoggingIn += h, h => KVServiceGameCenter.EventStartLoggingIn -= h, (Action)UpdateDialogState);
        Subscribe(h => KVServiceGameCenter.EventRegisterFailed += h, h => KVServiceGameCenter.EventRegisterFailed -= h, (Action<string>)EvRegisterFailed);
        Subscribe(h => KVGameCenterWrapper.EventPlatformLogInFailed += h, h => KVGameCenterWrapper.EventPlatformLogInFailed -= h, (Action<string>)EvLogInFailed);
        Subscribe(h => KVGameCenterWrapper.EventPlatformLogInCanceled += h, h => KVGameCenterWrapper.EventPlatformLogInCanceled -= h, (Action)UpdateDialogState);
        Subscribe(h => SystemManager.EventEndRefreshingInternetConnection += h, h => SystemManager.EventEndRefreshingInternetConnection -= h, (Action<bool>)EvConnectionChecked);
        UpdateDialogState();
    }

    public override void HideDialog()
    {
        base.HideDialog();
        OnHidden();
    }

    public override void HideDialogNow()
    {
        base.HideDialogNow();
        OnHidden();
    }

    private void OnHidden()
    {
        Unsubscribe((Action)LeaveForHub);
        Unsubscribe((Action)EvRegistered);
        Unsubscribe((Action<string>)EvLogInFailed);
        Unsubscribe((Action)UpdateDialogState);
        Unsubscribe((Action<string>)EvRegisterFailed);
        Unsubscribe((Action<bool>)EvConnectionChecked);
    }

    private static KVServiceGameCenter? Identity => KVServiceGameCenter.IsSingletonCreated ? KVServiceGameCenter.singleton : null;
    private static KVGameCenterWrapper? Platform => KVGameCenterWrapper.IsSingletonCreated ? KVGameCenterWrapper.singleton : null;

    /// <summary>Chooses the panel from the identity's, the connection's and the game service's state.</summary>
    public void UpdateDialogState()
    {
        if (m_bLeaving) return;
        if (Identity is { IsLoggedIn: true }) LeaveForHub();
        else if (!SystemManager.IsInternetConnection) Show(EState.NoInternet);
        else if (Platform is not { PlatformIsLoggedIn: true }) Show(EState.NotLoggedInToGC);
        else if (Identity is { IsLoggingIn: true }) Show(EState.PleaseWait);
        else
        {
            m_strRegisterName = Platform.PlayerAlias ?? string.Empty;
            Show(EState.Register);
        }
    }

    private void Show(EState state)
    {
        State = state;
        _FadeStatePleaseWait?.SetActive(state == EState.PleaseWait);
        _FadeStateNotLoggedInToGC?.SetActive(state == EState.NotLoggedInToGC);
        _FadeStateRegister?.SetActive(state == EState.Register);
        _FadeStateNoInternetConnection?.SetActive(state == EState.NoInternet);
        if (state == EState.NotLoggedInToGC && _TxtYourScore is not null)
            _TxtYourScore.Text = PanelMobileSocialsAndroid.FormatPanelScore(GlobalGameData.GlobalHiScore);
    }

    private void EvRegistered() => LeaveForHub();

    private void EvLogInFailed(string text) => UpdateDialogState();

    private void EvConnectionChecked(bool connected)
    {
        if (State == EState.NoInternet && connected) UpdateDialogState();
    }

    private void EvRegisterFailed(string text)
    {
        if (m_bLeaving) return;
        if (!SystemManager.IsInternetConnection) Show(EState.NoInternet);
        else if (Platform is not { PlatformIsLoggedIn: true }) Show(EState.NotLoggedInToGC);
        else if (text == "alias error") Show(EState.Register);
        else UpdateDialogState();
    }

    protected override void ButtonPressed(TDialogComponent coDialogComponent, int nTouchID, Camera? coCamera)
    {
        switch (coDialogComponent.GameObject.Name)
        {
            case BtnRegisterName:
                if (m_strRegisterName.Length > 0) Identity?.Register(m_strRegisterName, 0);
                return;
            case BtnLogInToGCName:
                if (Platform is not { } platform) return;
                if (platform.PlatformIsLoggedIn)
                {
                    UpdateDialogState();
                    return;
                }
                Show(EState.PleaseWait);
                platform.PlatformLogIn();
                return;
            case BtnCancelName: Cancel(); return;
        }
    }

    public override void EvKeyESCPressed()
    {
        base.EvKeyESCPressed();
        Cancel();
    }

    private void Cancel()
    {
        if (m_bLeaving) return;
        m_bLeaving = true;
        SocialScreens.FadeToHub(this);
    }

    private void LeaveForHub()
    {
        if (m_bLeaving) return;
        m_bLeaving = true;
        Show(EState.None);
        SocialScreens.FadeTo(this, DialogMobileGameCenter.DialogName);
    }
}
