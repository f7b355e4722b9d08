using System.Collections;
using Noctaris.Core;
using Noctaris.Players;
using Noctaris.Stages;
using Noctaris.TextAudio;
using Noctaris.UI;

namespace Noctaris.Hud;

/// <summary>
/// The HUD's slow motion: lifting the last finger slows the game. The overlay's fade progress drives the time
/// scale, the fixed step and the listener volume; the power-up buttons and the fire-rate slots show while it
/// lasts. While the HUD lives this part is the one writer of the game's time scale (see
/// <see cref="ISlowMotionOwner"/>): slow motion, the pause and the screenshot all go through it, and others ask it
/// for a factor.
/// </summary>
public sealed partial class HudSlowMotion : HudPart, ISlowMotionOwner
{
    /// <summary>Slow motion started (true) or ended (false).</summary>
    [WorldLocal] public static partial event Action<bool>? EventPauseFadeVisible;

    /// <summary>Raises <see cref="EventPauseFadeVisible"/>.</summary>
    internal static void RaisePauseFadeVisible(bool visible) => S.EventPauseFadeVisible?.Invoke(visible);

    /// <summary>The time scale full slow motion reaches (the pause's target is 0).</summary>
    public const float SlowTimeScale = 0.1f;

    /// <summary>The time scale for the one moment the overlay has just finished fading in.</summary>
    public const float EndOfFadeInTimeScale = 0.3f;

    [Setting] public DialogFadeInOut? _FadePause;
    [Setting] public float _SlowMotionVolume = 0.5f;

    public bool m_bCanShowSlowMotion = true;
    public float m_fPauseTimeScale = SlowTimeScale;

    // Others' requests (the radio's slow mode): requester and factor; the list keeps its slots, so steady
    // requests allocate nothing.
    private readonly List<object> m_vRequesters = new(2);
    private readonly List<float> m_vRequestFactors = new(2);

    // The HUD's own time scale, before the requests' factors.
    private float m_fOwnTimeScale = 1f;

    /// <summary>The overlay shows: the game is slowed or on its way there.</summary>
    public bool IsShown => _FadePause is not null && _FadePause.Visible;

    /// <summary>Slow motion may start; setting true is refused once the stage is completed.</summary>
    public bool CanShowSlowMotion
    {
        get => m_bCanShowSlowMotion;
        set
        {
            if (value)
            {
                var stage = Stage.singleton;
                m_bCanShowSlowMotion = stage is null || !stage.isGameCompleted();
            }
            else m_bCanShowSlowMotion = false;
        }
    }

    /// <summary>The main ship exists and is in its normal flying state.</summary>
    public static bool PlayerCanShowSlowMotion() => Player.singleton is { } p && Exists(p) && p.CanShowSlowMotion();

    private static float Lerp(float a, float b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return a + (b - a) * t;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        AttachPauseFade(true);
        SlowMotion.Owner = this;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        AttachPauseFade(false);
        // Nothing is left slowed or silenced by a HUD that goes with its scene.
        if (ReferenceEquals(SlowMotion.Owner, this))
        {
            SlowMotion.Owner = null!;
            StageExit.RestoreClock();
            AudioListener.Volume = 1f;
        }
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

    internal void SetOwnTimeScale(float scale)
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

    /// <summary>The frame's step while the overlay shows or a held power-up button stays: the buttons follow the ship.</summary>
    internal void Step()
    {
        if (!IsShown && !Panel.PowerUps.IsHeldButtonShown) return;
        Panel.PowerUps.UpdateBtnsPowerUpPosition();
        ApplySlowMotionStep(_FadePause?.CurrentTime ?? 0f);
    }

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

    internal void EvEndHidingPause()
    {
        SetOwnTimeScale(1f);
        EngineTime.FixedDeltaTime = QualityManager.FixedDeltaTime;
        AudioListener.Volume = 1f;
    }

    internal void AttachPauseFade(bool attach)
    {
        if (_FadePause is null) return;
        _FadePause._EvEndHiding -= EvEndHidingPause;
        _FadePause._EvEndShowing -= EvEndShowingPause;
        if (!attach) return;
        _FadePause._EvEndHiding += EvEndHidingPause;
        _FadePause._EvEndShowing += EvEndShowingPause;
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
        var powerUps = Panel.PowerUps;
        powerUps.PrepareForSlowMotion();
        if (_FadePause is not null) _FadePause.Visible = true;
        S.EventPauseFadeVisible?.Invoke(true);
        Panel.ShowPause(true, true);
        Panel.Bars.ShowFireRate(true);
        powerUps.ShowForSlowMotion();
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
        Panel.ShowPause(false, true);
        Panel.PowerUps.HideForSlowMotionEnd(bBtnLaserVisible, bBtnEnergyShieldVisible);
        Panel.Bars.ShowFireRate(false);
        Panel.Bars.StopFireRateBlinks();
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

    /// <summary>Locks slow motion for <paramref name="fDelay"/> seconds on the HUD's routines (which the stage's end stops).</summary>
    internal void LockFor(float fDelay) => Panel.StartRoutine(EnableCanShowSlowMotion(fDelay));
}
