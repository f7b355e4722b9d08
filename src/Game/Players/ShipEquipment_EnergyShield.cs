using Noctaris.Core;

namespace Noctaris.Players;

using Noctaris.Effects;
using Noctaris.Hud;
using Noctaris.Play;
using Noctaris.Weapons;

/// <summary>
/// The energy shield: a bubble around the main ship, switched on with the HUD's button. One carried charge
/// powers one run of the level's active time, in which the ship's damage rule lets the shield absorb hits;
/// holding the button chains the next charge when a run ends (the overshoot carries over). Three rising
/// beeps announce the end of a run; a shield-breaking hit explodes it. An energy-shield pick-up adds a
/// charge, or at the carry limit refreshes a running shield or starts a free run. The carried count lives
/// in the save data.
/// </summary>
public partial class ShipEquipment_EnergyShield : Behaviour
{
    /// <summary>One row of the level table.</summary>
    [Serializable]
    public class EnergyShieldLevel
    {
        /// <summary>The bubble of the row's levels.</summary>
        public EnergyMesh? _ShieldPrefab;

        /// <summary>Seconds of one charge.</summary>
        public float _ActiveTime = 1f;

        /// <summary>The ship's hit-sphere radius while the shield is on.</summary>
        public float _SphereRadius = 0.5f;
    }

    /// <summary>The hit effect shown at the ship when the shield explodes.</summary>
    public const int ExplosionHitFx = 19;

    public const string ExplodeTrigger = "ExplodeShield";

    /// <summary>A run started: the ship and whether it used no charge.</summary>
    [WorldLocal] public static partial event Action<Player, bool>? EventActivated;

    /// <summary>The bubble finished hiding after a run.</summary>
    [WorldLocal] public static partial event Action? EventDeactivated;

    /// <summary>A held button chained the next charge.</summary>
    [WorldLocal] public static partial event Action? EventShieldReused;

    /// <summary>Raises <see cref="EventActivated"/>.</summary>
    internal static void RaiseActivated(Player ship, bool lucky) => S.EventActivated?.Invoke(ship, lucky);

    /// <summary>Raises <see cref="EventDeactivated"/>.</summary>
    internal static void RaiseDeactivated() => S.EventDeactivated?.Invoke();

    /// <summary>Indexed by upgrade level div the global steps per row.</summary>
    [Setting] public EnergyShieldLevel[] _ShieldLevels = Array.Empty<EnergyShieldLevel>();

    [Setting] public AudioSource? _AudioSource;
    [Setting] public AudioClip? _SfxActivated;
    [Setting] public AudioClip? _SfxDectivated;
    [Setting] public AudioClip? _SfxEmptySlots;
    [Setting] public AudioClip? _SfxWarning;

    /// <summary>The warning window before the end of a run, in seconds.</summary>
    [Setting] public float _WarningTime = 1f;

    /// <summary>Pitch of the first and of the last warning beep.</summary>
    [Setting] public Vector2 _WarningPitch = new(1f, 2f);

    /// <summary>Template of the explosion animation.</summary>
    [Setting] public Animator? ExplosionAnimator;

    /// <summary>The ship this shield belongs to.</summary>
    [Setting] public Player? _Player;

    protected EnergyShieldLevel m_CurrentShieldLevel = new();
    protected bool m_bIsActive;
    protected float m_fCurrentActiveTime;
    protected EnergyMesh? m_ShieldEnabled;
    protected int m_nNumActvieSlots;
    protected ParticleSystem? m_FxActive;
    protected Renderer? m_EnergyLeftRenderer;
    protected int m_nWarningCounter;
    protected float m_fInitPitch = 1f;
    protected float m_fWarningTimer;
    protected float m_fDeltaWarningTime;

    // ---- Queries ----

    /// <summary>A run is going (the component is enabled).</summary>
    public bool IsActive => Enabled;

    /// <summary>The button is held: the next charge will be chained.</summary>
    public bool IsChaining => m_bIsActive;

    /// <summary>The saved charge count is above 0.</summary>
    public bool HasActiveSlots => SaveGame.CollectedNumEnergyShield > 0;

    public float SphereRadius => m_CurrentShieldLevel._SphereRadius;

    public float MaxActiveTimeSlot => m_CurrentShieldLevel._ActiveTime;

    /// <summary>Seconds left of the current run (0 or less: none).</summary>
    public float CurrentActiveTime
    {
        get => m_fCurrentActiveTime;
        set => m_fCurrentActiveTime = value;
    }

    /// <summary>Carried charges as the shield sees them; setting also writes the save data.</summary>
    public int NumActiveSlots
    {
        get => m_nNumActvieSlots;
        set
        {
            m_nNumActvieSlots = value;
            SaveGame.CollectedNumEnergyShield = value;
        }
    }

    /// <summary>Warning beeps given in this run.</summary>
    public int WarningCounter => m_nWarningCounter;

    /// <summary>The bubble now in use.</summary>
    public EnergyMesh? Bubble => m_ShieldEnabled;

    // ---- Set-up ----

