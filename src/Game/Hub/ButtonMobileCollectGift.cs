using Noctaris.Engine.Audio;
using Noctaris.Engine.Rendering;
using Noctaris.Progression;
using Noctaris.Progression.Gifts;
using Noctaris.UI;

namespace Noctaris.Hub;

/// <summary>
/// The hub's collect-gift button: shown (with its appearance sound) while a gift waits in the gift queue and
/// hidden while the hub sets itself up; pressing it hides it and opens the gift award dialog on the waiting
/// gift. The Christmas copy (<see cref="IsChristmasGift"/>) never takes the free gift itself.
/// </summary>
public partial class ButtonMobileCollectGift : TButton
{
    /// <summary>The button was pressed and started hiding.</summary>
    [WorldLocal] public static partial event Action? EventButtonPressed;

    [Setting] public bool IsChristmasGift;

    /// <summary>How many times the appearance sound was started (it is not restarted while playing).</summary>
    public int AppearanceSounds { get; private set; }

    protected override void OnCreate()
    {
        base.OnCreate();
        // The free gift's clock, the achievements and the quests run from the hub on (both are kept across scenes);
        // made here, since the hub may hide this button before its first frame.
        _ = GiftsManager.singleton;
        _ = AchievementsManager.singleton;
        _ = QuestsManager.singleton;
        if (Noctaris.Online.PushNotifications.singleton is null) new GameObject("PushNotifications").AddComponent<Noctaris.Online.PushNotifications>();
        DialogMobileSelectStage.OnEventStartInitializing(this, EvHubStartInitializing);
        DialogMobileSelectStage.OnEventEndInitializing(this, EvHubEndInitializing);
        GiftQueue.OnEventGiftAddedToQueue(this, EvGiftAdded);
        // The hub's own gift check: after an awarded gift reached its button another may be waiting, and no
        // gift is added to the queue for it, so only the hub's word brings the button back.
        HubArrival.OnEventShowGiftButton(this, EvShowGiftButton);
        DialogMobileSelectStage.OnEventGiftForVideoCompleted(this, EvGiftForVideoCompleted);
    }

    protected override void OnStart()
    {
        base.OnStart();
        ShowIfGiftWaits();
    }

    private void EvHubStartInitializing(DialogMobileSelectStage dialog) => SetShown(false);

    private void EvHubEndInitializing(DialogMobileSelectStage dialog) => ShowIfGiftWaits();

    private void EvShowGiftButton(DialogMobileSelectStage dialog) => ShowIfGiftWaits();

    private void EvGiftAdded(GiftQueue.GiftSource source, GiftQueue.GiftType type) => ShowIfGiftWaits();

    // The gift shop handed the free gift over: the normal copy takes it into the queue, where the press finds it.
    private void EvGiftForVideoCompleted()
    {
        if (IsChristmasGift) return;
        GiftsManager.singleton.ConsumeGift();
        ShowIfGiftWaits();
    }

    /// <summary>Shows the button with its sound when the gift queue holds a gift that may be offered.</summary>
    public void ShowIfGiftWaits()
    {
        if (GiftQueue.singleton.HasAnyGift())
        {
            if (!GameObject.ActiveSelf) SetShown(true);
            PlaySfxVisible();
        }
        else
        {
            SetShown(false);
        }
    }

    private void SetShown(bool shown)
    {
        if (GameObject.ActiveSelf != shown) GameObject.SetActive(shown);
    }

    /// <summary>Plays the appearance sound unless it is already playing.</summary>
    public void PlaySfxVisible()
    {
        var source = GetComponent<AudioSource>();
        if (source is not null && source.IsPlaying) return;
        AppearanceSounds++;
        source?.Play();
    }

    public override void EvPerformAction(int nID, Vector3 vPos, Camera? coCamera, Action<TDialogComponent, int, Camera?>? performAction)
    {
        base.EvPerformAction(nID, vPos, coCamera, performAction);
        SetShown(false);
        S.EventButtonPressed?.Invoke();
        OpenAwardDialog();
    }

    private static void OpenAwardDialog()
    {
        if (!DialogManager.IsSingletonCreated) return;
        var manager = DialogManager.singleton;
        manager.ShowDialog(DialogMobileVLAward.DialogName);
        if (manager.GetDialog(DialogMobileVLAward.DialogName) is DialogMobileVLAward award) award.EvBtnCollectGiftPressed();
    }
}
