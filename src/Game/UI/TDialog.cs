using Noctaris.Core;

namespace Noctaris.UI;

/// <summary>
/// Base of every dialog, panel, pop-up and HUD: a behaviour on the dialog's root object with its controls
/// in touch order (<see cref="_Components"/>) and an optional show/hide transition
/// (<see cref="_DialogInOut"/>). The scene's <see cref="DialogManager"/> registers it under its object
/// name and offers it touches, the back key and game-pad buttons; the dialog offers a touch to its
/// controls in order, and a control that reacts calls back <see cref="ButtonPressed"/>, which a concrete
/// dialog overrides to compare the control's object name with fixed names ("BtnBack", "BtnYes").
/// <para>Showing raises <see cref="EvDialogStartShowing"/> before anything becomes visible (so the
/// manager has its opened list and focus in order first), then switches the render resolution and
/// starts the transition; its end raises <see cref="EvDialogEndShowing"/>. Hiding mirrors it. Without a
/// transition the states collapse into the object's active flag and each end event follows its start
/// event within the same call.</para>
/// <para>Game-pad and keyboard focus: the control in <see cref="m_COSelectedDialogComponent"/> receives
/// the pad's buttons; A presses it and the D-pad moves the focus along the controls' focus data. The
/// first pad press on a dialog without a focused control gives the focus to its first control that can
/// take it.</para>
/// </summary>
public class TDialog : Behaviour
{
    /// <summary>What every control is handed while a touch is held.</summary>
    public struct InputData
    {
        /// <summary>The dialog camera's ray through the touch point.</summary>
        public Ray coRay;
        public int nID;
        /// <summary>The touch's screen position.</summary>
        public Vector3 vPos;
        public Camera? coCamera;
        public TDialog coDialog;
    }

    [Setting] public DialogInOut? _DialogInOut;

    /// <summary>The controls, in the order in which touches are offered to them.</summary>
    [Setting] public TDialogComponent?[] _Components = Array.Empty<TDialogComponent?>();

    /// <summary>Declared for dialogs; the base does not read it.</summary>
    [Setting] public Transform? _Background;

    /// <summary>Showing the dialog switches to the low render resolution; otherwise to the full one.</summary>
    [Setting] public bool _ScaleScreenSize;

    /// <summary>The moment before a hide completes switches to the low render resolution.</summary>
    [Setting] public bool _ScaleScreenSizeOnHide;

    public Action<string>? EvDialogStartShowing;
    public Action<string>? EvDialogEndShowing;
    public Action<string>? EvDialogStartHiding;
    public Action<string>? EvDialogEndHiding;
    public Action<string>? EvDialogDestroyed;

    /// <summary>A modal dialog that has the focus takes every touch and keeps dialogs shown after it underneath.</summary>
    [Setting] public bool _IsModal;

    /// <summary>A touch the dialog does not handle passes on to the game instead of being consumed.</summary>
    [Setting] public bool _IsTransparent;

    /// <summary>The control that receives game-pad buttons.</summary>
    protected TDialogComponent? m_COSelectedDialogComponent;

    private Action<TDialogComponent, int, Camera?>? m_PerformAction;
    private Action<TDialogComponent>? m_GamePadSetFocus;

    /// <summary>The callback handed to the controls: this dialog's <see cref="ButtonPressed"/> (made once).</summary>
    protected Action<TDialogComponent, int, Camera?> PerformAction => m_PerformAction ??= ButtonPressed;

    private Action<TDialogComponent> GamePadSetFocusHandler => m_GamePadSetFocus ??= GamePadSetFocus;

    public bool IsModal
    {
        get => _IsModal;
        set => _IsModal = value;
    }

    /// <summary>The control that has the game-pad focus, or null.</summary>
    public TDialogComponent? SelectedDialogComponent => m_COSelectedDialogComponent;

    private bool HasInOut => _DialogInOut is not null && Exists(_DialogInOut);

