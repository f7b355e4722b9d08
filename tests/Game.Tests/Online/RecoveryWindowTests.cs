/*
 * Runs a shell script that plays three installations (a friend, A and B) in real windows against a
 * real server, then compares the preferences A and B ended with. The test builds the seeds for the
 * friend and A, RunAsync runs the script, and the script reports through printed lines: FRIEND,
 * PREFS-A, PREFS-B and a closing RECOVERY line. Read turns each PREFS line into a Saved record
 * through the game's own preference code. The friend must register before A can add it, and A must
 * upload before B recovers.
 */
using Noctaris.Core;
using Noctaris.Engine.Storage;
using Noctaris.Engine.Testing;
using Xunit.Abstractions;

namespace Noctaris.Game.Tests.Online;

/// <summary>
/// A returning player on a new machine, in the real window against the project's own game server (SQLite, a
/// folder of its own): installation A (the first stages beaten, ship parts built) registers from the hub's
/// friends button, quits, and shows its recovery code in the options; installation B, a fresh data folder,
/// gives its consent, meets the intro and the first hub, takes the first hub's own options button, types A's
/// code into the recovery field, and is linked: back on the hub, A's stages are B's (the bosses and ship parts
/// are printed beside them).
/// </summary>
[Collection(Noctaris.Game.Tests.TextAudio.RealWindowCollection.Name)]
public class RecoveryWindowTests
{
    /// <summary>
    /// Receives the script's output, so a failed run shows how far it came.
    /// </summary>
    private readonly ITestOutputHelper _out;

    public RecoveryWindowTests(ITestOutputHelper output) => _out = output;

    /// <summary>The game server built beside these tests, in the same configuration.</summary>
    private static string ServerDll()
    {
        var bin = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        // For an output folder such as bin/Debug/net, the last name is the framework and its
        // parent the configuration.
        string framework = bin.Name, configuration = bin.Parent!.Name;
        // Five steps up: configuration, bin, the test project, the tests folder, the repository
        // root. Moving the test project to another depth breaks this.
        var root = bin.Parent!.Parent!.Parent!.Parent!.Parent!;
        return Path.Combine(root.FullName, "src", "Server", "bin", configuration, framework, "Noctaris.Server.dll");
    }

