using System.Collections;
using Noctaris.Core;
using Noctaris.Engine.Audio;
using Noctaris.Engine.Routines;
using Noctaris.Players;
using Noctaris.TextAudio;

namespace Noctaris.Hud;

// Lifting the last finger slows the game: the overlay's fade progress drives the time scale, the fixed
// step and the listener volume. The HUD is the one writer of the time scale; others ask it for a factor.
public partial class DialogMobileGamePanel : ISlowMotionOwner
{
    /// <summary>The time scale full slow motion reaches (the pause's target is 0).</summary>
    public const float SlowTimeScale = 0.1f;

    /// <summary>The time scale for the one moment the overlay has just finished fading in.</summary>
    public const float EndOfFadeInTimeScale = 0.3f;

    // Others' requests (the radio's slow mode): requester and factor; the list keeps its slots, so steady
    // requests allocate nothing.
    private readonly List<object> m_vRequesters = new(2);
    private readonly List<float> m_vRequestFactors = new(2);

    // The HUD's own time scale, before the requests' factors.
    private float m_fOwnTimeScale = 1f;

    private Action<float, Player>? m_onHealth;
    private Action<int>? m_onLaserUp;
    private Action<int>? m_onShieldUp;
    private bool m_bTouchUpLaser, m_bTouchUpShield;

    private static float Lerp(float a, float b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return a + (b - a) * t;
    }

    // ---- ISlowMotionOwner ----

    /// <inheritdoc />
    public void RequestTimeScale(object requester, float factor)
    {
        factor = float.IsNaN(factor) ? 1f : Math.Clamp(factor, 0f, 1f);
        int i = m_vRequesters.IndexOf(requester);
        if (i < 0)
        {
            m_vRequesters.Add(requester);
            m_vRequestFactors.Add(factor);
        }
        else m_vRequestFactors[i] = factor;
        WriteTimeScale();
    }

    /// <inheritdoc />
    public void ReleaseTimeScale(object requester)
    {
        int i = m_vRequesters.IndexOf(requester);
        if (i < 0) return;
        m_vRequesters.RemoveAt(i);
        m_vRequestFactors.RemoveAt(i);
        WriteTimeScale();
    }

    private void SetOwnTimeScale(float scale)
    {
        m_fOwnTimeScale = scale;
        WriteTimeScale();
    }

    private void WriteTimeScale()
    {
        float scale = m_fOwnTimeScale;
        for (int i = 0; i < m_vRequestFactors.Count; i++) scale *= m_vRequestFactors[i];
        // The HUD holds its place among the time-scale owners while it slows the game; at 1 it holds nothing.
        if (scale == 1f) EngineTime.Scales.Pop(this);
        else EngineTime.Scales.Set(this, scale);
    }

    // ---- The per-frame rule ----

    /// <summary>Time scale, fixed step and listener volume at the overlay's progress <paramref name="t"/>.</summary>
    private void ApplySlowMotionStep(float t)
    {
        float f = QualityManager.FixedDeltaTime;
        SetOwnTimeScale(Lerp(1f, m_fPauseTimeScale, t));
        // A fixed step of 0 (the pause) runs no fixed steps; the engine accepts it.
        EngineTime.FixedDeltaTime = Lerp(f, f * m_fPauseTimeScale, t);
        AudioListener.Volume = Lerp(1f, _SlowMotionVolume, t);
    }

    private void EvEndShowingPause()
    {
        float f = QualityManager.FixedDeltaTime;
        SetOwnTimeScale(EndOfFadeInTimeScale);
        EngineTime.FixedDeltaTime = f * EndOfFadeInTimeScale;
        AudioListener.Volume = _SlowMotionVolume;
    }

    private void EvEndHidingPause()
    {
        SetOwnTimeScale(1f);
        EngineTime.FixedDeltaTime = QualityManager.FixedDeltaTime;
        AudioListener.Volume = 1f;
    }

    private void AttachPauseFade(bool attach)
    {
        if (_FadePause is null) return;
        _FadePause._EvEndHiding -= EvEndHidingPause;
        _FadePause._EvEndShowing -= EvEndShowingPause;
        if (!attach) return;
        _FadePause._EvEndHiding += EvEndHidingPause;
        _FadePause._EvEndShowing += EvEndShowingPause;
    }

    // ---- Lifting and touching ----

    protected override bool CheckMouseBtnUp(int nID, System.Numerics.Vector3 vPos, Engine.Rendering.Camera? coCamera)
    {
        bool result = base.CheckMouseBtnUp(nID, vPos, coCamera);
        if (GameInput.NumTouchPressed != 0) return result;
        if (!PlayerCanShowSlowMotion()) return result;
        if (GameSettings.ControlType == GameSettings.EControlType.JOYSTICK) return result;
        CancelScheduled("DisableSlowmotionFully");
        EnableSlowMotion();
        return result;
    }

    public override bool EvMouseButtonDown(int nID, System.Numerics.Vector3 vPos, Engine.Rendering.Camera? coCamera)
    {
        powerupStarted = false;
        if (CheckMouseBtnDown(nID, vPos, coCamera)) return true;
        DisableSlowMotion(false, false);
        return false;
    }

    // ---- Start and end ----

