using System.Collections;
using Noctaris.Ads;
using Noctaris.Core;
using Noctaris.Engine.Rendering;
using Noctaris.Friends;
using Noctaris.Hub;
using Noctaris.UI;

namespace Noctaris.Screens;

/// <summary>
/// The buttons of the results and the way out: next leaves through the fade (past an interstitial when one
/// is available at "StageSelector") to the stage selection, which this build does not have yet, so the
/// menu scene (<see cref="MenuScene"/>) loads in its place; retry costs one hangar ship and loads the stage
/// again; share offers a picture of the screen with the score.
/// </summary>
public partial class DialogMobileStageSummary
{
    [Setting] public GameObject? _ButtonsRoot;
    [Setting] public TButton? _BtnNextStage;
    [Setting] public TButton? _BtnRestart;
    [Setting] public TButton? _BtnShareAndroid;
    [Setting] public TButton? _BtnShareIOS;

    public bool m_bShowDialogFiendBeated;

    private readonly StageRestart m_Restart = new(() => S.EventRestartStage?.Invoke());

    /// <summary>The buttons root and the share button take the value; the second share button stays off.</summary>
    public void ActivateButtons(bool bActive)
    {
        SetActive(_ButtonsRoot, bActive);
        if (_BtnShareAndroid is not null && Exists(_BtnShareAndroid))
        {
            SetActive(_BtnShareAndroid, bActive);
            if (bActive) _BtnShareAndroid.SetVisible(true);
        }
        SetActive(_BtnShareIOS, false);
    }

    /// <summary>Retry is offered with a hangar ship, Nightmare unlocked and the stage not completed ("DMGPComplete" not 1).</summary>
    private void InitRestartButton()
    {
        if (_BtnRestart is null || !Exists(_BtnRestart)) return;
        bool show = Hangar.UpdateNumPlanesInHangar() >= 1 && SaveGame.NightmareUnlocked && PlayerPrefsWrapper.GetInt("DMGPComplete", -1) != 1;
        _BtnRestart.SetVisible(show);
    }

    protected override void ButtonPressed(TDialogComponent coDialogComponent, int nTouchID, Camera? coCamera)
    {
        switch (coDialogComponent.GameObject.Name)
        {
            case "BtnNextStage": EvBtnNextStagePressed(); break;
            case "BtnRestart": EvBtnRestartPressed(); break;
            case "BtnShare_Android" or "BtnShare_iOS": ShareImage(); break;
        }
    }

    /// <summary>The back key acts as the next button while that button is visible; otherwise nothing happens.</summary>
    public override void EvKeyESCPressed()
    {
        if (_BtnNextStage is null || !Exists(_BtnNextStage) || !_BtnNextStage.Visible) return;
        EvBtnNextStagePressed();
        base.EvKeyESCPressed();
    }

    /// <summary>Leaves through the fade; a second press while leaving does nothing.</summary>
    public void EvBtnNextStagePressed()
    {
        if (!TryLeave()) return;
        ScreenFlow.AtBlack(this, EvEndFadingOut);
        ScreenFlow.RequestFade(true);
        S.EventBtnNextPressed?.Invoke();
    }

    private void EvEndFadingOut()
    {
        var friends = FriendsManager.singleton;
        m_bShowDialogFiendBeated = SaveGame.TutorialStatus == SaveGame.ETutorialStatus.COMPLETED
            && (friends.NumCachedSortedAllAppFriends > 0 || friends.NumAllAppFriends > 0);
        if (m_bShowDialogFiendBeated && ShowFriendsToBeat())
        {
            S.EventEndHiding?.Invoke();
            return;
        }
        if (KVAdsManager.IsAdvertAvailable("StageSelector"))
        {
            KVAdsManager.EventInterstitialDidFinish -= EvInterstitialDidFinish;
            KVAdsManager.EventInterstitialDidFinish += EvInterstitialDidFinish;
            KVAdsManager.ShowAd("StageSelector");
        }
        else
        {
            ShowDialogSelectStage();
        }
        S.EventEndHiding?.Invoke();
    }

    // The friends-to-beat screen takes the way back to the map (and counts its ad); false when it is missing.
    private bool ShowFriendsToBeat()
    {
        if (!DialogManager.IsSingletonCreated || !DialogManager.singleton.TryShowDialog(DialogMobileStageFriendsToBeat.DialogName)) return false;
        HideDialog();
        ScreenFlow.RequestFade(false);
        return true;
    }

    private void EvInterstitialDidFinish()
    {
        KVAdsManager.EventInterstitialDidFinish -= EvInterstitialDidFinish;
        StartRoutine(AfterInterstitial());
    }

    private IEnumerator AfterInterstitial() => StageExit.AfterInterstitial(ShowDialogSelectStage);

    /// <summary>Hides the results and goes on to the stage selection (the menu scene until the hub exists).</summary>
    public void ShowDialogSelectStage()
    {
        HideDialog();
        Navigator.ShowNow(this, Navigator.HubName, make: false);
        MenuScene.Load();
    }

    /// <summary>Retry: one hangar ship less, the fade to black, the loading notice, then the stage loads again.</summary>
    public void EvBtnRestartPressed()
    {
        if (!TryLeave()) return;
        m_Restart.Start(this);
    }
}
