/*
 * Plays through the guided shop visits as a player would, from the hub to the open shop and back.
 * OpenShop seeds the tutorial status and the stars, opens the shop and waits for it to settle; the
 * tests then tap controls and follow the tutorial's m_eState. The status decides the course:
 * FIRST_UPDATE runs welcome, purchase, countdown and exit, SECOND_UPDATE asks for one more
 * purchase, and the two other statuses tested leave the shop unguided. Waits are counted in world
 * steps, 60 to a second, and each has an upper limit.
 */
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Game.Tests.Hub;
using Noctaris.Hub;
using Noctaris.Shop;
using Noctaris.UI;
using Track = Noctaris.Shop.UpgradeManager.EShipEquipmentType;

namespace Noctaris.Game.Tests.Shop;

/// <summary>The guided shop visits in the shipped hub: welcome, the single-shot purchase, the countdown panel and the way out.</summary>
public sealed class ShopTutorialTests : IDisposable
{
    private HubWorld? _w;

    public void Dispose() => _w?.Dispose();

    /// <summary>
    /// The stars and the status are set while the hub is being built. beforeOpening runs later,
    /// with the hub up but the shop still closed, which is the place to force a language or start a
    /// production that the shop must find on opening.
    /// </summary>
    private DialogMobileUpgradeShop OpenShop(int stars, SaveGame.ETutorialStatus status, Action? beforeOpening = null)
    {
        _w = new HubWorld(() =>
        {
            SaveGame.TutorialStatus = status;
            SaveGame.CurrentNumCollectedStars = stars;
        });
        beforeOpening?.Invoke();
        _w.Tap(ButtonMobileUpgradeShop.ControlName);
        _w.T.StepUntil(() => _w.Manager.GetDialog(DialogMobileUpgradeShop.DialogName) is { IsActive: true } && !FadeScreen.singleton.Visible, 600);
        return (DialogMobileUpgradeShop)_w.Manager.GetDialog(DialogMobileUpgradeShop.DialogName)!;
    }

    /// <summary>
    /// Looked up anew on each use. The result can be null while the dialog does not exist, which is
    /// why one test below reads it with a null check.
    /// </summary>
    private DialogMobileWeaponDetails Details => (DialogMobileWeaponDetails)_w!.Manager.GetDialog(DialogMobileWeaponDetails.DialogName)!;

    /// <summary>
    /// A missing control fails with its name in the exception, not with a bare null reference.
    /// </summary>
    private void Tap(TDialog dialog, string control) => _w!.Tap(dialog.GetDialogComponent(control) ?? throw new ArgumentException(control));

    /// <summary>
    /// A component also counts as hidden when a parent object is inactive, and when it is null.
    /// </summary>
    private static bool Shown(Component? c) => c is not null && c.GameObject.ActiveInHierarchy;

    /// <summary>The welcome's panel in each language: title, picture and words inside it, none over another.</summary>
    [Theory]
    [InlineData("en")]
    [InlineData("ja")]
    [InlineData("ar")]
    public void TheWelcomePanelHoldsItsTitlePictureAndWords(string language)
    {
        // The language is forced before the shop opens, so that the welcome is laid out in it from
        // the start.
        OpenShop(40, SaveGame.ETutorialStatus.FIRST_UPDATE, () =>
        {
            Noctaris.TextAudio.LocalizationManager.TryParseLanguage(language, out var lang);
            Noctaris.TextAudio.LocalizationManager.ForcedLanguage = lang;
        });
        _w!.T.StepUntil(() => Details.IsActive, 120);
        _w.T.Step(30);
        var faults = Noctaris.Game.Tests.UI.Layout.LayoutCheckTests.CheckNow(_w.T);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        // Several objects may be named "Body"; the active one under a "TutorialWelcome" parent is
        // the one wanted.
        var welcome = GameObject.FindAllOfType<Noctaris.Engine.Rendering.TextMesh>().First(t => t.GameObject.Name == "Body" && t.GameObject.ActiveInHierarchy
            && t.Transform.Parent!.Name.StartsWith("TutorialWelcome", StringComparison.Ordinal));
        var model = welcome.Transform.Parent!.Find("Tilt/Model")!.GetComponent<Noctaris.Engine.Rendering.MeshRenderer>()!;
        Assert.True(model.GameObject.ActiveInHierarchy);
        // Y grows upwards, so the top of the words has to lie below the bottom edge of the
        // picture.
        Assert.True(welcome.Bounds.Max.Y < model.Bounds.Min.Y, "the words run into the picture");
        // Title, picture and words fill the panel down to its button: no empty third under the words.
        var resume = Details.BtnResumeTransform!.Position;
        Assert.True(welcome.Bounds.Min.Y - resume.Y < 1.0f, $"the words end at {welcome.Bounds.Min.Y:F2}, the button stands at {resume.Y:F2}");
    }

