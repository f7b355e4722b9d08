/*
 * Turns the command line into one settings object, or into a single sentence saying what is wrong
 * with it. Parse walks the arguments once from left to right, takes an option's value from the
 * argument after it, and gives up at the first bad one; rules that join two options are checked
 * after the walk. The setters are private and only Parse calls them, so callers get a finished
 * object that they can read but not change. The option words, the usage text and the error
 * sentences are separate literals, so a change to an option has to be made in each.
 */
using System.Globalization;
using Noctaris.Core;

namespace Noctaris.App;

/// <summary>The executable's command line.</summary>
public sealed class AppOptions
{
    /// <summary>
    /// Kept by hand: the accepted quality levels and language codes are decided by
    /// QualityManager.TryParseLevel and LocalizationManager.TryParseLanguage, so a new one there
    /// must be added here and in the error sentences of Parse.
    /// </summary>
    public const string Usage =
        "Usage: Noctaris [options]\n" +
        "  --headless          run without a window, with a fixed frame time\n" +
        "  --frames N          stop after N frames\n" +
        "  --scene NAME        start in scene NAME instead of the first scene of the build list\n" +
        "  --screenshot FILE   save the last frame as a PNG to FILE, named as given (window only; FILE's\n" +
        "                      folder must exist)\n" +
        "  --bench [KIND]      run a benchmark and print its figures (use with --headless, but for\n" +
        "                      stages in the window); KIND is\n" +
        "                      engine (1,000 moving trigger colliders, the default), bullets (a bullet\n" +
        "                      storm on Stage_1: 1,000 player and enemy bullets over 50 enemies),\n" +
        "                      dialogs (three open dialogs with 40 buttons, tapped and fading), map\n" +
        "                      (loads a 40-tile stage five times) or hub (the stage selection's map of\n" +
        "                      20 nodes and its carousel, dragged) or shop (the upgrade shop\n" +
        "                      with a production running) or stages (the autopilot plays stages 1-16\n" +
        "                      over ten seeds each and prints its wins, times, ships lost and stars;\n" +
        "                      without --headless it flies each stage in a window of its own process at\n" +
        "                      Low, High and VeryHigh, or the --quality given, and prints frame costs)\n" +
        "                      or cards (a new player's stages 1-3 over ten seeds: the cards dropped\n" +
        "                      and picked up, and how many seeds found one)\n" +
        "  --invincible        the ship takes no harm (the window's stages benchmark only)\n" +
        "  --autopilot [LEVEL] a pilot of code flies the ship through the game's input: it dodges enemy\n" +
        "                      rounds and steers at enemies and pick-ups (a finger of your own takes over);\n" +
        "                      LEVEL is expert (the default) or novice (late reactions, dodges only what it\n" +
        "                      sees well ahead, loose aim)\n" +
        "  --quality LEVEL     force the graphics quality: VeryLow, Low, Medium, High, VeryHigh or 0-4\n" +
        "  --language CODE     show the texts in a language instead of the stored one (not stored): en, fr, it,\n" +
        "                      de, es, pt, pl, ru, ja, zh, ko, vi, id, tr or ar\n" +
        "  --version           print the game's version\n" +
        "  --help              show this text\n";

    public bool Headless { get; private set; }
    /// <summary>
    /// Null when the option is absent; otherwise at least 1, as Parse refuses zero.
    /// </summary>
    public int? Frames { get; private set; }
    /// <summary>
    /// Null makes AppHost.FirstScene take the first scene of the build list, or "Demo" when that
    /// list is empty. The name is not checked here.
    /// </summary>
    public string? Scene { get; private set; }
    /// <summary>
    /// The path as typed, not the full path CheckScreenshotPath worked out, so a relative one
    /// depends on the current directory when it is used.
    /// </summary>
    public string? Screenshot { get; private set; }
    public bool Bench { get; private set; }

    /// <summary>The <see cref="Noctaris.Players.Autopilot"/> flies the ship.</summary>
    public bool Autopilot { get; private set; }

    /// <summary>How well the autopilot of <see cref="Autopilot"/> flies.</summary>
    public Noctaris.Players.AutopilotLevel AutopilotLevel { get; private set; }

    /// <summary>The benchmark <see cref="Bench"/> runs: "engine", "bullets", "dialogs", "map", "hub", "shop", "stages" or "cards".</summary>
    public string BenchKind { get; private set; } = EngineBench;

