/*
 * Drives the real hub and its tournament dialogs through simulated taps, drags, keys and clock
 * changes. `Hub` builds a world with a chosen saved state, `OpenStandings` opens the standings and
 * hands them a prepared answer, and `SignedInWithFriends` prepares the tournament details. Server
 * answers are passed straight to the dialogs' handlers, so no test needs a server. Identity,
 * preferences, reachability and the tournament timetable are reached through shared singletons and
 * static members, which must be set before the dialog that reads them opens. Fades and glides run
 * on stepped frames, hence the steps between an action and its check.
 */
using System.Numerics;
using Noctaris.Core;
using Noctaris.Engine.Inputs;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Web;
using Noctaris.Friends;
using Noctaris.Game.Tests.Hub;
using Noctaris.Hub;
using Noctaris.Progression;
using Noctaris.Social;
using Noctaris.SocialPlatform;
using Noctaris.TestSupport;
using Noctaris.Tournaments;
using Noctaris.UI;

namespace Noctaris.Game.Tests.Tournaments;

/// <summary>The hub's social buttons, the tournament standings' pages and the tournament details, in the shipped hub.</summary>
public sealed class TournamentScreensTests
{
    /// <summary>
    /// The tournament runs for two hours and "now" lies in the middle. One hour left, or half of
    /// the interval, is what the countdown and ring tests start from.
    /// </summary>
    private const string Running = "[{\"start\":\"2026-03-01T10:00:00Z\",\"end\":\"2026-03-01T12:00:00Z\",\"now\":\"2026-03-01T11:00:00Z\"," +
                                   "\"endprev\":\"2026-03-01T08:00:00Z\",\"startnext\":\"2026-03-01T15:00:00Z\",\"config\":\"1\"}]";

    /// <summary>
    /// The saved state is written in the callback handed to the world, because the hub settles its
    /// buttons on arrival and the tests read them as soon as construction ends.
    /// </summary>
    private static HubWorld Hub(SaveGame.ETutorialStatus tutorial = SaveGame.ETutorialStatus.COMPLETED) =>
        new(() =>
        {
            SaveGame.TutorialStatus = tutorial;
            for (int n = 1; n <= 4; n++) HubWorld.Status(n, 1);
        });

    private static (ButtonMobileGC Social, ButtonMobileGC Tournament) Buttons(HubWorld w) =>
        ((ButtonMobileGC)w.Hub.GetDialogComponent("BtnGameCenter")!, (ButtonMobileGC)w.Hub.GetDialogComponent("BtnGCTournaments")!);

    /// <summary>
    /// The pair is social first, tournament second, and covers visibility only; whether a shown
    /// button can be pressed is its separate `Enabled` state.
    /// </summary>
    private static (bool, bool) Shown(HubWorld w)
    {
        var (s, t) = Buttons(w);
        return (s.Visible, t.Visible);
    }

    // ---- The social buttons ----

    [Fact]
    public void The_social_buttons_follow_the_selected_stage_type_the_quit_question_and_a_pending_gift()
    {
        using var w = Hub();
        var (social, tournament) = Buttons(w);
        Assert.Equal((true, false), Shown(w));

        w.Hub.Map.SelectTournament(0);
        Assert.Equal((false, true), Shown(w));
        w.Hub.Map.SelectStage(0, true);
        Assert.Equal((true, false), Shown(w));

        // The quit question dims the shown button only, and its closing lights it again.
        w.Key(KeyCode.Escape);
        var panel = w.Manager.GetDialog(PanelMobileSSQuitGameConfirm.DialogName)!;
        w.T.StepUntil(() => panel.IsActive, 120);
        // The social button is the one on show for a normal stage. The hidden tournament button
        // stays enabled, which proves that the dimming does not touch both.
        Assert.Equal((false, true), (social.Enabled, tournament.Enabled));
        w.Key(KeyCode.Escape);
        w.T.StepUntil(() => !panel.Visible, 120);
        // The hub lights the button again only after the panel has gone, so a few more frames pass
        // before the check.
        w.T.Step(5);
        Assert.True(social.Enabled);

        // A gift waiting to be collected takes the button's place, and node selections leave it alone.
        GiftQueue.singleton.AddMoney(GiftQueue.GiftSource.Friend, 40, "Ann");
        // The gift needs some frames to be noticed. Both buttons are then hidden, and selecting a
        // tournament, which showed its button earlier in this test, no longer does so.
        w.T.Step(30);
        Assert.Equal((false, false), Shown(w));
        w.Hub.Map.SelectTournament(0);
        Assert.Equal((false, false), Shown(w));
    }

