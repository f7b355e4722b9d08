using System.Globalization;
using Noctaris.Core;
using Noctaris.Engine.Storage;
using Noctaris.Engine.Testing;
using Xunit.Abstractions;

namespace Noctaris.Game.Tests.App;

/// <summary>
/// A new player's first session in the real window, on a fresh data folder, through the window's input as a
/// player would: consent, the intro, the map in stage 1's scene, the loadout, stage 1 flown by the game's own
/// autopilot (started with "--autopilot"; its finger is up while the ship does not fly, so the menus take only
/// the mouse clicks made here), the results, the map, the shop with its guide and the first purchase, the way
/// out of the shop; a lost stage 1 is played again from the map's Start (three tries at most); then a press on
/// stage 2's node, the map's Start and the loadout into stage 2's own scene. At each screen the script waits
/// until the screen says it takes input, keeps a copy of the preferences (the hangar, the star balance and
/// stage 1's status are checked from them) and marks the sound recorded so far: what the mixer put out is
/// recorded from the sound server's null sink "cap" (CI starts one; elsewhere the sound checks are left out,
/// saying why). Every wait polls for its condition and is bounded; a stage may take minutes on a busy machine.
/// The session runs alone, after the parallel tests: stage 1 must be won within three tries, and a software-drawn
/// window that shares the machine with every other test class draws too few frames for the pilot to fly well.
/// </summary>
[Collection(Noctaris.Game.Tests.TextAudio.RealWindowCollection.Name)]
public class FirstSessionWindowTests
{
    private readonly ITestOutputHelper _out;

    public FirstSessionWindowTests(ITestOutputHelper output) => _out = output;

