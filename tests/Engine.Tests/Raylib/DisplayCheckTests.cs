using Noctaris.Engine.Raylib;

namespace Noctaris.Engine.Tests.Raylib;

public class DisplayCheckTests
{
    [Theory]
    [InlineData(true, null, null, false)]
    [InlineData(true, ":99", null, true)]
    [InlineData(true, null, "wayland-0", true)]
    [InlineData(true, "  ", "", false)]          // blank values are no display
    [InlineData(false, null, null, true)]        // systems that do not announce displays in the environment
    public void Finds_a_display_from_the_environment(bool x11OrWayland, string? display, string? wayland, bool expected)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        bool found = DisplayCheck.HasDisplay(x11OrWayland, name => env.GetValueOrDefault(name), out string message);
        Assert.Equal(expected, found);
        Assert.Equal(expected ? string.Empty : DisplayCheck.NoDisplayMessage, message);
    }

    [Fact]
    public void The_message_says_how_to_run_anyway()
    {
        Assert.Contains("xvfb-run -a", DisplayCheck.NoDisplayMessage);
        Assert.Contains("--headless", DisplayCheck.NoDisplayMessage);
    }
}