    [Fact]
    public void The_tournament_button_takes_its_press_over_the_map_and_opens_the_standings()
    {
        using var w = Hub();
        var identity = KVServiceGameCenter.singleton;
        identity.m_strPlayerId = "1000001";
        identity.m_strPlayerAlias = "Me";
        w.Hub.Map.SelectTournament(0);
        w.Tap("BtnGCTournaments");
        // The wait covers the fade from the hub to the standings. The tap must have reached the
        // button and not the map beneath it, or the hub would still be visible.
        w.T.StepSeconds(1.5f);
        Assert.True(w.Manager.GetDialog(DialogMobileTournamentGC.DialogName)?.Visible);
        Assert.False(w.Hub.Visible);
    }

    /// <summary>
    /// Arrival and selection follow different rules: while waiting for the second update the
    /// arrival shows the social button, yet selecting a normal stage hides it again. The tournament
    /// button stays hidden throughout, as a normal stage is selected.
    /// </summary>
    [Theory]
    // tutorial status, social button after the arrival, after selecting a normal node
    [InlineData(SaveGame.ETutorialStatus.FIRST_PLAY, false, false)]
    [InlineData(SaveGame.ETutorialStatus.WAITING_FOR_SECOND_UPDATE, true, false)]
    [InlineData(SaveGame.ETutorialStatus.COMPLETED, true, true)]
    public void The_tutorial_decides_whether_the_arrival_and_the_selections_show_the_social_button(
        SaveGame.ETutorialStatus tutorial, bool afterArrival, bool afterSelection)
    {
        using var w = Hub(tutorial);
        Assert.Equal((afterArrival, false), Shown(w));
        w.Hub.Map.SelectStage(0, true);
        Assert.Equal((afterSelection, false), Shown(w));
    }

    [Theory]
    // stage type stored, social and tournament button after a return from the extras (both start shown)
    [InlineData(GameSettings.EStageType.BONUS, true, true)]
    [InlineData(GameSettings.EStageType.NORMAL, true, false)]
    public void Back_from_the_extras_a_button_of_a_kept_type_keeps_its_state(GameSettings.EStageType type, bool social, bool tournament)
    {
        // Both buttons start shown and the return changes only what the stored type calls for. A
        // normal stage hides the tournament button, while a bonus stage belongs to neither button
        // and leaves both as they were. The flag and the stored selection must be in place before
        // the hub arrives.
        using var w = new HubWorld(() =>
        {
            SaveGame.TutorialStatus = SaveGame.ETutorialStatus.COMPLETED;
            PlayerPrefsWrapper.SetInt("SelectedStageType", (int)type);
            PlayerPrefsWrapper.SetInt("SelectedStage", 1);
            DialogMobileSelectStage.BackFromExtras = true;
        });
        Assert.Equal((social, tournament), Shown(w));
    }

    // ---- The standings ----

    private const string Answer = "{\"kvid\":[{\"id\":\"1000001\",\"al\":\"Me\",\"av\":1},{\"id\":\"a\",\"al\":\"Ann\",\"av\":2}," +
                                  "{\"id\":\"b\",\"al\":\"Bob\",\"av\":\"3\"},{\"id\":\"c\",\"al\":\"Cid\",\"av\":4}]," +
                                  "\"friends\":[\"a\",300,\"1000001\",500,\"a\",900]," +
                                  "\"regional\":[\"b\",800,\"1000001\",500],\"local_surrounding\":[\"c\",510,\"1000001\",500]," +
                                  "\"global\":[\"c\",2000,\"b\",800,\"b\",700,\"1000001\",500,\"a\",300]}";

    /// <summary>
    /// Opens the standings as player 1000001 and waits, for at most 120 frames, until the dialog is
    /// active before handing over the answer. The identity comes first because the pages mark the
    /// player's own row by that id. The two extra frames let the rows be built before a test reads
    /// them.
    /// </summary>
    private static DialogMobileTournamentGC OpenStandings(HubWorld w)
    {
        var identity = KVServiceGameCenter.singleton;
        identity.m_strPlayerId = "1000001";
        identity.m_strPlayerAlias = "Me";
        w.Manager.ShowDialog(DialogMobileTournamentGC.DialogName);
        var d = (DialogMobileTournamentGC)w.Manager.GetDialog(DialogMobileTournamentGC.DialogName)!;
        w.T.StepUntil(() => d.IsActive, 120);
        d.EvRetrieveTournamentAllScoresCompleted(true, Answer);
        w.T.Step(2);
        return d;
    }