    private const string Script = """
        set -u
        log="$1"; dll="$2"
        work=$(dirname "$log"); data="$NOCTARIS_DATA_DIR"; mkdir -p "$data"
        rec=""; audio=""
        if pactl info 2>/dev/null | grep -q '^Default Sink: cap$'; then
          rec="$work/heard.raw"
          parec -d cap.monitor --format=s16le --rate=48000 --channels=2 --raw --latency-msec=50 >"$rec" 2>/dev/null &
          audio=$!
        else
          echo "AUDIO: no sound server with the null sink cap as its default output"
        fi
        # The game's own autopilot flies the stages; it lifts its finger whenever the ship is not flying, so the
        # menus take only the clicks made here.
        NOCTARIS_FOCUS_PAUSE=0 dotnet "$dll" --autopilot >"$log" 2>&1 &
        game=$!
        stop() { kill $game 2>/dev/null; wait $game 2>/dev/null; [ -n "$audio" ] && kill $audio 2>/dev/null; }
        fail() { echo "SESSION: $1 (last screen taking input: $(grep -oE 'Dialogs: [^ ]+ takes input' "$log" | tail -n1))"; stop; exit 3; }
        mark=0
        latest() { tail -n +$((mark + 1)) "$log" | grep "Dialogs: $1 takes input" | grep -e "${2:+; $2 at}" | tail -n1 || true; }
        # Waits up to T seconds (default 240) for the dialog to take input after the last click, with the button shown.
        await() {
          local until=$((SECONDS + ${3:-240}))
          while [ $SECONDS -lt $until ]; do
            [ -n "$(latest "$1" "$2")" ] && return 0
            kill -0 $game 2>/dev/null || return 1
            sleep 0.25
          done
          return 1
        }
        # Waits up to T seconds for a log line matching the pattern after the last click.
        await_log() {
          local until=$((SECONDS + $2))
          while [ $SECONDS -lt $until ]; do
            tail -n +$((mark + 1)) "$log" | grep -qE "$1" && return 0
            kill -0 $game 2>/dev/null || return 1
            sleep 0.25
          done
          return 1
        }
        win=""
        geometry() {
          [ -n "$win" ] || win=$(xdotool search --sync --onlyvisible --pid $game | head -n1)
          eval $(xdotool getwindowgeometry --shell "$win")
        }
        # Window pixels of a point given in the render surface's pixels (y up) of a "takes input" line.
        at() {
          local line="$1" bx="$2" by="$3" sw sh
          read sw sh <<<"$(echo "$line" | sed -E 's/.* of ([0-9]+)x([0-9]+).*/\1 \2/')"
          awk -v W=$WIDTH -v H=$HEIGHT -v x=$bx -v y=$by -v w=$sw -v h=$sh 'BEGIN {
            s = W / w; if (H / h < s) s = H / h; ox = int((W - w * s) / 2); oy = int((H - h * s) / 2);
            printf "%d %d", ox + x * s, oy + (h - y) * s }'
        }
        # Records the step: the preferences as they are now, and where the recording stands.
        note() {
          echo "STEP: $1"
          [ -f "$data/prefs.json" ] && echo "PREFS $1 $(base64 -w0 "$data/prefs.json")"
          [ -n "$rec" ] && echo "$1 $(stat -c %s "$rec")" >>"$work/heard.txt"
          return 0
        }
        # A plain entry of the preferences as they are now ("" when absent).
        plain() {
          python3 -c 'import json,sys; v=json.load(open(sys.argv[1]))["values"].get(sys.argv[2]); print("" if v is None else next(iter(v.values())))' "$data/prefs.json" "$1" 2>/dev/null
        }
        # Presses the button where the screen's latest line puts it.
        press() {
          local name="$1" button="$2" line x y
          line=$(latest "$name" "$button")
          geometry
          read x y <<<"$(at "$line" $(echo "$line" | sed -E "s/.*; $button at \(([0-9-]+), ([0-9-]+)\).*/\1 \2/"))"
          xdotool mousemove --window "$win" $x $y; sleep 0.3
          mark=$(wc -l < "$log")
          # Held over several frames: a press and release that reach a slow frame together are never seen down.
          xdotool mousedown 1; sleep 0.25; xdotool mouseup 1
          echo "PRESSED: $name $button"
        }
        # Waits for the screen, lets it settle (S seconds, default 1), notes the step, then presses the button.
        click() {
          await "$1" "$2" "${4:-240}" || fail "no $1 with $2 for $3"
          sleep "${5:-1}"
          note "$3"
          press "$1" "$2"
        }
        # One flight: waits (bounded) for the stage's end, the trophy of a first boss beaten or the results.
        fly() {
          await_log 'Dialogs: (DialogMobileStageSummary|DialogMobileBossTrophy) takes input' 420 || fail "stage $1 did not end"
          # A first boss beaten shows its trophy before the results: leave it as a player would.
          if await DialogMobileBossTrophy "" 5; then
            tb=$(latest DialogMobileBossTrophy "" | grep -oE '; [A-Za-z_]+ at' | sed -E 's/; (.*) at/\1/' | grep -iE 'back|close|next|continue|ok' | head -n1)
            [ -n "$tb" ] && click DialogMobileBossTrophy "$tb" "trophy-$1" 30
          fi
        }

        # The first screen can be up before the sound device has started playing: the music is listened for a
        # moment longer there.
        click DialogRodo BtnContinue consent 120 2
        click DialogMobileSelectStage BtnGO map 300
        try=0
        while :; do
          try=$((try + 1))
          click DialogMobileEquipShip BtnClose "loadout-$try" 120
          await DialogMobileGamePanel "" 120 || fail "stage 1 did not start (try $try)"
          sleep 2; note "stage-$try"
          fly "$try"
          click DialogMobileStageSummary BtnNextStage "results-$try" 120
          status=$(plain Stage1Status)
          echo "TRY: $try status ${status:-none}"
          if [ $try -eq 1 ]; then
            # The first way back to the map leads through the guided shop visit and the first purchase.
            click DialogMobileSelectStage BtnUpgradeShop map-after 120
            click DialogMobileWeaponDetails BtnResume guide 60
            click DialogMobileUpgradeShop plus_single_shot shop 60
            sleep 2; note bought
            click DialogMobileWeaponDetails BtnResume production 90
            click DialogMobileUpgradeShop BtnClose shop-done 60
          fi
          [ "$status" = 2 ] && break
          [ $try -ge 3 ] && fail "stage 1 lost three times"
          # A lost stage stays selected: the map's Start plays it again.
          click DialogMobileSelectStage BtnGO "map-retry-$try" 120
        done
        # The map keeps the stage just played selected: the next one is a press on its node, then Start.
        click DialogMobileSelectStage btnstage_2 map-next 120
        await_log 'Hub: selected stage 2' 30 || fail "the press on stage 2's node selected nothing"
        mark=0; sleep 1; press DialogMobileSelectStage BtnGO
        click DialogMobileEquipShip BtnClose loadout-next 120
        await DialogMobileGamePanel "" 120 || fail "the next stage did not start"
        sleep 2; note next-stage
        stop
        echo "SCENES: $(grep -oE 'Scene "[^"]+" loaded' "$log" | tr '\n' ' ')"
        grep -E 'Hub: selected stage' "$log"
        grep -E '\[(error|exception)\]' "$log" | head -n 20
        # How loud the mixer's output was in the two seconds before each step (peak of either side, 0 to 1).
        if [ -n "$rec" ]; then
          python3 - "$rec" "$work/heard.txt" <<'PY'
        import sys, array
        raw = open(sys.argv[1], 'rb').read()
        samples = array.array('h'); samples.frombytes(raw[:len(raw) // 4 * 4])
        for line in open(sys.argv[2]):
            step, at = line.split()
            end = min(int(at) // 2, len(samples)); begin = max(0, end - 48000 * 2 * 2)
            peak = max((abs(v) for v in samples[begin:end]), default=0)
            print(f'LEVEL {step} {peak / 32768:.4f}')
        PY
        fi
        echo "SESSION: done"
        """;

