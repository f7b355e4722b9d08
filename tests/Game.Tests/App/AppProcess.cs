using System.Diagnostics;

namespace Noctaris.Game.Tests.App;

/// <summary>Runs the built executable (Noctaris.dll beside the tests) as a child process.</summary>
internal static class AppProcess
{
    public static (int ExitCode, string Output) Run(TimeSpan timeout, params string[] args)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Noctaris.dll");
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Keep the run's progress out of the developer's own data folder.
        psi.Environment["NOCTARIS_DATA_DIR"] = Path.Combine(Path.GetTempPath(), "noctaris-test-" + Guid.NewGuid().ToString("N"));
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit((int)timeout.TotalMilliseconds))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"Noctaris {string.Join(' ', args)} did not finish in {timeout}.");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