    /// <summary>
    /// Applies a level (clamped to 0..30): time and radius blended between the level's two rows, the cards'
    /// time factor, the carried count (the save is not written), and a fresh bubble from the row whose look
    /// the level shows (levels 1..U use row 0's, U+1..2U row 1's, and so on).
    /// </summary>
    public void SetUpgradeLvl(int nUpgradeLvl, int nCollectedNum)
    {
        int l = Maths.Clamp(nUpgradeLvl, 0, 30);
        int m = WeaponPlayer.MaxUpgradeVal;
        var rows = _ShieldLevels;
        if (rows.Length > 0)
        {
            int a = Math.Min(l / m, rows.Length - 1);
            int b = Maths.Clamp(l / m + 1, 0, rows.Length - 1);
            float t = (float)(l % m) / m;
            m_CurrentShieldLevel._ActiveTime = Maths.Lerp(rows[a]._ActiveTime, rows[b]._ActiveTime, t) * TimeFactor;
            m_CurrentShieldLevel._SphereRadius = Maths.Lerp(rows[a]._SphereRadius, rows[b]._SphereRadius, t);
        }
        m_nNumActvieSlots = nCollectedNum;

        if (Exists(m_ShieldEnabled))
        {
            m_ShieldEnabled.EventEndHiding -= EvShieldEndHiding;
            Destroy(m_ShieldEnabled.GameObject);
        }
        m_ShieldEnabled = null;
        m_FxActive = null;
        m_EnergyLeftRenderer = null;
        if (rows.Length == 0) return;
        int look = l / m;
        if (l > 0 && l % m == 0) look--;
        var template = rows[Math.Min(look, rows.Length - 1)]._ShieldPrefab;
        if (!Exists(template)) return;
        var t0 = template.Transform;
        var bubble = Instantiate(template, Transform.Position, Transform.Rotation, Transform);
        bubble.Transform.LocalPosition = t0.LocalPosition;
        bubble.Transform.LocalRotation = t0.LocalRotation;
        m_ShieldEnabled = bubble;
        m_FxActive = bubble._FxActive;
        m_EnergyLeftRenderer = bubble._EnergyLeftRenderer;
        bubble.EventEndHiding += EvShieldEndHiding;
    }

    private static float TimeFactor => RunRecord.Cards is { } cards ? cards.EnergyShieldTimeModificator : 1f;

    // ---- Runs ----

    /// <summary>The button's press: a run with a charge when none is going, chaining on while one is; the empty sound without charges.</summary>
    public void Activate()
    {
        if (!m_bIsActive && HasActiveSlots && m_fCurrentActiveTime <= 0f)
        {
            m_bIsActive = true;
            StartRun(false);
        }
        else if (m_fCurrentActiveTime > 0f)
        {
            m_bIsActive = true;
        }
        else if (!m_bIsActive && !HasActiveSlots)
        {
            PlaySound(_SfxEmptySlots, m_fInitPitch);
        }
    }

    /// <summary>One run without chaining; a lucky run uses no charge. Nothing while chaining.</summary>
    public void ActivateOnce(bool bLuckyShield)
    {
        if (m_bIsActive) return;
        if ((HasActiveSlots || bLuckyShield) && m_fCurrentActiveTime <= 0f) StartRun(bLuckyShield);
        else if (!HasActiveSlots && m_fCurrentActiveTime <= 0f) PlaySound(_SfxEmptySlots, m_fInitPitch);
    }

    /// <summary>Stops chaining; the current run goes on to its end.</summary>
    public void Deactivate() => m_bIsActive = false;

    /// <summary>Stops chaining and ends the run now, exploding when asked.</summary>
    public void DeactivateNow(bool explode)
    {
        m_bIsActive = false;
        EvDeactivated(explode);
    }

    private void StartRun(bool lucky)
    {
        Enabled = true;
        m_nWarningCounter = 0;
        m_fWarningTimer = m_fDeltaWarningTime;
        m_fCurrentActiveTime = m_CurrentShieldLevel._ActiveTime;
        if (!lucky) NumActiveSlots = m_nNumActvieSlots - 1;
        if (Exists(m_ShieldEnabled)) m_ShieldEnabled.Visible = true;
        if (Exists(m_FxActive)) m_FxActive.Play();
        PlaySound(_SfxActivated, m_fInitPitch);
        RaiseActivated(_Player!, lucky);
    }

    /// <summary>Ends a run: timers reset, particles stop; the bubble hides (explodes when asked, only during a run).</summary>
    public void EvDeactivated(bool explode)
    {
        m_nWarningCounter = 0;
        m_fCurrentActiveTime = 0f;
        m_fWarningTimer = m_fDeltaWarningTime;
        if (Exists(m_FxActive)) m_FxActive.Stop();
        if (!explode)
        {
            if (Exists(m_ShieldEnabled)) m_ShieldEnabled.Visible = false;
            PlaySound(_SfxDectivated, m_fInitPitch);
        }
        else if (Enabled)
        {
            if (Exists(m_ShieldEnabled)) m_ShieldEnabled.Explode();
            if (Exists(ExplosionAnimator))
            {
                var boom = Instantiate(ExplosionAnimator.GameObject);
                boom.Transform.SetParent(null, keepWorldPose: true);
                boom.Transform.Position = Transform.Position;
                boom.GetComponent<Animator>()?.SetTrigger(ExplodeTrigger);
                Destroy(boom, 10f);
            }
            if (FXManager.IsSingletonCreated) FXManager.singleton.HitFxAtPlayerPosition(ExplosionHitFx);
        }
        Enabled = false;
    }

