using System.Globalization;
using System.Security.Claims;
using System.Text.Encodings.Web;
using Microsoft.AspNetCore.Authentication;
using Microsoft.Extensions.Options;
using Noctaris.Server.Storage;
using static Noctaris.Server.Protocol;

namespace Noctaris.Server;

/// <summary>
/// The player signature as an authentication scheme. A request signed in the headers X-Nct-Player,
/// X-Nct-Time, X-Nct-Sig (and X-Nct-Nonce) is the player's when the signature is the player's secret's over
/// the request name, the time, the nonce and the data (the form's "data", or the whole form body of a push
/// request), the time is within the window, and the signature was not used before. A request without the
/// headers is no one's (no result); one whose signature is present but wrong, stale, replayed, or over the
/// player's own limit fails with the refusal to answer.
/// </summary>
public sealed class SignatureAuthentication(
    IOptionsMonitor<AuthenticationSchemeOptions> options, ILoggerFactory logger, UrlEncoder encoder,
    RequestServices services, Limits limits, TimeProvider time)
    : AuthenticationHandler<AuthenticationSchemeOptions>(options, logger, encoder)
{
    /// <summary>The scheme's name.</summary>
    public const string SchemeName = "nct-signature";

    /// <inheritdoc/>
    protected override async Task<AuthenticateResult> HandleAuthenticateAsync()
    {
        try
        {
            if (await VerifyAsync() is not { } player)
                return AuthenticateResult.NoResult();
            var identity = new ClaimsIdentity([new Claim(ClaimTypes.NameIdentifier, player)], SchemeName);
            return AuthenticateResult.Success(new AuthenticationTicket(new ClaimsPrincipal(identity), SchemeName));
        }
        catch (RequestRefused refused)
        {
            return AuthenticateResult.Fail(refused);
        }
    }

    /// <summary>
    /// The signed player, or null when nothing is signed. A good signature counts against the player's own
    /// limit (asked beside the replay guard: both may be a round trip to the store). The secret's generation
    /// is the one this process last saw, checked by the replay guard in the same step, so a known player's
    /// request costs one round trip here; a renewal elsewhere costs a second.
    /// </summary>
    private async Task<string?> VerifyAsync()
    {
        string name = RequestGate.RequestName(Context);
        var form = await Request.ReadFormAsync(Context.RequestAborted);
        // The push requests sign the whole body; the game server's requests sign their data.
        string data = Request.Path.StartsWithSegments("/push") ? await RequestGate.RawBody(Context) : RequestGate.Field(form, "data");
        var h = Request.Headers;
        string player = h["X-Nct-Player"].ToString(), stamp = h["X-Nct-Time"].ToString(), sig = h["X-Nct-Sig"].ToString(), nonce = h["X-Nct-Nonce"].ToString();
        if (player.Length == 0 && stamp.Length == 0 && sig.Length == 0)
            return null;
        if (!PlayerId().IsMatch(player) || sig.Length != 64 || !IsHex(sig)
            || !long.TryParse(stamp, NumberStyles.None, CultureInfo.InvariantCulture, out long seconds)
            || nonce.Length > 64 || !nonce.All(char.IsAsciiLetterOrDigit))
            throw new RequestRefused(401, "Unauthorized", "malformed signature headers");
        var now = time.GetUtcNow();
        if (Math.Abs(now.ToUnixTimeSeconds() - seconds) > GameServer.SignatureWindow.TotalSeconds)
            throw new RequestRefused(401, "Unauthorized", $"signature time {seconds} outside the window");
        // A nonce, when sent, is signed between the time and the data: installations of one player share its
        // secret, and the nonce keeps two of them asking the same thing in one second from signing alike.
        string message = name + "\n" + stamp + "\n" + (nonce.Length > 0 ? nonce + "\n" : "") + data;
        int? generation = services.Store.LastSeenGeneration(player);
        Task<bool>? allowed = null;
        for (int attempt = 0; ; attempt++)
        {
            string? expected = generation is int seen ? Expected(player, seen, message) : null;
            if (expected == null || !SameHex(sig.ToLowerInvariant(), expected))
            {
                // No generation seen, or the signature fits another one: ask the store for the player's own.
                int? stored = await services.Store.GetSecretGenerationAsync(player);
                if (stored == null)
                    throw new RequestRefused(401, "Unauthorized", $"unknown player {player}");
                if (stored != generation)
                    expected = Expected(player, stored.Value, message);
                if (!SameHex(sig.ToLowerInvariant(), expected!))
                    throw new RequestRefused(401, "Unauthorized", $"wrong signature for player {player}");
                generation = stored;
            }
            var use = services.Store.TryUseSignatureAsync(player, generation!.Value, expected!, now, 2 * GameServer.SignatureWindow);
            allowed ??= limits.TryTakePlayerAsync(player).AsTask();
            await Task.WhenAll(use, allowed);
            if (use.Result == SignatureUse.StaleGeneration)
            {
                // Renewed through another server since this one looked: once more against the stored one.
                if (attempt > 0)
                    throw new RequestRefused(401, "Unauthorized", $"wrong signature for player {player}");
                generation = null;
                continue;
            }
            if (use.Result == SignatureUse.Replayed)
                throw new RequestRefused(401, "Replayed request", $"replayed signature of player {player}");
            Context.Items[RequestGate.CallerItem] = player;
            if (!allowed.Result)
                throw new RequestRefused(429, "Too many requests", "player rate limit");
            return player;
        }
    }

    private string Expected(string player, int generation, string message) =>
        Hmac(services.Secrets.For(player, generation), message);

    private static bool IsHex(string text) => text.All(char.IsAsciiHexDigit);
}
