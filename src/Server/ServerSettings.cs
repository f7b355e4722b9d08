using System.ComponentModel.DataAnnotations;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Extensions.Options;

namespace Noctaris.Server;

/// <summary>The request limits: per signed player, and per address for every request whatever its outcome.</summary>
public sealed class RateLimitSettings
{
    /// <summary>Requests a minute per signed player.</summary>
    [Range(1, 10_000_000)]
    public int PerMinute { get; set; } = 600;

    /// <summary>Requests a player may make at once before the rate applies.</summary>
    [Range(1, 10_000_000)]
    public int Burst { get; set; } = 120;

    /// <summary>Requests a minute per address, refused ones included (players behind one address share it).</summary>
    [Range(1, 100_000_000)]
    public int AddressPerMinute { get; set; } = 6000;

    /// <summary>Requests an address may make at once before its rate applies.</summary>
    [Range(1, 100_000_000)]
    public int AddressBurst { get; set; } = 1200;

    /// <summary>
    /// Recovery-code redemptions a minute per address (each one, right or wrong): the codes are too long to
    /// guess, and this keeps anyone from trying many at all.
    /// </summary>
    [Range(1, 1_000_000)]
    public int RecoveryPerMinute { get; set; } = 2;

    /// <summary>Recovery-code redemptions an address may make at once before their rate applies.</summary>
    [Range(1, 1_000_000)]
    public int RecoveryBurst { get; set; } = 5;

    /// <summary>Player accounts an address may create a minute ("create_kvid", each one, whatever its outcome).</summary>
    [Range(1, 1_000_000)]
    public int AccountsPerMinute { get; set; } = 30;

    /// <summary>Accounts an address may create at once before their rate applies.</summary>
    [Range(1, 1_000_000)]
    public int AccountsBurst { get; set; } = 10;
}

/// <summary>
/// The server's settings: configuration section "Noctaris" (appsettings.json, NOCTARIS_SALT, Noctaris__*
/// environment, command line), bound and validated once at start: a bad value stops the server with one line.
/// </summary>
public sealed class ServerSettings : IValidatableObject
{
    /// <summary>The configuration section.</summary>
    public const string Section = "Noctaris";

    /// <summary>Salt of the request digest, shared with the game; an integrity check only.</summary>
    [Required(ErrorMessage = "Noctaris:Salt (or NOCTARIS_SALT) is empty.")]
    public string Salt { get; set; } = "";

    /// <summary>"sqlite" (default) or "redis".</summary>
    [RegularExpression("^(sqlite|redis)$", ErrorMessage = "Noctaris:Storage must be \"sqlite\" or \"redis\".")]
    public string Storage { get; set; } = "sqlite";

    /// <summary>Redis connection string, for the "redis" storage.</summary>
    public string Redis { get; set; } = "127.0.0.1:6379";

    /// <summary>
    /// SQLite syncing: "full" (the default: every acknowledged write is on the disk) or "normal" (it
    /// survives the server process dying, not the machine failing; fewer disk syncs).
    /// </summary>
    [RegularExpression("^(full|normal)$", ErrorMessage = "Noctaris:SqliteSync must be \"full\" or \"normal\".")]
    public string SqliteSync { get; set; } = "full";

    /// <summary>Size the SQLite write-ahead log is kept under, in megabytes.</summary>
    [Range(4, 4096)]
    public int SqliteWalLimitMegabytes { get; set; } = 32;

    /// <summary>Data folder: the database file, the server key and the served data files.</summary>
    public string DataDir { get; set; } = "";

    /// <summary>The request limits.</summary>
    public RateLimitSettings RateLimit { get; set; } = new();

    /// <summary>The connection limits.</summary>
    public ConnectionSettings Connections { get; set; } = new();

    /// <summary>Largest accepted request body.</summary>
    [Range(1024, 64 * 1024 * 1024)]
    public int MaxBodyBytes { get; set; } = 256 * 1024;

    /// <summary>Whether "set_key" may store keys (a local debugging setting; off for players).</summary>
    public bool AllowSetKey { get; set; }

    /// <summary>A fixed time for the game clock ("get_nowUTC", the tournament timetable), ISO 8601; empty: the real time.</summary>
    public string Now { get; set; } = "";

    /// <summary>
    /// Key the players' secrets are derived from, 64 hex digits. Empty: with SQLite one is made and kept in
    /// the data folder; with Redis it must be set, the same on every server.
    /// </summary>
    [RegularExpression("^([0-9a-fA-F]{64})?$", ErrorMessage = "Noctaris:SecretKey must be 64 hex digits.")]
    public string SecretKey { get; set; } = "";