    /// <summary>
    /// The rank's text is read even when its label is switched off, so a row without a visible rank
    /// still yields a text. Compare `RankShown` first; the text matters to the reader only when
    /// that is true.
    /// </summary>
    private static IEnumerable<(string Id, bool RankShown, string Rank)> Rows(RankingMover.PageData page) =>
        page.m_vFriendsSlot.Select(r => (r.FriendID, r._FriendIndex!.GameObject.ActiveSelf, r._FriendIndex.Text));

    [Fact]
    public void The_standings_push_prompt_opens_after_the_fade_from_the_second_showing_it_shares_with_the_friends_list()
    {
        using var w = Hub();
        // The stored count of 1 makes this opening the second showing, the one at which the prompt
        // becomes due.
        PlayerPrefsWrapper.SetInt(DialogMobileGameCenter.PushCountKey, 1); // the friends list was shown once
        FadeScreen.singleton.SetVisble(true);
        var d = OpenStandings(w);
        Assert.False(d.IsPushPromptVisible); // not while the screen is black
        FadeScreen.singleton.Visible = false;
        w.T.StepSeconds(1f);
        Assert.True(d.IsPushPromptVisible);
        // The prompt is recorded as shown and the count has gone from 1 to 2, under the same keys
        // the friends list uses.
        Assert.Equal((1, 2), (PlayerPrefsWrapper.GetInt(DialogMobileGameCenter.PushShownKey, 0), PlayerPrefsWrapper.GetInt(DialogMobileGameCenter.PushCountKey, 0)));

        // Under the prompt only its buttons answer; the back key closes the prompt, not the standings.
        var back = d.GetDialogComponent("BtnBack")!;
        w.Tap(back);
        d.EvKeyESCPressed();
        w.T.StepSeconds(0.5f);
        // Neither the tap on the back button nor the back key may have closed the standings: the
        // tap was swallowed by the prompt, and the key was spent on closing it.
        Assert.True(d.Visible && !d.Leaving);
        Assert.False(d.IsPushPromptVisible);

        // Opened by hand this time, since the automatic showing has been used up.
        d.ShowPushPrompt();
        bool raised = false;
        DialogMobileTournamentGC.EventButtonRegisterToPushPressed += () => raised = true;
        w.Tap(d.GetDialogComponent(DialogMobileGameCenter.BtnPushYesName)!);
        Assert.Equal(1, PlayerPrefsWrapper.GetInt(DialogMobileGameCenter.PushAllowedKey, 0));
        // The choice is stored at once, but input stays locked while the prompt closes. After 0.6
        // s input is back, the event has been raised and the prompt is gone.
        Assert.False(GameInput.IsActive);
        w.T.StepSeconds(0.6f);
        Assert.True(GameInput.IsActive && raised);
        Assert.False(d.IsPushPromptVisible);

        // Opened once, it never opens by itself again.
        d.HideDialog();
        w.T.StepSeconds(0.5f);
        OpenStandings(w);
        w.T.StepSeconds(1f);
        Assert.False(d.IsPushPromptVisible);
    }

    [Fact]
    public void One_answer_fills_the_world_country_and_friends_pages_with_one_row_per_player()
    {
        using var w = Hub();
        var d = OpenStandings(w);
        var pages = d._RankingMover!._Pages;

        Assert.Null(d.StatusShown);
        // The answer gives b twice, with 800 and then 700. Only the first counts, so the player is
        // third and not fourth.
        Assert.Equal(new[] { ("c", true, "01"), ("b", true, "02"), ("1000001", true, "03"), ("a", true, "04") }, Rows(pages[0]));
        // The country's top, a blank row, then the neighbourhood without ranks (the player already has his row).
        Assert.Equal(new[] { ("b", true, "01"), ("1000001", true, "02"), ("", false, "02"), ("c", false, "01") },
            Rows(pages[1]).Select(r => r.Id.Length == 0 ? ("", false, "02") : r));
        // Friends are sorted by score and a repeated id keeps its first value: a stays at 300
        // behind the player's 500. Had the later 900 been taken, a would lead.
        Assert.Equal(new[] { ("1000001", true, "01"), ("a", true, "02") }, Rows(pages[2]));
        // The player's own row is yellow; the sign-in panel ends the friends list while the services are signed out.
        var mine = pages[0].m_vFriendsSlotDictionary["1000001"];
        Assert.Equal(pages[0]._PlayerNameColor, mine._FriendName!.Color);
        Assert.Same(d._PanelSocialAndroid!.GetComponent<Noctaris.UI.Lists.KVScrollableItem>(), pages[2]._Scroll!.m_vItems[^1]);
    }

