using Noctaris.Core;
using Noctaris.Engine;

namespace Noctaris.SocialPlatform;

/// <summary>
/// The social-network wrapper. For now: the log-in success event, the permissions request and its events,
/// and log-out. Without a binding to a social network the player is never signed in, so a permissions
/// request fails at once with <see cref="KVFBError.EErrorCode.NOT_LOGGED_IN"/>.
/// </summary>
public class KVFacebookWrapper : TSingleton<KVFacebookWrapper>
{
    // The subscribers belong to the current world.
    private sealed class Statics
    {
        public Action? EventLogInSuccess;
        public Action<string>? EventLogInFailed;
        public Action<KVFBError.EErrorCode>? EventLogoutFailed;
        public Action<List<string>>? EventRetrievePermissionsSuccess;
        public Action<KVFBError.EErrorCode>? EventRetrievePermissionsFailed;
    }

    private static Statics S => World.Current.Local<Statics>();

    /// <summary>A log-in opened a session.</summary>
    public static event Action? EventLogInSuccess
    {
        add => S.EventLogInSuccess += value;
        remove => S.EventLogInSuccess -= value;
    }

    /// <summary>A log-in failed; the argument is the error text.</summary>
    public static event Action<string>? EventLogInFailed
    {
        add => S.EventLogInFailed += value;
        remove => S.EventLogInFailed -= value;
    }

    /// <summary>A log-out on a platform without a binding.</summary>
    public static event Action<KVFBError.EErrorCode>? EventLogoutFailed
    {
        add => S.EventLogoutFailed += value;
        remove => S.EventLogoutFailed -= value;
    }

    /// <summary>The granted permission names (an empty list when the answer held none).</summary>
    public static event Action<List<string>>? EventRetrievePermissionsSuccess
    {
        add => S.EventRetrievePermissionsSuccess += value;
        remove => S.EventRetrievePermissionsSuccess -= value;
    }

    public static event Action<KVFBError.EErrorCode>? EventRetrievePermissionsFailed
    {
        add => S.EventRetrievePermissionsFailed += value;
        remove => S.EventRetrievePermissionsFailed -= value;
    }

    /// <summary>A log-in or a session check is under way.</summary>
    public bool m_bIsLogging { get; protected set; }

    /// <summary>A log-in or a session check opened the session.</summary>
    public bool m_bIsSessionOpened { get; protected set; }

    /// <summary>Whether a permissions request is running (one at a time: a second call hears the first one's answer).</summary>
    protected bool m_bRetrievingPermissions;

    public virtual bool IsLoggedIn => false;

    /// <summary>The logged-in player's name; empty while not logged in.</summary>
    public virtual string LocalPlayerAlias => "";

    /// <summary>Starts a log-in with the read permissions; the base has no binding, so it fails at once as not supported.</summary>
    public virtual void LoginWithReadPermissions() =>
        S.EventLogInFailed?.Invoke(KVFBError.GetDescription(KVFBError.EErrorCode.NOT_SUPPORTED));

    /// <summary>The base has no binding: the session is closed and the log-out reported as not supported.</summary>
    public virtual void Logout()
    {
        m_bIsSessionOpened = false;
        S.EventLogoutFailed?.Invoke(KVFBError.EErrorCode.NOT_SUPPORTED);
    }

    /// <summary>Asks for the granted permissions unless a request is running; the answer comes through the events.</summary>
    public void RetrievePermissions()
    {
        if (m_bRetrievingPermissions) return;
        m_bRetrievingPermissions = true;
        StartRetrievePermissions();
    }

    /// <summary>Starts the permissions request of the binding; without one it fails at once.</summary>
    protected virtual void StartRetrievePermissions() => EvRetrievePermissionsFailed(KVFBError.EErrorCode.NOT_LOGGED_IN);

    protected void EvRetrievePermissionsSuccess(List<string>? vPermissions)
    {
        m_bRetrievingPermissions = false;
        S.EventRetrievePermissionsSuccess?.Invoke(vPermissions ?? new List<string>());
    }

    protected void EvRetrievePermissionsFailed(KVFBError.EErrorCode code)
    {
        m_bRetrievingPermissions = false;
        S.EventRetrievePermissionsFailed?.Invoke(code);
    }

    /// <summary>A log-in ended with the player known.</summary>
    protected void FireEventLoginSuccess()
    {
        m_bIsLogging = false;
        S.EventLogInSuccess?.Invoke();
    }
}