    [Fact]
    public void TheFirstGuidedVisitWelcomesBuysTheSingleShotCountsDownAndPointsTheWayOut()
    {
        // The 40 stars are exactly the guided price checked further down, so the purchase leaves a
        // balance of 0.
        var shop = OpenShop(40, SaveGame.ETutorialStatus.FIRST_UPDATE);
        var start = _w!.Hub.GetDialogComponent(ButtonMobileStartGame.ControlName)!;
        Assert.False(start.GameObject.ActiveSelf); // the way on is the shop, until the guided purchase
        var hint = ((ButtonMobileStartGame)start)._TutorialHint!;
        Assert.True(hint.ActiveSelf); // and a line in its place says so
        var tutorial = shop.Tutorial!;
        _w!.T.StepUntil(() => Details.IsActive, 120);
        Assert.True(tutorial.IsEnabled);
        Assert.Equal(DialogMobileUpgradeShopTutorial.EState.SHOWING_WELCOME, tutorial.m_eState);
        Assert.False(Shown(shop._BtnNext));
        // During the welcome no slot may offer its plus button, or the player could buy ahead of
        // the guide.
        Assert.All(shop._ShopSlots, s => Assert.False(Shown(s!._BtnPlus)));
        shop.EvKeyESCPressed(); // no way out yet
        Assert.True(shop.Visible);

        Tap(Details, "BtnResume");
        _w.T.StepUntil(() => !Details.Visible, 120);
        var single = shop.Slot(Track.SingleShot)!;
        // The state's name speaks of the shield, but the track on offer is the single shot: its
        // plus button shows while the shield's stays hidden.
        Assert.Equal(DialogMobileUpgradeShopTutorial.EState.WAITING_TO_BUY_SHIELD, tutorial.m_eState);
        Assert.True(Shown(single._BtnPlus));
        Assert.False(Shown(shop.Slot(Track.Shield)!._BtnPlus));
        Assert.NotNull(tutorial.m_goTutorialFxPressUpgrade);
        // The pointer's arrow stands at the plus button's left, level with it: off the slot's level squares above it.
        var arrow = tutorial.m_goTutorialFxPressUpgrade!.Transform.Find("Arrow/Head")!.GetComponent<Noctaris.Engine.Rendering.MeshRenderer>()!.Bounds;
        var plus = single._BtnPlus!.Transform.Position;
        // The arrow's right edge must end before the button's centre, and its height must span
        // that centre.
        Assert.True(arrow.Max.X < plus.X && arrow.Min.Y < plus.Y && arrow.Max.Y > plus.Y, $"the arrow spans x {arrow.Min.X:F2}..{arrow.Max.X:F2}, y {arrow.Min.Y:F2}..{arrow.Max.Y:F2}; the button stands at {plus.X:F2}, {plus.Y:F2}");
        Assert.False(Shown(shop._BtnNext));
        // The guided price never exceeds the balance.
        Assert.Equal(40, single.GetUpgradePrice(UpgradeManager.Level(Track.SingleShot)));

        // Noted before the purchase, because the level rises only when the production finishes.
        int level = UpgradeManager.Level(Track.SingleShot);
        Tap(shop, "plus_single_shot");
        Assert.Equal(0, SaveGame.CurrentNumCollectedStars);
        Assert.Equal(SaveGame.ETutorialStatus.WAITING_FOR_SECOND_UPDATE, SaveGame.TutorialStatus);
        Assert.True(start.GameObject.ActiveSelf);
        Assert.False(hint.ActiveSelf);
        Assert.Equal(DialogMobileUpgradeShopTutorial.EState.UPGRADING_SHIELD, tutorial.m_eState);
        Assert.Null(tutorial.m_goTutorialFxPressUpgrade);
        _w.T.StepUntil(() => Details.IsActive, 120);
        var timer = Details.m_GOWeaponDetails!.GetComponent<TutorialDialogTimer>()!;
        Assert.False(Shown(Details._BtnResume));
        // The demonstration counts the real production down.
        int realLeft = UpgradeManager.singleton.GetProductionTimeLeft(Track.SingleShot);
        Assert.True(realLeft > 0);
        // D2 pads the seconds to two digits, so 7 seconds left would read "00:07".
        Assert.Equal($"00:{realLeft:D2}", timer._TextMesh!.Text);
        Details.EvKeyESCPressed(); // the countdown panel has no way out until it ends
        Assert.True(Details.Visible);
        Assert.False(timer._Info2!.ActiveSelf);

        // 130 steps are a little over two seconds, which leaves a margin of ten steps.
        _w.T.Step(130); // past the two seconds: the speed-up hint, and two seconds later the blinking
        Assert.True(timer._Info2.ActiveSelf);
        _w.T.Step(130);
        Assert.True(timer._BlinkBtnSpeedUp!.ActiveSelf);

        var finished = 0;
        // The handler is attached before the click so that the event cannot be missed; a counter,
        // unlike a flag, would also show it being raised twice.
        TutorialDialogTimer.EventCounterFinished += () => finished++;
        // The click goes through the pointer at the button's place on screen, so the button has to
        // be reachable there and not merely present.
        var at = _w.ScreenOf(timer._SpeedUpBtn!);
        _w.T.Input.SetPointer(at);
        _w.T.Input.Click(0);
        _w.T.Step();
        Assert.Equal("00:00", timer._TextMesh.Text);
        Assert.True(timer._Info3!.ActiveSelf);
        Assert.Equal(level + 1, UpgradeManager.Level(Track.SingleShot)); // finished without payment
        Assert.Equal(0, SaveGame.CurrentNumCollectedStars);
        Assert.Equal(DialogMobileUpgradeShopTutorial.EState.WAITING_TO_PRESS_CLOSE, tutorial.m_eState);
        Assert.True(Shown(Details._BtnResume));
        Assert.NotNull(tutorial.m_goTutorialFxPressCloseDialog);
        // The timer's end event may come later than the "00:00" display, so a little over half a
        // second passes before it is counted.
        _w.T.Step(35);
        Assert.Equal(1, finished);

        Tap(Details, "BtnResume");
        _w.T.StepUntil(() => !Details.Visible, 120);
        Assert.False(tutorial.IsEnabled);
        Assert.True(Shown(shop._BtnNext));
        Assert.True(Shown(shop.Slot(Track.Shield)!._BtnPlus));
        Assert.NotNull(tutorial.m_goTutorialFxPressBtnBack); // nothing more is affordable
        Tap(shop, "BtnClose");
        _w.T.StepUntil(() => _w.Hub.IsActive && !FadeScreen.singleton.Visible, 600);
        // Leaving the shop must also remove the pointer to the way out.
        Assert.Null(tutorial.m_goTutorialFxPressBtnBack);
    }