    /// <summary>The transition's state, or without one the dialog object's own active flag.</summary>
    public virtual bool Visible => HasInOut ? _DialogInOut!.Visible : GameObject.ActiveSelf;

    /// <summary>Fully shown (the dialog takes touches): the transition's answer, or the object's own active flag.</summary>
    public virtual bool IsActive => HasInOut ? _DialogInOut!.IsActive : GameObject.ActiveSelf;

    /// <summary>
    /// The dialog is on its way out: an exit was taken (most often a fade to black) and further exits start
    /// nothing. The dialog clears it when it shows again or calls the way out off.
    /// </summary>
    public bool Leaving { get; protected set; }

    /// <summary>Takes an exit: false, and nothing changes, when the dialog is leaving already.</summary>
    protected bool TryLeave()
    {
        if (Leaving) return false;
        Leaving = true;
        return true;
    }

    /// <summary>Whether a drag is running in the dialog; false in the base, and setting it does nothing.</summary>
    public virtual bool IsDraging
    {
        get => false;
        set { }
    }

    /// <summary>Subscribes the dialog to its transition's ends and to its controls' focus requests.</summary>
    protected override void OnCreate()
    {
        Navigator.Track(this);
        if (HasInOut)
        {
            var inOut = _DialogInOut!;
            Subscribe(h => inOut._EvEndHiding += h, h => inOut._EvEndHiding -= h, (Action)EvEndHiding);
            Subscribe(h => inOut._EvEndShowing += h, h => inOut._EvEndShowing -= h, (Action)EvEndShowing);
            Subscribe(h => inOut._EvPreEndHiding += h, h => inOut._EvPreEndHiding -= h, (Action)_EvPreEndHiding);
        }
        var handler = GamePadSetFocusHandler;
        var controls = _Components;
        for (int i = 0; i < controls.Length; i++)
            if (controls[i] is { } c) c.EvSelectNextComponent += handler;
    }

    /// <summary>A show still under way (not a hide) jumps to its end: the dialog is fully shown from now on.</summary>
    public void FinishShowing()
    {
        if (HasInOut && _DialogInOut!.Visible && !_DialogInOut.IsActive) _DialogInOut.FastForward();
    }

    /// <summary>Reports the destruction with the dialog's object name, so the manager forgets it.</summary>
    protected override void OnDestroyed()
    {
        Navigator.Untrack(this);
        EvDialogDestroyed?.Invoke(GameObject.Name);
    }

    // ---- Touches ----

    private static Ray RayOf(Camera? coCamera, Vector3 vPos) => coCamera is not null ? coCamera.ScreenPointToRay(vPos) : default;

    /// <summary>
    /// A touch-down: only a fully shown dialog takes it; one still fading in is shown at once for it, so the
    /// press counts rather than being lost. The controls are offered it in order, and a control that handles
    /// it and locks input ends the offer. True when any control handled it.
    /// </summary>
    protected virtual bool CheckMouseBtnDown(int nID, Vector3 vPos, Camera? coCamera)
    {
        if (!IsActive) FinishShowing();
        if (!IsActive) return false;
        var ray = RayOf(coCamera, vPos);
        var perform = PerformAction;
        return OfferInOrder(c => c.EvBtnDown(ray, nID, vPos, coCamera, perform));
    }

    /// <summary>A held touch reaches every control (also while the dialog is not fully shown); -1.</summary>
    protected virtual int CheckMouseBtn(int nID, Vector3 vPos, Camera? coCamera)
    {
        var data = new InputData { coRay = RayOf(coCamera, vPos), nID = nID, vPos = vPos, coCamera = coCamera, coDialog = this };
        var controls = _Components;
        for (int i = 0; i < controls.Length; i++)
            if (controls[i] is { } c && Exists(c)) c.EvBtn(data);
        return -1;
    }

