/*
 * Drives the shipped shop through the hub and checks how a slot looks before, during and after an
 * upgrade. Each test seeds the save inside the HubWorld callback, taps the shop button and waits
 * until the dialog is active and the screen fade has gone. It then presses controls by name, steps
 * the world and reads the slot's state, colours and stored group index. The steps matter, because
 * the glow and the colour fade are played out over time.
 */
using Noctaris.Core;
using Noctaris.Game.Tests.Hub;
using Noctaris.Hub;
using Noctaris.Shop;
using Noctaris.UI;
using Track = Noctaris.Shop.UpgradeManager.EShipEquipmentType;

namespace Noctaris.Game.Tests.Shop;

/// <summary>A slot's effects in the shipped shop: the newest quad's glow, the picture's colour fade and the level-group burst.</summary>
public sealed class ShopSlotEffectsTests
{
    [Fact]
    public void ACompletedLevelGlowsOnItsQuadFadesThePictureOnceAndANewGroupPlaysItsBurstOnce()
    {
        using var w = new HubWorld(() =>
        {
            SaveGame.TutorialStatus = SaveGame.ETutorialStatus.COMPLETED;
            SaveGame.CurrentNumCollectedStars = 100000;
            SaveGame.UpgradeLevelSingleShotFrequency = 9; // the next level opens the second group of ten
        });
        w.Tap(ButtonMobileUpgradeShop.ControlName);
        w.T.StepUntil(() => w.Manager.GetDialog(DialogMobileUpgradeShop.DialogName) is { IsActive: true } && !FadeScreen.singleton.Visible, 600);
        var shop = (DialogMobileUpgradeShop)w.Manager.GetDialog(DialogMobileUpgradeShop.DialogName)!;
        var slot = shop.Slot(Track.SingleShot)!;
        Assert.False(slot.FxJustCompletedPlaying);
        // The stored group index starts at 0, while the label shown to the player starts at 1.
        Assert.Equal(0, PlayerPrefsWrapper.GetInt(slot.GroupKey, 0));

        // The first press starts the production of level 10 and the second finishes it at once,
        // without waiting for the countdown.
        shop.Press("plus_single_shot");
        shop.Press("plus_single_shot_now");
        w.T.Step();
        Assert.Equal(10, UpgradeManager.Level(Track.SingleShot));
        Assert.Equal(0, PlayerPrefsWrapper.GetInt(slot.GroupKey, 0)); // ten lit quads, still the first group
        Assert.True(slot.FxJustCompletedPlaying);
        Assert.True(slot.ShowEquipmentJustUpgraded);
        Assert.Equal(slot._ColorItemJustUpgraded, slot._Equip!.Material.Color);
        Assert.True(slot.IsFadingColour);

        // The delay and the fade are in seconds, at 60 steps a second; ten more steps cover
        // rounding and the final colour change.
        w.T.Step((int)((slot._DelayToFadeOutJustCompleted + slot._TimeFadeOutJustCompleted) * 60) + 10);
        Assert.False(slot.IsFadingColour);
        Assert.False(slot.ShowEquipmentJustUpgraded);
        Assert.Equal(slot._ColorItemActive, slot._Equip.Material.Color);

        // The production of level 11 moves the display to the second group: its burst plays once, the glow stops.
        shop.Press("plus_single_shot");
        w.T.Step();
        Assert.False(slot.FxJustCompletedPlaying);
        Assert.Equal(1, PlayerPrefsWrapper.GetInt(slot.GroupKey, 0));
        // Group index 1 is shown as "2".
        Assert.Equal("2", slot._UpgradeLevelNo!.Text);
    }

    [Fact]
    public void ATrackNotTakenShowsItsOwnPictureDimmed_ATakenOneInFullColour()
    {
        using var w = new HubWorld(() =>
        {
            SaveGame.TutorialStatus = SaveGame.ETutorialStatus.COMPLETED;
            SaveGame.CurrentNumCollectedStars = 100000;
        });
        w.Tap(ButtonMobileUpgradeShop.ControlName);
        w.T.StepUntil(() => w.Manager.GetDialog(DialogMobileUpgradeShop.DialogName) is { IsActive: true } && !FadeScreen.singleton.Visible, 600);
        var shop = (DialogMobileUpgradeShop)w.Manager.GetDialog(DialogMobileUpgradeShop.DialogName)!;
        var missile = shop.Slot(Track.Missile)!;
        var laser = shop.Slot(Track.Laser)!;
        foreach (var slot in new[] { missile, laser })
        {
            Assert.Equal(ShopSlot.ELook.NotOwned, slot.Look);
            Assert.True(slot._Equip!.GameObject.ActiveInHierarchy);
            Assert.Equal(slot._ColorItemNotTaken, slot._Equip.Material.Color);
        }
        // Different material names show that each slot keeps its own picture and not one common
        // placeholder.
        Assert.NotEqual(missile._Equip!.SharedMaterial!.Name, laser._Equip!.SharedMaterial!.Name);

        // The single shot is already owned in this save, so it serves as the counterpart to the
        // two tracks above.
        var taken = shop.Slot(Track.SingleShot)!;
        Assert.NotEqual(ShopSlot.ELook.NotOwned, taken.Look);
        Assert.Equal(taken._ColorItemActive, taken._Equip!.Material.Color);
    }
}
