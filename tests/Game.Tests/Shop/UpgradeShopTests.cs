/*
 * Plays the upgrade shop through its dialogs and checks the balance, the look of the slots and the
 * productions held by UpgradeManager after each action. OpenShop is the usual way in: it prepares
 * the save inside the HubWorld callback, taps the hub's button and steps until the shop is active
 * and the fade has gone. The sale test and the hub button test build their own world because they
 * need other settings. Controls are reached by name, either with Tap, which goes through the hub
 * world's input, or with shop.Press, which asks the dialog directly. The field _w is null until a
 * world has been built, so Tap may be used only after that.
 */
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Game.Tests.Hub;
using Noctaris.Hub;
using Noctaris.Shop;
using Noctaris.UI;
using Track = Noctaris.Shop.UpgradeManager.EShipEquipmentType;

namespace Noctaris.Game.Tests.Shop;

/// <summary>The upgrade shop in the shipped hub: in through the hub's button, purchases, finish-now, activation, and back.</summary>
public sealed class UpgradeShopTests : IDisposable
{
    /// <summary>
    /// Built inside each test rather than here, because the starting balance, tutorial status and
    /// language differ. It stays null if a test fails before building it, which Dispose allows for.
    /// </summary>
    private HubWorld? _w;

    public void Dispose() => _w?.Dispose();

    private DialogMobileUpgradeShop OpenShop(int stars, SaveGame.ETutorialStatus status = SaveGame.ETutorialStatus.COMPLETED)
    {
        // The save is filled in the callback so that the hub comes up with these values. The
        // tutorial status decides whether its shop button is shown at all.
        _w = new HubWorld(() =>
        {
            SaveGame.TutorialStatus = status;
            SaveGame.CurrentNumCollectedStars = stars;
        });
        var button = (ButtonMobileUpgradeShop)_w.Hub.GetDialogComponent(ButtonMobileUpgradeShop.ControlName)!;
        Assert.True(button.GameObject.ActiveInHierarchy);
        _w.Tap(button);
        // Both conditions are needed: the dialog can be active while the fade still covers it, and
        // a tap made then would not test the shop. 600 is the limit of the wait.
        _w.T.StepUntil(() => _w.Manager.GetDialog(DialogMobileUpgradeShop.DialogName) is { IsActive: true } && !FadeScreen.singleton.Visible, 600);
        Assert.False(_w.Hub.Visible);
        return (DialogMobileUpgradeShop)_w.Manager.GetDialog(DialogMobileUpgradeShop.DialogName)!;
    }

    /// <summary>
    /// An unknown control name fails with that name in the exception instead of a null reference
    /// further on.
    /// </summary>
    private void Tap(DialogMobileUpgradeShop shop, string control) => _w!.Tap(shop.GetDialogComponent(control) ?? throw new ArgumentException(control));

