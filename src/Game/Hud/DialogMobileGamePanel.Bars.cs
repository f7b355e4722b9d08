using System.Globalization;
using Noctaris.Effects.Toolkit;
using Noctaris.Engine;
using Noctaris.Players;
using Noctaris.Stages;
using Noctaris.TextAudio;
using Noctaris.UI;
using Noctaris.Weapons;

namespace Noctaris.Hud;

// The fire-rate slots, the combo bar, the time-bomb bar and clock and the boss-bonus counter.
public partial class DialogMobileGamePanel
{
    /// <summary>The prefix of the boss-bonus counter.</summary>
    public const string BossBonusPrefix = "BOSS BONUS: ";

    // The combo bar waits at a full target until its level-completed presentation has ended.
    private bool m_bComboCompletedShowing;

    /// <summary>Lights the first <paramref name="nActiveSlots"/> fire-rate slots.</summary>
    public void InitFireRateSlots(int nActiveSlots)
    {
        var slots = _FireRateSlots;
        int n = Math.Clamp(nActiveSlots, 0, slots.Length);
        float alpha = _FadeFirerate?.Alpha ?? 1f;
        for (int i = 0; i < slots.Length; i++)
        {
            if (slots[i] is not { } slot || slot._Renderer is not { } r || !Exists(r)) continue;
            var c = i < n ? slot._ColorActive : slot._ColorNotActive;
            bool faded = _FadeFirerate is not null && FadeHolds(_FadeFirerate, r);
            if (faded) _FadeFirerate!.SetMaxAlpha(r, c.A);
            r.Material.Color = new Color(c.R, c.G, c.B, faded ? c.A * alpha : c.A);
        }
        BlinkGainedSlot(n);
    }

    /// <summary>
    /// Blinks slot <paramref name="n"/> - 1, the one just gained: in step with the slot below it while that one
    /// still blinks, so a quick run of upgrades blinks as one; afresh otherwise.
    /// </summary>
    private void BlinkGainedSlot(int n)
    {
        var slots = _FireRateSlots;
        if (n <= 0 || n > slots.Length || slots[n - 1] is not { } slot || slot._BlinkRenderer is not { } blink || !Exists(blink)) return;
        var below = n >= 2 ? slots[n - 2]?._BlinkRenderer : null;
        if (below is not null && Exists(below) && below.IsBlinking)
            blink.StartAnim(below.Timer, below.IsActiveBlink, slot._ColorActive, slot._ColorNotActive, below.CurrentDelay);
        else
            blink.StartAnim(slot._ColorActive, slot._ColorNotActive);
    }

    /// <summary>Stops every fire-rate slot's blinking (each ends on its active colour).</summary>
    public void StopFireRateBlinks()
    {
        foreach (var slot in _FireRateSlots)
            if (slot?._BlinkRenderer is { } blink && Exists(blink)) blink.Stop();
    }

    private void EvFireRateChanged(eWeaponType weapon)
    {
        if (weapon != eWeaponType.SingleShot || Player.singleton is not { } p) return;
        InitFireRateSlots(p.GetSingleShotFireRate());
        if (_FadeFirerate is not null) _FadeFirerate.Visible = true;
    }

    /// <summary>
    /// The combo bar's fill for points <paramref name="cur"/> within a level running from <paramref name="min"/>
    /// to <paramref name="max"/>: (cur - min) / (max - min), 0..1, and 0 for an empty range.
    /// </summary>
    public static float ComboFraction(int min, int cur, int max)
    {
        long range = (long)max - min;
        if (range <= 0) return 0f;
        return Math.Clamp((float)(((long)cur - min) / (double)range), 0f, 1f);
    }

    /// <summary>Sets the combo bar's width and texture rectangle to <paramref name="fPercent"/> (clamped to 0..1).</summary>
    public void SetPornoPointsBar(float fPercent) => SetBar(_PornoPointsProgressBar, m_fBarInitSizeX, fPercent);

    private static void SetBar(KVT_MeshQuad? quad, float initWidth, float fPercent)
    {
        if (quad is null || !Exists(quad)) return;
        float p = Math.Clamp(float.IsNaN(fPercent) ? 0f : fPercent, 0f, 1f);
        quad._QuadSize = new System.Numerics.Vector2(initWidth * p, quad._QuadSize.Y);
        var uv = quad._UVs;
        uv.Width = p;
        quad._UVs = uv;
        quad.GenerateQuad();
    }

    public void EvPornoPointsChanged(int nMinVal, int nCurrVal, int nMaxVal, int level)
    {
        m_fPPValues = new System.Numerics.Vector3(nMinVal, nCurrVal, nMaxVal);
        float f = ComboFraction(nMinVal, nCurrVal, nMaxVal);
        if (!m_bComboCompletedShowing)
        {
            if (nCurrVal >= nMaxVal)
            {
                m_fPPDestPercent = 1f;
                m_bComboCompletedShowing = true;
            }
            else m_fPPDestPercent = f;
        }
        SetPornoPointsBar(f);
        if (_PornoLevel is not null && Stage.singleton is { } stage && level >= 0 && level < stage.porno_levels_names.Length)
            _PornoLevel.FollowLanguageFont().Text = ComboLevelText(stage.getPornoName(level));
    }

