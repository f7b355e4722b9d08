using System.Globalization;
using System.Text.Json;

namespace Noctaris.Server;

/// <summary>A compensation record for one player, under the device code the game asks with.</summary>
public readonly record struct RefundOffer(string Code, string Player, string Record);

/// <summary>
/// The data files the server serves: shipped defaults in the program's "data" folder, copied into the data
/// folder at the first start, then read from there (so an operator edits the copies).
/// </summary>
public sealed class ServerData
{
    /// <summary>The data folder.</summary>
    public string Folder { get; }

    /// <summary>The answer of "get_version_data".</summary>
    public string VersionData { get; }

    /// <summary>Configuration server texts by key.</summary>
    public IReadOnlyDictionary<string, string> Config { get; }

    /// <summary>The tournament timetable.</summary>
    public Timetable Timetable { get; }

    /// <summary>Ids that count as veterans of the earlier edition.</summary>
    public IReadOnlySet<string> Veterans { get; }

    /// <summary>Compensation records to offer: device code, the player the record is for, the record.</summary>
    public IReadOnlyList<RefundOffer> Refunds { get; }

    /// <summary>Device codes of records in the file that name no player (they are not offered).</summary>
    public IReadOnlyList<string> UnboundRefunds { get; }

    /// <summary>News items to queue, by player id.</summary>
    public IReadOnlyDictionary<string, IReadOnlyList<string>> News { get; }

    private ServerData(string folder)
    {
        Folder = folder;
        VersionData = Parse("version.json", ReadVersion);
        Config = Parse("config.json", text =>
        {
            using var config = JsonDocument.Parse(text);
            return config.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => TextOf(p.Value));
        });
        Timetable = Parse("tournaments.json", Timetable.Parse);
        Veterans = Parse("veterans.json", text =>
        {
            using var vets = JsonDocument.Parse(text);
            return vets.RootElement.GetProperty("ids").EnumerateArray().Select(TextOf).ToHashSet();
        });
        (Refunds, UnboundRefunds) = Parse("refunds.json", text =>
        {
            using var refunds = JsonDocument.Parse(text);
            var bound = new List<RefundOffer>();
            var unbound = new List<string>();
            foreach (var p in refunds.RootElement.GetProperty("records").EnumerateObject())
            {
                // {"player": "1000001", "record": {...}}: a record is handed out only to the player it was made for.
                if (p.Value.ValueKind == JsonValueKind.Object && p.Value.TryGetProperty("player", out var player) && player.ValueKind == JsonValueKind.String
                    && p.Value.TryGetProperty("record", out var record) && record.ValueKind == JsonValueKind.Object)
                    bound.Add(new RefundOffer(p.Name, player.GetString()!, record.GetRawText()));
                else
                    unbound.Add(p.Name);
            }
            return ((IReadOnlyList<RefundOffer>)bound, (IReadOnlyList<string>)unbound);
        });
        News = Parse("news.json", text =>
        {
            using var news = JsonDocument.Parse(text);
            return news.RootElement.GetProperty("items").EnumerateObject()
                .ToDictionary(p => p.Name, p => (IReadOnlyList<string>)p.Value.EnumerateArray().Select(TextOf).ToList());
        });
        if (!File.Exists(NewsFilePath))
            throw new InvalidDataException("Missing data file " + NewsFilePath);
    }

    private static string TextOf(JsonElement e) => e.ValueKind == JsonValueKind.String ? e.GetString()! : e.GetRawText();

    /// <summary>Reads and parses one data file; any fault names the file.</summary>
    private T Parse<T>(string name, Func<string, T> parse)
    {
        string path = Path.Combine(Folder, name);
        try
        {
            return parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or JsonException or InvalidOperationException or KeyNotFoundException or FormatException or InvalidDataException)
        {
            throw new InvalidDataException($"Bad data file {path}: {e.Message}", e);
        }
    }

    /// <summary>The static file "news/noctaris_conf_v2.json".</summary>
    public string NewsFilePath => Path.Combine(Folder, "news", "noctaris_conf_v2.json");

    /// <summary>Copies the shipped defaults that the data folder lacks, then reads the folder.</summary>
    public static ServerData Load(string folder)
    {
        // The folder holds the players' data and the server key: only its owner may look in.
        if (OperatingSystem.IsWindows())
            Directory.CreateDirectory(folder);
        else if (!Directory.Exists(folder))
            Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        string shipped = Path.Combine(AppContext.BaseDirectory, "data");
        if (Directory.Exists(shipped))
            foreach (string file in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
            {
                string target = Path.Combine(folder, Path.GetRelativePath(shipped, file));
                if (!File.Exists(target))
                {
                    Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                    File.Copy(file, target);
                }
            }
        return new ServerData(folder);
    }

    private static string ReadVersion(string text)
    {
        using var doc = JsonDocument.Parse(text);
        foreach (string required in new[] { "version_game", "version_news", "data_news" })
            if (!doc.RootElement.TryGetProperty(required, out var v) || v.ValueKind != JsonValueKind.String || v.GetString()!.Length == 0)
                throw new InvalidDataException($"version.json needs a non-empty text \"{required}\".");
        return doc.RootElement.GetRawText();
    }
}