    [Fact]
    public void The_friends_pages_sign_in_panel_follows_the_game_service_and_its_sign_out_button_signs_out()
    {
        using var w = Hub();
        // Signed in before the dialog opens, so the panel has to take up the state it finds and
        // not wait for a change.
        KVGameCenterWrapper.singleton.PlatformLogIn();
        var d = OpenStandings(w);
        var panel = d._PanelSocialAndroid!;
        // Signed in: no invitation to sign in and no score block; only the sign-out button can be pressed.
        Assert.True(panel.IsShown);
        Assert.False(panel._RootText!.ActiveSelf);
        Assert.False(panel._RootScore!.ActiveSelf);
        Assert.False(panel._BtnLogInGooglePlus!.Enabled);
        Assert.True(panel._BtnLogOutGooglePlus!.Enabled);

        // The panel must turn round on the sign-out itself; no new answer or reopening comes
        // between this call and the checks.
        d.EvBtnLogOutFromGPlusPressed();
        Assert.False(KVGameCenterWrapper.singleton.PlatformIsLoggedIn);
        Assert.True(panel._RootText.ActiveSelf);
        Assert.True(panel._RootScore.ActiveSelf);
        Assert.True(panel._BtnLogInGooglePlus.Enabled);
    }

    /// <summary>
    /// A failed request without a network is told apart from an answer that was received but holds
    /// no players. Scores for an unnamed player do not help, and unreadable text counts as an
    /// answer without players.
    /// </summary>
    [Theory]
    [InlineData(false, "{\"kvid\":[]}", "NoInternet")]
    [InlineData(true, "{\"kvid\":[],\"global\":[\"a\",5]}", "NoPlayers")]
    [InlineData(true, "not an answer", "NoPlayers")]
    public void An_answer_without_players_shows_its_caption(bool ok, string text, string caption)
    {
        using var w = Hub();
        var d = OpenStandings(w);
        // Forced only now, after the standings have opened with a good answer, so the caption has
        // to replace pages that were already filled.
        if (caption == "NoInternet") Network.ForceReachability(Reachability.NotReachable);
        d.EvRetrieveTournamentAllScoresCompleted(ok, text);
        w.T.Step(2);
        Assert.Equal(caption, d.StatusShown?.Name);
    }

    [Fact]
    public void An_empty_country_page_says_why_and_a_filled_one_says_nothing()
    {
        using var w = Hub();
        var d = OpenStandings(w);
        Assert.False(d._CountryEmpty!.ActiveSelf || d._NoCountry!.ActiveSelf);

        d.EvRetrieveTournamentAllScoresCompleted(true, "{\"kvid\":[{\"id\":\"1000001\",\"al\":\"Me\",\"av\":1}],\"friends\":[\"1000001\",500]," +
                                                       "\"regional\":[],\"local_surrounding\":[],\"global\":[\"1000001\",500]}");
        w.T.Step(2);
        // The region depends on where the test runs, so the expected message is derived from it.
        // Exactly one of the two captions must show: no country known, or a known country with no
        // entries.
        bool noCountry = KVLeaderboards.region.Length == 0;
        Assert.Equal((!noCountry, noCountry), (d._CountryEmpty!.ActiveSelf, d._NoCountry!.ActiveSelf));
        Assert.Empty(d._RankingMover!._Pages[1].m_vFriendsSlot);
    }

    [Fact]
    public void Where_the_game_server_gave_nothing_a_caption_says_why_with_a_retry_that_asks_again()
    {
        using var w = Hub();
        var d = OpenStandings(w);
        var retry = d._BtnRetry!;
        Assert.False(retry.ActiveSelf);

        // The same failed answer is given twice and only the reachability changes between them, so
        // the caption follows the network's state and not the error text. The retry is offered in
        // both cases.
        d.EvRetrieveTournamentAllScoresCompleted(false, "www.error = Connection refused");
        Assert.Equal(("NoServer", true), (d.StatusShown?.Name, retry.ActiveSelf));
        Network.ForceReachability(Reachability.NotReachable);
        d.EvRetrieveTournamentAllScoresCompleted(false, "www.error = Connection refused");
        Assert.Equal(("NoInternet", true), (d.StatusShown?.Name, retry.ActiveSelf));

        // Back online, the retry asks for the scores again: "updating", the retry gone until the answer.
        Network.ForceReachability(Reachability.ViaLocalNetwork);
        KVServiceGameCenter.singleton.AddAppFriend("a", "Ann", 2, announce: false);
        d.Retry();
        Assert.Equal(("Updating", false), (d.StatusShown?.Name, retry.ActiveSelf));
        d.EvRetrieveTournamentAllScoresCompleted(true, Answer);
        w.T.Step(2);
        // A null name means that no caption is left: the answer with players has cleared
        // "Updating" and has not brought the retry back.
        Assert.Equal((null, false), (d.StatusShown?.Name, retry.ActiveSelf));
    }

