using System.Collections;
using Noctaris.Core;
using Noctaris.Screens;
using Noctaris.UI;

namespace Noctaris.Hub;

/// <summary>
/// The hub's ways out and back: each exit fades to black through <see cref="ScreenFlow"/> and the hub's one
/// leaving state (a second exit pressed meanwhile starts nothing); the returns show the hub again over the
/// black and clear it. The exits: the upgrade shop, the options, the showrooms, the social hub and tournament
/// board, the card showroom, the stage start, and the deletion of all progress at the server's request.
/// </summary>
public partial class DialogMobileSelectStage
{
    // ---- Returns ----

    /// <summary>
    /// The navigator brings the player back: after a stage (the results, the quit question, the friends to
    /// beat) the map is set up again and the arrival runs; from the showrooms the hub shows on its extras with
    /// input on; from the upgrade shop or the tournament board it shows again once set up. Any other screen is
    /// shown back by the navigator. The back stack ends here.
    /// </summary>
    protected internal override bool ArriveFrom(TDialog? from)
    {
        Navigator.ForgetAll();
        switch (from)
        {
            case DialogMobileStageSummary or DialogMobileQuitStage or DialogMobileStageFriendsToBeat:
                ReEnterAfterStage();
                return true;
            case Showrooms.DialogMobileShowroomShips or Showrooms.DialogMobileShowroomCopilots:
                ShowDialog();
                GameInput.IsActive = true;
                Navigator.ClearFade();
                return true;
            case Noctaris.Shop.DialogMobileUpgradeShop or Noctaris.Tournaments.DialogMobileTournamentGC:
                // Not set up yet (the hub of a stage scene before its first showing): nothing shows.
                if (!IsSetUp) return true;
                ShowDialog();
                Navigator.ClearFade();
                return true;
        }
        return false;
    }

    /// <summary>The full re-entry after a stage: the map is set up again, the hub shows and the arrival runs.</summary>
    public void ReEnterAfterStage()
    {
        S.ShownInPlace = true;
        Leaving = false;
        InitDialog();
        ShowDialog();
        Arrival.InitDialogIntro();
        Navigator.ClearFade();
    }

    /// <summary>The gift shop handed the free gift over at black: the hub shows again and the fade clears.</summary>
    private void EvGiftForVideoCompleted()
    {
        ShowDialog();
        S.EventGiftForVideoCompleted?.Invoke();
        Navigator.ClearFade();
    }

    /// <summary>
    /// The shop button: a fade to black, where the hub hides and the upgrade shop shows and the fade clears;
    /// the shop's close comes back here. A second press while the fade runs starts nothing more.
    /// </summary>
    public void EvBtnUpgradeShopPressed() => LeaveTo(Noctaris.Shop.DialogMobileUpgradeShop.DialogName);

    // ---- Deleting all progress at the game server's request ----

    private int m_nResetAlertID;
    private bool m_bResetting;

    /// <summary>
    /// The game server holds a reset of all progress for this player: the question, with the reset and
    /// the cancel button. The answer counts by the pressed button's position, never by its label.
    /// </summary>
    public void EvRequestToDeleteAllData()
    {
        if (m_bResetting) return;
        m_nResetAlertID = KVEtceteraWrapper.ShowAlertWithTitleMessageAndButtons(string.Empty, Text("ID_RESTART_PROMPT"),
            new[] { Text("ID_RESTART_OK"), Text("ID_RESTART_CANCEL") }, EvAlertButtonResetProgress);
    }

    private void EvAlertButtonResetProgress(Noctaris.Engine.Platform.AlertAnswer answer)
    {
        if (answer.AlertId != m_nResetAlertID) return;
        m_nResetAlertID = 0;
        if (answer.ButtonIndex != 0 || m_bResetting) return;
        m_bResetting = true;
        GameInput.IsActive = false;
        ScreenFlow.FadeToBlack(this, EvEndFadingToDeleteAllData);
    }

    /// <summary>
    /// At black: every preference goes, the game server is asked to forget the player's progress (its
    /// cloud copy with it), and the game quits a moment later (the server's answer is not waited for: nothing is left to keep, and a silent cloud must not
    /// hold the player on black).
    /// </summary>
    private void EvEndFadingToDeleteAllData()
    {
        Noctaris.Engine.Storage.Preferences.DeleteAll();
        Noctaris.Online.KVCloudManager.DisableCloud();
        Noctaris.Online.HerokuStatistics.DeleteServerProgress();
        S.EventResetProgressPerformed?.Invoke();
        StartRoutine(QuitAfterReset());
    }

    private IEnumerator QuitAfterReset()
    {
        if (_ResetQuitTimeout > 0f) yield return new WaitRealSeconds(_ResetQuitTimeout);
        SystemManager.QuitGame();
    }

    // ---- The other exits ----

    public const string ShipsShowroomName = "DialogMobileShowroomShips", CopilotsShowroomName = "DialogMobileShowroomCopilots";

    /// <summary>The screens the social buttons lead to.</summary>
    public const string SocialHubName = "DialogMobileGameCenter", TournamentBoardName = "DialogMobileTournamentGC",
        SignInName = "DialogMobileRetrieveKVId", AddFriendName = "DialogMobileAddFriend";

    /// <summary>
    /// An exit of the hub: a fade to black, at which <paramref name="atBlack"/> runs once. A second exit
    /// (or the stage start) pressed while one is fading starts nothing.
    /// </summary>
    private void LeaveAtBlack(Action atBlack)
    {
        if (!TryLeave()) return;
        ScreenFlow.FadeToBlack(this, () =>
        {
            Leaving = false;
            atBlack();
        });
    }