    /// <summary>
    /// The helpers steer by the game's log. start empties it and resets mark to 0; tap sets mark to
    /// the line count just before pressing, so latest, await and await_log see what was written
    /// since. click reads the button's position from the newest matching line, and tow turns it
    /// into window pixels: scale by the smaller ratio, centre, flip y. A 540x960 screen in a
    /// 1080x1920 window has scale 2, so (270, 413) lands at (540, 1094). fail prints the last
    /// screen, stops game and server and exits with 3.
    /// </summary>
    private const string Script = """
set -u
log="$1"; dll="$2"
work=$(dirname "$log"); A="$work/a"; B="$work/b"; mkdir -p "$A" "$B" "$work/srv"
port=$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1",0)); print(s.getsockname()[1])')
(cd "$work/srv" && exec dotnet "$server" --urls "http://127.0.0.1:$port" --Noctaris:DataDir="$work/srv" >"$work/srv/server.log" 2>&1) &
srv=$!
for _ in $(seq 150); do curl -fs "http://127.0.0.1:$port/health" >/dev/null 2>&1 && break; sleep 0.2; done
game=""; glog=""; mark=0; win=""
start() { glog="$1"; shift; win=""; mark=0; : >"$glog"
  NOCTARIS_DATA_DIR="$DATA" NOCTARIS_SERVER="http://127.0.0.1:$port/" NOCTARIS_FOCUS_PAUSE=0 dotnet "$dll" "$@" >>"$glog" 2>&1 &
  game=$!; }
quit() { kill -TERM $game 2>/dev/null; for _ in $(seq 150); do kill -0 $game 2>/dev/null || break; sleep 0.1; done; kill -9 $game 2>/dev/null; wait $game 2>/dev/null; }
fail() { echo "RECOVERY: $1 (last screen: $(grep -oE 'Dialogs: [^ ]+ takes input' "$glog" | tail -n1))"; quit; kill $srv; exit 3; }
latest() { tail -n +$((mark + 1)) "$glog" | grep "Dialogs: $1 takes input" | grep -e "${2:+; $2 at}" | tail -n1 || true; }
await() { local until=$((SECONDS + ${3:-120})); while [ $SECONDS -lt $until ]; do [ -n "$(latest "$1" "$2")" ] && return 0; kill -0 $game 2>/dev/null || return 1; sleep 0.25; done; return 1; }
await_log() { local until=$((SECONDS + $2)); while [ $SECONDS -lt $until ]; do tail -n +$((mark + 1)) "$glog" | grep -qE "$1" && return 0; kill -0 $game 2>/dev/null || return 1; sleep 0.25; done; return 1; }
geometry() { [ -n "$win" ] || win=$(xdotool search --sync --onlyvisible --pid $game | head -n1); eval $(xdotool getwindowgeometry --shell "$win"); }
size() { grep -Eo ' of [0-9]+x[0-9]+' "$glog" | tail -n1 | sed -E 's/ of ([0-9]+)x([0-9]+)/\1 \2/'; }
tow() { local sw sh; read sw sh <<<"$(size)"; awk -v W=$WIDTH -v H=$HEIGHT -v x=$1 -v y=$2 -v w=$sw -v h=$sh 'BEGIN {
  s = W / w; if (H / h < s) s = H / h; ox = int((W - w * s) / 2); oy = int((H - h * s) / 2); printf "%d %d", ox + x * s, oy + (h - y) * s }'; }
tap() { geometry; local x y; read x y <<<"$(tow $1 $2)"; xdotool mousemove --window "$win" $x $y; sleep 0.3; mark=$(wc -l < "$glog"); xdotool mousedown 1; sleep 0.25; xdotool mouseup 1; }
click() { await "$1" "$2" "${3:-120}" || fail "no $1 with $2"; sleep 1; local line; line=$(latest "$1" "$2")
  tap $(echo "$line" | sed -E "s/.*; $2 at \(([0-9-]+), ([0-9-]+)\).*/\1 \2/"); echo "PRESSED: $1 $2"; }
wheel_to_end() { geometry; local x y; read x y <<<"$(tow 270 500)"; xdotool mousemove --window "$win" $x $y; sleep 0.2; for _ in $(seq 25); do xdotool click 5; sleep 0.05; done; sleep 1.5; }

# Registers the player of this data folder under a name, from the hub's friends button.
register() {
  click DialogMobileSelectStage BtnGameCenter 180
  await DialogMobileRetrieveKVId "" 60 || fail "no registration"
  sleep 1
  if [ -n "$(latest DialogMobileRetrieveKVId BtnLogInToGC)" ]; then click DialogMobileRetrieveKVId BtnLogInToGC 10; fi
  click DialogMobileRetrieveKVId BtnAlias 60
  sleep 0.7; for _ in $(seq 16); do xdotool key BackSpace; done; xdotool type --delay 80 "$1"; xdotool key Return; sleep 0.5
  mark=0; click DialogMobileRetrieveKVId BtnRegister 20
  await DialogMobileGameCenter "" 60 || fail "$1 did not register"
  sleep 3
}
db() { sqlite3 "$(ls "$work"/srv/*.db | head -n1)" "$1"; }
# The cloud files on the server hold an app friend with this id (each file: Base64 of the compressed table).
cloud_has_friend() { db "SELECT content FROM cloud" | python3 -c '
import base64, bz2, json, sys
for line in sys.stdin:
    t = json.loads(bz2.decompress(base64.b64decode(line.strip())).decode("ascii"))
    if sys.argv[1] in json.loads(t.get("AppFriends", "[\"0\",\"{}\"]"))[1]: sys.exit(0)
sys.exit(1)' "$1"; }

# F: another player of the game, the friend A will have.
DATA="$work/f/data"; mkdir -p "$DATA"
echo "$friendseed" | base64 -d >"$DATA/prefs.json"
start "$work/f/1.log"
register Friendly
quit
# The id F registered under, as its installation keeps it (the typed name may keep a few letters of the default).
fid=$(python3 -c 'import json,sys; print(json.load(open(sys.argv[1])).get("player",""))' "$DATA/online_credentials.json" 2>/dev/null)
[ -n "$fid" ] || fail "the friend has no id"
typed=$(awk -v id="$fid" 'BEGIN { s = 0; for (i = 1; i <= length(id); i++) s += substr(id, i, 1);
  z = ""; if (length(id) <= 6) for (i = 0; i < 7 - length(id); i++) z = z "0"; print (s % 10) z id }')
echo "FRIEND $fid"

# A: a player with the first stages beaten, stars, upgrades, cards and ship parts (its preferences written
# before the start) registers, adds F by F's id, closes the shop (an upload), quits, and shows its recovery
# code in the options.
DATA="$A/data"; mkdir -p "$DATA"
echo "$seed" | base64 -d >"$DATA/prefs.json"
start "$A/1.log"
register Returner
click DialogMobileGameCenter BtnNext 60
click DialogMobileAddFriend BtnAlias 30
sleep 0.7; xdotool type --delay 80 "$typed"; xdotool key Return
click DialogMobileAddFriend BtnAdd 30
sleep 1
click DialogMobileAddFriend BtnBack 30
await DialogMobileGameCenter "" 60 || fail "A's friends did not come back"
sleep 3
if [ -n "$(latest DialogMobileGameCenter BtnNotificationNo)" ]; then click DialogMobileGameCenter BtnNotificationNo 10; sleep 1; fi
click DialogMobileGameCenter BtnBack 30
click DialogMobileSelectStage BtnUpgradeShop 60
click DialogMobileUpgradeShop BtnClose 30
for _ in $(seq 60); do cloud_has_friend "$fid" && break; sleep 1; done
cloud_has_friend "$fid" || fail "A's cloud file never held the friend"
echo "A: the cloud holds the friend"
sleep 1; quit
start "$A/2.log" --scene Options
await DialogMobileOptions BtnResume 120 || fail "A's options never took input"
sleep 2; wheel_to_end
tap 114 514; echo "PRESSED: A Show"
for _ in $(seq 60); do code=$(python3 -c 'import json,sys; print(json.load(open(sys.argv[1])).get("recovery",""))' "$DATA"/online_credentials.json 2>/dev/null); [ -n "$code" ] && break; sleep 0.5; done
[ -n "$code" ] || fail "A got no recovery code"
echo "A: code $code"
quit
# B: a fresh installation; the intro, the first hub's own options, the code.
DATA="$B/data"
start "$B/1.log"
click DialogRodo BtnContinue 180
click DialogMobileSelectStage BtnOptionsGuided 400
await DialogMobileOptions BtnResume 120 || fail "B's options never took input"
sleep 2; wheel_to_end
tap 270 413; echo "PRESSED: B Enter"; sleep 1
xdotool type --delay 60 "$code"; xdotool key Return
await_log 'linked to player' 60 || fail "B was not linked"
await_log 'EvNewDataFromCloud|from the cloud|cloud file' 30 || true
sleep 4
mark=0; click DialogMobileOptions BtnResume 30
await_log 'Scene "SelectStage" loaded' 120 || fail "B's hub did not come back"
await_log 'Hub: selected stage' 120 || fail "B's hub set up no selection"
sleep 6
# SHOTS, when set, names a folder that keeps a picture of B's hub.
[ -n "${SHOTS:-}" ] && import -window root "$SHOTS/b-hub.png"
quit
kill $srv 2>/dev/null; wait $srv 2>/dev/null
echo "PREFS-B $(base64 -w0 "$B/data/prefs.json")"
echo "PREFS-A $(base64 -w0 "$A/data/prefs.json")"
grep -E '\[(error|exception)\]' "$A/1.log" "$A/2.log" "$B/1.log" | head -n 20
grep -E 'OnlineRecovery|Cloud' "$B/1.log" | head -n 20
echo "RECOVERY: done"
""";

