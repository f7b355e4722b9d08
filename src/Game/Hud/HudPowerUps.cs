using Noctaris.Core;
using Noctaris.Effects;
using Noctaris.Players;
using Noctaris.Stages;
using Noctaris.UI;
using Noctaris.Weapons;
using EngineScreen = Noctaris.Engine.Rendering.Screen;

namespace Noctaris.Hud;

/// <summary>
/// The HUD's power-up buttons: the sets that appear beside the ship in slow motion (which set, where, the charge
/// slots, their colours), the presses and releases of the laser, energy-shield and mega-bomb buttons and of force
/// touch, and the press events through which the ship and its special weapons learn of them.
/// </summary>
public sealed partial class HudPowerUps : HudPart
{
    // The class-wide events belong to the current world.
    /// <summary>The energy-shield button went down: the pressing touch and the ship it serves.</summary>
    [WorldLocal] public static partial event Action<int, Player>? EventBtnEnergyShieldPressed;

    /// <summary>The energy-shield button was released for the ship.</summary>
    [WorldLocal] public static partial event Action<Player>? EventBtnEnergyShieldUp;

    /// <summary>The laser button went down: the pressing touch and the ship it serves.</summary>
    [WorldLocal] public static partial event Action<int, Player>? EventBtnLaserPressed;

    /// <summary>The laser button was released for the ship.</summary>
    [WorldLocal] public static partial event Action<Player>? EventBtnLaserUp;

    /// <summary>The mega-bomb button was pressed for the ship (a force touch aimed at the mega bomb passes touch 100).</summary>
    [WorldLocal] public static partial event Action<int, Player>? EventBtnMegaBombPressed;

    /// <summary>Raises <see cref="EventBtnEnergyShieldPressed"/>.</summary>
    public static void RaiseBtnEnergyShieldPressed(int nTouchID, Player player) => S.EventBtnEnergyShieldPressed?.Invoke(nTouchID, player);

    /// <summary>Raises <see cref="EventBtnEnergyShieldUp"/>.</summary>
    public static void RaiseBtnEnergyShieldUp(Player player) => S.EventBtnEnergyShieldUp?.Invoke(player);

    /// <summary>Raises <see cref="EventBtnLaserPressed"/>.</summary>
    public static void RaiseBtnLaserPressed(int nTouchID, Player player) => S.EventBtnLaserPressed?.Invoke(nTouchID, player);

    /// <summary>Raises <see cref="EventBtnLaserUp"/>.</summary>
    public static void RaiseBtnLaserUp(Player player) => S.EventBtnLaserUp?.Invoke(player);

    /// <summary>Raises <see cref="EventBtnMegaBombPressed"/>.</summary>
    public static void RaiseBtnMegaBombPressed(int nTouchID, Player player) => S.EventBtnMegaBombPressed?.Invoke(nTouchID, player);

    // ---- Editor settings ----

    [Setting] public float _BtnPowerUpWidth = 5f;
    [Setting] public Color _ColorLaserNotActive = Color.White;
    [Setting] public Color _ColorLaserActive = Color.White;
    [Setting] public Color _ColorMegabombNotActive = Color.White;
    [Setting] public Color _ColorEnergyShieldNotActive = Color.White;
    [Setting] public Color _ColorEnergyShieldActive = Color.White;
    [Setting] public Color _ColorCircleNotActive = Color.White;
    [Setting] public Color _ColorCircleActive = Color.White;
    [Setting] public Material? _LaserSlotNotActive;
    [Setting] public Material? _LaserSlotActive;
    [Setting] public Material? _EnergyShieldSlotNotActive;
    [Setting] public Material? _EnergyShieldSlotActive;
    [Setting] public Material? _MegaBombSlotNotActive;
    [Setting] public Material? _MegaBombSlotActive;
    [Setting] public float _DisableSlowMotionAfterLaserPressed = 5.5f;
    [Setting] public float _DisableSlowMotionAfterMegaBombPressed = 5.5f;
    [Setting] public float _DisableSlowMotionAfterEnergyShieldPressed = 5.5f;
    [Setting] public Vector4 _MinMaxWidthHeightBtnsSet = new(0.1f, 0.9f, 0.1f, 0.9f);
    [Setting] public PowerUpBtnsSet[] _PowerUpBtnsSet = Array.Empty<PowerUpBtnsSet>();