    /// <summary>
    /// A sale and a running production, in each language: the old price and its strike line stay left of the buy
    /// button, the sale's badge inside its slot, and the finish-now button reads "Now", the star, then the price,
    /// none over another.
    /// </summary>
    [Theory]
    [InlineData("en")]
    [InlineData("ja")]
    [InlineData("ar")]
    public void TheSaleAndTheFinishNowFacesKeepTheirPartsApart(string language)
    {
        _w = new HubWorld(() =>
        {
            // The language is forced before the hub is up, so its texts are laid out in that
            // language. The large balance makes sure that the purchase further down is affordable.
            Noctaris.TextAudio.LocalizationManager.TryParseLanguage(language, out var lang);
            Noctaris.TextAudio.LocalizationManager.ForcedLanguage = lang;
            SaveGame.TutorialStatus = SaveGame.ETutorialStatus.COMPLETED;
            SaveGame.CurrentNumCollectedStars = 50_000;
        });
        // An existing promotions object is reused, and one is created only if there is none. The
        // discount is switched on before the shop opens so that the slots come up with their sale
        // faces.
        var promotions = Promocje.IsSingletonCreated ? Promocje.singleton : new GameObject("Promocje").AddComponent<Promocje>();
        promotions.DiscountAll = true;
        _w.Tap((ButtonMobileUpgradeShop)_w.Hub.GetDialogComponent(ButtonMobileUpgradeShop.ControlName)!);
        _w.T.StepUntil(() => _w.Manager.GetDialog(DialogMobileUpgradeShop.DialogName) is { IsActive: true } && !FadeScreen.singleton.Visible, 600);
        var shop = (DialogMobileUpgradeShop)_w.Manager.GetDialog(DialogMobileUpgradeShop.DialogName)!;
        // Thirty more frames let the slots reach their final layout before their bounds are
        // measured.
        _w.T.Step(30);
        var slot = shop.Slot(Track.SingleShot)!;
        Assert.True(slot._PriceBeforeSaleRoot!.ActiveInHierarchy, "no sale shown");
        Assert.True(slot._DiscountAvailable!.ActiveInHierarchy, "no sale badge");
        Faultless(Noctaris.Game.Tests.UI.Layout.LayoutCheckTests.CheckNow(_w.T));
        // The right edge of the strike line is compared with the left edge of the buy button's
        // face. The face is used because it is the visible part of the button.
        float line = slot._SaleLine!.GetComponent<Noctaris.Engine.Rendering.MeshRenderer>()!.Bounds.Max.X;
        float buy = slot._BtnPlus!.Transform.Find("Face")!.GetComponent<Noctaris.Engine.Rendering.MeshRenderer>()!.Bounds.Min.X;
        Assert.True(line < buy, $"the strike line ends at {line:F2}, the buy button begins at {buy:F2}");
        var badge = slot._DiscountAvailable.GetComponent<Noctaris.Engine.Rendering.MeshRenderer>()!.Bounds;
        var panel = slot._SlotBkg!.Bounds;
        // The right and top edges are compared here, and touching the panel's edge still counts as
        // inside.
        Assert.True(badge.Max.X <= panel.Max.X && badge.Max.Y <= panel.Max.Y, "the sale badge leaves its slot");

        // The purchase swaps the buy button for the finish-now button in the same slot, so the
        // second layout can be measured without opening the shop again.
        Tap(shop, "plus_single_shot");
        _w.T.Step(30);
        Assert.True(slot._BtnPlusNow!.GameObject.ActiveInHierarchy);
        Faultless(Noctaris.Game.Tests.UI.Layout.LayoutCheckTests.CheckNow(_w.T));
        var now = slot._BtnPlusNow.Transform;
        var star = now.Find("Star")!.GetComponent<Noctaris.Engine.Rendering.MeshRenderer>()!.Bounds;
        var cost = slot._CostUpgradeNow!.Bounds;
        var label = now.Find("Label")!.GetComponent<Noctaris.Engine.Rendering.TextMesh>()!.Bounds;
        var face = now.Find("Face")!.GetComponent<Noctaris.Engine.Rendering.MeshRenderer>()!.Bounds;
        // Each part must end before the next begins, so this chain proves both the order and the
        // gaps. The same left-to-right order is expected in Arabic.
        Assert.True(label.Max.X < star.Min.X && star.Max.X < cost.Min.X && cost.Max.X < face.Max.X,
            $"label to {label.Max.X:F2}, star {star.Min.X:F2}..{star.Max.X:F2}, price {cost.Min.X:F2}..{cost.Max.X:F2}, face to {face.Max.X:F2}");
    }

    /// <summary>
    /// Joins the faults into the assertion message, so one failing run lists them together.
    /// </summary>
    private static void Faultless(List<string> faults) => Assert.True(faults.Count == 0, string.Join("\n", faults));

    [Fact]
    public void ABuyPaysAndStartsTheProductionFinishNowCompletesItAndCloseReturnsToTheHub()
    {
        var shop = OpenShop(5000);
        var um = UpgradeManager.singleton;
        var slot = shop.Slot(Track.SingleShot)!;
        int level = UpgradeManager.Level(Track.SingleShot);
        // Level and price are read before the purchase, because finishing the production raises
        // the level and the sums below need the old price.
        int price = slot.GetUpgradePrice(level);
        Assert.Equal(ShopSlot.ELook.CanUpgrade, slot.Look);
        Assert.Equal(ShopSlot.ELook.NotOwned, shop.Slot(Track.Laser)!.Look);

        Tap(shop, "plus_single_shot");
        Assert.Equal(5000 - price, SaveGame.CurrentNumCollectedStars);
        Assert.Equal(price, SaveGame.StarsSpentInShop);
        Assert.True(um.IsUpgradeCounterEnabled(Track.SingleShot));
        // The look changes within the tap itself, and the two buttons take turns: finish-now is on
        // while the buy button is off.
        Assert.Equal(ShopSlot.ELook.Producing, slot.Look);
        Assert.True(slot._BtnPlusNow!.GameObject.ActiveSelf);
        Assert.False(slot._BtnPlus!.GameObject.ActiveSelf);
        Assert.Matches(@"^\d\d:\d\d$", slot._Timer!.Text);
        // The ring round the picture starts dark and lights on as the production runs.
        var ring = slot._UpgradingProgressRing!;
        Assert.True(ring.GameObject.ActiveInHierarchy);
        // The ring is lit by sliding its texture, so the x offset serves as the progress. It
        // starts near -0.5 and rises.
        float start = ring.Material.MainTextureOffset.X;
        Assert.InRange(start, -0.5f, -0.4f);
        // The saved balance drops at once while the number on screen counts down to it, so frames
        // must pass before the text is compared.
        _w!.T.Step(120);
        Assert.Equal((5000 - price).ToString(), shop._TextPointsLeft!.Text); // the counter has run down
        Assert.True(ring.Material.MainTextureOffset.X > start);

        // Read after the frames above because the price falls with the time left. The tap must
        // take exactly this amount.
        int cost = um.GetCostUpgradeNow(Track.SingleShot);
        Assert.True(cost > 0);
        Tap(shop, "plus_single_shot_now");
        Assert.Equal(level + 1, UpgradeManager.Level(Track.SingleShot));
        Assert.Equal(5000 - price - cost, SaveGame.CurrentNumCollectedStars);
        Assert.False(um.IsUpgradeCounterEnabled(Track.SingleShot));
        Assert.Equal(ShopSlot.ELook.CanUpgrade, slot.Look);
        Assert.False(ring.GameObject.ActiveInHierarchy);
        // The mark stays set while the shop is open and is gone once the player is back in the
        // hub, as checked below.
        Assert.True(UpgradeManager.GetJustUpgraded(Track.SingleShot));

        Tap(shop, "BtnClose");
        _w.T.StepUntil(() => _w.Hub.IsActive && !FadeScreen.singleton.Visible, 600);
        Assert.False(shop.Visible);
        Assert.False(UpgradeManager.GetJustUpgraded(Track.SingleShot));
        // After the visit the store remembers that the shield was affordable, and the manager's
        // counter display is switched off.
        Assert.Equal(1, PlayerPrefsWrapper.GetInt(UpgradeManager.CouldBuyKey(Track.Shield), 0));
        Assert.False(um.EnableCounter);
    }