    [Fact]
    public void The_switch_signs_in_on_a_tap_and_out_when_dragged_back_and_the_standings_start_again_signed_out()
    {
        using var w = Hub();
        var service = KVGameCenterWrapper.singleton;
        // Signed out first, so that the switch opens at 0 and the tap has something to turn on.
        service.PlatformLogOut();
        var d = OpenStandings(w);
        var knob = d._AndroidSwitcherGPlus!;
        Assert.Equal(0f, d.SwitchValue);

        w.Tap(knob);
        w.T.Step(2);
        Assert.True(service.PlatformIsLoggedIn);
        Assert.Equal(1f, d.SwitchValue);

        // Dragged back past its middle: off, the identity is forgotten and the signed-out panel shows.
        w.Drag(w.ScreenOf(knob), new Vector2(-90f, 0f), 8);
        w.T.Step(3);
        Assert.False(service.PlatformIsLoggedIn);
        Assert.False(KVServiceGameCenter.singleton.IsLoggedIn);
        Assert.Equal(0f, d.SwitchValue);
        Assert.True(d._PanelSocialAndroid!.IsShown);
        Assert.True(d._PanelSocialAndroid._BtnLogInGooglePlus!.Enabled);

        // The panel's own buttons do the same; each does nothing where the service already is.
        d.EvBtnLogOutFromGPlusPressed();
        // The service is already signed out here, so the press must leave the switch at 0; the
        // sign-in press after it does change the state and moves the switch to 1.
        Assert.Equal(0f, d.SwitchValue);
        d.EvBtnLogInToGPlusPressed();
        Assert.True(service.PlatformIsLoggedIn);
        Assert.Equal(1f, d.SwitchValue);
    }

    [Theory]
    [InlineData(Noctaris.TextAudio.ELanguageID.ENGLISH, false)]
    [InlineData(Noctaris.TextAudio.ELanguageID.JAPANESE, false)]
    [InlineData(Noctaris.TextAudio.ELanguageID.ARABIC, true)]
    public void In_arabic_the_header_and_the_bottom_buttons_read_from_the_right_and_the_switch_still_slides_on_its_track(
        Noctaris.TextAudio.ELanguageID language, bool mirrored)
    {
        using var w = new HubWorld(() =>
        {
            SaveGame.TutorialStatus = SaveGame.ETutorialStatus.COMPLETED;
            // The language is forced before the hub is built, because the dialogs lay themselves
            // out for the language they find.
            Noctaris.TextAudio.LocalizationManager.ForcedLanguage = language;
        });
        KVGameCenterWrapper.singleton.PlatformLogOut();
        var d = OpenStandings(w);
        // Multiplying positions by the sign lets one comparison serve both directions. With back
        // at 2 and the boards button at -2, the mirrored check reads -2 < 2, so "smaller" means
        // "nearer the reader's start".
        float sign = mirrored ? -1f : 1f;
        Assert.Equal(mirrored, d.IsMirrored);
        var back = d.GetDialogComponent("BtnBack")!.Transform;
        var boards = d.GetDialogComponent("BtnGameCenter")!.Transform;
        // Back first for the reader; the boards button's icon before its label.
        Assert.True(sign * back.Position.X < sign * boards.Position.X);
        Assert.True(sign * boards.Find("Icon")!.Position.X < sign * boards.Find("Label")!.Position.X);
        var label = boards.Find("Label")!.GameObject.GetComponent<TextMesh>()!.Bounds;
        // The label must fit within 1.1 units either side of the button's centre, whichever side
        // the icon takes; the message prints the real extent when a translation is too wide.
        Assert.True(label.Min.X >= boards.Position.X - 1.1f && label.Max.X <= boards.Position.X + 1.1f, $"{label.Min.X}..{label.Max.X}");

        // The caption, then its switch, from the reader's start; the caption stays on the dialog.
        var caption = d.Transform.Find("GameService")!.GameObject.GetComponent<TextMesh>()!;
        var track = d.Transform.Find("SwitcherGPlusTrack")!;
        var knob = d._AndroidSwitcherGPlus!;
        Assert.True(sign * caption.Bounds.Center.X < sign * track.Position.X);
        float mid = d.Transform.Position.X;
        Assert.True(caption.Bounds.Min.X >= mid - 2.8f && caption.Bounds.Max.X <= mid + 2.8f, $"{caption.Bounds.Min.X}..{caption.Bounds.Max.X}");
        // Relative to the dialog's middle the track lies on the side where the reader's line ends:
        // right normally, left when mirrored.
        Assert.True(sign * (track.Position.X - mid) > 0f);
        // Off at the track's left end, on at its right end, in every language.
        Assert.Equal(track.Position.X - 0.3f, knob.Transform.Position.X, 3);
        w.Tap(knob);
        w.T.Step(2);
        Assert.Equal(1f, d.SwitchValue);
        // The knob travels 0.6 units from left to right even in the mirrored layout. Only the
        // track's place is mirrored, not the meaning of its ends.
        Assert.Equal(track.Position.X + 0.3f, knob.Transform.Position.X, 3);
    }

