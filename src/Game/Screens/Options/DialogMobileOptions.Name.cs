using Noctaris.Engine.Inputs;
using Noctaris.Engine.Rendering;
using Noctaris.Friends;
using Noctaris.SocialPlatform;
using Noctaris.TextAudio;
using Noctaris.UI.Lists;

namespace Noctaris.Screens.Options;

/// <summary>
/// The "Your name" section: the field shows the name the game server holds for the player; a tap opens the
/// keyboard, and a typed name replaces it only once the server has taken it. A player without a server
/// identity yet is registered under the typed name. What the server said (taken, refused, no answer) is
/// written under the field, and a refused or unanswered name gives the field its kept name back.
/// </summary>
public partial class DialogMobileOptions
{
    /// <summary>The name field's button.</summary>
    public const string BtnNameName = "BtnName";

    /// <summary>Where the rename stands.</summary>
    public enum ENameState
    {
        /// <summary>Nothing asked yet.</summary>
        Idle,
        /// <summary>The keyboard is open on the field.</summary>
        Typing,
        /// <summary>The typed name waits for the server's answer.</summary>
        Sending,
        /// <summary>The server took the name.</summary>
        Taken,
        /// <summary>The server refused the name.</summary>
        Refused,
        /// <summary>The server did not answer.</summary>
        NoServer,
        /// <summary>The game service is signed out, so there is no one to rename.</summary>
        SignedOut,
    }

    [Setting] public KVScrollableItem? _SIName;

    /// <summary>The field's text: the kept name, or the name being typed or sent.</summary>
    [Setting] public TextMesh? _TextPlayerName;

    /// <summary>The line under the field: what the server said of the last typed name.</summary>
    [Setting] public TextMesh? _TextNameStatus;

    private string m_strNameBeforeTyping = string.Empty;
    private bool m_bRegisteringName;

    /// <summary>Where the rename stands.</summary>
    public ENameState NameState { get; private set; }

    /// <summary>The name the field shows.</summary>
    public string NameFieldText => _TextPlayerName?.Text ?? string.Empty;

    /// <summary>The line under the field.</summary>
    public string NameStatusText => _TextNameStatus?.Text ?? string.Empty;

    private static KVServiceGameCenter? Identity => KVServiceGameCenter.IsSingletonCreated ? KVServiceGameCenter.singleton : null;

    /// <summary>The name the player goes by: the server's when signed in, else the one chosen on this device.</summary>
    public static string KeptName
    {
        get
        {
            if (Identity is { IsLoggedIn: true } identity && identity.PlayerAlias.Length > 0) return identity.PlayerAlias;
            return KVGameCenterWrapper.IsSingletonCreated ? KVGameCenterWrapper.singleton.PlayerAlias ?? string.Empty : string.Empty;
        }
    }

    private void StartNameSection()
    {
        _TextPlayerName?.FollowLanguageFont();
        _TextNameStatus?.FollowLanguageFont();
        KVServiceGameCenter.OnEventRegisterSuccess(this, EvNameRegistered);
        KVServiceGameCenter.OnEventRegisterFailed(this, EvNameRegisterFailed);
        KVServiceGameCenter.OnEventLogInSuccess(this, EvIdentityLoggedIn);
        ShowName(KeptName, ENameState.Idle);
        AddSection(_SIName);
    }

    /// <summary>Opens the keyboard on the name field.</summary>
    public void StartTypingName()
    {
        if (NameState is ENameState.Typing or ENameState.Sending) return;
        StopTypingRecovery();
        m_strNameBeforeTyping = KeptName;
        ShowName(m_strNameBeforeTyping, ENameState.Typing);
        Input.TextEntry.Open(m_strNameBeforeTyping, m_strNameBeforeTyping, TextEntryKind.Default);
    }

    private void StopTypingName()
    {
        if (NameState != ENameState.Typing) return;
        if (Input.TextEntry.IsActive) Input.TextEntry.Close();
        NameState = ENameState.Idle;
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        UpdateRecoveryTyping();
        if (NameState != ENameState.Typing) return;
        var entry = Input.TextEntry;
        if (entry.IsActive)
        {
            if (_TextPlayerName is not null) _TextPlayerName.Text = CutName(entry.Text);
            return;
        }
        string typed = CutName(entry.Text);
        if (entry.IsDone) SubmitName(typed);
        else ShowName(m_strNameBeforeTyping, ENameState.Idle);
    }

