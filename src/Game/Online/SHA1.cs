using Noctaris.Core.KVUtils;

namespace Noctaris.Online;

/// <summary>
/// The digest that signs every request to the game server and the push server: the salt <see cref="sol1"/>
/// (shared with both servers) put in front of the data, hashed with SHA-1. It holds the same salt and the same
/// operations as <see cref="UtilSHA1"/>, which the cloud-file requests use.
/// </summary>
public static class SHA1
{
    /// <summary>The request salt put in front of the data by <see cref="Hash"/> (the same setting as <see cref="UtilSHA1.sol1"/>).</summary>
    public static string sol1
    {
        get => UtilSHA1.sol1;
        set => UtilSHA1.sol1 = value;
    }

    /// <summary>40 lower-case hexadecimal digits of the SHA-1 of the text's UTF-8 bytes.</summary>
    public static string Encode(string unhashed) => UtilSHA1.Encode(unhashed);

    /// <summary>The digest of the salt followed directly by the data.</summary>
    public static string Hash(string data) => UtilSHA1.Hash(data);

    /// <summary>The digest of the data alone.</summary>
    public static string HashPure(string data) => UtilSHA1.HashPure(data);
}
