/*
 * Drives the gift shop dialog inside a HubWorld, with a ScriptedServer answering the time request
 * that a gift's readiness waits for. A test calls Hub first, which keeps the world in a field;
 * OpenShop then goes from the hub to the upgrade shop, and OpenGiftShop from there to the gift
 * shop, so they run in that order. After that a test sets the GiftsManager timer, the config or
 * the server's state, presses controls and steps the world until the dialogs and the fade have
 * settled. Dispose closes the world after the test.
 */
using System.Globalization;
using Noctaris.Core;
using Noctaris.Game.Tests.Hub;
using Noctaris.Game.Tests.Online;
using Noctaris.Hub;
using Noctaris.Online;
using Noctaris.Progression;
using Noctaris.Shop;
using Noctaris.UI;

namespace Noctaris.Game.Tests.Shop;

/// <summary>The gift shop in the shipped hub: in from the upgrade shop, the free gift taken once, the way back, and its column.</summary>
public sealed class GiftShopTests : IDisposable
{
    /// <summary>
    /// Null until Hub has run. The opening helpers dereference it unchecked, so Hub must come
    /// first; only Dispose copes with null.
    /// </summary>
    private HubWorld? _w;

    public void Dispose() => _w?.Dispose();

    /// <summary>
    /// Kept as a field so that a test can bring the server back up after the hub has started.
    /// </summary>
    private readonly ScriptedServer _server = new();

    /// <summary>
    /// Returns only once the manager has the server's time, or has recorded the failure when
    /// serverDown is set. Tests can therefore read a settled button look right after opening the
    /// shop.
    /// </summary>
    private HubWorld Hub(bool unlocked, bool serverDown = false, Noctaris.TextAudio.ELanguageID? language = null)
    {
        var server = _server;
        server.Down = serverDown;
        _w = new HubWorld(() =>
        {
            OnlineSettings.Configure(OnlineFixture.Root, OnlineFixture.Salt);
            // A fixed UTC moment in the round-trip format and invariant culture, so the answer is
            // the same under every machine's clock and regional settings.
            server.Answer("get_nowUTC", _ => (System.Net.HttpStatusCode.OK,
                new DateTime(2026, 12, 1, 10, 0, 0, DateTimeKind.Utc).ToString("o", CultureInfo.InvariantCulture)));
            NetTransporter.HttpHandler = server;
            SaveGame.TutorialStatus = SaveGame.ETutorialStatus.COMPLETED;
            Noctaris.TextAudio.LocalizationManager.ForcedLanguage = language;
            // Ten stored games are enough to unlock the gifts; without the entry the gift shop's
            // button stays hidden until enough stages are started.
            if (unlocked) PlayerPrefsWrapper.SetInt(GiftsManager.KeyNumPlayedGames, 10);
        });
        // The server's time (or its failure) arrives on a worker thread: wait for it in real time.
        Assert.True(SpinWait.SpinUntil(() => { _w.T.Step(); return serverDown ? GiftsManager.singleton.ServerTimeFailed : GiftsManager.singleton.DownloadedServerTime; }, 20000));
        return _w;
    }

    private DialogMobileUpgradeShop OpenShop()
    {
        _w!.Tap(ButtonMobileUpgradeShop.ControlName);
        // Waits for the fade to go as well as for the dialog, so that the caller's next tap does
        // not fall into a running fade. The limit is 600 steps.
        _w.T.StepUntil(() => _w.Manager.GetDialog(DialogMobileUpgradeShop.DialogName) is { IsActive: true } && !FadeScreen.singleton.Visible, 600);
        return (DialogMobileUpgradeShop)_w.Manager.GetDialog(DialogMobileUpgradeShop.DialogName)!;
    }

