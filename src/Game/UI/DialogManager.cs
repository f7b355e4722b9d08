using Noctaris.Core;
using Noctaris.Engine.Assets;
using Noctaris.Engine.Audio;
using Noctaris.Engine.Collision;
using Noctaris.Engine.Rendering;

namespace Noctaris.UI;

/// <summary>
/// The scene's owner of dialogs. It creates the dialogs of <see cref="_DialogPrefab"/> when it is created
/// and those of <see cref="_DialogPrefabOnDemand"/> the first time they are asked for by name, registers
/// each under its object name, and keeps the opened dialogs (bottom first) with one focus dialog. Other
/// code shows and hides dialogs only by name through it. The game input offers it every touch and the
/// back key before the game sees them; it decides which dialog gets them, enforces modality, re-stacks
/// the opened dialogs in depth, and holds the default sounds of buttons.
/// <para>Focus: a dialog takes it when it starts showing (unless a shown modal dialog has it and the new
/// one is not modal), a non-modal dialog takes it when a touch lands on it, and the last opened dialog that
/// is still shown takes it when the focus dialog ends hiding or is destroyed. Only a shown dialog is ever
/// handed the focus, and a dialog registered hidden enters the opened list when it first starts showing.
/// A destroyed dialog leaves the registry, the opened list and the focus.</para>
/// <para>On the desktop the keyboard's arrows and Enter and the game pads reach the focus dialog as
/// game-pad buttons (see <see cref="PollKeysAndPads"/>). One manager per scene; its dialogs are its
/// children and end with it. Main thread only.</para>
/// </summary>
public partial class DialogManager : TSingleton<DialogManager>, IInputLayer
{
    // The class-wide event belongs to the current world.
    /// <summary>Raised each time a registered dialog starts showing, after the opened list and the focus were updated.</summary>
    [WorldLocal] public static partial event Action<TDialog>? EventDialogOpened;

    /// <summary>The camera that draws the dialogs: touch rays start from it and re-stacking uses its clip planes.</summary>
    [Setting] public Camera? _Camera;

    /// <summary>The layer whose colliders identify dialogs (a dialog's collider sits on its root object).</summary>
    [Setting] public int _DialogLayer = 8;

    /// <summary>Whether the opened dialogs are re-stacked in depth when the focus or the order changes.</summary>
    [Setting] public bool _SortDialogs;

    /// <summary>Dialogs created with the manager, in this order.</summary>
    [Setting] public GameObject?[] _DialogPrefab = Array.Empty<GameObject?>();

    /// <summary>Resource paths of dialogs created on first demand; a path's last part is the dialog's name.</summary>
    [Setting] public string[] _DialogPrefabOnDemand = Array.Empty<string>();

    /// <summary>Plays the default touch-down sound, and is the default source of buttons.</summary>
    [Setting] public AudioSource? _DefaultAudioSource;

    [Setting] public AudioClip? _DefaultSfxOnTouchDownActive;
    [Setting] public AudioClip? _DefaultSfxOnTouchUpActive;
    [Setting] public AudioClip? _DefaultSfxOnTouchDownDisabled;
    [Setting] public AudioClip? _DefaultSfxOnTouchUpDisabled;
    [Setting] public AudioClip? _DefaultSfxOnTouchClick;

    /// <summary>The default random pitch range of buttons' sounds.</summary>
    [Setting] public Vector2 _DefaultMinMaxPitch = new(1f, 1f);

    private TDialog? m_coFocusDialog;
    private readonly Dictionary<string, TDialog> m_vDialogs = new(StringComparer.Ordinal);
    private readonly List<TDialog> m_vOpenedDialogs = new();
    private GameObject?[] m_tDialogPrefab = Array.Empty<GameObject?>();

    // Dialogs whose hide has started and not ended: still drawn while they fade out, but never handed the focus.
    private readonly HashSet<TDialog> m_vHidingDialogs = new();

    private Action<string>? m_EvDialogStartShowing;
    private Action<string>? m_EvDialogStartHiding;
    private Action<string>? m_EvDialogEndHiding;
    private Action<string>? m_RemoveDialog;

