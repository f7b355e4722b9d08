using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Noctaris.Core.KVUtils;
using Noctaris.Engine.Diagnostics;

namespace Noctaris.Online;

/// <summary>
/// Where the game's servers are and the request salt they share with it. One server program answers
/// everything: the game server under root + "nct/", the configuration server under root + "config/" and the
/// static files under the root itself. Without a root the game plays offline: no request leaves the
/// machine. The program reads the environment at start (<see cref="ApplyEnvironment"/>); tests call
/// <see cref="Configure"/>. The shipped salt lives in content/tables/online.json, never in code.
/// </summary>
public static partial class OnlineSettings
{
    /// <summary>Environment variable with the server's root address, e.g. http://127.0.0.1:5080/.</summary>
    public const string ServerVariable = "NOCTARIS_SERVER";

    /// <summary>Environment variable that overrides the shipped salt.</summary>
    public const string SaltVariable = "NOCTARIS_SALT";

    /// <summary>The settings file under content/tables.</summary>
    public const string SettingsFile = "tables/online.json";

    /// <summary>Identifier of the game server in the offline cache.</summary>
    public const string GameServerId = "game";

    /// <summary>Identifier of the configuration server in the offline cache.</summary>
    public const string ConfigServerId = "config";

    [WorldLocal] private static partial bool OfflineLogged { get; set; }

    // The shipped file is read once per process: it is content and never changes while the game runs.
    private static readonly Lazy<string> s_ShippedSalt = new(ReadShippedSalt);

    /// <summary>The salt of the shipped settings file ("" when the file is missing or broken, which is logged).</summary>
    public static string ShippedSalt => s_ShippedSalt.Value;

    // The request digests (in Core) start every world's salt from the shipped file's, read on first use.
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "Tells the digests where the shipped salt comes from, stateless, before any world makes a request.")]
    internal static void InstallShippedSalt() => UtilSHA1.InstallShippedSalt(static () => ShippedSalt);

    /// <summary>The server's root address ending in "/", or null when the game plays offline.</summary>
    [WorldLocal] public static partial string? ServerRoot { get; }

    /// <summary>True when a server is set.</summary>
    public static bool HasServer => S.ServerRoot is not null;

    /// <summary>The game server's base address (root + "nct/"), or "" offline.</summary>
    public static string GameBaseAddress => S.ServerRoot is { } r ? r + "nct/" : string.Empty;

    /// <summary>The configuration server's base address (root + "config/"), or "" offline.</summary>
    public static string ConfigBaseAddress => S.ServerRoot is { } r ? r + "config/" : string.Empty;

    /// <summary>The web address of the static files (the root itself), or "" offline.</summary>
    public static string WebAddress => S.ServerRoot ?? string.Empty;

    /// <summary>
    /// Sets the server's root address (null or empty: offline) and, when given, the salt. An address that is
    /// not an absolute http or https address is refused: the game then plays offline and says why.
    /// </summary>
    public static void Configure(string? serverRoot, string? salt = null)
    {
        S.ServerRoot = NormalizeRoot(serverRoot);
        S.OfflineLogged = false;
        if (!string.IsNullOrEmpty(salt)) Core.KVUtils.UtilSHA1.sol1 = salt;
    }

    /// <summary>Reads <see cref="ServerVariable"/> and <see cref="SaltVariable"/> and says in the log how the game goes online.</summary>
    public static void ApplyEnvironment(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        Configure(environment(ServerVariable), environment(SaltVariable));
        if (S.ServerRoot is { } root) Log.Info($"Game server: {root}");
    }

    /// <summary>The cache identifier of a base address (<see cref="GameServerId"/>, <see cref="ConfigServerId"/>), or null for any other.</summary>
    public static string? ServerIdOf(string baseAddress)
    {
        if (S.ServerRoot is null) return null;
        if (string.Equals(baseAddress, GameBaseAddress, StringComparison.Ordinal)) return GameServerId;
        if (string.Equals(baseAddress, ConfigBaseAddress, StringComparison.Ordinal)) return ConfigServerId;
        return null;
    }

    /// <summary>The current base address of a cache identifier, or null when the identifier is unknown or the game is offline.</summary>
    public static string? BaseAddressOf(string serverId) => S.ServerRoot is null ? null : serverId switch
    {
        GameServerId => GameBaseAddress,
        ConfigServerId => ConfigBaseAddress,
        _ => null,
    };

    /// <summary>Writes "playing offline" to the log the first time it matters in this world.</summary>
    internal static void LogOfflineOnce(string why)
    {
        var s = S;
        if (s.OfflineLogged) return;
        s.OfflineLogged = true;
        Log.Info($"Playing offline: {why}. Requests that can wait are kept and sent when a server answers.");
    }

    /// <summary>The root in its canonical form with a trailing "/", or null.</summary>
    internal static string? NormalizeRoot(string? root)
    {
        if (string.IsNullOrWhiteSpace(root)) return null;
        if (!Uri.TryCreate(root.Trim(), UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) || uri.Host.Length == 0
            || uri.Query.Length > 0 || uri.Fragment.Length > 0)
        {
            Log.Warning($"{ServerVariable} is not an http or https address; the game plays offline.");
            return null;
        }
        string text = uri.GetLeftPart(UriPartial.Path);
        return text.EndsWith('/') ? text : text + "/";
    }

    private static string ReadShippedSalt()
    {
        try
        {
            if (!ContentRoot.TryDiscover(out var content, out string reason))
            {
                Log.Error($"No content folder ({reason}): requests go out without the shared salt.");
                return string.Empty;
            }
            if (!content.TryResolve(SettingsFile, out string? path))
            {
                Log.Error($"{ContentRoot.Describe(SettingsFile)} is missing: requests go out without the shared salt.");
                return string.Empty;
            }
            using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("salt", out var salt) && salt.ValueKind == JsonValueKind.String)
                return salt.GetString() ?? string.Empty;
            Log.Error($"{ContentRoot.Describe(SettingsFile)} has no text \"salt\": requests go out without the shared salt.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Error($"{ContentRoot.Describe(SettingsFile)} could not be read ({ex.Message}): requests go out without the shared salt.");
        }
        return string.Empty;
    }
}