    /// <summary>
    /// These constants are both the words typed after --bench and the values of BenchKind, compared
    /// with case. A new kind also needs its place in the condition and the error sentence in Parse,
    /// and in Usage.
    /// </summary>
    public const string EngineBench = "engine";
    public const string BulletsBench = "bullets";
    public const string DialogsBench = "dialogs";
    public const string MapBench = "map";
    public const string HubBench = "hub";

    /// <summary>The upgrade shop benchmark.</summary>
    public const string ShopBench = "shop";

    /// <summary>The autopilot over every stage.</summary>
    public const string StagesBench = "stages";

    /// <summary>The first three stages over ten seeds: how many seeds find a card.</summary>
    public const string CardsBench = "cards";
    public CustomQualityLevel? Quality { get; private set; }

    /// <summary>The language of --language, for testing; null keeps the stored one.</summary>
    public Noctaris.TextAudio.ELanguageID? Language { get; private set; }
    /// <summary>
    /// Only a flag: Parse reads on after it, so "--help --nonsense" still ends in an error and a
    /// null result.
    /// </summary>
    public bool Help { get; private set; }

    /// <summary>Print the version and exit.</summary>
    public bool Version { get; private set; }

    /// <summary>The game's version as the build stamped it (the project's version, then the commit it was built from).</summary>
    public static string VersionText
    {
        get
        {
            var assembly = typeof(AppOptions).Assembly;
            string? informational = System.Reflection.CustomAttributeExtensions
                .GetCustomAttribute<System.Reflection.AssemblyInformationalVersionAttribute>(assembly)?.InformationalVersion;
            // The informational version comes first because it can carry the commit; the plain
            // assembly version gives just three numbers.
            string text = informational ?? assembly.GetName().Version?.ToString(3) ?? "0.0.0";
            // The build appends the whole commit id after a '+': its first ten characters name it well enough.
            int plus = text.IndexOf('+', StringComparison.Ordinal);
            // The cut keeps the '+' and ten characters after it. With "1.2.0+0123456789abcdef"
            // plus is 5, so the first 16 characters stay: "1.2.0+0123456789". Without the test for
            // plus >= 0, a text with no '+' would be cut to ten characters, since plus is then -1.
            if (plus >= 0 && text.Length > plus + 11) text = text[..(plus + 11)];
            return "Noctaris " + text;
        }
    }

    /// <summary>The ship takes no harm: for the window's stages benchmark only, so every counted frame draws the stage in play.</summary>
    public bool Invincible { get; private set; }

    /// <summary>The window's stages benchmark (frame cost) rather than the headless one (wins and stars).</summary>
    public bool WindowStagesBench => Bench && BenchKind == StagesBench && !Headless;

