using Noctaris.Core;
using Noctaris.Engine.Collision;
using Noctaris.Engine.Rendering;

namespace Noctaris.UI;

/// <summary>
/// Base of every control of a dialog: hit-tested by a ray against its own collider, it captures at most
/// one touch (<see cref="m_nTouchID"/>) from a touch-down that hit it until that touch is released or the
/// next touch-down is offered to it, and performs its action at the moment <see cref="_ReactionType"/>
/// names by calling the callback its dialog passes (bound to the dialog's <c>ButtonPressed</c>).
/// <para>Game-pad focus: <see cref="_PadData"/> lists, per direction, the controls that may take the
/// focus next; a control asks for the focus to move by raising <see cref="EvSelectNextComponent"/>.</para>
/// <para>Without its own transition (<see cref="_ComponentInOut"/>) a control is visible while its object
/// is active in the scene, and showing or hiding it switches the object and reports the end at once.</para>
/// </summary>
public class TDialogComponent : Behaviour
{
    /// <summary>At which moment of a touch a control performs its action.</summary>
    public enum EReactionType
    {
        OnTouchDown = 0,
        OnTouchUp = 1,
        OnClick = 2,
    }

    /// <summary>
    /// The game-pad focus data of a control: the candidates that take the focus when the D-pad is pressed
    /// in a direction or after the action was performed from the pad (each list in order of preference),
    /// and the selected look, shown through its transition or as an object switched on and off.
    /// </summary>
    [Serializable]
    public class PadData
    {
        public TDialogComponent?[] _OnPressedRight = Array.Empty<TDialogComponent?>();
        public TDialogComponent?[] _OnPressedLeft = Array.Empty<TDialogComponent?>();
        public TDialogComponent?[] _OnPressedUp = Array.Empty<TDialogComponent?>();
        public TDialogComponent?[] _OnPressedDown = Array.Empty<TDialogComponent?>();
        public TDialogComponent?[] _OnActionPerform = Array.Empty<TDialogComponent?>();
        public DialogInOut? _InOutSelected;
        public GameObject? _Selected;

        private bool m_bSelected = true;

        /// <summary>
        /// The selected flag. Setting it stores the value when it differs and shows or hides the selected look
        /// (through <see cref="_InOutSelected"/>, else by switching <see cref="_Selected"/>).
        /// </summary>
        public bool Selected
        {
            get => m_bSelected;
            set
            {
                if (m_bSelected != value) m_bSelected = value;
                if (_InOutSelected is not null && EngineObject.Exists(_InOutSelected)) _InOutSelected.Visible = value;
                else if (_Selected is not null && EngineObject.Exists(_Selected)) _Selected.SetActive(value);
            }
        }
    }

    /// <summary>The control's own transition has ended a show; the argument is the control's object name.</summary>
    public Action<string>? EvComponentEndShowing;

    /// <summary>The control's own transition has ended a hide; the argument is the control's object name.</summary>
    public Action<string>? EvComponentEndHiding;

    /// <summary>A request to move the game-pad focus to the given control; every owning dialog subscribes.</summary>
    public Action<TDialogComponent>? EvSelectNextComponent;

    /// <summary>Raised with the new value when <see cref="IsSelected"/> changes.</summary>
    public event Action<bool>? EventSelectedChanged;

    /// <summary>The control's hit area; a control without one is never hit.</summary>
    [Setting] public Collider? _Collider;

    /// <summary>The control's own show/hide transition, optional.</summary>
    [Setting] public DialogInOut? _ComponentInOut;

    [Setting] public EReactionType _ReactionType = EReactionType.OnTouchDown;

    /// <summary>When the control reports that it handled a touch-down or a release, no later control of the dialog is offered that touch.</summary>
    [Setting] public bool _LockInput = true;

    [Setting] public PadData _PadData = new();

    /// <summary>The id of the touch the control has captured; -1 for none.</summary>
    public int m_nTouchID = -1;

    /// <summary>The selected flag of the game-pad focus data.</summary>
    public virtual bool IsSelected
    {
        get => _PadData.Selected;
        set
        {
            if (_PadData.Selected == value) return;
            _PadData.Selected = value;
            EventSelectedChanged?.Invoke(value);
        }
    }

