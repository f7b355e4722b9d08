/*
 * Drives the friends hub through a real window as a small state machine. RaylibPlatform.Run calls
 * back once a frame, and the callback looks at the current step, acts with the mouse when the
 * screen is ready, and otherwise returns to try again on a later frame. Steps 0 to 8 must run in
 * order, since they hand on the dialogs, the deleted row and the frame numbers through captured
 * locals. The callback only records what it saw; the assertions come after the window loop has
 * ended.
 */
using System.Numerics;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Raylib;
using Noctaris.Friends;
using Noctaris.Game.Tests.Hub;
using Noctaris.Game.Tests.Online;
using Noctaris.Game.Tests.TextAudio;
using Noctaris.Online;
using Noctaris.Social;
using Noctaris.UI;
using Xunit.Abstractions;

namespace Noctaris.Game.Tests.Social;

/// <summary>
/// The friends hub played in the real window with the window's own mouse (xdotool moves and presses it, as a
/// player would): the hub's Friends button, a friend row dragged sideways open and its delete button pressed
/// (the row leaves the window at once and the list comes back without it), then the avatar picker's
/// "Share my id", whose invitation is
/// read back from the window's clipboard and whose notice says so. The game server is scripted in this process.
/// </summary>
[Collection(RealWindowCollection.Name)]
public sealed class FriendsHubWindowTests
{
    private const string Me = "1000001", Gone = "2000002", Giver = "2000003";
    private readonly ITestOutputHelper _out;

    public FriendsHubWindowTests(ITestOutputHelper output) => _out = output;

