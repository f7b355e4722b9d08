/*
 * Plays one stage in a real window for each language and takes three pictures on the way: the
 * waiting icon, the reveal and the results. Each fact only picks a language and calls Walk, whose
 * per-frame callback moves through numbered steps, each waiting for a game state or a frame
 * number. What the callback sees is kept in locals and asserted after the window has closed. The
 * pictures go to a temporary folder that is deleted at the end.
 */
using System.Numerics;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Raylib;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Storage;
using Noctaris.Game.Tests.Stages.End;
using Noctaris.Game.Tests.TextAudio;
using Noctaris.Players;
using Noctaris.Screens;
using Noctaris.Shop;
using Noctaris.Stages;
using Noctaris.TextAudio;
using Noctaris.UI;
using Xunit.Abstractions;

namespace Noctaris.Game.Tests.Shop;

/// <summary>
/// A picked-up part in the real window, in English, Japanese and Arabic: its icon waiting under the lives
/// counter in play, the reveal after the stage, and the results with the reveal gone; the pictures are kept in
/// NOCTARIS_KEEP_SHOTS when it is set.
/// </summary>
[Collection(RealWindowCollection.Name)]
public sealed class PartRevealWindowTests(ITestOutputHelper output)
{
    [SkippableFact]
    public void ThePartInEnglish() => Walk(ELanguageID.ENGLISH, "en");

    [SkippableFact]
    public void ThePartInJapanese() => Walk(ELanguageID.JAPANESE, "ja");

    [SkippableFact]
    public void ThePartInArabic() => Walk(ELanguageID.ARABIC, "ar");

    /// <summary>
    /// The compiler fills in the calling fact's name for test, so the window helper is told which
    /// fact is running and not "Walk".
    /// </summary>
    private void Walk(ELanguageID language, string code, [System.Runtime.CompilerServices.CallerMemberName] string test = "")
    {
        if (!Noctaris.Game.Tests.App.InProcessWindow.Open<PartRevealWindowTests>("a stage with a part", output, test: test)) return;
        string folder = Path.Combine(Path.GetTempPath(), "noctaris-part-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            using var world = new ContentStageWorld();
            var t = world.T;
            // Set before the scene loads; the pictures are later looked for in this same folder.
            t.World.DataFolder = new DataFolder(folder);
            LocalizationManager.ForcedLanguage = language;
            GameSettings.SelectedStageType = GameSettings.EStageType.NORMAL;
            GameSettings.SelectedStage = 1;
            t.World.LoadScene("Stage_1");
            var shots = new[] { $"part-icon-{code}.png", $"part-reveal-{code}.png", $"part-results-{code}.png" };
            // step is the next action and at the first frame on which it may run. Both outlive the
            // callback, so a step that sets at to frame + 150 leaves the next 149 frames idle.
            int step = 0, at = 0;
            bool revealGone = false, revealShown = false;
            string revealAt = "";
            int exit = RaylibPlatform.Run(t.World, perFrame: frame =>
            {
                // Ends a stuck run before the 7000-frame limit; the later check that step is 5
                // then shows that the walk did not finish.
                if (frame > 6000) { t.World.Quit(); return; }
                // Repeated every frame because the ship appears only once the stage is up, and its
                // death would end the walk early.
                if (Player.singleton is { } ship) ship.god_mode = true;
                if (frame < at) return;
                // Looks before reading, so that polling from the first frames does not itself
                // create the manager.
                var skins = SkinsManager.IsSingletonCreated ? SkinsManager.singleton : null;
                switch (step)
                {
                    case 0 when Stage.singleton is not null && frame > 5:
                        DialogMobileEquipShip.FireStartStagePressed();
                        (step, at) = (1, frame + 1);
                        break;
                    // While the stage is not yet in play no case matches, and the step is simply
                    // tried again on the next frame.
                    case 1 when Stage.singleton!.StageState == Stage.eStageState.Game && skins is not null:
                        skins.m_COCreatedSkin = skins._AllSkins[2];
                        var pickup = new GameObject("Part").AddComponent<BonusSkin>();
                        pickup.Transform.Position = Player.singleton?.Transform.Position ?? Vector3.Zero;
                        skins.EvSkinCollected(pickup);
                        (step, at) = (2, frame + 150);
                        break;
                    case 2:
                        ScreenCapture.CaptureScreenshot(shots[0]);
                        skins!.EvStageCompleted();
                        (step, at) = (3, frame + 150);
                        break;
                    case 3:
                        // Must be read before the results dialog is shown below, because that
                        // dialog takes the reveal away.
                        revealShown = skins!.m_RevealDisplay is { } shown && shown.GameObject.ActiveInHierarchy;
                        revealAt = skins.m_RevealDisplay?.Transform.Position.ToString() ?? "none";
                        ScreenCapture.CaptureScreenshot(shots[1]);
                        DialogManager.singleton.ShowDialog(DialogMobileStageSummary.DialogName);
                        (step, at) = (4, frame + 120);
                        break;
                    case 4:
                        revealGone = skins!.m_RevealDisplay is null;
                        // The ten frames before quitting give this last picture time to be taken.
                        ScreenCapture.CaptureScreenshot(shots[2]);
                        (step, at) = (5, frame + 10);
                        break;
                    case 5:
                        t.World.Quit();
                        break;
                }
            }, frames: 7000, audio: false);

            Assert.Equal(RaylibPlatform.ExitOk, exit);
            Assert.Equal(5, step);
            output.WriteLine("reveal at " + revealAt);
            Assert.True(revealShown, "no reveal after the stage");
            Assert.True(revealGone);
            string keep = Environment.GetEnvironmentVariable("NOCTARIS_KEEP_SHOTS") ?? "";
            foreach (var name in shots)
            {
                string shot = Path.Combine(folder, name);
                // A picture may reach the disk late, so this waits up to 100 × 50 ms = 5 s for it.
                // The pause after it lets a file that already exists be written to its end.
                for (int i = 0; i < 100 && !File.Exists(shot); i++) Thread.Sleep(50);
                Thread.Sleep(100);
                Assert.True(File.Exists(shot), shot);
                if (keep.Length > 0) File.Copy(shot, Path.Combine(keep, name), true);
            }
        }
        finally
        {
            // The world is disposed when the try block ends, before this runs. A file still in use
            // only leaves the folder behind and does not hide the test's own result.
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
