using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Inputs;
using Noctaris.Friends;
using Noctaris.Game.Tests.Hub;
using Noctaris.Game.Tests.Online;
using Noctaris.Online;
using Noctaris.Social;
using Noctaris.SocialPlatform;
using Noctaris.TestSupport;

namespace Noctaris.Game.Tests.Social;

/// <summary>The friends hub's ways to the game service's own screen, in the shipped hub, headless.</summary>
public sealed class GameServiceScreenTests : IDisposable
{
    private readonly HubWorld _w = new(() => SaveGame.TutorialStatus = SaveGame.ETutorialStatus.COMPLETED);
    private readonly ScriptedServer _server = new();
    private readonly KVGameCenterWrapper _service;

    public GameServiceScreenTests()
    {
        OnlineSettings.Configure(OnlineFixture.Root, OnlineFixture.Salt);
        NetTransporter.HttpHandler = _server;
        var go = new GameObject("Services");
        _service = go.AddComponent<KVGameCenterWrapper>();
        var identity = go.AddComponent<KVServiceGameCenter>();
        go.AddComponent<FriendsManager>();
        _w.T.Step();
        _service.PlatformLogIn();
        // The sign-in starts a log-in whose unscripted answer fails it and clears the identity; it is waited
        // out before the identity is set, or it may land on a later frame and send the tap to registration.
        RequestSettling.Settle(_w.T, 20);
        identity.m_strPlayerPlatformId = "gs-me";
        identity.m_strPlayerId = "1000001";
        identity.m_strPlayerAlias = "Me";
    }

    public void Dispose() => _w.Dispose();

    private DialogMobileGameCenter OpenFriends()
    {
        _server.Answer("get_highscoresKVID", "[]");
        _w.Tap(ButtonMobileGameCenter.ControlName);
        _w.T.StepSeconds(1.5f);
        RequestSettling.Settle(_w.T, 20);
        var hub = (DialogMobileGameCenter)_w.Manager.GetDialog(DialogMobileGameCenter.DialogName)!;
        Assert.True(hub.Visible);
        return hub;
    }

    [Fact]
    public void The_friends_hubs_buttons_open_the_achievements_the_quests_and_the_boards_over_it_and_back_returns_to_it()
    {
        _service.ReportAchievement("NCTA_03");
        _service.IncrementEvent("VLE_01", 40);
        // Stages 1 and 5 done with ship 2, and two of stage 7's Insane missions.
        PlayerPrefsWrapper.SetInt("AchSkins_Skin2_1", 1);
        PlayerPrefsWrapper.SetInt("AchSkins_Skin2_5", 1);
        PlayerPrefsWrapper.SetInt("MIS_7_0_2", 1);
        PlayerPrefsWrapper.SetInt("MIS_7_3_2", 2);
        PlayerPrefsWrapper.SetLongSecure(GameSettings.GetStageNamePrefix(GameSettings.EStageType.NORMAL) + "2_HiS", 4321);
        var hub = OpenFriends();

        _w.Tap(hub.GetDialogComponent(DialogMobileGameCenter.BtnAchievementsName)!);
        _w.T.StepSeconds(0.3f);
        Assert.Null(_w.Manager.GetDialog(DialogMobileGameServiceScreen.DialogName));
        _w.T.StepSeconds(0.5f);
        var screen = (DialogMobileGameServiceScreen)_w.Manager.GetDialog(DialogMobileGameServiceScreen.DialogName)!;
        Assert.True(screen.Visible);
        Assert.Same(screen, _w.Manager.FocusDialog);
        Assert.Equal(EServiceScreen.Achievements, screen.Page);
        Assert.True(screen.Rows.Single(r => r.GameObject.Name == "RowNCTA_03").IsDone);
        // What an open achievement counts is shown as steps, one done in one go as a single step.
        string Count(string id) => screen.Rows.Single(r => r.GameObject.Name == "Row" + id).Progress!.Text;
        Assert.Equal(("2/13", "2/4", "0/13"), (Count("NCTA_08"), Count("NCTA_27"), Count("NCTA_01")));
        Assert.Equal(("0/1", "0/1"), (Count("NCTA_02"), Count("NCTA_05")));
        Assert.Equal("0/52", Count("NCTA_10"));

        // The quests tab sends the steps counted so far and shows them.
        _w.Tap(screen.GetDialogComponent(DialogMobileGameServiceScreen.BtnQuestsName)!);
        _w.T.Step(5);
        Assert.Equal(EServiceScreen.Quests, screen.Page);
        Assert.Equal("40/250", screen.Rows.Single(r => r.GameObject.Name == "RowNCTQ_01").Progress!.Text);

        _w.Key(KeyCode.Escape);
        _w.T.StepSeconds(0.5f);
        Assert.False(screen.Visible);
        Assert.Same(hub, _w.Manager.FocusDialog);

        // Boards: the hub reports the total and each stage's best before the screen lists them.
        _w.Tap(hub.GetDialogComponent(DialogMobileGameCenter.BtnGameCenterName)!);
        _w.T.StepSeconds(0.8f);
        Assert.True(screen.Visible);
        Assert.Equal(EServiceScreen.Leaderboards, screen.Page);
        Assert.Equal(new[] { "RowNCT_GlobalHS", "RowNCT_HS_02" }, screen.Rows.Select(r => r.GameObject.Name));
        Assert.Equal("4 321", screen.Rows[1].Score!.Text);
        Assert.False(screen._Empty!.ActiveSelf);
    }

