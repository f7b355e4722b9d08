/*
 * Runs the dialog through the real scene and dialog manager, with the tests sharing Open as their
 * start. The tests then read the rows, tap one by projecting its position through the dialog
 * camera, or sign the player out and show the dialog again. Showing and closing take several
 * frames, so the tests wait on Visible and IsActive instead of counting steps.
 */
using Noctaris.Core;
using Noctaris.Engine.Assets;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Scenes;
using Noctaris.Engine.Testing;
using Noctaris.Engine.Web;
using Noctaris.Friends;
using Noctaris.Hub;
using Noctaris.Social;
using Noctaris.UI;

namespace Noctaris.Game.Tests.Friends;

/// <summary>The friends-to-beat screen in its developer scene: its rows, its sign-in panel and the comparison from a row.</summary>
public sealed class FriendsToBeatSocialTests : IDisposable
{
    private readonly TestWorld _t = new(1f / 60f);

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Gives one friend twelve stars before loading, so that a harvest is there to be shown. It
    /// waits first for the rows, then skips the animation and waits until the dialog is active.
    /// </summary>
    private DialogMobileStageFriendsToBeat Open()
    {
        ComponentRegistry.RegisterAssembly(GameAssembly.Assembly);
        SceneData.Install(_t.World, ContentRoot.Discover());
        SaveGame.TutorialStatus = SaveGame.ETutorialStatus.COMPLETED;
        PlayerPrefsWrapper.SetInt("harvest_1000102", 12);
        _t.World.LoadScene("FriendsToBeatSample");
        DialogMobileStageFriendsToBeat? dialog = null;
        _t.StepUntil(() => DialogManager.IsSingletonCreated
            && (dialog = DialogManager.singleton.GetDialog(DialogMobileStageFriendsToBeat.DialogName) as DialogMobileStageFriendsToBeat) is { m_vFriendsSlot.Count: > 0 }, 600);
        dialog!.SkipAnimation();
        _t.StepUntil(() => dialog.IsActive, 600);
        return dialog;
    }

    [Fact]
    public void RowsCarryTheAvatarTheRealFriendMarkAndTheHarvestOfRealFriendsOnly()
    {
        var dialog = Open();
        Assert.All(dialog.m_vFriendsSlot, r => Assert.NotNull(r.Friend));
        foreach (var row in dialog.m_vFriendsSlot)
        {
            var f = row.Friend!;
            // One row belongs to the real friend and one to the player. Each mark is compared with
            // these flags on all rows, so a mark on a wrong row fails as surely as a missing one.
            bool mira = row.Id == "1000102", player = row.Id == "1000100";
            Assert.Equal(mira, f._IsRealFriend!.ActiveSelf);
            Assert.Equal(player, f._AvatarBgr!.ActiveSelf);
            Assert.True(f._AvatarFace!.GameObject.ActiveInHierarchy);
            Assert.Equal(mira, row.Harvest!.GameObject.ActiveInHierarchy);
            Assert.Equal(row.Id, f.FriendID);
        }
        Assert.Equal("+12", dialog.m_vFriendsSlot.Single(r => r.Id == "1000102").HarvestLabel!.Text);
        Assert.False(dialog.SignInPanelShown);
    }

    [Fact]
    public void ATapOnAFriendsRowOpensTheComparisonWhoseBackComesBackToTheList()
    {
        var dialog = Open();
        // The dialog has a camera of its own, and a row's position must be projected through that
        // one to give the screen point where a tap would land.
        var camera = Camera.AllCameras.First(c => c.GameObject.Name == "DialogCamera");
        var kestrel = dialog.m_vFriendsSlot.Single(r => r.Id == "1000101");
        var player = dialog.m_vFriendsSlot.Single(r => r.Id == "1000100");
        // A tap on the player's own row opens nothing.
        Assert.False(dialog.EvMouseClick(0, camera.WorldToScreenPoint(player.GameObject.Transform.Position), camera));
        string? selected = null;
        DialogMobileStageFriendsToBeat.EventPlayerSelectedToCompare += (id, _) => selected = id;

        Assert.True(dialog.EvMouseClick(0, camera.WorldToScreenPoint(kestrel.GameObject.Transform.Position), camera));
        DialogMobileGameCenterCompare? compare = null;
        _t.StepUntil(() => (compare = DialogManager.singleton.GetDialog(DialogMobileGameCenterCompare.DialogName) as DialogMobileGameCenterCompare) is { Visible: true }, 600);
        Assert.Equal("1000101", selected);
        Assert.False(dialog.IsActive);

        // Visible turns true before the dialog has finished opening, so the back key waits for
        // IsActive.
        _t.StepUntil(() => compare!.IsActive, 600);
        compare!.EvKeyESCPressed();
        _t.StepUntil(() => dialog.Visible && !compare.Visible, 600);
        // A list filled a second time on the way back would hold more than seven rows.
        Assert.Equal(7, dialog.m_vFriendsSlot.Count);
        Assert.False(dialog.TextUpdatingShown || dialog.TextErrorShown);
    }

    [Theory]
    [InlineData(true, true, false)]
    [InlineData(false, false, true)]
    public void SignedOutThePanelTakesTheListsPlaceOnlineAndTheNoInternetErrorOffline(bool online, bool panel, bool error)
    {
        var dialog = Open();
        // An empty id signs the player out. The cached friends are cleared as well, so no earlier
        // list is left to fill the screen.
        KVServiceGameCenter.singleton.m_strPlayerId = string.Empty;
        FriendsManager.singleton.m_vCachedSortedAllAppFriends.Clear();
        // Forcing the reachability makes the outcome independent of the network of the machine
        // that runs the test.
        Network.ForceReachability(online ? Reachability.ViaLocalNetwork : Reachability.NotReachable);

        dialog.ShowDialog();
        // No step is taken after ShowDialog, so the choice between panel and error has to be made
        // within that call.
        Assert.Equal(panel, dialog.SignInPanelShown);
        Assert.Equal(error, dialog.TextErrorShown);
        Assert.False(dialog.TextUpdatingShown);
        Assert.Equal(0f, dialog._AndroidSwitcherGPlus!.Value);
    }
}
