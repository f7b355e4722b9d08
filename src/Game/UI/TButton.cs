using Noctaris.Core;
using Noctaris.Engine.Audio;
using Noctaris.Engine.Inputs;
using Noctaris.Engine.Particles;
using Noctaris.Engine.Rendering;

namespace Noctaris.UI;

/// <summary>
/// The push button of every dialog: a control with an enabled and a selected state, up to eight looks for
/// the combinations of enabled, selected and pressed, sounds for touch-down, release, click and action
/// with a random pitch, particle effects while pressed, a marker for new items, and a hard-press
/// detection on devices that report touch pressure. It performs its dialog's action at the moment its
/// reaction type names and tells listeners through <see cref="EventTouchDown"/> and
/// <see cref="EventTouchUp"/> whether it did.
/// <para>A disabled button still captures a touch, shows its pressed disabled look and plays its disabled
/// sound, but reports the touch as not handled, so the dialog offers it on. A hard press replaces the
/// release action: a button that reported <see cref="EventForceUsed"/> performs no release action for
/// that press. A game-pad press performs at once, without a pressed state.</para>
/// </summary>
public class TButton : TSoundingControl
{
    /// <summary>A touch-down (or a game-pad press) was taken; the argument tells whether the action was performed then.</summary>
    public event Action<bool>? EventTouchDown;

    /// <summary>The captured touch was released; the argument tells whether the action was performed then.</summary>
    public event Action<bool>? EventTouchUp;

    /// <summary>A hard press was detected (once per press).</summary>
    public event Action? EventForceUsed;

    /// <summary>Multiplied by the player's sound-effect volume.</summary>
    [Setting] public float _SfxVolume = 1f;

    /// <summary>When false, <see cref="_MinMaxPitch"/> takes the dialog manager's range when the button starts.</summary>
    [Setting] public bool _OverridePitch;

    /// <summary>The range (both ends included) each sound's pitch is drawn from.</summary>
    [Setting] public Vector2 _MinMaxPitch = new(1f, 1f);

    [Setting] public GameObject? _ActiveOnTouchDown;
    [Setting] public GameObject? _ActiveOnTouchUp;
    [Setting] public GameObject? _ActiveSelectedOnTouchDown;
    [Setting] public GameObject? _ActiveSelectedOnTouchUp;
    [Setting] public GameObject? _DisabledOnTouchDown;
    [Setting] public GameObject? _DisabledOnTouchUp;
    [Setting] public GameObject? _DisabledSelectedOnTouchDown;
    [Setting] public GameObject? _DisabledSelectedOnTouchUp;

    /// <summary>The marker that something new waits behind the button.</summary>
    [Setting] public GameObject? _NewItemIndication;

    /// <summary>When the button's object is deactivated, its press effects are cleared, not only stopped.</summary>
    [Setting] public bool _ClearParticlesOnDisable = true;

    /// <summary>Played while the button is pressed.</summary>
    [Setting] public ParticleSystem?[] _FxOnTouchDown = Array.Empty<ParticleSystem?>();

    /// <summary>Hard-press detection on.</summary>
    [Setting] public bool PressureTouchEnabled;

    /// <summary>Treats every held touch as a hard press (on a device that reports pressure).</summary>
    [Setting] public bool debugSimulatePressure;

    /// <summary>A hard press has been detected in the current press.</summary>
    public bool wasForceTouchEnabled;

    /// <summary>A full press is this share of the device's maximum pressure.</summary>
    public const float HardPressShare = 0.6f;

    private bool m_bEnabled = true;
    private bool m_bSelected;

    /// <summary>The touch id watched for pressure; -1 for none.</summary>
    public int pressureTouchTouchID = -1;

    /// <summary>The enabled state; setting it updates the looks.</summary>
    public override bool Enabled
    {
        get => m_bEnabled;
        set
        {
            m_bEnabled = value;
            UpdateButtonStatus();
        }
    }

    /// <summary>The button's own selected flag (the focus data's flag is not used); setting it updates the looks.</summary>
    public override bool IsSelected
    {
        get => m_bSelected;
        set
        {
            m_bSelected = value;
            UpdateButtonStatus();
        }
    }

    /// <summary>A touch is captured.</summary>
    public bool IsPressed => m_nTouchID != -1;

    /// <summary>The same as setting <see cref="IsSelected"/>.</summary>
    public void SetSelected(bool bSelected) => IsSelected = bSelected;

    /// <summary>Shows or hides the new-item marker, when there is one.</summary>
    public void EnableNewItemIndication(bool bEnabled)
    {
        if (_NewItemIndication is not null && Exists(_NewItemIndication)) _NewItemIndication.SetActive(bEnabled);
    }

    /// <summary>The marker's own active flag; false without a marker.</summary>
    public bool IsNewItemIndicationVisible => _NewItemIndication is not null && Exists(_NewItemIndication) && _NewItemIndication.ActiveSelf;

