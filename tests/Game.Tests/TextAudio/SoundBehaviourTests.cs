/*
 * Drives the sound components that sit on scene objects and reads the effect straight off their
 * AudioSource. Sound returns an inactive object with a looping clip; a test adds the component
 * under test, fills its fields and only then activates the object. From there the tests raise the
 * game's static events or change GameSettings, step the world and compare volume, pitch or
 * IsPlaying with values worked out by hand.
 */
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Audio;
using Noctaris.Engine.Scenes;
using Noctaris.Engine.Testing;
using Noctaris.Hud;
using Noctaris.TextAudio;
using Noctaris.UI;

namespace Noctaris.Game.Tests.TextAudio;

using Noctaris.Enemies;
using Noctaris.Stages;

/// <summary>Scene objects' own sounds: fades, the boss engine's pitch, random sequences and pause handling.</summary>
public sealed class SoundBehaviourTests : IDisposable
{
    private readonly TestWorld _t = new(0.02f);
    /// <summary>
    /// One second long, but Sound loops it, so a source does not fall silent by itself during a
    /// test.
    /// </summary>
    private readonly AudioClip _clip = AudioClip.Create("loop", new float[48000], 1, 48000);

    public SoundBehaviourTests() => ComponentRegistry.RegisterAssembly(GameAssembly.Assembly);

    public void Dispose() => _t.Dispose();

    private (GameObject Go, AudioSource Source) Sound(float volume)
    {
        var go = new GameObject("Sound");
        go.SetActive(false);
        var source = go.AddComponent<AudioSource>();
        source.Clip = _clip;
        source.Loop = true;
        source.Volume = volume;
        return (go, source);
    }

    [Fact]
    public void AFadeFollowsGameTimeAndTheSetting_AndTheStageEndSilencesItInHalfASecond()
    {
        GameSettings.SfxVolume = 0.5f;
        var (go, source) = Sound(1f);
        var fade = go.AddComponent<SfxFade>();
        go.SetActive(true);
        Assert.Equal(0.5f, source.Volume, 4);

        fade.Fade(0f, 1f, 2f);
        _t.StepSeconds(1f);
        // Halfway through the two seconds the base volume has fallen from 1 to 0.5, and the
        // setting halves that to 0.25.
        Assert.Equal(0.25f, source.Volume, 2);
        GameSettings.SfxVolume = 1f; // the half-faded base at the new level
        // No step lies between the change and this check, so the setting must reach the source at
        // once and not on the next frame.
        Assert.Equal(0.5f, source.Volume, 2);

        Time.TimeScale = 0f;
        _t.StepSeconds(1f);
        Assert.Equal(0.5f, source.Volume, 2);
        Time.TimeScale = 1f;

        int finished = 0;
        fade.EventFadeFinished += () => finished++;
        source.Pitch = 1.3f;
        // The running fade still had a second to go. Finishing between 0.46 s and 0.56 s shows
        // that the stage end replaced it with its own, which leaves the pitch alone.
        Stage.RaiseGameOver();
        _t.StepSeconds(0.46f);
        Assert.Equal(0, finished);
        _t.StepSeconds(0.1f);
        Assert.Equal(1, finished);
        Assert.Equal(0f, source.Volume, 4);
        Assert.Equal(1.3f, source.Pitch, 4);
    }

    [Fact]
    public void TheBossEngineClimbsStageByStage_ThenFollowsTheBossHealth()
    {
        var (go, source) = Sound(1f);
        var enemy = new GameObject("Boss").AddComponent<Enemy>();
        var pitch = go.AddComponent<PitchMagic>();
        pitch._Enemy = enemy;
        pitch._AudioSource = source;
        // The curve maps phase 0 to pitch 1 and phase 1 to pitch 2, so the pitch is 1 plus the
        // phase.
        pitch._PitchCurveTotal = Noctaris.Engine.Animation.AnimationCurve.Linear(0f, 1f, 1f, 2f);
        pitch._Speed = 1f;
        pitch._Stages = [0.3f, 0.6f];
        go.SetActive(true);
        _t.Step();

        pitch.NextStage();
        // The phase has 0.3 to climb at speed 1, so half a second is enough to arrive and go idle.
        _t.StepSeconds(0.5f);
        Assert.Equal(PitchMagic.EMode.IDLE, pitch.m_ECurrentMode);
        Assert.Equal(0.3f, pitch.m_fPhase, 4);

        pitch.NextStage();
        // NextStage only sets the climb going; the phase itself moves as time passes.
        Assert.Equal(0.3f, pitch.m_fPhase, 4);
        _t.StepSeconds(0.5f);
        Assert.Equal(PitchMagic.EMode.FINAL, pitch.m_ECurrentMode);

        enemy.Health = enemy.MaxHealth / 2f;
        // The last stage ends at 0.6 and leaves 0.4 for the boss's health. Half the health lost
        // adds half of that, giving 0.8, which the curve turns into pitch 1.8 below.
        Assert.Equal(0.8f, pitch.m_fTargetPhase, 3);
        _t.StepSeconds(3f);
        Assert.Equal(1.8f, source.Pitch, 2);
        pitch.NextStage(); // beyond the last stage: nothing
        Assert.Equal(PitchMagic.EMode.FINAL, pitch.m_ECurrentMode);
    }