    /// <summary>
    /// The values compared between A and B. Stars is read from "PlayerXP", Single from "USingle"
    /// and BossKills1 from "BossKills_1_0". Shield and Tutorial fall back to -1, so a missing key
    /// differs from a stored 0.
    /// </summary>
    private sealed record Saved(int Stage3, int Stage4, int BossKills1, int Skin2Parts, int Skin3Parts, int Stars,
        int Shield, int Single, int Card3, int Card7, int Tutorial, string Friends);

    /// <summary>
    /// Takes the Base64 of a whole prefs.json, writes it to a temporary folder and reads it through
    /// PlayerPrefsWrapper, so secured values are decoded by the game's own code.
    /// </summary>
    private static Saved Read(string base64)
    {
        string dir = Path.Combine(Path.GetTempPath(), "noctaris-recovery-prefs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // The file has to be in place before the store is opened on the folder.
            File.WriteAllBytes(Path.Combine(dir, FilePreferencesStore.FileName), Convert.FromBase64String(base64));
            // Disposed at the end of the try block, before the finally deletes the folder.
            using var t = new TestWorld();
            var store = new FilePreferencesStore(new DataFolder(dir));
            // PlayerPrefsWrapper is static and reads from the world's store, so this assignment
            // must precede the reads below.
            t.World.PreferencesStore = store;
            // Every friend list this installation keeps (one per game-service id), side by side.
            using var file = System.Text.Json.JsonDocument.Parse(Convert.FromBase64String(base64));
            // The key names end in an id not known here, so they are found by prefix in the raw
            // JSON; the values still go through the wrapper.
            string friends = string.Join(" ", file.RootElement.GetProperty("values").EnumerateObject()
                .Where(e => e.Name.StartsWith(Noctaris.Friends.KVServiceGameCenter.FriendsKeyPrefix, StringComparison.Ordinal))
                .Select(e => PlayerPrefsWrapper.GetString(e.Name, "")));
            // Plain and secured getters match the setters used for the seed: the stages are plain,
            // the boss kills, ship parts, upgrades and cards secured.
            return new Saved(PlayerPrefsWrapper.GetInt("Stage3Status", 0), PlayerPrefsWrapper.GetInt("Stage4Status", 0),
                PlayerPrefsWrapper.GetIntSecure("BossKills_1_0", 0), PlayerPrefsWrapper.GetIntSecure("Skin2Parts", 0),
                PlayerPrefsWrapper.GetIntSecure("Skin3Parts", 0), PlayerPrefsWrapper.GetIntSecure("PlayerXP", 0),
                PlayerPrefsWrapper.GetIntSecure("UShield", -1), PlayerPrefsWrapper.GetIntSecure("USingle", 0),
                PlayerPrefsWrapper.GetIntSecure("CCard3", 0), PlayerPrefsWrapper.GetIntSecure("CCard7", 0),
                PlayerPrefsWrapper.GetInt("ShowTutorial", -1), friends);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// The script's order carries the test. F registers first so that its id exists for A to add. A
    /// quits only after the server's cloud table holds that friend, because B shares no folder with
    /// A and can get it from nowhere else. A's code is then read from its credentials file after
    /// the tap on Show, and B types it.
    /// </summary>
    [Fact]
    public async Task ACodeEnteredOnTheFirstHubOfAFreshInstallationBringsThePlayersProgress()
    {
        // Without a display the test fails with an instruction instead of being skipped.
        Assert.True(!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "This test opens a real window: run the tests under a display, e.g. xvfb-run -a dotnet test Noctaris.sln");
        string server = ServerDll();
        // Checked up front: the script would otherwise poll the health address 150 times, 0.2
        // seconds apart, and go on without a server.
        Assert.True(File.Exists(server), $"the game server is not built at {server}: build the solution first");
        // A's progress is in its preferences before its first start, as a player's own would be.
        string seed = Noctaris.Game.Tests.App.WindowScript.Preferences(() =>
        {
            // A and the friend start with consent, intro and tutorial behind them, so the script
            // goes straight to their hub buttons. B gets no seed and has to pass these screens
            // itself.
            PlayerPrefsWrapper.SetInt("Agreement_Signed", 1);
            SaveGame.IsIntroPlayed = true;
            SaveGame.TutorialStatus = SaveGame.ETutorialStatus.COMPLETED;
            // Status 2 marks stages 1 to 3 as beaten, and status 1 marks stage 4 as the open one.
            for (int n = 1; n <= 3; n++) PlayerPrefsWrapper.SetInt("Stage" + n + "Status", 2);
            PlayerPrefsWrapper.SetInt("Stage4Status", 1);
            PlayerPrefsWrapper.SetIntSecure("BossKills_1_0", 1);
            // 31 has five bits set and 7 has three, matching the 5 and 3 stored beside them;
            // change each pair together.
            PlayerPrefsWrapper.SetIntSecure("Skin2", 5);
            PlayerPrefsWrapper.SetIntSecure("Skin2Parts", 31);
            PlayerPrefsWrapper.SetIntSecure("Skin3", 3);
            PlayerPrefsWrapper.SetIntSecure("Skin3Parts", 7);
            SaveGame.AddStars(1234);
            // The levels 3 and 4 come back as "UShield" and "USingle", and the assertions below
            // repeat them as literals.
            SaveGame.UpgradeLevelShield = 3;
            SaveGame.UpgradeLevelSingleShotFrequency = 4;
            PlayerPrefsWrapper.SetIntSecure("CCard3", 1);
            PlayerPrefsWrapper.SetIntSecure("CCard7", 2);
        });
        // The friend: past the guided first visit, so the hub shows its friends button.
        string friendSeed = Noctaris.Game.Tests.App.WindowScript.Preferences(() =>
        {
            PlayerPrefsWrapper.SetInt("Agreement_Signed", 1);
            SaveGame.IsIntroPlayed = true;
            SaveGame.TutorialStatus = SaveGame.ETutorialStatus.COMPLETED;
        });
        // The script reads server, seed and friendseed as shell variables, so they are assigned in
        // front of it; under set -u a missing one stops it. Base64 keeps the quotes in the JSON
        // from ending the shell strings. The fifteen minutes cover all the game runs together.
        string output = await Noctaris.Game.Tests.App.WindowScript.RunAsync("recovery",
            "server='" + server + "'\nseed='" + Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(seed)) + "'\nfriendseed='"
            + Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(friendSeed)) + "'\n" + Script, TimeSpan.FromMinutes(15));
        var lines = output.Split('\n');
        // Printed before the assertions so a failed run still shows its steps; the PREFS lines are
        // left out as long Base64.
        foreach (var l in lines.Where(l => !l.StartsWith("PREFS-", StringComparison.Ordinal))) _out.WriteLine(l);
        // The script echoes this as its last line, and fail exits before it, so its presence means
        // that no step gave up.
        Assert.Contains("RECOVERY: done", lines);
        // The script prints the OnlineRecovery lines from B's log near its end, so this message
        // comes from B.
        Assert.Contains(lines, l => l.Contains("OnlineRecovery: this installation is linked to player", StringComparison.Ordinal));

        // The 8 skips "PREFS-A " with its space. Single also fails the test if the line is missing
        // or printed twice.
        var a = Read(lines.Single(l => l.StartsWith("PREFS-A ", StringComparison.Ordinal))[8..]);
        var b = Read(lines.Single(l => l.StartsWith("PREFS-B ", StringComparison.Ordinal))[8..]);
        _out.WriteLine($"A {a}, B {b}");
        // What A had is what B has now: the stages beaten and the one open after them, the bosses and ship parts,
        // the stars, the upgrades bought, the cards and the app friend; the upgrades take the tutorial past the shop's guide.
        string friend = lines.Single(l => l.StartsWith("FRIEND ", StringComparison.Ordinal))[7..];
        // Shows that A really kept its progress; without it, two empty installations would pass
        // the comparison below.
        Assert.Equal(2, a.Stage3);
        // The list holds the plain id. The script types it with a leading digit, the digit sum
        // modulo 10: 1000042 has the sum 7 and is typed as 71000042.
        Assert.Contains(friend, a.Friends, StringComparison.Ordinal);
        Assert.Equal((a.Stage3, a.Stage4, a.BossKills1, a.Skin2Parts, a.Skin3Parts), (b.Stage3, b.Stage4, b.BossKills1, b.Skin2Parts, b.Skin3Parts));
        // At least as many, not equal, which leaves room for stars B gained in its own run.
        Assert.True(b.Stars >= a.Stars, $"B has {b.Stars} stars, A had {a.Stars}");
        // Pins A to the seeded levels first, so the next comparison cannot pass on two equal
        // defaults.
        Assert.Equal((3, 4), (a.Shield, a.Single));
        Assert.Equal((a.Shield, a.Single), (b.Shield, b.Single));
        // The card counts are compared with the seed's own 1 and 2, since A's are not checked
        // separately.
        Assert.Equal((1, 2), (b.Card3, b.Card7));
        // The script never adds a friend on B, so the id can only have come with the recovered
        // progress.
        Assert.Contains(friend, b.Friends, StringComparison.Ordinal);
        // B began on the guided first hub with no seed, so a completed tutorial is a result of the
        // recovery run.
        Assert.Equal((int)SaveGame.ETutorialStatus.COMPLETED, b.Tutorial);
    }
}
