/*
 * Plays several installations of the game against one live server and checks how a player moves
 * between them by recovery code, first through OnlineRecovery itself and then through the options
 * dialog; the last test sends a push between two friends instead. Install and OptionsOverHub each
 * start a GameRun, add it to _runs for Dispose and leave it as the current world. The game is
 * reached through statics, so Use has to switch back before an earlier installation is read or
 * written. Requests answer through callbacks, and Settle has to run before their results are
 * asserted.
 */
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Inputs;
using Noctaris.Engine.Platform;
using Noctaris.Friends;
using Noctaris.Screens.Options;
using Noctaris.SocialPlatform;
using Noctaris.TextAudio;
using Noctaris.UI;

namespace Noctaris.Online.Tests;

/// <summary>
/// A second installation (a data folder of its own) becomes the same player through a recovery code the first
/// one was issued, over the real server; the progress, the star balance with it, then arrives there through the cloud file.
/// </summary>
public sealed class RecoveryTests : IClassFixture<LiveServer>, IDisposable
{
    private readonly LiveServer _server;
    private readonly List<GameRun> _runs = new();

    public RecoveryTests(LiveServer server) => _server = server;

    public void Dispose()
    {
        foreach (var r in _runs)
        {
            // The world in use at the end is whichever a test touched last, so each run is made
            // current before it is disposed.
            r.Use();
            r.Dispose();
        }
    }

    // One installation: the game service, the identity, the friends and the cloud manager, signed in.
    private (GameRun Run, KVServiceGameCenter Identity) Install(string alias)
    {
        var run = new GameRun(_server.Root);
        _runs.Add(run);
        run.Use();
        PlayerGameService.Alias = alias;
        SaveGame.IsIntroPlayed = true;
        var go = new GameObject("Services");
        var service = go.AddComponent<PlayerGameService>();
        var identity = go.AddComponent<KVServiceGameCenter>();
        go.AddComponent<FriendsManager>();
        service.PlatformLogIn();
        new GameObject("Cloud").AddComponent<KVCloudManagerAndroid>();
        run.T.Step();
        run.Settle();
        Assert.True(identity.IsLoggedIn);
        return (run, identity);
    }

    /// <summary>
    /// Asks for a code in the run's world and hands back what the callback received. The callback
    /// fills the local by the end of Settle; null means either that it was given null or that it
    /// was not called.
    /// </summary>
    private static string? Code(GameRun run, Action<Action<string?>> ask)
    {
        string? code = null;
        run.Use();
        ask(c => code = c);
        run.Settle();
        return code;
    }

