/*
 * Checks the load tool on two levels: the first test calls LoadOptions.Parse in-process and
 * compares the options it yields, while the others run ServerLoad.dll as a child process through
 * RunTool and judge its exit code and printed text. RunTool returns standard output followed by
 * standard error, and the tests show that text when the exit code is not 0.
 */
using System.Diagnostics;
using Noctaris.Tools.ServerLoad;

namespace Noctaris.Server.Tests;

/// <summary>The load tool: what it runs by default, and that it measures a server process of its own from the due time.</summary>
public sealed class LoadToolTests
{
    [Fact]
    public void By_default_it_runs_two_minutes_against_a_server_of_its_own_and_a_soak_runs_ten()
    {
        var d = LoadOptions.Parse([]);
        Assert.Equal(("sqlite", 1, 200, 120, 10, 1000.0, (string?)null), (d.Engine, d.Servers, d.Clients, d.Seconds, d.Warmup, d.Rate, d.Target));
        Assert.Equal(600, LoadOptions.Parse(["--soak"]).Seconds);
        // "is var r" matches whatever Parse returns and only gives the result a name inside the
        // expression; the default branch is not reached.
        Assert.Equal((2, 2000.0), (LoadOptions.Parse(["--engine", "redis", "--servers", "2", "--rate", "2000"]) is var r ? (r.Servers, r.Rate) : default));
        // Without an engine the default is sqlite, which takes one server only.
        Assert.Throws<FormatException>(() => LoadOptions.Parse(["--servers", "2"]));
    }

    [Fact]
    public async Task A_short_run_prints_figures_from_due_and_from_send_per_ten_seconds()
    {
        var (exitCode, text) = await RunTool("--seconds", "20", "--warmup", "1", "--rate", "100", "--clients", "10");
        Assert.True(exitCode == 0, text);
        Assert.Contains("(sqlite, 1 server process), 10 players, 1 s warm-up, then 20 s", text);
        var lines = text.Split('\n').Select(l => l.Trim()).ToList();
        Assert.Contains(lines, l => l.StartsWith("window", StringComparison.Ordinal) && l.Contains("p99 due") && l.Contains("p99 sent") && l.Contains("WAL MB"));
        Assert.Contains(lines, l => l.StartsWith("0-10 ", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("10-20 ", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("requests ", StringComparison.Ordinal) && l.EndsWith("errors 0", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("from due:", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("largest WAL seen", StringComparison.Ordinal));
    }

    // More players than one address may create accounts in a minute by default: the trials' servers must
    // take the load run's limits, or the players are never made.
    [Fact]
    public async Task A_kill_trial_restarts_the_server_on_its_data_and_counts_no_acknowledged_write_lost()
    {
        var (exitCode, text) = await RunTool("--kill-trials", "1", "--clients", "30", "--rate", "300");
        Assert.True(exitCode == 0, text);
        // The pattern asks for at least one acknowledged write, so a run in which nothing was
        // written cannot pass as "0 lost".
        Assert.Matches(@"1 kills: [1-9]\d* acknowledged writes, 0 players' acknowledged writes lost", text);
    }

    private static async Task<(int ExitCode, string Output)> RunTool(params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "ServerLoad.dll"));
        foreach (string a in args)
            info.ArgumentList.Add(a);
        using var tool = Process.Start(info)!;
        // Both reads start before the wait: a full pipe would block the tool's next write, and it
        // would never exit.
        var output = tool.StandardOutput.ReadToEndAsync();
        var errors = tool.StandardError.ReadToEndAsync();
        // After three minutes the wait throws, so a hanging tool fails the test instead of
        // stalling the suite.
        using (var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(3)))
            await tool.WaitForExitAsync(timeout.Token);
        return (tool.ExitCode, await output + await errors);
    }
}