    [Fact]
    public void ARandomSequenceWithOneSecondIntervalsPlaysAtZeroOneAndTwoSecondsAndStops()
    {
        var sounds = new GameObject("Sounds").AddComponent<PlayRandomSounds>();
        // Equal bounds take the chance out of the interval.
        sounds._MinInterval = sounds._MaxInterval = 1f;
        sounds._Autoplay = false;
        _t.Step();
        // The first sound plays at once. With a limit of 2 s the others fall at 1 s and 2 s, so a
        // sound due right on the limit still plays.
        sounds.SetTime(2f);
        Assert.Equal(1, sounds.PlayedCount);
        _t.StepSeconds(1.01f);
        Assert.Equal(2, sounds.PlayedCount);
        _t.StepSeconds(1f);
        Assert.Equal(3, sounds.PlayedCount);
        _t.StepSeconds(3f);
        Assert.Equal(3, sounds.PlayedCount);
    }

    [Fact]
    public void OnlyASoundThatAPauseFoundPlayingPlaysAgainOnResume()
    {
        var (go, source) = Sound(1f);
        var pause = go.AddComponent<SfxPauseOnPauseMenu>();
        pause._AudioSource = source;
        go.SetActive(true);
        // The source is silent at this pause, so resuming must not start it.
        DialogMobileGamePanel.RaiseBtnPausePressed();
        ScreenMoments.RaiseResumePressed();
        Assert.False(source.IsPlaying);

        source.Play();
        DialogMobileGamePanel.RaiseBtnPausePressed();
        Assert.False(source.IsPlaying);
        ScreenMoments.RaiseResumePressed();
        Assert.True(source.IsPlaying);

        // Switched off, it no longer follows the buttons.
        pause.Enabled = false;
        DialogMobileGamePanel.RaiseBtnPausePressed();
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void ASoundThatFadesOnGameOverFadesWhenTheHudsNextButtonIsPressed()
    {
        var (go, source) = Sound(1f);
        var fade = go.AddComponent<SfxDisableOnGameOver>();
        fade._AudioSource = source;
        fade._TimeFadeOut = 0.5f;
        go.SetActive(true);
        source.Play();
        HudEndOfStage.RaiseBtnNextPressed();
        // 0.7 s outlasts the 0.5 s fade.
        _t.StepSeconds(0.7f);
        Assert.True(source.Volume < 0.01f);
    }

    [Fact]
    public void AJingleFollowsTheMusicVolume_AndAStageSoundWithoutSourceOrManagerPlaysNothing()
    {
        GameSettings.SfxVolume = 1f;
        GameSettings.MusicVolume = 0.5f;
        var (go, source) = Sound(0.8f);
        go.AddComponent<SfxStage>()._IsJingle = true;
        go.SetActive(true);
        // The source's 0.8 times the music setting of 0.5 gives 0.4. Following the effects setting
        // would give 0.8 here and 0.16 after the next change.
        Assert.Equal(0.4f, source.Volume, 4);
        GameSettings.SfxVolume = 0.2f;
        Assert.Equal(0.4f, source.Volume, 4);
        GameSettings.MusicVolume = 1f;
        Assert.Equal(0.8f, source.Volume, 4);

        // This object has no AudioSource and the world has no SfxManager, so the request must end
        // quietly without spawning a sound object.
        var bare = new GameObject("Bare").AddComponent<SfxStage>();
        bare._SfxPrefab = go;
        bare._PlayOnAwake = true;
        _t.Step();
        Assert.Null(GameObject.Find("One-shot audio"));
    }
}