/// <summary>
/// The tournament timetable: per tournament type either a repeating cycle (rounds of a fixed length with a
/// pause between them, levels in turn) or a list of dated periods.
/// </summary>
public sealed class Timetable
{
    private sealed record Period(DateTimeOffset Start, DateTimeOffset End, int Level);

    private sealed record TypeRule(bool Visible, DateTimeOffset Anchor, TimeSpan Run, TimeSpan Pause, int[] Levels, List<Period>? Periods);

    private readonly List<TypeRule> _types;

    private Timetable(List<TypeRule> types) => _types = types;

    /// <summary>Reads the "tournaments.json" form.</summary>
    public static Timetable Parse(string text)
    {
        using var doc = JsonDocument.Parse(text);
        var types = new List<TypeRule>();
        foreach (var t in doc.RootElement.GetProperty("types").EnumerateArray())
        {
            bool visible = !t.TryGetProperty("visible", out var vis) || vis.GetBoolean();
            if (t.TryGetProperty("periods", out var periods))
            {
                var list = periods.EnumerateArray().Select(p => new Period(Date(p, "start"), Date(p, "end"), p.GetProperty("level").GetInt32()))
                    .OrderBy(p => p.Start).ToList();
                if (list.Count == 0 || list.Any(p => p.End <= p.Start))
                    throw new InvalidDataException("tournaments.json: a type needs periods that end after they start.");
                types.Add(new TypeRule(visible, default, default, default, [], list));
            }
            else
            {
                var c = t.GetProperty("cycle");
                var levels = c.GetProperty("levels").EnumerateArray().Select(l => l.GetInt32()).ToArray();
                var run = TimeSpan.FromHours(c.GetProperty("runHours").GetDouble());
                var pause = TimeSpan.FromHours(c.GetProperty("pauseHours").GetDouble());
                if (levels.Length == 0 || run <= TimeSpan.Zero || pause < TimeSpan.Zero)
                    throw new InvalidDataException("tournaments.json: a cycle needs levels and a positive length.");
                types.Add(new TypeRule(visible, Date(c, "anchor"), run, pause, levels, null));
            }
        }
        return new Timetable(types);
    }

    private static DateTimeOffset Date(JsonElement e, string name) =>
        DateTimeOffset.Parse(e.GetProperty(name).GetString()!, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal);

    /// <summary>The answer of "get_tournament_timers" at <paramref name="now"/>.</summary>
    public string Answer(DateTimeOffset now)
    {
        var list = new List<Dictionary<string, string>>();
        foreach (var t in _types)
        {
            Period prev, current, next;
            bool visible = t.Visible;
            if (t.Periods is { } periods)
            {
                // The running period, or else the coming one; past the last, the last one stays named (ended).
                int i = periods.FindIndex(p => p.End > now);
                if (i < 0)
                    i = periods.Count - 1;
                current = periods[i];
                prev = i > 0 ? periods[i - 1] : new Period(current.Start - (current.End - current.Start), current.Start, current.Level);
                next = i + 1 < periods.Count ? periods[i + 1] : new Period(current.End.AddYears(1), current.End.AddYears(1), current.Level);
                visible &= now >= current.Start && now < current.End;
            }
            else
            {
                var round = t.Run + t.Pause;
                long k = (long)Math.Floor((now - t.Anchor) / round);
                Period At(long n) => new(t.Anchor + round * n, t.Anchor + round * n + t.Run, t.Levels[(int)(((n % t.Levels.Length) + t.Levels.Length) % t.Levels.Length)]);
                current = At(k);
                if (now >= current.End)
                    current = At(++k);
                prev = At(k - 1);
                next = At(k + 1);
            }
            list.Add(new Dictionary<string, string>
            {
                ["start"] = current.Start.ToString("o", CultureInfo.InvariantCulture),
                ["end"] = current.End.ToString("o", CultureInfo.InvariantCulture),
                ["now"] = now.ToString("o", CultureInfo.InvariantCulture),
                ["endprev"] = prev.End.ToString("o", CultureInfo.InvariantCulture),
                ["startnext"] = next.Start.ToString("o", CultureInfo.InvariantCulture),
                ["visible"] = visible ? "true" : "false",
                ["config"] = current.Level.ToString(CultureInfo.InvariantCulture),
            });
        }
        return Protocol.Write(list);
    }
}
