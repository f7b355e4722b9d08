using Noctaris.Core;

namespace Noctaris.SocialPlatform;

/// <summary>
/// The one door to the platform game service: sign-in and sign-out, the player's id and name, friends and
/// users, leaderboard scores and achievements with their offline caches, and the service's own screens.
/// Every result arrives later as a static event of this class.
/// <para>This base is the development simulation used where no service binding exists (the desktop): a
/// sign-in succeeds at once, the player is named after the machine, friends and scores come from the test
/// files under "#DebugStuff", and nothing is sent to a service, so the caches only grow and stay stored.
/// The binding <see cref="KVGameCenterWrapperAndroidGoogle"/> talks to a real service.</para>
/// </summary>
public partial class KVGameCenterWrapper : TSingleton<KVGameCenterWrapper>
{
    /// <summary>The plain key: 1 when the last sign-in failed or the player signed out.</summary>
    public const string CanceledKey = "GC_Canceled";

    /// <summary>The secure key: above 0 once a first sign-in was completed on this device.</summary>
    public const string LoggedToGCKey = "LoggedToGC";

    /// <summary>The plain key set to 0 at every sign-out.</summary>
    public const string SilentLogInEnabledKey = "SilentLogInEnabled";

    /// <summary>The plain key of this installation's own game-service id in the base behaviour.</summary>
    public const string InstallIdKey = "GC_InstallId";

    /// <summary>Preference key of the name the player chose on this installation.</summary>
    public const string ChosenNameKey = "GC_PlayerName";

    /// <summary>Whether the platform allows score challenges; nothing sets it.</summary>
    protected bool m_bSystemAllowChallenges;

    /// <summary>An interactive sign-in is running.</summary>
    protected bool m_bIsLoggingIn;

    /// <summary>Signed in, for the base behaviour only (a binding keeps its own state).</summary>
    protected bool m_bLoggedIn;

    /// <summary>A sign-in failed or the player signed out during this run.</summary>
    protected bool m_bCurrentGameCancelWasPressed;

    /// <summary>The argument kept for the pending callback with a text argument.</summary>
    protected string m_strLoginCallback_val = string.Empty;

    /// <summary>The action to run after the next sign-in; none when null.</summary>
    protected Action? m_LoginCallback;