    /// <summary>Starts slow motion: the overlay fades in, the power-up buttons of the set by the ship show.</summary>
    public void EnableSlowMotion()
    {
        if (!m_bCanShowSlowMotion) return;
        if (_FadePause is not null && !_FadePause.Visible && GetComponent<AudioSource>() is { } sound)
        {
            sound.Pitch = MathF.Abs(sound.Pitch);
            sound.Play();
            sound.Time = 0f;
        }
        UpdateBtnsPowerUpOrientation();
        UpdateBtnsPowerUpPosition();
        InitLaserSlots(SaveGame.CollectedNumLaser);
        InitEnergyShieldSlots(SaveGame.CollectedNumEnergyShield);
        InitMegaBombSlots(SaveGame.CollectedNumMegaBomb);
        var set = CurrentSet;
        if (Player.singleton is { } ship) EvPlayerHealthChanged(ship.Shield01(), ship);
        if (m_onHealth is not null) Unsubscribe(m_onHealth);
        Player.OnEventHealthChanged(this, m_onHealth ??= EvPlayerHealthChanged);
        if (_FadePause is not null) _FadePause.Visible = true;
        S.EventPauseFadeVisible?.Invoke(true);
        ShowPause(true, true);
        if (_FadeFirerate is not null)
        {
            _FadeFirerate.CurrentActiveTime = float.MaxValue;
            _FadeFirerate.Visible = true;
        }
        if (set?._ShipInfo is { } info) info.Visible = true;
        if (set is null) return;
        if (m_bWeaponActivated)
        {
            SetButtonVisible(set._BtnMegaBomb, SaveGame.CollectedNumMegaBomb > 0);
            SetButtonVisible(set._BtnEnergyShield, SaveGame.CollectedNumEnergyShield > 0);
            SetButtonVisible(set._BtnLaser, SaveGame.CollectedNumLaser > 0);
            SetForceTouchIcons(set, Player.m_ForceTouchTarget);
            if (SaveGame.CollectedNumEnergyShield > 0)
                SetPowerUpShieldColor(m_nSelectedSetBtnsPowerUp, m_bEnergyShieldActivated ? _ColorEnergyShieldActive : _ColorEnergyShieldNotActive,
                    m_bEnergyShieldActivated ? _ColorCircleActive : _ColorCircleNotActive, default);
            if (SaveGame.CollectedNumLaser > 0)
                SetPowerUpLaserColor(m_nSelectedSetBtnsPowerUp, m_bLaserActivated ? _ColorLaserActive : _ColorLaserNotActive,
                    m_bLaserActivated ? _ColorCircleActive : _ColorCircleNotActive, default);
        }
        else
        {
            SetButtonVisible(set._BtnMegaBomb, false);
            if (!m_bHitByEMP) SetButtonVisible(set._BtnEnergyShield, false);
            SetButtonVisible(set._BtnLaser, false);
        }
    }

    /// <summary>Ends slow motion, keeping the laser and energy-shield buttons of the set in use as asked.</summary>
    public void DisableSlowMotion(bool bBtnLaserVisible, bool bBtnEnergyShieldVisible)
    {
        if (_FadePause is not null && _FadePause.Visible && GetComponent<AudioSource>() is { } sound)
        {
            sound.Pitch = -MathF.Abs(sound.Pitch);
            if (sound.Time >= 1f || !sound.IsPlaying)
            {
                sound.Play();
                sound.Time = 1f;
            }
        }
        bool wasVisible = _FadePause is not null && _FadePause.Visible;
        if (_FadePause is not null) _FadePause.Visible = false;
        S.EventPauseFadeVisible?.Invoke(false);
        ShowPause(false, true);
        if (CurrentSet is { } set)
        {
            SetButtonVisible(set._BtnMegaBomb, false);
            SetButtonVisible(set._BtnLaser, bBtnLaserVisible);
            SetButtonVisible(set._BtnEnergyShield, bBtnEnergyShieldVisible);
            if (set._ShipInfo is { } info) info.Visible = false;
        }
        if (_FadeFirerate is not null)
        {
            _FadeFirerate.CurrentActiveTime = _FadeFirerate._ActiveTime;
            _FadeFirerate.Visible = false;
        }
        StopFireRateBlinks();
        // Without an overlay nothing would bring the values back.
        if (_FadePause is null && wasVisible) EvEndHidingPause();
    }

    /// <summary>Ends slow motion with no button kept.</summary>
    public void DisableSlowmotionFully() => DisableSlowMotion(false, false);

    /// <summary>Locks slow motion for <paramref name="fDelay"/> seconds of game time, then starts it when no finger is down.</summary>
    public IEnumerator EnableCanShowSlowMotion(float fDelay)
    {
        CanShowSlowMotion = false;
        yield return new WaitSeconds(fDelay);
        CanShowSlowMotion = true;
        if (GameInput.NumTouchPressed == 0 && PlayerCanShowSlowMotion()) EnableSlowMotion();
    }

    private static void SetButtonVisible(UI.TButton? button, bool visible)
    {
        if (button is not null && Exists(button)) button.Visible = visible;
    }

    // ---- Touch-up subscriptions of the held powers ----

    private void HoldTouchUp(bool laser)
    {
        if (laser)
        {
            if (m_bTouchUpLaser) return;
            m_bTouchUpLaser = true;
            GameInput.OnEventTouchUp(this, m_onLaserUp ??= EvBtnLaserUp);
        }
        else
        {
            if (m_bTouchUpShield) return;
            m_bTouchUpShield = true;
            GameInput.OnEventTouchUp(this, m_onShieldUp ??= EvBtnEnergyShieldUp);
        }
    }

    private void DropTouchUp(bool laser)
    {
        if (laser && m_bTouchUpLaser)
        {
            m_bTouchUpLaser = false;
            Unsubscribe(m_onLaserUp!);
        }
        else if (!laser && m_bTouchUpShield)
        {
            m_bTouchUpShield = false;
            Unsubscribe(m_onShieldUp!);
        }
    }

    private void ReleaseTouchUp()
    {
        DropTouchUp(true);
        DropTouchUp(false);
    }
}
