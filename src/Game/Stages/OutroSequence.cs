using System.Collections;
using Noctaris.Core;
using Noctaris.Effects;
using Noctaris.Engine.Inputs;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Routines;
using Noctaris.Players;
using Noctaris.TextAudio;
using Noctaris.UI;

namespace Noctaris.Stages;

using Noctaris.Play;

/// <summary>
/// The outro cutscene after the final boss. When the boss wave's last unit is destroyed it waits a moment,
/// fades to black, puts the stage's cameras and ship away, switches the cutscene on and fades back in on it.
/// The cutscene runs for a fixed time, or until a finger held on the screen fills the skip ring; then the
/// screen fades to black again, the stage is put back as it was and the outro reports that it has finished,
/// upon which the stage completes. States only advance; one wait routine runs at a time.
/// </summary>
public partial class OutroSequence : Behaviour
{
    public enum eOutroSequenceState
    {
        Idle = 0,
        Start = 1,
        FadeInStart = 2,
        FadeInFinished = 3,
        FadeOutStart = 4,
        FadeOutFinished = 5,
    }

    /// <summary>The boss wave is destroyed and the outro was asked to start.</summary>
    [WorldLocal] public static partial event Action<OutroSequence>? EventOutroActivated;

    /// <summary>The fade into the cutscene begins.</summary>
    [WorldLocal] public static partial event Action<OutroSequence>? EventOutroStarted;

    /// <summary>The cutscene has been switched on behind the black screen.</summary>
    [WorldLocal] public static partial event Action<OutroSequence>? EventOutroBecameVisible;

    /// <summary>The stage has been restored after the cutscene.</summary>
    [WorldLocal] public static partial event Action<OutroSequence>? EventOutroFinished;

    [Setting] public Wave? _BossWave;
    [Setting] public GameObject? _OutroCutscene;
    [Setting] public Transform? _SkipButton;
    [Setting] public Camera? _Camera;
    [Setting] public ProgressRing? _SkipProgressRing;
    [Setting] public float _OutroStartDelay = 4f;
    [Setting] public float _FadeTime = 2f;
    [Setting] public float _OutroTime = 120f;
    [Setting] public float _SkipTime = 2f;
    [Setting] public float _SkipFadeTime = 2f;

    public eOutroSequenceState m_State = eOutroSequenceState.Idle;
    public float m_fSkipPhase;
    public bool m_bSkipPressed;
    public int m_nGUICameraCullingMask;
    public int m_nFadeLayer;
    public float m_fFadeTime;
    private Routine? m_eSequeceState;
    private bool m_bSkipped;

    protected override void OnCreate()
    {
        if (Exists(_BossWave))
        {
            var wave = _BossWave;
            wave.OnEventWaveAllUnitsDestroyed(this, EvBossDestroyed);
        }
        GameInput.OnEventSkipPressed(this, EvSkipPressed);
        GameInput.OnEventSkipReleased(this, EvSkipReleased);
    }

    protected override void OnDestroyed() => StopWait();

    /// <summary>The boss wave is destroyed: the outro starts.</summary>
    public void EvBossDestroyed()
    {
        SetState(eOutroSequenceState.Start);
        S.EventOutroActivated?.Invoke(this);
    }

    /// <summary>Moves the outro to a later state; an earlier or equal one changes nothing.</summary>
    public void SetState(eOutroSequenceState state)
    {
        if (state is eOutroSequenceState.Start or eOutroSequenceState.FadeInStart && !ShipModelShown())
        {
            // The ship is exploding or waiting to come back: no cutscene. The stage still gets its end: the
            // level ender is off while an outro runs, so without this the stage could never complete.
            m_State = eOutroSequenceState.FadeOutFinished;
            StopWait();
            EvOutroFinished();
            return;
        }
        if (m_State >= state) return;
        m_State = state;
        StopWait();
        switch (state)
        {
            case eOutroSequenceState.Start:
                Wait(_OutroStartDelay, eOutroSequenceState.FadeInStart);
                break;
            case eOutroSequenceState.FadeInStart:
                m_fFadeTime = _FadeTime;
                SequenceFadeInStart();
                Wait(_FadeTime, eOutroSequenceState.FadeInFinished);
                break;
            case eOutroSequenceState.FadeInFinished:
                SequenceFadeInFinished();
                Wait(_OutroTime, eOutroSequenceState.FadeOutStart);
                break;
            case eOutroSequenceState.FadeOutStart:
                m_fFadeTime = _SkipFadeTime;
                SequenceFadeOutStart();
                Wait(_SkipFadeTime, eOutroSequenceState.FadeOutFinished);
                break;
            case eOutroSequenceState.FadeOutFinished:
                SequenceFadeOutFinished();
                EvOutroFinished();
                break;
        }
    }

