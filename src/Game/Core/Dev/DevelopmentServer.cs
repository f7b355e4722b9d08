#if DEBUG
namespace Noctaris.Core.Dev;

/// <summary>
/// Where developer tools post their results (device and performance figures). Developer builds only: a
/// release build carries neither the tools nor this transport, so device data never leaves a player's machine.
/// </summary>
public interface IDevelopmentServer
{
    /// <summary>Sends <paramref name="body"/> (JSON) as request <paramref name="request"/> to <paramref name="baseUrl"/>;
    /// <paramref name="reply"/> gets the answer's text, or the failure's message.</summary>
    void Post(string baseUrl, string request, string body, Action<string> reply);
}

/// <summary>Sends nothing and answers "not sent": the default until a developer installs a real transport.</summary>
public sealed class NullDevelopmentServer : IDevelopmentServer
{
    /// <inheritdoc/>
    public void Post(string baseUrl, string request, string body, Action<string> reply) => reply("not sent (no development server)");
}

/// <summary>The development transport of the current world.</summary>
public static partial class DevelopmentServer
{
    [WorldLocal(Initializer = "new NullDevelopmentServer()")] private static partial IDevelopmentServer Server { get; set; }

    /// <summary>The transport in use (null answers none).</summary>
    public static IDevelopmentServer Current { get => S.Server; set => S.Server = value ?? new NullDevelopmentServer(); }

    /// <summary>
    /// Only a server on this machine or one reached over HTTPS is accepted: results carry device details and
    /// must not cross a network in clear text.
    /// </summary>
    public static bool IsAllowedAddress(string baseUrl) =>
        Uri.TryCreate(baseUrl, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback));

    /// <summary>Posts through <see cref="Current"/> when the address is allowed; otherwise logs and sends nothing.</summary>
    public static void Post(string baseUrl, string request, string body, Action<string> reply)
    {
        if (!IsAllowedAddress(baseUrl))
        {
            EngineLog.Warning($"Development server \"{baseUrl}\" refused: only a local address or HTTPS is used.");
            return;
        }
        Current.Post(baseUrl, request, body, reply);
    }
}
#endif