    /// <summary>Parses the arguments; on a bad one returns null with the reason in <paramref name="error"/>.</summary>
    public static AppOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        // A repeated option with a value overwrites the earlier one: "--frames 5 --frames 9"
        // leaves 9.
        var o = new AppOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--autopilot":
                    o.Autopilot = true;
                    // The level is optional, so the next argument is taken only if it does not
                    // start with "--"; in "--autopilot --headless" the second word stays for the
                    // next turn of the loop. No level and "expert" both leave the property at its
                    // enum's zero value.
                    if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    {
                        string pilot = args[++i];
                        if (pilot == "novice") o.AutopilotLevel = Noctaris.Players.AutopilotLevel.Novice;
                        else if (pilot != "expert")
                        {
                            error = $"--autopilot takes expert or novice, not \"{pilot}\".";
                            return null;
                        }
                    }
                    break;
                case "--invincible": o.Invincible = true; break;
                case "--bench":
                    o.Bench = true;
                    if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    {
                        // Moving i past the kind keeps the loop from reading it again as an
                        // unknown option. A bare --bench leaves BenchKind at "engine".
                        string kind = args[++i];
                        if (kind != EngineBench && kind != BulletsBench && kind != DialogsBench && kind != MapBench && kind != HubBench && kind != ShopBench && kind != StagesBench && kind != CardsBench)
                        {
                            error = $"--bench takes {EngineBench}, {BulletsBench}, {DialogsBench}, {MapBench}, {HubBench}, {ShopBench}, {StagesBench} or {CardsBench}, not \"{kind}\".";
                            return null;
                        }
                        o.BenchKind = kind;
                    }
                    break;
                case "--help" or "-h": o.Help = true; break;
                case "--version": o.Version = true; break;
                case "--frames":
                    // NumberStyles.None admits digits only, so "+5", "1,000" and "-1" fail, as
                    // does a number too large for an int. "0" does parse, which is why the range
                    // is tested as well.
                    if (!TryValue(args, ref i, out var n) || !int.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames <= 0)
                    {
                        error = "--frames needs a positive whole number.";
                        return null;
                    }
                    o.Frames = frames;
                    break;
                case "--quality":
                    if (!TryValue(args, ref i, out var q) || !QualityManager.TryParseLevel(q, out var level))
                    {
                        error = "--quality needs a level: VeryLow, Low, Medium, High, VeryHigh or 0-4.";
                        return null;
                    }
                    o.Quality = level;
                    break;
                case "--language":
                    if (!TryValue(args, ref i, out var code) || !Noctaris.TextAudio.LocalizationManager.TryParseLanguage(code, out var language))
                    {
                        error = "--language needs a language code: en, fr, it, de, es, pt, pl, ru, ja, zh, ko, vi, id, tr or ar.";
                        return null;
                    }
                    o.Language = language;
                    break;
                case "--scene":
                    if (!TryValue(args, ref i, out var scene))
                    {
                        error = "--scene needs a scene name.";
                        return null;
                    }
                    o.Scene = scene;
                    break;
                case "--screenshot":
                    if (!TryValue(args, ref i, out var file))
                    {
                        error = "--screenshot needs a file name.";
                        return null;
                    }
                    // A null result means the path is usable; any text is the reason, worded to
                    // fit after the colon and before the full stop.
                    if (CheckScreenshotPath(file) is { } bad)
                    {
                        error = $"--screenshot \"{file}\": {bad}.";
                        return null;
                    }
                    o.Screenshot = file;
                    break;
                default:
                    // Stray values end here too, such as the 6 in "--frames 5 6".
                    error = $"Unknown option \"{a}\".";
                    return null;
            }
        }
        // Tested after the loop so that the order of options does not matter: "--invincible
        // --bench stages" and the reverse both pass.
        if (o.Invincible && !o.WindowStagesBench)
        {
            error = "--invincible is for the window's stages benchmark only (--bench stages, without --headless).";
            return null;
        }
        if (o.Screenshot is not null && o.Headless)
        {
            error = "--screenshot needs the window; it cannot be used with --headless.";
            return null;
        }
        return o;
    }

    /// <summary>
    /// Why the screenshot cannot be written to <paramref name="path"/>, found before the run rather than
    /// after it: null when the path names a file (new or not) in a folder that exists.
    /// </summary>
    public static string? CheckScreenshotPath(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return "the file name is empty";
        string full;
        try
        {
            // Makes a relative path absolute, so the folder walk below has parents to climb to.
            full = Path.GetFullPath(path);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"not a usable file name ({ex.Message})";
        }
        // The separator is looked for in the text as typed: "shots/" names a folder even when no
        // such folder exists yet.
        if (Directory.Exists(full) || Path.EndsInDirectorySeparator(path)) return "that is a folder, not a file name";

        string? folder = Path.GetDirectoryName(full);
        if (string.IsNullOrEmpty(folder) || Directory.Exists(folder)) return null;
        // Name the part of the path that is in the way: a file where a folder should be, or the first missing folder.
        for (string? at = folder; !string.IsNullOrEmpty(at); at = Path.GetDirectoryName(at))
        {
            // The walk climbs from the innermost folder. For /a/b/c/x.png with only /a present,
            // /a/b/c is passed over because its parent is missing too, and /a/b is reported. This
            // test must precede the next one: if /a/b were a file, its parent exists and it would
            // be called missing.
            if (File.Exists(at)) return $"\"{at}\" is a file, not a folder";
            string? parent = Path.GetDirectoryName(at);
            if (string.IsNullOrEmpty(parent) || Directory.Exists(parent)) return $"the folder \"{at}\" does not exist";
        }
        return $"the folder \"{folder}\" does not exist";
    }

    /// <summary>
    /// On success i is left on the value, so the caller's loop goes on behind it; on failure i does
    /// not move and value is empty.
    /// </summary>
    private static bool TryValue(IReadOnlyList<string> args, ref int i, out string value)
    {
        value = "";
        // Refusing a leading "--" makes "--scene --headless" report a missing name instead of
        // swallowing the next option. A single dash passes and is left to the caller's own check.
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return false;
        value = args[++i];
        return true;
    }
}