    private static bool ShipModelShown()
    {
        var ship = Player.singleton;
        if (ship is null || !ship.IsAlive) return true;
        return !Exists(ship.ShipModel) || ship.ShipModel.GameObject.ActiveSelf;
    }

    private void Wait(float delay, eOutroSequenceState next) => m_eSequeceState = StartRoutine(NextState(delay, next));

    private void StopWait()
    {
        if (m_eSequeceState is { } r) StopRoutine(r);
        m_eSequeceState = null;
    }

    /// <summary>Waits <paramref name="delay"/> seconds of game time, then moves to <paramref name="state"/>.</summary>
    public IEnumerator NextState(float delay, eOutroSequenceState state)
    {
        yield return new WaitSeconds(delay);
        m_eSequeceState = null;
        SetState(state);
    }

    private void SequenceFadeInStart()
    {
        StageExit.RestoreClock();
        if (FadeScreen.IsSingletonCreated)
        {
            var fade = FadeScreen.singleton;
            fade.SetFadeTime(m_fFadeTime - 0.1f);
            fade.LockInputOnBecameVisible = false;
            ScreenFlow.RequestFade(true);
        }
        // The ship's flight out plays to the stage's own song again, up to the stage's completion.
        if (StageMusicManager.IsSingletonCreated && StageMusicManager.singleton is { } music && music.m_tSongs.Length > 0
            && !ReferenceEquals(music.m_tMusicSlots.ElementAtOrDefault(music.m_nCurrentMusicSlot)?.m_COAudioSource?.Clip, music.m_tSongs[0]))
            music.FadeOutFadeInSong(0);
        S.EventOutroStarted?.Invoke(this);
    }

    private void SequenceFadeInFinished()
    {
        RunRecord.Cards?.ShowCard(false);
        if (GUICamera.IsSingletonCreated && GUICamera.singleton._GUICamera is { } gui)
        {
            m_nGUICameraCullingMask = gui.CullingMask;
            gui.CullingMask = 1;
            GUICamera.singleton.ShowVignette(false);
        }
        if (Exists(_BossWave)) _BossWave.GameObject.SetActive(false);
        var ship = Player.singleton;
        if (ship is not null && ship.IsAlive && !ship.IsDestroyed)
        {
            ship.EnablePrimaryWeapons(false);
            ship.GameObject.SetActive(false);
        }
        if (FadeScreen.IsSingletonCreated)
        {
            var fade = FadeScreen.singleton;
            fade.SetVisble(true);
            m_nFadeLayer = fade.GameObject.Layer;
            fade.GameObject.Layer = 0;
        }
        if (GameCamera.IsSingletonCreated) GameCamera.singleton.EnableCameras(false, true, true);
        if (FadeScreen.IsSingletonCreated)
        {
            FadeScreen.singleton.LockInputOnBecameVisible = true;
            ScreenFlow.RequestFade(false);
        }
        if (Exists(_OutroCutscene)) _OutroCutscene.SetActive(true);
        S.EventOutroBecameVisible?.Invoke(this);
    }

    private void SequenceFadeOutStart()
    {
        if (!FadeScreen.IsSingletonCreated) return;
        FadeScreen.singleton.SetFadeTime(m_fFadeTime - 0.1f);
        ScreenFlow.RequestFade(true);
    }

