using Noctaris.Core;
using Noctaris.Engine.Rendering;
using Noctaris.Screens.Options;
using Noctaris.UI;

namespace Noctaris.Hub;

/// <summary>The question whether to leave the game; confirming fades to black and quits there.</summary>
public partial class PanelMobileSSQuitGameConfirm : TDialog
{
    public const string DialogName = "PanelMobileSSQuitGameConfirm";

    [WorldLocal] public static partial event Action? EventBecameVisible, EventEndHiding, EventBtnCancelPressed, EventBtnYesPressed;

    public override void ShowDialog()
    {
        base.ShowDialog();
        S.EventBecameVisible?.Invoke();
    }

    public override void EvKeyESCPressed()
    {
        base.EvKeyESCPressed();
        Cancel();
    }

    public override void EvEndHiding()
    {
        S.EventEndHiding?.Invoke();
        base.EvEndHiding();
    }

    protected override void ButtonPressed(TDialogComponent coDialogComponent, int nTouchID, Camera? coCamera)
    {
        switch (coDialogComponent.GameObject.Name)
        {
            case "BtnQuitGameCancel": Cancel(); break;
            case "BtnQuitGameOk": Confirm(); break;
        }
    }

    private void Cancel()
    {
        HideDialog();
        S.EventBtnCancelPressed?.Invoke();
    }

    /// <summary>Fades to black and quits there; a second press leaves one quit pending.</summary>
    public void Confirm()
    {
        S.EventBtnYesPressed?.Invoke();
        ScreenFlow.FadeToBlack(this, EvEndFadingToQuit);
    }

    private void EvEndFadingToQuit()
    {
        SystemManager.QuitGame();
    }
}

/// <summary>The announcement that the Nightmare difficulty is open; the hub shows it once.</summary>
public partial class PanelMobileSSNightmareUnlocked : TDialog
{
    public const string DialogName = "PanelMobileSSNightmareUnlocked";

    /// <summary>The plain key that is 1 (default) until the panel has been shown.</summary>
    public const string ShowKey = "ShowNightmareUnlocked";

    [WorldLocal] public static partial event Action? EventStartShowing;
    [WorldLocal] public static partial event Action? EventEndHiding;

    public override void ShowDialog()
    {
        base.ShowDialog();
        S.EventStartShowing?.Invoke();
    }

    public override void EvKeyESCPressed()
    {
        base.EvKeyESCPressed();
        HideDialog();
    }

    public override void EvEndHiding()
    {
        S.EventEndHiding?.Invoke();
        base.EvEndHiding();
    }

    protected override void ButtonPressed(TDialogComponent coDialogComponent, int nTouchID, Camera? coCamera)
    {
        if (coDialogComponent.GameObject.Name == "BtnClose") HideDialog();
    }

    public void EvBtnClosePressed() => HideDialog();

    public void EvNightmareUnlocked() => ShowDialog();

    /// <summary>True once, when stage 13 is completed and the panel has not been shown yet; it clears the key.</summary>
    public static bool TakeShowOnce()
    {
        if (PlayerPrefsWrapper.GetInt("Stage13Status", 0) != 2 || PlayerPrefsWrapper.GetInt(ShowKey, 1) != 1) return false;
        PlayerPrefsWrapper.SetInt(ShowKey, 0);
        return true;
    }
}

/// <summary>
/// An older, simple start menu: start the game (the hub opens with its map), the friends board, options, a
/// web page and quit. It shows itself on its first frame over a fade from black.
/// </summary>
public partial class DialogStartMenu : TDialog
{
    [WorldLocal] public static partial event Action? EventBtnHiscorePressed, EventQuitGame, EventStartIntro;

    /// <summary>The web page "BtnMoreGames" opens (a setting).</summary>
    [Setting] public string _MoreGamesUrl = "https://noctaris.game";

    public TDialogComponent? m_COLastPressedButton;

    protected override void OnStart()
    {
        Navigator.ClearFade();
        ShowDialog();
        GameInput.IsActive = true;
    }

    public override void EvKeyESCPressed()
    {
        base.EvKeyESCPressed();
        Quit();
    }

    protected override void ButtonPressed(TDialogComponent coDialogComponent, int nTouchID, Camera? coCamera)
    {
        m_COLastPressedButton = coDialogComponent;
        switch (coDialogComponent.GameObject.Name)
        {
            case "BtnStartGame":
                PlayerPrefsWrapper.SetInt(TitleScreen.ShowStageSelectorKey, 1);
                FadeOut();
                break;
            case "BtnGameCenter":
                FadeOut();
                S.EventBtnHiscorePressed?.Invoke();
                break;
            case "BtnOptions":
                FadeOut();
                break;
            case "BtnMoreGames":
                Noctaris.Engine.Web.Network.OpenUrl(_MoreGamesUrl);
                break;
            case "BtnExit":
                Quit();
                break;
        }
    }

    private static void ShowByName(string name)
    {
        if (DialogManager.IsSingletonCreated) DialogManager.singleton.ShowDialog(name);
    }

    private void FadeOut()
    {
        ScreenFlow.FadeToBlack(this, EvEndFading);
    }

    private void EvEndFading()
    {
        HideDialog();
        ScreenFlow.Cancel(this, EvEndFading);
        string name = m_COLastPressedButton is { } b && Exists(b) ? b.GameObject.Name : string.Empty;
        switch (name)
        {
            case "BtnGameCenter": ShowByName("DialogMobileStageFriendsToBeat"); break;
            case "BtnOptions": ShowByName(DialogMobileOptions.DialogName); break;
            case "BtnStartGame":
                if (LevelLoadingScreen.IsSingletonCreated) LevelLoadingScreen.singleton.LoadSelectStage();
                else World.Current.LoadScene(ns.Scenes.SELECT_STAGE);
                break;
        }
        Navigator.ClearFade();
    }

    private void Quit()
    {
        S.EventQuitGame?.Invoke();
        ScreenFlow.FadeToBlack(this, EvEndFadingToQuit);
    }

    private void EvEndFadingToQuit()
    {
        SystemManager.QuitGame();
    }
}