    /// <summary>
    /// The transition's state, or without one whether the object is active in the scene. Setting it shows or
    /// hides through the transition; without one it switches the object and reports the end at once.
    /// </summary>
    public virtual bool Visible
    {
        get => _ComponentInOut is not null && Exists(_ComponentInOut) ? _ComponentInOut.Visible : GameObject.ActiveInHierarchy;
        set
        {
            if (_ComponentInOut is not null && Exists(_ComponentInOut))
            {
                _ComponentInOut.Visible = value;
                return;
            }
            GameObject.SetActive(value);
            if (value) EvEndShowing();
            else EvEndHiding();
        }
    }

    /// <summary>Fully shown: the transition's answer, or without one the object's own active flag.</summary>
    public virtual bool IsActive =>
        _ComponentInOut is not null && Exists(_ComponentInOut) ? _ComponentInOut.IsActive : GameObject.ActiveSelf;

    /// <summary>
    /// Whether the control takes actions; always true here, and setting it does nothing. Controls with an
    /// enabled state override both. (The behaviour's own switch stays reachable as <c>base.Enabled</c>.)
    /// </summary>
    public new virtual bool Enabled
    {
        get => true;
        set { }
    }

    protected override void OnCreate()
    {
        var inOut = _ComponentInOut;
        if (inOut is null) return;
        Subscribe(h => inOut._EvEndHiding += h, h => inOut._EvEndHiding -= h, (Action)EvEndHiding);
        Subscribe(h => inOut._EvEndShowing += h, h => inOut._EvEndShowing -= h, (Action)EvEndShowing);
    }

    /// <summary>True when the control can take a touch now: fully shown, with a collider the ray hits.</summary>
    protected bool RayHits(Ray coRay) =>
        _Collider is not null && _Collider.Raycast(coRay, out _, float.PositiveInfinity);

    /// <summary>
    /// A touch begins: drops whatever touch the control held, then captures <paramref name="nID"/> when the
    /// control is fully shown and the ray hits its collider; performs at once for
    /// <see cref="EReactionType.OnTouchDown"/>. True when the touch was captured.
    /// </summary>
    public virtual bool EvBtnDown(Ray coRay, int nID, Vector3 vPos, Camera? coCamera, Action<TDialogComponent, int, Camera?>? performAction)
    {
        m_nTouchID = -1;
        if (IsActive && RayHits(coRay))
        {
            m_nTouchID = nID;
            if (_ReactionType == EReactionType.OnTouchDown) performAction?.Invoke(this, nID, coCamera);
        }
        return m_nTouchID != -1;
    }

    /// <summary>A touch is held (every frame).</summary>
    public virtual void EvBtn(TDialog.InputData cInputData)
    {
    }

    /// <summary>
    /// A touch ends: only the captured touch counts; it is released, and for
    /// <see cref="EReactionType.OnTouchUp"/> the action is performed when the ray still hits the collider.
    /// True for the captured touch, also when nothing was performed.
    /// </summary>
    public virtual bool EvBtnUp(Ray coRay, int nID, Vector3 vPos, Camera? coCamera, Action<TDialogComponent, int, Camera?>? performAction)
    {
        if (nID != m_nTouchID) return false;
        m_nTouchID = -1;
        if (_ReactionType == EReactionType.OnTouchUp && performAction is not null && RayHits(coRay))
            performAction(this, nID, coCamera);
        return true;
    }

    /// <summary>
    /// A touch ended as a click: only the captured touch counts (which the control still holds: the click
    /// comes before the release); performs for <see cref="EReactionType.OnClick"/>.
    /// </summary>
    public virtual bool EvBtnClick(int nID, Vector3 vPos, Camera? coCamera, Action<TDialogComponent, int, Camera?>? performAction)
    {
        if (nID != m_nTouchID) return false;
        if (_ReactionType == EReactionType.OnClick) performAction?.Invoke(this, nID, coCamera);
        return true;
    }

