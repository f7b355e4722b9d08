using System.Globalization;
using Noctaris.Core;
using Noctaris.Engine.Storage;
using Noctaris.Engine.Testing;
using Xunit.Abstractions;

namespace Noctaris.Game.Tests.App;

/// <summary>
/// A new player's first session in the real window, on a fresh data folder, played with the mouse through the
/// window as a player would: consent, the intro, the map in stage 1's scene, the loadout, stage 1 (the mouse
/// held down and swept, dodging what comes down), the results, the map, the shop with its guide and the first
/// purchase, the way out of the shop, the loadout and the next start (stage 2 after a win; a lost stage 1
/// stays open and starts again, and its facts are checked instead). At each screen the script
/// waits until the screen says it takes input, keeps a copy of the preferences (the hangar and the star
/// balance are checked from them) and marks the sound recorded so far: what the mixer put out is recorded
/// from the sound server's null sink "cap" (CI starts one; elsewhere the sound checks are left out, saying
/// why). Every wait is bounded; a stage may take minutes on a busy machine.
/// </summary>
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
        NOCTARIS_FOCUS_PAUSE=0 dotnet "$dll" >"$log" 2>&1 &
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
        # Waits for the screen, notes the step, then presses the button where the screen's line puts it.
        click() {
          local name="$1" button="$2" step="$3" line x y
          await "$name" "$button" "${4:-240}" || fail "no $name with $button for $step"
          sleep 1
          note "$step"
          line=$(latest "$name" "$button")
          geometry
          read x y <<<"$(at "$line" $(echo "$line" | sed -E "s/.*; $button at \(([0-9-]+), ([0-9-]+)\).*/\1 \2/"))"
          xdotool mousemove --window "$win" $x $y; sleep 0.3
          mark=$(wc -l < "$log")
          xdotool mousedown 1; sleep 0.1; xdotool mouseup 1
          echo "PRESSED: $name $button"
        }
        # Plays the stage with the mouse held: the ship follows it and fires; the sweep finds the column with the
        # fewest enemy shots and beams coming down at the ship's height, as a player watching the screen would.
        play() {
          local until=$((SECONDS + 420)) x y
          geometry
          read x y <<<"$(at "of 540x960" 270 192)"
          xdotool mousemove --window "$win" $x $y mousedown 1
          python3 "$work/steer.py" "$win" "$log" "$mark" $((until - SECONDS)) || true
          xdotool mouseup 1
        }
        cat >"$work/steer.py" <<'PY'
        import subprocess, sys, time
        win, log, mark, limit = sys.argv[1], sys.argv[2], int(sys.argv[3]), float(sys.argv[4])
        g = dict(l.split('=') for l in subprocess.run(['xdotool', 'getwindowgeometry', '--shell', win], capture_output=True, text=True).stdout.split())
        W, H = int(g['WIDTH']), int(g['HEIGHT'])
        s = min(W / 540, H / 960); ox = int((W - 540 * s) / 2); oy = int((H - 960 * s) / 2)
        SW, SH = 135, 240                        # a quarter of the surface each way, sampled (not averaged)
        def frame():
            p = subprocess.run(['import', '-window', win, '-crop', f'{int(540*s)}x{int(960*s)}+{ox}+{oy}', '+repage',
                                '-sample', f'{SW}x{SH}!', 'rgb:-'], capture_output=True)
            return p.stdout if len(p.stdout) == SW * SH * 3 else None
        def shot(r, g, b):   # enemy shots: small saturated orange dots
            return r > 225 and 70 < g < 160 and b < 90
        def beam(r, g, b):   # beams: pink
            return r > 200 and b > 140 and g < 130
        fy = 0.80
        col = SW // 2; t0 = time.time(); sweep = 1; n = 0
        def move(c):
            x = ox + int((c + 0.5) / SW * 540 * s); y = oy + int(fy * 960 * s)
            subprocess.run(['xdotool', 'mousemove', '--window', win, str(x), str(y)])
        def ended():
            with open(log, errors='replace') as f:
                t = ''.join(f.readlines()[mark:])
            return 'DialogMobileStageSummary takes input' in t or 'DialogMobileBossTrophy takes input' in t
        ship_row = int(SH * (fy - 0.10))         # the ship flies about a tenth of the screen above the finger
        while time.time() - t0 < limit:
            n += 1
            if n % 10 == 0 and ended(): break
            img = frame()
            if img is None: continue
            top, bottom = max(0, ship_row - SH // 3), min(SH, ship_row + SH // 20)
            mask = bytearray(SW * SH); kind = {}
            for y in range(top, bottom):
                base = y * SW
                for x in range(SW):
                    i = (base + x) * 3
                    r, gg, b = img[i], img[i + 1], img[i + 2]
                    if shot(r, gg, b): mask[base + x] = 1
                    elif beam(r, gg, b): mask[base + x] = 2
            danger = [0.0] * SW
            seen = bytearray(SW * SH)
            for y in range(top, bottom):
                for x in range(SW):
                    k = y * SW + x
                    if not mask[k] or seen[k]: continue
                    stack = [k]; seen[k] = 1; pts = []
                    while stack:
                        q = stack.pop(); pts.append(q); qy, qx = divmod(q, SW)
                        for dy, dx in ((1, 0), (-1, 0), (0, 1), (0, -1)):
                            ny, nx = qy + dy, qx + dx
                            if top <= ny < bottom and 0 <= nx < SW:
                                m = ny * SW + nx
                                if mask[m] == mask[k] and not seen[m]: seen[m] = 1; stack.append(m)
                    is_beam = mask[k] == 2
                    if not is_beam and len(pts) > 40: continue      # a big orange thing is a roof or a wreck, not a shot
                    xs = [p % SW for p in pts]; ys = [p // SW for p in pts]
                    cx, cy = sum(xs) / len(xs), sum(ys) / len(ys)
                    near = 1.0 + 4.0 * (cy - top) / max(1, bottom - top)
                    lo_x, hi_x = (min(xs), max(xs)) if is_beam else (cx - 7, cx + 7)
                    for x2 in range(max(0, int(lo_x) - 4), min(SW, int(hi_x) + 5)):
                        danger[x2] += near * (3.0 if is_beam else 1.0)
            lo, hi = int(SW * 0.10), int(SW * 0.90)
            nxt = col + sweep * 4
            if nxt <= lo or nxt >= hi: sweep = -sweep; nxt = col + sweep * 4
            if danger[min(max(nxt, 0), SW - 1)] > 0.8 or danger[col] > 0.8:
                best = min(range(lo, hi), key=lambda c: danger[c] * 3 + abs(c - col) * 0.04)
                nxt = col + max(-25, min(25, best - col))
            col = min(max(nxt, lo), hi); move(col)
        print(f'STEER: {n} looks in {time.time() - t0:.0f} s')
        PY

        click DialogRodo BtnContinue consent 120
        click DialogMobileSelectStage BtnGO map 300
        click DialogMobileEquipShip BtnClose loadout 120
        await DialogMobileGamePanel "" 120 || fail "the stage did not start"
        sleep 2; note stage
        play
        # A first boss beaten shows its trophy before the results: leave it as a player would.
        if await DialogMobileBossTrophy "" 15; then
          tb=$(latest DialogMobileBossTrophy "" | grep -oE '; [A-Za-z_]+ at' | sed -E 's/; (.*) at/\1/' | grep -iE 'back|close|next|continue|ok' | head -n1)
          [ -n "$tb" ] && click DialogMobileBossTrophy "$tb" trophy 30
        fi
        click DialogMobileStageSummary BtnNextStage results 120
        click DialogMobileSelectStage BtnUpgradeShop map-after 120
        click DialogMobileWeaponDetails BtnResume guide 60
        click DialogMobileUpgradeShop plus_single_shot shop 60
        sleep 2; note bought
        click DialogMobileWeaponDetails BtnResume production 90
        click DialogMobileUpgradeShop BtnClose shop-done 60
        click DialogMobileSelectStage BtnGO map-next 120
        click DialogMobileEquipShip BtnClose loadout-next 120
        await DialogMobileGamePanel "" 120 || fail "the next stage did not start"
        sleep 2; note next-stage
        stop
        echo "SCENES: $(grep -oE 'Scene "[^"]+" loaded' "$log" | tr '\n' ' ')"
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
        // One ship per start. A won stage gives its ship back, is recorded completed and leads on to stage 2; a
        // lost one keeps its ship, stays open and is what the map starts again.
        Assert.Equal(20, saved["map"].Ships);
        Assert.Equal(19, saved["stage"].Ships);
        bool won = saved["results"].Stage1Status == 2;
        _out.WriteLine(won ? "Stage 1 was won." : "Stage 1 was lost (the steering did not get past the boss).");
        Assert.Equal(won ? 20 : 19, saved["results"].Ships);
        Assert.Equal(won ? 2 : 1, saved["next-stage"].Stage1Status);
        Assert.Equal(saved["results"].Ships - 1, saved["next-stage"].Ships);
        Assert.Equal(won, output.Contains("Scene \"Stage_2\" loaded", StringComparison.Ordinal));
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
        foreach (var step in new[] { "consent", "map", "loadout", "results", "map-after", "guide", "shop", "production", "shop-done", "map-next", "loadout-next" })
            Assert.True(levels[step] > 0.01f, $"silence at {step} (peak {levels[step]:0.0000})");
    }
}