    [Fact]
    public void APurchaseIsRefusedWithoutTheStarsAndTwoPressesInOneFramePayOnce()
    {
        var shop = OpenShop(0);
        var slot = shop.Slot(Track.Shield)!;
        int price = slot.GetUpgradePrice(UpgradeManager.Level(Track.Shield));
        var bought = 0;
        DialogMobileUpgradeShop.EventBoughtUpgrade += () => bought++;

        // One star too few is the closest refusal. The balance is changed behind the dialog's
        // back, so the slots must be refreshed by hand before their look is checked.
        SaveGame.CurrentNumCollectedStars = price - 1;
        shop.UpgradeVisibleAllPlusButtons();
        Assert.Equal(ShopSlot.ELook.CanNotUpgrade, slot.Look);
        Assert.False(slot._BtnPlus!.Enabled);
        // Press goes by the control's name although the button is disabled, so the purchase itself
        // must check the balance.
        shop.Press("plus_shield");
        Assert.Equal(price - 1, SaveGame.CurrentNumCollectedStars);
        Assert.Equal(0, bought);

        SaveGame.CurrentNumCollectedStars = price;
        // No frame passes between the two presses. The first takes the whole balance and starts
        // the production, so the second meets a running track and 0 stars, and the event count
        // stays at 1.
        shop.Press("plus_shield");
        shop.Press("plus_shield");
        Assert.Equal(0, SaveGame.CurrentNumCollectedStars);
        Assert.Equal(1, bought);

        // Finish-now with too few stars takes nothing and finishes nothing.
        Assert.False(shop.FinishNowPressed(Track.Shield));
        // The refused finish-now leaves the production running. The shield keeps its counter and
        // the balance stays at 0.
        Assert.True(UpgradeManager.singleton.IsUpgradeCounterEnabled(Track.Shield));
        Assert.Equal(0, SaveGame.CurrentNumCollectedStars);
    }

