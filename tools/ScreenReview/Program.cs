/*
 * Turns a text list of dialogs into screenshots by running the built game once for each screen and
 * language. Main reads the options, loads the list through ReadList, and copies the content folder
 * to a temporary work folder, where it writes one generated scene for each screen. Take then runs
 * the game as a child process, several at a time, and reports a problem text or null; each result
 * goes into its own slot of one Shot array. After the last run, the contact sheets, the index and
 * the exit status are all made from that array. The work folder is deleted at the end, even after
 * an exception.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Noctaris.Tools.ScreenReview;

/// <summary>
/// Opens every menu screen of content/templates/Dialogs/ReviewScreens.txt in the built game's window, in English,
/// Japanese and Arabic, takes a screenshot of each and writes one contact sheet a language (sheet-LANG.png, every
/// screen scaled down with its name under it), the screenshots and an index (index.md) into the output folder.
/// Each run has its own data folder and reads a copy of the content to which the review's scenes are added. A
/// screen that cannot be opened (the run fails, logs an error or leaves no screenshot) is listed in the index
/// and makes the exit status 1. Run it under a display (xvfb-run) after building the solution.
/// <para>Usage: ScreenReview [--out FOLDER] [--config Debug|Release] [--only NAME] [--languages en,ja,ar] [--jobs N]</para>
/// </summary>
public static class Program
{
    /// <summary>
    /// Index is the 1-based place in the whole list and Dialog is empty when the list gives "-".
    /// ReadList lets no Frames value below 2 through.
    /// </summary>
    private sealed record Screen(int Index, string Name, string Scene, string Dialog, int Frames)
    {
        /// <summary>
        /// Serves as both the file name of the generated scene and the value of --scene, so the two
        /// must stay the same: screen 7 is ScreenReview_07.
        /// </summary>
        public string SceneName => FormattableString.Invariant($"ScreenReview_{Index:00}");
        /// <summary>
        /// Anything but a letter or digit becomes a dash, so screen 3 named "Main Menu" gives
        /// 03-main-menu. The number in front keeps apart two names that reduce to the same text.
        /// </summary>
        public string FileStem => FormattableString.Invariant($"{Index:00}-{new string(Name.Select(c => char.IsLetterOrDigit(c) ? char.ToLowerInvariant(c) : '-').ToArray())}");
    }

    /// <summary>
    /// A null Problem means success. Path is filled in either way, so it may name a file that does
    /// not exist when Problem is set.
    /// </summary>
    private sealed record Shot(Screen Screen, string Language, string Path, string? Problem);

    public static int Main(string[] args)
    {
        string root = FindRepositoryRoot();
        string outDir = Path.Combine(root, "artifacts", "screen-review");
        string config = "Debug";
        string? only = null;
        string[] languages = ["en", "ja", "ar"];
        // A quarter of the processors, held between 1 and 4: 2 processors give 0, raised to 1, and
        // 32 give 8, cut to 4.
        int jobs = Math.Clamp(Environment.ProcessorCount / 4, 1, 4);
        for (int i = 0; i < args.Length; i++)
        {
            // Moves i onto the value, so the loop's own i++ then goes past it. When no value
            // follows, i has not moved and the message still names the option.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            try
            {
                switch (args[i])
                {
                    case "--out": outDir = Path.GetFullPath(Next()); break;
                    case "--config": config = Next(); break;
                    case "--only": only = Next(); break;
                    case "--languages": languages = Next().Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries); break;
                    case "--jobs": jobs = Math.Max(1, int.Parse(Next(), CultureInfo.InvariantCulture)); break;
                    default: throw new ArgumentException($"unknown option {args[i]}");
                }
            }
            catch (Exception e) when (e is ArgumentException or FormatException)
            {
                Console.Error.WriteLine(e.Message);
                Console.Error.WriteLine("Usage: ScreenReview [--out FOLDER] [--config Debug|Release] [--only NAME] [--languages en,ja,ar] [--jobs N]");
                // Status 2 marks a bad command line, apart from the 1 used for a missing build, an
                // unreadable list or a failed screen.
                return 2;
            }
        }

        string game = Path.Combine(root, "src", "Noctaris", "bin", config, "net10.0", "Noctaris.dll");
        if (!File.Exists(game))
        {
            Console.Error.WriteLine($"The game is not built: {game} is missing (dotnet build Noctaris.sln first).");
            return 1;
        }
        List<Screen> screens;
        try
        {
            screens = ReadList(Path.Combine(root, "content", "templates", "Dialogs", "ReviewScreens.txt"));
        }
        catch (Exception e) when (e is FormatException or IOException)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        // Filtering comes after ReadList has numbered the screens, so a partial run keeps the
        // numbers, and so the file names, of a full run.
        if (only is not null) screens = screens.Where(s => s.Name.Contains(only, StringComparison.OrdinalIgnoreCase)).ToList();

        string work = Path.Combine(Path.GetTempPath(), "noctaris-review-" + Guid.NewGuid().ToString("N"));
        try
        {
            string content = Path.Combine(work, "content");
            // The copy has to come first: the scenes are written into its scenes folder, which
            // WriteAllText does not create.
            CopyFolder(Path.Combine(root, "content"), content);
            foreach (var s in screens) File.WriteAllText(Path.Combine(content, "scenes", s.SceneName + ".json"), SceneJson(s));
            string shotsDir = Path.Combine(outDir, "shots");
            // The screenshots of an earlier run of the whole list would stand beside these under other numbers.
            if (only is null && Directory.Exists(shotsDir)) Directory.Delete(shotsDir, recursive: true);
            Directory.CreateDirectory(shotsDir);
            // Ordered by screen, then language: with three languages, entry 4 is the second screen
            // in the second language.
            var runs = screens.SelectMany(s => languages.Select(l => (Screen: s, Language: l))).ToList();
            var shots = new Shot[runs.Count];
            // Each iteration writes only shots[i], so the array needs no lock, and For returns
            // only when all runs have ended, so the code below sees it full.
            Parallel.For(0, runs.Count, new ParallelOptions { MaxDegreeOfParallelism = jobs }, i =>
            {
                var (screen, language) = runs[i];
                string shot = Path.Combine(shotsDir, $"{screen.FileStem}-{language}.png");
                shots[i] = new Shot(screen, language, shot, Take(game, content, work, screen, language, shot));
                Console.WriteLine($"{screen.Name} ({language}): {shots[i].Problem ?? "ok"}");
            });
            // A failed screen keeps its place in the sheet's list with a null path, so its name is
            // still handed over.
            foreach (string language in languages)
                ContactSheet.Write(Path.Combine(outDir, $"sheet-{language}.png"),
                    shots.Where(s => s.Language == language).Select(s => (s.Screen.Name, s.Problem is null ? s.Path : null)).ToList(),
                    Path.Combine(root, "content", "fonts"));
            WriteIndex(Path.Combine(outDir, "index.md"), screens, languages, shots);
            var failed = shots.Where(s => s.Problem is not null).ToList();
            Console.WriteLine($"{shots.Length - failed.Count} of {shots.Length} screenshots taken; sheets and index in {outDir}.");
            foreach (var f in failed) Console.Error.WriteLine($"Cannot open {f.Screen.Name} ({f.Language}): {f.Problem}");
            return failed.Count == 0 ? 0 : 1;
        }
        finally
        {
            // An IOException here is swallowed, so a folder that cannot be removed does not
            // replace the result or hide an earlier exception.
            try { Directory.Delete(work, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Skips blank lines and those starting with #, and takes the rest as four fields, such as
    /// "Shop | Town | ShopDialog | 30". The first bad line throws with its line number, so no
    /// partial list is ever returned.
    /// </summary>
    private static List<Screen> ReadList(string path)
    {
        var screens = new List<Screen>();
        int lineNo = 0;
        foreach (string raw in File.ReadAllLines(path))
        {
            lineNo++;
            string line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var parts = line.Split('|', StringSplitOptions.TrimEntries);
            if (parts.Length != 4 || parts[0].Length == 0 || parts[1].Length == 0
                || !int.TryParse(parts[3], NumberStyles.Integer, CultureInfo.InvariantCulture, out int frames) || frames < 2)
                throw new FormatException($"{path}:{lineNo}: expected \"name | scene | dialog or - | frames\"");
            // Counts accepted screens, not file lines, so adding a comment to the list renumbers
            // nothing, while inserting a screen shifts the numbers of those after it.
            screens.Add(new Screen(screens.Count + 1, parts[0], parts[1], parts[2] == "-" ? "" : parts[2], frames));
        }
        if (screens.Count == 0) throw new FormatException($"{path}: lists no screen");
        return screens;
    }

    /// <summary>
    /// Builds a scene of one object whose single ScreenReviewScene component receives the scene and
    /// dialog names; _Dialog is empty for a screen listed with "-".
    /// </summary>
    private static string SceneJson(Screen s) =>
        "{ \"objects\": [ { \"name\": \"ScreenReview\", \"components\": [ { \"type\": \"ScreenReviewScene\", \"fields\": { \"_Scene\": \""
        + s.Scene + "\", \"_Dialog\": \"" + s.Dialog + "\" } } ] } ] }\n";

    /// <summary>One window run; null when it left a screenshot and logged no error, else what went wrong.</summary>
    private static string? Take(string game, string content, string work, Screen screen, string language, string shot)
    {
        // Lies under the work folder, so Main's cleanup removes it too, and runs going on at the
        // same time do not share saved data.
        string data = Path.Combine(work, "data-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        // A file left by an earlier run would otherwise satisfy the File.Exists check below and
        // pass off an old picture as this run's.
        if (File.Exists(shot)) File.Delete(shot);
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in new[] { game, "--scene", screen.SceneName, "--frames", screen.Frames.ToString(CultureInfo.InvariantCulture),
                     "--screenshot", shot, "--language", language })
            info.ArgumentList.Add(a);
        info.Environment["NOCTARIS_CONTENT_DIR"] = content;
        info.Environment["NOCTARIS_DATA_DIR"] = data;
        // The child inherits this process's environment, so a server address set in the caller's
        // shell would otherwise reach the game.
        info.Environment.Remove("NOCTARIS_SERVER");
        using var process = Process.Start(info) ?? throw new IOException("dotnet could not be started");
        var output = new StringBuilder();
        // The two streams raise their events on pool threads and append to one builder, hence the
        // lock. Null data only marks the end of a stream.
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        // Both streams are read while the game runs; a full pipe that nobody empties would block
        // it until the time limit.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            process.Kill(entireProcessTree: true);
            return "the run did not end within 3 minutes";
        }
        // The timed wait can return before the last output events have been handled. This one,
        // without a limit, waits for them too, so the log is complete.
        process.WaitForExit();
        string log;
        lock (output) log = output.ToString();
        // Only the first matching line is kept. It fails the run even at exit status 0, and is
        // added to the status text when the exit status is not 0.
        string? error = log.Split('\n').FirstOrDefault(l => l.Contains("[error]", StringComparison.Ordinal) || l.Contains("ScreenReview: cannot open", StringComparison.Ordinal));
        if (process.ExitCode != 0) return $"exit status {process.ExitCode}" + (error is null ? "" : ": " + error.Trim());
        if (error is not null) return error.Trim();
        if (!File.Exists(shot)) return "no screenshot was written";
        return null;
    }

    private static void WriteIndex(string path, List<Screen> screens, string[] languages, Shot[] shots)
    {
        var b = new StringBuilder();
        b.AppendLine("# Screen review");
        b.AppendLine();
        b.AppendLine("Contact sheets: " + string.Join(", ", languages.Select(l => $"[sheet-{l}.png](sheet-{l}.png)")) + ".");
        b.AppendLine();
        b.AppendLine("| # | screen | scene | dialog | " + string.Join(" | ", languages) + " |");
        b.AppendLine("|---|---|---|---|" + string.Concat(languages.Select(_ => "---|")));
        foreach (var s in screens)
        {
            b.Append(CultureInfo.InvariantCulture, $"| {s.Index} | {s.Name} | {s.Scene} | {(s.Dialog.Length == 0 ? "-" : s.Dialog)} |");
            foreach (string l in languages)
            {
                // First throws if a pair has no shot, so screens and languages must be the same
                // lists the runs were made from.
                var shot = shots.First(x => x.Screen == s && x.Language == l);
                // A bar inside the problem text would start a new table cell, so it becomes a
                // slash. The link is relative, as the index lies beside the shots folder.
                b.Append(shot.Problem is null ? $" [ok](shots/{Path.GetFileName(shot.Path)}) |" : $" cannot open: {shot.Problem.Replace('|', '/')} |");
            }
            b.AppendLine();
        }
        File.WriteAllText(path, b.ToString());
    }

    /// <summary>
    /// Makes all folders first, so each file finds its parent and empty folders are kept. File.Copy
    /// does not overwrite, so the target must not already hold these files.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    /// <summary>
    /// Walks up from the program's own folder first and then from the current one, and returns the
    /// first folder holding Noctaris.sln.
    /// </summary>
    private static string FindRepositoryRoot()
    {
        foreach (string start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Noctaris.sln"))) return dir.FullName;
        throw new IOException("Run the screen review inside the repository (Noctaris.sln not found).");
    }
}