    /// <summary>
    /// A release reaches the controls in order (also while hiding, so they let go); a control that handles
    /// it and locks input ends the offer. True when any control handled it.
    /// </summary>
    protected virtual bool CheckMouseBtnUp(int nID, Vector3 vPos, Camera? coCamera)
    {
        var ray = RayOf(coCamera, vPos);
        var perform = PerformAction;
        return OfferInOrder(c => c.EvBtnUp(ray, nID, vPos, coCamera, perform));
    }

    // Offers a press or a release to the controls in order until one that handles it locks input.
    private bool OfferInOrder(Func<TDialogComponent, bool> handles)
    {
        bool any = false;
        foreach (var c in _Components)
        {
            if (c is null || !Exists(c) || !handles(c)) continue;
            any = true;
            if (c._LockInput) break;
        }
        return any;
    }

    /// <summary>A click: the index of the first control that takes it, else -1.</summary>
    protected virtual int CheckMouseClicked(int nID, Vector3 vPos, Camera? coCamera)
    {
        var perform = PerformAction;
        var controls = _Components;
        for (int i = 0; i < controls.Length; i++)
        {
            var c = controls[i];
            if (c is not null && Exists(c) && c.EvBtnClick(nID, vPos, coCamera, perform)) return i;
        }
        return -1;
    }

    /// <summary>The mouse wheel over a fully shown dialog: offered to the controls in order until one takes it.</summary>
    public virtual bool EvMouseWheel(Vector3 vPos, float fDelta, Camera? coCamera)
    {
        if (!IsActive) return false;
        var ray = RayOf(coCamera, vPos);
        var controls = _Components;
        for (int i = 0; i < controls.Length; i++)
            if (controls[i] is { } c && Exists(c) && c.EvBtnWheel(ray, fDelta)) return true;
        return false;
    }

    public virtual bool EvMouseButtonDown(int nID, Vector3 vPos, Camera? coCamera) => CheckMouseBtnDown(nID, vPos, coCamera);

    public virtual bool EvMouseClick(int nID, Vector3 vPos, Camera? coCamera) => CheckMouseClicked(nID, vPos, coCamera) != -1;

    public virtual void EvMouseButtonUp(int nID, Vector3 vPos, Camera? coCamera) => CheckMouseBtnUp(nID, vPos, coCamera);

    /// <summary>Ends touch <paramref name="nID"/> on every control that still holds it, performing nothing.</summary>
    public void ReleaseTouch(int nID)
    {
        var controls = _Components;
        for (int i = 0; i < controls.Length; i++)
        {
            var c = controls[i];
            if (c is not null && Exists(c) && c.m_nTouchID == nID) c.EvBtnUp(default, nID, Vector3.Zero, null, null);
        }
    }

    public virtual void EvMouseButton(int nID, Vector3 vPos, Camera? coCamera) => CheckMouseBtn(nID, vPos, coCamera);

    // ---- Focus, keys and the game pad ----

    /// <summary>The dialog manager gave this dialog the focus.</summary>
    public virtual void EvGotFocus()
    {
    }

    /// <summary>The dialog manager took the focus away.</summary>
    public virtual void EvLostFocus()
    {
    }

    /// <summary>The back key: plays the manager's default touch-down sound. Dialogs override it to run their back action after this.</summary>
    public virtual void EvKeyESCPressed()
    {
        if (DialogManager.IsSingletonCreated) DialogManager.singleton.PlayDefaultSfxOnTouchDown();
    }

    public virtual void EvKeyNextPressed()
    {
    }

    /// <summary>
    /// A game-pad button reaches the focused control, bound to this dialog's <see cref="ButtonPressed"/>.
    /// With no focused control, the first press gives the focus to the first control that can take it.
    /// </summary>
    public virtual void EvGamePadButtonPressed(GameInput.EGamePadButton eButton)
    {
        var selected = m_COSelectedDialogComponent;
        if (selected is not null && Exists(selected))
        {
            selected.EvGamePadButtonPressed(eButton, PerformAction);
            return;
        }
        var controls = _Components;
        for (int i = 0; i < controls.Length; i++)
        {
            var c = controls[i];
            if (c is null || !c.CanBeSelected(c)) continue;
            GamePadSetFocus(c);
            return;
        }
    }