    /// <summary>The action with a text argument to run after the next sign-in, with <see cref="m_strLoginCallback_val"/>.</summary>
    protected Action<string>? m_LoginCallback_string;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!IsRegisteredInstance) return;
        LoadCachedScores();
        LoadCachedAchievements();
        LoadCachedQuests();
    }

    protected override void OnPause(bool paused)
    {
        if (paused) SaveCaches();
    }

    // Quitting is a pause that is not followed by a resume.
    protected override void OnQuit() => SaveCaches();

    private void SaveCaches()
    {
        if (!IsRegisteredInstance) return;
        SaveCashedScores();
        SaveCashedAchievements();
        SaveCachedQuests();
    }

    // ---- Names ----

    /// <summary>The service's display name.</summary>
    public virtual string ServiceName => "Development game service";

    /// <summary>The service's short name.</summary>
    public virtual string ShortServiceName => "dev";

    // ---- Sign-in state ----

    /// <summary>Whether the service can be used now.</summary>
    public virtual bool IsServiceReady => true;

    public virtual bool PlatformIsLoggedIn => m_bLoggedIn;

    /// <summary>True only when "GC_Canceled" holds exactly 1; writing stores 1 or 0.</summary>
    public bool PlatformWasCancelPressed
    {
        get => PlayerPrefsWrapper.GetInt(CanceledKey, 0) == 1;
        set => PlayerPrefsWrapper.SetInt(CanceledKey, value ? 1 : 0);
    }

    /// <summary>A sign-in failed or the player signed out during this run of the game.</summary>
    public bool PlatformCurrentGameWasCancelPressed => m_bCurrentGameCancelWasPressed;

    public bool PlatformIsLoggingIn => m_bIsLoggingIn;

    /// <summary>Whether a first sign-in was completed on this device (secure "LoggedToGC" above 0).</summary>
    public static bool PlatformHasLoggedIn
    {
        get => PlayerPrefsWrapper.GetIntSecure(LoggedToGCKey, 0) > 0;
        set => PlayerPrefsWrapper.SetIntSecure(LoggedToGCKey, value ? 1 : 0);
    }

    /// <summary>Returns at once; the outcome arrives as <see cref="EventPlatformLogInSuccess"/> or <see cref="EventPlatformLogInFailed"/>.</summary>
    public virtual void PlatformLogIn()
    {
        if (m_bLoggedIn) return;
        m_bLoggedIn = true;
        EvPlatformLogInSuccess();
    }

    /// <summary>Signs out when signed in; <see cref="EventPlatformLogOutCompleted"/> follows only then.</summary>
    public virtual void PlatformLogOut()
    {
        if (!m_bLoggedIn) return;
        m_bLoggedIn = false;
        FireEventPlatformLogOutCompleted();
    }

    /// <summary>
    /// The sign-in success sequence: the screens asked for before the sign-in open, the cancel is forgotten,
    /// a first sign-in is marked, and <see cref="EventPlatformLogInSuccess"/> is raised last.
    /// </summary>
    protected virtual void EvPlatformLogInSuccess()
    {
        var callback = m_LoginCallback;
        m_LoginCallback = null;
        callback?.Invoke();
        var callbackWithText = m_LoginCallback_string;
        string value = m_strLoginCallback_val;
        m_LoginCallback_string = null;
        m_strLoginCallback_val = string.Empty;
        callbackWithText?.Invoke(value);

        PlatformWasCancelPressed = false;
        m_bIsLoggingIn = false;
        m_bCurrentGameCancelWasPressed = false;
        if (!PlatformHasLoggedIn) EvPlatformLoggedToGCForTheFirstTime();
        S.EventPlatformLogInSuccess?.Invoke();
    }

    /// <summary>The first sign-in on this device: marks it and raises <see cref="EventPlatformLoggedForTheFirstTime"/>.</summary>
    protected virtual void EvPlatformLoggedToGCForTheFirstTime()
    {
        PlatformHasLoggedIn = true;
        FireEventPlatformLoggedForTheFirstTime();
    }

    /// <summary>
    /// The sign-in failure sequence: the cancel is remembered (no automatic sign-in follows), a text saying
    /// "cancelled" or "disabled" raises <see cref="EventPlatformLogInCanceled"/>, the pending screen without
    /// argument is dropped, and <see cref="EventPlatformLogInFailed"/> carries the text.
    /// </summary>
    protected virtual void EvPlatformPlayerLogInFailed(string error)
    {
        error ??= string.Empty;
        PlatformWasCancelPressed = true;
        m_bCurrentGameCancelWasPressed = true;
        if (error.Contains("cancelled", StringComparison.Ordinal) || error.Contains("disabled", StringComparison.Ordinal))
            S.EventPlatformLogInCanceled?.Invoke();
        m_bIsLoggingIn = false;
        m_LoginCallback = null;
        S.EventPlatformLogInFailed?.Invoke(error);
    }

    /// <summary>The sign-out sequence: the cancel is remembered and <see cref="EventPlatformLogOutCompleted"/> raised.</summary>
    public void FireEventPlatformLogOutCompleted()
    {
        PlatformWasCancelPressed = true;
        m_bCurrentGameCancelWasPressed = true;
        PlayerPrefsWrapper.SetInt(SilentLogInEnabledKey, 0);
        S.EventPlatformLogOutCompleted?.Invoke();
    }

    // ---- The player ----

    /// <summary>
    /// The signed-in player's game-service id; empty until signed in. The base answers a random id made once
    /// per installation: the game server keys the player's account by it, so it must not be guessable (a
    /// machine's name would let anyone claim another's account).
    /// </summary>
    public virtual string PlayerIdentifier => PlatformIsLoggedIn ? InstallId() : "";

    /// <summary>
    /// The signed-in player's name on the game service. The base has no service account to take a name from:
    /// it answers the name the player chose here ("" until one is chosen), never anything of the machine's,
    /// which would publish it to every other player.
    /// </summary>
    public virtual string PlayerAlias => PlatformIsLoggedIn ? PlayerPrefsWrapper.GetString(ChosenNameKey, "") : "";

    /// <summary>Keeps the name the player chose (the registration dialog and the options take it).</summary>
    public virtual void SetChosenName(string name) => PlayerPrefsWrapper.SetString(ChosenNameKey, name ?? string.Empty);

    private static string InstallId()
    {
        string id = PlayerPrefsWrapper.GetString(InstallIdKey, "");
        if (id.Length == 32 && id.All(char.IsAsciiHexDigitLower)) return id;
        id = System.Security.Cryptography.RandomNumberGenerator.GetHexString(32, lowercase: true);
        PlayerPrefsWrapper.SetString(InstallIdKey, id);
        return id;
    }

    /// <summary>Uploads the player's service name to the game server; the base has nothing to upload.</summary>
    public virtual void SendGCAlias()
    {
    }

    /// <summary>
    /// Whether data can be sent now: false offline, else whether signed in; with <paramref name="bShowAlert"/>
    /// the reason is shown in an alert.
    /// </summary>
    public bool CheckCanSubmitData(bool bShowAlert)
    {
        if (!SystemManager.IsInternetConnection)
        {
            if (bShowAlert) KVEtceteraWrapper.ShowAlertWithTitleMessageAndButtons("Error!", "No internet connection!", new[] { "OK" });
            return false;
        }
        bool signedIn = PlatformIsLoggedIn;
        if (!signedIn && bShowAlert) KVEtceteraWrapper.ShowAlertWithTitleMessageAndButtons("Error!", "Please login to Game Center!", new[] { "OK" });
        return signedIn;
    }

    // ---- Service screens ----

    /// <summary>The leaderboards screen; while signed out it opens after the sign-in it starts.</summary>
    public virtual void ShowPanelLeaderboard()
    {
        if (PlatformIsLoggedIn) ShowServiceScreen(EServiceScreen.Leaderboards);
        else RememberAndSignIn(ShowPanelLeaderboard);
    }

    /// <summary>One leaderboard's screen; while signed out it opens after the sign-in it starts.</summary>
    public virtual void ShowPanelLeaderboard(string strLeaderboardID)
    {
        if (PlatformIsLoggedIn) ShowServiceScreen(EServiceScreen.Leaderboards);
        else RememberAndSignIn(ShowPanelLeaderboard, strLeaderboardID);
    }

    /// <summary>The achievements screen; while signed out it opens after the sign-in it starts.</summary>
    public virtual void ShowPanelAchievements()
    {
        if (PlatformIsLoggedIn) ShowServiceScreen(EServiceScreen.Achievements);
        else RememberAndSignIn(ShowPanelAchievements);
    }

    /// <summary>The quests screen; while signed out it opens after the sign-in it starts.</summary>
    public virtual void ShowPanelQuests()
    {
        if (PlatformIsLoggedIn) ShowServiceScreen(EServiceScreen.Quests);
        else RememberAndSignIn(ShowPanelQuests);
    }

    /// <summary>The service's main screen, without a sign-in check; the base has none.</summary>
    public virtual void ShowPanel()
    {
    }

    /// <summary>Keeps the screen for the next sign-in (a newer request replaces an older one) and signs in.</summary>
    protected void RememberAndSignIn(Action screen)
    {
        if (!IsServiceReady) return;
        m_LoginCallback = screen;
        PlatformLogIn();
    }

    /// <summary>Keeps the screen and its argument for the next sign-in and signs in.</summary>
    protected void RememberAndSignIn(Action<string> screen, string value)
    {
        if (!IsServiceReady) return;
        m_LoginCallback_string = screen;
        m_strLoginCallback_val = value ?? string.Empty;
        PlatformLogIn();
    }
}
