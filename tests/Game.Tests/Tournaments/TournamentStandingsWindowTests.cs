/*
 * Plays the tournament standings dialog in a real window through simulated clicks and drags. The
 * per-frame callback given to RaylibPlatform.Run is a small step machine: a case waits until its
 * condition holds, acts once and calls Next, which advances the step and keeps the following 30
 * frames idle. Later steps build on the state left by earlier ones, so the order matters. Locals
 * captured by the callback carry what was seen during the run to the asserts made after the window
 * has closed.
 */
using System.Numerics;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Raylib;
using Noctaris.Friends;
using Noctaris.Game.Tests.Hub;
using Noctaris.Game.Tests.Social;
using Noctaris.Game.Tests.TextAudio;
using Noctaris.SocialPlatform;
using Noctaris.Tournaments;
using Noctaris.UI;
using Xunit.Abstractions;

namespace Noctaris.Game.Tests.Tournaments;

/// <summary>
/// The tournament standings played in the real window with the window's own mouse: the header's switch
/// clicked on signs in to the game service, the pages fill, the country page without scores says so, and
/// the switch dragged back signs out and brings the signed-out panel back.
/// </summary>
[Collection(RealWindowCollection.Name)]
public sealed class TournamentStandingsWindowTests
{
    /// <summary>
    /// The score lists are flat, an id followed by its score: in friends, a has 300 and the player
    /// 500. The regional list is empty, which is what leaves the country page without scores.
    /// </summary>
    private const string Answer = "{\"kvid\":[{\"id\":\"1000001\",\"al\":\"Me\",\"av\":1},{\"id\":\"a\",\"al\":\"Ann\",\"av\":2}]," +
                                  "\"friends\":[\"a\",300,\"1000001\",500],\"regional\":[],\"local_surrounding\":[]," +
                                  "\"global\":[\"a\",2000,\"1000001\",500]}";

    private readonly ITestOutputHelper _out;

    public TournamentStandingsWindowTests(ITestOutputHelper output) => _out = output;

    [SkippableFact]
    public void TheSwitchSignsInByAClickAndOutByADrag_AndTheEmptyCountryPageSaysWhy()
    {
        // When Open returns false the test ends here, without reaching any assert.
        if (!Noctaris.Game.Tests.App.InProcessWindow.Open<TournamentStandingsWindowTests>("the standings", _out)) return;

        using var w = new HubWorld(() => SaveGame.TutorialStatus = SaveGame.ETutorialStatus.COMPLETED);
        var service = KVGameCenterWrapper.singleton;
        // Starts signed out, so that the signed-in state read in step 2 can come from the click
        // alone.
        service.PlatformLogOut();
        var identity = KVServiceGameCenter.singleton;
        var mouse = new WindowMouse();
        var steps = new List<string>();
        // step counts the finished steps; waitUntil is the first frame in which the next one may
        // act.
        int step = 0, waitUntil = 0;
        bool signedInByClick = false, countrySaysWhy = false;
        DialogMobileTournamentGC? d = null;
        // Projects the component's world position through the dialog manager's camera and drops
        // the depth, giving the point the mouse must aim at.
        Vector2 ScreenOf(Component c)
        {
            var p = w.Manager._Camera!.WorldToScreenPoint(c.Transform.Position);
            return new Vector2(p.X, p.Y);
        }
        // Called once per finished step. A step finished in frame 100 lets the next one act from
        // frame 130, leaving time for animations and input to take effect.
        void Next(string what, int frame)
        {
            steps.Add(what);
            step++;
            waitUntil = frame + 30;
        }

        int exit = RaylibPlatform.Run(w.T.World, perFrame: frame =>
        {
            // Ends a stuck run before the 6000-frame limit; step then stays below 6 and the assert
            // on it fails, with the written step list showing how far the run came.
            if (frame > 5000) w.T.World.Quit();
            if (frame < waitUntil || mouse.Busy) return;
            switch (step)
            {
                case 0 when w.Hub.IsActive && !FadeScreen.singleton.Visible:
                    w.Manager.ShowDialog(DialogMobileTournamentGC.DialogName);
                    d = (DialogMobileTournamentGC)w.Manager.GetDialog(DialogMobileTournamentGC.DialogName)!;
                    Next("standings shown", frame);
                    break;
                case 1:
                    // Returning without Next leaves step unchanged, so the same case is tried
                    // again in the following frame.
                    if (!d!.IsActive) return;
                    mouse.Click(ScreenOf(d._AndroidSwitcherGPlus!));
                    Next("clicked the switch", frame);
                    break;
                case 2:
                    // Read now because step 4 drags the switch back, after which the sign-in can
                    // no longer be observed.
                    signedInByClick = service.PlatformIsLoggedIn && d!.SwitchValue == 1f;
                    // The game server's answer for the player, as it would come once he is known.
                    identity.m_strPlayerId = "1000001";
                    identity.m_strPlayerAlias = "Me";
                    // The reply goes straight to the completion handler, so the pages fill without
                    // a request to a server.
                    d!.EvRetrieveTournamentAllScoresCompleted(true, Answer);
                    Next("answered", frame);
                    break;
                case 3:
                    // Dots are named from 1 and pages counted from 0: Dot_2 must lead to
                    // SelectedPage 1, which the next step waits for.
                    mouse.Click(ScreenOf(d!.GetDialogComponent("Dot_2")!));
                    Next("country page", frame);
                    break;
                case 4:
                    if (d!.SelectedPage != 1) return;
                    // Either notice counts, the one for an empty country list or the one for a
                    // missing country.
                    countrySaysWhy = d._CountryEmpty!.ActiveInHierarchy || d._NoCountry!.ActiveInHierarchy;
                    mouse.Drag(ScreenOf(d._AndroidSwitcherGPlus!), new Vector2(-80f, 0f));
                    Next("dragged the switch back", frame);
                    break;
                case 5:
                    if (service.PlatformIsLoggedIn) return;
                    Next("signed out", frame);
                    break;
                case 6:
                    w.T.World.Quit();
                    break;
            }
        }, frames: 6000, audio: false);

        _out.WriteLine(string.Join(" / ", steps));
        Assert.Equal(RaylibPlatform.ExitOk, exit);
        // Cases 0 to 5 call Next once each; case 6 quits without it, so a complete run ends with
        // step at 6.
        Assert.Equal(6, step);
        Assert.True(signedInByClick);
        Assert.True(countrySaysWhy);
        Assert.Equal(0f, d!.SwitchValue);
        Assert.False(identity.IsLoggedIn);
        Assert.True(d._PanelSocialAndroid!.IsShown);
    }
}
