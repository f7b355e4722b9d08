namespace Noctaris.Game.Tests.UI.Options;

/// <summary>
/// The options scene in the real window, under a virtual display of its own: a mouse click on the
/// language arrow changes the language, a drag of the music knob lowers the music volume, and the wheel
/// scrolls the list.
/// </summary>
public class OptionsWindowTests
{
    /// <summary>
    /// Starts the game on the options scene, waits until it logs where its controls are, and works them with
    /// the mouse in window pixels (through the letterbox the window puts the surface in).
    /// </summary>
    private const string Script = """
        set -u
        log="$1"; dll="$2"
        dotnet "$dll" --scene OptionsTest --frames 100000 >"$log" 2>&1 &
        game=$!
        line=""
        for _ in $(seq 600); do
          line=$(grep -m1 'options take input' "$log" || true)
          [ -n "$line" ] && break
          sleep 0.1
        done
        [ -n "$line" ] || { echo "the options never took input"; kill $game; exit 3; }
        win=$(xdotool search --sync --onlyvisible --pid $game | head -n1)
        eval $(xdotool getwindowgeometry --shell "$win")
        read sw sh <<<"$(echo "$line" | sed -E 's/.* of ([0-9]+)x([0-9]+).*/\1 \2/')"
        tow() { awk -v W=$WIDTH -v H=$HEIGHT -v x=$1 -v y=$2 -v w=$sw -v h=$sh 'BEGIN {
          s = W / w; if (H / h < s) s = H / h; ox = int((W - w * s) / 2); oy = int((H - h * s) / 2);
          printf "%d %d", ox + x * s, oy + (h - y) * s }'; }
        pt() { echo "$line" | sed -E "s/.*$1 at \(([0-9-]+), ([0-9-]+)\).*/\1 \2/"; }
        read x y <<<"$(tow $(pt BtnNextLang))"
        xdotool mousemove --window "$win" $x $y; sleep 0.3; xdotool mousedown 1; sleep 0.1; xdotool mouseup 1
        for _ in $(seq 50); do grep -q 'OptionsTest: language' "$log" && break; sleep 0.1; done
        read x y <<<"$(tow $(pt SliderMusic))"
        xdotool mousemove --window "$win" $x $y; sleep 0.3; xdotool mousedown 1
        for i in $(seq 1 10); do xdotool mousemove --window "$win" $((x - 12 * i)) $y; sleep 0.05; done
        sleep 0.3; xdotool mouseup 1; sleep 0.3
        read x y <<<"$(tow 270 600)"
        xdotool mousemove --window "$win" $x $y; sleep 0.2
        for i in 1 2 3 4 5; do xdotool click 5; sleep 0.05; done
        sleep 1.5
        kill $game 2>/dev/null
        wait $game 2>/dev/null
        cat "$log"
        """;

    [Fact]
    public async Task TheMouseChangesTheLanguageAndTheMusicVolume()
    {
        Assert.True(!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "This test opens a real window: run the tests under a display, e.g. xvfb-run -a dotnet test Noctaris.sln");
        string output = await Noctaris.Game.Tests.App.WindowScript.RunAsync("options", Script);
        Assert.Contains("OptionsTest: language FRENCH", output);
        var end = System.Text.RegularExpressions.Regex.Match(output, @"at the end music ([0-9.]+), language (\w+), list scrolled ([0-9.-]+)");
        Assert.True(end.Success, output);
        Assert.InRange(float.Parse(end.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), 0f, 0.5f);
        Assert.Equal("FRENCH", end.Groups[2].Value);
        Assert.True(float.Parse(end.Groups[3].Value, System.Globalization.CultureInfo.InvariantCulture) > 0.5f, output); // the wheel scrolled the list
        Assert.DoesNotContain("[exception]", output);
    }
}