    [Fact]
    public void A_second_installation_entering_the_code_gets_the_players_progress_and_both_keep_signing()
    {
        var (a, ann) = Install("Ann");
        var (_, bob) = Install("Bob");
        // Installing Bob left his world current; without the switch the progress below would be
        // written to his data folder.
        a.Use();
        string annId = ann.PlayerId;
        PlayerPrefsWrapper.SetInt("Stage1Status", 2);
        PlayerPrefsWrapper.SetInt("Stage2Status", 1);
        PlayerPrefsWrapper.SetInt("MIS_1_0_0", 1);
        PlayerPrefsWrapper.SetIntSecure("CCard3", 2);
        // Stars earned and some spent on the first installation.
        SaveGame.AddStars(500);
        // 500 earned less 120 spent leaves 380, the balance the second installation has to show
        // after the link.
        SaveGame.CurrentNumCollectedStars -= 120;
        const string prestige = "{\"Stars3\":2,\"Value3\":40}";
        // The provider returns a fixed text, which has to come back character for character
        // through EventPrestigeFromCloud.
        KVCloudGameSpecific.PrestigeDataForCloud = () => prestige;
        ann.AddAppFriend(bob.PlayerId, "Bob", 1, announce: false);
        var uploads = new List<string>();
        // The handler is attached before the upload starts, and the upload is settled before any
        // link, because the second installation can merge only what the server already holds.
        KVCloudManager.EventSendingDataToHerokuCompleted += uploads.Add;
        KVCloudManager.SendDataToCloud();
        a.Settle();
        Assert.Contains(uploads, u => u.StartsWith("file ", StringComparison.Ordinal));

        string? code = Code(a, OnlineRecovery.GetCode);
        Assert.NotNull(code);
        Assert.Equal(RecoveryCodeText.Format(RecoveryCodeText.Normalize(code)!), code);
        // Asked again, the installation shows the code it holds; only "new code" replaces it.
        Assert.Equal(code, Code(a, OnlineRecovery.GetCode));

        // The second installation has its own data folder and, signed in, a player of its own.
        var (b, zed) = Install("Zed");
        string zedId = zed.PlayerId;
        Assert.NotEqual(annId, zedId);
        string? prestigeBack = null;
        KVCloudGameSpecific.EventPrestigeFromCloud += t => prestigeBack = t;

        var outcomes = new List<OnlineRecovery.ELinkOutcome>();
        // Neither attempt may disturb the next: the first text is no code at all, the second has a
        // code's twenty characters but was not issued, and both answers are in before the real
        // code is tried.
        OnlineRecovery.Link("not a code", outcomes.Add);
        OnlineRecovery.Link(new string('7', 20), outcomes.Add);
        b.Settle();
        // The code is entered as a person might type it, in lower case with spaces for dashes:
        // ABCDE-FGHJK would become abcde fghjk.
        OnlineRecovery.Link(code!.ToLowerInvariant().Replace("-", " ", StringComparison.Ordinal), outcomes.Add);
        b.Settle();
        Assert.Equal(new[] { OnlineRecovery.ELinkOutcome.NotACode, OnlineRecovery.ELinkOutcome.UnknownCode, OnlineRecovery.ELinkOutcome.Linked }, outcomes);

        // The same player here, with the player's name, and the progress merged in from the cloud file.
        Assert.True(OnlineCredentials.TryGet(out string heldId, out _));
        Assert.Equal((annId, annId, "Ann"), (heldId, zed.PlayerId, zed.PlayerAlias));
        // The held code is back in its display form, not as it was typed above.
        Assert.Equal(code, OnlineRecovery.HeldCode);
        Assert.Equal((2, 1, 1), (PlayerPrefsWrapper.GetInt("Stage1Status", 0), PlayerPrefsWrapper.GetInt("Stage2Status", 0), PlayerPrefsWrapper.GetInt("MIS_1_0_0", 0)));
        Assert.Equal(2, PlayerPrefsWrapper.GetIntSecure("CCard3", 0));
        Assert.Equal(380, SaveGame.CurrentNumCollectedStars);
        Assert.Equal(prestige, prestigeBack);
        Assert.NotNull(zed.GetAppFriend(bob.PlayerId));

        // A new start of the second installation is still that player, with the stars.
        b.Restart();
        Assert.Equal(380, SaveGame.CurrentNumCollectedStars);
        Assert.True(OnlineCredentials.TryGet(out heldId, out _));
        Assert.Equal(annId, heldId);
        Assert.Equal(code, OnlineRecovery.HeldCode);

        // The first installation keeps signing as the player; a new code there replaces the old one.
        string? fresh = Code(a, OnlineRecovery.RequestNewCode);
        Assert.NotNull(fresh);
        Assert.NotEqual(code, fresh);
        var (_, third) = Install("Third");
        var late = new List<OnlineRecovery.ELinkOutcome>();
        OnlineRecovery.Link(code, late.Add);
        // Install's run was discarded from the tuple, but it is the last one added to _runs.
        _runs[^1].Settle();
        Assert.Equal(new[] { OnlineRecovery.ELinkOutcome.UnknownCode }, late);
        Assert.NotEqual(annId, third.PlayerId);
    }

    /// <summary>
    /// The test itself uploads nothing, so a file that Load finds comes from what Install set going
    /// with the registration.
    /// </summary>
    [Fact]
    public void A_newly_registered_player_has_a_cloud_file_at_once()
    {
        var (run, _) = Install("Ann");
        bool downloaded = false;
        KVCloudManager.EventNewDataFromCloud += () => downloaded = true;
        KVCloudWrapper.Load();
        run.Settle();
        Assert.True(downloaded, "no cloud file after the registration");
    }

