/*
 * Runs stage 1 in a real window with a scripted server and follows one friend's wreck from the
 * server's answer to the stars it gives. The set-up prepares a temporary data folder, the server's
 * answer and the signed-in player before the scene loads. A per-frame callback then acts as a
 * small state machine: start the stage, wait for the wreck to come into view and capture it, hold
 * the ship on it, and quit once the stars have come out. The callback leaves its findings in local
 * variables, and the assertions read them after the run ends, together with the captured pictures
 * in the folder.
 */
using System.Numerics;
using System.Text.Json;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Raylib;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Storage;
using Noctaris.Friends;
using Noctaris.Game.Tests.Online;
using Noctaris.Game.Tests.Stages.End;
using Noctaris.Game.Tests.TextAudio;
using Noctaris.Online;
using Noctaris.Players;
using Noctaris.Shop;
using Noctaris.Stages;
using Xunit.Abstractions;

namespace Noctaris.Game.Tests.Friends;

/// <summary>
/// A friend's wreck played in the real window: the game server (scripted, in this process) says where an app
/// friend died in stage 1; the stage fetches that place as it starts, and the test waits until the wreck has
/// scrolled into the camera's view, captures that frame and reads its pixels where the label is drawn. Then the
/// ship is held on the wreck until it is collected and its stars come out, as a player flying onto it would.
/// </summary>
[Collection(RealWindowCollection.Name)]
public sealed class WreckWindowTests
{
    private const string Me = "1000001", Friend = "1000002", FriendName = "Nova";
    private readonly ITestOutputHelper _out;

    public WreckWindowTests(ITestOutputHelper output) => _out = output;

    /// <summary>
    /// Serialized twice on purpose: the first pass makes the JSON object, the second wraps it as a
    /// JSON string. The server's array therefore holds strings that contain JSON, and numbers
    /// travel as text, such as "s" with the value "1".
    /// </summary>
    private static string Place(int s, int ss, string d, string guid, string id) =>
        JsonSerializer.Serialize(JsonSerializer.Serialize(new Dictionary<string, string> { ["s"] = s.ToString(), ["ss"] = ss.ToString(), ["d"] = d, ["guid"] = guid, ["id"] = id }));

