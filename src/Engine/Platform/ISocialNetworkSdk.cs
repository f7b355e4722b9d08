namespace Noctaris.Engine.Platform;

/// <summary>The social network's current access token.</summary>
/// <param name="UserId">The signed-in user's id.</param>
/// <param name="Permissions">The granted permission names.</param>
/// <param name="ExpiresUtc">When the token stops being valid (universal time).</param>
public sealed record SocialAccessToken(string UserId, IReadOnlyList<string> Permissions, DateTime ExpiresUtc);

/// <summary>The answer of a log-in.</summary>
/// <param name="Cancelled">The player closed the log-in screen.</param>
/// <param name="Error">An error text; empty when none.</param>
public sealed record SocialLogInResult(bool Cancelled, string Error);

/// <summary>The answer of a graph request.</summary>
/// <param name="Error">An error text; empty when none.</param>
/// <param name="RawText">The reply body as it came.</param>
public sealed record SocialGraphResult(string Error, string RawText);

/// <summary>
/// The social network's SDK: initialisation, log-in with read permissions, the access token and graph
/// requests. Every completion runs on the main thread, in a later frame than the call.
/// </summary>
public interface ISocialNetworkSdk
{
    /// <summary>Whether this platform has the SDK at all; the null SDK answers false.</summary>
    bool IsAvailable { get; }

    /// <summary>Whether the SDK has been initialised.</summary>
    bool IsInitialized { get; }

    /// <summary>Initialises the SDK; the completion runs when it is done (successfully or not).</summary>
    void Initialize(Action done);

    /// <summary>Reports that the application became active.</summary>
    void ActivateApp();

    /// <summary>Opens the log-in with the given read permissions; the answer may be null.</summary>
    void LogIn(IReadOnlyList<string> permissions, Action<SocialLogInResult?> done);

    /// <summary>Logs out of the SDK.</summary>
    void LogOut();

    /// <summary>Whether the SDK holds a logged-in user.</summary>
    bool IsLoggedIn { get; }

    /// <summary>The current access token, or null.</summary>
    SocialAccessToken? CurrentToken { get; }

    /// <summary>The client token configured for the application; empty when none.</summary>
    string ClientToken { get; }

    /// <summary>The network's graph address: an absolute web address ending in "/".</summary>
    string GraphAddress { get; }

    /// <summary>A GET on a graph path with optional form fields; the answer may be null.</summary>
    void GraphGet(string path, IReadOnlyDictionary<string, string>? fields, Action<SocialGraphResult?> done);
}

/// <summary>No social network on this platform: never initialised, never logged in, no call answered.</summary>
public sealed class NullSocialNetworkSdk : ISocialNetworkSdk
{
    /// <inheritdoc/>
    public bool IsAvailable => false;
    /// <inheritdoc/>
    public bool IsInitialized => false;
    /// <inheritdoc/>
    public void Initialize(Action done) { }
    /// <inheritdoc/>
    public void ActivateApp() { }
    /// <inheritdoc/>
    public void LogIn(IReadOnlyList<string> permissions, Action<SocialLogInResult?> done) { }
    /// <inheritdoc/>
    public void LogOut() { }
    /// <inheritdoc/>
    public bool IsLoggedIn => false;
    /// <inheritdoc/>
    public SocialAccessToken? CurrentToken => null;
    /// <inheritdoc/>
    public string ClientToken => "";
    /// <inheritdoc/>
    public string GraphAddress => "";
    /// <inheritdoc/>
    public void GraphGet(string path, IReadOnlyDictionary<string, string>? fields, Action<SocialGraphResult?> done) { }
}
