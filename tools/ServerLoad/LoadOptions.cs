using System.Globalization;

namespace Noctaris.Tools.ServerLoad;

/// <summary>
/// The load tool's command line. By default one SQLite server of its own, 200 players, 1,000 requests a
/// second for 120 s after a 10-s warm-up; <c>--soak</c> runs 600 s. <c>--server-cpus</c> pins the servers (and
/// Redis) it starts to those processors (through <c>taskset</c>), so that the tool, pinned elsewhere, does
/// not compete with them. <c>--kill-trials N</c> kills the servers it starts N times under the load instead
/// of timing it, and counts the acknowledged writes each kill lost.
/// </summary>
public sealed record LoadOptions(string Engine, int Servers, int Clients, int Seconds, int Warmup, double Rate, string Salt, string SqliteSync, string? Target, string? ServerCpus = null, int KillTrials = 0)
{
    /// <summary>The run the tool makes without options.</summary>
    public const int DefaultSeconds = 120, SoakSeconds = 600;

    /// <summary>Reads "--name value" pairs and "--soak"; throws <see cref="FormatException"/> on a bad value or combination.</summary>
    public static LoadOptions Parse(IReadOnlyList<string> args)
    {
        var options = new Dictionary<string, string>();
        for (int i = 0; i < args.Count; i++)
        {
            string name = args[i].TrimStart('-');
            if (name == "soak")
                options["seconds"] = SoakSeconds.ToString(CultureInfo.InvariantCulture);
            else if (i + 1 < args.Count)
                options[name] = args[++i];
        }
        int Int(string name, int fallback) => int.Parse(options.GetValueOrDefault(name, fallback.ToString(CultureInfo.InvariantCulture)), CultureInfo.InvariantCulture);
        var result = new LoadOptions(
            Engine: options.GetValueOrDefault("engine", "sqlite"),
            Servers: Math.Max(1, Int("servers", 1)),
            Clients: Int("clients", 200),
            Seconds: Math.Min(3600, Int("seconds", DefaultSeconds)),
            Warmup: Math.Clamp(Int("warmup", 10), 0, 120),
            Rate: double.Parse(options.GetValueOrDefault("rate", "1000"), CultureInfo.InvariantCulture),
            Salt: options.GetValueOrDefault("salt", "load-test-salt-0123456789-0123456789-01234"),
            SqliteSync: options.GetValueOrDefault("sqlite-sync", "full"),
            Target: options.GetValueOrDefault("target"),
            ServerCpus: options.GetValueOrDefault("server-cpus"),
            KillTrials: Math.Max(0, Int("kill-trials", 0)));
        if (result.KillTrials > 0 && result.Target != null)
            throw new FormatException("--kill-trials starts and kills servers of its own: it takes no --target.");
        if (result.ServerCpus is { } cpus && (cpus.Length == 0 || !cpus.All(ch => char.IsAsciiDigit(ch) || ch is ',' or '-')))
            throw new FormatException("--server-cpus is a processor list such as 0-3 or 0,2,4.");
        if (result.Engine is not ("sqlite" or "redis") || (result.Servers > 1 && result.Engine != "redis"))
            throw new FormatException("--engine is sqlite or redis; more than one server needs --engine redis.");
        return result;
    }
}
