using System.Globalization;
using Noctaris.Core;
using Noctaris.Effects.Toolkit;
using Noctaris.Enemies;
using Noctaris.Players;
using Noctaris.Stages;
using Noctaris.TextAudio;
using Noctaris.UI;
using Noctaris.Weapons;

namespace Noctaris.Hud;

/// <summary>
/// The HUD's bars: the fire-rate slots that show in slow motion, the combo bar, the time-bomb bar and clock that
/// take its place in a stage with a time bomb, and the boss-bonus counter of Nightmare.
/// </summary>
public sealed class HudBars : HudPart
{
    /// <summary>One fire-rate slot of the panel.</summary>
    [Serializable]
    public sealed class FirerateData
    {
        public MeshRenderer? _Renderer;
        public Color _ColorActive = Color.White;
        public Color _ColorNotActive = new(1f, 1f, 1f, 0.25f);

        /// <summary>Blinks the slot when it is the one just gained.</summary>
        public Noctaris.Effects.Blinking.BlinkRenderer? _BlinkRenderer;
    }

    [Setting] public GameObject? _PornoPointsRoot;
    [Setting] public KVT_MeshQuad? _PornoPointsProgressBar;
    [Setting] public float _PornoPointsProgressBarSpeed = 10f;
    [Setting] public GameObject? _PornoBar;
    [Setting] public TextMesh? _PornoLevel;
    [Setting] public GameObject? _ExtraBossPointsRoot;
    [Setting] public TextMesh? _ExtraBossPoints;
    [Setting] public KVT_MeshQuad? _TimeBombProgressBar;
    [Setting] public GameObject? _TimeBombBar;
    [Setting] public TextMesh? _TimeBombCounter;
    [Setting] public DialogFadeInOutActiveTime? _FadeFirerate;
    [Setting] public FirerateData[] _FireRateSlots = Array.Empty<FirerateData>();

    public float m_fBarInitSizeX = 1f;
    public float m_fTimeBombBarInitSizeX = 1f;
    public bool m_bTimeBombTicking;
    public bool m_bFlownIntoStage;
    public float m_fPPCurentPercent;
    public float m_fPPDestPercent;
    public System.Numerics.Vector3 m_fPPValues;
    public int m_ExtraBossPointsSkipFrame;

    private Action<int>? m_onExtraPoints;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (_PornoPointsProgressBar is not null) m_fBarInitSizeX = _PornoPointsProgressBar._QuadSize.X;
        if (_TimeBombProgressBar is not null) m_fTimeBombBarInitSizeX = _TimeBombProgressBar._QuadSize.X;
        if (GameSettings.SelectedDifficulty == EGameDifficulty.Nightmare)
            Stage.OnEventExtraPointsUpdates(this, m_onExtraPoints = evExtraPointsUpdates);
        Stage.OnEventPornoPointsChanged(this, EvPornoPointsChanged);
        Player.OnEventFireRateChanged(this, EvFireRateChanged);
        TimeBomb.OnEventTimeUpdated(this, EvTimeBombUpdated);
        _ExtraBossPointsRoot?.SetActive(false);
    }

    protected override void OnStart()
    {
        base.OnStart();
        _TimeBombBar?.SetActive(false);
        _PornoBar?.SetActive(false);
        SetPornoPointsBar(0f);
        _FadeFirerate?.SetVisible(false);
    }

    /// <summary>The ship has flown in: a stage with a time bomb counts it down in the combo bar's place, bonus stage or not.</summary>
    internal void EvFlownIntoStage()
    {
        bool bomb = GameSettings.IsSelectedBonusStage || m_bTimeBombTicking;
        m_bFlownIntoStage = true;
        _TimeBombBar?.SetActive(bomb);
        _PornoBar?.SetActive(!bomb);
    }

    /// <summary>The outro: the fire-rate slots and the combo bar go.</summary>
    internal void HideForOutro()
    {
        _FadeFirerate?.SetVisible(false);
        _PornoBar?.SetActive(false);
    }

    /// <summary>The boss bonus no longer counts and its counter goes.</summary>
    internal void StopBossBonus()
    {
        if (m_onExtraPoints is not null) Unsubscribe(m_onExtraPoints);
        _ExtraBossPointsRoot?.SetActive(false);
    }

    /// <summary>Slow motion shows the fire-rate slots for as long as it lasts; its end starts their fade out.</summary>
    internal void ShowFireRate(bool show)
    {
        if (_FadeFirerate is null) return;
        _FadeFirerate.CurrentActiveTime = show ? float.MaxValue : _FadeFirerate._ActiveTime;
        _FadeFirerate.Visible = show;
    }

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
            bool faded = _FadeFirerate is not null && HudPowerUps.FadeHolds(_FadeFirerate, r);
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
    internal void UpdateComboBar()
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
            if (m_bFlownIntoStage && !Panel.m_bOutroStarted)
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
