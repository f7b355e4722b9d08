using System.Diagnostics;
using System.Runtime.CompilerServices;
using Xunit.Abstractions;

namespace Noctaris.Game.Tests.App;

/// <summary>
/// One real window per test process. The graphics driver does not survive a second window opened in a process
/// after the first one closed (it crashes the test host), so the first test that opens the window in this
/// process keeps it, and the others run themselves again, alone, in a test process of their own.
/// </summary>
internal static class InProcessWindow
{
    private static int s_claimed;

    /// <summary>True when no window was opened in this process yet; from then on this process has had its window.</summary>
    private static bool Claim() => Interlocked.Exchange(ref s_claimed, 1) == 0;

    /// <summary>
    /// The opening of a real-window test <typeparamref name="TTest"/>.<paramref name="test"/>: skipped without a
    /// display (<paramref name="plays"/> says what the test plays in the window), then <paramref name="ready"/>
    /// (which may skip too), then the window: true when this test has it and goes on; false when this process
    /// had its window already and the test ran again alone instead, which ends the test here.
    /// </summary>
    public static bool Open<TTest>(string plays, ITestOutputHelper output, Action? ready = null, [CallerMemberName] string test = "")
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
                && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")),
            $"This test plays {plays} in a real window: run the tests under a display, e.g. xvfb-run -a dotnet test Noctaris.sln");
        ready?.Invoke();
        if (Claim()) return true;
        RunAlone(typeof(TTest).FullName + "." + test, output);
        return false;
    }

    /// <summary>Runs the test method named <paramref name="fullName"/> in a test process of its own and fails when it fails there.</summary>
    private static void RunAlone(string fullName, ITestOutputHelper output)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "test", typeof(InProcessWindow).Assembly.Location, "--filter", "FullyQualifiedName=" + fullName,
                     "--logger", "console;verbosity=normal" })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(10))) p.Kill(entireProcessTree: true);
        string text = stdout.Result + stderr.Result;
        output.WriteLine(text);
        Assert.True(p.ExitCode == 0 && text.Contains("Passed: 1", StringComparison.Ordinal), $"{fullName} failed in its own process:\n{text}");
    }
}