    /// <summary>
    /// Asks the server to take <paramref name="typed"/> as the player's name (as if typed and confirmed); an
    /// empty or unchanged name only closes the field.
    /// </summary>
    public void SubmitName(string typed)
    {
        if (NameState == ENameState.Sending) return;
        if (Input.TextEntry.IsActive) Input.TextEntry.Close();
        string name = CutName(typed).Trim();
        string kept = KeptName;
        if (name.Length == 0 || (name == kept && Identity is { IsLoggedIn: true }))
        {
            ShowName(kept, ENameState.Idle);
            return;
        }
        if (Identity is not { } identity)
        {
            ShowName(kept, ENameState.NoServer);
            return;
        }
        if (identity.IsLoggedIn)
        {
            ShowName(name, ENameState.Sending);
            identity.Rename(name, EvRenamed);
            return;
        }
        // No server identity yet: the typed name is the one to register under, which needs the game service.
        if (!GameServiceSignedIn)
        {
            ShowName(kept, ENameState.SignedOut);
            return;
        }
        ShowName(name, ENameState.Sending);
        m_bRegisteringName = true;
        identity.RegisterWithName(name, identity.PlayerAvatarId);
    }

    private void EvRenamed(string? error)
    {
        if (!IsAlive) return;
        if (error is null) ShowName(KeptName, ENameState.Taken);
        else ShowName(KeptName, error == KVServiceGameCenter.AliasErrorText ? ENameState.Refused : ENameState.NoServer);
    }

    private void EvNameRegistered()
    {
        if (!m_bRegisteringName) return;
        m_bRegisteringName = false;
        ShowName(KeptName, ENameState.Taken);
    }

    private void EvNameRegisterFailed(string error)
    {
        if (!m_bRegisteringName) return;
        m_bRegisteringName = false;
        ShowName(KeptName, error == KVServiceGameCenter.AliasErrorText ? ENameState.Refused : ENameState.NoServer);
    }

    // A log-in that lands while the screen is open brings the server's name into a field nobody is editing.
    private void EvIdentityLoggedIn()
    {
        if (NameState is ENameState.Idle or ENameState.Taken) ShowName(KeptName, NameState);
    }

    private void ShowName(string name, ENameState state)
    {
        NameState = state;
        // The game-service line above names the player too: a taken name shows there at once, whole.
        if (state == ENameState.Taken) RefreshGameService();
        if (_TextPlayerName is not null) _TextPlayerName.Text = name;
        if (_TextNameStatus is null) return;
        string id = state switch
        {
            ENameState.Sending => "ID_SOCIAL_PLEASE_WAIT",
            ENameState.Taken => "ID_OPTIONS_NAME_TAKEN",
            ENameState.Refused => "ID_SOCIAL_NAME_REFUSED",
            ENameState.NoServer => "ID_SOCIAL_NO_SERVER",
            ENameState.SignedOut => "ID_GS_SIGNED_OUT",
            _ => string.Empty,
        };
        _TextNameStatus.Text = id.Length > 0 && LocalizationManager.IsSingletonCreated ? LocalizationManager.singleton.GetText(id) : string.Empty;
        _TextNameStatus.Color = state is ENameState.Refused or ENameState.NoServer or ENameState.SignedOut ? _NameErrorColor : _NameNoticeColor;
    }

    /// <summary>The colour of a refusal or a silent server under the field.</summary>
    [Setting] public Color _NameErrorColor = new(1f, 0.42f, 0.35f, 1f);

    /// <summary>The colour of a waiting or taken notice under the field.</summary>
    [Setting] public Color _NameNoticeColor = new(0.72f, 0.76f, 0.84f, 1f);

    private static string CutName(string? text) => TextEntry.Cut(text, KVServiceGameCenter.MaxNameLength);
}
