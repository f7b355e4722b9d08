/*
 * Follows a player's chosen name from registration through renames to a friend's list, and checks
 * that a progress reset leaves the name alone. Names are given either straight to the identity or
 * by typing into the options screen over the shipped hub, which OptionsOverHub opens and TypeName
 * drives. Outcomes are read from the identity, the stored preference, the server's store and the
 * friend Bob. Several game worlds live side by side but a single one is current, so a test makes a
 * run current with Use before working in it.
 */
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Inputs;
using Noctaris.Friends;
using Noctaris.Screens.Options;
using Noctaris.SocialPlatform;
using Noctaris.TextAudio;
using Noctaris.UI;

namespace Noctaris.Online.Tests;

/// <summary>The name a player chooses, on the real server and on a friend's list.</summary>
public sealed class PlayerNameTests : IClassFixture<LiveServer>, IDisposable
{
    private readonly LiveServer _server;
    private readonly ServerPlayers _players;
    /// <summary>
    /// Runs the tests open themselves; they are added right after construction, so Dispose closes
    /// them even when a later check fails.
    /// </summary>
    private readonly List<GameRun> _runs = new();

    public PlayerNameTests(LiveServer server)
    {
        _server = server;
        _players = new ServerPlayers(server);
    }

    public void Dispose()
    {
        foreach (var r in _runs)
        {
            // Another player's world may be current when the test ends, so each run is made
            // current before it is torn down.
            r.Use();
            r.Dispose();
        }
        _players.Dispose();
    }

    [Fact]
    public void A_new_player_is_registered_under_the_chosen_name_and_a_friend_sees_it_and_every_rename()
    {
        var bob = _players.SignIn("Bob");

        // The desktop game service knows no name: the log-in creates nothing until the player gives one.
        var run = new GameRun(_server.Root);
        _runs.Add(run);
        run.Use();
        var failures = new List<string>();
        KVServiceGameCenter.EventLogInFailed += failures.Add;
        var go = new GameObject("Services");
        var service = go.AddComponent<KVGameCenterWrapper>();
        var nova = go.AddComponent<KVServiceGameCenter>();
        go.AddComponent<FriendsManager>();
        service.PlatformLogIn();
        run.Settle();
        // With no name to register under, the log-in ends in a failure carrying NoNameText, and
        // the identity stays signed out until RegisterWithName.
        Assert.Equal([KVServiceGameCenter.NoNameText], failures);
        Assert.False(nova.IsLoggedIn);
        Assert.DoesNotContain(Environment.MachineName, service.PlayerAlias, StringComparison.Ordinal);

        nova.RegisterWithName("Nova", 0);
        run.Settle();
        Assert.True(nova.IsLoggedIn);
        Assert.Equal("Nova", nova.PlayerAlias);
        Assert.Equal("Nova", service.PlayerAlias);

        // Bob stores the friend under a placeholder name. His next log-in has to replace it with
        // the server's alias, so finding "Nova" shows that the name came from there.
        bob.Do(p => p.Identity.AddAppFriend(nova.PlayerId, "someone", 0, announce: false));
        bob.Do(p => p.Identity.LogIn());
        Assert.Equal("Nova", bob.Identity.GetAppFriend(nova.PlayerId)!.Alias);

        // A name posing as the game's staff is refused by the server and nothing changes here.
        run.Use();
        // Starts as a text because null means the rename was accepted: a callback that was not
        // called cannot be mistaken for success.
        string? refusal = "none yet";
        nova.Rename("Adm1n", r => refusal = r);
        run.Settle();
        Assert.Equal(KVServiceGameCenter.AliasErrorText, refusal);
        Assert.Equal("Nova", nova.PlayerAlias);

        nova.Rename("Nova Prime", r => refusal = r);
        run.Settle();
        // The earlier refusal text is still in the variable before this rename, so null proves
        // that the second callback ran.
        Assert.Null(refusal);
        Assert.Equal("Nova Prime", nova.PlayerAlias);
        Assert.Equal("Nova Prime", PlayerPrefsWrapper.GetString(KVGameCenterWrapper.ChosenNameKey, ""));

        bob.Do(p => p.Identity.LogIn());
        Assert.Equal("Nova Prime", bob.Identity.GetAppFriend(nova.PlayerId)!.Alias);
    }

    // The shipped hub with a registered player, and its options screen open over it.
    private (GameRun Run, DialogMobileOptions Options, string Id) OptionsOverHub(string alias)
    {
        var run = new GameRun(_server.Root);
        _runs.Add(run);
        run.Use();
        run.LoadShippedHub();
        // The desktop game service, which keeps the chosen name on this installation.
        if (!KVGameCenterWrapper.IsSingletonCreated) new GameObject("GameService").AddComponent<KVGameCenterWrapper>();
        // Register writes the id, alias and chosen name into the current world, so it comes after
        // the hub is loaded and before the dialog opens, whose name field must show that alias.
        string id = run.Register(alias);
        run.T.StepSeconds(1f);
        run.Settle();
        var options = (DialogMobileOptions)DialogManager.singleton.GetOrCreateDialog("Dialogs/" + DialogMobileOptions.DialogName, DialogMobileOptions.DialogName)!;
        run.T.StepSeconds(1f);
        return (run, options, id);
    }

