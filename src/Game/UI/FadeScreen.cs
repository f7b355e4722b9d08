using System.Collections;
using Noctaris.Core;
using Noctaris.Engine.Assets;
using Noctaris.Engine.Routines;

// The fade declares its end events; everyone else reaches them through ScreenFlow.
#pragma warning disable RS0030

namespace Noctaris.UI;

/// <summary>
/// The one full-screen fade of the application: a black panel with its transition
/// (<see cref="_FadeScreen"/>, normally a <see cref="DialogFadeInOut"/>) that covers every screen change,
/// and a loading notice with its own transition (<see cref="_FadeLoading"/>) over the black screen. Kept
/// across scene loads; callers set <see cref="Visible"/>, call <see cref="SetVisble"/>, change the duration
/// with <see cref="SetFadeTime"/> and listen to the static events.
/// <para>A request (<see cref="Visible"/>) locks the game's input at once when it asks for black (with
/// <see cref="LockInputOnBecameVisible"/>), starts the engine's release of unreferenced assets, and tells
/// the black panel two frames later; a request for clear waits on until the release has finished. A newer
/// request cancels a pending one; the input lock the cancelled one set is lifted again (to what it was
/// before), and a request for clear on a screen that is already clear puts input back as the end of a
/// fade to clear would, so input is never left locked by a fade that does not happen. The end of a fade
/// to clear switches input to not <see cref="LockInputOnBecameInvisible"/> before
/// <see cref="EventEndHiding"/> is raised.</para>
/// <para>The request runs on the shared routine host, so it goes on while this object is inactive; at
/// most one is pending. Main thread only.</para>
/// </summary>
public partial class FadeScreen : TSingleton<FadeScreen>
{
    // The class-wide events belong to the current world.
    /// <summary>The black panel's duration before the manager exists.</summary>
    public const float InitialFadeTime = 0.25f;

    /// <summary>Transition of the full-screen black panel.</summary>
    [Setting] public DialogInOut? _FadeScreen;

    /// <summary>Transition of the loading notice.</summary>
    [Setting] public DialogInOut? _FadeLoading;

    /// <summary>The screen has become clear.</summary>
    [WorldLocal] public static partial event Action? EventEndHiding;

    /// <summary>The screen has become black.</summary>
    [WorldLocal] public static partial event Action? EventEndShowing;

    /// <summary>The loading notice has gone.</summary>
    [WorldLocal] public static partial event Action? EventEndHidingLoading;

    /// <summary>The loading notice is fully shown.</summary>
    [WorldLocal] public static partial event Action? EventEndShowingLoading;

    private bool m_bLockInputOnBecameInvisible;
    private bool m_bLockInputOnBecameVisible = true;
    private float m_fDefaultFadeTime = InitialFadeTime;
    private Routine? m_FadeEnumerator;

    // Set while the pending request holds the input lock it took, with the switch's value before it.
    private bool m_bPendingLockedInput;
    private bool m_bInputBeforeLock;

    /// <summary>Input stays locked after the screen has become clear.</summary>
    public bool LockInputOnBecameInvisible
    {
        get => m_bLockInputOnBecameInvisible;
        set => m_bLockInputOnBecameInvisible = value;
    }

    /// <summary>Input is locked when a fade to black is requested.</summary>
    public bool LockInputOnBecameVisible
    {
        get => m_bLockInputOnBecameVisible;
        set => m_bLockInputOnBecameVisible = value;
    }

    /// <summary>The black panel's duration as designed.</summary>
    public float DefaultFadeTime => m_fDefaultFadeTime;

    /// <summary>True while a request has not reached the black panel yet.</summary>
    public bool IsRequestPending => m_FadeEnumerator is { IsDone: false };

    private bool HasPanel => _FadeScreen is not null && Exists(_FadeScreen);

    private bool HasLoading => _FadeLoading is not null && Exists(_FadeLoading);

    /// <summary>
    /// The black panel's state (black or on the way there or back), or without one whether this object is
    /// active. Setting it is the delayed request described on the class.
    /// </summary>
    public bool Visible
    {
        get => HasPanel ? _FadeScreen!.Visible : GameObject.ActiveSelf;
        set
        {
            CancelPending();
            m_FadeEnumerator = CoroutineManager.singleton.StartChildCoroutine(Request(value));
        }
    }

    /// <summary>
    /// What <see cref="Visible"/> reads (black or on the way there or back). Outside the fade's own files the
    /// build lets screens read the state only: they ask for black or clear through the navigator or ScreenFlow.
    /// </summary>
    public bool IsVisible => Visible;

