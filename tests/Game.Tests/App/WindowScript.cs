using System.Diagnostics;

namespace Noctaris.Game.Tests.App;

/// <summary>
/// Runs a shell script that drives the built executable in a window of its own virtual display (xvfb-run),
/// usually with xdotool. The script gets the game's log path and the path of Noctaris.dll as its two
/// arguments, a data folder of its own in NOCTARIS_DATA_DIR, and three minutes (or the time given); the answer
/// is what it printed.
/// </summary>
internal static class WindowScript
{
    public static async Task<string> RunAsync(string name, string script, TimeSpan? limit = null)
    {
        var time = limit ?? TimeSpan.FromMinutes(3);
        string dir = Path.Combine(Path.GetTempPath(), "noctaris-" + name + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string path = Path.Combine(dir, name + ".sh");
            File.WriteAllText(path, script);
            var psi = new ProcessStartInfo("xvfb-run")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                WorkingDirectory = AppContext.BaseDirectory,
            };
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "bash", path, Path.Combine(dir, "game.log"),
                         Path.Combine(AppContext.BaseDirectory, "Noctaris.dll") })
                psi.ArgumentList.Add(a);
            psi.Environment["NOCTARIS_DATA_DIR"] = Path.Combine(dir, "data");
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            using (var timeout = new CancellationTokenSource(time))
            {
                try
                {
                    await p.WaitForExitAsync(timeout.Token);
                }
                catch (OperationCanceledException)
                {
                    p.Kill(entireProcessTree: true);
                    throw new TimeoutException($"the {name} run did not finish in {time.TotalMinutes:0.#} minutes");
                }
            }
            return await stdout + await stderr;
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// The text of a preferences file as the game writes it, after <paramref name="seed"/> has set its values in a
    /// world of its own; a script copies it into the game's data folder before the start.
    /// </summary>
    public static string Preferences(Action seed)
    {
        string dir = Path.Combine(Path.GetTempPath(), "noctaris-prefs-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var t = new Noctaris.Engine.Testing.TestWorld())
            {
                var store = new Noctaris.Engine.Storage.FilePreferencesStore(new Noctaris.Engine.Storage.DataFolder(dir));
                t.World.PreferencesStore = store;
                seed();
                store.Save();
            }
            return File.ReadAllText(Path.Combine(dir, Noctaris.Engine.Storage.FilePreferencesStore.FileName));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }
}