    /// <summary>
    /// Drags and lets go, then runs 90 frames so that the glide is over before the selected page is
    /// read.
    /// </summary>
    private static void Release(HubWorld w, Vector2 from, Vector2 by, int steps = 6)
    {
        w.Drag(from, by, steps);
        w.T.Step(90);
    }

    [Fact]
    public void The_pages_turn_by_swipes_flicks_keys_and_dots_and_stop_at_the_ends()
    {
        using var w = Hub();
        var d = OpenStandings(w);
        var mover = d._RankingMover!;
        // The gestures start 40 pixels off the mover's centre, and `third` is 180 pixels, a third
        // of a 540-pixel width.
        var at = w.ScreenOf(mover) + new Vector2(0, 40);
        const float third = 540f / 3f;

        // A flick below the drag's threshold still turns the page its way; a mostly vertical one does not.
        Release(w, at, new Vector2(-40, 0));
        Assert.Equal(1, mover.SelectedPage);
        // With 60 pixels of vertical against 20 of horizontal movement the gesture is not a page
        // turn, so the page stays at 1.
        Release(w, at, new Vector2(-20, 60));
        Assert.Equal(1, mover.SelectedPage);
        Release(w, at, new Vector2(third, 0));
        Assert.Equal(0, mover.SelectedPage);
        // A rightward flick on the first page keeps it, and the drag stops short of the page's edge.
        w.Drag(at, new Vector2(2 * third, 0), 8, release: false);
        // The finger is still down, so this reads the position in mid-drag. The pages do follow,
        // by more than 0.1, but no further than the drag limit allows, with a small margin for
        // rounding.
        Assert.InRange(mover._Root!.LocalPosition.X, mover.PageX(0) + 0.1f, mover.PageX(0) + mover._MinMaxDrag.X + 1e-3f);
        w.T.Input.TouchUp(2);
        w.T.Step(90);
        Assert.Equal(0, mover.SelectedPage);
        Assert.Equal(mover.PageX(0), mover._Root.LocalPosition.X, 3);

        // The arrow keys step a page, and the dot's light moves before the glide ends.
        w.T.Input.PressKey(KeyCode.Right);
        // Gathers over the whole glide whether the new page's dot was ever lit while the pages
        // were still moving; a check after the loop alone could not tell.
        bool litWhileGliding = false;
        for (int i = 0; i < 90; i++)
        {
            w.T.Step();
            litWhileGliding |= mover.LitPage == 1 && mover.Gliding;
        }
        Assert.True(litWhileGliding);
        Assert.Equal((1, false), (mover.SelectedPage, mover.Gliding));
        // Dots are named from 1 and pages are counted from 0, so the third dot leads to page 2,
        // the last one.
        w.Tap(d.GetDialogComponent("Dot_3")!);
        w.T.Step(90);
        Assert.Equal(2, mover.SelectedPage);
        Release(w, at, new Vector2(-third, 0));
        Assert.Equal(2, mover.SelectedPage);
        w.Key(KeyCode.Left);
        w.T.Step(90);
        Assert.Equal(1, mover.SelectedPage);
        Assert.True(mover._Pages[1]._DotOnOff[0]!.ActiveSelf);
        Assert.False(mover._Pages[2]._DotOnOff[0]!.ActiveSelf);

        // The mouse drags the pages as a finger does.
        w.T.Input.SetPointer(at);
        w.T.Input.PointerButton(0, true);
        w.T.Step();
        // Six moves of 40 pixels, one per frame, drag 240 pixels to the left and lead from page 1
        // to page 2. Moving in steps lets the mover see a drag and not a jump.
        for (int i = 1; i <= 6; i++)
        {
            w.T.Input.SetPointer(at - new Vector2(i * 40, 0));
            w.T.Step();
        }
        w.T.Input.PointerButton(0, false);
        w.T.Step(90);
        Assert.Equal(2, mover.SelectedPage);
    }

