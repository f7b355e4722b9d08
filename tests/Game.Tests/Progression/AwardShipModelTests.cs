using Noctaris.Core;
using Noctaris.Engine.Rendering;
using Noctaris.Game.Tests.Hub;
using Noctaris.Progression;
using Noctaris.Progression.Gifts;
using Noctaris.Shop;

namespace Noctaris.Game.Tests.Progression;

/// <summary>The gift dialog's ship model in the shipped hub: the gifted ship's own shape, its parts, the new one lit.</summary>
public sealed class AwardShipModelTests
{
    [Fact]
    public void A_friends_part_shows_on_the_ships_own_model_and_lights_up_when_it_has_come_in()
    {
        using var w = new HubWorld(() => SaveGame.TutorialStatus = SaveGame.ETutorialStatus.COMPLETED);
        var skin = SkinsManager.singleton.GetSkinByID("Skin3")!;
        skin.AddCollectedPart(Skin.SkinParts.Body);
        GiftQueue.singleton.AddSkinPart(GiftQueue.GiftSource.Friend, "Skin3", Skin.SkinParts.LeftWing, "Ann");
        w.Manager.ShowDialog("DialogMobileVLClassicAward");
        var d = (DialogMobileVLAward)w.Manager.GetDialog("DialogMobileVLClassicAward")!;
        d.EvBtnCollectGiftPressed();
        var model = d.SkinController!;
        w.T.StepUntil(() => d.State == DialogMobileVLAward.EState.WaitingForNext, 600);

        // Every part has ship 3's own shape; the collected body and the gifted wing wear its look, the rest are missing.
        Assert.All(model.shipRenderers, r => Assert.StartsWith("Ship3", r.GetComponent<MeshFilter>()!.SharedMesh!.Name));
        var looks = model.shipRenderers.Select(r => r.SharedMaterial == skin.lockedMaterial).ToArray();
        Assert.Equal(new[] { true, false, false, true, false }, looks);
        Assert.Equal(new[] { true, false, false, true, false }, model.collectedParts);
        Assert.Equal(skin.ShipName + ": Ship part", d.ShipName!.Text);
    }

    [Fact]
    public void The_bonus_ship_comes_named_on_its_own_model_with_every_missing_part_new()
    {
        using var w = new HubWorld(() => SaveGame.TutorialStatus = SaveGame.ETutorialStatus.COMPLETED);
        var skin = SkinsManager.singleton.VeteranSkin!;
        GiftQueue.singleton.AddGift(new GiftQueue.GiftData { source = GiftQueue.GiftSource.VeteranAward, type = GiftQueue.GiftType.Skin });
        w.Manager.ShowDialog("DialogMobileVLClassicAward");
        var d = (DialogMobileVLAward)w.Manager.GetDialog("DialogMobileVLClassicAward")!;
        d.EvBtnCollectGiftPressed();
        w.T.StepUntil(() => d.State == DialogMobileVLAward.EState.WaitingForNext, 600);

        Assert.Equal(skin.ShipName, d.ShipName!.Text);
        Assert.DoesNotContain("Skin", d.ShipName.Text, StringComparison.Ordinal);
        // Announced as the bonus ship it is, nowhere as a part.
        Assert.Equal("Bonus ship", d.textGiftTypeAds!.Text);
        Assert.DoesNotContain(d.GetComponentsInChildren<Noctaris.Engine.Rendering.TextMesh>(false), t => t.Text.Contains("Ship part", StringComparison.Ordinal));
        var model = d.SkinController!;
        string shape = "Ship" + skin._SkinNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.All(model.shipRenderers, r => Assert.StartsWith(shape, r.GetComponent<MeshFilter>()!.SharedMesh!.Name));
        Assert.True(d.ShipAward!.ActiveInHierarchy);
    }
}
