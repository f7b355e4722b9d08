using System.Numerics;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Scenes;
using Noctaris.Engine.Testing;

namespace Noctaris.Game.Tests.Stages.Intro;

using Noctaris.Stages;
using State = Noctaris.Stages.FinalBossSequence.eBossSequenceState;

/// <summary>The final-boss intro: fades, the flight, a tap that cuts it short, and the camera placed before the boss.</summary>
public sealed class FinalBossSequenceTests : IDisposable
{
    private readonly TestWorld _t = new(1f / 50f);
    private readonly GameCamera _camera;
    private readonly GameObject _bossWave;
    private readonly GameObject _cutscene;

    public FinalBossSequenceTests()
    {
        ComponentRegistry.RegisterAssembly(GameAssembly.Assembly);
        new GameObject("Input").AddComponent<GameInput>();
        _camera = new GameObject("CameraRig").AddComponent<GameCamera>();
        _camera.CoTransform.Position = new Vector3(0.5f, 18f, 120f);
        _bossWave = new GameObject("W15_Boss");
        _bossWave.Transform.Position = new Vector3(0f, 0f, 900f);
        _cutscene = new GameObject("BossCutscene");
        _cutscene.SetActive(false);
    }

    public void Dispose() => _t.Dispose();

    private FinalBossSequence Begin()
    {
        var go = new GameObject("FinalBoss");
        go.SetActive(false);
        var seq = go.AddComponent<FinalBossSequence>();
        seq._BossWave = _bossWave;
        seq._BossCutscene = _cutscene;
        go.SetActive(true);
        return seq;
    }

    private void Tap()
    {
        _t.Input.PointerButton(0, true);
        _t.Step();
        _t.Input.PointerButton(0, false);
        _t.Step();
    }

    [Fact]
    public void ATapDuringTheFlightCutsItShortAndTheStageResumesBeforeTheBossWithItsWaveOn()
    {
        var seq = Begin();
        _t.Step();
        Assert.False(_bossWave.ActiveSelf);
        Assert.Equal(State.Start, seq.m_State);
        Assert.False(GameInput.m_bIsActive);

        // A tap during the first fade is ignored.
        _t.StepSeconds(1f);
        Tap();
        Assert.Equal(State.Start, seq.m_State);

        _t.StepSeconds(1.1f);
        Assert.Equal(State.FlightIn, seq.m_State);
        Assert.True(_cutscene.ActiveSelf);

        // 3 s into the flight a tap starts the second fade at once.
        _t.StepSeconds(3f);
        Tap();
        Assert.Equal(State.FlightOut, seq.m_State);
        Assert.Equal(new Vector3(0.5f, 18f, 885f), _camera.Position);
        Assert.False(_bossWave.ActiveSelf);

        _t.StepSeconds(2.1f);
        Assert.Equal(State.BeginAction, seq.m_State);
        Assert.True(_bossWave.ActiveSelf);
        Assert.False(_cutscene.ActiveSelf);
        Assert.True(GameInput.m_bIsActive);
        Assert.False(seq.Enabled);

        // The wait for the end of the uncut flight fires later and changes nothing.
        _t.StepSeconds(12f);
        Assert.Equal(State.BeginAction, seq.m_State);
        Assert.True(_bossWave.ActiveSelf);
        Assert.Equal(885f, _camera.Position.Z, 3);
    }

    [Fact]
    public void WithoutATapTheFlightRunsItsFullTime()
    {
        var seq = Begin();
        _t.StepSeconds(2f + 14.8f);
        Assert.Equal(State.FlightIn, seq.m_State);
        _t.StepSeconds(0.4f);
        Assert.Equal(State.FlightOut, seq.m_State);
        _t.StepSeconds(2.1f);
        Assert.Equal(State.BeginAction, seq.m_State);
        Assert.True(_bossWave.ActiveSelf);
    }

    [Fact]
    public void Stage1PlaysItsBossIntroBeforeTheBossAndATapBringsTheBossOn()
    {
        using var w = new Noctaris.Game.Tests.Stages.End.ContentStageWorld();
        var t = w.T;
        var ship = new Noctaris.Game.Tests.Stages.End.ScriptedShip(t) { Invincible = true, Tactic = Noctaris.Game.Tests.Stages.End.ShipTactic.Hunt };
        Assert.True(t.World.LoadSceneNow("Stage_1"));
        var boss = GameObject.Find("Wave/W15_Boss")!;
        FinalBossSequence? seq = null;

        Assert.True(ship.FlyUntil(() => (seq = GameObject.FindFirstOfType<FinalBossSequence>()) is { m_State: State.FlightIn }, 30_000) > 0);
        Assert.False(boss.ActiveSelf);
        // The flight plays to the boss theme: the stage song handed over to it as the screen faded.
        var music = Noctaris.TextAudio.StageMusicManager.singleton;
        Assert.Equal("MusicBoss", music.SelectedClip);
        Assert.NotEqual(Noctaris.TextAudio.MusicSlot.EState.STOP, music.State);
        // The ship's steering finger comes off the screen, and a tap follows.
        ship.Release();
        t.Step(2);
        // The flight is shown between cinematic bars: the flight camera draws in the middle band only.
        var bars = GameObject.FindFirstOfType<Noctaris.Effects.LetterboxFX>()!;
        Assert.Equal(0.11f, bars._CropCameras[0].Rect.Y, 3);
        t.Input.PointerButton(0, true);
        t.Step();
        t.Input.PointerButton(0, false);
        Assert.Equal(State.FlightOut, seq!.m_State);
        Assert.True(ship.FlyUntil(() => seq.m_State == State.BeginAction, 600) > 0);
        Assert.True(boss.ActiveSelf);
        Assert.InRange(GameCamera.singleton.Position.Z, 185f, 186f);
        // The cut-short flight leaves the stage camera clearing its own background as before.
        Assert.Equal(Noctaris.Engine.Rendering.CameraClearFlags.SolidColor, Noctaris.Engine.Rendering.Camera.Main!.ClearFlags);
    }
}