    [SkippableFact]
    public void AFriendsWreckScrollsIntoViewWithTheFriendsName_AndHoldingTheShipOnItBringsOutItsStars()
    {
        if (!Noctaris.Game.Tests.App.InProcessWindow.Open<WreckWindowTests>("the stage", _out)) return;

        string folder = Path.Combine(Path.GetTempPath(), "noctaris-wreck-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            using var world = new ContentStageWorld();
            var t = world.T;
            // The screenshots taken below are looked up in this folder, so it must be set before
            // the run starts.
            t.World.DataFolder = new DataFolder(folder);
            OnlineSettings.Configure(OnlineFixture.Root, OnlineFixture.Salt);
            var server = new ScriptedServer();
            NetTransporter.HttpHandler = server;
            // One death in stage 1, sub-stage 0, at distance 16, under the guid that the pickup
            // key is checked with at the end.
            server.Answer("get_wrecks_android", "[" + Place(1, 0, "16", "g-nova", Friend) + "]");

            // The player, signed in to the game server, with one app friend.
            var services = new GameObject("Services");
            var identity = services.AddComponent<KVServiceGameCenter>();
            // The Services object is made before Stage_1 is loaded and has to outlive that load,
            // or the stage would start without the player's id and friend.
            EngineObject.KeepAcrossScenes(services);
            identity.m_strPlayerId = Me;
            identity.m_strPlayerAlias = "Ace";
            identity.SetAppFriend(new KVServiceFriendData(Friend, FriendName, 5));

            GameSettings.SelectedStageType = GameSettings.EStageType.NORMAL;
            GameSettings.SelectedStage = 1;
            FriendWreck? wreck = null;
            Vector3 inView = default, labelAt = default;
            // -1 and 0 mark what has not happened yet: no frame captured, no star total read, no
            // stars come out. The callback tests these values to know which phase it is in.
            int capturedFrame = -1, starsBefore = 0, starsAfter = 0, starsFrame = 0, collected = 0;
            bool started = false;
            FriendWreck.EventCollected += () => collected++;
            t.World.LoadScene("Stage_1");
            int exit = RaylibPlatform.Run(t.World, perFrame: frame =>
            {
                // The flag lets the start be fired once, after the stage exists and a few frames
                // have passed.
                if (!started && Stage.singleton is not null && frame > 5)
                {
                    started = true;
                    DialogMobileEquipShip.FireStartStagePressed();
                }
                // Repeated on each frame because the ship appears some time after the first
                // frames; it must survive until the wreck has been reached.
                if (Player.singleton is { } ship) ship.god_mode = true;
                var manager = WrecksManager.singleton;
                wreck ??= manager is not null && manager.wreck_instances.Count > 0 ? manager.wreck_instances[0] : null;
                var cam = Camera.Main;
                // The Quit calls lie below this return, so a run in which no wreck appears is
                // bounded by the 20000 frames passed to Run.
                if (wreck is null || cam is null || !EngineObject.Exists(wreck)) return;
                if (capturedFrame < 0)
                {
                    var vp = cam.WorldToViewportPoint(wreck.Transform.Position);
                    var label = cam.WorldToViewportPoint(wreck.Label!.Transform.Position);
                    // Z above 0 means in front of the camera. The wreck must be in the middle of
                    // the view, and the label, which has a position of its own, must also be clear
                    // of the top and bottom edges, or its letters could be cut off in the picture.
                    if (vp.Z > 0 && vp.X is > 0.15f and < 0.85f && vp.Y is > 0.3f and < 0.7f && label.Y is > 0.1f and < 0.9f)
                    {
                        inView = vp;
                        // Taken in the same frame as the capture, because the wreck keeps
                        // scrolling; a later position would not match the pixels.
                        labelAt = cam.WorldToScreenPoint(wreck.Label.Transform.Position);
                        capturedFrame = frame;
                        ScreenCapture.CaptureScreenshot("wreck.png");
                    }
                    return;
                }
                // Leaves the frame after the capture untouched, so the ship is not moved over the
                // label while the picture is being taken.
                if (frame < capturedFrame + 2) return;
                // Then the ship flies onto the wreck and stays there.
                if (Player.singleton is { IsFlying: true } player && wreck.State is FriendWreck.EState.Waiting or FriendWreck.EState.Collecting)
                {
                    if (starsBefore == 0) starsBefore = Stage.singleton!._Stats_StarsTotal;
                    // Switching the component off keeps the ship's own update from moving it, and
                    // the position is set again on each frame because the wreck moves relative to
                    // the ship's plane.
                    player.Enabled = false;
                    player.Transform.Position = GameCamera.GetMainPlanePosition(wreck.Transform.Position);
                }
                // Takes the first total above the earlier one. The exact check for 5 more below
                // thus also needs the stars to be counted within a single frame.
                if (collected > 0 && starsAfter == 0 && Stage.singleton!._Stats_StarsTotal > starsBefore)
                {
                    starsAfter = Stage.singleton._Stats_StarsTotal;
                    starsFrame = frame;
                }
                // The stars a moment after they burst out.
                if (starsFrame > 0 && frame == starsFrame + 20) ScreenCapture.CaptureScreenshot("collected.png");
                if (starsFrame > 0 && frame > starsFrame + 30) t.World.Quit();
                // Gives up 3000 frames after the capture if the wreck is not collected; the
                // assertions after the run then report what is missing.
                if (frame > capturedFrame + 3000) t.World.Quit();
            }, frames: 20000, audio: false);

            Assert.Equal(RaylibPlatform.ExitOk, exit);
            // The stage must ask for wrecks exactly once, and the request must carry the friend's
            // id.
            var asked = server.Seen.Where(r => r.Name == "get_wrecks_android").ToList();
            Assert.Single(asked);
            Assert.Contains(Friend, asked[0].Data, StringComparison.Ordinal);
            Assert.NotNull(wreck);
            Assert.True(capturedFrame >= 0, "the wreck never came into the camera's view");
            Assert.Equal(FriendName.ToUpperInvariant(), wreck!.Label!.Text);
            _out.WriteLine($"wreck in view at frame {capturedFrame}, viewport {inView}, label at {labelAt}; stars {starsBefore} -> {starsAfter}");

            // The label's letters are drawn: bright pixels around the label's place in the captured frame.
            string shot = Path.Combine(folder, "wreck.png");
            Assert.True(WaitForFile(shot), "the frame with the wreck was not captured");
            // The 2 x 2 size is a placeholder; the loop below relies on the size of the loaded
            // picture.
            var picture = new Texture2D(2, 2);
            Assert.True(picture.LoadImage(File.ReadAllBytes(shot)));
            int bright = 0;
            // Searches 101 x 25 pixels centred on the label. A pixel counts when all three
            // channels exceed 0.85, so a strongly coloured background does not pass for white
            // letters.
            for (int dy = -12; dy <= 12; dy++)
                for (int dx = -50; dx <= 50; dx++)
                {
                    int x = (int)labelAt.X + dx, y = (int)labelAt.Y + dy;
                    if (x < 0 || y < 0 || x >= picture.Width || y >= picture.Height) continue;
                    var c = picture.GetPixel(x, y);
                    if (c.R > 0.85f && c.G > 0.85f && c.B > 0.85f) bright++;
                }
            _out.WriteLine($"{bright} white pixels around the label in {shot}");
            Assert.True(bright >= 15, $"no letters drawn where the label is ({bright} white pixels)");

            // Held on the wreck, the ship collects it: stage 1 x 5 stars come out and count in the stage's total.
            Assert.Equal(1, collected);
            Assert.Equal(starsBefore + 5, starsAfter);
            Assert.Equal(1, PlayerPrefsWrapper.GetInt(WrecksManager.PickupKey("g-nova"), 0));
            Assert.True(WaitForFile(Path.Combine(folder, "collected.png")));
            // With the variable set to an existing folder, the pictures are copied there before
            // the finally block deletes the temporary one.
            string keep = Environment.GetEnvironmentVariable("NOCTARIS_KEEP_SHOTS") ?? "";
            if (keep.Length > 0)
            {
                File.Copy(shot, Path.Combine(keep, "wreck.png"), true);
                File.Copy(Path.Combine(folder, "collected.png"), Path.Combine(keep, "wreck-collected.png"), true);
            }
        }
        finally
        {
            // A file still held open must not turn the test's result into a clean-up error.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Polls for up to 100 x 50 ms, about five seconds, then waits another 100 ms so that a file
    /// which has just appeared can be written to its end.
    /// </summary>
    private static bool WaitForFile(string path)
    {
        for (int i = 0; i < 100 && !File.Exists(path); i++) Thread.Sleep(50);
        Thread.Sleep(100);
        return File.Exists(path);
    }
}