    /// <summary>Fully black (the panel fully shown), or without a panel whether this object is active.</summary>
    public bool IsActive => HasPanel ? _FadeScreen!.IsActive : GameObject.ActiveSelf;

    /// <summary>
    /// Nothing is dark or on its way there or back (or there is no fade at all). A screen that is clear
    /// already never reports the end of a hiding, so whoever waits for that end also watches this.
    /// </summary>
    public static bool IsScreenClear =>
        !IsSingletonCreated || (!singleton.IsRequestPending && !singleton.Visible && !singleton.IsActive);

    /// <summary>
    /// The immediate form: cancels a pending request, jumps the black panel (its end event is raised within
    /// the call) and sets input to not <see cref="LockInputOnBecameVisible"/> when black, to not
    /// <see cref="LockInputOnBecameInvisible"/> when clear.
    /// </summary>
    public void SetVisble(bool visible)
    {
        CancelPending();
        if (HasPanel) _FadeScreen!.SetVisible(visible);
        else SwitchSelf(visible);
        GameInput.IsActive = visible ? !m_bLockInputOnBecameVisible : !m_bLockInputOnBecameInvisible;
    }

    /// <summary>Sets the black panel's duration (a running fade keeps its fraction done); callers put <see cref="DefaultFadeTime"/> back.</summary>
    public void SetFadeTime(float seconds)
    {
        if (HasPanel) _FadeScreen!.FadeTime = seconds;
    }

    /// <summary>The loading notice's state; setting it shows or hides it through its transition.</summary>
    public bool LoadingVisible
    {
        get => HasLoading && _FadeLoading!.Visible;
        set
        {
            if (HasLoading) _FadeLoading!.Visible = value;
        }
    }

    /// <summary>Shows or hides the loading notice at once.</summary>
    public void LoadingSetVisible(bool visible)
    {
        if (HasLoading) _FadeLoading!.SetVisible(visible);
    }

    /// <summary>Stops the pending request; when it had locked input, input goes back to what it was before.</summary>
    private void CancelPending()
    {
        var pending = m_FadeEnumerator;
        m_FadeEnumerator = null;
        if (pending is null || pending.IsDone) return;
        pending.Stop();
        if (!m_bPendingLockedInput) return;
        m_bPendingLockedInput = false;
        GameInput.IsActive = m_bInputBeforeLock;
    }

    private IEnumerator Request(bool visible)
    {
        m_bPendingLockedInput = false;
        if (HasPanel && visible && m_bLockInputOnBecameVisible)
        {
            m_bInputBeforeLock = GameInput.IsActive;
            m_bPendingLockedInput = true;
            GameInput.IsActive = false;
        }
        var release = Resources.UnloadUnused();
        yield return null;
        yield return null;
        while (!visible && !release.IsDone) yield return null;

        m_FadeEnumerator = null;
        m_bPendingLockedInput = false;
        if (!HasPanel)
        {
            SwitchSelf(visible);
            yield break;
        }
        var panel = _FadeScreen!;
        // A clear screen asked to clear raises nothing: put input back as the end of a fade to clear would.
        if (!visible && !panel.Visible) GameInput.IsActive = !m_bLockInputOnBecameInvisible;
        panel.Visible = visible;
    }

    /// <summary>Without a black panel: this object on or off, and the matching event at once.</summary>
    private void SwitchSelf(bool visible)
    {
        GameObject.SetActive(visible);
        if (visible) S.EventEndShowing?.Invoke();
        else S.EventEndHiding?.Invoke();
    }

    private void EvFadeEndShowing() => S.EventEndShowing?.Invoke();

    private void EvFadeEndHiding()
    {
        GameInput.IsActive = !m_bLockInputOnBecameInvisible;
        S.EventEndHiding?.Invoke();
    }

    private void EvLoadingEndShowing() => S.EventEndShowingLoading?.Invoke();

    private void EvLoadingEndHiding() => S.EventEndHidingLoading?.Invoke();

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!IsRegisteredInstance) return;
        if (HasPanel)
        {
            var panel = _FadeScreen!;
            if (!panel.GameObject.ActiveSelf) panel.GameObject.SetActive(true);
            panel._EvEndShowing = EvFadeEndShowing;
            panel._EvEndHiding = EvFadeEndHiding;
            m_fDefaultFadeTime = panel.FadeTime;
        }
        if (HasLoading)
        {
            _FadeLoading!._EvEndShowing = EvLoadingEndShowing;
            _FadeLoading._EvEndHiding = EvLoadingEndHiding;
        }
        KeepAcrossScenes(GameObject);
    }
}
