/*
 * Plays the scenario as a small state machine inside RaylibPlatform.Run. The per-frame callback
 * moves step from 0 to 4 and leaves positions, frame numbers and balances in captured locals,
 * which the assertions read once the loop has ended. Two screenshots, taken before and after the
 * click, are then compared pixel by pixel around the button. Saves and pictures go to a temporary
 * folder that is deleted at the end, and web requests go to a ScriptedServer.
 */
using System.Numerics;
using Noctaris.Core;
using Noctaris.Engine.Raylib;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Storage;
using Noctaris.Game.Tests.Online;
using Noctaris.Game.Tests.Social;
using Noctaris.Game.Tests.Stages.End;
using Noctaris.Game.Tests.TextAudio;
using Noctaris.Hub;
using Noctaris.Online;
using Noctaris.UI;
using Xunit.Abstractions;

namespace Noctaris.Game.Tests.Friends;

/// <summary>
/// A friend's stars collected in the real window: the friends-to-beat screen runs its animation, the collect
/// button comes up on the real friend's row (seen in the captured frame, inside that row), the window's own
/// mouse presses it, and the stars land in the balance while the button goes.
/// </summary>
[Collection(RealWindowCollection.Name)]
public sealed class HarvestWindowTests
{
    private const string Friend = "1000102";
    private const int Stars = 25, Balance = 100;
    private readonly ITestOutputHelper _out;

    public HarvestWindowTests(ITestOutputHelper output) => _out = output;