    public virtual void EvGamePadButtonReleased(GameInput.EGamePadButton eButton)
    {
    }

    /// <summary>
    /// A control asks for the game-pad focus: the old control shows its look unselected, the new one
    /// selected, and the new one receives the pad's buttons.
    /// </summary>
    public void GamePadSetFocus(TDialogComponent coSelected)
    {
        if (!IsAlive) return;
        var old = m_COSelectedDialogComponent;
        if (ReferenceEquals(old, coSelected)) return;
        if (old is not null && Exists(old)) old.EvGamePadSelected(false);
        m_COSelectedDialogComponent = coSelected;
        if (coSelected is not null && Exists(coSelected)) coSelected.EvGamePadSelected(true);
        SetGamePadSetFocus(coSelected);
    }

    /// <summary>Called after the game-pad focus moved to <paramref name="coSelected"/>; nothing in the base.</summary>
    public virtual void SetGamePadSetFocus(TDialogComponent? coSelected)
    {
    }

    // ---- Transition ends ----

    /// <summary>The show has completed: raises <see cref="EvDialogEndShowing"/> with the object name.</summary>
    public virtual void EvEndShowing() => EvDialogEndShowing?.Invoke(GameObject.Name);

    /// <summary>Just before a hide completes: with <see cref="_ScaleScreenSizeOnHide"/>, switches to the low render resolution.</summary>
    public virtual void _EvPreEndHiding()
    {
        if (HasInOut && _ScaleScreenSizeOnHide) ScreenManager.SetLowResolution(false);
    }

    /// <summary>The hide has completed: raises <see cref="EvDialogEndHiding"/> with the object name.</summary>
    public virtual void EvEndHiding() => EvDialogEndHiding?.Invoke(GameObject.Name);

    /// <summary>
    /// A control performed its action (touch id -1 and no camera from the game pad). Concrete dialogs
    /// compare <c>coDialogComponent.Name</c> with their controls' names here.
    /// </summary>
    protected virtual void ButtonPressed(TDialogComponent coDialogComponent, int nTouchID, Camera? coCamera)
    {
    }

    // ---- Showing and hiding ----

    /// <summary>Starts an animated show: the start event first, then the resolution switch and the transition.</summary>
    public virtual void ShowDialog()
    {
        EvDialogStartShowing?.Invoke(GameObject.Name);
        KeepShownAtStart();
        ChangeVisible(true);
        OnShown();
    }

    /// <summary>Shows at once: the start event first, then the transition's immediate form.</summary>
    public virtual void ShowDialogNow()
    {
        EvDialogStartShowing?.Invoke(GameObject.Name);
        KeepShownAtStart();
        SetVisible(true);
        OnShown();
    }

    /// <summary>
    /// After every show, animated or at once, once the transition has started: the one place for what a
    /// dialog does on each showing (a dialog overrides this rather than both show methods).
    /// </summary>
    protected virtual void OnShown()
    {
    }

    /// <summary>After every hide, animated or at once, once the transition has started; mirrors <see cref="OnShown"/>.</summary>
    protected virtual void OnHidden()
    {
    }

    /// <summary>
    /// The navigator brings the player here from <paramref name="from"/> (null when no screen was left), at
    /// black. A dialog with more to do on arrival than showing itself does it here, shows itself, clears the
    /// fade and answers true; false (the default) lets the navigator show it.
    /// </summary>
    protected internal virtual bool ArriveFrom(TDialog? from) => false;

