using System.Collections;
using Noctaris.Core;
using Noctaris.Engine.Routines;
using Noctaris.Hub;
using Noctaris.UI;

namespace Noctaris.Screens;

/// <summary>
/// The menu router: when a button asks for a panel it shows it by its registered name through
/// <see cref="Navigator"/>. It never hides a dialog. Besides the
/// routes it leads the end of a stage into the trophy, the results or the tournament's friends to beat,
/// and keeps the hub's back key from asking to quit while the extras buttons are open.
/// <para>One of it sits in every scene whose dialogs it routes (the hub's scene and, through the stage
/// dialogs, every stage). A dialog name that this scene cannot show is reported once and the hub is shown
/// again in its place, so a missing screen never leaves the player on black.</para>
/// </summary>
public partial class DialogManagerEventListener : Behaviour
{
    public const string QuitGameConfirmName = "PanelMobileSSQuitGameConfirm";
    public const string TrophyName = "DialogMobileBossTrophy";
    public const string StageFriendsToBeatName = "DialogMobileStageFriendsToBeat";
    public const string TournamentFriendsToBeatName = "DialogMobileTournamentFriendsToBeat";

    /// <summary>Where the dialogs' templates are: a screen no list of the scene names is made from TemplateFolder + its name.</summary>
    public const string TemplateFolder = Navigator.TemplateFolder;

    /// <summary>Frames of black between the end-of-stage dialog and the results.</summary>
    public const int FramesBeforeResults = 5;

    /// <summary>The rewarded-ad panel was shown for the ship-for-ad button.</summary>
    [WorldLocal] public static partial event Action? EventBtnPlaneForAdsPressed;

    /// <summary>The back key on the hub opens the quit question now (false while the extras are open).</summary>
    public bool BackKeyAsksToQuit { get; private set; }

    protected override void OnCreate()
    {
        HubArrival.OnEventShowNewVersionAvailable(this, EvShowNewVersionAvailable);
        AddBackKeyRoute();
        ButtonMobileExtras.OnEventButtonPressed(this, EvExtrasOpened);
        ButtonMobileCloseExtras.OnEventButtonPressed(this, EvExtrasClosed);
        ButtonMobileShipsForAds.OnEventBtnPressed(this, EvBtnShipsForAdsPressed);
        DialogGameOver.OnEventEndShowing(this, EvGameOverEndShowing);
        DialogMobileBossTrophy.OnEventEndHiding(this, EvBossTrophyEndHiding);
    }

    private static DialogManager? Manager => DialogManager.IsSingletonCreated ? DialogManager.singleton : null;

    // The fade screen answers through its singleton, which finds the scene's fade (or makes one).
    private static void ClearFade() => ScreenFlow.RequestFade(false);

    /// <summary>Shows a dialog by name through the navigator; one this scene does not have is reported once and the hub comes back instead.</summary>
    public static bool Show(string name) => Navigator.Show(name);

    private void EvShowNewVersionAvailable() => Show(DialogMobileNewVersion.DialogName);

    // ---- The back key and the extras ----

    private void AddBackKeyRoute()
    {
        Unsubscribe((Action)EvBtnBackPressed);
        DialogMobileSelectStage.OnEventBtnBackPressed(this, EvBtnBackPressed);
        BackKeyAsksToQuit = true;
    }

    private void EvBtnBackPressed() => Show(QuitGameConfirmName);

    private void EvExtrasOpened()
    {
        Unsubscribe((Action)EvBtnBackPressed);
        BackKeyAsksToQuit = false;
    }

    private void EvExtrasClosed() => AddBackKeyRoute();

    private void EvBtnShipsForAdsPressed()
    {
        if (Show("PanelMobileSSAds")) S.EventBtnPlaneForAdsPressed?.Invoke();
    }

    // ---- The end of a stage ----

    /// <summary>
    /// The end-of-stage dialog has finished showing: the friends to beat made ready, and five
    /// frames later the tournament's friends to beat, or the boss trophy when one is due, or the results.
    /// </summary>
    public void EvGameOverEndShowing()
    {
        // The end-of-stage dialog covers the screen itself; jumping the fade to black here would end
        // the stage's own fade at once, so its black is waited for as it comes.
        CreateFriendsToBeat();
        StartRoutine(DelayedEvDialogGameOverEndShowing());
    }

    // Black at once; a fade already going to black (the end of a stage starts one) is left to finish.
    private static void BlackNow()
    {
        if (FadeScreen.IsSingletonCreated && !FadeScreen.singleton.IsVisible) FadeScreen.singleton.SetVisble(true);
    }

    private static void CreateFriendsToBeat() =>
        Manager?.CreateDialogOnDemand(GameSettings.IsSelectedTournamentStage ? TournamentFriendsToBeatName : StageFriendsToBeatName);

    private IEnumerator DelayedEvDialogGameOverEndShowing()
    {
        for (int i = 0; i < FramesBeforeResults; i++) yield return WaitEndOfFrame.Instance;
        if (GameSettings.IsSelectedTournamentStage)
        {
            // That screen clears the fade itself; without it the results take its place.
            if (Manager?.TryShowDialog(TournamentFriendsToBeatName) == true) yield break;
        }
        else if (PlayerPrefsWrapper.GetInt(DialogMobileBossTrophy.ShowTrophyKey, 0) >= 1 && Manager?.TryShowDialog(TrophyName) == true)
        {
            ClearFade();
            yield break;
        }
        Show(DialogMobileStageSummary.DialogName);
        ClearFade();
    }

    /// <summary>The trophy has faded out: black at once, then the results.</summary>
    public void EvBossTrophyEndHiding()
    {
        BlackNow();
        CreateFriendsToBeat();
        Show(DialogMobileStageSummary.DialogName);
        ClearFade();
    }
}
