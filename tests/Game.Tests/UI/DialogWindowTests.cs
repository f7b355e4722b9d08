using System.Text.RegularExpressions;
using Noctaris.Game.Tests.App;
using StbImageSharp;

namespace Noctaris.Game.Tests.UI;

/// <summary>
/// The dialog test scene in the real window: the confirmation fades in over "Stage_1", and a mouse click
/// on its yes button presses it. The click runs under a virtual display of its own, so no other test's
/// window can lie over the point clicked.
/// </summary>
public class DialogWindowTests
{
    private static void RequireDisplay() =>
        Assert.True(!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
                    || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")),
            "This test opens a real window: run the tests under a display, e.g. xvfb-run -a dotnet test Noctaris.sln");

    [Fact]
    public void TheScreenshotCatchesTheDialogFadingInOverTheStage()
    {
        RequireDisplay();
        string shot = Path.Combine(Path.GetTempPath(), $"noctaris-dialog-{Guid.NewGuid():N}.png");
        try
        {
            // The fade scene steps the dialog's fade itself in small steps and holds it half-way, so a slow frame
            // cannot carry it past, and the last frame catches it: the hold comes within about a hundred frames
            // (the frame rate is capped), well inside the run.
            var (code, output) = AppProcess.Run(TimeSpan.FromMinutes(3), "--scene", "DialogFadeTest", "--frames", "360", "--screenshot", shot);
            Assert.True(code == 0, output);
            Assert.Contains("DialogTest: showing DialogConfirm", output);
            var state = Regex.Match(output, @"DialogTest: at the end DialogConfirm is (\w+) at alpha ([0-9.]+)");
            Assert.True(state.Success, output);
            Assert.Equal("FADE_IN_GLOW", state.Groups[1].Value);
            float alpha = float.Parse(state.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture);
            Assert.InRange(alpha, 0.5f, 0.6f);

            // The stage's green shows beside the dialog, and the half-shown dark panel dims it inside. The stage
            // plays on under the dialog (its ship, enemies and blasts pass by, and how far it has scrolled by the
            // last frame depends on how fast the machine drew), so each side is the median of a strip: beside the
            // dialog the whole height of the screen between the HUD's bars, so a river or a road crossing part of
            // it leaves the ground's colour.
            var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
            (int R, int G, int B) Median(int x0, int x1, int y0, int y1)
            {
                var channels = new[] { new List<int>(), new List<int>(), new List<int>() };
                for (int y = y0; y < y1; y++)
                    for (int x = x0; x < x1; x++)
                        for (int c = 0; c < 3; c++)
                            channels[c].Add(image.Data[(y * image.Width + x) * 4 + c]);
                foreach (var list in channels) list.Sort();
                return (channels[0][channels[0].Count / 2], channels[1][channels[1].Count / 2], channels[2][channels[2].Count / 2]);
            }
            var beside = Median(500, 535, 150, 900);
            Assert.True(beside.G > beside.R && beside.G > beside.B, $"no stage beside the dialog: {beside}");
            // The panel dims what lies under it: the strip just outside it at the same height shows the same ground.
            var outside = Median(500, 535, 340, 500);
            var panel = Median(465, 485, 340, 500);
            Assert.True(panel.G < outside.G * (1f - 0.4f * alpha), $"no panel over the stage: {panel} beside {outside} at alpha {alpha}");
        }
        finally
        {
            if (File.Exists(shot)) File.Delete(shot);
        }
    }

    /// <summary>
    /// Starts the game on the dialog test scene, waits until it logs where the yes button is, moves the
    /// mouse there in window pixels (through the letterbox the window puts the surface in) and presses and
    /// releases the left button (CLICK: held a moment, or a tap whose press and release reach one frame),
    /// then waits for the press to be logged.
    /// </summary>
    private const string ClickScript = """
        set -u
        log="$1"; dll="$2"
        dotnet "$dll" --scene DialogTest --frames 3600 >"$log" 2>&1 &
        game=$!
        line=""
        for _ in $(seq 600); do
          line=$(grep -m1 'DialogConfirm takes input; BtnYes at' "$log" || true)
          [ -n "$line" ] && break
          sleep 0.1
        done
        [ -n "$line" ] || { echo "the dialog never took input"; kill $game; exit 3; }
        win=$(xdotool search --sync --onlyvisible --pid $game | head -n1)
        eval $(xdotool getwindowgeometry --shell "$win")
        read sx sy sw sh <<<"$(echo "$line" | sed -E 's/.*at \(([0-9-]+), ([0-9-]+)\) of ([0-9]+)x([0-9]+).*/\1 \2 \3 \4/')"
        read wx wy <<<"$(awk -v W=$WIDTH -v H=$HEIGHT -v x=$sx -v y=$sy -v w=$sw -v h=$sh 'BEGIN {
          s = W / w; if (H / h < s) s = H / h;
          ox = int((W - w * s) / 2); oy = int((H - h * s) / 2);
          printf "%d %d", ox + x * s, oy + (h - y) * s }')"
        echo "clicking window $win at $wx,$wy"
        xdotool mousemove --window "$win" "$wx" "$wy"
        sleep 0.3
        CLICK
        for _ in $(seq 100); do
          grep -q 'DialogTest: pressed BtnYes' "$log" && break
          sleep 0.1
        done
        kill $game 2>/dev/null
        wait $game 2>/dev/null
        cat "$log"
        """;

    [Theory]
    [InlineData("held", "xdotool mousedown 1; sleep 0.15; xdotool mouseup 1")]
    [InlineData("tap", "xdotool click 1")]
    public async Task AMouseClickOnTheDialogsButtonPressesIt(string name, string click)
    {
        RequireDisplay();
        string output = await Noctaris.Game.Tests.App.WindowScript.RunAsync("click-" + name,
            ClickScript.Replace("CLICK", click, StringComparison.Ordinal));
        Assert.Contains("DialogTest: pressed BtnYes", output);
        Assert.DoesNotContain("[exception]", output);
    }
}