    // The combo level names are the stage's own; the HUD shows each through its text id "ID_COMBO_" + name,
    // the ids made once per name so that a level change allocates nothing.
    private readonly Dictionary<string, string> m_vComboTextIds = new(StringComparer.Ordinal);

    /// <summary>The shown text of a combo level name: its translation, or the name itself where none exists.</summary>
    public string ComboLevelText(string name)
    {
        if (string.IsNullOrEmpty(name) || !LocalizationManager.IsSingletonCreated) return name;
        if (!m_vComboTextIds.TryGetValue(name, out string? id)) m_vComboTextIds[name] = id = "ID_COMBO_" + name;
        var localization = LocalizationManager.singleton;
        return localization.m_vText.ContainsKey(id) ? localization.GetText(id) : name;
    }

    /// <summary>The end of the combo bar's level-completed presentation: the bar starts again from empty.</summary>
    public void EvAnimPornoPointsCompletedEnded()
    {
        m_bComboCompletedShowing = false;
        m_fPPCurentPercent = 0f;
        m_fPPDestPercent = ComboFraction((int)m_fPPValues.X, (int)m_fPPValues.Y, (int)m_fPPValues.Z);
        SetPornoPointsBar(0f);
    }

    // The shown fill approaches its target in game time; a full target holds until the presentation's end,
    // which with no presentation in the scene comes once the bar is full.
    private void UpdateComboBar()
    {
        if (m_fPPCurentPercent == m_fPPDestPercent)
        {
            if (m_bComboCompletedShowing) EvAnimPornoPointsCompletedEnded();
            return;
        }
        m_fPPCurentPercent += (m_fPPDestPercent - m_fPPCurentPercent) * Math.Clamp(_PornoPointsProgressBarSpeed * EngineTime.DeltaTime, 0f, 1f);
        if (MathF.Abs(m_fPPCurentPercent - m_fPPDestPercent) < 0.01f) m_fPPCurentPercent = m_fPPDestPercent;
        SetPornoPointsBar(m_fPPCurentPercent);
    }

    /// <summary>
    /// The time-bomb clock: whole minutes and the seconds rounded to the nearest (halves to even), each with at
    /// least two digits, joined by ":"; empty when hidden.
    /// </summary>
    public static string TimeBombClock(float fTime, bool bShow)
    {
        if (!bShow) return "";
        int minutes = (int)MathF.Floor(fTime / 60f);
        int seconds = (int)MathF.Round(fTime % 60f, MidpointRounding.ToEven);
        return minutes.ToString("00", CultureInfo.InvariantCulture) + ":" + seconds.ToString("00", CultureInfo.InvariantCulture);
    }

    private int m_nClockSeconds = int.MinValue;
    private bool m_bClockShown;

    private void EvTimeBombUpdated(float fPercent, float fTime, Color color, bool bShow)
    {
        if (!m_bTimeBombTicking)
        {
            m_bTimeBombTicking = true;
            if (m_bFlownIntoStage && !m_bOutroStarted)
            {
                _TimeBombBar?.SetActive(true);
                _PornoBar?.SetActive(false);
            }
        }
        SetBar(_TimeBombProgressBar, m_fTimeBombBarInitSizeX, fPercent);
        if (_TimeBombCounter is null) return;
        _TimeBombCounter.Color = color;
        // The text changes once a second: rebuilding it every frame would allocate.
        int key = (int)MathF.Round(fTime, MidpointRounding.ToEven);
        if (key == m_nClockSeconds && bShow == m_bClockShown) return;
        m_nClockSeconds = key;
        m_bClockShown = bShow;
        _TimeBombCounter.Text = TimeBombClock(fTime, bShow);
    }

    public void evExtraPointsUpdates(int points)
    {
        if (_ExtraBossPointsRoot is not null && !_ExtraBossPointsRoot.ActiveSelf)
        {
            _ExtraBossPointsRoot.SetActive(true);
            _PornoPointsRoot?.SetActive(false);
        }
        m_ExtraBossPointsSkipFrame--;
        if (m_ExtraBossPointsSkipFrame > 0) return;
        m_ExtraBossPointsSkipFrame = 4;
        if (_ExtraBossPoints is not null) _ExtraBossPoints.Text = BossBonusPrefix + points.ToString(CultureInfo.InvariantCulture);
        if (points == 0)
        {
            if (m_onExtraPoints is not null) Unsubscribe(m_onExtraPoints);
            _ExtraBossPointsRoot?.SetActive(false);
        }
    }
}
