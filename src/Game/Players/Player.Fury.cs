using Noctaris.Core;
using Noctaris.Engine.Inputs;

namespace Noctaris.Players;

using Noctaris.Effects;
using Noctaris.Play;
using Noctaris.Weapons;

// Fury and force touch: the hard press with its stored target, the pinch of two fingers, the charge, the
// release into the main gun's fury burst (or the EMP bomb of a look with the EMP fury), the heat that
// destroys a ship held in fury too long, and the cool-down.
public partial class Player
{
    /// <summary>Two fingers closer than this many inches form a pinch.</summary>
    public const float PinchDistanceInches = 1.5f;

    /// <summary>
    /// The share of the maximum pressure above which a press is hard, when the remote configuration has no
    /// "PowerupPressure": without it every light touch would count as a hard press.
    /// </summary>
    public const float DefaultPowerupPressure = 0.75f;

    /// <summary>Density assumed when the device reports none (headless, some desktops).</summary>
    public const float FallbackDpi = 160f;

    /// <summary>Heat a release adds.</summary>
    public const float FuryReleaseHeat = 0.2f;

    /// <summary>On a desktop this key held stands for a hard press.</summary>
    public const KeyCode HardPressKey = KeyCode.LeftShift;

    /// <summary>On a desktop the mouse's right button held stands for a second finger landing at the pointer.</summary>
    public const int SecondFingerButton = 1;

    /// <summary>Finger id of the desktop's stand-in second finger (the mouse is 100).</summary>
    public const int SecondFingerID = GameInput.m_nPenTouchID + 1;

    // The stored target is read once per world and then kept in the cache the setter also writes.
    [WorldLocal] private static partial bool m_bTargetLoaded { get; set; }
    [WorldLocal(-1)] private static partial int m_nFuryCardSaved { get; set; }

    /// <summary>
    /// Whether the mouse and keyboard stand in for a second finger and a hard press (true on desktops).
    /// A device that reports pressure keeps using it as well.
    /// </summary>
    [WorldLocal(Initializer = "!OperatingSystem.IsAndroid() && !OperatingSystem.IsIOS()")] public static partial bool DesktopStandIns { get; set; }

    /// <summary>Whether hard presses can be told: the device reports pressure, or the desktop's key stands in.</summary>
    public static bool PressureReported => GameSettings.TouchPressureSupported || DesktopStandIns;

    /// <summary>Shows the charge and the cool-down on the ship.</summary>
    [Setting] public PlayerFuryGlow? FuryGlow;

    /// <summary>A hard press was on in the last frame.</summary>
    public bool wasForceTouchPressed;

    // One contact per finger seen this frame (the desktop's stand-ins included); filled without allocating.
    private struct Contact
    {
        public int Id;
        public TouchPhase Phase;
        public Vector2 Position;
        public float Pressure;
        public float MaxPressure;
    }

    private readonly Contact[] m_vContacts = new Contact[InputFrame.MaxTouches + 2];
    private int m_nContacts;
    private bool m_bReportedNoEmpBomb;

    // ---- The stored target ----

    /// <summary>
    /// What a hard press does: the stored target ("ForceTouchTarget", secure), or <see cref="ForceTouchTarget.FuryDisabled"/>
    /// where hard presses cannot be told.
    /// </summary>
    public static ForceTouchTarget ForceTouchType
    {
        get
        {
            var ft = S;
            if (!ft.m_bTargetLoaded)
            {
                m_ForceTouchTarget = (ForceTouchTarget)PlayerPrefsWrapper.GetIntSecure("ForceTouchTarget", 0);
                ft.m_bTargetLoaded = true;
            }
            return PressureReported ? m_ForceTouchTarget : ForceTouchTarget.FuryDisabled;
        }
        set
        {
            var old = m_ForceTouchTarget;
            m_ForceTouchTarget = value;
            S.m_bTargetLoaded = true;
            PlayerPrefsWrapper.SetIntSecure("ForceTouchTarget", (int)value);
            if (old != value) S.EventForceTouchTypeChanged?.Invoke(value);
        }
    }

    /// <summary>The stored target's lowest bit: force touch is on.</summary>
    public static bool ForceTouchEnabled
    {
        get => ((int)ForceTouchType & 1) != 0;
        set
        {
            var old = ForceTouchType;
            var now = (ForceTouchTarget)(value ? (int)old | 1 : (int)old & ~1);
            m_ForceTouchTarget = now;
            PlayerPrefsWrapper.SetIntSecure("ForceTouchTarget", (int)now);
            if (old != now) S.EventForceTouchTypeChanged?.Invoke(now);
        }
    }