    /// <summary>
    /// Needs the upgrade shop open, because the button tapped belongs to it. The upgrade shop must
    /// be hidden afterwards, not left showing behind the gift shop.
    /// </summary>
    private DialogMobileIAP OpenGiftShop(DialogMobileUpgradeShop shop)
    {
        _w!.Tap(shop.GetDialogComponent("BtnIAP")!);
        _w.T.StepUntil(() => _w.Manager.GetDialog(DialogMobileIAP.DialogName) is { IsActive: true } && !FadeScreen.singleton.Visible, 600);
        Assert.False(shop.Visible);
        return (DialogMobileIAP)_w.Manager.GetDialog(DialogMobileIAP.DialogName)!;
    }

    [Fact]
    public void TheReadyGiftIsTakenOnceAndTheHubsGiftButtonOffersIt()
    {
        var w = Hub(unlocked: true);
        var gifts = GiftsManager.singleton;
        // The timer counts up to TimeToGetGift, so setting it to that value makes the gift ready
        // at once; zero would be the start of a new wait.
        gifts.Timer = gifts.TimeToGetGift;
        // The hub's shop button marks the gift waiting there.
        var shopButton = (ButtonMobileUpgradeShop)w.Hub.GetDialogComponent(ButtonMobileUpgradeShop.ControlName)!;
        w.T.StepUntil(() => shopButton.IsNewItemIndicationVisible, 300);
        var shop = OpenShop();
        var toGiftShop = (ButtonMobileToDialogIAP)shop.GetDialogComponent("BtnIAP")!;
        Assert.True(toGiftShop.GameObject.ActiveInHierarchy);
        w.T.Step();
        Assert.True(toGiftShop.IsNewItemIndicationVisible);

        var iap = OpenGiftShop(shop);
        var button = iap._BtnCollectGift!;
        Assert.Equal(ButtonMobileIAPCollectGift.ELook.Collect, button.Look);
        Assert.True(button.Enabled);
        Assert.True(button._StateCollectOnNoAds!.ActiveSelf);
        Assert.False(button._StateCountingOn!.ActiveSelf);

        // Two events are counted apart, one raised by the gift shop and one by the hub's dialog.
        // Each must come exactly once although the button is pressed twice below.
        int handedOver = 0, backInHub = 0;
        DialogMobileIAP.EventVideoCompleted += () => handedOver++;
        DialogMobileSelectStage.EventGiftForVideoCompleted += () => backInHub++;
        w.Tap(button);
        iap.Press("BtnCollectGift"); // a second press while the fade runs
        w.T.StepUntil(() => w.Hub.IsActive && !FadeScreen.singleton.Visible, 600);

        Assert.Equal((1, 1), (handedOver, backInHub));
        Assert.False(iap.Visible);
        Assert.Equal(1, gifts.NumConsumedGifts);
        // Taking the gift restarts the timer at zero, but it may run on while the world steps
        // through the fade, hence the tolerance of 1.
        Assert.Equal(0f, gifts.Timer, 1f);
        // The gift is not opened in the shop: it waits in the queue under its source, and the
        // hub's collect button shows to offer it.
        Assert.True(GiftQueue.singleton.HasGift(GiftQueue.GiftSource.AdAward));
        Assert.True(w.Hub.GetDialogComponent("BtnCollectGift")!.GameObject.ActiveInHierarchy);
    }

    /// <summary>
    /// With the timer at zero the gift is not ready, so the press must change nothing: no event, no
    /// consumed gift and the dialog still active. Back then has to show the upgrade shop, not the
    /// hub.
    /// </summary>
    [Fact]
    public void AGiftStillCountingTakesNoPressAndBackLeadsToTheUpgradeShop()
    {
        var w = Hub(unlocked: true);
        GiftsManager.singleton.Timer = 0f;
        var shop = OpenShop();
        var iap = OpenGiftShop(shop);
        var button = iap._BtnCollectGift!;
        Assert.Equal(ButtonMobileIAPCollectGift.ELook.Counting, button.Look);
        Assert.False(button.Enabled);
        // The pattern is not anchored, so a text with hours in front of the minutes and seconds
        // matches too.
        Assert.Matches(@"\d\d:\d\d", button._TextTimeOn!.Text);

        int handedOver = 0;
        DialogMobileIAP.EventVideoCompleted += () => handedOver++;
        iap.Press("BtnCollectGift");
        // Gives a wrongly accepted press 30 steps to show its effect before the counters are read.
        w.T.Step(30);
        Assert.Equal(0, handedOver);
        Assert.True(iap.IsActive);
        Assert.Equal(0, GiftsManager.singleton.NumConsumedGifts);

        iap.Press("BtnBack");
        w.T.StepUntil(() => shop.IsActive && !FadeScreen.singleton.Visible, 600);
        Assert.False(iap.Visible);
        Assert.False(w.Hub.Visible);
    }

