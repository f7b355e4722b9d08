using System.Collections;
using Noctaris.Core;
using Noctaris.Engine.Audio;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Routines;
using Noctaris.Progression;
using Noctaris.UI;

namespace Noctaris.Shop;

/// <summary>
/// The gift shop's gift button. Its look follows the free gift, first match winning: no connection,
/// the server's time asked for and not come yet, the server not answering (a press asks again), the gift
/// still counting down (with the time left), or ready to collect. It takes a press only to collect or retry.
/// </summary>
public class ButtonMobileIAPCollectGift : TButton
{
    /// <summary>The looks the button can take.</summary>
    public enum ELook
    {
        NoInternet,
        DownloadingTime,
        Counting,
        Collect,
        NoServer,
    }

    [Setting] public TextMesh? _TextTimeOn, _TextTimeOff;
    [Setting] public GameObject? _StateCountingOn, _StateCountingOff;
    [Setting] public GameObject? _StateCollectOnNoAds, _StateCollectOffNoAds;
    [Setting] public GameObject? _StateNoInternetOn, _StateNoInternetOff;
    [Setting] public GameObject? _StateDownloadingTimeOn, _StateDownloadingTimeOff;
    [Setting] public GameObject? _StateNoServerOn;

    /// <summary>Looks every refresh switches off.</summary>
    [Setting] public GameObject? _StateCollectOn, _StateCollectOff, _StateNoAdsOn, _StateNoAdsOff;

    [Setting] public AudioClip? _SfxCollectGift, _SfxGiftNotAvailable;

    private AudioSource? m_Source;
    private Routine? m_eRefreshStatus;

    /// <summary>The look set by the last refresh.</summary>
    public ELook Look { get; private set; } = ELook.NoInternet;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (DialogManager.IsSingletonCreated) m_Source = DialogManager.singleton._DefaultAudioSource;
        GiftsManager.OnEventGiftAvailable(this, RefreshStatus);
        GiftsManager.OnEventGiftConsumed(this, RefreshStatus);
        GiftsManager.OnEventGiftReadyToCollect(this, RefreshStatus);
        GiftsManager.OnEventDowloadedTimeFromSerwer(this, RefreshStatus);
        GiftsManager.OnEventServerTimeUnavailable(this, RefreshStatus);
        SystemManager.OnEventEndRefreshingInternetConnection(this, EvConnectionRefreshed);
        DialogMobileUpgradeShop.OnEventBtnIAPPressed(this, RefreshStatus);
        RefreshStatus();
    }

    /// <summary>Sets the look (and whether the button takes a press) from the gift's state.</summary>
    public void RefreshStatus()
    {
        var gifts = GiftsManager.singleton;
        Look = !SystemManager.IsInternetConnection ? ELook.NoInternet
            : !gifts.DownloadedServerTime ? (gifts.ServerTimeFailed ? ELook.NoServer : ELook.DownloadingTime)
            : !gifts.IsGiftAvailable ? ELook.Counting
            : ELook.Collect;
        Set(_StateCollectOn, false);
        Set(_StateCollectOff, false);
        Set(_StateNoAdsOn, false);
        Set(_StateNoAdsOff, false);
        Set(_StateNoInternetOn, Look == ELook.NoInternet);
        Set(_StateNoInternetOff, Look == ELook.NoInternet);
        Set(_StateDownloadingTimeOn, Look == ELook.DownloadingTime);
        Set(_StateDownloadingTimeOff, Look == ELook.DownloadingTime);
        Set(_StateNoServerOn, Look == ELook.NoServer);
        Set(_StateCountingOn, Look == ELook.Counting);
        Set(_StateCountingOff, Look == ELook.Counting);
        Set(_StateCollectOnNoAds, Look == ELook.Collect);
        Set(_StateCollectOffNoAds, Look == ELook.Collect);
        Enabled = Look is ELook.Collect or ELook.NoServer;
        if (Look == ELook.Counting) WriteTimeLeft();
    }

    private static void Set(GameObject? look, bool on)
    {
        if (look is not null && Exists(look) && look.ActiveSelf != on) look.SetActive(on);
    }

    private void WriteTimeLeft()
    {
        string left = GiftsManager.singleton.GetFormatedTimeLeft();
        if (_TextTimeOn is not null && Exists(_TextTimeOn) && _TextTimeOn.Text != left) _TextTimeOn.Text = left;
        if (_TextTimeOff is not null && Exists(_TextTimeOff) && _TextTimeOff.Text != left) _TextTimeOff.Text = left;
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (Look == ELook.Counting) WriteTimeLeft();
    }

    // The connection's state was looked at again: the look follows 2 s later, while the button shows.
    private void EvConnectionRefreshed(bool connected)
    {
        StopRoutine(m_eRefreshStatus);
        m_eRefreshStatus = null;
        if (GameObject.ActiveInHierarchy) m_eRefreshStatus = StartRoutine(DelayedRefresh());
    }

    private IEnumerator DelayedRefresh()
    {
        yield return new WaitRealSeconds(2f);
        m_eRefreshStatus = null;
        if (Visible) RefreshStatus();
    }

    public override void EvEndShowing()
    {
        RefreshStatus();
        base.EvEndShowing();
    }

    protected override void OnPause(bool paused)
    {
        if (!paused) RefreshStatus();
    }

    /// <summary>Plays the collected sound once.</summary>
    public void PlaySfxCollectedGift() => PlayOnce(_SfxCollectGift);

    /// <summary>Plays the not-available sound once.</summary>
    public void PlaySfxCollecGiftNotAvailable() => PlayOnce(_SfxGiftNotAvailable);

    private void PlayOnce(AudioClip? clip)
    {
        if (clip is null || m_Source is null || !Exists(m_Source)) return;
        m_Source.PlayOneShot(clip);
    }

    protected override void OnDestroyed()
    {
        StopRoutine(m_eRefreshStatus);
        base.OnDestroyed();
    }
}
