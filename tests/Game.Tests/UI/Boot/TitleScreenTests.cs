/*
 * Checks the title screen's hand-over to the intro or the hub, what can delay it, and the shipped
 * title's options button and shader preloading. The hand-over tests set the saved state first,
 * load a scene containing a TitleScreen and step until _built, which records scene names in order,
 * shows where it went. Holds and an open options dialog both keep that next scene from being
 * built. The button and shader tests use shipped content instead of the small registered scenes.
 */
using System.Numerics;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Assets;
using Noctaris.Engine.Scenes;
using Noctaris.Engine.Testing;
using Noctaris.UI;

namespace Noctaris.Game.Tests.UI.Boot;

/// <summary>The title: where it hands over, the selection it repairs, and its options button.</summary>
public sealed class TitleScreenTests : IDisposable
{
    private readonly TestWorld _t = new(1f / 60f);
    private readonly List<string> _built = new();

    public TitleScreenTests()
    {
        ComponentRegistry.RegisterAssembly(GameAssembly.Assembly);
        // The "Title" scene gets a TitleScreen; the others just record that they were reached.
        foreach (var name in new[] { "Title", "Stage_0", "Stage_1", "SelectStage" })
            _t.World.RegisterScene(name, w => { _built.Add(name); if (name == "Title") new GameObject("Title").AddComponent<TitleScreen>(); });
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The columns after the first three give the expected scene, stage and type. Tournament stage
    /// 2 becomes normal stage 1, while tournament stage 3 and bonus stage 2 pass through unchanged,
    /// so both the type and the number must match for the repair. On a first run, stage 5 gives way
    /// to the intro's stage 0.
    /// </summary>
    [Theory]
    [InlineData(false, GameSettings.EStageType.NORMAL, 5, "Stage_0", 0, GameSettings.EStageType.NORMAL)]
    [InlineData(true, GameSettings.EStageType.TOURNAMENT, 2, "SelectStage", 1, GameSettings.EStageType.NORMAL)]
    [InlineData(true, GameSettings.EStageType.TOURNAMENT, 3, "SelectStage", 3, GameSettings.EStageType.TOURNAMENT)]
    [InlineData(true, GameSettings.EStageType.BONUS, 2, "SelectStage", 2, GameSettings.EStageType.BONUS)]
    public void TheFirstRunGoesToTheIntroWithShip3_LaterRunsToTheHubWithTournamentStage2PutBack(
        bool introPlayed, GameSettings.EStageType type, int stage, string goesTo, int stageAfter, GameSettings.EStageType typeAfter)
    {
        SaveGame.IsIntroPlayed = introPlayed;
        GameSettings.SelectedStageType = type;
        GameSettings.SelectedStage = stage;
        GameSettings.SelectedDifficulty = EGameDifficulty.Hard;
        _t.World.LoadSceneNow("Title");
        // Read before any step, so the title must write the mark while its scene loads. The
        // default of -1 tells a missing value from a written 0.
        Assert.Equal(introPlayed ? 1 : 0, PlayerPrefsWrapper.GetInt(TitleScreen.ShowStageSelectorKey, -1));

        _t.StepUntil(() => _built.Count == 2, 600);
        Assert.Equal(goesTo, _built[1]);
        Assert.Equal(stageAfter, GameSettings.SelectedStage);
        Assert.Equal(typeAfter, GameSettings.SelectedStageType);
        if (!introPlayed) Assert.Equal(3, GameSettings.SelectedShip);
        // Difficulty falls back to the default together with the tournament repair; in the other
        // rows Hard must survive.
        bool reset = introPlayed && type == GameSettings.EStageType.TOURNAMENT && stage == 2;
        Assert.Equal(reset ? EGameDifficulty.Default : EGameDifficulty.Hard, GameSettings.SelectedDifficulty);
    }

    [Fact]
    public void TheTitleStaysUpForItsTimeAndWhileSomethingHoldsIt()
    {
        SaveGame.IsIntroPlayed = true;
        _t.World.LoadSceneNow("Title");
        // Just under a second the title must still be up, even with nothing holding it.
        _t.StepSeconds(0.9f);
        Assert.Equal(["Title"], _built);
        _t.StepUntil(() => _built.Count == 2, 600);

        var holder = new object();
        TitleScreen.Hold(holder);
        _t.World.LoadSceneNow("Title"); // the hold outlives the scene change
        _t.StepSeconds(5f);
        Assert.Equal(["Title", "SelectStage", "Title"], _built);
        TitleScreen.ReleaseHold(holder);
        _t.StepUntil(() => _built.Count == 4, 600);
        Assert.Equal("SelectStage", _built[3]);
    }

    [Fact]
    public void TheOptionsButtonOpensTheOptionsDialogByNameAndDoesNothingWithoutOne()
    {
        SceneData.Install(_t.World, ContentRoot.Discover());
        var input = new GameObject("Input").AddComponent<GameInput>();
        var layer = EngineObject.Instantiate(Resources.Load<GameObject>("Dialogs/DialogLayer")!);
        var manager = layer.GetComponent<DialogManager>()!;
        input._DialogManager = manager;
        var title = EngineObject.Instantiate(Resources.Load<GameObject>("Dialogs/DialogTitle")!, manager.Transform).GetComponent<DialogTitle>()!;
        // Dialogs are found by their object's name, so the instance is given the name explicitly.
        title.GameObject.Name = "DialogTitle";
        manager.AddDialog(title);
        _t.Step(2);

        // Taps the options button at its projected screen position. Down and up come in separate
        // steps, so the input sees a press in one frame and the release in the next.
        void Tap()
        {
            var at = manager._Camera!.WorldToScreenPoint(title.GetDialogComponent(DialogTitle.BtnOptions)!.Transform.Position);
            _t.Input.TouchDown(1, new Vector2(at.X, at.Y));
            _t.Step();
            _t.Input.TouchUp(1);
            _t.Step();
        }

        Tap(); // no options dialog in this scene: nothing happens, nothing fails
        Assert.Null(manager.GetDialog(DialogTitle.OptionsDialogName));

        var options = new GameObject(DialogTitle.OptionsDialogName).AddComponent<TDialog>();
        options.Transform.SetParent(manager.Transform, false);
        // Hidden before it is added, so being visible later can come from nothing but the second
        // tap.
        options.HideDialogNow();
        manager.AddDialog(options);
        Tap();
        Assert.True(options.Visible);
        // The shipped dialog layer gives every button its interface sounds: the tap was heard.
        Assert.Equal("UiTouchUp", manager._DefaultSfxOnTouchUpActive?.Name);
        Assert.True(manager._DefaultAudioSource!.IsPlaying);
    }

    [Fact]
    public void OptionsOpenedOnTheTitleHoldTheHandOverUntilTheyAreClosed()
    {
        SaveGame.IsIntroPlayed = true;
        SceneData.Install(_t.World, ContentRoot.Discover());
        // Assigned while the scene is built, so the test can close the dialog afterwards.
        TDialog? options = null;
        _t.World.RegisterScene("TitleWithOptions", w =>
        {
            _built.Add("TitleWithOptions");
            var layer = EngineObject.Instantiate(Resources.Load<GameObject>("Dialogs/DialogLayer")!);
            var manager = layer.GetComponent<DialogManager>()!;
            options = new GameObject(DialogTitle.OptionsDialogName).AddComponent<TDialog>();
            options.Transform.SetParent(manager.Transform, false);
            manager.AddDialog(options);
            // The dialog is opened before the TitleScreen is added, so the title finds it open
            // from its first frame.
            manager.ShowDialogNow(DialogTitle.OptionsDialogName);
            new GameObject("Title").AddComponent<TitleScreen>();
        });
        _t.World.LoadSceneNow("TitleWithOptions");
        // Ten seconds, far beyond the time an unhindered title takes, so the open dialog must be
        // what keeps it up.
        _t.Step(600);
        Assert.Equal(["TitleWithOptions"], _built);

        options!.HideDialogNow();
        _t.StepUntil(() => _built.Count == 2, 600);
        Assert.Equal("SelectStage", _built[1]);
    }

    [Fact]
    public void TheShippedTitleCompilesTheImagePassShadersOnceAndSwitchesItsCameraOff()
    {
        SceneData.Install(_t.World, ContentRoot.Discover());
        Assert.True(_t.World.LoadSceneNow("TitleScreen"), string.Join("\n", _t.LogSink.Lines));
        var preloader = GameObject.FindFirstOfType<Noctaris.Effects.Rendering.PreloadShaders>()!;
        Assert.NotEmpty(preloader._Shaders);
        _t.Step(3);
        Assert.True(preloader.m_bCached);
        // There must be one material per listed shader; a shader that gave no material leaves a
        // null and the counts differ.
        Assert.Equal(preloader._Shaders.Length, preloader.m_ShaderCacheMaterials.Count(m => m is not null));
        Assert.False(preloader.GameObject.ActiveSelf);
    }
}