    // ---- Run-time state ----

    public bool m_bWeaponActivated;
    public bool m_bHitByEMP;
    public bool m_bEnergyShieldActivated;
    public bool m_bLaserActivated;
    public int m_nSelectedSetBtnsPowerUp;
    public int m_nLaserTouchID = -1;
    public int m_nEnergyShieldTouchID = -1;
    public Camera? m_COGUICamera;
    public bool powerupStarted;
    public bool ForceTouchHandled;

    private Action<float, Player>? m_onHealth;
    private Action<int>? m_onLaserUp;
    private Action<int>? m_onShieldUp;
    private bool m_bTouchUpLaser, m_bTouchUpShield;

    private HudSlowMotion Slow => Panel.SlowMotionPart;

    /// <summary>The set in use, or null when the scene has none at that index.</summary>
    public PowerUpBtnsSet? CurrentSet =>
        m_nSelectedSetBtnsPowerUp >= 0 && m_nSelectedSetBtnsPowerUp < _PowerUpBtnsSet.Length ? _PowerUpBtnsSet[m_nSelectedSetBtnsPowerUp] : null;

    /// <summary>A laser or energy-shield button of the set in use still shows (held past the slow motion's end).</summary>
    internal bool IsHeldButtonShown => CurrentSet is { } set && ((set._BtnLaser?.Visible ?? false) || (set._BtnEnergyShield?.Visible ?? false));

    // ---- Life cycle ----

    protected override void OnCreate()
    {
        base.OnCreate();
        for (int i = 0; i < _PowerUpBtnsSet.Length; i++)
        {
            if (_PowerUpBtnsSet[i] is not { } set) continue;
            SetMaterialColor(set._RendererBtnMegaBomb, _ColorMegabombNotActive);
            SetMaterialColor(set._RendererBtnMegaBombCircle, _ColorCircleNotActive);
            SetPowerUpLaserColor(i, _ColorLaserNotActive, _ColorCircleNotActive, default);
            SetPowerUpShieldColor(i, _ColorEnergyShieldNotActive, _ColorCircleNotActive, default);
        }
        SaveGame.OnEventNumLaserChanged(this, EvLaserNumSlotsChanaged);
        Weapon_Laser.OnEventLaserStopped(this, EvLaserStopped);
        Weapon_MegaBomb.OnEventMegaBombActivated(this, EvMegaBombActivated);
        Player.OnEventWeaponsActivated(this, EvWeaponsActivated);
        BonusMegaBomb.OnEventKindCollected(this, EvCollectedMegaBomb);
        BonusEnergyShield.OnEventKindCollected(this, EvCollectedEnergyShield);
        BonusLaser.OnEventKindCollected(this, EvCollectedLaser);
        ShipEquipment_EnergyShield.OnEventDeactivated(this, EvEnergyShieldDeactivated);
        ShipEquipment_EnergyShield.OnEventActivated(this, EvEnergyShieldActivated);
        SaveGame.OnEventNumEnergyShieldChanged(this, EvEnergyShieldNumSlotsChanged);
        Weapon_Laser.OnEventLaserReused(this, EvLaserReused);
        ShipEquipment_EnergyShield.OnEventShieldReused(this, EvEnergyShieldReused);
        Player.OnEventForceTouchStarted(this, EvForceTouchStarted);
        Player.OnEventForceTouchEnded(this, EvForceTouchEnded);
        Player.OnEventForceTouchTypeChanged(this, EvForceTouchTypeChanged);
    }