    public override void EvGamePadSelected(bool bSelected) => IsSelected = bSelected;

    /// <summary>
    /// Shows each look whose condition holds and hides the others. E is <see cref="Enabled"/>, S the selected
    /// flag, P whether a touch is captured; a touch-down look and its touch-up partner that are the same object
    /// ignore P, so it stays through the press. One object may serve several states (one disabled face for
    /// both disabled looks, one pressed face for both pressed looks): it shows when any of them holds.
    /// </summary>
    public virtual void UpdateButtonStatus()
    {
        bool e = Enabled, s = m_bSelected, p = IsPressed;
        var looks = m_vLooks;
        int n = 0;
        AddLooks(looks, ref n, _ActiveOnTouchDown, _ActiveOnTouchUp, e && !s, p);
        AddLooks(looks, ref n, _DisabledOnTouchDown, _DisabledOnTouchUp, !e && !s, p);
        AddLooks(looks, ref n, _ActiveSelectedOnTouchDown, _ActiveSelectedOnTouchUp, e && s, p);
        AddLooks(looks, ref n, _DisabledSelectedOnTouchDown, _DisabledSelectedOnTouchUp, !e && s, p);
        for (int i = 0; i < n; i++)
        {
            var look = looks[i].Look;
            bool on = false;
            for (int j = 0; j < n; j++)
                if (ReferenceEquals(looks[j].Look, look)) on |= looks[j].On;
            SetLook(look, on);
        }
    }

    // The looks of one update, reused.
    private readonly (GameObject? Look, bool On)[] m_vLooks = new (GameObject?, bool)[8];

    private static void AddLooks((GameObject? Look, bool On)[] looks, ref int n, GameObject? down, GameObject? up, bool state, bool pressed)
    {
        bool same = ReferenceEquals(down, up);
        looks[n++] = (down, state && (same || pressed));
        looks[n++] = (up, state && (same || !pressed));
    }

    private static void SetLook(GameObject? look, bool on)
    {
        if (look is not null && Exists(look)) look.SetActive(on);
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        IsSelected = false;
        EnableNewItemIndication(false);
    }

    /// <summary>Takes the dialog manager's sound source, default clips and pitch range where the button has none.</summary>
    protected override void OnStart()
    {
        if (!DialogManager.IsSingletonCreated) return;
        var dm = DialogManager.singleton;
        // A button keeps a source of its own.
        TakeDefaultSounds(dm, replaceSource: false);
        if (!_OverridePitch) _MinMaxPitch = dm._DefaultMinMaxPitch;
    }

    protected override void OnDisabled() => EnableFxOnTouchDown(false, _ClearParticlesOnDisable);

    protected override void OnDestroyed()
    {
    }

    /// <summary>
    /// A touch-down: a button that holds a touch changes nothing (a second finger neither steals nor drops
    /// the capture). Otherwise a hit on the fully shown button captures the touch, shows the pressed look,
    /// plays the touch-down sound, starts the effects and performs for <see cref="TDialogComponent.EReactionType.OnTouchDown"/>.
    /// Handled only when a touch is captured and the button is enabled.
    /// </summary>
    public override bool EvBtnDown(Ray coRay, int nID, Vector3 vPos, Camera? coCamera, Action<TDialogComponent, int, Camera?>? performAction)
    {
        if (m_nTouchID != -1) return Enabled;
        if (IsActive && RayHits(coRay))
        {
            m_nTouchID = nID;
            if (PressureTouchEnabled && GameSettings.TouchPressureSupported) pressureTouchTouchID = nID;
            UpdateButtonStatus();
            PlayAudio(Enabled ? _SfxOnTouchDownActive : _SfxOnTouchDownDisabled);
            EnableFxOnTouchDown(true, false);
            bool onDown = _ReactionType == EReactionType.OnTouchDown;
            if (onDown) EvPerformAction(nID, vPos, coCamera, performAction);
            EventTouchDown?.Invoke(onDown);
        }
        return m_nTouchID != -1 && Enabled;
    }

    /// <summary>While a captured touch is held: a hard press on the button raises <see cref="EventForceUsed"/> once per press.</summary>
    public override void EvBtn(TDialog.InputData cInputData)
    {
        if (!PressureTouchEnabled) return;
        int id = cInputData.nID;
        if (id != m_nTouchID && id != pressureTouchTouchID) return;
        if (!GameSettings.TouchPressureSupported || wasForceTouchEnabled) return;
        if (!debugSimulatePressure && !IsHardPress(id)) return;
        if (_Collider is null || !_Collider.Raycast(cInputData.coRay, out _, float.PositiveInfinity)) return;
        wasForceTouchEnabled = true;
        EventForceUsed?.Invoke();
    }

