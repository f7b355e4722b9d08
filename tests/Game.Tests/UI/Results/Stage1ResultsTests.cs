using Noctaris.Engine.Diagnostics;
using Noctaris.Engine.Testing;
using Noctaris.Game.Tests.Stages.End;
using Noctaris.Screens;
using Noctaris.Stages;
using Noctaris.UI;

namespace Noctaris.Game.Tests.UI.Results;

/// <summary>"Stage_1" from the content, played headless with a scripted ship, through its end to the results and on.</summary>
public sealed class Stage1ResultsTests : IDisposable
{
    private readonly ContentStageWorld _w = new();
    private readonly TestWorld _t;
    private readonly List<string> _events = new();

    public Stage1ResultsTests()
    {
        _t = _w.T;
        Stage.EventStageCompleted += () => _events.Add("completed");
        Stage.EventGameOver += () => _events.Add("gameover");
        DialogGameOver.EventEndShowing += () => _events.Add("faded out");
        Stage.EventCleanupStage += () => _events.Add("cleanup");
        ScreenMoments.EventResultsStarted += () => _events.Add("results");
        DialogMobileStageSummary.EventBtnNextPressed += () => _events.Add("next");
        Navigator.EventAtBlack += (_, to) => { if (to == Navigator.HubName) _events.Add("select stage"); };
    }

    public void Dispose() => _w.Dispose();

    private static DialogMobileStageSummary Results =>
        (DialogMobileStageSummary)DialogManager.singleton.GetDialog(DialogMobileStageSummary.DialogName)!;

    private static Noctaris.Hub.DialogMobileBossTrophy? Trophy =>
        DialogManager.singleton.GetDialog(Noctaris.Hub.DialogMobileBossTrophy.DialogName) as Noctaris.Hub.DialogMobileBossTrophy;

    private static System.Numerics.Vector2 Screen(Noctaris.Engine.Component c)
    {
        var p = DialogManager.singleton._Camera!.WorldToScreenPoint(c.Transform.Position);
        return new System.Numerics.Vector2(p.X, p.Y);
    }

    private int StepUntil(Func<bool> done, int max)
    {
        for (int i = 0; i < max; i++)
        {
            if (done()) return i;
            _t.Step();
        }
        return done() ? max : -1;
    }

    /// <summary>After the end, the results count up by themselves; the back key then leads on to the stage scene's own hub.</summary>
    private void CountAndLeaveThroughTheBackKey()
    {
        // A boss beaten for the first time shows its trophy first; closing it leads to the results.
        StepUntil(() => _events.Contains("results") || Trophy is { Visible: true }, 600);
        if (Trophy is { Visible: true } trophy)
        {
            _events.Add("trophy");
            trophy.EvBtnBackPressed();
        }
        Assert.True(StepUntil(() => _events.Contains("results"), 600) >= 0, "no results: " + string.Join(", ", _events));
        Assert.True(Results.IsActive || Results.Visible);
        Assert.True(StepUntil(() => !Results.m_bShowAnimation, 3000) >= 0, "the count never finished: " + string.Join(", ", Results.m_vSteps));
        Assert.Equal("finish", Results.m_vSteps[^1]);
        Assert.Equal(Results.m_nTotalPoints, Results._TotalPointsCounter!.CurrentValue);
        Assert.True(Results._ButtonsRoot!.ActiveSelf);
        Assert.True(Results._BtnShareAndroid!.Visible, "the share button shows with the others");

        _t.Input.PressKey(Noctaris.Engine.Inputs.KeyCode.Escape);
        var hub = (Noctaris.Hub.DialogMobileSelectStage)DialogManager.singleton.GetDialog(Noctaris.Hub.DialogMobileSelectStage.DialogName)!;
        Assert.False(hub.Visible);
        Assert.True(StepUntil(() => hub.IsActive && !FadeScreen.singleton.Visible, 200) >= 0, "never left: " + string.Join(", ", _events));
        Assert.Equal("Stage_1", _t.World.ActiveScene.Name);
        Assert.Equal(new[] { "next", "select stage" }, _events.Skip(_events.IndexOf("results") + 1).Take(2));
        Assert.DoesNotContain(_t.LogSink.Lines, l => l.Level >= LogLevel.Error);
    }