    private static bool OwnsEnergyShield => SaveGame.UpgradeLevelEnergyShield >= 0;

    private static bool OwnsLaser => SaveGame.UpgradeLevelLaserEnergy >= 0;

    private static bool OwnsMegaBomb => SaveGame.UpgradeLevelMegaBomb >= 0;

    /// <summary>The fury card's saved count ("CCard9", secure) is above 0; read once per world, as the frame step asks every frame.</summary>
    private static bool FuryCardSaved
    {
        get
        {
            var ft = S;
            if (ft.m_nFuryCardSaved < 0) ft.m_nFuryCardSaved = PlayerPrefsWrapper.GetIntSecure("CCard9", 0) > 0 ? 1 : 0;
            return ft.m_nFuryCardSaved > 0;
        }
    }

    private static bool FuryCardHeld => FuryCardSaved || (RunRecord.Cards is { FuryModeAvailable: true });

    /// <summary>The player has something a hard press could work: the energy shield, the laser, the mega bomb or fury.</summary>
    public static bool HasAnyForceTouchTarget => OwnsEnergyShield || OwnsLaser || OwnsMegaBomb || FuryCardHeld;

    /// <summary>
    /// Steps to the next target the player has: fury, shield, laser, mega bomb, off. Each step is stored
    /// (and announced). Where hard presses cannot be told it does nothing, and it never walks more than one
    /// full round.
    /// </summary>
    public static void SetNextForceTouchTarget() => StepForceTouchTarget(1);

    /// <summary>Steps to the previous target the player has, the other way round; the same limits as <see cref="SetNextForceTouchTarget"/>.</summary>
    public static void SetPrevForceTouchTarget() => StepForceTouchTarget(-1);

    /// <summary>The order the hard-press targets are walked in; any value outside it (a "disabled" one) stands where off does.</summary>
    private static readonly ForceTouchTarget[] ForceTouchRing =
    {
        ForceTouchTarget.Fury,
        ForceTouchTarget.Shield,
        ForceTouchTarget.Laser,
        ForceTouchTarget.Megabomb,
        ForceTouchTarget.FuryDisabled,
    };

    /// <summary>Whether the player has <paramref name="target"/>; off is always there to step to.</summary>
    private static bool HasForceTouchTarget(ForceTouchTarget target) => target switch
    {
        ForceTouchTarget.Fury => FuryCardHeld,
        ForceTouchTarget.Shield => OwnsEnergyShield,
        ForceTouchTarget.Laser => OwnsLaser,
        ForceTouchTarget.Megabomb => OwnsMegaBomb,
        _ => true,
    };

    /// <summary>Walks the ring by <paramref name="step"/> (1 or -1), storing each target, until one the player has.</summary>
    private static void StepForceTouchTarget(int step)
    {
        if (!PressureReported) return;
        int n = ForceTouchRing.Length;
        for (int guard = 0; guard <= n; guard++)
        {
            int i = Array.IndexOf(ForceTouchRing, ForceTouchType);
            if (i < 0) i = n - 1;
            var next = ForceTouchRing[(i + step + n) % n];
            ForceTouchType = next;
            if (HasForceTouchTarget(next)) return;
        }
    }

    // ---- Every frame ----

    /// <summary>The longest charge: the main gun's, 5 s without one.</summary>
    public float FuryLoadingMaxTime => Exists(m_PrimaryWeapon) ? m_PrimaryWeapon._FuryLoadingMaxTime : 5f;

    /// <summary>The density used for the pinch: the render resolution's, or <see cref="FallbackDpi"/> when it reports none.</summary>
    public static float PinchDpi => ScreenManager.DPI > 0f ? ScreenManager.DPI : FallbackDpi;

    /// <summary>The hard-press detection, then the fury trigger; the fingers belong to the main ship alone.</summary>
    protected virtual void UpdateForceTouch()
    {
        if (!ReferenceEquals(this, singleton)) return;
        GatherContacts();
        bool press = DetectForceTouch();
        UpdateFuryTrigger(press);
    }

