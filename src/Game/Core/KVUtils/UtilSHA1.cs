using System.Security.Cryptography;
using System.Text;

namespace Noctaris.Core.KVUtils;

/// <summary>
/// Lower-case hexadecimal SHA-1 digests of texts, plain or with the request salt in front. The game server
/// checks the salted form of the cloud-file requests, so <see cref="sol1"/> must hold the value it expects;
/// the server transport puts the same salt in front of its own digests. The salt starts as the shipped
/// settings file's (content/tables/online.json) and the program may replace it from its environment.
/// <para>The online settings install where that shipped salt comes from when the game's code loads; without
/// them a world's salt starts empty.</para>
/// </summary>
public static partial class UtilSHA1
{
    private static Func<string> s_shippedSalt = static () => "";

    [WorldLocal(Initializer = "ShippedSalt()")] private static partial string sol1Stored { get; set; }

    /// <summary>Where each world's salt starts; the last installation wins (one at load in practice).</summary>
    public static void InstallShippedSalt(Func<string> salt) => s_shippedSalt = salt ?? throw new ArgumentNullException(nameof(salt));

    private static string ShippedSalt() => s_shippedSalt();

    /// <summary>
    /// The request salt put in front of the data by <see cref="Hash"/>. A setting rather than a constant baked
    /// into every caller: a deployment or a test can install its own value before the first request.
    /// </summary>
    public static string sol1
    {
        get => S.sol1Stored;
        set => S.sol1Stored = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>40 lower-case hexadecimal digits of the SHA-1 of the text's UTF-8 bytes.</summary>
    public static string Encode(string unhashed)
    {
        ArgumentNullException.ThrowIfNull(unhashed);
        byte[] digest = SHA1.HashData(Encoding.UTF8.GetBytes(unhashed));
        return Convert.ToHexStringLower(digest);
    }

    /// <summary>The digest of the salt followed directly by the data.</summary>
    public static string Hash(string data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return Encode(S.sol1Stored + data);
    }

    /// <summary>The digest of the data alone.</summary>
    public static string HashPure(string data) => Encode(data);
}
