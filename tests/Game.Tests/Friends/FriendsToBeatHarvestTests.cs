/*
 * Opens the developer scene with stars waiting on one friend and follows the pointer from its
 * first showing to its removal. Components are registered, scene data installed and saved values
 * written before the scene loads, so they are in place when the dialog builds its rows.
 */
using Noctaris.Core;
using Noctaris.Engine.Assets;
using Noctaris.Engine.Scenes;
using Noctaris.Engine.Testing;
using Noctaris.Hub;
using Noctaris.UI;

namespace Noctaris.Game.Tests.Friends;

/// <summary>The friends-to-beat screen's harvest pointer, in its developer scene.</summary>
public sealed class FriendsToBeatHarvestTests : IDisposable
{
    private readonly TestWorld _t = new(1f / 60f);

    public void Dispose() => _t.Dispose();

    [Fact]
    public void ThePointerSitsOverTheNearestRowWithStarsAndGoesWithTheFirstHarvest()
    {
        ComponentRegistry.RegisterAssembly(GameAssembly.Assembly);
        SceneData.Install(_t.World, ContentRoot.Discover());
        SaveGame.TutorialStatus = SaveGame.ETutorialStatus.COMPLETED;
        PlayerPrefsWrapper.SetInt("harvest_1000102", 25);
        SaveGame.CurrentNumCollectedStars = 100;
        _t.World.LoadScene("FriendsToBeatSample");
        DialogMobileStageFriendsToBeat? dialog = null;
        // The dialog turns up some frames after the load, and its rows may come later still, so
        // the wait asks for both.
        _t.StepUntil(() => DialogManager.IsSingletonCreated
            && (dialog = DialogManager.singleton.GetDialog(DialogMobileStageFriendsToBeat.DialogName) as DialogMobileStageFriendsToBeat) is { m_vFriendsSlot.Count: > 0 }, 600);
        dialog!.SkipAnimation();

        var mira = dialog.m_vFriendsSlot.Single(r => r.Id == "1000102");
        Assert.True(mira.Harvest!.GameObject.ActiveInHierarchy);
        Assert.NotNull(dialog.m_GOTutorialHarvestStars);
        Assert.Same(mira.Harvest.Transform, dialog.m_GOTutorialHarvestStars!.Transform.Parent);

        dialog.Harvest(mira.HarvestIndex);
        Assert.Equal(125, SaveGame.CurrentNumCollectedStars);
        Assert.Null(dialog.m_GOTutorialHarvestStars);
        // The default of 1 tells a stored 0 from a key that was not written.
        Assert.Equal(0, PlayerPrefsWrapper.GetInt(DialogMobileStageFriendsToBeat.HarvestTutorialKey, 1));
    }
}
