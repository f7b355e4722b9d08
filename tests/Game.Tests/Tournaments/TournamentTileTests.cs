/*
 * Checks when the hub's NORMAL tournament tile is shown, unlocked and startable, and which colour
 * its laurels take. The test prepares stages, sign-in and friends, initialises the hub dialog and
 * then delivers the timetable. A second delivery, with the server time moved past the end, must
 * recolour the laurels of the same tile.
 */
using Noctaris.Engine.Web;
using Noctaris.Friends;
using Noctaris.Game.Tests.Hub;
using Noctaris.Tournaments;

namespace Noctaris.Game.Tests.Tournaments;

/// <summary>The hub's tournament tiles follow the open stages, the sign-in, the app friends and the timetable.</summary>
public sealed class TournamentTileTests
{
    /// <summary>
    /// At 11:00 the first tournament is halfway through its two hours. The second, for Christmas,
    /// lies months ahead and is marked as not visible.
    /// </summary>
    private const string Running = "[{\"start\":\"2026-03-01T10:00:00Z\",\"end\":\"2026-03-01T12:00:00Z\",\"now\":\"2026-03-01T11:00:00Z\"," +
                                   "\"endprev\":\"2026-03-01T08:00:00Z\",\"startnext\":\"2026-03-01T15:00:00Z\",\"config\":\"1\"}," +
                                   "{\"start\":\"2026-12-20T00:00:00Z\",\"end\":\"2027-01-06T00:00:00Z\",\"now\":\"2026-03-01T11:00:00Z\"," +
                                   "\"endprev\":\"2026-01-06T00:00:00Z\",\"startnext\":\"2027-12-20T00:00:00Z\",\"visible\":\"false\"}]";

    /// <summary>
    /// The first three rows each miss one condition: a fourth open stage, a third friend, the
    /// sign-in. A tile short of friends or sign-in is still shown, but locked.
    /// </summary>
    [Theory]
    // open stages, app friends (player included), signed in -> NORMAL tile shown, unlocked, can start
    [InlineData(3, 3, true, false, false, false)]
    [InlineData(4, 2, true, true, false, false)]
    [InlineData(4, 3, false, true, false, false)]
    [InlineData(4, 3, true, true, true, true)]
    public void The_tile_shows_from_four_open_stages_and_unlocks_for_a_signed_in_player_with_three_friends(
        int openStages, int friends, bool signedIn, bool shown, bool unlocked, bool canStart)
    {
        using var w = new HubWorld(() =>
        {
            // Stages 1 to openStages get status 1; the world has six playable stages in every row,
            // so the status is what varies.
            for (int n = 1; n <= openStages; n++) HubWorld.Status(n, 1);
        }, playableStages: 6);
        w.T.World.RegisterScene("Stage_Tournament1", _ => { });
        Network.ForceReachability(Reachability.ViaLocalNetwork);
        var identity = KVServiceGameCenter.singleton;
        if (signedIn)
        {
            identity.m_strPlayerId = "1000001";
            identity.m_strPlayerAlias = "Ann";
        }
        // Ids count up from 1000001, the player's own, so three friends means the player and two
        // others.
        for (int i = 0; i < friends; i++) identity.SetAppFriend(new KVServiceFriendData((1000001 + i).ToString(), "F", 0));
        w.Hub.InitDialog();
        var tile = w.Hub.Map._TournamentStages[0];
        tile._CommingSoon = false;
        Tournament.singleton.OnServerData(true, Running);

        Assert.Equal((shown, unlocked, canStart), (tile.Shown, tile.Unlocked, tile.CanStartStage));
        // The laurels: the locked colour, or the running one; once the tournament ends, the waiting one.
        var laurels = tile._Laury;
        Assert.Equal(2, laurels.Length);
        Assert.Same(unlocked ? tile._SOColorLaurActive : tile._SOColorLaurLocked, tile.LaurelColor);
        // Compares the colour on the materials as well, since choosing the right colour object
        // does not prove that it was applied.
        Assert.All(laurels, l => Assert.Equal(tile.LaurelColor!._Color, Noctaris.Core.MaterialExtension.GetColor(l!.Material)));
        // Moves now to 13:00 in both records, an hour after NORMAL's end. An unlocked tile changes
        // to the waiting colour; a locked one keeps the locked colour.
        Tournament.singleton.OnServerData(true, Running.Replace("\"now\":\"2026-03-01T11:00:00Z\"", "\"now\":\"2026-03-01T13:00:00Z\"", StringComparison.Ordinal));
        Assert.Same(unlocked ? tile._SOColorLaurNotActive : tile._SOColorLaurLocked, tile.LaurelColor);
        Assert.All(laurels, l => Assert.Equal(tile.LaurelColor!._Color, Noctaris.Core.MaterialExtension.GetColor(l!.Material)));
        // The three colours must differ, otherwise the material checks above could pass with the
        // wrong one.
        Assert.Equal(3, new[] { tile._SOColorLaurLocked!._Color, tile._SOColorLaurNotActive!._Color, tile._SOColorLaurActive!._Color }.Distinct().Count());
        // The Christmas tournament is not offered: its tile stays off the map.
        Assert.False(w.Hub.Map._TournamentStages[1].Shown);
    }
}