    [Fact]
    public void ACompletedStageEndsOnTheResultsWhichCountUpAndLeadOn()
    {
        var ship = new ScriptedShip(_t) { Invincible = true, Tactic = ShipTactic.Hunt };
        Assert.True(_t.World.LoadSceneNow("Stage_1"), string.Join("\n", _t.LogSink.Lines));
        Assert.True(ship.FlyUntil(() => _events.Contains("completed"), 60_000) > 0, "the stage never completed");
        ship.Release();

        CountAndLeaveThroughTheBackKey();
        Assert.Equal(new[] { "completed", "faded out", "cleanup", "trophy", "results" }, _events.Take(5));
        Assert.False(Results.Figures.Lost);
        Assert.Equal("Next stage", Results._BtnNextStage!.GetComponentInChildren<Noctaris.Engine.Rendering.TextMesh>(true)!.Text);
        long stored = Noctaris.Core.PlayerPrefsWrapper.GetLongSecure("Stage_1_HiS", -1);
        Assert.True(stored > 0);
    }

    [Fact]
    public void TheBackKeyPausesTheStageAndResumeLetsItRunAgain()
    {
        var ship = new ScriptedShip(_t) { Invincible = true, Tactic = ShipTactic.Hunt };
        Assert.True(_t.World.LoadSceneNow("Stage_1"));
        Assert.True(ship.FlyUntil(() => Stage.singleton!.StageState == Stage.eStageState.Game && Noctaris.Core.GameInput.IsActive, 3000) > 0);
        var menu = DialogManager.singleton.GetDialog(DialogMobileQuitStage.DialogName)!;
        Assert.False(menu.Visible);

        _t.Input.PressKey(Noctaris.Engine.Inputs.KeyCode.Escape);
        _t.Step(30);
        Assert.True(menu.IsActive, $"visible {menu.Visible}, scale {Noctaris.Engine.Time.TimeScale}, state {Stage.singleton!.StageState}, input {Noctaris.Core.GameInput.IsActive}");
        Assert.Equal(0f, Noctaris.Engine.Time.TimeScale);

        // The options button opens the options over the paused stage; the back key leaves them for the menu.
        _t.Input.Tap(3, Screen(menu.GetDialogComponent("BtnOptions")!));
        _t.Step(30);
        var options = DialogManager.singleton.GetDialog("DialogMobileOptions");
        Assert.NotNull(options);
        Assert.True(options.Visible);
        Assert.DoesNotContain(_t.LogSink.Lines, l => l.Level >= LogLevel.Error);
        _t.Input.PressKey(Noctaris.Engine.Inputs.KeyCode.Escape);
        _t.Step(60);
        Assert.False(options.Visible);
        Assert.True(menu.Visible);

        _t.Input.PressKey(Noctaris.Engine.Inputs.KeyCode.Escape); // the same key closes it and does not pause again
        _t.Step(30);
        Assert.False(menu.Visible);
        Assert.Equal(1f, Noctaris.Engine.Time.TimeScale);
    }

    [Fact]
    public void ALostStageFadesOutCleansUpAndShowsTheResults()
    {
        var ship = new ScriptedShip(_t) { Tactic = ShipTactic.Ram };
        Assert.True(_t.World.LoadSceneNow("Stage_1"));
        // Stage 1 is built to forgive a new player, so a ship can outlive its rams there; one still flying
        // after a minute of them loses its last ship as the stage's own game over does.
        if (ship.FlyUntil(() => _events.Contains("gameover"), 3_600) < 0)
        {
            var stage = Noctaris.Stages.Stage.singleton!;
            stage._lifes = 0;
            stage.EvGameOver();
        }
        ship.Release();

        StepUntil(() => _events.Contains("results") && !Results.m_bShowAnimation, 3000);
        // The screen reads as lost: its title, a way on that promises no next stage, no high score over
        // nothing, the stars the run brought in as a number, and a value on the untouched row.
        var r = Results;
        Assert.True(r.Figures.Lost);
        Assert.Equal("Stage failed", r._TextCurrentStage!.Text);
        Assert.Equal("Continue", r._BtnNextStage!.GetComponentInChildren<Noctaris.Engine.Rendering.TextMesh>(true)!.Text);
        Assert.Equal("Total", r._TextTotalPointsTitleBar!.Text);
        Assert.Equal($"Stars earned: {r.Figures.StarsCollected}", r._StarsEarned!.Text);
        Assert.True(r._ShieldPointsCounter!.GameObject.ActiveSelf);
        Assert.Equal("0%", r._ShieldPointsCounter._TextMesh!.Text);
        Assert.Equal(1, Noctaris.Core.PlayerPrefsWrapper.GetInt("Stage1Status", 1)); // the lost stage is not completed

        CountAndLeaveThroughTheBackKey();
        Assert.Equal(new[] { "gameover", "faded out", "cleanup", "results" }, _events.Take(4));
    }
}