    [SkippableFact]
    public void TheCollectButtonShowsOnTheFriendsRow_AndPressingItAddsTheStarsAndHidesIt()
    {
        // When Open returns false the test ends here, and this call has checked nothing of what
        // follows.
        if (!Noctaris.Game.Tests.App.InProcessWindow.Open<HarvestWindowTests>("the friends-to-beat screen", _out)) return;

        string folder = Path.Combine(Path.GetTempPath(), "noctaris-harvest-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            using var world = new ContentStageWorld();
            var t = world.T;
            // Set before the first value is saved, so the test writes to its own folder. The
            // screenshots are read back from there too.
            t.World.DataFolder = new DataFolder(folder);
            OnlineSettings.Configure(OnlineFixture.Root, OnlineFixture.Salt);
            NetTransporter.HttpHandler = new ScriptedServer();
            SaveGame.TutorialStatus = SaveGame.ETutorialStatus.COMPLETED;
            PlayerPrefsWrapper.SetInt(HerokuStatistics.HarvestPrefix + Friend, Stars);
            SaveGame.CurrentNumCollectedStars = Balance;

            var mouse = new WindowMouse();
            DialogMobileStageFriendsToBeat? dialog = null;
            DialogMobileStageFriendsToBeat.Row? row = null;
            Vector3 buttonAt = default, rowTop = default, rowBottom = default;
            // The -1 values mean "not seen yet", so a run that stops early is told apart from one
            // that saw frame 0 or a balance of 0.
            int step = 0, waitUntil = 0, shownFrame = -1, starsBeforeClick = -1;
            bool hiddenAfter = false;
            t.World.LoadScene("FriendsToBeatSample");
            int exit = RaylibPlatform.Run(t.World, perFrame: frame =>
            {
                // A run that gets stuck quits here, well before the limit of 5000 frames, and the
                // assertions then show how far it came.
                if (frame > 4000) t.World.Quit();
                // Holds back the next step until its pause is over and the mouse has finished the
                // click under way.
                if (frame < waitUntil || mouse.Busy) return;
                switch (step)
                {
                    case 0:
                        dialog ??= DialogManager.IsSingletonCreated
                            ? DialogManager.singleton.GetDialog(DialogMobileStageFriendsToBeat.DialogName) as DialogMobileStageFriendsToBeat
                            : null;
                        row = dialog?.m_vFriendsSlot.FirstOrDefault(r => r.Id == Friend);
                        // The button comes up once the ranking animation has ended; wait for it as a player would.
                        if (row?.Harvest is not { GameObject.ActiveInHierarchy: true }) return;
                        // The position is read thirty frames after the first sighting, so the
                        // button has time to come to rest: first seen at frame 200, it is measured
                        // at 230.
                        if (shownFrame < 0) { shownFrame = frame; return; }
                        if (frame < shownFrame + 30) return;
                        var cam = DialogManager.singleton._Camera!;
                        buttonAt = cam.WorldToScreenPoint(row.Harvest.Transform.Position);
                        // Half a row along the row's own up axis, so the projected ends give the
                        // row's span on screen whatever its scale or tilt.
                        var half = row.GameObject.Transform.Up * (dialog!._RowHeight * 0.5f);
                        rowTop = cam.WorldToScreenPoint(row.GameObject.Transform.Position + half);
                        rowBottom = cam.WorldToScreenPoint(row.GameObject.Transform.Position - half);
                        ScreenCapture.CaptureScreenshot("harvest-shown.png");
                        step = 1;
                        // Ten frames pass before the click, so that the picture is taken while the
                        // button is still up.
                        waitUntil = frame + 10;
                        break;
                    case 1:
                        starsBeforeClick = SaveGame.CurrentNumCollectedStars;
                        mouse.Click(new Vector2(buttonAt.X, buttonAt.Y));
                        step = 2;
                        waitUntil = frame + 5;
                        break;
                    case 2:
                        if (row!.Harvest!.GameObject.ActiveInHierarchy)
                        {
                            // The button gets 300 further frames to go. After that the run quits
                            // with step still at 2, which fails the check for step 4.
                            if (frame > waitUntil + 300) t.World.Quit();
                            return;
                        }
                        hiddenAfter = true;
                        step = 3;
                        // The row gets twenty frames to settle before the second picture.
                        waitUntil = frame + 20;
                        break;
                    case 3:
                        ScreenCapture.CaptureScreenshot("harvest-collected.png");
                        step = 4;
                        waitUntil = frame + 10;
                        break;
                    case 4:
                        t.World.Quit();
                        break;
                }
            }, frames: 5000, audio: false);

            _out.WriteLine($"button shown at frame {shownFrame}, at {buttonAt}; row from y {rowTop.Y} to {rowBottom.Y}; balance {starsBeforeClick} -> {SaveGame.CurrentNumCollectedStars}; step {step}");
            Assert.Equal(RaylibPlatform.ExitOk, exit);
            Assert.True(shownFrame >= 0, "the collect button never came up on the friend's row");
            Assert.Equal("+" + Stars, row!.HarvestLabel!.Text);

            // The button sits on its own row, inside the window.
            Assert.InRange(buttonAt.Y, Math.Min(rowTop.Y, rowBottom.Y), Math.Max(rowTop.Y, rowBottom.Y));
            Assert.InRange(buttonAt.X, 0f, 540f);

            // The button's blue face is drawn where the button is, not the dark panel around it.
            string shown = Path.Combine(folder, "harvest-shown.png");
            Assert.True(WaitForFile(shown), "the frame with the button was not captured");
            var before = new Texture2D(2, 2);
            Assert.True(before.LoadImage(File.ReadAllBytes(shown)));
            int blue = 0;
            // The area is 51 by 21, or 1071 points, of which 100 must be blue. That leaves room
            // for the label drawn on the button.
            for (int dy = -10; dy <= 10; dy++)
                for (int dx = -25; dx <= 25; dx++)
                {
                    int x = (int)buttonAt.X + dx, y = (int)buttonAt.Y + dy;
                    if (x < 0 || y < 0 || x >= before.Width || y >= before.Height) continue;
                    var c = before.GetPixel(x, y);
                    // The limit on red keeps white and light grey out, as they are high in blue
                    // too.
                    if (c.B > 0.6f && c.R < 0.5f) blue++;
                }
            _out.WriteLine($"{blue} button-blue pixels where the button is in {shown}");
            Assert.True(blue >= 100, $"no button drawn where the collect button is ({blue} blue pixels)");

            // Only a run that went through each stage, the second picture included, ends at 4.
            Assert.Equal(4, step);
            Assert.True(hiddenAfter, "the button stayed after the click");
            Assert.Equal(Balance, starsBeforeClick);
            Assert.Equal(Balance + Stars, SaveGame.CurrentNumCollectedStars);
            // The default of -1 shows that a zero was really stored and the key not just missing.
            Assert.Equal(0, PlayerPrefsWrapper.GetInt(HerokuStatistics.HarvestPrefix + Friend, -1));

            string collected = Path.Combine(folder, "harvest-collected.png");
            Assert.True(WaitForFile(collected));
            var after = new Texture2D(2, 2);
            Assert.True(after.LoadImage(File.ReadAllBytes(collected)));
            int changed = 0;
            // A wider area than before, 61 by 29 points, takes in the edges of the button as well.
            for (int dy = -14; dy <= 14; dy++)
                for (int dx = -30; dx <= 30; dx++)
                {
                    int x = (int)buttonAt.X + dx, y = (int)buttonAt.Y + dy;
                    if (x < 0 || y < 0 || x >= before.Width || y >= before.Height) continue;
                    var a = before.GetPixel(x, y);
                    var b = after.GetPixel(x, y);
                    // The differences of the three channels are added up, so slight noise of 0.05
                    // in each gives 0.15 and is not counted.
                    if (MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B) > 0.3f) changed++;
                }
            _out.WriteLine($"{changed} pixels changed where the button was");
            Assert.True(changed >= 30, $"the window looks the same where the button was ({changed} pixels changed)");

            string keep = Environment.GetEnvironmentVariable("NOCTARIS_KEEP_SHOTS") ?? "";
            // Copies the pictures to a folder of the caller's choice, which has to exist already.
            // This must happen before the cleanup below deletes the originals.
            if (keep.Length > 0)
            {
                File.Copy(shown, Path.Combine(keep, "harvest-shown.png"), true);
                File.Copy(collected, Path.Combine(keep, "harvest-collected.png"), true);
            }
        }
        finally
        {
            // A file that is still in use leaves the folder behind instead of failing the test or
            // hiding an earlier failure.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Looks up to 100 times at 50 ms intervals, about five seconds, for the file to appear. The
    /// extra 100 ms gives the writer time to finish, since a file exists before its content is
    /// complete.
    /// </summary>
    private static bool WaitForFile(string path)
    {
        for (int i = 0; i < 100 && !File.Exists(path); i++) Thread.Sleep(50);
        Thread.Sleep(100);
        return File.Exists(path);
    }
}
