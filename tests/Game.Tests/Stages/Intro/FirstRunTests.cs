using Noctaris.Core;
using Noctaris.Engine.Diagnostics;
using Noctaris.Engine.Testing;

namespace Noctaris.Game.Tests.Stages.Intro;

using Noctaris.Game.Tests.Stages.End;
using Noctaris.Players;
using Noctaris.Stages;
using Noctaris.UI;
using IntroFlight = Noctaris.Stages.Intro;

/// <summary>A first run of the shipped content, from the boot scene through the intro stage into stage 1.</summary>
public sealed class FirstRunTests : IDisposable
{
    private readonly ContentStageWorld _w = new();
    private readonly TestWorld _t;
    private readonly List<string> _events = new();

    public FirstRunTests()
    {
        _t = _w.T;
        IntroFlight.EventIntroStarted += () => _events.Add("started");
        IntroFlight.EventIntroFlyInto += () => _events.Add("fly-into");
        IntroFlight.EventIntroFlightFinished += () => _events.Add("finished");
        Stage.EventStartGame += () => _events.Add("start:" + _t.World.ActiveScene.Name);
        Stage.EventGameOver += () => _events.Add("gameover");
        Stage.EventCleanupStage += () => _events.Add("cleanup");
        StageIntro.EventIntroCompleted += () => _events.Add("completed");
    }

    public void Dispose() => _w.Dispose();

    [Fact]
    public void AFirstRunPlaysTheIntroStageAndThenStage1()
    {
        _t.Prefs.SetInt(RodoUI.AgreementSignedKey, 1);
        Assert.True(_t.World.LoadSceneNow(ns.Scenes.LOADER), string.Join("\n", _t.LogSink.Lines));

        Assert.True(_t.StepUntil(() => _t.World.ActiveScene.Name == "Stage_0", 3000) > 0, "the intro stage never loaded");
        var stage = Assert.IsType<StageIntro>(Stage.singleton);
        Assert.True(Stage._IntroStage);
        Assert.IsType<PlayerIntro>(Player.singleton);

        // The ship's loss ends the intro as its story: the scene darkens under the story's last line, with no
        // next or restart to press, and the game proper follows by itself.
        Assert.True(_t.StepUntil(() => Noctaris.Engine.GameObject.FindFirstOfType<IntroEndCard>() is not null, 60 * 120) > 0,
            "the intro never ended: " + string.Join(", ", _events));
        var card = Noctaris.Engine.GameObject.FindFirstOfType<IntroEndCard>()!;
        Assert.Equal(Noctaris.TextAudio.LocalizationManager.singleton.GetText(Noctaris.TextAudio.ELanguageID.ENGLISH, IntroEndCard.TextId),
            card.ShownText.Replace('\n', ' '));
        Assert.NotEqual(IntroEndCard.TextId, card.ShownText);
        _t.StepSeconds(1f);
        Assert.Equal("Stage_0", _t.World.ActiveScene.Name);
        Assert.InRange(card.CoverNow, IntroEndCard.CoverAlpha - 0.01f, 1f);
        var panel = Noctaris.Engine.GameObject.FindFirstOfType<Noctaris.Hud.DialogMobileGamePanel>();
        Assert.False(panel?.EndOfStage._BtnNext?.Visible ?? false);
        Assert.False(panel?.EndOfStage._BtnExtraStars?.ActiveSelf ?? false);
        Assert.True(_t.StepUntil(() => _t.World.ActiveScene.Name == "Stage_1", 60 * 120) > 0,
            "the intro never handed over to stage 1: " + string.Join(", ", _events));
        Assert.Equal(new[] { "started", "fly-into", "finished", "start:Stage_0", "gameover", "completed" }, _events);
        Assert.Equal(1, GameSettings.m_nSelectedStage);
        Assert.Equal(1, _t.Prefs.GetInt("ShowStageSelector", 0));
        Assert.True(SaveGame.IsIntroPlayed);
        Assert.Equal(0, GameStatistics.StagesFailed);
        Assert.False(Stage._IntroStage);

        // Stage 1's scene shows the menu in place and waits under it; the player's start plays the stage.
        var hub = (Noctaris.Hub.DialogMobileSelectStage)Noctaris.UI.DialogManager.singleton.GetDialog(Noctaris.Hub.DialogMobileSelectStage.DialogName)!;
        _t.StepUntil(() => hub.IsActive, 60 * 20);
        _t.StepSeconds(2f);
        Assert.DoesNotContain("start:Stage_1", _events);
        // The player's click on Start, not a call: the stage's HUD lies under the menu and must not take it.
        var go = DialogManager.singleton._Camera!.WorldToScreenPoint(hub.GetDialogComponent("BtnGO")!.Transform.Position);
        _t.Input.SetPointer(new System.Numerics.Vector2(go.X, go.Y));
        _t.Step();
        _t.Input.Click(0);
        _t.StepUntil(() => _events.Contains("start:Stage_1"), 60 * 30);
        Assert.Contains("start:Stage_1", _events);
        Assert.IsNotType<StageIntro>(Stage.singleton);
        Assert.DoesNotContain(_t.LogSink.Lines, l => l.Level >= LogLevel.Error);
    }