    [Fact]
    public void A_code_entered_before_the_game_service_has_signed_in_waits_for_the_sign_in_and_links()
    {
        var (a, ann) = Install("Ann");
        string annId = ann.PlayerId;
        string? code = Code(a, OnlineRecovery.GetCode);
        Assert.NotNull(code);

        // A new installation before its first hub: the game service is there but has not signed in yet.
        var run = new GameRun(_server.Root);
        _runs.Add(run);
        run.Use();
        var go = new GameObject("Services");
        var service = go.AddComponent<PlayerGameService>();
        go.AddComponent<KVServiceGameCenter>();
        go.AddComponent<FriendsManager>();
        new GameObject("Cloud").AddComponent<KVCloudManagerAndroid>();
        run.T.Step();
        Assert.Equal(string.Empty, service.PlayerIdentifier);
        var outcomes = new List<OnlineRecovery.ELinkOutcome>();
        // Called with no sign-in made; the single Linked outcome shows that the request is kept
        // until the sign-in has come about during the settle, and is answered once.
        OnlineRecovery.Link(code!, outcomes.Add);
        run.Settle();
        Assert.Equal(new[] { OnlineRecovery.ELinkOutcome.Linked }, outcomes);
        Assert.True(OnlineCredentials.TryGet(out string heldId, out _));
        Assert.Equal(annId, heldId);
    }

    [Fact]
    public void An_installation_without_credentials_asks_no_code_and_without_a_server_links_nothing()
    {
        // Disposed by the using at the end of the method, so it is kept out of _runs, which would
        // dispose it a second time.
        using var run = new GameRun(_server.Root);
        Assert.Null(Code(run, OnlineRecovery.GetCode));
        run.Restart(online: false);
        new GameObject("Services").AddComponent<PlayerGameService>().PlatformLogIn();
        var outcomes = new List<OnlineRecovery.ELinkOutcome>();
        // The game service has been asked to sign in and the code has the grouping of an issued
        // one, which leaves the missing server as the reason for the outcome.
        OnlineRecovery.Link("ABCDE-FGHJK-MNPQR-STVWX", outcomes.Add);
        run.Settle();
        Assert.Equal(new[] { OnlineRecovery.ELinkOutcome.NoServer }, outcomes);
        Assert.False(OnlineCredentials.IsHeld);
    }

    // The shipped hub with a registered player, and its options screen open over it.
    private (GameRun Run, DialogMobileOptions Options, string Id) OptionsOverHub(string alias, bool signedInToGameService = false)
    {
        var run = new GameRun(_server.Root);
        _runs.Add(run);
        run.Use();
        run.LoadShippedHub();
        // The hub may already have brought a game service; one is added only if there is none, so
        // that the singleton stays unique.
        if (!KVGameCenterWrapper.IsSingletonCreated) new GameObject("GameService").AddComponent<KVGameCenterWrapper>();
        string id = run.Register(alias);
        // Only signed in to the game service is there an id of this installation for a code to link.
        if (signedInToGameService) KVGameCenterWrapper.singleton.PlatformLogIn();
        run.T.StepSeconds(1f);
        run.Settle();
        var options = (DialogMobileOptions)DialogManager.singleton.GetOrCreateDialog("Dialogs/" + DialogMobileOptions.DialogName, DialogMobileOptions.DialogName)!;
        run.T.StepSeconds(1f);
        return (run, options, id);
    }

