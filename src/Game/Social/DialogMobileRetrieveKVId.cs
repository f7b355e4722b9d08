using Noctaris.Core;
using Noctaris.Engine.Inputs;
using Noctaris.Engine.Rendering;
using Noctaris.Friends;
using Noctaris.SocialPlatform;
using Noctaris.UI;

namespace Noctaris.Social;

/// <summary>
/// The gate in front of the friends hub: a player with a server identity passes straight on; otherwise the
/// dialog says what is missing (a connection or a game server that answers, each with a retry, or a sign-in
/// to the game service) or asks for the name to create the identity under: the game-service alias when there is
/// one, else a suggestion the player may change. Cancel returns to the stage selection.
/// </summary>
public class DialogMobileRetrieveKVId : TDialog
{
    public const string DialogName = "DialogMobileRetrieveKVId";
    public const string BtnCancelName = "BtnCancel", BtnRegisterName = "BtnRegister", BtnLogInToGCName = "BtnLogInToGC";
    public const string BtnAliasName = "BtnAlias", BtnRetryName = "BtnRetry", BtnRetryOfflineName = "BtnRetryOffline";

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
        /// <summary>The game server did not answer: the retry button.</summary>
        NoServer,
    }

    [Setting] public GameObject? _FadeStatePleaseWait;
    [Setting] public GameObject? _FadeStateNotLoggedInToGC;
    [Setting] public TextMesh? _TxtYourScore;
    [Setting] public GameObject? _FadeStateRegister;
    [Setting] public GameObject? _FadeStateNoInternetConnection;
    [Setting] public GameObject? _FadeStateNoServer;
    [Setting] public TextMesh? _TxtRegisterName;
    [Setting] public GameObject? _TxtNameRefused;

    private string m_strRegisterName = string.Empty;
    private bool m_bTyping;
    private bool m_bCheckingConnection;
    private string m_strNameBeforeTyping = string.Empty;

    /// <summary>The name the identity will be created under.</summary>
    public string RegisterName => m_strRegisterName;

    /// <summary>The panel showing.</summary>
    public EState State { get; private set; }

    protected override void OnShown()
    {
        Leaving = false;
        m_bTyping = false;
        m_bCheckingConnection = false;
        m_strRegisterName = string.Empty;
        Show(EState.None);
        KVServiceGameCenter.OnEventLogInSuccess(this, LeaveForHub);
        KVServiceGameCenter.OnEventRegisterSuccess(this, EvRegistered);
        KVServiceGameCenter.OnEventLogInFailed(this, EvIdentityLogInFailed);
        KVServiceGameCenter.OnEventStartLoggingIn(this, UpdateDialogState);
        KVServiceGameCenter.OnEventRegisterFailed(this, EvRegisterFailed);
        KVGameCenterWrapper.OnEventPlatformLogInFailed(this, EvLogInFailed);
        KVGameCenterWrapper.OnEventPlatformLogInCanceled(this, UpdateDialogState);
        SystemManager.OnEventEndRefreshingInternetConnection(this, EvConnectionChecked);
        UpdateDialogState();
    }

    protected override void OnHidden()
    {
        if (m_bTyping) Input.TextEntry.Close();
        m_bTyping = false;
        Unsubscribe((Action<string>)EvIdentityLogInFailed);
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
        if (Leaving) return;
        if (Identity is { IsLoggedIn: true }) LeaveForHub();
        else if (!SystemManager.IsInternetConnection) Show(EState.NoInternet);
        else if (Platform is not { PlatformIsLoggedIn: true }) Show(EState.NotLoggedInToGC);
        else if (Identity is { IsLoggingIn: true }) Show(EState.PleaseWait);
        else
        {
            if (m_strRegisterName.Length == 0) m_strRegisterName = Platform.PlayerAlias ?? string.Empty;
            if (m_strRegisterName.Length == 0) m_strRegisterName = KVServiceGameCenter.SuggestName();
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
        _FadeStateNoServer?.SetActive(state == EState.NoServer);
        if (state != EState.Register) _TxtNameRefused?.SetActive(false);
        ShowName();
        if (state == EState.NotLoggedInToGC && _TxtYourScore is not null)
            _TxtYourScore.Text = PanelMobileSocialsAndroid.FormatPanelScore(GlobalGameData.GlobalHiScore);
    }

    private void EvRegistered() => LeaveForHub();

    private void EvLogInFailed(string text) => UpdateDialogState();

    private void ShowName()
    {
        if (_TxtRegisterName is not null) _TxtRegisterName.Text = m_strRegisterName;
    }

    // A log-in or registration the game server never answered says so, with a retry, instead of offering to
    // register again as if nothing had happened.
    private void EvIdentityLogInFailed(string text)
    {
        if (Leaving) return;
        if (SystemManager.IsInternetConnection && text is "" or KVServiceGameCenter.NoServerText or "NO ALIAS") Show(EState.NoServer);
        else if (State != EState.Register || text != KVServiceGameCenter.AliasErrorText) UpdateDialogState();
    }

    private void EvConnectionChecked(bool connected)
    {
        if (State == EState.NoInternet && connected) UpdateDialogState();
    }

    /// <summary>The retry: offline, the connection is looked for again for a moment; else the identity's log-in starts again.</summary>
    public void Retry()
    {
        if (Leaving || m_bCheckingConnection) return;
        if (!SystemManager.IsInternetConnection)
        {
            StartRoutine(CheckConnection());
            return;
        }
        if (Identity is not { } identity)
        {
            UpdateDialogState();
            return;
        }
        Show(EState.PleaseWait);
        identity.LogIn();
    }

    /// <summary>True while a retry looks for a connection.</summary>
    public bool IsCheckingConnection => m_bCheckingConnection;

    // "Please wait" while the connection is looked for, then the state it finds (no connection again, or on).
    private System.Collections.IEnumerator CheckConnection()
    {
        m_bCheckingConnection = true;
        Show(EState.PleaseWait);
        for (int i = 0; i < SystemManager.RefreshMaxWaits && !SystemManager.IsInternetConnection; i++)
            yield return new Noctaris.Engine.Routines.WaitRealSeconds(SystemManager.RefreshWaitSeconds);
        m_bCheckingConnection = false;
        UpdateDialogState();
    }

    private void EvRegisterFailed(string text)
    {
        if (Leaving) return;
        if (!SystemManager.IsInternetConnection) Show(EState.NoInternet);
        else if (Platform is not { PlatformIsLoggedIn: true }) Show(EState.NotLoggedInToGC);
        else if (text == KVServiceGameCenter.AliasErrorText)
        {
            Show(EState.Register);
            _TxtNameRefused?.SetActive(true);
        }
        else if (text == KVServiceGameCenter.NoServerText) Show(EState.NoServer);
        else UpdateDialogState();
    }

    protected override void ButtonPressed(TDialogComponent coDialogComponent, int nTouchID, Camera? coCamera)
    {
        switch (coDialogComponent.GameObject.Name)
        {
            case BtnRegisterName:
                if (m_bTyping) FinishTyping(true);
                if (m_strRegisterName.Trim().Length > 0) Identity?.RegisterWithName(m_strRegisterName, 0);
                return;
            case BtnAliasName:
                StartTyping();
                return;
            case BtnRetryName:
            case BtnRetryOfflineName:
                Retry();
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

    /// <summary>Opens the keyboard on the name field.</summary>
    public void StartTyping()
    {
        if (m_bTyping || State != EState.Register) return;
        m_bTyping = true;
        m_strNameBeforeTyping = m_strRegisterName;
        _TxtNameRefused?.SetActive(false);
        Input.TextEntry.Open(m_strRegisterName, m_strRegisterName, TextEntryKind.Default);
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (!m_bTyping) return;
        var entry = Input.TextEntry;
        if (entry.IsActive)
        {
            m_strRegisterName = Cut(entry.Text);
            ShowName();
            return;
        }
        FinishTyping(entry.IsDone);
    }

    /// <summary>The keyboard closed: a finished name is kept, a cancelled one gives the earlier name back.</summary>
    public void FinishTyping(bool done)
    {
        if (!m_bTyping) return;
        m_bTyping = false;
        string typed = Cut(Input.TextEntry.Text).Trim();
        if (Input.TextEntry.IsActive) Input.TextEntry.Close();
        m_strRegisterName = done && typed.Length > 0 ? typed : m_strNameBeforeTyping;
        ShowName();
    }

    /// <summary>Sets the name as if typed (the keyboard's text when it closes).</summary>
    public void SetRegisterName(string name)
    {
        m_strRegisterName = Cut(name ?? string.Empty).Trim();
        ShowName();
    }

    private static string Cut(string? text) => TextEntry.Cut(text, KVServiceGameCenter.MaxNameLength);

    public override void EvKeyESCPressed()
    {
        base.EvKeyESCPressed();
        Cancel();
    }

    private void Cancel()
    {
        if (!TryLeave()) return;
        Navigator.Back(this);
    }

    private void LeaveForHub()
    {
        if (!TryLeave()) return;
        Show(EState.None);
        Navigator.GoTo(this, DialogMobileGameCenter.DialogName);
    }
}