    /// <summary>An exit of the hub to the screen <paramref name="name"/>, which returns here through the back stack.</summary>
    private void LeaveTo(string name) => LeaveAtBlack(() =>
    {
        Navigator.Remember(DialogName);
        Navigator.ShowNow(this, name);
    });

    /// <summary>The extras button: no gift announcement while the extras are open (the button opens them itself).</summary>
    public void EvBtnExtrasPressed()
    {
    }

    /// <summary>The options: at black the map's effects clear, a playable stage is stored and the scene "Options" loads.</summary>
    public void EvBtnOptionsPressed() => LeaveAtBlack(() =>
    {
        Map.ClearStagesFx();
        Map.UpdateGameSettings();
        World.Current.LoadScene(GameSettings.LayoutScene(ns.Scenes.OPTIONS));
    });

    /// <summary>The boss showroom: at black its scene loads through the loading screen.</summary>
    public void EvBtnBossShowroomPressed() => LeaveAtBlack(() =>
    {
        Map.ClearStagesFx();
        Map.UpdateGameSettings();
        string scene = GameSettings.LayoutScene(ns.Scenes.SHOWROOM_BOSSES);
        if (LevelLoadingScreen.IsSingletonCreated)
        {
            LevelLoadingScreen.singleton._SceneToLoadOverride = scene;
            LevelLoadingScreen.singleton.Visible = true;
        }
        else World.Current.LoadScene(scene);
    });

    /// <summary>The ships showroom: at black the hub hides and shows it.</summary>
    public void EvBtnShipsShowroomPressed() => LeaveTo(ShipsShowroomName);

    /// <summary>The copilots showroom: at black the hub hides and shows it.</summary>
    public void EvBtnCopilotsPressed() => LeaveTo(CopilotsShowroomName);

    /// <summary>
    /// The social hub or the tournament board: signed in to the own server, the router shows it at black;
    /// otherwise the own-server sign-in starts and its dialog shows. The way is chosen at the press.
    /// </summary>
    public void EvBtnGameCenterPressed(bool bSocialHub)
    {
        bool signedIn = Noctaris.Friends.KVServiceGameCenter.IsSingletonCreated && Noctaris.Friends.KVServiceGameCenter.singleton.IsLoggedIn;
        bool social = bSocialHub;
        LeaveAtBlack(() =>
        {
            if (!signedIn)
            {
                HideDialog();
                Noctaris.Friends.KVServiceGameCenter.singleton.LogIn();
            }
            Navigator.Remember(DialogName);
            Navigator.ShowNow(this, !signedIn ? SignInName : social ? SocialHubName : TournamentBoardName);
        });
    }

    // ---- The card showroom ----

    /// <summary>The hub's button that opens the card showroom.</summary>
    public const string ShowroomButtonName = "BtnBestiary";

    /// <summary>The showroom's scene for the screen's layout (the portrait one has no suffix).</summary>
    public static string ShowroomSceneName => GameSettings.LayoutScene(ns.Scenes.BESTIARY);

    /// <summary>The showroom button: input stops, the screen fades to black and the loading screen takes the showroom.</summary>
    public void EvBtnShowroomPressed()
    {
        if (!TryLeave()) return;
        GameInput.IsActive = false;
        ScreenFlow.FadeToBlack(this, EvEndFadingToShowroom);
    }

    private void EvEndFadingToShowroom()
    {
        Leaving = false;
        HideDialog();
        if (LevelLoadingScreen.IsSingletonCreated)
        {
            LevelLoadingScreen.singleton._SceneToLoadOverride = ShowroomSceneName;
            LevelLoadingScreen.singleton.Visible = true;
        }
        else World.Current.LoadScene(ShowroomSceneName);
    }

    // ---- The stage start ----

    /// <summary>
    /// The start of the selected stage: it is stored, input stops, the hangar and the others hear of it, and
    /// after half a second the screen fades to black, where the hub hides and hands over to the stage load.
    /// A node that cannot start (locked or coming soon) starts nothing.
    /// </summary>
    public void EvBtnStartStagePressed()
    {
        var node = Map.SelectedNode;
        if (node is null || !node.CanStartStage || !TryLeave()) return;
        // From the press on no gift button is raised and the timetable is not followed: the next set-up listens again.
        Arrival.StopWaitingForGifts();
        Map.ListenToTournamentStatus(false);
        GameSettings.SelectedStage = Map.m_nSelectedStageIndex + 1;
        GameInput.IsActive = false;
        StageStart.AdvanceTutorial();
        Schedule(nameof(DelayedFadeToStage), 0.5f);
        // The card collection builds the stage's card offer on this press; once made it lives across scenes.
        _ = Cards.CardsManager.singleton;
        FireStartStagePressed();
    }

    public void DelayedFadeToStage() => ScreenFlow.FadeToBlack(this, EvEndFadingToStage);

    private void EvEndFadingToStage()
    {
        // The stage loaded next is there to be played, whichever screen loads it.
        PlayerPrefsWrapper.SetInt(ShowStageSelectorKey, 0);
        if (StageStart.HandOver(this)) return;
        // No pre-stage screen in this scene: the loading screen takes the stage.
        if (LevelLoadingScreen.IsSingletonCreated) LevelLoadingScreen.singleton.Visible = true;
        else World.Current.LoadScene(GameSettings.SelectedStageFileName);
    }
}