    [Theory]
    [InlineData(Noctaris.TextAudio.ELanguageID.ENGLISH, false)]
    [InlineData(Noctaris.TextAudio.ELanguageID.JAPANESE, false)]
    [InlineData(Noctaris.TextAudio.ELanguageID.ARABIC, true)]
    public void A_quests_reward_follows_its_task_the_way_the_language_reads(Noctaris.TextAudio.ELanguageID language, bool mirrored)
    {
        var texts = Noctaris.TextAudio.LocalizationManager.singleton;
        texts.m_eSelectedLanguage = language;
        var screen = DialogMobileGameServiceScreen.Open(EServiceScreen.Quests)!;
        _w.T.Step(2);
        // The tabs from the reader's start: achievements, quests, boards; each icon before its label, the mark under its tab.
        float sign = mirrored ? -1f : 1f;
        var tabs = new[] { DialogMobileGameServiceScreen.BtnAchievementsName, DialogMobileGameServiceScreen.BtnQuestsName,
            DialogMobileGameServiceScreen.BtnBoardsName }.Select(n => screen.GetDialogComponent(n)!.Transform).ToArray();
        Assert.True(sign * tabs[0].Position.X < sign * tabs[1].Position.X && sign * tabs[1].Position.X < sign * tabs[2].Position.X);
        Assert.All(tabs, t => Assert.True(sign * t.Find("Icon")!.Position.X < sign * t.Find("Label")!.Position.X));
        Assert.Equal(tabs[1].Position.X, screen._MarkQuests!.Transform.Position.X, 3);
        static string Number(int n) => n.ToString("#,0", System.Globalization.CultureInfo.InvariantCulture);
        foreach (var q in GameServiceCatalog.ShippedQuests.Where(q => q.Reward == "Stars").Take(2))
        {
            string task = texts.GetTextFormat(q.DescriptionID, Number(q.Target));
            string reward = texts.GetTextFormat("ID_GSS_REWARD_STARS", Number(q.Value));
            var row = screen.Rows.Single(r => r.GameObject.Name == "Row" + q.Id);
            Assert.Equal(mirrored, row.IsMirrored);
            // A long description is set on two lines (top line first for the reader); read back as one.
            string[] lines = row.Description!.Text.Split('\n');
            string shown = lines.Length == 1 ? lines[0] : mirrored ? lines[1] + " " + lines[0] : lines[0] + " " + lines[1];
            // Both are display-ready: the task on the reader's start side, the reward after it.
            Assert.Equal(mirrored ? reward + " " + task : task + " " + reward, shown);
        }
    }

    [Fact]
    public void The_tournament_standings_open_the_boards_over_them()
    {
        _service.ReportScore(777, "NCT_GlobalHS", false);
        var standings = _w.Manager.GetOrCreateDialog("Dialogs/" + Noctaris.Tournaments.DialogMobileTournamentGC.DialogName,
            Noctaris.Tournaments.DialogMobileTournamentGC.DialogName)!;
        standings.ShowDialog();
        _w.T.StepSeconds(0.5f);
        _w.Tap(standings.GetDialogComponent("BtnGameCenter")!);
        _w.T.StepSeconds(0.8f);
        var screen = (DialogMobileGameServiceScreen)_w.Manager.GetDialog(DialogMobileGameServiceScreen.DialogName)!;
        Assert.True(screen.Visible);
        Assert.Equal(EServiceScreen.Leaderboards, screen.Page);
        Assert.Equal("777", Assert.Single(screen.Rows).Score!.Text);
    }
}
