/*
 * Delays the push-consent panel, then carries the player's answer through to registration.
 * ShowDialog holds input off while DelayedShow waits, and only then does the base class show the
 * panel. A press on "Yes" sets m_bRegisterToPush, which EvEndHiding reads once hiding ends to call
 * PushNotifications.Register. Both waits run on the shared CoroutineManager, not on this panel.
 */
using System.Collections;
using Noctaris.Core;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Routines;
using Noctaris.UI;

namespace Noctaris.Online;

/// <summary>
/// The hub's small panel asking the player to allow push notifications. It appears after
/// <see cref="DelayToShowPanel"/> seconds; "Yes" stores the consent, stays <see cref="DelayRegisterToPush"/>
/// seconds with input off, and the registration starts once the panel has hidden; "No" only hides it.
/// </summary>
public partial class PanelMobileSSRegisterToPush : TDialog
{
    public const string DialogName = "PanelMobileSSRegisterToPush";

    /// <summary>The player agreed to push notifications ("PushAllowed" is 1 by then).</summary>
    [WorldLocal] public static partial event Action? EventButtonRegisterToPushPressed;

    [Setting] public float DelayRegisterToPush = 2f;
    [Setting] public float DelayToShowPanel = 1.5f;

    private bool m_bRegisterToPush;
    private Routine? m_Couroutine;

    public bool RegisterPending => m_bRegisterToPush;

    public override void ShowDialog()
    {
        GameInput.IsActive = false;
        HideDialogNow();
        var host = CoroutineManager.singleton;
        // A repeated call restarts the wait, so two pending shows never overlap.
        if (m_Couroutine is not null) host.StopChildCoroutine(m_Couroutine);
        m_Couroutine = host.StartChildCoroutine(DelayedShow());
    }

    private IEnumerator DelayedShow()
    {
        yield return new WaitRealSeconds(DelayToShowPanel);
        GameInput.IsActive = true;
        // Forgotten before showing, so a later ShowDialog or OnDestroyed does not stop a routine
        // that has already run its course.
        m_Couroutine = null;
        base.ShowDialog();
    }

    protected override void ButtonPressed(TDialogComponent coDialogComponent, int nTouchID, Camera? coCamera)
    {
        switch (coDialogComponent.GameObject.Name)
        {
            case "BtnNotificationNo":
                EvBtnNotificationNoPressed();
                break;
            case "BtnNotificationYes":
                EvBtnNotificationYesPressed();
                break;
        }
    }

    public void EvBtnNotificationNoPressed()
    {
        m_bRegisterToPush = false;
        HideDialog();
    }

    public void EvBtnNotificationYesPressed()
    {
        // Stored before the event so listeners read 1; PushNotifications.OnStart also uses it to
        // register at a later start while the token is unsent.
        PlayerPrefsWrapper.SetInt(PushNotifications.PushAllowedKey, 1);
        m_bRegisterToPush = true;
        S.EventButtonRegisterToPushPressed?.Invoke();
        CoroutineManager.singleton.StartChildCoroutine(HideAfterYes());
    }

    private IEnumerator HideAfterYes()
    {
        GameInput.IsActive = false;
        yield return new WaitRealSeconds(DelayRegisterToPush);
        GameInput.IsActive = true;
        HideDialog();
    }

    public override void EvEndHiding()
    {
        // Clearing the flag keeps a later hide from registering again; without a live
        // PushNotifications the call is skipped but the stored consent remains.
        if (m_bRegisterToPush)
        {
            PushNotifications.singleton?.Register();
            m_bRegisterToPush = false;
        }
        base.EvEndHiding();
    }

    protected override void OnDestroyed()
    {
        // Stops a pending show from acting on a destroyed panel.
        if (m_Couroutine is not null && CoroutineManager.IsSingletonCreated) CoroutineManager.singleton.StopChildCoroutine(m_Couroutine);
        base.OnDestroyed();
    }
}