    [Fact]
    public void TheCountdownEndsByItselfAndAPadButtonOtherThanAbxyDoesNothing()
    {
        var shop = OpenShop(40, SaveGame.ETutorialStatus.FIRST_UPDATE);
        _w!.T.StepUntil(() => Details.IsActive, 120);
        Tap(Details, "BtnResume");
        _w.T.StepUntil(() => !Details.Visible, 120);
        Tap(shop, "plus_single_shot");
        _w.T.StepUntil(() => Details.IsActive, 120);
        var timer = Details.m_GOWeaponDetails!.GetComponent<TutorialDialogTimer>()!;
        _w.T.Step(130);
        // The speed-up hint is already up at this point, and the start button still must not end
        // the countdown.
        GameInput.RaiseGamePadButtonPressed(GameInput.EGamePadButton.ButtonStart);
        Assert.False(timer.Finished);
        var finished = 0;
        TutorialDialogTimer.EventCounterFinished += () => finished++;
        int level = UpgradeManager.Level(Track.SingleShot);
        // Nothing is pressed from here on; the limit is 3600 steps, one minute.
        _w.T.StepUntil(() => timer.Finished, 60 * 60);
        Assert.Equal("00:00", timer._TextMesh!.Text);
        Assert.True(timer._Info3!.ActiveSelf); // "done" ...
        Assert.False(UpgradeManager.singleton.IsUpgradeCounterEnabled(Track.SingleShot)); // ... and the real production is done too
        Assert.Equal(level + 1, UpgradeManager.Level(Track.SingleShot));
        _w.T.Step(35);
        Assert.Equal(1, finished);
        Assert.True(Shown(Details._BtnResume));
    }