    /// <summary>The touches of this frame, or on a desktop without touches the mouse and its stand-in second finger.</summary>
    private void GatherContacts()
    {
        m_nContacts = 0;
        int n = Input.TouchCount;
        for (int i = 0; i < n && m_nContacts < m_vContacts.Length; i++)
        {
            var t = Input.GetTouch(i);
            m_vContacts[m_nContacts++] = new Contact
            {
                Id = t.FingerId,
                Phase = t.Phase,
                Position = t.Position,
                Pressure = t.Pressure,
                MaxPressure = t.MaximumPossiblePressure,
            };
        }
        if (n > 0 || !DesktopStandIns || !GameInput.IsActive) return;
        if (!Input.GetPointerButton(SecondFingerButton) && !Input.GetPointerButtonUp(SecondFingerButton)) return;
        var pointer = Input.PointerPosition;
        var first = Input.GetPointerButtonDown(0) ? TouchPhase.Began : TouchPhase.Stationary;
        var second = Input.GetPointerButtonDown(SecondFingerButton) ? TouchPhase.Began
            : Input.GetPointerButton(SecondFingerButton) ? TouchPhase.Stationary : TouchPhase.Ended;
        m_vContacts[m_nContacts++] = new Contact { Id = GameInput.m_nPenTouchID, Phase = first, Position = pointer, Pressure = 1f, MaxPressure = 1f };
        m_vContacts[m_nContacts++] = new Contact { Id = SecondFingerID, Phase = second, Position = pointer, Pressure = 1f, MaxPressure = 1f };
    }

    /// <summary>
    /// Whether a hard press is on this frame, with the start and end events: the strongest touch is hard
    /// above its maximum pressure times "PowerupPressure" (2 on a device whose maximum is 1 or less); the
    /// desktop's key counts as a hard press. A start is announced only while the ship flies; an end always
    /// follows a start-or-not that was on.
    /// </summary>
    private bool DetectForceTouch()
    {
        bool on = false;
        if (GameSettings.TouchPressureSupported && m_nContacts > 0)
        {
            float best = 0f;
            int bi = -1;
            for (int i = 0; i < m_nContacts; i++)
            {
                if (m_vContacts[i].Pressure > best)
                {
                    best = m_vContacts[i].Pressure;
                    bi = i;
                }
            }
            if (bi >= 0)
            {
                float max = m_vContacts[bi].MaxPressure;
                float threshold = max > 1f ? max * PowerupPressureFactor() : 2f;
                on = best > threshold;
            }
        }
        if (DesktopStandIns && GameInput.GetKey(HardPressKey)) on = true;

        if (on)
        {
            if (!wasForceTouchPressed && m_eState == EState.FLYING) S.EventForceTouchStarted?.Invoke(this);
            wasForceTouchPressed = true;
        }
        else if (wasForceTouchPressed)
        {
            S.EventForceTouchEnded?.Invoke(this);
            wasForceTouchPressed = false;
        }
        return on;
    }

    /// <summary>The remote share of the maximum pressure; <see cref="DefaultPowerupPressure"/> when it is missing or not positive.</summary>
    private static float PowerupPressureFactor()
    {
        float f = RemoteValues.Float("PowerupPressure");
        return f > 0f && float.IsFinite(f) ? f : DefaultPowerupPressure;
    }

    /// <summary>
    /// Fury is held by a hard press aimed at fury, or by a pinch: a pinch that is already charging goes on,
    /// a new one needs one of its two fingers to have landed this frame. Holding starts fury from flight
    /// while the main guns are on and charges it; letting go releases it.
    /// </summary>
    private void UpdateFuryTrigger(bool press)
    {
        bool available = FuryModeAvailable;
        bool force = available && press && ForceTouchType == ForceTouchTarget.Fury;
        bool hold = force;
        if (available && m_nContacts >= 2)
        {
            float best = float.PositiveInfinity;
            int a = -1, b = -1;
            for (int i = 0; i < m_nContacts; i++)
            {
                if (IsEnded(m_vContacts[i].Phase)) continue;
                for (int j = i + 1; j < m_nContacts; j++)
                {
                    if (IsEnded(m_vContacts[j].Phase)) continue;
                    float d = Vector2.Distance(m_vContacts[i].Position, m_vContacts[j].Position);
                    if (d < best)
                    {
                        best = d;
                        a = i;
                        b = j;
                    }
                }
            }
            if (a >= 0 && best / PinchDpi < PinchDistanceInches)
                hold = m_eState == EState.FURY || m_vContacts[a].Phase == TouchPhase.Began || m_vContacts[b].Phase == TouchPhase.Began || force;
        }

        if (hold)
        {
            if (m_bPrimaryWeaponsEnabled && m_eState == EState.FLYING)
            {
                FlyingState = EState.FURY;
                m_fFuryCharge = 0f;
                EnablePrimaryWeapons(false);
            }
            if (m_eState == EState.FURY)
            {
                float dt = EngineTime.DeltaTime;
                if (RunRecord.Copilot is { } copilot && copilot.FuryMoveDamping < 1f) dt *= 0.5f;
                m_fFuryTimer += dt;
                m_fFuryCharge += dt;
            }
        }
        else if (m_eState == EState.FURY)
        {
            ReleaseFury();
        }
    }

