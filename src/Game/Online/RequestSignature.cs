using System.Security.Cryptography;
using System.Text;

namespace Noctaris.Online;

/// <summary>
/// The per-player signature of a game-server request: HMAC-SHA-256 keyed with the UTF-8 bytes of the secret's
/// hexadecimal text over UTF-8(request name + "\n" + time + "\n" + data), in lower-case hexadecimal. It travels
/// in the headers <see cref="PlayerHeader"/>, <see cref="TimeHeader"/> and <see cref="SignatureHeader"/>,
/// beside the form's "data" and "hash", which stay as they are.
/// </summary>
public static class RequestSignature
{
    public const string PlayerHeader = "X-Nct-Player";
    public const string TimeHeader = "X-Nct-Time";
    public const string SignatureHeader = "X-Nct-Sig";

    /// <summary>
    /// A random text of each request, signed with it: installations of one player share the player's secret,
    /// and two of them asking the same thing in the same second would otherwise sign alike, and the second
    /// would be refused as a replay.
    /// </summary>
    public const string NonceHeader = "X-Nct-Nonce";

    /// <summary>A new nonce: 16 lower-case hexadecimal digits.</summary>
    public static string NewNonce() => System.Security.Cryptography.RandomNumberGenerator.GetHexString(16, lowercase: true);

    /// <summary>The signature's hexadecimal text over request name, time, nonce and data.</summary>
    public static string Compute(string secret, string requestName, long unixTime, string nonce, string data) =>
        Compute(secret, requestName, unixTime, nonce + "\n" + data);

    /// <summary>The signature's hexadecimal text.</summary>
    public static string Compute(string secret, string requestName, long unixTime, string data)
    {
        byte[] key = Encoding.UTF8.GetBytes(secret);
        byte[] message = Encoding.UTF8.GetBytes(requestName + "\n" + unixTime.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n" + data);
        return Convert.ToHexStringLower(HMACSHA256.HashData(key, message));
    }
}