    private void SequenceFadeOutFinished()
    {
        RunRecord.Cards?.ShowCard(true);
        if (GUICamera.IsSingletonCreated)
        {
            GUICamera.singleton.ShowVignette(true);
            if (GUICamera.singleton._GUICamera is { } gui) gui.CullingMask = m_nGUICameraCullingMask;
        }
        if (FadeScreen.IsSingletonCreated)
        {
            FadeScreen.singleton.GameObject.Layer = m_nFadeLayer;
            FadeScreen.singleton.SetVisble(true);
        }
        if (GameCamera.IsSingletonCreated) GameCamera.singleton.EnableCameras(true, true, false);
        Player.singleton?.DisableInvincibilty();
        Navigator.ClearFade();
        if (Exists(_OutroCutscene)) _OutroCutscene.SetActive(false);
        GameInput.m_bIsActive = true;
        if (Player.singleton is { } ship && ship.IsAlive) ship.GameObject.SetActive(true);
        Enabled = false;
    }

    protected override void OnUpdate()
    {
        if (m_State is not (eOutroSequenceState.FadeInFinished or eOutroSequenceState.FadeOutStart)) return;
        int finger = Input.TouchCount > 0 ? 0 : GameInput.m_nPenTouchID;
        if (GameInput.GetTouchDownByIndex(finger))
        {
            m_fSkipPhase = 0f;
            m_bSkipPressed = true;
            if (Exists(_SkipProgressRing)) _SkipProgressRing.SetProgress(0f);
            ShowSkipButton(true, GUICameraPoint(GameInput.GetTouchPositionByIndex(finger) + new Vector3(0f, 0f, 1f)));
        }
        else if (GameInput.GetTouchPressedByIndex(finger) && m_bSkipPressed)
        {
            m_fSkipPhase += EngineTime.DeltaTime / _SkipTime;
            if (Exists(_SkipProgressRing)) _SkipProgressRing.SetProgress(m_fSkipPhase);
            ShowSkipButton(true, CameraPoint(GameInput.GetTouchPositionByIndex(finger)));
            if (m_fSkipPhase >= 1f && !m_bSkipped) Skip();
        }
        else if (GameInput.GetTouchUpByIndex(finger))
        {
            EvSkipReleased();
        }
    }

    // The skip happens once: holding on afterwards changes nothing.
    private void Skip()
    {
        m_bSkipped = true;
        m_bSkipPressed = false;
        ShowSkipButton(false, default);
        SetState(eOutroSequenceState.FadeOutStart);
        if (Exists(_OutroCutscene) && _OutroCutscene.GetComponent<CutsceneSkipHelper>() is { } helper) helper.Skip(_FadeTime);
    }

    private void ShowSkipButton(bool show, Vector3 at)
    {
        if (!Exists(_SkipButton)) return;
        _SkipButton.GameObject.SetActive(show);
        if (show) _SkipButton.Position = at;
    }

    private static Vector3 GUICameraPoint(Vector3 screen) =>
        GUICamera.IsSingletonCreated && GUICamera.singleton._GUICamera is { } gui ? gui.ScreenToWorldPoint(screen) : screen;

    private Vector3 CameraPoint(Vector3 screen) =>
        Exists(_Camera) ? _Camera.ScreenToWorldPoint(screen + new Vector3(0f, 0f, _Camera.NearClip)) : screen;

    /// <summary>A skip hold began (from the game input, which reports presses while play input is off).</summary>
    public void EvSkipPressed(bool fromTouch)
    {
        m_bSkipPressed = true;
        if (Exists(_SkipProgressRing)) _SkipProgressRing.SetProgress(m_fSkipPhase);
        var p = fromTouch
            ? GameInput.GetTouchPositionByIndex(Input.TouchCount > 0 ? 0 : GameInput.m_nPenTouchID)
            : new Vector3(0.5f * ScreenManager.m_nWidth, 0.4f * ScreenManager.m_nHeight, 0f);
        ShowSkipButton(true, CameraPoint(p));
    }

    /// <summary>The skip hold ended before it filled the ring.</summary>
    public void EvSkipReleased()
    {
        m_bSkipPressed = false;
        ShowSkipButton(false, default);
        m_fSkipPhase = 0f;
    }

    /// <summary>The results dialog has finished hiding: a cutscene still on goes off.</summary>
    public void EvFadeInCompleted()
    {
        if (Exists(_OutroCutscene)) _OutroCutscene.SetActive(false);
    }

    /// <summary>The outro is over: the collected card shows again and the stage hears it.</summary>
    public void EvOutroFinished()
    {
        Enabled = false;
        RunRecord.Cards?.ShowCard(true);
        S.EventOutroFinished?.Invoke(this);
    }
}
