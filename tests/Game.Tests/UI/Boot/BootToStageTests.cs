/*
 * Boots the game from its shipped scenes and follows it from the consent question through the
 * title and loading screen into the intro stage. Boot prepares a test world and loads the first
 * scene; the test then steps time until an expected state is reached and asserts it. The
 * preferences store of the first world is handed to a second boot, which must find the consent
 * there and go on without asking. Scene loads are counted from the log to show that none happens
 * twice.
 */
using System.Numerics;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Assets;
using Noctaris.Engine.Diagnostics;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Scenes;
using Noctaris.Engine.Storage;
using Noctaris.Engine.Testing;
using Noctaris.Stages;
using Noctaris.UI;
using Noctaris.Weapons;

namespace Noctaris.Game.Tests.UI.Boot;

/// <summary>The shipped boot path: first scene, consent, title, loading screen and the stage.</summary>
public sealed class BootToStageTests
{
    /// <summary>
    /// Builds a world and loads the first scene in it. A given store carries saved preferences over
    /// from an earlier boot; null keeps the world's own.
    /// </summary>
    private static TestWorld Boot(IPreferencesStore? store = null)
    {
        var t = new TestWorld(1f / 60f);
        // The store must be in place before the scene loads, because the boot decides from it
        // whether to ask for consent.
        if (store is not null) t.World.PreferencesStore = store;
        ComponentRegistry.RegisterAssembly(GameAssembly.Assembly);
        SceneData.Install(t.World, ContentRoot.Discover());
        // The size is set first so that RecordScreen takes note of 540 by 960.
        Screen.SetResolution(540, 960);
        ScreenManager.RecordScreen();
        // A static value outlives a test world, so it is set again for each boot.
        Bullet.speedMultiplier = 1f;
        Assert.True(t.World.LoadSceneNow(ns.Scenes.LOADER));
        return t;
    }

    /// <summary>
    /// Touches the control where the dialog camera shows it. Down and up fall in separate steps, so
    /// the game sees a frame with the finger on the button before it is lifted.
    /// </summary>
    private static void Tap(TestWorld t, Component control)
    {
        var camera = DialogManager.singleton._Camera!;
        var at = camera.WorldToScreenPoint(control.Transform.Position);
        t.Input.TouchDown(0, new Vector2(at.X, at.Y));
        t.Step();
        t.Input.TouchUp(0);
        t.Step();
    }

    /// <summary>
    /// Relies on the exact wording of the engine's log message, so a change to that text makes the
    /// counts zero.
    /// </summary>
    private static int Loads(TestWorld t, string scene) => t.LogSink.Lines.Count(l => l.Message == $"Scene \"{scene}\" loaded.");

    [Fact]
    public void AFreshBootAsksForConsentThenGoesThroughTitleAndLoadingIntoTheStage_AndTheNextBootSkipsConsent()
    {
        IPreferencesStore store;
        using (var t = Boot())
        {
            // Kept outside the using block, since the second boot needs the preferences after this
            // world is disposed.
            store = t.Prefs;
            var rodo = GameObject.FindFirstOfType<RodoUI>()!;
            t.StepUntil(() => rodo.IsAsking, 120);
            Assert.True(rodo.IsAsking);
            // 60 steps of 1/60 s are one second, in which the boot must stay on the first scene
            // without an answer.
            t.Step(60);
            Assert.Equal(ns.Scenes.LOADER, t.World.ActiveScene.Name);
            Assert.False(RodoUI.AgreementSigned);

            var dialog = DialogManager.singleton.GetDialog("DialogRodo")!;
            t.StepUntil(() => dialog.IsActive, 120);
            Tap(t, dialog.Transform.Find(DialogRodo.BtnContinue)!.GameObject.GetComponent<TButton>()!);
            Assert.True(RodoUI.AgreementSigned);

            t.StepUntil(() => t.World.ActiveScene.Name == ns.Scenes.TITLE_SCREEN, 30);
            Assert.Equal(ns.Scenes.TITLE_SCREEN, t.World.ActiveScene.Name);

            // First run: the intro stage.
            var screen = LevelLoadingScreen.singleton;
            // A load appearing here means the title went on by itself; no tap is made on it.
            t.StepUntil(() => screen.CurrentLoad is not null, 300);
            var load = screen.CurrentLoad!;
            Assert.Equal(0, GameSettings.SelectedStage);
            Assert.Equal(3, GameSettings.SelectedShip);
            t.StepUntil(() => load.IsDone, 300);
            // Being done does not mean success, so the load's own error text is given as the
            // failure message.
            Assert.True(load.Succeeded, load.Error);
            Assert.Equal("Stage_0", t.World.ActiveScene.Name);
            Assert.Equal(1, Loads(t, ns.Scenes.TITLE_SCREEN));
            Assert.Equal(1, Loads(t, "Stage_0"));
            // The intro presentation stays up, covering, until the flight begins.
            t.Step(10);
            Assert.True(screen._LoadingCamera!.Enabled);
            Assert.Equal(1f, ((DialogCoverInOut)screen._BgrFade!).Cover);

            t.StepUntil(() => Stage.singleton is { } s && s.isStarted(), 600);
            Assert.True(Stage.singleton!.isStarted());
            // The boot's quality manager lives on into the stage with its row in force.
            Assert.True(QualityManager.IsSingletonCreated);
            Assert.Equal(CustomQualityLevel.High, QualityManager._Selected?._QualityLevel);
            // The loading camera goes off about 1 s after the stage's flight began.
            t.StepSeconds(1.2f);
            Assert.False(screen._LoadingCamera!.Enabled);
            // Looks through the lines logged since this world was created, so an error anywhere on
            // the way fails the test.
            Assert.DoesNotContain(t.LogSink.Lines, l => l.Level >= LogLevel.Error);
        }

        // A new world with the old preferences: the title must be reached without a tap on the
        // consent dialog.
        using (var t = Boot(store))
        {
            var rodo = GameObject.FindFirstOfType<RodoUI>()!;
            t.StepUntil(() => t.World.ActiveScene.Name == ns.Scenes.TITLE_SCREEN, 30);
            Assert.Equal(ns.Scenes.TITLE_SCREEN, t.World.ActiveScene.Name);
            Assert.Equal(1, Loads(t, ns.Scenes.TITLE_SCREEN));
            // The intro was not finished: the next boot plays it again.
            t.StepUntil(() => t.World.ActiveScene.Name == "Stage_0", 600);
            Assert.Equal("Stage_0", t.World.ActiveScene.Name);
            Assert.Equal(1, Loads(t, ns.Scenes.TITLE_SCREEN));
        }
    }
}
