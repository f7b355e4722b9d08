using Noctaris.Ads;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Inputs;
using Noctaris.Hub;

namespace Noctaris.Game.Tests.Hub;

/// <summary>The hub's ship for an empty hangar: when it is offered, what a press gives, and what keeps it hidden.</summary>
public sealed class HubShipsForAdsTests : IDisposable
{
    private HubWorld? _w;

    public void Dispose() => _w?.Dispose();

    private ButtonMobileShipsForAds Open(int ships, int used = 0)
    {
        _w = new HubWorld(() =>
        {
            SaveGame.TutorialStatus = SaveGame.ETutorialStatus.COMPLETED;
            PlayerPrefsWrapper.SetIntSecure("HangarNumPlanes", ships);
            if (used > 0)
            {
                PlayerPrefsWrapper.SetIntSecure("RewardedAd_AdsDisplayed", used);
                PlayerPrefsWrapper.SetStringSecure("RewardedAd_AdsDisplayTime", "2026/01/15/11/30");
            }
            // The desktop's own provider: no ad network, and the offer still stands.
            new GameObject("Ads").AddComponent<KVAdsManager>();
        });
        return (ButtonMobileShipsForAds)_w.Hub.GetDialogComponent(ButtonMobileShipsForAds.ControlName)!;
    }

    [Fact]
    public void AnEmptyHangarIsOfferedAShipAndEachPressGivesOneAndCountsOneUse()
    {
        var button = Open(ships: 0);
        Assert.True(button.Visible);
        Assert.True(button.Enabled);
        Assert.True(button._FxPressBtnAds!.ActiveSelf);

        _w!.Tap(button);
        Assert.Equal(1, Hangar.NumPlanesInHangar);
        Assert.Equal(1, PlayerPrefsWrapper.GetIntSecure("RewardedAd_AdsDisplayed", 0));
        Assert.False(button.Visible);
        Assert.False(button._FxPressBtnAds.ActiveSelf);
        CloseTheAdPanel(expectShip: true);

        // The hangar empties again (a start took the ship): the next arrival offers it again.
        Hangar.NumPlanesInHangar = 0;
        button.Visible = true;
        _w.T.Step(30);
        _w.Tap(button);
        Assert.Equal(1, Hangar.NumPlanesInHangar);
        Assert.Equal(2, PlayerPrefsWrapper.GetIntSecure("RewardedAd_AdsDisplayed", 0));
        CloseTheAdPanel(expectShip: true);

        // The offer lies clear of the extras button: a tap on the extras opens them and takes no offer.
        Hangar.NumPlanesInHangar = 0;
        button.Visible = true;
        _w.T.Step(30);
        int opened = 0;
        ButtonMobileExtras.EventButtonPressed += () => opened++;
        _w.Tap("BtnExtras");
        Assert.Equal(1, opened);
        Assert.Equal(0, Hangar.NumPlanesInHangar);
        Assert.Equal(2, PlayerPrefsWrapper.GetIntSecure("RewardedAd_AdsDisplayed", 0));
    }

    // The press opened the ad panel over the hub with the look of what it gave; its button closes it.
    private void CloseTheAdPanel(bool expectShip)
    {
        var panel = (PanelMobileSSAds)_w!.Manager.GetDialog(PanelMobileSSAds.DialogName)!;
        _w.T.StepUntil(() => panel.IsActive, 120);
        Assert.Equal(expectShip ? PanelMobileSSAds.ELook.ThanksForWatching : PanelMobileSSAds.ELook.NoOffers, panel.Look);
        Assert.True((expectShip ? panel._StateThanksForWatching : panel._StateNoOffers)!.ActiveSelf);
        Assert.False((expectShip ? panel._StateNoOffers : panel._StateThanksForWatching)!.ActiveSelf);
        int collected = 0;
        PanelMobileSSAds.EventBtnCollectShipPressed += () => collected++;
        _w.Tap(panel.GetDialogComponent(PanelMobileSSAds.BtnCollectShipName)!);
        _w.T.StepUntil(() => !panel.Visible, 120);
        _w.T.Step(5);
        Assert.Equal(expectShip ? 1 : 0, collected);
    }

    [Fact]
    public void A_press_with_no_use_left_gives_no_ship_and_the_panel_says_so()
    {
        var button = Open(ships: 0, used: 2);
        Assert.True(button.Visible);
        PlayerPrefsWrapper.SetIntSecure("RewardedAd_AdsDisplayed", 3); // the last use went elsewhere meanwhile
        _w!.Tap(button);
        Assert.Equal(0, Hangar.NumPlanesInHangar);
        CloseTheAdPanel(expectShip: false);
    }

    [Theory]
    [InlineData(2, 0)] // enough ships
    [InlineData(0, 3)] // the location's limit is reached
    public void TheOfferStaysHidden(int ships, int used)
    {
        var button = Open(ships, used);
        button.Visible = true;
        _w!.T.Step(30);
        Assert.False(button.Visible);
        Assert.Equal(ships, Hangar.NumPlanesInHangar);
    }

    [Fact]
    public void TheQuitQuestionDisablesTheOfferUntilItHides()
    {
        var button = Open(ships: 0);
        _w!.Key(KeyCode.Escape);
        var panel = (PanelMobileSSQuitGameConfirm)_w.Manager.GetDialog(PanelMobileSSQuitGameConfirm.DialogName)!;
        _w.T.StepUntil(() => panel.IsActive, 120);
        Assert.False(button.Enabled);
        _w.Key(KeyCode.Escape);
        _w.T.StepUntil(() => !panel.Visible, 120);
        _w.T.Step(5);
        Assert.True(button.Enabled);
    }
}
