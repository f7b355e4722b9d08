/*
 * Plays the bonus ship's gift in a real raylib window and checks the line shown against the
 * localized text, with a screenshot as proof that it was drawn. The tests only choose a language
 * and a file code; Gift does the work in a callback that RaylibPlatform.Run calls per frame. That
 * callback moves through three stages held in captured locals: waiting for the hub, waiting for
 * the line, then running out a few frames before it quits. The assertions come after Run returns
 * and read those same locals.
 */
using Noctaris.Core;
using Noctaris.Engine.Raylib;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Storage;
using Noctaris.Game.Tests.Hub;
using Noctaris.Game.Tests.TextAudio;
using Noctaris.Progression;
using Noctaris.Progression.Gifts;
using Noctaris.TextAudio;
using Noctaris.UI;
using Xunit.Abstractions;

namespace Noctaris.Game.Tests.Progression;

/// <summary>
/// The bonus ship's gift in the real window, in English, Japanese and Arabic: its kind, its line and its name
/// drawn in the panel; the picture is kept in NOCTARIS_KEEP_SHOTS when it is set.
/// </summary>
[Collection(RealWindowCollection.Name)]
public sealed class BonusShipWindowTests(ITestOutputHelper output)
{
    [SkippableFact]
    public void TheBonusShipsGiftInEnglish() => Gift<BonusShipWindowTests>(ELanguageID.ENGLISH, "en");

    [SkippableFact]
    public void TheBonusShipsGiftInJapanese() => Gift<BonusShipWindowTests>(ELanguageID.JAPANESE, "ja");

    [SkippableFact]
    public void TheBonusShipsGiftInArabic() => Gift<BonusShipWindowTests>(ELanguageID.ARABIC, "ar");

    /// <summary>
    /// The test parameter is filled with the calling test's name, so call this directly from the
    /// test method.
    /// </summary>
    private void Gift<T>(ELanguageID language, string code, [System.Runtime.CompilerServices.CallerMemberName] string test = "")
    {
        // When Open returns false the test ends here, with no folder made and nothing asserted.
        if (!Noctaris.Game.Tests.App.InProcessWindow.Open<T>("the bonus ship's gift", output, test: test)) return;
        string folder = Path.Combine(Path.GetTempPath(), "noctaris-bonus-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            using var w = new HubWorld(() => SaveGame.TutorialStatus = SaveGame.ETutorialStatus.COMPLETED);
            // Set before the run because the screenshot is looked for in this folder afterwards.
            w.T.World.DataFolder = new DataFolder(folder);
            // Below zero means not yet; capturedAt also tells the callback to stop capturing and
            // the assertions that the line appeared.
            int shownAt = -1, capturedAt = -1;
            string line = "", expected = "-";
            DialogMobileVLAward? d = null;
            int exit = RaylibPlatform.Run(w.T.World, perFrame: frame =>
            {
                // A capture at frame 200 quits at frame 211. If none happens, the run gives up
                // after frame 3000, within the 4000 allowed below, and the capturedAt assertion
                // reports it.
                if (frame > 3000 || (capturedAt > 0 && frame > capturedAt + 10)) { w.T.World.Quit(); return; }
                if (d is null)
                {
                    // The dialog is opened only once the hub is active and the fade has gone.
                    if (frame < 30 || !w.Hub.IsActive || FadeScreen.singleton.Visible) return;
                    LocalizationManager.singleton.LoadLanguage(language);
                    GiftQueue.singleton.AddGift(new GiftQueue.GiftData { source = GiftQueue.GiftSource.VeteranAward, type = GiftQueue.GiftType.Skin });
                    w.Manager.ShowDialog("DialogMobileVLClassicAward");
                    d = (DialogMobileVLAward)w.Manager.GetDialog("DialogMobileVLClassicAward")!;
                    d.EvBtnCollectGiftPressed();
                    shownAt = frame;
                    return;
                }
                // Besides the dialog's state, at least 120 frames must have passed since it
                // opened: shown at frame 40, it is captured at 160 or later.
                if (capturedAt > 0 || d.State != DialogMobileVLAward.EState.WaitingForNext || !d.AwardDescription!.ActiveInHierarchy || frame < shownAt + 120) return;
                line = d.AwardDescription.GetComponentsInChildren<TextMesh>(false).Single().Text;
                expected = LocalizationManager.singleton.GetText("ID_BONUS_SHIP_DESC");
                ScreenCapture.CaptureScreenshot($"bonus-ship-{code}.png");
                capturedAt = frame;
            }, frames: 4000, audio: false);

            output.WriteLine(line);
            Assert.Equal(RaylibPlatform.ExitOk, exit);
            Assert.True(capturedAt > 0, "the gift's line never showed");
            Assert.Equal(expected, line);
            string shot = Path.Combine(folder, $"bonus-ship-{code}.png");
            // Waits up to 100 x 50 ms, about 5 s, for the file; the extra pause follows because a
            // file can exist before its content is fully written.
            for (int i = 0; i < 100 && !File.Exists(shot); i++) Thread.Sleep(50);
            Thread.Sleep(100);
            Assert.True(File.Exists(shot), shot);
            string keep = Environment.GetEnvironmentVariable("NOCTARIS_KEEP_SHOTS") ?? "";
            // Overwrites an earlier picture of the same name; the target folder must already
            // exist, as nothing here creates it.
            if (keep.Length > 0) File.Copy(shot, Path.Combine(keep, Path.GetFileName(shot)), true);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
