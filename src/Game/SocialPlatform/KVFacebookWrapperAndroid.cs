/*
 * Connects the base wrapper to the social SDK, so that a session counts as logged in once the
 * player's name has also been fetched. A stored session is checked after SDK initialisation and on
 * return from the background, while a log-in asked for by the game goes through the SDK's own
 * log-in. Both paths end in the same graph request, whose answer fills m_LocalPlayer and raises
 * the log-in events. They share m_bIsLogging, which holds off overlapping attempts, and
 * m_bIsSessionOpened, which must be set before the player's data is requested.
 */
using System.Text.Json;
using Noctaris.Core;
using Noctaris.Engine.Platform;
using Noctaris.Friends;

namespace Noctaris.SocialPlatform;

/// <summary>
/// The social network wrapper bound to the network's SDK (<see cref="PlatformServices.SocialNetwork"/>): it
/// initialises the SDK, checks a stored session at start and on every return from the background, logs the
/// player in with read permissions and out again, and learns his id and name.
/// </summary>
public class KVFacebookWrapperAndroid : KVFacebookWrapper
{
    private static ISocialNetworkSdk Sdk => PlatformServices.SocialNetwork;

    public override bool IsSupported => Sdk.IsAvailable;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!IsRegisteredInstance) return;
        if (Sdk.IsInitialized)
        {
            Sdk.ActivateApp();
            // Set before the request below, because RetrieveLocalPlayerData tests IsSessionValid
            // and would otherwise raise NOT_LOGGED_IN even with a live SDK session.
            m_bIsSessionOpened = true;
            RetrieveLocalPlayerData();
        }
        else Sdk.Initialize(EvInitComplete);
    }

    private void EvInitComplete()
    {
        if (!IsAlive || !Sdk.IsInitialized) return;
        Sdk.ActivateApp();
        CheckSessionValidity();
    }

    protected override void OnPause(bool paused)
    {
        if (paused || !IsRegisteredInstance) return;
        Sdk.ActivateApp();
        // While a log-in is pending, a return from the background starts no check, since a failed
        // check would call Sdk.LogOut in the middle of it.
        if (SystemManager.IsInternetConnection && !m_bIsLogging)
        {
            m_bIsLogging = true;
            CheckSessionValidity();
        }
    }

    public override bool IsSessionValid => m_bIsSessionOpened && Sdk.IsInitialized && Sdk.IsLoggedIn;

    /// <summary>
    /// Stays false between the opening of the session and the arrival of the name, because
    /// m_LocalPlayer is filled only by that answer.
    /// </summary>
    public override bool IsLoggedIn => m_LocalPlayer is not null && IsSessionValid;

    public override bool HasToken => Sdk.ClientToken.Length > 0;

    /// <summary>Checks the stored session: a live token with both read permissions, of the known player.</summary>
    public void CheckSessionValidity()
    {
        var token = Sdk.CurrentToken;
        bool valid = token is not null && token.ExpiresUtc > Engine.WallClock.UtcNow;
        if (valid)
        {
            string permissions = string.Join(",", token!.Permissions);
            // LocalPlayerID is empty until a name has been fetched, so the first check accepts any
            // user; later a token of another user makes the session invalid.
            valid = permissions.Contains("public_profile", StringComparison.Ordinal) && permissions.Contains("user_friends", StringComparison.Ordinal)
                && (LocalPlayerID.Length == 0 || token.UserId == LocalPlayerID);
        }
        CheckSessionValidityCompleted(valid);
    }

    public void CheckSessionValidityCompleted(bool valid)
    {
        if (valid)
        {
            m_bIsSessionOpened = true;
            Sdk.GraphGet("me?fields=name", null, EvRetrevieLocalPlayerCompleted);
            return;
        }
        // A failed check raises no log-in event; it only ends the SDK session and lets a new
        // log-in start.
        Sdk.LogOut();
        m_bIsLogging = false;
    }

    public override void RetrieveLocalPlayerData()
    {
        if (!IsSessionValid)
        {
            FireEventLoginFailed(KVFBError.EErrorCode.NOT_LOGGED_IN);
            return;
        }
        Sdk.GraphGet("me?fields=name", null, EvRetrevieLocalPlayerCompleted);
    }

    public void EvRetrevieLocalPlayerCompleted(SocialGraphResult? result)
    {
        if (!IsAlive) return;
        // An empty name stands for every failed answer: a null result is parsed as empty text and
        // throws JsonException, a missing "name" throws KeyNotFoundException, and a JSON null
        // becomes "".
        string name = "";
        try
        {
            using var doc = JsonDocument.Parse(result?.RawText ?? "");
            name = doc.RootElement.GetProperty("name").GetString() ?? "";
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException)
        {
            EngineLog.Warning("KVFacebookWrapper: the player's name could not be read: " + e.Message);
        }
        // The request asks only for the name, so the id comes from the token, read again because
        // it may have gone while the request ran.
        var token = Sdk.CurrentToken;
        if (name.Length > 0 && token is not null)
        {
            // Stored before the event is raised, so listeners already find the new player; a
            // successful check after a pause comes here too and raises log-in success again.
            m_LocalPlayer = new KVSocialUserData(token.UserId, name, KVFBAction.PictureAddress(token.UserId), true);
            FireEventLoginSuccess();
        }
        else FireEventLoginFailed(KVFBError.EErrorCode.UNKNOWN);
    }

    public override void LoginWithReadPermissions() => LoginWithReadPermissions(m_tReadPermissions);

    /// <summary>
    /// Logs in with the permissions. Signed in already, success is raised at once; while a log-in runs,
    /// nothing happens (that log-in raises its own outcome).
    /// </summary>
    public override void LoginWithReadPermissions(string[] permissions)
    {
        if (IsLoggedIn)
        {
            FireEventLoginSuccess();
            return;
        }
        if (m_bIsLogging) return;
        StartLogIn(permissions);
    }

    public override void LogIn()
    {
        if (IsLoggedIn)
        {
            FireEventLoginSuccess();
            return;
        }
        if (m_bIsLogging) return;
        StartLogIn(m_tReadPermissions);
    }

    private void StartLogIn(string[] permissions)
    {
        if (!SystemManager.IsInternetConnection)
        {
            FireEventLoginFailed(KVFBError.EErrorCode.NO_INTERNET_CONNECTION);
            return;
        }
        // Raised before the SDK call, as an answer given within that call would otherwise leave
        // the flag up and block later log-ins.
        m_bIsLogging = true;
        Sdk.LogIn(permissions, EvLogInResult);
    }

    private void EvLogInResult(SocialLogInResult? result)
    {
        if (!IsAlive) return;
        // A null result, a cancelled dialog and a non-empty error all miss this pattern and are
        // reported alike as UNKNOWN.
        if (result is { Cancelled: false, Error.Length: 0 })
        {
            m_bIsSessionOpened = true;
            RetrieveLocalPlayerData();
        }
        else EvLoginFailed();
    }

    public void EvLoginFailed() => FireEventLoginFailed(KVFBError.EErrorCode.UNKNOWN);

    public void EvSessionOpened()
    {
        m_bIsSessionOpened = true;
        RetrieveLocalPlayerData();
    }

    public override void Logout()
    {
        if (!IsLoggedIn) return;
        Sdk.LogOut();
        EvLogOutSuccess();
    }

    public void EvLogOutSuccess()
    {
        // Listeners run before the lists are emptied, so they can still read the friends of the
        // player who is leaving.
        FireEventLogOutSuccess();
        m_vAppFriends.Clear();
        m_vFriends.Clear();
    }

    public override void PrintSessionPermissions()
    {
        if (Sdk.CurrentToken is { } token) Log(string.Join(",", token.Permissions));
    }
}

/// <summary>The social network wrapper of a platform without the network: the base's behaviour.</summary>
public class KVFacebookWrapperEditor : KVFacebookWrapper
{
}