    // ---- The tournament details ----

    private static PopUpTournamentsDetails Details(HubWorld w) => w.PopUp._PopUpTournamentsDetails!;

    /// <summary>
    /// `appFriends` includes the player: 3 means the player plus two friends, which is why the loop
    /// starts at 1. The order matters. The sign-in and its failing log-in must be over before the
    /// identity is set, and the timetable must be known before the hub is initialised, the
    /// tournament selected and its details shown.
    /// </summary>
    private static HubWorld SignedInWithFriends(int appFriends, bool online = true)
    {
        var w = Hub();
        w.T.World.RegisterScene("Stage_Tournament1", _ => { });
        Network.ForceReachability(online ? Reachability.ViaLocalNetwork : Reachability.NotReachable);
        KVGameCenterWrapper.singleton.PlatformLogIn();
        // The log-in the sign-in starts fails without a server; waited out, it cannot clear the identity set here.
        RequestSettling.Settle(w.T, 20);
        var identity = KVServiceGameCenter.singleton;
        identity.m_strPlayerId = "1000001";
        identity.m_strPlayerAlias = "Me";
        identity.SetAppFriend(new KVServiceFriendData("1000001", "Me", 0));
        for (int i = 1; i < appFriends; i++) identity.SetAppFriend(new KVServiceFriendData("20000" + i, "Friend" + i, 0));
        Tournament.singleton.OnServerData(true, Running);
        w.Hub.InitDialog();
        w.Hub.Map.SelectTournament(0);
        w.Hub.Details.ShowStageDetails();
        w.T.Step(30);
        return w;
    }

    [Fact]
    public void The_details_show_the_panel_of_the_first_thing_missing()
    {
        // The conditions are tested in order: first the network, then three app friends, the
        // player among them. Only the last world meets both and shows the unlocked panel with its
        // countdown.
        using (var w = SignedInWithFriends(3, online: false))
            Assert.Equal("NoInternet", Details(w).PanelShown?.Name);
        using (var w = SignedInWithFriends(2))
        {
            var p = Details(w);
            Assert.Equal("FriendsRequired", p.PanelShown?.Name);
            Assert.Equal("2 / 3", p._TextCurrentNumFriends!.Text);
            // Two of three friends fill two thirds of the bar, which grows along its height.
            Assert.Equal(2f / 3f, p._UnlockProgressBar!.LocalScale.Y, 4);
            Assert.Contains("3", p._TextNumFriendsDescription!.Text);
        }
        using (var w = SignedInWithFriends(3))
        {
            var p = Details(w);
            Assert.Equal("Unlocked", p.PanelShown?.Name);
            Assert.Equal("01:00:00", p._TextMeshTimer!.Text);
        }
    }

    [Fact]
    public void The_countdown_keeps_time_behind_the_standings_and_catches_up_the_frame_it_is_back()
    {
        using var w = SignedInWithFriends(3);
        var timer = Details(w)._TextMeshTimer!;
        Assert.Equal("01:00:00", timer.Text);

        w.Tap("BtnGCTournaments");
        w.T.StepSeconds(1.5f);
        var standings = (DialogMobileTournamentGC)w.Manager.GetDialog(DialogMobileTournamentGC.DialogName)!;
        Assert.True(standings.Visible);
        // This advances the wall clock alone, without running frames, while the standings cover
        // the details. The countdown must be worked out anew from the time and not summed from
        // frames.
        w.T.Clock.Advance(TimeSpan.FromSeconds(40));
        standings.Leave();
        w.T.StepSeconds(1.5f);
        Assert.True(w.Hub.Visible);
        // The wall clock moved 40 s behind the standings (the fades run on the frame clock).
        Assert.Equal("00:59:20", timer.Text);

        w.T.Clock.Advance(TimeSpan.FromSeconds(5));
        w.T.Step();
        // One frame is enough after the clock moves: 00:59:20 less 5 s.
        Assert.Equal("00:59:15", timer.Text);
    }