    [SkippableFact]
    public void AFriendRowIsSwipedOpenAndDeleted_AndTheInvitationGoesToTheClipboard()
    {
        if (!Noctaris.Game.Tests.App.InProcessWindow.Open<FriendsHubWindowTests>("the friends hub", _out)) return;

        using var w = new HubWorld(() => SaveGame.TutorialStatus = SaveGame.ETutorialStatus.COMPLETED);
        OnlineSettings.Configure(OnlineFixture.Root, OnlineFixture.Salt);
        var server = new ScriptedServer();
        NetTransporter.HttpHandler = server;
        // The board of the player and the app friends asked for, as the game server answers it.
        server.Answer("get_highscoresKVID", seen => (System.Net.HttpStatusCode.OK, System.Text.Json.JsonSerializer.Serialize(new object[]
        {
            "board", new[] { (Me, 900L), (Gone, 800L), (Giver, 700L) }.Where(e => e.Item1 == Me || seen.Data.Contains(e.Item1, StringComparison.Ordinal))
                .Select(e => new Dictionary<string, object> { ["id"] = e.Item1, ["score"] = e.Item2 }).ToArray(),
        })));
        var services = new GameObject("Services");
        services.AddComponent<HeldGameService>();
        var identity = services.AddComponent<KVServiceGameCenter>();
        services.AddComponent<FriendsManager>();
        // Gives the new components a frame to start before the identity is filled in by hand.
        w.T.Step();
        identity.m_strPlayerPlatformId = "gs-me";
        identity.m_strPlayerId = Me;
        identity.m_strPlayerAlias = "Me";
        identity.AddAppFriend(Gone, "Gone", 4, announce: false);
        identity.AddAppFriend(Giver, "Giver", 9, announce: false);

        var mouse = new WindowMouse();
        var steps = new List<string>();
        string clipboard = "", notice = "";
        float openedTo = 0f;
        // A goneAfter of -1 means the row has not yet been seen to go; waitUntil is the frame
        // before which no step acts.
        int step = 0, waitUntil = 0, deletedAt = -1, goneAfter = -1;
        bool rebuiltWithoutGone = false;
        DialogMobileGameCenter? hub = null;
        DialogMobileSelectAvatar? picker = null;
        // Worked out afresh for each press, because rows and dialogs move between steps.
        Vector2 ScreenOf(Component c)
        {
            var p = w.Manager._Camera!.WorldToScreenPoint(c.Transform.Position);
            return new Vector2(p.X, p.Y);
        }
        // The deleted friend's row as the window draws it: still there and active.
        GameObject? goneRow = null;
        bool GoneShown() => goneRow is not null && EngineObject.Exists(goneRow) && goneRow.ActiveInHierarchy;
        // A dialog can be visible and still not take a press, so the fade must be over and input
        // switched on as well.
        bool Ready(TDialog? d) => d is { Visible: true, IsActive: true } && !FadeScreen.singleton.Visible && GameInput.IsActive;
        // Logs the finished step and moves to the next one, leaving 20 frames for the interface to
        // react.
        void Next(string what, int frame)
        {
            steps.Add(what);
            step++;
            waitUntil = frame + 20;
        }

        int exit = RaylibPlatform.Run(w.T.World, perFrame: frame =>
        {
            // Ends a stuck run before the 7000-frame limit; the step number then shows where it
            // stopped.
            if (frame > 6000) w.T.World.Quit();
            // A drag or click takes several frames, so no step may act while the mouse is still
            // playing one out.
            if (frame < waitUntil || mouse.Busy) return;
            switch (step)
            {
                // While the guard is false no case matches, and the same step is tried again on
                // the next frame.
                case 0 when w.Hub.IsActive && !FadeScreen.singleton.Visible:
                    mouse.Click(ScreenOf(w.Hub.GetDialogComponent(ButtonMobileGameCenter.ControlName)!));
                    Next("pressed Friends", frame);
                    break;
                case 1:
                    hub = w.Manager.GetDialog(DialogMobileGameCenter.DialogName) as DialogMobileGameCenter;
                    // Waits for the list itself, not just the dialog: the friend's row exists only
                    // after the board has been answered.
                    if (!Ready(hub) || NetTransporter.RequestsInFlight > 0 || !hub!.Rows.Any(r => r.FriendID == Gone)) return;
                    Next("friends listed", frame);
                    break;
                case 2:
                    // A finger's swipe to the left over the row of the friend to remove.
                    mouse.Drag(ScreenOf(hub!.Rows.Single(r => r.FriendID == Gone)), new Vector2(-120f, 0f));
                    Next("swiped", frame);
                    break;
                case 3:
                    var row = (GUILeaderboardEntryGC)hub!.Rows.Single(r => r.FriendID == Gone);
                    openedTo = row.SlidePosition;
                    // Delete is pressed only on a fully open row. If it is not open 120 frames
                    // after the pause, step 99 matches no case, so the run idles to the frame
                    // limit and the step assertion fails.
                    if (openedTo < 1f)
                    {
                        if (frame > waitUntil + 120) step = 99;
                        return;
                    }
                    // Kept by reference, because the hub's own rows will no longer lead to it
                    // after the deletion.
                    goneRow = row.GameObject;
                    mouse.Click(ScreenOf(row._BtnDelete!));
                    Next("pressed delete", frame);
                    break;
                case 4:
                    // Next is not used here: its 20-frame pause would spoil the count of frames
                    // until the row disappears.
                    if (identity.ContainAppFriend(Gone)) return;
                    deletedAt = frame;
                    steps.Add("deleted");
                    step = 5;
                    break;
                case 5:
                    // Measured once and then kept while the step goes on waiting for the new list.
                    // A deletion seen at frame 500 and a row first found gone at 501 give 1.
                    if (goneAfter < 0)
                    {
                        if (GoneShown()) return;
                        goneAfter = frame - deletedAt;
                    }
                    // The list is asked again and comes back with the other friend only.
                    if (NetTransporter.RequestsInFlight > 0 || !hub!.Rows.Any(r => r.FriendID == Giver)) return;
                    // Judged only after Giver is listed again, so an empty list in mid-rebuild
                    // cannot pass for one without the deleted friend.
                    rebuiltWithoutGone = !GoneShown() && hub.Rows.All(r => r.FriendID != Gone);
                    mouse.Click(ScreenOf(hub.GetDialogComponent(DialogMobileGameCenter.BtnSelectAvatarName)!));
                    Next("pressed Avatar", frame);
                    step = 6;
                    break;
                case 6:
                    picker = w.Manager.GetDialog(DialogMobileSelectAvatar.DialogName) as DialogMobileSelectAvatar;
                    if (!Ready(picker)) return;
                    // Of the two share buttons, takes the one shown in this layout; First throws
                    // when neither is active.
                    var share = new[] { DialogMobileSelectAvatar.BtnShareAndroidName, DialogMobileSelectAvatar.BtnShareIOSName }
                        .Select(n => picker!.GetDialogComponent(n)).First(c => c is not null && c.GameObject.ActiveInHierarchy)!;
                    mouse.Click(ScreenOf(share));
                    Next("pressed Share my id", frame);
                    break;
                case 7:
                    // A non-empty notice is the sign that sharing has finished, so the clipboard
                    // is read only after it, while the window is still open.
                    notice = picker!.ShareNotice;
                    if (notice.Length == 0) return;
                    clipboard = Raylib_cs.Raylib.GetClipboardText_() ?? "";
                    Next("read the clipboard", frame);
                    break;
                case 8:
                    w.T.World.Quit();
                    break;
            }
        }, frames: 7000, audio: false);

        // Written before the assertions, so a failing run still tells how far it came.
        _out.WriteLine(string.Join(" / ", steps));
        _out.WriteLine($"row opened to {openedTo}; row gone {goneAfter} frame(s) after the delete; notice \"{notice}\"; clipboard \"{clipboard}\"");
        Assert.Equal(RaylibPlatform.ExitOk, exit);
        // Step 8 is reached only after the clipboard was read, which rules out an early quit.
        Assert.Equal(8, step);
        Assert.False(identity.ContainAppFriend(Gone));
        // The row must be gone by the first look after the deletion was noticed.
        Assert.InRange(goneAfter, 0, 1);
        Assert.True(rebuiltWithoutGone);
        // The invitation must carry the id with its checksum, whatever text surrounds it.
        Assert.Contains(KVServiceGameCenter.GetIDWithChecksum(Me), clipboard, StringComparison.Ordinal);
        Assert.Equal("Invitation copied: paste it to a friend.", notice);
    }
}
