/*
 * Drives the friends hub, the registration gate, the add-friend dialog and the score comparison
 * inside a hub world, with simulated touches and keys. The constructor routes web requests to a
 * scripted server and creates the game service, identity and friends components that the dialogs
 * use. A typical test scripts the server's answers first, then opens a dialog, lets the requests
 * settle and reads the dialog's widgets and the identity. Much of the state lies in singletons,
 * preferences and static events, so the order matters: language, reachability, preferences and
 * answers are set before the step that reads them.
 */
using System.Numerics;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Inputs;
using Noctaris.Engine.Web;
using Noctaris.Friends;
using Noctaris.Game.Tests.Hub;
using Noctaris.Game.Tests.Online;
using Noctaris.Online;
using Noctaris.Social;
using Noctaris.SocialPlatform;
using Noctaris.TestSupport;
using Noctaris.UI;

namespace Noctaris.Game.Tests.Social;

/// <summary>The base game service, which can be held in its sign-in and then fail.</summary>
public sealed class HeldGameService : KVGameCenterWrapper
{
    /// <summary>
    /// Must be set before PlatformLogIn is called; it then leaves the sign-in pending until Fail
    /// ends it.
    /// </summary>
    public bool Hold;
    public string Alias = "Me";

    /// <summary>
    /// Empty until the platform sign-in has succeeded. Setting Alias to an empty string gives a
    /// player who is signed in but has no name, which is what leads the gate to ask for one.
    /// </summary>
    public override string PlayerAlias => PlatformIsLoggedIn ? Alias : "";

    public override void PlatformLogIn()
    {
        // Raises only the in-progress flag and skips the base sign-in, so neither success nor
        // failure is reported.
        if (Hold) m_bIsLoggingIn = true;
        else base.PlatformLogIn();
    }

    /// <summary>
    /// Ends a held sign-in by running the inherited failure handling, so the dialogs react as they
    /// do to a failure of the platform itself.
    /// </summary>
    public void Fail(string text) => EvPlatformPlayerLogInFailed(text);
}

