/*
 * Drives the shipped hub scene against a live server, from a tap or a dialog call through to what
 * the server or another player then sees. Run() creates a game and leaves it in use, Hub() loads
 * the scene and registers the player, and Dialog() fetches a dialog by name. Stepping gives
 * dialogs their frames, while Settle waits for server traffic, so both are needed before a result
 * is read.
 */
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Friends;
using Noctaris.Social;
using Noctaris.UI;

namespace Noctaris.Online.Tests;

/// <summary>The friends hub's push prompt and the avatar picker in the shipped hub, against the real server.</summary>
public sealed class AvatarAndPushPromptTests : IClassFixture<LiveServer>, IDisposable
{
    private readonly LiveServer _server;
    private readonly List<GameRun> _runs = new();

    public AvatarAndPushPromptTests(LiveServer server) => _server = server;

    public void Dispose()
    {
        foreach (var r in _runs)
        {
            // A run has to be in use while it is disposed.
            r.Use();
            r.Dispose();
        }
    }

    private GameRun Run()
    {
        var run = new GameRun(_server.Root);
        _runs.Add(run);
        run.Use();
        return run;
    }

    // The shipped hub scene, with a registered player and the friends service.
    private static (DialogManager Manager, string Id) Hub(GameRun run, string alias)
    {
        run.LoadShippedHub();
        string id = run.Register(alias);
        new GameObject("Friends").AddComponent<FriendsManager>();
        run.T.StepSeconds(2f);
        run.Settle();
        return (DialogManager.singleton, id);
    }

    private static T Dialog<T>(DialogManager manager, string name) where T : TDialog =>
        (T)manager.GetOrCreateDialog("Dialogs/" + name, name)!;

    /// <summary>
    /// Projects the component to screen coordinates and touches there, so the tap passes through
    /// the real input path. Press and release get a step each; without a step between them the
    /// press might not be noticed.
    /// </summary>
    private static void Tap(GameRun run, DialogManager manager, Component c)
    {
        var p = manager._Camera!.WorldToScreenPoint(c.Transform.Position);
        run.T.Input.TouchDown(1, new System.Numerics.Vector2(p.X, p.Y));
        run.T.Step();
        run.T.Input.TouchUp(1);
        run.T.Step();
    }

    [Fact]
    public void The_prompts_yes_on_the_second_showing_registers_the_player_with_the_push_server()
    {
        var run = Run();
        var (manager, id) = Hub(run, "Ann");
        var hub = Dialog<DialogMobileGameCenter>(manager, DialogMobileGameCenter.DialogName);
        hub.ShowDialogNow();
        run.Settle();
        // The first showing must stay free of the prompt; hiding and showing the hub again brings
        // it up.
        Assert.False(hub.IsPushPromptVisible);
        hub.HideDialogNow();
        hub.ShowDialogNow();
        run.Settle();
        Assert.True(hub.IsPushPromptVisible);

        Tap(run, manager, hub.GetDialogComponent(DialogMobileGameCenter.BtnPushYesName)!);
        run.T.StepSeconds(2f);
        run.Settle();
        // Success is checked at both ends: the local flag that the token was sent, and the push
        // server's log entry bearing this player's id.
        Assert.Equal(1, PlayerPrefsWrapper.GetInt(PushNotifications.PushTokenSentKey, 0));
        Assert.Contains(_server.PushLog(), e => e.Kind == "registertokenandroid" && e.Sender == id);
    }

    [Fact]
    public void An_avatar_chosen_in_the_picker_is_what_other_players_find()
    {
        var ann = Run();
        var (manager, annId) = Hub(ann, "Ann");
        var picker = Dialog<DialogMobileSelectAvatar>(manager, DialogMobileSelectAvatar.DialogName);
        picker.ShowDialogNow();
        // Picks an avatar other than the current one, 8 if it is 7 and otherwise 7, so the final
        // check cannot pass on an unchanged avatar.
        int chosen = KVServiceGameCenter.singleton.PlayerAvatarId == 7 ? 8 : 7;
        picker.EvAvatarPressed(picker._Avatars[chosen]);
        picker.Close();
        ann.T.StepSeconds(1f);
        ann.Settle();
        Assert.False(picker.IsUpdatingAvatar);
        // Closing the picker leads back to the hub dialog.
        Assert.True(Dialog<DialogMobileGameCenter>(manager, DialogMobileGameCenter.DialogName).Visible);

        // Run() switches to Bob's game, so the look-up below is made as Bob and the avatar has to
        // come from the server.
        var bob = Run();
        bob.Register("Bob");
        var entry = new AddFriendEntry();
        entry.SetTyped(KVServiceGameCenter.GetIDWithChecksum(annId));
        entry.Finish();
        bob.Settle();
        Assert.Equal(AddFriendEntry.EOutcome.Found, entry.Outcome);
        Assert.Equal(chosen, entry.FoundAvatarId);
    }
}