    /// <summary>
    /// The mouse wheel turned by <paramref name="fDelta"/> notches (positive away from the player) with the
    /// pointer's ray; a control that scrolls answers true when it took the turn. False in the base.
    /// </summary>
    public virtual bool EvBtnWheel(Ray coRay, float fDelta) => false;

    /// <summary>Sets the selected flag of the focus data without raising <see cref="EventSelectedChanged"/>.</summary>
    public virtual void EvGamePadSelected(bool bSelected) => _PadData.Selected = bSelected;

    /// <summary>A game-pad button while this control has the focus: A presses it, the D-pad moves the focus.</summary>
    public virtual void EvGamePadButtonPressed(GameInput.EGamePadButton eButton, Action<TDialogComponent, int, Camera?>? performAction)
    {
        switch (eButton)
        {
            case GameInput.EGamePadButton.ButtonA: EvGamePadBtnDown(performAction); break;
            case GameInput.EGamePadButton.DPadRight: SetNextComponent(_PadData._OnPressedRight); break;
            case GameInput.EGamePadButton.DPadLeft: SetNextComponent(_PadData._OnPressedLeft); break;
            case GameInput.EGamePadButton.DPadUp: SetNextComponent(_PadData._OnPressedUp); break;
            case GameInput.EGamePadButton.DPadDown: SetNextComponent(_PadData._OnPressedDown); break;
        }
    }

    public virtual void EvGamePadButtonReleased(GameInput.EGamePadButton eButton, Action<TDialogComponent, int, Camera?>? performAction)
    {
    }

    /// <summary>The pad's press on this control: when it is visible and fully shown, performs (touch id -1, no camera) and moves the focus on.</summary>
    public virtual void EvGamePadBtnDown(Action<TDialogComponent, int, Camera?>? performAction)
    {
        if (!Visible || !IsActive) return;
        performAction?.Invoke(this, -1, null);
        SetNextComponent(_PadData._OnActionPerform);
    }

    public virtual void EvGamePadBtnUp(Action<TDialogComponent, int, Camera?>? performAction)
    {
    }

    /// <summary>Raises <see cref="EvComponentEndShowing"/> with the control's object name.</summary>
    public virtual void EvEndShowing() => EvComponentEndShowing?.Invoke(GameObject.Name);

    /// <summary>Raises <see cref="EvComponentEndHiding"/> with the control's object name.</summary>
    public virtual void EvEndHiding() => EvComponentEndHiding?.Invoke(GameObject.Name);

    /// <summary>Jumps to shown or hidden: through the transition's immediate form, or as setting <see cref="Visible"/>.</summary>
    public virtual void SetVisible(bool bVisible)
    {
        if (_ComponentInOut is not null && Exists(_ComponentInOut)) _ComponentInOut.SetVisible(bVisible);
        else Visible = bVisible;
    }

    /// <summary>Called just before the control raises a focus request.</summary>
    public virtual void PlaySwitchGamePadFocus()
    {
    }

    /// <summary>Asks for the focus to move to the first candidate that <see cref="CanBeSelected"/>; none qualifies, nothing happens.</summary>
    public void SetNextComponent(TDialogComponent?[]? tComponents)
    {
        if (tComponents is null) return;
        for (int i = 0; i < tComponents.Length; i++)
        {
            var c = tComponents[i];
            if (!CanBeSelected(c)) continue;
            PlaySwitchGamePadFocus();
            EvSelectNextComponent?.Invoke(c!);
            return;
        }
    }

    /// <summary>Asks for the focus to move to <paramref name="coComponent"/> when it <see cref="CanBeSelected"/>.</summary>
    public void SetNextComponent(TDialogComponent? coComponent)
    {
        if (!CanBeSelected(coComponent)) return;
        PlaySwitchGamePadFocus();
        EvSelectNextComponent?.Invoke(coComponent!);
    }

    /// <summary>The candidate exists, is visible, fully shown, enabled, and its object is active in the scene.</summary>
    public bool CanBeSelected(TDialogComponent? coComponent) =>
        coComponent is not null && Exists(coComponent) && coComponent.Visible && coComponent.IsActive && coComponent.Enabled
        && coComponent.GameObject.ActiveInHierarchy;
}