    /// <summary>What the preferences held at a step: the hangar, the star balance and stage 1's status.</summary>
    private sealed record Saved(int Ships, int Stars, int Stage1Status);

    private static Saved Read(string base64)
    {
        string dir = Path.Combine(Path.GetTempPath(), "noctaris-session-prefs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllBytes(Path.Combine(dir, FilePreferencesStore.FileName), Convert.FromBase64String(base64));
            using var t = new TestWorld();
            t.World.PreferencesStore = new FilePreferencesStore(new DataFolder(dir));
            return new Saved(PlayerPrefsWrapper.GetIntSecure("HangarNumPlanes", 20), PlayerPrefsWrapper.GetIntSecure("PlayerXP", 0),
                PlayerPrefsWrapper.GetInt("Stage1Status", 0));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public async Task ANewPlayersFirstSessionIsPlayedThroughTheWindowToTheNextStage()
    {
        Assert.True(!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "This test opens a real window: run the tests under a display, e.g. xvfb-run -a dotnet test Noctaris.sln");
        string output = await WindowScript.RunAsync("session", Script, TimeSpan.FromMinutes(25));
        var lines = output.Split('\n');
        foreach (var l in lines.Where(l => !l.StartsWith("PREFS ", StringComparison.Ordinal))) _out.WriteLine(l);
        Assert.Contains("SESSION: done", lines);

        var saved = new Dictionary<string, Saved>();
        foreach (var l in lines.Where(l => l.StartsWith("PREFS ", StringComparison.Ordinal)))
        {
            var parts = l.Split(' ');
            saved[parts[1]] = Read(parts[2]);
        }
        // One ship per start, taken by the map's Start (and not again by the loadout or the scene load). A won
        // stage gives its ship back, is recorded completed and leads on to stage 2; a lost one keeps its ship,
        // stays open and is what the map's Start plays again.
        int tries = lines.Count(l => l.StartsWith("TRY: ", StringComparison.Ordinal));
        _out.WriteLine($"Stage 1 won on try {tries}.");
        Assert.Equal(20, saved["map"].Ships);
        for (int k = 1; k <= tries; k++)
        {
            string before = k == 1 ? "map" : $"map-retry-{k - 1}";
            Assert.Equal(saved[before].Ships - 1, saved[$"loadout-{k}"].Ships);
            Assert.Equal(saved[$"loadout-{k}"].Ships, saved[$"stage-{k}"].Ships);
            bool won = k == tries;
            Assert.Equal(won ? 2 : 1, saved[$"results-{k}"].Stage1Status);
            Assert.Equal(saved[$"stage-{k}"].Ships + (won ? 1 : 0), saved[$"results-{k}"].Ships);
        }
        Assert.Equal(saved["map-next"].Ships - 1, saved["next-stage"].Ships);
        if (tries == 1)
            Assert.Equal(new[] { 20, 19, 20, 20, 19 }, new[] { "map", "stage-1", "results-1", "map-next", "next-stage" }.Select(k => saved[k].Ships));
        // The press on the node selected stage 2, and Start went on into its own scene.
        Assert.Contains(lines, l => l.Contains("Hub: selected stage 2, playable True", StringComparison.Ordinal));
        Assert.Contains("Scene \"Stage_2\" loaded", output, StringComparison.Ordinal);
        Assert.Equal(2, saved["next-stage"].Stage1Status);
        // The stars the stage brought in pay for the guided purchase.
        Assert.True(saved["shop"].Stars > 0, $"no stars after stage 1 ({saved["shop"].Stars})");
        Assert.True(saved["bought"].Stars < saved["shop"].Stars, $"the purchase left the balance at {saved["bought"].Stars}");

        if (lines.Any(l => l.StartsWith("AUDIO: ", StringComparison.Ordinal)))
        {
            // CI starts the sound server: there a missing one is a broken set-up.
            Assert.False(Environment.GetEnvironmentVariable("CI") == "true", "no sound server to record from in CI");
            return;
        }
        var levels = lines.Where(l => l.StartsWith("LEVEL ", StringComparison.Ordinal))
            .Select(l => l.Split(' ')).ToDictionary(p => p[1], p => float.Parse(p[2], CultureInfo.InvariantCulture));
        foreach (var step in new[] { "consent", "map", "loadout-1", "results-1", "map-after", "guide", "shop", "production", "shop-done", "map-next", "loadout-next" })
            Assert.True(levels[step] > 0.01f, $"silence at {step} (peak {levels[step]:0.0000})");
    }
}
