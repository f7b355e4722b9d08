using System.Collections;
using Noctaris.Core;
using Noctaris.Screens;

namespace Noctaris.UI.Dev;

/// <summary>
/// The screenshot review's driver (tools/ScreenReview writes one scene of it per screen of its list): the
/// first steps count as done and the stages up to <see cref="_CompletedStages"/> as completed, <see cref="_Scene"/>
/// loads, and after <see cref="_ShowDelay"/> seconds the dialog <see cref="_Dialog"/> (one of that scene's dialogs,
/// made on demand there, or else made from its template in Dialogs) is shown. It logs "ScreenReview: showing NAME", or an error "ScreenReview: cannot
/// open NAME" that the tool counts as a screen that cannot be opened.
/// <para>Two screens are held rather than shown: the title scene with no dialog stays up (its hand-over to the
/// loading screen is held), and the dialog name <see cref="LoadingScreen"/> lets the title hand over and holds the
/// loading screen once the load it covers is ready. Both holds leave the game's time running.</para>
/// <para>The loadout (<see cref="Play.RunRecord.LoadoutDialogName"/>) is not shown by the review: its scene is a
/// stage, played as the hub's start would leave it, which opens its loadout over the ship flying in; the review
/// waits for it and keeps its start unpressed.</para>
/// </summary>
public class ScreenReviewScene : Behaviour
{
    [Setting] public string _Scene = Noctaris.Core.ns.Scenes.SELECT_STAGE;

    /// <summary>The dialog to show over the scene; empty shows the scene as it opens.</summary>
    [Setting] public string _Dialog = "";

    [Setting] public int _CompletedStages = 2;

    /// <summary>Seconds of unscaled time between the scene's arrival and the show.</summary>
    [Setting] public float _ShowDelay = 1f;

    /// <summary>The dialog name that stands for the loading screen.</summary>
    public const string LoadingScreen = "LevelLoadingScreen";

    protected override void OnStart()
    {
        // The intro first: its becoming played puts the tutorial back at its start.
        SaveGame.IsIntroPlayed = true;
        SaveGame.TutorialStatus = SaveGame.ETutorialStatus.COMPLETED;
        GameSettings.SelectedStage = Math.Max(1, _CompletedStages);
        for (int n = 1; n <= _CompletedStages; n++) PlayerPrefsWrapper.SetInt("Stage" + n + "Status", 2);
        if (PlayerPrefsWrapper.GetInt("Stage" + (_CompletedStages + 1) + "Status", 0) == 0)
            PlayerPrefsWrapper.SetInt("Stage" + (_CompletedStages + 1) + "Status", 1);
        // The loadout opens in the stage scene over the ship flying in, never over the hub: for it the stage is
        // played (its menu stays closed) and opens the loadout itself, and nobody presses its start.
        PlayerPrefsWrapper.SetInt(Hub.DialogMobileSelectStage.ShowStageSelectorKey, ShowsLoadout ? 0 : 1);
        if (ShowsLoadout) Stages.StageAutoStart.PressLoadoutStart = false;
        KeepAcrossScenes(GameObject);
        if (_Scene == ns.Scenes.TITLE_SCREEN && _Dialog.Length == 0) TitleScreen.Hold(this);
        World.Current.LoadScene(_Scene);
    }

    protected override void OnSceneLoaded(Scene scene)
    {
        if (scene.Name != _Scene) return;
        if (_Dialog == LoadingScreen)
        {
            if (!LevelLoadingScreen.IsSingletonCreated)
            {
                EngineLog.Error($"ScreenReview: cannot open {_Dialog} in {_Scene}");
                return;
            }
            LevelLoadingScreen.singleton.Hold(this);
            LevelLoadingScreen.OnEventLoadStarted(this, EvLoadStarted);
            return;
        }
        if (_Dialog.Length == 0)
        {
            EngineLog.Info($"ScreenReview: showing {_Scene}");
            return;
        }
        StartRoutine(ShowsLoadout ? WaitForLoadout() : Show());
    }

    /// <summary>The dialog is the loadout, which the stage scene opens itself.</summary>
    private bool ShowsLoadout => _Dialog == Play.RunRecord.LoadoutDialogName;

    private IEnumerator WaitForLoadout()
    {
        for (float waited = 0; waited < LoadoutWait; waited += 0.1f)
        {
            if (Stages.StageAutoStart.Loadout is { Visible: true, IsActive: true })
            {
                EngineLog.Info($"ScreenReview: showing {_Dialog}");
                yield break;
            }
            yield return new WaitRealSeconds(0.1f);
        }
        EngineLog.Error($"ScreenReview: cannot open {_Dialog} in {_Scene}");
    }

    /// <summary>Seconds of unscaled time the review waits for the stage to open its loadout.</summary>
    private const float LoadoutWait = 20f;

    private void EvLoadStarted(string scene) => EngineLog.Info($"ScreenReview: showing {_Dialog} (loading {scene})");