    protected override void OnStart()
    {
        base.OnStart();
        // The camera that draws the HUD places the power-up buttons beside the ship: the dialog manager's, which
        // the HUD is registered with (the GUI camera looks at another part of the world).
        m_COGUICamera = DialogManager.IsSingletonCreated && DialogManager.singleton._Camera is { } dialogs ? dialogs
            : GUICamera.IsSingletonCreated ? GUICamera.singleton._GUICamera : null;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        ReleaseTouchUp();
        if (m_onHealth is not null) Unsubscribe(m_onHealth);
    }

    // ---- Slow motion's start and end ----

    /// <summary>Slow motion starts: the set by the ship, placed, its charge slots filled, the health read-out followed.</summary>
    internal void PrepareForSlowMotion()
    {
        UpdateBtnsPowerUpOrientation();
        UpdateBtnsPowerUpPosition();
        InitLaserSlots(SaveGame.CollectedNumLaser);
        InitEnergyShieldSlots(SaveGame.CollectedNumEnergyShield);
        InitMegaBombSlots(SaveGame.CollectedNumMegaBomb);
        if (Player.singleton is { } ship) EvPlayerHealthChanged(ship.Shield01(), ship);
        if (m_onHealth is not null) Unsubscribe(m_onHealth);
        Player.OnEventHealthChanged(this, m_onHealth ??= EvPlayerHealthChanged);
    }

