using System.Text.RegularExpressions;
using Noctaris.Cards;
using Noctaris.Core;

namespace Noctaris.Game.Tests.Cards;

/// <summary>
/// The card radar in the real window, under a virtual display of its own: the showroom's radar button opens
/// it, the slider is dragged (and stepped by the keyboard) to the widest beam, Search spins the radar and Stop halts it, again until a
/// scan finds the card; Next then loads the radar's stage.
/// </summary>
public class RadarWindowTests
{
    // Positions are the showroom's on its 540 x 960 screen (front camera: 96 pixels a unit, centre 270, 480).
    private const string Script = """
        set -u
        log="$1"; dll="$2"
        mkdir -p "$NOCTARIS_DATA_DIR"
        cat > "$NOCTARIS_DATA_DIR/prefs.json" <<'JSON'
        @PREFS@
        JSON
        dotnet "$dll" --scene Bestiary --frames 100000 >"$log" 2>&1 &
        game=$!
        wait_for() { for _ in $(seq $2); do grep -q "$1" "$log" && return 0; sleep 0.1; done; return 1; }
        wait_for 'Bestiary: the radar button is open' 600 || { echo "the radar button never opened"; kill $game; cat "$log"; exit 3; }
        sleep 1.5
        win=$(xdotool search --sync --onlyvisible --pid $game | head -n1)
        eval $(xdotool getwindowgeometry --shell "$win")
        tow() { awk -v W=$WIDTH -v H=$HEIGHT -v x=$1 -v y=$2 'BEGIN {
          s = W / 540; if (H / 960 < s) s = H / 960; ox = int((W - 540 * s) / 2); oy = int((H - 960 * s) / 2);
          printf "%d %d", ox + x * s, oy + y * s }'; }
        click() { read x y <<<"$(tow $1 $2)"; xdotool mousemove --window "$win" $x $y; sleep 0.2; xdotool mousedown 1; sleep 0.1; xdotool mouseup 1; }
        click 448 52
        wait_for 'Radar: shown' 200 || { echo "the radar never showed"; kill $game; cat "$log"; exit 3; }
        sleep 1
        # The widest beam: a slow drag of the slider's knob to the end of its track, and the keyboard as well
        # (Down takes the first control, Down again the slider, Right widens), so a busy machine cannot drop the drag.
        read x y <<<"$(tow 116 749)"
        xdotool mousemove --window "$win" $x $y; sleep 0.2; xdotool mousedown 1
        for i in $(seq 1 90); do read x y <<<"$(tow $((116 + i * 4)) 749)"; xdotool mousemove --window "$win" $x $y; sleep 0.04; done
        sleep 0.2; xdotool mouseup 1
        sleep 0.3
        for k in Down Down Right Right Right Right Right Right Right Right Right Right; do xdotool key --window "$win" $k; sleep 0.15; done
        sleep 0.5
        for try in $(seq 1 10); do
          n=$(grep -c 'Radar: scan found' "$log")
          r=$(grep -c 'Radar: ready for another scan' "$log")
          click 270 877
          sleep 1.5
          click 270 877
          for _ in $(seq 200); do [ "$(grep -c 'Radar: scan found' "$log")" -gt "$n" ] && break; sleep 0.1; done
          grep -q 'Radar: scan found the card' "$log" && break
          for _ in $(seq 100); do [ "$(grep -c 'Radar: ready for another scan' "$log")" -gt "$r" ] && break; sleep 0.1; done
          sleep 0.3
        done
        sleep 0.8
        click 270 877
        wait_for 'Scene "Stage_' 300
        sleep 1
        kill $game 2>/dev/null
        wait $game 2>/dev/null
        cat "$log"
        """;

    /// <summary>A store with four permanent cards, stars for ten wide scans and stages 1 to 3 open; the description seen.</summary>
    private static string Preferences() => Noctaris.Game.Tests.App.WindowScript.Preferences(() =>
    {
        PlayerPrefsWrapper.SetInt("Agreement_Signed", 1);
        SaveGame.IsIntroPlayed = true;
        SaveGame.CurrentNumCollectedStars = 50000;
        foreach (int n in new[] { 1, 2, 3, 9 }) PlayerPrefsWrapper.SetIntSecure("CCard" + n, 1);
        for (int s = 1; s <= 3; s++) PlayerPrefsWrapper.SetInt(GameSettings.GetStageStatusKey(GameSettings.EStageType.NORMAL, s), 1);
        DialogMobileRadar.DescriptionShown = true;
    });

    [Fact]
    public async Task TheRadarSpinsStopsAndItsSuccessLoadsTheRadarsStage()
    {
        Assert.True(!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "This test opens a real window: run the tests under a display, e.g. xvfb-run -a dotnet test Noctaris.sln");
        string output = await Noctaris.Game.Tests.App.WindowScript.RunAsync("radar", Script.Replace("@PREFS@", Preferences()));
        Assert.Contains("Bestiary: opening the radar", output);
        // The slider was dragged to the widest beam: the price of its far end with four cards held.
        Assert.True(Regex.IsMatch(output, @"Radar: scan paid 3400, beam \+/-100\.0"), output);
        var found = Regex.Match(output, @"Radar: card (\d+) waits on stage (\d+) at (\w+)");
        Assert.True(found.Success, output);
        Assert.NotEqual("5", found.Groups[2].Value);
        Assert.Contains("Bestiary: starting stage " + found.Groups[2].Value + " at " + found.Groups[3].Value, output);
        Assert.Contains("Scene \"Stage_" + found.Groups[2].Value + "\" loaded.", output);
        Assert.DoesNotContain("[exception]", output);
    }
}