    // The field tapped, its text rubbed out and the name typed, then Enter; the answer waited for.
    private static void TypeName(GameRun run, DialogMobileOptions options, string name)
    {
        options.StartTypingName();
        run.T.Step();
        Assert.Equal(DialogMobileOptions.ENameState.Typing, options.NameState);
        // The count is taken once, before the text starts to shrink: "Ann" gets three presses,
        // with two frames stepped after each.
        for (int i = Input.TextEntry.Length; i > 0; i--)
        {
            run.T.Input.PressKey(KeyCode.Backspace);
            run.T.Step(2);
        }
        run.T.Input.TypeText(name);
        run.T.Step(4);
        // The typed name must be in the field before Enter, so a caller that later finds the old
        // name there knows the dialog put it back.
        Assert.Equal(name, options.NameFieldText);
        run.T.Input.PressKey(KeyCode.Enter);
        run.T.Step(2);
        run.Settle();
    }

    [Fact]
    public void The_options_name_field_keeps_only_a_name_the_server_took_and_a_friend_finds_it()
    {
        var bob = _players.SignIn("Bob");
        // Called after Bob's sign-in, so the hub's world is the current one for the steps that
        // follow.
        var (run, options, annId) = OptionsOverHub("Ann");
        string Said(string id) => LocalizationManager.singleton.GetText(id);
        Assert.Equal("Ann", options.NameFieldText);

        TypeName(run, options, "Adm1n");
        Assert.Equal(DialogMobileOptions.ENameState.Refused, options.NameState);
        Assert.Equal("Ann", options.NameFieldText);
        Assert.Equal(Said("ID_SOCIAL_NAME_REFUSED"), options.NameStatusText);
        Assert.Equal("Ann", KVServiceGameCenter.singleton.PlayerAlias);

        // A server that does not answer leaves the kept name and says so.
        OnlineSettings.Configure("http://127.0.0.1:9/", LiveServer.Salt);
        TypeName(run, options, "Ann Quiet");
        Assert.Equal(DialogMobileOptions.ENameState.NoServer, options.NameState);
        Assert.Equal("Ann", options.NameFieldText);
        Assert.Equal(Said("ID_SOCIAL_NO_SERVER"), options.NameStatusText);
        Assert.Equal("Ann", PlayerPrefsWrapper.GetString(KVGameCenterWrapper.ChosenNameKey, ""));

        // The working address is restored before the next name is typed; otherwise that attempt
        // would end in NoServer again.
        OnlineSettings.Configure(_server.Root, LiveServer.Salt);
        TypeName(run, options, "Ann Nova");
        // Taken means that the server took the name, not that somebody else holds it: the field
        // and the stored preference now change to "Ann Nova".
        Assert.Equal(DialogMobileOptions.ENameState.Taken, options.NameState);
        Assert.Equal("Ann Nova", options.NameFieldText);
        Assert.Equal(Said("ID_OPTIONS_NAME_TAKEN"), options.NameStatusText);
        Assert.Equal("Ann Nova", PlayerPrefsWrapper.GetString(KVGameCenterWrapper.ChosenNameKey, ""));

        bob.Do(p => p.Identity.AddAppFriend(annId, "someone", 0, announce: false));
        bob.Do(p => p.Identity.LogIn());
        Assert.Equal("Ann Nova", bob.Identity.GetAppFriend(annId)!.Alias);
    }

    [Fact]
    public void The_options_reset_has_the_server_forget_the_players_own_progress_but_not_the_player()
    {
        var bob = _players.SignIn("Bob");
        var (run, options, annId) = OptionsOverHub("Ann");
        // Both players get the same score and a cloud file, so Bob's data surviving shows that the
        // reset is limited to the player who asked for it.
        foreach (string id in new[] { annId, bob.Id })
            _server.OnStore(async s =>
            {
                await s.SetScoreAsync("GlobalHS", id, 900);
                await s.PutCloudFileAsync(id, "f", "QlpoOTFBWSZTWQ==");
                // OnStore needs a step with a result; the 0 is not used.
                return 0;
            });

        run.Use();
        options.ResetProgress();
        run.Settle();

        // Scores are asked for both ids, and a player without one is left out of the answer, so
        // Bob's id alone shows that Ann's score is gone.
        Assert.Equal(new[] { bob.Id }, _server.OnStore(s => s.GetScoresAsync("GlobalHS", [annId, bob.Id])).Select(e => e.PlayerId));
        Assert.Null(_server.OnStore(s => s.GetCloudFileAsync(annId)));
        Assert.NotNull(_server.OnStore(s => s.GetCloudFileAsync(bob.Id)));
        // The user record is JSON text, so the alias is matched with its quotes; it has to outlive
        // the reset, since the player stays registered.
        Assert.Contains("\"Ann\"", _server.OnStore(s => s.HashGetAsync(HerokuStatistics.UserDataTable, [annId]))[0]);
    }
}
