using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Storage;

namespace Noctaris.SocialPlatform;

/// <summary>
/// The platform game-service wrapper. For now: the sign-in entry, its success event and the remembered
/// cancel. The base signs in at once (a development stand-in for a game service).
/// </summary>
public partial class KVGameCenterWrapper : TSingleton<KVGameCenterWrapper>
{
    /// <summary>The plain key: 1 when the last sign-in failed or the player signed out.</summary>
    public const string CanceledKey = "GC_Canceled";

    // The subscribers belong to the current world.
    private sealed class Statics
    {
        public Action? EventPlatformLogInSuccess;
        public Action<string>? EventPlatformLogInFailed;
        public Action? EventPlatformLogOutCompleted;
    }

    private static Statics S => World.Current.Local<Statics>();

    public static event Action? EventPlatformLogInSuccess
    {
        add => S.EventPlatformLogInSuccess += value;
        remove => S.EventPlatformLogInSuccess -= value;
    }

    /// <summary>A sign-in failed; the argument is the error text.</summary>
    public static event Action<string>? EventPlatformLogInFailed
    {
        add => S.EventPlatformLogInFailed += value;
        remove => S.EventPlatformLogInFailed -= value;
    }

    /// <summary>The player signed out.</summary>
    public static event Action? EventPlatformLogOutCompleted
    {
        add => S.EventPlatformLogOutCompleted += value;
        remove => S.EventPlatformLogOutCompleted -= value;
    }

    /// <summary>An interactive sign-in is running.</summary>
    protected bool m_bIsLoggingIn;

    /// <summary>Signed in, for the base behaviour only (a binding keeps its own state).</summary>
    protected bool m_bLoggedIn;

    /// <summary>True only when "GC_Canceled" holds exactly 1; writing stores 1 or 0.</summary>
    public bool PlatformWasCancelPressed
    {
        get => Preferences.GetInt(CanceledKey, 0) == 1;
        set => Preferences.SetInt(CanceledKey, value ? 1 : 0);
    }

    public bool PlatformIsLoggingIn => m_bIsLoggingIn;

    public virtual bool PlatformIsLoggedIn => m_bLoggedIn;

    /// <summary>Returns at once; the outcome arrives as <see cref="EventPlatformLogInSuccess"/>.</summary>
    public virtual void PlatformLogIn()
    {
        if (m_bLoggedIn) return;
        m_bLoggedIn = true;
        EvPlatformLogInSuccess();
    }

    /// <summary>The plain key of this installation's own game-service id in the base behaviour.</summary>
    public const string InstallIdKey = "GC_InstallId";

    /// <summary>
    /// The signed-in player's game-service id; empty until signed in. The base, a stand-in for a game
    /// service, answers a random id made once per installation: the game server keys the player's account
    /// by it, so it must not be guessable (a machine's name would let anyone claim another's account).
    /// </summary>
    public virtual string PlayerIdentifier => PlatformIsLoggedIn ? InstallId() : "";

    /// <summary>The signed-in player's name on the game service; the base answers the machine's name.</summary>
    public virtual string PlayerAlias => PlatformIsLoggedIn ? Environment.MachineName : "";

    private static string InstallId()
    {
        string id = Preferences.GetString(InstallIdKey, "");
        if (id.Length == 32 && id.All(char.IsAsciiHexDigitLower)) return id;
        id = System.Security.Cryptography.RandomNumberGenerator.GetHexString(32, lowercase: true);
        Preferences.SetString(InstallIdKey, id);
        return id;
    }

    /// <summary>
    /// Signs out when signed in and not signing in: "HasLoggedToGC" becomes 0, the cancel is remembered
    /// (so no automatic sign-in follows) and <see cref="EventPlatformLogOutCompleted"/> is raised.
    /// </summary>
    public virtual void PlatformLogOut()
    {
        if (!PlatformIsLoggedIn || m_bIsLoggingIn) return;
        Preferences.SetInt("HasLoggedToGC", 0);
        m_bLoggedIn = false;
        PlatformWasCancelPressed = true;
        S.EventPlatformLogOutCompleted?.Invoke();
    }

    /// <summary>The sign-in failure sequence: the sign-in ends and <see cref="EventPlatformLogInFailed"/> carries the error.</summary>
    protected virtual void EvPlatformLogInFailed(string error)
    {
        m_bIsLoggingIn = false;
        S.EventPlatformLogInFailed?.Invoke(error);
    }

    // The best score of each leaderboard id not yet handed to the game service.
    private readonly Dictionary<string, long> m_vPendingScores = new(StringComparer.Ordinal);

    /// <summary>
    /// Reports a score to a leaderboard: the best score per id is kept until it is delivered, and handed to
    /// the game service (<see cref="SubmitScore"/>) while signed in. The social network is not part of this
    /// build, so <paramref name="bAlsoToSocial"/> only travels with the report.
    /// </summary>
    public virtual void ReportScore(long nScore, string strLeaderboardID, bool bAlsoToSocial)
    {
        if (!m_vPendingScores.TryGetValue(strLeaderboardID, out long kept) || nScore > kept) m_vPendingScores[strLeaderboardID] = nScore;
        if (!PlatformIsLoggedIn) return;
        if (SubmitScore(strLeaderboardID, m_vPendingScores[strLeaderboardID], bAlsoToSocial)) m_vPendingScores.Remove(strLeaderboardID);
    }

    /// <summary>The best score kept for a leaderboard id until it is delivered, or null.</summary>
    public long? PendingScore(string strLeaderboardID) =>
        m_vPendingScores.TryGetValue(strLeaderboardID, out long kept) ? kept : null;

    /// <summary>
    /// Hands a score to the platform's leaderboard; true when it was delivered. The base, a stand-in for a
    /// game service, has no leaderboards and keeps the score.
    /// </summary>
    protected virtual bool SubmitScore(string strLeaderboardID, long nScore, bool bAlsoToSocial) => false;

    /// <summary>The sign-in success sequence.</summary>
    protected virtual void EvPlatformLogInSuccess()
    {
        PlatformWasCancelPressed = false;
        m_bIsLoggingIn = false;
        DeliverAchievements();
        S.EventPlatformLogInSuccess?.Invoke();
    }
}