    /// <inheritdoc/>
    public IEnumerable<ValidationResult> Validate(ValidationContext validationContext)
    {
        if (Now.Length > 0 && !DateTimeOffset.TryParse(Now, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out _))
            yield return new ValidationResult("Noctaris:Now must be a time in ISO 8601 form.");
        if (Storage == "redis" && SecretKey.Length == 0)
            yield return new ValidationResult("Noctaris:SecretKey must be set when Storage is redis: every server needs the same key (64 hex digits), or a player signed in through one is refused by another.");
        foreach (var result in Check(RateLimit, "RateLimit:").Concat(Check(Connections, "Connections:")))
            yield return result;
    }

    /// <summary>
    /// Registers the settings as options: bound from the section, put in their plain form (a missing data
    /// folder becomes the user's data folder), checked at start. <see cref="ServerSettings"/> itself is the
    /// checked value.
    /// </summary>
    public static void AddTo(IServiceCollection services, IConfiguration configuration)
    {
        services.AddOptions<ServerSettings>()
            .Bind(configuration.GetSection(Section))
            .PostConfigure(s => s.Normalize())
            .ValidateOnStart();
        services.AddSingleton<IValidateOptions<ServerSettings>, Validation>();
        services.AddSingleton(sp => Resolve(sp.GetRequiredService<IOptions<ServerSettings>>()));
    }

    /// <summary>
    /// The checked settings of a configuration, as the server would take them (the operator commands).
    /// Throws <see cref="InvalidOperationException"/> with one line naming the first bad setting.
    /// </summary>
    public static ServerSettings From(IConfiguration configuration)
    {
        var services = new ServiceCollection();
        AddTo(services, configuration);
        using var provider = services.BuildServiceProvider();
        return provider.GetRequiredService<ServerSettings>();
    }

    /// <summary>The options' value, a fault in it as one line naming the setting.</summary>
    private static ServerSettings Resolve(IOptions<ServerSettings> options)
    {
        try
        {
            return options.Value;
        }
        catch (OptionsValidationException e)
        {
            throw new InvalidOperationException(e.Failures.First().Split('\n')[0].Trim());
        }
        catch (InvalidOperationException e)
        {
            // "Failed to convert configuration value 'abc' at 'Noctaris:RateLimit:PerMinute' to type 'System.Int32'."
            throw new InvalidOperationException(e.Message.Split('\n')[0].Trim());
        }
    }

    private void Normalize()
    {
        Storage = Storage.Trim().ToLowerInvariant();
        SqliteSync = SqliteSync.Trim().ToLowerInvariant();
        if (string.IsNullOrWhiteSpace(DataDir))
        {
            string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            string root = string.IsNullOrEmpty(xdg)
                ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
                : xdg;
            DataDir = Path.Combine(root, "noctaris-server");
        }
    }

    /// <summary>The options' check: every value of its kind and range, the first fault as one line.</summary>
    private sealed class Validation : IValidateOptions<ServerSettings>
    {
        public ValidateOptionsResult Validate(string? name, ServerSettings options) =>
            Check(options, "").FirstOrDefault() is { ErrorMessage: { } message } ? ValidateOptionsResult.Fail(message) : ValidateOptionsResult.Success;
    }

    private static IEnumerable<ValidationResult> Check(object target, string prefix)
    {
        var results = new List<ValidationResult>();
        Validator.TryValidateObject(target, new ValidationContext(target), results, validateAllProperties: true);
        foreach (var r in results)
        {
            string? member = r.MemberNames.FirstOrDefault();
            // A range fault names its member; the others carry their own sentence.
            yield return member != null && r.ErrorMessage != null && r.ErrorMessage.StartsWith("The field", StringComparison.Ordinal)
                ? new ValidationResult($"Noctaris:{prefix}{member}: {r.ErrorMessage}", [member])
                : r;
        }
    }

    /// <summary>The key the player secrets derive from: the setting, or the data folder's key file (made at the first start).</summary>
    public byte[] LoadSecretKey()
    {
        if (SecretKey.Length > 0)
            return Convert.FromHexString(SecretKey);
        Directory.CreateDirectory(DataDir);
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
/// The game clock: the real time, or a fixed time from the settings or a test. Signatures and limits are
/// measured against the real time (the host's <see cref="TimeProvider"/>), never this one.
/// </summary>
public sealed class GameClock : TimeProvider
{
    private readonly Lock _lock = new();
    private DateTimeOffset? _fixed;

    /// <summary>A clock fixed at <paramref name="fixedNow"/>, or running with <paramref name="real"/> (the system's when null) when it is empty.</summary>
    public GameClock(string fixedNow, TimeProvider? real = null)
    {
        Real = real ?? System;
        if (fixedNow.Length > 0)
            _fixed = DateTimeOffset.Parse(fixedNow, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal);
    }

    /// <summary>The real time, whatever the game clock shows.</summary>
    public TimeProvider Real { get; }

    /// <inheritdoc/>
    public override DateTimeOffset GetUtcNow()
    {
        lock (_lock)
            return _fixed ?? Real.GetUtcNow();
    }

    /// <summary>The game's current time.</summary>
    public DateTimeOffset Now => GetUtcNow();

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
