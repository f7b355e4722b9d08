using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Noctaris.Server.Tests;

/// <summary>A player's credentials: the id and the secret the server issued.</summary>
public sealed record Credentials(string PlayerId, string Secret);

/// <summary>
/// The tests' own client of the protocol, kept small so it can be read against the game's:
/// POST {base}nct/{name}, form fields "data" and "hash" = hex SHA-1(salt + data), and for a signed
/// request the headers X-Nct-Player, X-Nct-Time and X-Nct-Sig = hex HMAC-SHA256(key = secret text,
/// message = name + "\n" + time + "\n" + data).
/// </summary>
public sealed class NctClient(Uri root, string salt)
{
    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(30) };

    /// <summary>The server's root address (ending in "/").</summary>
    public Uri Root { get; } = root;

    /// <summary>Seconds added to the real time when signing (to make stale signatures).</summary>
    public long ClockSkew { get; set; }

    public static string Sha1(string text) => Convert.ToHexStringLower(SHA1.HashData(Encoding.UTF8.GetBytes(text)));

    public static string Sign(Credentials who, string name, string time, string data) =>
        Convert.ToHexStringLower(HMACSHA256.HashData(Encoding.UTF8.GetBytes(who.Secret), Encoding.UTF8.GetBytes(name + "\n" + time + "\n" + data)));

    /// <summary>Builds the request; <paramref name="hash"/> replaces the right digest when given.</summary>
    public HttpRequestMessage Build(string name, string data, Credentials? who = null, string? hash = null, string path = "nct/")
    {
        var request = new HttpRequestMessage(HttpMethod.Post, new Uri(Root, path + name))
        {
            Content = new FormUrlEncodedContent([new("data", data), new("hash", hash ?? Sha1(salt + data))]),
        };
        if (who != null)
        {
            string time = (DateTimeOffset.UtcNow.ToUnixTimeSeconds() + ClockSkew).ToString(CultureInfo.InvariantCulture);
            request.Headers.Add("X-Nct-Player", who.PlayerId);
            request.Headers.Add("X-Nct-Time", time);
            request.Headers.Add("X-Nct-Sig", Sign(who, name, time, data));
        }
        return request;
    }

    public static async Task<(HttpStatusCode Status, string Body)> Send(HttpRequestMessage request)
    {
        using var response = await Http.SendAsync(request);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    public Task<(HttpStatusCode Status, string Body)> Post(string name, string data, Credentials? who = null) => Send(Build(name, data, who));

    /// <summary>Posts and expects 200: the answer text.</summary>
    public async Task<string> Ok(string name, string data, Credentials? who = null)
    {
        var (status, body) = await Post(name, data, who);
        Assert.True(status == HttpStatusCode.OK, $"{name}: {(int)status} {body}");
        return body;
    }

    /// <summary>Registers a player with a game-service id and an alias.</summary>
    public async Task<Credentials> Register(string gameServiceId, string alias, int avatar = 1)
    {
        string userData = JsonSerializer.Serialize(new Dictionary<string, string> { ["id"] = "", ["al"] = alias, ["av"] = avatar.ToString(CultureInfo.InvariantCulture) });
        string answer = await Ok("create_kvid", JsonSerializer.Serialize(new Dictionary<string, string> { ["user_guid"] = gameServiceId, ["user_data"] = userData }));
        using var doc = JsonDocument.Parse(answer);
        return new Credentials(doc.RootElement.GetProperty("kvid").GetString()!, doc.RootElement.GetProperty("secret").GetString()!);
    }

    /// <summary>A JSON object data text from pairs (values are strings, numbers or booleans).</summary>
    public static string Data(params (string Key, object Value)[] pairs) =>
        JsonSerializer.Serialize(pairs.ToDictionary(p => p.Key, p => p.Value));

    /// <summary>The JSON text of a list of texts, as the game puts into a field.</summary>
    public static string ListText(params string[] items) => JsonSerializer.Serialize(items);
}