    /// <summary>
    /// A run's frame: time counts down, the time-left bar follows it, three rising beeps sound in the last
    /// <see cref="_WarningTime"/> seconds, and at the end a held button chains the next charge or the run ends.
    /// </summary>
    protected override void OnUpdate()
    {
        if (!m_bIsActive && m_fCurrentActiveTime <= 0f)
        {
            Enabled = false;
            return;
        }
        float dt = EngineTime.DeltaTime;
        m_fCurrentActiveTime -= dt;
        if (Exists(m_EnergyLeftRenderer))
        {
            float left = m_CurrentShieldLevel._ActiveTime > 0f ? Maths.Clamp01(m_fCurrentActiveTime / m_CurrentShieldLevel._ActiveTime) : 0f;
            m_EnergyLeftRenderer.Material.MainTextureOffset = new Vector2(left - 0.5f, 0f);
        }
        if (m_fCurrentActiveTime <= _WarningTime && m_nWarningCounter < 3)
        {
            m_fWarningTimer += dt;
            if (m_fWarningTimer >= m_fDeltaWarningTime)
            {
                m_fWarningTimer -= m_fDeltaWarningTime;
                PlaySound(_SfxWarning, Maths.Lerp(_WarningPitch.X, _WarningPitch.Y, m_nWarningCounter * 0.5f));
                m_nWarningCounter++;
            }
        }
        if (m_fCurrentActiveTime > 0f) return;
        if (m_nNumActvieSlots > 0 && m_bIsActive)
        {
            m_nWarningCounter = 0;
            m_fWarningTimer = m_fDeltaWarningTime;
            m_fCurrentActiveTime += m_CurrentShieldLevel._ActiveTime;
            NumActiveSlots = m_nNumActvieSlots - 1;
            PlaySound(_SfxActivated, m_fInitPitch);
            S.EventShieldReused?.Invoke();
        }
        else
        {
            EvDeactivated(false);
        }
    }

    // ---- Handlers ----

    public void EvBtnEnergyShieldPressed(int nTouchID, Player player)
    {
        if (ReferenceEquals(player, _Player)) Activate();
    }

    public void EvBtnEnergyShieldUp(Player player)
    {
        if (ReferenceEquals(player, _Player)) Deactivate();
    }

    /// <summary>A pick-up: a charge more below the carry limit; at the limit a running shield starts its run afresh, an idle one runs for free.</summary>
    public void EvCollectedEnergyShield(BonusEnergyShield bonus)
    {
        int max = MaxCarried;
        int count = SaveGame.CollectedNumEnergyShield;
        if (count + 1 <= max)
        {
            SaveGame.CollectedNumEnergyShield = Maths.Clamp(count + 1, 0, max);
            m_nNumActvieSlots = SaveGame.CollectedNumEnergyShield;
        }
        else if (m_fCurrentActiveTime > 0f)
        {
            m_fCurrentActiveTime = m_CurrentShieldLevel._ActiveTime;
        }
        else
        {
            ActivateOnce(true);
        }
    }

    /// <summary>The shield charger took charge from an absorbed hit: the bubble shows the hit and the charge.</summary>
    public void EvTookChargingDamage(float dmg, float charge)
    {
        if (!Exists(m_ShieldEnabled) || m_ShieldEnabled.GetComponent<Animator>() is not { } animator) return;
        animator.SetTrigger("Hit");
        animator.SetFloat("Charge", charge);
    }

    /// <summary>The bubble finished hiding: the run is over.</summary>
    public void EvShieldEndHiding() => RaiseDeactivated();

    private static int MaxCarried => GlobalGameData.IsSingletonCreated ? GlobalGameData.singleton._MaxNumCollectedEnergyShield : 3;

    private void PlaySound(AudioClip? clip, float pitch)
    {
        if (clip is null || !Exists(_AudioSource)) return;
        _AudioSource.Clip = clip;
        _AudioSource.Pitch = pitch;
        _AudioSource.Play();
    }

    // ---- Engine hooks ----

    protected override void OnCreate()
    {
        if (Exists(_AudioSource)) m_fInitPitch = _AudioSource.Pitch;
        m_fDeltaWarningTime = _WarningTime / 3f;
        m_fWarningTimer = m_fDeltaWarningTime;
        Enabled = false;
        HudPowerUps.OnEventBtnEnergyShieldPressed(this, EvBtnEnergyShieldPressed);
        HudPowerUps.OnEventBtnEnergyShieldUp(this, EvBtnEnergyShieldUp);
        BonusEnergyShield.OnEventKindCollected(this, EvCollectedEnergyShield);
        Weapon_PlayerCharger.OnEventChargedDamage(this, EvTookChargingDamage);
    }
}
