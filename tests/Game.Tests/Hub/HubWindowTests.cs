/*
 * Starts the built game as a separate process and judges it only by its log. A shell script writes
 * the seeded preferences, launches the game, waits for the hub to report that it takes input, then
 * moves a real pointer with xdotool and prints the log at the end. The test passes that script to
 * WindowScript and reads scenes, map heights and the selected stage out of the returned text, so
 * the log wording is part of the contract.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Noctaris.Core;

namespace Noctaris.Game.Tests.Hub;

/// <summary>
/// A second run in the real window, under a virtual display of its own: from the first scene through the
/// title into the hub (not into a stage); a mouse drag pulls the map beyond its end and it springs back; a
/// click on the second stage selects it and shows its details.
/// </summary>
public class HubWindowTests
{
    /// <summary>
    /// tow turns a logged point, counted from the bottom left, into window pixels counted from the
    /// top left, allowing for bars when the proportions differ. With a logged size of 1080x1920 in
    /// a 540x960 window the scale is 0.5, so (540, 480) becomes (270, 720). The drag climbs 12
    /// steps of 20 pixels. The wait for the hub ends after about 90 seconds with exit code 3.
    /// </summary>
    private const string Script = """
        set -u
        log="$1"; dll="$2"
        mkdir -p "$NOCTARIS_DATA_DIR"
        cat > "$NOCTARIS_DATA_DIR/prefs.json" <<'JSON'
        @PREFS@
        JSON
        dotnet "$dll" --frames 100000 >"$log" 2>&1 &
        game=$!
        line=""
        for _ in $(seq 900); do
          line=$(grep -m1 'Hub: the map takes input' "$log" || true)
          [ -n "$line" ] && break
          sleep 0.1
        done
        [ -n "$line" ] || { echo "the hub never took input"; kill $game; cat "$log"; exit 3; }
        sleep 2
        win=$(xdotool search --sync --onlyvisible --pid $game | head -n1)
        eval $(xdotool getwindowgeometry --shell "$win")
        read sw sh <<<"$(echo "$line" | sed -E 's/.* of ([0-9]+)x([0-9]+).*/\1 \2/')"
        tow() { awk -v W=$WIDTH -v H=$HEIGHT -v x=$1 -v y=$2 -v w=$sw -v h=$sh 'BEGIN {
          s = W / w; if (H / h < s) s = H / h; ox = int((W - w * s) / 2); oy = int((H - h * s) / 2);
          printf "%d %d", ox + x * s, oy + (h - y) * s }'; }
        pt() { echo "$line" | sed -E "s/.*$1 at \(([0-9-]+), ([0-9-]+)\).*/\1 \2/"; }
        read mx my <<<"$(pt 'map centre')"
        read x y <<<"$(tow $mx $((my - 120)))"
        xdotool mousemove --window "$win" $x $y; sleep 0.3; xdotool mousedown 1
        for i in $(seq 1 12); do xdotool mousemove --window "$win" $x $((y - 20 * i)); sleep 0.04; done
        sleep 0.2; xdotool mouseup 1
        for _ in $(seq 60); do grep -q 'Hub: map at rest' "$log" && break; sleep 0.1; done
        sleep 0.5
        read x y <<<"$(tow $(pt btnstage_2))"
        xdotool mousemove --window "$win" $x $y; sleep 0.3; xdotool mousedown 1; sleep 0.1; xdotool mouseup 1
        for _ in $(seq 50); do grep -q 'Hub: selected stage 2' "$log" && break; sleep 0.1; done
        sleep 1.5
        kill $game 2>/dev/null
        wait $game 2>/dev/null
        cat "$log"
        """;

    /// <summary>The store of a second run: consent given, the intro seen, the first stage completed.</summary>
    private static string SecondRunPreferences() => Noctaris.Game.Tests.App.WindowScript.Preferences(() =>
    {
        PlayerPrefsWrapper.SetInt("Agreement_Signed", 1);
        SaveGame.IsIntroPlayed = true;
        PlayerPrefsWrapper.SetInt("Stage1Status", 2);
    });

    [Fact]
    public async Task ASecondRunBootsIntoTheHubWhoseMapDragsSpringsBackAndSelectsByClick()
    {
        // Without a display the test fails with instructions instead of being skipped.
        Assert.True(!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "This test opens a real window: run the tests under a display, e.g. xvfb-run -a dotnet test Noctaris.sln");
        string output = await Noctaris.Game.Tests.App.WindowScript.RunAsync("hub", Script.Replace("@PREFS@", SecondRunPreferences()));
        Assert.Contains("Scene \"TitleScreen\" loaded.", output);
        Assert.Contains("Scene \"SelectStage\" loaded.", output);
        Assert.DoesNotContain("Scene \"Stage_1\" loaded.", output);

        var letGo = Regex.Match(output, @"Hub: map let go at y ([0-9.-]+)");
        Assert.True(letGo.Success, output);
        // The log writes a dot as decimal separator, so parsing must not follow the machine's
        // culture.
        float pulled = float.Parse(letGo.Groups[1].Value, CultureInfo.InvariantCulture);
        var rest = Regex.Match(output, @"Hub: map at rest at y ([0-9.-]+)");
        Assert.True(rest.Success, output);
        float settled = float.Parse(rest.Groups[1].Value, CultureInfo.InvariantCulture);
        // Dragging upwards raises y, so a map pulled past its end is let go higher than it rests;
        // the 0.3 margin keeps a tiny drift from passing.
        Assert.True(pulled > settled + 0.3f, $"the drag did not pull the map beyond its end: let go at {pulled}, rest at {settled}");

        Assert.Contains("Hub: selected stage 2, playable True", output);
        Assert.Matches(@"Hub: at the end map at y [0-9.-]+, selected stage 2, details STAGE_DETAILS", output);
        Assert.DoesNotContain("[exception]", output);
        Assert.DoesNotContain("[error]", output);
    }
}