    /// <summary>The number of opened dialogs (a dialog registered shown counts until it first ends a hide).</summary>
    public int NumOpenedDialogs => m_vOpenedDialogs.Count;

    /// <summary>The number of registered names.</summary>
    public int NumDialogs => m_vDialogs.Count;

    /// <summary>The dialog registered under <paramref name="name"/>; the name must be registered.</summary>
    public TDialog this[string name] => m_vDialogs[name];

    /// <summary>The focus dialog, or null (a destroyed one counts as none).</summary>
    public TDialog? FocusDialog => m_coFocusDialog is { } d && Exists(d) && !d.IsPendingDestroy ? d : null;

    /// <summary>The opened dialogs, bottom first.</summary>
    public IReadOnlyList<TDialog> OpenedDialogs => m_vOpenedDialogs;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!IsRegisteredInstance) return;
        m_tDialogPrefab = _DialogPrefab;
        for (int i = 0; i < m_tDialogPrefab.Length; i++)
        {
            var template = m_tDialogPrefab[i];
            if (template is null) continue;
            var dialog = CreateDialog(template, template.Name);
            if (dialog is not null) AddDialog(dialog);
        }
        if (m_vOpenedDialogs.Count > 0) m_coFocusDialog = m_vOpenedDialogs[0];
    }

    /// <summary>An instance of <paramref name="template"/> under the manager, at the template's local position, named <paramref name="name"/>.</summary>
    private TDialog? CreateDialog(GameObject template, string name)
    {
        var go = Instantiate(template, Transform);
        go.Transform.LocalPosition = template.Transform.LocalPosition;
        go.Name = name;
        var dialog = go.GetComponent<TDialog>();
        if (dialog is not null) return dialog;
        EngineLog.Warning($"DialogManager: the template \"{name}\" has no dialog on its root object.");
        Destroy(go);
        return null;
    }

    /// <summary>
    /// Registers a dialog under its object name and puts it in the opened list; a name registered already
    /// changes nothing. With a focus dialog open the newcomer goes just under it (and the stack is spread
    /// again): a dialog that registers itself late, such as the stage's HUD, must not lie in front of the
    /// dialog that has the focus and take its touches.
    /// </summary>
    public void AddDialog(TDialog coNewDialog)
    {
        ArgumentNullException.ThrowIfNull(coNewDialog);
        string name = coNewDialog.GameObject.Name;
        if (m_vDialogs.ContainsKey(name)) return;
        m_vDialogs.Add(name, coNewDialog);
        coNewDialog.EvDialogStartShowing += m_EvDialogStartShowing ??= EvDialogStartShowing;
        coNewDialog.EvDialogStartHiding += m_EvDialogStartHiding ??= EvDialogStartHiding;
        coNewDialog.EvDialogEndHiding += m_EvDialogEndHiding ??= EvDialogEndHiding;
        coNewDialog.EvDialogDestroyed += m_RemoveDialog ??= RemoveDialog;
        // A dialog that is not shown (made hidden, or hidden in its creation hook before it was registered)
        // enters the opened list only when it starts showing: left in it, it would be handed the focus when
        // the dialog above it hides and swallow every touch while nobody can see it.
        if (!coNewDialog.Visible) return;
        int under = FocusDialog is { } focus ? m_vOpenedDialogs.IndexOf(focus) : -1;
        if (under < 0)
        {
            m_vOpenedDialogs.Add(coNewDialog);
            return;
        }
        m_vOpenedDialogs.Insert(under, coNewDialog);
        if (_SortDialogs) SimpleDialogSortZPlus();
    }

    /// <summary>
    /// Forgets the dialog registered under <paramref name="strDialogName"/> (its destruction calls this): it
    /// leaves the registry, the opened list and the focus, which passes to the last opened dialog.
    /// </summary>
    public void RemoveDialog(string strDialogName)
    {
        if (!m_vDialogs.Remove(strDialogName, out var dialog)) return;
        m_vOpenedDialogs.Remove(dialog);
        m_vHidingDialogs.Remove(dialog);
        if (!ReferenceEquals(m_coFocusDialog, dialog)) return;
        m_coFocusDialog = null;
        if (IsPendingDestroy || !IsAlive) return;
        FocusTopShownDialog();
    }

    /// <summary>Showing or fully shown: not hidden, not being hidden, not destroyed.</summary>
    private bool IsShown(TDialog? d) =>
        d is not null && Exists(d) && !d.IsPendingDestroy && d.Visible && !m_vHidingDialogs.Contains(d);

    /// <summary>
    /// Gives the focus to the last opened dialog that is shown (showing or fully shown), passing over the
    /// ones being hidden or destroyed; with none, nothing has the focus.
    /// </summary>
    private void FocusTopShownDialog()
    {
        for (int i = m_vOpenedDialogs.Count - 1; i >= 0; i--)
        {
            var next = m_vOpenedDialogs[i];
            if (!IsShown(next)) continue;
            SetFocusOn(next);
            return;
        }
    }

    /// <summary>
    /// Creates the dialog of that name from the first on-demand path whose last part is the name; false when
    /// it is registered already, no path names it, or the path does not load as a dialog.
    /// </summary>
    public bool CreateDialogOnDemand(string strDialogName)
    {
        if (m_vDialogs.ContainsKey(strDialogName)) return false;
        var paths = _DialogPrefabOnDemand;
        for (int i = 0; i < paths.Length; i++)
        {
            string path = paths[i];
            if (string.IsNullOrEmpty(path) || !string.Equals(Path.GetFileNameWithoutExtension(path), strDialogName, StringComparison.Ordinal))
                continue;
            var template = Resources.Load<GameObject>(path);
            if (template is null) return false;
            var dialog = CreateDialog(template, template.Name);
            if (dialog is null) return false;
            AddDialog(dialog);
            return true;
        }
        return false;
    }

    private bool Available(string name) => m_vDialogs.ContainsKey(name) || CreateDialogOnDemand(name);

    /// <summary>
    /// The dialog registered as <paramref name="name"/>, else one made from the template at
    /// <paramref name="templatePath"/> and registered under that name; null when the template does not load
    /// as a dialog.
    /// </summary>
    public TDialog? GetOrCreateDialog(string templatePath, string name)
    {
        if (m_vDialogs.TryGetValue(name, out var existing)) return existing;
        var template = Resources.Load<GameObject>(templatePath);
        if (template is null) return null;
        var dialog = CreateDialog(template, name);
        if (dialog is not null) AddDialog(dialog);
        return dialog;
    }

    /// <summary>Shows the dialog of that name, creating it on demand; an unknown name does nothing.</summary>
    public void ShowDialog(string strDialogName)
    {
        if (Available(strDialogName)) m_vDialogs[strDialogName].ShowDialog();
    }

    /// <summary>Shows the dialog of that name, creating it on demand; false (and nothing shown) for an unknown name.</summary>
    public bool TryShowDialog(string strDialogName)
    {
        if (!Available(strDialogName)) return false;
        m_vDialogs[strDialogName].ShowDialog();
        return true;
    }

    /// <summary>Shows the dialog of that name at once, creating it on demand; an unknown name does nothing.</summary>
    public void ShowDialogNow(string strDialogName)
    {
        if (Available(strDialogName)) m_vDialogs[strDialogName].ShowDialogNow();
    }

    /// <summary>Moves the dialog of that name to the world position <paramref name="vPos"/> and shows it.</summary>
    public void ShowDialogAt(string strDialogName, Vector3 vPos)
    {
        if (!Available(strDialogName)) return;
        var dialog = m_vDialogs[strDialogName];
        dialog.Transform.Position = vPos;
        dialog.ShowDialog();
    }

    /// <summary>Hides the registered dialog of that name (no creation on demand).</summary>
    public void HideDialog(string strDialogName)
    {
        if (m_vDialogs.TryGetValue(strDialogName, out var dialog)) dialog.HideDialog();
    }

    /// <summary>The registered dialog's <see cref="TDialog.Visible"/>; false when not registered.</summary>
    public bool IsDialogVisible(string strDialogName) => m_vDialogs.TryGetValue(strDialogName, out var d) && d.Visible;

    /// <summary>There is a focus dialog and its object name is <paramref name="strDialogName"/>.</summary>
    public bool HasFocus(string strDialogName) =>
        FocusDialog is { } f && string.Equals(f.GameObject.Name, strDialogName, StringComparison.Ordinal);

    /// <summary>The registered dialog, or null.</summary>
    public TDialog? GetDialog(string strDialogName) => m_vDialogs.TryGetValue(strDialogName, out var d) ? d : null;

    // ---- Show and hide events of the dialogs ----

    /// <summary>
    /// A registered dialog starts showing. It takes the focus (and goes last) unless a modal dialog has the
    /// focus and it is not modal; then it goes just under the last entry and the focus stays.
    /// </summary>
    protected virtual void EvDialogStartShowing(string strDialogName)
    {
        if (!m_vDialogs.TryGetValue(strDialogName, out var dialog)) return;
        m_vHidingDialogs.Remove(dialog);
        var focus = FocusDialog;
        if (focus is null || !focus.IsModal || !IsShown(focus) || dialog.IsModal)
        {
            if (!m_vOpenedDialogs.Contains(dialog)) m_vOpenedDialogs.Add(dialog);
            SetFocusOn(dialog);
        }
        else
        {
            m_vOpenedDialogs.Remove(dialog);
            m_vOpenedDialogs.Insert(Math.Max(0, m_vOpenedDialogs.Count - 1), dialog);
            if (_SortDialogs) SimpleDialogSortZPlus();
        }
        S.EventDialogOpened?.Invoke(dialog);
    }

    /// <summary>
    /// A registered dialog has ended a hide: it leaves the opened list, and when it had the focus the last
    /// opened dialog takes it (the leaving one receives no lost-focus call).
    /// </summary>
    public void EvDialogEndHiding(string strDialogName)
    {
        if (!m_vDialogs.TryGetValue(strDialogName, out var dialog)) return;
        m_vHidingDialogs.Remove(dialog);
        m_vOpenedDialogs.Remove(dialog);
        if (!ReferenceEquals(m_coFocusDialog, dialog)) return;
        m_coFocusDialog = null;
        FocusTopShownDialog();
    }

    /// <summary>A registered dialog starts a hide: from now on it is passed over when the focus is handed on.</summary>
    private void EvDialogStartHiding(string strDialogName)
    {
        if (m_vDialogs.TryGetValue(strDialogName, out var dialog)) m_vHidingDialogs.Add(dialog);
    }

    private void SetFocusOn(TDialog? coDialog)
    {
        if (ReferenceEquals(coDialog, m_coFocusDialog)) return;
        FocusDialog?.EvLostFocus();
        m_coFocusDialog = coDialog;
        if (coDialog is null) return;
        coDialog.EvGotFocus();
        int n = m_vOpenedDialogs.Count;
        if (n == 0 || !ReferenceEquals(m_vOpenedDialogs[n - 1], coDialog))
        {
            m_vOpenedDialogs.Remove(coDialog);
            m_vOpenedDialogs.Add(coDialog);
        }
        if (_SortDialogs && m_vOpenedDialogs.Count > 1) SimpleDialogSortZPlus();
    }

    /// <summary>
    /// Spreads the opened dialogs along the camera's view between its clip planes, first deepest and last
    /// nearest: step = (far - near) / (n + 2), entry i at distance far - step x (i + 2). Only z changes.
    /// </summary>
    private void SimpleDialogSortZPlus()
    {
        var cam = _Camera;
        if (cam is null || !Exists(cam)) return;
        float far = cam.FarClip, near = cam.NearClip;
        int n = m_vOpenedDialogs.Count;
        float step = (far - near) / (n + 2);
        var camTransform = cam.Transform;
        float camZ = camTransform.Position.Z, forwardZ = camTransform.Forward.Z;
        for (int i = 0; i < n; i++)
        {
            var dialog = m_vOpenedDialogs[i];
            if (!Exists(dialog)) continue;
            float d = far - step * (i + 2);
            var t = dialog.Transform;
            var p = t.Position;
            t.Position = new Vector3(p.X, p.Y, camZ + forwardZ * d);
        }
    }

    // ---- Input from the game input ----

    /// <summary>
    /// A touch-down: a modal focus dialog takes it; otherwise the dialog whose collider the camera's ray
    /// through the touch hits on the dialog layer takes the focus and the touch. True when consumed: handled
    /// by a control, or taken by an opaque (not transparent) dialog.
    /// </summary>
    public virtual bool EvMouseButtonDown(int nID, Vector3 vPos)
    {
        var focus = FocusDialog;
        // A modal dialog fading out still holds the touches; one that is hidden holds nothing.
        if (focus is not null && focus.IsModal && focus.Visible)
            return focus.EvMouseButtonDown(nID, vPos, _Camera) || !focus._IsTransparent;

        var cam = _Camera;
        if (cam is null || !Exists(cam)) return false;
        var ray = cam.ScreenPointToRay(GameInput.GetPosition(nID));
        if (!Physics.Raycast(ray, out var hit, float.PositiveInfinity, 1 << (_DialogLayer % 32))) return false;
        var dialog = hit.Collider.GameObject.GetComponent<TDialog>();
        if (dialog is null || !dialog.IsActive) return false;
        SetFocusOn(dialog);
        return dialog.EvMouseButtonDown(nID, vPos, cam) || !dialog._IsTransparent;
    }

    /// <summary>
    /// A release goes to the focus dialog, as a click first when <paramref name="bClicked"/>; true when there
    /// is one. A dialog that lost the focus while one of its controls held the touch (a button that opened
    /// another dialog on touch-down) is told the touch ended too, without acting: a capture left behind
    /// would swallow the next touch on that dialog.
    /// </summary>
    public virtual bool EvMouseButtonUp(int nID, Vector3 vPos, bool bClicked)
    {
        var focus = FocusDialog;
        for (int i = m_vOpenedDialogs.Count - 1; i >= 0; i--)
        {
            if (i >= m_vOpenedDialogs.Count) continue;
            var d = m_vOpenedDialogs[i];
            if (d != focus && d is not null && Exists(d)) d.ReleaseTouch(nID);
        }
        if (focus is null) return false;
        if (bClicked) focus.EvMouseClick(nID, vPos, _Camera);
        focus.EvMouseButtonUp(nID, vPos, _Camera);
        return true;
    }

    /// <summary>A held touch goes to the focus dialog; true when there is one.</summary>
    public virtual bool EvMouseButton(int nID, Vector3 vPos)
    {
        var focus = FocusDialog;
        if (focus is null) return false;
        focus.EvMouseButton(nID, vPos, _Camera);
        return true;
    }

    /// <summary>The mouse wheel goes to the focus dialog with the pointer's screen position; true when a control took it.</summary>
    public virtual bool EvMouseWheel(Vector3 vPos, float fDelta) => FocusDialog is { } f && f.EvMouseWheel(vPos, fDelta, _Camera);

    private TDialog? ActiveFocus => FocusDialog is { } f && f.IsActive ? f : null;

    /// <summary>The back key reaches the focus dialog when it is fully shown.</summary>
    public virtual void EvKeyBackPressed() => ActiveFocus?.EvKeyESCPressed();

    public virtual void EvKeyNextPressed() => ActiveFocus?.EvKeyNextPressed();

    public virtual void EvGamePadButtonPressed(GameInput.EGamePadButton eButton) => ActiveFocus?.EvGamePadButtonPressed(eButton);

    public virtual void EvGamePadButtonReleased(GameInput.EGamePadButton eButton) => ActiveFocus?.EvGamePadButtonReleased(eButton);

    /// <summary>Plays the default touch-down sound on the default source, replacing what it played.</summary>
    public void PlayDefaultSfxOnTouchDown()
    {
        var source = _DefaultAudioSource;
        if (source is null || !Exists(source) || _DefaultSfxOnTouchDownActive is null) return;
        source.Clip = _DefaultSfxOnTouchDownActive;
        source.Play();
    }
}