    /// <summary>
    /// A show asked for before the transition's first start (a dialog made on demand and shown at once)
    /// wins over the transition's hide at start, which would otherwise undo it a frame later.
    /// </summary>
    private void KeepShownAtStart()
    {
        if (HasInOut && !_DialogInOut!.IsStarted && _DialogInOut._HideOnAction == DialogInOut.EHideType.ON_START)
            _DialogInOut._HideOnAction = DialogInOut.EHideType.DONT_HIDE;
    }

    /// <summary>Starts an animated hide: the start event first, then the transition.</summary>
    public virtual void HideDialog()
    {
        EvDialogStartHiding?.Invoke(GameObject.Name);
        ChangeVisible(false);
        OnHidden();
    }

    /// <summary>Hides at once: the start event first, then the transition's immediate form.</summary>
    public virtual void HideDialogNow()
    {
        EvDialogStartHiding?.Invoke(GameObject.Name);
        SetVisible(false);
        OnHidden();
    }

    /// <summary>The animated form behind showing and hiding.</summary>
    private void ChangeVisible(bool v)
    {
        bool inOut = HasInOut;
        if (!inOut) GameObject.SetActive(v);
        if (v)
        {
            if (_ScaleScreenSize) ScreenManager.SetLowResolution(false);
            else ScreenManager.SetFullResolution();
        }
        if (inOut)
        {
            _DialogInOut!.Visible = v;
            return;
        }
        if (v) EvEndShowing();
        else EvEndHiding();
    }

    /// <summary>The immediate form: no resolution change.</summary>
    private void SetVisible(bool v)
    {
        if (HasInOut)
        {
            _DialogInOut!.SetVisible(v);
            return;
        }
        GameObject.SetActive(v);
        if (v) EvEndShowing();
        else EvEndHiding();
    }

    // ---- Controls ----

    /// <summary>Sets <see cref="TDialogComponent.Visible"/> of every control.</summary>
    protected virtual void SetButtonsVisible(bool bVisible)
    {
        var controls = _Components;
        for (int i = 0; i < controls.Length; i++)
            if (controls[i] is { } c && Exists(c)) c.Visible = bVisible;
    }

    /// <summary>The first control whose object name is <paramref name="strName"/>, or null.</summary>
    public TDialogComponent? GetDialogComponent(string strName)
    {
        var controls = _Components;
        for (int i = 0; i < controls.Length; i++)
            if (controls[i] is { } c && string.Equals(c.GameObject.Name, strName, StringComparison.Ordinal)) return c;
        return null;
    }

    /// <summary>Appends controls after the existing ones, subscribed to this dialog's focus handling.</summary>
    public void AddComponents(TDialogComponent[] newComponents) => AddComponents(newComponents, _Components.Length);

    /// <summary>Inserts controls at <paramref name="nIndex"/>, subscribed to this dialog's focus handling.</summary>
    public void AddComponents(TDialogComponent[] newComponents, int nIndex)
    {
        ArgumentNullException.ThrowIfNull(newComponents);
        var handler = GamePadSetFocusHandler;
        for (int i = 0; i < newComponents.Length; i++)
            if (newComponents[i] is { } c) c.EvSelectNextComponent += handler;
        var list = new List<TDialogComponent?>(_Components);
        list.InsertRange(Math.Clamp(nIndex, 0, list.Count), newComponents);
        _Components = list.ToArray();
    }

    /// <summary>Removes the first occurrence of each listed control; its focus subscription stays.</summary>
    public void RemoveComponents(TDialogComponent[] remComponents)
    {
        ArgumentNullException.ThrowIfNull(remComponents);
        var list = new List<TDialogComponent?>(_Components);
        for (int i = 0; i < remComponents.Length; i++) list.Remove(remComponents[i]);
        _Components = list.ToArray();
    }

    /// <summary>Replaces the controls with every control on the dialog's object and its active descendants, depth-first.</summary>
    public void SetComponents() => _Components = GetComponentsInChildren<TDialogComponent>();
}
