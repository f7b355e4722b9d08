/*
 * Checks how a usable display is found before a window is opened. HasDisplay receives the
 * environment lookup and the X display opener as functions, so a dictionary and a stub stand in
 * for a real screen. An opener returns null on success and otherwise the reason for the failure,
 * which goes into the message. Only the last test calls the real opener, and only on Linux.
 */
using Noctaris.Engine.Raylib;

namespace Noctaris.Engine.Tests.Raylib;

public class DisplayCheckTests
{
    [Theory]
    [InlineData(true, null, null, false, "No display found")]
    [InlineData(true, ":99", null, true, "")]
    [InlineData(true, ":99", "wayland-0", true, "")]              // XWayland: the X display is used
    [InlineData(true, "garbage", null, false, "The X display \"garbage\" (DISPLAY) cannot be opened: refused;")]
    [InlineData(true, null, "wayland-0", false, "Only a Wayland display is set (WAYLAND_DISPLAY=wayland-0)")]
    [InlineData(true, "  ", "", false, "No display found")]       // blank values are no display
    [InlineData(false, null, null, true, "")]                      // systems that do not announce displays in the environment
    public void Finds_a_usable_display(bool x11OrWayland, string? display, string? wayland, bool expected, string says)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        var opened = new List<string>();
        // The stub opens ":99" alone and notes each name it is asked for, so the test can also
        // check which displays were tried.
        bool found = DisplayCheck.HasDisplay(x11OrWayland, name => env.GetValueOrDefault(name),
            name => { opened.Add(name); return name == ":99" ? null : "refused"; }, out string message);

        Assert.Equal(expected, found);
        // `says` is compared only on failure, and only as the start of the message; success must
        // leave an empty string.
        if (expected) Assert.Empty(message);
        else Assert.StartsWith(says, message);
        Assert.DoesNotContain('\n', message);
        // The pattern binds tighter than `&&`, and both bind tighter than `?:`. A named X display
        // is tried exactly once, so "garbage" gives one entry, while a null or blank name is never
        // tried.
        Assert.Equal(display is ":99" or "garbage" && x11OrWayland ? new[] { display } : Array.Empty<string>(), opened);
    }

    [Fact]
    public void Every_message_says_how_to_run_anyway()
    {
        Assert.Contains("xvfb-run -a", DisplayCheck.NoDisplayMessage);
        Assert.Contains("--headless", DisplayCheck.NoDisplayMessage);
        // WAYLAND_DISPLAY is missing here, so its lookup gives null and the message comes from the
        // refused X display.
        var env = new Dictionary<string, string?> { ["DISPLAY"] = "x:1" };
        DisplayCheck.HasDisplay(true, name => env.GetValueOrDefault(name), _ => "refused", out string message);
        Assert.Contains("xvfb-run -a", message);
        Assert.Contains("--headless", message);
    }

    [Fact]
    public void A_name_no_X_server_answers_to_is_refused_by_libX11()
    {
        if (!OperatingSystem.IsLinux()) return;
        // A non-null result is the reason for the refusal; null would mean that the display
        // opened.
        Assert.NotNull(DisplayCheck.TryOpenX11Display("garbage"));
        Assert.NotNull(DisplayCheck.TryOpenX11Display(":65000"));
    }
}