    /// <summary>Slow motion shows: the ship's read-out and the buttons of the charges it has, in their colours.</summary>
    internal void ShowForSlowMotion()
    {
        var set = CurrentSet;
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

    /// <summary>Slow motion ends: the buttons go but the laser and energy shield kept as asked; the read-out goes.</summary>
    internal void HideForSlowMotionEnd(bool bBtnLaserVisible, bool bBtnEnergyShieldVisible)
    {
        if (CurrentSet is not { } set) return;
        SetButtonVisible(set._BtnMegaBomb, false);
        SetButtonVisible(set._BtnLaser, bBtnLaserVisible);
        SetButtonVisible(set._BtnEnergyShield, bBtnEnergyShieldVisible);
        if (set._ShipInfo is { } info) info.Visible = false;
    }

    /// <summary>Hides every set's buttons (a screenshot), or brings back the set in use.</summary>
    internal void ShowSets(bool show)
    {
        if (show)
        {
            CurrentSet?._PowerUpBtnsRoot?.GameObject.SetActive(true);
            return;
        }
        for (int i = 0; i < _PowerUpBtnsSet.Length; i++) _PowerUpBtnsSet[i]?._PowerUpBtnsRoot?.GameObject.SetActive(false);
    }

    /// <summary>The stage is left: the ship's read-out goes.</summary>
    internal void HideShipInfo()
    {
        if (CurrentSet?._ShipInfo is { } info) info.Visible = false;
    }

    /// <summary>One alternative layout of the three power-up buttons (shield left, laser middle, bomb right).</summary>
    [Serializable]
    public sealed class PowerUpBtnsSet
    {
        public Transform? _PowerUpBtnsRoot;
        public MeshRenderer? _RendererBtnLaserCircle;
        public MeshRenderer? _RendererBtnLaser;
        public TButton? _BtnLaser;
        public DialogFadeInOut? _FadeLaser;
        public MeshRenderer? _RendererBtnMegaBombCircle;
        public MeshRenderer? _RendererBtnMegaBomb;
        public TButton? _BtnMegaBomb;
        public DialogFadeInOut? _FadeMegaBomb;
        public MeshRenderer? _RendererBtnEnergyShieldCircle;
        public MeshRenderer? _RendererBtnEnergyShield;
        public TButton? _BtnEnergyShield;
        public DialogFadeInOut? _FadeEnergyShield;
        public DialogFadeInOut? _ShipInfo;
        public TextMesh? _ShipInfoHealthPercent;
        public MeshRenderer?[] _LaserSlots = Array.Empty<MeshRenderer?>();
        public MeshRenderer?[] _EnergyShieldSlots = Array.Empty<MeshRenderer?>();
        public MeshRenderer?[] _MegaBombSlots = Array.Empty<MeshRenderer?>();
    }

    /// <summary>Touch id that stands for a press made by force touch.</summary>
    public const int ForceTouchID = 100;

    private static int RenderWidth => ScreenManager.m_nWidth > 0 ? ScreenManager.m_nWidth : EngineScreen.Width;
    private static int RenderHeight => ScreenManager.m_nHeight > 0 ? ScreenManager.m_nHeight : EngineScreen.Height;

    /// <summary>
    /// The set for a ship at screen fractions (<paramref name="fx"/>, <paramref name="fy"/>): 1 at the left edge
    /// (fx at most the x threshold) or at the top (fy at least w), else 0 (the bottom, z, decides for 0 first).
    /// </summary>
    public static int ChooseButtonSet(float fx, float fy, Vector4 thresholds)
    {
        if (fx <= thresholds.X) return 1;
        if (fy <= thresholds.Z) return 0;
        if (fy >= thresholds.W) return 1;
        return 0;
    }

    /// <summary>Chooses the set by the ship's place on the screen and activates only that one.</summary>
    public void UpdateBtnsPowerUpOrientation()
    {
        var camera = GameCamera.CoRaycastCamera;
        if (Player.singleton is not { } ship || camera is null) return;
        var s = camera.WorldToScreenPoint(ship.Position);
        int w = RenderWidth, h = RenderHeight;
        if (w <= 0 || h <= 0) return;
        int chosen = ChooseButtonSet(s.X / w, s.Y / h, _MinMaxWidthHeightBtnsSet);
        if (chosen >= _PowerUpBtnsSet.Length) chosen = 0;
        m_nSelectedSetBtnsPowerUp = chosen;
        for (int i = 0; i < _PowerUpBtnsSet.Length; i++)
            if (_PowerUpBtnsSet[i]?._PowerUpBtnsRoot is { } root) root.GameObject.SetActive(i == chosen);
    }

    /// <summary>Moves the set in use to the ship, keeping its outer buttons on the screen.</summary>
    public void UpdateBtnsPowerUpPosition()
    {
        var camera = GameCamera.CoRaycastCamera;
        var gui = m_COGUICamera;
        if (Player.singleton is not { } ship || camera is null || gui is null || CurrentSet is not { } set || set._PowerUpBtnsRoot is not { } root) return;
        var s = camera.WorldToScreenPoint(ship.Position);
        var g = gui.ScreenToWorldPoint(new Vector3(s.X, s.Y, gui.NearClip));
        float gx = ClampButtonSetX(g.X, s.X, RenderWidth,
            gui.ScreenToWorldPoint(new Vector3(0f, 0f, gui.NearClip)).X, gui.ScreenToWorldPoint(new Vector3(RenderWidth, 0f, gui.NearClip)).X,
            SaveGame.CollectedNumMegaBomb > 0 || (set._BtnMegaBomb?.Visible ?? false),
            SaveGame.CollectedNumLaser > 0 || (set._BtnLaser?.Visible ?? false),
            SaveGame.CollectedNumEnergyShield > 0 || (set._BtnEnergyShield?.Visible ?? false));
        root.Position = new Vector3(gx, g.Y, root.Position.Z);
    }

    /// <summary>
    /// The set's x in the GUI world: on the right half a mega bomb keeps it one button width from the right edge
    /// (a laser alone half a width); on the left half an energy shield keeps it one width from the left edge.
    /// </summary>
    public float ClampButtonSetX(float gx, float sx, int width, float leftEdge, float rightEdge, bool bomb, bool laser, bool shield)
    {
        float w = _BtnPowerUpWidth;
        if (sx >= width / 2)
        {
            if (bomb) return MathF.Min(gx, rightEdge - w);
            if (laser) return MathF.Min(gx, rightEdge - w * 0.5f);
        }
        else
        {
            if (shield) return MathF.Max(gx, leftEdge + w);
            if (laser) return MathF.Max(gx, leftEdge + w * 0.5f);
        }
        return gx;
    }

    /// <summary>Colours the laser icon and ring of set <paramref name="nSetIndex"/> (each keeps its alpha).</summary>
    public void SetPowerUpLaserColor(int nSetIndex, Color vColorPowerUp, Color vColorCircle, Color vColorLine)
    {
        if (nSetIndex < 0 || nSetIndex >= _PowerUpBtnsSet.Length || _PowerUpBtnsSet[nSetIndex] is not { } set) return;
        SetMaterialRgbKeepAlpha(set._RendererBtnLaser, vColorPowerUp);
        SetMaterialRgbKeepAlpha(set._RendererBtnLaserCircle, vColorCircle);
    }

    /// <summary>Colours the energy-shield icon and ring of set <paramref name="nSetIndex"/> (each keeps its alpha).</summary>
    public void SetPowerUpShieldColor(int nSetIndex, Color vColorPowerUp, Color vColorCircle, Color vColorLine)
    {
        if (nSetIndex < 0 || nSetIndex >= _PowerUpBtnsSet.Length || _PowerUpBtnsSet[nSetIndex] is not { } set) return;
        SetMaterialRgbKeepAlpha(set._RendererBtnEnergyShield, vColorPowerUp);
        SetMaterialRgbKeepAlpha(set._RendererBtnEnergyShieldCircle, vColorCircle);
    }

    public void InitLaserSlots(int nActiveSlots) => InitSlots(CurrentSet?._LaserSlots, _LaserSlotActive, _LaserSlotNotActive, CurrentSet?._FadeLaser, nActiveSlots);

    public void InitMegaBombSlots(int nActiveSlots) => InitSlots(CurrentSet?._MegaBombSlots, _MegaBombSlotActive, _MegaBombSlotNotActive, CurrentSet?._FadeMegaBomb, nActiveSlots);

    public void InitEnergyShieldSlots(int nActiveSlots) =>
        InitSlots(CurrentSet?._EnergyShieldSlots, _EnergyShieldSlotActive, _EnergyShieldSlotNotActive, CurrentSet?._FadeEnergyShield, nActiveSlots);

    // A slot row: the charges as filled slots, fading with the button.
    private static void InitSlots(MeshRenderer?[]? slots, Material? active, Material? notActive, DialogFadeInOut? fade, int n)
    {
        if (slots is null) return;
        n = Math.Clamp(n, 0, slots.Length);
        float alpha = fade?.Alpha ?? 1f;
        for (int i = 0; i < slots.Length; i++)
        {
            if (slots[i] is not { } slot || !Exists(slot)) continue;
            var look = i < n ? active : notActive;
            if (look is null) continue;
            var own = TakeLook(slot, look);
            var c = look.Color;
            // A button that has never shown has a fade without entries yet; it takes the slot's own alpha as the
            // slot's maximum when it is created, so the slot keeps its full alpha until then.
            bool faded = fade is not null && FadeHolds(fade, slot);
            own.Color = new Color(c.R, c.G, c.B, faded ? c.A * alpha : c.A);
            if (faded) fade!.SetMaxAlpha(slot, c.A);
        }
    }

    // The slot's own material made to look like the row's filled or empty one. The rows are refreshed whenever
    // slow motion shows or a charge changes: the slot keeps one instance of its own and takes the look's values
    // into it, where handing it the shared look and reading its own material back would copy a new one each time.
    // The instance keeps the name it was made with (a label only).
    private static Material TakeLook(MeshRenderer slot, Material look)
    {
        var own = slot.GetMaterial(0);
        if (ReferenceEquals(own, look)) return own;
        own.Shader = look.Shader;
        own.CopyPropertiesFrom(look);
        return own;
    }

    internal static bool FadeHolds(DialogFadeInOut fade, MeshRenderer renderer)
    {
        var entries = fade.Entries;
        for (int i = 0; i < entries.Count; i++)
            if (ReferenceEquals(entries[i].CORenderer, renderer)) return true;
        return false;
    }

    // ---- Laser ----

    public void EvBtnLaserPressed(int nTouchID, Player player)
    {
        if (m_nLaserTouchID != -1) return;
        m_nLaserTouchID = nTouchID;
        S.EventBtnLaserPressed?.Invoke(nTouchID, player);
        powerupStarted = true;
        m_bLaserActivated = true;
        SetPowerUpLaserColor(m_nSelectedSetBtnsPowerUp, _ColorLaserActive, _ColorCircleActive, default);
        if (GameSettings.ControlType == GameSettings.EControlType.JOYSTICK) return;
        HoldTouchUp(true);
        Slow.DisableSlowMotion(SaveGame.CollectedNumLaser > 0, false);
        Slow.LockFor(_DisableSlowMotionAfterLaserPressed);
    }

    public void EvBtnLaserUp(int nTouchID)
    {
        if (Player.singleton is { } p) EvBtnLaserUp(nTouchID, p);
    }

    public void EvBtnLaserUp(int nTouchID, Player player)
    {
        if (nTouchID != m_nLaserTouchID) return;
        powerupStarted = false;
        DropTouchUp(true);
        S.EventBtnLaserUp?.Invoke(player);
        m_nLaserTouchID = -1;
        if (!Slow.IsShown && CurrentSet is { } set) SetButtonVisible(set._BtnLaser, false);
    }

    private void EvLaserStopped(Weapon_Laser laser)
    {
        SetPowerUpLaserColor(m_nSelectedSetBtnsPowerUp, _ColorLaserNotActive, _ColorCircleNotActive, default);
        m_bLaserActivated = false;
        if (m_nLaserTouchID != -1) EvBtnLaserUp(m_nLaserTouchID);
    }

    private void EvLaserNumSlotsChanaged(int count)
    {
        if (count != 0)
        {
            if (m_nLaserTouchID == -1) SetPowerUpLaserColor(m_nSelectedSetBtnsPowerUp, _ColorLaserNotActive, _ColorCircleNotActive, default);
            if (Slow.IsShown && CurrentSet?._BtnLaser is { } b && !b.Visible) b.Visible = true;
        }
        else if (m_nLaserTouchID != -1) EvBtnLaserUp(m_nLaserTouchID);
        InitLaserSlots(count);
    }

    private void EvLaserReused(Weapon_Laser laser)
    {
        if (SaveGame.CollectedNumLaser == 0 && CurrentSet is { } set) SetButtonVisible(set._BtnLaser, false);
    }

    private void EvCollectedLaser(BonusLaser bonus)
    {
        if (Player.singleton is { } p && p.EquippedLaser()) InitLaserSlots(SaveGame.CollectedNumLaser);
    }

    // ---- Mega bomb ----

    public void EvBtnMegaBombPressed(int nTouchID, Player player) => S.EventBtnMegaBombPressed?.Invoke(nTouchID, player);

    private void EvMegaBombActivated(int nNumBombsLeft)
    {
        if (nNumBombsLeft < 1 && CurrentSet is { } set) SetButtonVisible(set._BtnMegaBomb, false);
        InitMegaBombSlots(nNumBombsLeft);
        Slow.DisableSlowMotion(false, false);
        if (GameSettings.ControlType != GameSettings.EControlType.JOYSTICK)
            Slow.LockFor(_DisableSlowMotionAfterMegaBombPressed);
    }

    private void EvCollectedMegaBomb(BonusMegaBomb bonus) => InitMegaBombSlots(SaveGame.CollectedNumMegaBomb);

    // ---- Energy shield ----

    public void EvBtnEnergyShieldPressed(int nTouchID, Player player)
    {
        if (m_nEnergyShieldTouchID != -1) return;
        m_nEnergyShieldTouchID = nTouchID;
        powerupStarted = true;
        S.EventBtnEnergyShieldPressed?.Invoke(nTouchID, player);
        if (GameSettings.ControlType != GameSettings.EControlType.JOYSTICK) HoldTouchUp(false);
    }

    public void EvBtnEnergyShieldUp(int nTouchID)
    {
        if (Player.singleton is { } p) EvBtnEnergyShieldUp(nTouchID, p);
    }

    public void EvBtnEnergyShieldUp(int nTouchID, Player player)
    {
        if (nTouchID != m_nEnergyShieldTouchID) return;
        powerupStarted = false;
        S.EventBtnEnergyShieldUp?.Invoke(player);
        DropTouchUp(false);
        m_nEnergyShieldTouchID = -1;
    }

    private void EvEnergyShieldActivated(Player player, bool bIsLuckyShield)
    {
        SetPowerUpShieldColor(m_nSelectedSetBtnsPowerUp, _ColorEnergyShieldActive, _ColorCircleActive, default);
        if (!bIsLuckyShield && GameSettings.ControlType != GameSettings.EControlType.JOYSTICK)
        {
            Slow.DisableSlowMotion(false, SaveGame.CollectedNumEnergyShield > 0);
            Slow.LockFor(_DisableSlowMotionAfterEnergyShieldPressed);
        }
        m_bEnergyShieldActivated = true;
    }

    private void EvEnergyShieldDeactivated()
    {
        m_bEnergyShieldActivated = false;
        SetPowerUpShieldColor(m_nSelectedSetBtnsPowerUp, _ColorEnergyShieldNotActive, _ColorCircleNotActive, default);
    }

    private void EvEnergyShieldNumSlotsChanged(int count)
    {
        if (count != 0)
        {
            if (m_nEnergyShieldTouchID == -1) EvEnergyShieldDeactivated();
            if (Slow.IsShown && CurrentSet?._BtnEnergyShield is { } b && !b.Visible) b.Visible = true;
        }
        else
        {
            if (CurrentSet is { } set) SetButtonVisible(set._BtnEnergyShield, false);
            if (m_nEnergyShieldTouchID != -1) EvBtnEnergyShieldUp(m_nEnergyShieldTouchID);
        }
        InitEnergyShieldSlots(count);
    }

    private void EvEnergyShieldReused()
    {
        if (SaveGame.CollectedNumEnergyShield == 0 && CurrentSet is { } set) SetButtonVisible(set._BtnEnergyShield, false);
    }

    private void EvCollectedEnergyShield(BonusEnergyShield bonus) => InitEnergyShieldSlots(SaveGame.CollectedNumEnergyShield);

    // ---- Weapons, health, stage start ----

    private void EvWeaponsActivated(bool activated, bool emp)
    {
        m_bHitByEMP = emp;
        m_bWeaponActivated = activated;
        if (activated || CurrentSet is not { } set) return;
        SetButtonVisible(set._BtnMegaBomb, false);
        if (!emp) SetButtonVisible(set._BtnEnergyShield, false);
        SetButtonVisible(set._BtnLaser, false);
    }

    private void EvPlayerHealthChanged(float fPercent, Player player)
    {
        if (CurrentSet?._ShipInfoHealthPercent is not { } text) return;
        // Written on every hit while slow motion shows it: from a reused buffer, so no string is made.
        text.SetText(m_vHealthChars.AsSpan(0, WriteHealthText(fPercent, m_vHealthChars)));
        var c = text.Color;
        float gb = fPercent > 0.25f ? 1f : 0f;
        text.Color = new Color(1f, gb, gb, c.A);
    }

    /// <summary>The health read-out: the percentage rounded up, followed by "%".</summary>
    public static string HealthText(float fPercent)
    {
        Span<char> chars = stackalloc char[HealthTextLength];
        return new string(chars[..WriteHealthText(fPercent, chars)]);
    }

    // The longest read-out: any int and the "%".
    private const int HealthTextLength = 12;
    private readonly char[] m_vHealthChars = new char[HealthTextLength];

    private static int WriteHealthText(float fPercent, Span<char> into)
    {
        ((int)MathF.Ceiling(fPercent * 100f - 1e-4f)).TryFormat(into, out int n, default, System.Globalization.CultureInfo.InvariantCulture);
        into[n] = '%';
        return n + 1;
    }

    /// <summary>The stage's start: every set's charge slots as saved, and the first set in use.</summary>
    internal void InitAllSets()
    {
        for (int i = 0; i < _PowerUpBtnsSet.Length; i++)
        {
            m_nSelectedSetBtnsPowerUp = i;
            InitLaserSlots(SaveGame.CollectedNumLaser);
            InitEnergyShieldSlots(SaveGame.CollectedNumEnergyShield);
            InitMegaBombSlots(SaveGame.CollectedNumMegaBomb);
        }
        m_nSelectedSetBtnsPowerUp = 0;
    }

    // ---- Force touch ----

    private void EvForceTouchStarted(Player player)
    {
        if (powerupStarted) return;
        switch (Player.m_ForceTouchTarget)
        {
            case Player.ForceTouchTarget.Megabomb: EvBtnMegaBombPressed(ForceTouchID, player); break;
            case Player.ForceTouchTarget.Laser: EvBtnLaserPressed(ForceTouchID, player); break;
            case Player.ForceTouchTarget.Shield: EvBtnEnergyShieldPressed(ForceTouchID, player); break;
        }
        ForceTouchHandled = true;
    }

    // The flag is cleared when the force-touch press ends, so a later force-touch end cannot release a press a
    // finger started.
    private void EvForceTouchEnded(Player player)
    {
        if (!ForceTouchHandled) return;
        ForceTouchHandled = false;
        switch (Player.m_ForceTouchTarget)
        {
            case Player.ForceTouchTarget.Laser:
                if (m_nLaserTouchID == ForceTouchID) EvBtnLaserUp(m_nLaserTouchID, player);
                break;
            case Player.ForceTouchTarget.Shield:
                EvBtnEnergyShieldUp(ForceTouchID, player);
                break;
            default: return;
        }
        Panel.Schedule("DisableSlowmotionFully", 1f);
    }

    private void EvForceTouchTypeChanged(Player.ForceTouchTarget type)
    {
        if (m_bWeaponActivated && CurrentSet is { } set) SetForceTouchIcons(set, type);
    }

    private static void SetForceTouchIcons(PowerUpBtnsSet set, Player.ForceTouchTarget type)
    {
        (set._BtnMegaBomb as PowerUpButton)?._ForceTouchIcon?.SetActive(type == Player.ForceTouchTarget.Megabomb);
        (set._BtnEnergyShield as PowerUpButton)?._ForceTouchIcon?.SetActive(type == Player.ForceTouchTarget.Shield);
        (set._BtnLaser as PowerUpButton)?._ForceTouchIcon?.SetActive(type == Player.ForceTouchTarget.Laser);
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

    // ---- Small helpers ----

    private static void SetButtonVisible(TButton? button, bool visible)
    {
        if (button is not null && Exists(button)) button.Visible = visible;
    }

    private static void SetMaterialColor(MeshRenderer? renderer, Color color)
    {
        if (renderer is null || !Exists(renderer)) return;
        renderer.Material.Color = color;
    }

    private static void SetMaterialRgbKeepAlpha(MeshRenderer? renderer, Color color)
    {
        if (renderer is null || !Exists(renderer)) return;
        var m = renderer.Material;
        var c = m.Color;
        m.Color = new Color(color.R, color.G, color.B, c.A);
    }
}
