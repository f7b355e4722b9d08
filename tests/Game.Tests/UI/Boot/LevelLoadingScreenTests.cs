/*
 * Drives a hand-built loading screen through complete loads of small registered scenes and checks
 * which scene is chosen, when it may activate and when the loading camera goes. The constructor
 * wires the screen, loads "Old" and selects normal stage 3; a test then changes the selection if
 * needed and makes the screen visible, which covers the view, loads, plays the ready animation and
 * activates. _built collects scene names in the order they are built, starting with "Old", so its
 * count also shows how many loads have gone through.
 */
using Noctaris.Core;
using Noctaris.Effects;
using Noctaris.Engine;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Scenes;
using Noctaris.Engine.Testing;
using Noctaris.Stages;
using Noctaris.UI;

namespace Noctaris.Game.Tests.UI.Boot;

/// <summary>The loading screen: which scene a load takes, the held activation and the two presentations.</summary>
public sealed class LevelLoadingScreenTests : IDisposable
{
    private readonly TestWorld _t = new(1f / 60f);
    private readonly List<string> _built = new();
    private readonly LevelLoadingScreen _screen;
    private readonly DialogCoverInOut _cover;
    private readonly ResizeAnim _menuIcon;
    private readonly Camera _camera;

    public LevelLoadingScreenTests()
    {
        ComponentRegistry.RegisterAssembly(GameAssembly.Assembly);
        // Stage_9 is left out of this list, and the error screen test relies on that.
        foreach (var name in new[] { "Old", "Stage_1", "Stage_3", "Stage_0", "SelectStage", "Showroom_Bosses" })
            _t.World.RegisterScene(name, _ => { _built.Add(name); new GameObject(name + "Root"); });
        _t.World.LoadSceneNow("Old");

        var root = new GameObject("LevelLoadingScreen");
        // The root stays inactive while the parts are added, so the screen's references are set
        // before it becomes active.
        root.SetActive(false);
        _camera = new GameObject("LoadingCamera").AddComponent<Camera>();
        _camera.Transform.SetParent(root.Transform, false);
        var bgr = new GameObject("Background");
        bgr.Transform.SetParent(root.Transform, false);
        _cover = bgr.AddComponent<DialogCoverInOut>();
        _cover._FadeInOutTime = 0.2f;
        var icon = new GameObject("MenuIcon");
        icon.Transform.SetParent(root.Transform, false);
        _menuIcon = icon.AddComponent<ResizeAnim>();
        _screen = root.AddComponent<LevelLoadingScreen>();
        _screen._LoadingCamera = _camera;
        _screen._BgrFade = _cover;
        _screen._LoadingMenuIcon = _menuIcon;
        root.SetActive(true);
        new GameObject("FadeScreen").AddComponent<FadeScreen>();
        _t.Step();
        GameSettings.m_nSelectedStage = 3;
        GameSettings.m_eStageType = GameSettings.EStageType.NORMAL;
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Steps until the current load is done, for at most 600 steps (ten seconds). The pattern also
    /// covers the time before a load exists, when CurrentLoad is null and stepping simply goes on.
    /// </summary>
    private SceneLoadOperation LoadToEnd()
    {
        _t.StepUntil(() => _screen.CurrentLoad is { IsDone: true }, 600);
        _t.Step(); // the screen hands over at the end of the frame after the activation
        return _screen.CurrentLoad!;
    }

    [Fact]
    public void TheNewSceneActivatesOnlyAfterNinetyPercentAndTheReadyAnimation_ThenTheCameraGoesAndTheFadeRevealsIt()
    {
        int started = 0;
        LevelLoadingScreen.EventStartNewGame += () => started++;
        _screen.Visible = false;
        _t.Step(5);
        Assert.Null(_screen.CurrentLoad);

        _screen.Visible = true;
        Assert.True(_camera.Enabled);
        _t.StepUntil(() => _screen.CurrentLoad is not null, 60);
        Assert.Equal(1f, _cover.Cover); // covered before the load began
        var load = _screen.CurrentLoad!;
        _t.StepUntil(() => load.IsReady, 10);
        float readyAt = Time.SinceStart;
        _t.StepUntil(() => load.IsDone, 120);
        _t.Step();
        float activatedAfter = Time.SinceStart - readyAt;

        Assert.True(activatedAfter >= LevelLoadingScreen.ReadyTime, $"activated {activatedAfter} s after ready");
        // The upper bound leaves about seven steps of 1/60 s for the activation and the extra step
        // above, so a load that lingers after the animation fails too.
        Assert.True(activatedAfter < LevelLoadingScreen.ReadyTime + 0.12f, $"activated {activatedAfter} s after ready");
        Assert.Equal(new[] { "Old", "Stage_3" }, _built);
        Assert.Equal(1, started);
        Assert.False(_camera.Enabled);
        Assert.True(FadeScreen.singleton.Visible);
        _t.StepSeconds(LevelLoadingScreen.RevealDelay + 0.4f);
        Assert.False(FadeScreen.singleton.Visible);
    }

    [Fact]
    public void AHeldScreenStaysUpAfterTheReadyAnimationUntilTheLastHoldIsGivenBack_WithTimeRunning()
    {
        // Holds are counted per holder object, so two separate objects are needed to show that
        // giving one back is not enough.
        object first = new(), second = new();
        _screen.Hold(first);
        _screen.Hold(second);
        _screen.Visible = true;
        // Long enough for the load to be ready and its animation to be over, so from here on the
        // holds alone keep "Stage_3" from being built.
        _t.StepSeconds(3f);
        Assert.Equal(new[] { "Old" }, _built);
        Assert.True(_screen.CurrentLoad!.IsReady);
        Assert.True(_camera.Enabled);
        Assert.Equal(1f, Time.TimeScale);

        _screen.ReleaseHold(first);
        _t.Step(5);
        Assert.Equal(new[] { "Old" }, _built);
        _screen.ReleaseHold(second);
        LoadToEnd();
        Assert.Equal(new[] { "Old", "Stage_3" }, _built);
        Assert.False(_camera.Enabled);
    }

    [Fact]
    public void TheSceneChoice_OverrideOnceThenHubOrStage_AndAStageAboveSixteenGoesBackToStageOne()
    {
        // The override and the hub request are both set before the first load, to show which one
        // wins and that the loser is kept.
        _screen._SceneToLoadOverride = "Showroom_Bosses";
        // This call also starts the load; Visible is not set for it as it is for the later ones.
        _screen.LoadSelectStage();
        Assert.True(LoadToEnd().Succeeded);
        Assert.Equal("", _screen._SceneToLoadOverride);
        Assert.True(_screen.m_bLoadSelectStage); // the override won; the hub waits for the next load

        _screen.Visible = true;
        _t.StepUntil(() => _built.Count == 3, 600);
        _t.Step(2);
        Assert.False(_screen.m_bLoadSelectStage);

        // Stage 17 as a bonus stage must end up as stage 1 of the normal type, in the stored
        // preference as well as in the settings.
        GameSettings.m_nSelectedStage = 17;
        GameSettings.m_eStageType = GameSettings.EStageType.BONUS;
        _screen.Visible = true;
        _t.StepUntil(() => _built.Count == 4, 600);
        _t.Step(2);
        Assert.Equal(1, PlayerPrefsWrapper.GetInt("SelectedStage", -1));
        Assert.Equal(GameSettings.EStageType.NORMAL, GameSettings.SelectedStageType);

        // The hub request was used up by the second load, so this mark alone sends the last load
        // to "SelectStage" instead of "Stage_1".
        PlayerPrefsWrapper.SetInt(LevelLoadingScreen.BackFromExtrasDialogKey, 1);
        _screen.Visible = true;
        _t.StepUntil(() => _built.Count == 5, 600);
        _t.Step(2);
        Assert.Equal(new[] { "Old", "Showroom_Bosses", "SelectStage", "Stage_1", "SelectStage" }, _built);
    }

    [Fact]
    public void AnIntroLoadKeepsTheCameraUntilTheFlightBegins_AndTheMenuIconComesBackForTheNextLoad()
    {
        GameSettings.m_nSelectedStage = 0;
        _screen.Visible = true;
        Assert.False(_menuIcon.GameObject.ActiveSelf);
        Assert.True(LoadToEnd().Succeeded);
        Assert.Equal("Stage_0", _built[^1]);
        _t.Step(30);
        // Half a second after activation the camera is still on, whereas a normal stage has lost
        // it one step after its load is done.
        Assert.True(_camera.Enabled);
        Assert.False(FadeScreen.singleton.Visible);

        Intro.RaiseIntroStarted();
        // The camera goes with a delay after the intro starts: still on at 0.6 s, off by 1.2 s.
        _t.StepSeconds(0.6f);
        Assert.True(_camera.Enabled);
        _t.StepSeconds(0.6f);
        Assert.False(_camera.Enabled, string.Join(";", _t.LogSink.Lines.Select(l => l.Message)));

        GameSettings.m_nSelectedStage = 3;
        _screen.Visible = true;
        Assert.True(_menuIcon.GameObject.ActiveSelf);
        Assert.True(LoadToEnd().Succeeded);
    }

    [Fact]
    public void ASceneThatCannotLoadEndsOnTheErrorScreenInsteadOfAnEndlessLoadingScreen()
    {
        GameSettings.m_nSelectedStage = 9;
        _screen.Visible = true;
        _t.StepUntil(() => _t.World.ActiveScene.Name == Loader.ErrorSceneName, 600);
        Assert.Contains("Stage_9", Loader.Error);
        Assert.False(_camera.Enabled);
    }
}