    [Theory]
    // the player's place (0-based, -1 not on the board) among n friends -> the ranks the rows show, and the separator
    [InlineData(2, 6, "1 2 3 4", false)]
    [InlineData(4, 6, "1 4 5 6", true)]
    [InlineData(5, 6, "1 4 5 6", true)]
    [InlineData(-1, 2, "1 2", false)]
    public void The_four_rows_show_the_leader_and_the_players_neighbours(int place, int count, string ranks, bool separated)
    {
        using var w = SignedInWithFriends(3);
        var p = Details(w);
        // Opening the details may already have sent requests, so the later checks compare with
        // this count and not with zero.
        int requests = p.RequestsSent;
        var data = p.GetSelectedTournament();
        data.m_strLeaderboardID = "tboard:GLOB";
        // Scores fall by 100 per place, so six entries run from 600 to 100 and the order of the
        // array is the ranking. The player's id goes in at `place`; the other ids belong to nobody
        // in the friends list. A place of -1 matches no index and leaves the player out.
        var entries = Enumerable.Range(0, count).Select(i =>
            $"{{\"id\":\"{(i == place ? "1000001" : "30000" + i)}\",\"alias\":\"x\",\"avatar\":\"1\",\"score\":{(count - i) * 100}}}");
        string answer = "[\"tboard:GLOB\",[" + string.Join(",", entries) + "]]";
        p.EvRetrieveFriendsDataSuccess(answer);
        p.EvRetrieveFriendsDataSuccess(answer); // read twice, taken once
        Assert.Equal(count, data.m_vFriendsLeaderboardsList.Count);

        // Rows whose rank label is off are unused and left out: with two entries only two of the
        // rows count.
        var shown = p._FriendsList.Where(s => s._Rank!.GameObject.ActiveSelf).Select(s => s._Rank!.Text);
        Assert.Equal(ranks, string.Join(" ", shown));
        // The separator marks a gap after the leader. For place 4 of 6 the rows are 1 and then 4 5
        // 6, so ranks 2 and 3 are skipped; for place 2 the neighbours are 2 3 4 and follow on
        // directly. In last place the three rows move up to end with the player.
        Assert.Equal(separated, p._RootFirstPlaceSeparator!.ActiveSelf);
        // Friends the player no longer has show as "PLAYER"; the player's own row keeps his name.
        Assert.Contains("PLAYER", p._FriendsList.Select(s => s._Alias!.Text));
        if (place >= 0) Assert.Contains("ME", p._FriendsList.Select(s => s._Alias!.Text));

        // Shown again, the tournament uses the kept list; a new friend makes it ask again.
        p.Show(w.Hub.Map._TournamentStages[0]);
        Assert.Equal(requests, p.RequestsSent);
        p.ResetAllLeaderboards();
        p.Show(w.Hub.Map._TournamentStages[0]);
        // Dropping the kept lists costs exactly one new request, and the `Show` before it cost
        // none.
        Assert.Equal(requests + 1, p.RequestsSent);
    }

    [Fact]
    public void The_map_tiles_rings_show_the_share_left_in_every_state_offline_too()
    {
        using var w = Hub();
        // Kept offline for the whole test: the timetable is handed over directly below, and the
        // ring must then run on the clock alone.
        Network.ForceReachability(Reachability.NotReachable);
        w.T.Step(2);
        var timers = w.Hub.Map._TournamentStages.Select(t => t._Root!.GetComponentInChildren<TournamentTimer>(includeInactive: true)!).ToArray();
        Assert.Equal([Tournament.ETourtnamentType.NORMAL, Tournament.ETourtnamentType.CHRISTMAS], timers.Select(t => t._TournamentType));
        // No timetable: nothing left of a one-second interval, half a turn; drawn on the tile as it stands.
        Assert.True(timers[0].GameObject.ActiveInHierarchy);
        Assert.Equal(0.5f, timers[0].Offset.X, 4);

        // Running, an hour left of two: the running ring's offset is the share left less one half.
        Tournament.singleton.OnServerData(true, Running);
        w.T.Step();
        Assert.Equal(0f, timers[0].Offset.X, 3);
        w.T.Clock.Advance(TimeSpan.FromMinutes(30));
        w.T.Step();
        // Half an hour left of two is a share of 0.25, and less one half that gives -0.25. A
        // single frame after the clock moves is enough to redraw it.
        Assert.Equal(-0.25f, timers[0].Offset.X, 3);
    }

    /// <summary>
    /// Rounding up keeps the display from reaching zero while time remains: 59.1 s counts as 60. A
    /// whole value such as 3600 is not raised. 93784.2 s becomes 93785, which is one day (86400)
    /// and 7385 s, or 2 h 3 min 5 s, and the day adds a fourth field in front.
    /// </summary>
    [Theory]
    [InlineData(59.1, "00:01:00")]
    [InlineData(3600.0, "01:00:00")]
    [InlineData(93784.2, "01:02:03:05")]
    public void The_countdown_rounds_up_and_shows_days_from_one_day_on(double seconds, string text) =>
        Assert.Equal(text, PopUpTournamentsDetails.FormatCountdown(TimeSpan.FromSeconds(seconds)));
}