    [Fact]
    public void ANotOwnedWeaponIsActivatedThroughTheDetailsPopUp()
    {
        var shop = OpenShop(5000);
        // Level -1 asks for the activation price, the one that applies to a track not yet owned.
        int price = shop.Slot(Track.Laser)!.GetUpgradePrice(-1);
        Assert.Equal(ShopSlot.ELook.NotOwned, shop.Slot(Track.Laser)!.Look);
        // The button is enabled on a slot that is not owned, because pressing it opens the pop-up
        // instead of paying.
        Assert.True(shop.Slot(Track.Laser)!._BtnPlus!.Enabled);
        var shown = new List<bool>();
        DialogMobileUpgradeShop.EventShowWeaponDetails += shown.Add;
        Tap(shop, "plus_laser");
        Assert.Equal(new[] { true }, shown);
        var details = (DialogMobileWeaponDetails)_w!.Manager.GetDialog(DialogMobileWeaponDetails.DialogName)!;
        Assert.NotNull(details);
        _w.T.StepUntil(() => details.IsActive, 120);
        Assert.Equal(5000, SaveGame.CurrentNumCollectedStars); // nothing paid yet
        Assert.Equal("Laser", details.m_strWeaponName);
        Assert.True(details._BtnYes!.Enabled);
        Assert.NotNull(details.m_GOWeaponDetails);
        // The shop's next button is hidden while the pop-up is open and comes back after the
        // answer.
        Assert.False(shop._BtnNext!.GameObject.ActiveSelf);

        _w.Tap(details._BtnYes);
        Assert.Equal(5000 - price, SaveGame.CurrentNumCollectedStars);
        Assert.True(UpgradeManager.singleton.IsUpgradeCounterEnabled(Track.Laser));
        Assert.Equal(1, PlayerPrefsWrapper.GetInt("FirstWeaponBought", 0));
        Assert.True(shop._BtnNext.GameObject.ActiveSelf);

        // The activation finished now: the charges are filled and the slot becomes owned.
        UpgradeManager.singleton.SpeedUpProduction(Track.Laser);
        // Activation lifts the level from -1 to 0, and that is what makes the slot owned.
        Assert.Equal(0, UpgradeManager.Level(Track.Laser));
        Assert.Equal(1, PlayerPrefsWrapper.GetIntSecure("DontResetEquipLaser", 0));
        Assert.NotEqual(ShopSlot.ELook.NotOwned, shop.Slot(Track.Laser)!.Look);

        // The info press with too few stars shows the pop-up with its confirmation disabled.
        SaveGame.CurrentNumCollectedStars = 0;
        // The same pop-up object is shown again for the missile, so it must be fully gone before
        // the next press.
        _w.T.StepUntil(() => !details.Visible, 120);
        shop.Press("BtnInfoMissile");
        Assert.False(details._BtnYes.Enabled);
        Assert.True(details._TextCantBuy!.ActiveSelf);
    }

    [Fact]
    public void TheGuidedVisitEndsWithTheSingleShotPurchase()
    {
        var shop = OpenShop(3, SaveGame.ETutorialStatus.FIRST_UPDATE);
        // During the guided visit the single shot never costs more than the balance.
        Assert.True(shop.Slot(Track.SingleShot)!.GetUpgradePrice(UpgradeManager.Level(Track.SingleShot)) <= 3);
        shop.Press("plus_single_shot");
        // The status moves on within the press that starts the production. No frame is stepped in
        // between.
        Assert.Equal(SaveGame.ETutorialStatus.WAITING_FOR_SECOND_UPDATE, SaveGame.TutorialStatus);
        Assert.True(UpgradeManager.singleton.IsUpgradeCounterEnabled(Track.SingleShot));
    }

    [Theory]
    [InlineData(SaveGame.ETutorialStatus.FIRST_PLAY, false, false)]
    [InlineData(SaveGame.ETutorialStatus.FIRST_UPDATE, true, true)]
    [InlineData(SaveGame.ETutorialStatus.COMPLETED, true, false)]
    public void TheHubShowsTheShopButtonOnceTheFirstStageIsLeftAndPointsAtItWhileTheGuidedVisitIsDue(
        SaveGame.ETutorialStatus status, bool shown, bool pointing)
    {
        // The balance is 0 in each row so that an affordable upgrade cannot light the marker and
        // hide what the tutorial status does.
        _w = new HubWorld(() =>
        {
            SaveGame.TutorialStatus = status;
            SaveGame.CurrentNumCollectedStars = 0;
        });
        var button = (ButtonMobileUpgradeShop)_w.Hub.GetDialogComponent(ButtonMobileUpgradeShop.ControlName)!;
        Assert.Equal(shown, button.GameObject.ActiveInHierarchy);
        // The pointing effect exists as an object only while the guided visit is due, so a null
        // check is enough.
        Assert.Equal(pointing, button.m_GOFxTutorialPressBtn is not null);
        // Nothing is affordable: only the guided visit lights the marker.
        if (shown) Assert.Equal(pointing, button.IsNewItemIndicationVisible);
    }

    [Fact]
    public void TheBackKeyLeavesTheShopButNotWhileTheDetailsPopUpIsOpen()
    {
        var shop = OpenShop(5000);
        shop.Press("plus_missile");
        var details = (DialogMobileWeaponDetails)_w!.Manager.GetDialog(DialogMobileWeaponDetails.DialogName)!;
        _w.T.StepUntil(() => details.IsActive, 120);
        // With the pop-up open the shop ignores the key. Otherwise the shop would close underneath
        // a pending question.
        shop.EvKeyESCPressed();
        Assert.True(shop.Visible);
        // The pop-up takes the key as a no: nothing is paid and the shop's next button returns.
        // After that the same key on the shop leads back to the hub.
        details.EvKeyESCPressed(); // refuses
        Assert.Equal(5000, SaveGame.CurrentNumCollectedStars);
        Assert.True(shop._BtnNext!.GameObject.ActiveSelf);
        shop.EvKeyESCPressed();
        _w.T.StepUntil(() => _w.Hub.IsActive && !FadeScreen.singleton.Visible, 600);
        Assert.False(shop.Visible);
    }
}