    private IEnumerator Show()
    {
        yield return new WaitRealSeconds(_ShowDelay);
        var manager = DialogManager.IsSingletonCreated ? DialogManager.singleton : null;
        // A dialog the scene does not make on demand is made from its template in Dialogs, as a screen that
        // opens it would. A new dialog hides itself when it starts, so it is shown a few frames later.
        if (manager is not null && Exists(manager) && manager.GetDialog(_Dialog) is null
            && !manager.CreateDialogOnDemand(_Dialog))
            manager.GetOrCreateDialog("Dialogs/" + _Dialog, _Dialog);
        for (int i = 0; i < 3; i++) yield return null;
        if (manager is null || !Exists(manager) || manager.GetDialog(_Dialog) is not { } dialog)
        {
            EngineLog.Error($"ScreenReview: cannot open {_Dialog} in {_Scene}");
            yield break;
        }
        // The trophy shows the boss of the last completed stage, as after its first kill.
        if (dialog is Hub.DialogMobileBossTrophy) PlayerPrefsWrapper.SetInt(Hub.DialogMobileBossTrophy.ShowTrophyKey, Math.Max(1, _CompletedStages) << 4);
        // The calendar covers one season long past: its shot is taken as on a day of it, as a device whose
        // date is in the season shows it offline (today ringed).
        if (dialog is Progression.Gifts.DialogMobileChristmasCalendar)
            World.Current.WallClock = new ManualWallClock(Progression.Gifts.ChristmasCalendar.StartingDate.AddDays(13).AddHours(12));
        dialog.ShowDialog();
        // The screen before a stage fills itself (its hint, the stage's picture) as the hub's start prepares it.
        if (dialog is DialogMobileNews news) news.InitDialog(beforeLoading: true, done: null);
        // The ad panel as a press of the hub's free ship leaves it: the ship is in the hangar.
        if (dialog is Hub.PanelMobileSSAds ads) ads.ShowLook(Hub.PanelMobileSSAds.ELook.ThanksForWatching);
        // The weapon details show a piece of equipment as a slot's Info does; the award opens a gift from a video,
        // which starts with the chests.
        if (dialog is Shop.DialogMobileWeaponDetails details)
            details.InitDialog(Engine.Assets.Resources.Load<GameObject>("Shop/WeaponModelMissile"));
        if (dialog is Progression.Gifts.DialogMobileVLAward award)
        {
            Progression.GiftQueue.singleton.AddSkinPart(Progression.GiftQueue.GiftSource.AdAward, "Skin2", Shop.Skin.SkinParts.LeftWing, "");
            award.EvBtnCollectGiftPressed();
        }
        // The comparison opens on a friend of the review's own (no server): both pilots with their helmets, names
        // and stage scores, revealed as after a download.
        if (dialog is Social.DialogMobileGameCenterCompare compare) CompareWithSeededFriend(compare);
        // The game service's screen shows a player some way in: achievements earned and under way, a quest done.
        if (dialog is Social.DialogMobileGameServiceScreen service) SeedGameService(service);
        EngineLog.Info($"ScreenReview: showing {_Dialog}");
    }

    private const string SeededPlayerId = "31207", SeededFriendId = "48213";

    private static void SeedGameService(Social.DialogMobileGameServiceScreen screen)
    {
        var service = SocialPlatform.KVGameCenterWrapper.singleton;
        service.PlatformLogIn();
        foreach (string id in new[] { "NCTA_02", "NCTA_03", "NCTA_21" }) service.ReportAchievement(id);
        service.ReportAchievement("NCTA_01", 8f, 13f);
        service.IncrementEvent("VLE_03", 400);
        service.IncrementEvent("VLE_01", 120);
        service.SubmitCachedEvents();
        service.ReportScore(184200, "NCT_GlobalHS", false);
        service.ReportScore(96450, "NCT_HS_01", false);
        service.ReportScore(88120, "NCT_HS_02", false);
        screen.ShowPage(SocialPlatform.EServiceScreen.Achievements);
    }

    private void CompareWithSeededFriend(Social.DialogMobileGameCenterCompare compare)
    {
        compare.CompareWith(SeededFriendId, "Wingmate");
        compare._StateError?.SetActive(false);
        compare.FitName(compare._LeftName, "Ace");
        if (compare.LeftNCT_ID is not null)
            compare.LeftNCT_ID.Text = "NCT ID: " + Friends.KVServiceGameCenter.FormatPlayerId(Friends.KVServiceGameCenter.GetIDWithChecksum(SeededPlayerId));
        // The shot shows the list from its top, where both pilots have scores.
        compare._StartAutoScrollAtStage = int.MaxValue;
        Social.AvatarsManager.ApplyAvatar(compare._LeftAvatarFace, compare._LeftAvatarNumber, 3);
        Social.AvatarsManager.ApplyAvatar(compare._RightAvatarFace, compare._RightAvatarNumber, 8);
        compare.ReadScores("{\"NCT_HS_1\": 184200, \"NCT_HS_2\": 96450}", left: true);
        compare.ReadScores("{\"NCT_HS_1\": 151800, \"NCT_HS_2\": 120300, \"NCT_HS_3\": 88900}", left: false);
        compare.ShowComparison();
    }
}