/// <summary>The social screens in the shipped hub, headless, with a scripted game server.</summary>
public sealed class SocialScreensTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the hub world already exists when the
    /// services are added to it. The callback marks the tutorial as completed.
    /// </summary>
    private readonly HubWorld _w = new(() => SaveGame.TutorialStatus = SaveGame.ETutorialStatus.COMPLETED);
    private readonly ScriptedServer _server = new();
    private readonly KVServiceGameCenter _identity;
    private readonly HeldGameService _service;

    public SocialScreensTests()
    {
        OnlineSettings.Configure(OnlineFixture.Root, OnlineFixture.Salt);
        // Set before the service components are created, so that whatever they request already
        // goes to the script.
        NetTransporter.HttpHandler = _server;
        var go = new GameObject("Services");
        _service = go.AddComponent<HeldGameService>();
        _identity = go.AddComponent<KVServiceGameCenter>();
        go.AddComponent<FriendsManager>();
        // Gives the new components a frame before a test touches them.
        _w.T.Step();
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Writes the identity's fields directly, so no registration request is needed. The default id
    /// is the one OpenHubWithFriends gives to the player's own row; the two must stay equal for
    /// that row to be recognised.
    /// </summary>
    private void SignIn(string id = "1000001", string alias = "Me")
    {
        _identity.m_strPlayerPlatformId = "gs-me";
        _identity.m_strPlayerId = id;
        _identity.m_strPlayerAlias = alias;
    }

    private void Settle() => RequestSettling.Settle(_w.T, 20);

    /// <summary>
    /// Steps 1.5 seconds so that the change of dialogs is over, then requires the named dialog to
    /// be visible and the fade screen gone. Taps that follow therefore meet the dialog and not a
    /// transition. A dialog that was not created comes back as null and fails at the first
    /// assertion.
    /// </summary>
    private T Shown<T>(string name) where T : TDialog
    {
        _w.T.StepSeconds(1.5f);
        var d = (T?)_w.Manager.GetDialog(name);
        Assert.NotNull(d);
        Assert.True(d!.Visible);
        Assert.False(FadeScreen.singleton.Visible);
        return d;
    }

    private static KVServiceFriendData Entry(string id, string alias, long score, int rank) =>
        new(id, alias, 3) { Value = score, Rank = rank };

    /// <summary>
    /// Opens the hub from its button and fills it with made-up rows. Row i scores 5000 - i with
    /// rank i + 1, and a friend's id is 20000 plus two digits, so row 2 is 2000002. With playerAt 9
    /// the own row has rank 10 and score 4991.
    /// </summary>
    private DialogMobileGameCenter OpenHubWithFriends(int count, int playerAt)
    {
        SignIn();
        _server.Answer("get_highscoresKVID", "[]");
        _w.Tap(ButtonMobileGameCenter.ControlName);
        var hub = Shown<DialogMobileGameCenter>(DialogMobileGameCenter.DialogName);
        // The hub's own requests must be finished before FillList, or a late answer could replace
        // the rows given here.
        Settle();
        var list = new List<KVServiceFriendData>();
        for (int i = 0; i < count; i++)
            list.Add(i == playerAt ? Entry("1000001", "Me", 5000 - i, i + 1) : Entry("20000" + i.ToString("D2"), "Friend " + i, 5000 - i, i + 1));
        // Friends are also entered in the identity, because the deletion tests check that they
        // disappear from it. The player's own id is left out: he is a row of the list but not his
        // own friend.
        foreach (var f in list.Where(f => f.Id != "1000001")) _identity.AddAppFriend(f.Id, f.Alias, 3, announce: false);
        hub.FillList(list);
        _w.T.Step();
        return hub;
    }

    /// <summary>
    /// Follows one player from the hub button through the gate to the friends list. Signed out, the
    /// button leads to the gate; once the identity is registered, the gate gives way to the hub
    /// dialog without another tap on the hub button.
    /// </summary>
    [Fact]
    public void A_signed_out_player_goes_through_registration_and_a_signed_in_one_straight_to_the_friends()
    {
        _w.Tap(ButtonMobileGameCenter.ControlName);
        var gate = Shown<DialogMobileRetrieveKVId>(DialogMobileRetrieveKVId.DialogName);
        Assert.Equal(DialogMobileRetrieveKVId.EState.NotLoggedInToGC, gate.State);
        Assert.Equal("000 000 000", gate._TxtYourScore!.Text);
        Assert.False(_w.Hub.Visible);

        // The sign-in button signs in to the game service; the identity registers and the gate moves on.
        _server.Answer("create_kvid", "{\"kvid\":\"1000001\",\"secret\":\"" + new string('a', 64) + "\"}");
        // One answer serves two look-ups, told apart by the table named in the request: the auths
        // table has no entry yet, while the other returns the player's record. The record is a
        // JSON string inside a JSON array, hence the double escaping.
        _server.Answer("hashtable_mget", r => (System.Net.HttpStatusCode.OK, r.Data.Contains(HerokuStatistics.AuthsTable)
            ? "[null]" : "[\"{\\\"id\\\":\\\"1000001\\\",\\\"al\\\":\\\"Me\\\",\\\"av\\\":\\\"0\\\"}\"]"));
        _server.Answer("get_highscoresKVID", "[]");
        _w.Tap(gate.GetDialogComponent(DialogMobileRetrieveKVId.BtnLogInToGCName)!);
        // The first settling covers sign-in and registration, the 1.5 seconds cover the change of
        // dialogs, and the second settling covers requests made once the hub is open.
        Settle();
        _w.T.StepSeconds(1.5f);
        Settle();
        Assert.True(_identity.IsLoggedIn);
        var hub = Shown<DialogMobileGameCenter>(DialogMobileGameCenter.DialogName);
        Assert.False(gate.Visible);
        Assert.False(hub._PanelSocial!.IsShown);

        // Back returns to the stage selection.
        _w.Key(KeyCode.Escape);
        _w.T.StepSeconds(1.5f);
        Assert.True(_w.Hub.Visible);
        Assert.False(hub.Visible);
    }

    [Fact]
    public void Offline_the_gate_says_so_with_a_retry_that_looks_for_the_connection_and_moves_on_when_it_is_back()
    {
        // Forced before the tap, because the gate chooses its state when it opens.
        Network.ForceReachability(Reachability.NotReachable);
        _w.Tap(ButtonMobileGameCenter.ControlName);
        var gate = Shown<DialogMobileRetrieveKVId>(DialogMobileRetrieveKVId.DialogName);
        Assert.Equal(DialogMobileRetrieveKVId.EState.NoInternet, gate.State);
        var retry = gate.GetDialogComponent(DialogMobileRetrieveKVId.BtnRetryOfflineName)!;
        Assert.True(retry.GameObject.ActiveInHierarchy);

        // Still offline: "please wait" while it looks, then the same panel again.
        _w.Tap(retry);
        Assert.Equal(DialogMobileRetrieveKVId.EState.PleaseWait, gate.State);
        // Four seconds are long enough for the search to give up, which the return to NoInternet
        // shows.
        _w.T.StepSeconds(4f);
        Assert.Equal(DialogMobileRetrieveKVId.EState.NoInternet, gate.State);

        // Back online while it looks: the gate goes on to what is missing next (the game-service sign-in).
        _w.Tap(retry);
        // The connection returns after the tap, while the search is running, so the gate has to
        // notice it during the wait and not at the moment of the tap.
        Network.ForceReachability(Reachability.ViaLocalNetwork);
        _w.T.StepSeconds(1f);
        Assert.False(gate.IsCheckingConnection);
        Assert.Equal(DialogMobileRetrieveKVId.EState.NotLoggedInToGC, gate.State);
    }

    /// <summary>
    /// Takes one gate through three outcomes in turn: no server, a refused name and an accepted
    /// name. The service is signed in with an empty alias and the server is down before the gate
    /// opens, so the first state is NoServer and not the sign-in panel.
    /// </summary>
    [Fact]
    public void A_player_without_a_name_is_asked_for_one_told_of_a_refusal_and_of_a_server_that_does_not_answer()
    {
        _service.Alias = "";
        _server.Down = true;
        _service.PlatformLogIn();
        _w.Tap(ButtonMobileGameCenter.ControlName);
        var gate = Shown<DialogMobileRetrieveKVId>(DialogMobileRetrieveKVId.DialogName);
        Settle();
        Assert.Equal(DialogMobileRetrieveKVId.EState.NoServer, gate.State);
        Assert.True(gate._FadeStateNoServer!.ActiveSelf);

        // The retry asks again; the player has no record and no name, so the gate asks for one.
        _server.Down = false;
        // A null entry means the server holds no record for this player, so no name can be taken
        // from there either.
        _server.Answer("hashtable_mget", "[null]");
        _w.Tap(gate.GetDialogComponent(DialogMobileRetrieveKVId.BtnRetryName)!);
        Settle();
        Assert.Equal(DialogMobileRetrieveKVId.EState.Register, gate.State);
        // The suggested name is Pilot with four digits, such as Pilot 0427.
        Assert.Matches("^Pilot [0-9]{4}$", gate.RegisterName);
        Assert.Equal(gate.RegisterName, gate._TxtRegisterName!.Text);
        // The suggestion goes into a name that other players can see, so it must not carry the
        // computer's name in any casing.
        Assert.DoesNotContain(Environment.MachineName, gate.RegisterName, StringComparison.OrdinalIgnoreCase);

        // A name the server refuses says so and keeps the panel; the next one is taken and kept.
        gate.SetRegisterName("Admin");
        // This reply is not the JSON object of a successful registration; the gate has to treat it
        // as a refusal and leave the identity signed out.
        _server.Answer("create_kvid", "alias error");
        _w.Tap(gate.GetDialogComponent(DialogMobileRetrieveKVId.BtnRegisterName)!);
        Settle();
        Assert.Equal(DialogMobileRetrieveKVId.EState.Register, gate.State);
        Assert.True(gate._TxtNameRefused!.ActiveSelf);
        Assert.False(_identity.IsLoggedIn);

        // The surrounding spaces are deliberate: the name must arrive as Nova, both in the
        // identity and in the preferences.
        gate.SetRegisterName("  Nova ");
        _server.Answer("create_kvid", "{\"kvid\":\"1000001\",\"secret\":\"" + new string('a', 64) + "\"}");
        _server.Answer("hashtable_mget", r => (System.Net.HttpStatusCode.OK, r.Data.Contains(HerokuStatistics.AuthsTable)
            ? "[null]" : "[\"{\\\"id\\\":\\\"1000001\\\",\\\"al\\\":\\\"Nova\\\",\\\"av\\\":\\\"0\\\"}\"]"));
        _server.Answer("get_highscoresKVID", "[]");
        _w.Tap(gate.GetDialogComponent(DialogMobileRetrieveKVId.BtnRegisterName)!);
        Settle();
        Assert.True(_identity.IsLoggedIn);
        Assert.Equal("Nova", _identity.PlayerAlias);
        // The scripted record also contains Nova, so the alias alone could have come from the
        // server. The stored preference shows that the chosen name was kept locally; a missing key
        // would give the empty default and fail.
        Assert.Equal("Nova", PlayerPrefsWrapper.GetString(KVGameCenterWrapper.ChosenNameKey, ""));
    }

    [Fact]
    public void A_failed_sign_in_shows_the_sign_in_panel_instead_of_updating_for_ever()
    {
        _service.Hold = true;
        _service.PlatformLogIn();
        // Creates the dialog through the manager instead of tapping the hub button, which would
        // lead a signed-out player to the gate.
        var hub = (DialogMobileGameCenter)_w.Manager.GetOrCreateDialog("Dialogs/" + DialogMobileGameCenter.DialogName, DialogMobileGameCenter.DialogName)!;
        hub.ShowDialogNow();
        Assert.True(hub._StateUpdating!.ActiveSelf);
        Assert.False(hub._PanelSocial!.IsShown);
        _service.Fail("cancelled by the player");
        Assert.False(hub._StateUpdating.ActiveSelf);
        Assert.True(hub._PanelSocial.IsShown);
        // The panel reads the score from the secure preference of normal stage 1, so it is written
        // before Refresh. 1234567 is padded to nine digits and grouped as 001 234 567.
        PlayerPrefsWrapper.SetLongSecure(GameSettings.GetStageNamePrefix(GameSettings.EStageType.NORMAL) + "1_HiS", 1234567);
        hub.Refresh();
        Assert.Equal("001 234 567", hub._PanelSocial._TxtYourScore!.Text);
    }

    /// <summary>
    /// Checks the own row's look and focus, then that a refill after a deletion stays where the
    /// deletion happened. Indices count from 0 and ranks from 1, so index 9 shows rank 10 and the
    /// score 5000 - 9 = 4991.
    /// </summary>
    [Fact]
    public void The_list_colours_and_focuses_the_players_row_and_deleting_keeps_the_place()
    {
        var hub = OpenHubWithFriends(12, playerAt: 9);
        Assert.Equal(12, hub.Rows.Count);
        Assert.Equal(9, hub.PlayerIndex);
        Assert.Equal(9, hub.FocusIndex);
        var own = hub.Rows[9];
        Assert.Equal("10", own._FriendIndex!.Text);
        Assert.Equal(hub._PlayerNameColor, own._FriendName!.Color);
        Assert.True(own._AvatarBgr!.ActiveSelf);
        Assert.NotEqual(hub._PlayerNameColor, hub.Rows[0]._FriendName!.Color);
        Assert.Equal("000 004 991", own._FriendScore!.Text);

        // The id is read first, because the row may no longer hold it after the deletion.
        string deleted = hub.Rows[4].FriendID;
        hub.DeleteRow(hub.Rows[4]);
        Assert.False(_identity.ContainAppFriend(deleted));
        // Rebuilds the list as a download would return it, without entry 4. The own row moves from
        // index 9 to 8, so a focus of 4 proves that the place of the deletion wins over the usual
        // focus on the player.
        var rest = Enumerable.Range(0, 12).Where(i => i != 4).Select(i => i == 9 ? Entry("1000001", "Me", 1, i) : Entry("20000" + i.ToString("D2"), "F", 1, i)).ToList();
        hub.FillList(rest);
        Assert.Equal(4, hub.FocusIndex);
    }

    private Vector2 ScreenOf(GUIFriend row) => _w.ScreenOf(row);

    /// <summary>
    /// Drags in ten steps and releases. The result can be read at once, since the row has had time
    /// to reach its closed or open end.
    /// </summary>
    private void Swipe(Vector2 from, float dx, float dy)
    {
        _w.Drag(from, new Vector2(dx, dy), 10);
        // The row runs to its end after the release.
        _w.T.StepSeconds(0.3f);
    }

    /// <summary>
    /// Runs through the gestures on one list, so each part starts from the rows as the previous
    /// part left them. Slide position 0 is closed and 1 is open. The player sits at row 0, which
    /// makes the other rows friends that can slide.
    /// </summary>
    [Fact]
    public void A_sideways_drag_opens_a_row_from_half_way_a_vertical_one_scrolls_and_a_tap_compares()
    {
        var hub = OpenHubWithFriends(10, playerAt: 0);
        _w.T.StepSeconds(0.5f);
        var row = (GUILeaderboardEntryGC)hub.Rows[2];
        var compared = new List<string>();

        // A drag held half way scrubs the content's move and the delete button's fade together.
        _w.Drag(ScreenOf(row), new Vector2(-50f, 0f), 10, release: false);
        // The position is compared with the animations' own values instead of a fixed number, so
        // the test holds wherever in the middle range the drag ends.
        float held = row.SlidePosition;
        Assert.InRange(held, 0.2f, 0.8f);
        Assert.Equal(held, row._AnimMoveScore!.FadeTime, 3);
        Assert.Equal(row._AnimFadeBtn!.Evaluate(held), row._AnimFadeBtn.Alpha, 3);
        Assert.True(row._BtnDelete!.GameObject.ActiveInHierarchy);
        // The drag above left the touch down; it has to be lifted and the row given time to move
        // before the next swipe begins.
        _w.T.Input.TouchUp(2);
        _w.T.StepSeconds(0.3f);
        // Collects each id and not just a flag, so that a comparison with the wrong friend or a
        // doubled one would show up in the list.
        DialogMobileGameCenter.EventPlayerSelectedToCompare += (id, _) => compared.Add(id);

        // A short sideways drag springs back; a long one stays open over the delete button.
        Swipe(ScreenOf(row), -40f, 0f);
        // Exact equality is meant: after a release the row rests precisely at one of its ends,
        // here 0 for 40 units and 1 for 110.
        Assert.Equal(0f, row.SlidePosition);
        Swipe(ScreenOf(row), -110f, 0f);
        Assert.Equal(1f, row.SlidePosition);
        Assert.True(row._BtnDelete!.GameObject.ActiveSelf);
        Assert.Empty(compared);

        // Opening another row closes the first; a tap beside the open row closes it without comparing.
        var other = hub.Rows[3];
        Swipe(ScreenOf(other), -110f, 0f);
        Assert.Equal(0f, row.SlidePosition);
        Assert.Equal(1f, other.SlidePosition);
        // Row 6 is tapped while row 3 is open. The tap is used up by closing row 3, so the list of
        // comparisons has to stay empty.
        _w.Tap(hub.Rows[6]);
        _w.T.StepSeconds(0.3f);
        Assert.Equal(0f, other.SlidePosition);
        Assert.Empty(compared);

        // The player's own row does not slide.
        Swipe(ScreenOf(hub.Rows[0]), -110f, 0f);
        Assert.Equal(0f, hub.Rows[0].SlidePosition);
        Assert.Empty(compared);

        // A vertical drag scrolls and slides nothing.
        float before = hub._Scroll!.CurrentScroll;
        // The drag is slightly slanted, 8 units sideways against 160 vertically, to show that a
        // small sideways part does not start a slide.
        _w.Drag(ScreenOf(hub.Rows[5]), new Vector2(-8f, -160f), 10);
        _w.T.StepSeconds(0.5f);
        Assert.NotEqual(before, hub._Scroll.CurrentScroll);
        Assert.All(hub.Rows, r => Assert.Equal(0f, r.SlidePosition));
        Assert.Empty(compared);

        // A tap on a friend compares with him.
        _w.Tap(hub.Rows[5]);
        Assert.Equal(new[] { hub.Rows[5].FriendID }, compared);
    }

    /// <summary>
    /// Stars waiting from a friend are stored in a preference under the harvest prefix and his id.
    /// They are written before the hub opens, so the rows find them when they are filled; 2000002
    /// is the row at index 2.
    /// </summary>
    [Fact]
    public void A_friends_row_with_stars_sent_shows_its_harvest_button_and_a_tap_on_it_collects_them_without_comparing()
    {
        PlayerPrefsWrapper.SetInt(GUIFriend.HarvestKeyPrefix + "2000002", 12);
        // Stars under the player's own id (as an older download stored them) are no friend's: the own row offers none.
        PlayerPrefsWrapper.SetInt(GUIFriend.HarvestKeyPrefix + "1000001", 3);
        // The save may already hold stars, so the gain is measured against this balance.
        int balance = SaveGame.CurrentNumCollectedStars;
        var hub = OpenHubWithFriends(4, playerAt: 0);
        _w.T.StepSeconds(0.5f);
        var row = hub.Rows.Single(r => r.FriendID == "2000002");
        Assert.True(row._HarvestButton!.GameObject.ActiveInHierarchy);
        Assert.Equal("12", row._HarvestStars!.Text);
        Assert.All(hub.Rows.Where(r => r != row), r => Assert.False(r._HarvestButton!.GameObject.ActiveInHierarchy));
        var compared = new List<string>();
        DialogMobileGameCenter.EventPlayerSelectedToCompare += (id, _) => compared.Add(id);

        _w.Tap(row._HarvestButton);
        Assert.Equal(balance + 12, SaveGame.CurrentNumCollectedStars);
        // The default of -1 tells a stored zero from a missing key: collecting has to write 0 and
        // not remove the entry.
        Assert.Equal(0, PlayerPrefsWrapper.GetInt(GUIFriend.HarvestKeyPrefix + "2000002", -1));
        Assert.False(row._HarvestButton.GameObject.ActiveSelf);
        Assert.Empty(compared);

        // Where the button was, the row now compares like any other.
        _w.Tap(row._HarvestButton);
        // The second tap lands on the same spot, but the button is hidden; the balance must stay
        // at the first gain of 12 and the tap reaches the row.
        Assert.Equal(balance + 12, SaveGame.CurrentNumCollectedStars);
        Assert.Equal(new[] { "2000002" }, compared);
    }

    /// <summary>
    /// The switch stands at 1 while the game service is signed in and at 0 otherwise. Signing out
    /// also has to bring up the panel that offers the sign-in.
    /// </summary>
    [Fact]
    public void The_game_service_switch_of_the_friends_list_signs_in_and_out()
    {
        var hub = OpenHubWithFriends(3, playerAt: 0);
        _w.T.StepSeconds(0.5f);
        var platform = KVGameCenterWrapper.singleton;
        Assert.Equal(platform.PlatformIsLoggedIn ? 1f : 0f, hub.SwitchValue);
        // The array is built once, before the first tap, so its values do not follow the changing
        // state. Starting signed out it reads true, false, true; starting signed in it reads
        // false, true, false. Both directions are covered either way.
        foreach (bool on in new[] { !platform.PlatformIsLoggedIn, platform.PlatformIsLoggedIn, !platform.PlatformIsLoggedIn })
        {
            _w.Tap(hub._SwitcherGameService!);
            _w.T.StepSeconds(0.3f);
            Assert.Equal(on, platform.PlatformIsLoggedIn);
            Assert.Equal(on ? 1f : 0f, hub.SwitchValue);
            if (!on) Assert.True(hub._PanelSocial!.IsShown);
        }
    }

    [Fact]
    public void The_delete_button_of_an_open_row_removes_the_friend()
    {
        var hub = OpenHubWithFriends(4, playerAt: 0);
        var row = (GUILeaderboardEntryGC)hub.Rows[2];
        string id = row.FriendID;
        Swipe(ScreenOf(row), -110f, 0f);
        Assert.Equal(1f, row.SlidePosition);
        _w.Tap(row._BtnDelete!);
        Assert.False(_identity.ContainAppFriend(id));
        // The deleted row's index is kept as the focus for the next fill, so the list can stay at
        // that place.
        Assert.Equal(2, hub.LastScrollFocusIndex);
    }

    [Theory]
    [InlineData(Noctaris.TextAudio.ELanguageID.ENGLISH, false)]
    [InlineData(Noctaris.TextAudio.ELanguageID.JAPANESE, false)]
    [InlineData(Noctaris.TextAudio.ELanguageID.ARABIC, true)]
    public void In_arabic_the_rows_and_the_push_question_read_from_the_right_and_a_rightward_swipe_deletes(
        Noctaris.TextAudio.ELanguageID language, bool mirrored)
    {
        // The language is chosen before the hub opens, so the rows are laid out for it from the
        // start.
        Noctaris.TextAudio.LocalizationManager.singleton.m_eSelectedLanguage = language;
        var hub = OpenHubWithFriends(4, playerAt: 0);
        _w.T.StepSeconds(0.5f);
        var row = (GUILeaderboardEntryGC)hub.Rows[2];
        // Multiplying by the sign lets one comparison serve both directions. Mirrored, a rank at
        // 300 and a face at 200 become -300 and -200, which are again in ascending order.
        float sign = mirrored ? -1f : 1f;
        float Screen(Component c) => _w.ScreenOf(c).X;
        Assert.Equal(mirrored, row.IsMirrored);
        // Rank at the reader's start, then avatar and name, the score at the far end.
        float rank = Screen(row._FriendIndex!), face = Screen(row._AvatarFace!), name = Screen(row._FriendName!), score = Screen(row._FriendScore!);
        Assert.True(sign * rank < sign * face && sign * face < sign * name && sign * name < sign * score, $"{rank} {face} {name} {score}");
        Assert.Equal(mirrored ? Noctaris.Engine.Rendering.TextAnchor.MiddleRight : Noctaris.Engine.Rendering.TextAnchor.MiddleLeft, row._FriendName!.Anchor);

        // The row opens with a drag towards the reader's start, shows its delete button at the far end, and deletes.
        string id = row.FriendID;
        // The wrong direction is tried first and must leave the row closed. In English that is
        // +110 and the opening swipe is -110; in Arabic the two are exchanged.
        Swipe(ScreenOf(row), sign * 110f, 0f);
        Assert.Equal(0f, row.SlidePosition);
        Swipe(ScreenOf(row), -sign * 110f, 0f);
        Assert.Equal(1f, row.SlidePosition);
        Assert.True(sign * Screen(row._BtnDelete!) > sign * Screen(row._FriendScore!));
        _w.Tap(row._BtnDelete!);
        Assert.False(_identity.ContainAppFriend(id));

        // No comes first for the reader: on the left in English, on the right in Arabic; asking again keeps it.
        for (int i = 0; i < 2; i++)
        {
            // Asked twice because a layout that merely exchanged the two buttons at each showing
            // would be right the first time and wrong the second.
            hub.ShowPushPrompt();
            _w.T.Step();
            float yes = Screen(hub.GetDialogComponent(DialogMobileGameCenter.BtnPushYesName)!);
            float no = Screen(hub.GetDialogComponent(DialogMobileGameCenter.BtnPushNoName)!);
            Assert.True(sign * no < sign * yes, $"no {no} yes {yes}");
        }
    }

    /// <summary>
    /// Shows the same dialog three times. The first showing is silent, the second opens the prompt,
    /// and after that it stays away.
    /// </summary>
    [Fact]
    public void The_push_prompt_opens_from_the_second_showing_until_it_was_opened_once()
    {
        SignIn();
        _server.Answer("get_highscoresKVID", "[]");
        var hub = (DialogMobileGameCenter)_w.Manager.GetOrCreateDialog("Dialogs/" + DialogMobileGameCenter.DialogName, DialogMobileGameCenter.DialogName)!;
        var shown = new List<bool>();
        for (int i = 0; i < 3; i++)
        {
            hub.ShowDialogNow();
            shown.Add(hub.IsPushPromptVisible);
            // Escape answers the prompt, so that it is closed before the dialog itself is hidden.
            if (hub.IsPushPromptVisible) _w.Key(KeyCode.Escape);
            hub.HideDialogNow();
        }
        Assert.Equal(new[] { false, true, false }, shown);
    }

    /// <summary>
    /// Takes one dialog through each outcome of the entry. What is typed has eight digits, a check
    /// digit in front of the seven-digit id: 81234567 stands for 1234567, while 11234567 is
    /// rejected.
    /// </summary>
    [Fact]
    public void A_typed_id_is_checked_and_looked_up_and_the_found_player_is_added()
    {
        SignIn();
        _identity.AddAppFriend("2000001", "Old", 1, announce: false);
        _server.Answer("get_highscoresKVID", "[]");
        // The server is asked with the bare seven-digit id, so the script matches that and not the
        // typed form.
        _server.Answer("find_user_by_kvid", r => r.Data == "1234567"
            ? (System.Net.HttpStatusCode.OK, "{\"id\":\"1234567\",\"al\":\"Bob\",\"av\":\"44\"}")
            : (System.Net.HttpStatusCode.OK, "not found"));
        var dialog = (DialogMobileAddFriend)_w.Manager.GetOrCreateDialog("Dialogs/" + DialogMobileAddFriend.DialogName, DialogMobileAddFriend.DialogName)!;
        dialog.ShowDialogNow();
        _w.T.Step();

        // Enters an id as a player would: tap the field, type, confirm with Enter and wait for the
        // look-up. Returns the text the field then shows, with the digits in pairs. A rejected
        // entry has to be reset before the next call.
        string Type(string keys)
        {
            _w.Tap(dialog.GetDialogComponent(DialogMobileAddFriend.BtnAliasName)!);
            Assert.True(dialog.IsTyping);
            _w.T.Input.TypeText(keys);
            _w.T.Step();
            _w.T.Step();
            _w.Key(KeyCode.Enter);
            Settle();
            return dialog._TxtFriendName!.Text;
        }

        // A wrong check digit is no id; a friend's id is already added; an unknown id is not found.
        Assert.Equal("11 23 45 67", Type("11234567"));
        Assert.True(dialog._TxtFriendNotFound!.ActiveSelf);
        // The check digit is tested locally, so a mistyped id costs no request.
        Assert.DoesNotContain(_server.Seen, r => r.Name == "find_user_by_kvid");
        dialog.ResetEntry();
        // A valid check digit is needed here, or the entry would be rejected before the comparison
        // with the friends already added.
        Type(KVServiceGameCenter.GetIDWithChecksum("2000001"));
        Assert.Equal(AddFriendEntry.EOutcome.AlreadyAdded, dialog.Entry.Outcome);
        Assert.True(dialog._TxtFriendAlreadyAdded!.ActiveSelf);
        dialog.ResetEntry();
        Type(KVServiceGameCenter.GetIDWithChecksum("7654321"));
        Assert.Equal(AddFriendEntry.EOutcome.NotFound, dialog.Entry.Outcome);
        Assert.True(dialog._TxtFriendNotFound.ActiveSelf);

        // Escape while typing cancels the entry only.
        _w.Tap(dialog.GetDialogComponent(DialogMobileAddFriend.BtnAliasName)!);
        _w.T.Input.TypeText("12");
        _w.T.Step();
        _w.Key(KeyCode.Escape);
        Assert.False(dialog.IsTyping);
        Assert.True(dialog.Visible);
        Assert.Equal("", dialog.Entry.TypedId);

        // A known id is found, its avatar id outside the set is shown as a valid one, and Add adds him.
        Type("81234567");
        Assert.Equal(AddFriendEntry.EOutcome.Found, dialog.Entry.Outcome);
        Assert.Equal("Bob", dialog._TxtFriendNameSuccess!.Text);
        // The record names avatar 44; the entry brings it down to the last one, NumAvatars - 1.
        Assert.Equal(AvatarsManager.NumAvatars - 1, dialog.Entry.FoundAvatarId);
        Assert.True(dialog._BtnAdd!.Enabled);
        string? added = null;
        // The event carries the bare id without its check digit, the same form the identity
        // stores.
        DialogMobileAddFriend.EventAddedNewFriend += id => added = id;
        _w.Tap(dialog._BtnAdd);
        Assert.Equal("1234567", added);
        Assert.Equal("Bob", _identity.GetAppFriend("1234567")!.Alias);
        Assert.True(dialog._TxtFriendSuccessAdd!.ActiveSelf);
        Assert.Equal("", dialog.Entry.TypedId);

        // The server down: the look-up failed.
        _server.Down = true;
        // No reset is needed before this entry, since adding the friend has already cleared the
        // typed id.
        Type(KVServiceGameCenter.GetIDWithChecksum("5555555"));
        Assert.Equal(AddFriendEntry.EOutcome.Failed, dialog.Entry.Outcome);
        Assert.True(dialog._TxtFriendError!.ActiveSelf);
    }

    [Theory]
    [InlineData(Noctaris.TextAudio.ELanguageID.ENGLISH, false)]
    [InlineData(Noctaris.TextAudio.ELanguageID.JAPANESE, false)]
    [InlineData(Noctaris.TextAudio.ELanguageID.ARABIC, true)]
    public void The_comparisons_back_comes_first_for_the_reader_and_follows_a_change_of_language(Noctaris.TextAudio.ELanguageID language, bool mirrored)
    {
        SignIn();
        var dialog = (DialogMobileGameCenterCompare)_w.Manager.GetOrCreateDialog("Dialogs/" + DialogMobileGameCenterCompare.DialogName, DialogMobileGameCenterCompare.DialogName)!;
        float X(string name) => dialog.Transform.Find(name)!.LocalPosition.X;
        // The second pass reuses the same dialog in English, so the Arabic case also proves that a
        // mirrored layout is undone on the next showing.
        foreach (var (lang, rtl) in new[] { (language, mirrored), (Noctaris.TextAudio.ELanguageID.ENGLISH, false) })
        {
            Noctaris.TextAudio.LocalizationManager.singleton.m_eSelectedLanguage = lang;
            dialog.ShowDialogNow();
            Settle();
            // Read from the right, Back comes first when it has the larger X; read from the left,
            // when it has the smaller one.
            Assert.Equal(rtl, X(DialogMobileGameCenterCompare.BtnBackName) > X(DialogMobileGameCenterCompare.BtnDeleteName));
            dialog.HideDialogNow();
            Settle();
        }
    }

    /// <summary>
    /// Compares two made-up records and then watches the reveal frame by frame. The records cover a
    /// tie, a stage locked for both, one that only the player lacks, and wins on either side.
    /// </summary>
    [Fact]
    public void The_comparison_reveals_sixteen_slots_one_by_one_with_crowns_and_follows_them_from_slot_nine()
    {
        SignIn();
        _identity.AddAppFriend("2000001", "Bob", 4, announce: false);
        // Builds one player's record. A null score leaves the stage out altogether, while -1 is
        // written as a value, so both forms of a missing score are tested. The quotes are escaped
        // because the record travels as a string inside a JSON array.
        string Record(Func<int, long?> score) => "{" + string.Join(",", Enumerable.Range(1, 16)
            .Where(n => score(n) is not null).Select(n => "\\\"NCT_HS_" + n + "\\\":" + score(n))) + "}";
        string mine = Record(n => n == 3 ? -1 : n == 4 ? null : n * 1000);
        string his = Record(n => n == 1 ? 1000 : n % 2 == 0 ? n * 2000 : n == 3 ? -1 : 10);
        // Each player's record is chosen by the id in the request, so the order in which the two
        // are asked for does not matter.
        _server.Answer("hashtable_mget", r => (System.Net.HttpStatusCode.OK, "[\"" + (r.Data.Contains("1000001") ? mine : his) + "\"]"));
        var dialog = (DialogMobileGameCenterCompare)_w.Manager.GetOrCreateDialog("Dialogs/" + DialogMobileGameCenterCompare.DialogName, DialogMobileGameCenterCompare.DialogName)!;
        dialog.ShowDialogNow();
        dialog.CompareWith("2000001", "A friend whose name is far too long to fit");
        Settle();

        var s = dialog._Stages;
        Assert.Equal(16, s.Length);
        // Stages with -1 or without an entry add nothing. The player has 136 - 3 - 4 = 129
        // thousands, so 129000; the friend has 1000 for stage 1, six odd stages of 10 and 144000
        // from the even ones, so 145060.
        Assert.Equal(((1 + 2 + 5 + 6 + 7 + 8 + 9 + 10 + 11 + 12 + 13 + 14 + 15 + 16) * 1000L, 1000L + 10 * 6 + 2000L * (2 + 4 + 6 + 8 + 10 + 12 + 14 + 16)), dialog.Totals);
        Assert.Equal(GUIFriend.FormatScore(dialog.Totals.Player), dialog.LeftScore!.Text);
        // The name passed to CompareWith is the one shown, and it is cut to fit with dots at the
        // end.
        Assert.EndsWith("...", dialog._RightName!.Text);
        Assert.Equal("NCT ID: " + KVServiceGameCenter.FormatPlayerId(KVServiceGameCenter.GetIDWithChecksum("2000001")), dialog.RightNCT_ID!.Text);

        // Equal scores: no crown; both -1 or missing: locked; higher side crowned.
        Assert.False(s[0]._LeftCrown!.ActiveSelf || s[0]._RightCrown!.ActiveSelf);
        Assert.True(s[2]._StageLocked!.ActiveSelf);
        Assert.False(s[2]._LeftCrown!.ActiveSelf || s[2]._RightCrown!.ActiveSelf);
        // Index 3 is stage 4, where the player has no entry and the friend has 8000: only the left
        // side is locked and the crown goes right.
        Assert.True(s[3]._LeftLocked!.ActiveSelf && s[3]._RightCrown!.ActiveSelf);
        Assert.True(s[4]._LeftCrown!.ActiveSelf);
        Assert.Equal("000 005 000", s[4]._LeftScore!.Text);

        // One by one: the first slot shows alone, the list follows from slot nine, scrolling is free at the end.
        var order = new List<int>();
        // Scrolling may begin some frames after slot nine is selected, so it is enough that it was
        // seen once during that slot.
        bool autoAtNine = false;
        // The limit of 600 frames ends the loop if the reveal never finishes; the checks after it
        // would then fail instead of the test hanging.
        for (int frame = 0; frame < 600 && dialog.IsRevealing; frame++)
        {
            int visible = s.Count(x => x.IsVisible);
            // Notes the number of visible slots only when it changes. The result must be exactly 1
            // to 16, so a skipped slot, two at once or a slot hidden again would break it.
            if (order.Count == 0 || order[^1] != visible) order.Add(visible);
            if (dialog.SelectedStage == 8) Assert.False(dialog.IsAutoScrolling);
            if (dialog.SelectedStage == 9) autoAtNine |= dialog.IsAutoScrolling;
            _w.T.Step();
        }
        Assert.Equal(Enumerable.Range(1, 16), order);
        Assert.True(autoAtNine);
        Assert.False(dialog.IsAutoScrolling);
        Assert.True(dialog._Scroll!.m_bScrollingEnabled);
        Assert.True(dialog._Scroll.CurrentScroll > 0f);
    }
}
