using System.Security.Cryptography;
using System.Text;

namespace KVUtils;

/// <summary>
/// Lower-case hexadecimal SHA-1 digests of texts, plain or with the request salt in front. The game server
/// checks the salted form of the cloud-file requests, so <see cref="sol1"/> must hold the value it expects;
/// the server transport puts the same salt in front of its own digests.
/// </summary>
public static class UtilSHA1
{
    /// <summary>The salt the game server expects unless a deployment sets another one.</summary>
    internal const string DefaultSalt = "Nx7#qLr2!vTz9@Wm4$Kp8&Hs3*Jd6^Fb1%Gc5+Yt0Q";

    private static string s_salt = DefaultSalt;

    /// <summary>
    /// The request salt put in front of the data by <see cref="Hash"/>. A setting rather than a constant baked
    /// into every caller: a deployment or a test can install its own value before the first request.
    /// </summary>
    public static string sol1
    {
        get => s_salt;
        set => s_salt = value ?? throw new ArgumentNullException(nameof(value));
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
        return Encode(s_salt + data);
    }

    /// <summary>The digest of the data alone.</summary>
    public static string HashPure(string data) => Encode(data);
}