    [Fact]
    public void ASecondGuidedVisitFinishesTheLeftOverProductionAndEndsWithTheNextPurchase()
    {
        int level = 0;
        var shop = OpenShop(5000, SaveGame.ETutorialStatus.SECOND_UPDATE, () =>
        {
            // A single-shot production left running from the first visit.
            level = UpgradeManager.Level(Track.SingleShot);
            // The production starts from the level just noted, so finishing it gives level + 1.
            UpgradeManager.singleton.StartUpgrade(Track.SingleShot, level, UpgradeManager.MaxLevel(Track.SingleShot));
        });
        // Opening the shop has already finished the production: the level is up and, below, the
        // counter is off.
        Assert.Equal(level + 1, UpgradeManager.Level(Track.SingleShot));
        var tutorial = shop.Tutorial!;
        Assert.False(UpgradeManager.singleton.IsUpgradeCounterEnabled(Track.SingleShot));
        Assert.Equal(DialogMobileUpgradeShopTutorial.EState.WAITING_TO_BUY_SHIELD, tutorial.m_eState);
        Assert.NotNull(tutorial.m_goTutorialFxPressUpgrade);
        Assert.True(Shown(shop.Slot(Track.Shield)!._BtnPlus)); // nothing else is hidden on this visit
        // No welcome panel belongs to this visit, so the dialog may not exist at all; a missing
        // one counts as not visible.
        Assert.False(Details?.Visible ?? false);

        // This one purchase completes the tutorial, with no countdown panel to close first.
        Tap(shop, "plus_single_shot");
        Assert.Equal(SaveGame.ETutorialStatus.COMPLETED, SaveGame.TutorialStatus);
        Assert.False(tutorial.IsEnabled);
        Assert.True(Shown(shop._BtnNext));
        // The 5000 stars still cover further upgrades, so no pointer leads to the exit. On the
        // first visit the balance was 0 and the pointer appeared.
        Assert.Null(tutorial.m_goTutorialFxPressBtnBack); // more is still affordable
    }

    [Theory]
    [InlineData(SaveGame.ETutorialStatus.WAITING_FOR_SECOND_UPDATE)]
    [InlineData(SaveGame.ETutorialStatus.COMPLETED)]
    public void OtherStatusesLeaveTheShopUnguided(SaveGame.ETutorialStatus status)
    {
        var shop = OpenShop(0, status);
        // Half a second gives any guidance time to appear before its absence is checked.
        _w!.T.Step(30);
        Assert.False(shop.Tutorial!.IsEnabled);
        Assert.True(Shown(shop._BtnNext));
        Assert.True(Shown(shop.Slot(Track.Shield)!._BtnPlus));
        Assert.False(_w.Manager.GetDialog(DialogMobileWeaponDetails.DialogName)?.Visible ?? false);
    }
}