    private static bool IsEnded(TouchPhase phase) => phase is TouchPhase.Ended or TouchPhase.Canceled;

    /// <summary>
    /// The end of a fury: the ship flies with its main guns again and fires its charge, as the main gun's
    /// fury burst, or for a look with the EMP fury as an EMP bomb of 0.6 × the charge. A release adds heat.
    /// </summary>
    public void ReleaseFury()
    {
        FlyingState = EState.FLYING;
        EnablePrimaryWeapons(true);
        var bomb = SelectedLook is { HasEmpFury: true } ? EmpFuryBomb() : null;
        if (bomb is not null) bomb.DetonateEMPBomb(this, m_fFuryCharge * 0.6f);
        else m_PrimaryWeapon?.SetFuryMode(m_fFuryCharge);
        m_fFuryCharge = -1f;
        m_fFuryTimer += FuryReleaseHeat;
    }

    /// <summary>
    /// The mega-bomb gun the EMP fury detonates, made from its weapon slot when the ship has none yet. A
    /// look with the EMP fury on a ship without such a slot is reported once, and its fury fires the main
    /// gun's burst instead.
    /// </summary>
    private Weapon_MegaBomb? EmpFuryBomb()
    {
        if (GetWeaponOfType(eWeaponType.MegaBomb) is Weapon_MegaBomb owned) return owned;
        var slots = WeaponSlots ?? Array.Empty<PlayerWeaponSlot>();
        for (int i = 0; i < slots.Length; i++)
        {
            var slot = slots[i];
            if (slot is null || !Exists(slot._WeaponPrefab) || slot._WeaponPrefab.type != eWeaponType.MegaBomb) continue;
            var gun = MountGun(slot._WeaponPrefab, slot._Pivot, i);
            weapons_dictionary[eWeaponType.MegaBomb] = gun;
            InitWeapon(eWeaponType.MegaBomb, true, 1, string.Empty, true);
            if (gun is Weapon_MegaBomb bomb) return bomb;
        }
        if (!m_bReportedNoEmpBomb)
        {
            m_bReportedNoEmpBomb = true;
            EngineLog.Error($"Player: the ship template \"{TemplateName}\" has no MegaBomb gun in WeaponSlots, which a look with the EMP fury needs; its fury fires the main gun's burst instead.");
        }
        return null;
    }

    /// <summary>The cool-down in flight: the heat falls and the glow shows it.</summary>
    protected virtual void UpdateFuryCooldown()
    {
        if (m_fFuryTimer <= 0f) return;
        m_fFuryTimer -= EngineTime.DeltaTime;
        if (Exists(FuryGlow)) FuryGlow.SetFury(m_fFuryTimer / FuryLoadingMaxTime, true);
    }

    /// <summary>
    /// The fury state's step after steering: the ship levels out; at the heat limit it blows itself up,
    /// below it the glow and the trembling camera follow the heat.
    /// </summary>
    protected virtual void UpdateFury()
    {
        float dt = EngineTime.DeltaTime;
        if (!IsPerformingBarrelRoll)
        {
            integrator.b = 5f;
            integrator.Target = 0f;
            integrator.Update(dt);
            przechyl = integrator.getValue();
        }
        UpdateShipRotation();
        float max = FuryLoadingMaxTime;
        if (m_fFuryTimer >= max)
        {
            // Held too long: the charge tears the ship apart with a big shake and a full-screen blast.
            if (CameraFX.IsSingletonCreated)
            {
                CameraFX.singleton.CallBigShake();
                CameraFX.singleton.SelfDestructionBlast();
            }
            EvShipDestroyed();
            return;
        }
        float intensity = Maths.Clamp01(m_fFuryTimer / max);
        if (Exists(FuryGlow)) FuryGlow.SetFury(intensity, false);
        // The camera trembles the harder the fuller the charge.
        CameraFX.ShakeCamera(0.1f * intensity, 0f, 0.5f, 1f, 280f);
    }
}
