using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Noctaris.Server;

/// <summary>The server's settings: configuration section "Noctaris" (appsettings.json, NOCTARIS_* or Noctaris__* environment, command line).</summary>
public sealed class ServerSettings
{
    /// <summary>Salt of the request digest, shared with the game; an integrity check only.</summary>
    public string Salt { get; set; } = "";

    /// <summary>"sqlite" (default) or "redis".</summary>
    public string Storage { get; set; } = "sqlite";

    /// <summary>Redis connection string, for the "redis" storage.</summary>
    public string Redis { get; set; } = "127.0.0.1:6379";

    /// <summary>
    /// SQLite syncing: "full" (the default: every acknowledged write is on the disk) or "normal" (it
    /// survives the server process dying, not the machine failing; fewer disk syncs).
    /// </summary>
    public string SqliteSync { get; set; } = "full";

    /// <summary>Data folder: the database file, the server key and the served data files.</summary>
    public string DataDir { get; set; } = "";

    /// <summary>Requests a minute per player (signed) or per address (unsigned).</summary>
    public int RateLimitPerMinute { get; set; } = 600;

    /// <summary>Requests a player or address may make at once before the rate applies.</summary>
    public int RateLimitBurst { get; set; } = 120;

    /// <summary>Largest accepted request body.</summary>
    public int MaxBodyBytes { get; set; } = 256 * 1024;

    /// <summary>Whether "set_key" may store keys (a local debugging setting; off for players).</summary>
    public bool AllowSetKey { get; set; }

    /// <summary>A fixed time for the game clock ("get_nowUTC", the tournament timetable), ISO 8601; empty: the real time.</summary>
    public string Now { get; set; } = "";

    /// <summary>Key the players' secrets are derived from, hex; empty: one is made and kept in the data folder.</summary>
    public string SecretKey { get; set; } = "";

    /// <summary>Reads the settings and fills in the defaults that depend on the machine.</summary>
    public static ServerSettings From(IConfiguration configuration)
    {
        var section = configuration.GetSection("Noctaris");
        var s = new ServerSettings();
        s.Salt = section["Salt"] ?? "";
        s.Storage = (section["Storage"] ?? "sqlite").Trim().ToLowerInvariant();
        s.Redis = section["Redis"] ?? s.Redis;
        s.DataDir = section["DataDir"] ?? "";
        s.SqliteSync = (section["SqliteSync"] ?? "full").Trim().ToLowerInvariant();
        s.RateLimitPerMinute = Int(section["RateLimit:PerMinute"], s.RateLimitPerMinute);
        s.RateLimitBurst = Int(section["RateLimit:Burst"], s.RateLimitBurst);
        s.MaxBodyBytes = Int(section["MaxBodyBytes"], s.MaxBodyBytes);
        s.AllowSetKey = bool.TryParse(section["AllowSetKey"], out bool allow) && allow;
        s.Now = section["Now"] ?? "";
        s.SecretKey = section["SecretKey"] ?? "";
        if (string.IsNullOrWhiteSpace(s.DataDir))
        {
            string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            string root = string.IsNullOrEmpty(xdg)
                ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
                : xdg;
            s.DataDir = Path.Combine(root, "noctaris-server");
        }
        if (s.Salt.Length == 0)
            throw new InvalidOperationException("The setting Noctaris:Salt (or NOCTARIS_SALT) is empty.");
        if (s.SqliteSync is not ("full" or "normal"))
            throw new InvalidOperationException($"Noctaris:SqliteSync must be \"full\" or \"normal\", not \"{s.SqliteSync}\".");
        if (s.Storage is not ("sqlite" or "redis"))
            throw new InvalidOperationException($"Noctaris:Storage must be \"sqlite\" or \"redis\", not \"{s.Storage}\".");
        return s;
    }

    private static int Int(string? text, int fallback) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v > 0 ? v : fallback;

    /// <summary>The key the player secrets derive from: the setting, or the data folder's key file (made at the first start).</summary>
    public byte[] LoadSecretKey()
    {
        if (SecretKey.Length > 0)
            return Convert.FromHexString(SecretKey);
        string path = Path.Combine(DataDir, "server.key");
        if (File.Exists(path))
            return Convert.FromHexString(File.ReadAllText(path).Trim());
        byte[] key = RandomNumberGenerator.GetBytes(32);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var f = new FileStream(path, options))
            f.Write(Encoding.ASCII.GetBytes(Convert.ToHexStringLower(key)));
        return key;
    }
}

/// <summary>
/// The game clock: the real time, or a fixed time from the settings or a test. Signatures are checked
/// against the real time, never this one.
/// </summary>
public sealed class ServerClock
{
    private readonly Lock _lock = new();
    private DateTimeOffset? _fixed;

    /// <summary>A clock fixed at <paramref name="fixedNow"/>, or running when it is empty.</summary>
    public ServerClock(string fixedNow)
    {
        if (fixedNow.Length > 0)
            _fixed = DateTimeOffset.Parse(fixedNow, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal);
    }

    /// <summary>The game's current time.</summary>
    public DateTimeOffset Now
    {
        get
        {
            lock (_lock)
                return _fixed ?? DateTimeOffset.UtcNow;
        }
    }

    /// <summary>Fixes the clock at a time, or lets it run again (null).</summary>
    public void Set(DateTimeOffset? now)
    {
        lock (_lock)
            _fixed = now;
    }
}

/// <summary>The per-player secrets: derived from the server key, the player id and a generation, so none is stored.</summary>
public sealed class PlayerSecrets(byte[] key)
{
    /// <summary>The secret of a player at a generation: 32 bytes as lower-case hex.</summary>
    public string For(string playerId, int generation) =>
        Convert.ToHexStringLower(HMACSHA256.HashData(key, Encoding.UTF8.GetBytes("player:" + playerId + ":" + generation.ToString(CultureInfo.InvariantCulture))));
}