    [Fact]
    public void TheIntroHasNoComboAndFinishingItSelectsStage1WhateverWasSelected()
    {
        int comboEvents = 0;
        Stage.EventPornoPointsChanged += (_, _, _, _) => comboEvents++;
        Assert.True(_t.World.LoadSceneNow("Stage_0"), string.Join("\n", _t.LogSink.Lines));
        _t.Step(5);
        var stage = Assert.IsType<StageIntro>(Stage.singleton);
        stage.AddPornoPoints(40);
        stage.ResetPornoPoints(true);
        Assert.Equal(0, comboEvents);
        Assert.Equal(0, stage.PornoPoints);

        GameSettings.SelectedStage = 7;
        _t.Prefs.SetInt("ShowStageSelector", 0);
        stage.FinishIntro();
        Assert.Equal(1, GameSettings.m_nSelectedStage);
        Assert.Equal(1, _t.Prefs.GetInt("ShowStageSelector", 0));
        Assert.True(_t.StepUntil(() => _t.World.ActiveScene.Name == "Stage_1", 600) > 0);
    }

    [Fact]
    public void TheLaserWallHumsWithItsFlickerUntilTheShipFallsThenFadesAndIsCutShort()
    {
        _t.Prefs.SetInt(RodoUI.AgreementSignedKey, 1);
        Assert.True(_t.World.LoadSceneNow("Stage_0"), string.Join("\n", _t.LogSink.Lines));
        _t.Step(5);
        var laser = Noctaris.Engine.GameObject.FindFirstOfType<Noctaris.Enemies.IntroBossLaserFade>()!;
        var hum = laser.m_coAudio!;
        var flicker = laser.GetComponent<KVT_FxSequencer>()!;
        var glow = flicker._Actions[0]._TargetObject!;
        Assert.True(hum.IsPlaying);
        Assert.Equal(laser._Volume * GameSettings.SfxVolume, hum.Volume, 3);
        var seen = new HashSet<bool>();
        for (int i = 0; i < 20; i++)
        {
            _t.Step();
            seen.Add(glow.ActiveSelf);
        }
        Assert.Equal(2, seen.Count);

        // The laser wall takes the ship: the intro is over, the flicker stops, the hum fades; a moment later the
        // cut-off hurries the fade and takes the hum from the laser's own volume for good.
        Assert.True(_t.StepUntil(() => _events.Contains("completed"), 60 * 120) > 0, string.Join(", ", _events));
        _t.Step();
        Assert.False(laser.m_bAnimVolume);
        Assert.False(flicker.Enabled);
        bool lit = glow.ActiveSelf;
        _t.StepSeconds(0.3f);
        Assert.Equal(lit, glow.ActiveSelf);
        _t.StepSeconds(0.7f);
        Assert.False(laser.Enabled);
        Assert.True(hum.Volume < 0.05f, $"{hum.Volume}");
    }

    [Fact]
    public void TheIntrosClosingStingStartsAsItHandsOver_AndPlaysOnIntoStage1()
    {
        Assert.True(_t.World.LoadSceneNow("Stage_0"), string.Join("\n", _t.LogSink.Lines));
        _t.Step(5);
        var sting = _t.World.ActiveScene.GetRootObjects().SingleOrDefault(o => o.Name == "IntroEndSting");
        Assert.NotNull(sting);
        Assert.False(sting!.ActiveSelf);

        // The ship is gone: the story's end card shows, and the sting starts as it lets stage 1 take over
        // (the new scene may already be active then).
        Stage.singleton!.EvGameOver();
        Assert.True(_t.StepUntil(() => sting.ActiveSelf, 600) > 0);
        Assert.True(Noctaris.Engine.GameObject.FindFirstOfType<IntroEndCard>() is null or { Released: true });
        var sound = sting.GetComponent<Noctaris.Engine.Audio.AudioSource>()!;
        Assert.True(sound.IsPlaying);
        bool heardInStage1 = false;
        Assert.True(_t.StepUntil(() =>
        {
            heardInStage1 |= _t.World.ActiveScene.Name == "Stage_1" && sting.IsAlive && sound.IsPlaying;
            return _t.World.ActiveScene.Name == "Stage_1";
        }, 600) >= 0);
        _t.Step();
        Assert.True(heardInStage1 || (sting.IsAlive && sound.IsPlaying), "the sting was cut by the scene change");
        // It goes a second after its clip ends.
        _t.StepSeconds(sound.Clip!.Length + 1.2f);
        Assert.False(sting.IsAlive);
    }
}
