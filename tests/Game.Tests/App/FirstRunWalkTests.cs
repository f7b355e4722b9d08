using Xunit.Abstractions;

namespace Noctaris.Game.Tests.App;

/// <summary>
/// A first run in the real window, driven by the mouse as a player would, one click a screen: consent, the
/// title, the intro stage, the menu in stage 1's scene, the loadout, play, the pause menu, the options, help,
/// back, credits, back, resume and resume. Each click is made where the dialog log says the button is, once
/// the screen takes input, and each must lead to the next screen. Every wait is bounded in real time and
/// generously: on a busy machine the intro alone can take minutes.
/// </summary>
public class FirstRunWalkTests
{
    private readonly ITestOutputHelper _out;

    public FirstRunWalkTests(ITestOutputHelper output) => _out = output;

    private const string Script = """
        set -u
        log="$1"; dll="$2"
        NOCTARIS_FOCUS_PAUSE=0 dotnet "$dll" --language ja >"$log" 2>&1 &
        game=$!
        # Lines of the log up to the last click: a screen is looked for only in what came after it.
        mark=0
        latest() { tail -n +$((mark + 1)) "$log" | grep "Dialogs: $1 takes input" | grep -e "${2:+; $2 at}" | tail -n1 || true; }
        # Waits (up to four minutes) for the dialog to take input (with the button shown, when one is named)
        # after the last click.
        await() {
          local until=$((SECONDS + 240))
          while [ $SECONDS -lt $until ]; do
            [ -n "$(latest "$1" "$2")" ] && return 0
            kill -0 $game 2>/dev/null || return 1
            sleep 0.2
          done
          return 1
        }
        win=""
        # Clicks (a tap: press and release at once) the button where the dialog's latest line puts it, once
        # the dialog has settled a moment (its list may still lay itself out).
        click() {
          local name="$1" button="$2" line
          await "$name" "$button" || { echo "WALK: no $name with $button"; kill $game 2>/dev/null; wait $game 2>/dev/null; cat "$log"; exit 3; }
          sleep 0.5
          line=$(latest "$name" "$button")
          [ -n "$win" ] || win=$(xdotool search --sync --onlyvisible --pid $game | head -n1)
          eval $(xdotool getwindowgeometry --shell "$win")
          read sw sh <<<"$(echo "$line" | sed -E 's/.* of ([0-9]+)x([0-9]+).*/\1 \2/')"
          read bx by <<<"$(echo "$line" | sed -E "s/.*; $button at \(([0-9-]+), ([0-9-]+)\).*/\1 \2/")"
          read x y <<<"$(awk -v W=$WIDTH -v H=$HEIGHT -v x=$bx -v y=$by -v w=$sw -v h=$sh 'BEGIN {
            s = W / w; if (H / h < s) s = H / h; ox = int((W - w * s) / 2); oy = int((H - h * s) / 2);
            printf "%d %d", ox + x * s, oy + (h - y) * s }')"
          xdotool mousemove --window "$win" $x $y; sleep 0.3
          mark=$(wc -l < "$log")
          xdotool click 1
          echo "WALK: $name $button"
        }
        click DialogRodo BtnContinue
        click DialogMobileSelectStage BtnGO
        click DialogMobileEquipShip BtnClose
        click DialogMobileGamePanel BtnQuit
        click DialogMobileQuitGame BtnOptions
        click DialogMobileOptions BtnHelp
        click DialogMobileHelp BtnBack
        click DialogMobileOptions BtnCredits
        click DialogMobileCredits BtnBack
        click DialogMobileOptions BtnResume
        click DialogMobileQuitGame BtnResume
        # Back in play the HUD waits in slow motion for a touch to fly: its buttons come with that touch.
        await DialogMobileGamePanel "" && echo "WALK: back in play"
        kill $game 2>/dev/null
        wait $game 2>/dev/null
        cat "$log"
        """;

    [Fact]
    public async Task AFirstRunIsWalkedScreenByScreenWithOneClickEach()
    {
        Assert.True(!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "This test opens a real window: run the tests under a display, e.g. xvfb-run -a dotnet test Noctaris.sln");
        string output = await WindowScript.RunAsync("walk", Script, TimeSpan.FromMinutes(20));
        _out.WriteLine(output);
        Assert.DoesNotContain("WALK: no ", output);
        foreach (var step in new[] { "DialogRodo BtnContinue", "DialogMobileSelectStage BtnGO", "DialogMobileEquipShip BtnClose",
                     "DialogMobileGamePanel BtnQuit", "DialogMobileQuitGame BtnOptions", "DialogMobileOptions BtnHelp",
                     "DialogMobileHelp BtnBack", "DialogMobileOptions BtnCredits", "DialogMobileCredits BtnBack",
                     "DialogMobileOptions BtnResume", "DialogMobileQuitGame BtnResume", "back in play" })
            Assert.Contains("WALK: " + step, output);
        foreach (var scene in new[] { "TitleScreen", "Stage_0", "Stage_1" })
            Assert.Contains($"Scene \"{scene}\" loaded.", output);
        Assert.DoesNotContain("[exception]", output);
        Assert.DoesNotContain("[error]", output);
    }
}