    [Fact]
    public void The_options_show_copy_and_renew_the_code_and_another_installation_links_by_typing_it()
    {
        var (a, options, annId) = OptionsOverHub("Ann");
        var clipboard = new MemoryClipboard();
        PlatformServices.Clipboard = clipboard;
        string Said(string id) => LocalizationManager.singleton.GetText(id);
        Assert.Equal((false, Noctaris.Online.RecoveryCodeText.Hidden, Said("ID_RECOVERY_SHOW")), (options.RecoveryCodeShown, options.RecoveryCodeLine, options._TextRecoveryShow!.Text));

        // The first toggle has to fetch a code, hence the settle; the second one below hides the
        // line at once and is checked without one.
        options.ToggleRecoveryCode();
        a.Settle();
        string code = OnlineRecovery.HeldCode!;
        Assert.Equal((true, code, Said("ID_RECOVERY_HIDE")), (options.RecoveryCodeShown, options.RecoveryCodeLine, options._TextRecoveryShow.Text));
        options.CopyRecoveryCode();
        Assert.Equal((code, Said("ID_RECOVERY_COPIED")), (clipboard.Text, options.RecoveryStatusText));
        options.ToggleRecoveryCode();
        Assert.Equal(Noctaris.Online.RecoveryCodeText.Hidden, options.RecoveryCodeLine);

        // The code is hidden at this point, yet the line is expected to show the new one: renewing
        // also reveals it.
        options.NewRecoveryCode();
        a.Settle();
        string fresh = OnlineRecovery.HeldCode!;
        Assert.NotEqual(code, fresh);
        Assert.Equal((fresh, Said("ID_RECOVERY_REPLACED")), (options.RecoveryCodeLine, options.RecoveryStatusText));

        var (b, other, _) = OptionsOverHub("Zed", signedInToGameService: true);
        // Types a code the way a player does, through key input. The steps between give the dialog
        // frames to take up typing, receive the text and handle Enter, and Settle waits for the
        // server's answer; the caller then reads RecoveryState.
        void TypeCode(string text)
        {
            other.StartTypingRecovery();
            b.T.Step();
            Assert.Equal(DialogMobileOptions.ERecoveryState.Typing, other.RecoveryState);
            b.T.Input.TypeText(text);
            b.T.Step(4);
            b.T.Input.PressKey(KeyCode.Enter);
            b.T.Step(2);
            b.Settle();
        }
        TypeCode("12345");
        Assert.Equal((DialogMobileOptions.ERecoveryState.NotACode, Said("ID_RECOVERY_NOT_A_CODE")), (other.RecoveryState, other.RecoveryStatusText));
        // Ann's first code, well formed but replaced, so it counts as unknown and not as
        // malformed.
        TypeCode(code);
        Assert.Equal(DialogMobileOptions.ERecoveryState.UnknownCode, other.RecoveryState);
        TypeCode(fresh.ToLowerInvariant());
        b.T.Step(2);
        Assert.Equal((DialogMobileOptions.ERecoveryState.Linked, Said("ID_RECOVERY_LINKED")), (other.RecoveryState, other.RecoveryStatusText));
        Assert.Equal((annId, "Ann"), (KVServiceGameCenter.singleton.PlayerId, KVServiceGameCenter.singleton.PlayerAlias));
        Assert.Equal("Ann", other.NameFieldText);
    }

    [Fact]
    public void A_friends_push_is_told_as_an_alert_over_the_hub_with_the_senders_name()
    {
        var (a, _, annId) = OptionsOverHub("Ann");
        PlatformServices.Alerts = new DialogAlertService();
        var (b, _, bobId) = OptionsOverHub("Bob");
        // The friendship is entered on the server directly, so neither player has to send or
        // accept a request.
        _server.MakeFriends(annId, bobId);
        var sender = new GameObject("Push").AddComponent<PushNotifications>();
        b.T.Step();
        // Bob sends under a false alias. The alert has to name him all the same, so the name shown
        // cannot come from the alias the sender supplied.
        sender.SendPushMessage(annId, "Mallory", Noctaris.Friends.FriendWreck.PushTextId);
        b.Settle();

        a.Use();
        var push = PushNotifications.singleton!;
        push.CheckPushes();
        a.Settle();
        a.T.Step(10);
        Assert.Empty(push.WaitingNotices);
        var alert = (DialogConfirm)DialogManager.singleton.GetDialog(DialogAlertService.DialogName)!;
        Assert.True(alert.IsActive);
        string message = alert.Transform.Find("Message")!.GameObject.GetComponent<Noctaris.Engine.Rendering.TextMesh>()!.Text;
        Assert.Contains("Bob", message, StringComparison.Ordinal);
        Assert.DoesNotContain("Mallory", message, StringComparison.Ordinal);
    }
}
