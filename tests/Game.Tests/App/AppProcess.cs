using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using Noctaris.Core;
using Noctaris.Engine.Assets;
using Noctaris.Engine.Storage;
using Noctaris.Engine.Testing;

namespace Noctaris.Game.Tests.App;

/// <summary>Runs the built executable (Noctaris.dll beside the tests) as a child process.</summary>
internal static class AppProcess
{
    /// <summary>
    /// Processor time a headless run needs to have collected its first stars in Stage_1 (about 1,000 frames),
    /// with room for what the runtime spends compiling the hot code again optimised, which counts too.
    /// </summary>
    public static readonly TimeSpan FirstStarsProcessorTime = TimeSpan.FromSeconds(9);

    public static (int ExitCode, string Output) Run(TimeSpan timeout, params string[] args)
    {
        using var sandbox = new AppSandbox();
        return sandbox.Run(timeout, args);
    }
}

/// <summary>
/// One child run's surroundings: its own data folder (so the developer's progress is never touched),
/// optionally its own copy of the content to damage, and changes to its environment. Everything it made
/// is deleted on dispose. The test process's own environment is never changed.
/// </summary>
internal sealed class AppSandbox : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "noctaris-test-" + Guid.NewGuid().ToString("N"));

    public AppSandbox()
    {
        DataDir = Path.Combine(_root, "data");
        Environment[DataFolder.OverrideVariable] = DataDir;
        // The children share the suite's display, where windows take the focus from one another.
        Environment["NOCTARIS_FOCUS_PAUSE"] = "0";
    }

    /// <summary>The child's data folder (made by the child on its first write).</summary>
    public string DataDir { get; }

    /// <summary>The stage the child starts in unless its arguments name a scene; null boots from the first scene.</summary>
    public string? StartScene { get; set; } = "Stage_1";

    /// <summary>Variables set for the child; a null value removes the variable.</summary>
    public Dictionary<string, string?> Environment { get; } = new(StringComparer.Ordinal);

    /// <summary>Copies the shipped content into the sandbox, points the child at it and returns its folder.</summary>
    public string CopyContent()
    {
        string source = Path.Combine(AppContext.BaseDirectory, "content");
        string target = Path.Combine(_root, "content");
        foreach (string file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            string to = Path.Combine(target, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        Environment[ContentRoot.EnvironmentVariable] = target;
        return target;
    }

    /// <summary>Replaces the first <paramref name="find"/> in a content file of the copy (which must contain it).</summary>
    public void EditContent(string relativePath, string find, string replace)
    {
        string content = Environment[ContentRoot.EnvironmentVariable] ?? throw new InvalidOperationException("CopyContent first.");
        string path = Path.Combine(content, relativePath);
        string text = File.ReadAllText(path);
        int at = text.IndexOf(find, StringComparison.Ordinal);
        if (at < 0) throw new InvalidOperationException($"{relativePath} has no \"{find}\".");
        File.WriteAllText(path, string.Concat(text.AsSpan(0, at), replace, text.AsSpan(at + find.Length)));
    }

    /// <summary>Writes the child's preferences file with these plain int entries.</summary>
    public void StorePreferences(params (string Key, int Value)[] entries)
    {
        Directory.CreateDirectory(DataDir);
        var json = new StringBuilder("{ \"format\": 1, \"values\": {");
        for (int i = 0; i < entries.Length; i++)
            json.Append(i > 0 ? ", " : " ").Append($"\"{entries[i].Key}\": {{ \"int\": {entries[i].Value} }}");
        json.Append(" } }");
        File.WriteAllText(Path.Combine(DataDir, FilePreferencesStore.FileName), json.ToString());
    }

    /// <summary>The star balance the child left in its data folder, read the way the game reads it.</summary>
    public int StoredStars()
    {
        using var t = new TestWorld();
        t.World.PreferencesStore = new FilePreferencesStore(new DataFolder(DataDir));
        return SaveGame.CurrentNumCollectedStars;
    }

    public ProcessStartInfo StartInfo(IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Noctaris.dll"));
        var list = args.ToList();
        // Runs about a stage start in it, as a developer launch does; a fresh data folder's boot waits for consent.
        if (StartScene is not null && !list.Contains("--scene") && !list.Contains("--help") && !list.Contains("-h"))
        {
            psi.ArgumentList.Add("--scene");
            psi.ArgumentList.Add(StartScene);
        }
        foreach (var a in list) psi.ArgumentList.Add(a);
        foreach (var (name, value) in Environment)
        {
            if (value is null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;
        }
        return psi;
    }

    /// <summary>Runs the child to its end; its exit code and output.</summary>
    public (int ExitCode, string Output) Run(TimeSpan timeout, params string[] args)
    {
        using var child = new AppChild(StartInfo(args));
        return child.WaitForExit(timeout);
    }

    /// <summary>Starts the child and leaves it running.</summary>
    public AppChild Start(params string[] args) => new(StartInfo(args));

    public void Dispose()
    {
        try
        {
            if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
            // A child still writing its log; the system's temporary folder is cleaned up eventually.
        }
    }
}

/// <summary>A running child whose standard output and error (where the log goes) are collected as they come.</summary>
internal sealed class AppChild : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _output = new();

    public AppChild(ProcessStartInfo psi)
    {
        _process = new Process { StartInfo = psi };
        _process.OutputDataReceived += (_, e) => Append(e.Data);
        _process.ErrorDataReceived += (_, e) => Append(e.Data);
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>Both streams so far, lines in the order they arrived.</summary>
    public string Output
    {
        get { lock (_output) return _output.ToString(); }
    }

    /// <summary>Waits until the output holds <paramref name="text"/>; false when the child ended or time ran out first.</summary>
    public bool WaitForOutput(string text, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            if (Output.Contains(text, StringComparison.Ordinal)) return true;
            if (_process.HasExited) return Output.Contains(text, StringComparison.Ordinal);
            Thread.Sleep(20);
        }
        return false;
    }

    /// <summary>Sends a POSIX signal (15 = SIGTERM, 2 = SIGINT) to the child.</summary>
    /// <summary>
    /// Waits until the child has used <paramref name="cpu"/> of processor time, so it has played a known
    /// amount however loaded the machine is; false when it exits or the timeout passes first.
    /// </summary>
    public bool WaitForProcessorTime(TimeSpan cpu, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            _process.Refresh();
            if (_process.HasExited) return false;
            if (_process.TotalProcessorTime >= cpu) return true;
            Thread.Sleep(50);
        }
        return false;
    }

    public void Signal(int signal)
    {
        if (kill(_process.Id, signal) != 0) throw new InvalidOperationException($"kill({_process.Id}, {signal}) failed: errno {Marshal.GetLastPInvokeError()}.");
    }

    public (int ExitCode, string Output) WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit((int)timeout.TotalMilliseconds))
        {
            _process.Kill(entireProcessTree: true);
            throw new TimeoutException($"Noctaris {string.Join(' ', _process.StartInfo.ArgumentList.Skip(1))} did not finish in {timeout}.\n{Output}");
        }
        _process.WaitForExit(); // the output's last lines
        return (_process.ExitCode, Output);
    }

    /// <summary>Kills the child outright (SIGKILL), as a power cut or the system would, and waits for it to end.</summary>
    public void Kill()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.Dispose();
    }

    private void Append(string? line)
    {
        if (line is null) return;
        lock (_output) _output.Append(line).Append('\n');
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);
}