    [Fact]
    public void AnUnreachableServerIsSaidSoAndThePressAsksAgain()
    {
        var w = Hub(unlocked: true, serverDown: true);
        var iap = OpenGiftShop(OpenShop());
        var button = iap._BtnCollectGift!;
        Assert.Equal(ButtonMobileIAPCollectGift.ELook.NoServer, button.Look);
        Assert.True(button.Enabled);
        Assert.True(button._StateNoServerOn!.ActiveSelf);
        Assert.False(button._StateDownloadingTimeOn!.ActiveSelf);

        // The server comes back before the press, so the request this press starts can succeed.
        _server.Down = false;
        iap.Press("BtnCollectGift");
        // Read without a step in between: the press itself must switch the look and disable the
        // button, which keeps a second request from being pressed for.
        Assert.Equal(ButtonMobileIAPCollectGift.ELook.DownloadingTime, button.Look);
        Assert.False(button.Enabled);
        Assert.True(SpinWait.SpinUntil(() => { w.T.Step(); return GiftsManager.singleton.DownloadedServerTime; }, 20000));
        // One more step lets the button take up the time that has just arrived.
        w.T.Step();
        // This test never sets the gift timer, so either look is right; what matters is that the
        // button has left the server states.
        Assert.True(button.Look is ButtonMobileIAPCollectGift.ELook.Counting or ButtonMobileIAPCollectGift.ELook.Collect, $"{button.Look}");
        Assert.False(button._StateNoServerOn.ActiveSelf);
        Assert.True(iap.IsActive);
    }

