/*
 * Checks which addresses Network.OpenUrl accepts, how the system opener would be started, and how
 * reachability can be forced. Network is reached through static members, so the constructor resets
 * it and installs a recording opener, and Dispose resets it again. Accepted addresses end up in
 * that recorder instead of a browser, and refusals are read from the log capture's sink.
 */
using Noctaris.Engine.Diagnostics;
using Noctaris.Engine.Platform.Testing;
using Noctaris.Engine.Web;

namespace Noctaris.Engine.Tests.Platform;

public class NetworkTests : IDisposable
{
    private readonly Noctaris.Engine.Testing.TestWorld _world = new();
    private readonly RecordingUrlOpener _opener = new();
    /// <summary>
    /// Field initialisers run from top to bottom, so this capture's world is created after
    /// `_world`; Dispose takes them down in the reverse order.
    /// </summary>
    private readonly LogCapture _log = new();

    public NetworkTests()
    {
        Network.ResetToDefaults();
        Network.UrlOpener = _opener;
    }

    public void Dispose()
    {
        // The using declaration disposes `_world` when the method ends, after the reset and after
        // `_log`.
        using var world = _world;
        Network.ResetToDefaults();
        _log.Dispose();
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("JavaScript://%0aalert(1)")]
    [InlineData("data:text/html,<script>alert(1)</script>")]
    [InlineData("ftp://example.com/file")]
    [InlineData("/etc/passwd")]
    [InlineData("example.com")]
    [InlineData("-d https://example.com")]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(null)]
    public void Anything_but_an_absolute_http_or_https_url_is_refused_and_logged(string? url)
    {
        // The `!` only quiets the compiler: a null address must give false and a warning, not an
        // exception.
        Assert.False(Network.OpenUrl(url!));
        Assert.Empty(_opener.Opened);
        Assert.True(_log.Sink.Contains(LogLevel.Warning, "Refused to open"));
    }

    /// <summary>
    /// In the second case the scheme and host become lower case, spaces turn into %20 and quotes
    /// into %22, while `;`, `&amp;` and `=` stay as they are.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/", "https://example.com/")]
    [InlineData("HTTP://Example.com/a b?q=1;rm -rf /&x=\"y\"", "http://example.com/a%20b?q=1;rm%20-rf%20/&x=%22y%22")]
    public void An_accepted_url_reaches_the_opener_whole_and_escaped(string url, string expected)
    {
        Assert.True(Network.OpenUrl(url));
        Assert.Equal(new[] { expected }, _opener.Opened);
    }

    [Fact]
    public void The_system_opener_passes_the_url_as_one_argument_without_a_shell()
    {
        const string url = "https://example.com/?a=1&b=$(touch%20x)";
        // Only the start info is built and nothing is launched. Without a shell, `$(...)` stays
        // plain text, and Arguments has to be empty because Process.Start refuses a start info
        // that fills both it and ArgumentList.
        var info = SystemUrlOpener.CreateStartInfo(url);
        Assert.False(info.UseShellExecute);
        Assert.Equal(url, Assert.Single(info.ArgumentList));
        Assert.Equal("", info.Arguments);
        if (OperatingSystem.IsLinux()) Assert.Equal("xdg-open", info.FileName);
    }

    [Fact]
    public void Reachability_can_be_forced_and_released()
    {
        Network.ForceReachability(Reachability.NotReachable);
        Assert.Equal(Reachability.NotReachable, Network.Reachability);
        Network.ForceReachability(Reachability.ViaLocalNetwork);
        Assert.True(Network.IsReachable);
        Network.ClearForced();
        Assert.True(Enum.IsDefined(Network.Reachability)); // the real probe answers something sane
    }
}
