using System.Globalization;
using Noctaris.Core;

namespace Noctaris.App;

/// <summary>The executable's command line.</summary>
public sealed class AppOptions
{
    public const string Usage =
        "Usage: Noctaris [options]\n" +
        "  --headless          run without a window, with a fixed frame time\n" +
        "  --frames N          stop after N frames\n" +
        "  --scene NAME        start in scene NAME instead of the first scene of the build list\n" +
        "  --screenshot FILE   save the last frame as a PNG (window only)\n" +
        "  --bench [KIND]      run a benchmark and print its figures (use with --headless); KIND is\n" +
        "                      engine (1,000 moving trigger colliders, the default), bullets (a bullet\n" +
        "                      storm on Stage_1: 1,000 player and enemy bullets over 50 enemies) or\n" +
        "                      dialogs (three open dialogs with 40 buttons, tapped and fading)\n" +
        "  --quality LEVEL     force the graphics quality: VeryLow, Low, Medium, High, VeryHigh or 0-4\n" +
        "  --help              show this text\n";

    public bool Headless { get; private set; }
    public int? Frames { get; private set; }
    public string? Scene { get; private set; }
    public string? Screenshot { get; private set; }
    public bool Bench { get; private set; }

    /// <summary>The benchmark <see cref="Bench"/> runs: "engine", "bullets" or "dialogs".</summary>
    public string BenchKind { get; private set; } = EngineBench;

    public const string EngineBench = "engine";
    public const string BulletsBench = "bullets";
    public const string DialogsBench = "dialogs";
    public CustomQualityLevel? Quality { get; private set; }
    public bool Help { get; private set; }

    /// <summary>Parses the arguments; on a bad one returns null with the reason in <paramref name="error"/>.</summary>
    public static AppOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new AppOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--bench":
                    o.Bench = true;
                    if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    {
                        string kind = args[++i];
                        if (kind != EngineBench && kind != BulletsBench && kind != DialogsBench)
                        {
                            error = $"--bench takes {EngineBench}, {BulletsBench} or {DialogsBench}, not \"{kind}\".";
                            return null;
                        }
                        o.BenchKind = kind;
                    }
                    break;
                case "--help" or "-h": o.Help = true; break;
                case "--frames":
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
                    o.Screenshot = file;
                    break;
                default:
                    error = $"Unknown option \"{a}\".";
                    return null;
            }
        }
        if (o.Screenshot is not null && o.Headless)
        {
            error = "--screenshot needs the window; it cannot be used with --headless.";
            return null;
        }
        return o;
    }

    private static bool TryValue(IReadOnlyList<string> args, ref int i, out string value)
    {
        value = "";
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return false;
        value = args[++i];
        return true;
    }
}