    /// <summary>The touch with that id presses harder than <see cref="HardPressShare"/> of a device maximum above 1.</summary>
    private static bool IsHardPress(int id)
    {
        // Touch ids are not list positions here: the touch is found by its id.
        int n = Input.TouchCount;
        for (int i = 0; i < n; i++)
        {
            var t = Input.GetTouch(i);
            if (t.FingerId != id) continue;
            return t.MaximumPossiblePressure > 1f && t.Pressure > HardPressShare * t.MaximumPossiblePressure;
        }
        return false;
    }

    /// <summary>
    /// A release of the captured touch (or, after a hard press, of the pressure touch): the looks, sound and
    /// effects return, and for <see cref="TDialogComponent.EReactionType.OnTouchUp"/> the action is performed
    /// when the ray still hits and no hard press happened. True for a touch the button held.
    /// </summary>
    public override bool EvBtnUp(Ray coRay, int nID, Vector3 vPos, Camera? coCamera, Action<TDialogComponent, int, Camera?>? performAction)
    {
        if (nID == m_nTouchID)
        {
            m_nTouchID = -1;
            if (nID == pressureTouchTouchID) pressureTouchTouchID = -1;
        }
        else if (wasForceTouchEnabled && nID == pressureTouchTouchID)
        {
            m_nTouchID = -1;
            pressureTouchTouchID = -1;
        }
        else
        {
            return false;
        }
        UpdateButtonStatus();
        PlayAudio(Enabled ? _SfxOnTouchUpActive : _SfxOnTouchUpDisabled);
        EnableFxOnTouchDown(false, false);
        bool performed = false;
        if (performAction is not null && _ReactionType == EReactionType.OnTouchUp && !wasForceTouchEnabled && RayHits(coRay))
        {
            EvPerformAction(nID, vPos, coCamera, performAction);
            performed = true;
        }
        EventTouchUp?.Invoke(performed);
        wasForceTouchEnabled = false;
        return true;
    }

    /// <summary>A click of the captured touch: performs for <see cref="TDialogComponent.EReactionType.OnClick"/> and plays the click sound.</summary>
    public override bool EvBtnClick(int nID, Vector3 vPos, Camera? coCamera, Action<TDialogComponent, int, Camera?>? performAction)
    {
        if (nID != m_nTouchID) return false;
        if (_ReactionType == EReactionType.OnClick) EvPerformAction(nID, vPos, coCamera, performAction);
        PlayAudio(_SfxOnTouchClick);
        return true;
    }

    /// <summary>Calls the dialog's action and plays the action sound, for an enabled, fully shown button.</summary>
    public virtual void EvPerformAction(int nID, Vector3 vPos, Camera? coCamera, Action<TDialogComponent, int, Camera?>? performAction)
    {
        if (performAction is null || !Enabled || !IsActive) return;
        performAction(this, nID, coCamera);
        PlayAudio(_SfxOnPerformAction);
    }

    /// <summary>The game pad's press on a visible, fully shown, enabled button: performs at once and moves the focus on.</summary>
    public override void EvGamePadBtnDown(Action<TDialogComponent, int, Camera?>? performAction)
    {
        if (!Visible || !IsActive || !Enabled) return;
        m_nTouchID = -1;
        AudioClip? sound;
        bool performed;
        if (performAction is not null)
        {
            performAction(this, -1, null);
            sound = _SfxOnPerformAction ?? _SfxOnTouchDownActive;
            performed = true;
        }
        else
        {
            sound = _SfxOnTouchDownDisabled;
            performed = false;
        }
        PlayAudio(sound);
        EventTouchDown?.Invoke(performed);
        EnableFxOnTouchDown(true, false);
        SetNextComponent(_PadData._OnActionPerform);
    }

    /// <summary>
    /// Plays <paramref name="clip"/> over whatever the source plays, at the button's volume times the
    /// player's sound-effect volume and a pitch drawn from <see cref="_MinMaxPitch"/>.
    /// </summary>
    public virtual void PlayAudio(AudioClip? clip)
    {
        var source = _AudioSource;
        if (source is null || clip is null || !Exists(source)) return;
        source.Volume = _SfxVolume * GameSettings.SfxVolume;
        source.Pitch = GameRandom.Range(_MinMaxPitch.X, _MinMaxPitch.Y);
        source.PlayOneShot(clip);
    }

    /// <summary>Plays or stops the press effects (and clears them when asked), for an enabled button only.</summary>
    public virtual void EnableFxOnTouchDown(bool bEnabled, bool bClear)
    {
        var fx = _FxOnTouchDown;
        if (fx is null || !Enabled) return;
        for (int i = 0; i < fx.Length; i++)
        {
            var ps = fx[i];
            if (ps is null || !Exists(ps)) continue;
            if (bEnabled) ps.Play();
            else ps.Stop();
            if (bClear) ps.Clear();
        }
    }
}