    [Fact]
    public void TheGiftShopButtonWaitsForTheUnlock()
    {
        var w = Hub(unlocked: false);
        var shop = OpenShop();
        var toGiftShop = shop.GetDialogComponent("BtnIAP")!;
        Assert.False(toGiftShop.GameObject.ActiveSelf);
        // Each start event counts as one played game. The shop stays open during the loop, so its
        // button has to appear without the dialog being opened again.
        for (int i = 0; i < GiftsManager.singleton.NumGamesToUnlock; i++) DialogMobileSelectStage.FireStartStagePressed();
        Assert.True(GiftsManager.singleton.Unlocked);
        Assert.True(toGiftShop.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The rest range is the slot height beyond the drag height, never below zero, and the extra
    /// distance widens it at both ends for dragging. For 250 and 100 that is 150 at rest and -10 to
    /// 160 in a drag. A slot of 80 fits, and a hidden slot adds no height, so both leave 0 at rest,
    /// -10 to 10 for the drag, and no dragging.
    /// </summary>
    [Theory]
    // gift slot shown, slot height, drag height, extra: rest limits above the start, drag limits, draggable
    [InlineData(true, 250f, 100f, 10f, 150f, -10f, 160f, true)]
    [InlineData(true, 80f, 100f, 10f, 0f, -10f, 10f, false)]
    [InlineData(false, 250f, 100f, 10f, 0f, -10f, 10f, false)]
    public void TheColumnLaysOutItsVisibleSlotsAndLimitsTheDrag(bool enabled, float height, float dragHeight, float extra,
        float restTop, float dragLow, float dragTop, bool draggable)
    {
        var w = Hub(unlocked: true);
        var iap = OpenGiftShop(OpenShop());
        SimpleConfigManager.ActiveContainer.AndroidGiftsEnabled = enabled;
        iap._CollectGift!._Height = height;
        iap._DragHeight = dragHeight;
        iap._DragExtraDist = extra;
        // The dialog was already laid out when it opened, so it must be initialised again to take
        // up the changed config and sizes.
        iap.InitDialog();
        float y0 = iap.m_vInitPos.Y;
        Assert.Equal(enabled, iap._CollectGift.Visible);
        Assert.Equal((y0, y0 + restTop), (iap.m_vMinMaxPosY.X, iap.m_vMinMaxPosY.Y));
        Assert.Equal((y0 + dragLow, y0 + dragTop), (iap.m_vDragMinMaxPosY.X, iap.m_vDragMinMaxPosY.Y));
        Assert.Equal(draggable, iap.m_bCanEnableDrag);
        // The slot's centre lies half its height below the column's top: a height of 250 puts it
        // at -125.
        if (enabled) Assert.Equal(-height / 2f, iap._CollectGift.Transform.LocalPosition.Y, 3);
    }
    [Theory]
    [InlineData(Noctaris.TextAudio.ELanguageID.ENGLISH)]
    [InlineData(Noctaris.TextAudio.ELanguageID.JAPANESE)]
    [InlineData(Noctaris.TextAudio.ELanguageID.ARABIC)]
    public void UnderTheGiftsSlotTheChestTurnsAndItsLineSitsBetweenTheSlotAndBack(Noctaris.TextAudio.ELanguageID language)
    {
        var w = Hub(unlocked: true, language: language);
        var iap = OpenGiftShop(OpenShop());
        var showcase = iap.Transform.Find("Showcase")!;
        var turn = showcase.Find("Chest")!.Find("Turn")!;
        // The chest is a model (base and lid), not a flat card.
        foreach (var part in new[] { turn.Find("Base")!, turn.Find("Lid")!.Find("Lid")! })
        {
            var filter = part.GameObject.GetComponent<Noctaris.Engine.Rendering.MeshFilter>();
            // A flat card needs 4 vertices and a box with separate corners for each face 24, so
            // more than 24 demands a shape richer than either.
            Assert.True(filter?.Mesh is { VertexCount: > 24 }, $"{part.Name}: {filter?.Mesh?.VertexCount}");
            Assert.True(part.GameObject.GetComponent<Noctaris.Engine.Rendering.MeshRenderer>()!.Enabled);
        }
        var before = turn.LocalRotation;
        w.T.Step(30);
        // Only a change in rotation is checked, not its speed or direction.
        Assert.NotEqual(before, turn.LocalRotation);

        // Its line is in the shop's language, inside the panel, below the gift's slot and above Back.
        var about = showcase.Find("About")!.GameObject.GetComponent<Noctaris.Engine.Rendering.TextMesh>()!;
        Assert.Equal(Noctaris.TextAudio.LocalizationManager.singleton.GetText("ID_IAP_ABOUT"), about.Text);
        var line = about.Bounds;
        var slot = iap._BtnCollectGift!.GameObject.GetComponent<Noctaris.Engine.Collision.BoxCollider>()!.Bounds;
        var back = iap.GetDialogComponent("BtnBack")!.GameObject.GetComponent<Noctaris.Engine.Collision.BoxCollider>()!.Bounds;
        var panel = iap.Transform.Find("Backdrop")!.GameObject.GetComponent<Noctaris.Engine.Rendering.MeshRenderer>()!.Bounds;
        // The text must keep 0.2 units clear of both panel edges; a longer translation breaks this
        // first, which is why several languages run through it.
        Assert.True(line.Min.X >= panel.Min.X + 0.2f && line.Max.X <= panel.Max.X - 0.2f, $"{line.Min.X}..{line.Max.X} in {panel.Min.X}..{panel.Max.X}");
        Assert.True(line.Max.Y < slot.Min.Y && line.Min.Y > back.Max.Y, $"{line.Min.Y}..{line.Max.Y} between {back.Max.Y} and {slot.Min.Y}");
    }
}
