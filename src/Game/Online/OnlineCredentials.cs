using System.Text.Json;
using Noctaris.Engine.Diagnostics;
using Noctaris.Engine.Storage;

namespace Noctaris.Online;

/// <summary>
/// The game server's credentials of this player: the player id and the secret the server issued when it
/// registered the player. They sign every request (see <see cref="RequestSignature"/>). They are kept in a
/// file of their own in the data folder, readable by its owner only, and never in the preferences; neither
/// the secret nor the file's content is ever written to the log. Main thread only.
/// </summary>
public static partial class OnlineCredentials
{
    /// <summary>The file under the data folder.</summary>
    public const string FileName = "online_credentials.json";

    [WorldLocal] private static partial bool Loaded { get; set; }
    [WorldLocal] private static partial string? PlayerId { get; set; }
    [WorldLocal] private static partial string? Secret { get; set; }
    [WorldLocal] private static partial string? Recovery { get; set; }

    /// <summary>A player id the server allocates: seven digits, 1000000 to 9999999.</summary>
    public static bool IsValidPlayerId(string? id) =>
        id is { Length: 7 } && id[0] != '0' && id.All(char.IsAsciiDigit);

    /// <summary>A secret as the server issues it: 32 bytes in 64 lower-case hexadecimal digits.</summary>
    public static bool IsValidSecret(string? secret) =>
        secret is { Length: 64 } && secret.All(c => char.IsAsciiDigit(c) || c is >= 'a' and <= 'f');

    /// <summary>The held credentials; false when none are held (requests then go out unsigned).</summary>
    public static bool TryGet(out string playerId, out string secret)
    {
        var s = Load();
        playerId = s.PlayerId ?? string.Empty;
        secret = s.Secret ?? string.Empty;
        return s.PlayerId is not null && s.Secret is not null;
    }

    /// <summary>The held player id, or null.</summary>
    public static string? PlayerIdHeld => Load().PlayerId;

    /// <summary>True when credentials are held.</summary>
    public static bool IsHeld => TryGet(out _, out _);

    /// <summary>
    /// The recovery code this installation last received for the held player (issued here, or entered
    /// here to link it), or null. It lives beside the secret, as it opens the same account.
    /// </summary>
    public static string? RecoveryCode => Load().Recovery;

    /// <summary>Keeps the player's recovery code with the credentials; ignored while none are held.</summary>
    public static void SetRecoveryCode(string code)
    {
        var s = Load();
        if (s.PlayerId is null || s.Secret is null) return;
        s.Recovery = code;
        Save(s);
    }

    /// <summary>
    /// Keeps new credentials and writes them to the data folder. Malformed ones are refused with an
    /// <see cref="ArgumentException"/> (whose message never holds the secret).
    /// </summary>
    public static void Set(string playerId, string secret)
    {
        if (!IsValidPlayerId(playerId)) throw new ArgumentException("A player id has seven digits.", nameof(playerId));
        if (!IsValidSecret(secret)) throw new ArgumentException("A player secret is 64 lower-case hexadecimal digits.", nameof(secret));
        var s = Load();
        // Another player's code opens nothing of this one.
        if (s.PlayerId != playerId) s.Recovery = null;
        s.PlayerId = playerId;
        s.Secret = secret;
        Save(s);
    }

    private static void Save(Statics s)
    {
        var fields = new Dictionary<string, string> { ["player"] = s.PlayerId!, ["secret"] = s.Secret! };
        if (s.Recovery is { } code) fields["recovery"] = code;
        Write(JsonSerializer.Serialize(fields));
    }

    /// <summary>Forgets the credentials and deletes their file.</summary>
    public static void Clear()
    {
        var s = Load();
        s.PlayerId = null;
        s.Secret = null;
        s.Recovery = null;
        if (!DataFolder.Current.TryGetFullPath(FileName, out string path)) return;
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The game server credentials could not be deleted: {ex.Message}");
        }
    }

    private static Statics Load()
    {
        var s = S;
        if (s.Loaded) return s;
        s.Loaded = true;
        if (!DataFolder.Current.TryGetFullPath(FileName, out string path) || !File.Exists(path)) return s;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var root = doc.RootElement;
            string? id = root.ValueKind == JsonValueKind.Object && root.TryGetProperty("player", out var p) && p.ValueKind == JsonValueKind.String ? p.GetString() : null;
            string? secret = root.ValueKind == JsonValueKind.Object && root.TryGetProperty("secret", out var k) && k.ValueKind == JsonValueKind.String ? k.GetString() : null;
            if (IsValidPlayerId(id) && IsValidSecret(secret))
            {
                s.PlayerId = id;
                s.Secret = secret;
                if (root.TryGetProperty("recovery", out var r) && r.ValueKind == JsonValueKind.String && RecoveryCodeText.Normalize(r.GetString()!) is not null)
                    s.Recovery = r.GetString();
            }
            else Log.Warning($"{FileName} in the data folder does not hold valid credentials; requests go out unsigned.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
        {
            // The exception's message may quote the file: only its kind is logged.
            Log.Warning($"{FileName} in the data folder could not be read ({ex.GetType().Name}); requests go out unsigned.");
        }
        return s;
    }

    private static void Write(string text)
    {
        var folder = DataFolder.Current;
        if (!folder.TryGetFullPath(FileName, out string path))
        {
            Log.Error("The game server credentials have no place in the data folder; they are kept for this run only.");
            return;
        }
        string temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var stream = new FileStream(temp, options))
            using (var writer = new StreamWriter(stream))
            {
                writer.Write(text);
                writer.Flush();
                stream.Flush(flushToDisk: true);
            }
            // A file left over with wider rights keeps them through Create: narrow them before it goes live.
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The game server credentials could not be saved ({ex.GetType().Name}); they are kept for this run only.");
            try { File.Delete(temp); } catch (IOException) { }
        }
    }
}
